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

    private DeviceCopy(SKBitmap bitmap)
    {
        _bitmap = bitmap;
        _bitmap.SetImmutable();
        var ink = InkBounds(bitmap);
        _bands = [];
        if (ink.IsEmpty)
            return;
        _inkAt = new SKPointI(ink.Left, ink.Top);
        _ink = Part(ink, SKAlphaType.Premul);
        var core = OpaqueCore(bitmap, ink);
        if (core.Width < MinimumCoreSide || core.Height < MinimumCoreSide)
            return;
        _coreAt = new SKPointI(core.Left, core.Top);
        _core = Part(core, SKAlphaType.Opaque);
        if (SolidBlock(bitmap, core) is ({ } solid, var color))
        {
            _coreRect = solid;
            _coreColor = color;
            var coreBands = new List<(SKImage, SKPointI)>(4);
            AddBand(coreBands, new SKRectI(core.Left, core.Top, core.Right, solid.Top), SKAlphaType.Opaque);
            AddBand(coreBands, new SKRectI(core.Left, solid.Bottom, core.Right, core.Bottom), SKAlphaType.Opaque);
            AddBand(coreBands, new SKRectI(core.Left, solid.Top, solid.Left, solid.Bottom), SKAlphaType.Opaque);
            AddBand(coreBands, new SKRectI(solid.Right, solid.Top, core.Right, solid.Bottom), SKAlphaType.Opaque);
            _coreBands = coreBands.ToArray();
        }
        var bands = new List<(SKImage, SKPointI)>(4);
        AddBand(bands, new SKRectI(ink.Left, ink.Top, ink.Right, core.Top));
        AddBand(bands, new SKRectI(ink.Left, core.Bottom, ink.Right, ink.Bottom));
        AddBand(bands, new SKRectI(ink.Left, core.Top, core.Left, core.Bottom));
        AddBand(bands, new SKRectI(core.Right, core.Top, ink.Right, core.Bottom));
        _bands = bands.ToArray();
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

    /// <summary>Draws the copy with its top-left corner at the whole pixel (<paramref name="x"/>, <paramref name="y"/>), with a
    /// plain paint (its alpha only: no colour filter, shader or blend mode of its own).</summary>
    internal void Draw(SKCanvas canvas, int x, int y, SKPaint paint)
    {
        if (!DrawInParts)
        {
            _whole ??= Part(new SKRectI(0, 0, _bitmap.Width, _bitmap.Height), SKAlphaType.Premul);
            canvas.DrawImage(_whole, x, y, paint);
            return;
        }
        if (_ink is null)
            return;
        // Reading the paint's filter back would wrap a native object each frame: callers pass plain paints.
        if (_core is null || paint.Color.Alpha != 255)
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

    private void AddBand(List<(SKImage, SKPointI)> bands, SKRectI r, SKAlphaType alpha = SKAlphaType.Premul)
    {
        if (r.Width > 0 && r.Height > 0)
            bands.Add((Part(r, alpha), new SKPointI(r.Left, r.Top)));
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
    private static (SKRectI Block, SKColor Color)? SolidBlock(SKBitmap bitmap, SKRectI core)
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
        return color is { } c ? (new SKRectI(left, top, right, bottom), c) : null;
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
