/*
 * Drives a headless engine with pointer, wheel and key input and checks which objects receive
 * which events, and in what order. Each test builds a small canvas tree with boxes at known
 * coordinates, feeds input through the host, then reads click counters, recorded event names or
 * raycast hits. The host's input calls have dispatched their events by the time they return, so
 * results are asserted straight after them, while a box moved under a still pointer needs a
 * stepped frame before hover follows. Probe components attached to the boxes do the recording, and
 * the static EventSystem.Current and Input are read while the test's host is alive.
 */
using System.Numerics;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

public sealed class EventRoutingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test inherits pointer state
    /// or objects from another test's host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Left unsealed because DragRecorder extends it, so that drag events land in the same list as
    /// the pointer events.
    /// </summary>
    private class Recorder : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// One list for all the handlers, so a test can assert the order across event kinds and not
        /// just that each one came.
        /// </summary>
        public List<string> Events { get; } = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    private sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>Passes down and click on to the next handler up the tree, as a wrapper control would.</summary>
    private sealed class PassOn : ScriptBehaviour, IPointerDownHandler, IPointerClickHandler
    {
        public int Seen;

        /// <summary>
        /// Starts at the parent, because a search from this object would find this handler again
        /// and recurse without end. The object must have a parent, or the dereference throws.
        /// </summary>
        public void OnPointerDown(PointerEventData e) =>
            ExecuteEvents.ExecuteHierarchy(GameObject.Transform.Parent!.GameObject, e, ExecuteEvents.PointerDownHandler);

        public void OnPointerClick(PointerEventData e)
        {
            Seen++;
            // The lookup includes the object it starts from, so beginning at the parent finds a
            // handler on the parent itself, here the outer button.
            var next = ExecuteEvents.GetEventHandler<IPointerClickHandler>(GameObject.Transform.Parent!.GameObject);
            ExecuteEvents.Execute(next, e, ExecuteEvents.PointerClickHandler);
        }
    }

    /// <summary>
    /// The name matters to callers that look the button up again with Find. The button is 200 by
    /// 100 around its centre, so one centred at (300, 500) covers x 200 to 400 and y 450 to 550.
    /// </summary>
    private static (Button Button, int[] Clicks) MakeButton(RectTransform parent, string name, Vector2 center)
    {
        var image = Ui.Box(name, parent, center, new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        // A one-element array rather than an int: the listener and the caller share the same
        // storage, whereas an int returned in the tuple would be a copy stuck at 0.
        var clicks = new int[1];
        button.OnClick.AddListener(() => clicks[0]++);
        return (button, clicks);
    }

    [Fact]
    public void A_tap_clicks_the_button_under_it_only()
    {
        var canvas = Ui.Canvas();
        var (_, a) = MakeButton(canvas.Transform, "A", new Vector2(300, 500));
        var (_, b) = MakeButton(canvas.Transform, "B", new Vector2(700, 500));
        _host.StepFrames(1);

        _host.Tap(300, 500);
        _host.Tap(300, 500);
        _host.Tap(540, 1500); // empty space

        Assert.Equal(2, a[0]);
        Assert.Equal(0, b[0]);
    }

    /// <summary>
    /// A click needs press and release to resolve to the same handler. The recorder shows that the
    /// pressed object still gets its "up" although the pointer has left it, hence "exit" before
    /// "up".
    /// </summary>
    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var canvas = Ui.Canvas();
        var (_, a) = MakeButton(canvas.Transform, "A", new Vector2(300, 500));
        var (_, b) = MakeButton(canvas.Transform, "B", new Vector2(700, 500));
        var recorderA = canvas.Transform.Find("A")!.GameObject.AddComponent<Recorder>();
        _host.StepFrames(1);

        _host.Press(300, 500);
        _host.Move(700, 500);
        _host.Release(700, 500);

        Assert.Equal(0, a[0]);
        Assert.Equal(0, b[0]);
        Assert.Equal(["enter", "down", "exit", "up"], recorderA.Events);
    }

    [Fact]
    public void Raycast_lists_every_hit_topmost_first_with_its_sorting_order()
    {
        var low = Ui.Canvas("Low", order: 0);
        var high = Ui.Canvas("High", order: 10);
        var bottom = Ui.Box("bottom", low.Transform, new Vector2(540, 960), new Vector2(400, 400));
        var top = Ui.Box("top", low.Transform, new Vector2(540, 960), new Vector2(200, 200));
        var overlay = Ui.Box("overlay", high.Transform, new Vector2(540, 960), new Vector2(100, 100));
        var nested = new GameObject("Nested", low.Transform);
        nested.AddComponent<Canvas>().SortingOrder = 5; // not overriding: sorts with its parent canvas
        var inNested = Ui.Box("inNested", nested.Transform, new Vector2(540, 960), new Vector2(50, 50));
        // Covers the tested point on the highest canvas, so it would show up in the hits if
        // RaycastTarget were ignored.
        var noTarget = Ui.Box("noTarget", high.Transform, new Vector2(540, 960), new Vector2(300, 300));
        noTarget.RaycastTarget = false;
        _host.StepFrames(1);

        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new PointerEventData { Position = new Vector2(540, 960) }, hits);

        // Within one sorting order, what comes later in the tree is on top: the nested canvas
        // follows "top" among its siblings, so its box precedes "top" in the hits while still
        // reporting its parent's order of 0.
        Assert.Equal(["overlay", "inNested", "top", "bottom"], hits.Select(h => h.GameObject!.Name));
        Assert.Equal([10, 0, 0, 0], hits.Select(h => h.SortingOrder));

        // With its own sorting the nested canvas reports 5, between 10 and 0, so the sequence of
        // names stays and only the reported order changes.
        nested.GetComponent<Canvas>()!.OverrideSorting = true;
        EventSystem.Current.RaycastAll(new Vector2(540, 960), hits);
        Assert.Equal(["overlay", "inNested", "top", "bottom"], hits.Select(h => h.GameObject!.Name));
        Assert.Equal([10, 5, 0, 0], hits.Select(h => h.SortingOrder));

        // At x 690 only "bottom" (340 to 740) is hit, as "top" ends at 640. The reused list holds
        // just this result, so RaycastAll replaces earlier contents rather than adding to them.
        EventSystem.Current.RaycastAll(new Vector2(540 + 150, 960), hits);
        Assert.Equal(["bottom"], hits.Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void Canvas_groups_gate_raycasts_and_interaction()
    {
        var canvas = Ui.Canvas();
        var panel = new GameObject("Panel", canvas.Transform);
        var group = panel.AddComponent<CanvasGroup>();
        var (_, clicks) = MakeButton(panel.Transform, "A", new Vector2(300, 500));
        _host.StepFrames(1);

        group.Interactable = false;
        _host.Tap(300, 500);
        Assert.Equal(0, clicks[0]);

        // Interactable is restored first, so that the missing click below can come only from
        // BlocksRaycasts.
        group.Interactable = true;
        group.BlocksRaycasts = false;
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new Vector2(300, 500), hits);
        Assert.Empty(hits);
        _host.Tap(300, 500);
        Assert.Equal(0, clicks[0]);

        group.BlocksRaycasts = true;
        _host.Tap(300, 500);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Events_reach_the_nearest_handler_up_the_tree_which_can_pass_them_on()
    {
        var canvas = Ui.Canvas();
        var (_, clicks) = MakeButton(canvas.Transform, "Outer", new Vector2(540, 960));
        var inner = Ui.Box("Inner", canvas.Transform.Find("Outer")!, new Vector2(540, 960), new Vector2(50, 50));
        var passOn = inner.GameObject.AddComponent<PassOn>();
        // The label is the topmost hit but handles nothing, so the tap has to climb to "Inner",
        // whose PassOn then hands the click to "Outer". Both counters reading 1 shows that neither
        // is skipped or called twice.
        var label = Ui.Box("Label", inner.RectTransform, new Vector2(540, 960), new Vector2(20, 20));
        _host.StepFrames(1);

        Assert.Same(inner.GameObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(label.GameObject));
        _host.Tap(540, 960);

        Assert.Equal(1, passOn.Seen);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Dragging_past_the_threshold_runs_the_drag_trio_and_no_click()
    {
        var canvas = Ui.Canvas();
        var box = Ui.Box("Box", canvas.Transform, new Vector2(540, 960), new Vector2(600, 600));
        var rec = box.GameObject.AddComponent<DragRecorder>();
        _host.StepFrames(1);

        _host.Press(540, 960);
        // Half the threshold must not start a drag, so the press is still a possible click at this
        // point.
        _host.Move(540 + EventSystem.DefaultDragThreshold / 2, 960);
        Assert.DoesNotContain("begin", rec.Events);
        // 60 units from the press crosses the threshold: this single move raises both "begin" and
        // the first "drag", and the next move raises the second "drag". The box spans x 240 to
        // 840, so the pointer never leaves it and no "exit" is recorded.
        _host.Move(600, 960);
        _host.Move(650, 960);
        _host.Release(650, 960);

        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "end"], rec.Events);
    }

    [Fact]
    public void Input_reports_presses_releases_position_and_keys_per_frame()
    {
        _host.Press(100, 200);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(100, 200), Input.MousePosition);
        // The down flag lasts for one frame, while the held state stays until the release.
        _host.StepFrames(1);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        _host.Release(100, 200);
        Assert.True(Input.GetMouseButtonUp(0));

        _host.KeyDown(Key.Escape);
        Assert.True(Input.GetKeyDown(Key.Escape));
        _host.KeyUp(Key.Escape);
        Assert.True(Input.GetKeyUp(Key.Escape));
        // The mouse's back button is also reported as the Back key, so code polling that key
        // handles both.
        _host.PressButton(MouseButton.Back, 10, 10);
        Assert.True(Input.GetKeyUp(Key.Back));
    }
}

public sealed class RaycastFilterTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the names of the objects hit at a point, topmost first. It steps no frame, so a
    /// caller sees changes to the tree made since the last one.
    /// </summary>
    private static string[] HitsAt(float x, float y)
    {
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new Vector2(x, y), hits);
        return hits.Select(h => h.GameObject!.Name).ToArray();
    }

    [Fact]
    public void A_rect_mask_hides_the_outside_of_its_children_from_raycasts()
    {
        var canvas = Ui.Canvas();
        var viewport = Ui.Box("viewport", canvas.Transform, new Vector2(540, 960), new Vector2(200, 200));
        // The viewport itself is taken out of the hits, leaving the content as the only possible
        // name; its mask still applies.
        viewport.RaycastTarget = false;
        viewport.GameObject.AddComponent<RectMask>();
        Ui.Box("content", viewport.RectTransform, new Vector2(540, 960), new Vector2(600, 600));

        Assert.Equal(["content"], HitsAt(540, 960));
        // x 740 lies within the content (240 to 840) but beyond the mask (440 to 640).
        Assert.Empty(HitsAt(540 + 200, 960)); // inside the content, outside the mask
    }

    [Fact]
    public void Inactive_objects_disabled_canvases_and_disabled_graphics_take_no_hits()
    {
        var canvas = Ui.Canvas();
        var a = Ui.Box("a", canvas.Transform, new Vector2(540, 960), new Vector2(100, 100));
        Assert.Equal(["a"], HitsAt(540, 960));

        a.Enabled = false;
        Assert.Empty(HitsAt(540, 960));
        // Each switch is put back before the next is thrown, so each empty result has a single
        // cause.
        a.Enabled = true;
        a.GameObject.SetActive(false);
        Assert.Empty(HitsAt(540, 960));
        a.GameObject.SetActive(true);
        canvas.GetComponent<Canvas>()!.Enabled = false;
        Assert.Empty(HitsAt(540, 960));
    }

    [Fact]
    public void Hover_follows_objects_that_move_under_a_still_pointer()
    {
        var canvas = Ui.Canvas();
        var box = Ui.Box("box", canvas.Transform, new Vector2(200, 200), new Vector2(100, 100));
        var seen = new List<string>();
        // The probe writes into the test's own list, which stays readable after the box is
        // destroyed.
        box.GameObject.AddComponent<HoverProbe>().Seen = seen;
        _host.Move(540, 960);
        Assert.Empty(seen);

        // The pointer stays at (540, 960) and the box comes to it, so "enter" can come only from
        // hover being worked out again in the stepped frame.
        box.RectTransform.Position = new Vector3(540, 960, 0);
        _host.StepFrames(1);
        Assert.Equal(["enter"], seen);
        EngineObject.Destroy(box.GameObject);
        _host.StepFrames(2);
        Assert.Equal(["enter"], seen); // destroyed objects get no exit
        Assert.Null(EventSystem.Current.HoveredObject);
    }

    [Fact]
    public void Hover_takes_the_topmost_hit_of_a_stack_and_the_one_beneath_once_it_moves_away()
    {
        var canvas = Ui.Canvas();
        var under = Ui.Box("under", canvas.Transform, new Vector2(540, 960), new Vector2(300, 300));
        var over = Ui.Box("over", canvas.Transform, new Vector2(540, 960), new Vector2(100, 100));
        // Added last and larger than the others, the veil would win the hover if it were a raycast
        // target.
        var veil = Ui.Box("veil", canvas.Transform, new Vector2(540, 960), new Vector2(400, 400));
        veil.RaycastTarget = false;
        _host.Move(540, 960);
        _host.StepFrames(1);
        Assert.Equal(["over", "under"], HitsAt(540, 960));
        Assert.Same(over.GameObject, EventSystem.Current.HoveredObject);
        Assert.Same(over, EventSystem.Current.Pointer.PointerCurrentRaycast.Graphic);

        // Moving the top box away uncovers the one beneath, and moving that away too leaves only
        // the veil, so the hovered object becomes null rather than keeping its last value.
        over.RectTransform.Position = new Vector3(100, 100, 0);
        _host.StepFrames(1);
        Assert.Same(under.GameObject, EventSystem.Current.HoveredObject);
        under.RectTransform.Position = new Vector3(100, 900, 0);
        _host.StepFrames(1);
        Assert.Null(EventSystem.Current.HoveredObject);
    }

    [Fact]
    public void The_wheel_scrolls_the_handler_under_the_pointer()
    {
        var box = Ui.Box("box", Ui.Canvas().Transform, new Vector2(540, 960), new Vector2(200, 200));
        var scroller = box.GameObject.AddComponent<WheelProbe>();
        _host.Scroll(540, 960, -2);
        _host.Scroll(100, 100, 5); // outside: nobody scrolls
        // The delta reaches the handler unscaled and with its sign, and the second scroll, outside
        // the box's x range of 440 to 640, adds nothing.
        Assert.Equal([-2f], scroller.Deltas);
        Assert.Equal(5f, Input.MouseWheelDelta); // polling sees the wheel in its frame
        _host.StepFrames(1);
        Assert.Equal(0f, Input.MouseWheelDelta);
    }

    private sealed class WheelProbe : ScriptBehaviour, IScrollHandler
    {
        public List<float> Deltas { get; } = new();
        public void OnScroll(PointerEventData e) => Deltas.Add(e.ScrollDelta);
    }

    private sealed class HoverProbe : ScriptBehaviour, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Public and settable so that a test can swap in its own list right after adding the
        /// component, before any event arrives.
        /// </summary>
        public List<string> Seen = new();
        public void OnPointerEnter(PointerEventData e) => Seen.Add("enter");
        public void OnPointerExit(PointerEventData e) => Seen.Add("exit");
    }
}
