using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The 0.3 s fade of a stacked screen in and out; taps are blocked while it runs.</summary>
public sealed class CrossfadeTransition : ScriptBehaviour, ICrossfadeTransition
{
    public const float FadeDurationSecs = 0.3f;

    public CanvasGroup? CanvasGroup { get; set; }

    public void FadeIn()
    {
        var group = CanvasGroup;
        if (group is null)
        {
            return;
        }
        var release = TapBlocker.TakeBlock();
        group.Alpha = 0f;
        group.FadeTo(1f, FadeDurationSecs).SetEase(Ease.OutQuad).SetLink(GameObject)
            .OnComplete(release)
            // Destroyed mid-fade: the block must still go, or every tap stays blocked.
            .OnKill(release);
    }

    public void FadeOut(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var group = CanvasGroup;
        if (group is null)
        {
            onComplete();
            return;
        }
        var release = TapBlocker.TakeBlock();
        group.FadeTo(0f, FadeDurationSecs).SetEase(Ease.OutQuad).SetLink(GameObject)
            .OnComplete(() =>
            {
                try
                {
                    onComplete();
                }
                finally
                {
                    release();
                }
            })
            .OnKill(release);
    }
}

/// <summary>The horizontal wipe of a main scene through a soft mask, and the lowering of its canvases before
/// another main scene slides in over it.</summary>
public sealed class WipeTransition : ScriptBehaviour
{
    public const float WipeTransitionDurationSecs = 0.2f;
    public const float Softness = 100f;
    /// <summary>How far a buried scene's canvases go down, below any main scene drawn normally.</summary>
    public const int BuriedSortingOrderOffset = 500;

    private float _maskFinalHorizontalPadding;
    private float _initialCanvasX;
    private Tween? _maskTween;
    private Tween? _canvasTween;
    private readonly List<Canvas> _buried = new();

    public RectTransform? CanvasMover { get; set; }
    public RectMask? RectMask { get; set; }
    public Canvas? Canvas { get; set; }

    protected override void Awake()
    {
        _initialCanvasX = EngineInfo.ReferenceWidth / 2f;
        _maskFinalHorizontalPadding = -Softness;
        if (RectMask is not null)
        {
            RectMask.Softness = new Vector2(Softness, 0f);
            MaskPadding = FinalMaskPadding;
        }
    }

    /// <summary>Mask insets in the order left, bottom, right, top.</summary>
    private Vector4 FinalMaskPadding => new(_maskFinalHorizontalPadding, 0f, _maskFinalHorizontalPadding, 0f);

    public static Vector4 GetPaddingVector(float top, float right, float bottom, float left) => new(left, bottom, right, top);

    /// <summary>The mask's insets in the order left, bottom, right, top (the engine's mask keeps left, top, right, bottom).</summary>
    private Vector4 MaskPadding
    {
        get => RectMask is { } mask ? new Vector4(mask.Padding.X, mask.Padding.W, mask.Padding.Z, mask.Padding.Y) : Vector4.Zero;
        set
        {
            if (RectMask is { } mask) mask.Padding = new Vector4(value.X, value.W, value.Z, value.Y);
        }
    }

    public void AnimateTransitionRightToLeft() => Animate(fromRight: true);

    public void AnimateTransitionLeftToRight() => Animate(fromRight: false);

    private void Animate(bool fromRight)
    {
        float p = _maskFinalHorizontalPadding;
        float width = EngineInfo.ReferenceWidth;
        if (RectMask is not null)
        {
            MaskPadding = fromRight ? new Vector4(width, 0f, p, 0f) : new Vector4(p, 0f, width, 0f);
            _maskTween = Tweens.To(() => MaskPadding, v => MaskPadding = v, FinalMaskPadding, WipeTransitionDurationSecs)
                .SetEase(Ease.OutQuad).SetLink(GameObject);
        }
        if (CanvasMover is { } mover)
        {
            mover.LocalPosition = mover.LocalPosition with { X = fromRight ? _initialCanvasX : -_initialCanvasX };
            _canvasTween = Tweens.To(() => mover.LocalPosition.X, x => mover.LocalPosition = mover.LocalPosition with { X = x }, 0f,
                WipeTransitionDurationSecs).SetEase(Ease.OutQuad);
        }
    }

    public void BuryCanvasesBeforeTransition()
    {
        // The footer may still hold this wipe after its scene has gone (the next screen had none of its own).
        if (!IsAlive(this) || GameObject.IsDestroyPending)
        {
            return;
        }
        foreach (var canvas in GetComponentsInChildren<Canvas>())
        {
            if (!canvas.Enabled || _buried.Contains(canvas))
            {
                continue;
            }
            canvas.SortingOrder -= BuriedSortingOrderOffset;
            _buried.Add(canvas);
        }
    }

    /// <summary>Undoes <see cref="BuryCanvasesBeforeTransition"/> when the switch it prepared was refused.</summary>
    public void RestoreBuriedCanvases()
    {
        foreach (var canvas in _buried)
        {
            if (EngineObject.IsAlive(canvas))
            {
                canvas.SortingOrder += BuriedSortingOrderOffset;
            }
        }
        _buried.Clear();
    }
}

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
            arrow.LocalPosition = Vector3.Zero;
        }
    }
}
