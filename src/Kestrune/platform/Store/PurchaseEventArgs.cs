namespace Kestrune.Platform;

/// <summary>One delivered purchase.</summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct);
