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
    public static int ShopLevel(MasterDataTables master, long exp) => LevelFor(master.shopLevelList, LevelTableEntry.From, exp);

    public static int AlchemyLevel(MasterDataTables master, long exp) => LevelFor(master.alchemyLevelList, LevelTableEntry.From, exp);

    // The cut of each level list of the master data, made once a list (again when the list changed in any way, a row
    // replaced in place too: ListVersion): the rules ask for a level at every grant of experience.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Cut> Cuts = new();

    private sealed record Cut(int Version, ExpProvider? Provider);

    private static int LevelFor<TRow>(List<TRow> rows, Func<TRow, LevelTableEntry> entry, long exp)
    {
        var version = ListVersion.Of(rows);
        if (!Cuts.TryGetValue(rows, out var cut) || cut.Version != version)
        {
            var table = rows.Select(entry).ToList();
            cut = new Cut(version, table.Count == 0 ? null : new ExpProvider(table));
            Cuts.AddOrUpdate(rows, cut);
        }
        return cut.Provider?.GetLevel((int)Math.Clamp(exp, 0, int.MaxValue)) ?? 1;
    }

    /// <summary>The level of <paramref name="exp"/>; 1 for an empty table.</summary>
    public static int LevelFor(IEnumerable<LevelTableEntry> rows, long exp)
    {
        var table = rows.ToList();
        if (table.Count == 0) return 1;
        return new ExpProvider(table).GetLevel((int)Math.Clamp(exp, 0, int.MaxValue));
    }
}
