using Kestrune.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrune.Server.Tests;

/// <summary>Writes serialised and committed in batches, each request kept or rolled back alone; reads on
/// connections of their own, beside each other and beside a write in progress.</summary>
public sealed class DatabaseConcurrencyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
    private readonly GameDatabase _db;

    public DatabaseConcurrencyTests() => _db = GameDatabase.Open(_folder);

    public void Dispose()
    {
        _db.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static int Insert(Db db, string id)
    {
        db.Execute("INSERT INTO tutorial_progress (temporary_user_id, tutorial_id, first_reported_at) VALUES ($d, 1, 0);", ("$d", id));
        return 1;
    }

    private Task<long> CountAsync() => _db.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM tutorial_progress;"));

    [Fact]
    public async Task Requests_written_together_keep_or_lose_their_changes_one_by_one()
    {
        // Many requests at once, so the writer takes them in batches: every third throws, every third returns
        // without committing, the rest commit.
        var tasks = Enumerable.Range(0, 300).Select(i => (i, task: (i % 3) switch
        {
            0 => _db.WriteAsync(db => Insert(db, "kept" + i)),
            1 => _db.WriteAsync<int>(db => { Insert(db, "thrown" + i); throw new InvalidOperationException("refused " + i); }),
            _ => _db.TransactAsync(db => Insert(db, "uncommitted" + i)),
        })).ToList();
        foreach (var (i, task) in tasks)
        {
            if (i % 3 == 1)
                Assert.Equal("refused " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => task)).Message);
            else
                Assert.Equal(1, await task);
        }
        var ids = await _db.ReadAsync(db => db.Query("SELECT temporary_user_id FROM tutorial_progress;", r => r.GetString(0)));
        Assert.Equal(Enumerable.Range(0, 300).Where(i => i % 3 == 0).Select(i => "kept" + i).Order(), ids.Order());
    }

    [Fact]
    public async Task Reads_run_beside_a_write_in_progress_and_see_the_last_commit()
    {
        await _db.WriteAsync(db => Insert(db, "before"));
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var write = _db.WriteAsync(db =>
        {
            Insert(db, "during");
            holding.Set();
            // The writer is held until the reads below have finished.
            return release.Wait(TimeSpan.FromSeconds(20)) ? 1 : 0;
        });
        Assert.True(holding.Wait(TimeSpan.FromSeconds(20)), "the write started");
        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(CountAsync))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.All(reads, n => Assert.Equal(1, n));
        release.Set();
        Assert.Equal(1, await write);
        Assert.Equal(2, await CountAsync());
    }

    [Fact]
    public async Task A_read_cannot_write()
    {
        await Assert.ThrowsAsync<SqliteException>(() => _db.ReadAsync(db => Insert(db, "sneaky")));
        Assert.Equal(0, await CountAsync());
    }
}

public sealed class WarmUpTests
{
    [Fact]
    public async Task The_warm_up_before_listening_leaves_nothing_in_the_database()
    {
        await using var h = await ServerHarness.StartAsync();
        var db = h.Server.Services.Database;
        Assert.Equal(0, await db.ReadAsync(d => d.Scalar<long>("SELECT count(*) FROM accounts;")));
        Assert.Equal(0, await db.ReadAsync(d => d.Scalar<long>("SELECT count(*) FROM sessions;")));
        Assert.Equal(0, await db.ReadAsync(d => d.Scalar<long>("SELECT count(*) FROM player_sections;")));
        // The first real player gets the first account.
        var client = new GameClient(h);
        await client.SyncClockAsync();
        await client.RegisterAsync();
        Assert.Equal(1, await db.ReadAsync(d => d.Scalar<long>("SELECT count(*) FROM accounts;")));
    }
}
