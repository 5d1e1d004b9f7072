/*
 * Keeps a number between two limits and shows it by moving the anchors of a fill and a handle.
 * Value, NormalizedValue, both limits and SetValueWithoutNotify all lead to Set, which corrects
 * the number, redraws and raises OnValueChanged if asked. Pointer presses and drags take the same
 * path: UpdateDrag turns the position into a share of the bar and assigns NormalizedValue.
 */
using System.Numerics;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Engine;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the bar.</summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>Stretched from the start of the bar to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Sits at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>
    /// Read inside Set, so switching it on rounds the number at the next assignment, not at once.
    /// </summary>
    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        // Running the current value through Set again pulls it into the new range, and raises the
        // event if that changes it. Setting the minimum to 5 while the maximum is still 1 turns a
        // value of 0 into 1.
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal limits would divide by zero. Swapped limits work: from 10 to 0, a value of 7 gives
        // -3 / -10 = 0.3.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool IsVertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;

    private bool IsReversed => Direction is SlideDirection.RightToLeft or SlideDirection.BottomToTop;

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) value = _min;
        // Math.Clamp throws if its lower bound exceeds the upper, so the limits are sorted first.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        // Redraws even if the value is unchanged, since a new limit moves the handle on its own.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        float at = IsReversed ? 1f - n : n;
        if (FillRect is not null && !FillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Y runs down, so for BottomToTop a share of 0.25 gives at = 0.75 and the fill spans
            // 0.75 to 1, the bottom quarter.
            if (IsVertical) { if (IsReversed) min.Y = at; else max.Y = at; }
            else { if (IsReversed) min.X = at; else max.X = at; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is not null && !HandleRect.IsDestroyed)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            if (IsVertical) { min.Y = max.Y = at; min.X = 0; max.X = 1; }
            else { min.X = max.X = at; min.Y = 0; max.Y = 1; }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
            HandleRect.AnchoredPosition = Vector2.Zero;
            // Both anchors meet in one point along the bar, so SizeDelta alone gives the handle
            // its length there; at least 1 keeps it from vanishing.
            HandleRect.SizeDelta = IsVertical ? HandleRect.SizeDelta with { Y = Math.Max(1, HandleRect.SizeDelta.Y) } : HandleRect.SizeDelta with { X = Math.Max(1, HandleRect.SizeDelta.X) };
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == MouseButton.Left && IsInteractable()) UpdateDrag(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && IsInteractable()) UpdateDrag(eventData.Position);
    }

    private void UpdateDrag(Vector2 pointer)
    {
        // The bar is the fill's (or handle's) parent; the slider's own rectangle without them.
        var bar = FillRect?.Parent ?? HandleRect?.Parent ?? RectTransform;
        var rect = bar.Rect;
        var local = bar.WorldToLocal(pointer);
        float t = IsVertical
            ? (rect.Height > 0 ? (local.Y - rect.YMin) / rect.Height : 0)
            : (rect.Width > 0 ? (local.X - rect.XMin) / rect.Width : 0);
        t = Math.Clamp(t, 0f, 1f);
        // On a bar 200 wide, 50 from the left is 0.25; with limits 0 and 10 that sets 2.5, or 7.5
        // for RightToLeft.
        NormalizedValue = IsReversed ? 1f - t : t;
    }
}
