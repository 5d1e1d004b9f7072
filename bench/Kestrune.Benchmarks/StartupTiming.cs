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
/// when a display is set ($DISPLAY, for example Xvfb) and headless otherwise, and reads when the title takes
/// taps and when Home is shown from its log. "cold": a new data folder (nothing cached, no account); "warm":
/// a returning player's folder (texts and master data cached, an account), started with --auto-start so it
/// goes on to Home. Also reports the program's resident memory two seconds after Home is shown.
/// </summary>
public static class StartupTiming
{
    private const int Runs = 5;
    internal const string TitleLine = "Start-up: the title takes taps after ";
    internal const string HomeLine = "Start-up: Home is shown after ";

    [Bench("startup", "launch to a tappable title and to Home, cold and warm, and memory on Home (with DISPLAY: the window)")]
    public static void Run(BenchOptions options) => Run(options.Output);

    public static void Run(TextWriter output)
    {
        var program = FindDesktopProgram();
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var root = Path.Combine(Path.GetTempPath(), "kestrune-bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var coldTitle = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var folder = Path.Combine(root, "cold" + i.ToString(CultureInfo.InvariantCulture));
                var (title, _, _) = Launch(program, folder, window, autoStart: false);
                coldTitle.Add(title);
            }
            var returning = Path.Combine(root, "returning");
            RegisterPlayer(returning);
            var warmTitle = new List<double>();
            var warmHome = new List<double>();
            var memory = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var (title, home, rss) = Launch(program, returning, window, autoStart: true);
                warmTitle.Add(title);
                warmHome.Add(home);
                memory.Add(rss);
            }
            var mode = window ? "window" : "headless";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode}, medians of {Runs} launches each:"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  cold: title takes taps after {Median(coldTitle):0.000} s"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  warm: title takes taps after {Median(warmTitle):0.000} s, Home shown after {Median(warmHome):0.000} s"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  memory on Home: {Median(memory):0} MiB resident"));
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

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    /// <summary>One launch: seconds until the title takes taps, until Home is shown (NaN without auto-start) and the memory then.</summary>
    private static (double Title, double Home, double MemoryMiB) Launch(string program, string dataFolder, bool window, bool autoStart)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var arg in (string[])["--data-dir", dataFolder, "--frames", "100000"])
            start.ArgumentList.Add(arg);
        if (!window)
            start.ArgumentList.Add("--headless");
        if (autoStart)
            start.ArgumentList.Add("--auto-start");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the desktop program.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double title = double.NaN, home = double.NaN, memory = double.NaN;
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60) && process.StandardOutput.ReadLine() is { } line)
        {
            if (Seconds(line, TitleLine) is { } t)
            {
                title = t;
                if (!autoStart)
                    break;
            }
            if (Seconds(line, HomeLine) is { } h)
            {
                home = h;
                Thread.Sleep(2000);
                process.Refresh();
                memory = process.WorkingSet64 / (1024.0 * 1024.0);
                break;
            }
        }
        Stop(process);
        if (double.IsNaN(title) || (autoStart && double.IsNaN(home)))
            throw new InvalidOperationException($"The desktop program did not report its start-up (data folder {dataFolder}).");
        return (title, home, memory);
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

    /// <summary>A returning player's data folder: an account registered through the game's own code against the
    /// embedded server's database in that folder, as a first start would leave it.</summary>
    internal static void RegisterPlayer(string folder)
    {
        Directory.CreateDirectory(folder);
        Log.MinimumLevel = LogLevel.Warning;
        var (server, pointed) = GameServer.StartEmbeddedAsync(KestruneSettings.Current, Path.Combine(folder, "server")).GetAwaiter().GetResult();
        var previous = KestruneSettings.Current;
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
            LocalDataWrapper.Save();
            PreferenceStore.Default.Save();
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            KestruneSettings.Current = previous;
        }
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
