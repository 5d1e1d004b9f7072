namespace Kestrune.Platform;

/// <summary>Why the store could not start; the numbers form the texts' keys.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>Why a store purchase failed; the numbers form the texts' keys ("iap_purchase_error_{n}").</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    ValidationFailure = 7,
    StoreNotConnected = 8,
    PurchaseMissing = 9,
    Unknown = 10,
}

public enum ProductType
{
    Consumable = 0,
}

/// <summary>How the listener took a delivered purchase: Pending keeps it unconfirmed at the store until confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

public sealed record ProductDefinition(string Id, string StoreSpecificId, ProductType Type);

public sealed record ProductMetadata(string LocalizedTitle, decimal LocalizedPrice, string IsoCurrencyCode);

/// <summary>A store product as the store reports it. A delivered purchase carries its receipt and transaction.</summary>
public sealed record StoreProduct(ProductDefinition Definition, ProductMetadata Metadata, bool AvailableToPurchase)
{
    /// <summary>The store's receipt of the delivered purchase; none on a catalogue product.</summary>
    public string? Receipt { get; init; }
    public string? TransactionId { get; init; }
    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);
}

/// <summary>One delivered purchase.</summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct);

public sealed record PurchaseFailureDescription(string ProductId, PurchaseFailureReason Reason, string Message);

/// <summary>The products to register before the store starts.</summary>
public sealed class StoreConfiguration
{
    private readonly List<(string Id, ProductType Type)> _products = new();

    public IReadOnlyList<(string Id, ProductType Type)> Products => _products;

    public StoreConfiguration AddProduct(string id, ProductType type)
    {
        _products.Add((id, type));
        return this;
    }
}

/// <summary>What the store calls back, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(InitializationFailureReason error, string? message);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason);
}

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

/// <summary>The app store's purchase service.</summary>
public interface IStoreService
{
    /// <summary>Starts the store; the listener hears <see cref="IStoreListener.OnInitialized"/> or the failure on a later frame,
    /// then every purchase that was delivered before and never confirmed.</summary>
    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}
