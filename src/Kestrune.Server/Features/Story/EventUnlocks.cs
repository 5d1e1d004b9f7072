using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;

namespace Kestrune.Server.Features.Story;

/// <summary>
/// What an event opens, from the rows whose unlocking event it is (rows open from the start never count):
/// recipes with start condition <see cref="RecipeLearntByEvent"/> naming it in their first column, quests with
/// unlock type <see cref="QuestUnlockedByEvent"/> naming it as their target, explorations, markets and market
/// offers (gold and video) by their <c>unlock_event_id</c>, explorations whose finds grow through an exploration
/// act of the event (unless the exploration itself opens with it), and package sales that the event opens for
/// this player (unlock type 1 by <c>unlock_event_id</c>, type 2 by the odd or even one after the last character
/// of the user code) and that have not ended.
/// </summary>
public static class EventUnlocks
{
    /// <summary>The recipe start condition "learnt through the event in column 1".</summary>
    public const int RecipeLearntByEvent = 3;
    /// <summary>The quest unlock type "opened by the event named as target".</summary>
    public const int QuestUnlockedByEvent = 2;
    public const int SaleUnlockedByEvent = 1;
    public const int SaleUnlockedByEventOfUserCodeParity = 2;

    public sealed record Result(IReadOnlyList<int> RecipeIds, IReadOnlyList<int> QuestIds, UnlockedContent Content);

    public static Result For(MasterDataTables master, int eventId, string userCode, DateTime japanNow)
    {
        ArgumentNullException.ThrowIfNull(master);
        var recipes = master.recipeList
            .Where(r => r.recipe_start_condition_id == RecipeLearntByEvent && r.recipe_start_condition_column1 == eventId)
            .Select(r => r.recipe_id).Distinct().ToArray();
        var quests = master.questList
            .Where(q => !q.default_flag && q.quest_unlock_type == QuestUnlockedByEvent && q.quest_unlock_target_id == eventId)
            .Select(q => q.quest_id).ToArray();
        var explorations = master.explorationList
            .Where(x => !x.default_flag && x.unlock_event_id == eventId)
            .Select(x => x.exploration_id).ToArray();
        var markets = master.marketList
            .Where(m => !m.default_flag && m.unlock_event_id == eventId)
            .Select(m => m.market_id).ToArray();
        var lineupMarkets = master.marketLineupList.Concat(master.marketRewardLineupList)
            .GroupBy(l => l.market_lineup_id).ToDictionary(g => g.Key, g => g.First().market_id);
        var lineups = master.lineupItemList.Concat(master.rewardLineupItemList)
            .Where(i => !i.default_flag && i.unlock_event_id == eventId && lineupMarkets.ContainsKey(i.market_lineup_id))
            .Select(i => new UnlockedMarketLineup((ShopType)lineupMarkets[i.market_lineup_id], i.item_id))
            .ToArray();
        var actGroups = master.explorationActList
            .Where(a => !a.default_flag && a.unlock_event_id == eventId)
            .Select(a => a.act_id).ToHashSet();
        var expanded = master.explorationList
            .Where(x => actGroups.Contains(x.act_id) && !explorations.Contains(x.exploration_id))
            .Select(x => x.exploration_id).ToArray();
        var sales = master.packageSaleList
            .Where(s => !s.default_flag && SaleEventFor(s, userCode) == eventId && !HasEnded(s, japanNow))
            .Select(s => s.id).ToArray();
        return new Result(recipes, quests, new UnlockedContent
        {
            unlock_recipe_ids = recipes,
            unlock_quest_ids = quests,
            unlock_exploration_ids = explorations,
            unlock_market_ids = markets,
            unlock_market_lineups = lineups,
            expanded_exploration_ids = expanded,
            unlock_package_sale_ids = sales,
        });
    }

    /// <summary>The event that opens a sale for a player with this user code; none for other unlock types.</summary>
    public static int? SaleEventFor(PackageSale sale, string userCode)
    {
        ArgumentNullException.ThrowIfNull(sale);
        return sale.unlock_type switch
        {
            SaleUnlockedByEvent => sale.unlock_event_id,
            SaleUnlockedByEventOfUserCodeParity when !string.IsNullOrWhiteSpace(userCode) =>
                userCode.TrimEnd()[^1] is '1' or '3' or '5' or '7' or '9' ? sale.unlock_event_id_odd_num_user : sale.unlock_event_id_even_num_user,
            _ => null,
        };
    }

    private static bool HasEnded(PackageSale sale, DateTime japanNow) => sale.EndAt is { } end && end <= japanNow;
}
