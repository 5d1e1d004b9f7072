using Microsoft.Data.Sqlite;

namespace Kestrune.Server.Storage;

/// <summary>
/// The server's SQLite file. One connection serves every request, one transaction at a time: SQLite
/// allows a single writer anyway, and queueing in-process keeps latency flat where SQLite's own busy
/// retries would sleep. WAL mode with synchronous NORMAL survives a killed process with every
/// committed transaction; a request is answered only after its commit.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    public const string FileName = "kestrune-server.db";
    private const int BusyTimeoutMs = 5_000;

    private readonly SqliteConnection _connection;
    private readonly SemaphoreSlim _gate = new(1, 1);
    // Prepared statements by text, reused across requests: every statement runs on this one
    // connection, one transaction at a time, so a cached command is never in use twice.
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private bool _disposed;

    private GameDatabase(SqliteConnection connection)
    {
        _connection = connection;
    }

    public string FilePath { get; private init; } = "";

    public static GameDatabase Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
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
        return new GameDatabase(connection) { FilePath = path };
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside one transaction. It is committed only when the work calls
    /// <see cref="Db.Commit"/>; returning without it, or throwing, rolls everything back.
    /// </summary>
    public async Task<T> TransactAsync<T>(Func<Db, T> work, CancellationToken cancellationToken = default)
    {
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var tx = _connection.BeginTransaction(deferred: false);
            var db = new Db(_connection, tx, _commands);
            var result = work(db);
            if (db.CommitRequested) tx.Commit();
            else tx.Rollback();
            return result;
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Convenience for work that always commits when it returns normally.</summary>
    public Task<T> WriteAsync<T>(Func<Db, T> work, CancellationToken cancellationToken = default) =>
        TransactAsync(db =>
        {
            var result = work(db);
            db.Commit();
            return result;
        }, cancellationToken);

    public void Dispose()
    {
        _gate.Wait();
        try
        {
            if (_disposed) return;
            _disposed = true;
            // Fold the WAL back so that the file alone holds everything after a clean stop.
            foreach (var command in _commands.Values) command.Dispose();
            _commands.Clear();
            try { Pragma(_connection, "PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
            _connection.Dispose();
        }
        finally
        {
            _gate.Release();
        }
    }

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>The open transaction of one request: parameterised statements only.</summary>
public sealed class Db
{
    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction _transaction;
    private readonly Dictionary<string, SqliteCommand> _commands;

    internal Db(SqliteConnection connection, SqliteTransaction transaction, Dictionary<string, SqliteCommand> commands)
    {
        _connection = connection;
        _transaction = transaction;
        _commands = commands;
    }

    internal bool CommitRequested { get; private set; }

    /// <summary>Marks the transaction to be committed when the work returns.</summary>
    public void Commit() => CommitRequested = true;

    /// <summary>Takes back an earlier <see cref="Commit"/>: the work's changes are rolled back.</summary>
    public void Discard() => CommitRequested = false;

    public int Execute(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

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
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            cmd = _connection.CreateCommand();
            cmd.CommandText = sql;
            _commands[sql] = cmd;
        }
        cmd.Transaction = _transaction;
        cmd.Parameters.Clear();
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }
}

public static class ReaderExtensions
{
    public static long? GetInt64OrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
    public static string? GetStringOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
    public static byte[]? GetBlobOrNull(this SqliteDataReader r, int i) => r.IsDBNull(i) ? null : (byte[])r.GetValue(i);
}
