using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The board's rules that need no screen: the order of rows, the first tab, the givers and the progress shown.</summary>
public static class QuestHelper
{
    public const int DailyQuestGiverId = 7;
    public const int MainQuestGiverId = 8;

    /// <summary>Progress and goal as shown: a rank quest reads 0/1 until reached, then 1/1.</summary>
    public static (long Progress, long Goal) GetQuestProgressDisplay(QuestOfferData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return row.ClearConditionType == QuestConditionType.ReachDisplayItemRank
            ? (row.ProgressValue >= row.ClearValue ? 1 : 0, 1)
            : (row.ProgressValue, row.ClearValue);
    }

    /// <summary>The valid rows of a tab: claimable, then open, then claimed; higher priority first; lower id first.</summary>
    public static List<QuestOfferData> OrderForTab(IEnumerable<QuestOfferData> rows, QuestType type) =>
        rows.Where(r => r.IsValid && r.Type == type)
            .OrderBy(r => r.ProgressOrder)
            .ThenByDescending(r => r.Priority)
            .ThenBy(r => r.Id)
            .ToList();

    /// <summary>
    /// The tab the board opens on. From Daily with no unclaimed daily quest but some other unclaimed quest, Main.
    /// Otherwise the chosen tab when it has something to claim, else the other tab when that one has.
    /// </summary>
    public static QuestType ChooseFirstTab(QuestType selected, IReadOnlyCollection<QuestOfferData> rows, Func<int, bool> unclaimedIsDaily,
        IEnumerable<int> unclaimedQuestIds)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(unclaimedIsDaily);
        ArgumentNullException.ThrowIfNull(unclaimedQuestIds);
        var unclaimed = unclaimedQuestIds.ToList();
        if (selected == QuestType.Daily && unclaimed.Count > 0 && !unclaimed.Any(unclaimedIsDaily)) return QuestType.Main;
        bool HasClaimable(QuestType type) => rows.Any(r => r.IsValid && r.Type == type && r.IsClaimable);
        if (HasClaimable(selected)) return selected;
        var other = selected == QuestType.Daily ? QuestType.Main : QuestType.Daily;
        return HasClaimable(other) ? other : selected;
    }

    public static int GiverOf(QuestType type) => type switch
    {
        QuestType.Daily => DailyQuestGiverId,
        QuestType.Main => MainQuestGiverId,
        _ => throw new ArgumentException($"No quest giver for quest type {type}.", nameof(type)),
    };
}
