using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Sandbox;

namespace Kestrune.Benchmarks;

/// <summary>
/// The sandbox's recycling list with 10,000 rows, scrolled on every frame (as
/// under a steady flick, back and forth between the ends), each frame updated and drawn. Target: under 4 ms at
/// 540 x 960.
/// </summary>
public static class RecyclingListFrame
{
    public const int RowCount = 10_000;

    /// <summary>Reference units scrolled per frame: more than a third of a row, so rows are recycled often.</summary>
    public const float ScrollPerFrame = 40f;

    private static ListWidgetPages.SandboxList? s_list;

    [Bench("recycling-list", "a 10,000-row recycling list scrolled every frame")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Bare(options).Show("RecyclingListBench", Build);
        s_list!.Reload();
        bench.Host.StepFrames(2);
        var content = s_list.ScrollRect!.Content!;
        // Down for 2,000 frames (80,000 units, about 750 rows), then back up, and so on.
        bench.Report("recycling list", frame => content.AnchoredPosition -= new Vector2(0, ScrollPerFrame * (frame / 2000 % 2 == 0 ? 1f : -1f)));
        options.Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"({RowCount:N0} rows, {s_list.VisibleRows.Count} in use, scrolled {ScrollPerFrame} a frame)"));
    }

    private static void Build(Scene scene)
    {
        var canvas = BenchHost.ShopCanvas();
        s_list = ListWidgetPages.BuildList(canvas.Transform, new Rect(60, 120, 960, 1680), RowCount);
    }
}
