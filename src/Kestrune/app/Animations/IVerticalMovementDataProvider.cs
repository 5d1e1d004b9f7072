using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public interface IVerticalMovementDataProvider : IAnimationDataProvider
{
    /// <summary>Local units; positive means the part comes from above.</summary>
    float MoveDistanceY { get; }
    Ease MoveVerticalEase { get; }
}
