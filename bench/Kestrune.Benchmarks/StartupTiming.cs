using System.Diagnostics;
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;
using Kestrune.Protocol;
using Kestrune.Server;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "startup" argument: launches the desktop program (built in Release) as its own process, with the window
/// when a display is set ($DISPLAY, for example Xvfb) and headless otherwise, started with --auto-start (a player who
/// taps each thing the moment it takes taps), and reads from its log when the title takes taps, when Home is first
/// shown (its scene loaded, the curtain gone) and when Home first takes taps (its opening's dialogs and story tapped
/// through). Three kinds of launch, interleaved: "new" is a new install (nothing cached, no account): the player taps
/// New Game, the three consents and Agree, and the first-run tutorial starts offline; its figure is when the
/// tutorial's opening story first takes a tap (Home follows minutes later, after the chapters). "new, tutorial played"
/// is the same new install with every chapter already played (a player whose program closed before the tutorial's
/// end, which then goes straight to its end sequence): the same taps, then the end sequence registers, logs in and
/// opens Home with its first visit's login bonus, news and story: the new player's way into Home, as the cold launch
/// was before the tutorial. "warm": a returning player's folder (texts, master data and banners cached, an account),
/// straight on to Home. Every launch uses one server database of the run's own. Also reports the program's resident
/// memory two seconds after a warm Home is shown (the `memory` command measures both players later on Home).
/// </summary>
public static class StartupTiming
{
    private const int Runs = 5;
    internal const string TitleLine = "Start-up: the title takes taps after ";
    internal const string HomeLine = "Start-up: Home is shown after ";
    internal const string HomeTapsLine = "Start-up: Home takes taps after ";
    internal const string TabLine = "Start-up: the tab is shown after ";
    internal const string StoryPart = ", the opening story on screen ";
    internal const string TutorialLine = "Start-up: the tutorial takes taps after ";

    [Bench("startup", "launch to a tappable title, to the tutorial's first tap and to Home, for a new player and a returning one, and memory on Home (with DISPLAY: the window; --window x11|gl|auto; --program DLL: another build)")]
    public static void Run(BenchOptions options) => Run(options.Output, WindowArgs(options.Args), ProgramArg(options.Args));

    /// <summary>The program's "--program DLL" when the command was given one (another build to measure), else none.</summary>
    internal static string? ProgramArg(string[] args) => BenchOptions.ValueAfter(args, "--program");

    /// <summary>The program's "--window KIND" when the command was given one (the window to measure), else nothing.</summary>
    internal static string[] WindowArgs(string[] args)
        => BenchOptions.ValueAfter(args, "--window") is { } kind ? ["--window", kind] : [];

    public static void Run(TextWriter output, string[]? windowArgs = null, string? program = null)
    {
        windowArgs ??= [];
        program ??= FindDesktopProgram();
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var root = Path.Combine(Path.GetTempPath(), "kestrune-bench-startup-" + Guid.NewGuid().ToString("N"));
        var server = Path.Combine(root, "server");
        try
        {
            // The returning player first: it also makes the run's server database, so the cold launches find one.
            var returning = Path.Combine(root, "returning");
            RegisterPlayer(returning, server);
            var fresh = new List<LaunchTimes>();
            var cold = new List<LaunchTimes>();
            var warm = new List<LaunchTimes>();
            for (var i = 0; i < Runs; i++)
            {
                // Interleaved, so a change in the machine's load falls on every kind alike.
                var run = i.ToString(CultureInfo.InvariantCulture);
                fresh.Add(Launch(program, Path.Combine(root, "new" + run), server, window, windowArgs, measureMemory: false, until: TutorialLine));
                var played = Path.Combine(root, "played" + run);
                NewInstallWithTutorialPlayed(played);
                cold.Add(Launch(program, played, server, window, windowArgs, measureMemory: false));
                warm.Add(Launch(program, returning, server, window, windowArgs, measureMemory: true));
            }
            var mode = window ? "window" + (windowArgs.Length > 1 ? " " + windowArgs[1] : "") : "headless";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode}, medians of {Runs} launches each:"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  new: title takes taps after {Median(fresh, r => r.Title):0.000} s, the tutorial takes taps after {Median(fresh, r => r.Tutorial):0.000} s"
                + $" (from the start tap {Median(fresh, r => r.Tutorial - r.Title):0.000} s; runs {Range(fresh, r => r.Tutorial)})"));
            foreach (var (name, runs) in (ReadOnlySpan<(string, List<LaunchTimes>)>)[("new, tutorial played", cold), ("warm", warm)])
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name}: title takes taps after {Median(runs, r => r.Title):0.000} s, Home shown after {Median(runs, r => r.Home):0.000} s"
                    + $" (from the start tap {Median(runs, r => r.Home - r.Title):0.000} s; runs {Range(runs, r => r.Home)}), Home takes taps after {Median(runs, r => r.HomeTakesTaps):0.000} s"
                    + $" (its opening story on screen {Median(runs, r => r.Story):0.000} s)"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  memory on Home: {Median(warm, r => r.MemoryMiB):0} MiB resident"));
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Range(List<LaunchTimes> runs, Func<LaunchTimes, double> figure) =>
        string.Create(CultureInfo.InvariantCulture, $"{runs.Min(figure):0.000}-{runs.Max(figure):0.000}");

    private static double Median(List<LaunchTimes> runs, Func<LaunchTimes, double> figure)
    {
        var sorted = runs.Select(figure).Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    /// <summary>Seconds after launch of one start's steps, the opening story's time on screen, and the memory on Home.</summary>
    private readonly record struct LaunchTimes(double Title, double Home, double HomeTakesTaps, double Story, double MemoryMiB, double Tutorial);

    /// <summary>One launch with --auto-start, read until the line <paramref name="until"/> (Home takes taps unless said).</summary>
    private static LaunchTimes Launch(string program, string dataFolder, string serverFolder, bool window, string[] windowArgs, bool measureMemory,
        string until = HomeTapsLine)
    {
        using var process = DesktopProgram.Start(program,
            ["--data-dir", dataFolder, "--server-data-dir", serverFolder, "--frames", "100000", "--auto-start"], window, windowArgs);
        double title = double.NaN, home = double.NaN, taps = double.NaN, story = double.NaN, memory = double.NaN, tutorial = double.NaN;
        var deadline = Stopwatch.StartNew();
        while (DesktopProgram.ReadLine(process, deadline, TimeSpan.FromSeconds(60)) is { } line)
        {
            if (Seconds(line, TitleLine) is { } t)
                title = t;
            if (Seconds(line, HomeLine) is { } h)
            {
                home = h;
                if (measureMemory)
                {
                    Thread.Sleep(2000);
                    process.Refresh();
                    memory = process.WorkingSet64 / (1024.0 * 1024.0);
                }
            }
            if (Seconds(line, TutorialLine) is { } first)
                tutorial = first;
            if (Seconds(line, HomeTapsLine) is { } ready)
            {
                taps = ready;
                story = Seconds(line, StoryPart) ?? double.NaN;
            }
            if (line.Contains(until, StringComparison.Ordinal))
                break;
        }
        Stop(process);
        if (double.IsNaN(title) || (until == HomeTapsLine ? double.IsNaN(home) || double.IsNaN(taps) : double.IsNaN(tutorial)))
            throw new InvalidOperationException($"The desktop program did not report its start-up (data folder {dataFolder}).");
        return new LaunchTimes(title, home, taps, story, memory, tutorial);
    }

    internal static void Stop(Process process)
    {
        // As the window's close: SIGTERM (the program saves and exits); killed only if it hangs.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            _ = kill(process.Id, 15);
        else
            process.Kill();
        _ = Task.Run(() => process.StandardOutput.ReadToEnd());
        if (!process.WaitForExit(20_000))
            process.Kill(entireProcessTree: true);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    internal static double? Seconds(string line, string marker)
    {
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
            return null;
        var rest = line[(at + marker.Length)..].Split(' ')[0];
        return double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : null;
    }

    /// <summary>A new install's data folder whose first-run tutorial has had every chapter played (no account yet):
    /// its next start goes from New Game straight to the tutorial's end sequence, the registration and Home.</summary>
    internal static void NewInstallWithTutorialPlayed(string folder)
    {
        Directory.CreateDirectory(folder);
        DataPaths.Override = folder;
        KSPlayerPrefs.TutorialProgress.Value = Kestrune.Tutorials.TutorialService.ChapterCount;
        PreferenceStore.Default.Save();
    }

    /// <summary>A returning player's data folder: an account registered through the game's own code against the
    /// embedded server's database in <paramref name="serverFolder"/>, as a first start would leave it;
    /// <paramref name="prepare"/> may then change the player's state on that server (given its user code) and on the
    /// device before they are saved.</summary>
    internal static void RegisterPlayer(string folder, string serverFolder, Action<GameServer, string>? prepare = null)
    {
        Directory.CreateDirectory(folder);
        // Each player a fresh run of the game in this process (a second registration finds the first one's statics).
        GameRun.Reset();
        Log.MinimumLevel = LogLevel.Warning;
        var (server, pointed) = GameServer.StartEmbeddedAsync(KestruneSettings.Current, serverFolder).GetAwaiter().GetResult();
        var previous = KestruneSettings.Current;
        DateTime? signedUpTo = null;
        try
        {
            KestruneSettings.Current = pointed;
            DataPaths.Override = folder;
            using var host = new HeadlessHost();
            EngineStartup.Start(LoginSceneNames.Login, GameAssemblies.All);
            Wait(host, () => EngineObject.FindObjectOfType<LoginModel>() is { SetupCompleted.IsCompleted: true }, "the title");
            KSPlayerPrefs.HasAcceptedGdpr.Value = true;
            MainThread.Post(() => LoginService.RegisterAndLogin(null));
            Wait(host, () => SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is not null, "Home");
            prepare?.Invoke(server, Kestrune.UserDatas.UserData.Instance!.user!.user_code!);
            LocalDataWrapper.Save();
            PreferenceStore.Default.Save();
            // The last moment this run signed a call at (the headless clock runs ahead of the wall's).
            signedUpTo = Kestrune.ServerTime.CurrentTimeUtc;
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            KestruneSettings.Current = previous;
        }
        // The program's login signs the same call as this one's: at the same second the server takes it for a replay
        // and refuses it (the title then shows an error instead of Home), so the program starts a second after.
        if (signedUpTo is { } last && last.AddSeconds(1.1) - DateTime.UtcNow is { TotalSeconds: > 0 } wait)
            Thread.Sleep(wait < TimeSpan.FromSeconds(30) ? wait : TimeSpan.FromSeconds(30));
    }

    private static void Wait(HeadlessHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 60)
                throw new TimeoutException("Preparing the returning player waited a minute for " + what + ".");
            host.StepFrame();
            Thread.Sleep(1);
        }
    }

    internal static string FindDesktopProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Kestrune.Desktop", "bin", "Release", "net10.0", "Kestrune.Desktop.dll");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("Build the desktop program first: dotnet build src/Kestrune.Desktop -c Release");
    }
}
