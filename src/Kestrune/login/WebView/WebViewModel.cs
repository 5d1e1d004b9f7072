using Kestrune.Platform;

namespace Kestrune.Login;

/// <summary>One page for the web view: its header and its address.</summary>
public readonly record struct WebViewData(string HeaderText, string TargetUrl);

/// <summary>What an opener hands the web view screen "WebView".</summary>
public interface IWebViewModel
{
    WebViewData WebViewData { set; }
    /// <summary>Runs when the player closes the web view, before its scene unloads.</summary>
    Action? OnCloseCallback { set; }
}

/// <summary>The web view dialog's state: the page to show and what runs on closing.</summary>
public sealed class WebViewModel : Model, IWebViewModel
{

    public Action<WebViewData>? OnSetWebViewData { get; set; }
    public WebViewData WebViewData { get; set; }
    public Action? OnCloseCallback { get; set; }

    private bool _isClosing;

    protected override void Init()
    {
    }

    public static void OpenWebView(string headerText, string url, Action? onCloseCallback = null) =>
        SceneLoader.TransitionToScene(LoginSceneNames.WebView, LoadSceneMode.Additive, model =>
        {
            var webView = (IWebViewModel)model;
            webView.WebViewData = new WebViewData(headerText, url);
            webView.OnCloseCallback = onCloseCallback;
        });

    public void CloseDialog()
    {
        if (_isClosing)
        {
            return;
        }
        _isClosing = true;
        OnCloseCallback?.Invoke();
        SceneLoader.UnloadScene(LoginSceneNames.WebView);
    }

    public void PublishData() => OnSetWebViewData?.Invoke(WebViewData);
}
