using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Sandbox;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "recycling-list" argument: the sandbox's recycling list with 10,000 rows, scrolled on every frame (as
/// under a steady flick, back and forth between the ends), each frame updated and drawn. Target: under 4 ms per
/// frame at 540 x 960.
/// </summary>
public static class RecyclingListFrame
{
    public const int RowCount = 10_000;

    /// <summary>Reference units scrolled per frame: more than a third of a row, so rows are recycled often.</summary>
    public const float ScrollPerFrame = 40f;

    private static ListWidgetPages.SandboxList? s_list;

    public static HeadlessHost Create(int width, int height)
    {
        var host = FrameTiming.StartScene(width, height, "RecyclingListBench", Build);
        s_list!.Reload();
        host.StepFrames(2);
        host.RenderNow();
        return host;
    }

    private static void Build(Scene scene)
    {
        var canvas = FrameTiming.ShopCanvas();
        s_list = ListWidgetPages.BuildList(canvas.Transform, new Rect(60, 120, 960, 1680), RowCount);
    }

    public static void Frame(HeadlessHost host, int frame)
    {
        var list = s_list!;
        var content = list.ScrollRect!.Content!;
        // Down for 2,000 frames (80,000 units, about 750 rows), then back up, and so on.
        float direction = frame / 2000 % 2 == 0 ? 1f : -1f;
        content.AnchoredPosition -= new Vector2(0, ScrollPerFrame * direction);
        host.StepFrame();
        host.RenderNow();
    }

    public static void Run(TextWriter output)
    {
        using var host = Create(540, 960);
        var samples = FrameTiming.Measure(i => Frame(host, i));
        var list = s_list!;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"540x960 recycling list: {RowCount:N0} rows, {list.VisibleRows.Count} in use, scrolled {ScrollPerFrame} per frame, {FrameTiming.Summary(samples)}"));
    }
}
