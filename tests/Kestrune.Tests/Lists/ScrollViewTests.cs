/*
 * Checks a vertical list that builds rows only for what its viewport shows and reuses them while
 * scrolling. List sets up the viewport, the content and its layout, then reloads; ScrollBy moves
 * the content and runs a frame so that the list can react. Cells record the index they were given
 * and TestList logs the enter and exit hooks, which lets the tests compare what is shown with what
 * was reported.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Lists;

public sealed class ScrollViewTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    public sealed class Cell : ScriptBehaviour
    {
        public int Index = -1;
    }

    public sealed class TestList : ScrollView<Cell>
    {
        public int Count;
        /// <summary>
        /// Enter and exit share one list, so their order relative to each other can be checked.
        /// </summary>
        public readonly List<string> Hooks = new();

        public override int NumberOfItems => Count;

        protected override void OnPopulate(int index, Cell item) => item.Index = index;

        /// <summary>
        /// The index alone is logged, because the hooks also run for places in the last row that
        /// have no item.
        /// </summary>
        protected override void OnViewDidEnter(int index, Cell? item) => Hooks.Add("enter " + index);

        protected override void OnViewDidExit(int index, Cell? item) => Hooks.Add("exit " + index);
    }

    /// <summary>
    /// Set by List, so a test has to call that before ScrollBy or any check of the content's
    /// height.
    /// </summary>
    private RectTransform _content = null!;

    /// <summary>A list whose viewport is <paramref name="width"/> x 1000, with cells 180 x 100 and rows 10 apart.</summary>
    private TestList List(int count, int itemsPerRow, float width = 600, float cellWidth = 180, float topPadding = 0)
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var view = Ui.Rect(canvas, "List", new Vector2(540, 860), new Vector2(width, 1000));
        Ui.Image(view, Color.White);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view.Transform).Transform;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new LayoutPadding(0, 0, topPadding, 0);
        // The layout must not resize the rows: the tests count on 100 high cells plus the gap of
        // 10, a step of 110 per row.
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = false;
        scroll.Content = content;
        _content = content;
        var list = view.AddComponent<TestList>();
        list.Count = count;
        list.ItemsPerRow = itemsPerRow;
        list.ColumnSpacing = 8;
        list.Prefab = row =>
        {
            var cell = Ui.Rect(row.GameObject, "Cell", Vector2.Zero, new Vector2(cellWidth, 100));
            Ui.Image(cell, Color.Black);
            cell.AddComponent<Cell>();
            return cell;
        };
        _shell.Host.StepFrames(1);
        // Reload comes after the count, columns and prefab are set, since it builds the rows from
        // them.
        list.Reload();
        _shell.Host.StepFrames(1);
        return list;
    }

    private void ScrollBy(float dy)
    {
        // Y grows downwards, so a positive dy moves the content up and scrolls towards later rows.
        _content.AnchoredPosition -= new Vector2(0, dy);
        _shell.Host.StepFrames(1);
    }

    [Fact]
    public void SevenItemsInThreeColumnsMakeThreeRowsAndTheLastRowsHooksNameAllThreeCells()
    {
        // Seven items fill two rows and leave one in the third. Its other two cells are inactive,
        // yet the enter hooks still name 7 and 8, so a hook must not assume that an item exists at
        // its index.
        var list = List(7, 3);
        Assert.Equal(3, list.TotalNumberOfRows);
        Assert.Equal(3, list.NumberOfColumns);
        Assert.Contains("enter 6", list.Hooks);
        Assert.Contains("enter 7", list.Hooks);
        Assert.Contains("enter 8", list.Hooks);
        var lastRow = list.VisibleRows.Single(r => r.Index == 2).RectTransform;
        Assert.Equal(new[] { true, false, false }, lastRow.Children.Select(c => c.GameObject.ActiveSelf).ToArray());
        Assert.Equal(6, lastRow.GetChild(0).GameObject.GetComponent<Cell>()!.Index);
        Assert.Equal("Row: 2", lastRow.GameObject.Name);
    }

    /// <summary>
    /// Zero means as many as fit, counting the gaps of 8: three cells of 180 need 556 of the 600,
    /// four would need 744. A given count wins even if more would fit, and a cell wider than the
    /// viewport still gets one column.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 300, 3)]
    [InlineData(0, 600, 180, 3)]
    [InlineData(2, 600, 180, 2)]
    [InlineData(0, 600, 700, 1)]
    public void ColumnsAreGivenOrAsManyAsFitTheViewport(int itemsPerRow, float width, float cellWidth, int columns)
    {
        var list = List(30, itemsPerRow, width, cellWidth);
        Assert.Equal(columns, list.NumberOfColumns);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 30f)]
    [InlineData(1000, 0f)]
    [InlineData(1000, 30f)]
    public void TheContentIsAsTallAsEveryRowLessTheLastGapPlusThePadding(int count, float top)
    {
        var list = List(count, 2, topPadding: top);
        // Rounds up to whole rows of two. RowHeight includes the gap below a row, so the last one
        // is taken off again: 500 rows of 110 come to 54990 before the padding.
        int rows = (count + 1) / 2;
        Assert.Equal(list.RowHeight * rows - 10 + top, _content.SizeDelta.Y, 0.01f);
    }

    [Fact]
    public void ScrollingThroughAThousandRowsKeepsAtMostTheVisibleRowsAndTwoAndReusesThem()
    {
        var list = List(3000, 3);
        int most = 0;
        for (int i = 0; i < 300; i++)
        {
            // 300 steps of 37 cover 11100, about a hundred rows. As 37 does not divide 110, the
            // row edges meet the viewport at changing offsets.
            ScrollBy(37);
            most = Math.Max(most, list.VisibleRows.Count);
            var first = list.VisibleRows.Min(r => r.Index);
            var cell = list.VisibleRows.Single(r => r.Index == first).RectTransform.GetChild(0).GameObject.GetComponent<Cell>()!;
            // A reused row must have been populated again: the first cell of row 5, for example,
            // has to show item 15.
            Assert.Equal(first * 3, cell.Index);
        }
        Assert.True(most <= list.NumberOfRowsVisible + 2, $"{most} rows in use");
        // Counts the pooled rows too, so rows that pile up unused would also fail.
        Assert.True(list.VisibleRows.Count + list.PooledRowCount <= list.NumberOfRowsVisible + 3);
        // The rows in use are the spacer's followers, in ascending order.
        var order = _content.Children.Skip(1).Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<ScrollViewRow>()!.Index).ToList();
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal(ScrollView<Cell>.SpacerTopName, _content.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void ScrollingDownOneRowExitsTheTopRowThenEntersTheNewBottomRow()
    {
        var list = List(300, 3);
        // Clears the enters of the first load. Rows 0 to 9 are in view, and one step of 110 takes
        // row 0 out and brings in row 10, items 30 to 32.
        list.Hooks.Clear();
        ScrollBy(110);
        Assert.Equal(new[] { "exit 0", "exit 1", "exit 2", "enter 30", "enter 31", "enter 32" }, list.Hooks);
        list.Hooks.Clear();
        ScrollBy(-110);
        Assert.Equal(new[] { "exit 30", "exit 31", "exit 32", "enter 0", "enter 1", "enter 2" }, list.Hooks);
    }

    [Fact]
    public void AReloadWhileScrolledDownReturnsToTheTopAndReportsTheInitialEnter()
    {
        var list = List(300, 3);
        // Scrolls down 1800, far enough that the rows first shown have left the view.
        for (int i = 0; i < 20; i++) ScrollBy(90);
        list.Hooks.Clear();
        list.Reload();
        Assert.Equal(0f, list.ScrollRect!.ScrollOffset.Y, 0.01f);
        // Rows 0 to floor(1000 / 110) = 9, three cells each.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "enter " + i), list.Hooks);
        Assert.Equal(0, list.VisibleRows.Single(r => r.Index == 0).RectTransform.GetChild(0).GameObject.GetComponent<Cell>()!.Index);
    }
}
