using System.Numerics;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Engine;

/// <summary>Which end of a bar or slider holds the value 0.</summary>
public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A scroll bar: a handle whose position is <see cref="Value"/> and whose length is <see cref="Size"/> (the
/// visible share of the content), inside the handle's parent (the sliding area). Dragging the handle or pressing
/// the track moves the value.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    private float _value = 1f;
    private float _size = 0.2f;
    private Vector2 _grabOffset;

    public RectTransform? HandleRect { get; set; }

    /// <summary>Bottom to top by default: 1 puts the handle at the top, as a vertical list starts.</summary>
    public SlideDirection Direction { get; set; } = SlideDirection.BottomToTop;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Length of the handle as a share of the track (0 to 1).</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public UIEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool IsVertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;

    private bool IsReversed => Direction is SlideDirection.RightToLeft or SlideDirection.BottomToTop;

    private void Set(float value, bool notify)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (HandleRect is null || HandleRect.IsDestroyed) return;
        // Layout space runs down and right; a reversed bar counts from the far end.
        float start = (IsReversed ? 1f - _value : _value) * (1f - _size);
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        if (IsVertical)
        {
            min.Y = start;
            max.Y = start + _size;
            min.X = 0;
            max.X = 1;
        }
        else
        {
            min.X = start;
            max.X = start + _size;
            min.Y = 0;
            max.Y = 1;
        }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
        HandleRect.SizeDelta = Vector2.Zero;
        HandleRect.AnchoredPosition = Vector2.Zero;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || HandleRect is null) return;
        // Pressing the track outside the handle jumps the handle under the pointer.
        if (!HandleRect.ContainsScreenPoint(eventData.Position))
        {
            _grabOffset = Vector2.Zero;
            UpdateDrag(eventData.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || HandleRect is null) return;
        _grabOffset = HandleRect.ContainsScreenPoint(eventData.Position)
            ? HandleRect.WorldToLocal(eventData.Position) - HandleRect.Rect.Center
            : Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        UpdateDrag(eventData.Position);
    }

    private void UpdateDrag(Vector2 pointer)
    {
        if (HandleRect?.Parent is not { } area) return;
        var rect = area.Rect;
        var local = area.WorldToLocal(pointer) - _grabOffset;
        float length = IsVertical ? rect.Height : rect.Width;
        float handle = length * _size;
        float travel = length - handle;
        if (travel <= 0) return;
        float along = (IsVertical ? local.Y - rect.YMin : local.X - rect.XMin) - handle / 2f;
        float t = Math.Clamp(along / travel, 0f, 1f);
        Value = IsReversed ? 1f - t : t;
    }
}
