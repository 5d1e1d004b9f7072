/*
 * Values for a 50 unit slide from above with overshoot; position 3 runs from 0.15 s to 0.48 s.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public sealed class ShelfItemMoveVerticalAnimationData : IVerticalMovementDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0f;
    public float DelayPerOrderSecs { get; } = 0.05f;
    public float AnimationDurationSecs { get; } = 0.33f;
    public float MoveDistanceY { get; } = 50f;
    public Ease MoveVerticalEase { get; } = Ease.OutBack;
}
