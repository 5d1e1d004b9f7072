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
/// connection. A missing file is a first start. An empty file is damage when a backup exists (something
/// emptied it; the accounts are in the backup) and a first start otherwise (nothing was ever written).
/// </summary>
public static class DatabaseCheck
{
    /// <summary>Throws <see cref="DamagedDatabaseException"/> when the database in <paramref name="folder"/> is damaged.</summary>
    public static void EnsureSound(string folder)
    {
        var path = Path.Combine(folder, GameDatabase.FileName);
        if (!File.Exists(path)) return;
        var length = new FileInfo(path).Length;
        if (length == 0 && !File.Exists(path + "-wal"))
        {
            var backup = DatabaseBackups.LatestGood(folder);
            if (backup is null) return;
            throw new DamagedDatabaseException(path, "the file is empty", backup);
        }
        if (Problem(path) is { } problem) throw new DamagedDatabaseException(path, problem, DatabaseBackups.LatestGood(folder));
    }

    /// <summary>What is wrong with the SQLite file at <paramref name="path"/>, or none when it passes.</summary>
    public static string? Problem(string path)
    {
        if (new FileInfo(path).Length == 0) return "the file is empty";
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
            return "quick_check: " + string.Join("; ", lines);
        }
        catch (SqliteException e)
        {
            return string.Create(CultureInfo.InvariantCulture, $"SQLite error {e.SqliteErrorCode}: {e.Message.Replace("SQLite Error " + e.SqliteErrorCode + ": ", "", StringComparison.Ordinal)}");
        }
    }
}
