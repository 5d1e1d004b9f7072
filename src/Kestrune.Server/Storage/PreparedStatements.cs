using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kestrune.Server.Storage;

/// <summary>
/// The prepared statements of one connection, by their text: the library's commands, and for the statements that
/// write (and the player sections' read) a direct form on SQLite's own interface. The library looks each parameter
/// up by its name and converts the name again at every run, and walks its statement list with an iterator: under
/// load that was a fifth of the single writer's time. A direct statement finds its parameters once, when it is
/// prepared. A connection runs one transaction at a time, so a statement is never in use twice.
/// </summary>
internal sealed class PreparedStatements : IDisposable
{
    public Dictionary<string, SqliteCommand> Commands { get; } = new(StringComparer.Ordinal);

    // None for a text that is not one plain statement (it goes through the library).
    private readonly Dictionary<string, DirectStatement?> _direct = new(StringComparer.Ordinal);

    /// <summary>The direct form of <paramref name="sql"/> on <paramref name="connection"/>, prepared at its first use.</summary>
    public DirectStatement? Direct(SqliteConnection connection, string sql)
    {
        if (!_direct.TryGetValue(sql, out var statement))
        {
            statement = DirectStatement.TryPrepare(connection.Handle!, sql);
            _direct[sql] = statement;
        }
        return statement;
    }

    public void Dispose()
    {
        foreach (var command in Commands.Values) command.Dispose();
        Commands.Clear();
        foreach (var statement in _direct.Values) statement?.Dispose();
        _direct.Clear();
    }
}

/// <summary>One statement prepared on SQLite's interface, with its parameters' names found once.</summary>
internal sealed class DirectStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    // The statement's parameters in their order (index i + 1), as named in its text.
    private readonly string[] _parameters;
    private readonly bool _readOnly;

    private DirectStatement(sqlite3 db, sqlite3_stmt statement)
    {
        _db = db;
        _statement = statement;
        _parameters = new string[raw.sqlite3_bind_parameter_count(statement)];
        for (var i = 0; i < _parameters.Length; i++) _parameters[i] = raw.sqlite3_bind_parameter_name(statement, i + 1).utf8_to_string() ?? "";
        _readOnly = raw.sqlite3_stmt_readonly(statement) != 0;
    }

    /// <summary>The statement, or none when the text holds more than one (or a parameter without a name).</summary>
    public static DirectStatement? TryPrepare(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement, out var tail);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw Failure(db, rc);
        }
        if (statement is null || statement.IsInvalid || !string.IsNullOrWhiteSpace(tail))
        {
            statement?.Dispose();
            return null;
        }
        var prepared = new DirectStatement(db, statement);
        if (prepared._parameters.Any(p => p.Length < 2))
        {
            prepared.Dispose();
            return null;
        }
        return prepared;
    }

    /// <summary>
    /// Binds every parameter of the statement from <paramref name="args"/> (by name, as the library does; values it
    /// is not given stay the library's to refuse). False, and nothing bound, when a parameter has no value here or
    /// a value of a kind not bound directly: the caller then runs the statement through the library.
    /// </summary>
    private bool TryBind((string Name, object? Value)[] args)
    {
        for (var i = 0; i < _parameters.Length; i++)
        {
            var found = false;
            object? value = null;
            foreach (var (name, given) in args)
            {
                if (!string.Equals(name, _parameters[i], StringComparison.Ordinal)) continue;
                found = true;
                value = given;
                break;
            }
            if (!found || !Bind(i + 1, value))
            {
                raw.sqlite3_clear_bindings(_statement);
                return false;
            }
        }
        return true;
    }

    // The library's conversions: whole numbers, flags and enumerations as integers, texts as UTF-8, bytes as a blob
    // (an empty one too, not a null); a section text as a text.
    private bool Bind(int index, object? value)
    {
        var rc = value switch
        {
            null or DBNull => raw.sqlite3_bind_null(_statement, index),
            long l => raw.sqlite3_bind_int64(_statement, index, l),
            int n => raw.sqlite3_bind_int64(_statement, index, n),
            bool b => raw.sqlite3_bind_int64(_statement, index, b ? 1 : 0),
            string s => raw.sqlite3_bind_text(_statement, index, s),
            // A section's text as the UTF-8 it already is, not made a string and converted back.
            SectionText text => raw.sqlite3_bind_text(_statement, index, text.Utf8),
            byte[] { Length: 0 } => raw.sqlite3_bind_zeroblob(_statement, index, 0),
            byte[] bytes => raw.sqlite3_bind_blob(_statement, index, bytes),
            double d => raw.sqlite3_bind_double(_statement, index, d),
            _ => -1,
        };
        if (rc == -1) return false;
        if (rc != raw.SQLITE_OK) throw Failure(_db, rc);
        return true;
    }

    /// <summary>Runs the statement to its end; the rows it changed (-1 for one that writes nothing), or none when it
    /// could not be bound directly.</summary>
    public int? TryExecute((string Name, object? Value)[] args)
    {
        if (!TryBind(args)) return null;
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(_statement)) == raw.SQLITE_ROW)
            {
            }
            if (rc != raw.SQLITE_DONE) throw Failure(_db, rc);
            return _readOnly ? -1 : raw.sqlite3_changes(_db);
        }
        finally
        {
            raw.sqlite3_reset(_statement);
            raw.sqlite3_clear_bindings(_statement);
        }
    }

    /// <summary>Hands each row of a statement that reads two texts to <paramref name="row"/> as their UTF-8 (valid during
    /// the call only); false, before any row, when it could not be bound directly.</summary>
    public bool TryQueryTexts((string Name, object? Value)[] args, TextRow row)
    {
        if (!TryBind(args)) return false;
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(_statement)) == raw.SQLITE_ROW)
            {
                row(raw.sqlite3_column_blob(_statement, 0), raw.sqlite3_column_blob(_statement, 1));
            }
            if (rc != raw.SQLITE_DONE) throw Failure(_db, rc);
            return true;
        }
        finally
        {
            raw.sqlite3_reset(_statement);
            raw.sqlite3_clear_bindings(_statement);
        }
    }

    /// <summary>Reads the statement's first row with <paramref name="read"/> (none when it has no row); false, before
    /// any row, when it could not be bound directly.</summary>
    public bool TryQueryFirst<T>((string Name, object? Value)[] args, Func<DirectRow, T> read, out T? first) where T : class
    {
        first = null;
        if (!TryBind(args)) return false;
        try
        {
            var rc = raw.sqlite3_step(_statement);
            if (rc == raw.SQLITE_ROW) first = read(new DirectRow(_statement));
            else if (rc != raw.SQLITE_DONE) throw Failure(_db, rc);
            return true;
        }
        finally
        {
            raw.sqlite3_reset(_statement);
            raw.sqlite3_clear_bindings(_statement);
        }
    }

    private static SqliteException Failure(sqlite3 db, int rc) =>
        new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(db));

    public void Dispose() => _statement.Dispose();
}

/// <summary>One row of two texts as their UTF-8, valid only while it is handed over.</summary>
internal delegate void TextRow(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second);

/// <summary>The current row of a direct statement, read as the library reads it (a null where a value is required fails).</summary>
internal readonly struct DirectRow(sqlite3_stmt statement)
{
    public bool IsNull(int column) => raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL;

    public long Int64(int column) => IsNull(column) ? throw new InvalidCastException($"column {column} is null") : raw.sqlite3_column_int64(statement, column);

    public long? Int64OrNull(int column) => IsNull(column) ? null : raw.sqlite3_column_int64(statement, column);

    public string String(int column) => StringOrNull(column) ?? throw new InvalidCastException($"column {column} is null");

    public string? StringOrNull(int column) => IsNull(column) ? null : raw.sqlite3_column_text(statement, column).utf8_to_string() ?? "";

    /// <summary>A blob's bytes (a text's UTF-8), valid until the statement moves on.</summary>
    public ReadOnlySpan<byte> Bytes(int column) => raw.sqlite3_column_blob(statement, column);
}
