/*
 * Plays purchases through the whole game: the shop, the store with its ledger, the receipt sent to
 * the local server, and the recovery of purchases that were not finished. Start builds a game on
 * the test's device folder, and disposing it and calling Start again acts as quitting and
 * restarting, since the folder and server keep their state in between. A purchase is first written
 * to the ledger, then credited by the server, and only then confirmed. The tests break that chain
 * at different points and compare Wallet, what the server credited, with Ledger, what the store
 * considers finished.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.PurchaseGems;
using Kestrune.Server.Switches;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Shop;

/// <summary>
/// The gem shop played end to end: the player in the shop with header and footer, the desktop store with its
/// ledger on the device's folder, the local server. Buying credits once; the recovery row finishes what the
/// server did not credit, at the next start for a purchase of this run.
/// </summary>
public sealed class GemShopTests : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// Credits 60 paid gems, the figure that the wallet and dialog checks below rely on.
    /// </summary>
    private const string Gems60 = "jp.kestrune.atelier.gems_60";
    /// <summary>
    /// A package worth 300 paid gems; it goes through the package service and ends in a rewards
    /// dialog instead of the gem dialog.
    /// </summary>
    private const string Pack = "jp.kestrune.atelier.starter_pack";

    /// <summary>
    /// One server serves the class, and Fresh is called for each test because xUnit creates a new
    /// instance of the class per test.
    /// </summary>
    private readonly LocalServer _server;
    /// <summary>
    /// Holds the account and the store's ledger. It lives as long as the test, not the game, which
    /// is what lets a second Start find an unfinished purchase.
    /// </summary>
    private readonly TempFolder _device = new();
    /// <summary>
    /// Shared by the starts of one test. Setting Held makes the sheet wait for the test's answer.
    /// </summary>
    private readonly ScriptedPurchaseSheet _sheet = new();

    public GemShopTests(LocalServer server) => _server = server.Fresh();

    /// <summary>
    /// Only the device folder is released here; the server belongs to the class fixture, which
    /// xUnit disposes.
    /// </summary>
    public void Dispose() => _device.Dispose();

    /// <summary>One start of the game on this device, in the home shop, with the desktop store (not started yet).</summary>
    private GameHost Start(bool register = false, StoreScenario scenario = StoreScenario.Normal, Action? beforeLogin = null)
    {
        var game = new GameHost(_server, _device.Path);
        // Runs after the host is built but before the login, in time for a hook that must affect
        // the recovery at the start.
        beforeLogin?.Invoke();
        // Built anew at each start over the same ledger folder, so what an earlier run left
        // unconfirmed is offered again. The signing key comes from the folder tied to the server's
        // settings, and the store's delays run on the game's real-time clock.
        var store = new LocalStoreService(StoreCatalog.DefaultPath(), new StoreLedger(_device.Path),
            () => StoreKeyPair.LoadOrCreate(StoreKeyPair.FolderFor(_server.Settings)), _sheet,
            span => GameDelay.Seconds((float)span.TotalSeconds, realtime: true), scenario);
        // Replaces only the store and keeps the other services. It has to happen before the login,
        // since the recovery follows it.
        PlatformServices.Current = PlatformServices.Current with { Store = store };
        if (register)
        {
            // Only a test's first start registers; later ones log in with the account already on
            // the device.
            game.RegisterThroughTitle();
        }
        else
        {
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
        }
        // The opening event has to be out of the way before a test can tap the header or meet its
        // own dialogs.
        game.PlayThroughOpeningEvent();
        return game;
    }

    /// <summary>
    /// Null while the shop is not loaded, so waits can use it before the shop opens and after it
    /// closes.
    /// </summary>
    private static PurchaseGemsView? Shop => EngineObject.FindObjectOfType<PurchaseGemsView>();
    private static PurchaseGemsModel? ShopModel => EngineObject.FindObjectOfType<PurchaseGemsModel>();

    /// <summary>Opens the shop the way the header's "+" does and waits for its rows.</summary>
    private static PurchaseGemsView OpenShop(GameHost game)
    {
        game.Tap(PersistentView.Instance.Header!.BuyGemsButton!);
        // The recovery row is the last in the list, so once it exists the rows above it do too.
        game.WaitUntil(() => Shop?.RecoveryRow is not null, "the gem shop's rows");
        game.Settle(1.2f);
        return Shop!;
    }

    /// <summary>
    /// Each read opens the ledger again from the device folder, so it shows what is on disk rather
    /// than what the running store holds in memory, and it also works after a game has been
    /// disposed.
    /// </summary>
    private IReadOnlyList<LedgerEntry> Ledger => new StoreLedger(_device.Path).Entries;

    /// <summary>
    /// Paid and free gems from the client's user data, or zeros when no user is loaded.
    /// </summary>
    private static (int Paid, int Free) Wallet() => UserData.Instance?.user is { } user ? (user.paid_gem, user.free_gem) : (0, 0);

    /// <summary>
    /// Single makes a missing or doubled row fail at once; a product the store does not know has no
    /// row to find.
    /// </summary>
    private static GemsOfferView Row(PurchaseGemsView shop, string storeId) => shop.OfferRows.Single(r => r.Offer!.StoreId == storeId);

    private static bool IsDarkOverlayOn => PersistentView.Instance.IsDarkConnectionVisible;

    /// <summary>After the login the purchase an earlier run left unconfirmed is completed without the gem shop: waits
    /// for its end and answers the gem dialog it shows (a package's rewards dialog is the test's to read).</summary>
    private static void WaitForRecoveryAtStart(GameHost game, bool gemDialog)
    {
        // With gemDialog false the wait ends without looking at dialogs, so callers that expect
        // none must check that themselves.
        game.WaitUntil(() => PurchaseRecovery.Current.IsCompleted && IapService.Instance.IsInitialized
                             && (!gemDialog || game.Dialog is not null), "the purchase completed at the start");
        if (!gemDialog) return;
        game.Settle();
        game.Screenshot("purchase-completed-at-start");
        // The amount is fixed at 60, so gemDialog may be true only when the unfinished purchase is
        // the 60 gem product.
        Assert.Equal(Texts.Format("purchase_gems_complete_format", 60), game.Dialog!.Body);
        game.PressDialogButton(0);
        game.WaitUntil(() => game.Dialog is null, "the dialog's close");
    }

    /// <summary>
    /// Needs the shop to be open, as the task lives on its model. A test where the shop may vanish
    /// during the send has to allow for a null model itself.
    /// </summary>
    private static void WaitSent(GameHost game) => game.WaitUntil(() => ShopModel!.LastSend.IsCompleted, "the receipt's answer");

    [Fact]
    public void BuyingAPackCreditsItsGemsUpdatesHeaderAndCountsAndShowsTheCompleteDialog()
    {
        using var game = Start(register: true);
        var shop = OpenShop(game);
        game.Screenshot("gem-shop");

        // Offerwall first, recovery last; the pack the store does not know has no row.
        var rows = shop.List!.Transform.Children.Select(c => c.GameObject.Name).ToList();
        Assert.Equal("Offerwall", rows[0]);
        Assert.Equal("CompleteIncompletePurchase", rows[^1]);
        // Only the last part of the id is compared: "jp.kestrune.atelier.gems_60" gives "gems_60".
        Assert.Equal(["gems_60", "gems_320", "gems_700", "gems_1500"], shop.OfferRows.Select(r => r.Offer!.StoreId.Split('.')[^1]));
        // The pack the store lists as unavailable is greyed where the player sees it, and says why when tapped.
        var unavailable = Row(shop, "jp.kestrune.atelier.gems_1500").PurchaseButton!;
        Assert.True(unavailable.IsGrayOut && unavailable.NonInteractableOverlay!.ActiveInHierarchy);
        Assert.False(Row(shop, Gems60).PurchaseButton!.NonInteractableOverlay!.ActiveSelf);
        // A grey button must still take the tap, because the tap is what brings up the reason.
        game.TapAndSettle(unavailable, 0.2f);
        Assert.Equal(Localization.Instance!.GetIAPPurchaseError((int)PurchaseFailureReason.ProductUnavailable),
            PersistentView.Instance.OperationErrorView!.Message!.Value);
        Assert.DoesNotContain(game.Lines(Kestrune.Engine.LogLevel.Error), l => l.Contains("_nonInteractableOverlay", StringComparison.Ordinal));
        game.Settle(2.5f);
        Assert.Contains(Row(shop, Gems60).PriceView!.Shown!.DisplayText, new[] { "\uFFE5120", "$0.99" });

        game.TapAndSettle(Row(shop, Gems60).PurchaseButton!);
        // The receipt's answer comes first and the dialog after it, so the two are awaited in that
        // order.
        WaitSent(game);
        game.WaitUntil(() => shop.CompleteDialog!.IsShown, "the complete dialog");
        game.Settle(1f);
        game.Screenshot("gem-shop-complete");

        // The same 60 must appear in the user data, the shop's counts and the header, while the
        // ledger's single entry is confirmed.
        Assert.Equal((60, 0), Wallet());
        Assert.Equal("60", shop.PaidCountText!.Value);
        Assert.Equal("60", shop.TotalCountText!.Value);
        Assert.Equal(60, PersistentView.Instance.Header!.Shown!.GemCount);
        Assert.True(Assert.Single(Ledger).Confirmed);
        Assert.False(IsDarkOverlayOn);

        // The back key closes the dialog first, then the shop.
        game.Host.PressKey(Key.Escape);
        // Time for the dialog to close, so that the second key press reaches the shop and not the
        // dialog.
        game.Settle(1f);
        Assert.False(shop.CompleteDialog!.IsShown);
        game.Host.PressKey(Key.Escape);
        game.Settle(1f);
        Assert.False(game.IsLoaded(SceneName.PurchaseGems));
    }

    /// <summary>Answers every open dialog with its first button until the title shows, then enters the shop again.</summary>
    private static void BackThroughTheTitle(GameHost game)
    {
        // The condition also acts: each time it runs it answers an open dialog, since a failure
        // may show more than one on the way. It leaves dialogs alone while a scene is loading, and
        // ends only when the title is up with neither dialog nor curtain over it.
        game.WaitUntil(() =>
        {
            if (game.Dialog is not null && !SceneLoader.IsLoading) game.PressDialogButton(0);
            return game.IsLoaded(Kestrune.Login.LoginSceneNames.Login) && game.Dialog is null && !game.IsCurtainUp;
        }, "the title after the failure");
        // The title can be visible before its set-up is done, and the tap to start has to wait for
        // that.
        game.WaitUntil(() => game.Title!.SetupCompleted.IsCompleted, "the title's set-up");
        game.TapStart();
        game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene again");
        game.PlayThroughOpeningEvent();
    }

    [Fact]
    public void AGemPurchaseTheServerRefusedIsCreditedOnceAtTheNextStartWithoutTheShop()
    {
        using (var game = Start(register: true))
        {
            var shop = OpenShop(game);
            // Set after the shop has opened, just before the tap. The spoiled answer leaves the
            // purchase written in the ledger but neither credited nor confirmed.
            _server.Server.Switches.SetFault("purchase/purchase_android", new Fault(FaultKind.MalformedJson, 0, 1));
            game.TapAndSettle(Row(shop, Gems60).PurchaseButton!);
            game.WaitUntil(() => game.Dialog is not null, "the failure's dialog");
            game.Settle();
            game.Screenshot("gem-shop-server-failed");
            BackThroughTheTitle(game);
            Assert.False(Assert.Single(Ledger).Confirmed);
            Assert.Equal((0, 0), Wallet());

            // Nothing is pending in this run: the store gives it again only at the next start.
            shop = OpenShop(game);
            // The recovery row looks at this run's pending purchases, so it answers that there are
            // none although the ledger still has an unconfirmed entry.
            game.TapAndSettle(shop.RecoveryRow!.Button!, 0.2f);
            Assert.Equal(Texts.Get("no_incomplete_purchase"), PersistentView.Instance.OperationErrorView!.Message!.Value);
            Assert.False(IsDarkOverlayOn);
        }

        using (var game = Start())
        {
            // The second start completes the purchase by itself, before the shop is opened.
            WaitForRecoveryAtStart(game, gemDialog: true);
            Assert.Equal((60, 0), Wallet());
            Assert.Equal(60, PersistentView.Instance.Header!.Shown!.GemCount);
            Assert.True(Assert.Single(Ledger).Confirmed);
            Assert.False(IsDarkOverlayOn);
            var shop = OpenShop(game);
            Assert.Equal("60", shop.TotalCountText!.Value);
            game.TapAndSettle(shop.RecoveryRow!.Button!, 0.2f);
            Assert.Equal(Texts.Get("no_incomplete_purchase"), PersistentView.Instance.OperationErrorView!.Message!.Value);
        }

        using (var game = Start())
        {
            // The third start proves the credit happened once: a repeat would show a dialog and
            // bring the wallet to 120.
            WaitForRecoveryAtStart(game, gemDialog: false);
            game.Settle(1f);
            Assert.Null(game.Dialog);
            Assert.Equal((60, 0), Wallet());
        }
    }

    [Fact]
    public void APurchaseDeliveredJustBeforeQuittingIsCreditedAtTheNextStart()
    {
        using (var game = Start(register: true))
        {
            OpenShop(game);
            // Keeps the purchase sheet open, so the test can set the server's fault before the
            // purchase goes through.
            _sheet.Held = new TaskCompletionSource<PurchaseSheetAnswer>();
            game.TapAndSettle(Row(Shop!, Gems60).PurchaseButton!, 0.2f);
            // The store writes the purchase to its ledger and the game quits before it reaches the server.
            _server.Server.Switches.SetFault("purchase/purchase_android", new Fault(FaultKind.DropConnection, 0, 1));
            _sheet.Held.SetResult(PurchaseSheetAnswer.Buy);
            // The game is disposed as soon as the entry is on disk, which stands for quitting
            // between delivery and credit.
            game.WaitUntil(() => Ledger.Count == 1, "the ledger entry");
        }
        // The sheet and the server both outlive the game, so both go back to normal before the
        // next start.
        _sheet.Held = null;
        _server.Server.Switches.Reset();
        using (var game = Start())
        {
            WaitForRecoveryAtStart(game, gemDialog: true);
            Assert.Empty(IapService.Instance.PendingPurchases);
            Assert.Equal((60, 0), Wallet());
            Assert.True(Assert.Single(Ledger).Confirmed);
        }
    }

    [Fact]
    public void APackageTheServerFailedIsCreditedAtTheNextStartWithItsRewardsDialog()
    {
        using (var game = Start(register: true))
        {
            _server.Server.Switches.SetFault("purchase/package_android", new Fault(FaultKind.MalformedJson, 0, 1));
            OpenShop(game);
            // Turns the service's two callbacks into a task: success yields the product, failure
            // becomes an exception carrying the reason, so the run stops with a clear message.
            var delivered = game.Run(() =>
            {
                var got = new TaskCompletionSource<StoreProduct>();
                IapService.Instance.PurchaseItem(Pack, got.SetResult, r => got.SetException(new InvalidOperationException(r.ToString())));
                return got.Task;
            }, "the package's delivery");
            game.Run(async () =>
            {
                // Sends the receipt directly, with no sale window open, hence the empty header
                // callback and the null close callback. The lambda returns true only because Run
                // waits for a value.
                await PackageSaleService.SendReceiptInnerAsync(delivered, () => { }, null);
                return true;
            }, "the failed send");
            Assert.False(Assert.Single(Ledger).Confirmed);
            Assert.False(IsDarkOverlayOn);
        }
        using (var game = Start())
        {
            // A package ends in the rewards dialog, so that is read and closed first; the recovery
            // is awaited afterwards without a gem dialog.
            var rewards = WaitForRewards(game);
            game.Screenshot("package-completed-at-start");
            Assert.Equal(Texts.Format("package_sale_purchase_label", Texts.Get("package_sale_title_1")), rewards.Body.Title);
            Assert.Contains(AcquiredItemInfo.PaidGem(300, distinguish: true), rewards.Body.AchievedItems);
            Assert.Equal((300, 0), Wallet());
            Assert.Equal(300, PersistentView.Instance.Header!.Shown!.GemCount);
            Assert.True(Assert.Single(Ledger).Confirmed);
            CloseRewards(game, rewards);
            WaitForRecoveryAtStart(game, gemDialog: false);
            Assert.False(IsDarkOverlayOn);
            Assert.Equal("300", OpenShop(game).PaidCountText!.Value);
        }
    }

    [Fact]
    public void ASendThatThrowsDuringRecoveryTakesTheDarkOverlayDownAndSaysSo()
    {
        using (var game = Start(register: true))
        {
            OpenShop(game);
            // Buying through the service and not the shop's row means the receipt is never sent,
            // so the run ends with a delivered but unconfirmed purchase.
            game.Run(() =>
            {
                var got = new TaskCompletionSource<StoreProduct>();
                IapService.Instance.PurchaseItem(Gems60, got.SetResult, r => got.SetException(new InvalidOperationException(r.ToString())));
                return got.Task;
            }, "the delivery");
        }
        // The completion at the start fails the same way and says nothing; the recovery row then says so.
        using (var game = Start(beforeLogin: () => IapService.AdapterFactory = () => new ThrowingAdapter()))
        {
            WaitForRecoveryAtStart(game, gemDialog: false);
            Assert.False(IsDarkOverlayOn);
            Assert.Null(game.Dialog);
            var shop = OpenShop(game);
            // Unlike the silent attempt at the start, this one was asked for by the player, so its
            // failure has to be shown.
            game.TapAndSettle(shop.RecoveryRow!.Button!);
            WaitSent(game);
            game.WaitForDialog("iap_purchase_fail");
            Assert.False(IsDarkOverlayOn);
            // A send that threw must not confirm the purchase, or the store would stop offering
            // it.
            Assert.False(Assert.Single(Ledger).Confirmed);
        }
    }

    [Fact]
    public void ACreditedPurchaseWhoseAnswerAlsoAsksForNewDataIsConfirmedAndMergedFirst()
    {
        using var game = Start(register: true);
        var shop = OpenShop(game);
        // The answer credits the pack but carries a newer data stamp: the client then reloads its data.
        _server.Server.Switches.BumpStamps(masterData: true, localization: false, assets: false);
        game.TapAndSettle(Row(shop, Gems60).PurchaseButton!);
        // Reloading the data can take the shop away, so a missing model also ends the wait;
        // WaitSent would fail on the null.
        game.WaitUntil(() => ShopModel is null || ShopModel.LastSend.IsCompleted, "the receipt's answer");
        Assert.True(Assert.Single(Ledger).Confirmed);
        Assert.Equal((60, 0), Wallet());
    }

    [Fact]
    public void AnotherProductDeliveredDuringAPurchaseShowsNothingUntilTheRecoveryRowCreditsEachOnce()
    {
        // In this scenario the store delivers a second product during the purchase, so two
        // deliveries end up pending.
        using var game = Start(register: true, StoreScenario.OtherProductDuringPurchase);
        var shop = OpenShop(game);
        game.TapAndSettle(Row(shop, Gems60).PurchaseButton!);
        game.WaitUntil(() => IapService.Instance.PendingPurchases.Count == 2, "both deliveries in the pending list");
        game.Settle();
        Assert.False(shop.CompleteDialog!.IsShown);
        Assert.Equal((0, 0), Wallet());

        // Running totals after each tap: the other product brings 300 paid and 20 free gems, then
        // the 60 gem product lifts paid to 360 and leaves free at 20.
        foreach (var expected in new[] { (300, 20), (360, 20) })
        {
            game.TapAndSettle(shop.RecoveryRow!.Button!);
            WaitSent(game);
            game.WaitUntil(() => shop.CompleteDialog!.IsShown, "the complete dialog");
            Assert.Equal(expected, Wallet());
            // Each tap on the recovery row completes one purchase, and the dialog has to be closed
            // before the row can be tapped again.
            game.TapAndSettle(shop.CompleteDialog!.OverlayButton!);
        }
        Assert.All(Ledger, e => Assert.True(e.Confirmed));
        Assert.Empty(IapService.Instance.PendingPurchases);
    }

    [Fact]
    public void APackageWhoseReceiptWasCreditedBeforeIsOnlyConfirmedWithoutDialogOrClose()
    {
        using var game = Start(register: true);
        OpenShop(game);
        var product = game.Run(() =>
        {
            var got = new TaskCompletionSource<StoreProduct>();
            IapService.Instance.PurchaseItem(Pack, got.SetResult, r => got.SetException(new InvalidOperationException(r.ToString())));
            return got.Task;
        }, "the package's delivery");
        // Splits the receipt into its data and signature and posts them directly. The server
        // credits the package while the client's own flow knows nothing of it, as when an answer
        // is lost on the way.
        var (json, signature) = PlatformIapFactory.ParseReceipt(product.Receipt!);
        Assert.NotNull(game.Run(() => PurchaseApi.PostPackageAndroidAsync(json, signature), "the post whose answer is lost"));

        int headers = 0, closes = 0;
        game.Run(async () =>
        {
            // Sends the same receipt again. The server reports it as used, so the purchase is
            // confirmed, but the counters stay at zero because neither the header update nor the
            // window's close may run for it.
            await PackageSaleService.SendReceiptInnerAsync(product, () => headers++, () => closes++);
            return true;
        }, "the retry");
        game.Settle();
        Assert.True(Assert.Single(Ledger).Confirmed);
        Assert.Equal((0, 0), (headers, closes));
        Assert.Null(EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>());
        Assert.False(IsDarkOverlayOn);
    }

    /// <summary>
    /// Fails both ways of sending a receipt and passes the rest to the real adapter, so offers,
    /// product ids and the shop's rows still work. The methods are not async, so the exception
    /// leaves the call itself and not a returned task.
    /// </summary>
    private sealed class ThrowingAdapter : PlatformIapFactory.BaseIap
    {
        private readonly PlatformIapFactory.AndroidIap _real = new();

        public override Task<Kestrune.Api.ResponseSchema.BaseResponse?> SendReceiptForOrbPurchaseAsync(string receipt) =>
            throw new HttpRequestException("the network went away");

        public override Task<PackageSalePurchaseResult?> SendReceiptForPackageSalePurchase(string receipt) => throw new HttpRequestException("gone");
        public override bool IsReceiptAlreadyUsed(Kestrune.Api.ResponseSchema.BaseResponse response) => _real.IsReceiptAlreadyUsed(response);
        public override IReadOnlyList<Masterdata.BaseGemOffer> GetOrbOffers() => _real.GetOrbOffers();
        public override IReadOnlyList<string> GetAllProductIds() => _real.GetAllProductIds();
    }

    /// <summary>The package's rewards dialog, once it has appeared.</summary>
    private static CommonDialogAchievedItemsModel WaitForRewards(GameHost game)
    {
        game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>() is not null, "the rewards dialog");
        // Lets the dialog finish appearing before a test photographs it or reads its contents.
        game.Settle(1.5f);
        return EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>()!;
    }

    private static void CloseRewards(GameHost game, CommonDialogAchievedItemsModel rewards)
    {
        // The click is posted to the game's main thread instead of being made from the test, and
        // takes effect while the wait below runs the game.
        MainThread.Post(() => rewards.OnClickButton(rewards.ButtonArray![0]));
        game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>() is null, "the rewards dialog's close");
    }
}
