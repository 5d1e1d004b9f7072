/*
 * Slides a part to its current Y from an offset start, while the base class adds the delay and
 * fade.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public class MoveVerticalAnimationProvider : BaseAnimationProvider
{
    private readonly IVerticalMovementDataProvider _data;

    public MoveVerticalAnimationProvider(IVerticalMovementDataProvider data) => _data = data;

    public override IAnimationDataProvider AnimationDataProvider => _data;

    public override Tween? GetTransformAnimation(RectTransform buttonTransform) => MoveVertical(buttonTransform);

    protected Sequence MoveVertical(RectTransform t)
    {
        // Taken as the target, so the part must be at rest when this runs: y 100 with distance 24
        // starts at 76.
        float y = t.LocalPosition.Y;
        // Layout space runs down the screen, so coming from above starts at a smaller y.
        t.LocalPosition = t.LocalPosition with { Y = y - _data.MoveDistanceY };
        return Tweens.Sequence().Append(
            Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, _data.AnimationDurationSecs)
                .SetEase(_data.MoveVerticalEase));
    }
}
