using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrune.Engine.Drawing;
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// One layer of the scrolling landscape: a picture stretched over the stage through a UV rectangle, repeated
/// sideways, drawn as a plain raw image would be. Filtering a scaled picture costs the same for every pixel, clear
/// or not, and the layers are drawn over each other on every frame the stage moves, so each layer draws only the
/// rows where its picture has ink and that no layer over it hides with rows that are opaque all the way across.
/// Skipped rows would have been drawn with nothing, or drawn over completely: the pixels are the same.
/// A layer drawn at full opacity on whole output pixels is drawn from a copy at its drawn size, made once, placed at
/// the whole pixel nearest to its scroll place (two parts where the picture repeats), which costs a plain copy of
/// rows instead of filtering every pixel (see <see cref="DrawnFromCopies"/>).
/// </summary>
public sealed class LandscapeLayer : Graphic
{
    /// <summary>Picture rows kept as a margin around inked and opaque rows: smooth filtering reads a row on each
    /// side of a pixel's centre, and a drawn row's edge falls on a pixel centre.</summary>
    public const int MarginRows = 3;

    private static readonly ConditionalWeakTable<SKImage, RowBands> Bands = new();

    /// <summary>
    /// Whether layers at full opacity on whole output pixels are drawn from a copy at their drawn size, placed at the
    /// whole pixel nearest to their scroll place. Off draws every frame filtered at the exact place, as a raw image
    /// does: the two differ only by that part of a pixel. Off only to compare the two.
    /// </summary>
    public static bool DrawnFromCopies { get; set; } = true;

    [ResetOnRun]
    private static void ResetRunState() => DrawnFromCopies = true;

    private StageCopy? _copy;

    private readonly SKPaint _paint = new() { IsAntialias = false };

    public LandscapeLayer() => RaycastTarget = false;

    public Sprite? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The layers drawn over this one, at the same place.</summary>
    public IReadOnlyList<LandscapeLayer> Over { get; set; } = [];

    protected override bool AddLook(ref HashCode look)
    {
        look.Add(Texture);
        look.Add(UvRect);
        look.Add(DrawnFromCopies);
        return true;
    }

    protected override Rect? InkBounds => RectTransform.Rect;

    /// <summary>The rows where the picture is opaque all the way across (the sky), so that what lies under the stage
    /// (the book's paper, the map) is drawn around it.</summary>
    protected override SKRectI OpaquePixels(in Matrix3x2 toDevice, float alpha)
    {
        if (alpha < 1f || OpaqueRows(RectTransform) is not { } band)
            return SKRectI.Empty;
        var rect = RectTransform.Rect;
        return PixelsInside(Rect.FromMinMax(new Vector2(rect.XMin, band.Top), new Vector2(rect.XMax, band.Bottom)), toDevice, 1);
    }

    public override void Draw(SKCanvas canvas, float alpha)
    {
        var c = EffectiveColor;
        var a = c.A * alpha;
        var rect = RectTransform.Rect.ToSKRect();
        if (a <= 0f || rect.Width <= 0 || rect.Height <= 0)
            return;
        if (Texture is not { } tex || UvRect.Width == 0 || UvRect.Height == 0)
        {
            _paint.Shader = null;
            _paint.ColorFilter = null;
            _paint.Color = c.ToSKColor(alpha);
            canvas.DrawRect(rect, _paint);
            return;
        }
        if (DrawnFromCopies && a >= 1f && UprightUv(UvRect) && UvRect.Width == 1f && TryDrawCopy(canvas, rect, tex, c))
            return;
        using var shader = RawImage.UvShader(tex, UvRect, rect, TextureWrap.Repeat);
        using var filter = RawImage.TintFilter(c);
        _paint.Shader = shader;
        _paint.ColorFilter = filter;
        _paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
        if (!UprightUv(UvRect))
        {
            canvas.DrawRect(rect, _paint);
        }
        else
        {
            var (hideTop, hideBottom) = alpha >= 1f && GetComponent<CanvasGroup>() is null ? HiddenRows() : (0f, 0f);
            var bands = Bands.GetValue(tex.Image, RowBands.Of);
            if (bands.FirstInk >= 0)
            {
                int rows = tex.Height, first = bands.FirstInk - MarginRows, last = bands.LastInk + 1 + MarginRows;
                int low = Math.Max(first, 0), high = Math.Min(last, rows);
                DrawRows(canvas, rect, RowY(rect, low, rows), RowY(rect, high, rows), hideTop, hideBottom);
                // Repeated upwards and downwards: ink near one edge shows at the other edge's first pixels. Each
                // row is drawn once, as a see-through layer would show a second drawing.
                if (first < 0 && Math.Max(rows + first, high) < rows)
                    DrawRows(canvas, rect, RowY(rect, Math.Max(rows + first, high), rows), rect.Bottom, hideTop, hideBottom);
                if (last > rows && Math.Min(last - rows, low) > 0)
                    DrawRows(canvas, rect, rect.Top, RowY(rect, Math.Min(last - rows, low), rows), hideTop, hideBottom);
            }
        }
        _paint.Shader = null;
        _paint.ColorFilter = null;
    }

    protected override void OnDestroy()
    {
        _copy?.Dispose();
        _copy = null;
        _paint.Dispose();
        base.OnDestroy();
    }

    /// <summary>Draws the rows from <paramref name="top"/> to <paramref name="bottom"/> within the rectangle, less those
    /// the layers over this one hide.</summary>
    private void DrawRows(SKCanvas canvas, SKRect rect, float top, float bottom, float hideTop, float hideBottom)
    {
        top = Math.Max(top, rect.Top);
        bottom = Math.Min(bottom, rect.Bottom);
        if (hideBottom > hideTop && hideBottom > top && hideTop < bottom)
        {
            DrawRows(canvas, rect, top, hideTop, 0f, 0f);
            DrawRows(canvas, rect, hideBottom, bottom, 0f, 0f);
            return;
        }
        if (bottom > top)
            canvas.DrawRect(new SKRect(rect.Left, top, rect.Right, bottom), _paint);
    }

    /// <summary>
    /// Draws the layer from its copy at the drawn size when the rectangle lies on whole output pixels under a plain
    /// scale and move; false (nothing drawn) otherwise. The copy is the filtered drawing at the picture's start, so at a
    /// whole-pixel scroll place its pixels are the filtered ones.
    /// </summary>
    private bool TryDrawCopy(SKCanvas canvas, SKRect rect, Sprite tex, Color tint)
    {
        var m = canvas.TotalMatrix;
        if (m.SkewX != 0 || m.SkewY != 0 || m.ScaleX <= 0 || m.ScaleY <= 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1)
            return false;
        var device = m.MapRect(rect);
        int left = (int)MathF.Round(device.Left), top = (int)MathF.Round(device.Top);
        int width = (int)MathF.Round(device.Right) - left, height = (int)MathF.Round(device.Bottom) - top;
        const float onPixel = 1e-3f;
        if (width <= 0 || height <= 0 || MathF.Abs(device.Left - left) > onPixel || MathF.Abs(device.Top - top) > onPixel
            || MathF.Abs(device.Right - left - width) > onPixel || MathF.Abs(device.Bottom - top - height) > onPixel)
            return false;
        if (_copy is null || !_copy.Fits(tex.Image, tint, width, height))
        {
            _copy?.Dispose();
            _copy = StageCopy.Make(tex, tint, width, height, rect, m.PostConcat(SKMatrix.CreateTranslation(-left, -top)));
        }
        if (_copy.InkTop >= _copy.InkBottom)
            return true;
        var (hideTop, hideBottom) = GetComponent<CanvasGroup>() is null ? HiddenRows() : (0f, 0f);
        // Hidden rows as whole output rows inside the band (the band itself may end on part of a row).
        int hiddenTop = (int)MathF.Ceiling(m.MapPoint(0, hideTop).Y) - top, hiddenBottom = (int)MathF.Floor(m.MapPoint(0, hideBottom).Y) - top;
        var shift = (int)MathF.Round(UvRect.X * width) % width;
        if (shift < 0)
            shift += width;
        canvas.Save();
        canvas.ResetMatrix();
        if (hiddenBottom > hiddenTop)
        {
            _copy.Draw(canvas, left, top, shift, _copy.InkTop, Math.Min(hiddenTop, _copy.InkBottom));
            _copy.Draw(canvas, left, top, shift, Math.Max(hiddenBottom, _copy.InkTop), _copy.InkBottom);
        }
        else
        {
            _copy.Draw(canvas, left, top, shift, _copy.InkTop, _copy.InkBottom);
        }
        canvas.Restore();
        return true;
    }

    /// <summary>The picture spans the rectangle's height once, from its top row: rows map to the rectangle directly.</summary>
    private static bool UprightUv(Rect uv) => uv.Y == 0f && uv.Height == 1f;

    /// <summary>The part of the rectangle (top, bottom) that the layers over this one hide completely: their opaque
    /// bands joined where they meet, the tallest of what is left; an empty one when none hides anything.</summary>
    private (float Top, float Bottom) HiddenRows()
    {
        Span<(float Top, float Bottom)> bands = stackalloc (float, float)[Over.Count];
        var count = 0;
        // By index: every layer asks on every draw, and the array's enumerator was boxed each time.
        var over = Over;
        for (var i = 0; i < over.Count; i++)
        {
            if (over[i].OpaqueRows(RectTransform) is { } band)
                bands[count++] = band;
        }
        bands = bands[..count];
        bands.Sort(static (a, b) => a.Top.CompareTo(b.Top));
        (float Top, float Bottom) best = (0f, 0f), run = (0f, 0f);
        for (var i = 0; i < bands.Length; i++)
        {
            run = i > 0 && bands[i].Top <= run.Bottom ? (run.Top, Math.Max(run.Bottom, bands[i].Bottom)) : bands[i];
            if (run.Bottom - run.Top > best.Bottom - best.Top)
                best = run;
        }
        return best;
    }

    /// <summary>Where this layer, drawn over one at <paramref name="under"/>, covers every pixel with full opacity.</summary>
    private (float Top, float Bottom)? OpaqueRows(RectTransform under)
    {
        if (!GameObject.ActiveInHierarchy || !Enabled || Texture is not { } tex || EffectiveColor.A < 1f
            || !UprightUv(UvRect) || UvRect.Width == 0 || GetComponent<CanvasGroup>() is not null
            || RectTransform.Parent != under.Parent || RectTransform.Rect != under.Rect || RectTransform.LocalToWorldMatrix != under.LocalToWorldMatrix)
        {
            return null;
        }
        var bands = Bands.GetValue(tex.Image, RowBands.Of);
        var first = bands.FirstOpaque + MarginRows;
        var last = bands.LastOpaque + 1 - MarginRows;
        if (bands.FirstOpaque < 0 || last <= first)
            return null;
        var rect = RectTransform.Rect.ToSKRect();
        return (RowY(rect, first, tex.Height), RowY(rect, last, tex.Height));
    }

    private static float RowY(SKRect rect, int row, int rows) => rect.Top + rect.Height * row / rows;

    /// <summary>
    /// A layer's picture drawn filtered over its rectangle at its drawn size from the start of the picture, tinted,
    /// in bands of rows: rows with no ink are left out, runs of rows opaque all the way across are pictures marked
    /// opaque, which Skia draws as a plain copy of rows, and the rest is blended.
    /// </summary>
    private sealed class StageCopy : IDisposable
    {
        // The bands' rows one after the other (the rows without ink are not kept).
        private readonly SKBitmap _rows;
        private readonly (int From, int To, SKImage Image)[] _bands;
        private readonly SKImage _source;
        private readonly Color _tint;
        private readonly int _width, _height;

        private StageCopy(SKImage source, Color tint, int width, int height, SKBitmap rows, List<(int From, int To, bool Opaque)> bands)
        {
            (_source, _tint, _width, _height, _rows) = (source, tint, width, height, rows);
            _bands = new (int, int, SKImage)[bands.Count];
            var at = 0;
            for (var i = 0; i < bands.Count; i++)
            {
                var (from, to, opaque) = bands[i];
                _bands[i] = (from, to, Part(at, to - from, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul));
                at += to - from;
            }
            InkTop = bands.Count > 0 ? bands[0].From : 0;
            InkBottom = bands.Count > 0 ? bands[^1].To : 0;
        }

        /// <summary>Output rows (from the copy's top) with any ink.</summary>
        public int InkTop { get; }

        public int InkBottom { get; }

        public bool Fits(SKImage source, Color tint, int width, int height) =>
            ReferenceEquals(source, _source) && tint == _tint && width == _width && height == _height;

        public static StageCopy Make(Sprite tex, Color tint, int width, int height, SKRect rect, SKMatrix toCopy)
        {
            var bitmap = new SKBitmap(NativePixels.Info(width, height));
            using (var canvas = new SKCanvas(bitmap))
            using (var paint = new SKPaint { IsAntialias = false })
            using (var shader = RawImage.UvShader(tex, new Rect(0, 0, 1, 1), rect, TextureWrap.Repeat))
            using (var filter = RawImage.TintFilter(tint))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.SetMatrix(toCopy);
                paint.Shader = shader;
                paint.ColorFilter = filter;
                canvas.DrawRect(rect, paint);
                canvas.Flush();
            }
            var pixels = bitmap.GetPixelSpan();
            var bands = new List<(int From, int To, bool Opaque)>();
            for (var y = 0; y < height; y++)
            {
                bool ink = false, opaque = true;
                var row = pixels.Slice(y * bitmap.RowBytes, width * 4);
                for (var i = 3; i < row.Length; i += 4)
                {
                    ink |= row[i] != 0;
                    opaque &= row[i] == 255;
                }
                if (!ink)
                    continue;
                if (bands.Count > 0 && bands[^1].To == y && bands[^1].Opaque == opaque)
                    bands[^1] = bands[^1] with { To = y + 1 };
                else
                    bands.Add((y, y + 1, opaque));
            }
            var kept = 0;
            foreach (var (from, to, _) in bands)
                kept += to - from;
            var rows = new SKBitmap(NativePixels.Info(width, Math.Max(kept, 1)));
            var into = rows.GetPixelSpan();
            var at = 0;
            foreach (var (from, to, _) in bands)
            {
                for (var y = from; y < to; y++, at++)
                    pixels.Slice(y * bitmap.RowBytes, width * 4).CopyTo(into[(at * rows.RowBytes)..]);
            }
            bitmap.Dispose();
            rows.SetImmutable();
            return new StageCopy(tex.Image, tint, width, height, rows, bands);
        }

        /// <summary>Draws the copy's rows <paramref name="from"/> to <paramref name="to"/> (from its top) with the copy's
        /// top left at (<paramref name="left"/>, <paramref name="top"/>), its columns moved <paramref name="shift"/>
        /// to the left, the ones moved out coming in from the right, as the picture repeats.</summary>
        public void Draw(SKCanvas canvas, int left, int top, int shift, int from, int to)
        {
            var w = _width;
            foreach (var (bandFrom, bandTo, image) in _bands)
            {
                int y0 = Math.Max(from, bandFrom), y1 = Math.Min(to, bandTo);
                if (y1 <= y0)
                    continue;
                canvas.DrawImage(image, new SKRect(shift, y0 - bandFrom, w, y1 - bandFrom), new SKRect(left, top + y0, left + w - shift, top + y1));
                if (shift > 0)
                    canvas.DrawImage(image, new SKRect(0, y0 - bandFrom, shift, y1 - bandFrom), new SKRect(left + w - shift, top + y0, left + w, top + y1));
            }
        }

        // A picture over the kept rows (no copy of them): the copy outlives its parts.
        private SKImage Part(int at, int count, SKAlphaType alpha)
        {
            var info = new SKImageInfo(_rows.Width, count, _rows.ColorType, alpha);
            return SKImage.FromPixels(info, _rows.GetPixels() + at * _rows.RowBytes, _rows.RowBytes);
        }

        public void Dispose()
        {
            foreach (var band in _bands)
                band.Image.Dispose();
            _rows.Dispose();
        }
    }

    /// <summary>A picture's rows with any ink, and its tallest run of rows opaque all the way across (-1: none).</summary>
    private sealed record RowBands(int FirstInk, int LastInk, int FirstOpaque, int LastOpaque)
    {
        public static RowBands Of(SKImage image)
        {
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            var pixels = new byte[info.BytesSize];
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                if (!image.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0))
                    return new RowBands(0, image.Height - 1, -1, -1);
            }
            finally
            {
                handle.Free();
            }
            int firstInk = -1, lastInk = -1, bestFirst = -1, bestLast = -1, runFirst = -1;
            for (var y = 0; y < image.Height; y++)
            {
                bool ink = false, opaque = true;
                for (var i = y * info.RowBytes + 3; i < (y + 1) * info.RowBytes; i += 4)
                {
                    ink |= pixels[i] != 0;
                    opaque &= pixels[i] == 255;
                }
                if (ink)
                {
                    if (firstInk < 0) firstInk = y;
                    lastInk = y;
                }
                if (opaque)
                {
                    if (runFirst < 0) runFirst = y;
                    if (bestFirst < 0 || y - runFirst > bestLast - bestFirst) (bestFirst, bestLast) = (runFirst, y);
                }
                else
                {
                    runFirst = -1;
                }
            }
            return new RowBands(firstInk, lastInk, bestFirst, bestLast);
        }
    }
}
