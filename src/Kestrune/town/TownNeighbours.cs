using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// What the market and the quest board ask of the story events and the tutorials, which install their own
/// answers when they exist. Until then an event place starts nothing and a tutorial card counts as seen, so
/// every caller goes on at once.
/// </summary>
public static class TownNeighbours
{
    /// <summary>Offers the story event of a place and target; the callback gets the quests the event unlocked
    /// (none when no event played).</summary>
    public static Action<EventPlace, int, Action<int[]?>> TryStartEvent { get; set; } = Done;

    /// <summary>Shows a tutorial card once; the callback runs when it is closed or was already seen.</summary>
    public static Action<int, Action> ShowTutorialCardOnce { get; set; } = (_, done) => done();

    [ResetOnRun]
    private static void ResetRunState()
    {
        TryStartEvent = Done;
        ShowTutorialCardOnce = (_, done) => done();
    }

    private static void Done(EventPlace place, int target, Action<int[]?> onEnd) => onEnd(null);
}
