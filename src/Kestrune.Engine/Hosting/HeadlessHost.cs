using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Hosting;

/// <summary>
/// Runs scenes with no window and a manual clock, for tests, screenshots and benchmarks. Pointer input is given in
/// reference coordinates ((0, 0) top-left of the 1080 x 1920 screen). Every pointer call runs one frame so its
/// effect is visible when it returns; <see cref="Tap"/> is a press frame then a release frame.
/// The frame is drawn only when asked for (<see cref="SaveScreenshot"/>, <see cref="GetPixel"/>, <see cref="Capture"/>).
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public const float FrameSeconds = 1f / 60f;
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly ManualClock _clock;
    private int _renderedFrame = -1;
    private int _renderedVersion = -1;

    public HeadlessHost(int width = DefaultWidth, int height = DefaultHeight) : this(new ManualClock(), width, height)
    {
    }

    private HeadlessHost(ManualClock clock, int width, int height) : base(clock, width, height)
    {
        _clock = clock;
        Application.IsHeadless = true;
    }

    public ManualClock Clock => _clock;

    /// <summary>Changes the output size, as a resized window would (the next frame is drawn whole).</summary>
    public void ResizeOutput(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "The output must be at least one pixel in each direction.");
        Resize(width, height);
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> in frames of at most 1/60 s.</summary>
    public void Step(float seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds));
        var remaining = (double)seconds;
        while (remaining > 1e-6)
        {
            var dt = (float)Math.Min(remaining, FrameSeconds);
            StepFrame(dt);
            remaining -= dt;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s each.</summary>
    public void StepFrames(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            StepFrame(FrameSeconds);
    }

    /// <summary>Runs exactly one frame of <paramref name="seconds"/>.</summary>
    public void StepFrame(float seconds = FrameSeconds)
    {
        _clock.Advance(seconds);
        RunFrame(seconds);
    }

    /// <summary>
    /// Runs the frame a still window runs next (<see cref="StillFramePacer"/>): the clock moves on to the earliest time
    /// asked for or due, at most the longest still wait after the last frame, and that frame runs as one after a
    /// wait. Returns the seconds waited.
    /// </summary>
    public double StepAsStillWindow()
    {
        var wait = StillFramePacer.StillWait(Loop, _clock.Now - Loop.FrameClock);
        _clock.Advance(wait);
        RunFrame((float)(_clock.Now - Loop.FrameClock), afterWait: true);
        return wait;
    }

    /// <summary>
    /// Runs game code from a test as the engine would run it: on the main-thread context, so what it awaits
    /// resumes in the frame loop (not on a pool thread or the test framework's context).
    /// </summary>
    public void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Loop.Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Starts async game code with <see cref="Invoke"/> and returns its task; step frames to let it run.</summary>
    public Task Invoke(Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Task? task = null;
        Invoke(() => { task = work(); });
        return task!;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            StepFrame();
        }
        return condition();
    }

    public void Press(float x, float y) => PointerFrame(InputEvent.Down(new Vector2(x, y)));

    public void Move(float x, float y) => PointerFrame(InputEvent.Move(new Vector2(x, y)));

    public void Release(float x, float y) => PointerFrame(InputEvent.Up(new Vector2(x, y)));

    /// <summary>Press and release at one point: two frames.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        steps = Math.Max(1, steps);
        Press(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
        Release(to.X, to.Y);
    }

    public void PressButton(MouseButton button, float x, float y)
    {
        PointerFrame(InputEvent.Down(new Vector2(x, y), button));
        PointerFrame(InputEvent.Up(new Vector2(x, y), button));
    }

    /// <summary>Key down in one frame, up in the next.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void KeyDown(Key key) => PointerFrame(InputEvent.KeyPressed(key));

    public void KeyUp(Key key) => PointerFrame(InputEvent.KeyReleased(key));

    /// <summary>Types <paramref name="text"/> in one frame, as the keyboard would.</summary>
    public void TypeText(string text) => PointerFrame(InputEvent.Typed(text ?? ""));

    public void Scroll(float x, float y, float delta)
    {
        Enqueue(InputEvent.Move(new Vector2(x, y)));
        PointerFrame(InputEvent.Scroll(delta));
    }

    /// <summary>Simulates losing (true) or regaining (false) focus, as the window host does.</summary>
    public void SetPaused(bool paused)
    {
        Loop.IsFocused = !paused;
        Loop.SetPaused(paused);
    }

    private void PointerFrame(InputEvent e)
    {
        Enqueue(e);
        StepFrame();
    }

    private void EnsureRendered()
    {
        if (_renderedFrame == Loop.FrameCount && _renderedVersion == RectTransform.Version)
            return;
        Render();
        _renderedFrame = Loop.FrameCount;
        _renderedVersion = RectTransform.Version;
    }

    /// <summary>The colour of an output pixel of the current frame.</summary>
    public SKColor GetPixel(int x, int y)
    {
        EnsureRendered();
        return Buffer.GetPixel(x, y);
    }

    /// <summary>The colour drawn at a point of the reference screen.</summary>
    public SKColor GetPixelAtReference(float x, float y)
    {
        var p = Letterbox.ReferenceToPixel(new Vector2(x, y));
        return GetPixel(Math.Clamp((int)p.X, 0, Width - 1), Math.Clamp((int)p.Y, 0, Height - 1));
    }

    /// <summary>A copy of the current frame.</summary>
    public SKBitmap Capture()
    {
        Render();
        _renderedFrame = Loop.FrameCount;
        _renderedVersion = RectTransform.Version;
        return Buffer.Copy();
    }

    /// <summary>Paints the whole frame buffer <paramref name="color"/>, so that a test sees any pixel a frame leaves as
    /// it was.</summary>
    internal void FillBuffer(SKColor color)
    {
        Buffer.Erase(color);
        BufferWritten();
    }

    /// <summary>Draws the current frame and writes it as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        Render();
        _renderedFrame = Loop.FrameCount;
        _renderedVersion = RectTransform.Version;
        using var image = SKImage.FromBitmap(Buffer);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("PNG encoding failed.");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Screenshots go to shared folders that two test runs on one machine may write at once: each writer gets a
        // temporary file of its own, and the rename leaves one whole picture.
        AtomicFile.WriteAllBytes(full, data.AsSpan(), $"{full}.{Guid.NewGuid():N}.tmp");
    }

    /// <summary>Draws the current frame now (benchmarks time this with the frame).</summary>
    public void RenderNow()
    {
        Render();
        _renderedFrame = Loop.FrameCount;
        _renderedVersion = RectTransform.Version;
    }
}
