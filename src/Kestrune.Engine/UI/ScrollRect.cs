/*
 * Moves a content rectangle under a viewport in response to drags, the wheel, scrollbars and code.
 * The input handlers and setters change the content's AnchoredPosition at once, while LateUpdate
 * does the work that needs time: gliding, springing back, measuring drag speed, syncing the
 * scrollbars and raising OnValueChanged. Both sides read _viewBounds and _contentBounds,
 * rectangles in viewport space that UpdateBounds must refresh before CalculateOffset uses them. A
 * drag runs from OnBeginDrag through OnDrag to OnEndDrag, which leaves _velocity behind for the
 * glide.
 */
using System.Numerics;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Engine;

/// <summary>
/// A scrolling area: the content (a child of the viewport) moves under the viewport when dragged or wheeled,
/// keeps gliding after a flick (inertia) and springs back when pulled past an end (elasticity). Drags that
/// start on a button inside scroll the area and do not click the button. Normalised positions follow the usual
/// convention: vertical 1 is the top, 0 the bottom; horizontal 0 is the left.
/// </summary>
public sealed class ScrollRect : ScriptBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so no end holds the content. Elastic lets a
    /// drag pull past an end with resistance and springs back afterwards; Clamped stops at the end.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>Reference units scrolled per wheel notch at sensitivity 1.</summary>
    public const float WheelStep = 60f;

    /// <summary>
    /// Units per second below which a speed is set to zero, so that a fading glide comes to an end
    /// instead of shrinking forever.
    /// </summary>
    private const float StopSpeed = 1f;
    /// <summary>
    /// Times dt, this is the share of the newest drag speed mixed into _velocity: about 0.16 for a
    /// 16 ms frame, and all of it from 100 ms on.
    /// </summary>
    private const float VelocityBlendPerSecond = 10f;

    private RectTransform? _viewport;
    private RectTransform? _content;
    private Scrollbar? _verticalScrollbar;
    private Scrollbar? _horizontalScrollbar;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    /// <summary>
    /// The state LateUpdate last recorded. A difference from the current bounds or position
    /// triggers the scrollbar update and the event; _prevPosition also serves to measure the drag
    /// speed.
    /// </summary>
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrevious;

    public RectTransform? Content { get => _content; set => _content = value; }

    /// <summary>The visible area; the scroll rect's own rectangle when unset.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Multiplier of <see cref="WheelStep"/> per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            // Unhooking the old bar first keeps a replaced bar from still moving this content, and
            // keeps a bar that is assigned twice from being hooked twice.
            _verticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromScrollbar);
            _verticalScrollbar = value;
            _verticalScrollbar?.OnValueChanged.AddListener(SetVerticalFromScrollbar);
        }
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            _horizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromScrollbar);
            _horizontalScrollbar = value;
            _horizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalFromScrollbar);
        }
    }

    /// <summary>Width of the vertical scrollbar (0 without one); lists leave that much room for it.</summary>
    public float VerticalScrollbarWidth => _verticalScrollbar?.RectTransform.Rect.Width ?? 0f;

    /// <summary>How far the content has been scrolled from its top-left resting place (positive right and down).</summary>
    public Vector2 ScrollOffset
    {
        get
        {
            UpdateBounds();
            return _viewBounds.Min - _contentBounds.Min;
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            float hidden = _contentBounds.Width - _viewBounds.Width;
            // With nothing hidden the division below would be by zero, so the result is one of the
            // two ends: 0 at rest, 1 if the content has moved left of the view's edge.
            if (hidden <= 0) return _viewBounds.XMin > _contentBounds.XMin ? 1 : 0;
            return (_viewBounds.XMin - _contentBounds.XMin) / hidden;
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            float hidden = _contentBounds.Height - _viewBounds.Height;
            if (hidden <= 0) return _viewBounds.YMin > _contentBounds.YMin ? 0 : 1;
            // Y grows downwards, hence the 1 minus. Content 1000 high in a view of 400 hides 600;
            // with its top 150 above the view's top the result is 1 - 150 / 600 = 0.75. While the
            // content is pulled past an end the result leaves the range 0 to 1.
            return 1f - (_viewBounds.YMin - _contentBounds.YMin) / hidden;
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any gliding.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Axis 0 is horizontal, any other value vertical. Works out where the content's left or top
    /// edge must lie and shifts the content by the difference. It writes AnchoredPosition directly,
    /// so the Horizontal and Vertical switches have no say here, and a real move also ends any
    /// glide.
    /// </summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null) return;
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        if (hidden < 0) hidden = 0;
        value = Math.Clamp(value, 0f, 1f);
        var pos = _content.AnchoredPosition;
        if (axis == 0)
        {
            float desiredLeft = _viewBounds.XMin - value * hidden;
            float delta = desiredLeft - _contentBounds.XMin;
            if (MathF.Abs(delta) < 0.001f) return;
            pos.X += delta;
        }
        else
        {
            // With 600 hidden and the view's top at 0, value 1 puts the content's top at 0, 0.25
            // at -450 and 0 at -600.
            float desiredTop = _viewBounds.YMin - (1f - value) * hidden;
            float delta = desiredTop - _contentBounds.YMin;
            if (MathF.Abs(delta) < 0.001f) return;
            pos.Y += delta;
        }
        _content.AnchoredPosition = pos;
        _velocity = Vector2.Zero;
        UpdateBounds();
    }

    private void SetVerticalFromScrollbar(float value) => SetNormalizedPosition(value, 1);

    private void SetHorizontalFromScrollbar(float value) => SetNormalizedPosition(value, 0);

    /// <summary>
    /// Stops a running glide, so the speed measured during the drag that may follow builds up from
    /// zero.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || _content is null || !IsActiveAndEnabled) return;
        UpdateBounds();
        // OnDrag measures from these two starting points, not from the previous event, so the
        // resistance is applied once to the whole pull and does not add up from event to event.
        _pointerStartLocal = Viewport.WorldToLocal(eventData.Position);
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content is null || eventData.Button != MouseButton.Left) return;
        UpdateBounds();
        var local = Viewport.WorldToLocal(eventData.Position);
        var delta = ToContentParentDelta(local - _pointerStartLocal);
        var position = _contentStartPosition + delta;
        if (!Horizontal) position.X = _content.AnchoredPosition.X;
        if (!Vertical) position.Y = _content.AnchoredPosition.Y;
        // The offset is the correction that would put the content exactly at the end it was pulled
        // past; it is zero while the content is still in range.
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        // Clamped stays at the end reached above. Elastic gives part of the pull back: 100 units
        // too far down in a view 400 high gives an offset of -100, and the content ends up about
        // 48 past the end.
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        // Only the flag changes: _velocity stays as measured, and the next LateUpdate uses it to
        // glide or to feed the spring.
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (_content is null || !IsActiveAndEnabled) return;
        UpdateBounds();
        // Wheel up (positive) shows what is above: the content moves down.
        float amount = eventData.ScrollDelta * WheelStep * ScrollSensitivity;
        // Vertical wins when both axes scroll; the wheel moves the content sideways only if
        // Vertical is off.
        var delta = Vertical ? new Vector2(0, amount) : Horizontal ? new Vector2(amount, 0) : Vector2.Zero;
        var position = _content.AnchoredPosition + delta;
        // The wheel gets no elastic overshoot: in Elastic mode, as in Clamped, the whole excess is
        // taken back at once.
        if (Movement != MovementType.Unrestricted)
            position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentPosition(position);
        _velocity = Vector2.Zero;
        UpdateBounds();
        eventData.Use();
    }

    private bool _settledLastFrame;

    protected override void LateUpdate()
    {
        if (_content is null) return;
        float dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // Gliding and springing wait while the pointer holds the content, and run only if there is
        // a speed left or an end to return to.
        var settling = !_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero);
        // A snap back that begins in this frame (content changed by an answer after a still wait) starts from its
        // beginning, not the wait's seconds on.
        if (settling && !_settledLastFrame)
            dt = Math.Min(dt, Time.FirstStepLimit);
        _settledLastFrame = settling;
        if (settling)
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0)
                {
                    // The target p + off is the end itself. Elasticity has a floor because
                    // SmoothDamp divides by it.
                    p = SmoothDamp(p, p + off, ref v, Math.Max(0.001f, Elasticity), dt);
                    if (MathF.Abs(v) < StopSpeed) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the slowdown independent of the frame
                    // rate: at 0.135, a speed of 1000 falls to 135 after one second, whether in 30
                    // steps or 120.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < StopSpeed) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            // Neither branch used by this mode looks at the ends, so the step is cut back here;
            // this also returns content that already lay outside, for example after it shrank.
            if (Movement == MovementType.Clamped)
                position += CalculateOffset(position - _content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // Distance since the recorded position over the frame time. Blending smooths out
            // uneven pointer movement, so one odd frame does not decide the flick.
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, dt * VelocityBlendPerSecond));
        }
        UpdateBounds();
        // A resized view or content counts as a change too, even if the position stayed the same.
        // The first pass only sets up the scrollbars and the recorded state, without raising the
        // event.
        if (!_hasPrevious || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            if (_hasPrevious) OnValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = _content.AnchoredPosition;
            _hasPrevious = true;
        }
    }

    private void UpdateScrollbars()
    {
        if (_verticalScrollbar is not null)
        {
            // The visible share sets the handle's length: a view of 400 over content of 1000 gives
            // 0.4.
            _verticalScrollbar.Size = _contentBounds.Height > 0 ? Math.Clamp(_viewBounds.Height / _contentBounds.Height, 0f, 1f) : 1f;
            // Without notification, as the bar's event would call SetNormalizedPosition, which
            // would end the glide being shown.
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
        if (_horizontalScrollbar is not null)
        {
            _horizontalScrollbar.Size = _contentBounds.Width > 0 ? Math.Clamp(_viewBounds.Width / _contentBounds.Width, 0f, 1f) : 1f;
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (_content is null) return;
        if (!Horizontal) position.X = _content.AnchoredPosition.X;
        if (!Vertical) position.Y = _content.AnchoredPosition.Y;
        _content.AnchoredPosition = position;
    }

    // A movement in viewport space expressed in the content's parent space (they differ when scaled).
    private Vector2 ToContentParentDelta(Vector2 viewportDelta)
    {
        if (_content?.Parent is not { } parent || parent == Viewport) return viewportDelta;
        // Subtracting the converted origin cancels the translation and leaves only scale and
        // rotation, as a movement needs.
        var world = Viewport.LocalToWorld(viewportDelta) - Viewport.LocalToWorld(Vector2.Zero);
        return parent.WorldToLocal(world) - parent.WorldToLocal(Vector2.Zero);
    }

    private void UpdateBounds()
    {
        _viewBounds = Viewport.Rect;
        if (_content is null)
        {
            // Equal bounds mean nothing is hidden, so the positions read 0 horizontally and 1
            // vertically.
            _contentBounds = _viewBounds;
            return;
        }
        // The content's rectangle in viewport space.
        Span<Vector2> corners = stackalloc Vector2[4];
        _content.GetWorldCorners(corners);
        // Starting from inverted extremes lets the first corner replace both. The result is the
        // box around all four corners, which also covers rotated content.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var local = Viewport.WorldToLocal(c);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        var bounds = Rect.FromMinMax(min, max);
        // Content smaller than the view rests at the top-left and cannot scroll.
        float w = Math.Max(bounds.Width, _viewBounds.Width);
        float h = Math.Max(bounds.Height, _viewBounds.Height);
        // The padding extends right and down from the unchanged corner. Content 200 high in a view
        // of 400 counts as 400 high, so the only place CalculateOffset accepts is the one where
        // both tops meet.
        _contentBounds = new Rect(bounds.X, bounds.Y, w, h);
    }

    // The move that brings the content, shifted by delta, back inside the view on each scrolling axis.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // Content is never counted smaller than the view, so a gap can open on one side at a
            // time and the else loses nothing. A left edge 30 inside the view gives -30.
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
            else if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
        }
        return offset;
    }

    // Resistance when pulled past an end: the further, the stiffer, never beyond the view's size.
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        // Grows almost in proportion (0.55 of the pull) at first and approaches viewSize for very
        // long pulls; the sign follows the pull.
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    // A critically damped spring towards target (the usual smooth-damp formula).
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x without calling an exponential. From rest, 40 units away,
        // with smoothTime 0.1 and dt 0.016, x is 0.32, the factor about 0.73, and the first step
        // covers about 1.6 units.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step went past the target; landing exactly on it with no speed prevents
        // swinging around the end.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
