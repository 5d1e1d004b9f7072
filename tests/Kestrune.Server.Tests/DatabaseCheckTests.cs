using Kestrune.Server.Storage;

namespace Kestrune.Server.Tests;

/// <summary>
/// A damaged database is refused at start with the latest good backup named, the backup brings the
/// accounts back, backups roll, and two servers on one folder share the database.
/// </summary>
public sealed class DatabaseCheckTests
{
    public static TheoryData<string> Damages => new() { "truncated", "flipped bytes", "emptied", "garbage" };

    private static void Damage(string file, string damage)
    {
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "flipped bytes":
                // The first page's b-tree header: the table of every other table.
                bytes[100] ^= 0xFF;
                bytes[103] ^= 0xFF;
                File.WriteAllBytes(file, bytes);
                break;
            case "emptied":
                File.WriteAllBytes(file, []);
                break;
            default:
                File.WriteAllBytes(file, System.Security.Cryptography.RandomNumberGenerator.GetBytes(bytes.Length));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_is_refused_and_its_latest_good_backup_brings_the_account_back(string damage)
    {
        await using var h = await ServerHarness.StartAsync(configure: o => o.BackupInterval = TimeSpan.FromHours(1));
        var client = new GameClient(h);
        await client.SyncClockAsync();
        var registered = await client.RegisterAsync();
        await h.Server.StopAsync();
        // The backup made at start holds no account yet; one made after the registration does.
        DatabaseBackups.Create(h.DataDirectory, DateTimeOffset.UtcNow);
        var file = Path.Combine(h.DataDirectory, GameDatabase.FileName);
        Damage(file, damage);

        var refused = await Assert.ThrowsAsync<DamagedDatabaseException>(() => GameServer.StartAsync(h.Options));

        Assert.Equal(file, refused.FilePath);
        Assert.Contains("damaged", refused.Message, StringComparison.Ordinal);
        Assert.Equal(DatabaseBackups.List(h.DataDirectory)[0], refused.LatestGoodBackup);
        var aside = DatabaseBackups.Restore(h.DataDirectory, refused.LatestGoodBackup!);
        Assert.True(File.Exists(aside), "the damaged file is kept");
        await using var restored = await GameServer.StartAsync(h.Options);
        var again = new GameClient(ServerHarness.ForExternal(restored.BaseUrl));
        await again.SyncClockAsync();
        var login = await again.LoginAsync(registered.session_id!);
        Assert.Equal(registered.user_data!.user!.user_code, login.user_data!.user!.user_code);
    }

    [Fact]
    public void An_empty_file_with_no_backup_is_a_first_start_and_a_missing_one_too()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            DatabaseCheck.EnsureSound(folder);
            File.WriteAllBytes(Path.Combine(folder, GameDatabase.FileName), []);
            DatabaseCheck.EnsureSound(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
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

        for (var i = 0; i < 5; i++) clock.Advance(TimeSpan.FromMinutes(30));

        var kept = DatabaseBackups.List(h.DataDirectory);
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

        var registered = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? a.RegisterAsync() : b.RegisterAsync()));
        // An account made through one server logs in through the other.
        var crossed = await Task.WhenAll(registered.Select((r, i) => (i % 2 == 0 ? b : a).LoginAsync(r.session_id!)));

        Assert.All(crossed, (login, i) => Assert.Equal(registered[i].user_data!.user!.user_code, login.user_data!.user!.user_code));
        Assert.Equal(20, registered.Select(r => r.user_data!.user!.user_code).Distinct().Count());
        Assert.Equal(20L, await first.Server.Services.Database.TransactAsync(db => db.Scalar<long>("SELECT count(*) FROM accounts;")));
    }

    /// <summary>A clock the test moves; timers fire as it passes their moments.</summary>
    private sealed class ManualTime(DateTimeOffset start) : TimeProvider
    {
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
            _now += by;
            List<ManualTimer> due;
            lock (_timers) due = _timers.Where(t => t.Due <= _now).ToList();
            foreach (var t in due) t.Fire();
        }

        private sealed class ManualTimer(ManualTime owner, TimerCallback callback, object? state, DateTimeOffset due, TimeSpan period) : ITimer
        {
            public DateTimeOffset Due { get; private set; } = due;

            public void Fire()
            {
                Due += period;
                callback(state);
            }

            public bool Change(TimeSpan dueTime, TimeSpan period) => true;

            public void Dispose()
            {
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
