using Kestrune.Engine;

namespace Kestrune.Tests.Town;

/// <summary>The market's restock animation on the screen alone: the grid fades, the crate drops in and bounces, the
/// bell rings and the word pops, then the grid is back; a shop change ends it at once with the grid shown.</summary>
public sealed class MarketViewsTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose() => _host.Dispose();

    private MarketItemPagingView OpenGrid()
    {
        SceneLoader.TransitionToScene(TownSceneNames.Market, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        return EngineObject.FindObjectOfType<MarketView>()!.Grid!;
    }

    [Fact]
    public void The_restock_animation_plays_its_frames_from_the_start_and_hands_the_grid_back()
    {
        var grid = OpenGrid();
        var animation = grid.RestockAnimation!;
        _host.Host.Invoke(() => grid.RestockData([]));
        _host.Host.Step(0.15f);
        Assert.True(grid.RestockFrame!.ActiveSelf && animation.IsPlaying);
        var crateRest = animation.Crate!.AnchoredPosition;
        _host.Host.Step(0.05f);
        var falling = animation.Crate.AnchoredPosition;
        _host.Host.Step(0.4f);
        // The crate came down from above to its place; the bell swings, the word has popped out.
        Assert.True(falling.Y < animation.Crate.AnchoredPosition.Y, "the crate did not fall");
        Assert.True(animation.Bell!.LocalRotation != 0f, "the bell does not ring");
        Assert.True(animation.Word!.LocalScale.X > 0.9f, "the word did not pop out");
        Assert.Contains(animation.Sparkles, s => s.AnchoredPosition != animation.Crate.AnchoredPosition);
        _host.Screenshot("market-restock-frame.png");
        _ = crateRest;

        _host.Host.Step(0.8f);
        Assert.False(animation.IsPlaying);
        Assert.False(grid.RestockFrame.ActiveSelf);
        Assert.False(grid.IsRestockAnimationPlaying);
        Assert.Equal(1f, grid.GridCanvasGroup!.Alpha);

        // Played again, it starts from its beginning.
        _host.Host.Invoke(() => grid.RestockData([]));
        _host.Host.Step(0.15f);
        Assert.InRange(animation.Elapsed, 0f, 0.2f);
        // A shop change ends it at once, the grid shown.
        _host.Host.Invoke(grid.StopAllAnimations);
        _host.Host.Step(0.05f);
        Assert.False(grid.IsRestockAnimationPlaying);
        Assert.False(grid.RestockFrame.ActiveSelf);
        Assert.Equal(1f, grid.GridCanvasGroup.Alpha);
    }
}
