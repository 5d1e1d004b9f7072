using Kestrune.Engine.Drawing;
using Kestrune.Engine.Skeletal;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Widgets;

/// <summary>
/// Pictures blended into the frame's pixels by the renderer's own loops must be the library's drawing of the same
/// picture at that place to the byte: every alpha of source and beneath (clear, opaque, in between), a paint at full
/// alpha or faded, a picture of odd size partly off the frame on each side, a clip of two rectangles, eight pixels at a time or one.
/// </summary>
public sealed class SpritesTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Pictures_blended_into_the_pixels_are_the_librarys_drawing_to_the_byte(bool vectors, bool plainBlend)
    {
        var random = new Random(3);
        const int w = 37, h = 23;
        using var source = new SKBitmap(NativePixels.Info(w, h));
        var px = new int[w * h];
        uint c(int max) => (uint)random.Next(max + 1);
        for (var i = 0; i < px.Length; i++)
        {
            var a = random.Next(6) switch { 0 => 0, 1 => 255, _ => random.Next(256) };
            px[i] = (int)((uint)a << 24 | c(a) << 16 | c(a) << 8 | c(a));
        }
        System.Runtime.InteropServices.Marshal.Copy(px, 0, source.GetPixels(), px.Length);
        using var image = SKImage.FromBitmap(source);
        var alphas = plainBlend ? new byte[] { 255 } : new byte[] { 1, 2, 64, 127, 128, 200, 253, 254 };
        foreach (var alpha in alphas)
        {
            using var expected = new SKBitmap(NativePixels.Info(80, 60));
            using var actual = new SKBitmap(NativePixels.Info(80, 60));
            var seed = random.Next();
            foreach (var b in new[] { expected, actual })
            {
                var r2 = new Random(seed);
                var d = new int[80 * 60];
                for (var i = 0; i < d.Length; i++)
                {
                    var a = r2.Next(3) == 0 ? 255 : r2.Next(256);
                    d[i] = (int)((uint)a << 24 | (uint)r2.Next(a + 1) << 16 | (uint)r2.Next(a + 1) << 8 | (uint)r2.Next(a + 1));
                }
                System.Runtime.InteropServices.Marshal.Copy(d, 0, b.GetPixels(), d.Length);
            }
            // Inside, over the top-left corner, over the bottom-right one, at the origin: each over what the last left.
            foreach (var (x, y) in new[] { (5, 7), (-9, -4), (60, 45), (0, 0) })
            {
                // The clip: two rectangles with a band between them that neither draws into.
                var clips = new List<SKRectI> { new(0, 0, 80, 25), new(0, 30, 80, 60) };
                using (var canvas = new SKCanvas(expected))
                using (var region = new SKRegion(new SKRectI(0, 0, 80, 60)))
                using (var paint = new SKPaint { Color = new SKColor(255, 255, 255, alpha) })
                {
                    region.Op(new SKRectI(0, 25, 80, 30), SKRegionOperation.Difference);
                    canvas.ClipRegion(region);
                    canvas.DrawImage(image, x, y, paint);
                }
                var target = TurnedParts.PixelsOf(actual);
                Sprites.Vectors = vectors;
                try
                {
                    if (alpha == 255)
                        Sprites.Put(target, clips, source.GetPixels(), source.RowBytes, new SKRectI(x, y, x + w, y + h), opaque: false);
                    else
                        Sprites.Put(target, clips, source.GetPixels(), source.RowBytes, new SKRectI(x, y, x + w, y + h), alpha);
                }
                finally
                {
                    Sprites.Vectors = true;
                }
            }
            Assert.True(expected.Bytes.AsSpan().SequenceEqual(actual.Bytes), $"alpha {alpha}");
        }
    }
}
