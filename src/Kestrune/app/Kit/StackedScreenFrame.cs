using System.Numerics;

namespace Kestrune;

/// <summary>The frame of a stacked screen (a screen opened over another, closed by its return button): a
/// full-screen canvas, a backdrop that swallows taps, a panel with the header, a body area and the return button.
/// The return button is the screen's back target, and the screen fades in and out.</summary>
public sealed record StackedScreenFrame(GameObject Root, GameObject Panel, GameObject Body, KSButton ReturnButton)
{
    public static readonly Vector2 DefaultPanelSize = new(980f, 1160f);
    public static readonly Vector2 PanelCentre = new(540f, 960f);
    public const float FooterHeight = 170f;

    /// <summary>Builds the frame of the scene <paramref name="sceneName"/>; the body is the panel between the header
    /// and the return button, for the screen's own parts.</summary>
    public static StackedScreenFrame Build(string sceneName, string headerKey, Vector2? panelSize = null)
    {
        var size = panelSize ?? DefaultPanelSize;
        var root = Ui.Canvas(sceneName, Theme.Order.StackedScreen);
        var backdrop = Ui.Stretched(root, "Backdrop");
        Ui.Image(backdrop, Theme.Backdrop);
        var panel = Ui.Rect(root, "Panel", PanelCentre, size);
        Ui.Panel(panel, Theme.Paper);
        Ui.Header(panel, size.X, headerKey);
        float bodyTop = 20f + Theme.Space.HeaderHeight + Theme.Space.Gap;
        float bodyHeight = size.Y - bodyTop - FooterHeight;
        var body = Ui.Rect(panel, "Body", new Vector2(size.X / 2f, bodyTop + bodyHeight / 2f),
            new Vector2(size.X - 2f * Theme.Space.Edge, bodyHeight));
        var returnButton = Ui.ReturnButton(panel, new Vector2(size.X / 2f, size.Y - FooterHeight / 2f));
        return new StackedScreenFrame(root, panel, body, returnButton);
    }

    /// <summary>Gives the screen's view the frame's fade in on opening and out before unloading.</summary>
    public void AddCrossfade(View view)
    {
        var fade = Root.AddComponent<CrossfadeTransition>();
        fade.CanvasGroup = Root.GetComponent<CanvasGroup>() ?? Root.AddComponent<CanvasGroup>();
        view.CrossfadeTransition = fade;
    }
}
