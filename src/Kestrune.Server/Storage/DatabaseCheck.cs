using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kestrune.Server.Storage;

/// <summary>
/// The server refuses a damaged database instead of running on it: the player's accounts would be read
/// wrongly (a malformed file), or lost for good (an emptied file reads as a new, empty database).
/// <see cref="LatestGoodBackup"/> is the newest backup that passes the same check, the one to offer.
/// </summary>
public sealed class DamagedDatabaseException(string filePath, string problem, string? latestGoodBackup)
    : Exception(DescribeProblem(filePath, problem, latestGoodBackup))
{
    public string FilePath { get; } = filePath;
    public string Problem { get; } = problem;
    public string? LatestGoodBackup { get; } = latestGoodBackup;

    private static string DescribeProblem(string filePath, string problem, string? backup) =>
        $"The game server's database {filePath} is damaged ({problem}). " +
        (backup is null ? "No good backup was found." : $"The latest good backup is {backup}.");
}

/// <summary>
/// The check of the database file before it is opened for use: SQLite's <c>quick_check</c> on a read-only
/// connection. A file that is missing or empty while backups hold accounts is damage like any other (something
/// deleted or emptied it; opening it would start a new, empty database and every account would read as unknown).
/// Only a first start, with no backup that holds an account, makes a new database.
/// </summary>
public static class DatabaseCheck
{
    public const string MissingProblem = "the file is missing";
    public const string EmptyProblem = "the file is empty";
    public const string NotADatabaseProblem = "the file is not a database (overwritten with something else)";
    public const string MalformedProblem = "the file is malformed or cut short";

    /// <summary>Throws <see cref="DamagedDatabaseException"/> when the database in <paramref name="folder"/> is damaged.</summary>
    public static void EnsureSound(string folder)
    {
        var path = Path.Combine(folder, GameDatabase.FileName);
        var missing = !File.Exists(path);
        if (missing || (new FileInfo(path).Length == 0 && !File.Exists(path + "-wal")))
        {
            if (!DatabaseBackups.MayHoldAccounts(folder)) return;
            throw new DamagedDatabaseException(path, missing ? MissingProblem : EmptyProblem, DatabaseBackups.LatestGood(folder));
        }
        if (Problem(path) is { } problem) throw new DamagedDatabaseException(path, problem, DatabaseBackups.LatestGood(folder));
    }

    /// <summary>What is wrong with the SQLite file at <paramref name="path"/>, or none when it passes.</summary>
    public static string? Problem(string path)
    {
        if (!File.Exists(path)) return MissingProblem;
        if (new FileInfo(path).Length == 0) return EmptyProblem;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            // Read-write so that a WAL left by a killed process is read as part of the database; nothing is written.
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check;";
            using var reader = command.ExecuteReader();
            var lines = new List<string>();
            while (reader.Read() && lines.Count < 3) lines.Add(reader.GetString(0));
            if (lines is ["ok"]) return null;
            return MalformedProblem + " (quick_check: " + string.Join("; ", lines) + ")";
        }
        catch (SqliteException e)
        {
            var detail = string.Create(CultureInfo.InvariantCulture, $"SQLite error {e.SqliteErrorCode}: {e.Message.Replace("SQLite Error " + e.SqliteErrorCode + ": ", "", StringComparison.Ordinal)}");
            return e.SqliteErrorCode switch
            {
                SqliteNotADatabase => NotADatabaseProblem + " (" + detail + ")",
                SqliteCorrupt => MalformedProblem + " (" + detail + ")",
                _ => detail,
            };
        }
    }

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>How many accounts the sound SQLite file at <paramref name="path"/> holds (0 when it has no account table or cannot be read).</summary>
    public static long AccountCount(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM accounts;";
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException)
        {
            return 0;
        }
    }
}
