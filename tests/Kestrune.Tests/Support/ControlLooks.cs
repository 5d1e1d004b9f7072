using Kestrune.Engine;
using Kestrune.Engine.EventSystems;
using Kestrune.Tutorials;

namespace Kestrune.Tests;

/// <summary>
/// A control looks enabled exactly when it acts: the buttons with the kit's disabled look that lie on the screen as it
/// stands (a tap reaches them but for the tap blocker), whose look says other than what a tap on them does now. A tap
/// does nothing while the running tutorial blocks taps, on a button that is not interactable and on a greyed-out one.
/// Moments when only the game's own short blocks hold (a load, an animation) are not judged.
/// </summary>
public static class ControlLooks
{
    public static List<string> Mismatches()
    {
        var found = new List<string>();
        bool tutorialBlocks = TutorialService.BlocksTaps;
        if (TapBlocker.Instance.IsActive && !tutorialBlocks) return found;
        foreach (var button in EngineObject.FindObjectsOfType<KSButton>())
        {
            if (button.NonInteractableOverlay is null || !button.GameObject.ActiveInHierarchy || !IsOnScreen(button)) continue;
            bool acts = !tutorialBlocks && button.IsInteractable() && !button.IsGrayOut;
            if (acts == button.LooksDisabled) found.Add($"{Path(button.GameObject)} {(acts ? "acts but looks disabled" : "does not act but looks enabled")}");
        }
        return found;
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
