using Kestrune.Masterdata;
using Kestrune.StoryScene;
using Kestrune.Tutorials;

namespace Kestrune;

/// <summary>
/// The story events and tutorial cards the market and the quest board offer, behind one seam each so their
/// tests can watch them: by default the event service (the callback gets the quests the event unlocked, none
/// when no event played) and the tutorial card service (the callback runs when the card is closed or was seen).
/// </summary>
public static class TownNeighbours
{
    public static Action<EventPlace, int, Action<int[]?>> TryStartEvent { get; set; } = StartEvent;

    public static Action<int, Action> ShowTutorialCardOnce { get; set; } = ShowCard;

    [ResetOnRun]
    private static void ResetRunState()
    {
        TryStartEvent = StartEvent;
        ShowTutorialCardOnce = ShowCard;
    }

    private static void StartEvent(EventPlace place, int target, Action<int[]?> onEnd) =>
        EventService.TryStartEvent(place, target, response => onEnd(response?.unlock?.unlock_quest_ids));

    private static void ShowCard(int tutorialId, Action done) => TutorialCardService.ShowIfNotSeenDelayed(tutorialId, done);
}
