namespace Kestrune.Platform;

/// <summary>How the listener took a delivered purchase: Pending keeps it unconfirmed at the store until confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}
