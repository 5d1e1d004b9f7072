using Kestrune.Masterdata;

namespace Kestrune.UserDatas;

/// <summary>
/// The daily limits of watch-a-video offers, which the game shows and the server enforces: a category's
/// tries left are its <c>adLimitList</c> limit minus the player's <c>movie_rewards</c> count, never below 0.
/// </summary>
public static class MovieRewardLimits
{
    /// <summary>The limit row of a category; none when the master data has none.</summary>
    public static AdLimit? FindLimit(IEnumerable<AdLimit> limits, MovieRewardCategory category) =>
        limits.FirstOrDefault(l => l.movie_reward_category_id == category);

    /// <summary>Videos of the category watched so far, as the player state counts them (0 without an entry).</summary>
    public static int Used(IEnumerable<MovieReward>? rewards, MovieRewardCategory category) =>
        rewards?.FirstOrDefault(r => r.movie_reward_category == category)?.count ?? 0;

    /// <summary>Tries left; 0 when the master data has no limit for the category (no row, no videos).</summary>
    public static int TriesLeft(IEnumerable<AdLimit> limits, IEnumerable<MovieReward>? rewards, MovieRewardCategory category) =>
        FindLimit(limits, category)?.TriesLeft(Used(rewards, category)) ?? 0;
}
