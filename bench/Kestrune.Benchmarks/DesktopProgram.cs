using System.Diagnostics;

namespace Kestrune.Benchmarks;

/// <summary>Starts the built desktop program as its own process for the launch benchmarks (start-up, memory, idle).</summary>
public static class DesktopProgram
{
    /// <summary>The program with these arguments (headless unless <paramref name="window"/>, then with
    /// <paramref name="windowArgs"/>), its output read by the caller line by line, its errors drained.</summary>
    public static Process Start(string program, IEnumerable<string> args, bool window = true, string[]? windowArgs = null,
        IEnumerable<(string Name, string Value)>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (!window)
            start.ArgumentList.Add("--headless");
        else
            foreach (var arg in windowArgs ?? [])
                start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? [])
            start.Environment[name] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the desktop program.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The program's next output line, or null once it has ended or <paramref name="deadline"/> has passed
    /// (a program that stops writing does not hang the benchmark).</summary>
    public static string? ReadLine(Process process, Stopwatch clock, TimeSpan deadline)
    {
        var remaining = deadline - clock.Elapsed;
        if (remaining <= TimeSpan.Zero)
            return null;
        var line = process.StandardOutput.ReadLineAsync();
        return line.Wait(remaining) ? line.Result : null;
    }
}
