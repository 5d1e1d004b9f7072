/*
 * Opens the global developer menu by its key over several screens and checks what its controls
 * store, start or open. Open() presses the key and waits for the model, and Menu looks up the view
 * now open. The long test walks one game from the title through registration to the home screen,
 * and its steps depend on that order. The shorter ones start on the settings screen or with the
 * tools off, and replace static hooks to watch the tour's start or to set the safe area.
 */
using Kestrune.DevTools;
using Kestrune.Engine;
using Kestrune.Login;

namespace Kestrune.Tests.DevTools;

/// <summary>"GlobalDebug" by its key over a game screen: the four flags, the tour's buttons and the server's developer
/// page of the current user, opened in the browser and served by the local server.</summary>
public sealed class GlobalDebugTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// Called once per test case, as xUnit builds a new instance of the class for each while the
    /// fixture itself is shared.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Looked up at each read, so that after the menu is closed and opened again it gives the new
    /// view and not the closed one.
    /// </summary>
    private static GlobalDebugView Menu => EngineObject.FindObjectOfType<GlobalDebugView>()!;

    /// <summary>
    /// Call it with the menu closed: the same key closes an open menu, and the wait for a live
    /// model would then run in vain.
    /// </summary>
    private static void Open(GameHost game)
    {
        game.Host.PressKey(GlobalDebugKey.OpenKey);
        game.WaitUntil(() => EngineObject.FindObjectOfType<GlobalDebugModel>()?.IsLive == true, "the global developer menu");
        game.Settle();
    }

    /// <summary>
    /// One game in a fixed order: no user yet, then a registered one, then the switch from
    /// Production to Develop. It is async because the developer page is fetched over HTTP at the
    /// end.
    /// </summary>
    [Fact]
    public async Task TheKeyOpensTheMenuOverTheShopItsControlsSetTheFlagsAndTheBackKeyClosesOnlyIt()
    {
        using var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login, DeveloperTools = true,
        });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");

        // Before a login the developer page has no user to show.
        Open(game);
        game.TapAndSettle(Menu.OpenDevToolButton!);
        game.WaitUntil(() => game.Dialog?.Body == GlobalDebugModel.NoUserCode, "the no-user dialog");
        game.Settle();
        game.PressDialogButton(0);
        // The dialog must replace the browser and not merely come with it. The later check for a
        // single address relies on this list being empty too.
        Assert.Empty(game.OpenedUrls);
        // The second way to close the menu: the key that opened it. The back key is tried further
        // down.
        game.Host.PressKey(GlobalDebugKey.OpenKey);
        game.Settle();
        Assert.False(game.IsLoaded(DevToolsSceneNames.GlobalDebug));

        // Registers and plays past the opening event, so that the home screen is loaded when the
        // menu opens over it.
        game.RegisterThroughTitle();
        game.PlayThroughOpeningEvent();
        Open(game);
        Assert.True(game.IsLoaded(SceneName.Home));

        // The story switch flips the flag and its label, and back.
        Assert.Equal(GlobalDebugView.DisableStoryText, Menu.DisableStoryButtonLabel!.Value);
        // The label names what a tap will do and not the present state: while the flag is false it
        // reads DisableStoryText, and after the tap EnableStoryText.
        game.TapAndSettle(Menu.DisableStoryButton!);
        Assert.True(LocalDataWrapper.GetBool(PrefsKey.DebugDisableStory));
        Assert.Equal(GlobalDebugView.EnableStoryText, Menu.DisableStoryButtonLabel!.Value);
        game.TapAndSettle(Menu.DisableStoryButton!);
        Assert.False(LocalDataWrapper.GetBool(PrefsKey.DebugDisableStory));
        Assert.Equal(GlobalDebugView.DisableStoryText, Menu.DisableStoryButtonLabel!.Value);

        // Pairs each toggle with the key it has to set. The key is also the failure message, so a
        // wrong pairing shows by name.
        foreach (var (toggle, key) in new[] { (Menu.DisableVideoAdsToggle!, PrefsKey.DebugDisableVideoAds),
                     (Menu.SendApiRequestTwiceToggle!, PrefsKey.DebugSendApiRequestTwice), (Menu.DisableApiToggle!, PrefsKey.DebugDisableApi) })
        {
            game.TapAndSettle(toggle, 0.2f);
            Assert.True(LocalDataWrapper.GetBool(key), key);
        }
        game.TapAndSettle(Menu.SetDecorationShopTutorialComplete!, 0.2f);
        Assert.True(Kestrune.Tutorials.DecorationShopTutorialService.IsTutorialCompleted());

        // Production has no developer page; Develop's is the local server's, for this user.
        game.TapAndSettle(Menu.OpenDevToolButton!);
        game.WaitUntil(() => game.Dialog?.Body == GlobalDebugModel.NoDevToolOnProduction, "the Production answer");
        game.Settle();
        game.PressDialogButton(0);
        // The server is switched while the menu stays open, so the next tap shows that the button
        // reads the server type at that moment.
        GameSetting.SwitchApiBaseUrl(ServerType.Develop);
        game.TapAndSettle(Menu.OpenDevToolButton!);
        // Single also proves that the two refused taps, without a user and on Production, opened
        // no address.
        var url = Assert.Single(game.OpenedUrls);
        // Just the end is compared: the part before it is the address of the local server.
        Assert.EndsWith("/debug/info?user_code=" + GameSetting.UserCode, url, StringComparison.Ordinal);
        using (var http = new HttpClient())
        {
            // GetStringAsync throws on an error status, so this line also checks that the server
            // answered with success.
            var page = await http.GetStringAsync(new Uri(url));
            Assert.Contains("User " + GameSetting.UserCode, page, StringComparison.Ordinal);
        }

        // The back key closes the menu and leaves the shop open beneath.
        game.Host.PressKey(Key.Escape);
        game.Settle();
        Assert.False(game.IsLoaded(DevToolsSceneNames.GlobalDebug));
        Assert.True(game.IsLoaded(SceneName.Home));

        // The flags were stored; a new menu shows them.
        Open(game);
        // This reads the toggles of the newly opened view. Their state has to come from the store,
        // since the view that was tapped is closed.
        Assert.True(Menu.DisableVideoAdsToggle!.IsOn && Menu.SendApiRequestTwiceToggle!.IsOn && Menu.DisableApiToggle!.IsOn);
    }

    /// <summary>
    /// Needs no server, data folder or login: the settings screen serves as the screen below.
    /// </summary>
    [Fact]
    public void TheTourButtonClosesTheMenuAndStartsTheTourOverTheScreenBelow()
    {
        int started = 0;
        using var game = new GameHost(new GameHostOptions { DeveloperTools = true });
        // The hook that starts the tour is replaced by a counter, so the button's work is seen
        // without running the tour.
        GlobalDebugModel.StartDecorationShopTour = () => started++;
        SceneLoader.TransitionToScene(SceneName.Settings, LoadSceneMode.Single);
        game.Settle();
        Open(game);
        game.TapAndSettle(Menu.StartDecoTutorial!);
        // Counts to exactly one, so a tap that started the tour twice would fail too.
        Assert.Equal(1, started);
        Assert.False(game.IsLoaded(DevToolsSceneNames.GlobalDebug));
    }

    /// <summary>The panel lies in the screen's safe area: the whole screen on the desktop, less the cut-outs where a
    /// device has them; the backdrop still covers the whole screen.</summary>
    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f)]
    [InlineData(0f, 120f, 1080f, 1720f)]
    [InlineData(60f, 0f, 960f, 1840f)]
    public void ThePanelIsFittedToTheSafeArea(float x, float y, float width, float height)
    {
        using var game = new GameHost(new GameHostOptions { DeveloperTools = true });
        var area = new Rect(x, y, width, height);
        // Set before the scenes load, so the area is in place when the menu lays itself out.
        SafeArea.ScreenSafeArea = () => area;
        SceneLoader.TransitionToScene(SceneName.Settings, LoadSceneMode.Single);
        game.Settle();
        Open(game);
        var safe = EngineObject.FindObjectOfType<SafeArea>()!.RectTransform;
        // The anchors are fractions of the 1080 by 1920 screen. For the area (0, 120, 1080, 1720)
        // the minimum is (0, 120/1920 = 0.0625) and the maximum (1, 1840/1920, about 0.958).
        Assert.Equal(new System.Numerics.Vector2(x / 1080f, y / 1920f), safe.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2((x + width) / 1080f, (y + height) / 1920f), safe.AnchorMax);
        // The anchors alone would allow an offset; the world rectangle shows that the area is
        // filled exactly.
        Assert.Equal(area, safe.WorldRect);
        var panel = safe.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        // The panel may touch the edges of the area but not cross them, hence the inclusive
        // comparisons.
        Assert.True(panel.X >= x && panel.Y >= y && panel.XMax <= x + width && panel.YMax <= y + height, $"the panel {panel} leaves {area}");
        game.Screenshot($"global-debug-safe-area-{y}-{x}");
        // A narrower area could push controls together, so no two of them may overlap in any of
        // the three cases.
        Assert.Empty(ControlOverlaps.Find());
    }

    /// <summary>
    /// The closed scene shows that the key did nothing, and the missing GlobalDebugKey that no
    /// object listens for it.
    /// </summary>
    [Fact]
    public void WithoutTheToolsTheKeyOpensNothing()
    {
        using var game = new GameHost();
        game.Host.PressKey(GlobalDebugKey.OpenKey);
        game.Settle();
        Assert.False(game.IsLoaded(DevToolsSceneNames.GlobalDebug));
        Assert.Null(EngineObject.FindObjectOfType<GlobalDebugKey>());
    }
}
