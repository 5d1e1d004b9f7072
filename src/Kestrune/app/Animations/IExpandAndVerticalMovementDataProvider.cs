/*
 * Adds the starting scale to the timing and vertical movement values.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public interface IExpandAndVerticalMovementDataProvider : IVerticalMovementDataProvider
{
    float ExpandInitialScale { get; }
}
