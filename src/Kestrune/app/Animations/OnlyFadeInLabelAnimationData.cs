/*
 * Fade timing without stagger: each label fades from 0.15 s to 0.4 s.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public sealed class OnlyFadeInLabelAnimationData : IAnimationDataProvider
{
    public float BaseAnimationDelaySecs { get; } = 0.15f;
    public float DelayPerOrderSecs { get; } = 0f;
    public float AnimationDurationSecs { get; } = 0.25f;
}
