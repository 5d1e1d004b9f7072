/*
 * Canvas makes the root that the other builders take as parent. Box builds on Rect, and Rect on
 * Place, so both get the same corner anchoring, while Element sets no position and leaves that to
 * the parent's layout. World and Near serve the checks afterwards.
 */
using System.Numerics;

namespace Kestrune.Engine.Tests.Widgets;

/// <summary>Builds small UI trees for widget tests, placed by top-left corner in reference coordinates.</summary>
internal static class UiKit
{
    public static RectTransform Canvas(Color? background = null)
    {
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        if (background is { } c)
        {
            var bg = new GameObject("Background", go.Transform).AddComponent<Image>();
            bg.RectTransform.Stretch();
            bg.Color = c;
            // The background covers the whole canvas, so it is kept from taking pointer hits.
            bg.RaycastTarget = false;
        }
        return go.Transform;
    }

    public static RectTransform Rect(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        Place(go.Transform, x, y, w, h);
        return go.Transform;
    }

    public static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        // With both anchors and the pivot on one corner, SizeDelta is the size itself and
        // AnchoredPosition the offset from the parent's corner; anchors set apart would add their
        // span to the size.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
    }

    public static Image Box(string name, RectTransform parent, float x, float y, float w, float h, Color color)
    {
        var image = Rect(name, parent, x, y, w, h).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A child whose layout sizes are fixed by a layout element.</summary>
    public static RectTransform Element(RectTransform parent, string name, float preferredWidth = -1, float preferredHeight = -1,
        float flexibleWidth = -1, float flexibleHeight = -1, float minWidth = -1, float minHeight = -1)
    {
        // Sizes the caller leaves out are passed on as -1.
        var go = new GameObject(name, parent);
        var e = go.AddComponent<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        e.FlexibleWidth = flexibleWidth;
        e.FlexibleHeight = flexibleHeight;
        e.MinWidth = minWidth;
        e.MinHeight = minHeight;
        return go.Transform;
    }

    /// <summary>The rectangle in reference (world) coordinates.</summary>
    public static Rect World(RectTransform rt) => rt.WorldRect;

    public static bool Near(Color expected, SkiaSharp.SKColor actual, int tolerance = 6)
    {
        // Compares in bytes, channel by channel with the tolerance included: an expected 128
        // accepts 122 to 134. Alpha is ignored.
        var e = expected.ToSKColor();
        return Math.Abs(e.Red - actual.Red) <= tolerance && Math.Abs(e.Green - actual.Green) <= tolerance && Math.Abs(e.Blue - actual.Blue) <= tolerance;
    }
}
