using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Features.Quests;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;
using DecoItem = Kestrune.Masterdata.DecoItem;

namespace Kestrune.Server.Features.Decoration;

/// <summary>
/// The decoration shop. The requests name only what is bought or how many levels are gained; the server
/// prices them (<see cref="DecorationShopRules"/>) and refuses anything the player's state does not back.
/// <para>A purchase buys each listed decoration once: a displayed master row of that id and category, unlocked at
/// the shop level (a row that needs an unlock is only ever received), not owned yet. Gold and gems are charged as
/// priced, tickets with the ticket item of the category's kind. When gold or tickets fall short, gems cover the
/// shortfall at the exchange rates (<see cref="GemConversion"/>, as the purchase screen offers it); without enough
/// gems nothing is bought. Gems are taken free ones first. Bought decorations are owned unplaced, and each counts
/// one decoration-shop purchase for the story events.</para>
/// <para>A placement sets one decoration per listed category: an owned decoration of that category, or 0 to
/// empty it, which only the carpet, the small decoration and the wall decoration allow. A category may be listed
/// once; unlisted categories keep theirs.</para>
/// <para>A shelf-count or capacity level-up of n ≥ 1 levels costs the gold of levels current + 1 .. current + n,
/// each of which must exist and be unlocked at the shop level (gems may cover missing gold as above). A new shelf
/// count adds empty shelves; the level reached counts toward the level quests.</para>
/// <para>Decoration effects follow the decorations owned (placed or not), so a purchase changes the sell prices,
/// intervals, market prices and stock and exploration costs and times at once: the shelves are settled at the old
/// prices first, and stocked shelves of an item whose interval changed sell on at the new interval from their next
/// unit. Every call that settles answers the whole shop sections it may change.</para>
/// </summary>
internal static class DecorationEndpoints
{
    /// <summary>A listed decoration is no displayed master row of that id and category, or is listed twice.</summary>
    public const int CaseNotForSale = 10;
    /// <summary>The decoration needs a higher shop level or must be received some other way.</summary>
    public const int CaseLocked = 11;
    /// <summary>The decoration is owned already.</summary>
    public const int CaseAlreadyOwned = 12;
    /// <summary>Gold, gems and tickets, with gems covering what they can, do not pay for it.</summary>
    public const int CaseNotEnoughCurrency = 13;

    /// <summary>A placed decoration is not owned (or has no master row).</summary>
    public const int CaseNotOwned = 10;
    /// <summary>A placed decoration belongs to another category than the one given.</summary>
    public const int CaseWrongCategory = 11;
    /// <summary>A category that must always show a decoration is emptied.</summary>
    public const int CaseMayNotBeEmpty = 12;
    /// <summary>A category is listed more than once.</summary>
    public const int CaseCategoryTwice = 13;

    /// <summary>Fewer than one level asked for.</summary>
    public const int CaseLevelCountBelowOne = 10;
    /// <summary>A level on the way is missing from the table.</summary>
    public const int CaseLevelBeyondTable = 11;
    /// <summary>A level on the way needs a higher shop level.</summary>
    public const int CaseLevelLocked = 12;
    /// <summary>Gold (and gems covering it) do not pay for the levels.</summary>
    public const int CaseLevelNotEnoughGold = 13;

    /// <summary>Sections every settling call answers: a settlement may change the shelves, the pool and the items.</summary>
    // The settlement counts its sales for the quests, so the quests come with what it changed.
    private static readonly string[] SettledSections = ["user", "shop", "items", "shelves", "quests"];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("decoitem/purchase", ApiNumbers.DecoItemPurchase, Purchase) { ChangesOnlyItsPlayer = true },
        new("decoitem/place", ApiNumbers.DecoItemPlace, Place) { ChangesOnlyItsPlayer = true },
        new("users/shelf_lv", ApiNumbers.UserShelfLevel, call => LevelUp(call, ShelfUpgradeKind.ShelfCount)) { ChangesOnlyItsPlayer = true },
        new("users/capacity_lv", ApiNumbers.UserCapacityLevel, call => LevelUp(call, ShelfUpgradeKind.Capacity)) { ChangesOnlyItsPlayer = true },
    ];

    private static ApiAnswer Purchase(ApiCall call)
    {
        var request = call.Read<DecoItemPurchaseRequest>();
        if (request.decoitems is not { } wanted) throw call.Fail(ApiStatus.CaseParameterError, "no decoitems");
        var master = call.Master;
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var user = state.User ?? throw new InvalidOperationException("The account has no user record.");
        var owned = (state.DecoItems ?? []).Select(d => d.decoitem_id).ToHashSet();

        var rows = new List<DecoItem>();
        foreach (var entry in wanted)
        {
            if (entry is null || !Enum.IsDefined(entry.decoitem_category)) throw call.Fail(ApiStatus.CaseParameterError, "bad decoitem entry");
            if (rows.Any(r => r.decoitem_id == entry.decoitem_id)) throw call.Fail(CaseNotForSale, $"decoration {entry.decoitem_id} listed twice");
            switch (DecorationShopRules.CheckPurchase(master, entry.decoitem_id, entry.decoitem_category, user.shop_level, owned))
            {
                case DecorationPurchaseRefusal.NotForSale: throw call.Fail(CaseNotForSale, $"decoration {entry.decoitem_id} ({entry.decoitem_category}) not for sale");
                case DecorationPurchaseRefusal.Locked: throw call.Fail(CaseLocked, $"decoration {entry.decoitem_id} locked");
                case DecorationPurchaseRefusal.AlreadyOwned: throw call.Fail(CaseAlreadyOwned, $"decoration {entry.decoitem_id} owned");
            }
            var row = master.DecoItems.First(d => d.decoitem_id == entry.decoitem_id);
            if (row.PriceCurrency == Currency.DecoTickets && DecorationShopRules.TicketItemIdFor(master, row.decoitem_category) is null)
            {
                throw call.Fail(CaseNotForSale, $"no ticket pays for decoration {row.decoitem_id}");
            }
            rows.Add(row);
        }

        var sections = new HashSet<string>(SettledSections, StringComparer.Ordinal);
        if (rows.Count == 0)
        {
            // Nothing listed buys nothing; the answer still carries the current state.
            return ApiAnswer.Later(() => new DecoItemPurchaseResponse(), state.Stored([.. sections]), call.Success());
        }

        var totals = DecorationShopRules.Totals(rows.Select(r => (DecorationShopRules.PriceOf(r)!.Value, r.decoitem_category)));
        var ticketItems = master.decoTicketList.GroupBy(t => t.deco_category_id).ToDictionary(g => g.Key, g => g.First().ticket_item_id);
        var ticketUse = totals.Tickets
            .Where(t => t.Value > 0)
            .ToDictionary(t => t.Key, t => new UseAmountData(OwnedCount(state, ticketItems[t.Key]), t.Value));
        var use = Cover(call, user, totals.Gold, totals.Gems, ticketUse)
            ?? throw call.Fail(CaseNotEnoughCurrency, $"needs {totals.Gold} gold, {totals.Gems} gems and tickets {string.Join(",", ticketUse.Values.Select(t => t.UseAmount))}");

        var effectsBefore = ShopSettlement.Effects(master, state);
        ShopSettlement.Settle(call, state);
        Charge(state, use.Gold, use.Gems);
        if (use.Tickets.Count > 0)
        {
            var items = state.Items ?? [];
            foreach (var (type, count) in use.Tickets)
            {
                var index = items.FindIndex(i => i.item_id == ticketItems[type]);
                var old = items[index];
                items[index] = new Item(old.item_id, old.item_num - (int)count, old.interval_level, old.interval_exp);
            }
            state.Items = items;
        }

        var decoitems = state.DecoItems ?? [];
        decoitems.AddRange(rows.Select(r => new UserOwnedDecorationData(r.decoitem_id, 0)));
        state.DecoItems = decoitems;
        var purchases = state.Get<DecoItemPurchase>("decoitem_purchase") ?? new DecoItemPurchase();
        state.Set("decoitem_purchase", new DecoItemPurchase { purchase_count = purchases.purchase_count + rows.Count });
        RetimeShelves(call, state, effectsBefore);
        state.Save();

        sections.UnionWith(["decoitems", "decoitem_purchase"]);
        return ApiAnswer.Later(() => new DecoItemPurchaseResponse(), state.Stored([.. sections]), call.Success());
    }

    private static ApiAnswer Place(ApiCall call)
    {
        var request = call.Read<DecoItemPlaceRequest>();
        if (request.place_decoitems is not { } wanted) throw call.Fail(ApiStatus.CaseParameterError, "no place_decoitems");
        var master = call.Master;
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var owned = (state.DecoItems ?? []).Select(d => d.decoitem_id).ToHashSet();

        var placed = (state.PlacedDecoItems ?? [])
            .GroupBy(p => p.decoitem_category)
            .ToDictionary(g => g.Key, g => g.First().decoitem_id);
        var seen = new HashSet<DecorationItemCategory>();
        foreach (var entry in wanted)
        {
            if (entry is null || !Enum.IsDefined(entry.decoitem_category)) throw call.Fail(ApiStatus.CaseParameterError, "bad place entry");
            var category = entry.decoitem_category;
            if (!seen.Add(category)) throw call.Fail(CaseCategoryTwice, $"category {category} listed twice");
            if (entry.decoitem_id == 0)
            {
                if (!DecorationShopRules.MayBeEmpty(category)) throw call.Fail(CaseMayNotBeEmpty, $"category {category} may not be empty");
                placed.Remove(category);
                continue;
            }
            var row = master.decoitemList.FirstOrDefault(d => d.decoitem_id == entry.decoitem_id);
            if (row is null || !owned.Contains(entry.decoitem_id)) throw call.Fail(CaseNotOwned, $"decoration {entry.decoitem_id} not owned");
            if (row.decoitem_category != category) throw call.Fail(CaseWrongCategory, $"decoration {entry.decoitem_id} is no {category}");
            placed[category] = entry.decoitem_id;
        }

        state.PlacedDecoItems = placed.OrderBy(p => p.Key).Select(p => new DecoItemData(p.Key, p.Value)).ToList();
        var placedIds = placed.Values.ToHashSet();
        state.DecoItems = (state.DecoItems ?? [])
            .Select(d => new UserOwnedDecorationData(d.decoitem_id, placedIds.Contains(d.decoitem_id) ? 1 : 0))
            .ToList();
        state.Save();
        return new ApiAnswer(new DecoItemPlaceResponse { user_data = state.Only("placed_decoitems", "decoitems") }, call.Success());
    }

    private static ApiAnswer LevelUp(ApiCall call, ShelfUpgradeKind kind)
    {
        var request = call.Read<CapacityLevelRequest>();
        var master = call.Master;
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var user = state.User ?? throw new InvalidOperationException("The account has no user record.");
        var current = kind == ShelfUpgradeKind.ShelfCount ? user.shelf_level : user.capacity_level;
        var levels = DecorationShopRules.Levels(master, kind);
        switch (DecorationShopRules.CheckLevelUp(levels, current, request.level_up_num, user.shop_level, out var gold))
        {
            case ShelfUpgradeRefusal.CountBelowOne: throw call.Fail(CaseLevelCountBelowOne, $"level_up_num {request.level_up_num}");
            case ShelfUpgradeRefusal.BeyondTable: throw call.Fail(CaseLevelBeyondTable, $"no {kind} levels {current + 1}..{(long)current + request.level_up_num}");
            case ShelfUpgradeRefusal.Locked: throw call.Fail(CaseLevelLocked, $"{kind} levels up to {(long)current + request.level_up_num} locked at shop level {user.shop_level}");
        }
        var use = Cover(call, user, gold, 0, new Dictionary<DecorationTicketType, UseAmountData>())
            ?? throw call.Fail(CaseLevelNotEnoughGold, $"needs {gold} gold");

        ShopSettlement.Settle(call, state);
        Charge(state, use.Gold, use.Gems);
        var reached = current + request.level_up_num;
        user = state.User!;
        state.User = kind == ShelfUpgradeKind.ShelfCount ? user.CloneWith(shelfLevel: reached) : user.CloneWith(capacityLevel: reached);
        ShopSettlement.Normalize(state, master);

        var sections = new HashSet<string>(SettledSections, StringComparer.Ordinal);
        var condition = kind == ShelfUpgradeKind.ShelfCount ? QuestConditionType.GetShelfNumberLevel : QuestConditionType.GetShelfCapacityLevel;
        sections.UnionWith(QuestProgress.Reach(call, state, condition, reached));
        state.Save();
        var data = state.Only([.. sections]);
        return new ApiAnswer(kind == ShelfUpgradeKind.ShelfCount
            ? new ShelfLevelResponse { user_data = data }
            : new CapacityLevelResponse { user_data = data }, call.Success());
    }

    // ---- Rules ----

    /// <summary>What a purchase takes: gold, gems and tickets per kind.</summary>
    private sealed record Use(long Gold, long Gems, IReadOnlyDictionary<DecorationTicketType, long> Tickets);

    /// <summary>
    /// The use of a price against what the player owns, with gems covering a gold or ticket shortfall; none
    /// when even then the gems fall short (or the rates cannot convert).
    /// </summary>
    private static Use? Cover(ApiCall call, User user, long gold, long gems, IReadOnlyDictionary<DecorationTicketType, UseAmountData> tickets)
    {
        var currencies = new Dictionary<Currency, UseAmountData>
        {
            [Currency.Gold] = new(user.free_gold, gold),
            [Currency.Gems] = new(user.TotalGems, gems),
        };
        if (currencies[Currency.Gold].IsMissing || tickets.Values.Any(t => t.IsMissing))
        {
            var (crownToOrb, ticketToOrb) = GemConversion.Rates(call.Master);
            if (crownToOrb <= 0 || ticketToOrb <= 0) return null;
            var converted = GemConversion.CalculateCurrencyUseWithGems(currencies, tickets, user.free_gold, user.TotalGems, crownToOrb, ticketToOrb);
            currencies = converted.CurrencyUseDictionary.ToDictionary();
            tickets = converted.TicketUseDictionary;
        }
        if (currencies.Values.Any(c => c.IsMissing) || tickets.Values.Any(t => t.IsMissing)) return null;
        return new Use(currencies[Currency.Gold].UseAmount, currencies[Currency.Gems].UseAmount,
            tickets.Where(t => t.Value.UseAmount > 0).ToDictionary(t => t.Key, t => t.Value.UseAmount));
    }

    /// <summary>Takes gold and gems (free gems first) from the user record.</summary>
    private static void Charge(PlayerState state, long gold, long gems)
    {
        var user = state.User!;
        var fromFree = (int)Math.Min(user.free_gem, gems);
        state.User = user.CloneWith(freeGold: user.free_gold - gold, freeGem: user.free_gem - fromFree,
            paidGem: user.paid_gem - (int)(gems - fromFree));
    }

    private static int OwnedCount(PlayerState state, int itemId) => state.Items?.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;

    /// <summary>
    /// After the effects changed, every stocked shelf whose item now sells at another interval keeps the moment of
    /// its next sale and sells the rest at the new interval.
    /// </summary>
    private static void RetimeShelves(ApiCall call, PlayerState state, EffectTable before)
    {
        var master = call.Master;
        var after = ShopSettlement.Effects(master, state);
        if (state.Shelves is not { } shelves) return;
        var items = state.Items ?? [];
        var changed = false;
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (shelf.item_id == 0 || shelf.stock <= 0 || shelf.sold_out_at is not { } soldOutAt || !master.Items.TryGetValue(shelf.item_id, out var item)) continue;
            var level = Math.Max(1, items.FirstOrDefault(x => x.item_id == shelf.item_id)?.interval_level ?? 1);
            int oldInterval, newInterval;
            try
            {
                oldInterval = ShelfRules.GetSellIntervalSeconds(before, master, item, level);
                newInterval = ShelfRules.GetSellIntervalSeconds(after, master, item, level);
            }
            catch (KeyNotFoundException)
            {
                continue; // no interval row for the item: it keeps the interval it was placed with
            }
            if (oldInterval == newInterval) continue;
            var remaining = shelf.CalculateStock(call.NowSeconds);
            if (remaining <= 0) continue;
            var nextSale = soldOutAt - (long)(remaining - 1) * shelf.sell_interval;
            shelves[i] = new Shelf(shelf.item_id, remaining, shelf.shelf_id, newInterval, nextSale + (long)(remaining - 1) * newInterval);
            changed = true;
        }
        if (changed) state.Shelves = shelves;
    }
}
