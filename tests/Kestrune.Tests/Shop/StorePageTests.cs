/*
 * Runs the sandbox's store page in a whole game host and works it as a player would, by taps and
 * the Escape key. Open starts a host on the test's device folder, swaps in the desktop store,
 * videos and offerwall, loads the page and waits for its Ready status. Tests then tap page buttons
 * by grid position, wait for the form to appear, press its buttons by name, and read the result
 * from the status line or the header's gem count. The folder outlives each host, so opening again
 * within a test acts as a restart of the game.
 */
using Kestrune.Engine;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.Sandbox;

namespace Kestrune.Tests.Shop;

/// <summary>The sandbox's store page on the real desktop stand-ins and their forms, against the local server.</summary>
public sealed class StorePageTests : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server;
    /// <summary>
    /// Shared by the hosts a test opens one after another, which is how an unsent purchase survives
    /// into the next start.
    /// </summary>
    private readonly TempFolder _device = new();

    /// <summary>
    /// The fixture's server is shared by the tests of this class while the gem counts asserted
    /// below are absolute, so each test starts from Fresh().
    /// </summary>
    public StorePageTests(LocalServer server) => _server = server.Fresh();

    public void Dispose() => _device.Dispose();

    private GameHost Open()
    {
        var game = new GameHost(_server, _device.Path, loadTitle: false);
        // The desktop program's own stand-ins for the store and the videos, over this device's data folder.
        var local = LocalPlatform.Create(_device.Path, new PlatformSettings(), GameStartup.UtcNow, _server.Settings.Commerce with { VideoSeconds = 1 });
        // Replaces just these three services and keeps the host's others, before the page is
        // loaded. Videos last 1 s here, which the settle times in the video tests rely on.
        PlatformServices.Current = PlatformServices.Current with { Store = local.Store, RewardedVideo = local.RewardedVideo, Offerwall = local.Offerwall };
        SandboxScene.Register();
        SceneManager.LoadSceneAsync(StorePage.Name);
        game.WaitUntil(() => Status(game).StartsWith("Ready"), "the page to be ready");
        return game;
    }

    /// <summary>
    /// Gives an empty string while no status text exists, so a wait on its content goes on polling
    /// instead of throwing.
    /// </summary>
    private static string Status(GameHost game) =>
        EngineObject.FindObjectsOfType<RichText>().FirstOrDefault(t => t.GameObject.Name == StorePage.StatusName)?.Value ?? "";

    /// <summary>
    /// Needs an open sheet. It reads the text the label has written to its target, not the key, so
    /// the tests compare what the player sees.
    /// </summary>
    private static string ReasonShown() =>
        PurchaseSheetPanel.Current!.GetComponentsInChildren<TextLabel>().Single(t => t.Key == PurchaseSheetPanel.ReasonFormatKey).Target!.Value;

    /// <summary>
    /// A missing header gives -1, so a check for 0 gems can't pass just because nothing is shown.
    /// </summary>
    private static int HeaderGems(GameHost game) => PersistentView.Instance.Header?.Shown?.GemCount ?? -1;

    /// <summary>
    /// Single makes a missing or doubled button name fail the test. The root must be open already,
    /// so callers wait for the form first.
    /// </summary>
    private static void TapIn(GameHost game, GameObject? root, string name) =>
        game.Tap(root!.GetComponentsInChildren<KSButton>().Single(b => b.GameObject.Name == name));

    /// <summary>The page shows the game's header over its top, so its title and back button sit below it: the title
    /// is not under the header and the back button takes taps and leads back to the sandbox.</summary>
    [Fact]
    public void TheTitleAndBackButtonAreNotCoveredByTheHeader()
    {
        using var game = Open();
        Assert.True(PersistentView.Instance.IsHeaderVisible);
        var page = SceneManager.GetSceneByName(StorePage.Name)!;
        var title = page.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<RichText>()).First(t => t.Value == "Store & videos");
        var back = page.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Button>()).Single(b => b.GameObject.Name == "Back Button");
        var hits = new List<Kestrune.Engine.EventSystems.RaycastResult>();
        // Casts at the middle of the title and collects what lies there; a hit on the header or a
        // child of it would mean the title is covered.
        Kestrune.Engine.EventSystems.EventSystem.Current.RaycastAll(title.RectTransform.WorldRect.Center, hits);

        Assert.DoesNotContain(hits, h => h.GameObject!.Transform.IsChildOf(PersistentView.Instance.Header!.Transform));
        Assert.True(GameHost.TakesTaps(back));
        game.Tap(back);
        game.WaitUntil(() => game.IsLoaded(SandboxSceneNames.Sandbox), "the sandbox menu");
    }

    [Fact]
    public void BoughtGemsArriveInTheHeaderCancelAndFailBuyNothingAndAPurchaseLeftUnsentIsCreditedAtTheNextStart()
    {
        using (var game = Open())
        {
            game.Screenshot("store-page");
            Assert.Equal(0, HeaderGems(game));

            game.Tap(StorePage.ButtonCenter(0, 0));
            game.WaitUntil(() => PurchaseSheetPanel.Current is not null, "the purchase sheet");
            game.Settle(0.3f);
            game.Screenshot("store-sheet");
            // The failure reason reads as the player's text, never as the reason's code name.
            Assert.Equal(Texts.Format(PurchaseSheetPanel.ReasonFormatKey, Texts.Get("iap_purchase_error_5")), ReasonShown());
            // A tap on Reason steps to the next failure reason, here from text 5 to text 6.
            game.Tap(PurchaseSheetPanel.Current!.GetComponentsInChildren<KSButton>().Single(b => b.GameObject.Name == "Reason"));
            game.Settle(0.1f);
            Assert.Equal(Texts.Format(PurchaseSheetPanel.ReasonFormatKey, Texts.Get("iap_purchase_error_6")), ReasonShown());
            Assert.DoesNotContain("Duplicate", ReasonShown());
            TapIn(game, PurchaseSheetPanel.Current, "Buy");
            game.WaitUntil(() => HeaderGems(game) == 60, "the gems in the header");

            game.Tap(StorePage.ButtonCenter(0, 0));
            game.WaitUntil(() => PurchaseSheetPanel.Current is not null, "the purchase sheet");
            TapIn(game, PurchaseSheetPanel.Current, "Cancel");
            game.WaitUntil(() => Status(game).Contains("UserCancelled"), "the cancel");

            game.Tap(StorePage.ButtonCenter(0, 0));
            game.WaitUntil(() => PurchaseSheetPanel.Current is not null, "the purchase sheet");
            // The first sheet was left on reason 6, yet this one fails with PaymentDeclined: the
            // choice isn't carried over to a new sheet.
            TapIn(game, PurchaseSheetPanel.Current, "Fail");
            game.WaitUntil(() => Status(game).Contains("PaymentDeclined"), "the failure");
            // Still the 60 of the first purchase, so neither the cancel nor the failure changed
            // the balance.
            Assert.Equal(60, HeaderGems(game));

            // This button's purchase is delivered by the store but not credited: the header stays
            // at 60 and the host closes with the purchase outstanding.
            game.Tap(StorePage.ButtonCenter(1, 0));
            game.WaitUntil(() => PurchaseSheetPanel.Current is not null, "the purchase sheet");
            TapIn(game, PurchaseSheetPanel.Current, "Buy");
            game.WaitUntil(() => Status(game).StartsWith("Delivered"), "the unsent delivery");
            Assert.Equal(60, HeaderGems(game));
        }

        using (var game = Open())
        {
            // No wait is needed, because the recovery is already part of the Ready status that
            // Open waited for. The header may follow later, going from 60 to 60 + 60 = 120.
            Assert.Contains("Credited", Status(game));
            game.WaitUntil(() => HeaderGems(game) == 120, "the recovered gems in the header");
        }

        using (var game = Open())
        {
            // A third start finds nothing left to recover, which shows that the purchase was
            // credited once and not at every start.
            Assert.DoesNotContain("Credited", Status(game));
            Assert.Equal(120, HeaderGems(game));
        }
    }

    [Fact]
    public void AVideoAndTheOfferwallShowTheirDesktopForms()
    {
        using var game = Open();
        game.Tap(StorePage.ButtonCenter(2, 0));
        game.WaitUntil(() => FakeVideoPanel.Current is not null, "the video");
        game.Settle(0.3f);
        game.Screenshot("store-video");
        // With the 0.3 s above, 1.5 s have passed, more than the 1 s video, so Close counts as the
        // end of a watched video.
        game.Settle(1.2f);
        TapIn(game, FakeVideoPanel.Current, "Close");
        game.WaitUntil(() => Status(game).Contains("rewarded"), "the reward");

        game.Tap(StorePage.ButtonCenter(3, 1));
        game.WaitUntil(() => FakeVideoPanel.Current is not null, "the second video");
        game.Settle(1.2f);
        TapIn(game, FakeVideoPanel.Current, "Close");
        // This button's video is watched to the end too, but no reward comes. The failure is
        // reported only after the 10 s reward wait, which 10.5 s outlasts.
        game.Settle(10.5f);
        game.WaitUntil(() => game.Dialog is not null, "the video failure dialog");
        game.Settle();
        game.Screenshot("store-video-fail");
        // The page reports the failed outcome after the dialog is answered, so the press has to
        // come before the wait on the status.
        game.PressDialogButton(0);
        game.WaitUntil(() => Status(game).Contains("failed or cancelled"), "the failure outcome");

        game.Tap(StorePage.ButtonCenter(5, 0));
        game.WaitUntil(() => OfferwallPanel.Current is not null, "the offerwall");
        game.Settle(0.3f);
        game.Screenshot("store-offerwall");
        Assert.Contains("Offerwall shown", Status(game));
        TapIn(game, OfferwallPanel.Current, "Return");
        game.Settle(0.3f);
        Assert.Null(OfferwallPanel.Current);
    }

    /// <summary>Escape does what each form's return button does: the sheet cancels, the video and the offerwall
    /// close, and the page goes back to the sandbox.</summary>
    [Fact]
    public void TheBackKeyCancelsOrClosesEachFormAndThenLeavesThePage()
    {
        using var game = Open();
        game.Tap(StorePage.ButtonCenter(0, 0));
        game.WaitUntil(() => PurchaseSheetPanel.Current is not null, "the purchase sheet");
        game.Settle(0.3f);
        game.Host.PressKey(Key.Escape);
        game.WaitUntil(() => Status(game).Contains("UserCancelled"), "the cancel by the back key");
        Assert.Null(PurchaseSheetPanel.Current);

        game.Tap(StorePage.ButtonCenter(2, 0));
        game.WaitUntil(() => FakeVideoPanel.Current is not null, "the video");
        // Longer than the 1 s video, so Escape closes a watched video and the reward still
        // follows.
        game.Settle(1.5f);
        game.Host.PressKey(Key.Escape);
        game.WaitUntil(() => FakeVideoPanel.Current is null, "the video closed by the back key");
        game.WaitUntil(() => Status(game).Contains("rewarded"), "the reward of the watched video");

        game.Tap(StorePage.ButtonCenter(5, 0));
        game.WaitUntil(() => OfferwallPanel.Current is not null, "the offerwall");
        game.Settle(0.3f);
        game.Host.PressKey(Key.Escape);
        game.Settle(0.3f);
        Assert.Null(OfferwallPanel.Current);

        game.Settle(1f);
        // With no form left open, the same key now reaches the page itself and leads back to the
        // sandbox.
        game.Host.PressKey(Key.Escape);
        game.WaitUntil(() => game.IsLoaded(SandboxSceneNames.Sandbox), "the sandbox menu after the back key");
    }

    [Fact]
    public void ThePageOpensTheGemShopAndThePackageWindowOnTheBestSale()
    {
        using var game = Open();
        game.Tap(StorePage.ButtonCenter(6, 0));
        // Waits for the offer and not just the view, since the check below reads the offer's id.
        game.WaitUntil(() => EngineObject.FindObjectOfType<PackageSaleView>()?.ShownOffer is not null, "the package window");
        game.Settle(1f);
        game.Screenshot("store-page-package-window");
        // The best sale is the first of the valid items, with those the player hasn't seen
        // included.
        Assert.Equal(PackageSaleService.GetValidItems(onlySeen: false).First().id, EngineObject.FindObjectOfType<PackageSaleView>()!.ShownOffer!.OfferId);
        // The package window has to be gone before the next tap, which is aimed at a button of the
        // page beneath it.
        game.Host.PressKey(Key.Escape);
        game.Settle(1f);
        Assert.False(game.IsLoaded(CommerceSceneNames.PackageSaleWindow));

        game.Tap(StorePage.ButtonCenter(5, 1));
        game.WaitUntil(() => EngineObject.FindObjectOfType<Kestrune.PurchaseGems.PurchaseGemsView>()?.RecoveryRow is not null, "the gem shop");
    }
}
