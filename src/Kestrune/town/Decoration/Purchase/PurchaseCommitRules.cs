namespace Kestrune.Decoration;

/// <summary>
/// Which rows of the till are ticked. Decorations tick on their own; shelf levels of one kind stay a run from the
/// lowest level up, so a higher level is never bought without the ones below it: ticking a level ticks every
/// listed level of its kind up to it, unticking one unticks it and every level above. Levels are compared with
/// levels, whatever the rows' ids.
/// </summary>
public static class PurchaseCommitRules
{
    /// <summary>Applies a tick change to <paramref name="committed"/> and returns the shelf rows whose tick box
    /// must follow (a decoration's own box already shows its change).</summary>
    public static IReadOnlyList<(DecorationAndShelfUpgradeBaseData Row, bool IsCommitted)> UpdateIsUpgradeCommitted(
        IReadOnlyList<DecorationAndShelfUpgradeBaseData> selected, List<DecorationAndShelfUpgradeBaseData> committed,
        DecorationAndShelfUpgradeBaseData toggled, bool isSelected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        ArgumentNullException.ThrowIfNull(committed);
        ArgumentNullException.ThrowIfNull(toggled);
        var changes = new List<(DecorationAndShelfUpgradeBaseData, bool)>();
        switch (toggled)
        {
            case DecorationBaseData:
                if (isSelected)
                {
                    if (!committed.Contains(toggled)) committed.Add(toggled);
                }
                else
                {
                    committed.Remove(toggled);
                }
                break;
            case ShelfUpgradeBaseData shelf:
                var level = shelf.UpgradeLevel;
                foreach (var row in selected.OfType<ShelfUpgradeBaseData>().Where(r => r.GetType() == shelf.GetType()))
                {
                    if (isSelected && row.UpgradeLevel <= level && !committed.Contains(row))
                    {
                        committed.Add(row);
                        changes.Add((row, true));
                    }
                    else if (!isSelected && row.UpgradeLevel >= level && committed.Remove(row))
                    {
                        changes.Add((row, false));
                    }
                }
                break;
        }
        return changes;
    }

    /// <summary>Levels to gain for the chosen rows of one kind: the highest chosen level less the owned one;
    /// 0 when none is chosen (then nothing is sent).</summary>
    public static int LevelUpNum<T>(IEnumerable<DecorationAndShelfUpgradeBaseData> rows, int currentLevel) where T : ShelfUpgradeBaseData
    {
        ArgumentNullException.ThrowIfNull(rows);
        var chosen = rows.OfType<T>().ToList();
        return chosen.Count == 0 ? 0 : Math.Max(0, chosen.Max(r => r.UpgradeLevel) - currentLevel);
    }
}
