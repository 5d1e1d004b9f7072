/*
 * Checks how decoration rows are summed into effects and how those effects change prices, times,
 * stock and the alchemy level. CalculateDecoItemEffects groups rows by effect type and target, and
 * an EffectTable wraps the result for the Apply methods. Row and TableOf build such tables the
 * same way, so most tests cover the summing and the applying together. Rounding differs between
 * the effects, which is why many cases sit just beside a whole number.
 */
using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class DecorationEffectRulesTests
{
    /// <summary>
    /// The raw strength is in hundredths of a percent, so 500 means 5 %. The row is displayed by
    /// default, because hidden rows do not count towards owned effects.
    /// </summary>
    private static DecoItem Row(int id, DecorationEffectType type, int target, int raw, DecorationItemCategory category = DecorationItemCategory.SmallDecoItem) =>
        new() { decoitem_id = id, decoitem_category = category, decoitem_effect_type = type, decoitem_effect_type_column1 = target, decoitem_effect_type_column2 = raw, display_flag = true };

    private static EffectTable TableOf(params DecoItem[] rows) => new(DecorationEffectRules.CalculateDecoItemEffects(rows));

    /// <summary>
    /// 101 × 1.15 = 116.15 becomes 117 and 101 × 1.05 = 106.05 becomes 107. The percentages are
    /// added before they are applied, and a price of 0 stays 0.
    /// </summary>
    [Theory]
    // general (2, -1) 5 % and (2, 3) 10 %: category 3 gets 15 %, category 4 only 5 %
    [InlineData(101, 3, 117)]
    [InlineData(101, 4, 107)]
    [InlineData(0, 3, 0)]
    public void Sell_price_adds_general_and_category_percent_rounded_up(int price, int category, int expected)
    {
        var table = TableOf(
            Row(1, DecorationEffectType.SellItemsInCategoryForMoreGold, -1, 500),
            Row(2, DecorationEffectType.SellItemsInCategoryForMoreGold, 3, 1000));
        Assert.Equal(expected, DecorationEffectRules.ApplySellPriceEffect(table, price, category));
    }

    [Theory]
    [InlineData(15000L * 7, 0, 10)]     // 105000 / 10000 truncated
    [InlineData(15000L * 7, 1000, 9)]   // then 10 % less, floored
    [InlineData(5000L, 0, 1)]           // half a second becomes 0, which the reduce rule lifts to 1
    public void Sell_interval_is_whole_seconds_then_reduced(long interval, int rawPercent, int expected)
    {
        var table = TableOf(Row(1, DecorationEffectType.SellItemsInCategoryFaster, 2, rawPercent));
        Assert.Equal(expected, DecorationEffectRules.ApplySellIntervalEffectSeconds(table, interval, 2));
    }

    /// <summary>
    /// The result is floored (49.5 gives 49) and then held between 1 and int.MaxValue. Reductions
    /// of 100 % or more, and a starting value of 0, all end at 1.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 30, 70)]
    [InlineData(99, 50, 49)]
    [InlineData(100, 100, 1)]
    [InlineData(100, 250, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(10_000_000_000L, 0, int.MaxValue)]
    public void Reduce_never_goes_below_one(long value, long percent, int expected) =>
        Assert.Equal(expected, DecorationEffectRules.ApplyReduceEffect(value, percent));

    [Fact]
    public void A_free_exploration_stays_free_but_a_free_market_price_becomes_one()
    {
        Assert.Equal(0, DecorationEffectRules.ApplyExplorationPriceEffect(EffectTable.Empty, 0, 1));
        Assert.Equal(1, DecorationEffectRules.ApplyMarketItemPriceEffect(EffectTable.Empty, 0, 1));
        var table = TableOf(Row(1, DecorationEffectType.ExplorationLessTime, 4, 2000));
        Assert.Equal(480, DecorationEffectRules.ApplyExplorationTimeMultiplierSeconds(table, 600, 4));
        // Target 5 has no row, so the time stays at 600; target 4 loses 20 % and gives 480.
        Assert.Equal(600, DecorationEffectRules.ApplyExplorationTimeMultiplierSeconds(table, 600, 5));
    }

    /// <summary>
    /// A strength that is not positive after conversion creates no entry, so -150, which truncates
    /// to -1, reads as 0 just like an unknown key.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]     // hundredths of a percent, truncated: 0.99 % counts as nothing
    [InlineData(250, 2)]
    [InlineData(-150, 0)]
    public void Rows_without_strength_are_left_out(int raw, int strengthInTable)
    {
        var effects = DecorationEffectRules.CalculateDecoItemEffects([Row(1, DecorationEffectType.SellItemsInCategoryForMoreGold, 3, raw)]);
        Assert.Equal(strengthInTable, DecorationEffectRules.GetPercentage(effects, new(DecorationEffectType.SellItemsInCategoryForMoreGold, 3)));
        Assert.Equal(strengthInTable == 0 ? 0 : 1, effects.Count);
    }

    /// <summary>
    /// The 3 is added as levels, not as a percentage: 10 + 3 = 13. The row with target -1 is
    /// ignored, unlike in the sell price, where it applies to all categories.
    /// </summary>
    [Fact]
    public void Alchemy_level_reads_only_its_exact_key_as_a_flat_amount()
    {
        var table = TableOf(
            Row(1, DecorationEffectType.CraftItemsWithHigherSuccessRate, 0, 3),
            Row(2, DecorationEffectType.CraftItemsWithHigherSuccessRate, -1, 7));
        Assert.Equal(13, DecorationEffectRules.ApplyAlchemyLevelIncrease(table, 10));
    }

    /// <summary>
    /// The two stock rows merge despite their different categories, 10 + 20 = 30, and their item
    /// ids keep row order. The None row leaves no entry, however large its strength.
    /// </summary>
    [Fact]
    public void Same_key_rows_sum_into_one_entry_and_keys_keep_first_seen_order()
    {
        var effects = DecorationEffectRules.CalculateDecoItemEffects([
            Row(5, DecorationEffectType.IncreaseMarketItemStock, 1, 1000, DecorationItemCategory.Counter),
            Row(3, DecorationEffectType.SellItemsInCategoryFaster, 2, 500),
            Row(9, DecorationEffectType.IncreaseMarketItemStock, 1, 2000, DecorationItemCategory.Window),
            Row(4, DecorationEffectType.None, 1, 9000),
        ]);
        Assert.Equal([DecorationEffectType.IncreaseMarketItemStock, DecorationEffectType.SellItemsInCategoryFaster], effects.Keys.Select(k => k.Type));
        var stock = effects[new(DecorationEffectType.IncreaseMarketItemStock, 1)];
        Assert.Equal(30, stock.StrengthSum);
        Assert.Equal([5, 9], stock.ItemsWithThisEffect.Select(i => i.DecoItemId));
        Assert.Equal(13, DecorationEffectRules.ApplyMarketItemStockEffect(new EffectTable(effects), 10, 1));
    }

    [Fact]
    public void Owned_effects_count_every_owned_displayed_row_placed_or_not()
    {
        var hidden = Row(3, DecorationEffectType.SellItemsInCategoryForMoreGold, -1, 500);
        hidden.display_flag = false;
        var master = new MasterDataTables
        {
            decoitemList =
            [
                Row(1, DecorationEffectType.SellItemsInCategoryForMoreGold, -1, 500),
                Row(2, DecorationEffectType.SellItemsInCategoryForMoreGold, -1, 500),
                hidden,
            ],
        };
        // Only row 1 counts: row 2 is not owned, row 3 is owned but hidden, and id 4 has no master
        // row and is skipped without an error.
        var effects = DecorationEffectRules.CalculateOwnedEffects(master, [1, 3, 4]);
        Assert.Equal(5, DecorationEffectRules.GetPercentage(effects, new(DecorationEffectType.SellItemsInCategoryForMoreGold, -1)));
    }
}
