using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "idle" argument: the desktop program's processor use in its window ($DISPLAY must be set, for example
/// Xvfb) while a screen sits untouched, each reached as a player reaches it and settled: the sandbox menu, the title
/// at rest, Settings (opened through the footer), Home sold out (nothing sells) and Home with its customers walking
/// (every shelf selling), the last three of a returning player with the sample player's shop
/// (<see cref="SamplePlayerShop"/>) whose day's openings (login bonus, news, report, story) the program's --auto-start
/// taps through. Each screen is left until the runtime's compiling thread has been quiet for five seconds (at least
/// thirty seconds, at most sixty: it tiers up the methods of a still screen's few frames slowly), then its processor
/// time is read from outside over ten seconds, as a share of one core: the whole process's, the frame loop's
/// thread's and the busiest other threads'. Linux only (it reads /proc). <c>--runs N</c> repeats the set;
/// <c>--program DLL</c> measures another build; <c>--against DLL</c> measures each screen with this build and then
/// with that one, in turn (interleaved pairs, so a change of the machine's load falls on both alike);
/// <c>--screens A,B</c> measures only the screens whose names start with those words; <c>--env NAME=VALUE</c> sets a
/// variable for the measured program (not for the preparing runs); <c>--against-env NAME=VALUE</c> one for the other
/// program alone (with <c>--against</c> and this build's own program, a runtime setting in interleaved pairs);
/// <c>--settle S</c> settles each screen for up to S seconds instead of sixty.
/// </summary>
public static class IdleCpu
{
    private const double MinSettleSeconds = 30;
    private const double MaxSettleSeconds = 60;
    // --settle S: at most S seconds instead (a later look at the same screen, when the runtime's compiling has gone
    // further).
    private static double s_maxSettle = MaxSettleSeconds;
    private const double QuietCompileSeconds = 5;
    private const int MeasureSeconds = 10;
    // The shop's last opening step of a visit (its story), as the home model logs it.
    private const string OpeningDoneLine = "HomeModel Set State: HomeModelStatePlayStory";

    [Bench("idle", "processor use of still screens in the window, settled (needs DISPLAY; --window x11|gl|auto, --runs N, --program DLL, --against DLL, --against-env NAME=VALUE, --screens A,B, --env NAME=VALUE, --settle S)")]
    public static void Run(BenchOptions options)
    {
        var output = options.Output;
        var windowArgs = StartupTiming.WindowArgs(options.Args);
        var runs = Array.IndexOf(options.Args, "--runs") is var at and >= 0 && at + 1 < options.Args.Length
            ? int.Parse(options.Args[at + 1], CultureInfo.InvariantCulture) : 1;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("idle needs Linux and a display (for example: Xvfb :99 & DISPLAY=:99 ...)");
            return;
        }
        var program = StartupTiming.ProgramArg(options.Args) ?? StartupTiming.FindDesktopProgram();
        var against = BenchOptions.ValueAfter(options.Args, "--against");
        s_maxSettle = BenchOptions.ValueAfter(options.Args, "--settle") is { } settle
            ? double.Parse(settle, CultureInfo.InvariantCulture) : MaxSettleSeconds;
        var only = BenchOptions.ValueAfter(options.Args, "--screens")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var environment = new List<(string, string)>();
        var againstEnvironment = new List<(string, string)>();
        for (var i = 0; i + 1 < options.Args.Length; i++)
        {
            if (options.Args[i] is "--env" or "--against-env" && options.Args[i + 1].Split('=', 2) is [var name, var value])
                (options.Args[i] == "--env" ? environment : againstEnvironment).Add((name, value));
        }
        var root = Path.Combine(Path.GetTempPath(), "kestrune-bench-idle-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] Player(string name, SamplePlayerShop.Shelves shelves)
            {
                var folder = Path.Combine(root, name);
                StartupTiming.RegisterPlayer(folder, Path.Combine(folder, "server"), (server, code) =>
                {
                    SamplePlayerShop.Give(server, code, shelves);
                    SamplePlayerShop.MarkToursDone();
                });
                string[] args = ["--data-dir", folder, "--server-data-dir", Path.Combine(folder, "server")];
                // The day's first visit (its login bonus, news, report and story, tapped through), so the measured
                // visits are later ones of the same day: Home as the player has it once the day's dialogs are closed.
                using var first = DesktopProgram.Start(program, [.. args, "--auto-start", .. windowArgs]);
                var deadline = Stopwatch.StartNew();
                var reached = false;
                while (DesktopProgram.ReadLine(first, deadline, TimeSpan.FromSeconds(90)) is { } line)
                {
                    if (line.Contains(OpeningDoneLine, StringComparison.Ordinal) || line.Contains(StartupTiming.HomeTapsLine, StringComparison.Ordinal))
                    {
                        reached = true;
                        break;
                    }
                }
                // A first visit stuck on the way (a program that stopped writing) is said, not waited for.
                if (!reached)
                    output.WriteLine($"{name}: the day's first visit did not reach Home within 90 s; its later visits may show the day's openings");
                Thread.Sleep(TimeSpan.FromSeconds(3));
                StartupTiming.Stop(first);
                return args;
            }
            var soldOut = Player("sold-out", SamplePlayerShop.Shelves.SoldOut);
            var selling = Player("selling", SamplePlayerShop.Shelves.Selling);
            (string Screen, string[] Args, string? Ready)[] screens =
            [
                ("sandbox menu", ["--scene", "Sandbox", "--no-server", "--data-dir", Path.Combine(root, "sandbox")], null),
                ("title", soldOut, StartupTiming.TitleLine),
                ("settings", [.. soldOut, "--auto-start", "--auto-tab", "Settings"], StartupTiming.TabLine),
                ("home sold out", [.. soldOut, "--auto-start"], StartupTiming.HomeTapsLine),
                ("home walking", [.. selling, "--auto-start"], StartupTiming.HomeTapsLine),
            ];
            output.WriteLine("window " + (windowArgs.Length > 1 ? windowArgs[1] : "as the program chooses")
                             + (against is null ? "" : $"; each screen with {program} (this) and then {against} (other)"));
            for (var run = 0; run < runs; run++)
            {
                foreach (var (screen, args, ready) in screens)
                {
                    if (only is not null && !only.Any(o => screen.StartsWith(o, StringComparison.OrdinalIgnoreCase)))
                        continue;
                    Report(output, against is null ? screen : screen + " (this)", Measure(program, [.. args, .. windowArgs], ready, environment));
                    if (against is not null)
                        Report(output, screen + " (other)", Measure(against, [.. args, .. windowArgs], ready, [.. environment, .. againstEnvironment]));
                }
            }
        }
        catch
        {
            // The players' folders stay for a look at what went wrong.
            output.WriteLine("idle stopped; the players' folders are kept in " + root);
            throw;
        }
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    private sealed record Share(double Process, double Main, double Settled, string Load, IReadOnlyList<(string Thread, double Share)> Busiest);

    private static void Report(TextWriter output, string screen, Share share) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{screen,-21} {share.Process:0.00} % of a core over {MeasureSeconds} s (the frame loop's thread {share.Main:0.00} %; "
            + $"others {string.Join(", ", share.Busiest.Select(b => $"{b.Thread} {b.Share:0.00} %"))}), settled {share.Settled:0.0} s, load {share.Load}"));

    /// <summary>Starts the program, waits for <paramref name="readyLine"/> (none: at once), settles, then reads its processor time.</summary>
    private static Share Measure(string program, string[] args, string? readyLine, IEnumerable<(string, string)> environment)
    {
        using var process = DesktopProgram.Start(program, args, environment: environment);
        var ready = new TaskCompletionSource();
        if (readyLine is null)
            ready.TrySetResult();
        var lines = new Queue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            lock (lines)
            {
                lines.Enqueue(e.Data ?? "");
                if (lines.Count > 30) lines.Dequeue();
            }
            if (readyLine is not null && e.Data?.Contains(readyLine, StringComparison.Ordinal) == true)
                ready.TrySetResult();
        };
        process.BeginOutputReadLine();
        try
        {
            if (!ready.Task.Wait(TimeSpan.FromSeconds(90)))
            {
                // What the window showed when it stuck (ImageMagick's import, where it is installed).
                var shot = Path.Combine(Path.GetTempPath(), "kestrune-idle-stuck.png");
                try
                {
                    using var import = Process.Start("import", ["-window", "root", shot]);
                    import.WaitForExit(10_000);
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    shot = "(no import command)";
                }
                lock (lines)
                    throw new TimeoutException("The desktop program did not reach the screen (" + string.Join(' ', args) + "); its last lines:\n"
                                               + string.Join('\n', lines) + "\nthe window: " + shot);
            }
            var settled = Settle(process.Id);
            var threads0 = Threads(process.Id);
            var (cpu0, wall0) = (CpuSeconds($"/proc/{process.Id}/stat"), Stopwatch.GetTimestamp());
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            var (cpu1, wall) = (CpuSeconds($"/proc/{process.Id}/stat"), Stopwatch.GetElapsedTime(wall0).TotalSeconds);
            var threads1 = Threads(process.Id);
            var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            double Used(int tid) => threads1.TryGetValue(tid, out var t1) ? (t1.Seconds - (threads0.TryGetValue(tid, out var t0) ? t0.Seconds : 0)) / wall * 100 : 0;
            var busiest = threads1.Keys.Where(tid => tid != process.Id).Select(tid => (threads1[tid].Name, Share: Used(tid)))
                .Where(t => t.Share >= 0.05).OrderByDescending(t => t.Share).Take(3).ToList();
            return new Share((cpu1 - cpu0) / wall * 100, Used(process.Id), settled, load, busiest);
        }
        finally
        {
            StartupTiming.Stop(process);
        }
    }

    /// <summary>Waits until the runtime's compiling thread has used no processor time for a while (seconds waited).</summary>
    private static double Settle(int pid)
    {
        var watch = Stopwatch.StartNew();
        double Compiling() => Threads(pid).Values.Where(t => t.Name.Contains("Tiered", StringComparison.Ordinal)).Sum(t => t.Seconds);
        var last = Compiling();
        var quietSince = watch.Elapsed.TotalSeconds;
        while (watch.Elapsed.TotalSeconds < s_maxSettle)
        {
            Thread.Sleep(250);
            var now = Compiling();
            if (now != last)
            {
                last = now;
                quietSince = watch.Elapsed.TotalSeconds;
            }
            if (watch.Elapsed.TotalSeconds >= MinSettleSeconds && watch.Elapsed.TotalSeconds - quietSince >= QuietCompileSeconds)
                break;
        }
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>Each thread's name and processor seconds.</summary>
    private static Dictionary<int, (string Name, double Seconds)> Threads(int pid)
    {
        var threads = new Dictionary<int, (string, double)>();
        foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var tid = int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
                threads[tid] = (File.ReadAllText(Path.Combine(dir, "comm")).Trim(), CpuSeconds(Path.Combine(dir, "stat")));
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return threads;
    }

    /// <summary>User and system time of a process or thread, from its stat file (fields 14 and 15, in clock ticks).</summary>
    private static double CpuSeconds(string statFile)
    {
        var stat = File.ReadAllText(statFile);
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / (double)ClockTicksPerSecond;
    }

    // Linux reports process times in USER_HZ, 100 on every common build.
    private const int ClockTicksPerSecond = 100;
}
