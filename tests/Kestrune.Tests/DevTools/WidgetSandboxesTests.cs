/*
 * Opens two widget sandboxes by tapping in the developer menu over the title, then checks what
 * their items show and where the back key leads. Both tests read the widgets from the outside:
 * they collect the TestItem objects whose rectangles overlap the widget, sort them by position and
 * compare their texts. The pager is moved through its own method and the list through its scroll
 * position, and the game has to settle before the items are read. Both end back at the menu.
 */
using Kestrune.DevTools;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Tutorials;

namespace Kestrune.Tests.DevTools;

/// <summary>The pager and recycling-list sandboxes, opened from the developer menu over the title: numbered items,
/// the page dots, the tutorial card set with fresh data, and the back key closing only the top screen.</summary>
public sealed class WidgetSandboxesTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    private GameHost MenuOverTitle() => DeveloperMenu.OverTitle(_server, _device.Path);

    private static DebugView Menu => EngineObject.FindObjectOfType<DebugView>()!;

    /// <summary>
    /// Reads the visible page. Items that lie outside the pager's rectangle, such as those of a
    /// neighbouring page, are left out. The rest come top to bottom, then left to right; X decides
    /// only between items with exactly the same Y.
    /// </summary>
    private static List<string> Shown(TestPagingView pager) =>
        EngineObject.FindObjectsOfType<TestItem>()
            .Where(i => i.GameObject.ActiveInHierarchy && i.RectTransform.WorldRect.Overlaps(pager.RectTransform.WorldRect))
            .OrderBy(i => i.RectTransform.WorldRect.Y).ThenBy(i => i.RectTransform.WorldRect.X)
            .Select(i => i.Text!.Value).ToList();

    [Fact]
    public void ThePagingSandboxShowsSixPagesOfDoubledValuesItsDotsFollowAndItShowsTheTutorialCardSet()
    {
        using var game = MenuOverTitle();
        game.TapAndSettle(Menu.PagingViewSandboxButton!);
        var view = EngineObject.FindObjectOfType<PagingViewSandboxView>()!;
        var pager = view.PagingView!;
        var dots = view.PageIndicator!;
        game.Screenshot("devtools-paging-sandbox");
        // Each item shows its index doubled, six to a page. The last value is 68, so there are 35
        // items: five full pages hold 30, and the sixth holds the other five.
        Assert.Equal(6, pager.NumberOfPages);
        Assert.Equal(6, dots.Indicators.Count);
        Assert.Equal(["0", "2", "4", "6", "8", "10"], Shown(pager));
        Assert.Equal(0, dots.LitIndex);
        Assert.Empty(ControlOverlaps.Find());

        // One step on from the first page: items 6 to 11, shown as 12 to 22.
        pager.LoadAdjacentPage(1, true);
        game.Settle();
        Assert.Equal(["12", "14", "16", "18", "20", "22"], Shown(pager));
        Assert.Equal(1, dots.LitIndex);
        // Back from the first page wraps to the last, which holds the five values left.
        pager.LoadAdjacentPage(-1, true);
        // Called without settling after the first step, so the pager must count from the page it
        // was last sent to: 1 to 0, then 0 to 5.
        pager.LoadAdjacentPage(-1, true);
        game.Settle();
        Assert.Equal(["60", "62", "64", "66", "68"], Shown(pager));
        Assert.Equal(5, dots.LitIndex);

        // A tap on an item logs its number.
        game.TapAndSettle(EngineObject.FindObjectsOfType<TestItem>().First(i => i.Text!.Value == "64"));
        Assert.Contains(TestItem.HelloLog + "64", game.AllLines());

        game.TapAndSettle(view.TestTutorialCard!);
        // Waits for both: the request for the cards has completed and the dialog object is there
        // to be read.
        game.WaitUntil(() => view.TutorialCard.IsCompleted && EngineObject.FindObjectOfType<TutorialCardDialog>() is not null, "the card set");
        game.Settle();
        var card = EngineObject.FindObjectOfType<TutorialCardDialog>()!;
        // The expected keys are made for as many pages as the dialog holds, so this compares their
        // names and order, and a set with another number of pages needs no change here.
        Assert.Equal(TutorialCardService.PageKeys(PagingViewSandboxView.TutorialCardSet, card.Images.Count), card.Images);
        game.Screenshot("devtools-paging-sandbox-card");

        // The back key closes the card set, then the sandbox, then the menu: one screen each time.
        game.Host.PressKey(Key.Escape);
        game.Settle();
        game.WaitUntil(() => EngineObject.FindObjectOfType<TutorialCardDialog>() is null, "the card set to close");
        Assert.True(game.IsLoaded(DevToolsSceneNames.PagingViewSandbox));
        game.Host.PressKey(Key.Escape);
        game.Settle();
        Assert.False(game.IsLoaded(DevToolsSceneNames.PagingViewSandbox));
        Assert.True(game.IsLoaded(DevToolsSceneNames.Debug));
    }

    [Fact]
    public void TheScrollSandboxListsAThousandRowsOnAFewRecycledOnesAndClosesBackToTheMenu()
    {
        using var game = MenuOverTitle();
        game.TapAndSettle(Menu.ScrollViewSandboxButton!);
        var list = EngineObject.FindObjectOfType<TestScrollView>()!;
        game.Screenshot("devtools-scroll-sandbox");
        Assert.Equal(TestScrollView.ItemCount, list.TotalNumberOfRows);
        // The total counts the data, this counts the row objects. With 8 rows in view, for
        // example, at most 10 may exist.
        Assert.InRange(list.VisibleRows.Count, 1, list.NumberOfRowsVisible + 2);
        Assert.Equal("0", RowTexts().First());
        Assert.Empty(ControlOverlaps.Find());

        list.ScrollRect!.VerticalNormalizedPosition = 0f;
        game.Settle();
        // Position 0 is the bottom. Rows are numbered from 0, so the last of the thousand reads
        // 999.
        Assert.Equal("999", RowTexts().Last());
        list.ScrollRect!.VerticalNormalizedPosition = 0.5f;
        game.Settle();
        // Halfway down a thousand rows is near 500. The range is wide because the exact rows
        // depend on the height of the view.
        Assert.Contains(RowTexts(), t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture) is > 400 and < 600);
        // Wherever the list stands, only the rows in view and one beyond each edge exist: the others were filled again.
        Assert.InRange(EngineObject.FindObjectsOfType<TestItem>().Length, 1, list.NumberOfRowsVisible + 2);

        game.Host.PressKey(Key.Escape);
        game.Settle();
        Assert.False(game.IsLoaded(DevToolsSceneNames.ScrollViewSandbox));
        Assert.True(game.IsLoaded(DevToolsSceneNames.Debug));

        // Evaluated afresh at each call, since scrolling refills the row objects. The overlap test
        // drops spare rows beyond the list's edges, so First and Last are rows in view.
        List<string> RowTexts() =>
            EngineObject.FindObjectsOfType<TestItem>().Where(i => i.GameObject.ActiveInHierarchy)
                .Where(i => i.RectTransform.WorldRect.Overlaps(list.RectTransform.WorldRect))
                .OrderBy(i => i.RectTransform.WorldRect.Y).Select(i => i.Text!.Value).ToList();
    }
}
