/*
 * Tests the layout pass that runs within a frame against a full rebuild of the same tree. The
 * constructor builds one screen and lets it settle, and xUnit makes a new instance for each case,
 * so the cases do not see each other's changes. In the theory, Change prepares the screen for a
 * named input and hands back the step to be tested, while Places takes the world rectangles before
 * it, after it and after a forced rebuild. The fact counts instead, with a controller on the
 * column that reports when it is asked to lay out.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;
using SkiaSharp;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests.Widgets;

/// <summary>
/// The frame's layout pass lays out only where an input changed. Each kind of input is changed on a small screen
/// (a fitted column of a text, a rich text, an image, fixed elements and a nested row, inside a panel): after one
/// frame the layout must be where a full layout of everything puts it, and moved from where it was.
/// </summary>
public sealed class LayoutChangeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _canvas;
    private readonly RectTransform _panel;
    private readonly RectTransform _column;
    private readonly VerticalLayoutGroup _group;
    private readonly ContentSizeFitter _fitter;
    private readonly Text _text;
    private readonly RichText _rich;
    private readonly Image _image;
    private readonly LayoutElement _element;
    private readonly RectTransform _spare;
    private readonly RectTransform _row;
    private readonly HorizontalLayoutGroup _rowGroup;
    private readonly LayoutElement _cell;
    /// <summary>
    /// Stands on the canvas beside the panel, under no layout group, so moving it must not touch
    /// the column.
    /// </summary>
    private readonly RectTransform _free;

    public LayoutChangeTests()
    {
        _canvas = Canvas();
        _panel = Rect("Panel", _canvas, 100, 100, 600, 1500);
        _column = new GameObject("Column", _panel).Transform;
        _column.AnchorMin = _column.AnchorMax = _column.Pivot = Vector2.Zero;
        // With both anchors at one point the size is the delta itself, so the column is 500 wide
        // whatever the panel's width; the fitter takes over the height.
        _column.SizeDelta = new Vector2(500, 100);
        _group = _column.GameObject.AddComponent<VerticalLayoutGroup>();
        _group.Spacing = 10;
        _group.ChildForceExpandHeight = false;
        _fitter = _column.GameObject.AddComponent<ContentSizeFitter>();
        _fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _text = new GameObject("Text", _column).AddComponent<Text>();
        _text.Value = "A line";
        _text.FontSize = 40;
        _rich = new GameObject("Rich", _column).AddComponent<RichText>();
        _rich.Value = "Rich <b>words</b>";
        _rich.FontSize = 40;
        _image = new GameObject("Image", _column).AddComponent<Image>();
        _image.Sprite = Picture(40, 60);
        _element = Element(_column, "Element", preferredHeight: 80).GameObject.GetComponent<LayoutElement>()!;
        _spare = Element(_column, "Spare", preferredHeight: 30);
        _row = new GameObject("Row", _column).Transform;
        _rowGroup = _row.GameObject.AddComponent<HorizontalLayoutGroup>();
        _rowGroup.ChildForceExpandWidth = false;
        _cell = Element(_row, "Cell", preferredWidth: 100, preferredHeight: 50).GameObject.GetComponent<LayoutElement>()!;
        Element(_row, "Other", preferredWidth: 120, preferredHeight: 40);
        _free = Rect("Free", _canvas, 800, 100, 100, 100);
        Settle();
    }

    public void Dispose() => _host.Dispose();

    private static Sprite Picture(int w, int h)
    {
        using var bitmap = new SKBitmap(NativePixels.Info(w, h));
        bitmap.Erase(SKColors.Red);
        // The bitmap is disposed on return, so the sprite gets a copy.
        return Sprite.Create(bitmap.Copy());
    }

    /// <summary>
    /// Layout left over from building or preparing has to be done before a snapshot, or it would be
    /// taken for the effect of the change under test.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 5; i++)
            _host.StepFrames(1);
    }

    /// <summary>
    /// Inactive children are included, so a deactivated one keeps its entry and the lists can still
    /// be compared entry by entry.
    /// </summary>
    private List<Rect> Places() =>
        _canvas.GetComponentsInChildren<RectTransform>(includeInactive: true).Select(t => t.WorldRect).ToList();

    /// <summary>
    /// Each name needs a case of the same spelling in Change, which throws for one it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Inputs() => new(
        "text words", "text size", "text weight", "text wrap", "text spacing", "rich text words", "rich text size",
        "sprite", "element size", "element ignored", "element priority", "element disabled", "child deactivated",
        "child activated", "child added", "child destroyed", "child moved", "child taken out", "component added",
        "group spacing", "group padding", "group alignment", "group controls", "fitter mode", "panel width",
        "column anchors", "nested cell", "nested group reversed");

    // Some inputs are first set to a state from which their change shows (prepared and settled before the change).
    private Action Change(string input)
    {
        switch (input)
        {
            case "text words": return () => _text.Value = "A much longer line of words that wraps onto more lines in the column";
            case "text size": return () => _text.FontSize = 70;
            // Stretched to the column's width, the text would keep its rectangle when bold; at its
            // own width it grows.
            case "text weight": _group.ChildForceExpandWidth = false; _text.Value = "Wide words"; return () => _text.Bold = true;
            case "text wrap": _text.Value = "A much longer line of words that wraps onto more lines in the column"; return () => _text.Wrap = false;
            case "text spacing": return () => _text.LineSpacing = 2f;
            case "rich text words": return () => _rich.Value = "Rich <b>words</b> and many more words that wrap onto a second line";
            case "rich text size": return () => _rich.FontSize = 64;
            case "sprite": return () => _image.Sprite = Picture(40, 140);
            case "element size": return () => _element.PreferredHeight = 200;
            case "element ignored": return () => _element.IgnoreLayout = true;
            case "element priority":
                // At priority -1 the added height of 300 loses to the picture's own size and at 1
                // it wins, so the tested step changes the priority alone.
                var over = _image.GameObject.AddComponent<LayoutElement>();
                over.PreferredHeight = 300;
                over.LayoutPriority = -1;
                return () => over.LayoutPriority = 1;
            case "element disabled": return () => _element.Enabled = false;
            case "child deactivated": return () => _element.GameObject.SetActive(false);
            case "child activated": _spare.GameObject.SetActive(false); return () => _spare.GameObject.SetActive(true);
            case "child added": return () => Element(_column, "New", preferredHeight: 90);
            case "child destroyed": return () => EngineObject.Destroy(_spare.GameObject);
            case "child moved": return () => _spare.SetAsFirstSibling();
            case "child taken out": return () => _spare.SetParent(_panel, false);
            // The new minimum of 150 exceeds the 30 that the spare's first element prefers.
            case "component added": return () => _spare.GameObject.AddComponent<LayoutElement>().MinHeight = 150;
            case "group spacing": return () => _group.Spacing = 40;
            case "group padding": return () => _group.Padding = new LayoutPadding(20, 30, 40, 50);
            // Children that fill the width look alike at any horizontal alignment, so they are
            // first left at their own width.
            case "group alignment": _group.ChildForceExpandWidth = false; return () => _group.ChildAlignment = TextAnchor.UpperRight;
            case "group controls": return () => _group.ChildForceExpandWidth = false;
            case "fitter mode": return () => _fitter.VerticalFit = ContentSizeFitter.FitMode.MinSize;
            case "panel width":
                // Anchored across the panel with a delta of 0, the column is as wide as the panel
                // and follows it from 600 to 300; at its fixed 500 it would not notice the change.
                _column.AnchorMax = new Vector2(1, 0);
                _column.SizeDelta = new Vector2(0, 100);
                return () => _panel.SizeDelta = new Vector2(300, 1500);
            // Stretched anchors make the delta relative to the panel: 600 - 200 gives 400 where
            // the column was 500 wide.
            case "column anchors": return () => { _column.AnchorMax = new Vector2(1, 0); _column.SizeDelta = new Vector2(-200, 100); };
            // The row's height comes from its tallest cell, so the step from 50 to 120 must travel
            // through the row to the column.
            case "nested cell": return () => { _cell.PreferredWidth = 300; _cell.PreferredHeight = 120; };
            case "nested group reversed": return () => _rowGroup.ReverseArrangement = true;
            default: throw new ArgumentException(input);
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_layout_follows_a_change_of_each_input(string input)
    {
        var change = Change(input);
        Settle();
        var before = Places();
        change();
        // The frame after the change lays it out (a destroy takes effect at the end of that frame: one more).
        _host.StepFrames(2);
        var after = Places();
        Assert.NotEqual(before, after);
        // Everything laid out again from scratch (twice: settled) must not move anything.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_canvas);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_canvas);
        // The places after the forced rebuild are the expected ones; those in after came from the
        // frame's own pass.
        Assert.Equal(Places(), after);
    }

    [Fact]
    public void Frames_where_nothing_changed_lay_out_nothing_and_a_change_elsewhere_lays_out_nothing_here()
    {
        Assert.False(LayoutRebuilder.HasPendingChanges);
        var calls = 0;
        var probe = _column.GameObject.AddComponent<CountingController>();
        probe.Calls = () => calls++;
        // Adding the probe is itself a layout change, so it is settled first and the count starts
        // again at 0.
        Settle();
        calls = 0;
        _host.StepFrames(3);
        Assert.Equal(0, calls);
        // A rectangle outside every layout moving (an animation) marks only itself.
        _free.AnchoredPosition = new Vector2(820, 100);
        _host.StepFrames(1);
        Assert.Equal(0, calls);
        // The cell sits in the row inside the column, so its new width has to reach a controller
        // two levels up.
        _cell.PreferredWidth = 150;
        _host.StepFrames(1);
        Assert.True(calls > 0);
    }

    /// <summary>
    /// Registers itself with LayoutRebuilder while enabled, so that layout of its object calls it.
    /// The horizontal step alone reports, so that one pass is not counted twice.
    /// </summary>
    private sealed class CountingController : ScriptBehaviour, ILayoutController
    {
        /// <summary>
        /// Null until the test sets it, which is only after AddComponent has returned; calls before
        /// that go uncounted.
        /// </summary>
        public Action? Calls;

        protected override void OnEnable() => LayoutRebuilder.Register(this);

        protected override void OnDisable() => LayoutRebuilder.Unregister(this);

        public void SetLayoutHorizontal() => Calls?.Invoke();

        public void SetLayoutVertical() { }
    }
}
