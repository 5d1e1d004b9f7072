using Kestrune.Engine;
using Kestrune.Server;
using Kestrune.Server.Storage;

namespace Kestrune.Desktop;

/// <summary>
/// Where the embedded server keeps its database: one folder per user (not per data folder), so every data
/// folder on this machine is another device of the same server, and an account moves between two of them by
/// transfer code. Two programs on two data folders open the same database; SQLite's locking keeps their
/// writes apart. In order: --server-data-dir, <see cref="EnvironmentVariable"/>, the standalone server's
/// default folder.
/// Earlier versions kept a database in each data folder's "server/". The first start of this version moves
/// such a database to the user's folder when that has none yet (the old folder is renamed, not deleted);
/// when the user's folder has one already, the data folder keeps using its own, so its account still works.
/// </summary>
public static class ServerFolder
{
    public const string EnvironmentVariable = "KESTRUNE_SERVER_DATA_DIR";
    public const string LegacyFolderName = "server";
    public const string MovedFolderName = "server.moved-to-user-folder";

    public static string Resolve(string dataFolder, string? requested = null)
    {
        var userFolder = Path.GetFullPath(requested
            ?? NonBlank(Environment.GetEnvironmentVariable(EnvironmentVariable))
            ?? GameServerOptions.DefaultDataDirectory());
        var legacy = Path.Combine(dataFolder, LegacyFolderName);
        if (!File.Exists(Path.Combine(legacy, GameDatabase.FileName)) || Path.GetFullPath(legacy) == userFolder) return userFolder;
        if (File.Exists(Path.Combine(userFolder, GameDatabase.FileName)))
        {
            Log.Warning($"This data folder keeps its own server database from an earlier version ({legacy}); its account lives there.");
            return legacy;
        }
        DatabaseBackups.CopyDatabase(legacy, userFolder);
        Directory.Move(legacy, Path.Combine(dataFolder, MovedFolderName));
        Log.Info($"The server database of this data folder moved to the user's server folder {userFolder}.");
        return userFolder;
    }

    private static string? NonBlank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
