using SkiaSharp;

namespace Kestrune.Engine.Drawing;

/// <summary>
/// Products and inverses of affine matrices worked out here rather than by the drawing library's calls (a call
/// across to it costs more than the arithmetic, and a character's part asked for up to ten a frame). The arithmetic
/// is the library's own, to the bit: scale-and-translate products in single precision, the others' sums of products
/// and every general inverse in double precision, rounded once.
/// </summary>
internal static class Affine
{
    /// <summary><paramref name="a"/> after <paramref name="b"/> (the library's <c>a.PreConcat(b)</c>); both affine.</summary>
    public static SKMatrix Concat(in SKMatrix a, in SKMatrix b)
    {
        if (IsIdentity(b))
            return a;
        if (a.SkewX == 0 && a.SkewY == 0 && b.SkewX == 0 && b.SkewY == 0)
        {
            return new SKMatrix(a.ScaleX * b.ScaleX, 0, a.ScaleX * b.TransX + a.TransX,
                0, a.ScaleY * b.ScaleY, a.ScaleY * b.TransY + a.TransY, 0, 0, 1);
        }
        return new SKMatrix(
            MulAddMul(a.ScaleX, b.ScaleX, a.SkewX, b.SkewY), MulAddMul(a.ScaleX, b.SkewX, a.SkewX, b.ScaleY),
            MulAddMul(a.ScaleX, b.TransX, a.SkewX, b.TransY) + a.TransX,
            MulAddMul(a.SkewY, b.ScaleX, a.ScaleY, b.SkewY), MulAddMul(a.SkewY, b.SkewX, a.ScaleY, b.ScaleY),
            MulAddMul(a.SkewY, b.TransX, a.ScaleY, b.TransY) + a.TransY, 0, 0, 1);
    }

    /// <summary>The inverse of an affine <paramref name="m"/> as the library's <c>TryInvert</c> gives it (false where it
    /// finds none: a scale of zero, a determinant nearly zero, an inverse not finite).</summary>
    public static bool TryInvert(in SKMatrix m, out SKMatrix inverse)
    {
        if (m.SkewX == 0 && m.SkewY == 0)
        {
            if (IsIdentity(m))
            {
                inverse = SKMatrix.Identity;
                return true;
            }
            if (m.ScaleX == 1 && m.ScaleY == 1)
            {
                inverse = new SKMatrix(1, 0, -m.TransX, 0, 1, -m.TransY, 0, 0, 1);
                return true;
            }
            var ix = 1f / m.ScaleX;
            var iy = 1f / m.ScaleY;
            if (!float.IsFinite(ix) || !float.IsFinite(iy))
            {
                inverse = default;
                return false;
            }
            inverse = new SKMatrix(ix, 0, -m.TransX * ix, 0, iy, -m.TransY * iy, 0, 0, 1);
            return true;
        }
        var det = (double)m.ScaleX * m.ScaleY - (double)m.SkewX * m.SkewY;
        // The library's test for a determinant nearly zero: the cube of its nearly-zero constant.
        const float nearlyZero = 1f / (1 << 12);
        if (MathF.Abs((float)det) <= nearlyZero * nearlyZero * nearlyZero)
        {
            inverse = default;
            return false;
        }
        var invDet = 1.0 / det;
        inverse = new SKMatrix(
            (float)(m.ScaleY * invDet), (float)(-m.SkewX * invDet), (float)(((double)m.SkewX * m.TransY - (double)m.ScaleY * m.TransX) * invDet),
            (float)(-m.SkewY * invDet), (float)(m.ScaleX * invDet), (float)(((double)m.SkewY * m.TransX - (double)m.ScaleX * m.TransY) * invDet),
            0, 0, 1);
        return float.IsFinite(inverse.ScaleX) && float.IsFinite(inverse.SkewX) && float.IsFinite(inverse.TransX)
               && float.IsFinite(inverse.SkewY) && float.IsFinite(inverse.ScaleY) && float.IsFinite(inverse.TransY);
    }

    private static float MulAddMul(float a, float b, float c, float d) => (float)((double)a * b + (double)c * d);

    private static bool IsIdentity(in SKMatrix m) =>
        m.ScaleX == 1 && m.ScaleY == 1 && m.SkewX == 0 && m.SkewY == 0 && m.TransX == 0 && m.TransY == 0;
}
