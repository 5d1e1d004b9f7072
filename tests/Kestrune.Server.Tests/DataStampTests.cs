using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Microsoft.Data.Sqlite;

namespace Kestrune.Server.Tests;

/// <summary>
/// The account's data stamp moves with every change of its sections and login bonuses (an older file gains it at
/// start with its rows kept), and a login read beforehand answers and writes as the writer's own login would,
/// also when the player's data changed between its read and its write.
/// </summary>
public sealed class DataStampTests
{
    [Fact]
    public async Task An_older_file_gains_the_stamp_with_its_rows_kept_and_every_change_of_an_account_moves_only_its_stamp()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The tables as files of the earlier layout have them: no stamp column, no triggers.
            using (var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, GameDatabase.FileName), Pooling = false }.ToString()))
            {
                old.Open();
                using var cmd = old.CreateCommand();
                cmd.CommandText =
                    """
                    CREATE TABLE accounts (id INTEGER PRIMARY KEY, user_code TEXT NOT NULL UNIQUE, created_at INTEGER NOT NULL,
                        deleted_at INTEGER, device_type INTEGER, device_id TEXT, device_name TEXT, os_name TEXT, app_version TEXT,
                        lang_type INTEGER, device_token TEXT, last_login_at INTEGER, last_login_day INTEGER);
                    CREATE TABLE player_sections (account_id INTEGER NOT NULL REFERENCES accounts(id), section TEXT NOT NULL,
                        json TEXT NOT NULL, PRIMARY KEY (account_id, section)) WITHOUT ROWID;
                    INSERT INTO accounts (id, user_code, created_at, last_login_day) VALUES (1, 'AAA', 10, 20), (2, 'BBB', 11, 21);
                    INSERT INTO player_sections VALUES (1, 'user', '{"a":1}'), (2, 'user', '{"b":2}');
                    """;
                cmd.ExecuteNonQuery();
            }

            using var db = GameDatabase.Open(folder);
            Task<long> Stamp(long id) => db.ReadAsync(d => d.Scalar<long>("SELECT data_stamp FROM accounts WHERE id = $a;", ("$a", id)));
            var kept = await db.ReadAsync(d => d.QuerySingle("SELECT a.user_code, a.last_login_day, s.json FROM accounts a JOIN player_sections s ON s.account_id = a.id WHERE a.id = 1;",
                r => Tuple.Create(r.GetString(0), r.GetInt64(1), r.GetString(2))));
            Assert.Equal(("AAA", 20L, "{\"a\":1}"), kept!.ToValueTuple());
            Assert.Equal((0L, 0L), (await Stamp(1), await Stamp(2)));

            var changes = new (string What, Action<Db> Change)[]
            {
                ("section added", d => PlayerState.WriteSection(d, 1, "shop", "{}")),
                ("section replaced", d => PlayerState.WriteSection(d, 1, "user", "{\"a\":2}")),
                ("section replaced by the same text", d => PlayerState.WriteSection(d, 1, "user", "{\"a\":2}")),
                ("section removed", d => PlayerState.WriteSection(d, 1, "shop", null)),
                ("login bonus counted", d => d.Execute("INSERT INTO login_bonus_progress (account_id, loginbonus_id, count, counted_day) VALUES (1, 5, 1, 20);")),
                ("login bonus changed", d => d.Execute("UPDATE login_bonus_progress SET count = 2 WHERE account_id = 1;")),
                ("login bonus removed", d => d.Execute("DELETE FROM login_bonus_progress WHERE account_id = 1;")),
            };
            foreach (var (what, change) in changes)
            {
                var before = await Stamp(1);
                await db.WriteAsync(d => { change(d); return 0; });
                Assert.True(await Stamp(1) > before, what);
                Assert.Equal(0, await Stamp(2));
            }
            // A change rolled back leaves the stamp as it was.
            var last = await Stamp(1);
            await db.TransactAsync(d => { PlayerState.WriteSection(d, 1, "user", "{\"a\":3}"); return 0; });
            Assert.Equal(last, await Stamp(1));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_login_whose_data_changed_after_its_read_answers_and_keeps_the_changed_data()
    {
        await using var h = await ServerHarness.StartAsync();
        await h.SetServerTimeAsync(ServerHarness.NoonInJapan);
        var client = new GameClient(h);
        await client.SyncClockAsync();
        var session = (await client.RegisterAsync()).session_id!;
        // The day's first login is the writer's own; the next ones of the day are read beforehand.
        await client.LoginAsync(session);
        var database = h.Server.Services.Database;
        var accountId = await database.ReadAsync(d => AccountStore.FindSession(d, session).Account!.Id);

        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var hold = database.WriteAsync(_ =>
        {
            holding.Set();
            return release.Wait(TimeSpan.FromSeconds(20));
        });
        Assert.True(holding.Wait(TimeSpan.FromSeconds(20)), "the writer is held");
        // Queued ahead of the login and committed only after the login has read: the login's read misses it.
        var change = database.WriteAsync(d =>
        {
            var state = PlayerState.Load(d, accountId);
            state.Shop = new Shop { pooling_gold = 777 };
            state.Set(MovieRewardsSection, new List<MovieReward> { new() { movie_reward_category = MovieRewardCategory.HomeGachaAm, count = 2, updated_at = 1 } });
            state.Save();
            return 0;
        });
        var login = client.PostSignedAsync(HttpApiEndpoint.UserLogin,
            KestruneJson.Serialize(new UserLoginRequest(GameClient.AppVersion, "Desktop", "Linux 6.1") { session_id = session }));
        for (var waited = 0; database.QueuedWrites < 2; waited += 10)
        {
            Assert.True(waited < 20_000, "the login read and waits for the writer");
            await Task.Delay(10);
        }
        release.Set();
        Assert.True(await hold);
        await change;
        var (http, body) = await login;

        Assert.Equal(200, http);
        var answer = KestruneJson.Deserialize<UserLoginResponse>(body);
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(answer));
        // The change is in the answer and in the database, and the login's own day reset of the videos was made on it.
        Assert.Equal(777, answer.user_data!.shop!.pooling_gold);
        var stored = await database.ReadAsync(d => PlayerState.Load(d, accountId).All());
        Assert.Equal(777, stored.shop!.pooling_gold);
        Assert.Equal(KestruneJson.Serialize(stored.movie_rewards), KestruneJson.Serialize(answer.user_data.movie_rewards));
        Assert.DoesNotContain(stored.movie_rewards!, r => r.updated_at == 1 && r.count == 2);
        Assert.Equal(KestruneJson.Serialize(stored), KestruneJson.Serialize(answer.user_data));
    }

    private const string MovieRewardsSection = "movie_rewards";
}
