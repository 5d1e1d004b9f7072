using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Event = Kestrune.MasterDatas.Event;

namespace Kestrune;

/// <summary>
/// The start conditions of a story event, as the game tests them before an event may start and the server
/// tests them when an event is reported. The server checks only the conditions that stay met once met
/// (levels, cleared quests, played events, counters that only grow): an owned item may have been used up
/// between the moment the event became due and its report, so those conditions are the game's alone.
/// </summary>
public static class EventConditionRules
{
    /// <summary>The three conditions of an event row, in order.</summary>
    public static IEnumerable<(RequiredCategory Category, int Id, int Number)> Conditions(Event eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        yield return (eventData.required_category1, eventData.required_id1, eventData.required_number1);
        yield return (eventData.required_category2, eventData.required_id2, eventData.required_number2);
        yield return (eventData.required_category3, eventData.required_id3, eventData.required_number3);
    }

    /// <summary>Whether one condition holds for <paramref name="user"/>; none for a category that cannot be tested.</summary>
    public static bool? IsMet(RequiredCategory category, int requiredId, int requiredNum, UserData? user)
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

    /// <summary>Whether a condition of this category, once met, stays met.</summary>
    public static bool StaysMet(RequiredCategory category) => category is RequiredCategory.ShopLevel or RequiredCategory.AlchemyLevel
        or RequiredCategory.QuestCompleted or RequiredCategory.EventCompleted or RequiredCategory.ExplorationComplete
        or RequiredCategory.AlchemyRecipeSuccessCount or RequiredCategory.MarketPurchaseCount
        or RequiredCategory.DecorationShopPurchaseCount;

    /// <summary>The first condition that stays met once met and does not hold for <paramref name="user"/>; none when
    /// every such condition holds.</summary>
    public static (RequiredCategory Category, int Id, int Number)? FirstLastingConditionNotMet(Event eventData, UserData? user) =>
        Conditions(eventData).Where(c => StaysMet(c.Category) && IsMet(c.Category, c.Id, c.Number, user) == false)
            .Cast<(RequiredCategory, int, int)?>().FirstOrDefault();

    /// <summary>A counter of an entry against its bound; without the entry only a bound of 0 or less holds.</summary>
    private static bool AtLeast(int? value, int bound) => value is { } v ? v >= bound : bound <= 0;
}
