using System.Diagnostics;
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;
using Kestrune.Protocol;
using Kestrune.Server;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "market" argument: the Market screen with its shopkeeper, paged offers and bell board, and the quest board,
/// reached as a player does (register, the town tab, the Water shop's entry) against the embedded local server.
/// Each is timed at 540 x 960 and 1080 x 1920: "whole" draws everything, "window" only what changed.
/// </summary>
public static class MarketFrames
{
    private const int SettleFrames = 120;
    private const int MeasuredFrames = 300;
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1080, 1920)];

    public static void Run(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-bench-market-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Log.MinimumLevel = LogLevel.Warning;
        var (server, pointed) = GameServer.StartEmbeddedAsync(KestruneSettings.Current, Path.Combine(folder, "server")).GetAwaiter().GetResult();
        try
        {
            KestruneSettings.Current = pointed;
            DataPaths.Override = Path.Combine(folder, "data");
            using var host = new HeadlessHost(Sizes[0].W, Sizes[0].H);
            EngineStartup.Start(LoginSceneNames.Login, GameAssemblies.All);
            WaitUntil(host, () => EngineObject.FindObjectOfType<LoginModel>() is { SetupCompleted.IsCompleted: true } && !CurtainUp, "the title");
            KSPlayerPrefs.HasAcceptedGdpr.Value = true;
            MainThread.Post(() => LoginService.RegisterAndLogin(null));
            WaitUntil(host, () => SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is not null && !CurtainUp, "Home");

            MainThread.Post(() => SceneLoader.TransitionToScene(SceneName.Town, LoadSceneMode.Single));
            WaitUntil(host, () => EngineObject.FindObjectOfType<TownView>() is { Quest: not null } && !CurtainUp && !SceneLoader.IsLoading, "the town");
            MainThread.Post(() => EngineObject.FindObjectOfType<TownModel>()!.TransitionToShop(ShopType.Water).LogExceptionsFromTaskAsync());
            WaitUntil(host, () => EngineObject.FindObjectOfType<MarketModel>() is { Offers.Count: > 0 } && !SceneLoader.IsLoading, "the market");
            Report(output, host, "market");

            MainThread.Post(() => EngineObject.FindObjectOfType<MarketModel>()!.UnloadScene());
            WaitUntil(host, () => SceneManager.GetSceneByName(TownSceneNames.Market) is null && !SceneLoader.IsLoading, "the town again");
            MainThread.Post(() => EngineObject.FindObjectOfType<TownModel>()!.TransitionToQuest());
            WaitUntil(host, () => EngineObject.FindObjectOfType<QuestView>() is { List.Rows.Count: > 0 }, "the quest board");
            Report(output, host, "quest board");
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

    private static bool CurtainUp => PersistentView.Instance?.LoadingTransitionCurtain?.IsCurtainVisible == true;

    private static void WaitUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException("The benchmark waited a minute for " + what + ".");
            host.StepFrame();
            Thread.Sleep(1);
        }
    }

    private static void Report(TextWriter output, HeadlessHost host, string screen)
    {
        foreach (var size in Sizes)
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
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size.W}x{size.H} {screen,-12} whole {whole[whole.Length / 2]:0.000} ms (p90 {whole[whole.Length * 9 / 10]:0.000}), window {window[window.Length / 2]:0.000} ms (p90 {window[window.Length * 9 / 10]:0.000})"));
        }
        host.ResizeOutput(Sizes[0].W, Sizes[0].H);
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
}
