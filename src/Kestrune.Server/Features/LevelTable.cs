using Kestrune.Common.Header;
using Kestrune.Masterdata;

namespace Kestrune.Server.Features;

/// <summary>
/// Levels from cumulative experience, cut by the same <see cref="ExpProvider"/> the game's header uses, so a
/// stored level is the level the header draws. Experience outside 0..int.MaxValue is clamped (stored totals are
/// never negative); an empty table gives level 1.
/// </summary>
public static class LevelTable
{
    public static int ShopLevel(MasterDataTables master, long exp) =>
        LevelFor(master.shopLevelList.Select(LevelTableEntry.From), exp);

    public static int AlchemyLevel(MasterDataTables master, long exp) =>
        LevelFor(master.alchemyLevelList.Select(LevelTableEntry.From), exp);

    /// <summary>The level of <paramref name="exp"/>; 1 for an empty table.</summary>
    public static int LevelFor(IEnumerable<LevelTableEntry> rows, long exp)
    {
        var table = rows.ToList();
        if (table.Count == 0) return 1;
        return new ExpProvider(table).GetLevel((int)Math.Clamp(exp, 0, int.MaxValue));
    }
}
