using System.Diagnostics;

namespace Kestrune.Tests;

/// <summary>
/// The desktop program started as its own process, the way the README's command runs it. Its per-user folders
/// (the embedded server's database, the store stand-in's keys, the default data folder) are put under
/// <c>userFolder</c>, so a test never touches the real user's profile.
/// </summary>
public static class DesktopProcess
{
    public static ProcessStartInfo StartInfo(string userFolder, IEnumerable<string> args, bool defaultInterrupt = false)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (defaultInterrupt && OperatingSystem.IsLinux() && InterruptIgnored())
        {
            // A test run started in the background (nohup, "&" in a script) ignores SIGINT, and a child inherits
            // that: the program then rightly keeps ignoring it. The child gets the default disposition back.
            start.FileName = "env";
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrune.Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var local = Path.Combine(userFolder, "user-data");
        Directory.CreateDirectory(local);
        // LocalApplicationData (and the XDG data home) on Linux, the same folder on Windows.
        start.Environment["XDG_DATA_HOME"] = local;
        start.Environment["LOCALAPPDATA"] = local;
        return start;
    }

    /// <summary>Whether this process ignores SIGINT (bit 2 of the SigIgn mask in /proc/self/status).</summary>
    private static bool InterruptIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;
    }
}
