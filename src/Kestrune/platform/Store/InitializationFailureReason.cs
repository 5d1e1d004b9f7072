namespace Kestrune.Platform;

/// <summary>Why the store could not start; the numbers form the texts' keys.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}
