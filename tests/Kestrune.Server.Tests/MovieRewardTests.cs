/*
 * Checks the daily count of rewarded videos at two levels. CountAt and CountsAt call MovieRewards
 * directly inside database transactions and take the time as an argument, so those tests need not
 * move the server's clock. The login test instead goes through the running server and does set its
 * clock. All of them work on the one account that InitializeAsync registers, found again through
 * its session.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Masterdata;
using Kestrune.Server.Features;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Tests;

/// <summary>The shared daily count of rewarded videos that video-paid endpoints call.</summary>
public sealed class MovieRewardTests : IAsyncLifetime
{
    private ServerHarness _harness = null!;
    private string _session = "";

    public async Task InitializeAsync()
    {
        // Just two categories get a row, with different limits; a category left out here serves as
        // the case without a limit.
        _harness = await ServerHarness.StartAsync(m => m["adLimitList"] = JsonNode.Parse(
            """[{"movie_reward_category_id":2,"daily_limit":2},{"movie_reward_category_id":5,"daily_limit":1}]"""));
        var client = new GameClient(_harness);
        await client.SyncClockAsync();
        _session = (await client.RegisterAsync()).session_id!;
    }

    public Task DisposeAsync() => _harness.DisposeAsync().AsTask();

    /// <summary>Counts one video at <paramref name="now"/> in its own committed call; the refusal's status, or none.</summary>
    private Task<int?> CountAt(DateTimeOffset now, MovieRewardCategory category)
    {
        var services = _harness.Server.Services;
        // The number 99 reappears in the middle of the expected statuses, such as 2_099_090, so
        // they tell which endpoint refused.
        var endpoint = new ApiEndpoint("test/video", 99, _ => default);
        using var body = JsonDocument.Parse("{}");
        // The method returns its task without awaiting it, so the document may be disposed before
        // the transaction reads the body. The clone does not depend on the document and stays
        // usable.
        var root = body.RootElement.Clone();
        return services.Database.TransactAsync(db =>
        {
            // The account is filled in by hand because no request passes through the server here,
            // and call.Account is needed to load the state.
            var call = new ApiCall(services, endpoint, db, [], root, now) { AccountOrNull = AccountStore.FindSession(db, _session).Account };
            var state = PlayerState.Load(db, call.Account.Id);
            try
            {
                MovieRewards.Count(call, state, category);
            }
            catch (ApiFailure failure)
            {
                // Leaves before Save and Commit, so a refused video changes nothing. The cast lets
                // the lambda's result type be a nullable int, which the plain null below needs.
                return (int?)failure.Status;
            }
            state.Save();
            db.Commit();
            return null;
        });
    }

    /// <summary>
    /// Reads without saving: Today gives the counts that hold on the game day of the given time,
    /// whatever day was stored.
    /// </summary>
    private Task<List<MovieReward>> CountsAt(DateTimeOffset now) =>
        _harness.Server.Services.Database.TransactAsync(db =>
            MovieRewards.Today(PlayerState.Load(db, AccountStore.FindSession(db, _session).Account!.Id), GameDay.Of(now)));

    [Fact]
    public async Task Videos_are_counted_per_category_up_to_the_daily_limit_and_reset_at_five_japan_time()
    {
        var noon = ServerHarness.NoonInJapan;

        Assert.Null(await CountAt(noon, MovieRewardCategory.HomeSellOutInstantly));
        Assert.Null(await CountAt(noon, MovieRewardCategory.ExplorationFinishInstantly));
        Assert.Null(await CountAt(noon.AddHours(1), MovieRewardCategory.HomeSellOutInstantly));
        // The third video of a category whose limit is two. The exploration video in between did
        // not count toward it.
        Assert.Equal(2_099_090, await CountAt(noon.AddHours(2), MovieRewardCategory.HomeSellOutInstantly));
        Assert.Equal(2_099_090, await CountAt(noon.AddHours(16).AddSeconds(59 * 60 + 59), MovieRewardCategory.ExplorationFinishInstantly)); // 04:59:59 next morning
        var counts = await CountsAt(noon);
        // Still two after the refused third try.
        Assert.Equal(2, MovieRewardLimits.Used(counts, MovieRewardCategory.HomeSellOutInstantly));
        Assert.Equal(1, MovieRewardLimits.Used(counts, MovieRewardCategory.ExplorationFinishInstantly));

        var nextDay = noon.AddHours(17); // 05:00 the next morning
        // Nothing has been written on the new day yet, so the zero comes from reading the old
        // counts with a later game day.
        Assert.Equal(0, MovieRewardLimits.Used(await CountsAt(nextDay), MovieRewardCategory.HomeSellOutInstantly));
        Assert.Null(await CountAt(nextDay, MovieRewardCategory.ExplorationFinishInstantly));
        // Two allowed less none used leaves two; the exploration video just counted on this day
        // does not reduce it.
        Assert.Equal(2, MovieRewardLimits.TriesLeft([new AdLimit { movie_reward_category_id = MovieRewardCategory.HomeSellOutInstantly, daily_limit = 2 }],
            await CountsAt(nextDay), MovieRewardCategory.HomeSellOutInstantly));
    }

    [Fact]
    public async Task The_first_login_of_a_new_game_day_sends_the_counts_at_zero()
    {
        var noon = ServerHarness.NoonInJapan;
        await CountAt(noon, MovieRewardCategory.HomeSellOutInstantly);
        var client = new GameClient(_harness);

        await _harness.SetServerTimeAsync(noon.AddHours(1));
        await client.SyncClockAsync();
        // This login falls on the day of the video, so its count of one shows that a login by
        // itself does not reset anything.
        var sameDay = await client.LoginAsync(_session);
        await _harness.SetServerTimeAsync(noon.AddDays(1));
        await client.SyncClockAsync();
        var nextDay = await client.LoginAsync(_session);

        Assert.Equal(1, MovieRewardLimits.Used(sameDay.user_data!.movie_rewards, MovieRewardCategory.HomeSellOutInstantly));
        Assert.Equal(0, MovieRewardLimits.Used(nextDay.user_data!.movie_rewards, MovieRewardCategory.HomeSellOutInstantly));
    }

    [Fact]
    public async Task A_category_without_a_limit_row_has_no_videos() =>
        Assert.Equal(2_099_091, await CountAt(ServerHarness.NoonInJapan, MovieRewardCategory.MarketRestock));
}
