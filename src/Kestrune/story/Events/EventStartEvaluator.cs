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
/// At a dedicated place (a scene opening) a ready event of any place may start, so an event that became due
/// after an action still plays the next time the player opens a screen.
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
        bool dedicated = IsDedicatedEventPlace(place);
        return notYetPlayed.FirstOrDefault(e =>
            (e.event_place == place || dedicated)
            && PrefsKey.IsEventReadyToPlay(e.event_id)
            && IsEventMatchesCharacterEventPlace(e, place)
            && roll < e.start_rate);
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
        (RequiredCategory Category, int Id, int Number)[] conditions =
        [
            (eventData.required_category1, eventData.required_id1, eventData.required_number1),
            (eventData.required_category2, eventData.required_id2, eventData.required_number2),
            (eventData.required_category3, eventData.required_id3, eventData.required_number3),
        ];
        foreach (var (category, id, number) in conditions)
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
    public static bool? CheckSingleCondition(RequiredCategory category, int requiredId, int requiredNum, UserData? user)
    {
        switch (category)
        {
            case RequiredCategory.None:
                return true;
            case RequiredCategory.ShopLevel:
                return (user?.user?.shop_level ?? 0) >= requiredNum;
            case RequiredCategory.AlchemyLevel:
                return (user?.user?.alchemy_level ?? 0) >= requiredNum;
            case RequiredCategory.ItemOwned:
                return (user?.items ?? []).Any(i => i.item_id == requiredId);
            case RequiredCategory.QuestCompleted:
                return (user?.quests ?? []).Any(q => q.quest_id == requiredId && q.is_clear);
            case RequiredCategory.EventCompleted:
                return (user?.events ?? []).Any(e => e.event_id == requiredId);
            case RequiredCategory.ScenarioProgress:
                return AtLeast((user?.scenarios ?? []).FirstOrDefault(s => s.scenario_progress_id == requiredId)?.progress, requiredNum);
            case RequiredCategory.ExplorationComplete:
                return AtLeast((user?.explorations ?? []).FirstOrDefault(x => x.exploration_id == requiredId)?.clear_count, requiredNum);
            case RequiredCategory.ItemSellRate:
                return AtLeast((user?.items ?? []).FirstOrDefault(i => i.item_id == requiredId)?.interval_level, requiredNum);
            case RequiredCategory.AlchemyRecipeSuccessCount:
                return AtLeast((user?.recipes ?? []).FirstOrDefault(r => r.recipe_id == requiredId)?.count, requiredNum);
            case RequiredCategory.MarketPurchaseCount:
                return AtLeast((user?.markets ?? []).FirstOrDefault(m => (int)m.market_id == requiredId)?.purchase_count, requiredNum);
            case RequiredCategory.DecorationShopPurchaseCount:
                return (user?.decoitem_purchase?.purchase_count ?? 0) >= requiredNum;
            default:
                // TutorialIdComplete and unknown values.
                return null;
        }
    }

    /// <summary>A counter of an entry against its bound; without the entry only a bound of 0 or less holds.</summary>
    private static bool AtLeast(int? value, int bound) => value is { } v ? v >= bound : bound <= 0;
}
