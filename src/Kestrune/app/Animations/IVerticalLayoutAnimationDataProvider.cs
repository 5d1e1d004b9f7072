/*
 * Sizes and timings for a row that fades in while its layout size changes.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public interface IVerticalLayoutAnimationDataProvider
{
    Vector2 ElementSizeFinal { get; }
    Vector2 ElementSizeInitial { get; }
    float DelayPerOrderSecs { get; }
    float FadeInDuration { get; }
    float MoveDurationSecs { get; }
}
