using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrune.Engine.Tweening;

/// <summary>Something whose loudness can be tweened (an audio source or a music channel).</summary>
public interface IVolumeControl
{
    float Volume { get; set; }
}

/// <summary>Ties tweens to a scene object: alive until destroyed, active while active in its hierarchy.</summary>
public sealed class GameObjectLink : ITweenLink
{
    private static readonly ConditionalWeakTable<GameObject, GameObjectLink> Links = new();

    private readonly WeakReference<GameObject> _object;

    private GameObjectLink(GameObject go) => _object = new WeakReference<GameObject>(go);

    public static GameObjectLink Of(GameObject go) => Links.GetValue(go ?? throw new ArgumentNullException(nameof(go)), static g => new GameObjectLink(g));

    public bool IsAlive => _object.TryGetTarget(out var go) && !go.IsDestroyed && !go.IsDestroyPending;

    public bool IsActive => _object.TryGetTarget(out var go) && go.ActiveInHierarchy;
}

/// <summary>
/// Tweens of the engine's objects. Each is targeted at the component it changes (for lookups and kills by
/// target) and linked to that component's object, so it dies with it; <see cref="SetLink{T}(T, GameObject, LinkBehaviour)"/>
/// ties it to another object or completes it when the object is disabled.
/// </summary>
public static class TweenShortcuts
{
    private static TweenRunner Runner => TweenRunner.Default;

    /// <summary>Ties the tween to <paramref name="go"/>: killed when it is destroyed, or also completed when it is disabled.</summary>
    public static T SetLink<T>(this T tween, GameObject go, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween =>
        tween.SetLink(GameObjectLink.Of(go), behaviour);

    private static Tweener<TValue> Bind<TValue>(Tweener<TValue> tween, Component target)
    {
        tween.SetTarget(target).SetLink(GameObjectLink.Of(target.GameObject));
        return tween;
    }

    // The accessors are static lambdas given the component: a tween costs no closure and no delegates of its own.

    // ------------------------------------------------------------------ moves

    /// <summary>World (reference screen) position.</summary>
    public static Tweener<Vector3> MoveTo(this RectTransform t, Vector3 position, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).Position, static (o, v) => ((RectTransform)o).Position = v, position, duration, TweenMath.Vector3), t);

    public static Tweener<float> MoveXTo(this RectTransform t, float x, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).Position.X, static (o, v) => { var c = (RectTransform)o; c.Position = c.Position with { X = v }; }, x, duration, TweenMath.Float), t);

    public static Tweener<float> MoveYTo(this RectTransform t, float y, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).Position.Y, static (o, v) => { var c = (RectTransform)o; c.Position = c.Position with { Y = v }; }, y, duration, TweenMath.Float), t);

    /// <summary>Moves by an offset from wherever the object is when the tween starts.</summary>
    public static Tweener<Vector3> MoveBy(this RectTransform t, Vector3 offset, float duration) =>
        t.MoveTo(offset, duration).SetRelative();

    public static Tweener<Vector3> LocalMoveTo(this RectTransform t, Vector3 position, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).LocalPosition, static (o, v) => ((RectTransform)o).LocalPosition = v, position, duration, TweenMath.Vector3), t);

    public static Tweener<float> LocalMoveXTo(this RectTransform t, float x, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).LocalPosition.X, static (o, v) => { var c = (RectTransform)o; c.LocalPosition = c.LocalPosition with { X = v }; }, x, duration, TweenMath.Float), t);

    public static Tweener<float> LocalMoveYTo(this RectTransform t, float y, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).LocalPosition.Y, static (o, v) => { var c = (RectTransform)o; c.LocalPosition = c.LocalPosition with { Y = v }; }, y, duration, TweenMath.Float), t);

    public static Tweener<Vector3> LocalMoveBy(this RectTransform t, Vector3 offset, float duration) =>
        t.LocalMoveTo(offset, duration).SetRelative();

    public static Tweener<Vector2> AnchorPosTo(this RectTransform t, Vector2 position, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, position, duration, TweenMath.Vector2), t);

    public static Tweener<float> AnchorPosXTo(this RectTransform t, float x, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).AnchoredPosition.X, static (o, v) => { var c = (RectTransform)o; c.AnchoredPosition = c.AnchoredPosition with { X = v }; }, x, duration, TweenMath.Float), t);

    public static Tweener<float> AnchorPosYTo(this RectTransform t, float y, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, v) => { var c = (RectTransform)o; c.AnchoredPosition = c.AnchoredPosition with { Y = v }; }, y, duration, TweenMath.Float), t);

    // ------------------------------------------------------------------ scale, rotation, size

    public static Tweener<Vector3> ScaleTo(this RectTransform t, Vector3 scale, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).LocalScale, static (o, v) => ((RectTransform)o).LocalScale = v, scale, duration, TweenMath.Vector3), t);

    public static Tweener<Vector3> ScaleTo(this RectTransform t, float scale, float duration) =>
        t.ScaleTo(new Vector3(scale, scale, scale), duration);

    /// <summary>Swells the scale by <paramref name="punch"/> and springs back to where it was.</summary>
    public static Tweener<Vector3> PunchScale(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(Runner.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Nudges the local position by <paramref name="punch"/> and springs back.</summary>
    public static Tweener<Vector3> PunchPosition(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(Runner.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Local rotation in degrees (clockwise on screen).</summary>
    public static Tweener<float> RotateTo(this RectTransform t, float degrees, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).LocalRotation, static (o, v) => ((RectTransform)o).LocalRotation = v, degrees, duration, TweenMath.Float), t);

    public static Tweener<Vector2> SizeTo(this RectTransform t, Vector2 sizeDelta, float duration) =>
        Bind(Runner.To(t, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, sizeDelta, duration, TweenMath.Vector2), t);

    // ------------------------------------------------------------------ colour and alpha

    public static Tweener<Color> ColorTo(this Graphic g, Color color, float duration) =>
        Bind(Runner.To(g, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, color, duration, ColorMath.Instance), g);

    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration) =>
        Bind(Runner.To(g, static o => ((Graphic)o).Color.A, static (o, v) => { var c = (Graphic)o; c.Color = c.Color with { A = v }; }, alpha, duration, TweenMath.Float), g);

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Bind(Runner.To(group, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, alpha, duration, TweenMath.Float), group);

    public static Tweener<float> FillTo(this Image image, float amount, float duration) =>
        Bind(Runner.To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, amount, duration, TweenMath.Float), image);

    // ------------------------------------------------------------------ audio

    public static Tweener<float> VolumeTo(this IVolumeControl audio, float volume, float duration)
    {
        var tween = Runner.To(() => audio.Volume, v => audio.Volume = v, volume, duration).SetTarget(audio);
        if (audio is Component c) tween.SetLink(GameObjectLink.Of(c.GameObject));
        return tween;
    }

    /// <summary>Fades an audio source's volume (music fade-outs and crossfades).</summary>
    public static Tweener<float> VolumeTo(this Audio.AudioSource source, float volume, float duration) =>
        Runner.To(() => source.Volume, v => source.Volume = v, volume, duration).SetTarget(source);

    // ------------------------------------------------------------------ colours as values

    public static Tweener<Color> To(this TweenRunner runner, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        runner.To(getter, setter, endValue, duration, ColorMath.Instance);

    /// <summary>Arithmetic on colours channel by channel.</summary>
    public sealed class ColorMath : ITweenMath<Color>
    {
        public static readonly ColorMath Instance = new();

        public Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
        public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public Color Scale(Color value, float factor) => value * factor;
    }
}
