namespace Kestrune;

/// <summary>Story event places of the exploration screens.</summary>
public enum ExplorationEventPlace
{
    ExplorationOpen = 16,
    ExplorationComplete = 17,
}

/// <summary>
/// The calls the exploration screens make into features that install themselves here: the story events of the
/// tab's opening and of a collection (until the event feature installs its own, none is due and the completion
/// runs at once), the hint rules' count of free explorers, and the tutorial cards shown once per location.
/// </summary>
public static class ExplorationNeighbours
{
    /// <summary>(place, target id, completion): starts a due story event and calls the completion when it ended,
    /// or at once when none is due.</summary>
    public static Action<ExplorationEventPlace, int, Action?> TryStartEvent { get; set; } = DefaultTryStartEvent;

    /// <summary>The hint rules' record of how many explorers are free (may be negative).</summary>
    public static Action<int> UpdateRemainingExplorers { get; set; } = _ => { };

    /// <summary>Shows a tutorial card set once.</summary>
    public static Action<int> ShowTutorialCardIfNotSeen { get; set; } = _ => { };

    [ResetOnRun]
    private static void ResetRunState()
    {
        TryStartEvent = DefaultTryStartEvent;
        UpdateRemainingExplorers = _ => { };
        ShowTutorialCardIfNotSeen = _ => { };
    }

    private static void DefaultTryStartEvent(ExplorationEventPlace place, int target, Action? onComplete) => onComplete?.Invoke();
}
