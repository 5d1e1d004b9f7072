namespace Kestrune.Platform;

/// <summary>The started store.</summary>
public interface IStoreController
{
    /// <summary>The products the store knows of those registered (an id it does not know is missing).</summary>
    IReadOnlyList<StoreProduct> All { get; }
    StoreProduct? WithId(string id);
    void InitiatePurchase(StoreProduct product);
    /// <summary>Confirms the delivered purchase that <paramref name="product"/> carries.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}
