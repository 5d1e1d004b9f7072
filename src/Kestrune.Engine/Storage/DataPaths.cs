namespace Kestrune.Engine;

/// <summary>
/// Where the program keeps its files (preferences, caches, logs). In order: <see cref="Override"/> (the
/// desktop program's --data-dir), the environment variable KESTRUNE_DATA_DIR, then the platform's per-user
/// data folder (XDG data home, AppData, Application Support) plus "Kestrune".
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "KESTRUNE_DATA_DIR";
    public const string FolderName = "Kestrune";

    /// <summary>Set to put the data folder elsewhere; null falls back to the environment and the platform.</summary>
    public static string? Override { get; set; }

    /// <summary>The data folder, created if missing.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = Resolve();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>A folder for files that may be deleted and fetched again.</summary>
    public static string CachePath
    {
        get
        {
            var path = Path.Combine(PersistentDataPath, "cache");
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static string LogPath => Path.Combine(PersistentDataPath, "logs", "kestrune.log");

    // Resolved on every read of a preference (some are read on every text lookup): the folder made from the same
    // inputs is kept with them instead of being joined anew each time. The home folder beneath the platform's
    // default is read again only when one of the inputs before it changes. A relative folder is resolved each time
    // (against the current folder, as before). One object, so a reader on another thread never sees half of it.
    private sealed record Resolved(string? Override, string? Environment, string? DataHome, string Folder);

    private static Resolved? s_resolved;

    public static string Resolve()
    {
        var overridden = Override;
        var env = string.IsNullOrWhiteSpace(overridden) ? Environment.GetEnvironmentVariable(EnvironmentVariable) : null;
        var dataHome = string.IsNullOrWhiteSpace(overridden) && string.IsNullOrWhiteSpace(env)
            && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            ? Environment.GetEnvironmentVariable("XDG_DATA_HOME")
            : null;
        if (s_resolved is { } last && last.Override == overridden && last.Environment == env && last.DataHome == dataHome)
            return last.Folder;
        var given = !string.IsNullOrWhiteSpace(overridden) ? overridden : !string.IsNullOrWhiteSpace(env) ? env : null;
        var folder = given is not null ? Path.GetFullPath(given) : Path.Combine(PlatformDataHome(dataHome), FolderName);
        s_resolved = given is null || Path.IsPathFullyQualified(given) ? new Resolved(overridden, env, dataHome, folder) : null;
        return folder;
    }

    private static string PlatformDataHome(string? xdg)
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        return Path.Combine(home, ".local", "share");
    }
}
