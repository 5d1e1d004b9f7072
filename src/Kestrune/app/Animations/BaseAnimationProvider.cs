using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Builds one part's sequence: the order delay, the fade-in and the part's own movement joined to it.</summary>
public abstract class BaseAnimationProvider : IAnimationProvider
{
    public abstract IAnimationDataProvider AnimationDataProvider { get; }

    public virtual Sequence GetAnimationSequence(RectTransform transform, CanvasGroup? canvasGroup, int delayOrder) =>
        GetCompleteAnimationWithCustomSequence(canvasGroup, delayOrder, GetTransformAnimation(transform));

    /// <summary>The part's own movement, or none.</summary>
    public abstract Tween? GetTransformAnimation(RectTransform buttonTransform);

    public Sequence InitialDelay(int delayOrder) =>
        Tweens.Sequence().AppendInterval(AnimationDataProvider.BaseAnimationDelaySecs + AnimationDataProvider.DelayPerOrderSecs * delayOrder);

    public Tween FadeIn(CanvasGroup canvasGroup)
    {
        canvasGroup.Alpha = 0f;
        return canvasGroup.FadeTo(1f, AnimationDataProvider.AnimationDurationSecs).SetEase(Ease.OutQuad);
    }

    public Sequence GetCompleteAnimationWithCustomSequence(CanvasGroup? canvasGroup, int delayOrder, Tween? customAnimation)
    {
        var sequence = Tweens.Sequence().Append(InitialDelay(delayOrder));
        if (canvasGroup is not null)
        {
            sequence.Append(FadeIn(canvasGroup));
        }
        if (customAnimation is not null)
        {
            // With the fade; without a canvas group, at once together with the delay.
            sequence.Join(customAnimation);
        }
        return sequence;
    }
}
