using Kestrune.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrune.Server.Tests;

/// <summary>The WAL is folded back beside the writer (never inside its commits), kept from growing without bound, and
/// folded back whole at a clean stop.</summary>
public sealed class WalCheckpointTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string DatabasePath => Path.Combine(_folder, GameDatabase.FileName);

    // Rows of a few kilobytes each, so that every commit adds pages to the WAL.
    private static Task<int> InsertAsync(GameDatabase database, int i) => database.WriteAsync(db =>
        db.Execute("INSERT INTO tutorial_progress (temporary_user_id, tutorial_id, first_reported_at) VALUES ($d, 1, 0);",
            ("$d", i.ToString("D6") + new string('x', 3000))));

    private static Task<long> CountAsync(GameDatabase database) =>
        database.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM tutorial_progress;"));

    [Fact]
    public async Task The_writer_never_checkpoints_in_its_commits_and_the_wal_stays_bounded_under_writes_and_a_long_read()
    {
        const long restartFrames = 64;
        using var database = GameDatabase.Open(_folder, restartFrames);
        Assert.Equal(0, await database.WriteAsync(db => db.Scalar<long>("PRAGMA wal_autocheckpoint;")));

        // A read held open pins the WAL: nothing past its snapshot can be folded back while it lasts.
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var longRead = Task.Run(() => database.ReadAsync(db =>
        {
            var seen = db.Scalar<long>("SELECT count(*) FROM tutorial_progress;");
            holding.Set();
            release.Wait(TimeSpan.FromSeconds(30));
            return seen;
        }));
        Assert.True(holding.Wait(TimeSpan.FromSeconds(10)));
        for (var i = 0; i < 600; i++) await InsertAsync(database, i);
        release.Set();
        Assert.Equal(0, await longRead);

        // Once the read is over, the checkpoints catch up and the WAL starts again from its beginning: its frames fall
        // back to the few commits since (over 10,000 frames, had it only grown). On a loaded machine the checkpoint
        // thread may catch up some commits later, so the writes go on a while; a WAL that never restarts still grows
        // past the bound on every round.
        for (var i = 600; i < 3000; i++) await InsertAsync(database, i);
        Assert.Equal(3000, await CountAsync(database));
        var frames = await WalFramesOnceCaughtUpAsync(database);
        Assert.InRange(frames, 0, 3000);
    }

    [Fact]
    public async Task The_wal_starts_again_while_short_reads_go_on_beside_every_write()
    {
        const long restartFrames = 64;
        using var database = GameDatabase.Open(_folder, restartFrames);
        // Reads one after another beside the writes, so that one is nearly always inside the WAL when the writer has
        // folded it back: the restart has to wait for them, briefly, or it never comes.
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            var reads = 0;
            while (!stop.IsCancellationRequested)
            {
                await CountAsync(database);
                reads++;
            }
            return reads;
        })).ToArray();
        for (var i = 0; i < 3000; i++) await InsertAsync(database, i);
        var frames = await WalFramesOnceCaughtUpAsync(database);
        await stop.CancelAsync();
        Assert.All(await Task.WhenAll(readers), reads => Assert.True(reads > 0));
        Assert.InRange(frames, 0, 3000);
    }

    /// <summary>The WAL's frames after rows 0..2999 were written, going on writing in rounds of 200 (up to 3,000 more)
    /// while it holds more than 3,000: on a loaded machine the checkpoint thread catches up some commits later, and a WAL
    /// that never restarts only grows.</summary>
    private async Task<long> WalFramesOnceCaughtUpAsync(GameDatabase database)
    {
        using var outside = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        outside.Open();
        var frames = WalFrames(outside);
        for (var next = 3000; frames > 3000 && next < 6000; next += 200)
        {
            for (var i = next; i < next + 200; i++) await InsertAsync(database, i);
            frames = WalFrames(outside);
        }
        return frames;
    }

    /// <summary>The frames the WAL holds, as an outside connection's passive checkpoint reports them.</summary>
    private static long WalFrames(SqliteConnection outside)
    {
        using var checkpoint = outside.CreateCommand();
        // Read first: a connection finds the WAL once it has read the file.
        checkpoint.CommandText = "SELECT count(*) FROM sqlite_master;";
        checkpoint.ExecuteScalar();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        // It finds the server's checkpoint running now and then (busy, no counts): asked again.
        var frames = -1L;
        for (var tries = 0; frames < 0 && tries < 100; tries++)
        {
            using var row = checkpoint.ExecuteReader();
            Assert.True(row.Read());
            frames = row.GetInt64(1);
            if (frames < 0) Thread.Sleep(10);
        }
        return frames;
    }

    [Fact]
    public async Task The_database_file_synced_through_a_connections_own_handle_keeps_every_row()
    {
        using (var database = GameDatabase.Open(_folder))
        {
            for (var i = 0; i < 50; i++) await InsertAsync(database, i);
        }
        var length = new FileInfo(DatabasePath).Length;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "SELECT count(*) FROM tutorial_progress;";
        Assert.Equal(50L, check.ExecuteScalar());
        // Through the file's own methods: any other slot of them (a truncation, a read or write with no buffer) would
        // cut the file or crash here.
        SqliteFile.Sync(connection);
        SqliteFile.Sync(connection);
        Assert.Equal(length, new FileInfo(DatabasePath).Length);
        check.CommandText = "PRAGMA integrity_check;";
        Assert.Equal("ok", check.ExecuteScalar());
        check.CommandText = "SELECT count(*) FROM tutorial_progress;";
        Assert.Equal(50L, check.ExecuteScalar());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public async Task A_sync_before_the_restart_that_fails_is_told_and_loses_nothing(int failingFrom)
    {
        const long restartFrames = 64;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var syncs = 0;
        var written = 0;
        using (var database = GameDatabase.Open(_folder, restartFrames, syncBeforeRestartFrames: 0))
        {
            database.CheckpointFailed = failures.Enqueue;
            // Fails from its n-th call on: the first sync, or one in the middle of the rounds after a checkpoint
            // copied more; int.MaxValue: none fails, every sync is the real one.
            database.SyncFile = connection =>
            {
                if (Interlocked.Increment(ref syncs) >= failingFrom) throw new IOException("the disk refused the sync");
                SqliteFile.Sync(connection);
            };
            // On a loaded machine the checkpoint thread comes to the WAL some commits later: writing goes on until it
            // has (a restart prepared) or for twenty seconds.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (written < 2000 || (Volatile.Read(ref syncs) == 0 && clock.Elapsed < TimeSpan.FromSeconds(20)))
                await InsertAsync(database, written++);
            Assert.Equal(written, await CountAsync(database));
        }
        Assert.True(Volatile.Read(ref syncs) > 0, "no restart was prepared");
        if (failingFrom == int.MaxValue) Assert.Empty(failures);
        else Assert.Contains(failures, e => e is IOException);
        // A clean stop folded everything back, the failed syncs' pages with it.
        var wal = new FileInfo(DatabasePath + "-wal");
        Assert.True(!wal.Exists || wal.Length == 0, "the WAL was left with frames");
        using var reopened = GameDatabase.Open(_folder);
        Assert.Equal(written, await CountAsync(reopened));
        Assert.Equal("ok", await reopened.ReadAsync(db => db.Scalar<string>("PRAGMA integrity_check;")));
    }

    [Fact]
    public async Task A_stop_while_the_file_is_synced_for_a_restart_ends_and_keeps_every_row()
    {
        using var syncing = new ManualResetEventSlim();
        var database = GameDatabase.Open(_folder, 64, syncBeforeRestartFrames: 0);
        // The sync outlasts the stop's first steps (the writer ended, the restart's wait let go).
        database.SyncFile = connection =>
        {
            syncing.Set();
            Thread.Sleep(300);
            SqliteFile.Sync(connection);
        };
        var i = 0;
        while (!syncing.IsSet && i < 5000) await InsertAsync(database, i++);
        Assert.True(syncing.IsSet, "no restart was prepared");
        var stop = Task.Run(database.Dispose);
        Assert.True(await Task.WhenAny(stop, Task.Delay(TimeSpan.FromSeconds(20))) == stop, "the stop waited for a restart no writer would make");
        using var reopened = GameDatabase.Open(_folder);
        Assert.Equal(i, await CountAsync(reopened));
    }

    [Fact]
    public async Task A_clean_stop_leaves_every_commit_in_the_file_alone()
    {
        using (var database = GameDatabase.Open(_folder))
        {
            await Task.WhenAll(Enumerable.Range(0, 400).Select(i => InsertAsync(database, i)));
        }
        var wal = new FileInfo(DatabasePath + "-wal");
        Assert.True(!wal.Exists || wal.Length == 0, "the WAL was left with frames");
        // Read with the WAL set aside: the file alone must hold the rows.
        if (wal.Exists) File.Move(wal.FullName, wal.FullName + ".aside");
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            connection.Open();
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*), count(DISTINCT temporary_user_id) FROM tutorial_progress;";
            using var row = count.ExecuteReader();
            Assert.True(row.Read());
            Assert.Equal(400, row.GetInt64(0));
            Assert.Equal(400, row.GetInt64(1));
        }
        using var reopened = GameDatabase.Open(_folder);
        Assert.Equal(400, await CountAsync(reopened));
    }
}
