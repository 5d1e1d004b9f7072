using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Sandbox;
using SkiaSharp;

namespace Kestrune.Tests.Sandbox;

public sealed class SandboxSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    public SandboxSceneTests()
    {
        SandboxScene.Register();
        SceneManager.LoadSceneAsync(SandboxSceneNames.Sandbox);
        _host.StepFrames(2);
    }

    public void Dispose() => _host.Dispose();

    private SandboxPresenter Presenter => EngineObject.FindObjectOfType<SandboxPresenter>()!;

    /// <summary>Pixels of the counter's area that differ from the background.</summary>
    private static int InkIn(SKBitmap frame, SKRectI area, SKColor background)
    {
        var ink = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
                if (frame.GetPixel(x, y) != background)
                    ink++;
        return ink;
    }

    [Fact]
    public void Two_taps_on_the_button_show_a_count_of_two_on_screen()
    {
        var c = SandboxScene.CounterCenter * _host.Letterbox.Scale;
        var counterArea = new SKRectI((int)c.X - 150, (int)c.Y - 30, (int)c.X + 150, (int)c.Y + 30);
        var background = _host.GetPixel(5, 5);
        using var before = _host.Capture();

        _host.Tap(SandboxScene.ButtonCenter.X, SandboxScene.ButtonCenter.Y);
        _host.Tap(SandboxScene.ButtonCenter.X, SandboxScene.ButtonCenter.Y);
        var path = Path.Combine(Path.GetTempPath(), "kestrune-sandbox-two-taps.png");
        _host.SaveScreenshot(path);
        using var after = SKBitmap.Decode(path);

        Assert.Equal(2, Presenter.Model.Clicks);
        Assert.Equal("Clicks: 2", EngineObject.FindObjectOfType<SandboxView>()!.Counter.Value);
        Assert.True(InkIn(after, counterArea, background) > 200, "the counter text is drawn");
        var changed = 0;
        for (var y = counterArea.Top; y < counterArea.Bottom; y++)
            for (var x = counterArea.Left; x < counterArea.Right; x++)
                if (before.GetPixel(x, y) != after.GetPixel(x, y))
                    changed++;
        Assert.True(changed > 20, "the count changed on screen");
    }

    [Fact]
    public void A_tap_beside_the_button_counts_nothing()
    {
        _host.Tap(SandboxScene.ButtonCenter.X, SandboxScene.ButtonCenter.Y + 300);
        Assert.Equal(0, Presenter.Model.Clicks);
    }
}
