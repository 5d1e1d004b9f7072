using Kestrune.Masterdata;

namespace Kestrune.Common.Header;

/// <summary>
/// What the header's update asks of the story, tutorial and decoration-shop features. Each owner installs its
/// own answer at start-up; until then every step is done at once (no story, no tutorial), so an update never waits
/// on a feature that is not there.
/// </summary>
public static class HeaderNeighbours
{
    static HeaderNeighbours() => Reset();

    [ResetOnRun]
    private static void ResetRunState() => Reset();

    /// <summary>Offers the level-up story of a level; must call back, with or without a story.</summary>
    public static Action<EventPlace, int, Action> TryStartEvent { get; set; } = null!;

    /// <summary>Marks the level-up stories of the skipped levels (2 .. target) as ready to play later.</summary>
    public static Action<EventPlace, int> SetAllLevelUpEventsUntilTargetEventAsReadyToPlay { get; set; } = null!;

    /// <summary>Whether a shop level change starts the decoration-shop tour (then no home level-up story is offered).</summary>
    public static Func<int, int, bool> ShouldStartDecorationShopTutorial { get; set; } = null!;

    /// <summary>Starts the decoration-shop tour in the background when the change crosses its level.</summary>
    public static Action<int, int> StartDecorationShopTutorialIfPossible { get; set; } = null!;

    /// <summary>
    /// Shows a tutorial card set unless it was seen. True: <c>done</c> runs once, when the card closes or at once when
    /// none is shown (the tutorials install this); false: nothing is shown and <c>done</c> is never called, so the
    /// caller goes on itself (the stand-in before the tutorials are started).
    /// </summary>
    public static Func<int, Action, bool> ShowTutorialCardIfNotSeen { get; set; } = null!;

    /// <summary>Blocks every tap while the gauge runs to full.</summary>
    public static Func<IDisposable> CreateTapBlock { get; set; } = null!;

    /// <summary>Blocks taps below the dialog layer while one update plays.</summary>
    public static Func<IDisposable> CreateIsolationScope { get; set; } = null!;

    /// <summary>Shows the unlock dialogs of an answer one after another; calls back after the last.</summary>
    public static Action<Api.ResponseSchema.IUnlockedContentContainer, Action> HandleUnlockedContent { get; set; } = null!;

    /// <summary>Shows the decorations and shelf upgrades a shop level change made available; calls back after the last.</summary>
    public static Action<int, int, Action> HandleUnlockDecoShopContent { get; set; } = null!;

    public static void Reset()
    {
        HandleUnlockedContent = (container, done) => Api.ApiResponseHandler.HandleUnlockedContent(container, done);
        HandleUnlockDecoShopContent = (previous, now, done) =>
            Api.ApiResponseHandler.HandleUnlockDecoShopContent(previous, now, done, UnlockContentType.DecoItem);
        TryStartEvent = (_, _, done) => done();
        SetAllLevelUpEventsUntilTargetEventAsReadyToPlay = (_, _) => { };
        ShouldStartDecorationShopTutorial = (_, _) => false;
        StartDecorationShopTutorialIfPossible = (_, _) => { };
        ShowTutorialCardIfNotSeen = (_, _) => false;
        CreateTapBlock = TapBlocker.CreateScope;
        CreateIsolationScope = () => DialogIsolator.CreateScope();
    }
}
