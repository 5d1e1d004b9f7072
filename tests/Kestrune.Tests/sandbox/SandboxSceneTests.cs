/*
 * Taps the sandbox's counter button and checks the result in the model, in the view's text and in
 * the drawn pixels. Positions come from SandboxScene, while pixel checks need them scaled to the
 * frame. The frame before the taps is captured first, so that it can be compared with the one
 * after them.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Sandbox;
using SkiaSharp;

namespace Kestrune.Tests.Sandbox;

public sealed class SandboxSceneTests : IDisposable
{
    // The sandbox as the desktop program shows it with --scene Sandbox.
    private readonly GameHost _game = new(new GameHostOptions { FirstScene = SandboxSceneNames.Sandbox });

    private HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    private SandboxPresenter Presenter => EngineObject.FindObjectOfType<SandboxPresenter>()!;

    /// <summary>Pixels of the counter's area that differ from the background.</summary>
    private static int InkIn(SKBitmap frame, SKRectI area, SKColor background)
    {
        // Counts exact colour mismatches, so blended glyph edges count too. Right and Bottom are
        // exclusive.
        var ink = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
                if (frame.GetPixel(x, y) != background)
                    ink++;
        return ink;
    }

    [Fact]
    public void TwoTapsOnTheButtonShowACountOfTwoOnScreen()
    {
        // Scales the scene position to frame pixels. At a scale of 0.5, a centre of (400, 200)
        // would become (200, 100), giving an area from (50, 70) to (350, 130).
        var c = SandboxScene.CounterCenter * Host.Letterbox.Scale;
        var counterArea = new SKRectI((int)c.X - 150, (int)c.Y - 30, (int)c.X + 150, (int)c.Y + 30);
        var background = Host.GetPixel(5, 5);
        using var before = Host.Capture();

        Host.Tap(SandboxScene.ButtonCenter.X, SandboxScene.ButtonCenter.Y);
        Host.Tap(SandboxScene.ButtonCenter.X, SandboxScene.ButtonCenter.Y);
        var path = Shots.Save(Host, "sandbox-sandbox-two-taps.png");
        using var after = SKBitmap.Decode(path);

        Assert.Equal(2, Presenter.Model.Clicks);
        Assert.Equal("Clicks: 2", EngineObject.FindObjectOfType<SandboxView>()!.Counter.Value);
        Assert.True(InkIn(after, counterArea, background) > 200, "the counter text is drawn");
        // Ink alone would also be found if the old count were still showing, so the two frames are
        // compared as well.
        var changed = 0;
        for (var y = counterArea.Top; y < counterArea.Bottom; y++)
            for (var x = counterArea.Left; x < counterArea.Right; x++)
                if (before.GetPixel(x, y) != after.GetPixel(x, y))
                    changed++;
        Assert.True(changed > 20, "the count changed on screen");
    }

    [Fact]
    public void ATapBesideTheButtonCountsNothing()
    {
        // Same X as the button but 300 units away in Y, so the tap misses it.
        Host.Tap(SandboxScene.ButtonCenter.X, SandboxScene.ButtonCenter.Y + 300);
        Assert.Equal(0, Presenter.Model.Clicks);
    }
}
