/*
 * Pins down what the decoration shop may sell and at what price, by calling the static
 * DecorationShopRules with small hand-made tables. One group covers shelf upgrades: the price of a
 * jump of several levels, the number of levels a selection stands for, and how ticking one level
 * changes the others. The other group covers decorations: totals per currency, which categories
 * may stay empty, whether an item can be bought, and which ticket item pays for it. Levels and
 * Master are shared between cases and only read, so the tests need no order.
 */
using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class DecorationShopRulesTests
{
    // Levels 1 (default) .. 5; level 4 needs shop level 6, level 5 shop level 9.
    private static readonly ShelfUpgradeLevel[] Levels =
    [
        new(1, 1, 0, 1, true),
        new(2, 2, 500, 1, false),
        new(3, 3, 1200, 3, false),
        new(4, 4, 3000, 6, false),
        new(5, 5, 7000, 9, false),
    ];

    /// <summary>
    /// The target is current + n, and the price adds up the rows from current + 1 to that target;
    /// the current level's own price is left out. From level 2 with n = 3 the rows 3, 4 and 5 give
    /// 1200 + 3000 + 7000 = 11200. The shop level limit is inclusive: level 4 is open at shop level
    /// 6 exactly. With n = int.MaxValue, current + n does not fit in an int, and the answer must
    /// still be BeyondTable.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 9, ShelfUpgradeRefusal.None, 500)]
    [InlineData(1, 3, 9, ShelfUpgradeRefusal.None, 4700)]       // 500 + 1200 + 3000
    [InlineData(2, 3, 9, ShelfUpgradeRefusal.None, 11200)]      // 1200 + 3000 + 7000
    [InlineData(1, 0, 9, ShelfUpgradeRefusal.CountBelowOne, 0)]
    [InlineData(1, -2, 9, ShelfUpgradeRefusal.CountBelowOne, 0)]
    [InlineData(3, 3, 9, ShelfUpgradeRefusal.BeyondTable, 0)]   // level 6 does not exist
    [InlineData(5, 1, 9, ShelfUpgradeRefusal.BeyondTable, 0)]
    [InlineData(1, int.MaxValue, 99, ShelfUpgradeRefusal.BeyondTable, 0)]
    [InlineData(1, 3, 5, ShelfUpgradeRefusal.Locked, 0)]        // level 4 needs shop level 6
    [InlineData(1, 5, 5, ShelfUpgradeRefusal.BeyondTable, 0)]   // a missing level is told before a locked one
    [InlineData(3, 1, 6, ShelfUpgradeRefusal.None, 3000)]
    [InlineData(3, 2, 6, ShelfUpgradeRefusal.Locked, 0)]
    public void A_level_up_costs_the_levels_from_the_next_one_up_to_the_target(int current, int n, int shopLevel,
        ShelfUpgradeRefusal refusal, long cost)
    {
        Assert.Equal(refusal, DecorationShopRules.CheckLevelUp(Levels, current, n, shopLevel, out var gold));
        // A refusal has to leave the out value at 0, even when some levels on the way were
        // affordable or open, so no partial price can be charged.
        Assert.Equal(cost, gold);
    }

    /// <summary>
    /// The result is a distance, not a count of ticks: the highest selected level minus the current
    /// one. Selecting 5 and 3 at level 2 gives 5 - 2 = 3 although 4 is not ticked, and the order of
    /// the array does not matter. An empty selection, or one that does not pass the current level,
    /// gives 0 rather than a negative number.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 4, 5 }, 2, 3)]
    [InlineData(new[] { 5, 3 }, 2, 3)]
    [InlineData(new int[0], 2, 0)]
    [InlineData(new[] { 2 }, 2, 0)]
    public void Level_up_num_is_the_highest_selected_level_above_the_current_one(int[] selected, int current, int expected) =>
        Assert.Equal(expected, DecorationShopRules.LevelUpNum(selected, current));

    /// <summary>
    /// Upgrades are bought as an unbroken run, so a tick pulls in the listed levels below it and an
    /// untick drops those above it. Unticking the lowest level therefore empties the selection, and
    /// ticking 6 from nothing selects 3 to 6.
    /// </summary>
    [Theory]
    // listed 3..6, all ticked; unticking 4 unticks 4, 5, 6
    [InlineData(new[] { 3, 4, 5, 6 }, 4, false, new[] { 3 })]
    // then ticking 5 ticks 4 and 5 again and leaves 6 unticked
    [InlineData(new[] { 3 }, 5, true, new[] { 3, 4, 5 })]
    [InlineData(new[] { 3, 4 }, 3, false, new int[0])]
    [InlineData(new int[0], 6, true, new[] { 3, 4, 5, 6 })]
    public void Ticking_a_level_keeps_the_committed_levels_a_run_from_the_lowest(int[] committed, int toggled, bool ticked, int[] expected)
    {
        var result = DecorationShopRules.ToggleLevel([3, 4, 5, 6], committed, toggled, ticked);
        // Sorted before comparing, so the test fixes which levels are committed but not the order
        // ToggleLevel returns them in.
        Assert.Equal(expected, result.Order());
    }

    [Fact]
    public void Totals_sum_gold_and_gems_and_tickets_by_the_kind_of_each_category()
    {
        // Each price goes to the sum of its own currency, and only ticket prices are split further
        // by the category's ticket kind. Wall decoration and wallpaper share the Walls kind, so 2
        // + 1 = 3; the shelf's ticket counts as ExceptWallsAndFloor and the carpet's as Floor. The
        // counter and floor priced in gold add nothing to the tickets.
        var totals = DecorationShopRules.Totals(
        [
            (new PriceData(Currency.Gold, 300), DecorationItemCategory.Counter),
            (new PriceData(Currency.Gold, 0), DecorationItemCategory.Floor),
            (new PriceData(Currency.Gems, 50), DecorationItemCategory.Window),
            (new PriceData(Currency.DecoTickets, 2), DecorationItemCategory.WallDeco),
            (new PriceData(Currency.DecoTickets, 1), DecorationItemCategory.Wallpaper),
            (new PriceData(Currency.DecoTickets, 1), DecorationItemCategory.Shelf),
            (new PriceData(Currency.DecoTickets, 1), DecorationItemCategory.Carpet),
        ]);
        Assert.Equal((300L, 50L), (totals.Gold, totals.Gems));
        Assert.Equal((1, 3, 1), (totals.TicketsOf(DecorationTicketType.ExceptWallsAndFloor),
            totals.TicketsOf(DecorationTicketType.Walls), totals.TicketsOf(DecorationTicketType.Floor)));
        // An unknown currency must throw instead of being skipped, since a skipped price would
        // make the total too low.
        Assert.Throws<ArgumentException>(() => DecorationShopRules.Totals([(new PriceData((Currency)7, 1), DecorationItemCategory.Floor)]));
    }

    [Theory]
    [InlineData(DecorationItemCategory.Carpet, true)]
    [InlineData(DecorationItemCategory.SmallDecoItem, true)]
    [InlineData(DecorationItemCategory.WallDeco, true)]
    [InlineData(DecorationItemCategory.Wallpaper, false)]
    [InlineData(DecorationItemCategory.Floor, false)]
    [InlineData(DecorationItemCategory.Counter, false)]
    [InlineData(DecorationItemCategory.Shelf, false)]
    public void Only_carpet_small_decoration_and_wall_decoration_may_be_empty(DecorationItemCategory category, bool mayBeEmpty) =>
        Assert.Equal(mayBeEmpty, DecorationShopRules.MayBeEmpty(category));

    /// <summary>
    /// Each row serves one kind of answer: 1 is an ordinary gold item opening at shop level 3, 2
    /// carries requires_unlock, 3 is not displayed, and 4 has a value type that no currency
    /// matches. Only the Walls kind has a ticket row, which the last test relies on for its null
    /// case. Changing a row changes the meaning of the cases below.
    /// </summary>
    private static readonly MasterDataTables Master = new()
    {
        decoitemList =
        [
            new() { decoitem_id = 1, decoitem_category = DecorationItemCategory.Counter, decoitem_value_type = 1, decoitem_value = 300, display_flag = true, decoitem_unlock_shop_lv = 3 },
            new() { decoitem_id = 2, decoitem_category = DecorationItemCategory.WallDeco, decoitem_value_type = 2, decoitem_value = 50, display_flag = true, decoitem_unlock_shop_lv = 1, requires_unlock = true },
            new() { decoitem_id = 3, decoitem_category = DecorationItemCategory.Shelf, decoitem_value_type = 1, decoitem_value = 0, display_flag = false },
            new() { decoitem_id = 4, decoitem_category = DecorationItemCategory.Floor, decoitem_value_type = 9, decoitem_value = 5, display_flag = true },
        ],
        decoTicketList = [new() { deco_category_id = DecorationTicketType.Walls, ticket_item_id = 92 }],
    };

    /// <summary>
    /// The cases also fix which refusal wins. Item 2 is Locked at shop level 9 because
    /// requires_unlock outweighs the level, yet once owned it reports AlreadyOwned, so ownership is
    /// told before the lock. The category passed in must match the row's own: item 1 asked for as a
    /// Floor is NotForSale, just like the unknown id 99.
    /// </summary>
    [Theory]
    [InlineData(1, DecorationItemCategory.Counter, 3, new int[0], DecorationPurchaseRefusal.None)]
    [InlineData(1, DecorationItemCategory.Counter, 2, new int[0], DecorationPurchaseRefusal.Locked)]
    [InlineData(1, DecorationItemCategory.Counter, 3, new[] { 1 }, DecorationPurchaseRefusal.AlreadyOwned)]
    [InlineData(1, DecorationItemCategory.Floor, 3, new int[0], DecorationPurchaseRefusal.NotForSale)]     // category forged
    [InlineData(2, DecorationItemCategory.WallDeco, 9, new int[0], DecorationPurchaseRefusal.Locked)]     // only ever received
    [InlineData(2, DecorationItemCategory.WallDeco, 9, new[] { 2 }, DecorationPurchaseRefusal.AlreadyOwned)]
    [InlineData(3, DecorationItemCategory.Shelf, 9, new int[0], DecorationPurchaseRefusal.NotForSale)]    // not displayed
    [InlineData(4, DecorationItemCategory.Floor, 9, new int[0], DecorationPurchaseRefusal.NotForSale)]    // unknown currency
    [InlineData(99, DecorationItemCategory.Floor, 9, new int[0], DecorationPurchaseRefusal.NotForSale)]
    public void A_decoration_is_for_sale_when_displayed_unlocked_and_not_owned(int id, DecorationItemCategory category, int shopLevel,
        int[] owned, DecorationPurchaseRefusal expected) =>
        Assert.Equal(expected, DecorationShopRules.CheckPurchase(Master, id, category, shopLevel, owned));

    [Fact]
    public void The_ticket_of_a_category_is_the_item_of_its_kind_or_none()
    {
        // Two lookups in a row: WallDeco maps to the Walls kind, whose row names item 92. Floor
        // maps to a kind without a row and gives null, not 0 or an exception.
        Assert.Equal(92, DecorationShopRules.TicketItemIdFor(Master, DecorationItemCategory.WallDeco));
        Assert.Null(DecorationShopRules.TicketItemIdFor(Master, DecorationItemCategory.Floor));
    }
}
