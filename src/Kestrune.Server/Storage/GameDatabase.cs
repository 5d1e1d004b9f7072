using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Kestrune.Protocol.Security;

namespace Kestrune.Server.Storage;

/// <summary>
/// The server's SQLite file in WAL mode. Writes are serialised on one writer connection: the requests
/// waiting for it are run as one batch, each inside a savepoint of its own (its changes kept or rolled back
/// alone) and committed together, so a busy server pays one commit per batch; a request is answered only
/// after the commit that holds its changes. Reads run on connections of their own, side by side with each
/// other and with the writer (WAL lets readers see the last commit without waiting). Synchronous NORMAL
/// survives a killed process with every committed transaction. The WAL is folded back into the file by a
/// thread of its own (a passive checkpoint beside readers and writer), not inside a commit, whose request
/// would wait for its disk syncs. (Mapping the file into memory was measured: more processor time a
/// request and no shorter waits, so the connections read it as usual.)
/// A call that changes only its own player may run its rules on a read connection instead (<see cref="SpeculateAsync"/>),
/// holding its player's lock from before that snapshot until its commit; the writer then only makes its kept writes,
/// after checking with <see cref="IsCurrent"/> that no work that may change any player has committed since.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    public const string FileName = "kestrune-server.db";
    private const int BusyTimeoutMs = 5_000;
    /// <summary>The writer connection's page cache, in KiB.</summary>
    private const int WriterCacheKiB = 64 * 1024;
    /// <summary>Most write requests committed together.</summary>
    public const int MaxBatch = 64;
    /// <summary>Most read connections open at once.</summary>
    public static readonly int MaxReaders = Math.Clamp(Environment.ProcessorCount, 2, 16);
    /// <summary>When the replay ledger next removes its expired rows (unix seconds of this server's clock).</summary>
    internal long NextLedgerPruneAt;

    /// <summary>The replay ledger's committed rows, kept in memory (see <see cref="ReplayLedger"/>).</summary>
    internal readonly ReplayLedger.Seen LedgerSeen = new();

    /// <summary>Write requests after which the checkpoint thread folds the WAL back (a few pages each).</summary>
    private const int CheckpointAfterWrites = 250;

    private readonly Thread _checkpointThread;
    private readonly SemaphoreSlim _checkpointDue = new(0, 1);
    private volatile bool _stopping;

    private readonly SqliteConnection _writer;
    // Prepared statements by text, reused across requests: each connection has its own, and a connection
    // runs one transaction at a time, so a cached command is never in use twice.
    private readonly PreparedStatements _commands = new();
    private readonly BlockingCollection<WriteJob> _writes = new();
    private readonly Thread _writerThread;
    private readonly ConcurrentBag<Reader> _idleReaders = new();
    private readonly ConcurrentBag<Reader> _allReaders = new();
    private readonly SemaphoreSlim _readerSlots = new(MaxReaders, MaxReaders);
    private readonly string _connectionString;
    private int _disposed;

    private GameDatabase(SqliteConnection writer, string connectionString, string path, long walRestartFrames, long syncBeforeRestartFrames)
    {
        _writer = writer;
        _walRestartFrames = walRestartFrames;
        _syncBeforeRestartFrames = syncBeforeRestartFrames;
        _nextGrowthWarning = FirstGrowthWarning;
        _connectionString = connectionString;
        FilePath = path;
        using (var version = writer.CreateCommand())
        {
            version.CommandText = "PRAGMA data_version;";
            _dataVersion = (long)version.ExecuteScalar()!;
        }
        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "Kestrune database writer" };
        _writerThread.Start();
        _checkpointThread = new Thread(CheckpointLoop) { IsBackground = true, Name = "Kestrune database checkpoint" };
        _checkpointThread.Start();
    }

    public string FilePath { get; }

    public static GameDatabase Open(string folder) => Open(folder, WalRestartFrames);

    /// <param name="walRestartFrames">WAL frames past which it is started again from its beginning.</param>
    /// <param name="syncBeforeRestartFrames">WAL frames from which the checkpoint thread syncs the file before it asks for the
    /// restart (see <see cref="SyncBeforeRestart"/>).</param>
    internal static GameDatabase Open(string folder, long walRestartFrames, long syncBeforeRestartFrames = SyncBeforeRestartFrames)
    {
        PrepareSqlite();
        // The accounts are the user's alone: SQLite gives the WAL and its index the rights of the database file.
        OwnerOnly.Folder(folder);
        var path = Path.Combine(folder, FileName);
        OwnerOnly.CreateEmpty(path);
        foreach (var suffix in new[] { "", "-wal", "-shm" }) OwnerOnly.File(path + suffix);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMs / 1000,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        try
        {
            Pragma(connection, "PRAGMA journal_mode=WAL;");
            Pragma(connection, "PRAGMA synchronous=NORMAL;");
            Pragma(connection, "PRAGMA foreign_keys=ON;");
            Pragma(connection, $"PRAGMA busy_timeout={BusyTimeoutMs};");
            Pragma(connection, "PRAGMA wal_autocheckpoint=0;");
            // The writer's pages stay valid between its transactions (it made every change): with the default 2 MB a
            // server of a thousand players read their sections from the file again on every call. Pages are taken as
            // they are read, so a small database costs no more.
            Pragma(connection, $"PRAGMA cache_size=-{WriterCacheKiB};");
            Schema.MoveEarlierPlayerSections(connection);
            Schema.RunInOneTransaction(connection, Schema.Statements);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new GameDatabase(connection, builder.ToString(), path, walRestartFrames, syncBeforeRestartFrames);
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside one write transaction. Its changes are kept only when the work
    /// calls <see cref="Db.Commit"/>; returning without it, or throwing, rolls them back (and nothing else).
    /// </summary>
    public Task<T> TransactAsync<T>(Func<Db, T> work, CancellationToken cancellationToken = default) =>
        TransactAsync(work, onePlayerLocked: false, cancellationToken);

    /// <param name="onePlayerLocked">The work changes only rows of one player, whose calls are held by
    /// <see cref="PlayerLocks"/> until it is committed: calls of other players that ran their rules beside it stay
    /// valid. Any other work makes every such call that read its snapshot before this commit run again.</param>
    internal Task<T> TransactAsync<T>(Func<Db, T> work, bool onePlayerLocked, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        var job = new WriteJob<T>(work, cancellationToken) { OnePlayerLocked = onePlayerLocked };
        try
        {
            _writes.Add(job, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(GameDatabase));
        }
        return job.Task;
    }

    /// <summary>Convenience for work that always commits when it returns normally.</summary>
    public Task<T> WriteAsync<T>(Func<Db, T> work, CancellationToken cancellationToken = default) =>
        TransactAsync(db =>
        {
            var result = work(db);
            db.Commit();
            return result;
        }, cancellationToken);

    /// <summary>
    /// Runs <paramref name="work"/> in a read transaction on a connection of its own, beside other reads and
    /// the writer; it sees the last committed state. A statement that would write fails.
    /// </summary>
    public Task<T> ReadAsync<T>(Func<Db, T> work, CancellationToken cancellationToken = default) =>
        ReadAsync(work, null, cancellationToken);

    /// <summary>
    /// Runs a call's rules on a read snapshot beside the writer: what they write is kept in <paramref name="speculation"/>
    /// for the writer (<see cref="Db.Write"/>), and anything they need the writer for throws
    /// <see cref="SpeculationAbandoned"/>. The snapshot is valid for the writer while <see cref="IsCurrent"/> holds
    /// for <see cref="Speculation.Epoch"/>, which is taken before the snapshot.
    /// </summary>
    internal Task<T> SpeculateAsync<T>(Func<Db, T> work, Speculation speculation, CancellationToken cancellationToken = default)
    {
        speculation.Epoch = Volatile.Read(ref _epoch);
        return ReadAsync(work, speculation, cancellationToken);
    }

    private async Task<T> ReadAsync<T>(Func<Db, T> work, Speculation? speculation, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        await _readerSlots.WaitAsync(cancellationToken).ConfigureAwait(false);
        Reader? reader = null;
        try
        {
            ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
            reader = _idleReaders.TryTake(out var idle) ? idle : OpenReader();
            var db = new Db(this, reader.Connection, reader.Commands, speculation);
            db.Run("BEGIN DEFERRED;");
            try
            {
                return work(db);
            }
            finally
            {
                db.End();
                try
                {
                    EndTransaction(db);
                }
                catch
                {
                    // A connection whose read could not be ended is closed, not handed to the next read still inside it.
                    CloseReader(reader);
                    reader = null;
                    throw;
                }
            }
        }
        finally
        {
            if (reader is not null) _idleReaders.Add(reader);
            _readerSlots.Release();
        }
    }

    private Reader OpenReader()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        try
        {
            Pragma(connection, "PRAGMA query_only=ON;");
            Pragma(connection, $"PRAGMA busy_timeout={BusyTimeoutMs};");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        var reader = new Reader(connection, new PreparedStatements());
        _allReaders.Add(reader);
        return reader;
    }

    private static void CloseReader(Reader reader)
    {
        reader.Commands.Dispose();
        reader.Connection.Dispose();
    }

    private void WriterLoop()
    {
        var batch = new List<WriteJob>(MaxBatch);
        foreach (var first in _writes.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && _writes.TryTake(out var next)) batch.Add(next);
            RunBatch(batch);
            if (_walRestartDue) RestartWal();
        }
    }

    /// <summary>Frames in the WAL past which the writer starts it again from its beginning (4 KiB pages: 256 MiB).</summary>
    private const long WalRestartFrames = 65536;

    /// <summary>Frames not yet folded back below which the writer's restart may take over: what it copies itself, for
    /// the calls waiting on it.</summary>
    private const long RestartRemainderFrames = 1024;

    /// <summary>Passive checkpoints in a row, at most, that bring the WAL's remainder down before a restart.</summary>
    private const int CatchUpCheckpoints = 8;

    /// <summary>How long the writer's restart waits for reads still in the WAL.</summary>
    private const int RestartBusyTimeoutMs = 50;

    /// <summary>How long the writer's first tries of a restart wait for reads still in the WAL.</summary>
    private const int ShortRestartWaitMs = 5;

    private readonly long _walRestartFrames;
    // Set by the checkpoint thread with a restart it asks for: whether the writer waits for the reads in the WAL.
    private volatile bool _walRestartWaits;
    // In the checkpoint thread: restarts asked for in a row after which the WAL was still long.
    private int _walRestartTries;
    // In the checkpoint thread: the writer has tried a restart since the last check.
    private bool _walRestartJustTried;
    /// <summary>Restarts tried with the short wait for reads before one waits longer.</summary>
    private const int ShortRestartTries = 3;
    // Grows as the WAL held by open reads does: told once each time it doubles.
    private long _nextGrowthWarning;
    private long FirstGrowthWarning => _walRestartFrames <= long.MaxValue / 4 ? 4 * _walRestartFrames : long.MaxValue;
    private volatile bool _walRestartDue;
    // Set once the writer has tried the restart asked for: the checkpoint thread starts no checkpoint meanwhile, whose
    // lock the restart would wait for through its syncs.
    private readonly ManualResetEventSlim _walRestartTried = new(true);

    // Under a steady load the WAL never starts again by itself: that needs a moment when every frame is folded back and
    // no read is inside the WAL as the writer begins, and reads beside the writer are never all over at once. It grew
    // by tens of megabytes a second, and every read looked its pages up in a longer index. Between two batches the
    // writer folds back the rest itself, waiting for the reads still in the WAL (a read takes a millisecond), and the
    // WAL starts again from its beginning. (The checkpoint thread could not do it without holding the writer as long.)
    private void RestartWal()
    {
        _walRestartDue = false;
        var shortWait = false;
        try
        {
            // Reads run beside the writer all the time: one on an older snapshot keeps the last frames from being
            // folded back, one begun during the copy is still inside the WAL as the writer's next transaction begins.
            // A checkpoint that waits for no read (passive) then leaves the WAL growing, and took two to four tries a
            // run, each holding the writer for a copy and its syncs. The restart waits for those reads (a millisecond
            // each) a few milliseconds at most, in SQLite's steps of 1 and 2 ms; only after a few tries that still
            // found the WAL long does it wait longer, so that the WAL cannot grow without end, and a read held open
            // is not waited for long (asked for again at a later checkpoint).
            if (!_walRestartWaits)
            {
                Pragma(_writer, $"PRAGMA busy_timeout={ShortRestartWaitMs};");
                shortWait = true;
                Pragma(_writer, "PRAGMA wal_checkpoint(RESTART);");
                return;
            }
            Pragma(_writer, $"PRAGMA busy_timeout={RestartBusyTimeoutMs};");
            Pragma(_writer, "PRAGMA wal_checkpoint(RESTART);");
        }
        catch (SqliteException e)
        {
            // Nothing committed is lost (the frames stay in the WAL); tried again when the checkpoint thread finds the
            // WAL long again.
            ReportCheckpointFailure(e);
        }
        finally
        {
            if (_walRestartWaits || shortWait)
            {
                try { Pragma(_writer, $"PRAGMA busy_timeout={BusyTimeoutMs};"); } catch (SqliteException e) { ReportCheckpointFailure(e); }
            }
            _walRestartTried.Set();
        }
    }

    private Action<Exception>? _checkpointFailed;
    private Exception? _unreportedCheckpointFailure;
    private readonly Lock _checkpointFailureLock = new();

    /// <summary>Told of a checkpoint that failed (its frames stay in the WAL, nothing committed is lost); a failure from
    /// before it is set is handed to it when it is.</summary>
    internal Action<Exception>? CheckpointFailed
    {
        set
        {
            Exception? earlier;
            lock (_checkpointFailureLock)
            {
                _checkpointFailed = value;
                earlier = _unreportedCheckpointFailure;
                _unreportedCheckpointFailure = null;
            }
            if (earlier is not null) value?.Invoke(earlier);
        }
    }

    private void ReportCheckpointFailure(Exception e)
    {
        Action<Exception>? report;
        lock (_checkpointFailureLock)
        {
            report = _checkpointFailed;
            if (report is null) _unreportedCheckpointFailure = e;
        }
        try { report?.Invoke(e); } catch { /* A failing log must not stop the writer or the checkpoints. */ }
    }

    private void RunBatch(List<WriteJob> batch)
    {
        var batchDb = new Db(this, _writer, _commands);
        var changedAnyone = false;
        try
        {
            batchDb.Run("BEGIN IMMEDIATE;");
            // Another connection's commit (another program on the file) may have changed any player's rows, and added
            // rows to the replay ledger.
            var dataVersion = ReadDataVersion();
            if (dataVersion != _dataVersion)
            {
                _dataVersion = dataVersion;
                Interlocked.Increment(ref _epoch);
                LedgerSeen.OtherCommitted();
            }
            _batchChangedAnyone = false;
            foreach (var job in batch)
            {
                if (job.IsCancelled) continue;
                if (!job.OnePlayerLocked)
                {
                    _batchChangedAnyone = true;
                    changedAnyone = true;
                }
                var db = new Db(this, _writer, _commands);
                var ledgerMark = LedgerSeen.Mark();
                db.Run("SAVEPOINT request;");
                bool ok;
                try
                {
                    ok = job.Run(db);
                }
                finally
                {
                    db.End();
                }
                // SQLite ends a transaction itself on some faults (a full disk): what followed would run outside it.
                if (!batchDb.InTransaction) throw new InvalidOperationException("The batch's transaction ended inside a request.");
                if (!ok || !db.CommitRequested)
                {
                    db.Run("ROLLBACK TO request;");
                    LedgerSeen.TakeBack(ledgerMark);
                }
                db.Run("RELEASE request;");
            }
            batchDb.Run("COMMIT;");
            LedgerSeen.Committed();
            // After the commit: a snapshot taken from now on holds it.
            if (changedAnyone) Interlocked.Increment(ref _epoch);
            foreach (var job in batch) job.Complete();
            _writesSinceCheckpoint += batch.Count;
            if (_writesSinceCheckpoint >= CheckpointAfterWrites && _checkpointDue.CurrentCount == 0)
            {
                _writesSinceCheckpoint = 0;
                try { _checkpointDue.Release(); } catch (SemaphoreFullException) { }
            }
        }
        catch (Exception e)
        {
            // The batch's commit (or a savepoint) failed: nothing of it is kept, and every request of it says so.
            try { EndTransaction(batchDb); } catch (SqliteException) { } catch (InvalidOperationException) { }
            LedgerSeen.Abandoned();
            if (changedAnyone) Interlocked.Increment(ref _epoch);
            foreach (var job in batch) job.Fail(e);
        }
    }

    // Transactions are begun and ended with plain statements rather than the library's transaction objects: each of
    // those registers a rollback hook whose handle is left to the finalizer, one a read on a busy server, and every
    // young collection then waited for thousands of them.
    /// <summary>Rolls back what is still open on the connection (nothing when the transaction already ended).</summary>
    private static void EndTransaction(Db db)
    {
        if (db.InTransaction) db.Run("ROLLBACK;");
    }

    private int _writesSinceCheckpoint;

    // Counts the commits that may have changed any player's rows (work not held to one locked player, another
    // connection's commit): a call whose rules ran on a snapshot taken before one of them is run again in the writer.
    private long _epoch;
    private long _dataVersion = -1;
    // Prepared once on the writer: read at every batch, where the library's command cost more than the pragma.
    private SQLitePCL.sqlite3_stmt? _dataVersionStatement;

    private long ReadDataVersion()
    {
        if (_dataVersionStatement is null)
        {
            var rc = SQLitePCL.raw.sqlite3_prepare_v2(_writer.Handle, "PRAGMA data_version;", out var prepared);
            if (rc != SQLitePCL.raw.SQLITE_OK) throw new SqliteException("PRAGMA data_version could not be prepared.", rc);
            _dataVersionStatement = prepared;
        }
        try
        {
            var rc = SQLitePCL.raw.sqlite3_step(_dataVersionStatement);
            if (rc != SQLitePCL.raw.SQLITE_ROW) throw new SqliteException("PRAGMA data_version gave no row.", rc);
            return SQLitePCL.raw.sqlite3_column_int64(_dataVersionStatement, 0);
        }
        finally
        {
            SQLitePCL.raw.sqlite3_reset(_dataVersionStatement);
        }
    }
    // Set in the writer once this batch has run such work: the calls after it in the batch are run again too.
    private bool _batchChangedAnyone;

    /// <summary>
    /// In the writer: whether a snapshot taken at <paramref name="epoch"/> still holds every row of a locked player
    /// as this transaction sees it (no work of another kind, and no other connection, has committed since).
    /// </summary>
    internal bool IsCurrent(long epoch) => !_batchChangedAnyone && Volatile.Read(ref _epoch) == epoch;

    /// <summary>The locks that hold one player's calls one after another, from their rules to their commit.</summary>
    internal PlayerLocks PlayerLocks { get; } = new();

    private void CheckpointLoop()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                _checkpointDue.Wait();
                if (_stopping) return;
                try
                {
                    if (connection is null)
                    {
                        connection = new SqliteConnection(_connectionString);
                        connection.Open();
                        Pragma(connection, $"PRAGMA busy_timeout={BusyTimeoutMs};");
                    }
                    var (frames, copied) = PassiveCheckpoint(connection);
                    // The writer's restart holds every waiting call until it has copied what is left and synced the WAL
                    // and the file: passive checkpoints beside it first leave it only what came in during the last one.
                    for (var i = 0; i < CatchUpCheckpoints && frames >= _walRestartFrames && frames - copied > RestartRemainderFrames && !_stopping; i++)
                        (frames, copied) = PassiveCheckpoint(connection);
                    // A read held open keeps what it may need in the WAL (the catch-up above then gains nothing): a
                    // WAL that keeps growing is told. The restart is asked for all the same (it waits for reads only
                    // 50 ms, and only every few tries), so that the WAL cannot grow without end.
                    if (frames >= _nextGrowthWarning && frames - copied > RestartRemainderFrames)
                    {
                        _nextGrowthWarning = frames * 2;
                        ReportCheckpointFailure(new InvalidOperationException(
                            $"The WAL holds {frames} frames, {frames - copied} of them not folded back: reads held open keep them."));
                    }
                    var justTried = _walRestartJustTried;
                    _walRestartJustTried = false;
                    if (frames < _walRestartFrames)
                    {
                        _walRestartTries = 0;
                        _nextGrowthWarning = FirstGrowthWarning;
                    }
                    else if (justTried && copied == frames)
                    {
                        // The writer's restart has just folded back every frame: the WAL starts again at its next write
                        // transaction (this check often comes before it). Asking again now only held the writer for
                        // another checkpoint and its syncs; the next check asks if the WAL is still long then.
                    }
                    else if (!_stopping)
                    {
                        if (frames >= _syncBeforeRestartFrames) SyncBeforeRestart(connection);
                        _walRestartWaits = ++_walRestartTries > ShortRestartTries;
                        if (_walRestartWaits) _walRestartTries = 0;
                        _walRestartTried.Reset();
                        // Checked after the reset: a stop whose set came before it (while the file was synced) would
                        // otherwise leave this thread waiting for a writer that has ended.
                        if (!_stopping)
                        {
                            _walRestartDue = true;
                            _walRestartTried.Wait();
                            _walRestartJustTried = true;
                        }
                    }
                }
                catch (SqliteException e)
                {
                    // Tried again at the next due point; the close folds everything back in any case.
                    ReportCheckpointFailure(e);
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    /// <summary>Syncs the database file through a connection's own handle of it (<see cref="SqliteFile.Sync"/>); tests
    /// put a failing one in its place.</summary>
    internal Action<SqliteConnection> SyncFile { get; set; } = SqliteFile.Sync;

    // A passive checkpoint syncs the database file only when it has folded back the WAL's last frame, which under a
    // steady load the thread's never do: every page they copied stayed unsynced until the writer's restart reached the
    // end and synced the file, and that one sync (tens of megabytes) held every waiting call 30-40 ms. Before it asks for
    // the restart the thread syncs the file itself, then folds back and syncs what came in meanwhile, in rounds that
    // shorten as less comes in (while they do), so the writer's own sync covers only the last few milliseconds' pages. An extra sync
    // loses nothing; a failed one is told, and the writer's restart syncs everything as before.
    /// <summary>A WAL shorter than this (32 MiB) leaves the file little unsynced: the writer's restart syncs it at once.</summary>
    private const long SyncBeforeRestartFrames = 8192;

    private readonly long _syncBeforeRestartFrames;

    /// <summary>Rounds of a passive checkpoint and a sync, at most, after the first sync.</summary>
    private const int SyncRounds = 6;

    /// <summary>A round this short leaves the writer little to copy and sync.</summary>
    private const double ShortSyncRoundMs = 6;

    private void SyncBeforeRestart(SqliteConnection connection)
    {
        try
        {
            SyncFile(connection);
            var last = double.MaxValue;
            for (var round = 0; round < SyncRounds && !_stopping; round++)
            {
                var started = Stopwatch.GetTimestamp();
                PassiveCheckpoint(connection);
                SyncFile(connection);
                var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // Short enough, or no shorter than the round before (a disk whose every sync takes about as long).
                if (took < ShortSyncRoundMs || took > last * 0.75) break;
                last = took;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            ReportCheckpointFailure(e);
        }
    }

    /// <summary>Passive: copies what no reader still needs and never waits for readers or the writer. Gives the WAL's
    /// frames and those folded back.</summary>
    private static (long Frames, long Copied) PassiveCheckpoint(SqliteConnection connection)
    {
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var result = checkpoint.ExecuteReader();
        // Its row: whether it was kept from running, the WAL's frames, the frames folded back.
        if (!result.Read() || result.IsDBNull(1) || result.IsDBNull(2)) return (0, 0);
        return (result.GetInt64(1), result.GetInt64(2));
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _writes.CompleteAdding();
        _writerThread.Join();
        _writes.Dispose();
        _stopping = true;
        try { _checkpointDue.Release(); } catch (SemaphoreFullException) { }
        // A restart asked for after the writer's last batch is left to the close's checkpoint below.
        _walRestartTried.Set();
        _checkpointThread.Join();
        _checkpointDue.Dispose();
        _walRestartTried.Dispose();
        // Wait for reads in flight to hand their connections back.
        for (var i = 0; i < MaxReaders; i++) _readerSlots.Wait();
        foreach (var reader in _allReaders) CloseReader(reader);
        // Fold the WAL back so that the file alone holds everything after a clean stop.
        _commands.Dispose();
        _dataVersionStatement?.Dispose();
        try { Pragma(_writer, "PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException e) { ReportCheckpointFailure(e); }
        _writer.Dispose();
    }

    private static int s_memoryStatisticsSet;

    // SQLite counts its allocations under one process-wide mutex, which readers on connections of their own
    // would all queue for. The setting only takes before SQLite's first use in the process; later it is refused
    // and the counts stay on, which costs speed and nothing else.
    /// <summary>Settings of SQLite for the whole process; called before the first connection opens.</summary>
    internal static void PrepareSqlite()
    {
        if (Interlocked.Exchange(ref s_memoryStatisticsSet, 1) != 0) return;
        SQLitePCL.Batteries_V2.Init();
        _ = SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private sealed record Reader(SqliteConnection Connection, PreparedStatements Commands);

    private abstract class WriteJob
    {
        public abstract bool IsCancelled { get; }

        public bool OnePlayerLocked { get; init; }

        /// <summary>Runs the work; false when it threw (its changes are then rolled back).</summary>
        public abstract bool Run(Db db);

        /// <summary>Hands the result (or the work's own error) to the caller once the batch is committed.</summary>
        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class WriteJob<T>(Func<Db, T> work, CancellationToken cancellationToken) : WriteJob
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _error;
        private bool _ran;

        public Task<T> Task => _done.Task;

        public override bool IsCancelled => cancellationToken.IsCancellationRequested;

        public override bool Run(Db db)
        {
            _ran = true;
            try
            {
                _result = work(db);
                return true;
            }
            catch (Exception e)
            {
                _error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                return false;
            }
        }

        public override void Complete()
        {
            if (!_ran) _done.TrySetCanceled(cancellationToken);
            else if (_error is not null) _done.TrySetException(_error.SourceException);
            else _done.TrySetResult(_result);
        }

        public override void Fail(Exception error)
        {
            if (!_ran) _done.TrySetCanceled(cancellationToken);
            else _done.TrySetException(_error?.SourceException ?? error);
        }
    }
}

/// <summary>The open transaction of one request: parameterised statements only.</summary>
public sealed class Db
{
    private readonly SqliteConnection _connection;
    private readonly PreparedStatements _commands;

    /// <param name="connection">A connection whose transaction was begun with a statement (so it has no transaction object).</param>
    internal Db(GameDatabase database, SqliteConnection connection, PreparedStatements commands, Speculation? speculation = null)
    {
        Database = database;
        _connection = connection;
        _commands = commands;
        _speculation = speculation;
    }

    // Set while a call's rules run on a read snapshot beside the writer: its writes are kept for the writer.
    private readonly Speculation? _speculation;

    internal Speculation? Speculation => _speculation;

    /// <summary>Refuses, beside the writer, a read of a table the call has written.</summary>
    internal void CheckRead(string table) => _speculation?.CheckRead(table);

    /// <summary>Whether a read sees this call's own writes (false while its rules run on a read snapshot, whose writes
    /// the writer makes later): a rule that reads back what it wrote adds its own writes then.</summary>
    internal bool SeesOwnWrites => _speculation is null;

    /// <summary>What one call keeps beside its statements (one instance of each type a call).</summary>
    internal T CallState<T>() where T : class, new()
    {
        _callState ??= new Dictionary<Type, object>();
        if (_callState.TryGetValue(typeof(T), out var kept)) return (T)kept;
        var made = new T();
        _callState[typeof(T)] = made;
        return made;
    }

    private Dictionary<Type, object>? _callState;

    /// <summary>The database this transaction belongs to.</summary>
    internal GameDatabase Database { get; }

    /// <summary>Whether the call's transaction has ended: the connection is another call's now.</summary>
    internal bool Ended { get; private set; }

    internal void End() => Ended = true;

    /// <summary>Whether a transaction is open on the connection.</summary>
    internal bool InTransaction => SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0;

    internal bool CommitRequested { get; private set; }

    /// <summary>Marks the transaction to be committed when the work returns.</summary>
    public void Commit() => CommitRequested = true;

    /// <summary>Takes back an earlier <see cref="Commit"/>: the work's changes are rolled back.</summary>
    public void Discard() => CommitRequested = false;

    /// <summary>Runs a statement and tells how many rows it changed. A call whose rules run beside the writer cannot
    /// know that before the writer runs it: such a call is run again in the writer (<see cref="Write"/> needs no count).</summary>
    public int Execute(string sql, params (string Name, object? Value)[] args)
    {
        if (_speculation is not null) throw new SpeculationAbandoned("a statement whose count is read");
        return Run(sql, args);
    }

    /// <summary>Runs a statement that changes rows, where the caller needs no count of them.</summary>
    public void Write(string sql, params (string Name, object? Value)[] args)
    {
        if (_speculation is not null) _speculation.Record(sql, args);
        else Run(sql, args);
    }

    internal int Run(string sql, params (string Name, object? Value)[] args)
    {
        if (_commands.Direct(_connection, sql)?.TryExecute(args) is { } changed) return changed;
        var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>Hands each row of a statement that reads two texts to <paramref name="row"/> as their stored UTF-8 (valid
    /// during the call only: the rows' texts are not made strings or arrays unless the caller keeps them).</summary>
    internal void QueryTexts(string sql, TextRow row, params (string Name, object? Value)[] args)
    {
        _speculation?.CheckRead(sql);
        QueryTextsNotWritten(sql, row, args);
    }

    /// <summary><see cref="QueryTexts"/> for a caller that knows this call has written none of the rows it reads (a
    /// read of a table the call wrote beside the writer is refused otherwise).</summary>
    internal void QueryTextsNotWritten(string sql, TextRow row, params (string Name, object? Value)[] args)
    {
        if (_commands.Direct(_connection, sql)?.TryQueryTexts(args, row) == true) return;
        foreach (var (first, second) in ReadRows(sql, r => (r.GetFieldValue<byte[]>(0), r.GetFieldValue<byte[]>(1)), args)) row(first, second);
    }

    public T? Scalar<T>(string sql, params (string Name, object? Value)[] args)
    {
        _speculation?.CheckRead(sql);
        return ReadScalar<T>(sql, args);
    }

    /// <summary>A read that does not see this call's own writes while its rules run beside the writer (see
    /// <see cref="SeesOwnWrites"/>: the caller adds them itself then).</summary>
    internal T? ScalarWithoutOwnWrites<T>(string sql, params (string Name, object? Value)[] args) => ReadScalar<T>(sql, args);

    private T? ReadScalar<T>(string sql, (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        var value = cmd.ExecuteScalar();
        if (value is null || value is DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
    {
        _speculation?.CheckRead(sql);
        return ReadRows(sql, map, args);
    }

    private List<T> ReadRows<T>(string sql, Func<SqliteDataReader, T> map, (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(map(reader));
        return rows;
    }

    /// <summary>The first row mapped on SQLite's own interface by <paramref name="direct"/> (the library's reader and
    /// its objects for every run were most of what a session's look-up cost), through the library by
    /// <paramref name="map"/> where the statement cannot run so; none without a row.</summary>
    internal T? QuerySingle<T>(string sql, Func<DirectRow, T> direct, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args) where T : class
    {
        _speculation?.CheckRead(sql);
        if (_commands.Direct(_connection, sql) is { } statement && statement.TryQueryFirst(args, direct, out var first)) return first;
        return QuerySingleThroughLibrary(sql, map, args);
    }

    public T? QuerySingle<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args) where T : class
    {
        _speculation?.CheckRead(sql);
        return QuerySingleThroughLibrary(sql, map, args);
    }

    private T? QuerySingleThroughLibrary<T>(string sql, Func<SqliteDataReader, T> map, (string Name, object? Value)[] args) where T : class
    {
        var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }

    /// <summary>The row id of the connection's last insert, read from SQLite itself (no statement).</summary>
    public long LastInsertRowId() => _speculation is null
        ? SQLitePCL.raw.sqlite3_last_insert_rowid(_connection.Handle)
        : throw new SpeculationAbandoned("the row id of an insert");

    private SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        if (!_commands.Commands.TryGetValue(sql, out var cmd))
        {
            cmd = _connection.CreateCommand();
            cmd.CommandText = sql;
            _commands.Commands[sql] = cmd;
        }
        // A cached statement is mostly run again with the same names: their parameters are kept and given the new values.
        var parameters = cmd.Parameters;
        var same = parameters.Count == args.Length;
        for (var i = 0; same && i < args.Length; i++) same = string.Equals(parameters[i].ParameterName, args[i].Name, StringComparison.Ordinal);
        if (same)
        {
            for (var i = 0; i < args.Length; i++) parameters[i].Value = LibraryValue(args[i].Value);
            return cmd;
        }
        parameters.Clear();
        foreach (var (name, value) in args) parameters.AddWithValue(name, LibraryValue(value));
        return cmd;
    }

    // A section text goes to the library as the text it is (the direct statements bind its UTF-8 as it is).
    private static object LibraryValue(object? value) => value switch
    {
        null => DBNull.Value,
        SectionText text => text.String,
        _ => value,
    };
}

public static class ReaderExtensions
{
    public static long? GetInt64OrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
    public static string? GetStringOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    public static byte[]? GetBlobOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : (byte[])r.GetValue(i);
}
