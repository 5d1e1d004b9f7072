using System.Runtime.CompilerServices;

namespace Kestrune.Engine.Tweening;

/// <summary>How a looping tween starts each new cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start again.</summary>
    Restart,
    /// <summary>Every second cycle plays backwards.</summary>
    Yoyo,
}

/// <summary>What a tween does when the object it is linked to goes away.</summary>
public enum LinkBehaviour
{
    /// <summary>Killed (no completion) when the object is destroyed.</summary>
    KillOnDestroy,
    /// <summary>Completed, then killed, when the object is disabled; killed when it is destroyed.</summary>
    CompleteOnDisable,
}

/// <summary>The lifetime a tween can be tied to (a scene object, for instance).</summary>
public interface ITweenLink
{
    /// <summary>False once the object is destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>False while the object is disabled (in its hierarchy).</summary>
    bool IsActive { get; }
}

/// <summary>
/// A timed animation: a value tween, a sequence or a delayed call. Every tween is a pure function of its
/// position in time, so it can be stepped with a manual clock, completed (jumping to its end values) or
/// killed at any moment. Tweens run on the main thread only.
/// </summary>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onStepComplete;
    private TaskCompletionSource? _completion;
    private CancellationTokenRegistration _cancellation;
    private int _lastCycle = -1;

    internal double Position;
    internal bool Started;
    internal bool Killed;
    internal bool Completed;
    internal Sequence? Parent;
    internal TweenRunner? Runner;
    internal ITweenLink? Link;
    internal LinkBehaviour LinkMode;

    protected Tween(TweenRunner? runner)
    {
        Runner = runner;
        Ease = runner?.DefaultEase ?? Ease.OutQuad;
    }

    /// <summary>The object the tween animates, for lookups by target.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds before the first cycle starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Not yet advanced by its runner (its first step may be limited: <see cref="TweenRunner.Tick"/>).</summary>
    internal bool Fresh { get; set; }

    /// <summary>Length of one cycle in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Number of cycles; -1 loops without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>True when the tween advances with unscaled (real) time.</summary>
    public bool UsesUnscaledTime { get; internal set; }

    /// <summary>False while paused.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>True until the tween is killed or has completed.</summary>
    public bool IsActive => !Killed && !(Completed && Parent is null);

    /// <summary>True once the tween reached its end (or was completed).</summary>
    public bool IsComplete => Completed;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => (float)Position;

    /// <summary>Delay plus all cycles; infinity for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>True when this tween is part of a sequence (the sequence drives it).</summary>
    public bool IsNested => Parent is not null;

    internal CancellationTokenRegistration CancellationRegistration
    {
        get => _cancellation;
        set { _cancellation.Dispose(); _cancellation = value; }
    }

    internal Action? StartAction { set => _onStart = value; }
    internal Action? UpdateAction { set => _onUpdate = value; }
    internal Action? StepCompleteAction { set => _onStepComplete = value; }
    internal Action? CompleteAction { get => _onComplete; set => _onComplete = value; }
    internal Action? KillAction { get => _onKill; set => _onKill = value; }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    /// <summary>A task that completes when the tween completes and is cancelled when it is killed first.</summary>
    public Task Completion
    {
        get
        {
            if (Completed) return Task.CompletedTask;
            if (Killed) return Task.FromCanceled(new CancellationToken(true));
            _completion ??= new TaskCompletionSource();
            return _completion.Task;
        }
    }

    public TaskAwaiter GetAwaiter() => Completion.GetAwaiter();

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end values and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !Completed)
        {
            Complete();
            return;
        }
        if (Parent is not null)
        {
            // A nested tween is driven by its sequence; killing it alone would leave the sequence holey.
            Parent.Kill(complete);
            return;
        }
        KillInternal();
    }

    /// <summary>Jumps to the end values, runs the completion and the kill action. Endless loops end at their end values.</summary>
    public void Complete()
    {
        if (Killed || Completed) return;
        if (Parent is not null)
        {
            Parent.Complete();
            return;
        }
        if (Loops < 0)
        {
            int cycle = Math.Max(0, _lastCycle);
            if (LoopType == LoopType.Yoyo && cycle % 2 == 1) cycle++;
            Loops = cycle + 1;
        }
        // A restart its completion asks for is dropped: the caller asked for the end.
        _completing = true;
        try
        {
            Goto(FullDuration);
        }
        finally
        {
            _completing = false;
        }
        if (!Completed) MarkCompleted();
        KillInternal();
    }

    /// <summary>
    /// Plays a top-level tween again from its start, running, finished or killed: its values go back to those it
    /// started from the first time (a relative move from where it first started), and it advances from the next
    /// frame on. A view that shows one animation again and again keeps it instead of building it anew each time.
    /// Its completion task is a new one; a cancellation token it was tied to is not tied again.
    /// </summary>
    public void Restart()
    {
        if (Parent is not null) throw new InvalidOperationException("A nested tween restarts with its sequence.");
        if (_moving)
        {
            // Asked by its own callback: done once this move has ended (it would otherwise complete the move after).
            _restartAsked = true;
            return;
        }
        Revive();
        if (Started)
        {
            Goto(0);
            OnRestarted();
        }
        Runner?.AttachOnce(this);
    }

    private bool _moving;
    private bool _restartAsked;
    private bool _completing;

    // Alive and unfinished again, with a new completion (children too: the sequence overrides it).
    private protected virtual void Revive()
    {
        Killed = false;
        Completed = false;
        _completion = null;
    }

    internal void ReviveNested() => Revive();

    /// <summary>Called after a restart has taken the tween back to its start.</summary>
    private protected virtual void OnRestarted() { }

    /// <summary>Advances by a time step (seconds). Returns true when the tween reached its end.</summary>
    internal bool Advance(double dt)
    {
        Goto(Position + dt);
        return Completed;
    }

    internal void Goto(double position)
    {
        if (_moving)
        {
            Move(position);
            return;
        }
        _moving = true;
        try
        {
            Move(position);
        }
        finally
        {
            _moving = false;
        }
        if (_restartAsked)
        {
            _restartAsked = false;
            if (!_completing) Restart();
        }
    }

    private void Move(double position)
    {
        if (Killed) return;
        double full = FullDuration;
        bool wasAtEnd = Position >= full && Started;
        position = Math.Clamp(position, 0, full);
        Position = position;
        if (!Started)
        {
            if (position < Delay || (position == 0 && Delay > 0)) return;
            Started = true;
            _lastCycle = 0;
            OnFirstStart();
            _onStart?.Invoke();
        }
        double local = Math.Max(0, position - Delay);
        int cycle;
        double t;
        float duration = Duration;
        if (duration <= 0f)
        {
            cycle = Loops < 0 ? 0 : Loops - 1;
            t = 0;
        }
        else
        {
            cycle = (int)Math.Floor(local / duration);
            t = local - cycle * (double)duration;
            if (Loops > 0 && cycle >= Loops)
            {
                cycle = Loops - 1;
                t = duration;
            }
        }
        bool reversed = LoopType == LoopType.Yoyo && cycle % 2 == 1;
        if (_lastCycle >= 0 && cycle != _lastCycle)
        {
            bool oldReversed = LoopType == LoopType.Yoyo && _lastCycle % 2 == 1;
            int stepsPassed = Math.Abs(cycle - _lastCycle);
            bool forward = cycle > _lastCycle;
            OnCycleWrap(oldReversed, reversed, forward);
            if (forward) for (int i = 0; i < stepsPassed; i++) _onStepComplete?.Invoke();
        }
        _lastCycle = cycle;
        double cycleTime = duration <= 0f ? 0 : reversed ? duration - t : t;
        float progress = duration <= 0f ? 1f : (float)(cycleTime / duration);
        Render(cycleTime, progress);
        _onUpdate?.Invoke();
        if (position >= full && !wasAtEnd)
        {
            _onStepComplete?.Invoke();
            MarkCompleted();
        }
        else if (position < full && Completed && Parent is not null)
        {
            // A nested tween rewound by a looping sequence becomes incomplete again.
            Completed = false;
        }
    }

    private void MarkCompleted()
    {
        Completed = true;
        _onComplete?.Invoke();
        _completion?.TrySetResult();
    }

    internal void KillInternal()
    {
        if (Killed) return;
        Killed = true;
        _cancellation.Dispose();
        OnKilled();
        _onKill?.Invoke();
        if (!Completed) _completion?.TrySetCanceled();
    }

    /// <summary>Called once when the first cycle starts: value tweens capture their start value here.</summary>
    protected virtual void OnFirstStart() { }

    /// <summary>Called when playback crosses from one cycle into another.</summary>
    private protected virtual void OnCycleWrap(bool oldReversed, bool newReversed, bool forward) { }

    /// <summary>Called when the tween is killed, before its kill action.</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Shows the tween at a time within its cycle and the matching progress in [0, 1]
    /// (both already mirrored for the backward cycles of a yoyo).</summary>
    private protected abstract void Render(double cycleTime, float progress);
}
