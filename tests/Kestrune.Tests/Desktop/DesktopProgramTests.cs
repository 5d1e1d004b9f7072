/*
 * Tests the desktop program from its option parser up to whole runs. Parser tests call it in the
 * test process, while the screenshot and stop signal tests start the program as a child process
 * with a data folder of its own. Those runs are judged by exit code, output, screenshot and log
 * file, and are killed after 60 seconds if they hang. The signal test also depends on order: it
 * waits for the server's line on standard output before it sends anything.
 */
using Kestrune.Desktop;
using SkiaSharp;

namespace Kestrune.Tests.Desktop;

/// <summary>
/// Covers how options are read and applied, and one complete headless run that ends by its frame
/// count.
/// </summary>
public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// A random name keeps runs apart. The folder is not created here, which is why Dispose first
    /// asks whether it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrune-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("ja", LanguageType.Japanese)]
    [InlineData("EN", LanguageType.English)]
    public void TheLangOptionSetsTheDeviceLanguage(string lang, LanguageType expected)
    {
        // The culture source is a process-wide static, so it is saved here and put back even when
        // an assertion fails.
        var before = GameSetting.OperatingSystemCulture;
        try
        {
            // Starts from the opposite language, so the expected one can come from the option
            // alone.
            GameSetting.OperatingSystemCulture = () => System.Globalization.CultureInfo.GetCultureInfo(
                expected == LanguageType.Japanese ? "en-US" : "ja-JP");
            DesktopApp.ApplyLanguage(DesktopOptions.Parse(["--lang", lang]));
            Assert.Equal(expected, GameSetting.DeviceLanguage);
            // Without the option the system's language stays.
            var system = GameSetting.OperatingSystemCulture;
            // Compares the delegate itself: without the option it must not even be replaced by one
            // that gives the same culture.
            DesktopApp.ApplyLanguage(DesktopOptions.Parse([]));
            Assert.Same(system, GameSetting.OperatingSystemCulture);
        }
        finally
        {
            GameSetting.OperatingSystemCulture = before;
        }
    }

    [Fact]
    public void OptionsParseTheHeadlessScreenshotCommand()
    {
        var o = DesktopOptions.Parse(["--headless", "--frames", "5", "--screenshot", "a.png", "--size", "1080x1920", "--data-dir", "d"]);
        // Compares the whole options value, so an option not named in the arguments has to keep
        // its default.
        Assert.Equal(new DesktopOptions { Headless = true, Frames = 5, ScreenshotPath = "a.png", Size = (1080, 1920), DataDirectory = "d" }, o);
        Assert.False(DesktopOptions.Parse([]).Headless);
        Assert.Equal(Kestrune.Engine.Hosting.WindowKind.X11, DesktopOptions.Parse(["--window", "x11"]).Window);
        Assert.Null(DesktopOptions.Parse([]).Window);
        Assert.Equal(MainScenes.Settings, DesktopOptions.Parse(["--auto-start", "--auto-tab", "settings"]).AutoTab);
    }

    /// <summary>
    /// The rejected values show the limits: a frame count must be above 0, a size needs two parts
    /// within range, and a value may not be missing at the end. "--auto-tab Settings" fails for
    /// want of "--auto-start", and a tab has to be given by a known name, so "4" is refused.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "99999x960")]
    [InlineData("--bogus")]
    [InlineData("--screenshot")]
    [InlineData("--headless", "--data-dir")]
    [InlineData("--lang", "fr")]
    [InlineData("--lang")]
    [InlineData("--window", "wayland")]
    [InlineData("--auto-tab", "Settings")]
    [InlineData("--auto-start", "--auto-tab", "Shop")]
    [InlineData("--auto-start", "--auto-tab", "4")]
    public void BadOptionsGiveAClearError(params string[] args)
    {
        var ex = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public async Task TheHeadlessCommandWritesAPngOfTheFirstScreenAndLogsIntoTheDataFolder()
    {
        // Run as its own process, the way the README's command runs it: start-up changes process-wide state.
        var shot = Path.Combine(_dir, "shot.png");
        var data = Path.Combine(_dir, "data");
        var start = DesktopProcess.StartInfo(_dir, ["--headless", "--frames", "3",
            "--screenshot", shot, "--data-dir", data, "--no-server", "--scene", "Sandbox"]);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read from the start, because a child that fills an unread pipe would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The desktop program did not exit.");
        }

        // The message is built on success too, so standard error is always read to its end here.
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stderr}");
        using var image = SKBitmap.Decode(shot);
        // No size was asked for, so this is the default, 540 by 960.
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        var distinct = new HashSet<SKColor>();
        // Every sixteenth pixel in each direction is enough to tell a drawn screen from a blank
        // one: 34 columns by 60 rows, 2,040 samples.
        for (var y = 0; y < image.Height; y += 16)
            for (var x = 0; x < image.Width; x += 16)
                distinct.Add(image.GetPixel(x, y));
        Assert.True(distinct.Count > 3, "the screenshot shows more than a blank screen");
        // The message may be in either place, but the log file must exist in the data folder,
        // since reading it would otherwise throw.
        Assert.Contains("Screenshot written", await stdout + File.ReadAllText(Path.Combine(data, "logs", "kestrune.log")));
    }
}

/// <summary>
/// Runs the program with its local server and ends it from outside, to show that a signal leads to
/// an orderly shutdown.
/// </summary>
public sealed class DesktopStopSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrune-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The C library's call, which returns 0 when the signal was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    public async Task A_stop_signal_ends_the_program_as_closing_the_window_does(int signal)
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return; // signals are sent with the Linux kill call
        var data = Path.Combine(_dir, "data");
        // The high frame count keeps the program running, so that the signal is what ends it. The
        // server stays enabled because the log is checked for its stop.
        var start = DesktopProcess.StartInfo(_dir, ["--headless", "--frames", "1000000", "--data-dir", data], defaultInterrupt: true);
        using var process = System.Diagnostics.Process.Start(start)!;
        var serverUp = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        // Attached before reading begins, so the server's line cannot be missed. Output events
        // arrive on other threads, hence the lock, and the last one carries null data, hence the
        // null check.
        process.OutputDataReceived += (_, e) =>
        {
            lock (output) output.AppendLine(e.Data);
            if (e.Data?.Contains("Local game server at", StringComparison.Ordinal) == true) serverUp.TrySetResult();
        };
        process.BeginOutputReadLine();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await serverUp.Task.WaitAsync(timeout.Token);
            // A few frames of the title, then the signal.
            await Task.Delay(500, timeout.Token);
            Assert.Equal(0, kill(process.Id, signal));
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The desktop program did not stop on the signal. Output:\n" + output);
        }

        // A process killed by the signal itself would report 128 plus its number, 143 for SIGTERM,
        // so 0 shows that the program handled it and left normally.
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await stderr}");
        var log = File.ReadAllText(Path.Combine(data, "logs", "kestrune.log"));
        Assert.Contains("received: closing", log);
        Assert.Contains("Local game server stopped", log);
        // The close request has to come first in the log, as the server is stopped in the course
        // of closing.
        Assert.True(log.IndexOf("received: closing", StringComparison.Ordinal) < log.IndexOf("Local game server stopped", StringComparison.Ordinal));
    }
}
