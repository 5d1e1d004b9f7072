/*
 * Compares Affine.Concat and Affine.TryInvert with SkiaSharp's own results over 20,000 random
 * pairs of matrices. Pick makes a matrix of a given kind, Same compares two by their bits, and
 * Show prints the operands of a failing pair so that it can be replayed.
 */
using Kestrune.Engine.Drawing;
using SkiaSharp;

namespace Kestrune.Engine.Tests;

/// <summary>
/// The renderer works out products and inverses of its matrices itself; a part's pixels follow from them, so they must
/// be the library's to the bit for every kind of matrix a frame meets (places, scales, turns, mirrors, the identity).
/// </summary>
public sealed class AffineTests
{
    [Fact]
    public void Products_and_inverses_are_the_librarys_to_the_bit()
    {
        // The fixed seed makes each run draw the same matrices, so a failure repeats.
        var random = new Random(7);
        float Any(double range) => (float)((random.NextDouble() * 2 - 1) * range);
        SKMatrix Pick(int kind)
        {
            // The callers pass 0 to 6, so 6 lands in the default: a general matrix with skew.
            switch (kind)
            {
                case 0: return SKMatrix.Identity;
                case 1: return SKMatrix.CreateTranslation(Any(800), Any(800));
                case 2: return SKMatrix.CreateScaleTranslation(Any(3), Any(3), Any(800), Any(800));
                case 3: return SKMatrix.CreateScale(random.Next(2) == 0 ? -1 : 1, 1, Any(60), 0);
                case 4:
                {
                    var m = SKMatrix.CreateRotationDegrees(Any(180));
                    var s = Any(2);
                    return new SKMatrix(m.ScaleX * s, m.SkewX * s, Any(500), m.SkewY * s, m.ScaleY * s, Any(500), 0, 0, 1);
                }
                // A zero x scale has no inverse, which brings the failing side of TryInvert into
                // the test.
                case 5: return SKMatrix.CreateScale(0, Any(2));
                default: return new SKMatrix(Any(2), Any(2), Any(500), Any(2), Any(2), Any(500), 0, 0, 1);
            }
        }
        static bool Same(SKMatrix a, SKMatrix b) =>
            Bits(a.ScaleX) == Bits(b.ScaleX) && Bits(a.SkewX) == Bits(b.SkewX) && Bits(a.TransX) == Bits(b.TransX)
            && Bits(a.SkewY) == Bits(b.SkewY) && Bits(a.ScaleY) == Bits(b.ScaleY) && Bits(a.TransY) == Bits(b.TransY)
            && a.Persp0 == b.Persp0 && a.Persp1 == b.Persp1 && a.Persp2 == b.Persp2;
        for (var i = 0; i < 20_000; i++)
        {
            var (a, b) = (Pick(random.Next(7)), Pick(random.Next(7)));
            var product = Affine.Concat(a, b);
            Assert.True(Same(a.PreConcat(b), product), $"{Show(a)} after {Show(b)}");
            var invertible = product.TryInvert(out var expected);
            // Both must agree on whether an inverse exists; its values are compared only when it
            // does.
            Assert.Equal(invertible, Affine.TryInvert(product, out var inverse));
            if (invertible)
                Assert.True(Same(expected, inverse), $"the inverse of {Show(product)}");
        }
    }

    /// <summary>
    /// Comparing bits tells 0 from -0, which == on floats would call equal.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static string Show(SKMatrix m) => $"[{m.ScaleX:R} {m.SkewX:R} {m.TransX:R}; {m.SkewY:R} {m.ScaleY:R} {m.TransY:R}]";
}
