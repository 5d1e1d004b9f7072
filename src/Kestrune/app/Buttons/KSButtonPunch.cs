/*
 * Punches the scale of a button's GraphicTransform and lets it return to the scale it had at the
 * start.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>A punch of the button's scale that settles back.</summary>
public sealed class KSButtonPunch : KSButtonBaseEffect
{
    public Vector3 PunchStrength { get; init; } = new(0.15f, 0.15f, 0f);
    public float DurationSecs { get; init; } = 0.3f;
    public int Vibrato { get; init; } = 8;
    public float Elasticity { get; init; } = 0.8f;

    public override void Play(KSButton target)
    {
        var t = target.GraphicTransform;
        // Ends a running punch first; otherwise the next one would take a half-way scale as the
        // one to return to.
        Tweens.Complete(t);
        Tweens.Runner.Punch(() => t.LocalScale, s => t.LocalScale = s, PunchStrength, DurationSecs, Vibrato, Elasticity)
            .SetTarget(t).SetLink(target.GameObject);
    }
}
