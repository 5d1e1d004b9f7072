using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kestrune.Engine.Drawing;

/// <summary>
/// A graphic's drawing kept in device pixels, drawn again each frame as a copy. Most of such a copy is either
/// clear (the margins around a text's glyphs) or opaque (a panel's inside), and blending costs the same for every
/// pixel: so the copy is read once when it is made, and drawn as the part that holds ink only, with its largest
/// opaque block drawn as an opaque picture (a plain copy of rows, a quarter of a blend's time) when the paint is
/// opaque too, and a plain block of one colour inside it (a panel's inside) filled with that colour. Both give the
/// very pixels the whole copy would: clear pixels leave what lies under them, and an opaque pixel drawn over anything
/// is itself.
/// </summary>
public sealed class DeviceCopy : IDisposable
{
    /// <summary>Off: every copy is drawn whole, as one blended picture (tests compare both ways).</summary>
    public static bool DrawInParts { get; set; } = true;

    // An opaque block smaller than this is not worth its own draws.
    private const int MinimumCoreSide = 24;

    // A plain block is filled only from this many pixels on: the fill and the opaque pictures around it are up to
    // five draws where the block's copy is one, which costs more than the reads it saves on a button.
    private const int MinimumFilledPixels = 256 * 256;

    private readonly SKBitmap _bitmap;
    // Made when first drawn whole (only with DrawInParts off): a copy drawn in parts never needs it.
    private SKImage? _whole;
    private readonly SKImage? _ink;
    private readonly SKPointI _inkAt;
    private readonly SKImage? _core;
    private readonly SKPointI _coreAt;
    // The largest block of one colour inside the opaque block (a panel's plain inside, within its rim) and that colour:
    // it is filled, which writes the block without reading a picture of it; the rest of the opaque block is drawn as
    // opaque pictures around it.
    private readonly SKColor? _coreColor;
    private readonly SKRectI _coreRect;
    private readonly (SKImage Image, SKPointI At)[] _coreBands = [];
    private readonly (SKImage Image, SKPointI At)[] _bands;
    // The same parts as rectangles of the copy's own pixels, for putting them into the frame's pixels directly.
    private readonly nint _pixels;
    private readonly int _rowBytes;
    private readonly SKRectI _inkRect;
    private readonly SKRectI _coreBlock;
    private readonly uint _coreNative;
    private readonly SKRectI[] _coreBandRects = [];
    private readonly SKRectI[] _bandRects = [];

    private DeviceCopy(SKBitmap bitmap)
    {
        _bitmap = bitmap;
        _bitmap.SetImmutable();
        _pixels = bitmap.GetPixels();
        _rowBytes = bitmap.RowBytes;
        var ink = InkBounds(bitmap);
        _bands = [];
        if (ink.IsEmpty)
            return;
        _inkAt = new SKPointI(ink.Left, ink.Top);
        _inkRect = ink;
        _ink = Part(ink, SKAlphaType.Premul);
        var core = OpaqueCore(bitmap, ink);
        if (core.Width < MinimumCoreSide || core.Height < MinimumCoreSide)
            return;
        _coreAt = new SKPointI(core.Left, core.Top);
        _coreBlock = core;
        _core = Part(core, SKAlphaType.Opaque);
        if (SolidBlock(bitmap, core) is ({ } solid, var color, var native))
        {
            _coreRect = solid;
            _coreColor = color;
            _coreNative = native;
            var coreBands = new List<(SKImage, SKPointI)>(4);
            var coreBandRects = new List<SKRectI>(4);
            AddBand(coreBands, coreBandRects, new SKRectI(core.Left, core.Top, core.Right, solid.Top), SKAlphaType.Opaque);
            AddBand(coreBands, coreBandRects, new SKRectI(core.Left, solid.Bottom, core.Right, core.Bottom), SKAlphaType.Opaque);
            AddBand(coreBands, coreBandRects, new SKRectI(core.Left, solid.Top, solid.Left, solid.Bottom), SKAlphaType.Opaque);
            AddBand(coreBands, coreBandRects, new SKRectI(solid.Right, solid.Top, core.Right, solid.Bottom), SKAlphaType.Opaque);
            _coreBands = coreBands.ToArray();
            _coreBandRects = coreBandRects.ToArray();
        }
        var bands = new List<(SKImage, SKPointI)>(4);
        var bandRects = new List<SKRectI>(4);
        AddBand(bands, bandRects, new SKRectI(ink.Left, ink.Top, ink.Right, core.Top));
        AddBand(bands, bandRects, new SKRectI(ink.Left, core.Bottom, ink.Right, ink.Bottom));
        AddBand(bands, bandRects, new SKRectI(ink.Left, core.Top, core.Left, core.Bottom));
        AddBand(bands, bandRects, new SKRectI(core.Right, core.Top, ink.Right, core.Bottom));
        _bands = bands.ToArray();
        _bandRects = bandRects.ToArray();
    }

    /// <summary>The block of the copy (in its own pixels) that it paints opaque, drawn with full alpha (empty: none
    /// large enough to be drawn apart).</summary>
    internal SKRectI OpaqueBlock => _core is null ? SKRectI.Empty : SKRectI.Create(_coreAt.X, _coreAt.Y, _core.Width, _core.Height);

    /// <summary>Number of copies made since start-up (drawing runs on one thread; for tests).</summary>
    internal static long MadeCount;

    /// <summary>Number of pixels in the part with ink (for tests).</summary>
    internal int InkArea => _ink is null ? 0 : _ink.Width * _ink.Height;

    /// <summary>Whether a block of one colour inside the opaque block is drawn as a fill (for tests).</summary>
    internal bool CoreFilled => _coreColor is not null;

    // Shared as the graphics' paints are (drawing runs on one thread); the fill's colour is set before each use.
    private static readonly SKPaint FillPaint = new() { IsAntialias = false, Style = SKPaintStyle.Fill };

    /// <summary>Number of pixels drawn as an opaque picture (for tests).</summary>
    internal int CoreArea => _core is null ? 0 : _core.Width * _core.Height;

    /// <summary>Draws <paramref name="draw"/> into a clear copy of <paramref name="width"/> x <paramref name="height"/> device pixels.</summary>
    internal static DeviceCopy Render(int width, int height, Action<SKCanvas> draw) =>
        Render(width, height, draw, static (canvas, d) => d(canvas));

    /// <summary>The same with the drawing's state handed to a static drawing (no closure and delegate a copy).</summary>
    internal static DeviceCopy Render<TState>(int width, int height, TState state, Action<SKCanvas, TState> draw)
    {
        MadeCount++;
        var bitmap = new SKBitmap(NativePixels.Info(width, height));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, state);
            canvas.Flush();
        }
        return new DeviceCopy(bitmap);
    }

    /// <summary>Draws the copy with its top-left corner at the whole pixel (<paramref name="x"/>, <paramref name="y"/>) at
    /// alpha <paramref name="alpha"/>; where the library draws it, through <paramref name="paint"/> made plain (white at
    /// that alpha, no colour filter; no shader or blend mode of its own).</summary>
    internal void Draw(SKCanvas canvas, int x, int y, SKPaint paint, byte alpha)
    {
        if (!DrawInParts)
        {
            UiTree.ApplyPendingClip();
            PlainPaint(paint, alpha);
            _whole ??= Part(new SKRectI(0, 0, _bitmap.Width, _bitmap.Height), SKAlphaType.Premul);
            canvas.DrawImage(_whole, x, y, paint);
            return;
        }
        if (_ink is null)
            return;
        // Into the frame's pixels where the tree hands them over: the library's bytes for each part (under a faded paint
        // the part with ink is blended whole, as the library draws it then; at no alpha it draws nothing).
        if (t_target.Address != 0 && DrawDirect && ReferenceEquals(canvas, t_canvas) && t_target.ColorType == _bitmap.ColorType)
        {
            if (alpha == 255)
                DrawInto(t_target, Skeletal.TurnedParts.Clips, x, y);
            else if (alpha > 0)
                Sprites.Put(t_target, Skeletal.TurnedParts.Clips, _pixels + _inkRect.Top * _rowBytes + _inkRect.Left * 4, _rowBytes, Offset(_inkRect, x, y), alpha);
            return;
        }
        // The library draws it: through the graphic's clips.
        UiTree.ApplyPendingClip();
        PlainPaint(paint, alpha);
        if (_core is null || alpha != 255)
        {
            canvas.DrawImage(_ink, x + _inkAt.X, y + _inkAt.Y, paint);
            return;
        }
        if (_coreColor is { } solid)
        {
            var fill = FillPaint;
            fill.Color = solid;
            canvas.DrawRect(SKRect.Create(x + _coreRect.Left, y + _coreRect.Top, _coreRect.Width, _coreRect.Height), fill);
            foreach (var (image, at) in _coreBands)
                canvas.DrawImage(image, x + at.X, y + at.Y, paint);
        }
        else
        {
            canvas.DrawImage(_core, x + _coreAt.X, y + _coreAt.Y, paint);
        }
        foreach (var (image, at) in _bands)
            canvas.DrawImage(image, x + at.X, y + at.Y, paint);
    }

    /// <summary>The frame's pixels a copy drawn from a graphic's device look may be put into directly, while the tree
    /// draws that graphic outside any layer (its clip in <see cref="Skeletal.TurnedParts.Clips"/>; none: the library
    /// draws every copy).</summary>
    internal static Skeletal.TurnedParts.Pixels Target => t_target;

    /// <summary>Sets <see cref="Target"/> and the canvas drawing into it: only a copy drawn onto that canvas is put into
    /// the pixels (none: every copy is drawn by the library).</summary>
    internal static void SetTarget(SKCanvas? canvas, in Skeletal.TurnedParts.Pixels pixels)
    {
        t_canvas = pixels.Address == 0 ? null : canvas;
        t_target = t_canvas is null ? default : pixels;
    }

    [ThreadStatic]
    private static Skeletal.TurnedParts.Pixels t_target;

    [ThreadStatic]
    private static SKCanvas? t_canvas;

    /// <summary>Whether copies are put into the frame's pixels directly where the tree lets them (off: the library draws
    /// them, the same bytes; for tests).</summary>
    internal static bool DrawDirect { get; set; } = true;

    // The parts as the library draws them: the fill and the opaque pictures copied, the parts with soft edges blended.
    private void DrawInto(in Skeletal.TurnedParts.Pixels target, List<SKRectI> clips, int x, int y)
    {
        if (_core is null)
        {
            Put(target, clips, _inkRect, x, y, opaque: false);
            return;
        }
        if (_coreColor is not null)
        {
            Sprites.Fill(target, clips, Offset(_coreRect, x, y), _coreNative);
            foreach (var r in _coreBandRects)
                Put(target, clips, r, x, y, opaque: true);
        }
        else
        {
            Put(target, clips, _coreBlock, x, y, opaque: true);
        }
        foreach (var r in _bandRects)
            Put(target, clips, r, x, y, opaque: false);
    }

    private void Put(in Skeletal.TurnedParts.Pixels target, List<SKRectI> clips, SKRectI part, int x, int y, bool opaque) =>
        Sprites.Put(target, clips, _pixels + part.Top * _rowBytes + part.Left * 4, _rowBytes, Offset(part, x, y), opaque);

    private static SKRectI Offset(SKRectI r, int x, int y) => new(r.Left + x, r.Top + y, r.Right + x, r.Bottom + y);

    private static void PlainPaint(SKPaint paint, byte alpha)
    {
        paint.ColorFilter = null;
        paint.Color = new SKColor(255, 255, 255, alpha);
    }

    private void AddBand(List<(SKImage, SKPointI)> bands, List<SKRectI> rects, SKRectI r, SKAlphaType alpha = SKAlphaType.Premul)
    {
        if (r.Width > 0 && r.Height > 0)
        {
            bands.Add((Part(r, alpha), new SKPointI(r.Left, r.Top)));
            rects.Add(r);
        }
    }

    // A picture over the copy's own pixels (no copy of them): the copy outlives its parts.
    private SKImage Part(SKRectI r, SKAlphaType alpha)
    {
        var info = new SKImageInfo(r.Width, r.Height, _bitmap.ColorType, alpha);
        var address = _bitmap.GetPixels() + r.Top * _bitmap.RowBytes + r.Left * _bitmap.BytesPerPixel;
        // One pixel map a thread, set for each part: the image keeps the pixels' address, not the map, and a map of
        // its own per part was a managed and a native object each time.
        var pixels = t_partPixels ??= new SKPixmap();
        pixels.Reset(info, address, _bitmap.RowBytes);
        return SKImage.FromPixels(pixels);
    }

    [ThreadStatic]
    private static SKPixmap? t_partPixels;

    private static ReadOnlySpan<uint> Row(SKBitmap bitmap, int y) =>
        MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan().Slice(y * bitmap.RowBytes, bitmap.Width * 4));

    // Alpha is the top byte of a native pixel read as a little-endian word (BGRA and RGBA alike).
    private static bool Clear(uint pixel) => pixel >> 24 == 0;

    private static bool Opaque(uint pixel) => pixel >> 24 == 255;

    private static SKRectI InkBounds(SKBitmap bitmap)
    {
        int left = bitmap.Width, top = -1, right = -1, bottom = -1;
        for (var y = 0; y < bitmap.Height; y++)
        {
            var row = Row(bitmap, y);
            var first = -1;
            for (var x = 0; x < row.Length; x++)
            {
                if (!Clear(row[x]))
                {
                    first = x;
                    break;
                }
            }
            if (first < 0)
                continue;
            var last = row.Length - 1;
            while (Clear(row[last]))
                last--;
            if (top < 0)
                top = y;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
        }
        return top < 0 ? SKRectI.Empty : new SKRectI(left, top, right + 1, bottom + 1);
    }

    // The widest run of opaque pixels across the middle row of the ink, grown up and down while its rows stay opaque.
    private static SKRectI OpaqueCore(SKBitmap bitmap, SKRectI ink)
    {
        var middle = (ink.Top + ink.Bottom) / 2;
        var row = Row(bitmap, middle);
        int bestStart = 0, bestLength = 0;
        for (var x = ink.Left; x < ink.Right;)
        {
            if (!Opaque(row[x]))
            {
                x++;
                continue;
            }
            var start = x;
            while (x < ink.Right && Opaque(row[x]))
                x++;
            if (x - start > bestLength)
                (bestStart, bestLength) = (start, x - start);
        }
        if (bestLength < MinimumCoreSide)
            return SKRectI.Empty;
        var top = middle;
        while (top > ink.Top && AllOpaque(Row(bitmap, top - 1), bestStart, bestLength))
            top--;
        var bottom = middle + 1;
        while (bottom < ink.Bottom && AllOpaque(Row(bitmap, bottom), bestStart, bestLength))
            bottom++;
        return new SKRectI(bestStart, top, bestStart + bestLength, bottom);
    }

    // The largest block of the colour at the middle of the opaque block: the run of that colour across its middle
    // row, grown up and down while its rows hold only that colour (none when smaller than a block worth its own
    // draws, or for a layout other than the two whose words name their channels).
    private static (SKRectI Block, SKColor Color, uint Native)? SolidBlock(SKBitmap bitmap, SKRectI core)
    {
        var middle = (core.Top + core.Bottom) / 2;
        var row = Row(bitmap, middle);
        var centre = (core.Left + core.Right) / 2;
        var colour = row[centre];
        var left = centre;
        while (left > core.Left && row[left - 1] == colour)
            left--;
        var right = centre + 1;
        while (right < core.Right && row[right] == colour)
            right++;
        if (right - left < MinimumCoreSide)
            return null;
        var top = middle;
        while (top > core.Top && AllEqual(Row(bitmap, top - 1), left, right - left, colour))
            top--;
        var bottom = middle + 1;
        while (bottom < core.Bottom && AllEqual(Row(bitmap, bottom), left, right - left, colour))
            bottom++;
        if (bottom - top < MinimumCoreSide || (long)(right - left) * (bottom - top) < MinimumFilledPixels)
            return null;
        // A native pixel read as a little-endian word: BGRA is the colour's own ARGB word, RGBA has red and blue swapped.
        SKColor? color = bitmap.ColorType switch
        {
            SKColorType.Bgra8888 => new SKColor(colour),
            SKColorType.Rgba8888 => new SKColor((byte)colour, (byte)(colour >> 8), (byte)(colour >> 16), (byte)(colour >> 24)),
            _ => null,
        };
        return color is { } c ? (new SKRectI(left, top, right, bottom), c, colour) : null;
    }

    private static bool AllEqual(ReadOnlySpan<uint> row, int start, int length, uint value) =>
        !row.Slice(start, length).ContainsAnyExcept(value);

    private static bool AllOpaque(ReadOnlySpan<uint> row, int start, int length)
    {
        foreach (var pixel in row.Slice(start, length))
        {
            if (!Opaque(pixel))
                return false;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var (image, _) in _bands)
            image.Dispose();
        foreach (var (image, _) in _coreBands)
            image.Dispose();
        _core?.Dispose();
        _ink?.Dispose();
        _whole?.Dispose();
        _bitmap.Dispose();
    }
}
