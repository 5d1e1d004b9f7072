using SkiaSharp;

namespace Kestrune.Engine.Hosting;

/// <summary>What the still picture knows of one graphic: how long its look has held, and whether (and as what) the
/// picture drew it.</summary>
internal struct StillMark
{
    /// <summary>The graphic's look and pixels on the last snapshot it was in.</summary>
    public int Look;
    public SKRectI Bounds;
    /// <summary>The snapshot it was last in, and the one since which its look held.</summary>
    public long Seen, Since;
    /// <summary>The picture that drew it (0: none), its place among the graphics that picture drew, and the look and
    /// pixels it had then.</summary>
    public long Picture;
    public int Order;
    public int DrawnLook;
    public SKRectI DrawnBounds;
}

/// <summary>
/// A picture of every graphic whose look held for a while, drawn in order without the ones that move (the room of a
/// shop between its breathing characters, walking customers and rising prices). Outside the pixels the moving
/// graphics may touch, the frame is that picture to the byte: a graphic that touches none of a pixel leaves it as
/// what lies beneath and over it made it. So a whole frame is a copy of the picture with the moving graphics' areas
/// drawn again as usual, all their graphics in order. A graphic the picture drew that changed since, or went, has
/// its old pixels there: its old area is drawn again too, until the picture is made again (at most once a second
/// while something it holds changes).
/// </summary>
internal sealed class StillPicture : IDisposable
{
    /// <summary>A graphic whose look held for this many snapshots is drawn into the next picture made.</summary>
    public const int StillFrames = 30;

    /// <summary>A picture is made again at most this often (snapshots) while graphics it drew changed or others came
    /// to rest; every few frames when the moving graphics' areas are most of the frame.</summary>
    private const int RemakeFrames = 60;
    private const int RemakeFramesWhenCrowded = 10;

    /// <summary>A picture is kept only when the graphics it draws touch at least this many times the frame's pixels
    /// (a copy of the picture costs about what a frame's clearing and one layer of plain copies do).</summary>
    private const float MinDrawnScreens = 1.5f;

    private static long s_snapshots;
    private static long s_pictures;

    private readonly List<Graphic> _members = new();
    private readonly List<UiTree.DrawState> _states = new();
    private SKBitmap? _bitmap;
    private SKCanvas? _canvas;
    private SKImage? _image;
    private long _picture;
    private long _madeAt;
    private long _triedAt = long.MinValue / 2;
    private long _snapshot;
    private long _lastSnapshot;
    private int _width, _height;
    private SKColorType _colorType;

    /// <summary>How many graphics the picture drew (0: none kept).</summary>
    public int Graphics => _picture == 0 ? 0 : _members.Count;

    /// <summary>Notes how long each graphic of this snapshot has held its look (every snapshot the host takes, so that
    /// "held" means held from one frame to the next).</summary>
    public void Track(List<UiTree.DrawState> states)
    {
        _lastSnapshot = _snapshot;
        _snapshot = Interlocked.Increment(ref s_snapshots);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(states);
        for (var i = 0; i < span.Length; i++)
        {
            ref var state = ref span[i];
            ref var mark = ref state.Graphic.Still;
            if (state.Changing || mark.Seen != _lastSnapshot || mark.Look != state.Look || mark.Bounds != state.Bounds)
            {
                mark.Since = _snapshot;
                mark.Look = state.Look;
                mark.Bounds = state.Bounds;
            }
            mark.Seen = _snapshot;
        }
    }

    /// <summary>Whether <paramref name="graphic"/>'s look or pixels changed on the snapshot before this one (and not on
    /// this one: then it held since).</summary>
    public bool ChangedOnLastSnapshot(Graphic graphic) => graphic.Still.Since == _lastSnapshot;

    /// <summary>
    /// Readies the picture for this snapshot (made again when that is due) and fills <paramref name="areas"/> with the
    /// parts of the frame it does not stand for. False when it stands for nothing of this frame: the frame is drawn
    /// as before.
    /// </summary>
    public bool Prepare(UiTree ui, List<UiTree.DrawState> states, SKRectI whole, SKColorType colorType, Action<SKCanvas, SKBitmap, List<UiTree.DrawState>> draw,
        List<SKRectI> areas)
    {
        areas.Clear();
        _region.SetEmpty();
        if (_picture != 0 && (_width != whole.Width || _height != whole.Height || _colorType != colorType))
            Drop();
        var changed = 0;
        var resting = 0;
        if (_picture != 0 && !Areas(states, areas, out changed, out resting))
        {
            Drop();
            areas.Clear();
            _region.SetEmpty();
        }
        var since = _snapshot - _madeAt;
        var crowded = Crowded(whole, areas);
        var remake = _picture == 0
            ? _snapshot - _triedAt >= StillFrames
            : changed + resting > 0 && (since >= RemakeFrames || (crowded && since >= RemakeFramesWhenCrowded));
        if (remake)
        {
            Make(ui, states, whole, colorType, draw);
            areas.Clear();
            _region.SetEmpty();
            if (_picture != 0)
                Areas(states, areas, out _, out _);
            crowded = Crowded(whole, areas);
        }
        return _picture != 0 && !crowded;
    }

    /// <summary>Which picture is kept (0: none); another number is another picture.</summary>
    public long Picture => _picture;

    /// <summary>Copies the picture's pixels of <paramref name="region"/> onto <paramref name="canvas"/> (a buffer of the same
    /// size, identity matrix) with <paramref name="copy"/>, a paint that replaces pixels as they are.</summary>
    public void CopyTo(SKCanvas canvas, SKRegion region, SKPaint copy)
    {
        canvas.Save();
        canvas.ClipRegion(region);
        canvas.DrawImage(_image!, 0, 0, copy);
        canvas.Restore();
    }

    /// <summary>Copies the picture over <paramref name="buffer"/> (the same size).</summary>
    public unsafe void CopyTo(SKBitmap buffer)
    {
        var from = _bitmap!;
        if (from.RowBytes == buffer.RowBytes)
        {
            var bytes = (long)from.RowBytes * from.Height;
            System.Buffer.MemoryCopy((void*)from.GetPixels(), (void*)buffer.GetPixels(), bytes, bytes);
            return;
        }
        var rowBytes = (long)from.Width * from.BytesPerPixel;
        for (var y = 0; y < from.Height; y++)
            System.Buffer.MemoryCopy((byte*)from.GetPixels() + (long)y * from.RowBytes, (byte*)buffer.GetPixels() + (long)y * buffer.RowBytes, rowBytes, rowBytes);
    }

    // Most of the frame to be drawn again anyway: one pass over the whole is cheaper than the copy and the parts.
    private bool Crowded(SKRectI whole, List<SKRectI> areas)
    {
        var limit = (long)whole.Width * whole.Height * 3;
        long covered = 0;
        foreach (var area in areas)
            covered += (long)area.Width * area.Height;
        // The areas overlap: their sum is the most the union can be. Counted exactly only when it may be crowded.
        if (covered * 4 < limit)
            return false;
        covered = 0;
        Drawing.RegionRects.Fill(_region, _rects);
        foreach (var r in _rects)
            covered += (long)r.Width * r.Height;
        return covered * 4 >= limit;
    }

    private readonly SKRegion _region = new();
    private readonly List<SKRectI> _rects = new();

    /// <summary>What <see cref="Prepare"/> left to be drawn: the union of its areas.</summary>
    public SKRegion Region => _region;

    /// <summary>The areas of this snapshot the picture does not show as they are: every graphic it did not draw (but
    /// those covered now), and the old and new pixels of those it drew that changed or went. False when graphics it
    /// drew are now in another order among themselves (what lies over what changed: it stands for nothing).</summary>
    private bool Areas(List<UiTree.DrawState> states, List<SKRectI> areas, out int changed, out int resting)
    {
        changed = 0;
        resting = 0;
        var last = -1;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(states);
        for (var i = 0; i < span.Length; i++)
        {
            ref var state = ref span[i];
            ref var mark = ref state.Graphic.Still;
            if (mark.Picture == _picture)
            {
                if (mark.Order <= last)
                    return false;
                last = mark.Order;
                if (state.Changing || mark.Look != mark.DrawnLook || mark.Bounds != mark.DrawnBounds)
                {
                    changed++;
                    Add(areas, mark.DrawnBounds);
                    if (!state.Covered)
                        Add(areas, state.Bounds);
                }
                continue;
            }
            if (!state.Covered)
                Add(areas, state.Bounds);
            if (_snapshot - mark.Since >= StillFrames)
                resting++;
        }
        foreach (var member in _members)
        {
            ref var mark = ref member.Still;
            if (mark.Picture == _picture && mark.Seen != _snapshot)
            {
                changed++;
                Add(areas, mark.DrawnBounds);
            }
        }
        return true;
    }

    private void Add(List<SKRectI> areas, SKRectI area)
    {
        if (area.IsEmpty)
            return;
        areas.Add(area);
        _region.Op(area, SKRegionOperation.Union);
    }

    /// <summary>Draws the graphics that held still into the picture, when they are worth it.</summary>
    private void Make(UiTree ui, List<UiTree.DrawState> states, SKRectI whole, SKColorType colorType, Action<SKCanvas, SKBitmap, List<UiTree.DrawState>> draw)
    {
        _triedAt = _snapshot;
        _picture = 0;
        var picture = Interlocked.Increment(ref s_pictures);
        _members.Clear();
        _states.Clear();
        foreach (var state in states)
        {
            var g = state.Graphic;
            if (!state.Changing && _snapshot - g.Still.Since >= StillFrames)
            {
                ref var mark = ref g.Still;
                mark.Picture = picture;
                mark.Order = _members.Count;
                mark.DrawnLook = mark.Look;
                mark.DrawnBounds = mark.Bounds;
                _members.Add(g);
                _states.Add(state with { Covered = false, Hole = SKRectI.Empty });
            }
            else
            {
                // Not drawn, and covering nothing: the picture is what the graphics at rest draw by themselves.
                _states.Add(state with { Bounds = SKRectI.Empty, Opaque = SKRectI.Empty, Covered = true, Hole = SKRectI.Empty });
            }
        }
        ui.FindCovered(_states);
        long drawn = 0;
        foreach (var state in _states)
        {
            if (state.Covered || state.Bounds.IsEmpty)
                continue;
            drawn += (long)state.Bounds.Width * state.Bounds.Height - (long)state.Hole.Width * state.Hole.Height;
        }
        if (drawn < (long)(MinDrawnScreens * whole.Width * whole.Height))
        {
            _members.Clear();
            _states.Clear();
            Release();
            return;
        }
        if (_bitmap is null || _width != whole.Width || _height != whole.Height || _colorType != colorType)
        {
            Release();
            _bitmap = new SKBitmap(new SKImageInfo(whole.Width, whole.Height, colorType, SKAlphaType.Premul));
            _canvas = new SKCanvas(_bitmap);
            // The same pixels as an image, to be copied through a clip of many parts (read as they are when drawn).
            _image = SKImage.FromPixels(_bitmap.Info, _bitmap.GetPixels(), _bitmap.RowBytes);
            (_width, _height, _colorType) = (whole.Width, whole.Height, colorType);
        }
        var canvas = _canvas!;
        canvas.ResetMatrix();
        canvas.Clear(EngineHost.LetterboxColor);
        draw(canvas, _bitmap!, _states);
        canvas.Flush();
        // The states were only the drawing's order: kept, they would hold every graphic of that frame (a scene
        // unloaded since among them) until the next picture.
        _states.Clear();
        _picture = picture;
        _madeAt = _snapshot;
    }

    /// <summary>Forgets the picture (the output changed, or what it drew lies in another order).</summary>
    public void Drop()
    {
        _picture = 0;
        _members.Clear();
    }

    private void Release()
    {
        _image?.Dispose();
        _image = null;
        _canvas?.Dispose();
        _bitmap?.Dispose();
        _canvas = null;
        _bitmap = null;
    }

    public void Dispose()
    {
        Drop();
        Release();
        _region.Dispose();
    }
}
