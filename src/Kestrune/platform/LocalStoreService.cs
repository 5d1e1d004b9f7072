using System.Security.Cryptography;
using System.Text.Json;
using Kestrune.Protocol;

namespace Kestrune.Platform;

/// <summary>How the desktop store behaves, for trying the game's paths (setting Commerce.StoreScenario).</summary>
public enum StoreScenario
{
    Normal,
    /// <summary>Start-up fails with PurchasingUnavailable.</summary>
    InitFails,
    /// <summary>Start-up takes three seconds.</summary>
    SlowInit,
    /// <summary>While a purchase is on the sheet, another product is bought and delivered first.</summary>
    OtherProductDuringPurchase,
    /// <summary>Each delivery arrives twice.</summary>
    DoubleDelivery,
}

/// <summary>
/// The desktop stand-in of the app store. It sells the products of its catalogue file (a registered id that
/// the catalogue lacks is unknown to it, an entry marked unavailable cannot be bought), prices them in one
/// currency, asks on its purchase sheet, and signs each sold purchase's data with its private key as a real
/// store does. Every sold purchase is written to the ledger before it is delivered; after every start each
/// unconfirmed entry is delivered again until the game confirms it. Callbacks come on a later frame.
/// </summary>
public sealed class LocalStoreService : IStoreService, IStoreController
{
    public const string StoreName = "GooglePlay";
    public static readonly TimeSpan SlowInitDelay = TimeSpan.FromSeconds(3);

    private readonly string _catalogPath;
    private readonly StoreLedger _ledger;
    private readonly Func<StoreKeyPair> _keys;
    private readonly IPurchaseSheet _sheet;
    private readonly Func<TimeSpan, Task> _wait;
    private readonly Func<string> _currency;
    private readonly Func<bool> _japaneseTitles;
    private IStoreListener? _listener;
    private List<StoreProduct> _products = new();
    private IReadOnlyList<CatalogProduct> _catalog = [];
    private bool _sheetOpen;
    private bool _startAnswered;

    /// <param name="wait">Waits on the main thread; zero waits one frame.</param>
    public LocalStoreService(string catalogPath, StoreLedger ledger, Func<StoreKeyPair> keys, IPurchaseSheet sheet, Func<TimeSpan, Task> wait,
        StoreScenario scenario = StoreScenario.Normal, Func<string>? currency = null, Func<bool>? japaneseTitles = null)
    {
        _catalogPath = catalogPath;
        _ledger = ledger;
        _keys = keys;
        _sheet = sheet;
        _wait = wait;
        Scenario = scenario;
        _currency = currency ?? (() => "JPY");
        _japaneseTitles = japaneseTitles ?? (() => true);
    }

    public StoreScenario Scenario { get; set; }

    public StoreLedger Ledger => _ledger;

    public IReadOnlyList<StoreProduct> All => _products;

    public StoreProduct? WithId(string id) => _products.FirstOrDefault(p => p.Definition.Id == id);

    public void Initialize(IStoreListener listener, StoreConfiguration configuration) =>
        InitializeAsync(listener, configuration).LogExceptionsFromTaskAsync();

    private async Task InitializeAsync(IStoreListener listener, StoreConfiguration configuration)
    {
        _startAnswered = false;
        try
        {
            await StartAsync(listener, configuration);
        }
        catch (Exception e) when (!_startAnswered)
        {
            // Whatever broke, the start ends in an answer: a store that never answers would keep the spinner up.
            Log.Exception(e, "The desktop store failed to start");
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, e.Message);
        }
    }

    private async Task StartAsync(IStoreListener listener, StoreConfiguration configuration)
    {
        await _wait(Scenario == StoreScenario.SlowInit ? SlowInitDelay : TimeSpan.Zero);
        if (Scenario == StoreScenario.InitFails)
        {
            _startAnswered = true;
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, "The desktop store was set to fail its start.");
            return;
        }
        try
        {
            _catalog = StoreCatalog.Load(_catalogPath);
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            _startAnswered = true;
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, e.Message);
            return;
        }
        var currency = _currency();
        var japanese = _japaneseTitles();
        _products = configuration.Products
            .Select(p => (Registered: p, Entry: _catalog.FirstOrDefault(c => c.ProductId == p.Id)))
            .Where(x => x.Entry is not null)
            .Select(x => ToProduct(x.Entry!, x.Registered.Type, currency, japanese))
            .ToList();
        if (_products.Count == 0)
        {
            _startAnswered = true;
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, "None of the registered products is in the catalogue.");
            return;
        }
        _listener = listener;
        _startAnswered = true;
        listener.OnInitialized(this);
        foreach (var entry in _ledger.Unconfirmed.ToList())
        {
            await DeliverAsync(entry);
        }
    }

    private static StoreProduct ToProduct(CatalogProduct entry, ProductType type, string currency, bool japanese)
    {
        var code = entry.Prices.ContainsKey(currency) ? currency : entry.Prices.Keys.FirstOrDefault() ?? currency;
        entry.Prices.TryGetValue(code, out var price);
        return new StoreProduct(new ProductDefinition(entry.ProductId, entry.ProductId, type),
            new ProductMetadata(japanese ? entry.TitleJp : entry.TitleEn, price, code), entry.Available);
    }

    public void InitiatePurchase(StoreProduct product) => PurchaseAsync(product).LogExceptionsFromTaskAsync();

    private async Task PurchaseAsync(StoreProduct product)
    {
        var listener = _listener ?? throw new InvalidOperationException("The store has not started.");
        var known = WithId(product.Definition.Id);
        if (known is null || !known.AvailableToPurchase)
        {
            await _wait(TimeSpan.Zero);
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (_sheetOpen)
        {
            await _wait(TimeSpan.Zero);
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }

        PurchaseSheetAnswer answer;
        _sheetOpen = true;
        try
        {
            answer = await _sheet.AskAsync(known);
        }
        catch (Exception e)
        {
            Log.Error("The purchase sheet failed: " + e.Message);
            answer = PurchaseSheetAnswer.Fail(PurchaseFailureReason.Unknown);
        }
        finally
        {
            _sheetOpen = false;
        }
        await _wait(TimeSpan.Zero);
        if (answer.Choice != PurchaseSheetChoice.Buy)
        {
            listener.OnPurchaseFailed(known, answer.Choice == PurchaseSheetChoice.Cancel ? PurchaseFailureReason.UserCancelled : answer.Reason);
            return;
        }

        LedgerEntry sold;
        try
        {
            if (Scenario == StoreScenario.OtherProductDuringPurchase
                && _products.FirstOrDefault(p => p.Definition.Id != known.Definition.Id && p.AvailableToPurchase) is { } other)
            {
                await DeliverAsync(Sell(other));
            }
            sold = Sell(known);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // Not written down, so not sold: the player is not charged and hears a failure.
            Log.Error("The desktop store could not record the purchase: " + e.Message);
            listener.OnPurchaseFailed(known, PurchaseFailureReason.Unknown);
            return;
        }
        await DeliverAsync(sold);
    }

    /// <summary>Signs the purchase and writes it to the ledger, unconfirmed, before anything is delivered.</summary>
    private LedgerEntry Sell(StoreProduct product)
    {
        var now = DateTimeOffset.UtcNow;
        var data = new StorePurchaseData
        {
            orderId = "GPA." + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
            productId = product.Definition.StoreSpecificId,
            purchaseToken = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_').TrimEnd('='),
            purchaseTime = now.ToUnixTimeMilliseconds(),
        };
        var json = data.ToJson();
        using var keys = _keys();
        var entry = new LedgerEntry
        {
            OrderId = data.orderId,
            ProductId = data.productId,
            PurchaseJson = json,
            Signature = StoreReceiptSignature.Sign(json, keys.PrivateKey),
            PurchasedAt = now.ToUnixTimeSeconds(),
        };
        _ledger.Add(entry);
        return entry;
    }

    private async Task DeliverAsync(LedgerEntry entry)
    {
        var listener = _listener!;
        var catalogProduct = WithId(entry.ProductId);
        var product = (catalogProduct ?? new StoreProduct(new ProductDefinition(entry.ProductId, entry.ProductId, ProductType.Consumable),
                new ProductMetadata(entry.ProductId, 0m, _currency()), false))
            with { Receipt = ReceiptOf(entry), TransactionId = entry.OrderId };
        var times = Scenario == StoreScenario.DoubleDelivery ? 2 : 1;
        for (var i = 0; i < times; i++)
        {
            await _wait(TimeSpan.Zero);
            if (listener.ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Complete)
            {
                _ledger.Confirm(entry.OrderId);
                return;
            }
        }
    }

    /// <summary>The receipt as the store hands it over: the payload holds the purchase data and its signature.</summary>
    public static string ReceiptOf(LedgerEntry entry)
    {
        var payload = JsonSerializer.Serialize(new { json = entry.PurchaseJson, signature = entry.Signature });
        return JsonSerializer.Serialize(new { Store = StoreName, TransactionID = entry.OrderId, Payload = payload });
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        if (product.TransactionId is { } order)
        {
            _ledger.Confirm(order);
            return;
        }
        // A catalogue product carries no transaction: confirm the oldest unconfirmed purchase of it.
        var oldest = _ledger.Unconfirmed.FirstOrDefault(e => e.ProductId == product.Definition.Id);
        if (oldest is not null) _ledger.Confirm(oldest.OrderId);
    }
}
