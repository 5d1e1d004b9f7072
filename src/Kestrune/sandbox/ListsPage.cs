/*
 * Builds the Lists page, with three independent demonstrations placed on one frame in reference
 * coordinates. The scrolling list nests a content rectangle inside a masked viewport: the layout
 * group positions the rows, the fitter sets the content's height, and the scroll rect moves it and
 * drives the scrollbar. Row taps and scrolling both write to the same status label, so it shows
 * whichever happened last. The grid reports its column and row counts a moment after the build,
 * and a looping tween animates the padding of a soft mask.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using static Kestrune.Sandbox.SandboxPages;

namespace Kestrune.Sandbox;

/// <summary>Lists page: a scrolling list built by a vertical layout, a grid, and a soft-edged wipe mask.</summary>
public static class ListsPage
{

    /// <summary>
    /// Sizes both the click counters and the row loop, so each row index has its own counter.
    /// </summary>
    public const int RowCount = 30;

    /// <summary>The scrolling list's viewport, in reference coordinates.</summary>
    public static readonly Rect ListArea = new(40, 160, 600, 900);

    public static void Build(Scene scene)
    {
        var root = Frame("Lists");
        var status = Label(root, "Drag, flick or wheel the list; tap a row.", new Vector2(540, 1110), new Vector2(1000, 70), 32);

        // The list: viewport with a mask, content sized by its layout, scrollbar on the right.
        var view = new GameObject("List", root).AddComponent<Image>();
        SetRect(view.RectTransform, ListArea.X, ListArea.Y, ListArea.Width, ListArea.Height);
        view.Color = Color.FromHex("#E4D5B7");
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();

        var content = new GameObject("Content", view.RectTransform).Transform;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        // The anchors span the viewport's width, so -30 makes the content 600 - 30 = 570 wide.
        // That leaves room for the 24-wide scrollbar plus a gap of 6. The height of 0 is only a
        // start, as the fitter below sets it.
        content.SizeDelta = new Vector2(-30, 0);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new LayoutPadding(12, 12, 12, 12);
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;
        // Takes the content's height from the rows' requests: 6 rows of 140, 24 of 100, 29 gaps of
        // 10 and 24 of padding make 3554, well over the 900 of the viewport, so there is something
        // to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;

        var clicks = new int[RowCount];
        for (int i = 0; i < RowCount; i++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, which
            // would be 30 by the time of any tap and would index past the end of the counters.
            int index = i;
            var row = Panel(content, $"Row {i}", Vector2.Zero, new Vector2(100, 100), i % 2 == 0 ? Color.White : Color.FromHex("#FFF4DD"));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = i % 5 == 0 ? 140 : 100;
            var label = Label(row.RectTransform, RowText(i, 0), Vector2.Zero, Vector2.Zero, 36, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch();
            label.RectTransform.OffsetMin = new Vector2(24, 0);
            var button = row.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() =>
            {
                clicks[index]++;
                label.Value = RowText(index, clicks[index]);
                status.Value = $"Row {index} tapped";
            });
        }

        var track = new GameObject("Scrollbar", view.RectTransform).AddComponent<Image>();
        // Both anchors sit on the right edge and cover its full height, so the size below adds
        // only a width of 24, growing inwards from the right pivot.
        track.RectTransform.AnchorMin = new Vector2(1, 0);
        track.RectTransform.AnchorMax = new Vector2(1, 1);
        track.RectTransform.Pivot = new Vector2(1, 0);
        track.RectTransform.SizeDelta = new Vector2(24, 0);
        track.RectTransform.AnchoredPosition = Vector2.Zero;
        track.Color = Color.FromHex("#C9B48F");
        var handle = Panel(track.RectTransform, "Handle", Vector2.Zero, Vector2.Zero, Accent);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = bar;
        scroll.OnValueChanged.AddListener(p => status.Value = string.Create(CultureInfo.InvariantCulture, $"Scrolled: {p.Y:0.00}"));

        // A grid that reports its column count.
        var gridArea = new GameObject("Grid", root).AddComponent<Image>();
        SetRect(gridArea.RectTransform, 680, 160, 360, 560);
        gridArea.Color = Color.FromHex("#E4D5B7");
        var grid = gridArea.GameObject.AddComponent<GridLayoutGroup>();
        // Inside the padding 360 - 24 = 336 is left. Three cells with two gaps take 324 and a
        // fourth would need 436, so twelve cells make 3 columns and 4 rows.
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(12, 12);
        grid.Padding = LayoutPadding.All(12);
        for (int i = 0; i < 12; i++)
        {
            var cell = Panel(gridArea.RectTransform, $"Cell {i}", Vector2.Zero, Vector2.Zero, Color.FromHex(i % 3 == 0 ? "#3A7D44" : i % 3 == 1 ? "#2E86C1" : "#C0392B"));
            var n = Label(cell.RectTransform, (i + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, 40);
            n.RectTransform.Stretch();
            n.Color = Color.White;
        }
        var gridInfo = Label(root, "", new Vector2(860, 760), new Vector2(360, 60), 28);
        // The counts are read when the delayed call runs, not during the build, which gives the
        // grid time to be laid out first.
        Tweens.DelayedCall(0.05f, () => gridInfo.Value = $"{grid.ColumnCount} columns x {grid.RowCount} rows").SetLink(gridInfo.GameObject);

        // A soft-edged mask that wipes across a picture and back.
        var wipe = new GameObject("Wipe", root).Transform;
        SetRect(wipe, 40, 1200, 1000, 420);
        var mask = wipe.GameObject.AddComponent<RectMask>();
        mask.Softness = new Vector2(100, 0);
        var picture = new GameObject("Picture", wipe).AddComponent<Image>();
        picture.RectTransform.Stretch();
        picture.Color = Color.FromHex("#2E86C1");
        var wipeLabel = Label(wipe, "Soft mask wipe", new Vector2(500, 210), new Vector2(900, 120), 64);
        wipeLabel.Color = Color.White;
        // Starts fully wiped: the wipe is 1000 wide, so an inset of 1000 on the right puts the
        // visible span at -100 to 0, just outside the picture. Only the third component is
        // animated. Ending at -100 pushes the 100-wide soft edge beyond the picture, so it is
        // shown at full strength.
        mask.Padding = new Vector4(-100, 0, 1000, 0);
        Tweens.To(() => mask.Padding, v => mask.Padding = v, new Vector4(-100, 0, -100, 0), 1.4f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(mask).SetLink(wipe.GameObject);
    }

    /// <summary>
    /// Row 3 after two taps gives "Row 3", then "tapped 2x" in colour; with zero clicks there is no
    /// markup at all.
    /// </summary>
    private static string RowText(int row, int clicks) =>
        clicks == 0 ? $"Row {row}" : string.Create(CultureInfo.InvariantCulture, $"Row {row}  <color=#7A4FB0>tapped {clicks}x</color>");

    /// <summary>
    /// Unlike SandboxPages.Place, x and y give the rectangle's corner and not its centre, because
    /// the pivot is zero. The grid's 680, 160, 360, 560 covers x 680 to 1040 and y 160 to 720.
    /// </summary>
    private static void SetRect(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
    }
}
