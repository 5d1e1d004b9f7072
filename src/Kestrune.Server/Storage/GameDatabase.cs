using System.Collections.Concurrent;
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

    private GameDatabase(SqliteConnection writer, string connectionString, string path)
    {
        _writer = writer;
        _connectionString = connectionString;
        FilePath = path;
        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "Kestrune database writer" };
        _writerThread.Start();
        _checkpointThread = new Thread(CheckpointLoop) { IsBackground = true, Name = "Kestrune database checkpoint" };
        _checkpointThread.Start();
    }

    public string FilePath { get; }

    public static GameDatabase Open(string folder)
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
            using (var tx = connection.BeginTransaction())
            {
                foreach (var statement in Schema.Statements)
                {
                    using var cmd = connection.CreateCommand();
                    cmd.Transaction = tx;
                    cmd.CommandText = statement;
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
            }
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new GameDatabase(connection, builder.ToString(), path);
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside one write transaction. Its changes are kept only when the work
    /// calls <see cref="Db.Commit"/>; returning without it, or throwing, rolls them back (and nothing else).
    /// </summary>
    public Task<T> TransactAsync<T>(Func<Db, T> work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        var job = new WriteJob<T>(work, cancellationToken);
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
    public async Task<T> ReadAsync<T>(Func<Db, T> work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        await _readerSlots.WaitAsync(cancellationToken).ConfigureAwait(false);
        Reader? reader = null;
        try
        {
            ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
            reader = _idleReaders.TryTake(out var idle) ? idle : OpenReader();
            var db = new Db(this, reader.Connection, reader.Commands);
            db.Execute("BEGIN DEFERRED;");
            try
            {
                return work(db);
            }
            finally
            {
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
        }
    }

    private void RunBatch(List<WriteJob> batch)
    {
        var batchDb = new Db(this, _writer, _commands);
        try
        {
            batchDb.Execute("BEGIN IMMEDIATE;");
            foreach (var job in batch)
            {
                if (job.IsCancelled) continue;
                var db = new Db(this, _writer, _commands);
                db.Execute("SAVEPOINT request;");
                var ok = job.Run(db);
                // SQLite ends a transaction itself on some faults (a full disk): what followed would run outside it.
                if (!batchDb.InTransaction) throw new InvalidOperationException("The batch's transaction ended inside a request.");
                if (!ok || !db.CommitRequested) db.Execute("ROLLBACK TO request;");
                db.Execute("RELEASE request;");
            }
            batchDb.Execute("COMMIT;");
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
            foreach (var job in batch) job.Fail(e);
        }
    }

    // Transactions are begun and ended with plain statements rather than the library's transaction objects: each of
    // those registers a rollback hook whose handle is left to the finalizer, one a read on a busy server, and every
    // young collection then waited for thousands of them.
    /// <summary>Rolls back what is still open on the connection (nothing when the transaction already ended).</summary>
    private static void EndTransaction(Db db)
    {
        if (db.InTransaction) db.Execute("ROLLBACK;");
    }

    private int _writesSinceCheckpoint;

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
                    // Passive: copies what no reader still needs and never waits for readers or the writer.
                    Pragma(connection, "PRAGMA wal_checkpoint(PASSIVE);");
                }
                catch (SqliteException)
                {
                    // Tried again at the next due point; the close folds everything back in any case.
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _writes.CompleteAdding();
        _writerThread.Join();
        _writes.Dispose();
        _stopping = true;
        try { _checkpointDue.Release(); } catch (SemaphoreFullException) { }
        _checkpointThread.Join();
        _checkpointDue.Dispose();
        // Wait for reads in flight to hand their connections back.
        for (var i = 0; i < MaxReaders; i++) _readerSlots.Wait();
        foreach (var reader in _allReaders) CloseReader(reader);
        // Fold the WAL back so that the file alone holds everything after a clean stop.
        _commands.Dispose();
        try { Pragma(_writer, "PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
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
    internal Db(GameDatabase database, SqliteConnection connection, PreparedStatements commands)
    {
        Database = database;
        _connection = connection;
        _commands = commands;
    }

    /// <summary>The database this transaction belongs to.</summary>
    internal GameDatabase Database { get; }

    /// <summary>Whether a transaction is open on the connection.</summary>
    internal bool InTransaction => SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0;

    internal bool CommitRequested { get; private set; }

    /// <summary>Marks the transaction to be committed when the work returns.</summary>
    public void Commit() => CommitRequested = true;

    /// <summary>Takes back an earlier <see cref="Commit"/>: the work's changes are rolled back.</summary>
    public void Discard() => CommitRequested = false;

    public int Execute(string sql, params (string Name, object? Value)[] args)
    {
        if (_commands.Direct(_connection, sql)?.TryExecute(args) is { } changed) return changed;
        var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>The rows of a statement that reads a text (column 0) and a text as its stored UTF-8 (column 1).</summary>
    internal List<(string Name, byte[] Utf8)> QueryTexts(string sql, params (string Name, object? Value)[] args) =>
        _commands.Direct(_connection, sql)?.TryQueryTexts(args)
        ?? Query(sql, r => (r.GetString(0), r.GetFieldValue<byte[]>(1)), args);

    public T? Scalar<T>(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        var value = cmd.ExecuteScalar();
        if (value is null || value is DBNull) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(map(reader));
        return rows;
    }

    public T? QuerySingle<T>(string sql, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args) where T : class
    {
        var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }

    public long LastInsertRowId() => Scalar<long>("SELECT last_insert_rowid();");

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
            for (var i = 0; i < args.Length; i++) parameters[i].Value = args[i].Value ?? DBNull.Value;
            return cmd;
        }
        parameters.Clear();
        foreach (var (name, value) in args) parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }
}

public static class ReaderExtensions
{
    public static long? GetInt64OrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
    public static string? GetStringOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    public static byte[]? GetBlobOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : (byte[])r.GetValue(i);
}
