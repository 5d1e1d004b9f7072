/*
 * Exercises ReplayLedger on real SQLite files: TryRecord answers true for a call it has not seen
 * and false for a repeat, and expired rows leave as later calls are recorded. RecordAsync runs it
 * in a transaction, where the row stays only after db.Commit, and RowsAsync counts what is stored.
 * Times are passed in as numbers, so windows pass without waiting. Each test has its own folder
 * and database; some open a second GameDatabase, on another folder to check separate pruning or on
 * the same one to act as another program.
 */
using Kestrune.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrune.Server.Tests;

/// <summary>The ledger of committed signed calls: a repeat is refused, rows leave once their window has passed
/// (and not before), and the rows of the earlier table keep refusing their repeats after an upgrade.</summary>
public sealed class ReplayLedgerTests : IDisposable
{
    /// <summary>
    /// In the same unit as signedAt and now. A row signed at t still refuses its repeat at t + 301
    /// and is removed when a call is recorded at t + 302.
    /// </summary>
    private const long Window = 300;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the restart test puts a newly opened database here; Dispose then
    /// closes that one.
    /// </summary>
    private GameDatabase _db;

    public ReplayLedgerTests() => _db = GameDatabase.Open(_folder);

    /// <summary>
    /// The database and the pooled connections are closed before the delete, since an open file can
    /// block it. A folder that still cannot be deleted is left behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        _db.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The same number gives the same hash, so a repeated call is simply a repeated number.
    /// </summary>
    private static byte[] Key(int i) => Hosting.ReplayKey.Of("call " + i).ToBytes();

    /// <summary>
    /// The result tells whether the call was new at that moment, not whether its row stayed: with
    /// commit false it can be true and the row is still taken back.
    /// </summary>
    private Task<bool> RecordAsync(int call, long signedAt, long now, bool commit = true) =>
        _db.TransactAsync(db =>
        {
            var fresh = ReplayLedger.TryRecord(db, Key(call), signedAt, now, Window);
            if (commit) db.Commit();
            return fresh;
        });

    private Task<long> RowsAsync() => _db.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM signed_call_log;"));

    [Fact]
    public void A_calls_key_is_the_hash_the_ledger_stored_before_of_its_timestamp_and_signature_joined_by_a_line_break()
    {
        // Rows written by earlier versions must still match their repeats after an upgrade.
        var (timestamp, authorization) = ("20261228T062500Z", "HMAC-SHA256 Credential=kestrune/20261228, Signature=ab\u00e9cd");
        var stored = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(timestamp + "\n" + authorization));
        Assert.Equal(stored, Hosting.ReplayKey.Of(timestamp, authorization).ToBytes());
        Assert.Equal(stored, Hosting.ReplayKey.Of(timestamp + "\n" + authorization).ToBytes());
        // One trailing space gives another key: the text is hashed as it came, without trimming.
        Assert.NotEqual(stored, Hosting.ReplayKey.Of(timestamp, authorization + " ").ToBytes());
    }

    [Fact]
    public async Task A_committed_call_is_refused_again_until_its_window_has_passed_and_a_rolled_back_one_is_not()
    {
        const long t = 2_000_000_000;
        Assert.True(await RecordAsync(1, t, t));
        Assert.False(await RecordAsync(1, t, t + 10));
        // Left uncommitted, so the same call is new again on the next line.
        Assert.True(await RecordAsync(2, t, t, commit: false));
        Assert.True(await RecordAsync(2, t, t + 1));

        // Still inside the window of its second: kept, whatever else is recorded and pruned meanwhile.
        Assert.True(await RecordAsync(3, t + Window, t + Window + 1));
        Assert.False(await RecordAsync(1, t, t + Window + 1));
        // Calls 1, 2 and 3 are stored; the rolled-back try of call 2 added nothing.
        Assert.Equal(3, await RowsAsync());

        // Past it (the signature check refuses such a timestamp): the rows of that second go, the later ones stay.
        Assert.True(await RecordAsync(4, t + Window + 2, t + Window + 2));
        // Calls 1 and 2, signed at t, are gone. Call 3, signed at t + 300, and call 4 remain.
        Assert.Equal(2, await RowsAsync());
        Assert.False(await RecordAsync(3, t + Window, t + Window + 3));
    }

    [Fact]
    public async Task Each_database_removes_its_expired_rows_on_its_own_schedule()
    {
        const long t = 2_200_000_000;
        var otherFolder = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        var other = GameDatabase.Open(otherFolder);
        try
        {
            // WriteAsync keeps the row without a Commit call, unlike TransactAsync.
            Assert.True(await other.WriteAsync(db => ReplayLedger.TryRecord(db, Key(1), t, t, Window)));
            // This database prunes at this second: the other one, in the same process, still prunes at its own.
            Assert.True(await RecordAsync(2, t + Window + 2, t + Window + 2));
            Assert.True(await other.WriteAsync(db => ReplayLedger.TryRecord(db, Key(3), t + Window + 2, t + Window + 2, Window)));
            // Only call 3 is left. With a pruning schedule shared by the process, the first
            // database's turn at t + 302 could have used up this one's, and call 1 would make the
            // count 2.
            Assert.Equal(1, await other.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM signed_call_log;")));
        }
        finally
        {
            other.Dispose();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(otherFolder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Rows_left_from_a_long_pause_are_removed_a_few_seconds_at_a_time()
    {
        const long t = 2_100_000_000;
        for (var i = 0; i < 20; i++) Assert.True(await RecordAsync(100 + i, t + i, t + i));
        var now = t + 10_000;
        // The bound t + 100 takes in the twenty old rows, signed from t to t + 19, and leaves out
        // the rows the passes themselves add from t + 10000 on.
        Task<long> OldRowsAsync() => _db.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM signed_call_log WHERE signed_at < $n;", ("$n", t + 100)));
        Assert.True(await RecordAsync(200, now, now));
        var afterOne = await OldRowsAsync();
        // Each pass records a new call one second later, since removal happens as part of
        // recording. With the first call that makes at most ten passes to clear the twenty rows.
        for (var pass = 1; pass < 10 && await OldRowsAsync() > 0; pass++) Assert.True(await RecordAsync(200 + pass, now + pass, now + pass));
        // One pass must remove something but not everything, so a long backlog does not fall on a
        // single call.
        Assert.InRange(afterOne, 1, 19);
        Assert.Equal(0, await OldRowsAsync());
        Assert.False(await RecordAsync(200, now, now + 9));
    }

    [Fact]
    public async Task The_earlier_tables_live_rows_are_taken_over_and_still_refuse_their_repeats()
    {
        const long now = 2_200_000_000;
        await _db.WriteAsync(db =>
        {
            db.Execute("CREATE TABLE replayed_calls (call_hash BLOB PRIMARY KEY, expires_at INTEGER NOT NULL) WITHOUT ROWID;");
            // This table holds the expiry, not the signing time. Call 1 ends at now + 100, which
            // with a window of 300 means it was signed at now - 200; call 2 ended a second ago.
            db.Execute("INSERT INTO replayed_calls VALUES ($h, $e);", ("$h", Key(1)), ("$e", now + 100));
            db.Execute("INSERT INTO replayed_calls VALUES ($h, $e);", ("$h", Key(2)), ("$e", now - 1));
            ReplayLedger.TakeOverEarlierTables(db, Window, now);
            return 0;
        });

        Assert.Equal(0, await _db.ReadAsync(db => db.Scalar<long>("SELECT count(*) FROM sqlite_master WHERE name = 'replayed_calls';")));
        Assert.False(await RecordAsync(1, now + 100 - Window, now));
        // The expired row no longer refuses its call after the takeover.
        Assert.True(await RecordAsync(2, now - 1 - Window, now));
    }

    [Fact]
    public async Task The_rows_keyed_by_second_and_hash_are_moved_whole_and_still_refuse_their_repeats()
    {
        const long now = 2_300_000_000;
        await _db.WriteAsync(db =>
        {
            db.Execute("CREATE TABLE signed_calls (signed_at INTEGER NOT NULL, call_hash BLOB NOT NULL, PRIMARY KEY (signed_at, call_hash)) WITHOUT ROWID;");
            // The rows spread over seven seconds, from now back to now - 6, and the check below
            // has to repeat each call with its own second.
            for (var i = 0; i < 50; i++) db.Execute("INSERT INTO signed_calls VALUES ($s, $h);", ("$s", now - i % 7), ("$h", Key(i)));
            return 0;
        });
        Assert.True(await _db.ReadAsync(ReplayLedger.HasEarlierTables));
        await _db.WriteAsync(db => { ReplayLedger.TakeOverEarlierTables(db, Window, now); return 0; });

        Assert.False(await _db.ReadAsync(ReplayLedger.HasEarlierTables));
        Assert.Equal(50, await RowsAsync());
        for (var i = 0; i < 50; i++) Assert.False(await RecordAsync(i, now - i % 7, now));
        Assert.True(await RecordAsync(50, now, now));
    }

    [Fact]
    public async Task A_repeat_is_refused_after_a_restart_and_when_another_program_on_the_file_committed_it()
    {
        const long t = 2_400_000_000;
        Assert.True(await RecordAsync(1, t, t));
        Assert.True(await RecordAsync(2, t, t, commit: false));
        // Closing the database and clearing the pool drops what this process held, so the reopened
        // one can know call 1 only from the file.
        _db.Dispose();
        SqliteConnection.ClearAllPools();

        var restarted = _db = GameDatabase.Open(_folder);
        using var other = GameDatabase.Open(_folder);
        // The signing time stays t while now moves on, as for a repeat sent later.
        Task<bool> On(GameDatabase database, int call, long now) =>
            database.TransactAsync(db => { var fresh = ReplayLedger.TryRecord(db, Key(call), t, now, Window); db.Commit(); return fresh; });
        Assert.False(await On(restarted, 1, t + 5));
        Assert.True(await On(restarted, 2, t + 5));
        // Each has read the rows in; what the other commits later is still seen.
        Assert.False(await On(other, 2, t + 6));
        Assert.True(await On(other, 3, t + 6));
        Assert.False(await On(restarted, 3, t + 7));
        Assert.True(await On(restarted, 4, t + 7));
        Assert.False(await On(other, 4, t + 8));
    }

    [Fact]
    public async Task A_call_whose_hash_begins_as_a_committed_ones_is_not_taken_for_it()
    {
        const long t = 2_600_000_000;
        Task<bool> Record(byte[] hash, long now) =>
            _db.TransactAsync(db => { var fresh = ReplayLedger.TryRecord(db, hash, t, now, Window); db.Commit(); return fresh; });
        var first = Key(1);
        var alike = (byte[])first.Clone();
        // Flips one bit in the last of the 32 bytes, so the two hashes share their first 31. A
        // comparison of only a leading part would refuse the second call.
        alike[31] ^= 1;
        Assert.True(await Record(first, t));
        Assert.True(await Record(alike, t + 1));
        Assert.False(await Record(first, t + 2));
        Assert.False(await Record(alike, t + 2));
    }

    [Fact]
    public async Task Of_identical_calls_in_one_batch_exactly_one_is_taken_and_a_rolled_back_one_leaves_the_next_free()
    {
        const long t = 2_500_000_000;
        // Many at once, so that the writer runs them in shared batches; every key twice or more.
        var results = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => RecordAsync(i % 40, t, t)));
        // Each of the 40 keys was sent five times, and just one of the five may be told it is new.
        for (var call = 0; call < 40; call++) Assert.Single(results.Where((r, i) => i % 40 == call && r));
        Assert.Equal(40, await RowsAsync());

        // A row its savepoint took back does not count, in its batch or after it.
        var rolledBack = Enumerable.Range(100, 30).Select(i => RecordAsync(i, t, t, commit: false)).ToList();
        var committed = await Task.WhenAll(Enumerable.Range(100, 30).Select(i => RecordAsync(i, t, t)));
        await Task.WhenAll(rolledBack);
        Assert.All(committed, Assert.True);
        for (var i = 100; i < 130; i++) Assert.False(await RecordAsync(i, t, t + 1));
        Assert.Equal(70, await RowsAsync());
    }

    [Fact]
    public async Task In_one_batch_a_failed_or_discarded_calls_row_is_taken_back_and_the_others_hold_in_later_batches_and_for_another_program()
    {
        const long t = 2_700_000_000;
        // The writer is held by a call of its own while the calls queue, so that they run in one batch.
        using var release = new ManualResetEventSlim();
        // Wait returns true once released and false after ten seconds, so a writer that was never
        // released fails the assertion on holding instead of hanging the test.
        var holding = _db.TransactAsync(_ => release.Wait(TimeSpan.FromSeconds(10)));
        Task<bool> Queue(int call, bool commit = true, bool fail = false) => _db.TransactAsync(db =>
        {
            var fresh = ReplayLedger.TryRecord(db, Key(call), t, t, Window);
            // Thrown after TryRecord, so that there is a row to take back.
            if (fail) throw new InvalidOperationException("the call's rule failed");
            if (commit) db.Commit();
            return fresh;
        });
        var first = Queue(1);
        var failed = Queue(2, fail: true);
        var afterFailed = Queue(2);
        var repeat = Queue(1);
        var discarded = Queue(3, commit: false);
        var last = Queue(4);
        // Released only after the six calls are queued; earlier, some could run in a batch of
        // their own. Their order matters too: the second call 2 must follow the failed one, and
        // the repeat of call 1 the first.
        release.Set();
        Assert.True(await holding);
        Assert.True(await first);
        await Assert.ThrowsAsync<InvalidOperationException>(() => failed);
        Assert.True(await afterFailed);
        Assert.False(await repeat);
        // True because call 3 was new when it ran, although its row was not kept.
        Assert.True(await discarded);
        Assert.True(await last);
        // Calls 1, 2 and 4 remain, call 2 from its second try.
        Assert.Equal(3, await RowsAsync());

        Assert.False(await RecordAsync(1, t, t + 1));
        Assert.False(await RecordAsync(2, t, t + 1));
        // Call 3 is free again and is committed this time, which is why the other program refuses
        // it below.
        Assert.True(await RecordAsync(3, t, t + 1));
        Assert.False(await RecordAsync(4, t, t + 1));

        // Another program on the file finds this writer's rows, and this writer the other's.
        using var other = GameDatabase.Open(_folder);
        Task<bool> OnOther(int call) => other.TransactAsync(db => { var fresh = ReplayLedger.TryRecord(db, Key(call), t, t + 2, Window); db.Commit(); return fresh; });
        Assert.False(await OnOther(3));
        Assert.True(await OnOther(5));
        Assert.False(await RecordAsync(5, t, t + 3));
        Assert.True(await RecordAsync(6, t, t + 3));
        Assert.False(await OnOther(6));
    }
}
