using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Hosting;

/// <summary>
/// What the desktop windows share: the frame loop at the loop's target rate, which draws and presents only what
/// changed (nothing when nothing did), pauses while the window is unfocused or minimised, draws whole after a resize
/// or an expose it cannot serve from the last frame, and ends when the window closes, the application quits, a stop
/// is asked for or <c>maxFrames</c> frames ran. Each kind of window (<see cref="WindowHost"/> through Raylib and GL,
/// <see cref="X11WindowHost"/> through plain Xlib) supplies only its events, its size and how a frame reaches the screen.
/// </summary>
public abstract class DesktopWindowHost : EngineHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string DefaultTitle = "Kestrune";

    /// <summary>Share of the monitor's height a fitted window may take (the rest is left to title bar and panels).</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>The smallest window the player can resize to.</summary>
    protected const int MinWidth = 90;
    protected const int MinHeight = 160;

    private readonly IRealtimeClock _clock;
    private readonly PointerInputReader _pointerReader = new();
    private IPointerInput? _pointer;
    private double _lastFrameTime;

    protected DesktopWindowHost(IRealtimeClock clock, int width, int height) : base(clock, width, height)
    {
        _clock = clock;
        Application.IsHeadless = false;
    }

    /// <summary>Set while a window is being opened beside the start, so what asks whether there is a window (the
    /// audio device) before it is ready gets the answer it will have.</summary>
    internal static bool IsOpening { get; set; }

    /// <summary>Set while a window of ours that is not Raylib's is open (Raylib answers for its own).</summary>
    internal static bool IsOpenWithoutRaylib { get; set; }

    /// <summary>
    /// The window size that fits <paramref name="width"/> x <paramref name="height"/> into a monitor of
    /// <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>: the same shape, at most
    /// <see cref="MonitorShare"/> of the monitor's height and width, never larger than asked. An unknown monitor (0) keeps the size.
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (width, height);
        var scale = Math.Min(1f, Math.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height));
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }

    /// <summary>Puts <paramref name="text"/> on the system's clipboard through this window, where other programs paste
    /// it from; false where the window cannot (the text then reached no clipboard).</summary>
    public virtual bool SetClipboardText(string text) => false;

    /// <summary>Where the pointer is read from; the window's own unless a test scripts it.</summary>
    public IPointerInput Pointer
    {
        get => _pointer ?? throw new InvalidOperationException("The window has no pointer yet.");
        set => _pointer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Runs frames until the window is closed, the application quits or <paramref name="maxFrames"/> frames ran,
    /// at the loop's target frame rate. A frame draws and shows only what changed (nothing when nothing did); a still
    /// screen's frames come less often, and the loop waits for events meanwhile (<see cref="StillFramePacer"/>).
    /// With <paramref name="screenshotPath"/>, the last frame as the window shows it is written there as a PNG.
    /// Cancelling <paramref name="stop"/> ends the run as closing the window does.
    /// </summary>
    public void Run(int maxFrames = int.MaxValue, string? screenshotPath = null, CancellationToken stop = default)
    {
        _lastFrameTime = _clock.Now;
        var nextFrame = _clock.Now;
        var focused = true;
        var pacer = new StillFramePacer();
        var workedAt = _clock.Now;
        for (var frame = 0; frame < maxFrames && !Loop.QuitRequested;)
        {
            TakeSystemEvents();
            if (CloseRequested || stop.IsCancellationRequested)
            {
                Application.Quit();
                break;
            }
            var nowFocused = IsFocusedNow;
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Loop.IsFocused = focused;
                Loop.SetPaused(!focused);
                InvalidateFrame();
            }
            ResizeToWindow();
            if (TakeExposed())
                InvalidateFrame();
            ReadInput();
            var now = _clock.Now;
            var shot = frame == maxFrames - 1 ? screenshotPath : null;
            // A run for a screenshot counts its frames at the full rate (a still screen's come a second apart).
            var stillWait = WaitWhenStill && pacer.IsStill && screenshotPath is null && !HasPendingWork && !Loop.IsBusy
                ? StillFramePacer.StillWait(Loop, now - _lastFrameTime) : 0;
            if (stillWait > 0)
            {
                // Nothing to do until the time something asked for, a due wait, the system's events or posted work,
                // but for what must go on between frames (music fed to the device).
                NothingPresented();
                var workDue = Math.Max(0, workedAt + Loop.SecondsUntilWorkBetweenFrames() - now);
                if (WaitForEvents(Math.Min(stillWait, workDue)))
                    nextFrame = _clock.Now;
                else
                    WaitForNextFrame(ref nextFrame);
                Loop.WorkBetweenFrames();
                workedAt = _clock.Now;
                continue;
            }
            var wasStill = pacer.IsStill;
            var dt = (float)(now - _lastFrameTime);
            _lastFrameTime = now;
            var hadInput = HasPendingWork;
            RunFrame(dt, afterWait: wasStill && WaitWhenStill);
            workedAt = _clock.Now; // a frame does that work as well
            frame++;
            if (shot is not null && !KeepsShownFrame)
                InvalidateFrame();
            BeforeDrawing();
            var damage = RenderChanges();
            if (!damage.IsEmpty || shot is not null)
                Present(damage, shot);
            else
                NothingPresented();
            pacer.AfterFrame(drew: !damage.IsEmpty, busy: hadInput || Loop.IsBusy, wasStill);
            WaitForNextFrame(ref nextFrame);
        }
    }

    /// <summary>
    /// Whether a still screen's frames come less often (<see cref="StillFramePacer"/>): on by default; off, every
    /// frame runs at the target rate as it did before (to compare the two).
    /// </summary>
    public static bool WaitWhenStill { get; set; } = Environment.GetEnvironmentVariable("KESTRUNE_WAIT_WHEN_STILL") != "0";

    /// <summary>Whether the window keeps what was put into it, so a screenshot reads it as the frames left it (a GL
    /// window's back buffer does not: the last frame is drawn whole for it).</summary>
    protected virtual bool KeepsShownFrame => false;

    /// <summary>Reads what the system sent since the last frame (a window whose events come with its present: nothing).</summary>
    protected virtual void TakeSystemEvents()
    {
    }

    /// <summary>Whether the player closed the window.</summary>
    protected abstract bool CloseRequested { get; }

    /// <summary>Whether the window has the focus and is not minimised.</summary>
    protected abstract bool IsFocusedNow { get; }

    /// <summary>Gives the frame buffer the window's pixel size.</summary>
    protected abstract void ResizeToWindow();

    /// <summary>Takes (and clears) whether the window must be drawn whole again (its contents were lost).</summary>
    protected abstract bool TakeExposed();

    /// <summary>Queues the frame's keys and typed text (<see cref="ReadPointer"/> for the pointer).</summary>
    protected abstract void ReadInput();

    /// <summary>Shows the frame buffer's <paramref name="damage"/> (and writes the screenshot asked for).</summary>
    protected abstract void Present(SKRectI damage, string? screenshotPath);

    /// <summary>
    /// Waits at most <paramref name="seconds"/> for the system's events or work posted to the main thread; false
    /// where the window cannot wait on them (its events are then read again at the frame rate).
    /// </summary>
    protected virtual bool WaitForEvents(double seconds) => false;

    /// <summary>Before a frame draws into the buffer (a window whose display may still be reading the last one waits).</summary>
    protected virtual void BeforeDrawing()
    {
    }

    /// <summary>A frame that showed nothing new.</summary>
    protected virtual void NothingPresented()
    {
    }

    /// <summary>Queues one frame of the pointer; <paramref name="windowWidth"/> x <paramref name="windowHeight"/> is
    /// the window in the units the pointer reports (they differ from the buffer's pixels on high-DPI screens).</summary>
    protected void ReadPointer(int windowWidth, int windowHeight)
    {
        if (_pointer is null)
            return;
        var (screenW, screenH) = (Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        _pointerReader.Read(_pointer, raw => PixelToReference(new Vector2(raw.X * Width / screenW, raw.Y * Height / screenH)), Enqueue);
    }

    /// <summary>Sleeps until the next frame of the target rate is due (no wait when the rate is unlimited or late).</summary>
    private void WaitForNextFrame(ref double nextFrame)
    {
        var fps = Loop.TargetFrameRate;
        var now = _clock.Now;
        if (fps <= 0)
        {
            nextFrame = now;
            return;
        }
        var period = 1.0 / fps;
        nextFrame += period;
        var wait = nextFrame - now;
        if (wait > 0)
            Sleep(wait);
        else if (wait < -period)
            nextFrame = now; // far behind (a long frame): start again from now rather than rushing
    }

    /// <summary>Sleeps <paramref name="seconds"/> of the clock (a scripted window's manual clock moves on instead).</summary>
    protected virtual void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>Writes a frame of BGRA or RGBA pixels (as <paramref name="colorType"/>) as an opaque PNG.</summary>
    protected static void WritePng(string path, nint pixels, int width, int height, int rowBytes, SKColorType colorType)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, colorType, SKAlphaType.Opaque));
        if (!bitmap.InstallPixels(bitmap.Info, pixels, rowBytes))
            throw new IOException($"Could not read the window's pixels for {full}.");
        using var copy = bitmap.Copy();
        using var data = copy.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(full);
        data.SaveTo(file);
    }
}
