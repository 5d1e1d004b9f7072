/*
 * Feeds scripted server answers to the purchase code and checks three things: the outcome, whether
 * user data was merged, and whether the store was told to confirm. The constructor swaps the
 * game's static services for scripted ones and starts the scripted store; Dispose puts the saved
 * ones back. A test queues an answer on the transport, then completes a delivered product through
 * StorePurchases or calls the platform adapter or PurchaseApi directly. Because the replaced
 * services are static, the tests belong to the shared game data collection.
 */
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.Tests.Api;
using Kestrune.Tests.Data;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Shop;

/// <summary>How the game takes the server's answer to a purchase: credited answers are merged and confirmed
/// even when they also ask for a dialog; refusals leave the purchase unconfirmed.</summary>
[Collection(GameDataCollection.Name)]
public sealed class PurchaseAnswerTests : IDisposable
{
    private const string Gems = "gems_60";
    private const string Pack = "starter_pack";
    /// <summary>
    /// Payload is itself JSON held in a string, with the purchase json and its base64 signature
    /// inside, which is why the quotes are escaped.
    /// </summary>
    private const string Receipt = """{"Store":"GooglePlay","TransactionID":"GPA.1","Payload":"{\"json\":\"{}\",\"signature\":\"c2ln\"}"}""";

    private readonly GameDataEnvironment _env = new();
    private readonly ScriptedDialogs _dialogs = new();
    private readonly ScriptedTransport _transport = new();
    private readonly ScriptedStore _store = new ScriptedStore().With(Gems).With(Pack);
    /// <summary>
    /// This value and the two below are static and outlive a test. Field initialisers run before
    /// the constructor body, so they hold what was set before the constructor replaces it, and
    /// Dispose writes them back.
    /// </summary>
    private readonly StandardHandlingServices _previousServices = ApiResponseHandler.Services;
    private readonly IApiTransport _previousTransport = ApiCallWrapper.Transport;
    private readonly IUserDataMergeHooks? _previousHooks = UserData.MergeHooks;

    /// <summary>
    /// Replaces the offers and product ids with the two test products, while receipts still go
    /// through the real Android adapter, so its parsing, sending and used-receipt check are what
    /// the tests exercise.
    /// </summary>
    private sealed class GemIds : PlatformIapFactory.BaseIap
    {
        private readonly PlatformIapFactory.AndroidIap _android = new();
        public override IReadOnlyList<BaseGemOffer> GetOrbOffers() => [new AndroidItem { android_item_id = Gems, paid_gem = 60 }];
        public override IReadOnlyList<string> GetAllProductIds() => [Gems, Pack];
        public override Task<BaseResponse?> SendReceiptForOrbPurchaseAsync(string receipt) => _android.SendReceiptForOrbPurchaseAsync(receipt);
        public override Task<PackageSalePurchaseResult?> SendReceiptForPackageSalePurchase(string receipt) => _android.SendReceiptForPackageSalePurchase(receipt);
        public override bool IsReceiptAlreadyUsed(BaseResponse response) => _android.IsReceiptAlreadyUsed(response);
    }

    public PurchaseAnswerTests()
    {
        GameRun.Reset();
        ApiResponseHandler.Services = new StandardHandlingServices
        {
            Dialogs = _dialogs, Navigator = _dialogs, Marks = new InMemoryUnlockMarks(), ReportToCrashLog = _ => { },
        };
        ApiCallWrapper.Transport = _transport;
        UserData.MergeHooks = null;
        UserData.ResetInstance();
        // The store and the adapter factory are set before InitStoreIap, so the service starts
        // with the scripted store and the test's product ids.
        IapService.Store = () => _store;
        IapService.AdapterFactory = () => new GemIds();
        IapService.Instance.InitStoreIap(null, null);
        _store.Start();
    }

    public void Dispose()
    {
        GameRun.Reset();
        ApiResponseHandler.Services = _previousServices;
        ApiCallWrapper.Transport = _previousTransport;
        UserData.MergeHooks = _previousHooks;
        UserData.ResetInstance();
        _env.Dispose();
    }

    /// <summary>
    /// A store product as it looks after payment: the catalogue entry with a receipt and
    /// transaction id added on a copy.
    /// </summary>
    private StoreProduct Delivered(string id) => _store.WithId(id)! with { Receipt = Receipt, TransactionId = "GPA.1" };

    // state, status -> outcome, merged, a dialog
    public static TheoryData<string, ApiResponseState, int, PurchaseOutcome, bool, bool> Answers => new()
    {
        { Gems, ApiResponseState.StateOk, 1_034_001, PurchaseOutcome.Credited, true, false },
        { Gems, ApiResponseState.DateChanged, 1_034_001, PurchaseOutcome.Credited, true, true },
        { Gems, ApiResponseState.MasterdataOrLocalizationUpdateNeeded, 1_034_001, PurchaseOutcome.Credited, true, true },
        { Gems, ApiResponseState.StateOk, PurchaseStatus.GemReceiptUsed, PurchaseOutcome.AlreadyCredited, false, false },
        { Gems, ApiResponseState.DateChanged, PurchaseStatus.GemReceiptUsed, PurchaseOutcome.AlreadyCredited, false, false },
        { Gems, ApiResponseState.ApiError, 2_034_010, PurchaseOutcome.NotConfirmed, false, true },
        { Pack, ApiResponseState.StateOk, 1_036_001, PurchaseOutcome.Credited, true, false },
        { Pack, ApiResponseState.DateChanged, 1_036_001, PurchaseOutcome.Credited, true, true },
        { Pack, ApiResponseState.UserDataNotFound, PurchaseStatus.PackageReceiptUsed, PurchaseOutcome.AlreadyCredited, false, false },
        { Pack, ApiResponseState.ApiError, 2_036_011, PurchaseOutcome.NotConfirmed, false, true },
    };

    /// <summary>
    /// The status decides as well as the state: DateChanged with 1_034_001 is credited, merged and
    /// shows a dialog, while DateChanged with GemReceiptUsed counts as already credited, merges
    /// nothing and shows none. An already credited purchase is still confirmed, so the store stops
    /// delivering it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public async Task ACreditedPurchaseIsMergedAndConfirmedBeforeAnyDialogAndARefusedOneStaysUnconfirmed(
        string product, ApiResponseState state, int status, PurchaseOutcome outcome, bool merged, bool dialog)
    {
        // The answer type must match the endpoint, so it is chosen by product. The gold amount
        // 4242 is a marker that shows up in UserData only if this answer was merged.
        _transport.Answers.Enqueue(() => product == Gems
            ? ScriptedTransport.Answer<IapConfirmPurchaseAndroidResponse>(state, status, freeGold: 4242)
            : ScriptedTransport.Answer<PurchasePackageAndroidResponse>(state, status, freeGold: 4242));

        Assert.Equal(outcome, await StorePurchases.CompleteAsync(Delivered(product)));

        // UserData was reset in the constructor, so without a merge the null-conditional chain
        // compares null with 4242 and gives false.
        Assert.Equal(merged, UserData.Instance?.user?.free_gold == 4242);
        // Both sides are compared as booleans: a confirmed purchase must be confirmed exactly
        // once, and NotConfirmed must not show one confirmation.
        Assert.Equal(outcome != PurchaseOutcome.NotConfirmed, _store.Confirmed.Count == 1);
        Assert.Equal(dialog, _dialogs.History.Count > 0);
        Assert.Equal(product == Gems ? "purchase/purchase_android" : "purchase/package_android", Assert.Single(_transport.Sent).EndPoint);
    }

    /// <summary>
    /// The used flag follows the status code and not the state: it is true under both DateChanged
    /// and ApiError.
    /// </summary>
    [Theory]
    [InlineData(ApiResponseState.DateChanged, PurchaseStatus.GemReceiptUsed, true)]
    [InlineData(ApiResponseState.ApiError, PurchaseStatus.GemReceiptUsed, true)]
    [InlineData(ApiResponseState.StateOk, 1_034_001, false)]
    public async Task TheGemCallbackHearsAUsedReceiptWhateverTheState(ApiResponseState state, int status, bool used)
    {
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<IapConfirmPurchaseAndroidResponse>(state, status));
        // The callback form returns no task, so the completion source turns its two arguments into
        // something the test can await.
        var heard = new TaskCompletionSource<(BaseResponse Response, bool IsReceiptUsed)>();

        new PlatformIapFactory.AndroidIap().SendReceiptForOrbPurchase(Receipt, heard.SetResult);

        Assert.Equal(used, (await heard.Task).IsReceiptUsed);
    }

    [Fact]
    public async Task NoAnswerOrAnUnreadableReceiptLeavesThePurchaseUnconfirmed()
    {
        _transport.Answers.Enqueue(() => null); // the first-run tutorial refuses calls
        Assert.Equal(PurchaseOutcome.NotConfirmed, await StorePurchases.CompleteAsync(Delivered(Gems)));
        // The payload is not the nested JSON a receipt needs, so no purchase data or signature can
        // be read from it.
        Assert.Equal(PurchaseOutcome.NotConfirmed, await StorePurchases.CompleteAsync(Delivered(Pack) with { Receipt = "{\"Payload\":\"nope\"}" }));
        // The plain catalogue product, without the receipt that Delivered adds.
        Assert.Equal(PurchaseOutcome.NotConfirmed, await StorePurchases.CompleteAsync(_store.WithId(Gems)!));
        Assert.Empty(_store.Confirmed);
    }

    [Fact]
    public async Task AvailabilityComesAsSentAndAFailureGivesNone()
    {
        // Answers are taken in the order they were queued: first a good list with one sale whose
        // items are not allowed, then an ApiError.
        _transport.Answers.Enqueue(() =>
        {
            var r = Kestrune.Protocol.KestruneJson.Deserialize<PurchasePackagesAvailabilityResponse>(
                """{"common_param":{"status":1035001},"purchase_availabilities":[{"package_sale_id":3,"purchase_availability":{"free_gold":true,"free_gem":true,"paid_gem":true,"items":false}}]}""");
            r.SetResponseState(ApiResponseState.StateOk);
            return r;
        });
        _transport.Answers.Enqueue(() => ScriptedTransport.Answer<PurchasePackagesAvailabilityResponse>(ApiResponseState.ApiError, 2_035_001));

        var list = await PurchaseApi.GetPackagesAvailabilityAsync();
        Assert.False(Assert.Single(list!).purchase_availability!.items);
        // A failure gives null and not an empty list, so callers can tell it from "no sales".
        Assert.Null(await PurchaseApi.GetPackagesAvailabilityAsync());
        // One dialog over both calls: the good answer shows none.
        Assert.Single(_dialogs.History);
    }
}
