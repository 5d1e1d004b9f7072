using Kestrune.Engine.Drawing;
using Kestrune.Engine.Skeletal;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Skeletal;

/// <summary>
/// Turned pictures drawn eight pixels at a time, their rows worked out four at a time and cut to the picture's ink,
/// must be the rows drawn a pixel at a time across the whole turned rectangle, to the byte: pictures whose ink reaches
/// a corner, lies along a diagonal or is a single row or column, turns that put centres on the copy's pixel edges, a
/// picture crossing each edge of a frame of odd width, clips of two rectangles, over pixels of every alpha.
/// </summary>
public sealed class TurnedPartsTests
{
    // Pictures given by which of their pixels hold ink (the rest all zero), at odd sizes.
    private static readonly (string Name, int W, int H, Func<int, int, int, int, bool> Inked)[] Pictures =
    [
        ("a pixel in each corner", 13, 9, (x, y, w, h) => (x == 0 || x == w - 1) && (y == 0 || y == h - 1)),
        ("a line down the diagonal", 31, 17, (x, y, w, h) => Math.Abs(x * (h - 1) - y * (w - 1)) < w),
        ("a line up the other diagonal", 23, 29, (x, y, w, h) => Math.Abs((w - 1 - x) * (h - 1) - y * (w - 1)) < h),
        ("an ellipse", 37, 41, (x, y, w, h) => Sq((x + 0.5) / w - 0.5) + Sq((y + 0.5) / h - 0.5) < 0.2),
        ("one column", 1, 21, (_, _, _, _) => true),
        ("one row", 19, 1, (_, _, _, _) => true),
        ("a ring a pixel wide in a clear margin", 27, 25, (x, y, w, h) => x is 3 or 23 && y is >= 3 and <= 21 || y is 3 or 21 && x is >= 3 and <= 23),
        ("no ink", 11, 7, (_, _, _, _) => false),
    ];

    // Turns (degrees), scales and places: a few are exact quarter turns and diagonals (a coordinate that does not move
    // along a row, centres on the copy's pixel edges at the half-pixel places); some cross the frame's edges. At three
    // times the copy's size, the stepped coordinates fall short of the exact ones by a third of a 65536th a pixel:
    // across the frame, the ring's right side (24) is reached by an exact centre a little past it and by the stepped
    // coordinates still inside.
    private static readonly (float Degrees, float Scale, float X, float Y, bool Mirrored)[] Placings =
    [
        (3, 1, 20.5f, 10.5f, false), (17, 1.3f, 30.25f, 12.75f, true), (45, 1, 25.5f, 18, false), (90, 1, 40.5f, 5.5f, false),
        (-90, 0.7f, 10, 30, true), (135, 1.9f, 33.5f, 25.5f, false), (200, 1, 62.3f, 20.1f, false), (-30, 1, -4.5f, -3.5f, true),
        (60, 1.1f, 60.5f, 40.5f, false), (180, 1, 64.5f, 44.5f, false), (8, 2.6f, 0.5f, 44, false), (-12, 0.45f, 66, 2, true),
        (0, 3, -0.0003f, 22.5f, false),
    ];

    private static double Sq(double t) => t * t;

    // A frame of 67 x 45 premultiplied pixels of every alpha.
    private static byte[] Background(int seed)
    {
        var r = new Random(seed);
        var d = new byte[67 * 45 * 4];
        for (var i = 0; i < d.Length; i += 4)
        {
            var a = r.Next(3) == 0 ? 255 : r.Next(256);
            (d[i], d[i + 1], d[i + 2], d[i + 3]) = ((byte)r.Next(a + 1), (byte)r.Next(a + 1), (byte)r.Next(a + 1), (byte)a);
        }
        return d;
    }

    /// <summary>A picture clear but where <paramref name="inked"/> says, those pixels taken from
    /// <paramref name="ink"/> row by row.</summary>
    private static SKBitmap Picture(int w, int h, Func<int, int, int, int, bool> inked, Func<int> ink)
    {
        var picture = new SKBitmap(NativePixels.Info(w, h));
        var px = new int[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (inked(x, y, w, h))
                    px[y * w + x] = ink();
            }
        }
        System.Runtime.InteropServices.Marshal.Copy(px, 0, picture.GetPixels(), px.Length);
        return picture;
    }

    [Fact]
    public void Turned_pictures_cut_to_their_ink_are_the_whole_rows_drawn_a_pixel_at_a_time()
    {
        const int width = 67, height = 45;
        var random = new Random(11);
        foreach (var (name, w, h, inked) in Pictures)
        {
            using var picture = Picture(w, h, inked, () =>
            {
                // Opaque, soft and faint ink (premultiplied).
                var a = random.Next(4) switch { 0 => 255, 1 => 1, _ => random.Next(1, 256) };
                return (int)((uint)a << 24 | (uint)random.Next(a + 1) << 16 | (uint)random.Next(a + 1) << 8 | (uint)random.Next(a + 1));
            });
            var source = TurnedParts.PixelsOf(picture);
            var ink = TurnedParts.InkOf(source);
            foreach (var split in new[] { false, true })
            {
                // The whole frame, or two rectangles with a band between them that neither draws into.
                var clips = split ? new List<SKRectI> { new(0, 0, width, 19), new(0, 23, width, height) } : [new(0, 0, width, height)];
                var seed = random.Next();
                byte[] Draw(bool vectors)
                {
                    using var frame = new SKBitmap(NativePixels.Info(width, height));
                    System.Runtime.InteropServices.Marshal.Copy(Background(seed), 0, frame.GetPixels(), width * height * 4);
                    TurnedParts.Vectors = vectors;
                    try
                    {
                        foreach (var (degrees, scale, x, y, mirrored) in Placings)
                        {
                            var turn = degrees switch
                            {
                                // Exact quarter and half turns: the matrix's zeros are zeros.
                                90 => new SKMatrix(0, -scale, x, scale, 0, y, 0, 0, 1),
                                -90 => new SKMatrix(0, scale, x, -scale, 0, y, 0, 0, 1),
                                180 => new SKMatrix(-scale, 0, x, 0, -scale, y, 0, 0, 1),
                                _ => SKMatrix.CreateRotationDegrees(degrees).PostConcat(SKMatrix.CreateScale(scale, scale)).PostConcat(SKMatrix.CreateTranslation(x, y)),
                            };
                            if (mirrored)
                                turn = turn.PreConcat(SKMatrix.CreateScale(-1, 1));
                            Assert.True(TurnedParts.Draw(TurnedParts.PixelsOf(frame), clips, source, ink, new SKRect(-w / 2f, -h / 3f, w / 2f, h * 2 / 3f), turn));
                        }
                    }
                    finally
                    {
                        TurnedParts.Vectors = true;
                    }
                    return frame.Bytes;
                }
                var expected = Draw(vectors: false);
                var actual = Draw(vectors: true);
                Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}, {(split ? "two clips" : "one clip")}: the rows drawn eight at a time differ.");
                // The pictures with ink were drawn (over a frame of random pixels, some of which they change).
                if (!ink.IsEmpty)
                    Assert.False(expected.AsSpan().SequenceEqual(Background(seed)), name);
            }
        }
    }

    [Fact]
    public void A_pictures_ink_bands_hold_every_inked_pixel_and_each_touches_one()
    {
        var random = new Random(5);
        foreach (var (name, w, h, inked) in Pictures)
        {
            // A single channel is enough to be ink: a pixel is clear only when all of it is zero.
            using var picture = Picture(w, h, inked, () => 1 << (8 * random.Next(4)));
            var ink = TurnedParts.InkOf(TurnedParts.PixelsOf(picture));
            var squares = Enumerable.Range(0, w * h).Where(i => inked(i % w, i / w, w, h)).Select(i => (X: i % w, Y: i / w)).ToList();
            if (squares.Count == 0)
            {
                Assert.True(ink.IsEmpty, name);
                continue;
            }
            // Every corner of every inked pixel's square lies inside (the far sides are open: at most on them).
            foreach (var (x, y) in squares)
            {
                foreach (var (u, v) in new[] { (x, y), (x + 1, y), (x, y + 1), (x + 1, y + 1) })
                {
                    Assert.True(u >= ink.Left && u <= ink.Right && v >= ink.Top && v <= ink.Bottom, $"{name}: ({x}, {y}) outside the box");
                    Assert.True(u + v >= ink.SumLow && u + v <= ink.SumHigh, $"{name}: ({x}, {y}) outside the sums");
                    Assert.True(u - v >= ink.DiffLow && u - v <= ink.DiffHigh, $"{name}: ({x}, {y}) outside the differences");
                }
            }
        }
    }
}
