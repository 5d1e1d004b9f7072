using Kestrune.Engine;
using Kestrune.Engine.EventSystems;
using Kestrune.Tutorials;

namespace Kestrune.Tests;

/// <summary>
/// A control looks enabled exactly when it acts: the buttons that lie on the screen as it stands (a tap reaches them but
/// for the tap blocker), whose look says other than what a tap on them does now, and those that have no disabled look
/// at a moment they do not act (a room object, a tile). A tap does nothing while the tap blocker blocks (the running
/// tutorial's block, a transition, an animation), on a button that is not interactable and on a greyed-out one. The
/// first moment of a block of the game's own is not judged: the look comes once it has lasted
/// <see cref="TapBlocker.DisabledLookAfterSecs"/>, so a quick call's answer does not make every control flicker.
/// </summary>
public static class ControlLooks
{
    public static List<string> Mismatches()
    {
        var found = new List<string>();
        var blocker = TapBlocker.Instance;
        if (blocker.IsActive && !TutorialService.BlocksTaps && Time.UnscaledTime - blocker.ActiveSince < TapBlocker.DisabledLookAfterSecs) return found;
        foreach (var button in EngineObject.FindObjectsOfType<KSButton>())
        {
            if (!button.GameObject.ActiveInHierarchy || IsWholeScreen(button) || !IsOnScreen(button)) continue;
            bool acts = !blocker.IsActive && button.IsInteractable() && !button.IsGrayOut;
            if (button.NonInteractableOverlay is null)
            {
                if (!acts) found.Add($"{Path(button.GameObject)} does not act but has no disabled look");
                continue;
            }
            if (acts == button.LooksDisabled) found.Add($"{Path(button.GameObject)} {(acts ? "acts but looks disabled" : "does not act but looks enabled")}");
        }
        return found;
    }

    /// <summary>A whole-screen tap area (a dialog's outside, a skip layer) is no control of a place.</summary>
    private static bool IsWholeScreen(KSButton button)
    {
        var box = button.RectTransform.WorldRect;
        return box.Width >= EngineInfo.ReferenceWidth * 0.9f && box.Height >= 600f;
    }

    private static readonly List<RaycastResult> Hits = [];

    /// <summary>Whether a tap at its middle would reach it with the tap blocker gone.</summary>
    public static bool IsOnScreen(KSButton button)
    {
        EventSystem.Current.RaycastAll(button.RectTransform.WorldRect.Center, Hits);
        var top = Hits.Select(h => h.GameObject).FirstOrDefault(g => g is not null && !IsTapBlocker(g));
        Hits.Clear();
        return top is not null && top.Transform.IsChildOf(button.Transform);
    }

    private static bool IsTapBlocker(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<TapBlockerCanvas>() is not null) return true;
        }
        return false;
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null && names.Count < 4; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }
}
