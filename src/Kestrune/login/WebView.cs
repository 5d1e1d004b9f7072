using System.Numerics;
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
    public const string SceneName = "WebView";

    public Action<WebViewData>? OnSetWebViewData { get; set; }
    public WebViewData WebViewData { get; set; }
    public Action? OnCloseCallback { get; set; }

    private bool _isClosing;

    protected override void Init()
    {
    }

    public static void OpenWebView(string headerText, string url, Action? onCloseCallback = null) =>
        SceneLoader.TransitionToScene(SceneName, LoadSceneMode.Additive, model =>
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
        SceneLoader.UnloadScene(SceneName);
    }

    public void PublishData() => OnSetWebViewData?.Invoke(WebViewData);
}

public sealed class WebViewView : View
{
    public KSButton? CloseButton { get; set; }
    public WebViewDialog WebViewDialog { get; set; } = null!;
    public CommonDialogAnimation? Animation { get; set; }

    public override void Init()
    {
        if (Animation is null)
        {
            return;
        }
        // The layout's own places are where the panel comes to rest.
        Animation.ApplyDialogPositionAndSizeData();
        Animation.DialogFadeIn().SuppressCancellation().LogExceptionsFromTaskAsync();
    }
}

public sealed class WebViewPresenter : Presenter<WebViewModel, WebViewView>
{
    protected override void BindModel() => Model.OnSetWebViewData = View.WebViewDialog.UpdateWebViewInformation;

    protected override void BindView() => View.CloseButton?.onClick.AddListener(Model.CloseDialog);

    protected override Task PostBindAsync()
    {
        Model.PublishData();
        return Task.CompletedTask;
    }
}

/// <summary>The panel of the web view: its header and the page area. Pages on the game's own web hosts load inside;
/// any other address goes to the user's browser (or mail program) through the URL opener.</summary>
public sealed class WebViewDialog : ScriptBehaviour
{
    public Text? HeaderTextLabel { get; set; }
    public LocalWebView? WebViewComponent { get; set; }

    /// <summary>The hosts of the game's pages: the web hosts of the configured servers.</summary>
    public static Func<IReadOnlyList<string>> InternalDomains { get; set; } = DefaultInternalDomains;

    public static IReadOnlyList<string> DefaultInternalDomains()
    {
        var hosts = new List<string>();
        foreach (var type in Enum.GetValues<ServerType>())
        {
            var domain = Protocol.KestruneSettings.Current.GetServer(type).WebViewUrlDomain;
            if (Uri.TryCreate(domain, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host)
                && !hosts.Contains(uri.Host, StringComparer.OrdinalIgnoreCase))
            {
                hosts.Add(uri.Host);
            }
        }
        return hosts;
    }

    /// <summary>True for an http or https address whose host is one of the internal domains (or below one). The
    /// host decides, not the text: an outside page that names an internal domain in its path or query is outside.</summary>
    public static bool IsInternalUrl(string url, IReadOnlyList<string> internalDomains)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }
        var host = uri.IdnHost;
        foreach (var domain in internalDomains)
        {
            if (string.IsNullOrEmpty(domain))
            {
                continue;
            }
            if (host.Equals(domain, StringComparison.OrdinalIgnoreCase)
                || host.EndsWith("." + domain, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    protected override void Awake() => CreateWebViewObject();

    private void CreateWebViewObject()
    {
        if (WebViewComponent is null)
        {
            return;
        }
        var domains = InternalDomains();
        WebViewComponent.IsHooked = url => !IsInternalUrl(url, domains);
        WebViewComponent.OnHooked = url => SystemUrlOpener.Open(url);
        WebViewComponent.OnPageLoaded = _ => WebViewComponent.SetVisibility(true);
        WebViewComponent.LoadingText = Texts.Get("ui_web_view_loading");
        WebViewComponent.ErrorText = Texts.Get("ui_web_view_error");
    }

    public void UpdateWebViewInformation(WebViewData data)
    {
        if (HeaderTextLabel is not null)
        {
            HeaderTextLabel.Value = data.HeaderText;
        }
        if (WebViewComponent is null)
        {
            return;
        }
        CreateWebViewObject();
        WebViewComponent.SetVisibility(false);
        WebViewComponent.LoadUrl(data.TargetUrl);
    }

    /// <summary>The web view scene: a dimmed backdrop, the panel with its header, page and close button.</summary>
    public static void BuildScene(Scene scene)
    {
        var overlay = Overlay.BuildOnCanvas(WebViewModel.SceneName, LoginSceneNames.WebViewSortingOrder, new Vector2(540f, 960f),
            new Vector2(1000f, 1700f), new Color(0f, 0f, 0f, 0.6f));
        var (root, panel) = (overlay.Root, overlay.Panel);
        var group = root.AddComponent<CanvasGroup>();
        var header = Ui.Rect(panel, "Header", new Vector2(440f, 75f), new Vector2(820f, 100f));
        var headerText = Ui.Label(header, "Text", "", Theme.FontSize.Header - 4f, Theme.Ink);
        headerText.Bold = true;
        var area = Ui.Rect(panel, "WebArea", new Vector2(500f, 900f), new Vector2(940f, 1460f));
        var web = LocalWebView.Build(area);
        var buttons = Ui.Rect(panel, "Buttons", new Vector2(500f, 1640f), new Vector2(940f, 90f));
        // The close button is the page's way back: the back key closes the page, never asks to quit behind it.
        var close = overlay.AddCloseCorner();

        root.AddComponent<WebViewModel>();
        var dialog = root.AddComponent<WebViewDialog>();
        dialog.HeaderTextLabel = headerText;
        dialog.WebViewComponent = web;
        dialog.CreateWebViewObject();
        var view = root.AddComponent<WebViewView>();
        view.CloseButton = close;
        view.WebViewDialog = dialog;
        var animation = root.AddComponent<CommonDialogAnimation>();
        animation.CanvasGroup = group;
        animation.HeaderAndBodyTransform = panel.Transform;
        animation.ButtonGroupTransform = buttons.Transform;
        view.Animation = animation;
        root.AddComponent<WebViewPresenter>();
    }
}
