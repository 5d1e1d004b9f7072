using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using SkiaSharp;

namespace Kestrune.Tests.Shop;

/// <summary>
/// The footer's package banner and the package window played end to end against the local server, whose clock
/// is set to New Year's morning in Japan: the winter pack has days left, the lucky bag 39 minutes, the starter set
/// no end; the forest and shopkeeper packs are still locked.
/// </summary>
public sealed class PackageSaleTests : IClassFixture<LocalServer>, IDisposable
{
    private static readonly DateTimeOffset Moment = new(2027, 1, 1, 5, 20, 0, TimeSpan.FromHours(9));

    private readonly LocalServer _server;
    private readonly TempFolder _device = new();
    private readonly ScriptedPurchaseSheet _sheet = new();

    public PackageSaleTests(LocalServer server)
    {
        _server = server.Fresh();
        _server.Server.Clock.Offset = Moment - DateTimeOffset.UtcNow;
    }

    public void Dispose()
    {
        _server.Server.Clock.Offset = TimeSpan.Zero;
        _device.Dispose();
    }

    /// <summary>The game at its title, set up. <paramref name="beforeStart"/> runs before the title starts: the title
    /// already fetches the banners while it waits for its tap, and on a busy machine those fetches may begin before
    /// its set-up is seen to end, so a banner source set after it would miss them.</summary>
    private GameHost StartTitle(Action? beforeStart)
    {
        var game = new GameHost(new GameHostOptions { Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login, BeforeStart = beforeStart });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    /// <summary>The game started up to the footer's banner.</summary>
    private GameHost Start(bool register, Action? beforeStart = null)
    {
        var game = StartTitle(beforeStart);
        var store = new LocalStoreService(StoreCatalog.DefaultPath(), new StoreLedger(_device.Path),
            () => StoreKeyPair.LoadOrCreate(StoreKeyPair.FolderFor(_server.Settings)), _sheet,
            span => GameDelay.Seconds((float)span.TotalSeconds, realtime: true), StoreScenario.Normal);
        PlatformServices.Current = PlatformServices.Current with { Store = store };
        if (register)
        {
            game.RegisterThroughTitle();
        }
        else
        {
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
        }
        game.PlayThroughOpeningEvent();
        // The opening event's end refreshes the banner: its pictures load again behind it, and the refresh's pages
        // replace the shown ones (back at the first) whenever they are in. Wait for the last load, not the first.
        game.WaitUntil(() => Banner.IsBannerVisible && Banner.ViewModel!.LastLoad.IsCompleted, "the footer's package banner");
        game.Settle();
        return game;
    }

    private static PackageSaleBannerView Banner => PersistentView.Instance.Footer!.PackageSaleBanner!;
    private static PackageSaleView? Window => EngineObject.FindObjectOfType<PackageSaleView>();
    private static PackageSaleModel? WindowModel => EngineObject.FindObjectOfType<PackageSaleModel>();

    private static int[] BannerIds => Banner.PagingView!.Offers!.Select(o => o.OfferId).ToArray();

    private static void WaitForWindow(GameHost game)
    {
        game.WaitUntil(() => Window?.ShownOffer is not null && WindowModel!.LastLoad.IsCompleted, "the package window's offers");
        game.Settle(1f);
    }

    private static void TapBanner(GameHost game) => game.Tap(Banner.GetComponent<RectTransform>()!.WorldRect.Center);

    [Fact]
    public void TheBannerRotatesOpensTheWindowOnItsSaleAndABoughtPackageDeliversItsContents()
    {
        using var game = Start(register: true);
        Assert.Equal([2, 5, 1], BannerIds); // priorities 9, 7, 5; the locked sales are not offered
        game.Screenshot("footer-package-banner");

        var pager = Banner.PagingView!;
        // The rotation has been running since the banner showed, for however long the start took: begin a
        // fresh interval so exactly one turn falls in the step below.
        game.Host.Invoke(() => pager.StartBannerRotation());
        var page = pager.CurrentPage;
        game.Host.Step(PackageSaleBannerPagingView.ConfiguredIntervalMsec() / 1000f + 0.6f);
        Assert.Equal((page + 1) % 3, pager.CurrentPage);
        var turns = pager.TimedTurns;

        var tapped = BannerIds[pager.CurrentPage];
        TapBanner(game);
        WaitForWindow(game);
        game.Screenshot("package-window");
        Assert.Equal(tapped, Window!.ShownOffer!.OfferId);
        Assert.Equal([2, 5, 1], WindowModel!.Offers.Select(o => o.OfferId));
        var bagLeft = WindowModel.Offers.Single(o => o.OfferId == 5).TimeRemaining!.Value;
        Assert.InRange(bagLeft.TotalMinutes, 39, 40);
        Assert.Null(WindowModel.Offers.Single(o => o.OfferId == 1).TimeRemaining);

        // While the window is open the banner stands still.
        Assert.False(pager.IsRotating);
        game.Host.Step(PackageSaleBannerPagingView.ConfiguredIntervalMsec() / 1000f + 0.5f);
        Assert.Equal(turns, pager.TimedTurns);

        // The starter set's contents in the details panel, closed again by the back key.
        while (Window.ShownOffer!.OfferId != 1) game.TapAndSettle(Window.PagingView!.NextButton!, 0.6f);
        // The once-per-player set reads well with its single purchase left ("1 purchases left" did not).
        Assert.Equal("Purchases left: 1", Window.PurchaseCountText!.Value);
        game.TapAndSettle(Window.DetailsButton!, 1f);
        game.WaitUntil(() => Window.DetailsView!.IsShown && Window.DetailsView.Rows.Count == 3, "the details panel");
        game.Settle(0.5f);
        game.Screenshot("package-window-details");
        Assert.Equal(Texts.Get("package_sale_details_paid_gem"), Window.DetailsView!.Rows[0].ItemName!.Value);
        Assert.Equal("x 3000", Window.DetailsView.Rows[1].NumberOfItemsText!.Value);
        game.Host.PressKey(Key.Escape);
        game.Settle(0.5f);
        Assert.False(Window.DetailsView.IsShown);
        Assert.True(game.IsLoaded(CommerceSceneNames.PackageSaleWindow));

        var gold = UserData.Instance!.user!.free_gold;
        game.TapAndSettle(Window.PurchaseButton!);
        var rewards = WaitForRewards(game);
        game.Screenshot("package-window-bought");
        Assert.Equal(Texts.Format("package_sale_purchase_label", Texts.Get("package_sale_title_1")), rewards.Body.Title);
        Assert.Equal(300, UserData.Instance!.user!.paid_gem);
        Assert.Equal(gold + 3000, UserData.Instance.user.free_gold);
        Assert.Equal(300, PersistentView.Instance.Header!.Shown!.GemCount);
        Assert.False(PersistentView.Instance.IsDarkConnectionVisible);

        // Closing the rewards reloads the window: the set bought up to its limit is gone, and the window opens on the tapped sale again.
        CloseRewards(game, rewards);
        game.WaitUntil(() => WindowModel!.LastLoad.IsCompleted && WindowModel.Offers.Count == 2, "the reload");
        game.Settle();
        Assert.Equal([2, 5], WindowModel!.Offers.Select(o => o.OfferId));
        Assert.Equal(tapped == 1 ? 2 : tapped, Window!.ShownOffer!.OfferId);

        game.Host.PressKey(Key.Escape);
        game.Settle(1f);
        Assert.False(game.IsLoaded(CommerceSceneNames.PackageSaleWindow));
        Assert.True(pager.IsRotating);
        game.WaitUntil(() => BannerIds.Length == 2, "the refreshed banner");
    }

    [Fact]
    public void ASaleWhoseContentsTheServerWouldRefuseIsGrayedAndTellsWhyInsteadOfSelling()
    {
        using var game = Start(register: true);
        _server.Server.Switches.PackagesUnavailable = true;
        TapBanner(game);
        WaitForWindow(game);
        Assert.True(Window!.PurchaseButton!.IsGrayOut && Window.PurchaseButton.NonInteractableOverlay!.ActiveInHierarchy);
        game.Screenshot("package-sale-refused");
        game.TapAndSettle(Window.PurchaseButton, 0.2f);
        Assert.Equal(Texts.Get("package_sale_buy_error_gem"), PersistentView.Instance.OperationErrorView!.Message!.Value);
        Assert.Empty(_sheet.Shown);
        Assert.DoesNotContain(game.Lines(Kestrune.Engine.LogLevel.Error), l => l.Contains("_nonInteractableOverlay", StringComparison.Ordinal));
    }

    private sealed class CountingSource(IRemoteImageSource inner) : IRemoteImageSource
    {
        public int Requests;
        public bool Fail;

        /// <summary>Every answer waits for this (a slow asset host).</summary>
        public Task Answers { get; init; } = Task.CompletedTask;

        public async Task<byte[]> GetAsync(string url, Action<float>? progress, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Requests);
            await Answers;
            return Fail ? throw new HttpRequestException("the asset host is down") : await inner.GetAsync(url, progress, cancellationToken);
        }
    }

    /// <summary>A slow asset host does not hold a new player's way into the shop: the login leaves the banners to
    /// their downloads, the footer's banner shows once its pictures are in, and each banner is downloaded once.</summary>
    [Fact]
    public void TheShopOpensBeforeSlowBannersArriveAndTheFooterShowsThemWhenTheyDo()
    {
        var host = new TaskCompletionSource();
        var slow = new CountingSource(new HttpRemoteImageSource()) { Answers = host.Task };
        using var game = StartTitle(() => RemoteImageService.Source = slow);
        game.RegisterThroughTitle();
        game.PlayThroughOpeningEvent();
        game.Settle();
        Assert.False(Banner.IsBannerVisible);
        Assert.Equal(15, slow.Requests);

        host.SetResult();
        game.WaitUntil(() => Banner.IsBannerVisible, "the footer's package banner");
        Assert.Equal([2, 5, 1], BannerIds);
        Assert.Equal(15, slow.Requests);
        game.Screenshot("footer-package-banner-after-a-slow-download");
    }

    private static bool EveryBannerSaved() => MasterData.Instance!.packageSaleList.All(sale =>
        new[] { RemoteImageService.PackageSale.GetFooterBannerPath(sale.id), RemoteImageService.PackageSale.GetWindowBannerPath(sale.id),
            RemoteImageService.PackageSale.GetDetailsBannerPath(sale.id) }
        .All(name => LocalDataWrapper.GetInt(RemoteImageService.DownloadTimeKeyPrefix + name, 0) > 0 && File.Exists(RemoteImageService.GetCachePath(name))));

    [Fact]
    public void ASecondStartShowsTheBannersFromTheCacheUntilTheAssetTimeMoves()
    {
        var first = new CountingSource(new HttpRemoteImageSource());
        using (var game = Start(register: true, () => RemoteImageService.Source = first))
        {
            // The banners are fetched behind the shop: this start ends once every one is saved.
            game.WaitUntil(EveryBannerSaved, "every banner saved");
            Assert.Equal(15, first.Requests); // every sale's three banners
        }

        var second = new CountingSource(new HttpRemoteImageSource()) { Fail = true };
        using (var game = Start(register: false, () => RemoteImageService.Source = second))
        {
            Assert.Equal(0, second.Requests);
            Assert.Equal([2, 5, 1], BannerIds);
            game.Screenshot("footer-package-banner-from-cache");
            using var bitmap = SKBitmap.FromImage(Banner.PagingView!.Offers![0].Image);
            Assert.NotEqual(bitmap.GetPixel(0, 0), bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2));
        }

        _server.Server.Switches.BumpStamps(masterData: false, localization: false, assets: true);
        var third = new CountingSource(new HttpRemoteImageSource());
        using (var game = Start(register: false, () => RemoteImageService.Source = third))
        {
            game.WaitUntil(() => Volatile.Read(ref third.Requests) >= 15, "every banner fetched again");
            Assert.Equal(15, third.Requests);
        }
    }

    /// <summary>The package's rewards dialog, once it has appeared.</summary>
    private static CommonDialogAchievedItemsModel WaitForRewards(GameHost game)
    {
        game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>() is not null, "the rewards dialog");
        game.Settle(1.5f);
        return EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>()!;
    }

    private static void CloseRewards(GameHost game, CommonDialogAchievedItemsModel rewards)
    {
        MainThread.Post(() => rewards.OnClickButton(rewards.ButtonArray![0]));
        game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogAchievedItemsModel>() is null, "the rewards dialog's close");
    }
}
