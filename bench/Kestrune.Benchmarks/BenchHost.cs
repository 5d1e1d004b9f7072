using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;
using Kestrune.Protocol;
using Kestrune.Server;
using Kestrune.StoryScene;
using Kestrune.UserDatas;

namespace Kestrune.Benchmarks;

/// <summary>
/// The host every frame benchmark runs in. It times the empty frame of its headless host first, at each size,
/// then each screen the benchmark shows at the same sizes, printed beside that empty frame. "whole" is a frame
/// with everything drawn (what a headless screenshot pays); "window" is the window's frame, which draws only what
/// changed. Three ways in: <see cref="Bare"/> (a scene of the benchmark's own on an empty host),
/// <see cref="SampleData"/> (the game's start hooks with the sample master data and player, no server) and
/// <see cref="Played"/> (the game started as the program does, against the embedded local server, at its title).
/// </summary>
public sealed class BenchHost : IDisposable
{
    public static readonly (int W, int H)[] BothSizes = [(540, 960), (1080, 1920)];
    public const int SettleFrames = 60;
    public const int MeasuredFrames = 300;
    private static readonly TimeSpan BenchSignatureWindow = TimeSpan.FromDays(1);

    private readonly Dictionary<(int W, int H), (double[] Whole, double[] Window)> _empty = new();
    private readonly BenchOptions _options;
    private readonly (int W, int H)[] _sizes;
    private readonly string? _folder;
    private readonly GameServer? _server;

    private BenchHost(BenchOptions options, (int W, int H)[] sizes, string? folder = null, GameServer? server = null)
    {
        _options = options;
        _sizes = sizes;
        _folder = folder;
        _server = server;
        Host = new HeadlessHost(sizes[0].W, sizes[0].H);
        foreach (var size in sizes)
        {
            // The empty frame is the output cleared: drawn whole each time (over the last one it would draw nothing).
            var (whole, window, _) = Measure(size, null, SettleFrames, drawWhole: true);
            _empty[size] = (whole, window);
        }
        Host.ResizeOutput(sizes[0].W, sizes[0].H);
    }

    public HeadlessHost Host { get; }

    /// <summary>An empty host for a scene of the benchmark's own (<see cref="Show"/>), with the package the game's
    /// first start hook installs (the buttons' effects are read from it as a button wakes).</summary>
    public static BenchHost Bare(BenchOptions options, params (int W, int H)[] sizes)
    {
        var bench = new BenchHost(options, sizes.Length == 0 ? BothSizes : sizes);
        ShellAssets.InstallDefault();
        return bench;
    }

    /// <summary>The game's start hooks (the persistent layer, the scenes) with the sample master data, texts and
    /// player loaded, no server.</summary>
    public static BenchHost SampleData(BenchOptions options, params (int W, int H)[] sizes)
    {
        GameRun.Reset();
        var bench = new BenchHost(options, sizes.Length == 0 ? BothSizes : sizes);
        EngineStartup.RunHooks(GameAssemblies.All, StartStage.BeforeFirstScene);
        EngineStartup.RunHooks(GameAssemblies.All, StartStage.AfterFirstScene);
        bench.Host.StepFrames(2);
        bench.LoadSampleData();
        var player = JsonNode.Parse(File.ReadAllText(Path.Combine(DataFolder, "sample_player.json")))!;
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>(player["user_data"]!.ToJsonString()));
        ServerTime.SetTime(0, 0, (long)player["base_time"]!);
        return bench;
    }

    /// <summary>The game as the program starts it, against an embedded local server over a new data folder, waited
    /// until its title takes taps.</summary>
    public static BenchHost Played(BenchOptions options, params (int W, int H)[] sizes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrune-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Log.MinimumLevel = LogLevel.Warning;
        // The game's clock here is the manual one, stepped a frame at a time far faster than real time: a long run's
        // signing moments leave the server's five minutes behind, and its calls (opening Settings) were refused as
        // forged. The benchmark's own server takes them within a day.
        var (server, pointed) = GameServer.StartEmbeddedAsync(KestruneSettings.Current, Path.Combine(folder, "server"),
            options => options.SignatureWindow = BenchSignatureWindow).GetAwaiter().GetResult();
        KestruneSettings.Current = pointed;
        DataPaths.Override = Path.Combine(folder, "data");
        var bench = new BenchHost(options, sizes.Length == 0 ? BothSizes : sizes, folder, server);
        EngineStartup.Start(LoginSceneNames.Login, GameAssemblies.All);
        // The login bonus calendar and the news page follow the date of the run; the benchmarks time the screens
        // under them, so they are passed as a player would close them.
        Kestrune.Home.HomeNeighbours.EvaluateLoginBonus = (_, _, done) => done();
        SceneManager.SceneLoaded += CloseHomeNews;
        bench.WaitUntil(() => EngineObject.FindObjectOfType<LoginModel>() is { SetupCompleted.IsCompleted: true } && !CurtainUp, "the title");
        return bench;
    }

    /// <summary>The repository's sample data folder, found upwards from the program.</summary>
    public static string DataFolder { get; } = FindDataFolder();

    /// <summary>Sets the sample master data and the English texts as the game's own, and loads what the login loads
    /// with them before the first screen: the fallback picture (what a missing picture shows) and the item icons.</summary>
    public void LoadSampleData()
    {
        MasterData.Instance = KestruneJson.Deserialize<MasterData>(File.ReadAllText(Path.Combine(DataFolder, "masterdata.json")))
                              ?? throw new InvalidOperationException("The sample master data did not load.");
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(DataFolder, "localization_en.json"))));
        var pictures = Host.Invoke(() => Task.WhenAll(KSAssetLoader.Instance.LoadFallbackAsset<Sprite>(null), ItemIconService.PreloadIconsAsync()));
        WaitUntil(() => pictures.IsCompleted, "the fallback picture and the item icons");
        pictures.GetAwaiter().GetResult();
    }

    /// <summary>A headless host showing the scene <paramref name="build"/> makes, loaded and drawn once (for the
    /// BenchmarkDotNet classes, which time one size and no empty frame).</summary>
    public static HeadlessHost StartScene(int width, int height, string sceneName, Action<Scene> build)
    {
        var host = new HeadlessHost(width, height);
        SceneManager.RegisterScene(sceneName, build);
        SceneManager.LoadSceneAsync(sceneName);
        host.StepFrames(2);
        host.RenderNow();
        return host;
    }

    /// <summary>A canvas with the shop's parchment background, the ground of the benchmarks' own scenes.</summary>
    public static GameObject ShopCanvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = new GameObject("bg", canvas.Transform).AddComponent<Image>();
        bg.RectTransform.Stretch();
        bg.Color = Color.FromHex("#F3E6CC");
        return canvas;
    }

    /// <summary>Loads the benchmark's own scene and steps it twice.</summary>
    public BenchHost Show(string sceneName, Action<Scene> build)
    {
        SceneManager.RegisterScene(sceneName, build);
        SceneManager.LoadSceneAsync(sceneName);
        Host.StepFrames(2);
        return this;
    }

    /// <summary>Times the screen at each size, drawn whole and as the window draws, and prints it beside the empty
    /// frame. <paramref name="change"/> runs before each frame with the frame's number (what moves on the screen).
    /// <paramref name="codeSettled"/>: the benchmark settled the code itself (<see cref="SettleCodeAtEachSize"/>), so
    /// the frames before the timed ones are a fixed number and a scene that plays out the same way each run is timed
    /// over the same stretch. <paramref name="measuredFrames"/>: the frames timed each way (more for a screen whose
    /// frames differ much from one to the next).</summary>
    public void Report(string screen, Action<int>? change = null, int settleFrames = SettleFrames, bool codeSettled = false, int measuredFrames = MeasuredFrames)
    {
        foreach (var size in _sizes)
        {
            var (whole, window, garbage) = Measure(size, change, settleFrames, codeSettled: codeSettled, measuredFrames: measuredFrames);
            if (_options.Shots is { } shots)
            {
                Directory.CreateDirectory(shots);
                Host.SaveScreenshot(Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"{screen.Replace(' ', '-')}-{size.W}x{size.H}.png")));
            }
            var (emptyWhole, emptyWindow) = _empty[size];
            var (besideWhole, besideEmpty) = _beside[size];
            if (_options.Soak is { } soak)
                Soak(size, change, soak);
            if (_options.Has("--split"))
                ReportSplit(screen, size, change);
            if (_options.Has("--graphics"))
                GraphicCosts.Print(Host, _options.Output);
            if (_options.Has("--garbage"))
                GarbageReport.Print(Host, change, _options.Output, GarbageReport.Frames(_options));
            if (_options.Has("--states"))
                DrawStates.Print(Host, change, _options.Output);
            _options.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size.W}x{size.H} {screen,-15} whole {Median(whole):0.000} ms (p90 {P90(whole):0.000}, empty {Median(emptyWhole):0.000}), window {Median(window):0.000} ms (p90 {P90(window):0.000}, empty {Median(emptyWindow):0.000}), garbage {garbage:0} B/frame, {Median(whole) / Median(emptyWhole):0.0}x empty; beside an empty frame {besideWhole:0.000} / {besideEmpty:0.000} ms = {besideWhole / besideEmpty:0.0}x"));
        }
        Host.ResizeOutput(_sizes[0].W, _sizes[0].H);
    }

    private (double[] Whole, double[] Window, double Garbage) Measure((int W, int H) size, Action<int>? change, int settleFrames, bool drawWhole = false, bool codeSettled = false, int measuredFrames = MeasuredFrames)
    {
        Host.ResizeOutput(size.W, size.H);
        var frame = 0;
        for (var i = 0; i < settleFrames; i++)
        {
            change?.Invoke(frame++);
            Host.StepFrame();
            Host.RenderNow();
        }
        if (!_options.Has("--cold-code") && !codeSettled)
            frame = SettleCode(change, frame);
        // What the frames allocate on this thread, over the whole-frame run (the window's frames allocate the same
        // update work and less drawing).
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var whole = Time(() =>
        {
            change?.Invoke(frame++);
            Host.StepFrame();
            if (drawWhole)
                Host.InvalidateFrame();
            Host.RenderNow();
        }, measuredFrames);
        var garbage = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)measuredFrames;
        if (_empty.Count == _sizes.Length)
            _beside[size] = TimeBesideEmpty(size, change, ref frame, measuredFrames);
        if (_options.Has("--draw-profile"))
        {
            // Timed apart from the figures above: the profile's own clock reads would be counted in them.
            DrawProfile.Clear();
            DrawProfile.Enabled = true;
            long update = 0, render = 0;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                change?.Invoke(frame++);
                Host.StepFrame();
                var t1 = Stopwatch.GetTimestamp();
                Host.RenderNow();
                update += t1 - t0;
                render += Stopwatch.GetTimestamp() - t1;
            }
            DrawProfile.Enabled = false;
            _options.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size.W}x{size.H} a whole frame: update {update * 1000.0 / Stopwatch.Frequency / MeasuredFrames:0.000} ms, render {render * 1000.0 / Stopwatch.Frequency / MeasuredFrames:0.000} ms, of it the draws:"));
            _options.Output.Write(DrawProfile.Report(MeasuredFrames));
        }
        Host.InvalidateFrame();
        var window = Time(() =>
        {
            change?.Invoke(frame++);
            Host.StepFrame();
            Host.RenderChanges();
        }, measuredFrames);
        return (whole, window, garbage);
    }

    private readonly Dictionary<(int W, int H), (double Whole, double Empty)> _beside = new();

    // The empty frame timed at the start and a screen timed a minute later meet different loads on a shared machine
    // (its memory bandwidth above all: the empty frame read 0.09 or 0.2 ms at 540 x 960 run by run). Whole frames
    // alternate here with empty ones, a clear of a buffer of the same size as the empty frame is, so their ratio is
    // taken under one load.
    private (double Whole, double Empty) TimeBesideEmpty((int W, int H) size, Action<int>? change, ref int frame, int measuredFrames)
    {
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(size.W, size.H, Host.ColorType, SkiaSharp.SKAlphaType.Premul));
        using var canvas = new SkiaSharp.SKCanvas(bitmap);
        var whole = new double[measuredFrames];
        var empty = new double[measuredFrames];
        for (var i = 0; i < measuredFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            change?.Invoke(frame++);
            Host.StepFrame();
            Host.RenderNow();
            var t1 = Stopwatch.GetTimestamp();
            canvas.Clear(EngineHost.LetterboxColor);
            canvas.Flush();
            var t2 = Stopwatch.GetTimestamp();
            whole[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            empty[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        }
        Array.Sort(whole);
        Array.Sort(empty);
        return (Median(whole), Median(empty));
    }

    // The code a frame runs starts unoptimised and is compiled again once it is hot, in the background, after a
    // pause without new methods (the runtime's tiers). Timed before that, a frame measured the compiler's progress
    // rather than the screen: the first size of a screen ran two to four times slower than a player's frame a few
    // seconds after opening it. Whole and window frames alternate until no method was compiled for half a second
    // (at most ten seconds), so both ways of drawing are timed as they run once settled.
    private int SettleCode(Action<int>? change, int frame)
    {
        var watch = Stopwatch.StartNew();
        var count = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = watch.Elapsed;
        var frames = 0;
        for (; watch.Elapsed - quietSince < TimeSpan.FromSeconds(0.5) && watch.Elapsed < TimeSpan.FromSeconds(10); frames++)
        {
            change?.Invoke(frame++);
            Host.StepFrame();
            if ((frames & 1) == 0)
                Host.RenderNow();
            else
                Host.RenderChanges();
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != count)
            {
                count = now;
                quietSince = watch.Elapsed;
            }
        }
        if (_options.Has("--split"))
            _options.Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"(code settled after {watch.Elapsed.TotalSeconds:0.0} s, {frames} frames)"));
        return frame;
    }

    /// <summary>Runs the screen's frames at each size until its code is compiled as it runs once settled, for a
    /// benchmark that then sets up the scene it times (the frames run here vary with the machine's speed).</summary>
    public void SettleCodeAtEachSize()
    {
        foreach (var size in _sizes)
        {
            Host.ResizeOutput(size.W, size.H);
            SettleCode(null, 0);
        }
        Host.ResizeOutput(_sizes[0].W, _sizes[0].H);
    }

    // Whole frames for a while, for a sampling profiler to see the screen rather than the way to it.
    private void Soak((int W, int H) size, Action<int>? change, double seconds)
    {
        Host.ResizeOutput(size.W, size.H);
        var watch = Stopwatch.StartNew();
        for (var frame = 0; watch.Elapsed.TotalSeconds < seconds; frame++)
        {
            change?.Invoke(frame);
            Host.StepFrame();
            Host.RenderNow();
        }
    }

    // Where a whole frame goes: the frame's update (scripts, tweens and the layout pass), the layout pass alone
    // (run once more after the frame, on the same state) and the draw.
    private void ReportSplit(string screen, (int W, int H) size, Action<int>? change)
    {
        var update = new double[MeasuredFrames];
        var draw = new double[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            change?.Invoke(i);
            var t0 = Stopwatch.GetTimestamp();
            Host.StepFrame();
            var t1 = Stopwatch.GetTimestamp();
            Host.RenderNow();
            update[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            draw[i] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        }
        Array.Sort(update);
        Array.Sort(draw);
        var layout = Time(LayoutRebuilder.RebuildAll);
        _options.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{size.W}x{size.H} {screen,-15} split: update {Median(update):0.000} ms (layout pass alone {Median(layout):0.000} ms, {LayoutRebuilder.ControllerCount} controllers), draw {Median(draw):0.000} ms"));
    }

    private static double[] Time(Action frame, int frames = MeasuredFrames)
    {
        var samples = new double[frames];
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

    public static bool CurtainUp => PersistentView.Instance?.LoadingTransitionCurtain?.IsCurtainVisible == true;

    /// <summary>Steps frames (drawing nothing) until <paramref name="condition"/> holds; a minute at most.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 60)
                throw Stuck("a minute for " + what);
            Host.StepFrame();
            Thread.Sleep(1);
        }
    }

    // The screen it stopped on says more than the wait's name.
    private TimeoutException Stuck(string wait)
    {
        var shot = Path.Combine(Path.GetTempPath(), "kestrune-bench-stuck.png");
        Host.RenderNow();
        Host.SaveScreenshot(shot);
        return new TimeoutException($"The benchmark waited {wait} (the screen: {shot}; scenes: {string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name))}).");
    }

    /// <summary>Steps and draws frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.StepFrame();
            Host.RenderNow();
        }
    }

    public void Tap(System.Numerics.Vector2 p) => Host.Tap(p.X, p.Y);

    public void Tap(Component c) => Tap(c.GetComponent<RectTransform>()!.WorldRect.Center);

    /// <summary>From the title of a new install: the consents taken, registered and logged in, until Home shows.</summary>
    public void RegisterToHome()
    {
        KSPlayerPrefs.HasAcceptedGdpr.Value = true;
        MainThread.Post(() => LoginService.RegisterAndLogin(null));
        WaitUntil(() => SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is not null && !CurtainUp, "Home");
    }

    /// <summary>Gives the registered player the sample player's state on the server (<see cref="SamplePlayerShop"/>), then
    /// goes back to the title and starts again as a returning player does, until Home shows with its openings played.</summary>
    public void ReturnAsSamplePlayer(SamplePlayerShop.Shelves shelves)
    {
        var server = _server ?? throw new InvalidOperationException("Only a played host has a server.");
        SamplePlayerShop.Give(server, UserData.Instance!.user!.user_code!, shelves);
        SamplePlayerShop.MarkToursDone();
        MainThread.Post(() => SceneLoader.TransitionToSceneWhenFree(LoginSceneNames.Login, LoadSceneMode.Single));
        WaitUntil(() => SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is null
                        && EngineObject.FindObjectOfType<LoginModel>() is { SetupCompleted.IsCompleted: true } && !CurtainUp, "the title again");
        Tap(LoginScene.StartButtonCentre);
        WaitUntil(() => SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is not null && !CurtainUp, "Home again");
        PlayStoryEvents();
    }

    /// <summary>Taps the footer's button of <paramref name="tab"/> as a player does, waits for the tab to load and
    /// plays through the story events its opening starts.</summary>
    public void OpenTab(MainScenes tab)
    {
        // An event may have begun over the last screen while its frames were timed (the lottery box's story opens on
        // Home after a while); its story would take the footer's tap.
        PlayStoryEvents();
        Tap(FooterView.ButtonCenter(tab));
        WaitUntil(() => SceneManager.GetSceneByName(tab.ToSceneName()) is not null && !SceneLoader.IsLoading, tab.ToSceneName());
        Step(30);
        PlayStoryEvents();
    }

    /// <summary>Taps through the story events that start on the way (the shop's and the tabs' openings), the tutorial
    /// cards they show after them, the level-up popups and what they unlock, until none
    /// has run for a second and a half of the clock (the news page closes first, then an event may start).</summary>
    public void PlayStoryEvents()
    {
        var watch = Stopwatch.StartNew();
        var quiet = 0;
        while (quiet < 90)
        {
            if (watch.Elapsed.TotalSeconds > 120)
                throw Stuck("two minutes for the story events");
            var card = EngineObject.FindObjectOfType<Kestrune.Tutorials.TutorialCardDialog>();
            var levelUp = EngineObject.FindObjectOfType<LevelUpLayer>();
            var unlock = EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().FirstOrDefault(v => v.GetComponent<CommonDialogUnlockContentModel>() is not null);
            var busy = SceneManager.GetSceneByName(StorySceneNames.Story) is not null || EventService.RunningEventId is not null
                       || SceneManager.GetSceneByName(LoginSceneNames.WebView) is not null || card is not null
                       || SceneManager.GetSceneByName(SharedUiSceneNames.LevelUpScene) is not null || unlock is not null;
            if (!busy)
            {
                quiet += 10;
                Step(10);
                continue;
            }
            quiet = 0;
            if (EngineObject.FindObjectOfType<StoryView>() is { } story && story.ContinueButton.GameObject.ActiveInHierarchy)
                Tap(story.ContinueButton);
            else if (levelUp is { CloseButton: { } close } && close.GameObject.ActiveInHierarchy)
                Tap(close);
            else if (unlock is { Buttons.Count: > 0 } && unlock.Buttons[0].Button is { } ok)
                Tap(ok);
            else if (card is not null && (card.CloseButton.GameObject.ActiveInHierarchy ? card.CloseButton : card.NextButton) is { } cardButton
                     && cardButton.GameObject.ActiveInHierarchy)
                Tap(cardButton);
            Step(20);
        }
    }

    private static void CloseHomeNews(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != LoginSceneNames.WebView
            || EngineObject.FindObjectOfType<Kestrune.Home.HomeModel>()?.CurrentState is not Kestrune.Home.HomeModelCheckNewsState)
            return;
        MainThread.Post(async () =>
        {
            await GameDelay.Seconds(0.3f);
            EngineObject.FindObjectOfType<WebViewModel>()?.CloseDialog();
        });
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= CloseHomeNews;
        Host.Dispose();
        if (_server is not null)
            _server.StopAsync().GetAwaiter().GetResult();
        if (_folder is not null)
        {
            try
            {
                Directory.Delete(_folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string FindDataFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "masterdata.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("No data/masterdata.json above " + AppContext.BaseDirectory);
    }
}

/// <summary>What a benchmark command is given: where to write, and the words after its name (a folder for a PNG of
/// each timed screen, if any).</summary>
public sealed record BenchOptions(TextWriter Output, string[] Args)
{
    public string? Shots => Args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || Args[i - 1] is not ("--soak" or "--garbage-frames"))).FirstOrDefault();

    public bool Has(string flag) => Args.Contains(flag);

    /// <summary>The word after <paramref name="flag"/> ("--runs 3" gives "3"), or null when it is not given.</summary>
    public static string? ValueAfter(string[] args, string flag)
    {
        var at = Array.IndexOf(args, flag);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>"--soak SECONDS": whole frames of each screen for that long before it is timed (for a profiler).</summary>
    public double? Soak => Array.IndexOf(Args, "--soak") is var i and >= 0 && i + 1 < Args.Length
        ? double.Parse(Args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : null;
}

/// <summary>Marks a <c>static void (BenchOptions)</c> method as the benchmark command <paramref name="name"/>; the
/// program finds every one, so a new benchmark is one file.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchAttribute(string name, string about) : Attribute
{
    public string Name { get; } = name;

    public string About { get; } = about;
}
