using System.Diagnostics;

namespace Kestrune.Platform;

/// <summary>Opens web pages in the user's browser and mail links in the mail program. Only http, https and
/// mailto addresses are handed to the system: anything else (a local file, a program's own scheme) could start
/// something on this computer, so it is refused and logged.</summary>
public static class SystemUrlOpener
{
    public static readonly IReadOnlyList<string> AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    /// <summary>How much of a refused address the log keeps.</summary>
    public const int LoggedUrlLength = 120;

    /// <summary>Hands an allowed address to the system (tests and the headless host replace it).</summary>
    public static Action<string> Launcher { get; set; } = LaunchWithSystem;

    /// <summary>The addresses opened so far in this run, newest last.</summary>
    public static List<string> Opened { get; } = new();

    public static bool IsAllowed(string? url) =>
        url is not null
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)
        && (uri.Scheme == Uri.UriSchemeMailto || !string.IsNullOrEmpty(uri.Host));

    /// <summary>True when the address went to the system.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning("The URL opener refused an address that is not http, https or mailto: " + ForLog(url));
            return false;
        }
        Opened.Add(url!);
        try
        {
            Launcher(url!);
            return true;
        }
        catch (Exception exception)
        {
            Log.Error("The system could not open the address: " + exception.Message);
            return false;
        }
    }

    /// <summary>How long the system's opener may take to report that it could not open an address.</summary>
    public static readonly TimeSpan OpenerCheckTime = TimeSpan.FromSeconds(3);

    /// <summary>As <see cref="Open"/>, but also false when the system's opener reports that it could not open the
    /// address (a mail link where no mail program exists), or when nothing opens at all (headless).</summary>
    public static async Task<bool> OpenCheckedAsync(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning("The URL opener refused an address that is not http, https or mailto: " + ForLog(url));
            return false;
        }
        Opened.Add(url!);
        try
        {
            if (Launcher != (Action<string>)LaunchWithSystem)
            {
                Launcher(url!);
                return true;
            }
            return await LaunchWithSystemCheckedAsync(url!);
        }
        catch (Exception exception)
        {
            Log.Error("The system could not open the address: " + exception.Message);
            return false;
        }
    }

    private static async Task<bool> LaunchWithSystemCheckedAsync(string url)
    {
        if (Application.IsHeadless)
        {
            Log.Info("Headless: not opening " + ForLog(url));
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            LaunchWithSystem(url);
            return true;
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
        if (process is null)
        {
            return false;
        }
        using var limit = new CancellationTokenSource(OpenerCheckTime);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Still running: it has started something to handle the address.
            return true;
        }
        if (process.ExitCode != 0)
        {
            Log.Warning($"The system's opener could not open the address (exit {process.ExitCode}): " + ForLog(url));
            return false;
        }
        return true;
    }

    private static string ForLog(string? url)
    {
        if (url is null)
        {
            return "(none)";
        }
        var printable = new string(url.Where(c => !char.IsControl(c)).Take(LoggedUrlLength).ToArray());
        return url.Length > LoggedUrlLength ? printable + "…" : printable;
    }

    private static void LaunchWithSystem(string url)
    {
        if (Application.IsHeadless)
        {
            Log.Info("Headless: not opening " + ForLog(url));
            return;
        }
        // The address goes as one argument, never through a shell.
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start);
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        Launcher = LaunchWithSystem;
        Opened.Clear();
    }
}
