/*
 * An element that can play its entrance by list position, with cancellation.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public interface IVerticalLayoutAnimationElement
{
    void AnimateAppear(int delayOrder, CancellationToken cancellation);
}
