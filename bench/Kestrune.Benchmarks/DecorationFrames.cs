using System.Diagnostics;
using System.Globalization;
using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server;
using Kestrune.UserDatas;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "decoration" argument: the decoration selection, the decoration shop's busiest screen: the room with its
/// slots, twelve shelves and an animated decoration swaying (flashing white once as it is set), the tabs, a page of
/// decoration buttons and the description panel. Reached from a registered player against the embedded server,
/// with the player's shop level raised on the device so the animated decoration can be tried on. Timed at
/// 540 x 960 and 1080 x 1920: "whole" draws everything, "window" only what changed.
/// </summary>
public static class DecorationFrames
{
    private const int SettleFrames = 120;
    private const int MeasuredFrames = 300;
    private const int AnimatedDecoration = 10003;
    private static readonly (int W, int H)[] Sizes = [(540, 960), (1080, 1920)];

    public static void Run(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-bench-decoration-" + Guid.NewGuid().ToString("N"));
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

            MainThread.Post(() =>
            {
                var user = UserData.Instance!.user!;
                UserData.UpdateUserData(new UserData(user.CloneWith(shopLevel: 12, shelfLevel: 12), null, null, null, null, null, null, null, null, null,
                    null, null, null, null, null, null, null, null, null, null, null, null));
                SceneLoader.TransitionToScene(DecorationSceneNames.DecorationSelectUpgrade, LoadSceneMode.Additive);
            });
            WaitUntil(host, () => EngineObject.FindObjectOfType<DecorationSelectUpgradeView>() is { PagingView.Data.Count: > 0 } && !SceneLoader.IsLoading, "the selection");
            MainThread.Post(() =>
            {
                var model = EngineObject.FindObjectOfType<DecorationSelectUpgradeModel>()!;
                model.SelectDecoration(model.DecorationDataCompleteList.First(d => d.Id == AnimatedDecoration));
                EngineObject.FindObjectOfType<DecorationSelectUpgradeView>()!.HomeDecorationsView!.DisplayShelves(new ShelfDisplayData(12, 3));
            });
            WaitUntil(host, () => EngineObject.FindObjectOfType<DecorationSelectUpgradeView>()!.HomeDecorationsView!
                .DecorationDictionary[DecorationItemCategory.SmallDecoItem].Slot.IsAnimatedShown, "the animated decoration");
            Report(output, host, "selection");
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
