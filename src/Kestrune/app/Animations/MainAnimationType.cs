using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The motion of a list element's button part.</summary>
public enum MainAnimationType
{
    None = 0,
    ShelfMoveVertical = 1,
    OnTransitionMoveVertical = 2,
    OnTransitionExpandAndMoveVertical = 3,
    OnTransitionMoveVerticalUp = 4,
    OnTransitionMoveListUp20px = 5,
}
