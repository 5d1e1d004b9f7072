using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Benchmarks;

/// <summary>A quick frame timer (the "frame" argument): medians without the full benchmark run.</summary>
public static class FrameTiming
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;

    public static void Run(TextWriter output)
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            using var host = FrameScene.Create(w, h);
            for (var i = 0; i < WarmupFrames; i++)
                FrameScene.Frame(host);
            var samples = new double[MeasuredFrames];
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                FrameScene.Frame(host);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(samples);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{w}x{h}: {FrameScene.ImageCount} images + {FrameScene.TextCount} texts, median {samples[MeasuredFrames / 2]:0.00} ms, p90 {samples[MeasuredFrames * 9 / 10]:0.00} ms, min {samples[0]:0.00} ms"));
        }
    }
}
