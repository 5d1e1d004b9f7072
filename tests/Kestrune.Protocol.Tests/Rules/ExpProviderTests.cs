/*
 * Checks how ExpProvider turns an amount of experience into a level and a progress bar fill, using
 * a table of levels with their upper limits. Most cases share one read-only three-row table; the
 * others build their own to cover unordered rows, a table starting above level 1, a single row and
 * an empty one.
 */
using Kestrune.Common.Header;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class ExpProviderTests
{
    /// <summary>
    /// Each limit is where its level ends, exclusively: level 1 covers 0 to 9, level 2 covers 10 to
    /// 29, and level 3 runs from 30 without an end.
    /// </summary>
    private static readonly ExpProvider Table = new([new(1, 10), new(2, 30), new(3, 60)]);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]          // limit - 1
    [InlineData(10, 2)]         // limit
    [InlineData(29, 2)]
    [InlineData(30, 3)]
    [InlineData(59, 3)]
    [InlineData(60, 3)]         // beyond the last limit the last level holds
    [InlineData(int.MaxValue, 3)]
    public void Levels_follow_the_half_open_intervals(int exp, int level) => Assert.Equal(level, Table.GetLevel(exp));

    [Fact]
    public void Negative_experience_is_refused_although_the_first_interval_starts_at_minus_one()
    {
        var e = Assert.Throws<ArgumentException>(() => Table.GetLevel(-1));
        // Only the start is compared because ArgumentException adds the parameter name to its
        // message when it is given one.
        Assert.StartsWith("exp should be greater or equal to 0", e.Message);
    }

    /// <summary>
    /// Fill is (exp - previous limit) / (own limit - previous limit), so 20 gives (20 - 10) / (30 -
    /// 10) = 0.5. It drops back to 0 on reaching a new level, and stays at 1 from the last limit
    /// on.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, 0.5f)]
    [InlineData(10, 0f)]        // a level's lower limit
    [InlineData(20, 0.5f)]
    [InlineData(45, 0.5f)]      // inside the maximum level's own interval the fill is fractional
    [InlineData(60, 1f)]
    [InlineData(75, 1f)]
    [InlineData(int.MaxValue, 1f)]
    public void Fill_runs_from_the_previous_limit_to_the_own_limit(int exp, float fill) =>
        Assert.Equal(fill, Table.CalculatePercentage(exp), 5);

    [Fact]
    public void Maximum_is_the_largest_level_not_the_last_row()
    {
        // The highest level sits in the middle here, so taking the last row would wrongly give 3.
        var unordered = new ExpProvider([new(2, 30), new(5, 40), new(3, 60)]);
        Assert.True(unordered.IsMaxLevel(5));
        Assert.False(unordered.IsMaxLevel(3));
        Assert.True(Table.IsMaxLevel(3));
        Assert.Equal(30, Table.GetExpLimit(2));
        Assert.Null(Table.GetExpLimit(9));
    }

    [Fact]
    public void A_table_starting_above_level_one_and_a_one_row_table_work()
    {
        // The first row counts from 0 whatever its level number, so 25 of 100 fills a quarter of
        // level 4.
        var fromFour = new ExpProvider([new(4, 100), new(5, 200)]);
        Assert.Equal(4, fromFour.GetLevel(0));
        Assert.Equal(0.25f, fromFour.CalculatePercentage(25), 5);

        var single = new ExpProvider([new(1, 40)]);
        Assert.Equal(1, single.GetLevel(0));
        Assert.Equal(1, single.GetLevel(1000));
        Assert.Equal(0.5f, single.CalculatePercentage(20), 5);
        Assert.Equal(1f, single.CalculatePercentage(40));
        // One row still yields two ranges, the second being what holds experience past the last
        // limit.
        Assert.Equal(2, ExpRange.Create([new LevelTableEntry(1, 40)]).Count);
    }

    [Fact]
    public void An_empty_table_cannot_build_a_provider()
    {
        var e = Assert.Throws<ArgumentException>(() => new ExpProvider([]));
        Assert.Contains("invalid before, after", e.Message);
    }
}
