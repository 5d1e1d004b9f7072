namespace Kestrune.Server.Hosting;

/// <summary>
/// The server's clock: the host's time plus an offset that the test switches can move, so that a
/// client test can cross the 05:00 Japan-time day boundary without waiting for it.
/// </summary>
public sealed class ServerClock
{
    private readonly TimeProvider _time;
    private long _offsetTicks;

    public ServerClock(TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
    }

    public TimeSpan Offset
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));
        set => Interlocked.Exchange(ref _offsetTicks, value.Ticks);
    }

    public DateTimeOffset UtcNow => _time.GetUtcNow() + Offset;

    public long UnixSeconds => UtcNow.ToUnixTimeSeconds();

    /// <summary>Seconds since 1970 with the fraction, as <c>requested_at</c> carries it.</summary>
    public double UnixSecondsPrecise => (UtcNow - DateTimeOffset.UnixEpoch).Ticks / (double)TimeSpan.TicksPerSecond;
}

/// <summary>
/// The game day: it turns at 05:00 Japan time (UTC+9, no daylight saving). Day numbers count game
/// days since the one that began on 1970-01-01 05:00 JST, so consecutive days differ by one.
/// </summary>
public static class GameDay
{
    public const int NewDayStartHour = 5;
    public static readonly TimeSpan JapanOffset = TimeSpan.FromHours(9);

    private const long SecondsPerDay = 86_400;
    private static readonly long ShiftSeconds = (long)(JapanOffset - TimeSpan.FromHours(NewDayStartHour)).TotalSeconds;

    public static long Of(DateTimeOffset moment) => Of(moment.ToUnixTimeSeconds());

    public static long Of(long unixSeconds) => FloorDiv(unixSeconds + ShiftSeconds, SecondsPerDay);

    /// <summary>The UTC moment at which the given game day begins (05:00 JST of its calendar day).</summary>
    public static DateTimeOffset StartOf(long day) => DateTimeOffset.FromUnixTimeSeconds(day * SecondsPerDay - ShiftSeconds);

    /// <summary>Japan local time of a moment, as a date-time without zone (the form master-data dates use).</summary>
    public static DateTime ToJapanTime(DateTimeOffset moment) => moment.ToOffset(JapanOffset).DateTime;

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
