using System.Diagnostics;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Engine;

/// <summary>An engine module ticked once a frame after LateUpdate and before drawing (tweens, animations).</summary>
public interface IFrameSystem
{
    void Tick(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// A frame system with work that cannot wait for a still window's next frame (a music stream is fed before its
/// buffer runs dry): the window does it between frames, without running one.
/// </summary>
public interface IWorkBetweenFrames
{
    /// <summary>Real seconds that may pass at most between two rounds of the work (a frame does it as well, in its
    /// tick); none while there is none.</summary>
    double? WorkInterval { get; }

    /// <summary>Does the work (often nothing is due: it is cheap to call).</summary>
    void WorkBetweenFrames();
}

/// <summary>The source of real time: a stopwatch for the window, a manual clock for headless runs.</summary>
public interface IRealtimeClock
{
    /// <summary>Seconds since start-up; never goes backwards.</summary>
    double Now { get; }
}

public sealed class StopwatchClock : IRealtimeClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IRealtimeClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "Time cannot go backwards.");
        Now += seconds;
    }
}

/// <summary>
/// One frame of the engine, shared by both hosts: advance the clock, feed input and pointer events, run scene
/// operations and the main-thread queue (awaited continuations, delays), Start and Update, LateUpdate, tweens
/// (<see cref="Tweening.TweenRunner.Default"/>) and other frame systems, the destroy queue; the host then draws. One loop is current at a time (a new host replaces it).
/// </summary>
public sealed class EngineLoop
{
    /// <summary>Longest game-time step of one frame, so a stall does not throw the game forward.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private const int DestroyPassLimit = 16;

    private static EngineLoop? s_current;

    private readonly List<ScriptBehaviour> _behaviours = new();
    private ScriptBehaviour[] _snapshot = new ScriptBehaviour[64];
    private bool _behavioursSorted = true;
    private long _registrationCounter;
    // Bumped by every change of the behaviour list (a registration, a removal, a sort): the phases' lists of the
    // behaviours that have their hook are made again from it only then, not walked whole and asked every frame.
    private int _behavioursVersion = 1;
    private readonly PhaseList _updates = new(static b => b.Hooks.HasUpdate);
    private readonly PhaseList _lateUpdates = new(static b => b.Hooks.HasLateUpdate);
    // Set when a behaviour that has not started may be registered: the frame's Start pass runs only then.
    private bool _mayHaveUnstarted;
    private readonly List<IFrameSystem> _systems = new();
    private IFrameSystem[]? _systemsCopy;
    private readonly List<EngineObject> _destroyQueue = new();

    public EngineLoop(IRealtimeClock clock)
    {
        Clock = clock;
        MainThreadId = Environment.CurrentManagedThreadId;
        Context = new MainThreadContext(this);
        Scenes = new SceneRegistry(this);
        Input = new InputState();
        EventSystem = new EventSystem(this);
        Ui = new UiTree();
        Timers = new TimerQueue(this);
        s_current = this;
        try
        {
            Started?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "An engine loop start handler failed");
        }
    }

    public static EngineLoop Current => s_current ?? throw new InvalidOperationException("No engine loop is running: create a HeadlessHost or WindowHost first.");

    public static bool HasCurrent => s_current is not null;

    /// <summary>Raised when a new loop becomes current, so modules holding per-loop state can re-register.</summary>
    public static event Action<EngineLoop>? Started;

    /// <summary>Adds a frame system to the current loop.</summary>
    public static void AddSystem(IFrameSystem system) => Current.AddFrameSystem(system);

    public static void RemoveSystem(IFrameSystem system) => Current.RemoveFrameSystem(system);

    public IRealtimeClock Clock { get; }

    public int MainThreadId { get; internal set; }

    public MainThreadContext Context { get; }

    internal SceneRegistry Scenes { get; }

    internal InputState Input { get; }

    public EventSystem EventSystem { get; }

    internal UiTree Ui { get; }

    internal TimerQueue Timers { get; }

    internal Dictionary<string, Action<GameObject>> PrefabBuilders { get; } = new(StringComparer.Ordinal);

    public int FrameCount { get; private set; }

    /// <summary>The clock when the last frame began (game time stands still from then until the next).</summary>
    internal double FrameClock { get; private set; }

    public float DeltaTime { get; private set; }

    /// <summary>
    /// In the frame after a still window's wait, the most that a tween, an animation or a fade started in this frame
    /// (by the input, answer or time that woke the window) advances in it: one frame at the target rate, as at the
    /// full rate, rather than the wait's seconds, which would skip its beginning. Infinity in every other frame.
    /// </summary>
    public float FirstStepLimit { get; private set; } = float.PositiveInfinity;

    public float UnscaledDeltaTime { get; private set; }

    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public bool IsInFrame { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host closes after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    public bool IsFocused { get; internal set; } = true;

    public bool IsPaused { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Whether the next frame must come at the target rate whatever the last one drew: a tween runs, work or a scene
    /// operation waits for the main thread, a timed wait is due within <paramref name="withinSeconds"/>, or a button or key is
    /// held (long presses and drags are timed by frames). A window whose frames draw nothing and need none of this
    /// may run its frames less often (<see cref="Hosting.DesktopWindowHost"/>).
    /// </summary>
    public bool WantsFrames(double withinSeconds) => IsBusy || SecondsUntilFrameWanted() <= withinSeconds;

    /// <summary>Whether the frames must come at the target rate from now on: a tween runs, work or a scene operation
    /// waits for the main thread, or a button or key is held. (A time asked for is not: a still window waits for it.)</summary>
    public bool IsBusy =>
        Context.PendingCount > 0 || Scenes.HasPending || Input.AnyHeld || Tweening.TweenRunner.Default.Count > 0;

    // The earliest clock time asked for since the frame began (infinity: none).
    private double _frameWantedAt = double.PositiveInfinity;

    /// <summary>
    /// Asks for a frame no later than <paramref name="clockTime"/> (seconds of <see cref="Clock"/>): what shows a
    /// time (a countdown's next second, a badge at a deadline, an animation's next key) asks here for the frame in
    /// which it changes, so a still window sleeps until then. A request holds until the next frame begins; what polls
    /// in its update asks again in each update. The earliest request wins.
    /// </summary>
    public void RequestFrameAt(double clockTime)
    {
        if (clockTime < _frameWantedAt)
            _frameWantedAt = clockTime;
    }

    /// <summary>Real seconds until a frame is wanted: the earliest <see cref="RequestFrameAt"/> since this frame began
    /// or the next timed wait (0 when one is due, infinity for none).</summary>
    public double SecondsUntilFrameWanted() =>
        Math.Min(Math.Max(0, _frameWantedAt - Clock.Now), Timers.SecondsUntilNextDue());

    /// <summary>Real seconds a still window may wait at most before <see cref="WorkBetweenFrames"/> (infinity: no
    /// such work).</summary>
    public double SecondsUntilWorkBetweenFrames()
    {
        var next = double.PositiveInfinity;
        foreach (var system in _systems)
            if (system is IWorkBetweenFrames { WorkInterval: { } interval })
                next = Math.Min(next, Math.Max(0, interval));
        return next;
    }

    /// <summary>Does the frame systems' work between frames (<see cref="IWorkBetweenFrames"/>).</summary>
    public void WorkBetweenFrames()
    {
        foreach (var system in _systems)
            if (system is IWorkBetweenFrames work)
                work.WorkBetweenFrames();
    }

    public void AddFrameSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
            _systemsCopy = null;
        }
    }

    public void RemoveFrameSystem(IFrameSystem system)
    {
        if (_systems.Remove(system))
            _systemsCopy = null;
    }

    internal void Register(ScriptBehaviour b)
    {
        if (b.Registered)
            return;
        RequireMainThread(b, "enabled");
        b.Registered = true;
        b.RegistrationSequence = ++_registrationCounter;
        _behaviours.Add(b);
        _behavioursSorted = false;
        _behavioursVersion++;
        if (!b.Started)
            _mayHaveUnstarted = true;
    }

    internal void Unregister(ScriptBehaviour b)
    {
        if (!b.Registered)
            return;
        RequireMainThread(b, "disabled");
        b.Registered = false;
        _behaviours.Remove(b);
        _behavioursVersion++;
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    // The behaviour list is the frame's own: a change from another thread (an awaited continuation that lost the
    // main-thread context) would race the frame's copy of it. It is refused here, where the caller can be seen.
    private void RequireMainThread(ScriptBehaviour b, string what)
    {
        if (Environment.CurrentManagedThreadId != MainThreadId)
            throw new InvalidOperationException(
                $"{b.GetType().Name} on '{b.GameObject.Name}' was {what} off the main thread; post the work with MainThread.Post or await on the main thread.");
    }

    /// <summary>
    /// Runs one frame that advanced <paramref name="unscaledDeltaTime"/> seconds of real time. The game's step is
    /// capped at <see cref="MaximumDeltaTime"/> (a stall does not throw the game forward) unless
    /// <paramref name="afterWait"/>: a window that slept through a still screen's seconds on purpose hands them on
    /// whole, so game time and its timed waits keep pace with real time.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime, IReadOnlyList<InputEvent>? input = null, bool afterWait = false)
    {
        if (IsInFrame)
            throw new InvalidOperationException("A frame is already running.");
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        MainThreadId = Environment.CurrentManagedThreadId;
        s_current = this;
        IsInFrame = true;
        try
        {
            FrameCount++;
            FrameClock = Clock.Now;
            _frameWantedAt = double.PositiveInfinity;
            UnscaledDeltaTime = Math.Max(0f, unscaledDeltaTime);
            // After a still window's wait game time keeps pace with the wait, but no further than the longest one: a
            // longer gap is a stall (a machine asleep, a window dragged) and moves it by the cap as any frame does.
            var cap = afterWait ? (float)Hosting.StillFramePacer.LongestStillWait + MaximumDeltaTime : MaximumDeltaTime;
            DeltaTime = Math.Min(UnscaledDeltaTime, cap) * Math.Max(0f, TimeScale);
            FirstStepLimit = afterWait ? 1f / (TargetFrameRate > 0 ? TargetFrameRate : 60) : float.PositiveInfinity;
            UnscaledTime += UnscaledDeltaTime;
            GameTime += DeltaTime;

            Input.BeginFrame(input);
            EventSystem.Process(input);
            Scenes.ProcessPending();
            Timers.Fire();
            Context.Drain();

            SortBehaviours();
            RunStarts();
            RunPhase(_updates, static b => b.CallUpdate(), "Update");
            RunPhase(_lateUpdates, static b => b.CallLateUpdate(), "LateUpdate");

            try
            {
                Tweening.TweenRunner.Default.Tick(DeltaTime, UnscaledDeltaTime, FirstStepLimit);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Advancing tweens failed");
            }

            // A copy, as a system may add or remove systems; kept while the list is unchanged (no copy a frame).
            if (_systemsCopy is null)
                _systemsCopy = _systems.ToArray();
            foreach (var system in _systemsCopy)
            {
                try
                {
                    system.Tick(DeltaTime, UnscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Frame system {system.GetType().Name} failed");
                }
            }

            FlushDestroyQueue();
        }
        finally
        {
            IsInFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Destroys what was queued for destruction; also run by hosts between frames.</summary>
    public void FlushDestroyQueue()
    {
        for (var pass = 0; pass < DestroyPassLimit && _destroyQueue.Count > 0; pass++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
            {
                try
                {
                    obj.DestroyNow();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Destroying {obj} failed");
                }
            }
        }
    }

    /// <summary>Tells every live behaviour the application was paused (lost focus) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        Application.RaisePaused(paused);
        SortBehaviours();
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var b = _snapshot[i];
            if (b.Registered && b.Hooks.HasPause)
                GameObject.Guard(c => c.CallOnApplicationPause(paused), b, "OnApplicationPause");
        }
    }

    private void SortBehaviours()
    {
        if (_behavioursSorted)
            return;
        _behaviours.Sort(static (a, b) =>
        {
            var c = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
            return c != 0 ? c : a.RegistrationSequence.CompareTo(b.RegistrationSequence);
        });
        _behavioursSorted = true;
        _behavioursVersion++;
    }

    private int Snapshot()
    {
        if (_snapshot.Length < _behaviours.Count)
            _snapshot = new ScriptBehaviour[_behaviours.Count * 2];
        _behaviours.CopyTo(_snapshot);
        return _behaviours.Count;
    }

    private void RunStarts()
    {
        if (!_mayHaveUnstarted)
            return;
        _mayHaveUnstarted = false;
        // Starts may enable more behaviours; those start in this pass too, before any Update.
        for (var round = 0; round < 8; round++)
        {
            SortBehaviours();
            var count = Snapshot();
            var any = false;
            for (var i = 0; i < count; i++)
            {
                var b = _snapshot[i];
                if (!b.Registered || b.Started)
                    continue;
                any = true;
                b.Started = true;
                if (b.Hooks.HasStart)
                    GameObject.Guard(static c => c.CallStart(), b, "Start");
            }
            if (!any)
                break;
        }
        Array.Clear(_snapshot);
    }

    private void RunPhase(PhaseList phase, Action<ScriptBehaviour> call, string name)
    {
        phase.Refresh(_behaviours, _behavioursVersion);
        // The list as the phase began: a behaviour enabled in it waits for the next frame, one disabled in it is
        // passed over (as one not yet started).
        var list = phase.Behaviours;
        var count = phase.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Registered || !b.Started)
                continue;
            try
            {
                call(b);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{name} of {b.GetType().Name} on '{b.GameObject.Name}' failed");
            }
        }
    }

    /// <summary>The registered behaviours that have one phase's hook, in their order, made again when the list
    /// changed.</summary>
    private sealed class PhaseList(Func<ScriptBehaviour, bool> has)
    {
        private int _version;

        public ScriptBehaviour[] Behaviours { get; private set; } = [];

        public int Count { get; private set; }

        public void Refresh(List<ScriptBehaviour> all, int version)
        {
            if (version == _version)
                return;
            _version = version;
            var list = Behaviours;
            if (list.Length < all.Count)
                list = Behaviours = new ScriptBehaviour[all.Count * 2];
            var count = 0;
            foreach (var b in all)
            {
                if (has(b))
                    list[count++] = b;
            }
            // What left the list is not held on to.
            Array.Clear(list, count, Math.Max(0, Count - count));
            Count = count;
        }
    }
}
