/*
 * Checks a paged grid from both sides: a model that filters a list and cuts it into pages, and a
 * view that animates from one page's tiles to the next. The model tests pick filters and pages on
 * NumberGrid and read its callbacks back as one text log. The view tests make the same calls by
 * hand through ShowPage, with no model attached, then step the host's clock to look at tiles in
 * the middle of a slide. Tiles carry their number in Value, so both halves compare plain integers.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Lists;

public sealed class GridViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the host and its clock are not shared
    /// between cases.
    /// </summary>
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    private sealed class NumberGrid : KSGridPageModel<bool, int>
    {
        /// <summary>Filter true: even numbers only; false: all.</summary>
        protected override bool Filter(int element) => !SelectedFilter || element % 2 == 0;

        protected override int GetPageToOpen(bool filter) => LastOpenedPageInCategory;
    }

    public sealed class Tile : ScriptBehaviour, IAnimatedListItem
    {
        public int Value;
        public RectTransform AnimationTransform => RectTransform;
        public CanvasGroup CanvasGroup => GetComponent<CanvasGroup>()!;
    }

    public sealed class TileGrid : KSGridView<int, Tile>
    {
        protected override void AfterInstantiateItemView(int itemData, Tile itemView) => itemView.Value = itemData;
    }

    /// <summary>
    /// The callbacks write to one shared list, so a test can check the order between different
    /// callbacks as well as their arguments.
    /// </summary>
    private static (NumberGrid Model, List<string> Log) Model(int count)
    {
        var log = new List<string>();
        var model = new NumberGrid
        {
            OnResetDisplayList = () => log.Add("reset"),
            OnAddItemToDisplayList = (_, item) => log.Add("item " + item),
            OnUpdatePageCount = n => log.Add("pages " + n),
            OnUpdateSelectedPage = p => log.Add("page " + p),
            OnUpdateGridScrollDirection = d => log.Add(d.ToString()),
            OnCompleteSelectingItems = () => log.Add("done"),
        };
        model.SetCompleteItemList(Enumerable.Range(0, count).ToList());
        return (model, log);
    }

    /// <summary>
    /// A page holds eight items, so 17 make three pages and 16 exactly two. Stepping back from page
    /// 0 lands on the last page and stepping forward returns to 0; with a single page both steps
    /// stay on 0.
    /// </summary>
    [Theory]
    [InlineData(17, 3, 2, 0)]
    [InlineData(16, 2, 1, 0)]
    [InlineData(8, 1, 0, 0)]
    public void PagesWrapAroundBothWays(int count, int pages, int lastPage, int afterNext)
    {
        var (model, _) = Model(count);
        model.SetFilter(false);
        Assert.Equal(pages, model.PageCount);
        model.SelectPreviousPage();
        Assert.Equal(lastPage, model.SelectedPage);
        model.SelectNextPage();
        Assert.Equal(afterNext, model.SelectedPage);
    }

    [Fact]
    public void AFilterWithNoItemsStillCompletesTheSelection()
    {
        var (model, log) = Model(0);
        model.SetFilter(true);
        Assert.Equal(new[] { "pages 0", "page 0", "None", "reset", "done" }, log);
    }

    [Fact]
    public void APageShowsItsItemsInOrderAndEachFilterRemembersItsLastPage()
    {
        // The 20 even numbers fill three pages of 8, 8 and 4. Filter false has not been opened
        // before and starts at page 0, while going back to true reopens page 1, which holds 16 to
        // 30.
        var (model, log) = Model(40);
        model.SetFilter(true);
        model.SelectNextPage();
        log.Clear();
        model.SetFilter(false);
        Assert.Equal(0, model.SelectedPage);
        model.SetFilter(true);
        Assert.Equal(1, model.SelectedPage);
        // Filter false reports five pages, so the first "pages 3" after the clear marks the switch
        // back to true.
        Assert.Equal(new[] { "pages 3", "page 1", "None", "reset" }.Concat(Enumerable.Range(8, 8).Select(i => "item " + i * 2)).Append("done"),
            log.SkipWhile(l => l != "pages 3"));
        // 34 is at index 17 of the even numbers, and 17 / 8 gives page 2.
        model.SelectPageByItem(34);
        Assert.Equal(2, model.SelectedPage);
    }

    private TileGrid Grid()
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var go = Ui.Rect(canvas, "Grid", new Vector2(540, 800), new Vector2(800, 400));
        var grid = go.AddComponent<TileGrid>();
        grid.GridLayout = go.Transform;
        grid.GridPrefab = parent =>
        {
            // The CanvasGroup has to be on the tile because Tile.CanvasGroup looks it up and takes
            // it as present.
            var tile = Ui.Rect(parent.GameObject, "Tile", new Vector2(100, 100), new Vector2(80, 80));
            tile.AddComponent<CanvasGroup>();
            return tile.AddComponent<Tile>();
        };
        grid.Init();
        return grid;
    }

    private static void ShowPage(TileGrid grid, GridScrollDirection direction, int first)
    {
        // Follows the order in which the model raises its callbacks: direction, reset, items,
        // done. The animation comes last because it needs both the old and the new tiles.
        grid.SetScrollDirection(direction);
        grid.ClearAllItems();
        for (int i = first; i < first + 4; i++) grid.AddItem(i);
        grid.AnimateItemReplace();
    }

    [Fact]
    public void APageChangeSlidesTheOldItemsOutThenTheNewOnesIn()
    {
        var grid = Grid();
        ShowPage(grid, GridScrollDirection.None, 0);
        Assert.True(grid.ItemViews.All(v => v.GameObject.ActiveSelf));
        Assert.Null(grid.LeavingItemViews);

        ShowPage(grid, GridScrollDirection.Next, 4);
        // Copied to a list so the old tiles can still be examined after the grid has finished with
        // them.
        var leaving = grid.LeavingItemViews!.ToList();
        Assert.True(grid.ItemViews.All(v => !v.GameObject.ActiveSelf));
        // After 0.16 s the old tiles are gone or marked for destruction, and the new ones have
        // started but are still right of their place; 0.2 s more brings them to rest.
        _shell.Host.Step(0.16f);
        Assert.All(leaving, v => Assert.True(v.IsDestroyed || v.GameObject.IsDestroyPending));
        var coming = grid.ItemViews[0];
        Assert.True(coming.GameObject.ActiveSelf);
        Assert.True(coming.AnimationTransform.AnchoredPosition.X > 0f);
        _shell.Host.Step(0.2f);
        Assert.Equal(0f, coming.AnimationTransform.AnchoredPosition.X, 0.01f);
        Assert.Equal(1f, coming.CanvasGroup.Alpha, 0.01f);
    }

    [Fact]
    public void TwoQuickPageChangesBringInOnlyTheSecondSet()
    {
        var grid = Grid();
        ShowPage(grid, GridScrollDirection.None, 0);
        var firstSet = grid.ItemViews.ToList();
        ShowPage(grid, GridScrollDirection.Next, 4);
        var secondSet = grid.ItemViews.ToList();
        // At 0.05 s the first set is still sliding out and the second is waiting, so the third
        // page has to clear away both.
        _shell.Host.Step(0.05f);
        ShowPage(grid, GridScrollDirection.Next, 8);
        _shell.Host.Step(0.5f);
        Assert.All(firstSet.Concat(secondSet), v => Assert.True(v.IsDestroyed));
        Assert.Equal(new[] { 8, 9, 10, 11 }, grid.ItemViews.Select(v => v.Value));
        Assert.All(grid.ItemViews, v => Assert.True(v.GameObject.ActiveSelf));
        Assert.Equal(4, grid.GridLayout!.Children.Count(c => !c.GameObject.IsDestroyed && !c.GameObject.IsDestroyPending));
    }
}
