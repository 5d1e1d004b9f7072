namespace Kestrune.PackageSaleWindow;

/// <summary>The receipt's payload: the store's purchase data and its signature, both sent on unchanged.</summary>
public sealed class GooglePlayPurchasePayload
{
    public string? json { get; init; }
    public string? signature { get; init; }
}
