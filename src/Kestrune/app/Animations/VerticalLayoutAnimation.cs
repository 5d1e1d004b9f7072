/*
 * Builds the appear tween of a row: a delay by order, then alpha to 1 and the minimum size from
 * its initial to its final value. Both public overloads go through Build. The one taking a token
 * ties the tween to cancellation, while the other remembers it and kills the one it remembered
 * before.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>A list row that fades in while its layout height opens.</summary>
public sealed class VerticalLayoutAnimation : ScriptBehaviour
{
    private Tween? _currentSequence;

    public CanvasGroup? CanvasGroup { get; set; }
    public LayoutElement? LayoutElement { get; set; }

    public void AnimateAppear(IVerticalLayoutAnimationDataProvider? animationData, int delayOrder, CancellationToken cancellation)
    {
        if (animationData is null)
        {
            return;
        }
        // Cancelled, the row stays as it stands.
        Build(animationData, delayOrder).SetCancellation(cancellation, completeOnCancel: false);
    }

    public Tween AnimateAppear(IVerticalLayoutAnimationDataProvider? animationData, int delayOrder)
    {
        if (animationData is null)
        {
            return Tweens.Sequence();
        }
        _currentSequence?.Kill();
        _currentSequence = Build(animationData, delayOrder);
        return _currentSequence;
    }

    private Sequence Build(IVerticalLayoutAnimationDataProvider data, int delayOrder)
    {
        // Rows open one after another: at 0.05 s per order, order 3 waits 0.15 s.
        var sequence = Tweens.Sequence().AppendInterval(data.DelayPerOrderSecs * delayOrder);
        if (CanvasGroup is { } group)
        {
            // Set now rather than after the delay, so the row is already invisible while it waits.
            group.Alpha = 0f;
            sequence.Append(group.FadeTo(1f, data.FadeInDuration).SetEase(Ease.OutQuad));
        }
        if (LayoutElement is { } element)
        {
            element.MinSize = data.ElementSizeInitial;
            sequence.Join(Tweens.To(() => element.MinSize, v => element.MinSize = v, data.ElementSizeFinal, data.MoveDurationSecs)
                .SetEase(Ease.OutQuad));
        }
        return sequence.SetLink(GameObject);
    }
}
