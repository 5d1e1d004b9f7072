using Kestrune.Masterdata;

namespace Kestrune.Common.Header;

/// <summary>One row of a level table: the level and the cumulative experience at which it ends.</summary>
public sealed record LevelTableEntry(int Level, int ExpLimit)
{
    public static LevelTableEntry From(AlchemyLevel row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return new LevelTableEntry(row.alchemy_level, row.alchemy_exp);
    }

    public static LevelTableEntry From(ShopLevel row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return new LevelTableEntry(row.shop_level, row.shop_exp);
    }
}

/// <summary>
/// One half-open interval of the experience axis, made from two neighbouring rows. Before the first row it
/// starts at -1; after the last it runs to int.MaxValue, which only that last interval contains.
/// </summary>
public sealed class ExpRange
{
    private readonly int _startExpInclusive;
    private readonly int _endExpExclusive;

    public ExpRange(LevelTableEntry? before, LevelTableEntry? after)
    {
        if (before is null && after is null)
        {
            throw new ArgumentException("invalid before, after");
        }
        Level = after?.Level ?? before!.Level;
        _startExpInclusive = before?.ExpLimit ?? -1;
        _endExpExclusive = after?.ExpLimit ?? int.MaxValue;
    }

    public int Level { get; }

    public bool IsWithinRange(int exp) =>
        exp == int.MaxValue ? _endExpExclusive == int.MaxValue : _startExpInclusive <= exp && exp < _endExpExclusive;

    /// <summary>The n + 1 ranges of n rows, in table order (rows are not sorted).</summary>
    public static List<ExpRange> Create(IEnumerable<LevelTableEntry> levelList) =>
        Create(levelList, (before, after) => new ExpRange(before, after));

    public static List<TRange> Create<TRow, TRange>(IEnumerable<TRow> list, Func<TRow?, TRow?, TRange> factory)
        where TRow : class
    {
        ArgumentNullException.ThrowIfNull(list);
        var ranges = new List<TRange>();
        TRow? previous = null;
        foreach (var row in list.Cast<TRow?>().Append(null))
        {
            ranges.Add(factory(previous, row));
            previous = row;
        }
        return ranges;
    }
}

public interface IExpProvider
{
    int GetLevel(int exp);

    /// <summary>The gauge fill of the level <paramref name="currentExp"/> falls in, 0..1.</summary>
    float CalculatePercentage(int currentExp);

    bool IsMaxLevel(int level);
}

/// <summary>
/// Levels, gauge fills and the maximum flag from one level table. Game and server both cut experience with
/// it, so a level the server stores is the level the header draws.
/// </summary>
public class ExpProvider : IExpProvider
{
    private readonly LevelTableEntry[] _levelList;
    private readonly List<ExpRange> _expRange;
    private readonly int _maxLevel;

    public ExpProvider(IEnumerable<LevelTableEntry> levelList)
    {
        ArgumentNullException.ThrowIfNull(levelList);
        _levelList = levelList.ToArray();
        _expRange = ExpRange.Create(_levelList);
        _maxLevel = _levelList.Max(r => r.Level);
    }

    public virtual int GetLevel(int exp)
    {
        if (exp < 0)
        {
            throw new ArgumentException("exp should be greater or equal to 0", nameof(exp));
        }
        foreach (var range in _expRange)
        {
            if (range.IsWithinRange(exp))
            {
                return range.Level;
            }
        }
        throw new InvalidOperationException($"Could not find level for exp: {exp}");
    }

    public virtual float CalculatePercentage(int currentExp)
    {
        var level = GetLevel(currentExp);
        var lower = GetExpLimit(level - 1) ?? 0;
        var upper = GetExpLimit(level)!.Value;
        if (upper <= currentExp)
        {
            return 1f;
        }
        return (float)(currentExp - lower) / (upper - lower);
    }

    public virtual bool IsMaxLevel(int level) => level == _maxLevel;

    public int? GetExpLimit(int level)
    {
        foreach (var row in _levelList)
        {
            if (row.Level == level)
            {
                return row.ExpLimit;
            }
        }
        return null;
    }
}
