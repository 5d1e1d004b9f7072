using Kestrune.Masterdata;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Features.Accounts;

/// <summary>
/// Login bonus campaigns. The first login of a game day counts one day in every campaign running at
/// that moment (Japan time, start inclusive, end exclusive, "0" or blank for no end): a one-off
/// campaign stops counting after its last reward day; a repeating one starts again at day 1. The
/// rewards of the day counted are paid by the next "users/post_login", once.
/// </summary>
internal static class LoginBonuses
{
    public sealed record Progress(int LoginBonusId, int Count, long CountedDay, long? RewardedDay);

    /// <summary>Counts today in every running campaign that has not counted it yet.</summary>
    public static void CountDay(Db db, MasterDataTables master, long accountId, DateTimeOffset now, long today)
    {
        var japanNow = GameDay.ToJapanTime(now);
        var progress = Load(db, accountId).ToDictionary(p => p.LoginBonusId);
        foreach (var campaign in master.loginbonusList)
        {
            if (!IsRunning(campaign, japanNow)) continue;
            var lastDay = LastRewardDay(master, campaign.loginbonus_id);
            if (lastDay <= 0) continue;
            progress.TryGetValue(campaign.loginbonus_id, out var current);
            if (current is not null && current.CountedDay == today) continue;
            var count = current?.Count ?? 0;
            int next;
            if (campaign.loginbonus_type == LoginBonusType.Repeated) next = count % lastDay + 1;
            else if (count < lastDay) next = count + 1;
            else continue; // a finished one-off campaign
            db.Write(
                """
                INSERT INTO login_bonus_progress (account_id, loginbonus_id, count, counted_day, rewarded_day)
                VALUES ($a, $b, $c, $d, NULL)
                ON CONFLICT(account_id, loginbonus_id) DO UPDATE SET count = excluded.count, counted_day = excluded.counted_day;
                """,
                ("$a", accountId), ("$b", campaign.loginbonus_id), ("$c", next), ("$d", today));
        }
    }

    /// <summary>The campaigns that counted today, with the day reached, in table order.</summary>
    public static List<(int LoginBonusId, int Count)> CountedToday(Db db, MasterDataTables master, long accountId, long today)
    {
        var progress = Load(db, accountId).Where(p => p.CountedDay == today).ToDictionary(p => p.LoginBonusId);
        return master.loginbonusList
            .Where(c => progress.ContainsKey(c.loginbonus_id))
            .Select(c => (c.loginbonus_id, progress[c.loginbonus_id].Count))
            .DistinctBy(p => p.loginbonus_id)
            .ToList();
    }

    /// <summary>The rewards of every counted day not yet paid; marks them paid.</summary>
    public static List<(LoginBonusReward Reward, int Day)> TakeUnpaidRewards(Db db, MasterDataTables master, long accountId)
    {
        var rewards = new List<(LoginBonusReward, int)>();
        foreach (var p in Load(db, accountId))
        {
            if (p.RewardedDay is { } paid && paid >= p.CountedDay) continue;
            rewards.AddRange(master.loginbonusRewardList
                .Where(r => r.loginbonus_id == p.LoginBonusId && r.count == p.Count)
                .Select(r => (r, p.Count)));
            db.Write("UPDATE login_bonus_progress SET rewarded_day = counted_day WHERE account_id = $a AND loginbonus_id = $b;",
                ("$a", accountId), ("$b", p.LoginBonusId));
        }
        return rewards;
    }

    public static bool IsRunning(LoginBonus campaign, DateTime japanNow)
    {
        var start = PackageSale.ParseDateTime(campaign.start_datetime);
        if (start is null || japanNow < start.Value) return false;
        if (string.IsNullOrWhiteSpace(campaign.end_datetime)) return true;
        var end = PackageSale.ParseDateTime(campaign.end_datetime);
        return end is null ? campaign.end_datetime.Trim() == "0" : japanNow < end.Value;
    }

    private static int LastRewardDay(MasterDataTables master, int loginBonusId) =>
        master.loginbonusRewardList.Where(r => r.loginbonus_id == loginBonusId).Select(r => r.count).DefaultIfEmpty(0).Max();

    private static List<Progress> Load(Db db, long accountId) =>
        db.Query("SELECT loginbonus_id, count, counted_day, rewarded_day FROM login_bonus_progress WHERE account_id = $a;",
            r => new Progress(r.GetInt32(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64OrNull(3)), ("$a", accountId));
}
