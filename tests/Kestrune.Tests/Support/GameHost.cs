using System.Numerics;
using Kestrune.Api;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Tweening;
using Kestrune.Login;
using Kestrune.Platform;
using Kestrune.Protocol;
using SkiaSharp;

namespace Kestrune.Tests;

/// <summary>How a test starts the game.</summary>
public sealed record GameHostOptions
{
    /// <summary>The server the game talks to; none: the settings' default (nothing answers).</summary>
    public LocalServer? Server { get; init; }

    /// <summary>The data folder (one "device"); none: a folder of its own, removed afterwards. A second host on
    /// the same folder is the next start of the same install.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Whether the program's start hooks run; without them only the engine and the stand-ins exist.</summary>
    public bool Start { get; init; } = true;

    /// <summary>The scene the start loads, as the desktop program loads its first scene; none: the hooks of
    /// both stages run and no scene is loaded.</summary>
    public string? FirstScene { get; init; }

    /// <summary>Scripts the phone-service stand-ins before the start.</summary>
    public Action<ScriptedPlatform>? Script { get; init; }

    /// <summary>Runs once the process-wide state is reset and before the start hooks: a stand-in set here (the
    /// banners' image source, say) is the one the title's first work already meets.</summary>
    public Action? BeforeStart { get; init; }

    /// <summary>Replaces the phone services the start installs (scripted services and data folder given).</summary>
    public Func<ScriptedPlatform, string, PlatformServices>? Services { get; init; }

    /// <summary>The game's English texts from the package, as after a first download (the device language is
    /// English too, unless <see cref="Language"/> says otherwise).</summary>
    public bool EnglishTexts { get; init; }

    /// <summary>The device language, set as a phone's language setting (and the desktop's --lang) sets it, so the
    /// start hooks and the texts the server hands out follow it. None: English with <see cref="EnglishTexts"/>;
    /// otherwise the environment variable <see cref="GameHost.LanguageVariable"/> ("ja" or "en") when set, for a
    /// scratch run of the suite in one language; otherwise English, so a run on a machine set to Japanese checks
    /// the same texts as everywhere else.</summary>
    public LanguageType? Language { get; init; }

    /// <summary>Links open with the system's opener, as in the program; otherwise they are recorded in
    /// <see cref="GameHost.OpenedUrls"/> and nothing is launched.</summary>
    public bool SystemUrlOpener { get; init; }

    /// <summary>Keeps the news page the shop opens on the first visit of a game day; by default it is closed as soon
    /// as it shows, as a player would, so a test reaches the shop.</summary>
    public bool KeepHomeNews { get; init; }

    /// <summary>Shows the day's login bonus calendars when the shop opens; by default they are passed over, so a test
    /// reaches the shop without closing them.</summary>
    public bool KeepLoginBonus { get; init; }

    /// <summary>Shows the first-meeting tutorial card sets as a player meets them; by default every set counts as
    /// seen, so a test reaches its screen without reading them.</summary>
    public bool KeepTutorialCards { get; init; }

    /// <summary>Plays the decoration shop tour when the shop reaches its level; by default the tour counts as done, so a
    /// test of a shop at that level reaches its screen.</summary>
    public bool KeepDecorationShopTour { get; init; }

    /// <summary>Seeds the game's shared generator at the start, so what it draws (customers, their walks and waits,
    /// hints) repeats from run to run; none: unseeded, as in the program.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The run carries the developer tools, as the desktop program's developer option gives them.</summary>
    public bool DeveloperTools { get; init; }
}

/// <summary>
/// The game on the headless host, started the way the desktop program starts it: the same start hooks, found the
/// same way, on a data folder and (for end-to-end tests) against the local server. Everything the run changed
/// process-wide is reset when it is disposed.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly KestruneSettings _previousSettings = KestruneSettings.Current;
    private readonly string? _previousDataFolder = DataPaths.Override;
    private readonly ILogHandler _previousHandler = Log.Handler;
    private readonly bool _previousSynchronousLoads = Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously;
    private readonly List<LogMessage> _log = new();
    private readonly TempFolder? _ownFolder;

    /// <summary>The environment variable that picks the device language of hosts whose options name none.</summary>
    public const string LanguageVariable = "KESTRUNE_TEST_LANG";

    public HeadlessHost Host { get; }
    public ScriptedPlatform Platform { get; } = new();
    public string DataFolder { get; }
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The game against <paramref name="server"/> on <paramref name="dataFolder"/>, started up to the
    /// title's set-up (or only through its start hooks).</summary>
    public GameHost(LocalServer server, string dataFolder, bool loadTitle = true, int? randomSeed = null)
        : this(new GameHostOptions { Server = server, DataFolder = dataFolder, FirstScene = loadTitle ? LoginSceneNames.Login : null, RandomSeed = randomSeed })
    {
        if (loadTitle)
        {
            WaitUntil(() => Title is { } title && title.SetupCompleted.IsCompleted && !IsCurtainUp, "the title's set-up");
        }
    }

    /// <summary>The started app shell on scripted phone services and a data folder of its own.</summary>
    public GameHost(bool start = true, Action<ScriptedPlatform>? script = null,
        Func<ScriptedPlatform, string, PlatformServices>? services = null)
        : this(new GameHostOptions { Start = start, Script = script, Services = services })
    {
    }

    public GameHost(GameHostOptions options)
    {
        GameRun.Reset();
        Kestrune.DevTools.DeveloperTools.Enabled = options.DeveloperTools;
        if (options.RandomSeed is { } seed)
        {
            RandomUtils.DefaultRandomValueProvider.UseSeed(seed);
        }
        Tweens.Runner.KillAll();
        _ownFolder = options.DataFolder is null ? new TempFolder() : null;
        DataFolder = options.DataFolder ?? _ownFolder!.Path;
        DataPaths.Override = DataFolder;
        var (width, height) = SizeFromEnvironment();
        Host = new HeadlessHost(width, height);
        // Package reads finish within the call, so tap-block counts are exact frame by frame.
        Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously = true;
        Log.MessageLogged += OnLog;
        _keepHomeNews = options.KeepHomeNews;
        SceneManager.SceneLoaded += CloseHomeNews;
        // The start hooks point the language hooks at the settings' device language, so a language set on the
        // hooks alone is undone by the start: the operating system's culture is what the settings read.
        var language = options.Language ?? (options.EnglishTexts ? LanguageType.English : LanguageFromEnvironment());
        var culture = System.Globalization.CultureInfo.GetCultureInfo(language == LanguageType.Japanese ? "ja-JP" : "en-US");
        GameSetting.OperatingSystemCulture = () => culture;
        GameDataHooks.DeviceLanguage = () => language;
        options.Script?.Invoke(Platform);
        options.BeforeStart?.Invoke();
        var services = options.Services?.Invoke(Platform, DataFolder) ?? Platform.Services;
        PlatformServices.Current = services;
        GameStartup.CreatePlatform = (_, _) => services;
        if (!options.SystemUrlOpener)
        {
            SystemUrlOpener.Launcher = OpenedUrls.Add;
        }
        if (options.Server is { } server)
        {
            server.GameClock?.Follow(Host.Clock);
            KestruneSettings.Current = server.Settings;
        }
        if (options.EnglishTexts)
        {
            Localization.Instance = LoadTexts();
        }
        if (!options.Start)
        {
            return;
        }
        if (options.FirstScene is { } first)
        {
            EngineStartup.Start(first, GameAssemblies.All);
        }
        else
        {
            EngineStartup.RunHooks(GameAssemblies.All, StartStage.BeforeFirstScene);
            EngineStartup.RunHooks(GameAssemblies.All, StartStage.AfterFirstScene);
        }
        if (!options.KeepLoginBonus)
        {
            Kestrune.Home.HomeNeighbours.EvaluateLoginBonus = (_, _, done) => done();
        }
        if (!options.KeepDecorationShopTour)
        {
            Kestrune.Tutorials.DecorationShopTutorialService.SetTutorialCompleted();
        }
        if (!options.KeepTutorialCards)
        {
            Kestrune.Tutorials.TutorialCardService.IsFirstMeetingSeen = _ => true;
        }
        Host.StepFrames(2);
    }

    /// <summary>The environment variable that picks the window size of every host (WxH, 540x960 when unset), for a
    /// look at the same roads at another size.</summary>
    public const string SizeVariable = "KESTRUNE_TEST_SIZE";

    private static (int Width, int Height) SizeFromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(SizeVariable)?.Trim();
        if (string.IsNullOrEmpty(value)) return (540, 960);
        var parts = value.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var width) && int.TryParse(parts[1], out var height) && width > 0 && height > 0)
            return (width, height);
        throw new InvalidOperationException($"{SizeVariable} wants WxH (1080x1920), not '{value}'.");
    }

    private static LanguageType LanguageFromEnvironment() =>
        Environment.GetEnvironmentVariable(LanguageVariable)?.Trim().ToLowerInvariant() switch
        {
            null or "" => LanguageType.English,
            "ja" => LanguageType.Japanese,
            "en" => LanguageType.English,
            var other => throw new InvalidOperationException($"{LanguageVariable} wants ja or en, not '{other}'."),
        };

    /// <summary>The game's English texts as packaged.</summary>
    public static Localization LoadTexts() =>
        new(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "localization_en.json"))));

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

    public void ClearLog()
    {
        lock (_log) _log.Clear();
    }

    public int BlockCount => TapBlocker.Instance.BlockCount;

    /// <summary>Registers a scene whose builder runs <paramref name="build"/>.</summary>
    public static void Scene(string name, Action<Scene> build) => SceneManager.RegisterScene(name, build);

    public LoginModel? Title => EngineObject.FindObjectOfType<LoginModel>();
    public LoginView? TitleView => EngineObject.FindObjectOfType<LoginView>();

    public bool IsCurtainUp => PersistentView.Instance.LoadingTransitionCurtain?.IsCurtainVisible == true;

    public bool IsLoaded(string scene) => SceneManager.GetSceneByName(scene) is not null;

    /// <summary>Steps frames until the condition holds (<see cref="Wait.Until"/>), telling the open dialog, the
    /// scenes and the last log lines on a time-out.</summary>
    public void WaitUntil(Func<bool> condition, string what, double limitSecs = Wait.LimitSecs) =>
        Wait.Until(Host, condition, what, limitSecs,
            () => $"Dialog: {Dialog?.TitleText} / {Dialog?.Body}\nLog:\n" + string.Join("\n", AllLines().TakeLast(25)));

    /// <summary>Leaves a shop screen with Escape: its keeper's goodbye (<paramref name="bubble"/> changes) shows while
    /// the screen stays and taps are held back, then the screen closes and taps come back.</summary>
    public void LeaveShopThroughGoodbye(string scene, Func<string> bubble)
    {
        var before = bubble();
        Host.PressKey(Key.Escape);
        Settle(0.2f);
        Assert.True(IsLoaded(scene), $"{scene} closed before its goodbye was seen");
        Assert.True(TapBlocker.Instance.IsActive, "taps reach the shop while its keeper says goodbye");
        Assert.NotEqual(before, bubble());
        WaitUntil(() => !IsLoaded(scene), scene + " closed after the goodbye");
        WaitUntil(() => !TapBlocker.Instance.IsActive, "taps back after the goodbye");
    }

    /// <summary>Lets the screen settle: animations finish and nothing is in flight.</summary>
    public void Settle(float seconds = 0.8f) => Host.Step(seconds);

    /// <summary>Loads a scene additively and lets its fade finish.</summary>
    public void Open(string sceneName)
    {
        SceneLoader.TransitionToScene(sceneName, LoadSceneMode.Additive);
        Host.Step(0.5f);
    }

    public void Tap(Vector2 p) => Host.Tap(p.X, p.Y);

    public void Tap(Component c) => Tap(c.GetComponent<RectTransform>()!.WorldRect.Center);

    /// <summary>Whether a tap on the middle of <paramref name="c"/> would reach it now: nothing above it catches the
    /// tap (the tap blocker, which hides only at the end of the frame that released it, a curtain, another layer).</summary>
    public static bool TakesTaps(Component c)
    {
        var hits = new List<Kestrune.Engine.EventSystems.RaycastResult>();
        Kestrune.Engine.EventSystems.EventSystem.Current.RaycastAll(c.GetComponent<RectTransform>()!.WorldRect.Center, hits);
        return hits.Count > 0 && hits[0].GameObject is { } top && top.Transform.IsChildOf(c.Transform);
    }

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

    /// <summary>From the title with no account: start, the new-player buttons, consent, then Home. The first-run
    /// tutorial is marked as played, so its run goes straight to its end sequence (register and log in); only the
    /// tests about the tutorial play it (<see cref="StartNewGameWithTutorial"/>).</summary>
    public void RegisterThroughTitle()
    {
        SkipTutorial();
        TapStart();
        WaitUntil(() => TitleView!.IsNewUserMenuShown, "the new-player buttons");
        TapAndSettle(TitleView!.RegisterButton!);
        AcceptConsent();
        WaitForShop();
    }

    /// <summary>Marks every chapter of the first-run tutorial as played on this install.</summary>
    public static void SkipTutorial()
    {
        KSPlayerPrefs.TutorialProgress.Value = Kestrune.Tutorials.TutorialService.ChapterCount;
        LocalDataWrapper.Save();
    }

    /// <summary>From the title with no account: start, New Game and consent; the tutorial then runs from the stored
    /// progress.</summary>
    public void StartNewGameWithTutorial()
    {
        TapStart();
        WaitUntil(() => TitleView!.IsNewUserMenuShown, "the new-player buttons");
        TapAndSettle(TitleView!.RegisterButton!);
        AcceptConsent();
        WaitUntil(() => Kestrune.Tutorials.TutorialService.IsTutorialRunning, "the tutorial running");
    }

    /// <summary>
    /// Plays the story event a main scene starts when it opens, as a player would: taps the story on and presses
    /// each dialog of the event (its unlocks, its card) until the event's flow has ended. Does nothing when no
    /// event starts.
    /// </summary>
    public void PlayThroughOpeningEvent(float waitForStartSecs = 1.5f)
    {
        Host.Step(waitForStartSecs);
        // Bounded by the wall clock, not by a count of steps: the event's calls to the server may take long on a busy
        // machine, while steps of game time pass in no time.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (StoryScene.EventService.RunningEventId is not null && watch.Elapsed.TotalSeconds < Wait.LimitSecs)
        {
            var story = IsLoaded(StoryScene.StorySceneNames.Story) ? EngineObject.FindObjectOfType<StoryScene.StoryView>() : null;
            var dialog = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().FirstOrDefault(d => d.Buttons.Count > 0);
            if (story is { } view && view.ContinueButton.GameObject.ActiveInHierarchy)
                Tap(view.ContinueButton);
            else if (story is null && dialog is not null)
                Tap(dialog.Buttons[0].Button);
            Host.Step(0.6f);
            Thread.Sleep(1);
        }
        if (StoryScene.EventService.RunningEventId is { } running)
            throw new TimeoutException($"The opening event {running} did not end. Scenes: {string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name))}");
        Host.Step(0.5f);
    }

    /// <summary>The shop on the Home tab with this visit's opening done as far as its story: the day's report to the
    /// server is in (a first day has no report to close); a story waiting at the shop may be playing over it.</summary>
    public void WaitForShop() =>
        WaitUntil(() => IsLoaded(SceneName.Home) && !IsCurtainUp && EngineObject.FindObjectOfType<Kestrune.Home.HomeModel>() is { } home
                        && (home.IsOpeningComplete || home.CurrentState is Kestrune.Home.HomeModelStatePlayStory),
            "the shop open");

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

    public string Screenshot(string name) => Shots.Save(Host, name);

    /// <summary>How many distinct colours the frame holds (a blank or single-colour frame has very few).</summary>
    public int DistinctColours()
    {
        using var bitmap = Host.Capture();
        var colours = new HashSet<SKColor>();
        for (int y = 0; y < bitmap.Height; y += 4)
        {
            for (int x = 0; x < bitmap.Width; x += 4)
            {
                colours.Add(bitmap.GetPixel(x, y));
            }
        }
        return colours.Count;
    }

    private readonly bool _keepHomeNews;

    private void CloseHomeNews(Scene scene, LoadSceneMode mode)
    {
        if (_keepHomeNews || scene.Name != LoginSceneNames.WebView
            || EngineObject.FindObjectOfType<Kestrune.Home.HomeModel>()?.CurrentState is not Kestrune.Home.HomeModelCheckNewsState)
        {
            return;
        }
        // Once the page has started (its model holds the close callback), as a player's tap would come.
        MainThread.Post(async () =>
        {
            await GameDelay.Seconds(0.3f);
            EngineObject.FindObjectOfType<WebViewModel>()?.CloseDialog();
        });
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= CloseHomeNews;
        Log.MessageLogged -= OnLog;
        Log.Handler = _previousHandler;
        LocalDataWrapper.Save();
        Kestrune.Engine.Assets.ResourceLoader.Default.CompleteLoadsSynchronously = _previousSynchronousLoads;
        Tweens.Runner.KillAll();
        Host.Dispose();
        GameRun.Reset();
        KestruneSettings.Current = _previousSettings;
        DataPaths.Override = _previousDataFolder;
        _ownFolder?.Dispose();
    }
}
