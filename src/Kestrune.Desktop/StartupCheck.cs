using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>A reason the program cannot start, said in one line to the player (no stack trace); the exit status is 1.</summary>
public sealed class StartupRefusedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>What must hold before any window opens: a data folder the program can write, and no other program on it.</summary>
public static class StartupCheck
{
    private const string ProbeName = ".write-check";

    /// <summary>Creates the data folder and proves it writable with a small file written and removed.</summary>
    public static string RequireWritableDataFolder()
    {
        var path = DataPaths.Resolve();
        // The home folder itself, named as the data folder, keeps its rights; any other is the user's alone.
        var ours = !string.Equals(Path.TrimEndingDirectorySeparator(path),
            Path.TrimEndingDirectorySeparator(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), StringComparison.Ordinal);
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ProbeName);
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            if (ours) Owner.RestrictToUser(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupRefusedException($"Kestrune cannot write its data folder {path}: {e.Message} (choose another with --data-dir).", e);
        }
    }

    /// <summary>The lock of the data folder for this run; refused when another program holds it.</summary>
    public static DataFolderLock LockDataFolder(string dataFolder) =>
        DataFolderLock.TryAcquire(dataFolder)
        ?? throw new StartupRefusedException(
            $"Another Kestrune program is already using the data folder {dataFolder}: close it first, or start this one with another --data-dir.");

    /// <summary>Opens the log file in the data folder; one that cannot be written is named like the folder.</summary>
    public static void OpenLog()
    {
        try
        {
            Log.EnableFileOutput(DataPaths.LogPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupRefusedException($"Kestrune cannot write its log file {DataPaths.LogPath}: {e.Message}", e);
        }
    }

    /// <summary>Reads the settings file now, so that a missing or unreadable one is named before anything starts.</summary>
    public static void RequireSettings()
    {
        try
        {
            _ = Kestrune.Protocol.KestruneSettings.Current;
        }
        catch (Kestrune.Protocol.SettingsException e)
        {
            throw new StartupRefusedException("Kestrune cannot read its settings: " + e.Message, e);
        }
    }

    /// <summary>Owner-only rights on the data folder and the program's files in it, where the system has them.</summary>
    private static class Owner
    {
        public static void RestrictToUser(string folder)
        {
            if (Kestrune.Protocol.Security.OwnerOnly.Tree(folder, "logs", "cache") is { } failure)
                Log.Warning($"Could not make the data folder {folder} private to its user: {failure}");
        }
    }
}
