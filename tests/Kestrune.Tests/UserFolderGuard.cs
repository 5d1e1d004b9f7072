using System.Runtime.CompilerServices;

namespace Kestrune.Tests;

/// <summary>
/// Points the per-user data folder (LocalApplicationData: the XDG data home on Linux) at a folder of this test
/// run before any test starts, so code that falls back to the user's folder (a server's default database folder,
/// the store stand-in's keys, a data folder with no override) never writes into the real user's profile.
/// Programs the tests start inherit it.
/// </summary>
internal static class UserFolderGuard
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "kestrune-tests", "user-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void PointAway()
    {
        Directory.CreateDirectory(Folder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Folder);
        Environment.SetEnvironmentVariable("LOCALAPPDATA", Folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
