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

    /// <summary>Whether rows are drawn eight pixels at a time where the processor gathers (off: one at a time over the
    /// whole row, the same bytes; for tests).</summary>
    internal static bool Vectors { get; set; } = true;

    /// <summary>
    /// Where a copy's ink (its pixels that are not all zero) lies, in the copy's pixels, for every point (u, v) of an
    /// inked pixel's square: Left <= u < Right, Top <= v < Bottom, SumLow <= u + v < SumHigh, DiffLow < u - v <
    /// DiffHigh (the box and the bands of its two diagonals). A centre mapped outside takes a clear pixel of the copy.
    /// </summary>
    internal readonly record struct Ink(int Left, int Top, int Right, int Bottom, int SumLow, int SumHigh, int DiffLow, int DiffHigh)
    {
        public bool IsEmpty => Right <= Left;
    }

    /// <summary>The ink of a copy in memory, read once a copy (the copies never change).</summary>
    internal static Ink InkOf(SKImage copy, in Pixels pixels)
    {
        if (Inks.TryGetValue(copy, out var known))
            return known.Value;
        var ink = InkOf(pixels);
        Inks.AddOrUpdate(copy, new System.Runtime.CompilerServices.StrongBox<Ink>(ink));
        return ink;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SKImage, System.Runtime.CompilerServices.StrongBox<Ink>> Inks = new();

    /// <summary>The ink of the pixels (none: empty).</summary>
    internal static unsafe Ink InkOf(in Pixels pixels)
    {
        int left = int.MaxValue, right = int.MinValue, top = -1, bottom = -1;
        int sumLow = int.MaxValue, sumHigh = int.MinValue, diffLow = int.MaxValue, diffHigh = int.MinValue;
        for (var y = 0; y < pixels.Height; y++)
        {
            var row = new ReadOnlySpan<uint>((byte*)pixels.Address + (long)y * pixels.RowBytes, pixels.Width);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0)
                continue;
            var last = row.LastIndexOfAnyExcept(0u);
            if (top < 0)
                top = y;
            bottom = y + 1;
            left = Math.Min(left, first);
            right = Math.Max(right, last + 1);
            // The squares [x, x + 1) x [y, y + 1) of the row's first and last inked pixels.
            sumLow = Math.Min(sumLow, first + y);
            sumHigh = Math.Max(sumHigh, last + y + 2);
            diffLow = Math.Min(diffLow, first - y - 1);
            diffHigh = Math.Max(diffHigh, last - y + 1);
        }
        return top < 0 ? default : new Ink(left, top, right, bottom, sumLow, sumHigh, diffLow, diffHigh);
    }

    /// <summary>
    /// Draws <paramref name="source"/> (its whole picture, whose ink is <paramref name="ink"/>) into
    /// <paramref name="dest"/>, a rectangle that <paramref name="toDevice"/> maps to the target's pixels, inside each of
    /// <paramref name="clips"/> (whole device pixels, apart from one another). False when the copy's pixels are not in
    /// the target's layout or the mapping cannot be inverted (nothing drawn; the caller draws it as before).
    /// </summary>
    internal static bool Draw(in Pixels target, List<SKRectI> clips, Pixels source, in Ink ink, SKRect dest, SKMatrix toDevice)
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
        // A copy without ink leaves every pixel as it was.
        if (box.Left >= box.Right || box.Top >= box.Bottom || ink.IsEmpty)
            return true;
        var rows = new Rows(back, source);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clips);
        for (var i = 0; i < span.Length; i++)
        {
            var part = Within(box, span[i]);
            if (part.Left >= part.Right || part.Top >= part.Bottom)
                continue;
            if (rows.Vectors && Vectors)
                DrawRows4(target, part, source, rows, ink);
            else
                DrawRows(target, part, source, rows);
        }
        return true;
    }

    private static SKRectI Within(in SKRectI a, in SKRectI b) =>
        new(Math.Max(a.Left, b.Left), Math.Max(a.Top, b.Top), Math.Min(a.Right, b.Right), Math.Min(a.Bottom, b.Bottom));

    // What every row of a part is worked out from: along a row the image coordinates move by (A, D) a pixel, down a
    // column by (B, E); 16.16 fixed-point steps DU and DV; the inverses of A and D (0: the coordinate does not move).
    private readonly struct Rows
    {
        public readonly double A, B, C0, D, E, F0, IA, ID;
        public readonly long DU, DV;

        // Whether the values lie within a few million times 65536 (the row's start is then read off its doubles by
        // plain truncations: the runtime's saturating conversion costs a dozen instructions a row, for the same values)
        // and the rows may be drawn eight pixels at a time (the processor gathers; 16.16 coordinates of the copy's
        // pixels fit in 32 bits).
        public readonly bool Plain, Vectors;

        public Rows(in SKMatrix back, in Pixels source)
        {
            (A, B, C0, D, E, F0) = (back.ScaleX, back.SkewX, back.TransX, back.SkewY, back.ScaleY, back.TransY);
            DU = (long)(A * 65536.0 + (A < 0 ? -0.5 : 0.5));
            DV = (long)(D * 65536.0 + (D < 0 ? -0.5 : 0.5));
            IA = Inverse(A);
            ID = Inverse(D);
            Plain = Sse41.IsSupported && Sse2.X64.IsSupported && Math.Abs(A) < 1e6 && Math.Abs(D) < 1e6
                    && Math.Abs(C0) < 1e9 && Math.Abs(F0) < 1e9 && Math.Abs(B) < 1e6 && Math.Abs(E) < 1e6;
            Vectors = Plain && Avx2.IsSupported && source.Width <= 4096 && source.Height <= 4096;
        }
    }

    private static double Inverse(double t) => Math.Abs(t) < 1e-12 ? 0 : 1 / t;

    // The rows of box (inside the target and the clip) one at a time, each pixel whose centre maps into the picture.
    private static unsafe void DrawRows(in Pixels target, SKRectI box, Pixels source, in Rows r)
    {
        double w = source.Width, h = source.Height;
        var dst = (byte*)target.Address;
        var src = (byte*)source.Address;
        for (var y = box.Top; y < box.Bottom; y++)
        {
            var cy = y + 0.5;
            var u0 = r.B * cy + r.C0;
            var v0 = r.E * cy + r.F0;
            // The centres x + 0.5 of this row with 0 <= u < w and 0 <= v < h.
            double lo = box.Left, hi = box.Right;
            if (!(Narrow(r.IA, u0, w, ref lo, ref hi) & Narrow(r.ID, v0, h, ref lo, ref hi)) || !(hi > lo))
                continue;
            int x0, x1;
            long u, v;
            if (r.Plain)
            {
                // lo and hi lie within the box here: the conversions cannot overflow.
                x0 = Math.Max(box.Left, Sse2.ConvertToInt32WithTruncation(Sse41.RoundToPositiveInfinityScalar(Vector128.CreateScalarUnsafe(lo - 0.5))));
                x1 = Math.Min(box.Right, Sse2.ConvertToInt32WithTruncation(Sse41.RoundToPositiveInfinityScalar(Vector128.CreateScalarUnsafe(hi - 0.5))));
                if (x1 <= x0)
                    continue;
                u = Sse2.X64.ConvertToInt64WithTruncation(Vector128.CreateScalarUnsafe((r.A * (x0 + 0.5) + u0) * 65536.0 + 0.5));
                v = Sse2.X64.ConvertToInt64WithTruncation(Vector128.CreateScalarUnsafe((r.D * (x0 + 0.5) + v0) * 65536.0 + 0.5));
            }
            else
            {
                x0 = Math.Max(box.Left, (int)Math.Ceiling(lo - 0.5));
                x1 = Math.Min(box.Right, (int)Math.Ceiling(hi - 0.5));
                if (x1 <= x0)
                    continue;
                // Image coordinates in 16.16 fixed point, stepped across the row.
                u = (long)((r.A * (x0 + 0.5) + u0) * 65536.0 + 0.5);
                v = (long)((r.D * (x0 + 0.5) + v0) * 65536.0 + 0.5);
            }
            RowScalar((uint*)(dst + (long)y * target.RowBytes), x0, x1, src, source.RowBytes, u, v, r.DU, r.DV, source.Width - 1, source.Height - 1);
        }
    }

    // The same rows four at a time, then their pixels eight at a time. Each row's span and start are worked out in a
    // lane of its own by the same double operations in the same order as a row alone (the same values to the bit),
    // without the branches a row alone takes; each span is then cut to the copy's ink, stepped from the row's start
    // as before, so that the pixels left out at either end are exactly those that take a clear pixel of the copy.
    [System.Runtime.CompilerServices.SkipLocalsInit]
    private static unsafe void DrawRows4(in Pixels target, SKRectI box, Pixels source, in Rows r, in Ink ink)
    {
        double w = source.Width, h = source.Height;
        // The ink's sides widened by what the stepped coordinates may stray from the exact ones along a row (half a
        // 65536th at its start and at each step; twice that for the diagonals, sums of both coordinates).
        var margin = (box.Width + 2) / 65536.0 + 1e-6;
        double inkLeft = ink.Left - margin, inkWidth = ink.Right - ink.Left + 2 * margin;
        double inkTop = ink.Top - margin, inkHeight = ink.Bottom - ink.Top + 2 * margin;
        double sumLow = ink.SumLow - 2 * margin, sumRange = ink.SumHigh - ink.SumLow + 4 * margin;
        double diffLow = ink.DiffLow - 2 * margin, diffRange = ink.DiffHigh - ink.DiffLow + 4 * margin;
        var iSum = Inverse(r.A + r.D);
        var iDiff = Inverse(r.A - r.D);
        var half = Vector256.Create(0.5);
        var lanes4 = Vector256.Create(0.0, 1, 2, 3);
        var left4 = Vector128.Create(box.Left);
        var right4 = Vector128.Create(box.Right);
        var du4 = Vector128.Create((int)r.DU);
        var dv4 = Vector128.Create((int)r.DV);
        Span<RowSpan> spans = stackalloc RowSpan[SpanBatch];
        var count = 0;
        var ends = stackalloc int[16];
        for (var y = box.Top; y < box.Bottom; y += 4)
        {
            var cy = Vector256.Create((double)y) + lanes4 + half;
            var u0 = Vector256.Create(r.B) * cy + Vector256.Create(r.C0);
            var v0 = Vector256.Create(r.E) * cy + Vector256.Create(r.F0);
            var lo = Vector256.Create((double)box.Left);
            var hi = Vector256.Create((double)box.Right);
            var open = Vector256<double>.AllBitsSet;
            Narrow4(r.IA, u0, w, ref lo, ref hi, ref open);
            Narrow4(r.ID, v0, h, ref lo, ref hi, ref open);
            open &= Vector256.GreaterThan(hi, lo);
            // Where a lane is open, lo and hi lie within the box: the conversions cannot overflow.
            var x0 = Sse41.Max(left4, Avx.ConvertToVector128Int32WithTruncation(Avx.RoundToPositiveInfinity(lo - half)));
            var x1 = Sse41.Min(right4, Avx.ConvertToVector128Int32WithTruncation(Avx.RoundToPositiveInfinity(hi - half)));
            var centres = Avx.ConvertToVector256Double(x0) + half;
            var u = Avx.ConvertToVector128Int32WithTruncation((Vector256.Create(r.A) * centres + u0) * 65536.0 + half);
            var v = Avx.ConvertToVector128Int32WithTruncation((Vector256.Create(r.D) * centres + v0) * 65536.0 + half);
            Narrow4(r.IA, u0 - Vector256.Create(inkLeft), inkWidth, ref lo, ref hi, ref open);
            Narrow4(r.ID, v0 - Vector256.Create(inkTop), inkHeight, ref lo, ref hi, ref open);
            Narrow4(iSum, u0 + v0 - Vector256.Create(sumLow), sumRange, ref lo, ref hi, ref open);
            Narrow4(iDiff, u0 - v0 - Vector256.Create(diffLow), diffRange, ref lo, ref hi, ref open);
            open &= Vector256.GreaterThan(hi, lo);
            var from = Sse41.Max(x0, Avx.ConvertToVector128Int32WithTruncation(Avx.RoundToPositiveInfinity(lo - half)));
            x1 = Sse41.Min(x1, Avx.ConvertToVector128Int32WithTruncation(Avx.RoundToPositiveInfinity(hi - half)));
            u += Sse41.MultiplyLow(from - x0, du4);
            v += Sse41.MultiplyLow(from - x0, dv4);
            var lanes = Avx.MoveMask(open) & Sse.MoveMask(Vector128.GreaterThan(x1, from).AsSingle());
            if (box.Bottom - y < 4)
                lanes &= (1 << (box.Bottom - y)) - 1;
            if (lanes == 0)
                continue;
            Vector128.Store(from, ends);
            Vector128.Store(x1, ends + 4);
            Vector128.Store(u, ends + 8);
            Vector128.Store(v, ends + 12);
            if (count > SpanBatch - 4)
            {
                Rows8(target, spans[..count], source, (int)r.DU, (int)r.DV);
                count = 0;
            }
            for (; lanes != 0; lanes &= lanes - 1)
            {
                var k = System.Numerics.BitOperations.TrailingZeroCount(lanes);
                spans[count++] = new RowSpan(y + k, ends[k], ends[4 + k], ends[8 + k], ends[12 + k]);
            }
        }
        if (count > 0)
            Rows8(target, spans[..count], source, (int)r.DU, (int)r.DV);
    }

    private const int SpanBatch = 64;

    // A row's pixels to draw: X0 to X1 (not included), the first one's place in the copy in 16.16 fixed point.
    private readonly record struct RowSpan(int Y, int X0, int X1, int U, int V);

    /// <summary>Narrows [lo, hi) to the centres t (pixel x + 0.5) where 0 <= t / <paramref name="inverse"/> + t0 < limit
    /// (0: the coordinate does not move along the row; false where it lies outside). The values are finite: the
    /// processor's own minimum and maximum (the runtime's Math.Max and Min order zeros and NaNs too, at a dozen
    /// instructions each). Whether anything is left is the caller's test, once for every side.</summary>
    private static bool Narrow(double inverse, double t0, double limit, ref double lo, ref double hi)
    {
        if (inverse == 0)
            return t0 >= 0 && t0 < limit;
        var p = -t0 * inverse;
        var q = (limit - t0) * inverse;
        if (inverse < 0)
            (p, q) = (q, p);
        if (Sse2.IsSupported)
        {
            lo = Sse2.MaxScalar(Vector128.CreateScalarUnsafe(p), Vector128.CreateScalarUnsafe(lo)).ToScalar();
            hi = Sse2.MinScalar(Vector128.CreateScalarUnsafe(q), Vector128.CreateScalarUnsafe(hi)).ToScalar();
            return true;
        }
        // The same choices where the processor has no such instructions (an ARM one).
        if (p > lo)
            lo = p;
        if (q < hi)
            hi = q;
        return true;
    }

    // Narrow in four rows' lanes: a lane whose coordinate does not move and lies outside is closed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Narrow4(double inverse, Vector256<double> t0, double limit, ref Vector256<double> lo, ref Vector256<double> hi,
        ref Vector256<double> open)
    {
        if (inverse == 0)
        {
            open &= Vector256.GreaterThanOrEqual(t0, Vector256<double>.Zero) & Vector256.LessThan(t0, Vector256.Create(limit));
            return;
        }
        var by = Vector256.Create(inverse);
        var p = (t0 ^ Vector256.Create(-0.0)) * by;
        var q = (Vector256.Create(limit) - t0) * by;
        lo = Avx.Max(inverse < 0 ? q : p, lo);
        hi = Avx.Min(inverse < 0 ? p : q, hi);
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

    // The spans eight pixels at a time where the processor gathers (a limb's rows are a few pixels to a few tens
    // wide). The coordinates stay clamped into the picture beyond a span's end, so only the picture's pixels are read;
    // the last block is written whole, with the pixels past the span as they were, where the target's row holds it (a
    // masked store costs several times a plain one), and under a mask at the target's edge.
    private static unsafe void Rows8(in Pixels target, ReadOnlySpan<RowSpan> spans, in Pixels source, int du, int dv)
    {
        var dst = (byte*)target.Address;
        var dstRow = target.RowBytes;
        var width = target.Width;
        var src = (uint*)source.Address;
        var step = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var stepU = step * du;
        var stepV = step * dv;
        var du8 = Vector256.Create(du * 8);
        var dv8 = Vector256.Create(dv * 8);
        var lastXs = Vector256.Create(source.Width - 1);
        var lastYs = Vector256.Create(source.Height - 1);
        var strides = Vector256.Create(source.RowBytes / 4);
        foreach (ref readonly var span in spans)
        {
            var row = (uint*)(dst + (long)span.Y * dstRow);
            var x = span.X0;
            var x1 = span.X1;
            var us = Vector256.Create(span.U) + stepU;
            var vs = Vector256.Create(span.V) + stepV;
            for (; x + 8 <= x1; x += 8)
            {
                var sx = Vector256.Min(Vector256.Max(us >> 16, Vector256<int>.Zero), lastXs);
                var sy = Vector256.Min(Vector256.Max(vs >> 16, Vector256<int>.Zero), lastYs);
                var s8 = Avx2.GatherVector256(src, sy * strides + sx, 4);
                Vector256.Store(Over(s8, Vector256.Load(row + x)), row + x);
                us += du8;
                vs += dv8;
            }
            if (x >= x1)
                continue;
            var mask = Vector256.LessThan(step, Vector256.Create(x1 - x)).AsUInt32();
            var tx = Vector256.Min(Vector256.Max(us >> 16, Vector256<int>.Zero), lastXs);
            var ty = Vector256.Min(Vector256.Max(vs >> 16, Vector256<int>.Zero), lastYs);
            var t8 = Avx2.GatherVector256(src, ty * strides + tx, 4);
            if (x + 8 <= width)
            {
                var d8 = Vector256.Load(row + x);
                Vector256.Store(Vector256.ConditionalSelect(mask, Over(t8, d8), d8), row + x);
                continue;
            }
            var m8 = Avx2.MaskLoad(row + x, mask);
            Avx2.MaskStore(row + x, mask, Over(t8, m8));
        }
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

    /// <summary>Every channel of a premultiplied pixel times <paramref name="by"/> / 255, rounded as the library's blend
    /// rounds it ((v + 255) / 256).</summary>
    private static uint Scale(uint pixel, uint by)
    {
        var rb = (pixel & 0x00FF00FFu) * by + 0x00FF00FFu;
        var ag = ((pixel >> 8) & 0x00FF00FFu) * by + 0x00FF00FFu;
        return ((rb >> 8) & 0x00FF00FFu) | (ag & 0xFF00FF00u);
    }
}
