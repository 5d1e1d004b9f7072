using System.Diagnostics;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The server's time as learnt from the last answer, advanced with the engine's real-time counter (never
/// the device's wall clock, so changing the device's date or time zone changes nothing here).
/// </summary>
public static class ServerTime
{
    /// <summary>Japan has no daylight saving: its wall clock is always UTC plus nine hours.</summary>
    public static readonly TimeSpan JapanOffset = TimeSpan.FromHours(9);

    private static readonly Stopwatch FallbackCounter = Stopwatch.StartNew();
    private static double? _baseRealTimeSecSinceStartup;
    private static double? _baseTimeUtc;

    /// <summary>Real seconds since start-up, monotonic and unscaled: the engine's counter while an engine
    /// loop runs (the manual clock in headless runs), a process stopwatch otherwise. Tests may replace it.</summary>
    public static Func<double> RealTimeSource { get; set; } = DefaultRealTime;

    [ResetOnRun]
    private static void ResetRunState()
    {
        Reset();
        RealTimeSource = DefaultRealTime;
    }

    public static double DefaultRealTime() =>
        EngineLoop.HasCurrent ? Time.RealtimeSinceStartupAsDouble : FallbackCounter.Elapsed.TotalSeconds;

    // A year of room at both ends of the calendar, so the clock can run on and be shown in Japan time.
    private static readonly double EarliestUtcSecs = (DateTime.MinValue.AddYears(1) - DateTime.UnixEpoch).TotalSeconds;
    private static readonly double LatestUtcSecs = (DateTime.MaxValue.AddYears(-1) - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Sets the clock from an answer: the server time of the request plus half the round trip
    /// is taken as the server time at <paramref name="postApiRealTimeSec"/>. A time no date can hold
    /// (a malformed answer) leaves the clock as it was, so reading it never fails.</summary>
    public static void SetTime(double preApiRealTimeSec, double postApiRealTimeSec, double currentTimeUtc)
    {
        var baseTimeUtc = currentTimeUtc + (postApiRealTimeSec - preApiRealTimeSec) * 0.5;
        if (!double.IsFinite(baseTimeUtc) || baseTimeUtc < EarliestUtcSecs || baseTimeUtc > LatestUtcSecs)
        {
            Log.Error($"The server time {currentTimeUtc} is no moment; the clock keeps its earlier setting.");
            return;
        }
        _baseTimeUtc = baseTimeUtc;
        _baseRealTimeSecSinceStartup = postApiRealTimeSec;
    }

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC; none until the first answer.</summary>
    public static double? CurrentTimeUtcSecs => CurrentTimeInSecs();

    /// <summary>The current server moment in UTC, fractions of a second kept; none until the first answer.</summary>
    public static DateTime? CurrentTimeUtc =>
        CurrentTimeInSecs() is { } secs ? DateTime.UnixEpoch.AddSeconds(secs) : null;

    /// <summary>The Japanese wall-clock time of the current server moment; its calendar fields are Japan's.</summary>
    public static DateTime? CurrentTimeJpn =>
        CurrentTimeUtc is { } utc ? DateTime.SpecifyKind(utc + JapanOffset, DateTimeKind.Unspecified) : null;

    /// <summary>Asks the engine for the frame in which the server's clock reaches <paramref name="utcSecs"/> (what shows
    /// a deadline polls in its update; a still window sleeps until then). Nothing without a clock or for a past moment.</summary>
    public static void RequestFrameAt(double utcSecs)
    {
        if (CurrentTimeInSecs() is { } now)
        {
            RequestFrameAt(utcSecs, now);
        }
    }

    /// <summary>The same, from <paramref name="now"/> as the caller read the clock in this frame (what asks for several
    /// moments reads it once).</summary>
    public static void RequestFrameAt(double utcSecs, double now)
    {
        if (EngineLoop.HasCurrent && utcSecs > now)
        {
            Time.RequestFrameIn(utcSecs - now + Time.CountdownMargin);
        }
    }

    public static bool IsSet => _baseTimeUtc.HasValue && _baseRealTimeSecSinceStartup.HasValue;

    /// <summary>Forgets the clock (a new run in tests).</summary>
    public static void Reset()
    {
        _baseTimeUtc = null;
        _baseRealTimeSecSinceStartup = null;
    }

    private static double? CurrentTimeInSecs()
    {
        if (_baseTimeUtc is not { } baseUtc || _baseRealTimeSecSinceStartup is not { } baseReal)
        {
            return null;
        }
        return RealTimeSource() - baseReal + baseUtc;
    }
}

/// <summary>Sets the server clock around an API call.</summary>
public static class ServerTimeService
{
    /// <summary>Measures the whole call (retries and open retry dialogs included) and sets the clock from the
    /// answer's <c>requested_at</c>. A failed call, or an answer without <c>common_param</c>, leaves the clock alone.</summary>
    public static async Task<T> SetTimeWithApiAsync<T>(Func<Task<T>> apiCall) where T : BaseResponse
    {
        ArgumentNullException.ThrowIfNull(apiCall);
        var before = ServerTime.RealTimeSource();
        var response = await apiCall();
        var after = ServerTime.RealTimeSource();
        if (response.common_param is { } param)
        {
            ServerTime.SetTime(before, after, param.requested_at);
        }
        return response;
    }
}
