using Kestrune.Engine;
using Kestrune.Server.Hosting;

namespace Kestrune.Tests;

/// <summary>
/// The local server's time run by the game's manual clock: the server's seconds pass only as the test steps the
/// game, so the two clocks agree however slowly the machine runs (on the real clock the two drifted apart by the
/// wall-clock time the test took, and what the server settled no longer matched what the game showed).
/// A later game host of the same test goes on from where the earlier one left the time. Timers stay on real time.
/// </summary>
public sealed class GameClockTime : TimeProvider
{
    private readonly object _gate = new();
    private readonly DateTimeOffset _start;
    private ManualClock? _followed;
    private double _followedFrom;
    private TimeSpan _carried;

    /// <summary>Starts at the real now, kept an hour clear of the game day's turn so that a test's minutes do not
    /// cross into the next day.</summary>
    public GameClockTime() : this(ClearOfTheDaysTurn(DateTimeOffset.UtcNow))
    {
    }

    public GameClockTime(DateTimeOffset start) => _start = start;

    /// <summary>From now on the server's time moves with <paramref name="clock"/> (a new game host's).</summary>
    public void Follow(ManualClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        lock (_gate)
        {
            _carried = Elapsed();
            _followed = clock;
            _followedFrom = clock.Now;
        }
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
        {
            return _start + Elapsed();
        }
    }

    private TimeSpan Elapsed() => _carried + (_followed is null ? TimeSpan.Zero : TimeSpan.FromSeconds(_followed.Now - _followedFrom));

    private static DateTimeOffset ClearOfTheDaysTurn(DateTimeOffset now)
    {
        var nextTurn = GameDay.StartOf(GameDay.Of(now) + 1);
        return nextTurn - now < TimeSpan.FromHours(1) ? now - TimeSpan.FromHours(1) : now;
    }
}
