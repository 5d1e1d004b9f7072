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
/// editor sends the stock it saw when it opened. A lineup the editor cannot make is refused and changes nothing: an
/// item never owned, one item stocked on two shelves, a negative stock. A shelf whose item and stock stay as they are keeps selling on its
/// old timing; any other gets the item's sell interval at its sales level and a new sold-out moment. Units taken
/// off a shelf go back to the inventory; an item's inventory entry stays (at 0) while it is placed. An update that
/// stocks a shelf afresh counts one "put items on display" unless it asks to be skipped (the daily refill does).
/// Sales and shop levels count for the quests too (<see cref="ShopQuests"/>). "shop/sale/instantly" settles, then sells everything still on the shelves at
/// once (each shelf keeps its item with stock 0) and pays the register pool with it, like a collecting sale. It is
/// charged first and refused when the player cannot pay: a trial takes one of the shop's free sell-outs, a video
/// counts one of the day's instant-sell videos (<see cref="MovieRewards"/>), gems take "home_soldout_gem_num"
/// gems, free ones first. Shelves with nothing on them cannot be sold out: that is refused before any charge.
/// Answers always carry the user, shop, shelves (one per shelf id, sorted), items, quests and display rating sections.
/// </summary>
internal static class ShopEndpoints
{
    /// <summary>Case of "shop/update" for a shelf id outside 1..the shelf count, or one listed twice.</summary>
    public const int CaseInvalidShelfId = 10;
    /// <summary>Case of "shop/update" for an item that is not a crafted item of the master data, one the player never
    /// had (no inventory entry, on no shelf), or one the lineup stocks on more than one shelf.</summary>
    public const int CaseInvalidItemId = 11;
    /// <summary>Case of "shop/update" for a negative stock.</summary>
    public const int CaseInvalidStock = 12;

    /// <summary>Case of "shop/sale/instantly" for a payment type it does not know.</summary>
    public const int CaseUnknownPayment = 20;
    /// <summary>Case of "shop/sale/instantly" when nothing stands on the shelves.</summary>
    public const int CaseNothingToSell = 21;
    /// <summary>Case of "shop/sale/instantly" by trial when the shop has no free sell-out left.</summary>
    public const int CaseNoTrialLeft = 22;
    /// <summary>Case of "shop/sale/instantly" by gems when the player has fewer than the price.</summary>
    public const int CaseNotEnoughGems = 23;

    private static readonly string[] AnsweredSections = ["user", "shop", "shelves", "items", ShopQuests.Section, "display_item_rank"];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("shop/sale", ApiNumbers.ShopSale, Sale) { ChangesOnlyItsPlayer = true },
        new("shop/update", ApiNumbers.ShopUpdate, Update) { ChangesOnlyItsPlayer = true },
        new("shop/sale/instantly", ApiNumbers.ShopSaleInstantly, SellOutInstantly) { ChangesOnlyItsPlayer = true },
    ];

    private static ApiAnswer SellOutInstantly(ApiCall call)
    {
        var request = call.Read<HomeSellOutInstantlyRequest>();
        var payment = (HomeSellOutInstantlyType)request.payment_type;
        if (!Enum.IsDefined(payment)) throw call.Fail(CaseUnknownPayment, "payment type " + request.payment_type);
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var master = call.Master;
        ShopSettlement.Settle(call, state);
        var shelves = ShopSettlement.Normalize(state, master);
        if (!shelves.Any(s => s.item_id != 0 && s.stock > 0)) throw call.Fail(CaseNothingToSell, "the shelves are empty");

        var sections = new List<string>(AnsweredSections);
        var shop = state.Shop ?? new UserDatas.Shop();
        switch (payment)
        {
            case HomeSellOutInstantlyType.Trial:
                if (shop.remaining_trial_advertisement_count <= 0) throw call.Fail(CaseNoTrialLeft, "no free sell-out left");
                state.Shop = new UserDatas.Shop
                {
                    pooling_gold = shop.pooling_gold,
                    pooling_shop_exp = shop.pooling_shop_exp,
                    remaining_trial_advertisement_count = shop.remaining_trial_advertisement_count - 1,
                };
                break;
            case HomeSellOutInstantlyType.VideoAd:
                sections.Add(MovieRewards.Count(call, state, MovieRewardCategory.HomeSellOutInstantly));
                break;
            case HomeSellOutInstantlyType.Gems:
                SpendGems(call, state, master.SystemProperties.HomeSellOutGemNum);
                break;
        }

        // Each stocked shelf sells its last unit now: booked through the settlement like any sale, then left with
        // its item at stock 0 on its own interval.
        var now = call.NowSeconds;
        state.Shelves = shelves
            .Select(s => s.item_id != 0 && s.stock > 0 ? new Shelf(s.item_id, s.stock, s.shelf_id, 1, now) : s)
            .ToList();
        ShopSettlement.Settle(call, state);
        state.Shelves = state.Shelves!
            .Select(s => s.item_id != 0 ? new Shelf(s.item_id, 0, s.shelf_id, shelves.First(o => o.shelf_id == s.shelf_id).sell_interval, now) : s)
            .ToList();

        var pool = state.Shop ?? new UserDatas.Shop();
        var gold = pool.pooling_gold;
        var exp = pool.pooling_shop_exp;
        Grants.Apply(state, master, [new Grant(BaseItemType.Gold, 0, gold), new Grant(BaseItemType.Experience, 0, exp)]);
        ShopQuests.CountShopLevel(call, state);
        state.Shop = new UserDatas.Shop { remaining_trial_advertisement_count = pool.remaining_trial_advertisement_count };
        ShopQuests.CountDisplay(call, state);
        state.Save();
        return new ApiAnswer(new HomeSellOutInstantlyResponse
        {
            user_data = state.Only(sections.ToArray()),
            free_gold = gold,
            shop_exp = exp,
            unlock = new UnlockedContent(),
        }, call.Success());
    }

    /// <summary>Takes <paramref name="price"/> gems, free ones first, or refuses the call.</summary>
    private static void SpendGems(ApiCall call, PlayerState state, int price)
    {
        var user = state.User ?? throw new InvalidOperationException("The account has no user record.");
        var cost = Math.Max(0, price);
        if ((long)user.free_gem + user.paid_gem < cost) throw call.Fail(CaseNotEnoughGems, $"{cost} gems needed");
        var fromFree = Math.Min(user.free_gem, cost);
        state.User = user.CloneWith(freeGem: user.free_gem - fromFree, paidGem: user.paid_gem - (cost - fromFree));
    }

    private static ApiAnswer Sale(ApiCall call)
    {
        var request = call.Read<ShopSaleRequest>();
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var settlement = ShopSettlement.Settle(call, state);
        if (request.pooling)
        {
            ShopQuests.CountDisplay(call, state);
            state.Save();
            return ApiAnswer.Later(() => new ShopSaleResponse(null, ShopSettlement.ClampToInt(settlement.Gold),
                ShopSettlement.ClampToInt(settlement.ShopExp), new UnlockedContent()), state.Stored(AnsweredSections), call.Success());
        }

        var pool = state.Shop ?? new UserDatas.Shop();
        var gold = pool.pooling_gold;
        var exp = pool.pooling_shop_exp;
        Grants.Apply(state, call.Master, [new Grant(BaseItemType.Gold, 0, gold), new Grant(BaseItemType.Experience, 0, exp)]);
        ShopQuests.CountShopLevel(call, state);
        state.Shop = new UserDatas.Shop { remaining_trial_advertisement_count = pool.remaining_trial_advertisement_count };
        ShopQuests.CountDisplay(call, state);
        state.Save();
        // No table of the game unlocks ids by shop level: decorations and shelf upgrades that open with a level are
        // told by the header from the levels themselves.
        return ApiAnswer.Later(() => new ShopSaleResponse(null, gold, exp, new UnlockedContent()), state.Stored(AnsweredSections), call.Success());
    }

    /// <summary>
    /// The lineups the shelf editor cannot make: an item the player never had (no inventory entry and on no shelf;
    /// one used up keeps its entry and is clamped to 0 like any stock that sold meanwhile), and an item stocked on two
    /// shelves of the lineup as it would stand (the shelves it leaves out count as they are).
    /// </summary>
    private static void RefuseWhatTheEditorRefuses(ApiCall call, PlayerState state, IReadOnlyList<Shelf> current,
        IReadOnlyDictionary<int, ShopUpdateRequest.Shelf> requested)
    {
        var known = (state.Items ?? []).Select(i => i.item_id).Concat(current.Select(s => s.item_id)).ToHashSet();
        var stockedOn = new Dictionary<int, int>();
        foreach (var old in current)
        {
            var (itemId, stock) = requested.TryGetValue(old.shelf_id, out var wanted) ? (wanted.item_id, wanted.stock) : (old.item_id, old.stock);
            if (itemId == 0)
            {
                continue;
            }
            if (!known.Contains(itemId)) throw call.Fail(CaseInvalidItemId, "item id " + itemId + " was never owned");
            if (stock > 0 && !stockedOn.TryAdd(itemId, old.shelf_id))
            {
                throw call.Fail(CaseInvalidItemId, "item id " + itemId + " on shelves " + stockedOn[itemId] + " and " + old.shelf_id);
            }
        }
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
            if (shelf.stock < 0) throw call.Fail(CaseInvalidStock, "stock " + shelf.stock + " on shelf " + shelf.shelf_id);
        }
        RefuseWhatTheEditorRefuses(call, state, current, requested);

        // What the player has of each item: the inventory plus what is still on the shelves.
        var items = state.Items ?? [];
        var available = new Dictionary<int, long>(items.Count + count);
        foreach (var item in items) available[item.item_id] = Math.Max(0, item.item_num);
        foreach (var shelf in current.Where(s => s.item_id != 0 && s.stock > 0))
        {
            available[shelf.item_id] = available.GetValueOrDefault(shelf.item_id) + shelf.stock;
        }

        var effects = ShopSettlement.Effects(master, state);
        var placed = new List<Shelf>(count);
        var stockedAfresh = false;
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
            stockedAfresh |= give > 0;
        }
        if (stockedAfresh && !request.skip_shop_update_quest_count) ShopQuests.CountPlacement(call, state);

        // Each item's first place in the inventory, found once (a search of the list for every item was a closure each).
        var places = new Dictionary<int, int>(items.Count);
        for (var i = 0; i < items.Count; i++) places.TryAdd(items[i].item_id, i);
        foreach (var (itemId, left) in available)
        {
            var index = places.GetValueOrDefault(itemId, -1);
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
        ShopQuests.CountDisplay(call, state);
        state.Save();
        return ApiAnswer.Later(() => new ShopUpdateResponse(), state.Stored(AnsweredSections), call.Success());
    }
}
