using Kestrune.Masterdata;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Features;

/// <summary>
/// The daily counts of rewarded videos, per <see cref="MovieRewardCategory"/>. Every endpoint whose request
/// says that a video paid for it (<c>is_movie_reward</c>) calls <see cref="Count"/> before it grants
/// anything: the call is refused once the category's <c>adLimitList</c> limit is reached, otherwise the
/// count goes up by one. Counts belong to a game day (turning at 05:00 JST): an entry last counted on an
/// earlier day counts as 0. The whole <c>movie_rewards</c> section is sent back, so the client's merge
/// replaces its copy.
/// </summary>
public static class MovieRewards
{
    public const string Section = "movie_rewards";

    /// <summary>Case answered when the day's videos of the category are used up.</summary>
    public const int CaseDailyLimitReached = 90;
    /// <summary>Case answered when the master data has no limit for the category (no videos then).</summary>
    public const int CaseNoLimitRow = 91;

    /// <summary>The player's counts as of today: entries of earlier game days at 0.</summary>
    public static List<MovieReward> Today(PlayerState state, long today) =>
        (state.Get<List<MovieReward>>(Section) ?? [])
            .Select(r => GameDay.Of(r.updated_at) == today ? r : new MovieReward { movie_reward_category = r.movie_reward_category, count = 0, updated_at = r.updated_at })
            .ToList();

    /// <summary>Sets the counts of earlier game days to 0 in the stored state (the login does, so the client reads today's).</summary>
    /// <returns>Whether anything changed.</returns>
    public static bool ResetForNewDay(PlayerState state, long today)
    {
        var stored = state.Get<List<MovieReward>>(Section);
        if (stored is null || stored.All(r => r.count == 0 || GameDay.Of(r.updated_at) == today)) return false;
        state.Set(Section, Today(state, today));
        return true;
    }

    /// <summary>Counts one video of <paramref name="category"/>, or refuses the call when none is left today.</summary>
    /// <returns>The changed section's name, for the answer.</returns>
    public static string Count(ApiCall call, PlayerState state, MovieRewardCategory category)
    {
        var limit = MovieRewardLimits.FindLimit(call.Master.adLimitList, category)
            ?? throw call.Fail(CaseNoLimitRow, "no video limit for category " + (int)category);
        var rewards = Today(state, call.Today);
        var used = MovieRewardLimits.Used(rewards, category);
        if (limit.TriesLeft(used) <= 0) throw call.Fail(CaseDailyLimitReached, $"videos of category {(int)category} used up today");

        var counted = new MovieReward { movie_reward_category = category, count = used + 1, updated_at = call.NowSeconds };
        var index = rewards.FindIndex(r => r.movie_reward_category == category);
        if (index < 0) rewards.Add(counted);
        else rewards[index] = counted;
        state.Set(Section, rewards);
        return Section;
    }
}
