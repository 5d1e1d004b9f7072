using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine;

/// <summary>A graphic's last draw from its device copy: what it was worked out from (the look's stamp, the transform,
/// the rectangle, the groups' alpha) and where it went with what alpha. While they hold, the copy's key is the same and
/// so is the draw (a table's icons, counts and rising prices under every customer walking by are drawn again in each
/// frame's areas), so it is repeated without working the key out again.</summary>
internal struct LastCopyDraw
{
    private Drawing.DeviceCopy? _copy;
    private int _stamp;
    private Matrix3x2 _transform;
    private Rect _rect;
    private float _alpha;
    private int _x;
    private int _y;
    private byte _paintAlpha;

    /// <summary>Draws the last draw again when it was made from <paramref name="current"/> under the same stamp,
    /// transform, rectangle and alpha; false, drawing nothing, otherwise.</summary>
    public readonly bool TryRepeat(SKCanvas canvas, Drawing.DeviceCopy? current, int stamp, in Matrix3x2 toDevice, Rect rect, float alpha, SKPaint paint)
    {
        if (_copy is not { } drawn || !ReferenceEquals(drawn, current) || _stamp != stamp || _alpha != alpha
            || _transform != toDevice || _rect != rect)
            return false;
        drawn.Draw(canvas, _x, _y, paint, _paintAlpha);
        return true;
    }

    public void Remember(Drawing.DeviceCopy copy, int stamp, in Matrix3x2 toDevice, Rect rect, float alpha, int x, int y, byte paintAlpha) =>
        (_copy, _stamp, _transform, _rect, _alpha, _x, _y, _paintAlpha) = (copy, stamp, toDevice, rect, alpha, x, y, paintAlpha);

    public void Forget() => _copy = null;
}
