using System.Collections.Concurrent;

namespace Kestrune.Engine;

/// <summary>
/// The synchronisation context of the main thread. Work posted here (from any thread) runs in the next frame's
/// queue pass; an <c>await</c> started on the main thread therefore resumes on it.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly EngineLoop _loop;

    internal MainThreadContext(EngineLoop loop) => _loop = loop;

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        Posted?.Invoke();
    }

    /// <summary>Called after each post, on the posting thread: a window waiting for events wakes for the work.</summary>
    internal Action? Posted { get; set; }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _loop.MainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                error = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
            throw new InvalidOperationException("Work sent to the main thread failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this pass began; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Main-thread work failed");
            }
        }
    }
}

public static class MainThread
{
    /// <summary>Queues <paramref name="action"/> to run on the main thread in the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineLoop.Current.Context.Post(static s => ((Action)s!)(), action);
    }

    public static bool IsMainThread => EngineLoop.HasCurrent && Environment.CurrentManagedThreadId == EngineLoop.Current.MainThreadId;

    public static SynchronizationContext Context => EngineLoop.Current.Context;

    /// <summary>Throws when called off the main thread; for code that touches scene objects.</summary>
    public static void Assert()
    {
        if (!IsMainThread)
            throw new InvalidOperationException("This must run on the main thread.");
    }
}

/// <summary>Delays counted in game time or real time, checked once a frame.</summary>
public static class GameDelay
{
    /// <summary>
    /// Completes after <paramref name="seconds"/> of game time (scaled, stops while paused) or, with
    /// <paramref name="realtime"/>, of real time. Zero or less completes on the next frame.
    /// </summary>
    public static Task Seconds(float seconds, CancellationToken cancellationToken = default, bool realtime = false)
    {
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled(cancellationToken);
        return EngineLoop.Current.Timers.Add(seconds, realtime, 0, cancellationToken);
    }

    /// <summary>Completes in the next frame's queue pass.</summary>
    public static Task NextFrame(CancellationToken cancellationToken = default) => Frames(1, cancellationToken);

    /// <summary>Completes after <paramref name="frames"/> frames have begun.</summary>
    public static Task Frames(int frames, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled(cancellationToken);
        return EngineLoop.Current.Timers.Add(0, false, Math.Max(1, frames), cancellationToken);
    }
}

public static class TaskCancellationExtensions
{
    /// <summary>Awaits the task and swallows its cancellation: true if it ran to the end, false if cancelled.</summary>
    public static async Task<bool> SuppressCancellation(this Task task)
    {
        try
        {
            await task;
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Starts the task without awaiting it; cancellation is ignored and other faults are logged.</summary>
    public static async void Forget(this Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "A background task failed");
        }
    }
}

internal sealed class TimerQueue
{
    private sealed class Entry
    {
        public required TaskCompletionSource Tcs;
        public double Due;
        public bool Realtime;
        public int DueFrame;
        public bool CountsFrames;
        public CancellationTokenRegistration Registration;
    }

    private readonly EngineLoop _loop;
    private readonly List<Entry> _entries = new();
    private readonly Lock _lock = new();

    public TimerQueue(EngineLoop loop) => _loop = loop;

    public int Count
    {
        get
        {
            lock (_lock)
                return _entries.Count;
        }
    }

    public Task Add(float seconds, bool realtime, int frames, CancellationToken ct)
    {
        var entry = new Entry
        {
            Tcs = new TaskCompletionSource(),
            Realtime = realtime,
            Due = (realtime ? _loop.Clock.Now : _loop.GameTime) + Math.Max(0f, seconds),
            DueFrame = _loop.FrameCount + Math.Max(1, frames),
            CountsFrames = frames > 0,
        };
        if (ct.CanBeCanceled)
        {
            entry.Registration = ct.Register(() =>
            {
                lock (_lock)
                    _entries.Remove(entry);
                entry.Tcs.TrySetCanceled(ct);
            });
        }
        lock (_lock)
            _entries.Add(entry);
        return entry.Tcs.Task;
    }

    /// <summary>Real seconds until the next timed wait is due (0 for one that is due, infinity for none), a game-time
    /// wait counted at the loop's time scale from the last frame's start. Waits that count frames are left out: they
    /// poll once a frame (as an update does) and are served by whatever frames run.</summary>
    public double SecondsUntilNextDue()
    {
        lock (_lock)
        {
            var next = double.PositiveInfinity;
            var now = _loop.Clock.Now;
            foreach (var e in _entries)
            {
                if (e.CountsFrames)
                    continue;
                var left = e.Realtime ? e.Due - now
                    : _loop.TimeScale > 0 ? (e.Due - _loop.GameTime) / _loop.TimeScale - (now - _loop.FrameClock)
                    : double.PositiveInfinity;
                next = Math.Min(next, Math.Max(0, left));
            }
            return next;
        }
    }

    // Reused by every frame's pass; a continuation that fires timers again gets a list of its own.
    private List<Entry>? _spareDue = new();

    public void Fire()
    {
        List<Entry>? due = null;
        var reuse = _spareDue;
        _spareDue = null;
        lock (_lock)
        {
            if (_entries.Count == 0)
            {
                _spareDue = reuse;
                return;
            }
            var now = _loop.Clock.Now;
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (_loop.FrameCount < e.DueFrame)
                    continue;
                var current = e.Realtime ? now : _loop.GameTime;
                if (current + 1e-9 < e.Due)
                    continue;
                (due ??= reuse ?? new()).Add(e);
                _entries.RemoveAt(i);
            }
        }
        if (due is null)
        {
            _spareDue = reuse;
            return;
        }
        try
        {
            for (var i = due.Count - 1; i >= 0; i--)
            {
                due[i].Registration.Dispose();
                due[i].Tcs.TrySetResult();
            }
        }
        finally
        {
            due.Clear();
            _spareDue = due;
        }
    }
}
