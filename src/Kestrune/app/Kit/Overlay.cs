using System.Numerics;

namespace Kestrune;

/// <summary>The parts of an overlay: its root, the dimmed backdrop (a button, so a tap outside can close) and the
/// panel that holds the content.</summary>
public sealed record Overlay(GameObject Root, KSButton Outside, GameObject Panel)
{
    /// <summary>A full-screen overlay over <paramref name="parent"/> with a dimmed backdrop and a panel.</summary>
    public static Overlay Build(GameObject parent, string name, Vector2 panelCentre, Vector2 panelSize, Color? backdrop = null)
    {
        var root = Ui.Stretched(parent, name);
        var dim = Ui.Stretched(root, "Outside");
        Ui.Image(dim, backdrop ?? Theme.Dim);
        var outside = dim.AddComponent<KSButton>();
        outside.SelectedOnPressedEffectName = "None";
        outside.SelectedAudioClipName = "None";
        var panel = Ui.Rect(root, "Panel", panelCentre, panelSize);
        Ui.Panel(panel, Theme.Paper);
        return new Overlay(root, outside, panel);
    }

    /// <summary>An overlay on a canvas of its own, drawn at <paramref name="sortingOrder"/>: for overlays that
    /// belong to no screen (platform panels) or must draw over the screens around theirs.</summary>
    public static Overlay BuildOnCanvas(string name, int sortingOrder, Vector2 panelCentre, Vector2 panelSize, Color? backdrop = null)
    {
        var canvas = Ui.Canvas(name, sortingOrder);
        var overlay = Build(canvas, "Overlay", panelCentre, panelSize, backdrop);
        return overlay with { Root = canvas };
    }

    /// <summary>The overlay's opening and closing: the whole fades while the panel grows in and shrinks out.</summary>
    public DialogAnimation AddDialogAnimation()
    {
        var animation = Root.AddComponent<DialogAnimation>();
        animation.CanvasGroup = Root.GetComponent<CanvasGroup>() ?? Root.AddComponent<CanvasGroup>();
        animation.DialogBody = Panel.Transform;
        return animation;
    }

    /// <summary>The close or return button of the overlay: the back key presses it while the overlay shows.</summary>
    public KSButton AddReturnButton(Vector2 centre, string labelKey = "ui_return", Vector2? size = null) =>
        Ui.ReturnButton(Panel, centre, labelKey, size);

    /// <summary>The small close button in the panel's top-right corner, the back target.</summary>
    public KSButton AddCloseCorner(string labelKey = "close")
    {
        var width = Panel.Transform.SizeDelta.X;
        var button = Ui.Button(Panel, "Close", new Vector2(width - 90f, 75f), new Vector2(140f, 100f), ButtonStyle.Neutral, labelKey,
            Theme.FontSize.Small);
        return button.AsBackTarget();
    }
}
