using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kestrune.Engine.Hosting;

/// <summary>
/// The desktop window: Raylib opens a resizable window sized to fit the monitor; each frame SkiaSharp draws on the
/// CPU, into one buffer at the window's pixel size, what changed since the last shown frame, and only then is it
/// uploaded to a texture and shown (a still screen costs almost nothing). Mouse buttons are queued as they happen,
/// wheel and keys feed the engine input in reference coordinates; losing focus pauses the application; closing
/// the window quits.
/// </summary>
public sealed class WindowHost : DesktopWindowHost
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();

    // The frame buffer holds BGRA (Skia's fastest layout here) while the texture is uploaded as RGBA bytes: the
    // shader that draws it swaps red and blue back.
    private const string SwapRedBlueShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord).bgra * colDiffuse * fragColor; }
        """;

    private Texture2D _texture;
    private bool _hasTexture;
    private Shader _swapRedBlue;
    private bool _hasSwapShader;
    private readonly HashSet<KeyboardKey> _pressedKeys = [];
    private static readonly Func<KeyboardKey, bool> IsKeyDown = k => RL.IsKeyDown(k);
    private static readonly Func<KeyboardKey, bool> IsKeyReleased = k => RL.IsKeyReleased(k);

    /// <summary>
    /// Opens the window at <paramref name="width"/> x <paramref name="height"/>; with <paramref name="fitToMonitor"/>,
    /// shrunk (same shape) to fit the monitor it opens on, so a small screen shows the whole frame.
    /// </summary>
    public WindowHost(int width = DefaultWidth, int height = DefaultHeight, string title = DefaultTitle, bool fitToMonitor = true)
        : this(new StopwatchClock(), width, height, title, fitToMonitor, null)
    {
    }

    /// <summary>
    /// Opens the window as the other constructor does, running <paramref name="whileOpening"/> (the program's start:
    /// its start hooks, the first scene asked for) on a thread of its own meanwhile, as the engine's main thread: opening
    /// the window is mostly the display's and the GL driver's work (a fifth of a second under Xvfb), which the start
    /// no longer waits for. No frame runs and nothing else touches the engine until both are done; the engine's main
    /// thread is then this one again. The window stays hidden until <paramref name="whileOpening"/> has succeeded:
    /// when it throws, the window closes unseen and its exception comes out of this constructor.
    /// </summary>
    public WindowHost(int width, int height, bool fitToMonitor, Action<DesktopWindowHost> whileOpening, string title = DefaultTitle)
        : this(new StopwatchClock(), width, height, title, fitToMonitor, whileOpening ?? throw new ArgumentNullException(nameof(whileOpening)))
    {
    }

    private WindowHost(StopwatchClock clock, int width, int height, string title, bool fitToMonitor, Action<DesktopWindowHost>? whileOpening)
        : base(clock, width, height)
    {
        var beside = whileOpening is null ? null : StartBeside(whileOpening);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (beside is null ? 0 : ConfigFlags.HiddenWindow));
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            beside?.Finish(this, windowOpened: false);
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }
        // Escape belongs to the game (back navigation), not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        if (fitToMonitor)
            FitWindowToMonitor(width, height);
        // Frames are paced here (Raylib's own wait spins the processor at the end of every frame).
        RL.SetTargetFPS(0);
        LoadSwapShader();
        // From here on the engine's state is touched (the frame buffer, the screen size): the start beside is done first.
        beside?.Finish(this, windowOpened: true);
        SetUpPixelLayout();
        ResizeToWindow();
        Pointer = new RaylibPointerInput();
        if (beside is not null)
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>The start running beside the window's opening, on a thread that is the engine's main thread meanwhile.</summary>
    private sealed class Beside
    {
        private readonly Thread _thread;
        private readonly int _mainThread;
        private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _failure;

        public Beside(WindowHost host, Action<DesktopWindowHost> work)
        {
            _mainThread = host.Loop.MainThreadId;
            _thread = new Thread(() =>
            {
                host.Loop.MainThreadId = Environment.CurrentManagedThreadId;
                try
                {
                    work(host);
                }
                catch (Exception ex)
                {
                    _failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
                }
            }) { Name = "Start beside the window", IsBackground = true };
        }

        public void Start() => _thread.Start();

        /// <summary>Waits for the start; the engine's main thread is the window's again. A failed start closes the
        /// (never shown) window and is thrown here; a window that did not open says so itself.</summary>
        public void Finish(WindowHost host, bool windowOpened)
        {
            _thread.Join();
            host.Loop.MainThreadId = _mainThread;
            IsOpening = false;
            if (_failure is null || !windowOpened)
                return;
            host.Dispose();
            _failure.Throw();
        }
    }

    private Beside StartBeside(Action<DesktopWindowHost> work)
    {
        var beside = new Beside(this, work);
        IsOpening = true;
        beside.Start();
        return beside;
    }

    /// <summary>The shader that swaps the channels of a BGRA frame (GL only: no engine state).</summary>
    private void LoadSwapShader()
    {
        if (ColorType != SkiaSharp.SKColorType.Bgra8888)
            return;
        _swapRedBlue = RL.LoadShaderFromMemory(null, SwapRedBlueShader);
        _hasSwapShader = RL.IsShaderValid(_swapRedBlue) && _swapRedBlue.Id != Rlgl.GetShaderIdDefault();
    }

    private void SetUpPixelLayout()
    {
        if (ColorType == SkiaSharp.SKColorType.Rgba8888 || _hasSwapShader)
            return;
        if (ColorType == SkiaSharp.SKColorType.Bgra8888)
            Log.Info("The window cannot swap colour channels while drawing: the frame is drawn in RGBA");
        UseColorType(SkiaSharp.SKColorType.Rgba8888);
    }

    private static void FitWindowToMonitor(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var (w, h) = FitToMonitor(width, height, mw, mh);
        if (w == width && h == height)
            return;
        RL.SetWindowSize(w, h);
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>
    /// The key events of one frame. The polled key state misses a key pressed and released between two frames (a
    /// quick tap of Escape leaves it up and not "pressed"); the queue of keys pressed since the last frame
    /// (<paramref name="pressedThisFrame"/>) does not, so presses come from the queue and a pressed key that is up
    /// again is released in the same frame.
    /// </summary>
    internal static IEnumerable<InputEvent> KeyEvents(IReadOnlyCollection<KeyboardKey> pressedThisFrame,
        Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool> wasReleased)
    {
        foreach (var (rk, key) in KeyMap)
        {
            var pressed = pressedThisFrame.Contains(rk);
            if (pressed)
                yield return InputEvent.KeyPressed(key);
            if (wasReleased(rk) || (pressed && !isDown(rk)))
                yield return InputEvent.KeyReleased(key);
        }
    }

    /// <summary>GLFW's clipboard of the window (called on the window's thread, as the frame's handlers run there).</summary>
    public override bool SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        RL.SetClipboardText(text);
        return true;
    }

    protected override bool CloseRequested => RL.WindowShouldClose();

    // A minimised window counts as paused too, though some window managers keep its focus.
    protected override bool IsFocusedNow => RL.IsWindowFocused() && !RL.IsWindowMinimized();

    protected override bool TakeExposed() => GlfwEvents.TakeExposed();

    // Raylib reads the system's events when a frame is shown; a frame that shows nothing reads them here.
    protected override void NothingPresented() => RL.PollInputEvents();

    protected override void ResizeToWindow()
    {
        var w = Math.Max(1, RL.GetRenderWidth());
        var h = Math.Max(1, RL.GetRenderHeight());
        if (_hasTexture && w == Width && h == Height)
            return;
        Resize(w, h);
        if (_hasTexture)
            RL.UnloadTexture(_texture);
        var blank = RL.GenImageColor(w, h, Raylib_cs.Color.Black);
        _texture = RL.LoadTextureFromImage(blank);
        RL.UnloadImage(blank);
        _hasTexture = true;
    }

    protected override void ReadInput()
    {
        // Raylib reports the mouse in window units; the buffer is in render pixels (they differ on high-DPI screens).
        ReadPointer(RL.GetScreenWidth(), RL.GetScreenHeight());
        _pressedKeys.Clear();
        for (var k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
            _pressedKeys.Add((KeyboardKey)k);
        foreach (var e in KeyEvents(_pressedKeys, IsKeyDown, IsKeyReleased))
            Enqueue(e);
        // Typed characters (Unicode code points) for text fields; invalid ones are dropped.
        var typed = new System.Text.StringBuilder();
        for (var c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
        {
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                typed.Append(char.ConvertFromUtf32(c));
        }
        if (typed.Length > 0)
            Enqueue(InputEvent.Typed(typed.ToString()));
    }

    protected override unsafe void Present(SkiaSharp.SKRectI damage, string? screenshotPath)
    {
        var pixels = (byte*)Buffer.GetPixels();
        var rowBytes = Buffer.RowBytes;
        if (LastAreas.Count > 0)
        {
            // Only the changed areas go to the texture, each pixel once: the band of whole rows around them (the
            // customers spread over the floor) was most of the frame.
            var rects = LastRegionRects;
            for (var i = 0; i < rects.Count; i++)
                Upload(pixels, rowBytes, SkiaSharp.SKRectI.Intersect(rects[i], new SkiaSharp.SKRectI(0, 0, Width, Height)));
        }
        else if (rowBytes == Width * 4 && damage.Height < Height)
        {
            // Only the rows that changed go to the texture (whole rows lie one after another in the buffer).
            var top = Math.Clamp(damage.Top, 0, Height);
            var rows = Math.Clamp(damage.Bottom, 0, Height) - top;
            if (rows > 0)
                RL.UpdateTextureRec(_texture, new Rectangle(0, top, Width, rows), pixels + (long)top * rowBytes);
        }
        else
        {
            RL.UpdateTexture(_texture, pixels);
        }
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        if (_hasSwapShader)
            RL.BeginShaderMode(_swapRedBlue);
        RL.DrawTexture(_texture, 0, 0, Raylib_cs.Color.White);
        if (_hasSwapShader)
            RL.EndShaderMode();
        if (screenshotPath is not null)
            CaptureScreen(screenshotPath);
        RL.EndDrawing();
    }

    // Rows of a changed area laid one after another, as the texture's upload takes them.
    private byte[] _packed = [];

    /// <summary>Puts the buffer's <paramref name="area"/> into the texture (whole rows as they lie, a narrower area's
    /// rows packed first).</summary>
    private unsafe void Upload(byte* pixels, int rowBytes, SkiaSharp.SKRectI area)
    {
        if (area.Width <= 0 || area.Height <= 0)
            return;
        var rect = new Rectangle(area.Left, area.Top, area.Width, area.Height);
        var first = pixels + (long)area.Top * rowBytes + (long)area.Left * 4;
        if (area.Width == Width && rowBytes == Width * 4)
        {
            RL.UpdateTextureRec(_texture, rect, first);
            return;
        }
        var line = area.Width * 4;
        var size = line * area.Height;
        if (_packed.Length < size)
            _packed = new byte[Math.Max(size, Math.Min(_packed.Length * 2, Width * Height * 4))];
        fixed (byte* packed = _packed)
        {
            for (var y = 0; y < area.Height; y++)
                System.Buffer.MemoryCopy(first + (long)y * rowBytes, packed + (long)y * line, line, line);
            RL.UpdateTextureRec(_texture, rect, packed);
        }
    }

    /// <summary>What the window's texture holds (the frame as it was put there, in the buffer's byte order; for tests).</summary>
    internal unsafe SkiaSharp.SKBitmap ReadTexture()
    {
        var image = RL.LoadImageFromTexture(_texture);
        try
        {
            var info = new SkiaSharp.SKImageInfo(image.Width, image.Height, ColorType, SkiaSharp.SKAlphaType.Premul);
            var bitmap = new SkiaSharp.SKBitmap(info);
            System.Buffer.MemoryCopy(image.Data, (void*)bitmap.GetPixels(), info.BytesSize64, (long)image.Width * image.Height * 4);
            return bitmap;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Reads back what the window shows (before the buffers swap) and writes it as a PNG.</summary>
    private static void CaptureScreen(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive(); // draws are batched until the frame ends; flush them before reading back
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full))
                throw new IOException($"Could not write the window screenshot {full}.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        };
        for (var i = 0; i < 26; i++)
            map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++)
            map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }

    public override void Dispose()
    {
        if (IsDisposed)
            return;
        if (_hasTexture)
            RL.UnloadTexture(_texture);
        _hasTexture = false;
        if (_hasSwapShader)
            RL.UnloadShader(_swapRedBlue);
        _hasSwapShader = false;
        if (RL.IsWindowReady())
            RL.CloseWindow();
        base.Dispose();
    }
}
