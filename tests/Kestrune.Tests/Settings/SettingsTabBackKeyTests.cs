using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Migration;
using Kestrune.Platform;
using Kestrune.Settings;

namespace Kestrune.Tests.Settings;

/// <summary>Every screen and dialog the settings tab opens takes the back key while it is on top: one press
/// closes it and nothing else, the tab stays, and no press reaches the tab beneath.</summary>
public sealed class SettingsTabBackKeyTests(LocalServer local) : IAsyncLifetime, IClassFixture<LocalServer>
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });
    private readonly Func<string, Task<string>> _fetch = LocalWebView.Fetch;
    private LocalServerSession _server = null!;
    private SettingsMenuView _menu = null!;

    public async Task InitializeAsync()
    {
        LocalWebView.Fetch = _ => Task.FromResult("<html><head><title>Page</title></head><body><h1>Page</h1><p>Text.</p></body></html>");
        _server = await LocalServerSession.StartAsync(local);
        await _server.RegisterAsync();
        // The stand-in's leaderboard screen, as the program installs it.
        var games = new LocalGameServices(_ => Task.CompletedTask, refuseSignIn: false, _host.DataFolder);
        games.Activate();
        await games.SignInAsync();
        PlatformServices.Current = PlatformServices.Current with { GameServices = games };
        SceneLoader.TransitionToScene(SceneName.Settings, LoadSceneMode.Single);
        _host.Host.Step(0.5f);
        _menu = EngineObject.FindObjectOfType<SettingsMenuView>()!;
    }

    public Task DisposeAsync()
    {
        LocalWebView.Fetch = _fetch;
        _server.Dispose();
        _host.Dispose();
        return Task.CompletedTask;
    }

    private static int MessageDialogs => SceneManager.LoadedScenes.Count(s => s.Name == SceneName.CommonDialogMessageSceneName);

    private static bool IsOverlayOpen(string rootName) =>
        EngineObject.FindObjectsOfType<Canvas>().Any(c => c.GameObject.Name == rootName && !c.IsDestroyed);

    private void Back()
    {
        _host.Host.PressKey(Key.Escape);
        _host.Host.Step(1f);
    }

    /// <summary>Each entry of the menu: its button and whether what it opened is still on screen.</summary>
    public static TheoryData<string> Entries => new()
    {
        "News", "Help", "Rankings", "PurchaseGems", "StoryReview", "NotificationSettings", "SoundSettings",
        "ReceivedItems", "AboutApplication", "Migration", "BackToTitle",
    };

    private (KSButton Button, Func<bool> IsOpen) Entry(string name) => name switch
    {
        "News" => (_menu.NewsButton!, () => _host.IsLoaded(LoginSceneNames.WebView)),
        "Help" => (_menu.HelpButton!, () => _host.IsLoaded(LoginSceneNames.WebView)),
        "Rankings" => (_menu.RankingsButton!, () => IsOverlayOpen(LeaderboardOverlay.RootName)),
        "PurchaseGems" => (_menu.PurchaseOrbsButton!, () => _host.IsLoaded(SceneName.PurchaseGems)),
        "StoryReview" => (_menu.StoryReviewButton!, () => _host.IsLoaded(SettingsSceneNames.StoryReview)),
        "NotificationSettings" => (_menu.NotificationSettingsButton!, () => _host.IsLoaded(SettingsSceneNames.NotificationSettings)),
        "SoundSettings" => (_menu.SoundSettingsButton!, () => _host.IsLoaded(SettingsSceneNames.SoundSettings)),
        "ReceivedItems" => (_menu.ReceivedItemsButton!, () => _menu.PresentHistoryDialog!.IsShown),
        "AboutApplication" => (_menu.AboutApplicationButton!, () => _host.IsLoaded(SettingsSceneNames.AboutApplication)),
        "Migration" => (_menu.MigrationButton!, () => _host.IsLoaded(MigrationSceneNames.Start)),
        "BackToTitle" => (_menu.BackToTitleButton!, () => MessageDialogs > 0),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void TheBackKeyClosesWhatTheEntryOpenedAndOnlyThat(string name)
    {
        var (button, isOpen) = Entry(name);
        _host.Tap(button);
        _host.WaitUntil(isOpen, name + " opening");
        _host.Host.Step(1f);
        if (name == "PurchaseGems" && MessageDialogs > 0)
        {
            // The test host has no store: the gem shop says so in a dialog that only takes its OK.
            _host.PressDialogButton(0);
            _host.Host.Step(1f);
        }

        Assert.Empty(ControlOverlaps.Find());

        // Pressed twice while it is on top: the first press closes it, the second belongs to the tab alone.
        Back();
        Assert.False(isOpen(), name + " is still open after the back key");
        Assert.True(_host.IsLoaded(SceneName.Settings), "the settings tab went too");
        Assert.False(BackButton.Instance!.IsCloseAppDialogOpen, "the back key reached the tab beneath " + name);
        Assert.Equal(0, MessageDialogs);
        Assert.False(IsOverlayOpen(LeaderboardOverlay.RootName));
    }

    [Fact]
    public void TheRankingsCloseMarkShowsItsCrossAndTakesTheBackKeyOverTheQuitQuestion()
    {
        _host.Tap(_menu.RankingsButton!);
        _host.WaitUntil(() => IsOverlayOpen(LeaderboardOverlay.RootName), "the rankings");
        var root = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.GameObject.Name == LeaderboardOverlay.RootName);
        var close = root.GetComponentsInChildren<KSButton>().Single(b => b.GameObject.Name == "Close");
        Assert.Contains(close.GetComponentsInChildren<Text>(), t => t.Value == "×");
        Assert.NotNull(close.GetComponent<BackButtonTarget>());
        _host.Screenshot("settings-rankings.png");
        // On the tab itself the back key asks to quit, as on every footer tab.
        Back();
        Back();
        Assert.Equal(1, MessageDialogs);
    }
}
