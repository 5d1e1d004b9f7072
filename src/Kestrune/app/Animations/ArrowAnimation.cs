/*
 * Starts an endless sideways tween on enable and ends it on disable, with _animation carrying the
 * sequence between them.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>An arrow that nudges sideways for as long as it is shown.</summary>
public sealed class ArrowAnimation : ScriptBehaviour
{
    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    public const float NudgeDistance = 11f;
    public const float HalfSwingSecs = 0.6f;

    private Sequence? _animation;

    public Direction ArrowDirection { get; set; }
    /// <summary>
    /// Read once in OnEnable, so setting it later starts no swing until the next enable.
    /// </summary>
    public RectTransform? ArrowImage { get; set; }

    protected override void OnEnable()
    {
        _animation?.Kill();
        var arrow = ArrowImage;
        if (arrow is null)
        {
            return;
        }
        float offset = ArrowDirection switch
        {
            Direction.Left => -NudgeDistance,
            Direction.Right => NudgeDistance,
            _ => throw new ArgumentOutOfRangeException(nameof(ArrowDirection), ArrowDirection, null),
        };
        // One loop takes 1.2 seconds, 0.6 out and 0.6 back to x 0, where the restart joins without
        // a jump.
        _animation = Tweens.Sequence()
            .Append(arrow.LocalMoveXTo(offset, HalfSwingSecs).SetEase(Ease.InQuart))
            .Append(arrow.LocalMoveXTo(0f, HalfSwingSecs).SetEase(Ease.OutQuart))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(GameObject);
    }

    protected override void OnDisable()
    {
        _animation?.Kill(complete: true);
        _animation = null;
        if (ArrowImage is { } arrow)
        {
            // Clears y and z too, so the arrow's resting place must be its local origin.
            arrow.LocalPosition = Vector3.Zero;
        }
    }
}
