using Kestrune.Login;

namespace Kestrune;

/// <summary>The two menu pages the title and the settings open in the web view.</summary>
public static class MenuUtils
{
    public static void DisplayNews(Action? onClose = null) =>
        WebViewModel.OpenWebView(Texts.Get("settings_news_header", "News"),
            Constant.WebViewUrl.Notice, onClose);

    public static void DisplayHelp() =>
        WebViewModel.OpenWebView(Texts.Get("settings_help_header", "Help"),
            Constant.WebViewUrl.Help);
}
