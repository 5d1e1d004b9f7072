using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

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
