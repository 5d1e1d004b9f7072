/*
 * Keeps a virtual clock that starts at the Unix epoch and moves only through Advance. CreateTimer
 * stores each timer with an absolute firing time; Advance moves the clock, then runs the callbacks
 * of the timers that have come due on the calling thread. The lock guards the timer list, not the
 * clock or the timers' own state.
 */
using System.Collections;
using System.Collections.Concurrent;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrune.Tests;

/// <summary>A clock whose timers fire only when the test advances it.</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly List<ManualTimer> _timers = [];
    private TimeSpan _now;

    /// <summary>
    /// The delays asked for at creation, in that order. Fired and disposed timers stay listed, and
    /// Change does not alter DueTime.
    /// </summary>
    public IReadOnlyList<TimeSpan> CreatedDueTimes
    {
        get
        {
            lock (_timers)
            {
                return _timers.Select(t => t.DueTime).ToList();
            }
        }
    }

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch + _now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        // The period is not used: a timer fires once, until Change arms it again. Created at 5 s
        // with a due time of 3 s, it gets FireAt 8 s, so a clock at 7 s leaves it waiting and one
        // at 8 s fires it.
        var timer = new ManualTimer(this, callback, state, _now + dueTime, dueTime);
        lock (_timers)
        {
            _timers.Add(timer);
        }
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        _now += by;
        List<ManualTimer> due;
        lock (_timers)
        {
            // A copy, so that callbacks run outside the lock and may create timers without
            // disturbing the loop. A timer created by a callback, or re-armed by its own, waits
            // for a later Advance.
            due = _timers.Where(t => !t.Disposed && !t.Fired && t.FireAt <= _now).ToList();
        }
        foreach (var timer in due)
        {
            timer.Fire();
        }
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state, TimeSpan fireAt, TimeSpan dueTime) : ITimer
    {
        public TimeSpan FireAt { get; private set; } = fireAt;
        public TimeSpan DueTime { get; } = dueTime;
        public bool Disposed { get; private set; }
        public bool Fired { get; private set; }

        public void Fire()
        {
            // Set before the callback, so that a callback calling Change on its own timer leaves
            // it armed.
            Fired = true;
            callback(state);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            // InfiniteTimeSpan is minus one millisecond; added to the clock it would be due at
            // once, hence the largest TimeSpan instead.
            FireAt = dueTime == Timeout.InfiniteTimeSpan ? TimeSpan.MaxValue : owner._now + dueTime;
            Fired = false;
            return true;
        }

        public void Dispose() => Disposed = true;

        public ValueTask DisposeAsync()
        {
            Disposed = true;
            return ValueTask.CompletedTask;
        }
    }
}
