using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;
using Kestrune.Protocol;
using Kestrune.Sandbox;

namespace Kestrune.Desktop;

/// <summary>Starts the program: data folder and log, the host, the scenes, the first scene.</summary>
public static class DesktopApp
{
    /// <summary>The first scene of the game: the title.</summary>
    public const string FirstScene = Kestrune.Login.LoginSceneNames.Login;

    public static int Run(DesktopOptions options)
    {
        // The start hooks are looked for, and the settings read (the run's first JSON read, a tenth of a second), on the
        // side while the data folder is checked and the window opens; the window stays hidden until they are read, so a
        // missing or unreadable settings file still stops the program without a window.
        EngineStartup.PrepareHooks(GameAssemblies.All);
        var settingsRead = Task.Run(StartupCheck.RequireSettings);
        if (options.DataDirectory is not null)
            DataPaths.Override = options.DataDirectory;
        ApplyLanguage(options);
        DataFolderLock? folderLock = null;
        try
        {
            var dataFolder = StartupCheck.RequireWritableDataFolder();
            folderLock = StartupCheck.LockDataFolder(dataFolder);
            StartupCheck.OpenLog();
            if (options.Headless)
                settingsRead.GetAwaiter().GetResult();
        }
        catch (StartupRefusedException refused)
        {
            folderLock?.Dispose();
            Console.Error.WriteLine(refused.Message);
            Log.Shutdown();
            return 1;
        }
        using var heldLock = folderLock;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
                Log.Exception(ex, "Unhandled exception");
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Exception(e.Exception, "A task failed and nobody awaited it");
            e.SetObserved();
        };
        // What the title needs first is made ready on the side while the server starts and the window opens.
        _ = Task.Run(PrepareOnTheSide);
        // The database is checked on the side from here on (it needs no settings), and the server started once the
        // settings are read; the first scene waits for the check.
        if (options.ServerUrl is null && !options.NoServer) s_serverBegun = Task.Run(() => BeginEmbeddedServer(options, settingsRead));
        using var signals = new StopSignals();
        try
        {
            if (options.Headless)
            {
                BeginGame(options);
                return RunHeadless(options, signals.Token);
            }
            return RunWindow(options, settingsRead, signals.Token);
        }
        catch (StartupRefusedException refused)
        {
            // A refused settings file is said as before the window (the log has not started the game's part yet).
            if (s_gameBegun) Log.Error(refused.Message);
            Console.Error.WriteLine(refused.Message);
            return 1;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Kestrune stopped on an error");
            return 1;
        }
        finally
        {
            if (s_gameBegun) SavePreferences();
            s_gameBegun = false;
            WaitForServerBegun();
            if (s_server is { } server)
                StopEmbeddedServer(server);
            s_server = null;
            Log.Shutdown();
        }
    }

    /// <summary>Sets the device language the game reads, as a phone's language setting would; without --lang it
    /// stays the system's.</summary>
    public static void ApplyLanguage(DesktopOptions options)
    {
        if (options.LanguageCulture is { } name)
        {
            var culture = System.Globalization.CultureInfo.GetCultureInfo(name);
            GameSetting.OperatingSystemCulture = () => culture;
        }
    }

    /// <summary>
    /// Work of the first frames that needs no main thread: the typeface, the placeholder art's rules, the records'
    /// JSON readers, and the character rig's code (its first character costs tens of milliseconds, mostly compiling).
    /// </summary>
    private static void PrepareOnTheSide()
    {
        try
        {
            _ = Fonts.Regular;
            _ = Fonts.Bold;
            // The persistent layer's first generated picture (the header's gold) otherwise pays, on the main thread,
            // for the placeholder rules and the first drawing of a picture with a letter.
            _ = Engine.Assets.ResourceLoader.GenerateSprite("receive_currency_1");
            Kestrune.Protocol.KestruneJson.Prepare();
            _ = Engine.Skeletal.CharacterRig.CreateCharacter("prepared");
        }
        catch (Exception ex)
        {
            // Only time is lost: the first frames do it themselves.
            Log.Exception(ex, "Preparing the start on the side failed");
        }
    }

    /// <summary>Set once the settings were read and the game's start began (its preferences are saved at the end).</summary>
    private static bool s_gameBegun;

    /// <summary>Set once the first scene was chosen: a notice that comes later replaces what is open.</summary>
    private static bool s_firstSceneChosen;

    /// <summary>With the settings read: the run's first log line, and the server asked for on the command line.</summary>
    private static void BeginGame(DesktopOptions options)
    {
        s_gameBegun = true;
        Log.Info($"Kestrune {Application.Version} on {Application.OperatingSystemDescription}; data in {DataPaths.PersistentDataPath}");
        if (options.ServerUrl is { } url) PointAt(url);
    }

    private static void StartGame(DesktopOptions options, EngineHost host)
    {
        // The first scene depends on the database check, the title's calls on the server's address.
        s_serverBegun.GetAwaiter().GetResult();
        // The desktop program keeps its developer log; the release handler still sends exceptions on.
        AppDelegate.DeveloperLogHandler = Log.DefaultHandler;
        Kestrune.DevTools.DeveloperTools.Enabled = options.DeveloperTools;
        if (host is DesktopWindowHost window) Kestrune.DevTools.DeveloperTools.Clipboard = new WindowClipboard(window);
        EngineLoop.AddSystem(new StartupReport(host, options.AutoStart, options.AutoBuy, options.AutoTab));
        EngineLoop.AddSystem(OpeningMemoryRelease.ForTheShop());
        Volatile.Write(ref s_firstSceneChosen, true);
        EngineStartup.Start(DamagedServerData.Current is null ? options.FirstScene ?? FirstScene : LoginSceneNames.DamagedServerData, GameAssemblies.All);
    }

    private const double HeadlessFramesPerSecond = 60.0;

    private static int RunHeadless(DesktopOptions options, CancellationToken stop)
    {
        var (w, h) = options.Size ?? (HeadlessHost.DefaultWidth, HeadlessHost.DefaultHeight);
        using var host = new HeadlessHost(w, h);
        StartGame(options, host);
        // Frames are paced to the wall clock, so the server calls and downloads of the title keep up with them.
        var frames = options.Frames ?? DesktopOptions.DefaultHeadlessFrames;
        var pace = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames && !Application.IsQuitRequested; i++)
        {
            if (stop.IsCancellationRequested)
            {
                Application.Quit();
                break;
            }
            host.StepFrames(1);
            var ahead = TimeSpan.FromSeconds((i + 1) / HeadlessFramesPerSecond) - pace.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
        if (options.ScreenshotPath is not null)
        {
            host.SaveScreenshot(options.ScreenshotPath);
            Log.Info($"Screenshot written to {Path.GetFullPath(options.ScreenshotPath)}");
        }
        return 0;
    }

    private static int RunWindow(DesktopOptions options, Task settingsRead, CancellationToken stop)
    {
        var (w, h) = options.Size ?? (DesktopWindowHost.DefaultWidth, DesktopWindowHost.DefaultHeight);
        // The default size follows the monitor; a size asked for on the command line is kept. The settings, the start
        // hooks and the first scene's request run while the window opens (it shows once they succeeded).
        Action<DesktopWindowHost> start = opening =>
        {
            settingsRead.GetAwaiter().GetResult();
            BeginGame(options);
            StartGame(options, opening);
        };
        using var host = OpenWindow(WindowChoice.Resolve(AskedWindow(options)), w, h, options.Size is null, start);
        host.Run(options.Frames ?? int.MaxValue, options.ScreenshotPath, stop);
        return 0;
    }

    /// <summary>The window asked for: the command line's, else the environment's, else the automatic choice.</summary>
    private static WindowKind AskedWindow(DesktopOptions options)
    {
        if (options.Window is { } kind)
            return kind;
        var text = Environment.GetEnvironmentVariable(WindowChoice.EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(text))
            return WindowKind.Auto;
        if (WindowChoice.Parse(text) is { } set)
            return set;
        Log.Warning($"{WindowChoice.EnvironmentVariable}='{text}' is none of auto, x11 and gl: the window is chosen automatically");
        return WindowKind.Auto;
    }

    /// <summary>
    /// The plain X11 window where it was chosen (no GL context: the frame is put as an image), the GL window otherwise
    /// and wherever the X11 one cannot be opened; the start runs while the window opens.
    /// </summary>
    private static DesktopWindowHost OpenWindow(WindowKind kind, int w, int h, bool fitToMonitor, Action<DesktopWindowHost> start)
    {
        if (kind == WindowKind.X11)
        {
            try
            {
                var host = new X11WindowHost(w, h, fitToMonitor, start);
                Log.Info("Window: a plain X11 window, the frames put as images (no GL context)");
                return host;
            }
            catch (WindowUnavailableException unavailable)
            {
                Log.Warning($"The X11 window could not be opened ({unavailable.Message}): opening the GL window instead");
            }
        }
        var gl = new WindowHost(w, h, fitToMonitor, start);
        Log.Info("Window: the GL window, the frames drawn as one texture");
        return gl;
    }

    /// <summary>
    /// The local game server in this process, on a free loopback port with its database in the user's
    /// server folder (<see cref="ServerFolder"/>), checked and started on the side while the window opens and the title builds:
    /// its socket listens at once, so the title's first calls wait for it instead of failing. The settings of this
    /// run point every server type at it. The database is checked first: a damaged one is not opened, the first
    /// scene becomes the screen that says so and offers the latest good backup (<see cref="DamagedServerData"/>),
    /// and no server starts until the player restores it.
    /// </summary>
    private static void BeginEmbeddedServer(DesktopOptions options, Task settingsRead)
    {
        var folder = ServerFolder.Resolve(DataPaths.PersistentDataPath, options.ServerDataDirectory);
        s_testSwitches = options.DeveloperTools;
        if (options.RestoreLatestBackup) RestoreLatestBackup(folder);
        try
        {
            Kestrune.Server.Storage.DatabaseCheck.EnsureSound(folder);
        }
        catch (Kestrune.Server.Storage.DamagedDatabaseException damaged)
        {
            Log.Error(damaged.Message);
            var backup = damaged.LatestGoodBackup;
            DamagedServerData.Current = new DamagedServerDataNotice(damaged.FilePath,
                backup is null ? null : new DateTimeOffset(File.GetLastWriteTimeUtc(backup), TimeSpan.Zero),
                backup is null ? null : () => Task.Run(async () =>
                {
                    var aside = Kestrune.Server.Storage.DatabaseBackups.Restore(folder, backup);
                    Log.Warning($"Restored the server database from {backup}; the damaged file was kept as {aside}.");
                    await BeginServerIn(folder).ConfigureAwait(false);
                    GameSetting.SwitchApiBaseUrl(GameSetting.ServerType);
                }));
            return;
        }
        if (ServerStartFailure.Probe(folder) is { } problem)
        {
            ShowStartFailure(problem);
            return;
        }
        // A refused settings file is reported where the program waits for it.
        settingsRead.GetAwaiter().GetResult();
        BeginServerIn(folder);
    }

    /// <summary>A run with the developer tools gives its server the test switches (loopback callers only), so the
    /// developer page "debug/info" is served.</summary>
    private static bool s_testSwitches;

    private static Task<Kestrune.Server.GameServer> BeginServerIn(string folder)
    {
        var testSwitches = s_testSwitches;
        var (server, pointed) = Kestrune.Server.GameServer.BeginEmbedded(Kestrune.Protocol.KestruneSettings.Current, folder,
            o => o.EnableTestSwitches = testSwitches);
        Kestrune.Protocol.KestruneSettings.Current = pointed;
        s_server = server;
        _ = Task.Run(() => WarmHttpAsync(pointed.GetServer(ServerType.Production)));
        server.ContinueWith(t =>
        {
            if (t.IsFaulted) ShowStartFailure(ServerStartFailure.Describe(t.Exception!.GetBaseException(), folder));
            else Log.Info($"Local game server at {t.Result.BaseUrl} (database in {folder})");
        }, TaskScheduler.Default);
        return server;
    }

    /// <summary>
    /// The server did not start on a sound database: the window says what is wrong and where (the title's calls would
    /// only end in a connection error), with Close App. Before the first scene it is that scene; later it replaces
    /// what is open.
    /// </summary>
    private static void ShowStartFailure(ServerStartProblem problem)
    {
        Log.Error($"The local game server did not start: {problem.Kind} at {problem.Where}" + (problem.Detail.Length > 0 ? $" ({problem.Detail})" : ""));
        DamagedServerData.Current = new DamagedServerDataNotice(problem.Where, null, null) { StartProblem = problem };
        if (!Volatile.Read(ref s_firstSceneChosen)) return; // the first scene is the notice
        MainThread.Post(() =>
        {
            if (SceneManager.GetSceneByName(LoginSceneNames.DamagedServerData) is null && SceneManager.IsRegistered(LoginSceneNames.DamagedServerData))
                SceneLoader.TransitionToScene(LoginSceneNames.DamagedServerData, LoadSceneMode.Single);
        });
    }

    /// <summary>
    /// One call over HTTP to the starting server, on the side while the window opens: the first call of a run pays
    /// for the connection code of the client and of the server (0.15-0.3 s), which would otherwise fall on the title's
    /// first call. The call reads nothing the player has (the clock call without a session, the master data's
    /// headers); a failure only costs that time again.
    /// </summary>
    private static async Task WarmHttpAsync(Kestrune.Protocol.ServerUrls urls)
    {
        try
        {
            using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(10) })
                { Timeout = TimeSpan.FromSeconds(10) };
            using (var clock = new HttpRequestMessage(HttpMethod.Post, urls.JsonApiBase + Kestrune.Login.LoginModel.CommonParamEndpoint))
            {
                clock.Headers.Accept.Add(new System.Net.Http.Headers.MediaTypeWithQualityHeaderValue("application/json"));
                using var answer = await http.SendAsync(clock).ConfigureAwait(false);
                await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            }
            using var head = new HttpRequestMessage(HttpMethod.Head, urls.MasterDataUrl);
            using var _ = await http.SendAsync(head).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException)
        {
            Log.Info("Warming the local server's connection failed: " + ex.Message);
        }
    }

    /// <summary>The embedded server of this run, once one is starting.</summary>
    private static Task<Kestrune.Server.GameServer>? s_server;

    /// <summary>Done when the database was checked and the embedded server of this run (if any) is starting.</summary>
    private static Task s_serverBegun = Task.CompletedTask;

    private static void RestoreLatestBackup(string folder)
    {
        try
        {
            Kestrune.Server.Storage.DatabaseCheck.EnsureSound(folder);
            Log.Info($"The server database in {folder} is sound; no backup was restored.");
        }
        catch (Kestrune.Server.Storage.DamagedDatabaseException damaged) when (damaged.LatestGoodBackup is { } backup)
        {
            var aside = Kestrune.Server.Storage.DatabaseBackups.Restore(folder, backup);
            Log.Warning($"Restored the server database from {backup}; the damaged file was kept as {aside}.");
        }
    }

    /// <summary>A stop before the game started still waits for the server's start to begin, so it is stopped too.</summary>
    private static void WaitForServerBegun()
    {
        try
        {
            s_serverBegun.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Reported where the game started; only the stop is left here.
        }
        s_serverBegun = Task.CompletedTask;
    }

    private static void StopEmbeddedServer(Task<Kestrune.Server.GameServer> server)
    {
        // A server that never started has nothing to stop (its failure was said when it happened).
        if (server.IsFaulted || server.IsCanceled) return;
        try
        {
            server.GetAwaiter().GetResult().StopAsync().GetAwaiter().GetResult();
            Log.Info("Local game server stopped");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Stopping the local game server failed");
        }
    }

    /// <summary>Every server type of this run points at the server at <paramref name="baseUrl"/>.</summary>
    private static void PointAt(string baseUrl)
    {
        var settings = Kestrune.Protocol.KestruneSettings.Current;
        var urls = Kestrune.Protocol.ServerUrls.ForSingleHost(baseUrl, Kestrune.Server.Content.BannerAssets.RoutePrefix);
        foreach (var type in Enum.GetValues<Kestrune.ServerType>()) settings = settings.WithServer(type, urls);
        Kestrune.Protocol.KestruneSettings.Current = settings;
        Engine.Log.Info($"Game server at {baseUrl}");
    }

    private static void SavePreferences()
    {
        try
        {
            PreferenceStore.Default.Save();
            Log.Info("Preferences saved");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Saving preferences failed");
        }
    }
}
