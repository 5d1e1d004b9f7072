using System.Diagnostics;

namespace Kestrune.Tests;

/// <summary>
/// The desktop program started as its own process, the way the README's command runs it. Its per-user folders
/// (the embedded server's database, the store stand-in's keys, the default data folder) are put under
/// <c>userFolder</c>, so a test never touches the real user's profile.
/// </summary>
public static class DesktopProcess
{
    public static ProcessStartInfo StartInfo(string userFolder, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrune.Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var local = Path.Combine(userFolder, "user-data");
        Directory.CreateDirectory(local);
        // LocalApplicationData (and the XDG data home) on Linux, the same folder on Windows.
        start.Environment["XDG_DATA_HOME"] = local;
        start.Environment["LOCALAPPDATA"] = local;
        return start;
    }
}
