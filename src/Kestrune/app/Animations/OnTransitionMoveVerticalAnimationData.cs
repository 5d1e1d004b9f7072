/*
 * Values for a 24 unit slide from above; position 3 starts at 0.2 s and ends at 0.45 s.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public class OnTransitionMoveVerticalAnimationData : IVerticalMovementDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0.05f;
    public float DelayPerOrderSecs { get; } = 0.05f;
    public float AnimationDurationSecs { get; } = 0.25f;
    public virtual float MoveDistanceY { get; } = 24f;
    public Ease MoveVerticalEase { get; } = Ease.OutBack;
}
