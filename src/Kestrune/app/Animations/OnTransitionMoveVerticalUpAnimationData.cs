/*
 * Keeps the inherited timing but starts 24 units below rest.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public sealed class OnTransitionMoveVerticalUpAnimationData : OnTransitionMoveVerticalAnimationData
{
    private readonly float _moveDistanceY = -24f;

    public override float MoveDistanceY => _moveDistanceY;
}
