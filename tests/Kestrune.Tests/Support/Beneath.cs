using Kestrune.Engine;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Tests;

/// <summary>
/// What lies drawn beneath something laid over the screen (the tutorial guide's layer, the in-window banner): every
/// shown word and every shown button (but whole-screen tap areas), named, with its box, that no other screen above its
/// own covers. The overlay itself covers nothing here (what it lies on is what it hides); its own parts count as well
/// unless left out.
/// </summary>
public static class Beneath
{
    public static IEnumerable<(string Name, Rect Box)> Parts(RectTransform overlay, Func<GameObject, bool>? leaveOut = null)
    {
        bool Keep(GameObject go) => leaveOut?.Invoke(go) != true;
        foreach (var text in EngineObject.FindObjectsOfType<Text>().Where(t => !string.IsNullOrWhiteSpace(t.Value) && Keep(t.GameObject)))
        {
            var extent = DrawnText.Extent(text);
            if (IsDrawn(text.GameObject, extent, overlay)) yield return ($"the text \"{text.Value}\"", extent);
        }
        foreach (var text in EngineObject.FindObjectsOfType<RichText>().Where(t => !string.IsNullOrWhiteSpace(t.Value) && Keep(t.GameObject)))
        {
            var extent = DrawnExtent.Of(text, 4f);
            if (IsDrawn(text.GameObject, extent, overlay)) yield return ($"the text \"{text.Value}\"", extent);
        }
        foreach (var button in EngineObject.FindObjectsOfType<KSButton>().Where(b => Keep(b.GameObject)))
        {
            var box = ControlOverlaps.Visible(button.GameObject);
            if (box.Width <= 0f || box.Height <= 0f || (box.Width >= 1000f && box.Height >= 600f) || !IsDrawn(button.GameObject, box, overlay)) continue;
            yield return ("the button " + button.GameObject.Name, box);
        }
    }

    private static readonly List<RaycastResult> Hits = [];

    /// <summary>Shown, and seen through the overlay: what a tap at its middle would reach with the overlay and the tap
    /// blocker gone is it, holds it, or lies on a screen that sorts no higher than its own.</summary>
    private static bool IsDrawn(GameObject go, Rect box, RectTransform overlay)
    {
        if (!ControlOverlaps.IsShown(go)) return false;
        EventSystem.Current.RaycastAll(box.Center, Hits);
        var top = Hits.FirstOrDefault(h => h.GameObject is { } g && !g.Transform.IsChildOf(overlay) && g.GetComponentInParent<TapBlockerCanvas>() is null);
        Hits.Clear();
        if (top.GameObject is not { } hit) return true;
        return go.Transform.IsChildOf(hit.Transform) || hit.Transform.IsChildOf(go.Transform)
               || top.SortingOrder <= (go.GetComponentInParent<Canvas>()?.EffectiveSortingOrder ?? 0);
    }
}
