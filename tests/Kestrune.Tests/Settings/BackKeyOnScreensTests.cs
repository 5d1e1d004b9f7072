/*
 * Presses Escape over various screens in a running host and checks what closes. Back presses the
 * key and lets the host run on; the tests then look at the loaded scenes and at MessageDialogs,
 * whose count tells whether a question such as the one about quitting came up. The constructor
 * swaps the static LocalWebView.Fetch for a fixed page, so no server is needed, and Dispose
 * restores it.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Migration;
using Kestrune.Platform;
using Kestrune.Settings;

namespace Kestrune.Tests.Settings;

/// <summary>The back key goes back wherever a screen has a way back, and asks to quit only where none is.</summary>
public sealed class BackKeyOnScreensTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });
    /// <summary>
    /// Saved by the initializer, which runs before the constructor body replaces the delegate.
    /// </summary>
    private readonly Func<string, Task<string>> _fetch = LocalWebView.Fetch;

    public BackKeyOnScreensTests()
    {
        LocalWebView.Fetch = _ => Task.FromResult("<html><head><title>Help</title></head><body><h1>Help</h1><p>Text.</p></body></html>");
    }

    public void Dispose()
    {
        LocalWebView.Fetch = _fetch;
        _host.Dispose();
    }

    private static int MessageDialogs => SceneManager.LoadedScenes.Count(s => s.Name == SceneName.CommonDialogMessageSceneName);

    private void Back()
    {
        _host.Host.PressKey(Key.Escape);
        // Gives the closing time to finish, since the tests check the loaded scenes right after.
        _host.Host.Step(1f);
    }

    public static TheoryData<string> Screens => new()
    {
        SettingsSceneNames.SoundSettings,
        SettingsSceneNames.NotificationSettings,
        SettingsSceneNames.AboutApplication,
        MigrationSceneNames.Start,
        MigrationSceneNames.InputCode,
        SettingsSceneNames.StoryReview,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheBackKeyClosesTheScreenInsteadOfAskingToQuit(string scene)
    {
        _host.Open(scene);
        Assert.True(_host.IsLoaded(scene));
        Back();
        Assert.False(_host.IsLoaded(scene), scene + " is still open");
        Assert.Equal(0, MessageDialogs);
        Assert.False(BackButton.Instance!.IsCloseAppDialogOpen);
    }

    [Fact]
    public void TheBackKeyClosesAWebPageOpenedOverAScreen()
    {
        _host.Open(SettingsSceneNames.AboutApplication);
        WebViewModel.OpenWebView("Help", Constant.WebViewUrl.Help);
        _host.WaitUntil(() => EngineObject.FindObjectOfType<WebViewDialog>()?.WebViewComponent?.Visible == true, "the page");
        _host.Host.Step(0.5f);
        Back();
        Assert.False(_host.IsLoaded(LoginSceneNames.WebView));
        Assert.Equal(0, MessageDialogs);
        // The screen under the page stays: one press goes back one step.
        Assert.True(_host.IsLoaded(SettingsSceneNames.AboutApplication));
        Back();
        Assert.False(_host.IsLoaded(SettingsSceneNames.AboutApplication));
    }

    [Fact]
    public async Task TheBackKeyDeclinesTheConsentPanel()
    {
        // Held without awaiting, because only the key press below completes it; the short step
        // puts the panel up first.
        var answer = ConsentPanel.AskAsync();
        _host.Host.Step(0.2f);
        Back();
        Assert.True(answer.IsCompleted);
        Assert.False(await answer);
        Assert.Equal(0, MessageDialogs);
    }

    [Fact]
    public async Task TheBackKeyClosesTheRatingSheetWithoutARating()
    {
        var rating = RatingSheet.ShowAsync();
        _host.Host.Step(0.2f);
        Back();
        Assert.True(rating.IsCompleted);
        // The sheet's task still completes when it is dismissed, with 0 in place of a star's
        // number, so a caller awaiting it is not left hanging.
        Assert.Equal(0, await rating);
        Assert.Equal(0, MessageDialogs);
    }

    [Fact]
    public void WithNothingToGoBackToTheKeyStillAsksToQuit()
    {
        Back();
        // Also shows that MessageDialogs does rise when the question is asked, which gives the
        // zeros in the other tests their meaning.
        Assert.Equal(1, MessageDialogs);
    }
}
