namespace Kestrune.PackageSaleWindow;

/// <summary>The other platform's receipt layout; nothing reads it here.</summary>
public sealed class AppStorePurchaseReceipt
{
    public string? Store { get; init; }
    public string? TransactionID { get; init; }
    public string? Payload { get; init; }
}
