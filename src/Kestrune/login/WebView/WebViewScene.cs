using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Login;

/// <summary>Builds the web view "WebView": an overlay on its own canvas with the header, the page and the close button.</summary>
public static class WebViewScene
{
    public static void Build(Scene scene)
    {
        var overlay = Overlay.BuildOnCanvas(LoginSceneNames.WebView, LoginSceneNames.WebViewSortingOrder, new Vector2(540f, 960f),
            new Vector2(1000f, 1700f), new Color(0f, 0f, 0f, 0.6f));
        var (root, panel) = (overlay.Root, overlay.Panel);
        var group = root.AddComponent<CanvasGroup>();
        // Centred on the panel, as wide as the close corner on the right leaves on both sides.
        var header = Ui.Rect(panel, "Header", new Vector2(500f, 75f), new Vector2(640f, 100f));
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
