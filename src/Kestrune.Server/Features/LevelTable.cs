using Kestrune.Masterdata;

namespace Kestrune.Server.Features;

/// <summary>
/// Levels from cumulative experience, cut exactly as the game's header cuts them: each row's limit
/// ends its level, the rows are taken in table order, and beyond the last limit the last level holds.
/// </summary>
public static class LevelTable
{
    public static int ShopLevel(MasterDataTables master, long exp) =>
        LevelFor(master.shopLevelList.Select(r => (r.shop_level, r.shop_exp)).ToList(), exp);

    public static int AlchemyLevel(MasterDataTables master, long exp) =>
        LevelFor(master.alchemyLevelList.Select(r => (r.alchemy_level, r.alchemy_exp)).ToList(), exp);

    /// <summary>The level of <paramref name="exp"/>; 1 for an empty table.</summary>
    public static int LevelFor(IReadOnlyList<(int Level, int Limit)> rows, long exp)
    {
        if (rows.Count == 0) return 1;
        if (exp < 0) exp = 0;
        var start = -1L;
        for (var i = 0; i < rows.Count; i++)
        {
            var end = rows[i].Limit;
            if (exp >= start && exp < end) return rows[i].Level;
            start = end;
        }
        return rows[^1].Level;
    }
}
