using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>An item view the grid slides and fades.</summary>
public interface IAnimatedListItem
{
    /// <summary>The rectangle that slides; its resting local x is 0.</summary>
    RectTransform AnimationTransform { get; }

    CanvasGroup CanvasGroup { get; }
}
