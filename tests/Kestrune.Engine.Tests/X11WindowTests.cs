using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Engine.Tests;

/// <summary>The plain X11 window: which window the automatic choice takes, what the X key symbols and buttons
/// become, and (where there is a display) that what the window shows is the frame the engine drew; the GL window's
/// texture likewise (here, so the two windows never open side by side).</summary>
public sealed class X11WindowTests
{
    public static TheoryData<WindowKind, bool, string?, string?, bool, WindowKind> Choices => new()
    {
        // asked, Linux, DISPLAY, LIBGL_ALWAYS_SOFTWARE, a GPU render node -> the window
        { WindowKind.Auto, true, ":0", null, false, WindowKind.X11 },
        { WindowKind.Auto, true, ":0", null, true, WindowKind.Gl },
        { WindowKind.Auto, true, ":0", "1", true, WindowKind.X11 },
        { WindowKind.Auto, true, ":0", "true", true, WindowKind.X11 },
        { WindowKind.Auto, true, ":0", "0", true, WindowKind.Gl },
        { WindowKind.Auto, true, ":0", "false", false, WindowKind.X11 },
        { WindowKind.Auto, true, null, null, false, WindowKind.Gl },   // no X display (Wayland alone): GL
        { WindowKind.Auto, true, "", "1", false, WindowKind.Gl },
        { WindowKind.Auto, false, ":0", null, false, WindowKind.Gl },  // not Linux
        { WindowKind.X11, true, ":0", null, true, WindowKind.X11 },   // asked for: kept
        { WindowKind.Gl, true, ":0", "1", false, WindowKind.Gl },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_automatic_choice_takes_the_x11_window_only_where_gl_would_render_in_software(
        WindowKind asked, bool linux, string? display, string? software, bool renderNode, WindowKind expected)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["LIBGL_ALWAYS_SOFTWARE"] = software };
        Assert.Equal(expected, WindowChoice.Resolve(asked, linux, name => environment.GetValueOrDefault(name), () => renderNode));
    }

    [Theory]
    [InlineData("x11", WindowKind.X11)]
    [InlineData(" GL ", WindowKind.Gl)]
    [InlineData("Auto", WindowKind.Auto)]
    [InlineData("opengl", null)]
    [InlineData("", null)]
    public void Window_names_are_read_in_any_case(string text, WindowKind? expected) =>
        Assert.Equal(expected, WindowChoice.Parse(text));

    [Theory]
    [InlineData(0xFF1Bul, Key.Escape)]
    [InlineData(0xFF0Dul, Key.Enter)]
    [InlineData(0xFF8Dul, Key.Enter)]      // the keypad's Enter
    [InlineData(0xFF08ul, Key.Backspace)]
    [InlineData(0xFFFFul, Key.Delete)]
    [InlineData(0x20ul, Key.Space)]
    [InlineData(0xFF51ul, Key.Left)]
    [InlineData(0xFF54ul, Key.Down)]
    [InlineData(0xFF55ul, Key.PageUp)]
    [InlineData(0xFF57ul, Key.End)]
    [InlineData(0xFFE1ul, Key.LeftShift)]
    [InlineData(0xFFE4ul, Key.RightControl)]
    [InlineData(0xFFEAul, Key.RightAlt)]
    [InlineData((ulong)'a', Key.A)]
    [InlineData((ulong)'z', Key.Z)]
    [InlineData((ulong)'Q', Key.Q)]        // a layout whose first symbol is upper case
    [InlineData((ulong)'0', Key.Digit0)]
    [InlineData((ulong)'9', Key.Digit9)]
    [InlineData(0xFFBEul, Key.F1)]
    [InlineData(0xFFC9ul, Key.F12)]
    [InlineData(0xFFCAul, Key.None)]      // F13: the game has no such key
    [InlineData(0xE9ul, Key.None)]        // é types, but is no key of the game
    [InlineData(0ul, Key.None)]
    public void X_key_symbols_become_the_games_keys(ulong keysym, Key expected) =>
        Assert.Equal(expected, X11Input.MapKeySym(keysym));

    [Theory]
    [InlineData(1u, MouseButton.Left, 0f)]
    [InlineData(2u, MouseButton.Middle, 0f)]
    [InlineData(3u, MouseButton.Right, 0f)]
    [InlineData(4u, null, 1f)]             // wheel away from the user
    [InlineData(5u, null, -1f)]
    [InlineData(6u, null, 0f)]             // sideways wheel: not read
    [InlineData(7u, null, 0f)]
    [InlineData(8u, MouseButton.Back, 0f)]
    [InlineData(9u, MouseButton.Forward, 0f)]
    [InlineData(10u, null, 0f)]
    public void X_pointer_buttons_become_buttons_or_wheel_steps(uint button, MouseButton? expected, float wheel)
    {
        Assert.Equal((expected, wheel), X11Input.MapButton(button));
    }

    [Theory]
    [InlineData((ulong)'a', "a")]
    [InlineData((ulong)'A', "A")]
    [InlineData(0xE9ul, "é")]
    [InlineData(0x0100_3042ul, "あ")]      // a Unicode key symbol
    [InlineData(0x0101_F600ul, "😀")]     // beyond the first plane
    [InlineData(0xFF0Dul, null)]           // Enter types nothing (it is a key)
    [InlineData(0xFF08ul, null)]
    [InlineData(0x0100_D800ul, null)]      // a lone surrogate is no character
    public void Without_an_input_method_typed_text_comes_from_the_key_symbol(ulong keysym, string? expected) =>
        Assert.Equal(expected, X11Input.TextOfKeySym(keysym));

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("\b", null)]
    [InlineData("a\rb\u007f", "ab")]
    [InlineData("日本", "日本")]
    public void Typed_text_loses_its_control_characters(string typed, string? expected) =>
        Assert.Equal(expected, X11Input.CleanTyped(typed));

    [Theory]
    [InlineData(10, 20, 30, 40, 10, 20, 30, 40)]
    [InlineData(-5, -5, 10, 10, 0, 0, 10, 10)]     // off the top left
    [InlineData(500, 900, 600, 1000, 500, 900, 540, 960)] // past the frame's edge (a window shrunk meanwhile)
    [InlineData(600, 0, 700, 10, 0, 0, 0, 0)]      // outside
    public void The_area_put_into_the_window_lies_inside_the_frame(int l, int t, int r, int b, int el, int et, int er, int eb)
    {
        var clipped = X11WindowHost.Clip(new SKRectI(l, t, r, b), 540, 960);
        if (el == er)
            Assert.True(clipped.IsEmpty);
        else
            Assert.Equal(new SKRectI(el, et, er, eb), clipped);
    }

    /// <summary>With a display: the window shows, pixel for pixel, the frame the engine drew (colours in their
    /// places, the changed area put after a move), and closing it does not touch the audio or the loop.</summary>
    [Fact]
    public void Where_there_is_a_display_the_window_shows_the_frame_the_engine_drew()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return; // no display here: the mapping tests above hold the window's own rules
        var shot = Path.Combine(Path.GetTempPath(), "kestrune-x11-" + Guid.NewGuid().ToString("N") + ".png");
        Image? mover = null;
        X11WindowHost host;
        try
        {
            host = new X11WindowHost(270, 480, fitToMonitor: false, whileOpening: _ =>
            {
                var canvas = Ui.Canvas();
                Ui.Box("Background", canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920), new Color(0.95f, 0.9f, 0.8f));
                Ui.Box("Red", canvas.Transform, new Vector2(270, 480), new Vector2(400, 400), new Color(1f, 0f, 0f));
                Ui.Box("Blue", canvas.Transform, new Vector2(810, 480), new Vector2(400, 400), new Color(0f, 0f, 1f));
                mover = Ui.Box("Mover", canvas.Transform, new Vector2(540, 1400), new Vector2(200, 200), new Color(0.1f, 0.7f, 0.2f, 0.8f));
            });
        }
        catch (WindowUnavailableException)
        {
            return; // a display the plain window does not serve: the program opens the GL window there
        }
        try
        {
            host.Run(maxFrames: 20);
            mover!.RectTransform.Position = new Vector3(300, 1500, 0);
            host.Run(maxFrames: 20, screenshotPath: shot);
            using var drawn = host.CopyFrame();
            using var shown = SKBitmap.Decode(shot);
            Assert.Equal((drawn.Width, drawn.Height), (shown.Width, shown.Height));
            for (var y = 0; y < drawn.Height; y += 3)
            {
                for (var x = 0; x < drawn.Width; x += 3)
                {
                    var (a, b) = (drawn.GetPixel(x, y), shown.GetPixel(x, y));
                    if ((a.Red, a.Green, a.Blue) != (b.Red, b.Green, b.Blue))
                        Assert.Fail($"Pixel {x}, {y} is {b} in the window, {a} drawn.");
                }
            }
            Assert.Equal(new SKColor(255, 0, 0), shown.GetPixel(67, 120));
            Assert.Equal(new SKColor(0, 0, 255), shown.GetPixel(202, 120));
        }
        finally
        {
            host.Dispose();
            File.Delete(shot);
        }
    }

    /// <summary>
    /// With a display: frame after frame of things moving across and over each other (their changed areas overlap
    /// and lie apart), the window shows, pixel for pixel, the frame drawn whole afresh, whether it puts the changed
    /// areas from shared memory or through the connection.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Where_there_is_a_display_every_changed_area_reaches_the_window(bool sharedMemory)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        var shot = Path.Combine(Path.GetTempPath(), "kestrune-x11-areas-" + Guid.NewGuid().ToString("N") + ".png");
        var movers = new List<Image>();
        X11WindowHost host;
        var before = X11WindowHost.UseSharedMemory;
        X11WindowHost.UseSharedMemory = sharedMemory;
        try
        {
            host = new X11WindowHost(270, 480, fitToMonitor: false, whileOpening: _ => Movers(movers));
        }
        catch (WindowUnavailableException)
        {
            return;
        }
        finally
        {
            X11WindowHost.UseSharedMemory = before;
        }
        try
        {
            Assert.Equal(sharedMemory && host.SharedMemoryOffered, host.PutsFromSharedMemory);
            host.Run(maxFrames: 3);
            for (var frame = 0; frame < 24; frame++)
            {
                Move(movers, frame);
                host.Run(maxFrames: 1, screenshotPath: frame == 23 ? shot : null);
            }
            using var shown = SKBitmap.Decode(shot);
            AssertShowsTheWholeFrame(host, shown, "the window");
        }
        finally
        {
            host.Dispose();
            File.Delete(shot);
        }
    }

    /// <summary>
    /// With a display that renders GL: the same frames put into the GL window's texture (the changed areas alone
    /// uploaded, each pixel once) leave in it, pixel for pixel, the frame drawn whole afresh.
    /// </summary>
    [Fact]
    public void Where_there_is_a_display_the_gl_windows_texture_takes_every_changed_area()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        var movers = new List<Image>();
        WindowHost host;
        try
        {
            host = new WindowHost(270, 480, fitToMonitor: false, whileOpening: _ => Movers(movers));
        }
        catch (InvalidOperationException)
        {
            return; // no GL here
        }
        try
        {
            host.Run(maxFrames: 3);
            for (var frame = 0; frame < 24; frame++)
            {
                Move(movers, frame);
                host.Run(maxFrames: 1);
            }
            using var texture = host.ReadTexture();
            AssertShowsTheWholeFrame(host, texture, "the texture");
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>A ground, a stripe and six boxes of several sizes, some half transparent.</summary>
    private static void Movers(List<Image> movers)
    {
        var canvas = Ui.Canvas();
        Ui.Box("Background", canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920), new Color(0.95f, 0.9f, 0.8f));
        Ui.Box("Stripe", canvas.Transform, new Vector2(540, 700), new Vector2(1080, 120), new Color(0.2f, 0.3f, 0.9f));
        for (var i = 0; i < 6; i++)
        {
            movers.Add(Ui.Box("Mover" + i, canvas.Transform, new Vector2(150 + i * 140, 300 + i * 200), new Vector2(120 + i * 20, 90),
                new Color(0.15f * i, 1f - 0.12f * i, 0.3f, i % 2 == 0 ? 1f : 0.6f)));
        }
    }

    /// <summary>One frame's moves: some cross each other, some move apart, one stands still for a while.</summary>
    private static void Move(List<Image> movers, int frame)
    {
        for (var i = 0; i < movers.Count; i++)
        {
            if (i == 3 && frame is > 8 and < 16)
                continue;
            var step = new Vector3((i % 2 == 0 ? 13 : -9) * (i + 1) % 37, (i % 3 - 1) * 11, 0);
            movers[i].RectTransform.Position += step;
        }
    }

    /// <summary>Compares every pixel of <paramref name="shown"/> with the frame drawn whole afresh.</summary>
    private static void AssertShowsTheWholeFrame(EngineHost host, SKBitmap shown, string where)
    {
        host.InvalidateFrame();
        host.Render();
        using var whole = host.CopyFrame();
        Assert.Equal((whole.Width, whole.Height), (shown.Width, shown.Height));
        for (var y = 0; y < whole.Height; y++)
        {
            for (var x = 0; x < whole.Width; x++)
            {
                var (a, b) = (whole.GetPixel(x, y), shown.GetPixel(x, y));
                if ((a.Red, a.Green, a.Blue) != (b.Red, b.Green, b.Blue))
                    Assert.Fail($"Pixel {x}, {y} is {b} in {where}, {a} in the frame drawn whole.");
            }
        }
    }

    /// <summary>With a display: what the window puts on the clipboard is what another program pastes (its UTF-8 form and
    /// the list of forms), until another program copies.</summary>
    [Fact]
    public void Where_there_is_a_display_another_program_pastes_what_the_window_copied()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        X11WindowHost host;
        try
        {
            host = new X11WindowHost(54, 96, fitToMonitor: false, whileOpening: _ => { });
        }
        catch (WindowUnavailableException)
        {
            return;
        }
        var paster = Paster.XOpenDisplay(0);
        try
        {
            host.Run(maxFrames: 2);
            const string token = "push-token:ab12\u00e9";
            Assert.True(host.SetClipboardText(token));
            var window = Paster.XCreateSimpleWindow(paster, Paster.XRootWindow(paster, Paster.XDefaultScreen(paster)), 0, 0, 1, 1, 0, 0, 0);
            Assert.Equal(token, Paste(host, paster, window, "UTF8_STRING", out _));
            Assert.Equal(new[] { "TARGETS", "UTF8_STRING", "STRING" }, Paste(host, paster, window, "TARGETS", out var atoms) is null ? null : atoms);
            // Another program takes the clipboard; the window takes it back with the next copy.
            Paster.XSetSelectionOwner(paster, Paster.XInternAtom(paster, "CLIPBOARD", 0), window, 0);
            Paster.XFlush(paster);
            host.Run(maxFrames: 2);
            Assert.True(host.SetClipboardText("again"));
            Assert.Equal("again", Paste(host, paster, window, "UTF8_STRING", out _));
        }
        finally
        {
            Paster.XCloseDisplay(paster);
            host.Dispose();
        }
    }

    /// <summary>Asks the CLIPBOARD selection in <paramref name="form"/> as another program would, letting the window answer
    /// meanwhile; the text pasted (null when refused) and, for a list of forms, their names.</summary>
    private static string? Paste(X11WindowHost host, nint paster, nint window, string form, out string[] atoms)
    {
        atoms = [];
        var target = Paster.XInternAtom(paster, form, 0);
        var property = Paster.XInternAtom(paster, "KESTRUNE_TEST_PASTE", 0);
        Paster.XConvertSelection(paster, Paster.XInternAtom(paster, "CLIPBOARD", 0), target, property, window, 0);
        Paster.XFlush(paster);
        var ev = new byte[192];
        for (var tries = 0; tries < 200; tries++)
        {
            host.Run(maxFrames: 1);
            while (Paster.XPending(paster) > 0)
            {
                Paster.XNextEvent(paster, ev);
                if (BitConverter.ToInt32(ev, 0) != 31)
                    continue;
                if (BitConverter.ToInt64(ev, 56) == 0)
                    return null;
                Paster.XGetWindowProperty(paster, window, property, 0, 1 << 16, 1, 0, out var type, out var format, out var items, out _, out var data);
                try
                {
                    if (format == 32)
                    {
                        atoms = Enumerable.Range(0, (int)items).Select(i => Marshal.PtrToStringAnsi(Paster.XGetAtomName(paster, Marshal.ReadIntPtr(data, i * 8)))!).ToArray();
                        return string.Join(",", atoms);
                    }
                    var bytes = new byte[(int)items];
                    Marshal.Copy(data, bytes, 0, bytes.Length);
                    return Encoding.UTF8.GetString(bytes);
                }
                finally
                {
                    Paster.XFree(data);
                }
            }
            Thread.Sleep(5);
        }
        throw new TimeoutException("The window did not answer the paste.");
    }

    /// <summary>The Xlib calls of a program that pastes, on a connection of its own.</summary>
    private static class Paster
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern nint XOpenDisplay(nint name);
        [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] public static extern int XDefaultScreen(nint display);
        [DllImport(Lib)] public static extern nint XRootWindow(nint display, int screen);
        [DllImport(Lib)] public static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
        [DllImport(Lib, CharSet = CharSet.Ansi)] public static extern nint XInternAtom(nint display, string name, int onlyIfExists);
        [DllImport(Lib)] public static extern nint XGetAtomName(nint display, nint atom);
        [DllImport(Lib)] public static extern int XConvertSelection(nint display, nint selection, nint target, nint property, nint requestor, nint time);
        [DllImport(Lib)] public static extern int XSetSelectionOwner(nint display, nint selection, nint owner, nint time);
        [DllImport(Lib)] public static extern int XFlush(nint display);
        [DllImport(Lib)] public static extern int XPending(nint display);
        [DllImport(Lib)] public static extern int XNextEvent(nint display, byte[] ev);
        [DllImport(Lib)] public static extern int XFree(nint data);
        [DllImport(Lib)] public static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
            out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    }
}
