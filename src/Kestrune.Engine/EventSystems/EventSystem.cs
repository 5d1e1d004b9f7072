using System.Numerics;

namespace Kestrune.Engine.EventSystems;

/// <summary>
/// Turns the host's pointer events into UI events: enter and exit as the topmost hit changes, down on press,
/// up and click on release (click only when released over the object that took the press), and the drag trio
/// once the pointer moved past <see cref="DragThreshold"/> while pressed. One per engine loop.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Distance in reference units a pressed pointer must move before a drag begins.</summary>
    public const float DefaultDragThreshold = 10f;

    private const float MultiClickSeconds = 0.3f;

    private readonly EngineLoop _loop;
    private readonly List<RaycastResult> _hits = new();
    private readonly PointerEventData _pointer = new();

    internal EventSystem(EngineLoop loop) => _loop = loop;

    public static EventSystem Current => EngineLoop.Current.EventSystem;

    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>When false, pointer input reaches no UI handler (input polling still works).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer as the event system last saw it.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The object the pointer is over (topmost hit), or null.</summary>
    public GameObject? HoveredObject => _pointer.PointerEnter;

    public bool IsPointerOverGameObject() => _pointer.PointerCurrentRaycast.IsValid;

    /// <summary>Every graphic under the event's position, topmost first, each with its canvas's sorting order.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.Position, results);

    public void RaycastAll(Vector2 position, List<RaycastResult> results) => Raycast(position, results, int.MaxValue);

    // The first max graphics under the position that take raycasts, topmost first.
    private void Raycast(Vector2 position, List<RaycastResult> results, int max)
    {
        results.Clear();
        // Collected afresh each time: handlers and Update may have changed the tree since the last call.
        _loop.Ui.Collect(_loop.Scenes);
        _loop.Ui.Raycast(position, results, max);
    }

    internal void Process(IReadOnlyList<InputEvent>? events)
    {
        if (!Enabled)
            return;
        if (events is not null)
        {
            foreach (var e in events)
            {
                        switch (e.Kind)
                {
                    case InputEventKind.PointerMove:
                        MoveTo(e.Position);
                        break;
                    case InputEventKind.PointerDown when e.Button == MouseButton.Left:
                        MoveTo(e.Position);
                        Press();
                        break;
                    case InputEventKind.PointerUp when e.Button == MouseButton.Left:
                        MoveTo(e.Position);
                        Release();
                        break;
                    case InputEventKind.Wheel when _pointer.PointerCurrentRaycast.IsValid:
                        _pointer.ScrollDelta = e.Wheel;
                        ExecuteEvents.ExecuteHierarchy(_pointer.PointerCurrentRaycast.GameObject, _pointer, ExecuteEvents.ScrollHandler);
                        _pointer.ScrollDelta = 0;
                        break;
                }
            }
        }
        // Objects can move under a still pointer: refresh hover once a frame.
        if (_loop.Input.HasPointer)
            MoveTo(_pointer.Position, force: true);
    }

    private void MoveTo(Vector2 position, bool force = false)
    {
        var delta = position - _pointer.Position;
        if (!force || delta != Vector2.Zero)
            _pointer.Delta = delta;
        _pointer.Position = position;
        // Only the topmost hit is the pointer's: the graphics beneath it are not tested (every frame refreshes it).
        Raycast(position, _hits, max: 1);
        _pointer.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        UpdateHover(_pointer.PointerCurrentRaycast.GameObject);
        // Drag events only follow movement, not a press or release in place.
        if (_pointer.IsPressed && delta != Vector2.Zero)
            ProcessDrag();
    }

    private void UpdateHover(GameObject? target)
    {
        if (_pointer.PointerEnter == target && target is not null && !target.IsDestroyed)
            return;
        var hovered = _pointer.Hovered;
        // Over nothing and hovering nothing, as every frame checks again: nothing to exit or enter.
        if (target is null && _pointer.PointerEnter is null && hovered.Count == 0)
            return;
        // Exit what is no longer under the pointer, from the innermost outwards; keep shared ancestors.
        var keep = new HashSet<GameObject>();
        for (var t = target?.Transform; t is not null; t = t.Parent)
            keep.Add(t.GameObject);
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var go = hovered[i];
            if (keep.Contains(go) && !go.IsDestroyed)
                continue;
            hovered.RemoveAt(i);
            if (!go.IsDestroyed)
                ExecuteEvents.Execute(go, _pointer, ExecuteEvents.PointerExitHandler);
        }
        _pointer.PointerEnter = target;
        if (target is null)
            return;
        var chain = new List<GameObject>();
        for (var t = target.Transform; t is not null; t = t.Parent)
            chain.Add(t.GameObject);
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var go = chain[i];
            if (hovered.Contains(go))
                continue;
            hovered.Add(go);
            ExecuteEvents.Execute(go, _pointer, ExecuteEvents.PointerEnterHandler);
        }
    }

    private void Press()
    {
        var p = _pointer;
        p.Reset();
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;
        var hit = p.PointerCurrentRaycast.GameObject;
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.PointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        var now = (float)_loop.UnscaledTime;
        if (pressed is not null && pressed == p.PointerPress && now - p.ClickTime < MultiClickSeconds)
            p.ClickCount++;
        else
            p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = hit;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.PointerDrag is not null)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void ProcessDrag()
    {
        var p = _pointer;
        if (p.PointerDrag is null || p.PointerDrag.IsDestroyed)
            return;
        if (!p.Dragging)
        {
            if (Vector2.Distance(p.Position, p.PressPosition) < DragThreshold)
                return;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDragHandler);
            p.Dragging = true;
            // A drag is not a click, even when released over the pressed object.
            p.EligibleForClick = false;
        }
        // A drag taken by another object (a list under a button) cancels the press: no click follows.
        if (p.PointerPress is not null && p.PointerPress != p.PointerDrag)
        {
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.DragHandler);
    }

    private void Release()
    {
        var p = _pointer;
        if (!p.IsPressed)
            return;
        var hit = p.PointerCurrentRaycast.GameObject;
        ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (p.PointerPress is not null && p.PointerPress == clickHandler && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClickHandler);
        if (p.PointerDrag is not null && p.Dragging)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
    }
}
