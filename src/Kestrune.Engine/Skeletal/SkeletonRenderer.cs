using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Skeletal;

/// <summary>Draws a posed skeleton with SkiaSharp, slot by slot in draw order.</summary>
public static class SkeletonRenderer
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest, SKMipmapMode.None);

    /// <summary>
    /// Filter rotated parts smoothly too. The raster back end filters a rotated picture about ten times slower than
    /// an upright one, so by default rotated parts are sampled from their device-size copy without filtering, which
    /// at one source pixel per screen pixel costs a third and looks nearly the same on moving limbs.
    /// </summary>
    public static bool SmoothRotatedParts { get; set; }

    /// <summary>
    /// Draws <paramref name="skeleton"/> (after <see cref="Skeleton.UpdateWorldTransform"/>) with skeleton space
    /// mapped by <paramref name="toCanvas"/>. <paramref name="alpha"/> multiplies every slot's alpha;
    /// <paramref name="fill"/>, when its alpha is above zero, pulls every picture towards its colour by that
    /// alpha while keeping the picture's shape (the white flash).
    /// </summary>
    public static void Draw(SKCanvas canvas, Skeleton skeleton, SKMatrix toCanvas, float alpha = 1f, Color fill = default)
    {
        var flip = skeleton.FlipX ? Matrix3x2.CreateScale(-1f, 1f) : Matrix3x2.Identity;
        // Part pictures have transparent margins, so their rectangle edges need no antialiasing.
        using var paint = new SKPaint { IsAntialias = false };
        var saved = canvas.TotalMatrix;
        foreach (var slot in skeleton.Slots)
        {
            var a = slot.Attachment;
            if (a?.Sprite is not { } sprite)
                continue;
            var c = skeleton.Color * slot.Color * a.Color;
            var slotAlpha = c.A * alpha;
            if (slotAlpha <= 0.002f)
                continue;
            var local = Matrix3x2.CreateRotation(a.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(a.X, a.Y);
            var m = local * slot.Bone.World * flip;
            var sk = new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
            var full = saved.PreConcat(toCanvas).PreConcat(sk);
            var dest = new SKRect(-a.Pivot.X * a.Width, -a.Pivot.Y * a.Height, (1 - a.Pivot.X) * a.Width, (1 - a.Pivot.Y) * a.Height);
            // A mirrored matrix takes the raster back end's slow path, so a mirrored part is drawn from a mirrored
            // copy of its picture, flipped back about the part's centre.
            var mirrored = full.ScaleX * full.ScaleY - full.SkewX * full.SkewY < 0;
            var pixelScale = MathF.Sqrt(MathF.Abs(full.ScaleX * full.ScaleY - full.SkewX * full.SkewY));
            var source = DeviceCopies.For(sprite.Image, a.Width, pixelScale, mirrored);
            if (source is null)
                source = sprite.Image;
            else if (mirrored)
                full = full.PreConcat(SKMatrix.CreateScale(-1, 1, dest.MidX, 0));
            canvas.SetMatrix(full);
            paint.ColorFilter = MakeFilter(c, slotAlpha, fill);
            paint.Color = SKColors.White;
            var rotated = MathF.Abs(full.SkewX) > 1e-3f * pixelScale || MathF.Abs(full.SkewY) > 1e-3f * pixelScale || full.ScaleX < 0;
            canvas.DrawImage(source, dest, rotated && !SmoothRotatedParts ? Nearest : Sampling, paint);
            paint.ColorFilter?.Dispose();
            paint.ColorFilter = null;
        }
        canvas.SetMatrix(saved);
    }

    /// <summary>
    /// Copies of part pictures at the size they are drawn on the device, in the device's colour type: sampling a
    /// picture near one to one in its own pixel format is several times cheaper than scaling the original each
    /// frame. Sizes are bucketed (eight steps per doubling) so a breathing character does not make new copies.
    /// </summary>
    private static class DeviceCopies
    {
        private const int StepsPerOctave = 8;
        private const int MaxSide = 2048;
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SKImage, Dictionary<int, SKImage>> Copies = new();

        /// <summary>The copy, or null when none can be made (the caller then draws the original as it is).</summary>
        public static SKImage? For(SKImage image, float width, float pixelScale, bool mirrored)
        {
            if (pixelScale <= 0 || width <= 0)
                return null;
            var step = (int)MathF.Round(MathF.Log2(pixelScale * width / image.Width) * StepsPerOctave);
            var scale = MathF.Pow(2f, step / (float)StepsPerOctave);
            var w = (int)MathF.Ceiling(image.Width * scale);
            var h = (int)MathF.Ceiling(image.Height * scale);
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
                return null;
            var perImage = Copies.GetOrCreateValue(image);
            var key = mirrored ? step * 2 + 1 : step * 2;
            if (perImage.TryGetValue(key, out var copy))
                return copy;
            var info = new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
            using (var bitmap = new SKBitmap(info))
            {
                using (var c = new SKCanvas(bitmap))
                {
                    c.Clear(SKColors.Transparent);
                    using var p = new SKPaint { IsAntialias = true };
                    if (mirrored)
                        c.SetMatrix(SKMatrix.CreateScale(-1, 1, w / 2f, 0));
                    c.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), p);
                }
                bitmap.SetImmutable();
                copy = SKImage.FromBitmap(bitmap).ToRasterImage(true);
                if (copy is null)
                    return null;
            }
            perImage[key] = copy;
            return copy;
        }
    }

    /// <summary>
    /// A colour matrix doing tint, alpha and fill at once: rgb' = rgb·tint·(1−k) + fill·k, a' = a·alpha.
    /// </summary>
    public static SKColorFilter? MakeFilter(Color tint, float alpha, Color fill)
    {
        var k = Math.Clamp(fill.A, 0f, 1f);
        if (k <= 0f && tint.R >= 1f && tint.G >= 1f && tint.B >= 1f && alpha >= 1f)
            return null;
        var inv = 1f - k;
        float[] matrix =
        [
            tint.R * inv, 0, 0, 0, fill.R * k,
            0, tint.G * inv, 0, 0, fill.G * k,
            0, 0, tint.B * inv, 0, fill.B * k,
            0, 0, 0, Math.Clamp(alpha, 0f, 1f), 0,
        ];
        return SKColorFilter.CreateColorMatrix(matrix);
    }

    /// <summary>The box around every visible attachment in skeleton space (setup or current pose).</summary>
    public static SKRect Bounds(Skeleton skeleton)
    {
        var flip = skeleton.FlipX ? Matrix3x2.CreateScale(-1f, 1f) : Matrix3x2.Identity;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { Sprite: not null } a)
                continue;
            var m = Matrix3x2.CreateRotation(a.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(a.X, a.Y) * slot.Bone.World * flip;
            Span<Vector2> corners =
            [
                new(-a.Pivot.X * a.Width, -a.Pivot.Y * a.Height), new((1 - a.Pivot.X) * a.Width, -a.Pivot.Y * a.Height),
                new(-a.Pivot.X * a.Width, (1 - a.Pivot.Y) * a.Height), new((1 - a.Pivot.X) * a.Width, (1 - a.Pivot.Y) * a.Height),
            ];
            foreach (var p in corners)
            {
                var q = Vector2.Transform(p, m);
                minX = Math.Min(minX, q.X);
                minY = Math.Min(minY, q.Y);
                maxX = Math.Max(maxX, q.X);
                maxY = Math.Max(maxY, q.Y);
            }
        }
        return minX > maxX ? SKRect.Empty : new SKRect(minX, minY, maxX, maxY);
    }
}
