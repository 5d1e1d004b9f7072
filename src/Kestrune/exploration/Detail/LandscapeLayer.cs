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
/// </summary>
public sealed class LandscapeLayer : Graphic
{
    /// <summary>Picture rows kept as a margin around inked and opaque rows: smooth filtering reads a row on each
    /// side of a pixel's centre, and a drawn row's edge falls on a pixel centre.</summary>
    public const int MarginRows = 3;

    private static readonly ConditionalWeakTable<SKImage, RowBands> Bands = new();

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
        return true;
    }

    protected override Rect? InkBounds => RectTransform.Rect;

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

    /// <summary>The picture spans the rectangle's height once, from its top row: rows map to the rectangle directly.</summary>
    private static bool UprightUv(Rect uv) => uv.Y == 0f && uv.Height == 1f;

    /// <summary>The part of the rectangle (top, bottom) that the layers over this one hide completely: their opaque
    /// bands joined where they meet, the tallest of what is left; an empty one when none hides anything.</summary>
    private (float Top, float Bottom) HiddenRows()
    {
        Span<(float Top, float Bottom)> bands = stackalloc (float, float)[Over.Count];
        var count = 0;
        foreach (var layer in Over)
        {
            if (layer.OpaqueRows(RectTransform) is { } band)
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
