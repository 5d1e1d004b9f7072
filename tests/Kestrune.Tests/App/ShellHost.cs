using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Tweening;
using Kestrune.Platform;

namespace Kestrune.Tests.App;

/// <summary>A headless engine with the app shell started on scripted phone services: the way the app shell's
/// scene tests run. Everything it changes process-wide is put back when it is disposed.</summary>
public sealed class ShellHost : IDisposable
{
    private readonly ILogHandler _previousHandler = Log.Handler;
    private readonly bool _previousSynchronousLoads = Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously;
    private readonly List<LogMessage> _log = new();

    private readonly string? _previousDataFolder = DataPaths.Override;
    private readonly TempFolder _dataFolder = new();

    public HeadlessHost Host { get; }
    public ScriptedPlatform Platform { get; } = new();
    public PackagedAssets Assets { get; }

    public ShellHost(bool start = true, Action<ScriptedPlatform>? script = null,
        Func<ScriptedPlatform, string, PlatformServices>? services = null)
    {
        GameRun.Reset();
        Tweens.Runner.KillAll();
        // A data folder of its own: preferences start empty, as on a first start.
        DataPaths.Override = _dataFolder.Path;
        Host = new HeadlessHost(540, 960);
        // Package reads finish within the call, so tap-block counts are exact frame by frame.
        Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously = true;
        Log.MessageLogged += OnLog;
        script?.Invoke(Platform);
        PlatformServices.Current = services?.Invoke(Platform, _dataFolder.Path) ?? Platform.Services;
        Assets = ShellAssets.InstallDefault();
        GameStartup.RegisterShellScenes();
        Kestrune.Settings.SettingsScenes.RegisterAll();
        ShellServices.Install();
        if (start)
        {
            // The hooks run inside a frame, as the engine runs them.
            AppDelegate.OnInitializeBeforeSceneLoad();
            Host.StepFrames(2);
        }
    }

    private void OnLog(LogMessage message)
    {
        lock (_log) _log.Add(message);
    }

    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_log) return _log.Where(m => m.Level == level).Select(m => m.Message).ToList();
    }

    public void ClearLog()
    {
        lock (_log) _log.Clear();
    }

    public int BlockCount => TapBlocker.Instance.BlockCount;

    /// <summary>Registers a scene whose builder runs <paramref name="build"/>.</summary>
    public static void Scene(string name, Action<Scene> build) => SceneManager.RegisterScene(name, build);

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Log.Handler = _previousHandler;
        Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously = _previousSynchronousLoads;
        Tweens.Runner.KillAll();
        Host.Dispose();
        GameRun.Reset();
        DataPaths.Override = _previousDataFolder;
        _dataFolder.Dispose();
    }
}
