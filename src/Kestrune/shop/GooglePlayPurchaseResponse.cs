namespace Kestrune.PackageSaleWindow;

/// <summary>The store receipt as the store hands it over; only <see cref="Payload"/> is read.</summary>
public sealed class GooglePlayPurchaseResponse
{
    public string? Payload { get; init; }
}
