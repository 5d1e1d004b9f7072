namespace Kestrune.Engine.Animation;

/// <summary>One picture of a frame animation and how long it shows.</summary>
public sealed record AnimationFrame(Sprite? Sprite, float Duration);

/// <summary>A named event at a time of a state (seconds from the state's start), raised once per pass.</summary>
public sealed record AnimatorEvent(float Time, string FunctionName, string? StringParameter = null, int IntParameter = 0, float FloatParameter = 0);

/// <summary>
/// A way out of a state: when <see cref="Trigger"/> is set (it is then used up), and/or when the state has
/// played <see cref="ExitTime"/> of its length (1 = once through).
/// </summary>
public sealed record AnimatorTransition(string Target, string? Trigger = null, float? ExitTime = null);

/// <summary>Code that runs when the animator enters or leaves a state (attach with <see cref="AnimatorState.Hooks"/>).</summary>
public interface IAnimatorStateHook
{
    void OnStateEnter(FrameAnimator animator, AnimatorState state) { }

    void OnStateExit(FrameAnimator animator, AnimatorState state) { }
}

/// <summary>
/// A state of a frame animation: pictures shown in turn (optional), a procedural pose over normalised time
/// (optional), events, transitions, and hooks on entry and exit.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimationFrame> _frames = new();
    private float? _length;

    public AnimatorState(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimationFrame> Frames => _frames;

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds for one pass: the frames' total, unless set explicitly.</summary>
    public float Length
    {
        get => _length ?? Math.Max(_frames.Sum(f => f.Duration), 0f);
        set => _length = Math.Max(0f, value);
    }

    /// <summary>Poses the animated object at a normalised time in [0, 1] of one pass (alpha, scale, position, ...).</summary>
    public Action<FrameAnimator, float>? Sample { get; set; }

    public List<AnimatorEvent> Events { get; } = new();

    public List<AnimatorTransition> Transitions { get; } = new();

    public List<IAnimatorStateHook> Hooks { get; } = new();

    public AnimatorState AddFrame(Sprite? sprite, float duration)
    {
        if (duration <= 0)
            throw new ArgumentOutOfRangeException(nameof(duration), "A frame shows for more than zero seconds.");
        _frames.Add(new AnimationFrame(sprite, duration));
        return this;
    }

    public AnimatorState AddEvent(float time, string functionName, string? text = null)
    {
        Events.Add(new AnimatorEvent(time, functionName, text));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimatorState AddTransition(string target, string? trigger = null, float? exitTime = null)
    {
        if (trigger is null && exitTime is null)
            throw new ArgumentException("A transition needs a trigger, an exit time or both.");
        Transitions.Add(new AnimatorTransition(target, trigger, exitTime));
        return this;
    }

    /// <summary>The frame showing at <paramref name="time"/> seconds into a pass, or null without frames.</summary>
    public AnimationFrame? FrameAt(float time)
    {
        if (_frames.Count == 0)
            return null;
        var t = 0f;
        foreach (var f in _frames)
        {
            t += f.Duration;
            if (time < t)
                return f;
        }
        return _frames[^1];
    }

    /// <summary>Seconds of a pass after <paramref name="time"/> at which the next picture or event comes (a loop's
    /// pass ends), or none.</summary>
    public float? NextKeyAfter(float time)
    {
        float? next = Loop && Length > time ? Length : null;
        var t = 0f;
        foreach (var f in _frames)
        {
            t += f.Duration;
            if (t > time)
            {
                next = Math.Min(next ?? t, t);
                break;
            }
        }
        foreach (var e in Events)
            if (e.Time > time)
                next = Math.Min(next ?? e.Time, e.Time);
        return next;
    }

    public override string ToString() => $"AnimatorState '{Name}'";
}

/// <summary>The states of a frame animation, its default state, and transitions that leave any state.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _order = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _order;

    /// <summary>Entered when the animator starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Transitions checked from every state (after the state's own).</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, bool loop = false)
    {
        if (_states.ContainsKey(name))
            throw new ArgumentException($"Animator '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name) { Loop = loop };
        _states[name] = state;
        _order.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);

    /// <summary>Every trigger name that some transition uses.</summary>
    public IEnumerable<string> Triggers =>
        _order.SelectMany(s => s.Transitions).Concat(AnyStateTransitions).Select(t => t.Trigger).OfType<string>().Distinct();
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: shows the frames of the current state in
/// <see cref="Target"/> (the object's <see cref="Image"/> unless set), runs the state's pose, raises its events,
/// follows transitions on triggers and exit times, and runs enter and exit hooks. Re-enabling the object starts
/// again from the default state, as a player would expect of an effect that is shown anew.
/// </summary>
public sealed class FrameAnimator : ScriptBehaviour
{
    // Bounds the state changes of one frame so two states that exit into each other at once cannot hang the game.
    private const int MaxTransitionsPerStep = 16;

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<AnimatorEvent>>> _listeners = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private bool _needsStart = true;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            CurrentState = null;
            _needsStart = true;
        }
    }

    /// <summary>The image whose sprite the frames set; the object's own image when null.</summary>
    public Image? Target { get; set; }

    public float Speed { get; set; } = 1f;

    public bool UnscaledTime { get; set; }

    /// <summary>Start again from the default state each time the object is enabled.</summary>
    public bool RestartOnEnable { get; set; } = true;

    public AnimatorState? CurrentState { get; private set; }

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Passes through the current state: 0.5 halfway through the first, 2 after two full passes.</summary>
    public float NormalizedTime => CurrentState is { Length: > 0 } s ? StateTime / s.Length : 1f;

    /// <summary>Raised for every animation event, before the listeners of its function name.</summary>
    public event Action<FrameAnimator, AnimatorEvent>? EventRaised;

    public event Action<FrameAnimator, AnimatorState>? StateEntered;

    public event Action<FrameAnimator, AnimatorState>? StateExited;

    /// <summary>Calls <paramref name="listener"/> whenever an event named <paramref name="functionName"/> fires.</summary>
    public void AddEventListener(string functionName, Action<AnimatorEvent> listener)
    {
        if (!_listeners.TryGetValue(functionName, out var list))
            _listeners[functionName] = list = new List<Action<AnimatorEvent>>();
        list.Add(listener);
    }

    public void RemoveEventListener(string functionName, Action<AnimatorEvent> listener)
    {
        if (_listeners.TryGetValue(functionName, out var list))
            list.Remove(listener);
    }

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedTime"/> of its length (exit and enter hooks run).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName)
            ?? throw new ArgumentException($"Animator '{_controller?.Name}' has no state '{stateName}'.", nameof(stateName));
        _needsStart = false;
        Enter(state, Math.Max(0f, normalizedTime) * state.Length);
    }

    /// <summary>Starts again from the default state and forgets set triggers.</summary>
    public void Rebind()
    {
        _triggers.Clear();
        CurrentState = null;
        _needsStart = true;
        EnsureStarted();
    }

    protected override void OnEnable()
    {
        if (RestartOnEnable)
        {
            _triggers.Clear();
            CurrentState = null;
            _needsStart = true;
        }
    }

    protected override void Update() => Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void EnsureStarted()
    {
        if (!_needsStart || _controller?.DefaultState is not { } name || _controller.FindState(name) is not { } state)
            return;
        _needsStart = false;
        Enter(state, 0f);
    }

    private bool _freshState;

    private void Enter(AnimatorState state, float time)
    {
        if (CurrentState is { } old)
        {
            foreach (var h in old.Hooks)
                h.OnStateExit(this, old);
            StateExited?.Invoke(this, old);
        }
        CurrentState = state;
        StateTime = time;
        _freshState = true;
        ShowPose();
        foreach (var h in state.Hooks)
            h.OnStateEnter(this, state);
        StateEntered?.Invoke(this, state);
        // Events placed at the very start belong to the entry.
        if (ReferenceEquals(CurrentState, state) && time == 0f)
            RaiseEvents(state, -1f, 0f);
    }

    /// <summary>Advances the animation by <paramref name="delta"/> seconds (the frame loop calls it from Update).</summary>
    public void Advance(float delta)
    {
        EnsureStarted();
        var state = CurrentState;
        if (state is null)
            return;
        // A state entered since the last step began within this one (see Time.FirstStepLimit).
        var step = (_freshState ? Math.Min(delta, Time.FirstStepLimit) : delta) * Speed * state.Speed;
        _freshState = false;
        if (step < 0)
            step = 0;
        var before = StateTime;
        StateTime += step;
        RaiseEventsBetween(state, before, StateTime);
        if (!ReferenceEquals(CurrentState, state))
            return;
        for (var i = 0; i < MaxTransitionsPerStep && CurrentState is { } current; i++)
        {
            var t = FindTransition(current);
            if (t is null)
                break;
            if (t.Trigger is not null)
                _triggers.Remove(t.Trigger);
            var target = _controller!.FindState(t.Target)
                ?? throw new InvalidOperationException($"Animator '{_controller.Name}' leads from '{current.Name}' to a missing state '{t.Target}'.");
            // Time spent past the exit point carries into the next state.
            var carry = t.ExitTime is { } exit && current.Length > 0 ? Math.Max(0f, StateTime - exit * current.Length) : 0f;
            Enter(target, 0f);
            if (carry > 0 && ReferenceEquals(CurrentState, target))
            {
                StateTime = carry;
                RaiseEventsBetween(target, 0f, carry);
            }
        }
        ShowPose();
        RequestNextFrame();
    }

    // Asks for the frame of the next picture, event or exit (every frame while a procedural pose plays), so a still
    // screen sleeps between them.
    private void RequestNextFrame()
    {
        if (CurrentState is not { } state || !IsActiveAndEnabled)
            return;
        var rate = Speed * state.Speed * (UnscaledTime ? 1f : Time.TimeScale);
        var length = state.Length;
        if (rate <= 0 || (!state.Loop && StateTime >= length && state.Transitions.Count == 0))
            return;
        if (state.Sample is not null && (state.Loop || StateTime < length))
        {
            Time.RequestFrameIn(0);
            return;
        }
        var t = length <= 0 ? 0f : state.Loop ? StateTime % length : StateTime;
        float? next = state.NextKeyAfter(t) is { } key ? key - t : null;
        foreach (var transition in state.Transitions)
            if (transition.Trigger is null && transition.ExitTime is { } exit && exit * length > StateTime)
                next = Math.Min(next ?? float.MaxValue, exit * length - StateTime);
        if (next is { } seconds)
            Time.RequestFrameIn(seconds / rate + Time.CountdownMargin);
    }

    private AnimatorTransition? FindTransition(AnimatorState state)
    {
        foreach (var t in state.Transitions.Concat(_controller!.AnyStateTransitions))
        {
            if (t.Trigger is not null && !_triggers.Contains(t.Trigger))
                continue;
            if (t.ExitTime is { } exit && NormalizedTime < exit)
                continue;
            if (t.Trigger is null && t.ExitTime is null)
                continue;
            if (ReferenceEquals(_controller.FindState(t.Target), state) && t.Trigger is null && _controller.AnyStateTransitions.Contains(t))
                continue;
            return t;
        }
        return null;
    }

    private void RaiseEventsBetween(AnimatorState state, float from, float to)
    {
        var length = state.Length;
        if (!state.Loop || length <= 0)
        {
            RaiseEvents(state, from, to);
            return;
        }
        // A looping state raises its events again on every pass.
        var pass = MathF.Floor(from / length);
        while (ReferenceEquals(CurrentState, state))
        {
            var passStart = pass * length;
            var a = from - passStart;
            var b = Math.Min(to, passStart + length) - passStart;
            RaiseEvents(state, a, b);
            if (to < passStart + length)
                break;
            pass++;
            from = passStart + length;
            // Events at time 0 of the next pass.
            RaiseEvents(state, -1f, 0f);
            if (to == from)
                break;
        }
    }

    private void RaiseEvents(AnimatorState state, float from, float to)
    {
        foreach (var e in state.Events.ToArray())
        {
            if (e.Time <= from || e.Time > to)
                continue;
            EventRaised?.Invoke(this, e);
            if (_listeners.TryGetValue(e.FunctionName, out var list))
                foreach (var l in list.ToArray())
                    l(e);
            if (!ReferenceEquals(CurrentState, state))
                return;
        }
    }

    private void ShowPose()
    {
        if (CurrentState is not { } state)
            return;
        var length = state.Length;
        var t = length <= 0 ? 0f : state.Loop ? StateTime % length : Math.Min(StateTime, length);
        if (state.FrameAt(t) is { } frame)
        {
            var image = Target ?? GetComponent<Image>();
            if (image is not null)
                image.Sprite = frame.Sprite;
        }
        state.Sample?.Invoke(this, length <= 0 ? 1f : t / length);
    }
}
