/*
 * Leaves the part in place by returning no movement, so the base class builds just the delay and
 * the fade.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public sealed class OnlyFadeInAnimationProvider : BaseAnimationProvider
{
    private readonly IAnimationDataProvider _data;

    public OnlyFadeInAnimationProvider(IAnimationDataProvider data) => _data = data;

    public override IAnimationDataProvider AnimationDataProvider => _data;

    public override Tween? GetTransformAnimation(RectTransform buttonTransform) => null;
}
