using Kestrune.Masterdata;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Server.Features.Shop;

/// <summary>
/// The settlement every call that touches the shop runs first (shop calls, post-login, alchemy, delivery): what
/// the shelves sold since the last settlement goes into the register pool (gold at the sell price with the
/// decoration effects, experience by <see cref="ShelfRules"/>), each unit counts toward its item's sales level and
/// is booked to the game day in which it sold, and the sales count for the quests (<see cref="ShopQuests"/>; the
/// callers answer the quests section). The shelf list is also put in order: exactly one shelf per
/// <c>shelf_id</c> 1..shelf count, sorted.
/// </summary>
public static class ShopSettlement
{
    /// <summary>The shelves of a player's shelf level; the fallback when the master data lacks the row.</summary>
    public static int ShelfCount(MasterDataTables master, User? user)
    {
        ArgumentNullException.ThrowIfNull(master);
        var level = user?.shelf_level ?? 0;
        return master.shelfList.FirstOrDefault(s => s.id == level)?.shelf_num is { } n && n > 0
            ? n
            : Accounts.StartingState.FallbackShelfCount;
    }

    /// <summary>Units one shelf holds at the player's capacity level; 0 when the master data lacks the row.</summary>
    public static int Capacity(MasterDataTables master, User? user)
    {
        ArgumentNullException.ThrowIfNull(master);
        var level = user?.capacity_level ?? 0;
        return master.capacityList.FirstOrDefault(c => c.id == level)?.capacity_num ?? 0;
    }

    /// <summary>The player's decoration effects: every owned decoration counts, placed or not.</summary>
    public static EffectTable Effects(MasterDataTables master, PlayerState state)
    {
        ArgumentNullException.ThrowIfNull(master);
        ArgumentNullException.ThrowIfNull(state);
        // A call's rules ask for the effects several times, and a player's decorations change only with a purchase: the
        // table is computed once for each stored list, under the master data it was computed with.
        if (!state.TryStoredUtf8("decoitems", out var text)) text = default;
        if (EffectsByOwned.TryGet(text, out var known) && ReferenceEquals(known.Master, master)) return known.Effects;
        var effects = new EffectTable(DecorationEffectRules.CalculateOwnedEffects(master, (state.DecoItems ?? []).Select(d => d.decoitem_id)));
        EffectsByOwned.Remember(text, (master, effects));
        return effects;
    }

    // Keyed by the stored list's UTF-8 (none stored: empty), looked up by its bytes: most decoration lists whose effects
    // are remembered (a busy server's players each own a list of their own; the rest are computed again).
    private static readonly TextMemory<(MasterDataTables Master, EffectTable Effects)> EffectsByOwned = new(2048);

    /// <summary>Settles the shelves of <paramref name="state"/> into the register pool (the caller saves the state).</summary>
    public static ShelfSettlement Settle(ApiCall call, PlayerState state)
    {
        ArgumentNullException.ThrowIfNull(call);
        var settlement = Settle(call.Db, call.Account.Id, call.Master, call.NowSeconds, state);
        ShopQuests.CountSales(call, state, settlement);
        return settlement;
    }

    public static ShelfSettlement Settle(Db db, long accountId, MasterDataTables master, long now, PlayerState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var effects = Effects(master, state);
        var shelves = Normalize(state, master);
        var settlement = ShelfRules.Settle(shelves, now, id => DecorationEffectRules.GetItemSellPrice(effects, master, id));
        if (settlement.Sales.Count == 0)
        {
            return settlement;
        }
        state.Shelves = settlement.Shelves.ToList();

        var shop = state.Shop ?? new UserDatas.Shop();
        state.Shop = new UserDatas.Shop
        {
            pooling_gold = ClampToInt(shop.pooling_gold + settlement.Gold),
            pooling_shop_exp = ClampToInt(shop.pooling_shop_exp + settlement.ShopExp),
            remaining_trial_advertisement_count = shop.remaining_trial_advertisement_count,
        };

        var items = state.Items ?? [];
        foreach (var sale in settlement.Sales)
        {
            var index = items.FindIndex(i => i.item_id == sale.ItemId);
            if (index < 0)
            {
                items.Add(new Item(sale.ItemId, 0, 1, sale.Units));
            }
            else
            {
                var old = items[index];
                items[index] = new Item(old.item_id, old.item_num, old.interval_level, ClampToInt((long)old.interval_exp + sale.Units));
            }
            foreach (var day in sale.SaleMoments().GroupBy(GameDay.Of))
            {
                var units = day.Count();
                DailySales.Add(db, accountId, day.Key, (long)units * sale.UnitPrice, units, sale.ItemId, sale.UnitPrice);
            }
        }
        state.Items = items;
        return settlement;
    }

    /// <summary>
    /// Raises every item's sales level as far as its units sold reach (never lowers one). Post-login does this once
    /// a game day, so the day's first home visit can show which items sell faster now.
    /// </summary>
    public static void RaiseIntervalLevels(PlayerState state, MasterDataTables master)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(master);
        if (state.Items is not { } items) return;
        var changed = false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!master.Items.TryGetValue(item.item_id, out var row) || row.item_type != ItemType.AlchemizedItem) continue;
            var level = ShelfRules.IntervalLevelFor(master, row.item_category, item.interval_exp, item.interval_level);
            if (level == item.interval_level) continue;
            items[i] = new Item(item.item_id, item.item_num, level, item.interval_exp);
            changed = true;
        }
        if (changed) state.Items = items;
    }

    /// <summary>
    /// One shelf per <c>shelf_id</c> 1..the shelf count, sorted. A missing shelf is added empty; a repeated or
    /// out-of-range one is dropped and its units go back to the inventory, so nothing the player owned is lost.
    /// </summary>
    public static List<Shelf> Normalize(PlayerState state, MasterDataTables master)
    {
        ArgumentNullException.ThrowIfNull(state);
        var count = ShelfCount(master, state.User);
        var stored = state.Shelves ?? [];
        var kept = new Dictionary<int, Shelf>();
        var dropped = new List<Shelf>();
        foreach (var shelf in stored)
        {
            if (shelf.shelf_id >= 1 && shelf.shelf_id <= count && kept.TryAdd(shelf.shelf_id, shelf)) continue;
            dropped.Add(shelf);
        }
        var ordered = Enumerable.Range(1, count)
            .Select(id => kept.TryGetValue(id, out var s) ? s : new Shelf(0, 0, id, 0, null))
            .ToList();
        var inOrder = stored.Count == ordered.Count && stored.Zip(ordered).All(p => ReferenceEquals(p.First, p.Second));
        if (inOrder) return ordered;

        if (dropped.Count > 0)
        {
            var items = state.Items ?? [];
            foreach (var shelf in dropped.Where(s => s.item_id != 0 && s.stock > 0))
            {
                var index = items.FindIndex(i => i.item_id == shelf.item_id);
                if (index < 0)
                {
                    items.Add(new Item(shelf.item_id, Math.Min(shelf.stock, Item.MaxOwnedCount), 1, 0));
                }
                else
                {
                    var old = items[index];
                    items[index] = new Item(old.item_id, (int)Math.Min((long)old.item_num + shelf.stock, Item.MaxOwnedCount), old.interval_level, old.interval_exp);
                }
            }
            state.Items = items;
        }
        state.Shelves = ordered;
        return ordered;
    }

    internal static int ClampToInt(long value) => (int)Math.Clamp(value, 0, int.MaxValue);
}
