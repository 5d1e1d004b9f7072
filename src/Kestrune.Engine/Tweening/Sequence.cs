namespace Kestrune.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. The sequence drives its children by time: moving forward
/// it renders them in order and runs each callback it passes; moving backward (yoyo, restart) it renders
/// them in reverse order, so the earliest child's start value wins.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _duration;
    private double _lastInsertTime;
    private double _lastTime = -1;

    internal Sequence(TweenRunner? runner) : base(runner)
    {
        Ease = Ease.Linear;
    }

    public override float Duration => (float)_duration;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Insert(_duration, tween);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last one added by Append, Join, Insert or AppendInterval.</summary>
    public Sequence Join(Tween tween)
    {
        Insert(_lastInsertTime, tween);
        return this;
    }

    /// <summary>Adds a tween at a time position; the sequence grows when it ends after the current end.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Insert((double)atPosition, tween);

    /// <summary>Adds a tween at the very start; everything already in the sequence moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        double shift = tween.FullDuration;
        for (int i = 0; i < _entries.Count; i++) _entries[i] = _entries[i] with { Start = _entries[i].Start + shift };
        _entries.Insert(0, new Entry(0, tween, null));
        _duration += shift;
        _lastInsertTime = 0;
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastInsertTime = _duration;
        _duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a pause at the very start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        double shift = Math.Max(0f, seconds);
        for (int i = 0; i < _entries.Count; i++) _entries[i] = _entries[i] with { Start = _entries[i].Start + shift };
        _duration += shift;
        return this;
    }

    /// <summary>Adds a callback at the end; it runs when playback reaches it.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _lastInsertTime = _duration;
        _entries.Add(new Entry(_duration, null, callback));
        return this;
    }

    /// <summary>Adds a callback at a time position.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        double at = Math.Max(0f, atPosition);
        _entries.Add(new Entry(at, null, callback));
        if (at > _duration) _duration = at;
        return this;
    }

    /// <summary>The tweens in the sequence, in the order they were added.</summary>
    public IEnumerable<Tween> Children
    {
        get
        {
            foreach (var e in _entries)
                if (e.Tween is not null) yield return e.Tween;
        }
    }

    private Sequence Insert(double at, Tween tween)
    {
        Adopt(tween);
        at = Math.Max(0, at);
        _entries.Add(new Entry(at, tween, null));
        _lastInsertTime = at;
        _duration = Math.Max(_duration, at + tween.FullDuration);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.Killed) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (Started) throw new InvalidOperationException("A sequence cannot change once it has started.");
        // An endless child would make the timeline endless; inside a sequence it plays its cycle once.
        if (tween.Loops < 0) tween.Loops = 1;
        tween.Runner?.Detach(tween);
        tween.Parent = this;
    }

    private protected override void OnCycleWrap(bool oldReversed, bool newReversed, bool forward)
    {
        if (!forward)
        {
            MoveTo(oldReversed ? _duration : 0);
            if (LoopType == LoopType.Restart) _lastTime = _duration;
            return;
        }
        // Finish the cycle that ended, firing its remaining callbacks.
        MoveTo(oldReversed ? 0 : _duration);
        if (LoopType == LoopType.Restart)
        {
            MoveTo(0);
            // Callbacks at time 0 run again in the new cycle.
            _lastTime = -1;
        }
    }

    // At the end of a cycle go to the exact (double) end: the float Duration can fall just short of it and
    // would skip the callbacks placed there.
    private protected override void Render(double cycleTime, float progress) => MoveTo(progress >= 1f ? _duration : cycleTime);

    private protected override void OnKilled()
    {
        foreach (var e in _entries) e.Tween?.KillInternal();
    }

    private protected override void Revive()
    {
        base.Revive();
        foreach (var e in _entries) e.Tween?.ReviveNested();
    }

    // Back at the start: callbacks at time 0 run again, as in a new cycle.
    private protected override void OnRestarted() => _lastTime = -1;

    private void MoveTo(double time)
    {
        double previous = _lastTime;
        _lastTime = time;
        if (time >= previous)
        {
            for (int i = 0; i < _entries.Count && !Killed; i++)
            {
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (previous < e.Start && e.Start <= time) e.Callback();
                    continue;
                }
                var child = e.Tween!;
                double end = e.Start + child.FullDuration;
                if (time < e.Start || previous > end) continue;
                child.Goto(Math.Min(time - e.Start, child.FullDuration));
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && !Killed; i--)
            {
                var e = _entries[i];
                if (e.Tween is null) continue;
                double end = e.Start + e.Tween.FullDuration;
                if (previous < e.Start || time > end) continue;
                e.Tween.Goto(Math.Max(0, time - e.Start));
            }
        }
    }

    private readonly record struct Entry(double Start, Tween? Tween, Action? Callback);
}
