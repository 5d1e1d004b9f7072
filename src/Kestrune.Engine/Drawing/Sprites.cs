using System.Runtime.Intrinsics;
using SkiaSharp;

namespace Kestrune.Engine.Drawing;

/// <summary>
/// Blends a premultiplied picture over the frame's pixels at a whole-pixel place, inside the clip's rectangles: what
/// the drawing library does for a picture drawn at a translation without smoothing (its plain copy of rows,
/// <c>s + d·(256 − sa) / 256</c> a channel), the same bytes without the library's set-up of a draw and the calls
/// across to it.
/// </summary>
internal static class Sprites
{
    /// <summary>Whether rows are blended eight pixels at a time (off: one at a time, the same bytes; for tests).</summary>
    internal static bool Vectors { get; set; } = true;

    /// <summary>Number of pictures blended since start-up (drawing runs on one thread; for tests).</summary>
    internal static long DrawnCount;

    /// <summary>
    /// Blends <paramref name="source"/> with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>) into
    /// <paramref name="target"/>, inside each of <paramref name="clips"/> (whole device pixels, apart from one another).
    /// False when the picture's pixels are not in the target's layout (nothing drawn; the caller has the library draw it).
    /// </summary>
    internal static unsafe bool Draw(SKBitmap target, List<SKRectI> clips, Skeletal.TurnedParts.Pixels source, int x, int y)
    {
        if (source.Address == 0 || source.ColorType != target.ColorType)
            return false;
        var left = Math.Max(x, 0);
        var top = Math.Max(y, 0);
        var right = Math.Min((long)x + source.Width, target.Width);
        var bottom = Math.Min((long)y + source.Height, target.Height);
        DrawnCount++;
        if (left >= right || top >= bottom)
            return true;
        var dst = (byte*)target.GetPixels();
        var dstRow = target.RowBytes;
        var src = (byte*)source.Address;
        var srcRow = source.RowBytes;
        var vectors = Vectors && Vector256.IsHardwareAccelerated;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clips);
        for (var i = 0; i < span.Length; i++)
        {
            var clip = span[i];
            var l = Math.Max(left, clip.Left);
            var r = (int)Math.Min(right, clip.Right);
            var t = Math.Max(top, clip.Top);
            var b = (int)Math.Min(bottom, clip.Bottom);
            if (l >= r || t >= b)
                continue;
            for (var row = t; row < b; row++)
            {
                var s = (uint*)(src + (long)(row - y) * srcRow) + (l - x);
                var d = (uint*)(dst + (long)row * dstRow) + l;
                Blend(s, d, r - l, vectors);
            }
        }
        return true;
    }

    private static unsafe void Blend(uint* s, uint* d, int count, bool vectors)
    {
        var k = 0;
        if (vectors)
        {
            var mask = Vector256.Create(0x00FF00FFu);
            var high = Vector256.Create(0xFF00FF00u);
            var all = Vector256.Create(256u);
            for (; k + 8 <= count; k += 8)
            {
                var s8 = Vector256.Load(s + k);
                var d8 = Vector256.Load(d + k);
                var scale = all - (s8 >> 24);
                var rb = ((d8 & mask) * scale >> 8) & mask;
                var ag = ((d8 >> 8) & mask) * scale & high;
                Vector256.Store(s8 + (rb | ag), d + k);
            }
        }
        for (; k < count; k++)
        {
            var p = s[k];
            var scale = 256 - (p >> 24);
            var q = d[k];
            d[k] = p + ((((q & 0x00FF00FFu) * scale) >> 8) & 0x00FF00FFu) + ((((q >> 8) & 0x00FF00FFu) * scale) & 0xFF00FF00u);
        }
    }
}
