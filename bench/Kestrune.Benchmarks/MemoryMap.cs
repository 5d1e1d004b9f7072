using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "memory" argument: where the desktop program's resident memory on Home goes. It launches the program (with
/// the window when $DISPLAY is set, headless otherwise or with --headless) as a new player and as a returning one,
/// interleaved (--player new|returning|both, default both): the new player is a new install whose first-run tutorial
/// has had its chapters played, so the launch goes through New Game, the consents and the tutorial's end sequence
/// (registration, login) into its first Home, with the login bonus, the news and the first visit's story tapped
/// through; the returning player is that kind of account relaunched. It waits until Home takes taps (its opening
/// done) and --after SECONDS more (default 30), then sums /proc/PID/smaps by kind of mapping: the software renderer,
/// the runtime's and the libraries' code, the managed heap's reservation, the native heap and other anonymous
/// memory. Medians of --runs N launches of each player (default 3). --env NAME=VALUE sets a variable for
/// the program (to try a runtime or allocator setting); --server-apart runs the game server in this process instead,
/// so the program holds only the game; --dump FILE writes the last launch's smaps; --returning DIR keeps the returning player's folder
/// there (registered once); --program DLL measures another build of the desktop program; --keep leaves the run's
/// folders in place (each new install also as it was before its launch). Linux only.
/// </summary>
public static class MemoryMap
{
    [Bench("memory", "resident memory on Home by kind of mapping, new and returning player, from /proc/PID/smaps (--headless, --window KIND, --player new|returning|both, --after S, --runs N, --env K=V, --server-apart, --dump FILE, --returning DIR, --program DLL, --keep)")]
    public static void Run(BenchOptions options)
    {
        var output = options.Output;
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("memory reads /proc: Linux only");
            return;
        }
        var args = options.Args;
        var window = !args.Contains("--headless") && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var runs = BenchOptions.ValueAfter(args, "--runs") is { } r ? int.Parse(r, CultureInfo.InvariantCulture) : 3;
        var dump = BenchOptions.ValueAfter(args, "--dump");
        var environment = new List<(string, string)>();
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--env" && args[i + 1].Split('=', 2) is [var name, var value])
                environment.Add((name, value));
        }
        // --program DLL: another build of the desktop program (to compare two builds with one command).
        var program = BenchOptions.ValueAfter(args, "--program") ?? StartupTiming.FindDesktopProgram();
        var root = Path.Combine(Path.GetTempPath(), "kestrune-bench-memory-" + Guid.NewGuid().ToString("N"));
        var kinds = (BenchOptions.ValueAfter(args, "--player") ?? "both") switch
        {
            "new" => new[] { true },
            "returning" => [false],
            "both" => [true, false],
            var other => throw new ArgumentException("--player new|returning|both, not " + other),
        };
        var after = BenchOptions.ValueAfter(args, "--after") is { } a ? double.Parse(a, CultureInfo.InvariantCulture) : 30.0;
        // --keep: the run's folders are left in TMPDIR (each new install also as it was before its launch, in
        // new<N>.fresh), to launch the same players again by hand under a profiler.
        var keep = args.Contains("--keep");
        Kestrune.Server.GameServer? apart = null;
        try
        {
            // --returning DIR: that returning player's folder, registered once and kept (for launching by hand).
            var returning = BenchOptions.ValueAfter(args, "--returning") ?? Path.Combine(root, "returning");
            if (!Directory.Exists(Path.Combine(returning, "server")))
                StartupTiming.RegisterPlayer(returning, Path.Combine(returning, "server"));
            string? serverUrl = null;
            if (args.Contains("--server-apart"))
            {
                var (server, _) = Kestrune.Server.GameServer.StartEmbeddedAsync(Kestrune.Protocol.KestruneSettings.Current,
                    Path.Combine(returning, "server")).GetAwaiter().GetResult();
                apart = server;
                serverUrl = server.BaseUrl;
            }
            var samples = kinds.ToDictionary(k => k, _ => new List<Dictionary<string, (double Rss, double Pss)>>());
            var totals = kinds.ToDictionary(k => k, _ => new List<double>());
            for (var i = 0; i < runs; i++)
            {
                // Interleaved, so a change in the machine's load falls on both players alike.
                foreach (var newPlayer in kinds)
                {
                    var folder = returning;
                    if (newPlayer)
                    {
                        folder = Path.Combine(root, "new" + i.ToString(CultureInfo.InvariantCulture));
                        StartupTiming.NewInstallWithTutorialPlayed(folder);
                        if (keep)
                            CopyFolder(folder, folder + ".fresh");
                    }
                    var (rss, groups, smaps) = Launch(program, folder, Path.Combine(returning, "server"), window, serverUrl, environment,
                        StartupTiming.WindowArgs(args), after);
                    totals[newPlayer].Add(rss);
                    samples[newPlayer].Add(groups);
                    if (dump is not null && i == runs - 1)
                        File.WriteAllText(newPlayer && kinds.Length > 1 ? dump + ".new" : dump, smaps);
                }
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(window ? "window" + (BenchOptions.ValueAfter(args, "--window") is { } w ? " " + w : "") : "headless")}{(serverUrl is null ? "" : ", server apart")}{string.Concat(environment.Select(e => $", {e.Item1}={e.Item2}"))}: {after:0} s after Home takes taps, medians of {runs} launches, MiB"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"",-44} {string.Concat(kinds.Select(k => $"{(k ? "new" : "returning"),16}"))}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"resident (VmRSS)",-44} {string.Concat(kinds.Select(k => $"{Median(totals[k]),16:0.0}"))}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"  its runs",-44} {string.Concat(kinds.Select(k => $"{$"{totals[k].Min():0}-{totals[k].Max():0}",16}"))}"));
            var all = kinds.SelectMany(k => samples[k]).ToList();
            foreach (var kind in all.SelectMany(s => s.Keys).Distinct().OrderByDescending(k => Median(all.Select(s => s.GetValueOrDefault(k).Rss))))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {kind,-44} {string.Concat(kinds.Select(k => $"{Median(samples[k].Select(s => s.GetValueOrDefault(kind).Rss)),7:0.0} (Pss {Median(samples[k].Select(s => s.GetValueOrDefault(kind).Pss)),5:0.0})"))}"));
            }
        }
        finally
        {
            apart?.StopAsync().GetAwaiter().GetResult();
            if (keep)
                output.WriteLine("  the run's folders: " + root);
            else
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
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        foreach (var folder in Directory.GetDirectories(from))
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private static (double RssMiB, Dictionary<string, (double Rss, double Pss)> Groups, string Smaps) Launch(
        string program, string dataFolder, string serverFolder, bool window, string? serverUrl, List<(string Name, string Value)> environment,
        string[] windowArgs, double after)
    {
        string[] args = serverUrl is null
            ? ["--data-dir", dataFolder, "--server-data-dir", serverFolder, "--frames", "1000000", "--auto-start"]
            : ["--data-dir", dataFolder, "--frames", "1000000", "--auto-start", "--server", serverUrl];
        using var process = DesktopProgram.Start(program, args, window, windowArgs, environment);
        var deadline = Stopwatch.StartNew();
        var home = false;
        while (DesktopProgram.ReadLine(process, deadline, TimeSpan.FromSeconds(90)) is { } line)
        {
            if (StartupTiming.Seconds(line, StartupTiming.HomeTapsLine) is not null)
            {
                home = true;
                break;
            }
        }
        _ = Task.Run(() => process.StandardOutput.ReadToEnd());
        if (!home)
        {
            StartupTiming.Stop(process);
            throw new InvalidOperationException($"The desktop program did not reach Home (data folder {dataFolder}).");
        }
        Thread.Sleep(TimeSpan.FromSeconds(after));
        var smaps = File.ReadAllText($"/proc/{process.Id}/smaps");
        process.Refresh();
        var rss = process.WorkingSet64 / (1024.0 * 1024.0);
        StartupTiming.Stop(process);
        return (rss, Group(smaps), smaps);
    }

    /// <summary>Sums Rss and Pss (MiB) of each mapping by its kind.</summary>
    internal static Dictionary<string, (double Rss, double Pss)> Group(string smaps)
    {
        var groups = new Dictionary<string, (double Rss, double Pss)>(StringComparer.Ordinal);
        string kind = "";
        foreach (var line in smaps.Split('\n'))
        {
            if (line.Length == 0)
                continue;
            if (IsMappingLine(line, out var path, out var sizeKiB))
            {
                kind = Kind(path, sizeKiB);
                continue;
            }
            if (line.StartsWith("Rss:", StringComparison.Ordinal) || line.StartsWith("Pss:", StringComparison.Ordinal))
            {
                var kib = double.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
                var (rss, pss) = groups.GetValueOrDefault(kind);
                groups[kind] = line[0] == 'R' ? (rss + kib, pss) : (rss, pss + kib);
            }
        }
        return groups;
    }

    private static bool IsMappingLine(string line, out string path, out long sizeKiB)
    {
        path = "";
        sizeKiB = 0;
        // "start-end perms offset dev inode   path"
        var dash = line.IndexOf('-');
        var space = line.IndexOf(' ');
        if (dash <= 0 || space <= dash || !IsHex(line.AsSpan(0, dash)))
            return false;
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        path = fields.Length >= 6 ? fields[5].Trim() : "";
        var startAddress = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var endAddress = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        sizeKiB = (long)((endAddress - startAddress) / 1024);
        return true;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return s.Length > 0;
    }

    private static string Kind(string path, long sizeKiB)
    {
        var name = Path.GetFileName(path);
        if (path.Length == 0)
            return sizeKiB >= 1024 * 1024 ? "anonymous, in a reservation of 1 GiB or more" : "anonymous";
        if (path == "[heap]")
            return "native heap (brk)";
        if (path.StartsWith("[stack", StringComparison.Ordinal))
            return "main stack";
        if (path.StartsWith('['))
            return "kernel pages ([vdso] ...)";
        if (path.Contains("doublemapper", StringComparison.Ordinal))
            return "runtime's compiled code (double-mapped)";
        if (path.StartsWith("/SYSV", StringComparison.Ordinal) || path.StartsWith("/dev/shm", StringComparison.Ordinal))
            return "shared memory (X, other)";
        if (name.StartsWith("libLLVM", StringComparison.Ordinal) || name.Contains("_dri", StringComparison.Ordinal)
            || name.StartsWith("libgallium", StringComparison.Ordinal) || name.Contains("mesa", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("libglapi", StringComparison.Ordinal))
            return "Mesa (" + (name.StartsWith("libLLVM", StringComparison.Ordinal) ? "libLLVM" : name.Split('.')[0]) + ")";
        if (name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libX", StringComparison.Ordinal)
            || name.StartsWith("libxcb", StringComparison.Ordinal) || name.StartsWith("libdrm", StringComparison.Ordinal)
            || name.StartsWith("libEGL", StringComparison.Ordinal))
            return "X and GL client libraries";
        if (name.EndsWith(".ttf", StringComparison.Ordinal) || name.EndsWith(".ttc", StringComparison.Ordinal) || name.EndsWith(".otf", StringComparison.Ordinal))
            return "fonts";
        if (path.Contains("/Microsoft.AspNetCore.App/", StringComparison.Ordinal))
            return "ASP.NET Core assemblies";
        if (path.Contains("/Microsoft.NETCore.App/", StringComparison.Ordinal))
            return name.EndsWith(".dll", StringComparison.Ordinal) ? "framework assemblies" : "runtime native (" + name + ")";
        if (name.EndsWith(".dll", StringComparison.Ordinal))
            return "program's assemblies";
        if (name.Contains(".so", StringComparison.Ordinal))
            return path.Contains("/Kestrune", StringComparison.Ordinal) || path.Contains("/runtimes/", StringComparison.Ordinal)
                ? "packages' native (" + name + ")"
                : "other shared libraries";
        return "other files";
    }
}
