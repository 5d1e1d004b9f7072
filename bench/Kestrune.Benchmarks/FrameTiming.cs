using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Benchmarks;

/// <summary>A quick frame timer (the "frame" argument): medians without the full benchmark run.</summary>
public static class FrameTiming
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;

    /// <summary>Times the media scene (rich texts, characters) at 540 x 960.</summary>
    public static void RunMedia(TextWriter output)
    {
        using var host = MediaFrameScene.Create(540, 960);
        var samples = Measure(() => MediaFrameScene.Frame(host));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"540x960 media: {MediaFrameScene.RichTextCount} rich texts ({MediaFrameScene.RevealingCount} revealing), median {samples[MeasuredFrames / 2]:0.00} ms, p90 {samples[MeasuredFrames * 9 / 10]:0.00} ms, min {samples[0]:0.00} ms"));
    }

    private static double[] Measure(Action frame)
    {
        for (var i = 0; i < WarmupFrames; i++)
            frame();
        var samples = new double[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples;
    }

    public static void Run(TextWriter output)
    {
        foreach (var moving in new[] { false, true })
        {
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
            {
                using var host = FrameScene.Create(w, h);
                void One(int i)
                {
                    if (moving)
                        FrameScene.MovingFrame(host, i);
                    else
                        FrameScene.Frame(host);
                }
                for (var i = 0; i < WarmupFrames; i++)
                    One(i);
                var samples = new double[MeasuredFrames];
                for (var i = 0; i < MeasuredFrames; i++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    One(i);
                    samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                Array.Sort(samples);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{w}x{h}{(moving ? " moving" : "")}: {FrameScene.ImageCount} images + {FrameScene.TextCount} texts, median {samples[MeasuredFrames / 2]:0.00} ms, p90 {samples[MeasuredFrames * 9 / 10]:0.00} ms, min {samples[0]:0.00} ms"));
            }
        }
    }
}
