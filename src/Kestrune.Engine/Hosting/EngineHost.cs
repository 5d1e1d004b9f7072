using System.Diagnostics;
using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Hosting;

/// <summary>
/// What both hosts share: the engine loop, the queue of input events for the next frame, and drawing the UI
/// tree with SkiaSharp into one buffer of the output's pixel size, the reference screen fitted and letterboxed.
/// </summary>
public abstract class EngineHost : IDisposable
{
    /// <summary>Colour of the bars beside or above a letterboxed frame, and of empty screen.</summary>
    public static readonly SKColor LetterboxColor = SKColors.Black;

    private readonly List<InputEvent> _pending = new();
    private readonly Lock _inputLock = new();
    private SKBitmap? _buffer;
    private SKCanvas? _canvas;
    private List<UiTree.DrawState> _drawn = new();
    private List<UiTree.DrawState> _current = new();
    private bool _wholeFrameStale = true;
    // The frame up to and with a full-screen graphic that held still (a dialog's dim over another screen), and the
    // key of what it shows (0: nothing kept).
    private SKBitmap? _retained;
    private SKImage? _retainedImage;
    // Copies a picture's pixels as they are (a plain copy of rows through the clip).
    private readonly SKPaint _copyPaint = new() { BlendMode = SKBlendMode.Src, IsAntialias = false };
    private SKCanvas? _retainedCanvas;
    private int _retainedKey;
    private int _lastRetainKey;
    private int _framesWithoutRetained;
    // Every graphic at rest, drawn without the moving ones: a whole frame copies it and draws the moving ones' areas.
    private readonly StillPicture _still = new();
    private readonly List<SKRectI> _stillAreas = new();
    private Action<SKCanvas, SKBitmap, List<UiTree.DrawState>>? _drawStill;

    /// <summary>A kept picture of what lies beneath is let go after this many frames without a use for it.</summary>
    private const int RetainedIdleFrames = 120;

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

    /// <summary>Pixel layout of the frame buffer: the native one unless a host must hand RGBA bytes on.</summary>
    public SKColorType ColorType { get; private set; } = NativePixels.ColorType;

    /// <summary>Switches the frame buffer to <paramref name="colorType"/> (a window whose device takes only RGBA).</summary>
    protected void UseColorType(SKColorType colorType)
    {
        if (colorType == ColorType)
            return;
        ColorType = colorType;
        RemakeFrameBuffer();
    }

    /// <summary>The last drawn frame (premultiplied, in <see cref="ColorType"/>, <see cref="Width"/> x <see cref="Height"/>).</summary>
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
        DropRetained();
        _still.Drop();
        Width = width;
        Height = height;
        _buffer = NewFrameBuffer(new SKImageInfo(width, height, ColorType, SKAlphaType.Premul));
        _canvas = new SKCanvas(_buffer);
        BufferWritten();
        _wholeFrameStale = true;
        Screen.PixelWidth = width;
        Screen.PixelHeight = height;
    }

    /// <summary>
    /// The frame buffer for <paramref name="info"/>, the old one (if any) already disposed: a bitmap of its own unless a
    /// window puts it where the display reads it (called from the constructor too, before a subclass has set up).
    /// </summary>
    protected virtual SKBitmap NewFrameBuffer(SKImageInfo info) => new(info);

    /// <summary>Makes the frame buffer anew at the same size (through <see cref="NewFrameBuffer"/>); the next frame is
    /// drawn whole.</summary>
    protected void RemakeFrameBuffer()
    {
        var (w, h) = (Width, Height);
        Width = Height = 0;
        Resize(w, h);
    }

    /// <summary>Runs one frame with the input queued since the last one.</summary>
    protected void RunFrame(float unscaledDeltaTime, bool afterWait = false)
    {
        InputEvent[] events;
        lock (_inputLock)
        {
            events = _pending.ToArray();
            _pending.Clear();
        }
        Screen.PixelWidth = Width;
        Screen.PixelHeight = Height;
        Loop.RunFrame(unscaledDeltaTime, events, afterWait);
    }

    /// <summary>Draws the current state of the UI tree into the buffer.</summary>
    public void Render()
    {
        var started = DrawProfile.Enabled ? Stopwatch.GetTimestamp() : 0;
        Loop.Ui.Collect(Loop.Scenes);
        if (started != 0)
        {
            var collected = Stopwatch.GetTimestamp();
            DrawProfile.AddPhase(0, collected - started);
            started = collected;
        }
        var previous = _drawn;
        TakeSnapshot();
        if (started != 0)
            DrawProfile.AddPhase(1, Stopwatch.GetTimestamp() - started);
        _retainedEnd = PrepareRetained(_drawn, build: true);
        _drewOverLast = DrawOverLast(previous, _drawn);
        if (!_drewOverLast)
        {
            if (DrawProfile.Enabled)
                DrawProfile.AddWholeFrame();
            DrawWhole(_drawn);
        }
        _wholeFrameStale = false;
        _heldWays = DrawingWays();
    }

    /// <summary>
    /// Draws the whole frame over the last one when the buffer holds the last whole frame, drawn the same ways (nothing
    /// else drew into it since: the window's frames, a new size, a test's paint, a switch of how frames are drawn): only
    /// the pixels that differ from it are drawn again, the changed graphics' old and new areas, and the areas of those
    /// that changed on the last frame (drawn directly then, from their device copies now). False when it does not hold
    /// or too much changed.
    /// </summary>
    private bool DrawOverLast(List<UiTree.DrawState> previous, List<UiTree.DrawState> now)
    {
        if (!KeepBuffer || !Graphic.RetainBeneath || _wholeFrameStale || _heldWays == 0 || _heldWays != DrawingWays())
            return false;
        var started = DrawProfile.Enabled ? Stopwatch.GetTimestamp() : 0;
        if (!Damage(previous, now, Whole, _areas, overLast: true))
            return false;
        var region = _changedRegion;
        if (started != 0)
            DrawProfile.AddPhase(3, Stopwatch.GetTimestamp() - started);
        if (!region.IsEmpty)
        {
            DrawRegion(region, now, _areas, _regionRects);
            // Outside what was drawn the buffer is as it was: still the still picture where it was before.
            if (_bufferPicture != 0)
                _bufferRegion.Op(region, SKRegionOperation.Union);
        }
        return true;
    }

    private readonly SKRegion _changedRegion = new();
    private bool _drewOverLast;

    /// <summary>Whether the last whole frame was drawn over the one before it (for tests).</summary>
    internal bool DrewOverLast => _drewOverLast;

    // How the buffer's whole frame was drawn (0: it holds none): a frame drawn another way (covered graphics drawn, no
    // kept pictures, to compare the two) is not one to draw over.
    private int _heldWays;

    private static int DrawingWays() => 1 | (Graphic.SkipCovered ? 2 : 0) | (Graphic.RetainBeneath ? 4 : 0) | (Graphic.KeepStates ? 8 : 0)
        | (RectMask.SkipHiddenSoftEdges ? 16 : 0) | (RectMask.SkipInsideClips ? 32 : 0) | (UiTree.KeepCollection ? 64 : 0)
        | (Drawing.DeviceCopy.DrawInParts ? 128 : 0) | (Skeletal.SkeletonRenderer.ExactUprightCopies ? 256 : 0)
        | (Skeletal.SkeletonRenderer.SmoothRotatedParts ? 512 : 0) | (KeepBuffer ? 1024 : 0) | (Skeletal.SkeletonRenderer.OwnTurnedParts ? 2048 : 0)
        | (Skeletal.SkeletonRenderer.OwnUprightParts ? 4096 : 0) | (Drawing.DeviceCopy.DrawDirect ? 8192 : 0);

    /// <summary>Draws the whole frame: from the still picture and the moving graphics' areas when it stands for most of
    /// the frame, else every graphic.</summary>
    private void DrawWhole(List<UiTree.DrawState> states)
    {
        var started = DrawProfile.Enabled ? Stopwatch.GetTimestamp() : 0;
        var whole = Whole;
        _drawStill ??= (canvas, pixels, still) => DrawGraphics(canvas, pixels, Whole, still, 0, int.MaxValue);
        _drewFromStill = Graphic.RetainBeneath && _still.Prepare(Loop.Ui, states, whole, ColorType, _drawStill, _stillAreas);
        if (!_drewFromStill)
        {
            if (started != 0)
                DrawProfile.AddPhase(3, Stopwatch.GetTimestamp() - started);
            DrawFrame(whole, states);
            return;
        }
        var region = _still.Region;
        if (_bufferPicture == _still.Picture && KeepBuffer)
        {
            // The buffer is this picture but where the last frame drew over it: only what that frame drew and this one
            // does not draw again is copied back (the region is drawn whole, from what lies beneath, below).
            _restore.SetRegion(_bufferRegion);
            _restore.Op(region, SKRegionOperation.Difference);
            if (!_restore.IsEmpty)
            {
                _canvas!.ResetMatrix();
                _still.CopyTo(_canvas, _restore, _copyPaint);
            }
        }
        else
        {
            _still.CopyTo(Buffer);
        }
        if (started != 0)
            DrawProfile.AddPhase(3, Stopwatch.GetTimestamp() - started);
        if (!region.IsEmpty)
            DrawRegion(region, states, _stillAreas);
        _bufferPicture = _still.Picture;
        _bufferRegion.SetRegion(region);
    }

    /// <summary>
    /// Whether a whole frame drawn from the still picture copies only the part of the picture the last frame drew over,
    /// when the buffer holds that frame (nothing else drew into it since). Off only to compare the two.
    /// </summary>
    internal static bool KeepBuffer { get; set; } = Environment.GetEnvironmentVariable("KESTRUNE_KEEP_BUFFER") != "0";

    // The still picture the buffer shows outside _bufferRegion (0: the buffer is not known to be one).
    private long _bufferPicture;
    private readonly SKRegion _bufferRegion = new();
    private readonly SKRegion _restore = new();

    /// <summary>Notes that the buffer's pixels were written otherwise than by a whole frame (from the still picture).</summary>
    protected void BufferWritten()
    {
        _bufferPicture = 0;
        _heldWays = 0;
    }

    /// <summary>Draws the pixels of <paramref name="region"/> afresh: what is kept beneath (or the clearing), then every
    /// graphic that touches the region, in order, clipped to it.</summary>
    private void DrawRegion(SKRegion region, List<UiTree.DrawState> states, List<SKRectI>? pieces = null, List<SKRectI>? regionRects = null)
    {
        var canvas = _canvas!;
        canvas.ResetMatrix();
        canvas.Save();
        canvas.ClipRegion(region);
        var started = DrawProfile.Enabled ? Stopwatch.GetTimestamp() : 0;
        var start = _retainedEnd;
        if (start > 0)
        {
            canvas.DrawImage(_retainedImage!, 0, 0, _copyPaint);
        }
        else
        {
            canvas.Clear(LetterboxColor);
        }
        if (started != 0)
            DrawProfile.AddPhase(2, Stopwatch.GetTimestamp() - started);
        // A draw through a clip of many rectangles costs about twice one through a rectangle: given the rectangles the
        // region is the union of, each graphic is clipped to its own part of them (a layer faded at its edges is
        // drawn whole or not at all, so with one the region clips everything).
        if (pieces is not null && !Loop.Ui.HasSoftLayer)
        {
            canvas.Restore();
            DrawGraphics(canvas, Buffer, region.Bounds, states, start, int.MaxValue, region, pieces, regionRects);
        }
        else
        {
            DrawGraphics(canvas, Buffer, region.Bounds, states, start, int.MaxValue, region);
            canvas.Restore();
        }
        canvas.Flush();
    }

    /// <summary>How many graphics the still picture drew, when the last whole frame was drawn from it (0: none).</summary>
    internal int StillGraphics => _drewFromStill ? _still.Graphics : 0;

    private bool _drewFromStill;

    /// <summary>
    /// Draws again only what changed since the last drawn frame: nothing when the UI tree looks the same, the
    /// changed graphics' area (before and after) when only some moved or changed, the whole frame when graphics
    /// came or went. Answers the output rectangle drawn again, empty when nothing was.
    /// </summary>
    public SKRectI RenderChanges()
    {
        Loop.Ui.Collect(Loop.Scenes);
        var previous = _drawn;
        TakeSnapshot();
        var whole = Whole;
        if (_wholeFrameStale || !Damage(previous, _drawn, whole, _areas, overLast: false))
        {
            _areas.Clear();
            _retainedEnd = PrepareRetained(_drawn, build: true);
            DrawFrame(whole, _drawn);
            _wholeFrameStale = false;
            return whole;
        }
        // The window's frames leave the buffer as no whole frame would draw it (a changed picture drawn directly is kept
        // until it changes again): a whole frame is not drawn over them.
        BufferWritten();
        if (_areas.Count == 0)
        {
            PrepareRetained(_drawn, build: false);
            return SKRectI.Empty;
        }
        // Changed areas only: drawing the whole picture beneath would cost more than drawing them (used if kept).
        _retainedEnd = PrepareRetained(_drawn, build: false);
        // Apart moving things (customers across a floor) draw as their own areas, not as the box around them all, in
        // one pass over the tree.
        DrawRegion(_changedRegion, _drawn, _areas, _regionRects);
        _wholeFrameStale = false;
        return _changedRegion.Bounds;
    }

    private readonly List<SKRectI> _areas = new();

    /// <summary>The areas the last <see cref="RenderChanges"/> drew in part, each changed graphic's (empty after a whole
    /// frame).</summary>
    internal IReadOnlyList<SKRectI> LastAreas => _areas;

    /// <summary>The union of <see cref="LastAreas"/>, each pixel in it once (the areas overlap: a character, its shadow,
    /// its bubble): what a window puts on the screen after a frame drawn in part.</summary>
    internal SKRegion LastRegion => _changedRegion;

    private readonly List<SKRectI> _regionRects = new();

    /// <summary>The rectangles <see cref="LastRegion"/> is the union of, apart from one another (read once a frame).</summary>
    internal IReadOnlyList<SKRectI> LastRegionRects => _regionRects;

    /// <summary>A copy of the buffer as last drawn (by <see cref="Render"/> or <see cref="RenderChanges"/>).</summary>
    public SKBitmap CopyFrame() => Buffer.Copy();

    /// <summary>The next <see cref="RenderChanges"/> or <see cref="Render"/> draws the whole frame afresh (the window was
    /// exposed), not over the last one.</summary>
    public void InvalidateFrame() => _wholeFrameStale = true;

    /// <summary>Input waits for the next frame, or the frame must be drawn whole (a resize, an expose, a focus change).</summary>
    protected bool HasPendingWork
    {
        get
        {
            lock (_inputLock)
            {
                if (_pending.Count > 0)
                    return true;
            }
            return _wholeFrameStale;
        }
    }

    private SKRectI Whole => new(0, 0, Width, Height);

    private readonly HashSet<Graphic> _before = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Graphic> _now = new(ReferenceEqualityComparer.Instance);

    private void TakeSnapshot()
    {
        (_drawn, _current) = (_current, _drawn);
        Loop.Ui.Snapshot(_drawn, Letterbox, Whole);
        _still.Track(_drawn);
        _retainedEnd = 0;
    }

    /// <summary>
    /// Fills <paramref name="areas"/> with the output areas that changed (each changed graphic's old and new pixels) and
    /// the region of their union. False when the whole frame must be drawn (graphics came or went in another order, or
    /// the areas cover most of it). <paramref name="overLast"/>: for a whole frame over the last one, with the areas of
    /// graphics that changed on the last frame.
    /// </summary>
    private bool Damage(List<UiTree.DrawState> before, List<UiTree.DrawState> now, SKRectI whole, List<SKRectI> areas, bool overLast)
    {
        areas.Clear();
        int i = 0, j = 0;
        var sets = false;
        // Both frames' states where they lie (two hundred pairs a frame, each copied out twice before).
        var was = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(before);
        var @is = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(now);
        try
        {
            while (i < was.Length || j < @is.Length)
            {
                SKRectI changed;
                if (i < was.Length && j < @is.Length && ReferenceEquals(was[i].Graphic, @is[j].Graphic))
                {
                    ref readonly var a = ref was[i++];
                    ref readonly var b = ref @is[j++];
                    if (!b.Changing && a.Look == b.Look && a.Bounds == b.Bounds)
                    {
                        // Changed on the last frame and held since: drawn directly then, it may be drawn from its
                        // device copy now (a frame drawn whole would), so its pixels are drawn again once more.
                        if (!overLast || b.Covered || !_still.ChangedOnLastSnapshot(b.Graphic))
                            continue;
                        changed = b.Bounds;
                    }
                    else
                    {
                        // Hidden under an opaque graphic before and now: whatever it did, no pixel of it showed.
                        if (a.Covered && b.Covered)
                            continue;
                        changed = Union(a.Bounds, b.Bounds);
                    }
                }
                else
                {
                    // Graphics came or went: their pixels change, unless they were (or are) covered. Any other change
                    // of the order draws the whole frame.
                    if (!sets)
                    {
                        sets = true;
                        foreach (var state in before)
                            _before.Add(state.Graphic);
                        foreach (var state in now)
                            _now.Add(state.Graphic);
                    }
                    if (i < before.Count && !_now.Contains(before[i].Graphic))
                    {
                        var gone = before[i++];
                        if (gone.Covered)
                            continue;
                        changed = gone.Bounds;
                    }
                    else if (j < now.Count && !_before.Contains(now[j].Graphic))
                    {
                        var come = now[j++];
                        if (come.Covered)
                            continue;
                        changed = come.Bounds;
                    }
                    else
                    {
                        return false;
                    }
                }
                if (changed.IsEmpty)
                    continue;
                if (changed == whole)
                    return false;
                areas.Add(changed);
            }
        }
        finally
        {
            if (sets)
            {
                _before.Clear();
                _now.Clear();
            }
        }
        var region = _changedRegion;
        region.SetEmpty();
        long covered = 0;
        foreach (var area in areas)
        {
            region.Op(area, SKRegionOperation.Union);
            covered += (long)area.Width * area.Height;
        }
        // The union's own rectangles, read once: the draw clips what meets several areas to them, and the window puts
        // them.
        Drawing.RegionRects.Fill(region, _regionRects);
        if (DrawProfile.Enabled)
        {
            long pixels = 0;
            foreach (var r in _regionRects)
                pixels += (long)r.Width * r.Height;
            DrawProfile.AddAreas(areas.Count, pixels);
        }
        // Most of the frame changed: a pass over the whole is cheaper than one clipped to its parts. The areas overlap:
        // their sum is the most the union can be, counted exactly only when it may be most of the frame.
        var limit = (long)whole.Width * whole.Height * 3;
        if (covered * 4 < limit)
            return true;
        covered = 0;
        foreach (var r in _regionRects)
            covered += (long)r.Width * r.Height;
        return covered * 4 < limit;
    }

    private static SKRectI Union(SKRectI a, SKRectI b)
    {
        if (a.IsEmpty)
            return b;
        if (b.IsEmpty)
            return a;
        return SKRectI.Union(a, b);
    }

    /// <summary>Decides, once per snapshot, whether the retained picture stands for the frame's first graphics:
    /// kept when their key held since the last frame (made then when <paramref name="build"/>), used while it holds.
    /// Answers how many it stands for.</summary>
    private int PrepareRetained(List<UiTree.DrawState> states, bool build)
    {
        var ui = Loop.Ui;
        var end = ui.RetainEnd;
        var key = ui.RetainKey;
        var last = _lastRetainKey;
        _lastRetainKey = key;
        if (key == _retainedKey && _retained is not null && end != 0)
        {
            _framesWithoutRetained = 0;
            return end;
        }
        _retainedKey = 0;
        // What changed on the last frame is likely to change again: keep a picture only of what held for a frame.
        // A picture not used for a while (nothing to keep, or what lies beneath changes every frame) is let go.
        if (end == 0 || key != last || !build)
        {
            if (_retained is not null && ++_framesWithoutRetained > RetainedIdleFrames)
                DropRetained();
            return 0;
        }
        if (_retained is null)
        {
            _retained = new SKBitmap(new SKImageInfo(Width, Height, ColorType, SKAlphaType.Premul));
            _retainedCanvas = new SKCanvas(_retained);
            // The same pixels as an image, to be drawn through a clip of many parts (read as they are when drawn).
            _retainedImage = SKImage.FromPixels(_retained.Info, _retained.GetPixels(), _retained.RowBytes);
        }
        var canvas = _retainedCanvas!;
        canvas.ResetMatrix();
        canvas.Clear(LetterboxColor);
        DrawGraphics(canvas, _retained, Whole, states, 0, end);
        canvas.Flush();
        _retainedKey = key;
        _framesWithoutRetained = 0;
        return end;
    }

    private void DropRetained()
    {
        _retainedImage?.Dispose();
        _retainedImage = null;
        _retainedCanvas?.Dispose();
        _retained?.Dispose();
        _retainedCanvas = null;
        _retained = null;
        _retainedKey = 0;
        _framesWithoutRetained = 0;
    }

    /// <summary>Copies the retained picture's pixels of <paramref name="area"/> into the frame, less
    /// <paramref name="spared"/> (a part of it that a graphic drawn later paints opaque).</summary>
    private void CopyRetainedAround(SKRectI area, SKRectI spared)
    {
        if (spared.IsEmpty)
        {
            CopyRetained(area);
            return;
        }
        CopyRetained(new SKRectI(area.Left, area.Top, area.Right, spared.Top));
        CopyRetained(new SKRectI(area.Left, spared.Bottom, area.Right, area.Bottom));
        CopyRetained(new SKRectI(area.Left, spared.Top, spared.Left, spared.Bottom));
        CopyRetained(new SKRectI(spared.Right, spared.Top, area.Right, spared.Bottom));
    }

    /// <summary>Copies the retained picture's pixels of <paramref name="area"/> into the frame (what it shows replaces
    /// the clearing and the graphics it stands for, to the byte).</summary>
    private unsafe void CopyRetained(SKRectI area)
    {
        var from = _retained!;
        var to = Buffer;
        var bpp = from.BytesPerPixel;
        if (area.Width <= 0 || area.Height <= 0)
            return;
        var rowBytes = (long)area.Width * bpp;
        var src = (byte*)from.GetPixels();
        var dst = (byte*)to.GetPixels();
        for (var y = area.Top; y < area.Bottom; y++)
        {
            var offset = (long)y * from.RowBytes + (long)area.Left * bpp;
            System.Buffer.MemoryCopy(src + offset, dst + (long)y * to.RowBytes + (long)area.Left * bpp, rowBytes, rowBytes);
        }
    }

    private int _retainedEnd;

    /// <summary>How many graphics the retained picture stood for on the last snapshot (0: none).</summary>
    internal int RetainedGraphics => _retainedEnd;

    private void DrawFrame(SKRectI damage, List<UiTree.DrawState> states)
    {
        BufferWritten();
        var canvas = _canvas!;
        canvas.ResetMatrix();
        canvas.Save();
        canvas.ClipRect(damage, SKClipOperation.Intersect, false);
        var started = DrawProfile.Enabled ? Stopwatch.GetTimestamp() : 0;
        // An area one graphic paints opaque (inside a dialog's panel) needs nothing of what lies beneath: drawing it as
        // before leaves that out, where copying the picture beneath would cost a copy of the whole area.
        var paintedOver = Graphic.SkipCovered && UiTree.PaintsOver(states, damage);
        var start = _retainedEnd > 0 && UiTree.PaintsOver(states, damage, _retainedEnd) ? 0 : _retainedEnd;
        // Nor does the largest part that one graphic drawn over it paints opaque (a dialog's panel): the clearing or
        // the picture beneath is left out there.
        var area = SKRectI.Intersect(damage, Whole);
        var spared = Graphic.SkipCovered && (start > 0 || !paintedOver) ? UiTree.LargestOpaque(states, area, start) : SKRectI.Empty;
        if (start > 0)
        {
            CopyRetainedAround(area, spared);
        }
        else if (!paintedOver)
        {
            // A graphic that paints the whole area opaque leaves nothing of the clearing to see.
            if (!spared.IsEmpty)
            {
                canvas.Save();
                canvas.ClipRect(spared, SKClipOperation.Difference, false);
                canvas.Clear(LetterboxColor);
                canvas.Restore();
            }
            else
            {
                canvas.Clear(LetterboxColor);
            }
        }
        if (started != 0)
            DrawProfile.AddPhase(2, Stopwatch.GetTimestamp() - started);
        DrawGraphics(canvas, Buffer, damage, states, start, int.MaxValue);
        canvas.Restore();
        canvas.Flush();
    }

    /// <summary>Draws graphics <paramref name="start"/> to <paramref name="end"/> onto <paramref name="canvas"/>, which draws
    /// into <paramref name="pixels"/> (parts of characters may be drawn straight into them).</summary>
    private void DrawGraphics(SKCanvas canvas, SKBitmap? pixels, SKRectI damage, List<UiTree.DrawState> states, int start, int end, SKRegion? region = null,
        List<SKRectI>? pieces = null, List<SKRectI>? regionRects = null)
    {
        var box = Letterbox;
        canvas.Save();
        canvas.ClipRect(SKRect.Create(box.OffsetX, box.OffsetY, EngineInfo.ReferenceWidth * box.Scale, EngineInfo.ReferenceHeight * box.Scale));
        Loop.Ui.Draw(canvas, box, states, damage, start, end, region, pieces, pixels, regionRects);
        canvas.Restore();
    }

    public Vector2 PixelToReference(Vector2 pixel) => Letterbox.PixelToReference(pixel);

    public virtual void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        _canvas?.Dispose();
        _buffer?.Dispose();
        DropRetained();
        _still.Dispose();
        _changedRegion.Dispose();
        _bufferRegion.Dispose();
        _restore.Dispose();
        _canvas = null;
        _buffer = null;
        GC.SuppressFinalize(this);
    }
}
