using System.Diagnostics;
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;
using Kestrune.Protocol;
using Kestrune.Server;
using Kestrune.StoryScene;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "exploration" argument: the running exploration as a player reaches it (registered against the embedded
/// local server, the Explore tab, the Lake's details, Depart), then frames of the running display (scrolling
/// landscape, walking explorer, the act sequences, the time bar) timed at 540 x 960: "whole" draws everything,
/// "window" draws what changed, as the window does. Target: under 2 ms.
/// </summary>
public static class ExplorationFrame
{
    private const int SettleFrames = 60;
    private const int MeasuredFrames = 600;

    public static void Run(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-bench-exploration-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Log.MinimumLevel = LogLevel.Warning;
        var (server, pointed) = GameServer.StartEmbeddedAsync(KestruneSettings.Current, Path.Combine(folder, "server")).GetAwaiter().GetResult();
        try
        {
            KestruneSettings.Current = pointed;
            DataPaths.Override = Path.Combine(folder, "data");
            using var host = new HeadlessHost(540, 960);
            EngineStartup.Start(LoginSceneNames.Login, GameAssemblies.All);
            WaitUntil(host, () => EngineObject.FindObjectOfType<LoginModel>() is { SetupCompleted.IsCompleted: true } && !CurtainUp, "the title");
            KSPlayerPrefs.HasAcceptedGdpr.Value = true;
            MainThread.Post(() => LoginService.RegisterAndLogin(null));
            WaitUntil(host, () => SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is not null && !CurtainUp, "Home");
            PlayEvents(host);

            Tap(host, FooterView.ButtonCenter(MainScenes.Exploration));
            Step(host, 30);
            PlayEvents(host);
            WaitUntil(host, () => EngineObject.FindObjectOfType<ExplorationView>()?.Find(ExploreLocation.Lake) is { GameObject.ActiveInHierarchy: true }, "the map");
            Step(host, 30);
            Tap(host, EngineObject.FindObjectOfType<ExplorationView>()!.Find(ExploreLocation.Lake)!.Tap!);
            WaitUntil(host, () => EngineObject.FindObjectOfType<ExplorationDetailsView>() is { IsBookIn: true }, "the Lake's details");
            Step(host, 30);
            Tap(host, EngineObject.FindObjectOfType<ExplorationDetailsView>()!.BeforeExplorationDetailsView!.StartExploreButton!);
            WaitUntil(host, () => EngineObject.FindObjectOfType<ExplorationDetailsModel>() is { IsPlayingDuringUpdate: true }, "the running display");

            Step(host, SettleFrames);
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
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"540x960 running exploration: whole {Median(whole):0.000} ms (p90 {P90(whole):0.000}), window {Median(window):0.000} ms (p90 {P90(window):0.000}), {MeasuredFrames} frames each"));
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

    /// <summary>Taps through the story events that start on the way (the home's and the map's openings).</summary>
    private static void PlayEvents(HeadlessHost host)
    {
        var watch = Stopwatch.StartNew();
        Step(host, 30);
        while (SceneManager.GetSceneByName(StorySceneNames.Story) is not null || EventService.RunningEventId is not null)
        {
            if (watch.Elapsed.TotalSeconds > 120)
                throw new TimeoutException("The benchmark waited two minutes for the story events.");
            var unlock = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().FirstOrDefault(v => v.GetComponent<CommonDialogUnlockContentModel>() is not null);
            if (EngineObject.FindObjectOfType<StoryView>() is { } story && story.ContinueButton.GameObject.ActiveInHierarchy)
                Tap(host, story.ContinueButton);
            else if (unlock is { Buttons.Count: > 0 } && unlock.Buttons[0].Button is { } ok)
                Tap(host, ok);
            Step(host, 20);
        }
    }

    private static bool CurtainUp => PersistentView.Instance?.LoadingTransitionCurtain?.IsCurtainVisible == true;

    private static void Tap(HeadlessHost host, System.Numerics.Vector2 p) => host.Tap(p.X, p.Y);

    private static void Tap(HeadlessHost host, Component c) => Tap(host, c.GetComponent<RectTransform>()!.WorldRect.Center);

    private static void Step(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.StepFrame();
            host.RenderNow();
        }
    }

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
