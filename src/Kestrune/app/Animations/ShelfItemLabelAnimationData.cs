/*
 * Values for a quick label slide of 12 units from above, at the same moment for every list
 * position.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public sealed class ShelfItemLabelAnimationData : IVerticalMovementDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0f;
    public float DelayPerOrderSecs { get; } = 0f;
    public float AnimationDurationSecs { get; } = 0.13f;
    public float MoveDistanceY { get; } = 12f;
    public Ease MoveVerticalEase { get; } = Ease.OutQuad;
}
