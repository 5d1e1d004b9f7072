using System.Diagnostics;
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;
using Kestrune.Protocol;
using Kestrune.Sandbox;
using Kestrune.Server;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "screens" argument: the game's own screens as a player reaches them (the title, Home after registering,
/// Settings through the footer, the sandbox menu), against the embedded local server, in one headless host.
/// Each screen is timed at 540 x 960 and 1080 x 1920 beside the empty frame of the same host. "whole" is a
/// frame with everything drawn (what a headless screenshot pays); "window" is the window's frame, which draws
/// only what changed.
/// </summary>
public static class ScreenFrames
{
    private const int SettleFrames = 60;
    private const int MeasuredFrames = 300;
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1080, 1920)];

    /// <summary>Runs the screens; with <paramref name="shots"/>, a PNG of each screen is written there to check what was timed.</summary>
    public static void Run(TextWriter output, string? shots = null)
    {
        s_shots = shots;
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-bench-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Log.MinimumLevel = LogLevel.Warning;
        var (server, pointed) = GameServer.StartEmbeddedAsync(KestruneSettings.Current, Path.Combine(folder, "server")).GetAwaiter().GetResult();
        try
        {
            KestruneSettings.Current = pointed;
            DataPaths.Override = Path.Combine(folder, "data");
            using var host = new HeadlessHost(Sizes[0].W, Sizes[0].H);
            var empty = Sizes.ToDictionary(s => s, s => Measure(host, s));

            EngineStartup.Start(LoginSceneNames.Login, GameAssemblies.All);
            WaitUntil(host, () => EngineObject.FindObjectOfType<LoginModel>() is { SetupCompleted.IsCompleted: true } && !CurtainUp, "the title");
            Report(output, host, "title", empty);

            KSPlayerPrefs.HasAcceptedGdpr.Value = true;
            MainThread.Post(() => LoginService.RegisterAndLogin(null));
            WaitUntil(host, () => SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is not null && !CurtainUp, "Home");
            Report(output, host, "home", empty);

            var settings = FooterView.ButtonCenter(MainScenes.Settings);
            host.Tap(settings.X, settings.Y);
            WaitUntil(host, () => SceneManager.GetSceneByName(MainScenes.Settings.ToSceneName()) is not null, "Settings");
            Report(output, host, "settings", empty);

            SceneManager.LoadSceneAsync(SandboxSceneNames.Sandbox);
            WaitUntil(host, () => SceneManager.GetSceneByName(SandboxSceneNames.Sandbox) is not null, "the sandbox menu");
            Report(output, host, "sandbox menu", empty);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string? s_shots;

    private static bool CurtainUp => PersistentView.Instance?.LoadingTransitionCurtain?.IsCurtainVisible == true;

    private static void WaitUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 60)
                throw new TimeoutException("The benchmark waited a minute for " + what + ".");
            host.StepFrame();
            Thread.Sleep(1);
        }
    }

    private static void Report(TextWriter output, HeadlessHost host, string screen, Dictionary<(int W, int H), (double[] Whole, double[] Window)> empty)
    {
        foreach (var size in Sizes)
        {
            var (whole, window) = Measure(host, size);
            if (s_shots is not null)
                host.SaveScreenshot(Path.Combine(s_shots, string.Create(CultureInfo.InvariantCulture, $"{screen.Replace(' ', '-')}-{size.W}x{size.H}.png")));
            var (emptyWhole, emptyWindow) = empty[size];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size.W}x{size.H} {screen,-13} whole {Median(whole):0.000} ms (p90 {P90(whole):0.000}, empty {Median(emptyWhole):0.000}), window {Median(window):0.000} ms (p90 {P90(window):0.000}, empty {Median(emptyWindow):0.000})"));
        }
        host.ResizeOutput(Sizes[0].W, Sizes[0].H);
    }

    /// <summary>Settles the screen at the size, then times frames drawn whole and frames drawn as the window does.</summary>
    private static (double[] Whole, double[] Window) Measure(HeadlessHost host, (int W, int H) size)
    {
        host.ResizeOutput(size.W, size.H);
        for (var i = 0; i < SettleFrames; i++)
        {
            host.StepFrame();
            host.RenderNow();
        }
        var whole = Time(() =>
        {
            host.StepFrame();
            host.RenderNow();
        });
        host.InvalidateFrame();
        var window = Time(() =>
        {
            host.StepFrame();
            host.RenderChanges();
        });
        return (whole, window);
    }

    private static double[] Time(Action frame)
    {
        var samples = new double[MeasuredFrames];
        for (var i = 0; i < samples.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples;
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static double P90(double[] sorted) => sorted[sorted.Length * 9 / 10];
}
