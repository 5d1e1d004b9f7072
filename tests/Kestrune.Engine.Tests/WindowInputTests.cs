/*
 * Pointer tests script presses and releases, let PointerInputReader turn them into events queued
 * on a headless host, and step a frame so the button under them counts its clicks. The remaining
 * tests cover the window's opening size and the lookup of function symbols in an ELF library.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

public sealed class WindowInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no input state or UI carries over
    /// between them.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns a one-element array because the click listener and the test must share the same
    /// counter; a returned int would be a copy. The button reaches 150 units to each side of the
    /// centre and 100 up and down.
    /// </summary>
    private int[] MakeButton(Vector2 center)
    {
        var canvas = Ui.Canvas();
        var image = Ui.Box("Button", canvas.Transform, center, new Vector2(300, 200));
        var clicks = new int[1];
        image.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks[0]++);
        _host.StepFrames(1);
        return clicks;
    }

    /// <summary>One frame of the window host's pointer reading, with window units equal to reference units.</summary>
    private void WindowFrame(PointerInputReader reader, IPointerInput input)
    {
        // Reading comes before the step, so the events are handled within this same frame.
        reader.Read(input, p => p, _host.Enqueue);
        _host.StepFrame();
    }

    [Fact]
    public void Every_press_and_release_inside_one_frame_reaches_the_ui_in_order()
    {
        var clicks = MakeButton(new Vector2(540, 960));
        var input = new ScriptedPointerInput();
        var reader = new PointerInputReader();
        for (var i = 0; i < 8; i++)
            input.Click(new Vector2(540, 960));
        // All eight clicks wait in the input before this single read; comparing only the button
        // state between frames would see none of them.
        WindowFrame(reader, input);
        Assert.Equal(8, clicks[0]);

        // A press off the button and a release on it, in one frame: no click (the press was elsewhere).
        input.Press(new Vector2(100, 100));
        input.Release(new Vector2(540, 960));
        WindowFrame(reader, input);
        Assert.Equal(8, clicks[0]);
        // The pointer position still follows the release, though it made no click.
        Assert.Equal(new Vector2(540, 960), Input.MousePosition);
    }

    [Fact]
    public void A_press_in_one_frame_and_its_release_in_a_later_one_click_once()
    {
        var clicks = MakeButton(new Vector2(540, 960));
        var input = new ScriptedPointerInput();
        var reader = new PointerInputReader();
        input.Press(new Vector2(540, 960));
        WindowFrame(reader, input);
        // A second frame without new input: a held button must neither click nor press again.
        WindowFrame(reader, input);
        Assert.Equal(0, clicks[0]);
        // Slightly moved, but still on the button, so it counts as a click.
        input.Release(new Vector2(545, 962));
        WindowFrame(reader, input);
        Assert.Equal(1, clicks[0]);
    }

    [Theory]
    [InlineData(540, 960, 1366, 768, 388, 691)]   // a 768-pixel-high laptop screen
    [InlineData(540, 960, 1920, 1080, 540, 960)]  // fits as asked
    [InlineData(1080, 1920, 1920, 1080, 546, 972)]  // a 1080x1920 window asked of a landscape screen
    [InlineData(540, 960, 800, 1280, 540, 960)]   // a portrait tablet screen
    [InlineData(540, 960, 0, 0, 540, 960)]        // no monitor reported
    public void The_window_opens_at_a_size_that_fits_the_monitor(int w, int h, int mw, int mh, int ew, int eh)
    {
        // The shrunk cases match a height of nine tenths of the monitor with the proportions kept
        // and fractions cut: 768 gives 691.2, so 691, and a width of 388. A monitor of zero size
        // leaves the request unchanged.
        var (fw, fh) = WindowHost.FitToMonitor(w, h, mw, mh);
        Assert.Equal((ew, eh), (fw, fh));
    }
}

public sealed class WindowLibraryHookTests
{
    [Fact]
    public void The_window_library_functions_the_window_hooks_are_found_in_the_shipped_native_library()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!OperatingSystem.IsLinux() || !File.Exists(library))
            return; // the hooks are only tried on Linux; elsewhere the buttons are compared from frame to frame
        // Names that are not found are left out of the result instead of failing the read, hence
        // four entries for five names.
        var symbols = ElfSymbols.Read(library, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback", "NoSuchFunction"]);
        Assert.Equal(4, symbols.Count);
        Assert.All(symbols.Values, value => Assert.True(value > 0));
        Assert.False(symbols.ContainsKey("NoSuchFunction"));
    }

    [Fact]
    public void A_file_that_is_no_elf_library_is_refused_clearly()
    {
        var path = Path.GetTempFileName();
        try
        {
            // At 73 bytes the text is longer than a 64-byte ELF header, so being too short is not
            // what gets it refused.
            File.WriteAllText(path, "not a library at all, just some text that is long enough to have a header");
            Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(path, ["InitWindow"]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
