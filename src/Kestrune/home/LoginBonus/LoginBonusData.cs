using Kestrune.Masterdata;

namespace Kestrune.Home;

public enum LoginBonusClaimedStatus
{
    Claimed = 0,
    ToBeClaimedToday = 1,
    NotClaimed = 2,
}

/// <summary>One reward day of a login bonus and whether it is behind, today or ahead.</summary>
public sealed record LoginBonusRewardData(int DayIndex, BaseItemType ItemType, int TargetId, int Count, LoginBonusClaimedStatus ClaimedStatus)
{
    public static LoginBonusRewardData From(LoginBonusReward row, int completedDays)
    {
        ArgumentNullException.ThrowIfNull(row);
        var status = completedDays < row.count ? LoginBonusClaimedStatus.NotClaimed
            : completedDays == row.count ? LoginBonusClaimedStatus.ToBeClaimedToday
            : LoginBonusClaimedStatus.Claimed;
        return new LoginBonusRewardData(row.count, row.loginbonus_reward_type, row.loginbonus_reward_target_id, row.loginbonus_reward_value, status);
    }
}

/// <summary>A login bonus granted today: its campaign row, one reward per day for the calendar, and today's rewards.</summary>
public sealed record LoginBonusData(string EndDateTime, LoginBonusType Type, int LoginBonusId, int Priority, int BannerImageId,
    IReadOnlyList<LoginBonusRewardData> MainRewardCollection, IReadOnlyList<AcquiredItemInfo> TodayAcquiredItemInfos)
{
    /// <summary>Built from the master rows of the campaign; a campaign the master data lacks reads as an empty one.</summary>
    public static LoginBonusData Create(MasterDataTables master, int loginBonusId, int completedDays)
    {
        ArgumentNullException.ThrowIfNull(master);
        var row = master.loginbonusList.FirstOrDefault(b => b.loginbonus_id == loginBonusId) ?? new LoginBonus { loginbonus_id = loginBonusId };
        var rewards = master.loginbonusRewardList.Where(r => r.loginbonus_id == loginBonusId)
            .Select(r => LoginBonusRewardData.From(r, completedDays)).ToList();
        var today = rewards.Where(r => r.DayIndex == completedDays)
            .Select(r => new AcquiredItemInfo(r.ItemType, r.TargetId, r.Count, false)).ToList();
        return new LoginBonusData(row.end_datetime, row.loginbonus_type, loginBonusId, row.priority, row.banner_image_id,
            GetMainRewardCollection(rewards), today);
    }

    /// <summary>The first reward of each day, in the order the days are first met.</summary>
    public static IReadOnlyList<LoginBonusRewardData> GetMainRewardCollection(IEnumerable<LoginBonusRewardData> rewards) =>
        rewards.GroupBy(r => r.DayIndex).Select(g => g.First()).ToList();
}
