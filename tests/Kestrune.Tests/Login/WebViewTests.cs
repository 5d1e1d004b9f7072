/*
 * Drives the in-game web view through a running GameHost: a test opens a page, waits until the
 * dialog's component reports itself visible, then reads its blocks or presses its links and looks
 * at where they led. LocalWebView.Fetch is a static delegate, so a test that swaps it changes it
 * for whatever runs next; it is captured at construction and put back in Dispose. Each test builds
 * its own host on the class's LocalServer and a temporary data folder.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Platform;

namespace Kestrune.Tests.Login;

/// <summary>The in-window web view on the local server's information pages.</summary>
public sealed class WebViewTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        LocalWebView.Fetch = DefaultFetch;
        _device.Dispose();
    }

    /// <summary>
    /// Captured by the field initializer, so before a test body can replace the static delegate.
    /// xUnit builds a new instance for each test, which makes this the delegate that was in place
    /// when the test began.
    /// </summary>
    private readonly Func<string, Task<string>> DefaultFetch = LocalWebView.Fetch;

    /// <summary>
    /// Looked up afresh on each read and null until the scene is up, which is why the waits below
    /// use null-conditional access.
    /// </summary>
    private static WebViewDialog? Dialog => EngineObject.FindObjectOfType<WebViewDialog>();

    [Fact]
    public void APageShowsAsTextAndItsOwnLinksLoadInside()
    {
        using var game = new GameHost(_server, _device.Path);
        game.Host.Invoke(MenuUtils.DisplayHelp);
        game.WaitUntil(() => Dialog?.WebViewComponent?.Visible == true, "the help page");
        game.Settle();
        var web = Dialog!.WebViewComponent!;
        Assert.Equal(Texts.Get("settings_help_header"), Dialog.HeaderTextLabel!.Value);
        Assert.Contains(web.CurrentPage!.Blocks, b => b.Kind == WebBlockKind.Heading);
        // A '<' or an escaped apostrophe left in a block would mean raw markup reached the
        // player's text.
        Assert.DoesNotContain(web.CurrentPage.Blocks, b => b.Text.Contains('<') || b.Text.Contains("&#x27;", StringComparison.Ordinal));
        game.Screenshot("web-view");
        // The page's title stands in the middle of the page, clear of the close corner.
        var header = Dialog.HeaderTextLabel.RectTransform.WorldRect;
        // The panel is reached as the label's grandparent, so a change in the nesting changes what
        // is measured here. The two centres may differ by at most one unit.
        var panel = Dialog.HeaderTextLabel.Transform.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.InRange(header.Center.X - panel.Center.X, -1f, 1f);
        var closeCorner = EngineObject.FindObjectOfType<WebViewView>()!.CloseButton!.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(header.X + header.Width <= closeCorner.X, $"the title {header} runs under the close corner {closeCorner}");

        // The link's position is kept with it because LinkButtons is indexed in the order of
        // LinkBlocks; the position then picks the button to press.
        var privacy = web.LinkBlocks.Select((b, i) => (b, i)).First(x => x.b.Href!.Contains("/policy/privacy/", StringComparison.Ordinal));
        // On the main thread's context, as a tap runs it: the page's answer must come back to the frame loop.
        game.Host.Invoke(() => web.LinkButtons[privacy.i].OnClick.Invoke());
        game.WaitUntil(() => web.CurrentUrl!.Contains("/policy/privacy/", StringComparison.Ordinal) && web.Visible, "the privacy page");
        Assert.Empty(game.OpenedUrls);
        Assert.Empty(game.Lines(LogLevel.Exception));

        var close = EngineObject.FindObjectOfType<WebViewView>()!.CloseButton!;
        game.TapAndSettle(close);
        Assert.False(game.IsLoaded(LoginSceneNames.WebView));
    }

    [Fact]
    public void OutsideLinksGoToTheBrowserAndOtherSchemesNowhere()
    {
        using var game = new GameHost(_server, _device.Path);
        LocalWebView.Fetch = _ => Task.FromResult(
            "<html><head><title>t</title><style>p{}</style></head><body><h1>Links</h1>"
            + "<p><a href=\"https://example.com/outside\">Outside</a></p>"
            + "<p><a href=\"https://example.com/?go=127.0.0.1\">Named inside</a></p>"
            + "<p><a href=\"mailto:support@kestrune.invalid\">Mail</a></p>"
            + "<p><a href=\"javascript:alert(1)\">Script</a></p>"
            + "<p><a href=\"file:///etc/passwd\">File</a></p></body></html>");
        WebViewModel.OpenWebView("Links", Constant.WebViewUrl.Help);
        game.WaitUntil(() => Dialog?.WebViewComponent?.Visible == true, "the page");
        game.Settle();
        var web = Dialog!.WebViewComponent!;
        var page = web.CurrentUrl;
        // All five links get a button, the refused ones too; what happens to a link is decided at
        // the tap. Three then go to the browser and two leave a warning.
        Assert.Equal(5, web.LinkButtons.Count);
        foreach (var link in web.LinkButtons)
        {
            game.TapAndSettle(link, 0.1f);
        }
        Assert.Equal(["https://example.com/outside", "https://example.com/?go=127.0.0.1", "mailto:support@kestrune.invalid"], game.OpenedUrls);
        Assert.Equal(2, game.Lines(LogLevel.Warning).Count(l => l.Contains("refused", StringComparison.Ordinal)));
        Assert.Equal(page, web.CurrentUrl);
    }

    [Fact]
    public void TheAboutScreenOpensItsPagesAndTheMailToSupport()
    {
        using var game = new GameHost(_server, _device.Path);
        SceneLoader.TransitionToScene(Kestrune.Settings.SettingsSceneNames.AboutApplication, LoadSceneMode.Additive);
        game.WaitUntil(() => EngineObject.FindObjectOfType<AboutApplicationView>() is not null, "the about screen");
        game.Settle();
        // Held across the web page's opening and closing: the screen stays loaded under the page,
        // so its support button can still be tapped afterwards.
        var about = EngineObject.FindObjectOfType<AboutApplicationView>()!;
        game.Screenshot("about");
        game.TapAndSettle(about.TermsOfUseButton!);
        game.WaitUntil(() => Dialog?.WebViewComponent?.Visible == true, "the terms");
        Assert.Contains("/policy/termsofservice/", Dialog!.WebViewComponent!.CurrentUrl, StringComparison.Ordinal);
        game.TapAndSettle(EngineObject.FindObjectOfType<WebViewView>()!.CloseButton!);
        game.TapAndSettle(about.SupportButton!);
        game.WaitForDialog("contact_us_dialog_header");
        game.PressDialogButton(1);
        // The terms page loaded inside the view and added nothing here, so the mail address is the
        // one entry.
        Assert.Single(game.OpenedUrls);
        Assert.StartsWith("mailto:", game.OpenedUrls[0], StringComparison.Ordinal);
        game.TapAndSettle(about.ReturnButton!);
        Assert.False(game.IsLoaded(Kestrune.Settings.SettingsSceneNames.AboutApplication));
    }
}

