using System.Globalization;
using Kestrune.Engine.Tweening;
using Kestrune.Login;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;

namespace Kestrune;

/// <summary>The game's start hooks: the engine runs one before the first scene and one after it. The first
/// fixes the process-wide settings and creates, in a fixed order, every service that outlives all scenes.</summary>
public sealed class AppDelegate : ScriptBehaviour
{
    public const int TargetFrameRate = 60;

    /// <summary>Selects the server and writes the default preferences on a first start; the settings layer
    /// plugs in here.</summary>
    public static Action GameSettingInit { get; set; } = GameSetting.Init;

    /// <summary>Passes every line on to this handler as well (developer builds keep their log).</summary>
    public static ILogHandler? DeveloperLogHandler { get; set; }

    /// <summary>The ad keys from the settings file.</summary>
    public static string MediationAppKey { get; set; } = "";
    public static string SecondAdNetworkAppKey { get; set; } = "";

    private static Action<string, LoadSceneMode>? s_onLoadStart;
    private static Action<string>? s_onLoadComplete;
    private static Action<string>? s_onUnloadStart;
    private static Action<string>? s_onUnloadComplete;

    /// <summary>The steps of the last start, in the order they ran (for diagnostics and tests).</summary>
    public static IReadOnlyList<string> CompletedSteps => s_completedSteps;

    private static readonly List<string> s_completedSteps = new();

    /// <summary>Completes when the push and crash services' start-up check has been handled.</summary>
    public static Task DependencyCheck { get; private set; } = Task.CompletedTask;

    [ResetOnRun]
    private static void ResetRunState()
    {
        GameSettingInit = GameSetting.Init;
        DeveloperLogHandler = null;
        MediationAppKey = SecondAdNetworkAppKey = "";
        s_completedSteps.Clear();
        DependencyCheck = Task.CompletedTask;
    }

    [StartHook(StartStage.BeforeFirstScene, StartOrder.Services)]
    public static void OnInitializeBeforeSceneLoad()
    {
        // The engine may call this outside a frame: what the steps start must still resume on the main thread.
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            RunBeforeSceneLoadSteps();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private static void RunBeforeSceneLoadSteps()
    {
        s_completedSteps.Clear();
        Step("ReleaseLogger", () => Log.Handler = new ReleaseLogger(DeveloperLogHandler));
        Step("TargetFrameRate", () => Application.TargetFrameRate = TargetFrameRate);
        Step("InvariantCulture", () =>
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        });
        // No multi-touch step: the desktop hosts deliver one pointer (the left mouse button), and the touch
        // manager keeps presses to one button at a time.
        Step("GameSetting", () => GameSettingInit());
        Step("SoundManager", SoundManager.Instance.Initialize);
        Step("TapBlocker", TapBlocker.Instance.Initialize);
        Step("DialogIsolator", DialogIsolator.Instance.Initialize);
        Step("PersistentView", PersistentView.Instance.Initialize);
        Step("TouchManager", TouchManager.Initialize);
        Step("TapEffect", TapEffect.Initialize);
        Step("BackButton", BackButton.Initialize);
        Step("LocalNotifications", () =>
        {
            LocalNotificationService.InitializeNotifications();
            LocalNotificationBanner.Attach();
        });
        Step("RecipeHistory", RecipeHistoryService.Init);
        Step("SceneLoader", () => SceneLoader.Initialize(
            s_onLoadStart ??= (sceneName, mode) =>
            {
                TapBlocker.Instance.AddBlocker();
                InAppNotification.Instance?.SetCurrentScene(sceneName, mode);
            },
            s_onLoadComplete ??= _ => TapBlocker.Instance.ReduceBlocker(),
            s_onUnloadStart ??= sceneName =>
            {
                TapBlocker.Instance.AddBlocker();
                InAppNotification.Instance?.RemoveScene(sceneName);
            },
            s_onUnloadComplete ??= _ => TapBlocker.Instance.ReduceBlocker()));
        Step("RemoteNotifications", RemoteNotificationService.Init);
        Step("DependencyCheck", () => DependencyCheck = CheckDependenciesAsync());
        Step("SocialHelper", SocialHelper.Initialize);
        Step("Attribution", () =>
        {
            if (!Consent.IsNecessary())
            {
                PersistentView.Instance.InitializeAttribution();
            }
        });
    }

    private static void Step(string name, Action run)
    {
        run();
        s_completedSteps.Add(name);
    }

    [StartHook(StartStage.AfterFirstScene, StartOrder.Services)]
    public static void OnInitializeAfterSceneLoad()
    {
        Tweens.Runner.DefaultEase = Ease.OutQuad;
        s_completedSteps.Add("Tweens");
    }

    private static async Task CheckDependenciesAsync()
    {
        var reporter = PlatformServices.Current.CrashReporter;
        DependencyStatus status;
        try
        {
            status = reporter is null ? DependencyStatus.UnavailableMissing : await reporter.CheckDependenciesAsync();
        }
        catch (Exception exception)
        {
            Log.Error("Push and crash report check failed: " + exception.Message);
            status = DependencyStatus.UnavailableOther;
        }
        // The check may end on another thread; game state is touched on the main thread only.
        var handled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() =>
        {
            try
            {
                if (status != DependencyStatus.Available)
                {
                    CrashReportHelper.IsPushInitializationFailed = true;
                    Log.Error("Could not resolve all push and crash report dependencies: " + status);
                    return;
                }
                Log.Info("Push and crash report dependencies are available.");
                try
                {
                    RemoteNotificationService.GetPushTokenAsync(CrashReportHelper.Init);
                }
                catch (Exception exception)
                {
                    Log.Warning("Push token fetch could not start: " + exception.Message);
                }
            }
            finally
            {
                handled.TrySetResult();
            }
        });
        await handled.Task;
    }

    /// <summary>The consent-dependent start of the ad services; the title scene calls it.</summary>
    public static async Task InitializeAds()
    {
        await Consent.Check();
        var platform = PlatformServices.Current;
        platform.AdMediation?.SetConsent(Consent.CanRequestAds());
        platform.SecondAdNetwork?.Initialize(SecondAdNetworkAppKey);
        platform.AdMediation?.SetManualLoadRewardedVideo(true);
        platform.AdMediation?.Init(MediationAppKey);
        RewardedAdManager.Initialize();
        platform.AdMediation?.ValidateIntegration();
    }

    public static void RequestNotificationPermissionForAndroid()
    {
        string status = PlatformServices.Current.LocalNotifications?.RequestPermission() ?? "Unavailable";
        Log.Info("Notification permission: " + status);
    }

    /// <summary>Drops every log line of the game's code; exceptions go straight to the crash reporter.
    /// Error lines still reach the crash reporter: the log raises its message event before the handler runs.</summary>
    public sealed class ReleaseLogger : ILogHandler
    {
        private readonly ILogHandler? _developerHandler;

        public ReleaseLogger(ILogHandler? developerHandler = null)
        {
            _developerHandler = developerHandler;
        }

        public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
        {
            _developerHandler?.LogFormat(level, context, format, args);
        }

        public void LogException(Exception exception, object? context)
        {
            PlatformServices.Current.CrashReporter?.LogException(exception);
            _developerHandler?.LogException(exception, context);
        }
    }
}
