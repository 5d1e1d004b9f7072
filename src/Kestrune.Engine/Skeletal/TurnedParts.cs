using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SkiaSharp;

namespace Kestrune.Engine.Skeletal;

/// <summary>
/// Draws a turned part (a swinging limb, a nodding head) sampled from its device-size copy without filtering, straight
/// into the frame's pixels. The drawing library takes its general path for a turned picture (6 us for a part of a
/// thousand pixels), where this loop takes about a third of that: each row of the part's turned rectangle is walked
/// across (eight pixels at a time where the processor gathers), every pixel whose centre lies in the rectangle takes
/// the copy's pixel under that centre, blended over what lies beneath with the library's own rounding. That is the library's rule for a picture drawn without filtering and
/// without smoothed edges, so the pixels are its own but for a few where a centre falls on a copy pixel's edge
/// (a sixth of a per cent of a part's pixels take the neighbouring copy pixel).
/// </summary>
internal static class TurnedParts
{
    /// <summary>Where a part may be drawn straight into pixels: the frame's buffer while no layer is open over it,
    /// set by whoever hands the canvas over it, with <see cref="Clips"/> (null: the library draws every part).</summary>
    internal static SKBitmap? Target => t_target;

    /// <summary>The canvas over <see cref="Target"/>: only a skeleton drawn onto it has its parts put into the pixels (a
    /// portrait drawn into a picture of its own meanwhile is drawn by the library, into that picture).</summary>
    internal static SKCanvas? TargetCanvas => t_canvas;

    /// <summary>Sets <see cref="Target"/>, the canvas drawing into it, and their clip in <see cref="Clips"/> (null: none).</summary>
    internal static void SetTarget(SKCanvas? canvas, SKBitmap? target) => SetTarget(canvas, target, target is null ? default : PixelsOf(target));

    /// <summary>The same with the target's pixels read already (reading them is a few calls across to the library).</summary>
    internal static void SetTarget(SKCanvas? canvas, SKBitmap? target, in Pixels pixels)
    {
        t_target = canvas is null ? null : target;
        t_canvas = target is null ? null : canvas;
        t_targetPixels = t_target is null ? default : pixels;
    }

    /// <summary>The pixels of <see cref="Target"/> (none while it is not set).</summary>
    internal static Pixels TargetPixels => t_targetPixels;

    [ThreadStatic]
    private static SKBitmap? t_target;

    [ThreadStatic]
    private static SKCanvas? t_canvas;

    [ThreadStatic]
    private static Pixels t_targetPixels;

    /// <summary>The pixels of a bitmap: its address, row length, size and layout.</summary>
    internal static Pixels PixelsOf(SKBitmap bitmap) => new(bitmap.GetPixels(), bitmap.RowBytes, bitmap.Width, bitmap.Height, bitmap.ColorType);

    /// <summary>The canvas's clip while <see cref="Target"/> is set: whole device rectangles apart from one another.</summary>
    internal static List<SKRectI> Clips => t_clips ??= new List<SKRectI>();

    [ThreadStatic]
    private static List<SKRectI>? t_clips;

    /// <summary>The pixels of a copy: its address, row length, size and layout.</summary>
    internal readonly record struct Pixels(nint Address, int RowBytes, int Width, int Height, SKColorType ColorType);

    /// <summary>The pixels of <paramref name="image"/> when it lies in memory, premultiplied, four bytes a pixel (else
    /// none).</summary>
    internal static Pixels Of(SKImage image)
    {
        if (image.AlphaType != SKAlphaType.Premul || (image.ColorType != SKColorType.Bgra8888 && image.ColorType != SKColorType.Rgba8888))
            return default;
        using var pixmap = image.PeekPixels();
        if (pixmap is null || pixmap.GetPixels() == 0)
            return default;
        return new Pixels(pixmap.GetPixels(), pixmap.RowBytes, pixmap.Width, pixmap.Height, image.ColorType);
    }

    /// <summary>Whether rows are drawn eight pixels at a time where the processor gathers (off: one at a time, the same
    /// bytes; for tests).</summary>
    internal static bool Vectors { get; set; } = true;

    /// <summary>
    /// Draws <paramref name="source"/> (its whole picture) into <paramref name="dest"/>, a rectangle that
    /// <paramref name="toDevice"/> maps to the target's pixels, inside each of <paramref name="clips"/> (whole device
    /// pixels, apart from one another). False when the copy's pixels are not in the target's layout or the mapping
    /// cannot be inverted (nothing drawn; the caller draws it as before).
    /// </summary>
    internal static bool Draw(in Pixels target, List<SKRectI> clips, Pixels source, SKRect dest, SKMatrix toDevice)
    {
        if (target.Address == 0 || source.Address == 0 || source.ColorType != target.ColorType || dest.Width <= 0 || dest.Height <= 0)
            return false;
        // Image pixels to device pixels, and back (the matrices' arithmetic is the library's).
        var toImage = SKMatrix.CreateScaleTranslation(dest.Width / source.Width, dest.Height / source.Height, dest.Left, dest.Top);
        var forward = Drawing.Affine.Concat(toDevice, toImage);
        if (!Drawing.Affine.TryInvert(forward, out var back))
            return false;
        // The turned rectangle's box on the device, a little wide (each row keeps only the centres inside the picture).
        double w = source.Width, h = source.Height;
        double x0 = forward.TransX, x1 = forward.ScaleX * w + forward.TransX, x2 = forward.SkewX * h + forward.TransX, x3 = x1 + x2 - x0;
        double y0 = forward.TransY, y1 = forward.SkewY * w + forward.TransY, y2 = forward.ScaleY * h + forward.TransY, y3 = y1 + y2 - y0;
        var minX = Math.Min(Math.Min(x0, x1), Math.Min(x2, x3)) - 0.01;
        var maxX = Math.Max(Math.Max(x0, x1), Math.Max(x2, x3)) + 0.01;
        var minY = Math.Min(Math.Min(y0, y1), Math.Min(y2, y3)) - 0.01;
        var maxY = Math.Max(Math.Max(y0, y1), Math.Max(y2, y3)) + 0.01;
        if (!double.IsFinite(minX) || !double.IsFinite(minY) || !double.IsFinite(maxX) || !double.IsFinite(maxY))
            return false;
        var box = new SKRectI((int)Math.Floor(Math.Max(minX, -1e6)), (int)Math.Floor(Math.Max(minY, -1e6)),
            (int)Math.Ceiling(Math.Min(maxX, 1e6)), (int)Math.Ceiling(Math.Min(maxY, 1e6)));
        box = Within(box, new SKRectI(0, 0, target.Width, target.Height));
        if (box.Left >= box.Right || box.Top >= box.Bottom)
            return true;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clips);
        for (var i = 0; i < span.Length; i++)
        {
            var part = Within(box, span[i]);
            if (part.Left < part.Right && part.Top < part.Bottom)
                DrawRows(target, part, source, back);
        }
        return true;
    }

    private static SKRectI Within(in SKRectI a, in SKRectI b) =>
        new(Math.Max(a.Left, b.Left), Math.Max(a.Top, b.Top), Math.Min(a.Right, b.Right), Math.Min(a.Bottom, b.Bottom));

    // The rows of box (inside the target and the clip), each pixel whose centre maps into the picture under back.
    private static unsafe void DrawRows(in Pixels target, SKRectI box, Pixels source, in SKMatrix back)
    {
        // Along a row the image coordinates move by (a, d) a pixel; down a column by (b, e).
        double a = back.ScaleX, b = back.SkewX, c0 = back.TransX, d = back.SkewY, e = back.ScaleY, f0 = back.TransY;
        double w = source.Width, h = source.Height;
        var dst = (byte*)target.Address;
        var dstRow = target.RowBytes;
        var src = (byte*)source.Address;
        var lastX = source.Width - 1;
        var lastY = source.Height - 1;
        var du = (long)(a * 65536.0 + (a < 0 ? -0.5 : 0.5));
        var dv = (long)(d * 65536.0 + (d < 0 ? -0.5 : 0.5));
        var ia = Math.Abs(a) < 1e-12 ? 0 : 1 / a;
        var id = Math.Abs(d) < 1e-12 ? 0 : 1 / d;
        // The row's start in 16.16 fixed point is read off doubles of at most a few million times 65536: plain
        // truncations (the runtime's saturating conversion costs a dozen instructions a row), the same values.
        var plain = Sse41.IsSupported && Sse2.X64.IsSupported && Math.Abs(a) < 1e6 && Math.Abs(d) < 1e6
                    && Math.Abs(c0) < 1e9 && Math.Abs(f0) < 1e9 && Math.Abs(b) < 1e6 && Math.Abs(e) < 1e6;
        var vectors = Vectors && Avx2.IsSupported;
        for (var y = box.Top; y < box.Bottom; y++)
        {
            var cy = y + 0.5;
            var u0 = b * cy + c0;
            var v0 = e * cy + f0;
            // The centres x + 0.5 of this row with 0 <= u < w and 0 <= v < h.
            double lo = box.Left, hi = box.Right;
            if (!Span(ia, u0, w, ref lo, ref hi) || !Span(id, v0, h, ref lo, ref hi))
                continue;
            int x0, x1;
            long u, v;
            if (plain)
            {
                // lo and hi lie within the box here: the conversions cannot overflow.
                x0 = Math.Max(box.Left, Sse2.ConvertToInt32WithTruncation(Sse41.RoundToPositiveInfinityScalar(Vector128.CreateScalarUnsafe(lo - 0.5))));
                x1 = Math.Min(box.Right, Sse2.ConvertToInt32WithTruncation(Sse41.RoundToPositiveInfinityScalar(Vector128.CreateScalarUnsafe(hi - 0.5))));
                if (x1 <= x0)
                    continue;
                u = Sse2.X64.ConvertToInt64WithTruncation(Vector128.CreateScalarUnsafe((a * (x0 + 0.5) + u0) * 65536.0 + 0.5));
                v = Sse2.X64.ConvertToInt64WithTruncation(Vector128.CreateScalarUnsafe((d * (x0 + 0.5) + v0) * 65536.0 + 0.5));
            }
            else
            {
                x0 = Math.Max(box.Left, (int)Math.Ceiling(lo - 0.5));
                x1 = Math.Min(box.Right, (int)Math.Ceiling(hi - 0.5));
                if (x1 <= x0)
                    continue;
                // Image coordinates in 16.16 fixed point, stepped across the row.
                u = (long)((a * (x0 + 0.5) + u0) * 65536.0 + 0.5);
                v = (long)((d * (x0 + 0.5) + v0) * 65536.0 + 0.5);
            }
            var row = (uint*)(dst + (long)y * dstRow);
            if (vectors)
            {
                // Whole eight-pixel blocks may be written back past the row's end where the target's row goes on.
                Row8(row, x0, x1, target.Width, src, source.RowBytes / 4, (int)u, (int)v, (int)du, (int)dv, lastX, lastY);
                continue;
            }
            RowScalar(row, x0, x1, src, source.RowBytes, u, v, du, dv, lastX, lastY);
        }
    }

    // One row a pixel at a time: the copy's pixel under each centre, blended with the library's rounding.
    private static unsafe void RowScalar(uint* row, int x, int x1, byte* src, int srcRow, long u, long v, long du, long dv, int lastX, int lastY)
    {
        for (; x < x1; x++, u += du, v += dv)
        {
            var sx = (int)(u >> 16);
            var sy = (int)(v >> 16);
            if ((uint)sx > (uint)lastX)
                sx = sx < 0 ? 0 : lastX;
            if ((uint)sy > (uint)lastY)
                sy = sy < 0 ? 0 : lastY;
            var s = *(uint*)(src + sy * srcRow + sx * 4);
            var alpha = s >> 24;
            if (alpha == 0)
                continue;
            if (alpha == 255)
            {
                row[x] = s;
                continue;
            }
            row[x] = s + Scale(row[x], 255 - alpha);
        }
    }

    // The same eight pixels at a time where the processor gathers (a limb's rows are a few pixels to a few tens wide).
    // The coordinates stay clamped into the picture beyond the row's end, so only the picture's pixels are read; the
    // last block is written whole, with the pixels past the row as they were, where the target's row holds it (a
    // masked store costs several times a plain one), and under a mask at the target's edge.
    private static unsafe void Row8(uint* row, int x, int x1, int width, byte* src, int stride, int u, int v, int du, int dv, int lastX, int lastY)
    {
        var step = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var us = Vector256.Create(u) + step * du;
        var vs = Vector256.Create(v) + step * dv;
        var du8 = Vector256.Create(du * 8);
        var dv8 = Vector256.Create(dv * 8);
        var lastXs = Vector256.Create(lastX);
        var lastYs = Vector256.Create(lastY);
        var strides = Vector256.Create(stride);
        for (; x + 8 <= x1; x += 8)
        {
            var sx = Vector256.Min(Vector256.Max(us >> 16, Vector256<int>.Zero), lastXs);
            var sy = Vector256.Min(Vector256.Max(vs >> 16, Vector256<int>.Zero), lastYs);
            var s8 = Avx2.GatherVector256((uint*)src, sy * strides + sx, 4);
            Vector256.Store(Over(s8, Vector256.Load(row + x)), row + x);
            us += du8;
            vs += dv8;
        }
        if (x >= x1)
            return;
        var mask = Vector256.LessThan(step, Vector256.Create(x1 - x)).AsUInt32();
        var tx = Vector256.Min(Vector256.Max(us >> 16, Vector256<int>.Zero), lastXs);
        var ty = Vector256.Min(Vector256.Max(vs >> 16, Vector256<int>.Zero), lastYs);
        var t8 = Avx2.GatherVector256((uint*)src, ty * strides + tx, 4);
        if (x + 8 <= width)
        {
            var d8 = Vector256.Load(row + x);
            Vector256.Store(Vector256.ConditionalSelect(mask, Over(t8, d8), d8), row + x);
            return;
        }
        var m8 = Avx2.MaskLoad(row + x, mask);
        Avx2.MaskStore(row + x, mask, Over(t8, m8));
    }

    // A premultiplied pixel over what lies beneath, with the library's rounding: s + d·(255 − sa) / 255 a channel, as
    // (v + 255) / 256. The products fit in 16 bits (255 · 255 + 255), so each channel pair is multiplied as 16-bit halves.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Over(Vector256<uint> s8, Vector256<uint> d8)
    {
        var lowMask = Vector256.Create(0x00FF00FFu);
        var sa = s8 >> 24;
        var by16 = (lowMask - (sa | (sa << 16))).AsUInt16();
        var rb = ((d8 & lowMask).AsUInt16() * by16).AsUInt32() + lowMask;
        var ag = (((d8 >> 8) & lowMask).AsUInt16() * by16).AsUInt32() + lowMask;
        return s8 + (((rb >> 8) & lowMask) | (ag & Vector256.Create(0xFF00FF00u)));
    }

    /// <summary>Narrows [lo, hi) to the centres t (pixel x + 0.5) where 0 <= t / <paramref name="inverse"/> + t0 < limit
    /// (0: the coordinate does not move along the row); false when none are left.</summary>
    private static bool Span(double inverse, double t0, double limit, ref double lo, ref double hi)
    {
        if (inverse == 0)
            return t0 >= 0 && t0 < limit;
        var p = -t0 * inverse;
        var q = (limit - t0) * inverse;
        if (inverse < 0)
            (p, q) = (q, p);
        // Finite values: plain comparisons (the runtime's Math.Max and Min order zeros and NaNs too, at a dozen
        // instructions each, twice a row).
        if (p > lo)
            lo = p;
        if (q < hi)
            hi = q;
        return hi > lo;
    }

    /// <summary>Every channel of a premultiplied pixel times <paramref name="by"/> / 255, rounded as the library's blend
    /// rounds it ((v + 255) / 256).</summary>
    private static uint Scale(uint pixel, uint by)
    {
        var rb = (pixel & 0x00FF00FFu) * by + 0x00FF00FFu;
        var ag = ((pixel >> 8) & 0x00FF00FFu) * by + 0x00FF00FFu;
        return ((rb >> 8) & 0x00FF00FFu) | (ag & 0xFF00FF00u);
    }
}
