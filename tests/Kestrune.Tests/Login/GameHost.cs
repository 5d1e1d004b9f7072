using System.Diagnostics;
using System.Numerics;
using Kestrune.Api;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Tweening;
using Kestrune.Login;
using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.Server;

namespace Kestrune.Tests.Login;

/// <summary>The local game server on loopback with its test switches, shared by the "devices" of one test.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly TempFolder _folder = new();

    public GameServer Server { get; private set; } = null!;
    public KestruneSettings Settings { get; private set; } = null!;

    public static async Task<LoopbackServer> StartAsync()
    {
        var server = new LoopbackServer();
        var (running, pointed) = await GameServer.StartEmbeddedAsync(KestruneSettings.Current, server._folder.Path,
            options => options.EnableTestSwitches = true);
        server.Server = running;
        server.Settings = pointed;
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        _folder.Dispose();
    }
}

/// <summary>One start of the game on the headless host, on a data folder of its own (one "device"), against the
/// loopback server: the desktop program's start-up, then the title. A second host on the same folder is the next
/// start of the same install.</summary>
public sealed class GameHost : IDisposable
{
    /// <summary>Wall-clock bound of one wait; the server answers within milliseconds on loopback.</summary>
    public const double WaitLimitSecs = 30;

    private readonly KestruneSettings _previousSettings = KestruneSettings.Current;
    private readonly string? _previousDataFolder = DataPaths.Override;
    private readonly ILogHandler _previousHandler = Log.Handler;
    private readonly bool _previousSynchronousLoads = Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously;
    private readonly List<LogMessage> _log = new();

    public HeadlessHost Host { get; }
    public ScriptedPlatform Platform { get; } = new();
    public string DataFolder { get; }
    public List<string> OpenedUrls { get; } = new();

    public GameHost(LoopbackServer server, string dataFolder, bool loadTitle = true)
    {
        DataFolder = dataFolder;
        GameRun.Reset();
        Tweens.Runner.KillAll();
        DataPaths.Override = dataFolder;
        // A new process: nothing of the previous start is held in memory.
        MasterData.Instance = null;
        Localization.Instance = null;
        CachedServerDataLoader.ResetToDefault();
        ServerTime.Reset();
        HttpApiClient.Instance = new HttpApiClient();
        Host = new HeadlessHost(540, 960);
        Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously = true;
        Log.MessageLogged += OnLog;
        PlatformServices.Current = Platform.Services;
        GameStartup.Prepare(server.Settings);
        PlatformServices.Current = Platform.Services;
        // The start hooks in their order, as the desktop program runs them.
        Kestrune.Settings.SettingsScenes.RegisterAll();
        LoginStartup.Install();
        SystemUrlOpener.Launcher = OpenedUrls.Add;
        AppDelegate.OnInitializeBeforeSceneLoad();
        Host.StepFrames(2);
        if (loadTitle)
        {
            SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single);
            WaitUntil(() => Title is { } title && title.SetupCompleted.IsCompleted && !IsCurtainUp, "the title's set-up");
        }
    }

    private void OnLog(LogMessage message)
    {
        lock (_log) _log.Add(message);
    }

    public IReadOnlyList<string> AllLines()
    {
        lock (_log) return _log.Select(m => m.Message).ToList();
    }

    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_log) return _log.Where(m => m.Level == level).Select(m => m.Message).ToList();
    }

    public LoginModel? Title => EngineObject.FindObjectOfType<LoginModel>();
    public LoginView? TitleView => EngineObject.FindObjectOfType<LoginView>();

    public bool IsCurtainUp => PersistentView.Instance.LoadingTransitionCurtain?.IsCurtainVisible == true;

    public bool IsLoaded(string scene) => SceneManager.GetSceneByName(scene) is not null;

    /// <summary>Steps frames (letting the loopback calls finish in real time) until the condition holds.</summary>
    public void WaitUntil(Func<bool> condition, string what, double limitSecs = WaitLimitSecs)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > limitSecs)
            {
                throw new TimeoutException($"Waited {limitSecs} s for {what}. Dialog: {Dialog?.TitleText} / {Dialog?.Body}. Scenes: "
                    + string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name)) + "\nLog:\n" + string.Join("\n", AllLines().TakeLast(25)));
            }
            Host.StepFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Lets the screen settle: animations finish and nothing is in flight.</summary>
    public void Settle(float seconds = 0.8f) => Host.Step(seconds);

    public void Tap(Vector2 p) => Host.Tap(p.X, p.Y);

    public void Tap(Component c) => Tap(c.GetComponent<RectTransform>()!.WorldRect.Center);

    public void TapAndSettle(Component c, float seconds = 0.8f)
    {
        Tap(c);
        Settle(seconds);
    }

    /// <summary>The open message dialog's model, if one is open.</summary>
    public CommonDialogMessageModel? Dialog => EngineObject.FindObjectOfType<CommonDialogMessageModel>();

    /// <summary>Presses the message dialog's button at <paramref name="index"/>.</summary>
    public void PressDialogButton(int index)
    {
        var layout = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>()
            .First(v => v.GetComponent<CommonDialogMessageModel>() is not null);
        Tap(layout.Buttons[index].RectTransform.WorldRect.Center);
        Settle();
    }

    /// <summary>Waits until the dialog is open and has finished appearing (its buttons take taps).</summary>
    public void WaitForDialog(string titleKey)
    {
        WaitUntil(() => Dialog?.TitleText == Texts.Get(titleKey), "the dialog " + titleKey);
        Settle();
    }

    /// <summary>From the title with no account: start, the new-player buttons, consent, then Home.</summary>
    public void RegisterThroughTitle()
    {
        TapStart();
        WaitUntil(() => TitleView!.IsNewUserMenuShown, "the new-player buttons");
        TapAndSettle(TitleView!.RegisterButton!);
        AcceptConsent();
        WaitUntil(() => IsLoaded(LoginService.HomeSceneName) && !IsCurtainUp, "the home scene");
    }

    /// <summary>Runs an async step on the engine's main thread and waits for it, as a button's handler would run it.</summary>
    public T Run<T>(Func<Task<T>> step, string what)
    {
        Task<T>? task = null;
        MainThread.Post(() => task = step());
        WaitUntil(() => task is { IsCompleted: true }, what);
        return task!.GetAwaiter().GetResult();
    }

    /// <summary>A registered account on this device, made through the login service on the title.</summary>
    public void RegisterQuietly()
    {
        Assert.True(Run(LoginService.RegisterUser, "the registration"));
        KSPlayerPrefs.HasAcceptedGdpr.Value = true;
        LocalDataWrapper.Save();
    }

    public void TapStart()
    {
        Tap(LoginScene.StartButtonCentre);
        Settle(0.1f);
    }

    public void AcceptConsent()
    {
        var gdpr = TitleView!.GdprView;
        WaitUntil(() => gdpr.IsShown, "the consent view");
        Settle();
        Screenshot("consent");
        TapAndSettle(gdpr.AcceptTermsOfServiceToggle!, 0.1f);
        TapAndSettle(gdpr.AcceptPrivacyPolicyToggle!, 0.1f);
        TapAndSettle(gdpr.AcceptDataCollectionToggle!, 0.1f);
        TapAndSettle(gdpr.AgreeButton!);
    }

    public string Screenshot(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-shots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        Host.SaveScreenshot(path);
        return path;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Log.Handler = _previousHandler;
        LocalDataWrapper.Save();
        Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously = _previousSynchronousLoads;
        Tweens.Runner.KillAll();
        Host.Dispose();
        GameRun.Reset();
        MasterData.Instance = null;
        Localization.Instance = null;
        CachedServerDataLoader.ResetToDefault();
        ServerTime.Reset();
        KestruneSettings.Current = _previousSettings;
        DataPaths.Override = _previousDataFolder;
    }
}
