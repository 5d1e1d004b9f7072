/*
 * Times one frame under BenchmarkDotNet: setup builds the host once, and each measured call
 * rewrites the revealing texts before stepping and drawing, so their new text is part of the cost.
 */
using BenchmarkDotNet.Attributes;
using Kestrune.Engine.Hosting;

namespace Kestrune.Benchmarks;

/// <summary>One headless frame of <see cref="MediaFrameScene"/> at 540 x 960. Target: under 6 ms.</summary>
[MemoryDiagnoser]
public class MediaFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = MediaFrameScene.Create(540, 960);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private int _frame;

    [Benchmark]
    public void Frame()
    {
        MediaFrameScene.Reveal(_frame++);
        _host.StepFrame();
        _host.RenderNow();
    }
}
