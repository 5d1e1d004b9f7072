using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "idle" argument: the desktop program's processor use in its window ($DISPLAY must be set, for example
/// Xvfb) while a screen sits untouched: the sandbox menu (nothing moves), Home (nothing moves) and the title
/// (its character moves). Each is left to settle, then its processor time is read over ten seconds, as a
/// share of one core, the whole process's and that of the thread that runs the frame loop. Linux only (it reads /proc).
/// </summary>
public static class IdleCpu
{
    // Long enough for the runtime to have compiled the screen's code again optimised (its compiling thread is quiet).
    private const int SettleSeconds = 10;
    private const int MeasureSeconds = 10;

    [Bench("idle", "processor use of still screens in the window (needs DISPLAY; --window x11|gl|auto)")]
    public static void Run(BenchOptions options) => Run(options.Output, StartupTiming.WindowArgs(options.Args));

    public static void Run(TextWriter output, string[]? windowArgs = null)
    {
        windowArgs ??= [];
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("idle needs Linux and a display (for example: Xvfb :99 & DISPLAY=:99 ...)");
            return;
        }
        var program = StartupTiming.FindDesktopProgram();
        var root = Path.Combine(Path.GetTempPath(), "kestrune-bench-idle-" + Guid.NewGuid().ToString("N"));
        try
        {
            var returning = Path.Combine(root, "returning");
            StartupTiming.RegisterPlayer(returning, Path.Combine(returning, "server"));
            output.WriteLine("window " + (windowArgs.Length > 1 ? windowArgs[1] : "as the program chooses"));
            Report(output, "sandbox menu", Measure(program, ["--scene", "Sandbox", "--no-server", "--data-dir", Path.Combine(root, "sandbox"), .. windowArgs], null));
            Report(output, "home", Measure(program, ["--data-dir", returning, "--auto-start", .. windowArgs], StartupTiming.HomeLine));
            Report(output, "title", Measure(program, ["--data-dir", returning, .. windowArgs], StartupTiming.TitleLine));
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

    private static void Report(TextWriter output, string screen, (double Process, double Main) share) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{screen,-13} {share.Process:0.00} % of a core over {MeasureSeconds} s (the frame loop's thread {share.Main:0.00} %)"));

    /// <summary>Starts the program, waits for <paramref name="readyLine"/> (or a fixed time), settles, then reads its processor time.</summary>
    private static (double Process, double Main) Measure(string program, string[] args, string? readyLine)
    {
        using var process = DesktopProgram.Start(program, args);
        var ready = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (readyLine is null || e.Data?.Contains(readyLine, StringComparison.Ordinal) == true)
                ready.TrySetResult();
        };
        process.BeginOutputReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("The desktop program did not reach the screen.");
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
        var (cpu0, main0, wall0) = (CpuSeconds($"/proc/{process.Id}/stat"), CpuSeconds($"/proc/{process.Id}/task/{process.Id}/stat"), Stopwatch.GetTimestamp());
        Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
        var (cpu1, main1, wall) = (CpuSeconds($"/proc/{process.Id}/stat"), CpuSeconds($"/proc/{process.Id}/task/{process.Id}/stat"), Stopwatch.GetElapsedTime(wall0).TotalSeconds);
        StartupTiming.Stop(process);
        return ((cpu1 - cpu0) / wall * 100, (main1 - main0) / wall * 100);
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
