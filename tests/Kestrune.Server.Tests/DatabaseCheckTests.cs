/*
 * Puts the server's database file through damage, loss and hours of backups, and checks when a
 * start is refused and what can be brought back. The damage test runs the whole path: register,
 * back up, damage, be refused, restore, log in again. Others call DatabaseCheck.EnsureSound and
 * DatabaseBackups directly on a folder, where returning without an exception means the start is
 * allowed. The backup list is read newest first. Scheduled backups are driven by the nested
 * ManualTime, whose Advance runs due timers on the calling thread.
 */
using Kestrune.Server.Storage;

namespace Kestrune.Server.Tests;

/// <summary>
/// A damaged database is refused at start with the latest good backup named, the backup brings the
/// accounts back, backups roll, and two servers on one folder share the database.
/// </summary>
public sealed class DatabaseCheckTests
{
    /// <summary>Each damage and what the refusal must name.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "truncated", DatabaseCheck.MalformedProblem },
        { "flipped bytes", DatabaseCheck.MalformedProblem },
        { "emptied", DatabaseCheck.EmptyProblem },
        { "garbage", DatabaseCheck.NotADatabaseProblem },
        { "deleted", DatabaseCheck.MissingProblem },
    };

    /// <summary>
    /// Overwrites or removes the file in place, so the server must be stopped first. The file must
    /// exist in each case, since its bytes are read before the choice.
    /// </summary>
    private static void Damage(string file, string damage)
    {
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated":
                // The first half stays intact, so the file still begins like a real database and
                // only its later pages are missing.
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "flipped bytes":
                // The first page's b-tree header: the table of every other table.
                bytes[100] ^= 0xFF;
                // SQLite's file header takes the first 100 bytes, so byte 100 is the page type and
                // byte 103 the high byte of the cell count. Flipping it turns a count of 5 into
                // 65285, while the file header stays valid.
                bytes[103] ^= 0xFF;
                File.WriteAllBytes(file, bytes);
                break;
            case "emptied":
                File.WriteAllBytes(file, []);
                break;
            case "deleted":
                // The write-ahead log and its index go too, so nothing of the database remains
                // beside the missing file. File.Delete accepts a file that is not there.
                foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(file + suffix);
                break;
            default:
                // This is the "garbage" case: random bytes of the same length, so the size gives
                // nothing away.
                File.WriteAllBytes(file, System.Security.Cryptography.RandomNumberGenerator.GetBytes(bytes.Length));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_is_refused_and_its_latest_good_backup_brings_the_account_back(string damage, string named)
    {
        // An hour between backups keeps a scheduled one from landing during the test and becoming
        // the newest.
        await using var h = await ServerHarness.StartAsync(configure: o => o.BackupInterval = TimeSpan.FromHours(1));
        var client = new GameClient(h);
        await client.SyncClockAsync();
        var registered = await client.RegisterAsync();
        await h.Server.StopAsync();
        // The backup made at start holds no account yet; one made after the registration does.
        DatabaseBackups.Create(h.DataDirectory, DateTimeOffset.UtcNow);
        var file = Path.Combine(h.DataDirectory, GameDatabase.FileName);
        Damage(file, damage);

        // The same options point to the same folder, so this start meets the damaged file.
        var refused = await Assert.ThrowsAsync<DamagedDatabaseException>(() => GameServer.StartAsync(h.Options));

        Assert.Equal(file, refused.FilePath);
        Assert.Contains("damaged", refused.Message, StringComparison.Ordinal);
        // Only the beginning is compared, which leaves room for details after the named problem.
        Assert.StartsWith(named, refused.Problem, StringComparison.Ordinal);
        // The newest backup is the one made after the registration; the one from the start would
        // not bring the account back.
        Assert.Equal(DatabaseBackups.List(h.DataDirectory)[0], refused.LatestGoodBackup);
        // Restore returns where it moved the damaged file. After "deleted" there was nothing to
        // move, so the next check lets that case pass.
        var aside = DatabaseBackups.Restore(h.DataDirectory, refused.LatestGoodBackup!);
        Assert.True(damage == "deleted" || File.Exists(aside), "the damaged file is kept");
        await using var restored = await GameServer.StartAsync(h.Options);
        var again = new GameClient(ServerHarness.ForExternal(restored.BaseUrl));
        await again.SyncClockAsync();
        // The session from before the damage still logs in, because it was saved in the backup
        // together with the account.
        var login = await again.LoginAsync(registered.session_id!);
        Assert.Equal(registered.user_data!.user!.user_code, login.user_data!.user!.user_code);
    }

    [Fact]
    public void A_missing_or_empty_file_is_a_first_start_only_while_no_backup_holds_an_account()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, GameDatabase.FileName);
        try
        {
            // First neither file nor backup exists, then an empty file without a backup; both
            // calls must return quietly.
            DatabaseCheck.EnsureSound(folder);
            File.WriteAllBytes(file, []);
            DatabaseCheck.EnsureSound(folder);
            // A backup of a database without accounts (a first start's) keeps it a first start.
            File.Delete(file);
            // Opening creates the tables, and disposing at once releases the file so that it can
            // be deleted after the backup.
            using (GameDatabase.Open(folder)) { }
            DatabaseBackups.Create(folder, DateTimeOffset.UtcNow);
            File.Delete(file);
            DatabaseCheck.EnsureSound(folder);
            File.WriteAllBytes(file, []);
            DatabaseCheck.EnsureSound(folder);
            // A backup that cannot be read may have held accounts.
            File.WriteAllBytes(Path.Combine(DatabaseBackups.FolderOf(folder), "kestrune-server-29990101T000000000Z-000000.db"), [1, 2, 3]);
            // The previous step left an empty file; removing it makes the expected problem the
            // missing file and not the empty one.
            File.Delete(file);
            var refused = Assert.Throws<DamagedDatabaseException>(() => DatabaseCheck.EnsureSound(folder));
            Assert.Equal(DatabaseCheck.MissingProblem, refused.Problem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_backup_of_a_database_with_fewer_accounts_never_pushes_out_the_newest_backup_that_has_them()
    {
        var clock = new ManualTime(DateTimeOffset.UtcNow);
        await using var h = await ServerHarness.StartAsync(configure: o =>
        {
            o.BackupInterval = TimeSpan.FromMinutes(30);
            o.BackupsKept = 3;
            o.TimeProvider = clock;
        });
        var client = new GameClient(h);
        await client.SyncClockAsync();
        await client.RegisterAsync();
        await client.RegisterAsync();
        // Moves exactly one interval, so the backup timer fires once and saves both accounts.
        clock.Advance(TimeSpan.FromMinutes(30));
        var withAccounts = DatabaseBackups.List(h.DataDirectory)[0];
        Assert.Equal(2, DatabaseCheck.AccountCount(withAccounts));
        await h.Server.StopAsync();
        // The accounts are gone from the database (an older copy put back by hand), and the server runs on for hours.
        var file = Path.Combine(h.DataDirectory, GameDatabase.FileName);
        File.Delete(file);
        // Creates a fresh database with no accounts in place of the deleted one.
        using (GameDatabase.Open(h.DataDirectory)) { }
        // Six backups half an hour apart, twice the number kept, so by age alone the one with the
        // accounts would be dropped.
        for (var i = 0; i < 6; i++) DatabaseBackups.Create(h.DataDirectory, clock.GetUtcNow().AddMinutes(30 * (i + 1)), kept: 3);

        var kept = DatabaseBackups.List(h.DataDirectory);
        Assert.Contains(withAccounts, kept);
        // The three newest plus the older one that holds the accounts.
        Assert.Equal(4, kept.Count);
        File.Delete(file);
        // That backup is also what turns the missing file into damage; with only account-free
        // backups this would pass as a first start.
        var refused = Assert.Throws<DamagedDatabaseException>(() => DatabaseCheck.EnsureSound(h.DataDirectory));
        Assert.Equal(DatabaseCheck.MissingProblem, refused.Problem);
    }

    [Fact]
    public async Task Backups_are_made_at_start_and_on_schedule_and_only_the_newest_are_kept()
    {
        var clock = new ManualTime(DateTimeOffset.UtcNow);
        await using var h = await ServerHarness.StartAsync(configure: o =>
        {
            o.BackupInterval = TimeSpan.FromMinutes(30);
            o.BackupsKept = 3;
            o.TimeProvider = clock;
        });
        Assert.Single(DatabaseBackups.List(h.DataDirectory));

        // The clock moves in single intervals because a timer fires at most once per Advance; one
        // jump of 150 minutes would make one backup, not five.
        for (var i = 0; i < 5; i++) clock.Advance(TimeSpan.FromMinutes(30));

        var kept = DatabaseBackups.List(h.DataDirectory);
        // One backup at start and five on schedule make six, of which three stay.
        Assert.Equal(3, kept.Count);
        Assert.All(kept, b => Assert.Null(DatabaseCheck.Problem(b)));
        Assert.Empty(Directory.GetFiles(DatabaseBackups.FolderOf(h.DataDirectory), "*.partial"));
    }

    [Fact]
    public async Task Two_servers_on_one_folder_share_accounts_and_lose_no_write()
    {
        await using var first = await ServerHarness.StartAsync();
        var secondOptions = ServerHarness.NewOptions(first.Root, first.ContentDirectory);
        await using var second = await GameServer.StartAsync(secondOptions);
        var a = new GameClient(first);
        var b = new GameClient(ServerHarness.ForExternal(second.BaseUrl));
        await a.SyncClockAsync();
        await b.SyncClockAsync();

        // Both servers register at the same time, even indexes through the first and odd ones
        // through the second, so their writes compete for the one file.
        var registered = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? a.RegisterAsync() : b.RegisterAsync()));
        // An account made through one server logs in through the other.
        var crossed = await Task.WhenAll(registered.Select((r, i) => (i % 2 == 0 ? b : a).LoginAsync(r.session_id!)));

        // Task.WhenAll keeps the order of its tasks, so index i is the same account in both
        // arrays.
        Assert.All(crossed, (login, i) => Assert.Equal(registered[i].user_data!.user!.user_code, login.user_data!.user!.user_code));
        Assert.Equal(20, registered.Select(r => r.user_data!.user!.user_code).Distinct().Count());
        // Counted through the first server alone, so the ten accounts written by the second must
        // be visible to it.
        Assert.Equal(20L, await first.Server.Services.Database.TransactAsync(db => db.Scalar<long>("SELECT count(*) FROM accounts;")));
    }

    /// <summary>A clock the test moves; timers fire as it passes their moments.</summary>
    private sealed class ManualTime(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// Also serves as the lock for adding, removing and picking timers.
        /// </summary>
        private readonly List<ManualTimer> _timers = [];
        private DateTimeOffset _now = start;

        public override DateTimeOffset GetUtcNow() => _now;

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            var timer = new ManualTimer(this, callback, state, _now + dueTime, period);
            lock (_timers) _timers.Add(timer);
            return timer;
        }

        public void Advance(TimeSpan by)
        {
            // The time moves before any timer fires, so a callback that asks for the time gets the
            // new one.
            _now += by;
            List<ManualTimer> due;
            // The due timers are copied under the lock and fired outside it, so a callback may
            // create or dispose timers without disturbing the loop.
            lock (_timers) due = _timers.Where(t => t.Due <= _now).ToList();
            foreach (var t in due) t.Fire();
        }

        private sealed class ManualTimer(ManualTime owner, TimerCallback callback, object? state, DateTimeOffset due, TimeSpan period) : ITimer
        {
            public DateTimeOffset Due { get; private set; } = due;

            public void Fire()
            {
                // Counts on from the planned moment, not from the current time: a timer due at
                // 12:30 with a 30-minute period is next due at 13:00, even when fired at 12:45.
                Due += period;
                callback(state);
            }

            /// <summary>
            /// Accepts the call but keeps the due time and period given at creation.
            /// </summary>
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;

            public void Dispose()
            {
                // Once removed, the timer is no longer found by a later Advance.
                lock (owner._timers) owner._timers.Remove(this);
            }

            public ValueTask DisposeAsync()
            {
                Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }
}
