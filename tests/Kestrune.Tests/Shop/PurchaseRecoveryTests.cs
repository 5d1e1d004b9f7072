/*
 * Plays purchases across several starts of the game to show that a paid product is credited once
 * whatever goes wrong between store, game and server. Start builds a game on the same device
 * folder, whose ledger outlives the game, and on the same local server; disposing that game stands
 * for quitting. A test buys with a server fault, a lost answer or an early quit, then recovers in
 * the same or a later start. The results are read in three places: the ledger for confirmation,
 * Wallet for what the game merged, and ServerWallet for what the server credited.
 */
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.Server.Switches;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Shop;

/// <summary>
/// The store's recovery paths end to end: the desktop store with its ledger on the device's data folder, the
/// purchase service, and the local server on loopback. A purchase the server credited is confirmed once; one it
/// did not stays unconfirmed and is credited once at a later start.
/// </summary>
public sealed class PurchaseRecoveryTests : IClassFixture<LocalServer>, IDisposable
{
    private const string Gems = "jp.kestrune.atelier.gems_60";
    /// <summary>
    /// Paid gems and gold expected from one purchase of each product; they have to agree with the
    /// store catalogue and the server's data.
    /// </summary>
    private const int GemsPaid = 60;
    private const string Pack = "jp.kestrune.atelier.starter_pack";
    private const int PackPaid = 300;
    private const int PackGold = 3000;

    private readonly LocalServer _server;
    /// <summary>
    /// Shared by the starts within one test, which is how an unconfirmed purchase reaches the next
    /// start.
    /// </summary>
    private readonly TempFolder _device = new();
    private readonly ScriptedPurchaseSheet _sheet = new();

    /// <summary>
    /// The server is shared by the tests of this class, so Fresh is called before each one.
    /// </summary>
    public PurchaseRecoveryTests(LocalServer server) => _server = server.Fresh();

    public void Dispose() => _device.Dispose();

    /// <summary>One start of the game with the desktop store on this device's ledger, the store started.</summary>
    private GameHost Start(StoreScenario scenario = StoreScenario.Normal, bool register = false)
    {
        var game = new GameHost(_server, _device.Path);
        if (register) game.RegisterQuietly();
        // A new ledger object on the same folder for each start, so what this store knows of
        // earlier purchases comes from disk and not from memory.
        var store = new LocalStoreService(StoreCatalog.DefaultPath(), new StoreLedger(_device.Path),
            () => StoreKeyPair.LoadOrCreate(StoreKeyPair.FolderFor(_server.Settings)), _sheet,
            span => GameDelay.Seconds((float)span.TotalSeconds, realtime: true), scenario);
        // The store has to be in place before InitStoreIap below starts it.
        PlatformServices.Current = PlatformServices.Current with { Store = store };
        Assert.True(game.Run(() =>
        {
            var started = new TaskCompletionSource<bool>();
            // Success and failure both end the task, so a store that fails to start fails the
            // assert at once rather than leaving the run waiting.
            IapService.Instance.InitStoreIap(() => started.SetResult(true), text => started.SetResult(false));
            return started.Task;
        }, "the store's start"));
        game.Settle(0.3f); // re-deliveries arrive a frame apart
        return game;
    }

    /// <summary>
    /// Opens the ledger anew on each access, so the asserts see what was written to the folder and
    /// not the running store's own state.
    /// </summary>
    private IReadOnlyList<LedgerEntry> Ledger => new StoreLedger(_device.Path).Entries;

    /// <summary>
    /// What the game has merged so far; zeros when no user data is loaded, so a zero here says
    /// nothing about the server.
    /// </summary>
    private static (int Paid, int Free, long Gold) Wallet() =>
        UserData.Instance?.user is { } user ? (user.paid_gem, user.free_gem, user.free_gold) : (0, 0, 0);

    /// <summary>What the server holds for this player now.</summary>
    private static (int Paid, long Gold) ServerWallet(GameHost game)
    {
        // A fresh login returns the server's own numbers, which can be ahead of Wallet when an
        // answer was lost.
        var login = game.Run(() => Kestrune.Api.HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("9.9.9", "Desktop", "Linux"))!, "a login");
        return (login!.user_data!.user!.paid_gem, login.user_data.user.free_gold);
    }

    /// <summary>Buys on the sheet but lets the purchase sit: the game got the product and did nothing with it yet.</summary>
    private static StoreProduct Delivered(GameHost game, string id) =>
        game.Run(() =>
        {
            // Calls IapService directly and not StorePurchases, so the product is paid for but
            // neither posted to the server nor confirmed. A failed purchase surfaces as an
            // exception carrying its reason.
            var got = new TaskCompletionSource<StoreProduct>();
            IapService.Instance.PurchaseItem(id, got.SetResult, reason => got.SetException(new InvalidOperationException(reason.ToString())));
            return got.Task;
        }, "the delivery");

    private static IReadOnlyList<PurchaseResult> Recover(GameHost game) => game.Run(StorePurchases.RecoverPendingAsync, "the recovery");

    [Fact]
    public void AGemPurchaseTheServerFailedStaysUnconfirmedAndIsCreditedOnceAtTheNextStart()
    {
        using (var game = Start(register: true))
        {
            // The fault spoils the first purchase post. The later recovery is Credited and not
            // AlreadyCredited, which shows the server had booked nothing for it.
            _server.Server.Switches.SetFault("purchase/purchase_android", new Fault(FaultKind.MalformedJson, 0, 1));
            var result = game.Run(() => StorePurchases.BuyAsync(Gems), "the purchase");

            Assert.Equal(PurchaseOutcome.NotConfirmed, result.Outcome);
            game.WaitUntil(() => game.Dialog is not null, "the error dialog");
            Assert.False(Assert.Single(Ledger).Confirmed);
            Assert.Empty(Recover(game)); // nothing pending in this run: "no incomplete purchase"
            Assert.Equal(0, Wallet().Paid);
        }

        using (var game = Start())
        {
            // The unconfirmed ledger entry was delivered again when this store started, which is
            // why it is pending now although it was not in the run that bought it.
            var recovered = Assert.Single(Recover(game));
            Assert.Equal(PurchaseOutcome.Credited, recovered.Outcome);
            Assert.Equal(GemsPaid, Wallet().Paid);
            Assert.True(Assert.Single(Ledger).Confirmed);
            Assert.Empty(Recover(game));
        }

        // A third start proves the confirmation lasted: nothing is delivered again, and the server
        // still holds 60 gems and not 120.
        using (var game = Start())
        {
            Assert.Empty(IapService.Instance.PendingPurchases);
            Assert.Equal(GemsPaid, ServerWallet(game).Paid);
        }
    }

    [Fact]
    public void ARetryAfterALostAnswerIsConfirmedWithoutPayingTwice()
    {
        using var game = Start(register: true);
        // The same product is sent twice: first straight through the adapter, where the answer is
        // dropped, then through the normal completion.
        var product = Delivered(game, Gems);
        // The server credits it, but its answer never reaches the game.
        var lost = game.Run(() => new PlatformIapFactory.AndroidIap().SendReceiptForOrbPurchaseAsync(product.Receipt!), "the first post");
        Assert.True(PurchaseApi.IsCredited(lost!));

        Assert.Equal(PurchaseOutcome.AlreadyCredited, game.Run(() => StorePurchases.CompleteAsync(product), "the retry"));
        Assert.Equal(0, Wallet().Paid); // nothing merged from the "used" answer
        Assert.True(Assert.Single(Ledger).Confirmed);
        // The server has the 60 gems from the first post although the game's own wallet still
        // shows 0; a login brings them over.
        Assert.Equal(GemsPaid, ServerWallet(game).Paid);
    }

    [Fact]
    public void APurchaseDeliveredJustBeforeQuittingIsCreditedOnceAtTheNextStart()
    {
        using (var game = Start(register: true))
        {
            // The game is disposed right after this, with the purchase paid for but never posted.
            Delivered(game, Gems);
        }
        using (var game = Start())
        {
            // Delivered again by the store's start alone, before any recovery is asked for.
            Assert.Equal([Gems], IapService.Instance.PendingPurchases.Select(e => e.PurchasedProduct.Definition.Id));
            Assert.Equal(PurchaseOutcome.Credited, Assert.Single(Recover(game)).Outcome);
            Assert.Equal(GemsPaid, Wallet().Paid);
        }
        using (var game = Start())
        {
            Assert.Empty(IapService.Instance.PendingPurchases);
            Assert.Equal(GemsPaid, ServerWallet(game).Paid);
        }
    }

    [Fact]
    public void APackageTheServerFailedIsRecoveredWithItsContentsAndAUsedOneIsOnlyConfirmed()
    {
        long gold;
        using (var game = Start(register: true))
        {
            // The player may already own gold, so the starting amount is kept and the pack's gold
            // is checked as an increase on it.
            gold = ServerWallet(game).Gold;
            _server.Server.Switches.SetFault("purchase/package_android", new Fault(FaultKind.MalformedJson, 0, 1));
            Assert.Equal(PurchaseOutcome.NotConfirmed, game.Run(() => StorePurchases.BuyAsync(Pack), "the purchase").Outcome);
        }
        using (var game = Start())
        {
            Assert.Equal(PurchaseOutcome.Credited, Assert.Single(Recover(game)).Outcome);
            Assert.Equal((PackPaid, gold + PackGold), (Wallet().Paid, Wallet().Gold));
            // Recovery must also merge the sale's purchase count, since the shop would otherwise
            // not know this sale was bought once.
            Assert.Contains(UserData.Instance!.package_sales!, s => s.package_sale_id == 1 && s.purchase_count == 1);

            // A second pack whose answer was lost after the server credited it.
            var product = Delivered(game, Pack);
            // Posts the parsed receipt and ignores the content of the answer, so the server
            // credits the pack while the game's user data stays as it was.
            Assert.NotNull(game.Run(() => PurchaseApi.PostPackageAndroidAsync(PlatformIapFactory.ParseReceipt(product.Receipt!).Json,
                PlatformIapFactory.ParseReceipt(product.Receipt!).Signature), "the first post"));
            Assert.Equal(PurchaseOutcome.AlreadyCredited, game.Run(() => StorePurchases.CompleteAsync(product), "the retry"));
            Assert.All(Ledger, e => Assert.True(e.Confirmed));
            // Two packs of 300 make 600; a retry that paid again would make 900.
            Assert.Equal(2 * PackPaid, ServerWallet(game).Paid);
        }
    }

    [Fact]
    public void AProductDeliveredDuringAPurchaseSendsBothToThePendingListForRecovery()
    {
        // In this scenario the store delivers a second product while the first is being bought.
        using var game = Start(StoreScenario.OtherProductDuringPurchase, register: true);

        var result = game.Run(() => StorePurchases.BuyAsync(Gems), "the purchase");

        // The purchase cannot be settled on the spot, so it ends as Pending, with neither product
        // credited until the recovery handles both.
        Assert.Equal(PurchaseOutcome.Pending, result.Outcome);
        Assert.Equal(2, IapService.Instance.PendingPurchases.Count);
        Assert.Equal(0, Wallet().Paid);
        var recovered = Recover(game);
        Assert.Equal([PurchaseOutcome.Credited, PurchaseOutcome.Credited], recovered.Select(r => r.Outcome));
        Assert.All(Ledger, e => Assert.True(e.Confirmed));
        Assert.Equal(GemsPaid + 300, Wallet().Paid); // the other product: the next registered pack, 320 gems of which 300 paid
    }
}
