using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The direction of the latest page change of a grid; it picks the side of the slide.</summary>
public enum GridScrollDirection
{
    None = 0,
    Previous = 1,
    Next = 2,
}
