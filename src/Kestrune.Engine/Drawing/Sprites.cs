using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SkiaSharp;

namespace Kestrune.Engine.Drawing;

using Pixels = Skeletal.TurnedParts.Pixels;

/// <summary>
/// Pictures put into the frame's pixels at whole-pixel places, inside the clip's rectangles, as the drawing library
/// puts a picture drawn at a translation without smoothing: a premultiplied one blended over what lies beneath (its
/// plain copy of rows, <c>s + d·(256 − sa) / 256</c> a channel), an opaque one copied, a block of one colour filled.
/// The same bytes, without the library's set-up of a draw and the calls across to it (a frame of Home puts a few
/// hundred small pictures).
/// </summary>
internal static class Sprites
{
    /// <summary>Whether rows are blended eight pixels at a time (off: one at a time, the same bytes; for tests).</summary>
    internal static bool Vectors { get; set; } = true;

    /// <summary>Number of pictures put since start-up (drawing runs on one thread; for tests).</summary>
    internal static long DrawnCount;

    private enum Kind { Blend, Copy, Fill, Faded }

    /// <summary>
    /// Blends <paramref name="source"/> with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>) into
    /// <paramref name="target"/>, inside each of <paramref name="clips"/> (whole device pixels, apart from one another).
    /// False when the picture's pixels are not in the target's layout (nothing drawn; the caller has the library draw it).
    /// </summary>
    internal static bool Draw(in Pixels target, List<SKRectI> clips, Pixels source, int x, int y)
    {
        if (target.Address == 0 || source.Address == 0 || source.ColorType != target.ColorType)
            return false;
        Put(Kind.Blend, target, clips, source.Address, source.RowBytes, new SKRectI(x, y, x + source.Width, y + source.Height), 0);
        return true;
    }

    /// <summary>Blends (or with <paramref name="opaque"/> copies) the pixels at <paramref name="source"/> (rows of
    /// <paramref name="sourceRowBytes"/>, in the target's layout) into <paramref name="area"/> of the target.</summary>
    internal static void Put(in Pixels target, List<SKRectI> clips, nint source, int sourceRowBytes, SKRectI area, bool opaque) =>
        Put(opaque ? Kind.Copy : Kind.Blend, target, clips, source, sourceRowBytes, area, 0);

    /// <summary>Blends the premultiplied pixels at <paramref name="source"/> into <paramref name="area"/> of the target with
    /// the paint's alpha <paramref name="alpha"/> (1 to 254), as the library blends a picture under a faded paint
    /// (<c>(s·(α + 1) + d·(256 − sa·(α + 1) / 255)) / 256</c>, in its rounding).</summary>
    internal static void Put(in Pixels target, List<SKRectI> clips, nint source, int sourceRowBytes, SKRectI area, byte alpha) =>
        Put(Kind.Faded, target, clips, source, sourceRowBytes, area, alpha);

    /// <summary>Fills <paramref name="area"/> of the target with the native pixel <paramref name="pixel"/> (opaque).</summary>
    internal static void Fill(in Pixels target, List<SKRectI> clips, SKRectI area, uint pixel) =>
        Put(Kind.Fill, target, clips, 0, 0, area, pixel);

    private static unsafe void Put(Kind kind, in Pixels target, List<SKRectI> clips, nint source, int sourceRowBytes, SKRectI area, uint pixel)
    {
        DrawnCount++;
        var rowBytes = target.RowBytes;
        var left = Math.Max(area.Left, 0);
        var top = Math.Max(area.Top, 0);
        var right = Math.Min(area.Right, target.Width);
        var bottom = Math.Min(area.Bottom, target.Height);
        if (left >= right || top >= bottom)
            return;
        var dst = (byte*)target.Address;
        var src = (byte*)source;
        var vectors = Vectors && Avx2.IsSupported;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clips);
        for (var i = 0; i < span.Length; i++)
        {
            var clip = span[i];
            var l = Math.Max(left, clip.Left);
            var r = Math.Min(right, clip.Right);
            var t = Math.Max(top, clip.Top);
            var b = Math.Min(bottom, clip.Bottom);
            if (l >= r || t >= b)
                continue;
            if (kind == Kind.Faded)
            {
                Fade(src + (long)(t - area.Top) * sourceRowBytes + (l - area.Left) * 4, sourceRowBytes, dst + (long)t * rowBytes + l * 4, rowBytes,
                    r - l, b - t, target.Width - l, pixel + 1, vectors);
                continue;
            }
            if (kind == Kind.Blend)
            {
                // The rows in one call (a part's or a band's rows are a few pixels to a few tens wide).
                Blend(src + (long)(t - area.Top) * sourceRowBytes + (l - area.Left) * 4, sourceRowBytes, dst + (long)t * rowBytes + l * 4, rowBytes,
                    r - l, b - t, target.Width - l, vectors);
                continue;
            }
            for (var row = t; row < b; row++)
            {
                var d = (uint*)(dst + (long)row * rowBytes) + l;
                if (kind == Kind.Fill)
                {
                    new Span<uint>(d, r - l).Fill(pixel);
                    continue;
                }
                var s = (uint*)(src + (long)(row - area.Top) * sourceRowBytes) + (l - area.Left);
                new ReadOnlySpan<uint>(s, r - l).CopyTo(new Span<uint>(d, r - l));
            }
        }
    }

    // The library's blend under a paint's alpha: the picture scaled by alpha + 1, what lies beneath by the rest of its
    // pixel's alpha, both in 256ths.
    private static unsafe void Fade(byte* source, int sourceRowBytes, byte* target, int targetRowBytes, int count, int rows, int room, uint sourceScale,
        bool vectors) =>
        BlendRows(new Faded(sourceScale), source, sourceRowBytes, target, targetRowBytes, count, rows, room, vectors);

    private static unsafe void Blend(byte* source, int sourceRowBytes, byte* target, int targetRowBytes, int count, int rows, int room, bool vectors) =>
        BlendRows(default(Over), source, sourceRowBytes, target, targetRowBytes, count, rows, room, vectors);

    private interface IPixelBlend
    {
        uint One(uint p, uint q);

        Vector256<uint> Eight(Vector256<uint> s8, Vector256<uint> d8);
    }

    // rows rows of count pixels; room: the pixels from each row's start to the end of the target's row (at least
    // count). The last few pixels of a row are blended as a whole block of eight written back with the pixels past the
    // row as they were, where the row holds the block (a masked store costs several times a plain one), and under a
    // mask at the target's edge. A struct blend: each kind gets its own compiled loop.
    private static unsafe void BlendRows<TBlend>(TBlend blend, byte* source, int sourceRowBytes, byte* target, int targetRowBytes, int count, int rows,
        int room, bool vectors) where TBlend : struct, IPixelBlend
    {
        if (!vectors)
        {
            for (var row = 0; row < rows; row++)
            {
                var s = (uint*)(source + (long)row * sourceRowBytes);
                var d = (uint*)(target + (long)row * targetRowBytes);
                for (var k = 0; k < count; k++)
                    d[k] = blend.One(s[k], d[k]);
            }
            return;
        }
        var whole = count & ~7;
        var tail = count - whole;
        var lanes = Vector256.LessThan(Vector256.Create(0u, 1, 2, 3, 4, 5, 6, 7), Vector256.Create((uint)tail));
        // The tail's block lies inside the target's row: written whole (else under the mask).
        var plainTail = whole + 8 <= room;
        for (var row = 0; row < rows; row++)
        {
            var s = (uint*)(source + (long)row * sourceRowBytes);
            var d = (uint*)(target + (long)row * targetRowBytes);
            for (var k = 0; k < whole; k += 8)
                Vector256.Store(blend.Eight(Vector256.Load(s + k), Vector256.Load(d + k)), d + k);
            if (tail == 0)
                continue;
            // Only the row's pixels of the picture are read.
            var s8 = Avx2.MaskLoad(s + whole, lanes);
            if (plainTail)
            {
                var d8 = Vector256.Load(d + whole);
                Vector256.Store(Vector256.ConditionalSelect(lanes, blend.Eight(s8, d8), d8), d + whole);
            }
            else
            {
                Avx2.MaskStore(d + whole, lanes, blend.Eight(s8, Avx2.MaskLoad(d + whole, lanes)));
            }
        }
    }

    // s·(α + 1) + d·(256 − sa·(α + 1) / 255) a channel, in 256ths.
    private readonly struct Faded(uint sourceScale) : IPixelBlend
    {
        private readonly Vector256<uint> _scale8 = Vector256.Create(sourceScale);

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public uint One(uint p, uint q)
        {
            var prod = 0xFFFFu - (p >> 24) * sourceScale;
            var ds = (prod + (prod >> 8)) >> 8;
            return ((((p & 0x00FF00FFu) * sourceScale + (q & 0x00FF00FFu) * ds) >> 8) & 0x00FF00FFu)
                   | ((((p >> 8) & 0x00FF00FFu) * sourceScale + ((q >> 8) & 0x00FF00FFu) * ds) & 0xFF00FF00u);
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public Vector256<uint> Eight(Vector256<uint> s8, Vector256<uint> d8)
        {
            var mask = Vector256.Create(0x00FF00FFu);
            var prod = Vector256.Create(0xFFFFu) - (s8 >> 24) * _scale8;
            var ds = (prod + (prod >> 8)) >> 8;
            var rb = ((s8 & mask) * _scale8 + (d8 & mask) * ds) >> 8 & mask;
            var ag = (((s8 >> 8) & mask) * _scale8 + ((d8 >> 8) & mask) * ds) & Vector256.Create(0xFF00FF00u);
            return rb | ag;
        }
    }

    // s + d·(256 − sa) / 256 a channel. The products fit in 16 bits (255 · 256), so eight pixels' channel pairs are
    // multiplied as 16-bit halves.
    private readonly struct Over : IPixelBlend
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public uint One(uint p, uint q)
        {
            var scale = 256 - (p >> 24);
            return p + ((((q & 0x00FF00FFu) * scale) >> 8) & 0x00FF00FFu) + ((((q >> 8) & 0x00FF00FFu) * scale) & 0xFF00FF00u);
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public Vector256<uint> Eight(Vector256<uint> s8, Vector256<uint> d8)
        {
            var mask = Vector256.Create(0x00FF00FFu);
            var sa = s8 >> 24;
            // 256 in both 16-bit halves of a pixel, less the pixel's alpha.
            var scale = (Vector256.Create(0x01000100u) - (sa | (sa << 16))).AsUInt16();
            var rb = (((d8 & mask).AsUInt16() * scale).AsUInt32() >> 8) & mask;
            var ag = (((d8 >> 8) & mask).AsUInt16() * scale).AsUInt32() & Vector256.Create(0xFF00FF00u);
            return s8 + (rb | ag);
        }
    }
}
