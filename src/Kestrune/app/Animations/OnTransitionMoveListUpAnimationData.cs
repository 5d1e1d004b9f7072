/*
 * Values for a short rise from 20 units below rest, each position starting 0.1 s after the one
 * before.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public class OnTransitionMoveListUpAnimationData : IVerticalMovementDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0f;
    public float DelayPerOrderSecs { get; } = 0.1f;
    public float AnimationDurationSecs { get; } = 0.15f;
    public virtual float MoveDistanceY { get; } = -20f;
    public Ease MoveVerticalEase { get; } = Ease.OutBack;
}
