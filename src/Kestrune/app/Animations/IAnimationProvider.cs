/*
 * Turns a part's transform, optional canvas group and list position into a playable sequence.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public interface IAnimationProvider
{
    IAnimationDataProvider AnimationDataProvider { get; }

    Sequence GetAnimationSequence(RectTransform transform, CanvasGroup? canvasGroup, int delayOrder);
}
