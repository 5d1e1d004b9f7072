using System.Numerics;

namespace Kestrune.Engine.Tweening;

/// <summary>
/// Owns the running tweens and advances them once per frame. Tweens created during a tick start advancing
/// on the next tick; tweens killed during a tick stop at once. Pure: the caller passes the time steps, so a
/// test can drive it with a manual clock.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private bool _ticking;

    /// <summary>The runner the engine ticks every frame; <see cref="Tweens"/> creates its tweens here.</summary>
    public static TweenRunner Default { get; } = new();

    /// <summary>Ease given to new value tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Receives an exception thrown by a tween's setter or callback; the tween is then killed.</summary>
    public Action<Exception>? ExceptionHandler { get; set; }

    /// <summary>Number of running top-level tweens.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.Killed) n++;
            return n;
        }
    }

    /// <summary>Advances every running tween: scaled ones by <paramref name="dt"/>, unscaled ones by <paramref name="unscaledDt"/>;
    /// one created since the last tick by at most <paramref name="firstStep"/> (it began within this frame).</summary>
    public void Tick(float dt, float unscaledDt, float firstStep = float.PositiveInfinity)
    {
        bool outer = !_ticking;
        _ticking = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (tween.Killed || tween.Parent is not null) continue;
                try
                {
                    if (tween.Link is { } link && CheckLink(tween, link)) continue;
                    if (!tween.IsPlaying) continue;
                    double step = tween.UsesUnscaledTime ? unscaledDt : dt;
                    if (step < 0 || !double.IsFinite(step)) step = 0;
                    if (tween.Fresh)
                    {
                        tween.Fresh = false;
                        step = Math.Min(step, firstStep);
                    }
                    if (tween.Advance(step)) tween.KillInternal();
                }
                catch (Exception ex)
                {
                    tween.KillInternal();
                    Report(ex);
                }
            }
        }
        finally
        {
            if (outer)
            {
                _ticking = false;
                _tweens.RemoveAll(t => t.Killed || t.Parent is not null);
            }
        }
    }

    // True when the link ended the tween.
    private static bool CheckLink(Tween tween, ITweenLink link)
    {
        if (!link.IsAlive)
        {
            tween.Kill();
            return true;
        }
        if (tween.LinkMode == LinkBehaviour.CompleteOnDisable && !link.IsActive)
        {
            tween.Complete();
            return true;
        }
        return false;
    }

    private void Report(Exception ex)
    {
        if (ExceptionHandler is { } handler) handler(ex);
        else Console.Error.WriteLine($"Tween failed and was killed: {ex}");
    }

    internal void Attach(Tween tween)
    {
        tween.Fresh = true;
        _tweens.Add(tween);
    }

    // A restarted tween killed in this tick is still listed until the tick ends: listed twice, it would advance twice.
    // Fresh again, as a new tween: its first step is limited as a new one's.
    internal void AttachOnce(Tween tween)
    {
        tween.Fresh = true;
        if (!_tweens.Contains(tween))
            _tweens.Add(tween);
    }

    internal void Detach(Tween tween)
    {
        if (_ticking) return; // removed when the tick ends (it now has a parent)
        _tweens.Remove(tween);
    }

    /// <summary>The running top-level tweens whose target is <paramref name="target"/>, oldest first.</summary>
    public List<Tween> TweensOf(object target)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens)
            if (!t.Killed && t.Parent is null && Equals(t.Target, target)) list.Add(t);
        return list;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (!t.Killed && t.Parent is null && Equals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Kills every tween on the target; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var found = TweensOf(target);
        foreach (var t in found) t.Kill(complete);
        return found.Count;
    }

    /// <summary>Completes every tween on the target (end values, completion run). Returns how many.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
            if (!t.Killed && t.Parent is null) t.Kill(complete);
    }

    private T Register<T>(T tween) where T : Tween
    {
        Attach(tween);
        return tween;
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(this, getter, setter, endValue, duration, TweenMath.Float));

    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Register(new Tweener<int>(this, getter, setter, endValue, duration, TweenMath.Int));

    public Tweener<long> To(Func<long> getter, Action<long> setter, long endValue, float duration) =>
        Register(new Tweener<long>(this, getter, setter, endValue, duration, TweenMath.Long));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(this, getter, setter, endValue, duration, TweenMath.Vector2));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(this, getter, setter, endValue, duration, TweenMath.Vector3));

    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Register(new Tweener<Vector4>(this, getter, setter, endValue, duration, TweenMath.Vector4));

    /// <summary>A tween of any value type with its own arithmetic.</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenMath<T> math) =>
        Register(new Tweener<T>(this, getter, setter, endValue, duration, math));

    /// <summary>A tween of <paramref name="owner"/>'s value through static accessors given the owner (no closure).</summary>
    internal Tweener<T> To<T>(object owner, Func<object, T> getter, Action<object, T> setter, T endValue, float duration, ITweenMath<T> math) =>
        Register(new Tweener<T>(this, owner, getter, setter, endValue, duration, math));

    /// <summary>A tween that only reports values from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        float current = from;
        return To(() => current, v => { current = v; onValue(v); }, to, duration).From(from);
    }

    /// <summary>
    /// Shakes a value around its start and back: first towards start + <paramref name="punch"/>, then
    /// <paramref name="vibrato"/> swings of decreasing size; <paramref name="elasticity"/> (0..1) scales the swings
    /// to the other side. Ends exactly on the start value.
    /// </summary>
    public Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = To(getter, setter, punch, duration).SetRelative().SetEase(Ease.Linear);
        return tween.SetShape(PunchShape(vibrato, elasticity));
    }

    internal static Func<float, float> PunchShape(int vibrato, float elasticity)
    {
        int swings = Math.Max(1, vibrato);
        float back = Math.Clamp(elasticity, 0f, 1f);
        // Normalised so that the first swing reaches the full punch.
        float peak = 1f - 1f / (2f * swings);
        return p =>
        {
            if (p <= 0f || p >= 1f) return 0f;
            float wave = MathF.Sin(swings * MathF.PI * p) * (1f - p) / peak;
            return wave < 0f ? wave * back : MathF.Min(wave, 1f);
        };
    }

    public Sequence Sequence() => Register(new Sequence(this));

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/>; real time unless <paramref name="unscaled"/> is false.</summary>
    public Sequence DelayedCall(float seconds, Action callback, bool unscaled = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Sequence().AppendInterval(seconds).AppendCallback(callback).SetUnscaledTime(unscaled);
    }
}
