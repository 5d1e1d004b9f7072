namespace Kestrune.Decoration;

/// <summary>
/// Applies a tick change of the till to its committed rows. Decorations tick on their own; shelf levels of one
/// kind follow the shared level rule (<see cref="DecorationShopRules.ToggleLevel"/>), so a higher level is never
/// bought without the ones below it.
/// </summary>
public static class PurchaseCommitRules
{
    /// <summary>Updates <paramref name="committed"/> and returns the shelf rows whose tick box must follow (a
    /// decoration's own box already shows its change).</summary>
    public static IReadOnlyList<(DecorationAndShelfUpgradeBaseData Row, bool IsCommitted)> UpdateIsUpgradeCommitted(
        IReadOnlyList<DecorationAndShelfUpgradeBaseData> selected, List<DecorationAndShelfUpgradeBaseData> committed,
        DecorationAndShelfUpgradeBaseData toggled, bool isSelected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        ArgumentNullException.ThrowIfNull(committed);
        ArgumentNullException.ThrowIfNull(toggled);
        var changes = new List<(DecorationAndShelfUpgradeBaseData, bool)>();
        if (toggled is DecorationBaseData)
        {
            if (!isSelected) committed.Remove(toggled);
            else if (!committed.Contains(toggled)) committed.Add(toggled);
            return changes;
        }
        if (toggled is not ShelfUpgradeBaseData shelf) return changes;
        var kind = selected.OfType<ShelfUpgradeBaseData>().Where(r => r.GetType() == shelf.GetType()).ToList();
        var now = DecorationShopRules.ToggleLevel(kind.Select(r => r.UpgradeLevel),
            kind.Where(committed.Contains).Select(r => r.UpgradeLevel), shelf.UpgradeLevel, isSelected);
        foreach (var row in kind)
        {
            var wasCommitted = committed.Contains(row);
            var isCommitted = now.Contains(row.UpgradeLevel);
            if (wasCommitted == isCommitted) continue;
            if (isCommitted) committed.Add(row);
            else committed.Remove(row);
            changes.Add((row, isCommitted));
        }
        return changes;
    }

    /// <summary>The levels to gain for the chosen rows of one kind (the shared rule); 0 sends nothing.</summary>
    public static int LevelUpNum<T>(IEnumerable<DecorationAndShelfUpgradeBaseData> rows, int currentLevel) where T : ShelfUpgradeBaseData
    {
        ArgumentNullException.ThrowIfNull(rows);
        return DecorationShopRules.LevelUpNum(rows.OfType<T>().Select(r => r.UpgradeLevel), currentLevel);
    }
}
