using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The screen kit's building blocks: canvases, rectangles, images and plain texts (this file), the
/// widgets (UiWidgets.cs). Every screen is built with these; see docs/screen-kit.md.</summary>
public static partial class Ui
{
    public static GameObject Canvas(string name, int sortingOrder) => MakeCanvas(new GameObject(name), sortingOrder);

    /// <summary>Makes <paramref name="go"/> a full-screen root canvas drawn at <paramref name="sortingOrder"/>.</summary>
    public static GameObject MakeCanvas(GameObject go, int sortingOrder)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.Transform.Stretch();
        return go;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        return go;
    }

    /// <summary>A child rectangle at a position (its centre, in the parent's top-left space) with a size.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 topLeftOfCentre, Vector2 size)
    {
        var go = Child(parent, name);
        var t = go.Transform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = size;
        t.AnchoredPosition = topLeftOfCentre;
        return go;
    }

    public static GameObject Stretched(GameObject parent, string name)
    {
        var go = Child(parent, name);
        go.Transform.Stretch();
        return go;
    }

    public static Image Image(GameObject go, Color color, bool raycastTarget = true)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A rounded panel: the shell's panel picture, nine-sliced, in <paramref name="color"/>.</summary>
    public static Image Panel(GameObject go, Color color, bool raycastTarget = true)
    {
        var image = Image(go, color, raycastTarget);
        image.Sprite = KitArt.Panel;
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Text Label(GameObject parent, string name, string value, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Stretched(parent, name);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }
}
