/*
 * Tests a GameDatabase in a temporary folder, and the warm-up a server plays at its start.
 * Callbacks given to WriteAsync and TransactAsync run in the writer, those given to ReadAsync only
 * read, and SpeculateAsync runs rules on a snapshot, keeping their writes in a Speculation until
 * Apply makes them in the writer. The first two classes share one database per test through _db,
 * and what they check is the order in which work is queued, committed and seen. The warm-up tests
 * start a server, or build its services by hand, and then look for leftover rows, files and log
 * entries.
 */
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrune.Server.Tests;

/// <summary>Writes serialised and committed in batches, each request kept or rolled back alone; reads on
/// connections of their own, beside each other and beside a write in progress.</summary>
public sealed class DatabaseConcurrencyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid gives every test a database of
    /// its own and row counts start at zero.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
    private readonly GameDatabase _db;

    public DatabaseConcurrencyTests() => _db = GameDatabase.Open(_folder);

    /// <summary>
    /// The order matters: the database is closed first, then the pooled connections, which can
    /// still hold the file open, and only then is the folder deleted. A folder that stays locked
    /// raises IOException, which is swallowed so that cleanup does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        _db.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns a constant 1, not the count of changed rows, so a caller can tell that its
    /// callback's own result came back. The id is what tells the inserted rows apart.
    /// </summary>
    private static int Insert(Db db, string id)
    {
        db.Execute("INSERT INTO tutorial_progress (temporary_user_id, tutorial_id, first_reported_at) VALUES ($d, 1, 0);", ("$d", id));
        return 1;
    }

    /// <summary>
    /// Opens a read of its own on each call, so it sees what was committed by then and nothing a
    /// write in progress has done.
    /// </summary>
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
        // All 300 were started before the first await, which is what lets them pile up at the
        // writer. Checking the message with its number, such as "refused 4" for i = 4, proves that
        // a request gets its own exception and not that of a neighbour in the batch.
        foreach (var (i, task) in tasks)
        {
            if (i % 3 == 1)
                Assert.Equal("refused " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => task)).Message);
            else
                Assert.Equal(1, await task);
        }
        var ids = await _db.ReadAsync(db => db.Query("SELECT temporary_user_id FROM tutorial_progress;", r => r.GetString(0)));
        // Leaves the 100 ids kept0, kept3 up to kept297. Both sides are sorted because the query
        // promises no order; a thrown or uncommitted id would show as an extra entry, a change
        // lost with a neighbour's rollback as a missing one.
        Assert.Equal(Enumerable.Range(0, 300).Where(i => i % 3 == 0).Select(i => "kept" + i).Order(), ids.Order());
    }

    [Fact]
    public async Task Reads_run_beside_a_write_in_progress_and_see_the_last_commit()
    {
        // Committed before the test begins, so the reads have one row to find: 0 would mean they
        // missed the last commit, 2 that they saw the open write.
        await _db.WriteAsync(db => Insert(db, "before"));
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var write = _db.WriteAsync(db =>
        {
            Insert(db, "during");
            // Signalled only after the insert, so the reads start while an uncommitted row exists.
            holding.Set();
            // The writer is held until the reads below have finished.
            return release.Wait(TimeSpan.FromSeconds(20)) ? 1 : 0;
        });
        // The waits are bounded so that a writer that never starts fails the test instead of
        // hanging it.
        Assert.True(holding.Wait(TimeSpan.FromSeconds(20)), "the write started");
        // Task.Run puts the eight reads on pool threads, so they can overlap. Reads that had to
        // queue behind the held write could not finish before it gave up, and the time limit turns
        // that into a failure.
        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(CountAsync))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.All(reads, n => Assert.Equal(1, n));
        release.Set();
        // The callback returns 1 only if it was released; 0 would mean its 20 seconds ran out
        // while the reads were blocked.
        Assert.Equal(1, await write);
        Assert.Equal(2, await CountAsync());
    }

    [Fact]
    public async Task A_read_cannot_write()
    {
        // The same insert succeeds in the writer, so the exception comes from the read connection
        // refusing to write; the count afterwards confirms that no row got through.
        await Assert.ThrowsAsync<SqliteException>(() => _db.ReadAsync(db => Insert(db, "sneaky")));
        Assert.Equal(0, await CountAsync());
    }

    /// <summary>
    /// Asks inside the writer, behind the work queued earlier, because only there is the answer
    /// still true when the kept writes are applied. It never calls Commit, so the question itself
    /// changes nothing.
    /// </summary>
    private Task<bool> CurrentAsync(Speculation speculation) =>
        _db.TransactAsync(db => db.Database.IsCurrent(speculation.Epoch), onePlayerLocked: true);

    /// <summary>
    /// The count comes before the write because a read of a table the call has already written is
    /// abandoned. Write is used rather than Execute since Execute reports changed rows, which a
    /// speculation cannot know.
    /// </summary>
    private async Task<Speculation> SpeculateInsertAsync(string id)
    {
        var speculation = new Speculation();
        await _db.SpeculateAsync(db =>
        {
            db.Scalar<long>("SELECT count(*) FROM tutorial_progress;");
            db.Write("INSERT INTO tutorial_progress (temporary_user_id, tutorial_id, first_reported_at) VALUES ($d, 1, 0);", ("$d", id));
            return 0;
        }, speculation);
        return speculation;
    }

    [Fact]
    public async Task Rules_run_beside_the_writer_keep_their_writes_for_it_and_hold_only_until_another_kind_of_commit()
    {
        var speculation = await SpeculateInsertAsync("beside");
        Assert.Equal(0, await CountAsync()); // kept, not made
        // A commit of one locked player's work (another player's call) leaves the snapshot usable.
        await _db.TransactAsync(db => { Insert(db, "other player"); db.Commit(); return 0; }, onePlayerLocked: true);
        // The other player's commit came after the snapshot was taken, yet the epoch still holds
        // because that work was marked onePlayerLocked.
        Assert.True(await CurrentAsync(speculation));
        await _db.WriteAsync(db =>
        {
            // Makes the kept insert in the writer's own transaction; the count of 2 below is this
            // row plus the other player's.
            speculation.Apply(db);
            return 1;
        });
        Assert.Equal(2, await CountAsync());

        // Work that may change anyone (or is in the same batch before it) makes it stale.
        var overtaken = await SpeculateInsertAsync("overtaken");
        // Differs from the other player's insert above only in lacking onePlayerLocked, and that
        // alone makes the snapshot stale.
        await _db.WriteAsync(db => Insert(db, "anyone"));
        Assert.False(await CurrentAsync(overtaken));
        // Taken before the writer is blocked, so the only thing that can overtake it is the insert
        // queued below.
        var sameBatch = await SpeculateInsertAsync("same batch");
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var held = _db.WriteAsync(db => { holding.Set(); return release.Wait(TimeSpan.FromSeconds(20)) ? 1 : 0; });
        Assert.True(holding.Wait(TimeSpan.FromSeconds(20)));
        // Queued behind the held write, so the writer takes both into one batch.
        var anyone = _db.WriteAsync(db => Insert(db, "anyone in the batch"));
        // Started but not awaited: the held write waits for release, which is set on the next
        // line, so awaiting here would stall until the 20 second limit. It must also be queued
        // after the insert, or there would be nothing before it in the batch to make it stale.
        var check = CurrentAsync(sameBatch);
        release.Set();
        await held;
        await anyone;
        Assert.False(await check);

        // So does a commit of another connection (another program on the file).
        var elsewhere = await SpeculateInsertAsync("elsewhere");
        // Goes around GameDatabase, so the commit can be noticed only through the file itself.
        // Without pooling the connection really closes at the end of the block and does not keep
        // the file from being deleted.
        await using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _db.FilePath, Pooling = false }.ToString()))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "INSERT INTO tutorial_progress (temporary_user_id, tutorial_id, first_reported_at) VALUES ('another program', 1, 0);";
            cmd.ExecuteNonQuery();
        }
        Assert.False(await CurrentAsync(elsewhere));
    }

    [Fact]
    public async Task Rules_beside_the_writer_give_way_where_they_would_need_it()
    {
        // A read of a table the call wrote would not see its write; a count of changed rows is only known in the writer.
        await Assert.ThrowsAsync<SpeculationAbandoned>(() => _db.SpeculateAsync(db =>
        {
            db.Write("INSERT INTO tutorial_progress (temporary_user_id, tutorial_id, first_reported_at) VALUES ('a', 1, 0);");
            // The table is spelt in another case than in the write above, as SQLite allows, so the
            // check for written tables has to ignore case.
            return db.Scalar<long>("SELECT count(*) FROM Tutorial_Progress WHERE tutorial_id = 1;");
        }, new Speculation()));
        // Insert goes through Execute, whose result is a row count. The speculation gives way even
        // though Insert discards that number.
        await Assert.ThrowsAsync<SpeculationAbandoned>(() => _db.SpeculateAsync(db => Insert(db, "counted"), new Speculation()));
        // A read of another table is fine, and nothing is written until the writer makes it.
        Assert.Equal(0, await _db.SpeculateAsync(db =>
        {
            db.Write("INSERT INTO tutorial_progress (temporary_user_id, tutorial_id, first_reported_at) VALUES ('b', 1, 0);");
            return db.Scalar<long>("SELECT count(*) FROM accounts;");
        }, new Speculation()));
        // The speculation that succeeded was never applied, so its row 'b' must not be stored
        // either.
        Assert.Equal(0, await CountAsync());
    }
}

/// <summary>A player state reads each section when it is first asked for, from its call's transaction, and reads what
/// the section held when the state was made.</summary>
public sealed class PlayerStateReadTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
    private readonly GameDatabase _db;

    public PlayerStateReadTests() => _db = GameDatabase.Open(_folder);

    public void Dispose()
    {
        _db.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The account row is inserted with this id explicitly, so the tests can load the player
    /// without registering one.
    /// </summary>
    private const long Player = 7;

    private Task StoreAsync() => _db.WriteAsync(db =>
    {
        db.Execute("INSERT INTO accounts (id, user_code, created_at) VALUES ($a, 'code', 0);", ("$a", Player));
        db.Execute("INSERT INTO player_sections (account_id, section, json) VALUES ($a, 'available_present_num', '3'), ($a, 'items', '[]');", ("$a", Player));
        return 0;
    });

    /// <summary>
    /// The count is taken inside the callback because the section is read only when asked for;
    /// returning the state and asking afterwards would be refused.
    /// </summary>
    private Task<int?> StoredCountAsync() => _db.ReadAsync(db => PlayerState.Load(db, Player).AvailablePresentNum);

    [Fact]
    public async Task States_of_one_player_in_one_call_read_what_was_stored_when_each_was_made()
    {
        await StoreAsync();
        // The second state is asked for its number only after the first has saved 5, so a plain
        // late read would give 5. It must give 3, the value at the time it was made.
        var (before, after) = await _db.WriteAsync(db =>
        {
            var first = PlayerState.Load(db, Player);
            var second = PlayerState.Load(db, Player);
            first.AvailablePresentNum = 5;
            first.Save();
            var third = PlayerState.Load(db, Player);
            // The second was made before the write (and had read nothing yet); the third after it.
            return (second.AvailablePresentNum, third.AvailablePresentNum);
        });
        Assert.Equal(3, before);
        Assert.Equal(5, after);
        Assert.Equal(5, await StoredCountAsync());
    }

    [Fact]
    public async Task Beside_the_writer_a_section_the_call_wrote_is_not_read_from_the_snapshot()
    {
        await StoreAsync();
        // The snapshot still holds 3 while the call has already saved 5. Answering the second
        // state from the snapshot would hand the rules a value they have just replaced, so the
        // call is abandoned.
        await Assert.ThrowsAsync<SpeculationAbandoned>(() => _db.SpeculateAsync(db =>
        {
            var state = PlayerState.Load(db, Player);
            state.AvailablePresentNum = 5;
            state.Save();
            return PlayerState.Load(db, Player).AvailablePresentNum;
        }, new Speculation()));

        // Another section is read as stored, and the write waits for the writer.
        var speculation = new Speculation();
        var items = await _db.SpeculateAsync(db =>
        {
            var state = PlayerState.Load(db, Player);
            state.AvailablePresentNum = 6;
            state.Save();
            return state.TryStoredUtf8("items", out var utf8) ? System.Text.Encoding.UTF8.GetString(utf8) : null;
        }, speculation);
        Assert.Equal("[]", items);
        // Still 3, because the saved 6 exists only in the speculation until Apply runs in the
        // writer.
        Assert.Equal(3, await StoredCountAsync());
        await _db.WriteAsync(db => { speculation.Apply(db); return 0; });
        Assert.Equal(6, await StoredCountAsync());
    }

    [Fact]
    public async Task A_section_asked_for_after_its_transaction_ended_is_refused()
    {
        await StoreAsync();
        // Loading succeeds and the state leaves its callback unread; the refusal comes when a
        // section is first asked for. The read and the write transaction are both covered, one
        // through a typed property and one through the stored text.
        var read = await _db.ReadAsync(db => PlayerState.Load(db, Player));
        var written = await _db.WriteAsync(db => PlayerState.Load(db, Player));
        Assert.Throws<InvalidOperationException>(() => read.AvailablePresentNum);
        Assert.Throws<InvalidOperationException>(() => written.Stored("items"));
    }
}

/// <summary>
/// Checks that the warm-up leaves the real database empty, exercises the busy calls often enough,
/// and cannot stop a server from starting, whether its sample player is unusable or one of its
/// calls throws.
/// </summary>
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

    [Fact]
    public async Task The_game_calls_warm_up_answers_every_busy_kind_often_on_a_throwaway_database_and_leaves_nothing()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The repository's own content, which has the sample player.
            var options = new GameServerOptions
            {
                Port = 0,
                DataDirectory = Path.Combine(root, "db"),
                SecretKey = ServerHarness.SecretKey,
                WarmUpWithGameCalls = true,
            };
            // Port 0 lets the system pick a free port, which is why the client further down takes
            // its address from BaseUrl.
            await using var server = await GameServer.StartAsync(options);
            var db = server.Services.Database;
            Assert.Empty(await TablesWithRowsAsync(db));

            // Played once more, to see what it answered: each busy kind often enough to be compiled again optimised.
            var throwaways = Path.Combine(root, "throwaways");
            Directory.CreateDirectory(throwaways);
            var played = await WarmUp.PlayAsync(server.Services, throwaways);
            Assert.NotNull(played);
            Assert.Equal(0, played.Refused);
            foreach (var kind in new[]
                     {
                         CallKind.Login, CallKind.ShopSale, CallKind.ShopUpdate, CallKind.Alchemize, CallKind.MarketList, CallKind.MarketPurchase,
                         CallKind.ExplorationStart, CallKind.ExplorationComplete, CallKind.QuestReward, CallKind.DecorationPurchase,
                     })
            {
                // A kind that was not answered at all counts as 0 and fails with its name. Thirty
                // is the number of calls after which .NET's tiered compilation by default
                // considers a method for optimising.
                Assert.True(played.Answered.GetValueOrDefault(kind) >= 30, $"{kind}: {played.Answered.GetValueOrDefault(kind)} answered");
            }
            Assert.Empty(await TablesWithRowsAsync(db));
            // The folder was made by this test, so it remains, but the database played on inside
            // it must be gone.
            Assert.Empty(Directory.EnumerateFileSystemEntries(throwaways));

            // The server's own first player is its first account.
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
            var client = new SignedClient(http, ServerHarness.SecretKey);
            await client.SyncClockAsync();
            var (session, _) = await client.RegisterAsync();
            Assert.True(await client.LoginAsync(session));
            Assert.Equal(1, await db.ReadAsync(d => d.Scalar<long>("SELECT count(*) FROM accounts;")));
            // The count alone would also pass with account 2; the id pins the first real player to
            // account 1.
            Assert.Equal(1, await db.ReadAsync(d => d.Scalar<long>("SELECT min(id) FROM accounts;")));
        }
        finally
        {
            // The server is disposed when the try block ends, so its files are let go before the
            // folder is deleted.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    // Not JSON; JSON without the player's sections.
    [InlineData("{ not json")]
    [InlineData("""{"base_time": 0}""")]
    public async Task A_sample_player_the_warm_up_cannot_play_leaves_the_server_starting_and_answering(string samplePlayer)
    {
        // The sample player is overwritten in the configure callback, ahead of the start, because
        // the warm-up runs while the server starts. The content folder must exist by then, as
        // File.WriteAllText does not create it.
        await using var h = await ServerHarness.StartAsync(configure: o =>
        {
            File.WriteAllText(Path.Combine(o.ContentDirectory, SamplePlayer.FileName), samplePlayer);
            o.WarmUpWithGameCalls = true;
        });
        var client = new GameClient(h);
        await client.SyncClockAsync();
        await client.RegisterAsync();
        Assert.Equal(1, await h.Server.Services.Database.ReadAsync(d => d.Scalar<long>("SELECT count(*) FROM accounts;")));
    }

    /// <summary>
    /// Two faults blame the code and expect an error, two blame the machine and expect a warning.
    /// SQLite's code 5 is its busy result, matching the message. The first column only labels a
    /// failed assertion.
    /// </summary>
    public static TheoryData<string, Exception, Microsoft.Extensions.Logging.LogLevel> Faults => new()
    {
        // what fails the warm-up's registration, the failure, how it is logged
        { "a fault of the server's own code", new NullReferenceException("a row the rules forgot"), Microsoft.Extensions.Logging.LogLevel.Error },
        { "a state the code did not expect", new InvalidOperationException("a call made twice"), Microsoft.Extensions.Logging.LogLevel.Error },
        { "the throwaway database", new SqliteException("database is locked", 5), Microsoft.Extensions.Logging.LogLevel.Warning },
        { "a file", new IOException("the disk is full"), Microsoft.Extensions.Logging.LogLevel.Warning },
    };

    /// <summary>A warm-up call that fails leaves the server starting; a fault of the server's own code is logged as an
    /// error with its exception (it stopped the standalone server's start, or was said as a warning with its message
    /// only), what the machine failed as a warning.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failed_warm_up_call_is_logged_by_what_failed_it_and_the_warm_up_ends(string what, Exception fault, Microsoft.Extensions.Logging.LogLevel level)
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        TestContent.Write(content);
        var options = ServerHarness.NewOptions(root, content);
        var logger = new HeardLogger();
        try
        {
            using var database = GameDatabase.Open(options.DataDirectory);
            // Built by hand instead of through the harness, so that the logger can be listened to
            // and an endpoint replaced before the warm-up runs.
            var services = new ServerServices(options, database, logger);
            // The cast relies on the endpoints being held in a Dictionary; another collection type
            // behind the property would throw here.
            var endpoints = (Dictionary<string, ApiEndpoint>)services.Endpoints;
            // The copy keeps the endpoint's other settings and swaps only the handler. It throws
            // the very instance from the test data, which the Assert.Same below depends on.
            endpoints["users/register"] = endpoints["users/register"] with { Handler = _ => throw fault };
            try
            {
                await WarmUp.RunAsync(services, new ApiHost(services));
            }
            finally
            {
                // Runs before the using declaration closes the database at the end of the outer
                // try, so the replays are disposed while it is still open.
                services.Replays.Dispose();
            }
            // Exactly one entry of warning level or above is allowed; a second one, for example
            // from a warm-up that went on after the failure, fails here.
            var heard = Assert.Single(logger.Heard, h => h.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
            Assert.True(level == heard.Level, $"{what}: {heard.Level} {heard.Message}");
            // An error must carry the exception itself, a warning none. That is why the next check
            // looks for the text in the message and the exception together.
            Assert.Same(level == Microsoft.Extensions.Logging.LogLevel.Error ? fault : null, heard.Exception);
            Assert.Contains(fault.Message, heard.Message + heard.Exception?.Message, StringComparison.Ordinal);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Keeps entries in a concurrent queue because log calls may come from several threads.
    /// IsEnabled says yes to every level, so callers that ask first do not skip an entry, and the
    /// text is formatted at once.
    /// </summary>
    private sealed class HeardLogger : Microsoft.Extensions.Logging.ILogger
    {
        public System.Collections.Concurrent.ConcurrentQueue<(Microsoft.Extensions.Logging.LogLevel Level, string Message, Exception? Exception)> Heard { get; } = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) => Heard.Enqueue((logLevel, formatter(state, exception), exception));
    }

    /// <summary>
    /// Returns table names rather than a number, so a failed Assert.Empty shows where the rows are.
    /// A table name cannot be a SQL parameter, hence the quoted name in the text, and SQLite's
    /// internal tables are left out. ToList is needed: Where is lazy, and without it the counts
    /// would run after the read had ended.
    /// </summary>
    private static async Task<List<string>> TablesWithRowsAsync(GameDatabase db) =>
        await db.ReadAsync(d => d.Query("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name;", r => r.GetString(0))
            .Where(table => d.Scalar<long>($"SELECT count(*) FROM \"{table}\";") > 0)
            .ToList());
}
