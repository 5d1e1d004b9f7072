/*
 * Checks how shelves sell over time and what that earns. A shelf stores its stock, its seconds per
 * sale and the moment it runs out; the current stock follows from the time left, so nothing has to
 * run in between. Settle turns the units gone since the last booking into gold and experience,
 * NextSaleAt tells when the count next drops, and Place starts a new run. The remaining tests
 * cover the sales level, the sell interval derived from it, and experience per unit.
 */
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using MasterItem = Kestrune.Masterdata.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class ShelfRulesTests
{
    /// <summary>
    /// Builds new tables on each call. interval_exp is the number of units sold at which a row
    /// begins, and interval_rate is in ten-thousandths, so 9000 means 90 % of the item's base
    /// interval.
    /// </summary>
    private static MasterDataTables Master() => new()
    {
        itemList =
        [
            new MasterItem { item_id = 7, item_type = ItemType.AlchemizedItem, item_category = 2, price = 45, sell_interval_second = 15 },
        ],
        sellIntervalList =
        [
            new SellInterval { item_category = AlchemizedItemCategory.Alchemic, interval_level = 1, interval_exp = 0, interval_rate = 10000 },
            new SellInterval { item_category = AlchemizedItemCategory.Alchemic, interval_level = 2, interval_exp = 10, interval_rate = 9000 },
            new SellInterval { item_category = AlchemizedItemCategory.Alchemic, interval_level = 3, interval_exp = 30, interval_rate = 8000 },
        ],
    };

    [Theory]
    // Five units at 60 s placed so that they run out 150 s from now: 3 now, one less at 120, 60 and 0 s before.
    [InlineData(0, 3)]
    [InlineData(29, 3)]
    [InlineData(30, 2)]
    [InlineData(90, 1)]
    [InlineData(149.5, 1)]
    [InlineData(150, 0)]
    [InlineData(900, 0)]
    public void Settling_books_what_the_stock_rule_says_went_and_keeps_the_sold_out_moment(double after, int left)
    {
        const long now = 1_000_000;
        // Stock is the time left divided by the interval, rounded up and capped at the stored
        // stock: 150 / 60 = 2.5 gives 3, and with exactly 120 s left it is 2.
        var shelf = new Shelf(7, 5, 1, 60, now + 150);
        // Settling works in whole seconds, so 149.5 becomes 149 here while the stock check below
        // uses the fraction; one unit is left either way.
        var settled = ShelfRules.Settle([shelf], (long)(now + after), _ => 45);
        Assert.Equal(left, shelf.CalculateStock(now + after));
        Assert.Equal((left, now + 150), (settled.Shelves[0].stock, settled.Shelves[0].SoldOutAt));
        // Settling at once already books 5 - 3 = 2 units, 90 gold and 10 experience, because those
        // went before now. A price of 45 gives 5 experience per unit.
        Assert.Equal((5L - left) * 45, settled.Gold);
        Assert.Equal((5L - left) * 5, settled.ShopExp);
        // The settled shelf goes on selling exactly as the unsettled one would.
        foreach (var later in new[] { 1.0, 37, 61, 200 })
        {
            Assert.Equal(shelf.CalculateStock(now + after + later), settled.Shelves[0].CalculateStock(now + after + later));
        }
    }

    [Theory]
    // Five units at 60 s running out 150 s on (3 now), more stock than time left (capped), on a sale's very moment,
    // an empty shelf, a shelf without an interval, one sold out long ago.
    [InlineData(5, 60, 150, 0)]
    [InlineData(5, 60, 150, 30)]
    [InlineData(5, 60, 150, 149.9)]
    [InlineData(3, 10, 500, 0)]
    [InlineData(0, 60, 150, 0)]
    [InlineData(5, 0, 150, 0)]
    [InlineData(5, 60, -40, 0)]
    public void The_next_sale_is_where_the_stock_rule_next_falls(int stock, int interval, double soldOutIn, double after)
    {
        const long now = 1_000_000;
        var shelf = new Shelf(7, stock, 1, interval, now + (long)soldOutIn);
        var from = now + after;
        // Null is expected for the empty shelf, the one without an interval and the one already
        // sold out. With 3 units at 10 s and 500 s left the cap holds for a long time, and the
        // first drop comes when 20 s are left.
        var next = shelf.NextSaleAt(from);
        var before = shelf.CalculateStock(from);
        if (next is not { } at)
        {
            // None: the stock never falls again.
            Assert.All(new[] { 1.0, 59, 600, 10_000 }, later => Assert.Equal(before, shelf.CalculateStock(from + later)));
            return;
        }
        // Strictly later, even when asked on a sale's very moment: with 120 s left that sale is
        // already counted, and the next is at 60 s left.
        Assert.True(at > from);
        Assert.All(new[] { 0.25, 0.5, 0.999 }, share => Assert.Equal(before, shelf.CalculateStock(from + (at - from) * share)));
        Assert.Equal(before - 1, shelf.CalculateStock(at));
    }

    [Fact]
    public void Each_unit_sold_at_its_own_moment_and_unchanged_or_empty_shelves_book_nothing()
    {
        // Shelf 2 runs out at 1040 at one unit per 10 s, so by 1025 the units of 1010 and 1020 are
        // gone. Shelf 3 is still capped at its 2 units, and shelves 1 and 4 have nothing to sell.
        // Shelf 2 is passed first, yet the result comes back ordered by shelf id.
        var sale = ShelfRules.Settle(
            [new Shelf(7, 4, 2, 10, 1040), new Shelf(0, 0, 1, 0, null), new Shelf(7, 2, 3, 10, 5000), new Shelf(7, 0, 4, 10, 900)],
            1025, _ => 45);
        Assert.Equal([1, 2, 3, 4], sale.Shelves.Select(s => s.shelf_id));
        var only = Assert.Single(sale.Sales);
        Assert.Equal((2, 4, 2), (only.ShelfId, only.StockBefore, only.StockAfter));
        Assert.Equal([1010L, 1020L], only.SaleMoments());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 3)]
    [InlineData(5000, 3)]
    public void Sales_level_is_the_highest_row_the_units_sold_reach(int unitsSold, int level)
    {
        // The last argument is the level already reached, which acts as a floor: with 3 passed in,
        // even 0 units sold keep level 3.
        Assert.Equal(level, ShelfRules.IntervalLevelFor(Master(), 2, unitsSold, 1));
        Assert.Equal(3, ShelfRules.IntervalLevelFor(Master(), 2, unitsSold, 3)); // never lowered
    }

    [Theory]
    [InlineData(1, 15)]
    [InlineData(2, 13)]  // 9000 × 15 / 10000 = 13.5, whole seconds
    [InlineData(3, 12)]
    public void Sell_interval_follows_the_sales_level(int level, int seconds) =>
        Assert.Equal(seconds, ShelfRules.GetSellIntervalSeconds(EffectTable.Empty, Master(), Master().GetItem(7), level));

    /// <summary>
    /// One experience is the minimum, so even a price of 0 gives 1; 11 rounds up to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(45, 5)]
    [InlineData(900, 90)]
    public void A_unit_gives_a_tenth_of_its_price_rounded_up_as_experience(int price, int exp) =>
        Assert.Equal(exp, ShelfRules.ShopExpPerUnit(price));

    [Fact]
    public void Placing_sets_the_sold_out_moment_and_an_empty_shelf_has_no_interval()
    {
        var placed = ShelfRules.Place(3, 7, 4, 15, 1000);
        Assert.Equal((3, 7, 4, 15, 1060L), (placed.shelf_id, placed.item_id, placed.stock, placed.sell_interval, placed.SoldOutAt));
        // Item 0 means clearing the shelf: the stock of 5 and interval of 15 passed in are
        // dropped, and no sold-out moment is set. The filled shelf above runs out at 1000 + 4 × 15
        // = 1060.
        var empty = ShelfRules.Place(2, 0, 5, 15, 1000);
        Assert.Equal((0, 0, 0, (long?)null), (empty.item_id, empty.stock, empty.sell_interval, empty.sold_out_at));
    }
}
