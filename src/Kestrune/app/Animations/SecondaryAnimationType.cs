using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The motion of a list element's label part.</summary>
public enum SecondaryAnimationType
{
    None = 0,
    ShelfMoveVertical = 1,
    OnlyFadeIn = 2,
}
