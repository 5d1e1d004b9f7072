using Kestrune.Platform;

namespace Kestrune;

/// <summary>The bridge between the game's log and the crash reporter.</summary>
public static class CrashReportHelper
{
    public const string NoUserId = "no_id";

    /// <summary>Set once when the push and crash services fail their start-up check; switches every
    /// operation here off for the rest of the process.</summary>
    public static bool IsPushInitializationFailed { get; internal set; }

    /// <summary>The player's public user code. The session id is never used: it authenticates every request
    /// and must not leave the device.</summary>
    public static Func<string?> GetUserCode { get; set; } = () => null;

    private static ICrashReporter? Reporter => PlatformServices.Current.CrashReporter;

    private static bool _subscribed;

    public static void Init()
    {
        var reporter = Reporter;
        if (reporter is null || !reporter.IsCollectionEnabled)
        {
            Log.Warning("Crash report collection is disabled; errors will not be reported.");
            return;
        }
        if (!_subscribed)
        {
            _subscribed = true;
            Log.MessageLogged += OnMessageLogged;
        }
        UpdateCrashReportUserId();
    }

    public static void UpdateCrashReportUserId()
    {
        if (IsPushInitializationFailed)
        {
            return;
        }
        string? userCode = GetUserCode();
        Reporter?.SetUserId(string.IsNullOrEmpty(userCode) ? NoUserId : userCode);
    }

    private static void OnMessageLogged(LogMessage message) =>
        ReportError(message.Message, message.Exception?.StackTrace ?? "", message.Level);

    /// <summary>Sends error and exception lines (never warnings or plain lines) as crash-report log lines.
    /// The trace is not sent.</summary>
    public static void ReportError(string message, string trace, LogLevel logType)
    {
        if (logType is LogLevel.Warning or LogLevel.Info or LogLevel.Debug || IsPushInitializationFailed)
        {
            return;
        }
        Reporter?.Log(message);
    }

    public static void ReportException(Exception exception)
    {
        if (IsPushInitializationFailed)
        {
            return;
        }
        Reporter?.LogException(exception);
    }

    [ResetOnRun]
    /// <summary>Returns the bridge to its first-start state (tests run many start-ups in one process).</summary>
    private static void ResetRunState()
    {
        if (_subscribed)
        {
            Log.MessageLogged -= OnMessageLogged;
            _subscribed = false;
        }
        IsPushInitializationFailed = false;
        GetUserCode = () => null;
    }
}
