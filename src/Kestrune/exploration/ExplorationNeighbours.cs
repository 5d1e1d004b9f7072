using Kestrune.Masterdata;
using Kestrune.StoryScene;
using Kestrune.Tutorials;

namespace Kestrune;

/// <summary>
/// The calls the exploration screens make into their neighbours: the story events of the tab's opening and of a
/// collection, the tutorial cards shown once, and the hint rules' count of free explorers (a hook the hint
/// rules install; until then nobody listens).
/// </summary>
public static class ExplorationNeighbours
{
    /// <summary>(place, target id, completion): starts a due story event; the completion runs once when it is over.</summary>
    public static Action<EventPlace, int, Action?> TryStartEvent { get; set; } = DefaultTryStartEvent;

    /// <summary>The hint rules' record of how many explorers are free (may be negative).</summary>
    public static Action<int> UpdateRemainingExplorers { get; set; } = _ => { };

    /// <summary>Shows a tutorial card set once.</summary>
    public static Action<int> ShowTutorialCardIfNotSeen { get; set; } = DefaultShowTutorialCard;

    [ResetOnRun]
    private static void ResetRunState()
    {
        TryStartEvent = DefaultTryStartEvent;
        UpdateRemainingExplorers = _ => { };
        ShowTutorialCardIfNotSeen = DefaultShowTutorialCard;
    }

    private static void DefaultTryStartEvent(EventPlace place, int target, Action? onComplete) =>
        EventService.TryStartEvent(place, target, onComplete is null ? null : _ => onComplete());

    private static void DefaultShowTutorialCard(int cardSet) => TutorialCardService.ShowIfNotSeenDelayed(cardSet, null);
}
