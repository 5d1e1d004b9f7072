using System.Diagnostics;
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;

namespace Kestrune.Benchmarks;

/// <summary>A quick frame timer (the "frame" argument): medians without the full benchmark run.</summary>
public static class FrameTiming
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 600;

    /// <summary>A headless host showing the scene <paramref name="build"/> makes, loaded and drawn once.</summary>
    internal static HeadlessHost StartScene(int width, int height, string sceneName, Action<Scene> build)
    {
        var host = new HeadlessHost(width, height);
        SceneManager.RegisterScene(sceneName, build);
        SceneManager.LoadSceneAsync(sceneName);
        host.StepFrames(2);
        host.RenderNow();
        return host;
    }

    /// <summary>A canvas with the shop's parchment background, the ground of every timed scene.</summary>
    internal static GameObject ShopCanvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = new GameObject("bg", canvas.Transform).AddComponent<Image>();
        bg.RectTransform.Stretch();
        bg.Color = Color.FromHex("#F3E6CC");
        return canvas;
    }

    /// <summary>Runs the warm-up frames, then times each measured frame; the samples come back sorted.</summary>
    internal static double[] Measure(Action<int> frame)
    {
        for (var i = 0; i < WarmupFrames; i++)
            frame(i);
        var samples = new double[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame(i);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples;
    }

    /// <summary>"median …, p90 …, min …" of sorted samples.</summary>
    internal static string Summary(double[] samples) => string.Create(CultureInfo.InvariantCulture,
        $"median {samples[samples.Length / 2]:0.00} ms, p90 {samples[samples.Length * 9 / 10]:0.00} ms, min {samples[0]:0.00} ms");

    /// <summary>Times the media scene (rich texts, characters) at 540 x 960.</summary>
    public static void RunMedia(TextWriter output)
    {
        using var host = MediaFrameScene.Create(540, 960);
        var samples = Measure(_ => MediaFrameScene.Frame(host));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"540x960 media: {MediaFrameScene.RichTextCount} rich texts ({MediaFrameScene.RevealingCount} revealing), {Summary(samples)}"));
    }

    public static void Run(TextWriter output)
    {
        foreach (var moving in new[] { false, true })
        {
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
            {
                using var host = FrameScene.Create(w, h);
                var samples = Measure(i =>
                {
                    if (moving)
                        FrameScene.MovingFrame(host, i);
                    else
                        FrameScene.Frame(host);
                });
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{w}x{h}{(moving ? " moving" : "")}: {FrameScene.ImageCount} images + {FrameScene.TextCount} texts, {Summary(samples)}"));
            }
        }
    }
}
