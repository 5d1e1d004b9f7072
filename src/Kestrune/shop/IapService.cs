using Kestrune.Platform;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The game's side of the app store: registers every product, starts purchases and is the store's listener.
/// A delivered purchase is always answered Pending, so it stays unconfirmed at the store until the game
/// server has credited it and <see cref="SetProductProcessed"/> confirms it; a delivery that no caller waits
/// for (another product, a re-delivery at start-up) goes to the pending list, where recovery finds it.
/// One purchase is in progress at a time. Everything runs on the main thread.
/// </summary>
public sealed class IapService : IStoreListener
{
    private static IapService? s_instance;

    private IStoreController? _controller;
    private Action? _onInitCompleteCallback;
    private Action<string>? _onInitFailCallback;
    private Action<StoreProduct>? _onPurchaseComplete;
    private Action<PurchaseFailureReason>? _onPurchaseFail;
    private string? _currentPurchasingItem;
    private bool _spinnerShown;
    private IReadOnlyList<PurchaseEventArgs> _pendingPurchases = [];

    public static IapService Instance => s_instance ??= new IapService();

    /// <summary>The store the service talks to; the platform's by default.</summary>
    public static Func<IStoreService?> Store { get; set; } = () => PlatformServices.Current.Store;

    /// <summary>The product adapter; a new one per initialisation.</summary>
    public static Func<IPlatformIap> AdapterFactory { get; set; } = PlatformIapFactory.Create;

    public bool IsInitialized => _controller is not null;

    public IReadOnlyList<StoreProduct>? Products => _controller?.All;

    public IReadOnlyList<PurchaseEventArgs> PendingPurchases => _pendingPurchases;

    /// <summary>Raised when a delivery goes to the pending list, so that a caller waiting for it can stop waiting.</summary>
    public event Action<PurchaseEventArgs>? PendingPurchaseAdded;

    /// <summary>How many purchases this run has started.</summary>
    public int PurchasesStarted { get; private set; }

    /// <summary>The product of the purchase in progress, if any.</summary>
    public string? CurrentPurchasingItem => _currentPurchasingItem;

    /// <summary>
    /// Starts the store once. A start asked for while one runs joins it (its callbacks run with the first's); one
    /// after a start succeeded is ignored (its callbacks never run then). A <paramref name="quiet"/> start shows no
    /// spinner: the purchase recovery after the login starts the store without holding the player up.
    /// </summary>
    public void InitStoreIap(Action? onComplete, Action<string>? onFail, bool quiet = false)
    {
        if (_controller is not null) return;
        if (_onInitCompleteCallback is not null || _onInitFailCallback is not null)
        {
            var (complete, fail) = (_onInitCompleteCallback, _onInitFailCallback);
            _onInitCompleteCallback = () =>
            {
                complete?.Invoke();
                onComplete?.Invoke();
            };
            _onInitFailCallback = reason =>
            {
                fail?.Invoke(reason);
                onFail?.Invoke(reason);
            };
            return;
        }
        var store = Store();
        if (store is null)
        {
            onFail?.Invoke(InitializeErrorText(InitializationFailureReason.PurchasingUnavailable, "no store on this device"));
            return;
        }
        if (!quiet)
        {
            PersistentView.Instance.ShowConnection();
            _spinnerShown = true;
        }
        var adapter = AdapterFactory();
        _onInitCompleteCallback = onComplete ?? (() => { });
        _onInitFailCallback = onFail ?? (_ => { });
        var configuration = new StoreConfiguration();
        foreach (var id in adapter.GetAllProductIds()) configuration.AddProduct(id, ProductType.Consumable);
        try
        {
            store.Initialize(this, configuration);
        }
        catch (Exception e)
        {
            // The store refused to start at all: that is a failed start, not a stuck spinner.
            OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, e.Message);
        }
    }

    public void OnInitialized(IStoreController controller)
    {
        _controller = controller;
        var callback = _onInitCompleteCallback;
        ClearInitCallbacks();
        callback?.Invoke();
    }

    public void OnInitializeFailed(InitializationFailureReason error, string? message)
    {
        var callback = _onInitFailCallback;
        ClearInitCallbacks();
        callback?.Invoke(InitializeErrorText(error, message));
    }

    public void OnInitializeFailed(InitializationFailureReason error) => OnInitializeFailed(error, "");

    /// <summary>The localized reason the player reads. The store's own message is a developer's text (in English,
    /// sometimes an exception's), so it goes to the log, not into the dialog.</summary>
    public static string InitializeErrorText(InitializationFailureReason error, string? message)
    {
        if (!string.IsNullOrWhiteSpace(message)) Log.Warning($"IapService: the store did not start ({error}): {message}");
        return Localization.Instance?.GetIAPInitializeError((int)error) ?? $"iap_initialize_error_{(int)error}";
    }

    /// <summary>Starts a purchase; nothing happens (only a warning) when the store is not started or cannot sell the product.</summary>
    public void PurchaseItem(string storeId, Action<StoreProduct>? onPurchaseComplete, Action<PurchaseFailureReason>? onPurchaseFail)
    {
        if (_controller is null)
        {
            Log.Warning("IapService: _controller is null");
            return;
        }
        var product = _controller.WithId(storeId);
        if (product is null)
        {
            Log.Warning("IapService: product with id " + storeId + " is null");
            return;
        }
        if (!product.AvailableToPurchase)
        {
            Log.Warning("IapService: product with id " + storeId + " is not available to purchase");
            return;
        }
        _onPurchaseFail = onPurchaseFail;
        PurchasesStarted++;
        _currentPurchasingItem = storeId;
        _onPurchaseComplete = onPurchaseComplete;
        _controller.InitiatePurchase(product);
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
    {
        var product = purchaseEvent.PurchasedProduct;
        var waiting = _onPurchaseComplete;
        _onPurchaseComplete = null;
        if (_currentPurchasingItem is not null && _currentPurchasingItem == product.Definition.StoreSpecificId && waiting is not null)
        {
            waiting(product);
        }
        else
        {
            _pendingPurchases = [.. _pendingPurchases, purchaseEvent];
            PendingPurchaseAdded?.Invoke(purchaseEvent);
        }
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason) =>
        OnPurchaseFailed(product, new PurchaseFailureDescription(product.Definition.Id, failureReason, ""));

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureDescription failureDescription)
    {
        var callback = _onPurchaseFail;
        PersistentView.Instance.SetDarkConnection(false);
        _currentPurchasingItem = null;
        _onPurchaseComplete = null;
        callback?.Invoke(failureDescription.Reason);
    }

    /// <summary>The first pending delivery, in arrival order, of one of the ids; none when there is none.</summary>
    public StoreProduct? GetPendingPurchase(IReadOnlySet<string> targetStoreIds) =>
        _pendingPurchases.FirstOrDefault(e => targetStoreIds.Contains(e.PurchasedProduct.Definition.StoreSpecificId))?.PurchasedProduct;

    /// <summary>Confirms a credited purchase to the store and drops its pending deliveries (every delivery of the
    /// product when the store names no transaction).</summary>
    public void SetProductProcessed(StoreProduct product)
    {
        if (_controller is null)
        {
            Log.Exception(new InvalidOperationException("IapService: _controller is null"));
            return;
        }
        _controller.ConfirmPendingPurchase(product);
        _pendingPurchases = _pendingPurchases.Where(e => !IsSamePurchase(e.PurchasedProduct, product)).ToList();
    }

    /// <summary>One purchase delivered twice carries one transaction; without one, a product's deliveries read as one.</summary>
    public static bool IsSamePurchase(StoreProduct a, StoreProduct b) =>
        a.TransactionId is { } ta && b.TransactionId is { } tb ? ta == tb : a.Definition.Id == b.Definition.Id;

    /// <summary>Forgets the purchase in progress.</summary>
    public void Clear()
    {
        _currentPurchasingItem = null;
        _onPurchaseComplete = null;
    }

    private void ClearInitCallbacks()
    {
        _onInitCompleteCallback = null;
        _onInitFailCallback = null;
        // Only a start this service made holds the spinner; a store that reports twice must not release another's.
        if (_spinnerShown) PersistentView.Instance.HideConnection();
        _spinnerShown = false;
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        s_instance = null;
        Store = () => PlatformServices.Current.Store;
        AdapterFactory = PlatformIapFactory.Create;
    }
}
