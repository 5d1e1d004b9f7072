/*
 * Checks the purchase service by driving both of its ends: the caller's side through InitStoreIap,
 * PurchaseItem and SetProductProcessed, and the store's side through a ScriptedStore that reports
 * starts and deliveries only when told. Callbacks append short strings to one shared list, so an
 * assertion on that list checks which callbacks ran, in what order and how often. The constructor
 * plugs the store and a fixed product adapter into static factories before it reads the shared
 * service instance. Start must therefore run before Buy in a test that expects a sale, and many
 * tests clear the list in between to drop "init ok".
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;

namespace Kestrune.Tests.Shop;

/// <summary>The store purchase service against a scripted store: starts, deliveries, the pending list.</summary>
public sealed class IapServiceTests : IDisposable
{
    private const string Gems = "gems_60";
    private const string Pack = "starter_pack";
    private const string Other = "gems_320";

    // Its own engine loop: the spinner's tap block reads the engine's clock (with none the test leaned on a loop an
    // earlier test left running, and failed when it ran first).
    private readonly HeadlessHost _host = new();
    private readonly ScriptedStore _store = new ScriptedStore().With(Gems).With(Pack).With(Other).With("sold_out", available: false);
    private readonly IapService _iap;
    private readonly List<string> _events = new();

    /// <summary>
    /// Only the product ids and the gem test matter to these tests. The receipt methods do nothing
    /// or answer null at once, so a purchase here ends at the store listener and no server answer
    /// is involved.
    /// </summary>
    private sealed class FixedIds : IPlatformIap
    {
        public void SendReceiptForOrbPurchase(string receipt, Action<(BaseResponse Response, bool IsReceiptUsed)> onServerResponse) { }
        public Task<BaseResponse?> SendReceiptForOrbPurchaseAsync(string receipt) => Task.FromResult<BaseResponse?>(null);
        public bool IsReceiptAlreadyUsed(BaseResponse response) => false;
        public Task<PackageSalePurchaseResult?> SendReceiptForPackageSalePurchase(string receipt) => Task.FromResult<PackageSalePurchaseResult?>(null);
        public IReadOnlyList<BaseGemOffer> GetOrbOffers() => [];
        /// <summary>
        /// The order matters, because the start test compares the store's configuration with this
        /// exact sequence. One id is deliberately absent from the scripted store, which lets a
        /// purchase of it fail as missing.
        /// </summary>
        public IReadOnlyList<string> GetAllProductIds() => [Gems, Other, "unknown_to_store", Pack];
        /// <summary>
        /// The prefix decides: "gems_60" and "gems_320" are gems, while "starter_pack" falls
        /// through to the package sale side.
        /// </summary>
        public bool IsGem(StoreProduct product) => product.Definition.Id.StartsWith("gems");
        public bool IsPackageSale(StoreProduct product) => !IsGem(product);
    }

    public IapServiceTests()
    {
        // State left by an earlier test is reset first, then both factories are put in place, and
        // only then is the instance read.
        GameRun.Reset();
        IapService.Store = () => _store;
        IapService.AdapterFactory = () => new FixedIds();
        _iap = IapService.Instance;
    }

    public void Dispose()
    {
        GameRun.Reset();
        _host.Dispose();
    }

    private void Start()
    {
        // InitStoreIap only asks for the start; its callback waits until the scripted store
        // reports back in the next call.
        _iap.InitStoreIap(() => _events.Add("init ok"), text => _events.Add("init fail " + text));
        _store.Start();
    }

    private void Buy(string id) =>
        _iap.PurchaseItem(id, p => _events.Add("bought " + p.Definition.Id), r => _events.Add("failed " + r));

    [Fact]
    public void TheStoreStartsOnceWithEveryProductAStartMeanwhileJoinsAndLaterStartsAreIgnored()
    {
        _iap.InitStoreIap(() => _events.Add("first"), _ => _events.Add("first fail"));
        // The store has not answered yet, so the spinner is held once. The second caller joins
        // this same start, and the one answer brings the count back to 0.
        Assert.Equal(1, PersistentView.Instance.ActiveConnectionCount);
        _iap.InitStoreIap(() => _events.Add("second"), _ => _events.Add("second fail"));
        _store.Start();
        _iap.InitStoreIap(() => _events.Add("third"), _ => _events.Add("third fail"));

        Assert.Equal(1, _store.Initializations);
        Assert.Equal([Gems, Other, "unknown_to_store", Pack], _store.Configuration!.Products.Select(p => p.Id));
        Assert.All(_store.Configuration.Products, p => Assert.Equal(ProductType.Consumable, p.Type));
        Assert.Equal(["first", "second"], _events);
        Assert.True(_iap.IsInitialized);
        Assert.Equal(0, PersistentView.Instance.ActiveConnectionCount);

        // A store that reports its start again does not release a spinner someone else holds.
        PersistentView.Instance.ShowConnection();
        _store.Start();
        Assert.Equal(1, PersistentView.Instance.ActiveConnectionCount);
        PersistentView.Instance.HideConnection();
        Assert.Equal(0, TapBlocker.Instance.BlockCount);
    }

    [Fact]
    public void AFailedStartReportsReasonAndMessageReleasesTheSpinnerAndMayBeTriedAgain()
    {
        var logged = new List<string>();
        // A named function gives the unsubscribe below the same handler to remove. The event is
        // static, so a handler left attached would also hear the log lines of later tests.
        void OnLog(LogMessage m) => logged.Add(m.Message);
        Log.MessageLogged += OnLog;
        _iap.InitStoreIap(() => _events.Add("ok"), text => _events.Add(text));
        // The failure is sent straight to the listener in place of a successful start. The caller
        // hears a text chosen by the reason's number, while the message argument goes to the log
        // only.
        _store.Listener!.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, "nothing to sell");
        Log.MessageLogged -= OnLog;

        // The player reads the reason in the device language; the store's own (developer's) message is logged.
        Assert.Equal(["iap_initialize_error_1"], _events);
        Assert.Contains(logged, l => l.Contains("nothing to sell", StringComparison.Ordinal));
        Assert.False(_iap.IsInitialized);
        Assert.Equal(0, PersistentView.Instance.ActiveConnectionCount);

        // A failed start must not count as a start: this one reaches the store again, giving two
        // initializations.
        Start();
        Assert.Equal(2, _store.Initializations);
        Assert.True(_iap.IsInitialized);
    }

    [Theory]
    [InlineData("localization_jp.json")]
    [InlineData("localization_en.json")]
    public void WithoutAStoreTheFailureIsTheReasonInThePlayersLanguageAlone(string texts)
    {
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", texts))));
        // The instance was already read in the constructor, so this passes only if the service
        // asks the factory when it starts. With no store the failure comes back without any call
        // to the scripted store.
        IapService.Store = () => null;
        _iap.InitStoreIap(() => _events.Add("ok"), text => _events.Add(text));

        Assert.Equal([Localization.Instance.GetIAPInitializeError((int)InitializationFailureReason.PurchasingUnavailable)], _events);
        Assert.Equal(0, PersistentView.Instance.ActiveConnectionCount);
    }

    [Theory]
    [InlineData(null, "not started")]
    [InlineData("unknown_to_store", "missing")]
    [InlineData("sold_out", "unavailable")]
    public void APurchaseThatCannotStartOnlyLogs(string? id, string why)
    {
        // A null id becomes the gem product, which could otherwise be sold, so the missing start
        // is the one thing that stops that row.
        if (why != "not started") Start();
        _events.Clear();
        Buy(id ?? Gems);
        Assert.Empty(_store.Initiated);
        Assert.Empty(_events);
        Assert.Null(_iap.CurrentPurchasingItem);
    }

    // Deliveries in order, and what the waiting caller and the pending list see.
    public static TheoryData<string, string[], string[], string[]> Deliveries => new()
    {
        { "the purchase itself", [Gems], ["bought " + Gems], [] },
        { "another product first", [Other, Gems], [], [Other, Gems] },
        { "twice", [Gems, Gems], ["bought " + Gems], [Gems] },
    };

    /// <summary>
    /// In the second row the other product arrives while the gems are awaited. It goes to the
    /// pending list and ends the wait, so the gems that follow are pending too and the caller hears
    /// nothing. In the third row the first delivery answers the caller and the second becomes
    /// pending.
    /// </summary>
    [Theory]
    [MemberData(nameof(Deliveries))]
    public void DeliveriesReachTheWaitingCallerOrThePendingListAndStayUnconfirmed(string name, string[] delivered, string[] heard, string[] pending)
    {
        Start();
        _events.Clear();
        Buy(Gems);
        Assert.Equal([Gems], _store.Initiated);

        // ToList runs the deliveries here, once. A lazy query would deliver only when the
        // assertion reads it.
        var answers = delivered.Select(id => _store.Deliver(id)).ToList();

        Assert.All(answers, a => Assert.Equal(PurchaseProcessingResult.Pending, a));
        Assert.Equal(heard, _events);
        Assert.Equal(pending, _iap.PendingPurchases.Select(e => e.PurchasedProduct.Definition.Id));
        // Answering Pending leaves the purchase open at the store; confirmation takes a separate
        // SetProductProcessed call.
        Assert.Empty(_store.Confirmed);
        Assert.NotNull(name);
    }

    [Fact]
    public void RedeliveriesAtStartArePendingAndOneConfirmationClearsEveryEventOfTheProduct()
    {
        // Nobody is buying, so all three deliveries join the pending list as pack, gems, pack.
        Start();
        _store.Deliver(Pack);
        _store.Deliver(Gems);
        _store.Deliver(Pack);

        Assert.Null(_iap.GetPendingPurchase(new HashSet<string> { "nothing" }));
        // The lookup goes by membership in the given set, so it finds the gems although a pack was
        // delivered before them.
        Assert.Equal(Gems, _iap.GetPendingPurchase(new HashSet<string> { Gems, Other })!.Definition.Id);
        var pack = _iap.GetPendingPurchase(new HashSet<string> { Pack })!;

        // One call drops both pack events but confirms to the store once, leaving just the gems
        // pending.
        _iap.SetProductProcessed(pack);

        Assert.Equal([pack], _store.Confirmed);
        Assert.Equal([Gems], _iap.PendingPurchases.Select(e => e.PurchasedProduct.Definition.Id));
    }

    [Fact]
    public void AFailedPurchaseReportsItsReasonOnceAndForgetsThePurchase()
    {
        Start();
        _events.Clear();
        PersistentView.Instance.SetDarkConnection(true);
        Buy(Gems);
        _store.Listener!.OnPurchaseFailed(_store.WithId(Gems)!, PurchaseFailureReason.PaymentDeclined);
        // The failure already ended the purchase, so this late delivery has no caller to answer
        // and is kept as pending.
        _store.Deliver(Gems);

        Assert.Equal(["failed PaymentDeclined"], _events);
        Assert.Null(_iap.CurrentPurchasingItem);
        Assert.Single(_iap.PendingPurchases);
    }

    [Fact]
    public void ConfirmingBeforeTheStoreStartedChangesNothing()
    {
        _iap.SetProductProcessed(_store.WithId(Gems)!);
        Assert.Empty(_store.Confirmed);
        Assert.Null(_iap.GetPendingPurchase(new HashSet<string> { Gems }));
        // Nothing is asserted afterwards: clearing a service that never started simply must not
        // throw.
        _iap.Clear();
    }
}
