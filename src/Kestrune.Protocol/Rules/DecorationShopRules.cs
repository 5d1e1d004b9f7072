using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The two kinds of shelf upgrade: how many shelves the shop has, and how much one shelf holds.</summary>
public enum ShelfUpgradeKind
{
    ShelfCount = 1,
    Capacity = 2,
}

/// <summary>One level of a shelf upgrade table, whichever kind it is.</summary>
public readonly record struct ShelfUpgradeLevel(int Id, int Level, long Gold, int UnlockShopLevel, bool IsDefault);

/// <summary>Why a decoration cannot be bought, or <see cref="None"/>.</summary>
public enum DecorationPurchaseRefusal
{
    None = 0,
    /// <summary>No displayed master row has the id, or its category or currency does not match.</summary>
    NotForSale,
    /// <summary>The shop level is below the row's, or the row must first be received some other way.</summary>
    Locked,
    AlreadyOwned,
}

/// <summary>Why a shelf upgrade of n levels cannot be bought, or <see cref="None"/>.</summary>
public enum ShelfUpgradeRefusal
{
    None = 0,
    /// <summary>Fewer than one level asked for.</summary>
    CountBelowOne,
    /// <summary>A level between current + 1 and current + n is missing from the table (checked first).</summary>
    BeyondTable,
    /// <summary>The shop level is below the unlock level of one of the levels.</summary>
    Locked,
}

/// <summary>What a set of purchase rows costs: gold, gems, and tickets per ticket kind.</summary>
public sealed record DecorationPurchaseTotals(long Gold, long Gems, IReadOnlyDictionary<DecorationTicketType, int> Tickets)
{
    public int TicketsOf(DecorationTicketType type) => Tickets.GetValueOrDefault(type);
}

/// <summary>
/// The decoration shop's rules that the purchase screen and the server both compute. A decoration is priced in
/// the currency of its <c>decoitem_value_type</c>; ticket prices are paid with the ticket kind of the category.
/// A shelf upgrade of n levels from level L costs the gold of levels L + 1 .. L + n together, each of which must
/// be in the table and unlocked at the shop level; a selection of levels is sent as the highest selected level
/// minus the current one. Level rows are contiguous: ticking a level commits every listed level up to it,
/// unticking one drops it and every level above it. Only the carpet, the small decoration and the wall
/// decoration may be left empty in the room; every other category always shows one decoration.
/// </summary>
public static class DecorationShopRules
{
    /// <summary>The categories that may hold no decoration.</summary>
    public static bool MayBeEmpty(DecorationItemCategory category) =>
        category is DecorationItemCategory.Carpet or DecorationItemCategory.SmallDecoItem or DecorationItemCategory.WallDeco;

    /// <summary>The price of a decoration row; a value type outside the three currencies gives none.</summary>
    public static PriceData? PriceOf(DecoItem row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return Enum.IsDefined(row.PriceCurrency) ? new PriceData(row.PriceCurrency, row.decoitem_value) : null;
    }

    /// <summary>The item id of the ticket that pays for a category; none when the ticket table lacks its kind.</summary>
    public static int? TicketItemIdFor(MasterDataTables master, DecorationItemCategory category)
    {
        ArgumentNullException.ThrowIfNull(master);
        var type = DecorationTicketHelper.GetTicketType(category);
        return master.decoTicketList.FirstOrDefault(t => t.deco_category_id == type)?.ticket_item_id;
    }

    /// <summary>
    /// Whether the player may buy the decoration: a displayed row of that id and category with a known currency,
    /// unlocked at the shop level (a row that needs an unlock is only ever received, never bought), not owned.
    /// </summary>
    public static DecorationPurchaseRefusal CheckPurchase(MasterDataTables master, int decoItemId, DecorationItemCategory category,
        int shopLevel, IReadOnlyCollection<int> ownedDecoItemIds)
    {
        ArgumentNullException.ThrowIfNull(master);
        ArgumentNullException.ThrowIfNull(ownedDecoItemIds);
        var row = master.DecoItems.FirstOrDefault(d => d.decoitem_id == decoItemId);
        if (row is null || row.decoitem_category != category || PriceOf(row) is null)
        {
            return DecorationPurchaseRefusal.NotForSale;
        }
        if (ownedDecoItemIds.Contains(decoItemId))
        {
            return DecorationPurchaseRefusal.AlreadyOwned;
        }
        return row.IsLockedFor(shopLevel, ownedDecoItemIds) ? DecorationPurchaseRefusal.Locked : DecorationPurchaseRefusal.None;
    }

    /// <summary>The prices summed: gold and gems as they stand, ticket prices per ticket kind of the category.</summary>
    public static DecorationPurchaseTotals Totals(IEnumerable<(PriceData Price, DecorationItemCategory Category)> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        long gold = 0, gems = 0;
        var tickets = new Dictionary<DecorationTicketType, int>
        {
            [DecorationTicketType.ExceptWallsAndFloor] = 0,
            [DecorationTicketType.Walls] = 0,
            [DecorationTicketType.Floor] = 0,
        };
        foreach (var (price, category) in rows)
        {
            switch (price.Currency)
            {
                case Currency.Gold:
                    gold = checked(gold + price.Value);
                    break;
                case Currency.Gems:
                    gems = checked(gems + price.Value);
                    break;
                case Currency.DecoTickets:
                    var type = DecorationTicketHelper.GetTicketType(category);
                    tickets[type] = checked(tickets[type] + (int)price.Value);
                    break;
                default:
                    throw new ArgumentException($"Currency type {price.Currency} not supported");
            }
        }
        return new DecorationPurchaseTotals(gold, gems, tickets);
    }

    /// <summary>The totals of shop rows (decorations and shelf upgrades) by the category each pays as.</summary>
    public static DecorationPurchaseTotals Totals(IEnumerable<DecorationAndShelfUpgradeBaseData> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        return Totals(rows.Select(r => (r.PriceData, r.TicketCategory)));
    }

    /// <summary>The level rows of one kind, in table order.</summary>
    public static IReadOnlyList<ShelfUpgradeLevel> Levels(MasterDataTables master, ShelfUpgradeKind kind)
    {
        ArgumentNullException.ThrowIfNull(master);
        return kind switch
        {
            ShelfUpgradeKind.ShelfCount => master.shelfList
                .Select(r => new ShelfUpgradeLevel(r.id, r.shelf_lv, r.shelf_gold, r.shelf_unlock_lv, r.default_flag)).ToList(),
            ShelfUpgradeKind.Capacity => master.capacityList
                .Select(r => new ShelfUpgradeLevel(r.id, r.capacity_lv, r.capacity_gold, r.capacity_unlock_lv, r.default_flag)).ToList(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown shelf upgrade kind"),
        };
    }

    /// <summary>The <c>level_up_num</c> of a selection: its highest level minus the current one, 0 when nothing lies above.</summary>
    public static int LevelUpNum(IEnumerable<int> selectedLevels, int currentLevel)
    {
        ArgumentNullException.ThrowIfNull(selectedLevels);
        var highest = selectedLevels.DefaultIfEmpty(currentLevel).Max();
        return Math.Max(0, highest - currentLevel);
    }

    /// <summary>
    /// Checks gaining <paramref name="levelUpNum"/> levels from <paramref name="currentLevel"/> and gives the gold
    /// they cost together (0 when refused).
    /// </summary>
    public static ShelfUpgradeRefusal CheckLevelUp(IReadOnlyList<ShelfUpgradeLevel> levels, int currentLevel, int levelUpNum,
        int shopLevel, out long goldCost)
    {
        ArgumentNullException.ThrowIfNull(levels);
        goldCost = 0;
        if (levelUpNum < 1)
        {
            return ShelfUpgradeRefusal.CountBelowOne;
        }
        // Counted in 64 bits so that a forged huge count cannot wrap the target level around.
        var target = (long)currentLevel + levelUpNum;
        var path = new List<ShelfUpgradeLevel>();
        for (var level = (long)currentLevel + 1; level <= target; level++)
        {
            var index = -1;
            for (var i = 0; i < levels.Count && index < 0; i++)
            {
                if (levels[i].Level == level) index = i;
            }
            if (index < 0)
            {
                return ShelfUpgradeRefusal.BeyondTable;
            }
            path.Add(levels[index]);
        }
        if (path.Any(l => l.UnlockShopLevel > shopLevel))
        {
            return ShelfUpgradeRefusal.Locked;
        }
        long sum = 0;
        foreach (var row in path)
        {
            sum = checked(sum + Math.Max(0, row.Gold));
        }
        goldCost = sum;
        return ShelfUpgradeRefusal.None;
    }

    /// <summary>
    /// The committed levels after a level row's tick box changed: ticking commits every listed level up to the
    /// toggled one, unticking removes it and every level above, so the committed levels stay a run from the lowest.
    /// </summary>
    public static IReadOnlySet<int> ToggleLevel(IEnumerable<int> listedLevels, IEnumerable<int> committedLevels, int toggledLevel, bool isTicked)
    {
        ArgumentNullException.ThrowIfNull(listedLevels);
        ArgumentNullException.ThrowIfNull(committedLevels);
        var result = committedLevels.ToHashSet();
        if (isTicked)
        {
            result.UnionWith(listedLevels.Where(l => l <= toggledLevel));
        }
        else
        {
            result.RemoveWhere(l => l >= toggledLevel);
        }
        return result;
    }
}
