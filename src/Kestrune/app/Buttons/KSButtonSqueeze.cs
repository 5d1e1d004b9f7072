using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Shrinks the button while pressed and springs it back with a small overshoot.</summary>
public sealed class KSButtonSqueeze : KSButtonReversibleBaseEffect
{
    public float TargetScale { get; init; } = 0.92f;
    public float DurationSecs { get; init; } = 0.08f;
    public float Elasticity { get; init; } = 1.06f;
    public float ScaleUpDurationSecs { get; init; } = 0.08f;
    public float ScaleDownDurationSecs { get; init; } = 0.12f;

    public override void Play(KSButton target) =>
        Chain(target, () =>
        {
            var t = target.GraphicTransform;
            Tweens.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(TargetScale, TargetScale, 1f), DurationSecs)
                .SetTarget(t).SetLink(target.GameObject);
        });

    public override void Reverse(KSButton target) =>
        Chain(target, () =>
        {
            var t = target.GraphicTransform;
            float rest = target.OriginalScale;
            Tweens.Sequence()
                .Append(Tweens.To(() => t.LocalScale, s => t.LocalScale = s,
                    new Vector3(Elasticity * rest, Elasticity * rest, 1f), ScaleUpDurationSecs).SetEase(Ease.OutQuad))
                .Append(Tweens.To(() => t.LocalScale, s => t.LocalScale = s,
                    new Vector3(rest, rest, rest), ScaleDownDurationSecs).SetEase(Ease.OutBack))
                .SetTarget(t).SetLink(target.GameObject);
        });

    /// <summary>When the button's own tweens still run, start after the first of them instead of fighting it.
    /// The earlier completion callback is kept and this one runs after it.</summary>
    private static async void StartAfter(Tween running, KSButton target, Action start)
    {
        await running.Completion.SuppressCancellationThrow();
        if (EngineObject.IsAlive(target))
        {
            start();
        }
    }

    private static void Chain(KSButton target, Action start)
    {
        var running = Tweens.TweensOf(target);
        if (running.Count > 0)
        {
            StartAfter(running[0], target, start);
            return;
        }
        Tweens.Kill(target.GraphicTransform);
        start();
    }
}
