namespace Kestrune.Platform;

/// <summary>A store product as the store reports it. A delivered purchase carries its receipt and transaction.</summary>
public sealed record StoreProduct(ProductDefinition Definition, ProductMetadata Metadata, bool AvailableToPurchase)
{
    /// <summary>The store's receipt of the delivered purchase; none on a catalogue product.</summary>
    public string? Receipt { get; init; }
    public string? TransactionId { get; init; }
    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);
}
