using Kestrune.Masterdata;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Features.Quests;

/// <summary>
/// The one entry point through which the server's features count quest progress where the player acts: a
/// market purchase counts <see cref="QuestConditionType.BuyInMarketAnyItem"/>; sales, placements, crafts and
/// explorations call <see cref="Count"/> (acts) or <see cref="Reach"/> (levels and best figures) with their own
/// condition and target. Only the player's open (unclaimed) quests of that condition move, and only those whose
/// target matches (conditions without a target kind ignore it). Daily quests start again each game day: one last touched on an earlier day reads
/// as new (count 0, unclaimed) at the day's first login and before it is counted or claimed.
/// </summary>
public static class QuestProgress
{
    /// <summary>Adds <paramref name="amount"/> to the matching open quests.</summary>
    /// <returns>The changed section's name when anything moved (for the answer), else none.</returns>
    /// <param name="category">Only the quests of this kind (daily or main) when given.</param>
    public static IEnumerable<string> Count(ApiCall call, PlayerState state, QuestConditionType condition, int targetId, long amount,
        QuestType? category = null) =>
        Move(call, state, condition, targetId, count => count + amount, category);

    /// <summary>
    /// Raises the matching open quests to at least <paramref name="value"/> and never lowers one: for conditions
    /// whose progress is a level or a best figure (shop level, an item's sales level, the day's takings, the
    /// highest unit price) rather than a number of acts.
    /// </summary>
    /// <returns>The changed section's name when anything moved, else none.</returns>
    public static IEnumerable<string> Reach(ApiCall call, PlayerState state, QuestConditionType condition, int targetId, long value) =>
        Move(call, state, condition, targetId, count => Math.Max(count, value));

    private static IEnumerable<string> Move(ApiCall call, PlayerState state, QuestConditionType condition, int targetId, Func<long, long> next,
        QuestType? category = null)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(state);
        var quests = ForToday(call.Master, state, call.Today, out var renewed);
        var moved = renewed;
        for (var i = 0; i < quests.Count; i++)
        {
            var quest = quests[i];
            var row = call.Master.FindQuest(quest.quest_id);
            if (row is null || quest.is_clear || row.quest_clear_type != condition) continue;
            if (category is { } kind && row.quest_category != kind) continue;
            if (QuestTargetTypeDatabase.Map.ContainsKey(condition) && row.quest_clear_target_id != targetId) continue;
            var count = next(quest.count);
            if (count == quest.count) continue;
            quests[i] = new Quest(quest.quest_id, false, call.NowSeconds, count);
            moved = true;
        }
        if (!moved) return [];
        state.Quests = quests;
        return ["quests"];
    }

    /// <summary>
    /// A quest as it is first given to the player: one whose progress is a level the player already holds (shop,
    /// alchemy, shelf or capacity level) starts at that level, so "reach shop level 3" reads 2/3 at level 2 and
    /// is complete when given at level 3; any other starts at 0.
    /// </summary>
    public static Quest Given(MasterDataTables master, User? user, int questId, long now)
    {
        ArgumentNullException.ThrowIfNull(master);
        return new Quest(questId, false, now, master.FindQuest(questId) is { } row ? StartingCount(row, user) : 0);
    }

    /// <summary>The progress a quest starts from: the level already reached for the level conditions, else 0.</summary>
    public static long StartingCount(QuestMasterData row, User? user)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (user is null) return 0;
        return row.quest_clear_type switch
        {
            QuestConditionType.GetShopLevel => user.shop_level,
            QuestConditionType.GetAlchemyLevel => user.alchemy_level,
            QuestConditionType.GetShelfNumberLevel => user.shelf_level,
            QuestConditionType.GetShelfCapacityLevel => user.capacity_level,
            _ => 0,
        };
    }

    /// <summary>
    /// Raises the matching open quests of a level condition (no target) to <paramref name="level"/>: their count
    /// is the highest level reached, never lowered.
    /// </summary>
    /// <returns>The changed section's name when anything moved, else none.</returns>
    public static IEnumerable<string> Reach(ApiCall call, PlayerState state, QuestConditionType condition, long level) =>
        Reach(call, state, condition, 0, level);

    /// <summary>Starts the daily quests of earlier game days again in the stored state (the login does, so the
    /// board opens on today's).</summary>
    public static void ResetForNewDay(MasterDataTables master, PlayerState state, long today)
    {
        // Most logins come on a day whose reset has already been made: a quest text seen before tells, without
        // being read again, from which game day on it needs one.
        var stored = state.TryStoredUtf8("quests", out var text);
        if (stored && ResetDays.TryGet(text, out var known) && ReferenceEquals(known.Master, master) && today < known.FirstDay) return;
        var quests = ForToday(master, state, today, out var changed);
        if (changed)
        {
            state.Quests = quests;
            return;
        }
        if (!stored) return;
        ResetDays.Remember(text, (master, FirstResetDay(master, quests)));
    }

    // Stored quest texts and the first game day on which they need a reset, under the master data they were read with.
    // Keyed by the text's UTF-8, looked up by its bytes; the texts of a busy server's players (the rest are read).
    private static readonly Storage.TextMemory<(MasterDataTables Master, long FirstDay)> ResetDays = new(1024);

    /// <summary>The first game day on which <see cref="ForToday"/> would start one of these quests again (none: never).</summary>
    private static long FirstResetDay(MasterDataTables master, List<Quest> quests)
    {
        var first = long.MaxValue;
        foreach (var quest in quests)
        {
            if (quest.IsDailyQuestIn(master) && (quest.count != 0 || quest.is_clear)) first = Math.Min(first, GameDay.Of(quest.updated_at) + 1);
        }
        return first;
    }

    /// <summary>The player's quests with daily ones of earlier game days started again.</summary>
    public static List<Quest> ForToday(MasterDataTables master, PlayerState state, long today, out bool changed)
    {
        ArgumentNullException.ThrowIfNull(master);
        ArgumentNullException.ThrowIfNull(state);
        changed = false;
        var quests = state.Quests ?? [];
        for (var i = 0; i < quests.Count; i++)
        {
            var quest = quests[i];
            if (!quest.IsDailyQuestIn(master) || GameDay.Of(quest.updated_at) >= today) continue;
            var start = master.FindQuest(quest.quest_id) is { } row ? StartingCount(row, state.User) : 0;
            if (quest.count != start || quest.is_clear)
            {
                quests[i] = new Quest(quest.quest_id, false, GameDay.StartOf(today).ToUnixTimeSeconds(), start);
                changed = true;
            }
        }
        return quests;
    }
}

