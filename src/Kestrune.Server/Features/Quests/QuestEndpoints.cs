using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Features.Quests;

/// <summary>
/// Claiming quest rewards ("quest/reward"). The request names quest ids; every one must be a quest the player
/// has, completed (its count at least the master <c>quest_clear_value</c>, a value of 0 counting as 1) and not
/// yet claimed, and no id may repeat: otherwise nothing is claimed. The rewards of every named quest are summed
/// from <c>questRewardList</c> and paid at once; the quests are marked claimed; quests that follow a claimed one
/// (<c>quest_unlock_type</c> 1 with that quest as target) are added unclaimed, at count 0 or, for a level quest,
/// at the level the player holds (<see cref="QuestProgress.Given"/>), and named in
/// <c>unlock.unlock_quest_ids</c>. Claiming counts <see cref="QuestConditionType.CompleteQuest"/> progress.
/// </summary>
internal static class QuestEndpoints
{
    /// <summary>The unlock kind of a quest that follows another quest's claim.</summary>
    public const int UnlockAfterQuest = 1;
    /// <summary>Most ids one claim may name.</summary>
    public const int MaxQuestIdsPerClaim = 200;

    /// <summary>An id is not the player's, not completed, already claimed or repeated.</summary>
    public const int CaseNotClaimable = 10;

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("quest/reward", ApiNumbers.QuestReward, Reward) { ChangesOnlyItsPlayer = true },
    ];

    private static ApiAnswer Reward(ApiCall call)
    {
        var request = call.Read<QuestRewardReceiveRequest>();
        var ids = request.quest_ids ?? [];
        if (ids.Length == 0 || ids.Length > MaxQuestIdsPerClaim) throw call.Fail(ApiStatus.CaseParameterError, "quest_ids must name 1 to " + MaxQuestIdsPerClaim + " quests");
        if (ids.Distinct().Count() != ids.Length) throw call.Fail(CaseNotClaimable, "a quest id repeats");

        var state = PlayerState.Load(call.Db, call.Account.Id);
        var quests = QuestProgress.ForToday(call.Master, state, call.Today, out _);
        var claimed = new List<QuestMasterData>();
        foreach (var id in ids)
        {
            var index = quests.FindIndex(q => q.quest_id == id);
            var row = call.Master.FindQuest(id);
            if (index < 0 || row is null) throw call.Fail(CaseNotClaimable, $"quest {id} is not the player's");
            var quest = quests[index];
            if (quest.is_clear || quest.count < Math.Max(1, row.quest_clear_value)) throw call.Fail(CaseNotClaimable, $"quest {id} is not claimable");
            quests[index] = new Quest(quest.quest_id, true, call.NowSeconds, quest.count) { cleared_at = call.NowSeconds };
            claimed.Add(row);
        }

        var grants = claimed.SelectMany(q => call.Master.questRewardList.Where(r => r.quest_id == q.quest_id))
            .Select(r => new Grant((BaseItemType)r.quest_reward_type, r.quest_reward_target_id, r.quest_reward_value))
            .ToList();
        var unlocked = new List<int>();
        foreach (var q in claimed)
        {
            foreach (var next in call.Master.questList.Where(n => n.quest_unlock_type == UnlockAfterQuest && n.quest_unlock_target_id == q.quest_id))
            {
                if (quests.All(x => x.quest_id != next.quest_id) && !unlocked.Contains(next.quest_id))
                {
                    quests.Add(QuestProgress.Given(call.Master, state.User, next.quest_id, call.NowSeconds));
                    unlocked.Add(next.quest_id);
                }
            }
        }
        state.Quests = quests;
        var changed = Grants.Apply(state, call.Master, grants);
        QuestProgress.Count(call, state, QuestConditionType.CompleteQuest, 0, claimed.Count);
        changed.Add("quests");
        changed.Add("user");
        state.Save();
        return ApiAnswer.Later(() => new QuestRewardReceiveResponse
        {
            rewards = Sum(grants),
            unlock = new UnlockedContent { unlock_quest_ids = [.. unlocked] },
        }, state.Stored([.. changed]), call.Success());
    }

    private static Api.ResponseSchema.Reward Sum(IEnumerable<Grant> grants)
    {
        var list = grants.ToList();
        int Total(BaseItemType type) => list.Where(g => g.Type == type).Sum(g => g.Count);
        return new Api.ResponseSchema.Reward
        {
            free_gold = Total(BaseItemType.Gold),
            free_gem = Total(BaseItemType.GemsFree),
            paid_gem = Total(BaseItemType.GemsPaid),
            shop_exp = Total(BaseItemType.Experience),
            items = [.. list.Where(g => g.Type == BaseItemType.Item).GroupBy(g => g.TargetId)
                .Select(g => new Api.ResponseSchema.Item { item_id = g.Key, item_num = g.Sum(x => x.Count) })],
            decoitems = [.. list.Where(g => g.Type == BaseItemType.DecorationItem).Select(g => g.TargetId).Distinct()
                .Select(id => new Api.ResponseSchema.DecoItem { decoitem_id = id })],
        };
    }
}
