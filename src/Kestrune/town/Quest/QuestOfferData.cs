/*
 * Copies a player's quest and its master row into one object, so the board can sort and show it
 * without looking either up again. A claim sets IsNew and IsRewardClaimed from outside. The
 * claimable, valid and order values are worked out from the stored flags at each read, so they
 * follow at once.
 */
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>One row of the quest board, built once per visit from the player's quest and its master rows.</summary>
public sealed class QuestOfferData
{
    public const int RewardCountMax = 3;

    public QuestOfferData(Quest userQuest, QuestMasterData row, IEnumerable<QuestRewardMasterData> rewardRows)
    {
        ArgumentNullException.ThrowIfNull(userQuest);
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(rewardRows);
        Id = row.quest_id;
        Priority = row.quest_priority;
        IsStoryQuest = row.quest_story_flag;
        Type = row.quest_category;
        ClearConditionType = row.quest_clear_type;
        ClearTargetId = row.quest_clear_target_id;
        // A goal of 0 counts as 1; otherwise a quest with count 0 would be complete from the
        // start. With goal 10 and count 12, progress is held at 10 and the quest is complete.
        ClearValue = row.quest_clear_value == 0 ? 1 : row.quest_clear_value;
        ProgressValue = Math.Min(userQuest.count, ClearValue);
        IsCompleted = userQuest.count >= ClearValue;
        IsRewardClaimed = userQuest.is_clear;
        // Read once here, before the board's display saves the flag, so the mark outlasts that
        // first display.
        IsNew = !LocalDataWrapper.GetBool(PrefsKey.IsQuestSeenByPlayerKey(Id));
        // The constant is only a starting capacity; a fourth reward row would be added too.
        RewardList = new List<QuestRewardData>(RewardCountMax);
        foreach (var reward in rewardRows.Where(r => r.quest_id == Id))
        {
            RewardList.Add(new QuestRewardData((BaseItemType)reward.quest_reward_type, reward.quest_reward_target_id, reward.quest_reward_value));
        }
    }

    public int Id { get; }
    public int Priority { get; }
    public bool IsStoryQuest { get; }
    public QuestType Type { get; }
    public QuestConditionType ClearConditionType { get; }
    public int ClearTargetId { get; }
    public long ClearValue { get; }
    public long ProgressValue { get; }
    public bool IsCompleted { get; }
    public bool IsNew { get; set; }
    public bool IsRewardClaimed { get; set; }
    public List<QuestRewardData> RewardList { get; }

    public bool IsClaimable => IsCompleted && !IsRewardClaimed;

    /// <summary>Claimed without being completed: the player state contradicts itself and the row is not shown.</summary>
    public bool IsValid => !(IsRewardClaimed && !IsCompleted);

    /// <summary>0 claimable, 1 open, 2 claimed.</summary>
    public int ProgressOrder => IsRewardClaimed ? 2 : IsCompleted ? 0 : 1;
}
