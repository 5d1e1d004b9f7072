/*
 * Drives a looping or bounded pager through loads, turns, drags and taps, and checks which items
 * its pages hold and where its mover stands. Pager builds the view and its optional buttons and
 * dots, and a test then calls Load before it turns or drags. The pager keeps a centre page with a
 * left and a right neighbour; a turn makes a neighbour the centre and slides the mover back to 0.
 * Time passes only when the host is stepped, so MoverX can be read in the middle of a slide.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Lists;

public sealed class PagingViewTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    public sealed class Cell : PagingViewItem
    {
        /// <summary>
        /// Starts at -1 so that a cell which was never populated cannot pass for item 0.
        /// </summary>
        public int Index = -1;
    }

    public sealed class TestPager : KestrunePagingView<Cell>
    {
        /// <summary>
        /// Read through NumberOfItems, so a test can change it on a live pager and then call
        /// Reload.
        /// </summary>
        public int Count;
        public int Created;

        public override int NumberOfItems => Count;

        protected override void Populate(int index, Cell entry) => entry.Index = index;
    }

    /// <summary>A 600 x 600 pager in the middle of the screen.</summary>
    private static TestPager Pager(int count, int rows, int columns, bool loop = true, bool buttons = false)
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var go = Ui.Rect(canvas, "Pager", new Vector2(540, 800), new Vector2(600, 600));
        Ui.Image(go, Color.Clear);
        var pager = go.AddComponent<TestPager>();
        pager.Count = count;
        pager.NumberOfRows = rows;
        pager.NumberOfColumns = columns;
        pager.CanLoop = loop;
        // With the width of 600 this makes a page stride of 620, the number the slide tests count
        // on.
        pager.HorizontalSpacing = 20;
        pager.EnableSwipeSoundEffect = false;
        pager.ItemPrefab = () =>
        {
            // Counts cells really built, which lets the swipe test tell reuse from creation.
            pager.Created++;
            var cell = new GameObject("Cell").AddComponent<Cell>();
            cell.RectTransform.SizeDelta = new Vector2(100, 100);
            return cell;
        };
        if (buttons)
        {
            var next = Ui.Rect(canvas, "Next", new Vector2(1000, 800), new Vector2(80, 80));
            Ui.Image(next, Color.White);
            pager.NextButton = next.AddComponent<KSButton>();
            var previous = Ui.Rect(canvas, "Previous", new Vector2(80, 800), new Vector2(80, 80));
            Ui.Image(previous, Color.White);
            pager.PreviousButton = previous.AddComponent<KSButton>();
            var indicator = Ui.Rect(canvas, "Indicator", new Vector2(540, 1150), new Vector2(300, 40));
            pager.PageIndicator = indicator.AddComponent<PageIndicator>();
            pager.PageIndicator.IndicatorPrefab = parent => Ui.Image(Ui.Rect(parent.GameObject, "Dot", Vector2.Zero, new Vector2(20, 20)), Color.White);
            pager.PageIndicator.ActiveColor = Color.Black;
        }
        return pager;
    }

    /// <summary>
    /// A page's children are its rows and their children the cells, so the indices come out row by
    /// row, left to right. A page without items gives an empty array.
    /// </summary>
    private static int[] Shown(PagingView<Cell>.Page page) =>
        page.Transform.Children.SelectMany(r => r.Children).Select(c => c.GameObject.GetComponent<Cell>()!.Index).ToArray();

    /// <summary>
    /// Three rows of two hold six items: 12 fill two pages exactly, 13 need a third, and no items
    /// give no pages at all.
    /// </summary>
    [Theory]
    [InlineData(11, 3, 2, 2)]
    [InlineData(12, 3, 2, 2)]
    [InlineData(13, 3, 2, 3)]
    [InlineData(0, 3, 2, 0)]
    [InlineData(1, 1, 1, 1)]
    public void ThePageCountIsTheItemsOverOnePagesCellsRoundedUp(int items, int rows, int columns, int pages)
    {
        var pager = Pager(items, rows, columns);
        pager.Load(0, true);
        Assert.Equal(pages, pager.NumberOfPages);
    }

    [Fact]
    public void ElevenItemsInThreeRowsOfTwoShowSixToTenOnTheSecondPageWithOneInTheLastRow()
    {
        var pager = Pager(11, 3, 2);
        pager.Load(1, true);
        Assert.Equal(new[] { 6, 7, 8, 9, 10 }, Shown(pager.CenterPage!));
        var rows = pager.CenterPage!.Transform.Children;
        Assert.Equal(new[] { 2, 2, 1 }, rows.Select(r => r.ChildCount).ToArray());
        Assert.Equal("Entry: 10", rows[2].GetChild(0).GameObject.Name);
        // Looping with two pages: both neighbours show the other page.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Shown(pager.LeftPage!));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Shown(pager.RightPage!));
    }

    /// <summary>
    /// The limit of 100 is inclusive in both directions. A drag to the left goes to page 1, one to
    /// the right wraps from page 0 to page 2, and -400 still turns just one page.
    /// </summary>
    [Theory]
    [InlineData(-99.9f, 0)]
    [InlineData(99.9f, 0)]
    [InlineData(-100f, 1)]
    [InlineData(100f, 2)]
    [InlineData(-400f, 1)]
    public void AReleaseUnderOneHundredSpringsBackAndFromOneHundredTurnsThePage(float x, int page)
    {
        var pager = Pager(18, 3, 2);
        pager.Load(0, true);
        pager.DragMoverTo(x);
        pager.EndDragAt(x);
        Assert.Equal(page, pager.CurrentPage);
        // The spring back has to be over within 0.12 s, a full turn within 0.45 s.
        _shell.Host.Step(page == 0 ? 0.12f : 0.45f);
        Assert.Equal(0f, pager.MoverX, 0.01f);
    }

    [Fact]
    public void ATurnSlidesInFromWhereTheNeighbourWasShown()
    {
        // Page 1 was the right neighbour and becomes the centre. Moving the mover one stride at
        // that moment keeps the page where the finger left it, at 470, instead of letting it jump.
        var pager = Pager(18, 3, 2);
        pager.Load(0, true);
        pager.DragMoverTo(-150);
        pager.EndDragAt(-150);
        // The centre page (now page 1) starts one page stride (600 + 20) to the right of the dragged mover.
        Assert.Equal(-150f + 620f, pager.MoverX, 0.01f);
        Assert.Equal(new[] { 6, 7, 8, 9, 10, 11 }, Shown(pager.CenterPage!));
    }

    [Fact]
    public void ATurnDuringASlideCompletesItThenSlidesFromOnePageAway()
    {
        var pager = Pager(18, 3, 2);
        pager.Load(0, true);
        pager.LoadAdjacentPage(1, true);
        // 0.1 s leaves the first slide unfinished. The second turn starts from exactly 620, so
        // what was left of the first slide is dropped and not added on.
        _shell.Host.Step(0.1f);
        Assert.InRange(pager.MoverX, 1f, 619f);
        pager.LoadAdjacentPage(1, true);
        Assert.Equal(620f, pager.MoverX, 0.01f);
        Assert.Equal(2, pager.CurrentPage);
        _shell.Host.Step(0.45f);
        Assert.Equal(0f, pager.MoverX, 0.01f);
    }

    [Fact]
    public void LoopingWrapsFromTheLastPageToTheFirstAndBack()
    {
        // Page 2 is the last of three, so the turn wraps to 0 and the left neighbour then shows
        // items 12 to 17 of page 2.
        var pager = Pager(18, 3, 2);
        pager.Load(2, true);
        pager.LoadAdjacentPage(1, true);
        Assert.Equal(0, pager.CurrentPage);
        Assert.Equal(new[] { 12, 13, 14, 15, 16, 17 }, Shown(pager.LeftPage!));
        pager.LoadAdjacentPage(-1, true);
        Assert.Equal(2, pager.CurrentPage);
        Assert.Equal(2, PagingView<Cell>.Wrap(-1, 3));
        Assert.Equal(0, PagingView<Cell>.Wrap(3, 3));
        Assert.Equal(1, PagingView<Cell>.Wrap(1, 3));
    }

    [Fact]
    public void ShrinkingFromFivePagesToThreeOnPageFourGoesToPageZeroRaisingTheCountFirst()
    {
        // 30 items make pages 0 to 4 and 18 make pages 0 to 2. Page 4 no longer exists after the
        // reload, and the pager goes to page 0, not to the nearest remaining page. The count is
        // raised first, so a page listener already knows the new number of pages.
        var pager = Pager(30, 3, 2);
        var events = new List<string>();
        pager.OnNumberOfPagesChanged.Subscribe(pager.GameObject, n => events.Add("count " + n));
        pager.OnPageChanged.Subscribe(pager.GameObject, p => events.Add("page " + p));
        pager.Load(4, true);
        // Drops the events of the first load, so only those of the reload are compared.
        events.Clear();
        pager.Count = 18;
        pager.Reload();
        Assert.Equal(new[] { "count 3", "page 0" }, events);
        Assert.Equal(0, pager.CurrentPage);
    }

    [Fact]
    public void WithoutLoopingTheEndsSpringBackAndHideTheButtonThatLeadsNowhere()
    {
        var pager = Pager(18, 3, 2, loop: false, buttons: true);
        pager.Load(2, true);
        Assert.False(pager.NextButton!.GameObject.ActiveSelf);
        Assert.True(pager.PreviousButton!.GameObject.ActiveSelf);
        // Without looping the last page has no right neighbour to show, so that page stays empty
        // and the turn below leaves the page at 2.
        Assert.Empty(Shown(pager.RightPage!));
        pager.LoadAdjacentPage(1, true);
        Assert.Equal(2, pager.CurrentPage);

        // A drag to the left on the last page cannot pull anything in.
        pager.OnBeginDrag(new Kestrune.Engine.EventSystems.PointerEventData { PressPosition = new Vector2(540, 800) });
        pager.OnDrag(new Kestrune.Engine.EventSystems.PointerEventData { Delta = new Vector2(-200, 0) });
        Assert.Equal(0f, pager.MoverX);
        pager.Load(0, true);
        Assert.True(pager.NextButton.GameObject.ActiveSelf);
        Assert.False(pager.PreviousButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void APagerWithoutItsButtonsWarnsButTheFooterBannerThatTurnsWithoutButtonsDoesNot()
    {
        var warnings = 0;
        void Count(LogMessage m)
        {
            // Compares the exact message, so other log output during the test does not count.
            if (m.Message == TestPager.MissingButtonsMessage)
                warnings++;
        }
        Log.MessageLogged += Count;
        try
        {
            Pager(4, 3, 2, buttons: true).Init();
            Assert.Equal(0, warnings);
            Pager(4, 3, 2).Init();
            Assert.Equal(1, warnings);
            // Only swiped and turned by its timer, the footer's sale banner has no buttons by design.
            var banner = Kestrune.PackageSaleWindow.PackageSaleBannerView.Build(Ui.Canvas("Footer", 0));
            banner.PagingView!.Init();
            Assert.Equal(1, warnings);
            // A pager given one of its two buttons still has a fault to show.
            var half = Pager(4, 3, 2);
            // Turning UsesPageButtons off keeps a pager quiet only when both buttons are missing;
            // with one of them set the warning still comes.
            half.UsesPageButtons = false;
            half.NextButton = Ui.Rect(Ui.Canvas("Other", 0), "Next", new Vector2(1000, 800), new Vector2(80, 80)).AddComponent<KSButton>();
            half.Init();
            Assert.Equal(2, warnings);
        }
        finally
        {
            // The log event is static and outlives the test, so the handler has to come off even
            // when an assertion fails.
            Log.MessageLogged -= Count;
        }
    }

    [Fact]
    public void OnePageIgnoresDragsAndTurnsAndHidesItsButtonsAndDots()
    {
        // Four items fit on one page of six cells. Looping is on here, yet there is no other page
        // to wrap to, so the mover does not follow the drag and the turn stays on page 0.
        var pager = Pager(4, 3, 2, buttons: true);
        pager.Load(0, true);
        pager.OnBeginDrag(new Kestrune.Engine.EventSystems.PointerEventData { PressPosition = new Vector2(540, 800) });
        pager.OnDrag(new Kestrune.Engine.EventSystems.PointerEventData { Delta = new Vector2(-200, 0) });
        Assert.Equal(0f, pager.MoverX);
        pager.LoadAdjacentPage(1, true);
        Assert.Equal(0, pager.CurrentPage);
        Assert.False(pager.NextButton!.GameObject.ActiveSelf);
        Assert.False(pager.PageIndicator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheIndicatorHasADotPerPageAndLightsTheCurrentOne()
    {
        var pager = Pager(18, 3, 2, buttons: true);
        pager.Load(0, true);
        Assert.Equal(3, pager.PageIndicator!.Indicators.Count);
        // Turning back from page 0 wraps to page 2, the last dot. The tap then hits the Next
        // button, which Pager puts at 1000, 800, and wraps forward to 0.
        pager.LoadAdjacentPage(-1, true);
        Assert.Equal(2, pager.PageIndicator.LitIndex);
        _shell.Host.Tap(1000, 800);
        Assert.Equal(0, pager.CurrentPage);
        Assert.Equal(0, pager.PageIndicator.LitIndex);
    }

    [Fact]
    public void ASwipeAcrossThePagerTurnsThePageAndItemViewsAreReused()
    {
        var pager = Pager(60, 3, 2);
        pager.Load(0, true);
        // The drag runs 350 to the left, well over the 100 needed for a turn, and goes through the
        // host's pointer input instead of calling the pager directly.
        _shell.Host.Drag(new Vector2(800, 800), new Vector2(450, 800), steps: 8);
        Assert.Equal(1, pager.CurrentPage);
        _shell.Host.Step(0.5f);
        // Taken once the first turn has settled, so the cells for all three pages exist and any
        // later growth would mean that views are not reused.
        int created = pager.Created;
        for (int i = 0; i < 12; i++)
        {
            pager.LoadAdjacentPage(1, true);
            _shell.Host.Step(0.5f);
        }
        Assert.Equal(created, pager.Created);
        // Three pages of three rows by two columns make 18 cells at most, whatever the number of
        // items.
        Assert.True(created <= 3 * 3 * 2);
        // 60 items make ten pages; twelve turns from page 1 reach 13, which wraps to 3.
        Assert.Equal(3, pager.CurrentPage);
    }
}
