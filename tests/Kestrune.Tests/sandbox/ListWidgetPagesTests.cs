/*
 * Drives the pager, recycling list and grid scenes with simulated drags and taps, then checks the
 * state the widgets report. Each test loads its scene through Open, looks the widget up among the
 * live objects, and steps the host between input and asserts so that movement can play out. xUnit
 * builds a new instance per test, so _shell is not shared between tests and Dispose ends it.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Sandbox;

namespace Kestrune.Tests.Sandbox;

public sealed class ListWidgetPagesTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    private void Open(string name)
    {
        // The load is asynchronous, so frames are stepped before returning; callers look up scene
        // objects at once and hide a null result with "!".
        SceneManager.LoadSceneAsync(name);
        _shell.Host.StepFrames(3);
    }

    [Fact]
    public void ThePagerPageSwipesWrapsAndLightsItsDots()
    {
        Open(SandboxSceneNames.Pager);
        var pager = EngineObject.FindObjectOfType<ListWidgetPages.SandboxPager>()!;
        Assert.Equal(5, pager.NumberOfPages);
        var c = ListWidgetPages.PagerCenter;
        _shell.Host.Drag(new Vector2(c.X + 250, c.Y), new Vector2(c.X - 150, c.Y), steps: 8);
        Assert.Equal(1, pager.CurrentPage);
        _shell.Host.Step(0.5f);
        // Two taps from page 1 go to 0 and then wrap to 4, the last of five pages.
        _shell.Host.Tap(ListWidgetPages.PreviousButtonCenter.X, ListWidgetPages.PreviousButtonCenter.Y);
        _shell.Host.Tap(ListWidgetPages.PreviousButtonCenter.X, ListWidgetPages.PreviousButtonCenter.Y);
        Assert.Equal(4, pager.CurrentPage);
        Assert.Equal(4, pager.PageIndicator!.LitIndex);
        _shell.Host.Step(0.5f);
        Assert.Equal(0f, pager.MoverX, 0.01f);
        Shots.Save(_shell.Host, "sandbox-pager.png");
    }

    [Fact]
    public void TheRecyclingListScrollsThousandsOfRowsWithAHandfulOfRowObjects()
    {
        Open(SandboxSceneNames.RecyclingList);
        var list = EngineObject.FindObjectOfType<ListWidgetPages.SandboxList>()!;
        Assert.Equal(ListWidgetPages.ListItemCount, list.TotalNumberOfRows);
        var area = ListWidgetPages.ListArea;
        var at = new Vector2(area.X + area.Width / 2, area.Y + area.Height - 100);
        // Six drags of 900 units ask for 5400 in total, well over the 3000 checked below. The row
        // limit is checked after each drag, so a leak in mid-scroll also fails.
        for (int i = 0; i < 6; i++)
        {
            _shell.Host.Drag(at, at - new Vector2(0, 900), steps: 4);
            _shell.Host.Step(0.3f);
            Assert.True(list.VisibleRows.Count <= list.NumberOfRowsVisible + 2);
        }
        Assert.True(list.ScrollRect!.ScrollOffset.Y > 3000f);
        list.ScrollRect.VerticalNormalizedPosition = 0f;
        _shell.Host.StepFrames(2);
        Assert.Contains(list.VisibleRows, r => r.Index == ListWidgetPages.ListItemCount - 1);
        Assert.True(list.VisibleRows.Count + list.PooledRowCount <= list.NumberOfRowsVisible + 4);
        Shots.Save(_shell.Host, "sandbox-recycling.png");
    }

    [Fact]
    public void TheGridPageTurnsItsPagesAndKeepsAPagePerFilter()
    {
        Open(SandboxSceneNames.Grid);
        var grid = EngineObject.FindObjectOfType<ListWidgetPages.NumberGridView>()!;
        Assert.Equal(8, grid.ItemViews.Count);
        Assert.Equal(6, grid.PageControl!.PageListImages.Count);
        _shell.Host.Tap(1000, 820);
        _shell.Host.Step(0.5f);
        Assert.Equal(1, grid.PageControl.SelectedIndex);
        // With eight items a page, page index 1 starts at 1 * 8 + 1 = 9.
        Assert.Equal(9, int.Parse(grid.ItemViews[0].Label!.Value));
        Shots.Save(_shell.Host, "sandbox-grid.png");
    }
}
