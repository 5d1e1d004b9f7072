/*
 * Lets BenchmarkDotNet time an update followed by a draw of the unmoving busy scene, with one host
 * built per Size before the timing and disposed after it.
 */
using BenchmarkDotNet.Attributes;
using Kestrune.Engine.Hosting;

namespace Kestrune.Benchmarks;

/// <summary>One headless frame (update and draw) of <see cref="FrameScene"/>. Target: under 4 ms at 540 x 960.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params("540x960", "1080x1920")]
    public string Size { get; set; } = "540x960";

    [GlobalSetup]
    public void Setup()
    {
        // "540x960" splits into width 540 and height 960; a value without the "x" would fail on
        // the second part.
        var parts = Size.Split('x');
        _host = FrameScene.Create(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _host.StepFrame();
        _host.RenderNow();
    }
}
