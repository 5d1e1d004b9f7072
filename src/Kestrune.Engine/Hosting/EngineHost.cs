using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Hosting;

/// <summary>
/// What both hosts share: the engine loop, the queue of input events for the next frame, and drawing the UI
/// tree with SkiaSharp into one RGBA buffer of the output's pixel size, the reference screen fitted and letterboxed.
/// </summary>
public abstract class EngineHost : IDisposable
{
    /// <summary>Colour of the bars beside or above a letterboxed frame, and of empty screen.</summary>
    public static readonly SKColor LetterboxColor = SKColors.Black;

    private readonly List<InputEvent> _pending = new();
    private readonly Lock _inputLock = new();
    private SKBitmap? _buffer;
    private SKCanvas? _canvas;

    protected EngineHost(IRealtimeClock clock, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "The output must be at least one pixel in each direction.");
        Loop = new EngineLoop(clock);
        Resize(width, height);
    }

    public EngineLoop Loop { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Letterbox Letterbox => Letterbox.For(Width, Height);

    /// <summary>The last drawn frame (premultiplied RGBA, <see cref="Width"/> x <see cref="Height"/>).</summary>
    protected SKBitmap Buffer => _buffer!;

    public bool IsDisposed { get; private set; }

    /// <summary>Queues an input event for the next frame (pointer positions in reference coordinates).</summary>
    public void Enqueue(InputEvent e)
    {
        lock (_inputLock)
            _pending.Add(e);
    }

    protected void Resize(int width, int height)
    {
        if (width == Width && height == Height && _buffer is not null)
            return;
        _canvas?.Dispose();
        _buffer?.Dispose();
        Width = width;
        Height = height;
        _buffer = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        _canvas = new SKCanvas(_buffer);
        Screen.PixelWidth = width;
        Screen.PixelHeight = height;
    }

    /// <summary>Runs one frame with the input queued since the last one.</summary>
    protected void RunFrame(float unscaledDeltaTime)
    {
        InputEvent[] events;
        lock (_inputLock)
        {
            events = _pending.ToArray();
            _pending.Clear();
        }
        Screen.PixelWidth = Width;
        Screen.PixelHeight = Height;
        Loop.RunFrame(unscaledDeltaTime, events);
    }

    /// <summary>Draws the current state of the UI tree into the buffer.</summary>
    public void Render()
    {
        var canvas = _canvas!;
        canvas.ResetMatrix();
        canvas.Clear(LetterboxColor);
        var box = Letterbox;
        canvas.Save();
        canvas.ClipRect(SKRect.Create(box.OffsetX, box.OffsetY, EngineInfo.ReferenceWidth * box.Scale, EngineInfo.ReferenceHeight * box.Scale));
        Loop.Ui.Collect(Loop.Scenes);
        Loop.Ui.Draw(canvas, box);
        canvas.Restore();
        canvas.Flush();
    }

    public Vector2 PixelToReference(Vector2 pixel) => Letterbox.PixelToReference(pixel);

    public virtual void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        _canvas?.Dispose();
        _buffer?.Dispose();
        _canvas = null;
        _buffer = null;
        GC.SuppressFinalize(this);
    }
}
