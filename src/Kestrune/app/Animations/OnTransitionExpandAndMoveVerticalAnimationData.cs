/*
 * The OnTransition slide values, extended with a starting scale of 0.9.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public sealed class OnTransitionExpandAndMoveVerticalAnimationData : OnTransitionMoveVerticalAnimationData, IExpandAndVerticalMovementDataProvider
{
    public float ExpandInitialScale { get; } = 0.9f;
}
