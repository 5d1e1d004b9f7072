using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Server.Features.Accounts;

/// <summary>
/// A new account's state: the default user parameters of the master data (levels follow from the
/// experience), the default decorations (the first of each category placed), the default quests,
/// the recipes known from the start, and the default shelf level's number of shelves. The shop opens where the
/// first-run tutorial leaves it: some of each item the known recipes make, and the first shelves stocked with them
/// (the default capacity each, sold at the item's first sales level), so the shop sells on the first visit.
/// </summary>
public static class StartingState
{
    /// <summary>Shelves of a new shop when the master data names no default shelf level.</summary>
    public const int FallbackShelfCount = 4;
    /// <summary>The recipe start condition of recipes a new alchemist knows from the start.</summary>
    public const int KnownFromStartCondition = 1;
    /// <summary>Free tries of the instant sell-out that a new shop gets.</summary>
    public const int StartingFreeSellOuts = 1;
    /// <summary>Units of each starting item a new shop owns, shelves and inventory together.</summary>
    public const int StartingUnitsPerItem = 6;

    public static UserData Build(MasterDataTables master, string userCode, long now)
    {
        var defaults = master.defaultUserParamList.FirstOrDefault() ?? new DefaultUserParam();
        var defaultShelf = master.shelfList.Where(s => s.default_flag).OrderByDescending(s => s.shelf_lv).FirstOrDefault();
        var defaultCapacity = master.capacityList.Where(c => c.default_flag).OrderByDescending(c => c.capacity_lv).FirstOrDefault();

        var user = new User(userCode, defaults.free_gold, 0, 0,
            LevelTable.ShopLevel(master, defaults.shop_exp), defaults.shop_exp,
            LevelTable.AlchemyLevel(master, defaults.alchemy_exp), defaults.alchemy_exp,
            defaultShelf?.shelf_lv ?? 1, defaultCapacity?.capacity_lv ?? 1, 0)
        {
            push_enabled = true,
        };

        var defaultDecorations = master.decoitemList.Where(d => d.default_flag).ToList();
        var placed = defaultDecorations
            .GroupBy(d => d.decoitem_category)
            .Select(g => g.First())
            .ToList();
        var placedIds = placed.Select(d => d.decoitem_id).ToHashSet();
        var owned = defaultDecorations
            .Select(d => new UserOwnedDecorationData(d.decoitem_id, placedIds.Contains(d.decoitem_id) ? 1 : 0))
            .ToList();
        var placedData = placed.Select(d => new DecoItemData(d.decoitem_category, d.decoitem_id)).ToList();

        var quests = master.questList
            .Where(q => q.default_flag)
            .Select(q => Quests.QuestProgress.Given(master, user, q.quest_id, now))
            .ToList();

        // Recipes known from the start arrive uncrafted, like the one the first-run tutorial teaches.
        var recipes = master.recipeList
            .Where(r => r.recipe_start_condition_id == KnownFromStartCondition)
            .Select(r => new UserRecipe(r.recipe_id, 0, 0))
            .ToList();

        var shelfCount = defaultShelf is { shelf_num: > 0 } ? defaultShelf.shelf_num : FallbackShelfCount;
        var shelves = Enumerable.Range(1, shelfCount).Select(id => new Shelf(0, 0, id, 0, null)).ToList();
        var items = new List<Item>();
        var capacity = defaultCapacity?.capacity_num ?? 0;
        var effects = new EffectTable(DecorationEffectRules.CalculateOwnedEffects(master, owned.Select(d => d.decoitem_id)));
        var goods = recipes
            .Select(r => master.recipeList.First(row => row.recipe_id == r.recipe_id).recipe_item_id)
            .Distinct()
            .Where(id => master.Items.TryGetValue(id, out var row) && row.item_type == ItemType.AlchemizedItem
                         && master.sellIntervalList.Any(s => (int)s.item_category == row.item_category && s.interval_level == 1));
        var nextShelf = 0;
        foreach (var itemId in goods)
        {
            var onShelf = nextShelf < shelves.Count ? Math.Min(capacity, StartingUnitsPerItem) : 0;
            if (onShelf > 0)
            {
                var interval = ShelfRules.GetSellIntervalSeconds(effects, master, master.GetItem(itemId), 1);
                shelves[nextShelf] = ShelfRules.Place(nextShelf + 1, itemId, onShelf, interval, now);
                nextShelf++;
            }
            items.Add(new Item(itemId, StartingUnitsPerItem - onShelf, 1, 0));
        }

        return new UserData(
            user,
            new UserDatas.Shop { remaining_trial_advertisement_count = StartingFreeSellOuts },
            new DecoItemPurchase(),
            recipes: recipes,
            items: items,
            decoitems: owned,
            placedDecoitems: placedData,
            shelves: shelves,
            explorations: [],
            explorationItems: [],
            explorationActs: [],
            events: [],
            markets: [],
            scenarios: [],
            quests: quests,
            salesRecord: new SaleRecord(),
            movieRewards: [],
            deliveryQuest: new DeliveryQuest(),
            deliveryQuestOrders: [],
            availablePresentNum: 0,
            displayItemRank: new DisplayItemRank(),
            packageSales: []);
    }
}
