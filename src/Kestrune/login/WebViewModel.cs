namespace Kestrune.Login;

/// <summary>What an opener hands the web view screen "WebView".</summary>
public interface IWebViewModel
{
    string? HeaderText { set; }
    string? Url { set; }
    /// <summary>Runs when the player closes the web view, before its scene unloads.</summary>
    Action? OnClose { set; }
}

/// <summary>Opens the information pages in the web view; the screen itself comes with the title and settings.</summary>
public static class WebViewModel
{
    public const string SceneName = "WebView";

    public static void OpenWebView(string headerText, string url, Action? onClose = null) =>
        SceneLoader.TransitionToScene(SceneName, LoadSceneMode.Additive, model =>
        {
            var webView = (IWebViewModel)model;
            webView.HeaderText = headerText;
            webView.Url = url;
            webView.OnClose = onClose;
        });
}
