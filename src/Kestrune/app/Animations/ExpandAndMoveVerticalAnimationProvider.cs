/*
 * Grows a part from its initial scale to full size while it slides vertically; both motions run
 * together for the same duration.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public sealed class ExpandAndMoveVerticalAnimationProvider : MoveVerticalAnimationProvider
{
    private readonly IExpandAndVerticalMovementDataProvider _data;

    public ExpandAndMoveVerticalAnimationProvider(IExpandAndVerticalMovementDataProvider data) : base(data) => _data = data;

    public override Tween? GetTransformAnimation(RectTransform buttonTransform)
    {
        // Applied to X and Y at once, so the part waits out its delay already shrunken.
        float s = _data.ExpandInitialScale;
        buttonTransform.LocalScale = new Vector3(s, s, 1f);
        return Tweens.Sequence()
            .Append(buttonTransform.ScaleTo(Vector3.One, _data.AnimationDurationSecs).SetEase(Ease.OutQuad))
            .Join(MoveVertical(buttonTransform));
    }
}
