/*
 * Checks where layout groups, a grid and a content size fitter put their children, by building
 * small widget trees in a headless host and comparing world rectangles with sums worked out by
 * hand. A test creates its host first, then a canvas, a parent rectangle with the component under
 * test, and the children. Layout then runs in one of two ways:
 * LayoutRebuilder.ForceRebuildLayoutImmediate lays out one parent at once, while host.StepFrames
 * goes through the normal frame. Positions and sizes are read only after one of these. Tests share
 * no state, since each disposes its own host.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests.Widgets;

public class LayoutTests
{
    /// <summary>
    /// The children and their gaps take 100 + 5 + 50 + 5 + 70 = 230 of the 500 high group. Upper
    /// starts at the top padding, 30. Lower ends at 500 - 40 = 460, so the last child starts at
    /// 390. Middle has 500 - 70 - 230 = 200 to spare and starts at 30 + 100 = 130. Centred across,
    /// the 80 wide children have 400 - 30 - 80 = 290 to spare, so their left is 10 + 145 = 155.
    /// </summary>
    [Theory]
    // alignment, expected tops of the three children, expected left of the children
    [InlineData(TextAnchor.UpperLeft, 30f, 135f, 190f, 10f)]
    [InlineData(TextAnchor.LowerLeft, 230f, 335f, 390f, 10f)]
    [InlineData(TextAnchor.MiddleCenter, 130f, 235f, 290f, 155f)]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment(TextAnchor alignment, float top0, float top1, float top2, float left)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = Rect("Group", canvas, 0, 0, 400, 500);
        var v = group.GameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments run left, right, top, bottom, as the expected left of 10 and top of 30
        // show.
        v.Padding = new LayoutPadding(10, 20, 30, 40);
        v.Spacing = 5;
        v.ChildAlignment = alignment;
        // With width control and both expansions off, the children keep their own width and no
        // spare room is shared out, so the alignment alone decides where they go.
        v.ChildControlWidth = false;
        v.ChildForceExpandWidth = false;
        v.ChildForceExpandHeight = false;
        var a = Element(group, "a", preferredHeight: 100);
        var b = Element(group, "b", preferredHeight: 50);
        var c = Element(group, "c", preferredHeight: 70);
        // The width of 80 must survive the layout, while the height of 10 must give way to the
        // preferred heights, because only width control was switched off.
        foreach (var child in new[] { a, b, c }) child.SizeDelta = new Vector2(80, 10);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(new[] { top0, top1, top2 }, new[] { World(a).Y, World(b).Y, World(c).Y });
        Assert.Equal(new[] { 100f, 50f, 70f }, new[] { World(a).Height, World(b).Height, World(c).Height });
        Assert.All(new[] { a, b, c }, t => Assert.Equal(left, World(t).X));
        Assert.Equal(80f, World(a).Width);
        // The preferred height counts padding and spacing as well as the children, 300 here, and
        // does not depend on the alignment.
        Assert.Equal(30 + 100 + 5 + 50 + 5 + 70 + 40, v.PreferredHeight);
    }

    /// <summary>
    /// Children get their preferred width first, and what is left is divided in proportion to
    /// flexible width. The child with no flexible width stays at 100.
    /// </summary>
    [Fact]
    public void A_horizontal_group_shares_spare_room_by_flexible_size()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = Rect("Row", canvas, 100, 100, 600, 80);
        var h = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        // Forced expansion would give the fixed child a share too, so it has to be off for the
        // split to be 1 to 3.
        h.ChildForceExpandWidth = false;
        var fixedOne = Element(group, "fixed", preferredWidth: 100);
        var one = Element(group, "one", preferredWidth: 50, flexibleWidth: 1);
        var three = Element(group, "three", preferredWidth: 50, flexibleWidth: 3);
        // No rebuild is asked for here: stepping a frame has to lay out the new group by itself.
        host.StepFrames(1);
        // 600 - (100 + 50 + 50 + 2 * 10) = 380 spare: a quarter and three quarters.
        Assert.Equal(new[] { 100f, 145f, 335f }, new[] { World(fixedOne).Width, World(one).Width, World(three).Width });
        // A child starts where the one before ends plus the spacing: 100 + 100 + 10 = 210, then
        // 210 + 145 + 10 = 365. The last ends at 365 + 335 = 700, the right edge of the row.
        Assert.Equal(new[] { 100f, 210f, 365f }, new[] { World(fixedOne).X, World(one).X, World(three).X });
        // The children name no height, yet take the full 80 of the row.
        Assert.All(new[] { fixedOne, one, three }, t => Assert.Equal((100f, 80f), (World(t).Y, World(t).Height)));
    }

    /// <summary>
    /// Both ways of leaving a layout are tried between two ordinary children, so a child wrongly
    /// counted would push the last one down from 100 to 200.
    /// </summary>
    [Fact]
    public void Ignored_and_inactive_children_are_left_out()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = Rect("Group", canvas, 0, 0, 300, 600);
        var v = group.GameObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var a = Element(group, "a", preferredHeight: 100);
        var ignored = Element(group, "ignored", preferredHeight: 100);
        ignored.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var hidden = Element(group, "hidden", preferredHeight: 100);
        hidden.GameObject.SetActive(false);
        var b = Element(group, "b", preferredHeight: 100);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(100f, World(b).Y);
        // Only a and b may be listed. The ignored child is still active and the hidden one still
        // has a parent, so neither fact alone makes a layout child.
        Assert.Equal(2, v.LayoutChildren.Count);
        Assert.Equal(0f, World(a).Y);
    }

    /// <summary>
    /// Cells are 100 by 50 with gaps of 10, so steps are 110 and 60. At width 340 three columns
    /// need 320 and four need 430, giving three; child 4 is then in column 1, row 1. Two fixed
    /// columns put it in column 0, row 2. Two fixed rows for seven children need four columns,
    /// although 1000 has room for nine, and child 4 opens the second row.
    /// </summary>
    [Theory]
    // width, constraint, count, expected columns, rows, position of child 4
    [InlineData(340f, GridLayoutGroup.ConstraintMode.Flexible, 0, 7, 3, 3, 110f, 60f)]
    [InlineData(340f, GridLayoutGroup.ConstraintMode.FixedColumnCount, 2, 7, 2, 4, 0f, 120f)]
    [InlineData(1000f, GridLayoutGroup.ConstraintMode.FixedRowCount, 2, 7, 4, 2, 0f, 60f)]
    public void A_grid_fills_rows_of_cells_and_reports_its_column_count(float width, GridLayoutGroup.ConstraintMode constraint, int constraintCount,
        int children, int columns, int rows, float x4, float y4)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var grid = Rect("Grid", canvas, 0, 0, width, 800);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = constraint;
        g.ConstraintCount = constraintCount;
        // The cells start at 1 by 1, so the size checked below can only come from the grid.
        var cells = Enumerable.Range(0, children).Select(i => Rect($"cell{i}", grid, 0, 0, 1, 1)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Assert.Equal((columns, rows), (g.ColumnCount, g.RowCount));
        Assert.Equal((x4, y4), (World(cells[4]).X, World(cells[4]).Y));
        Assert.Equal(new Vector2(100, 50), World(cells[4]).Size);
        // Laying out must leave the configured cell size as it was set.
        Assert.Equal(new Vector2(100, 50), g.CellSize);
    }

    /// <summary>
    /// The list starts only 10 high, so its height has to come from the fitter: rows, gaps and
    /// padding add up to 330 for three rows and 440 for four.
    /// </summary>
    [Fact]
    public void A_content_size_fitter_grows_a_list_to_its_rows_each_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var list = Rect("List", canvas, 0, 0, 500, 10);
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        v.Padding = new LayoutPadding(0, 0, 5, 5);
        v.ChildForceExpandHeight = false;
        var fitter = list.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Element(list, $"row{i}", preferredHeight: 100);
        host.StepFrames(1);
        Assert.Equal(5 + 300 + 20 + 5, World(list).Height);
        // A row added after the first layout must be noticed on the next frame without an explicit
        // rebuild.
        Element(list, "row3", preferredHeight: 100);
        host.StepFrames(1);
        Assert.Equal(5 + 400 + 30 + 5, World(list).Height);
    }

    /// <summary>
    /// The row has no preferred height, so its minimum alone holds its room. The position of the
    /// child below shows the height taken, and changing MinSize between frames must move it from 40
    /// to 120.
    /// </summary>
    [Fact]
    public void A_minimum_size_drives_a_row_height_so_it_can_be_tweened()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var list = Rect("List", canvas, 0, 0, 500, 1000);
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // Forced expansion would share the unused part of the 1000 high list between the rows and
        // hide the effect of the minimum.
        v.ChildForceExpandHeight = false;
        var row = Element(list, "row");
        var below = Element(list, "below", preferredHeight: 50);
        var element = row.GameObject.GetComponent<LayoutElement>()!;
        element.MinSize = new Vector2(500, 40);
        host.StepFrames(1);
        Assert.Equal(40f, World(below).Y);
        element.MinSize = new Vector2(500, 120);
        host.StepFrames(1);
        Assert.Equal(120f, World(below).Y);
    }

    /// <summary>
    /// Height depends on width here: the column gives the text its 400, the text wraps at that
    /// width, and the resulting height sets that of the column.
    /// </summary>
    [Fact]
    public void Wrapped_rich_text_in_a_fitted_column_takes_the_height_of_its_lines()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var column = Rect("Column", canvas, 0, 0, 400, 10);
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = new GameObject("Text", column).AddComponent<RichText>();
        text.FontSize = 40;
        text.Value = "錬金術は忍耐と少しの運の技術です。毎日少しずつ練習しましょう。";
        host.StepFrames(1);
        // Several lines are required, otherwise the height checks would pass without any wrapping.
        Assert.True(text.LineCount >= 3);
        Assert.Equal(400f, World(text.RectTransform).Width);
        Assert.Equal(text.GetPreferredHeight(400), World(text.RectTransform).Height, 1);
        Assert.Equal(World(text.RectTransform).Height, World(column).Height, 1);
    }

    /// <summary>
    /// The row starts at x = 0 and has no gaps, so a child's X equals the summed widths before it.
    /// That makes X show whether earlier siblings were measured again. Text widths are compared to
    /// one decimal.
    /// </summary>
    [Fact]
    public void A_row_follows_its_texts_images_and_children_changed_after_its_first_layout()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var row = Rect("Row", canvas, 0, 0, 1000, 100);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        var label = new GameObject("Label", row).AddComponent<Text>();
        label.Wrap = false;
        label.Value = "Gold";
        var icon = new GameObject("Icon", row).AddComponent<Image>();
        icon.Sprite = Solid(20, 30);
        var late = Element(row, "late", preferredWidth: 70);
        // Hidden before the first frame, this child takes no room yet, so the tail directly
        // follows the icon.
        late.GameObject.SetActive(false);
        var tail = Element(row, "tail", preferredWidth: 10);
        host.StepFrames(1);
        float shortText = World(label.RectTransform).Width;
        Assert.Equal(label.GetPreferredWidth(), shortText, 1);
        Assert.Equal(shortText, World(icon.RectTransform).X, 1);
        Assert.Equal(shortText + 20, World(tail).X, 1);

        // Three kinds of change are made before a single frame: a text value, a sprite and an
        // activation. All must be reflected in that one layout.
        label.Value = "Gold and silver coins";
        icon.Sprite = Solid(45, 30);
        late.GameObject.SetActive(true);
        host.StepFrames(1);
        float longText = World(label.RectTransform).Width;
        // The text must grow clearly, or the positions below would prove little about measuring it
        // again.
        Assert.True(longText > shortText * 2, $"{longText} after {shortText}");
        Assert.Equal(45f, World(icon.RectTransform).Width);
        Assert.Equal(longText + 45, World(late).X, 1);
        Assert.Equal(longText + 45 + 70, World(tail).X, 1);

        // Hiding the child gives back its 70, and the tail's new preferred width must apply in the
        // same frame.
        late.GameObject.SetActive(false);
        tail.GetComponent<LayoutElement>()!.PreferredWidth = 25;
        host.StepFrames(1);
        Assert.Equal(longText + 45, World(tail).X, 1);
        Assert.Equal(25f, World(tail).Width);
    }

    /// <summary>
    /// Makes a white sprite whose pixel size serves as the icon's preferred size, so a 45 wide
    /// bitmap gives a 45 wide icon. The bitmap can be disposed on return because SKImage.FromBitmap
    /// copies the pixels of a mutable bitmap.
    /// </summary>
    private static Sprite Solid(int w, int h)
    {
        using var bitmap = new SkiaSharp.SKBitmap(w, h);
        bitmap.Erase(SkiaSharp.SKColors.White);
        return Sprite.Create(SkiaSharp.SKImage.FromBitmap(bitmap));
    }
}
