/*
 * Timing of a part's entrance: base delay, extra delay per position, duration.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public interface IAnimationDataProvider
{
    float BaseAnimationDelaySecs { get; }
    float DelayPerOrderSecs { get; }
    float AnimationDurationSecs { get; }
}
