using Kestrune.Masterdata;
using Kestrune.UserDatas;
using MasterItem = Kestrune.Masterdata.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune;

/// <summary>What one shelf sold between two settlements.</summary>
/// <param name="StockBefore">The shelf's stock at the previous settlement.</param>
/// <param name="StockAfter">What is left now.</param>
public sealed record ShelfSale(int ShelfId, int ItemId, int StockBefore, int StockAfter, int UnitPrice, int SellInterval, long SoldOutAt)
{
    public int Units => StockBefore - StockAfter;

    public long Gold => (long)Units * UnitPrice;

    public long ShopExp => (long)Units * ShelfRules.ShopExpPerUnit(UnitPrice);

    /// <summary>The moment each unit went, earliest first: the unit that left r units behind sold at
    /// <c>sold_out_at − r × interval</c>, so a settlement long after the sales still books each to its own day.</summary>
    public IEnumerable<long> SaleMoments()
    {
        for (var left = StockBefore - 1; left >= StockAfter; left--)
        {
            yield return SoldOutAt - (long)left * SellInterval;
        }
    }
}

/// <summary>The shelves after a settlement and what each sold.</summary>
public sealed record ShelfSettlement(IReadOnlyList<Shelf> Shelves, IReadOnlyList<ShelfSale> Sales)
{
    public long Gold => Sales.Sum(s => s.Gold);

    public long ShopExp => Sales.Sum(s => s.ShopExp);

    public long Units => Sales.Sum(s => (long)s.Units);
}

/// <summary>
/// The shelf rules the game and its server both compute, so that what a shelf shows is what the server pays.
/// A shelf placed at T with S units at interval I stores stock S, interval I and sold-out moment T + S·I; its
/// stock at t is <see cref="Shelf.CalculateStock"/> (0 without an interval, else ceil((sold_out_at − t) / I)
/// within 0..stock). A settlement books stock − remaining units at the sell price with the decoration effects,
/// sets the stock to what remains and leaves the sold-out moment alone, so the shelf sells on unchanged.
/// Experience: each unit sold gives a tenth of its sell price, rounded up, and at least 1.
/// </summary>
public static class ShelfRules
{
    /// <summary>Parts of the sell price one unit gives as shop experience (a tenth, rounded up).</summary>
    public const int ShopExpPriceDivisor = 10;

    /// <summary>Shop experience of one unit sold at <paramref name="unitPrice"/>.</summary>
    public static int ShopExpPerUnit(int unitPrice) => Math.Max(1, (int)((Math.Max(0L, unitPrice) + ShopExpPriceDivisor - 1) / ShopExpPriceDivisor));

    /// <summary>The sell-interval rate (ten-thousandths) of a category at a sales level; a missing row fails.</summary>
    public static int GetSellIntervalRate(MasterDataTables master, int itemCategory, int intervalLevel)
    {
        ArgumentNullException.ThrowIfNull(master);
        return (master.sellIntervalList.FirstOrDefault(r => (int)r.item_category == itemCategory && r.interval_level == intervalLevel)
                ?? throw new KeyNotFoundException($"sellIntervalList has no row for category {itemCategory} at level {intervalLevel}")).interval_rate;
    }

    /// <summary>Whole seconds between two sales of an item at a sales level, shortened by the decorations; at least 1.</summary>
    public static int GetSellIntervalSeconds(EffectTable effects, MasterDataTables master, MasterItem item, int intervalLevel)
    {
        ArgumentNullException.ThrowIfNull(item);
        var rate = GetSellIntervalRate(master, item.item_category, Math.Max(1, intervalLevel));
        return DecorationEffectRules.ApplySellIntervalEffectSeconds(effects, (long)rate * item.sell_interval_second, item.item_category);
    }

    /// <summary>
    /// The sales level an item has reached with <paramref name="intervalExp"/> units sold in all: the highest level whose
    /// row's <c>interval_exp</c> (the sales that reach it) is met, never below <paramref name="currentLevel"/>.
    /// </summary>
    public static int IntervalLevelFor(MasterDataTables master, int itemCategory, int intervalExp, int currentLevel)
    {
        ArgumentNullException.ThrowIfNull(master);
        var level = Math.Max(1, currentLevel);
        foreach (var row in master.sellIntervalList.Where(r => (int)r.item_category == itemCategory).OrderBy(r => r.interval_level))
        {
            if (row.interval_level > level && intervalExp >= row.interval_exp)
            {
                level = row.interval_level;
            }
        }
        return level;
    }

    /// <summary>A shelf stocked now: <paramref name="stock"/> units of <paramref name="itemId"/>, one sold every
    /// <paramref name="sellInterval"/> seconds. Item 0 is an empty shelf (no stock, no interval).</summary>
    public static Shelf Place(int shelfId, int itemId, int stock, int sellInterval, long now)
    {
        if (itemId == 0)
        {
            return new Shelf(0, 0, shelfId, 0, null);
        }
        var units = Math.Max(0, stock);
        var interval = Math.Max(1, sellInterval);
        return new Shelf(itemId, units, shelfId, interval, now + (long)units * interval);
    }

    /// <summary>Rating points per gold of sell price per second of interval.</summary>
    public const float RatingScale = 10f;

    /// <summary>One item's display rating: its sell price (with the effects) per second of interval, times
    /// <see cref="RatingScale"/>, in single precision.</summary>
    public static float UnitRating(int sellPrice, float sellIntervalSecs) => (float)sellPrice / sellIntervalSecs * RatingScale;

    /// <summary>The rating of what is on display at <paramref name="now"/>: the shelves that still hold units, their
    /// unit ratings summed and truncated (a shelf without an interval sells nothing and counts nothing).</summary>
    public static int DisplayRating(IEnumerable<Shelf> shelves, long now, Func<int, int> unitPrice)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        ArgumentNullException.ThrowIfNull(unitPrice);
        var sum = 0f;
        foreach (var shelf in shelves)
        {
            if (shelf.item_id != 0 && shelf.sell_interval > 0 && shelf.CalculateStock(now) > 0)
            {
                sum += UnitRating(unitPrice(shelf.item_id), shelf.sell_interval);
            }
        }
        return (int)sum;
    }

    /// <summary>The display rank of a rating: the highest rank id whose minimum the rating reaches, or none when no
    /// row is reached (an empty table, or every minimum above the rating).</summary>
    public static int? DisplayRankId(IEnumerable<ItemRanking>? rows, int rating)
    {
        int? rank = null;
        foreach (var row in (rows ?? []).OrderBy(r => r.rank_id))
        {
            if (row.min_rating <= rating)
            {
                rank = row.rank_id;
            }
        }
        return rank;
    }

    /// <summary>Books what every shelf sold up to <paramref name="now"/>; <paramref name="unitPrice"/> gives an item's
    /// price with the effects. Shelves come back in <c>shelf_id</c> order.</summary>
    public static ShelfSettlement Settle(IEnumerable<Shelf> shelves, long now, Func<int, int> unitPrice)
    {
        ArgumentNullException.ThrowIfNull(shelves);
        ArgumentNullException.ThrowIfNull(unitPrice);
        var settled = new List<Shelf>();
        var sales = new List<ShelfSale>();
        foreach (var shelf in shelves.OrderBy(s => s.shelf_id))
        {
            if (shelf.item_id == 0 || shelf.stock <= 0)
            {
                settled.Add(shelf);
                continue;
            }
            var remaining = shelf.CalculateStock(now);
            if (remaining == shelf.stock)
            {
                settled.Add(shelf);
                continue;
            }
            sales.Add(new ShelfSale(shelf.shelf_id, shelf.item_id, shelf.stock, remaining, unitPrice(shelf.item_id), shelf.sell_interval, shelf.SoldOutAt));
            settled.Add(new Shelf(shelf.item_id, remaining, shelf.shelf_id, shelf.sell_interval, shelf.sold_out_at));
        }
        return new ShelfSettlement(settled, sales);
    }
}
