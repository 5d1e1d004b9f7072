/*
 * Runs the desktop store through its start, purchase sheet, ledger and signed receipts, with a
 * recording listener in the game's place. Delays go through ManualWaits and finish only on
 * ReleaseAll, which gives a test control over the order of events. Purchases and keys live in two
 * temporary folders that outlast a single store object, so building a second store over them plays
 * a restart of the game. Assertions on stored purchases open a new ledger from the folder and so
 * check what was saved, not what the store remembers.
 */
using System.Text.Json;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.Protocol;

namespace Kestrune.Tests.Shop;

/// <summary>The desktop store stand-in: catalogue, sheet answers, the ledger and its re-deliveries, signed receipts.</summary>
public sealed class LocalStoreTests : IDisposable
{
    private const string Gems = "jp.kestrune.atelier.gems_60";
    private const string Pack = "jp.kestrune.atelier.starter_pack";
    /// <summary>
    /// The configuration asks for this id but the catalogue lacks it, so WithId gives null. The
    /// unavailable product below is different: it is found, yet cannot be bought.
    /// </summary>
    private const string Missing = "jp.kestrune.atelier.gems_4000";
    private const string Unavailable = "jp.kestrune.atelier.gems_1500";

    private readonly TempFolder _data = new();
    private readonly TempFolder _keys = new();
    private readonly ManualWaits _waits = new();
    private readonly ScriptedPurchaseSheet _sheet = new();
    private readonly Recorder _listener = new();

    /// <summary>Answers Pending, as the game does, and notes what it hears and what the ledger held at that moment.</summary>
    private sealed class Recorder : IStoreListener
    {
        public IStoreController? Controller;
        public List<string> Heard { get; } = new();
        public List<StoreProduct> Delivered { get; } = new();
        /// <summary>
        /// Called while a delivery is being processed, so it samples the ledger at that moment.
        /// Left null, it adds nothing to the noted text.
        /// </summary>
        public Func<StoreProduct, bool>? LedgerHadIt;
        public void OnInitialized(IStoreController controller) { Controller = controller; Heard.Add("started"); }
        public void OnInitializeFailed(InitializationFailureReason error, string? message) => Heard.Add("start failed " + error);
        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
        {
            Delivered.Add(e.PurchasedProduct);
            Heard.Add("delivered " + e.PurchasedProduct.Definition.Id + (LedgerHadIt?.Invoke(e.PurchasedProduct) == true ? " (in ledger)" : ""));
            // Pending leaves the purchase unconfirmed, which is why a later start delivers it
            // again until ConfirmPendingPurchase is called.
            return PurchaseProcessingResult.Pending;
        }
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason) => Heard.Add("failed " + failureReason);
    }

    public void Dispose()
    {
        _data.Dispose();
        _keys.Dispose();
    }

    /// <summary>
    /// Each call builds a fresh store and ledger object over the same folders. The key pair is
    /// passed as a function, so it is loaded or made when the store asks for it.
    /// </summary>
    private LocalStoreService NewStore(StoreScenario scenario = StoreScenario.Normal, string? catalog = null) =>
        new(catalog ?? Path.Combine(AppContext.BaseDirectory, "data", StoreCatalog.FileName), new StoreLedger(_data.Path),
            () => StoreKeyPair.LoadOrCreate(_keys.Path), _sheet, _waits.Wait, scenario);

    private LocalStoreService Started(StoreScenario scenario = StoreScenario.Normal)
    {
        var store = NewStore(scenario);
        // The start may be held in a wait, so ReleaseAll has to follow before the listener can be
        // expected to have heard the result.
        store.Initialize(_listener, Configuration());
        _waits.ReleaseAll();
        return store;
    }

    private static StoreConfiguration Configuration()
    {
        var configuration = new StoreConfiguration();
        foreach (var id in new[] { Gems, Missing, Unavailable, Pack, "jp.kestrune.atelier.gems_320" }) configuration.AddProduct(id, ProductType.Consumable);
        return configuration;
    }

    private void Buy(LocalStoreService store, string id)
    {
        // The id must be one the store knows: WithId returns null for a missing product, and the
        // null is not checked here.
        store.InitiatePurchase(store.WithId(id)!);
        _waits.ReleaseAll();
    }

    [Fact]
    public void TheCataloguePricesInOneCurrencyAndLeavesOutWhatItDoesNotSell()
    {
        var store = Started();

        Assert.Equal(["started"], _listener.Heard);
        Assert.Null(store.WithId(Missing));
        Assert.False(store.WithId(Unavailable)!.AvailableToPurchase);
        var gems = store.WithId(Gems)!;
        Assert.Equal((120m, "JPY"), (gems.Metadata.LocalizedPrice, gems.Metadata.IsoCurrencyCode));
        // The currency code picks the form: yen and dollars get their sign, and the euro price is
        // prefixed with its code.
        Assert.Equal("￥120", StandInLayer.PriceText(gems.Metadata.LocalizedPrice, gems.Metadata.IsoCurrencyCode));
        Assert.Equal("$0.99", StandInLayer.PriceText(0.99m, "USD"));
        Assert.Equal("EUR1.09", StandInLayer.PriceText(1.09m, "EUR"));
    }

    [Fact]
    public void ABoughtPurchaseIsInTheLedgerBeforeItIsDeliveredAndComesBackAfterEveryStartUntilConfirmed()
    {
        var store = Started();
        // Opening a new ledger from the folder shows that the purchase was already saved when the
        // listener heard of it. The order id in the ledger is the transaction id of the delivered
        // product.
        _listener.LedgerHadIt = p => new StoreLedger(_data.Path).Unconfirmed.Any(e => e.OrderId == p.TransactionId);
        Buy(store, Gems);

        Assert.Equal(["started", "delivered " + Gems + " (in ledger)"], _listener.Heard);

        // A new run (the game quit before confirming): the purchase is delivered again, twice over two runs.
        _listener.Heard.Clear();
        // Each Started call is one more run over the same ledger. Neither run confirms, so both
        // hear the same purchase.
        Started();
        Started();
        Assert.Equal(["started", "delivered " + Gems + " (in ledger)", "started", "delivered " + Gems + " (in ledger)"], _listener.Heard);

        // The first store confirms, and the next run learns of it through the folder. The entry is
        // marked, not removed, and the repeated deliveries added no second one.
        store.ConfirmPendingPurchase(_listener.Delivered[0]);
        _listener.Heard.Clear();
        Started();
        Assert.Equal(["started"], _listener.Heard);
        Assert.True(Assert.Single(new StoreLedger(_data.Path).Entries).Confirmed);
    }

    [Fact]
    public void ReceiptsCarrySignedPurchaseDataThatThePublicKeyVerifies()
    {
        var store = Started();
        Buy(store, Pack);
        var receipt = _listener.Delivered.Single().Receipt!;

        // The signature covers this exact text, so it is verified as parsed and never serialized
        // again.
        var (json, signature) = PlatformIapFactory.ParseReceipt(receipt);
        var data = StorePurchaseData.TryRead(json)!;
        // Loading from the store's own key folder yields the pair it signed with; only the public
        // half is then used to verify.
        using var keys = StoreKeyPair.LoadOrCreate(_keys.Path);
        using var publicKey = StoreReceiptSignature.TryImportPublicKey(keys.PublicKeyPem)!;

        Assert.Equal(Pack, data.productId);
        Assert.True(data.purchaseToken.Length >= 20);
        Assert.True(StoreReceiptSignature.Verify(json, signature, publicKey));
        // Swapping the product id changes the signed text, so the old signature no longer fits.
        // This is what ties a receipt to its product.
        Assert.False(StoreReceiptSignature.Verify(json.Replace(Pack, Gems), signature, publicKey));
        Assert.Equal(_listener.Delivered.Single().TransactionId, JsonDocument.Parse(receipt).RootElement.GetProperty("TransactionID").GetString());
    }

    [Theory]
    [InlineData("cancel", "failed UserCancelled")]
    [InlineData("fail", "failed PaymentDeclined")]
    [InlineData("sheet throws", "failed Unknown")]
    public void ASheetThatDoesNotBuyFailsThePurchaseAndSellsNothing(string answer, string heard)
    {
        var store = Started();
        if (answer == "cancel") _sheet.Answers.Enqueue(PurchaseSheetAnswer.Cancel);
        if (answer == "fail") _sheet.Answers.Enqueue(PurchaseSheetAnswer.Fail(PurchaseFailureReason.PaymentDeclined));
        if (answer == "sheet throws")
        {
            // An already faulted task makes the sheet fail as soon as it is awaited. The store has
            // to turn the exception into a failed purchase with reason Unknown.
            _sheet.Held = new TaskCompletionSource<PurchaseSheetAnswer>();
            _sheet.Held.SetException(new InvalidOperationException("no canvas"));
        }

        Buy(store, Gems);

        Assert.Equal(["started", heard], _listener.Heard);
        // Purchases that were not bought leave no entry, so a later start has nothing to deliver.
        Assert.Empty(new StoreLedger(_data.Path).Entries);
    }

    [Fact]
    public void ASecondPurchaseWhileTheSheetIsOpenIsRefusedAndAnUnavailableOneNeverReachesTheSheet()
    {
        var store = Started();
        // The sheet stays open until a result is set, which keeps the first purchase running while
        // two more are tried.
        _sheet.Held = new TaskCompletionSource<PurchaseSheetAnswer>();
        store.InitiatePurchase(store.WithId(Gems)!);
        store.InitiatePurchase(store.WithId(Pack)!);
        store.InitiatePurchase(store.WithId(Unavailable)!);
        _waits.ReleaseAll();
        _sheet.Held.SetResult(PurchaseSheetAnswer.Buy);
        _waits.ReleaseAll();

        Assert.Equal([Gems], _sheet.Shown);
        // The unavailable product is refused for its own reason although a purchase is open, so
        // that reason wins over the pending one. Both refusals are heard before the delivery
        // because the sheet is answered last.
        Assert.Equal(["started", "failed ExistingPurchasePending", "failed ProductUnavailable", "delivered " + Gems], _listener.Heard);
    }

    /// <summary>
    /// The last number counts unconfirmed ledger entries: two products sold give 2, but one
    /// purchase delivered twice is still 1 entry. The failing start returns early, so its last two
    /// values are not checked.
    /// </summary>
    [Theory]
    [InlineData(StoreScenario.OtherProductDuringPurchase, new[] { "delivered " + Pack, "delivered " + Gems }, 2)]
    [InlineData(StoreScenario.DoubleDelivery, new[] { "delivered " + Gems, "delivered " + Gems }, 1)]
    [InlineData(StoreScenario.InitFails, new string[0], 0)]
    public void ScenariosPlayTheStoresAwkwardDeliveries(StoreScenario scenario, string[] deliveries, int sold)
    {
        var store = Started(scenario);
        if (scenario == StoreScenario.InitFails)
        {
            Assert.Equal(["start failed PurchasingUnavailable"], _listener.Heard);
            return;
        }
        Buy(store, Gems);

        // Skips the "started" note, leaving the deliveries.
        Assert.Equal(deliveries, _listener.Heard.Skip(1));
        Assert.Equal(sold, new StoreLedger(_data.Path).Unconfirmed.Count());
    }

    [Fact]
    public void ASlowStartWaitsAndAnUnreadableCatalogueFailsTheStart()
    {
        var slow = NewStore(StoreScenario.SlowInit);
        slow.Initialize(_listener, Configuration());
        // The slow store is still held in its single wait and has not reported. The ReleaseAll
        // further down frees it, which is why "started" comes first in the final list.
        Assert.Equal(LocalStoreService.SlowInitDelay, Assert.Single(_waits.Waiting).Length);

        var catalog = Path.Combine(_data.Path, "broken.json");
        // The closing brace is missing, so the text is not valid JSON.
        File.WriteAllText(catalog, "{\"products\": [ {\"title_en\": 3 } ]");
        var broken = NewStore(catalog: catalog);
        broken.Initialize(_listener, Configuration());
        _waits.ReleaseAll();

        Assert.Equal(["started", "start failed PurchasingUnavailable"], _listener.Heard);
    }

    [Fact]
    public void ADamagedLedgerIsKeptAsideNeverOverwritten()
    {
        // The text breaks off inside an object. Constructing the ledger is enough to trigger the
        // move, and the partial content must survive in the file set aside.
        File.WriteAllText(Path.Combine(_data.Path, StoreLedger.FileName), "[{\"OrderId\": \"GPA.1\", ");
        var ledger = new StoreLedger(_data.Path);

        Assert.Empty(ledger.Entries);
        var aside = Assert.Single(Directory.GetFiles(_data.Path, StoreLedger.FileName + ".damaged-*"));
        Assert.Contains("GPA.1", File.ReadAllText(aside));
    }

    [Fact]
    public void APurchaseTheLedgerCannotRecordIsNotSold()
    {
        // A folder where the ledger file should be: nothing can be written there.
        Directory.CreateDirectory(Path.Combine(_data.Path, StoreLedger.FileName));
        // The start still succeeds; the trouble shows only when a sale has to be recorded.
        var store = Started();

        Buy(store, Gems);

        // There is no delivery note: a purchase that was not saved could not be delivered again
        // after a restart, so it fails instead.
        Assert.Equal(["started", "failed Unknown"], _listener.Heard);
    }

    [Fact]
    public void TheKeyPairIsMadeOnceAndItsPrivateHalfIsReadableByTheUserAlone()
    {
        using var first = StoreKeyPair.LoadOrCreate(_keys.Path);
        using var again = StoreKeyPair.LoadOrCreate(_keys.Path);

        Assert.Equal(first.PublicKeyPem, again.PublicKeyPem);
        Assert.Equal(first.PublicKeyPem, File.ReadAllText(Path.Combine(_keys.Path, StoreKeyPair.PublicKeyFileName)));
        // Unix file modes do not exist on Windows, where reading them throws. The folder needs the
        // execute bit as well, since its owner could not enter it otherwise.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_keys.Path, StoreKeyPair.PrivateKeyFileName)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_keys.Path));
        }

        // An unreadable private key is replaced by a whole new pair, so the public key changes too
        // and receipts signed earlier no longer verify against it.
        File.WriteAllText(Path.Combine(_keys.Path, StoreKeyPair.PrivateKeyFileName), "damaged");
        using var replaced = StoreKeyPair.LoadOrCreate(_keys.Path);
        Assert.NotEqual(first.PublicKeyPem, replaced.PublicKeyPem);
    }
}
