/*
 * Plain rows for quests and their rewards, with no checks of their own. MasterDataTables.FindQuest
 * indexes the quest rows by id and rebuilds that index when the list changes.
 */
namespace Kestrune.Masterdata;

public sealed class QuestMasterData
{
    /// <summary>
    /// Need not be distinct: FindQuest keeps the earliest row of an id and passes over later ones.
    /// </summary>
    public int quest_id { get; set; }
    public int quest_priority { get; set; }
    public bool quest_story_flag { get; set; }
    public QuestType quest_category { get; set; }
    public QuestConditionType quest_clear_type { get; set; }
    public int quest_clear_target_id { get; set; }
    public long quest_clear_value { get; set; }
    public bool default_flag { get; set; }
    public int quest_unlock_type { get; set; }
    public int quest_unlock_target_id { get; set; }
}

public sealed class QuestRewardMasterData
{
    public int quest_reward_id { get; set; }
    public int quest_id { get; set; }
    /// <summary>The <see cref="BaseItemType"/> number of the reward.</summary>
    public int quest_reward_type { get; set; }
    public int quest_reward_target_id { get; set; }
    public int quest_reward_value { get; set; }
}
