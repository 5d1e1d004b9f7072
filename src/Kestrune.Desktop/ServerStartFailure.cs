using Kestrune.Login;
using Microsoft.Data.Sqlite;

namespace Kestrune.Desktop;

/// <summary>Tells apart why the embedded server did not start, for the window's notice.</summary>
public static class ServerStartFailure
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCannotOpen = 14;

    /// <summary>
    /// Whether the server can start on <paramref name="folder"/>: the folder can be made and written, and no other program
    /// holds its database so that nothing can write it. Asked before the first scene, so that the window opens on what is
    /// wrong rather than on a title whose calls fail.
    /// </summary>
    public static ServerStartProblem? Probe(string folder)
    {
        try
        {
            Kestrune.Protocol.Security.OwnerOnly.Folder(folder);
            var probe = Path.Combine(folder, ".write-check");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            var database = Path.Combine(folder, Kestrune.Server.Storage.GameDatabase.FileName);
            if (!File.Exists(database)) return null;
            var builder = new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            // A read and a write lock taken and given back at once: another program's exclusive hold makes this wait, then fail.
            foreach (var sql in new[] { "PRAGMA busy_timeout=1000;", "SELECT count(*) FROM sqlite_master;", "BEGIN IMMEDIATE;", "ROLLBACK;" })
            {
                using var command = connection.CreateCommand();
                command.CommandText = sql;
                command.ExecuteScalar();
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            return Describe(e, folder);
        }
    }

    public static ServerStartProblem Describe(Exception failure, string folder)
    {
        var database = Path.Combine(folder, Kestrune.Server.Storage.GameDatabase.FileName);
        return failure switch
        {
            SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked } => new ServerStartProblem(ServerStartProblemKind.DatabaseInUse, database),
            SqliteException { SqliteErrorCode: SqliteReadOnly or SqliteCannotOpen } => new ServerStartProblem(ServerStartProblemKind.FolderNotWritable, folder),
            UnauthorizedAccessException or IOException => new ServerStartProblem(ServerStartProblemKind.FolderNotWritable, folder),
            _ => new ServerStartProblem(ServerStartProblemKind.Other, folder, failure.Message),
        };
    }
}
