using System.Diagnostics.CodeAnalysis;
using Kestrune.Masterdata;
using Kestrune.MasterDatas;
using Kestrune.Tutorials;
using Kestrune.UserDatas;
using Event = Kestrune.MasterDatas.Event;

namespace Kestrune.StoryScene;

/// <summary>
/// Which story event may start at a place of the game. Asking at a place first marks every not-yet-played event
/// whose place, target and conditions are met there as ready (a local flag that is never cleared), then picks the
/// first ready event in master order that may start at this place and whose start rate beats one roll of 0–9999.
/// At a dedicated place (a scene opening) a ready event that became due after an action (a level-up, a purchase,
/// a reward) may start too, so it still plays the next time the player opens a screen. An event that belongs to
/// a scene's opening plays only there, at its own target: the water shop's story never plays at the cauldron,
/// even when it was cut off once and stays ready.
/// </summary>
public static class EventStartEvaluator
{
    /// <summary>The roll ranges over 0 to this value minus one; a start rate is out of it.</summary>
    public const int RandomStartRateBase = 10000;

    public const string NotImplementedCategoryFormat = "Required category {0} is not implemented";

    /// <summary>The roll of one query; a generator seeded with the clock's millisecond by default.</summary>
    public static Func<int> Roll { get; set; } = DefaultRoll;

    [ResetOnRun]
    private static void ResetRunState() => Roll = DefaultRoll;

    private static int DefaultRoll() => new Random(DateTime.Now.Millisecond).Next(0, RandomStartRateBase);

    /// <summary>The event that may start now at <paramref name="place"/>; none while the first-run tutorial runs.</summary>
    public static bool TryFindAvailableEvent(EventPlace place, int targetId, [NotNullWhen(true)] out Event? eventData)
    {
        eventData = null;
        if (TutorialService.IsTutorialRunning)
        {
            return false;
        }
        eventData = GetSuitableEvent(place, targetId);
        return eventData is not null;
    }

    /// <summary>Marks the events of every level from 2 to <paramref name="targetLevel"/> at a level-up place.</summary>
    public static void SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(EventPlace place, int targetLevel)
    {
        if (targetLevel < 2 || TutorialService.IsTutorialRunning)
        {
            return;
        }
        var notYetPlayed = GetNotYetPlayedEvents();
        for (int level = 2; level <= targetLevel; level++)
        {
            SetAllSuitableEventsAsReadyToPlay(notYetPlayed, place, level);
        }
    }

    /// <summary>The place test of the ready marks: the event's own place, or any dedicated place for an
    /// event of any place.</summary>
    public static bool IsSuitablePlace(EventPlace promptPlace, EventPlace evaluatedEventPlace) =>
        evaluatedEventPlace == promptPlace || (evaluatedEventPlace == EventPlace.AnySceneOpen && IsDedicatedEventPlace(promptPlace));

    /// <summary>The places where a scene opens, at which a ready event of any place may start.</summary>
    public static bool IsDedicatedEventPlace(EventPlace place) => place is EventPlace.HomeOpen or EventPlace.TownOpen
        or EventPlace.MarketOpen or EventPlace.DecorationShopOpen or EventPlace.QuestOpen or EventPlace.AlchemyOpen
        or EventPlace.ExplorationOpen;

    private static Event? GetSuitableEvent(EventPlace place, int targetId)
    {
        int roll = Roll();
        var notYetPlayed = GetNotYetPlayedEvents();
        SetAllSuitableEventsAsReadyToPlay(notYetPlayed, place, targetId);
        return notYetPlayed.FirstOrDefault(e =>
            MayStartAt(e, place, targetId)
            && PrefsKey.IsEventReadyToPlay(e.event_id)
            && IsEventMatchesCharacterEventPlace(e, place)
            && roll < e.start_rate);
    }

    /// <summary>Whether a ready event may start at this place: at its own place (a scene opening's event only at
    /// its own target), or at any scene opening when it is of any place or of a place that is no scene opening.</summary>
    public static bool MayStartAt(Event e, EventPlace place, int targetId)
    {
        if (e.event_place == place)
        {
            return !IsDedicatedEventPlace(place) || targetId == -1 || targetId == e.event_place_target;
        }
        return IsDedicatedEventPlace(place) && !IsDedicatedEventPlace(e.event_place);
    }

    /// <summary>The master events the player has not played, in master order.</summary>
    public static List<Event> GetNotYetPlayedEvents()
    {
        var played = EventService.GetCompletedEvents();
        return (MasterData.Instance?.eventList ?? []).Where(e => !played.Contains(e.event_id)).ToList();
    }

    private static void SetAllSuitableEventsAsReadyToPlay(IEnumerable<Event> events, EventPlace place, int targetId)
    {
        foreach (var e in events)
        {
            if (IsSuitablePlace(place, e.event_place)
                && (targetId == -1 || targetId == e.event_place_target || e.event_place == EventPlace.AnySceneOpen)
                && CheckConditions(e, UserData.Instance))
            {
                PrefsKey.SetEventReadyToPlay(e.event_id);
            }
        }
    }

    private static bool IsEventMatchesCharacterEventPlace(Event eventData, EventPlace invokePlace) =>
        invokePlace != EventPlace.HomeEventCharacter || eventData.event_place == EventPlace.HomeEventCharacter;

    /// <summary>The three conditions in order, stopping at the first that fails. A condition of a category this
    /// game cannot test fails its own event (with a log line) and leaves the other events of the place alone.</summary>
    public static bool CheckConditions(Event eventData, UserData? user)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        foreach (var (category, id, number) in EventConditionRules.Conditions(eventData))
        {
            var met = CheckSingleCondition(category, id, number, user);
            if (met is null)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, NotImplementedCategoryFormat, (int)category)
                    + $"; event {eventData.event_id} is skipped.");
                return false;
            }
            if (met == false)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether one condition holds; none for a category that cannot be tested.</summary>
    public static bool? CheckSingleCondition(RequiredCategory category, int requiredId, int requiredNum, UserData? user) =>
        EventConditionRules.IsMet(category, requiredId, requiredNum, user);
}
