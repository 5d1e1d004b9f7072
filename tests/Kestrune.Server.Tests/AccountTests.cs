/*
 * Tests the account calls against a running server, from registration and login to the daily
 * bonus, device token, push flag, history and deletion. Each test gets its own server with the
 * clock set to noon in Japan and a client synchronised with it. Tests that need another day move
 * the server clock, synchronise the client again and then log in, since the login counts the day
 * and the post-login pays its bonus. Most results are read from the answers; the device token and
 * the deleted data are also looked up in the database.
 */
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Tests;

/// <summary>Registration, login, the once-a-day post-login, device token, push flag, history and deletion.</summary>
public sealed class AccountTests : IAsyncLifetime
{
    /// <summary>
    /// The null! is there because InitializeAsync fills both fields; xUnit awaits it before the
    /// test method runs.
    /// </summary>
    private ServerHarness _h = null!;
    private GameClient _client = null!;

    /// <summary>
    /// The order matters: the server must be running before its time can be set, and the client
    /// takes over the clock only after that. A fixed noon keeps a test well away from the change of
    /// the game day at five in the morning.
    /// </summary>
    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    /// <summary>
    /// Runs after each test, so accounts and clock changes made on one harness are not carried into
    /// the next test.
    /// </summary>
    public async Task DisposeAsync() => await _h.DisposeAsync();

    [Fact]
    public async Task Register_creates_the_starting_state_of_the_master_data()
    {
        var registered = await _client.RegisterAsync();

        Assert.Equal(44, registered.session_id!.Length);
        var data = registered.user_data!;
        var user = data.user!;
        // Ten digits, the first of them not zero, so the code keeps its length even if it is
        // handled as a number.
        Assert.Matches("^[1-9][0-9]{9}$", user.user_code);
        Assert.Equal(TestContent.StartingGold, user.free_gold);
        Assert.Equal((TestContent.StartingShopExp, 1), (user.shop_exp, user.shop_level));       // 5 < 10: level 1
        Assert.Equal((TestContent.StartingAlchemyExp, 2), (user.alchemy_exp, user.alchemy_level)); // 12 >= 10: level 2
        // No login has happened yet, so login_days is 0 here; the first login makes it 1.
        Assert.Equal((0, 0, 1, 1, 0), (user.free_gem, user.paid_gem, user.shelf_level, user.capacity_level, user.login_days));
        Assert.True(user.push_enabled);

        Assert.Equal([11, 12], data.decoitems!.Select(d => d.decoitem_id));
        // Compares in order as well as content. The decorations given at the start are already
        // placed, one per category: 11 as the counter and 12 as the wallpaper.
        Assert.Equal([(DecorationItemCategory.Counter, 11), (DecorationItemCategory.Wallpaper, 12)],
            data.placed_decoitems!.Select(p => (p.decoitem_category, p.decoitem_id)));
        Assert.Equal([1, 2], data.quests!.Select(q => q.quest_id));
        Assert.All(data.quests!, q => Assert.Equal((false, 0L), (q.is_clear, q.count)));
        Assert.Equal([1, 2, 3, 4], data.shelves!.Select(s => s.shelf_id));
        // The four shelves exist from the start but hold nothing, which is stored as item id 0
        // with stock 0, not as a missing shelf.
        Assert.All(data.shelves!, s => Assert.Equal((0, 0), (s.item_id, s.stock)));
        Assert.Empty(data.items!);
        Assert.Equal(1, data.shop!.remaining_trial_advertisement_count);
    }

    [Fact]
    public async Task Every_registration_gets_its_own_user_code_and_session()
    {
        var accounts = new List<UserRegisterResponse>();
        // The registrations run one after another with the same client, so equal device details
        // must not lead to a shared account. Five distinct values out of five are needed for the
        // codes and for the sessions.
        for (var i = 0; i < 5; i++) accounts.Add(await _client.RegisterAsync());
        Assert.Equal(5, accounts.Select(a => a.user_data!.user!.user_code).Distinct().Count());
        Assert.Equal(5, accounts.Select(a => a.session_id).Distinct().Count());
    }

    [Fact]
    public async Task Login_returns_the_whole_state_and_counts_one_day_per_game_day()
    {
        var session = (await _client.RegisterAsync()).session_id!;

        // Both logins fall on the same game day. The second must return the same day count and
        // bonus list as the first, so logging in again neither advances nor loses a day.
        var first = await _client.LoginAsync(session);
        var again = await _client.LoginAsync(session);

        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(first));
        Assert.Equal((TestContent.MasterDataStamp, TestContent.LocalizationJpStamp, TestContent.LocalizationEnStamp),
            (first.common_param!.masterdata_updated_at, first.common_param.localization_jp_updated_at, first.common_param.localization_en_updated_at));
        Assert.Equal(1, first.user_data!.user!.login_days);
        Assert.Equal(4, first.user_data.shelves!.Count);
        Assert.Equal([(TestContent.NotRepeatedBonusId, 1), (TestContent.RepeatedBonusId, 1)], Bonuses(first)); // the ended campaign is not listed
        Assert.Equal(1, again.user_data!.user!.login_days);
        Assert.Equal(Bonuses(first), Bonuses(again));
    }

    [Fact]
    public async Task The_game_day_turns_at_five_in_the_morning_japan_time()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        // The offset is written out, so the moment does not depend on the time zone of the machine
        // that runs the test.
        var dayChange = new DateTimeOffset(2031, 6, 11, 5, 0, 0, TimeSpan.FromHours(9));

        // The first login happens at 04:59:57, still on the old game day. The client has to
        // synchronise after each change of the server clock, before its next call.
        await _h.SetServerTimeAsync(dayChange.AddSeconds(-3));
        await _client.SyncClockAsync();
        var before = await _client.LoginAsync(session);
        // The step is relative to the server's time, so three seconds bring it to 05:00:00 or just
        // after. That is enough for the second login to count as day 2.
        await _h.SwitchAsync("clock", new { add_seconds = 3 });
        await _client.SyncClockAsync();
        var after = await _client.LoginAsync(session);

        Assert.Equal(1, before.user_data!.user!.login_days);
        Assert.Equal(2, after.user_data!.user!.login_days);
        Assert.Equal([(TestContent.NotRepeatedBonusId, 2), (TestContent.RepeatedBonusId, 2)], Bonuses(after));
    }

    /// <summary>A day's first logins of one player sent at once (the first this server sees runs its rules beside the
    /// writer, the others in it), among another player's: the day, its bonuses and its resets are counted once.</summary>
    [Fact]
    public async Task Logins_of_one_player_at_once_on_a_new_day_count_the_day_once()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        var other = (await _client.RegisterAsync()).session_id!;
        // Gives both players their first day, so login_days is 1 before the loop and the loop
        // variable matches the count expected after each step.
        await _client.LoginAsync(session);
        await _client.LoginAsync(other);
        for (var day = 2; day <= 3; day++)
        {
            // 86,400 seconds are 24 hours, so each round crosses the day change once, from noon to
            // noon.
            await _h.SwitchAsync("clock", new { add_seconds = 86_400 });
            await _client.SyncClockAsync();
            // Bodies apart (the device's words), so that none is signed a second later as a repeat.
            Task<UserLoginResponse> Login(string s, int i) =>
                _client.PostAsync<UserLoginResponse>(new Kestrune.Api.RequestSchema.UserLoginRequest(GameClient.AppVersion, "Desktop", "Linux 6.1." + i) { session_id = s });
            // Eight logins start together. The indexes 3 and 7 belong to the other player and the
            // remaining six to the first, so each account has several logins competing to count
            // the same new day.
            var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() => Login(i % 4 == 3 ? other : session, i))));
            Assert.All(answers, a => Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(a)));
            Assert.All(answers, a => Assert.Equal(day, a.user_data!.user!.login_days));
            // A separate login once the burst is over reads what was stored. If two of the
            // parallel logins had both counted, the number would be above the loop's day here,
            // even if their own answers looked right.
            var later = await _client.LoginAsync(session);
            Assert.Equal(day, later.user_data!.user!.login_days);
            // The repeating campaign's two days come round again on the third.
            Assert.Equal([(TestContent.NotRepeatedBonusId, day), (TestContent.RepeatedBonusId, (day - 1) % 2 + 1)], Bonuses(later));
            Assert.Equal(day, (await _client.LoginAsync(other)).user_data!.user!.login_days);
        }
    }

    [Fact]
    public async Task Post_login_pays_the_days_bonus_once_per_game_day()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        // The login counts day 1 and makes its bonus due; the first post-login then pays it.
        await _client.LoginAsync(session);

        var first = await _client.PostLoginAsync(session);
        var second = await _client.PostLoginAsync(session);

        Assert.Equal(1012001, GameClient.Status(first));
        // Checks the reward itself. The totals below then have to equal the starting values plus
        // these amounts.
        Assert.Equal((TestContent.BonusGoldPerDay, 10), (first.loginbonus_reward!.free_gold, first.loginbonus_reward.shop_exp));
        var user = first.user_data!.user!;
        Assert.Equal(TestContent.StartingGold + TestContent.BonusGoldPerDay, user.free_gold);
        Assert.Equal((TestContent.StartingShopExp + 10, 2), (user.shop_exp, user.shop_level)); // 15 crosses the level-1 limit of 10
        Assert.NotNull(first.shop!.last_login_day_info!.total_sales);

        Assert.Equal(1012001, GameClient.Status(second));
        // A repeated call succeeds and still carries a reward block, but with no gold in it, and
        // the balance stays where the first call left it.
        Assert.Equal(0, second.loginbonus_reward!.free_gold);
        Assert.Equal(user.free_gold, second.user_data!.user!.free_gold);

        // The next game day counts day 2: 100 gold and two items of the one-off campaign, 1 gold of the repeating one.
        await _h.SwitchAsync("clock", new { add_seconds = 86_400 });
        // The client's clock has to follow the server's before the next login, which counts day 2.
        // Without that login there would be no new day for the post-login to pay.
        await _client.SyncClockAsync();
        await _client.LoginAsync(session);
        var nextDay = await _client.PostLoginAsync(session);
        Assert.Equal(TestContent.BonusGoldPerDay + 1, nextDay.loginbonus_reward!.free_gold);
        Assert.Equal([(TestContent.BonusItemId, 2)], nextDay.loginbonus_reward.items!.Select(i => (i.item_id, i.item_num)));
        // Starts from the balance after day 1, so gold paid twice or lost on the way would show up
        // here.
        Assert.Equal(user.free_gold + TestContent.BonusGoldPerDay + 1, nextDay.user_data!.user!.free_gold);
        // Registration gives no items, so the two from the bonus are the whole stock.
        Assert.Equal([(TestContent.BonusItemId, 2)], nextDay.user_data.items!.Select(i => (i.item_id, i.item_num)));
    }

    [Fact]
    public async Task A_one_off_campaign_stops_after_its_last_day_and_a_repeating_one_starts_again()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        var seen = new List<List<(int, int)>>();
        // Each round logs in, takes the bonus and then moves on a day, so seen[0] holds the list
        // of the first game day and seen[4] that of the fifth.
        for (var day = 0; day < 5; day++)
        {
            seen.Add(Bonuses(await _client.LoginAsync(session)));
            await _client.PostLoginAsync(session);
            await _h.SwitchAsync("clock", new { add_seconds = 86_400 });
            await _client.SyncClockAsync();
        }
        // Each pair is a campaign id and its day count. Campaign 1 runs 1, 2, 3 and is then gone
        // from the list, not shown as finished. Campaign 2 has two days and runs 1, 2, 1, 2, 1; on
        // day 4, for example, (4 - 1) % 2 + 1 gives 2.
        Assert.Equal([(1, 1), (2, 1)], seen[0]);
        Assert.Equal([(1, 2), (2, 2)], seen[1]);
        Assert.Equal([(1, 3), (2, 1)], seen[2]);
        Assert.Equal([(2, 2)], seen[3]);
        Assert.Equal([(2, 1)], seen[4]);
    }

    [Fact]
    public async Task Received_items_list_the_login_bonus_grants_in_the_players_language()
    {
        // The second client uses language 1, Japanese. Each account registers and logs in through
        // its own client, so the server learns the language from those calls.
        var japaneseClient = new GameClient(_h, langType: 1);
        await japaneseClient.SyncClockAsync();
        var english = (await _client.RegisterAsync()).session_id!;
        var japanese = (await japaneseClient.RegisterAsync()).session_id!;
        await _client.LoginAsync(english);
        await _client.PostLoginAsync(english);
        await japaneseClient.LoginAsync(japanese);
        await japaneseClient.PostLoginAsync(japanese);

        var history = await _client.PostAsync<ReceivedItemsHistoryResponse>(new Api.RequestSchema.ReceivedItemsHistoryRequest { session_id = english });
        // The Japanese history is fetched with the default client on purpose: the texts must
        // follow the language of the account, not that of the client asking.
        var jpHistory = await _client.PostAsync<ReceivedItemsHistoryResponse>(new Api.RequestSchema.ReceivedItemsHistoryRequest { session_id = japanese });

        Assert.Equal(1011001, GameClient.Status(history));
        // The entries are sorted by type name, Experience before Gold, so the test does not depend
        // on the order in which the server lists them.
        Assert.Equal(
            [(ReceivedPresentCategory.LoginBonus, BaseItemType.Experience, 10), (ReceivedPresentCategory.LoginBonus, BaseItemType.Gold, TestContent.BonusGoldPerDay)],
            history.received_items!.Select(r => (r.category, r.received_item_type, r.received_item_num)).OrderBy(r => r.received_item_type.ToString()));
        Assert.All(history.received_items!, r => Assert.Equal("Login bonus, day 1", r.message));
        Assert.All(jpHistory.received_items!, r => Assert.Equal("ログインボーナス 1日目", r.message));
        // The server clock was set at the start of the test, so the time is checked within a
        // window, from one minute before that noon to ten minutes after it.
        Assert.All(history.received_items!, r => Assert.InRange(r.received_at, ServerHarness.NoonInJapan.ToUnixTimeSeconds() - 60, ServerHarness.NoonInJapan.ToUnixTimeSeconds() + 600));
    }

    [Fact]
    public async Task Device_token_is_stored_and_an_oversized_one_is_refused_without_change()
    {
        var registered = await _client.RegisterAsync();
        var session = registered.session_id!;

        var stored = await _client.PostAsync<UpdateUserDeviceTokenResponse>(new Api.RequestSchema.UpdateUserDeviceTokenRequest(session, "token-abc"));
        // The 5,000 characters come after a valid token was stored, so a refused call that still
        // wrote or cleared the token would be noticed below.
        var oversized = await _client.PostAsync<UpdateUserDeviceTokenResponse>(new Api.RequestSchema.UpdateUserDeviceTokenRequest(session, new string('x', 5000)));

        Assert.Equal(1003001, GameClient.Status(stored));
        Assert.NotNull(stored.user_data!.user);
        Assert.Equal(2003001, GameClient.Status(oversized));
        // Reads the token straight from the database, as the assertions on the answers say nothing
        // about which token is kept.
        Assert.Equal("token-abc", await StoredDeviceTokenAsync(registered.user_data!.user!.user_code!));
    }

    [Fact]
    public async Task Push_flag_is_kept_by_the_server()
    {
        var session = (await _client.RegisterAsync()).session_id!;

        var off = await _client.SetPushAsync(session, false);
        // The login between the two changes shows that the flag was stored and not just echoed by
        // the call that set it.
        var login = await _client.LoginAsync(session);
        var on = await _client.SetPushAsync(session, true);

        Assert.Equal(1004001, GameClient.Status(off));
        Assert.False(off.user_data!.user!.push_enabled);
        Assert.False(login.user_data!.user!.push_enabled);
        Assert.True(on.user_data!.user!.push_enabled);
        Assert.Equal(login.user_data.user.free_gold, off.user_data.user.free_gold); // the rest of the record is kept
    }

    [Fact]
    public async Task A_deleted_account_answers_no_more_calls()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await _client.LoginAsync(session);

        // Deletion comes first and the three later calls reuse the same session. They are answered
        // with an error status instead of throwing, and the login returns no player data.
        var deleted = await _client.PostAsync<UsersDeleteResponse>(new Api.RequestSchema.UsersDeleteRequest { session_id = session });
        var login = await _client.LoginAsync(session);
        var deleteAgain = await _client.PostAsync<UsersDeleteResponse>(new Api.RequestSchema.UsersDeleteRequest { session_id = session });
        var push = await _client.SetPushAsync(session, false);

        Assert.Equal(1010001, GameClient.Status(deleted));
        Assert.Equal(2002003, GameClient.Status(login));
        Assert.Null(login.user_data);
        Assert.Equal(2010003, GameClient.Status(deleteAgain));
        Assert.Equal(2004003, GameClient.Status(push));
        // Looks past the answers into the tables: it counts the player_sections rows whose account
        // has a revoked session, and after the deletion none may be left.
        Assert.Equal(0, await _h.Server.Services.Database.TransactAsync(db =>
            db.Scalar<long>("SELECT count(*) FROM player_sections s JOIN sessions x ON x.account_id = s.account_id WHERE x.revoked_at IS NOT NULL;")));
    }

    /// <summary>
    /// A missing bonus list becomes an empty one, so a comparison fails with readable contents and
    /// not with a null reference. The server's order is kept and is therefore part of what the
    /// tests compare.
    /// </summary>
    private static List<(int, int)> Bonuses(UserLoginResponse response) =>
        (response.loginbonuses ?? []).Select(b => (b.loginbonus_id, b.count)).ToList();

    /// <summary>
    /// Finds the account by its user code and then reads its token, both inside one database call.
    /// The account must exist, as the lookup result is used without a null check; a null result
    /// means that no token is stored.
    /// </summary>
    private Task<string?> StoredDeviceTokenAsync(string userCode) =>
        _h.Server.Services.Database.TransactAsync(db =>
            AccountStore.GetDeviceToken(db, AccountStore.FindByUserCode(db, userCode)!.Id));
}
