using Kestrune.Engine.EventSystems;

namespace Kestrune;

/// <summary>
/// What the player reads or taps on the screen as it stands: the boxes of the shown buttons (but whole-screen tap
/// areas) and the drawn words of the shown texts, each cut to what its masks let through, that no screen above covers.
/// Whatever lies over the screen (the tutorial guide's arrow, the in-window banner) keeps off these.
/// </summary>
public static class ScreenParts
{
    private static readonly List<RaycastResult> Hits = [];

    // Kept between calls (the guide asks ten times a second): the components are found into them and let go after.
    private static readonly List<KSButton> Buttons = [];
    private static readonly List<Text> Texts = [];
    private static readonly List<RichText> RichTexts = [];

    [ResetOnRun]
    private static void ResetRunState()
    {
        Hits.Clear();
        Buttons.Clear();
        Texts.Clear();
        RichTexts.Clear();
    }

    /// <summary>Adds to <paramref name="found"/> the parts that are not <paramref name="leaveOut"/>. The parts of
    /// <paramref name="overlay"/> (what asks) and the tap blocker cover nothing: what lies under them still counts.</summary>
    public static void Find(List<Rect> found, RectTransform overlay, Func<GameObject, bool>? leaveOut = null)
    {
        var screenWidth = EngineInfo.ReferenceWidth;
        EngineObject.FindObjectsOfType(Buttons);
        EngineObject.FindObjectsOfType(Texts);
        EngineObject.FindObjectsOfType(RichTexts);
        try
        {
            Collect(found, overlay, leaveOut, screenWidth);
        }
        finally
        {
            Buttons.Clear();
            Texts.Clear();
            RichTexts.Clear();
        }
    }

    private static void Collect(List<Rect> found, RectTransform overlay, Func<GameObject, bool>? leaveOut, float screenWidth)
    {
        foreach (var button in Buttons)
        {
            if (leaveOut?.Invoke(button.GameObject) == true) continue;
            var box = Unmasked(button.GameObject, button.RectTransform.WorldRect);
            if (box.Width <= 0f || box.Height <= 0f || box.Width >= screenWidth * 0.9f && box.Height >= 600f) continue;
            if (IsSeen(button.GameObject, box, overlay)) found.Add(box);
        }
        foreach (var text in Texts)
        {
            if (string.IsNullOrWhiteSpace(text.Value) || leaveOut?.Invoke(text.GameObject) == true) continue;
            var extent = Unmasked(text.GameObject, DrawnExtent.Of(text));
            if (extent.Width > 0f && extent.Height > 0f && IsSeen(text.GameObject, extent, overlay)) found.Add(extent);
        }
        foreach (var text in RichTexts)
        {
            if (string.IsNullOrWhiteSpace(text.Value) || leaveOut?.Invoke(text.GameObject) == true) continue;
            var extent = Unmasked(text.GameObject, DrawnExtent.Of(text));
            if (extent.Width > 0f && extent.Height > 0f && IsSeen(text.GameObject, extent, overlay)) found.Add(extent);
        }
    }

    /// <summary>The part of a box its masks above let through (a pager's pages off its window are not seen).</summary>
    public static Rect Unmasked(GameObject go, Rect box)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is not { Enabled: true }) continue;
            var m = t.WorldRect;
            float x = Math.Max(box.X, m.X), y = Math.Max(box.Y, m.Y);
            box = new Rect(x, y, Math.Max(0f, Math.Min(box.XMax, m.XMax) - x), Math.Max(0f, Math.Min(box.YMax, m.YMax) - y));
        }
        return box;
    }

    /// <summary>Drawn and not under another screen: active, no fade group above it at nothing, and the topmost thing
    /// at its middle that takes taps (<paramref name="overlay"/> and the tap blocker aside) is it, holds it, is of a
    /// screen that does not sort above its own, or is of one still fading (in or out), which lets it show through.</summary>
    public static bool IsSeen(GameObject go, Rect box, RectTransform overlay)
    {
        if (!go.ActiveInHierarchy || GroupAlpha(go.Transform) <= 0.01f) return false;
        EventSystem.Current.RaycastAll(box.Center, Hits);
        var own = go.GetComponentInParent<Canvas>()?.EffectiveSortingOrder ?? 0;
        var seen = true;
        foreach (var hit in Hits)
        {
            if (hit.GameObject is not { } top || top.Transform.IsChildOf(overlay) || top.GetComponentInParent<TapBlockerCanvas>() is not null) continue;
            if (go.Transform.IsChildOf(top.Transform) || top.Transform.IsChildOf(go.Transform) || hit.SortingOrder <= own) break;
            if (GroupAlpha(top.Transform) < 0.99f) continue;
            seen = false;
            break;
        }
        Hits.Clear();
        return seen;
    }

    /// <summary>How opaque the fade groups above a part leave it.</summary>
    private static float GroupAlpha(RectTransform? t)
    {
        var alpha = 1f;
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        }
        return alpha;
    }
}
