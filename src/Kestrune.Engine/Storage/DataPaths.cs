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

    public static string Resolve()
    {
        if (!string.IsNullOrWhiteSpace(Override))
            return Path.GetFullPath(Override);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
            return Path.GetFullPath(env);
        return Path.Combine(PlatformDataHome(), FolderName);
    }

    private static string PlatformDataHome()
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return xdg;
        return Path.Combine(home, ".local", "share");
    }
}
