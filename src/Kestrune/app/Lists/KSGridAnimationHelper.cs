/*
 * Moves and fades item views during a page change, in two halves that a caller chains through
 * onComplete: the old page leaves as one batch, then each new item comes in by its own call. Both
 * halves travel the same way, so for Next old items go from 0 to -50 while new ones go from +50 to
 * 0. Direction None skips the tweens in both.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The slide and fade of a grid's page change.</summary>
public static class KSGridAnimationHelper
{
    public const float AnimationDurationSecs = 0.15f;
    public const float AbsoluteXDisplacement = 50f;

    public static void AnimateItemComing(RectTransform transform, CanvasGroup canvasGroup, GridScrollDirection direction,
        CancellationToken cancellation)
    {
        if (direction == GridScrollDirection.None)
        {
            return;
        }
        float startX = direction == GridScrollDirection.Next ? AbsoluteXDisplacement : -AbsoluteXDisplacement;
        // Only X changes, so the row position given by the layout is kept. Position and alpha are
        // set before the tweens start, so the item is not seen at rest first.
        transform.AnchoredPosition = transform.AnchoredPosition with { X = startX };
        canvasGroup.Alpha = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => transform.AnchoredPosition.X, x => transform.AnchoredPosition = transform.AnchoredPosition with { X = x },
                0f, AnimationDurationSecs).SetEase(Ease.OutQuad))
            .Join(Tweens.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, 1f, AnimationDurationSecs).SetEase(Ease.OutQuad))
            .SetLink(transform.GameObject)
            .SetCancellation(cancellation, completeOnCancel: false);
    }

    public static void AnimateItemLeavingBatchAsync(IEnumerable<IAnimatedListItem> itemCollection, GridScrollDirection direction,
        Action onComplete, CancellationToken cancellation)
    {
        if (direction == GridScrollDirection.None)
        {
            // The caller's follow-up must still run when nothing slides, or the old views would
            // stay and the new ones would not be shown.
            onComplete();
            return;
        }
        float endX = direction == GridScrollDirection.Next ? -AbsoluteXDisplacement : AbsoluteXDisplacement;
        var sequence = Tweens.Sequence();
        foreach (var item in itemCollection)
        {
            var t = item.AnimationTransform;
            var group = item.CanvasGroup;
            t.AnchoredPosition = t.AnchoredPosition with { X = 0f };
            group.Alpha = 1f;
            sequence.Insert(0f, Tweens.To(() => t.AnchoredPosition.X, x => t.AnchoredPosition = t.AnchoredPosition with { X = x },
                endX, AnimationDurationSecs).SetEase(Ease.OutQuad).SetLink(t.GameObject));
            sequence.Insert(0f, Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, AnimationDurationSecs).SetEase(Ease.OutQuad)
                .SetLink(t.GameObject));
        }
        // One callback serves the whole batch, so it fires once rather than per item.
        sequence.OnComplete(onComplete).SetCancellation(cancellation, completeOnCancel: false);
    }
}
