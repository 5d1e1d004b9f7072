using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Server.Features.Shop;

/// <summary>
/// The home shop. Every call settles the shelves first (<see cref="ShopSettlement"/>: sales go to the register pool).
/// "shop/sale" with <c>pooling</c> stops there and answers what it pooled; without, it pays the whole pool into the
/// player's gold and shop experience, raises the shop level by the level table and answers the amounts paid.
/// "shop/update" places the whole lineup: a shelf gets at most the units of its item the player has, counting those
/// still on shelves at this settlement, and at most the shelf capacity; more is clamped, never refused, because the
/// editor sends the stock it saw when it opened. A shelf whose item and stock stay as they are keeps selling on its
/// old timing; any other gets the item's sell interval at its sales level and a new sold-out moment. Units taken
/// off a shelf go back to the inventory; an item's inventory entry stays (at 0) while it is placed. The shop-update
/// quest count comes with the quests. Answers always carry the user, shop, shelves (one per shelf id, sorted) and
/// items sections.
/// </summary>
internal static class ShopEndpoints
{
    /// <summary>Case of "shop/update" for a shelf id outside 1..the shelf count, or one listed twice.</summary>
    public const int CaseInvalidShelfId = 10;
    /// <summary>Case of "shop/update" for an item that is not a crafted item of the master data.</summary>
    public const int CaseInvalidItemId = 11;

    private static readonly string[] AnsweredSections = ["user", "shop", "shelves", "items"];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("shop/sale", ApiNumbers.ShopSale, Sale),
        new("shop/update", ApiNumbers.ShopUpdate, Update),
    ];

    private static ApiAnswer Sale(ApiCall call)
    {
        var request = call.Read<ShopSaleRequest>();
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var settlement = ShopSettlement.Settle(call, state);
        if (request.pooling)
        {
            state.Save();
            return new ApiAnswer(new ShopSaleResponse(state.Only(AnsweredSections), ShopSettlement.ClampToInt(settlement.Gold),
                ShopSettlement.ClampToInt(settlement.ShopExp), new UnlockedContent()), call.Success());
        }

        var pool = state.Shop ?? new UserDatas.Shop();
        var gold = pool.pooling_gold;
        var exp = pool.pooling_shop_exp;
        Grants.Apply(state, call.Master, [new Grant(BaseItemType.Gold, 0, gold), new Grant(BaseItemType.Experience, 0, exp)]);
        state.Shop = new UserDatas.Shop { remaining_trial_advertisement_count = pool.remaining_trial_advertisement_count };
        state.Save();
        // No table of the game unlocks ids by shop level: decorations and shelf upgrades that open with a level are
        // told by the header from the levels themselves.
        return new ApiAnswer(new ShopSaleResponse(state.Only(AnsweredSections), gold, exp, new UnlockedContent()), call.Success());
    }

    private static ApiAnswer Update(ApiCall call)
    {
        var request = call.Read<ShopUpdateRequest>();
        if (request.shelves is null) throw call.Fail(ApiStatus.CaseParameterError, "no shelves");
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var master = call.Master;
        ShopSettlement.Settle(call, state);
        var current = ShopSettlement.Normalize(state, master);
        var count = current.Count;
        var capacity = ShopSettlement.Capacity(master, state.User);

        var requested = new Dictionary<int, ShopUpdateRequest.Shelf>();
        foreach (var shelf in request.shelves)
        {
            if (shelf is null) throw call.Fail(ApiStatus.CaseParameterError, "null shelf");
            if (shelf.shelf_id < 1 || shelf.shelf_id > count || !requested.TryAdd(shelf.shelf_id, shelf))
            {
                throw call.Fail(CaseInvalidShelfId, "shelf id " + shelf.shelf_id);
            }
            if (shelf.item_id != 0 && (!master.Items.TryGetValue(shelf.item_id, out var row) || row.item_type != ItemType.AlchemizedItem))
            {
                throw call.Fail(CaseInvalidItemId, "item id " + shelf.item_id);
            }
        }

        // What the player has of each item: the inventory plus what is still on the shelves.
        var items = state.Items ?? [];
        var available = new Dictionary<int, long>();
        foreach (var item in items) available[item.item_id] = Math.Max(0, item.item_num);
        foreach (var shelf in current.Where(s => s.item_id != 0 && s.stock > 0))
        {
            available[shelf.item_id] = available.GetValueOrDefault(shelf.item_id) + shelf.stock;
        }

        var effects = ShopSettlement.Effects(master, state);
        var placed = new List<Shelf>(count);
        foreach (var old in current)
        {
            if (!requested.TryGetValue(old.shelf_id, out var wanted))
            {
                // A shelf the lineup leaves out stays as it is.
                placed.Add(old);
                if (old.item_id != 0) available[old.item_id] = available.GetValueOrDefault(old.item_id) - old.stock;
                continue;
            }
            if (wanted.item_id == 0)
            {
                placed.Add(ShelfRules.Place(old.shelf_id, 0, 0, 0, call.NowSeconds));
                continue;
            }
            var give = (int)Math.Min(Math.Min(Math.Max(0, wanted.stock), capacity), available.GetValueOrDefault(wanted.item_id));
            available[wanted.item_id] = available.GetValueOrDefault(wanted.item_id) - give;
            if (old.item_id == wanted.item_id && old.stock == give && old.stock > 0)
            {
                placed.Add(old);
                continue;
            }
            var level = items.FirstOrDefault(i => i.item_id == wanted.item_id)?.interval_level ?? 1;
            var interval = ShelfRules.GetSellIntervalSeconds(effects, master, master.GetItem(wanted.item_id), level);
            placed.Add(ShelfRules.Place(old.shelf_id, wanted.item_id, give, interval, call.NowSeconds));
        }

        foreach (var (itemId, left) in available)
        {
            var index = items.FindIndex(i => i.item_id == itemId);
            var owned = (int)Math.Clamp(left, 0, Item.MaxOwnedCount);
            if (index < 0)
            {
                items.Add(new Item(itemId, owned, 1, 0));
            }
            else if (items[index].item_num != owned)
            {
                var old = items[index];
                items[index] = new Item(old.item_id, owned, old.interval_level, old.interval_exp);
            }
        }
        state.Items = items;
        state.Shelves = placed;
        state.Save();
        return new ApiAnswer(new ShopUpdateResponse { user_data = state.Only(AnsweredSections) }, call.Success());
    }
}
