/*
 * Forwards each call to the one default runner, so callers can start, look up and end tweens
 * without holding a runner themselves.
 */
using System.Numerics;

namespace Kestrune.Engine.Tweening;

/// <summary>Shortcuts to the engine's <see cref="TweenRunner.Default"/> runner.</summary>
public static class Tweens
{
    public static TweenRunner Runner => TweenRunner.Default;

    /// <summary>
    /// The getter is first read when the tween starts, not here, unless From() reads it earlier; a
    /// Tweener treats a negative duration as 0.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    /// <summary>
    /// TweenMath.Int rounds halves away from zero: halfway from 0 to 5 is 2.5, which gives 3.
    /// </summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    /// <summary>
    /// TweenMath.Long stops at the end value when an ease overshoots, unlike TweenMath.Int: from 0
    /// to 100 at 1.1, long gives 100 and int 110.
    /// </summary>
    public static Tweener<long> To(Func<long> getter, Action<long> setter, long endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Runner.Value(from, to, duration, onValue);

    public static Sequence Sequence() => Runner.Sequence();

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> of real time (or game time when <paramref name="unscaled"/> is false).</summary>
    public static Sequence DelayedCall(float seconds, Action callback, bool unscaled = true) =>
        Runner.DelayedCall(seconds, callback, unscaled);

    /// <summary>
    /// The component shortcuts set the component as target, so look up by the RectTransform or
    /// Graphic, not its GameObject.
    /// </summary>
    public static List<Tween> TweensOf(object target) => Runner.TweensOf(target);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static int Complete(object target) => Runner.Complete(target);
}
