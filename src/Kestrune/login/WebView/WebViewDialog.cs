using Kestrune.Platform;

namespace Kestrune.Login;

/// <summary>The panel of the web view: its header and the page area. Pages on the game's own web hosts load inside;
/// any other address goes to the user's browser (or mail program) through the URL opener.</summary>
public sealed class WebViewDialog : ScriptBehaviour
{
    public Text? HeaderTextLabel { get; set; }
    public LocalWebView? WebViewComponent { get; set; }

    /// <summary>The hosts of the game's pages: the web hosts of the configured servers.</summary>
    public static Func<IReadOnlyList<string>> InternalDomains { get; set; } = DefaultInternalDomains;

    [ResetOnRun]
    private static void ResetRunState() => InternalDomains = DefaultInternalDomains;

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

    /// <summary>Hooks the page area to the internal domains and the texts; the builder and each new page call it.</summary>
    public void CreateWebViewObject()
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
}
