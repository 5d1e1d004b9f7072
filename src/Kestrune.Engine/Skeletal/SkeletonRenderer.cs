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
    /// Upright parts whose size (to a quarter of a pixel) holds from frame to frame or was drawn before are drawn
    /// from copies made at that size (a translation only) rather than from the nearest size step's copy scaled by
    /// what is left; their pixels differ by a resampling. Off: every part is drawn from the size steps.
    /// </summary>
    public static bool ExactUprightCopies { get; set; } = true;

    /// <summary>
    /// Turned parts sampled without filtering are drawn by the renderer's own loop straight into the frame's pixels
    /// (about half the time of the library's general path), where the frame lets it: a buffer handed over in
    /// the layout of the copies, a clip that is one rectangle, no tint, fade or flash. Off: the library draws them,
    /// byte for byte as before.
    /// </summary>
    public static bool OwnTurnedParts { get; set; } = Environment.GetEnvironmentVariable("KESTRUNE_OWN_TURNED_PARTS") != "0";

    /// <summary>
    /// With <see cref="OwnTurnedParts"/>, upright parts drawn from their exact-size copies are blended by the renderer's
    /// own loop too, where it draws turned parts: the library's plain copy of rows for a picture at a translation, the
    /// same bytes without its set-up for each part. Off: the library draws them.
    /// </summary>
    internal static bool OwnUprightParts { get; set; } = true;

    /// <summary>
    /// Draws <paramref name="skeleton"/> (after <see cref="Skeleton.UpdateWorldTransform"/>) with skeleton space
    /// mapped by <paramref name="toCanvas"/>. <paramref name="alpha"/> multiplies every slot's alpha;
    /// <paramref name="fill"/>, when its alpha is above zero, pulls every picture towards its colour by that
    /// alpha while keeping the picture's shape (the white flash).
    /// </summary>
    public static void Draw(SKCanvas canvas, Skeleton skeleton, SKMatrix toCanvas, float alpha = 1f, Color fill = default)
    {
        var flip = skeleton.FlipX ? Matrix3x2.CreateScale(-1f, 1f) : Matrix3x2.Identity;
        var paint = Paint;
        var saved = canvas.TotalMatrix;
        var toDevice = saved.PreConcat(toCanvas);
        // Parts of one character share their tint (a fade or a flash): one filter serves them all.
        SKColorFilter? filter = null;
        Color filterTint = default;
        var filterAlpha = -1f;
        // Where turned parts may be drawn straight into pixels, and the canvas's clip as rectangles apart.
        var target = OwnTurnedParts && !SmoothRotatedParts && ReferenceEquals(canvas, TurnedParts.TargetCanvas) ? TurnedParts.TargetPixels : default;
        var clips = target.Address == 0 ? null : TurnedParts.Clips;
        try
        {
            var slots = skeleton.SlotArray;
            for (var i = 0; i < slots.Length; i++)
            {
                var slot = slots[i];
                var a = slot.Attachment;
                if (a?.Sprite is not { } sprite)
                    continue;
                var c = skeleton.Color * slot.Color * a.Color;
                var slotAlpha = c.A * alpha;
                if (slotAlpha <= 0.002f)
                    continue;
                var m = a.Local * slot.Bone.World * flip;
                var sk = new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
                var full = Drawing.Affine.Concat(toDevice, sk);
                var dest = a.Dest;
                // A mirrored matrix takes the raster back end's slow path, so a mirrored part is drawn from a mirrored
                // copy of its picture, flipped back about the part's centre.
                var mirrored = full.ScaleX * full.ScaleY - full.SkewX * full.SkewY < 0;
                var pixelScale = MathF.Sqrt(MathF.Abs(full.ScaleX * full.ScaleY - full.SkewX * full.SkewY));
                var source = DeviceCopies.For(slot, sprite.Image, a.Width, pixelScale, mirrored);
                if (source is null)
                    source = sprite.Image;
                else if (mirrored)
                    full = Drawing.Affine.Concat(full, SKMatrix.CreateScale(-1, 1, dest.MidX, 0));
                var wanted = NeedsFilter(c, slotAlpha, fill);
                if (wanted && (filter is null || filterTint != c || filterAlpha != slotAlpha))
                {
                    filter?.Dispose();
                    filter = MakeFilter(c, slotAlpha, fill);
                    (filterTint, filterAlpha) = (c, slotAlpha);
                    paint.ColorFilter = filter;
                }
                else if (!wanted && filter is not null)
                {
                    paint.ColorFilter = null;
                    filter.Dispose();
                    filter = null;
                }
                // An upright part whose size held since the last frame is drawn from a copy made at its size:
                // a picture only moved, not scaled, takes the raster back end's fast path (about six times cheaper).
                if (ExactUprightCopies && full.SkewX == 0 && full.SkewY == 0 && full.ScaleX > 0 && full.ScaleY > 0
                    && ExactCopies.For(slot, sprite.Image, full.ScaleX * dest.Width, full.ScaleY * dest.Height, mirrored) is { } exact)
                {
                    var x = full.TransX + full.ScaleX * dest.Left;
                    var y = full.TransY + full.ScaleY * dest.Top;
                    // Drawn without smoothing at a translation, the copy lands on whole pixels, the nearest ones, as
                    // the library's plain copy of rows: the renderer blends it itself where it may.
                    if (clips is not null && !wanted && OwnUprightParts)
                    {
                        ref var held = ref slot.LastExact;
                        if (!held.PixelsRead)
                            held = held with { Pixels = TurnedParts.Of(exact), PixelsRead = true };
                        if (Drawing.Sprites.Draw(target, clips!, held.Pixels, (int)MathF.Floor(x + 0.5f), (int)MathF.Floor(y + 0.5f)))
                            continue;
                    }
                    canvas.SetMatrix(SKMatrix.CreateTranslation(x, y));
                    canvas.DrawImage(exact, 0, 0, Sampling, paint);
                    continue;
                }
                var rotated = MathF.Abs(full.SkewX) > 1e-3f * pixelScale || MathF.Abs(full.SkewY) > 1e-3f * pixelScale || full.ScaleX < 0;
                if (rotated && clips is not null && !wanted && ReferenceEquals(slot.LastCopy.Copy, source))
                {
                    ref var last = ref slot.LastCopy;
                    if (!last.PixelsRead)
                    {
                        var pixels = TurnedParts.Of(source);
                        last = last with { Pixels = pixels, Ink = pixels.Address == 0 ? default : TurnedParts.InkOf(source, pixels), PixelsRead = true };
                    }
                    if (TurnedParts.Draw(target, clips!, last.Pixels, last.Ink, dest, full))
                        continue;
                }
                canvas.SetMatrix(full);
                canvas.DrawImage(source, dest, rotated && !SmoothRotatedParts ? Nearest : Sampling, paint);
            }
        }
        finally
        {
            if (filter is not null)
            {
                paint.ColorFilter = null;
                filter.Dispose();
            }
            canvas.SetMatrix(saved);
        }
    }

    // Part pictures have transparent margins, so their rectangle edges need no antialiasing. Drawing happens on the
    // main thread only; the paint is kept white with no filter between draws.
    private static readonly SKPaint Paint = new() { IsAntialias = false, Color = SKColors.White };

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

        /// <summary>The copy, or null when none can be made (the caller then draws the original as it is). The
        /// slot remembers the last one it drew, so a part that keeps its size skips the lookup.</summary>
        public static SKImage? For(Slot slot, SKImage image, float width, float pixelScale, bool mirrored)
        {
            if (pixelScale <= 0 || width <= 0)
                return null;
            var step = (int)MathF.Round(MathF.Log2(pixelScale * width / image.Width) * StepsPerOctave);
            var key = mirrored ? step * 2 + 1 : step * 2;
            ref var last = ref slot.LastCopy;
            if (ReferenceEquals(last.Source, image) && last.Key == key)
                return last.Copy;
            var copy = For(image, step, key);
            last = new Slot.CopyCache(image, key, copy);
            return copy;
        }

        private static SKImage? For(SKImage image, int step, int key)
        {
            var mirrored = (key & 1) != 0;
            var scale = MathF.Pow(2f, step / (float)StepsPerOctave);
            var w = (int)MathF.Ceiling(image.Width * scale);
            var h = (int)MathF.Ceiling(image.Height * scale);
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
                return null;
            var perImage = Copies.GetOrCreateValue(image);
            if (perImage.TryGetValue(key, out var copy))
                return copy;
            copy = ExactCopies.Make(image, w, h, mirrored);
            if (copy is null)
                return null;
            perImage[key] = copy;
            return copy;
        }
    }

    /// <summary>
    /// Copies of part pictures at the device size an upright part is drawn at (to a quarter of a pixel), for parts
    /// whose size held since the slot's last frame or was drawn before (walking limbs and bodies; a breathing torso,
    /// stretched upwards, holds each quarter pixel for several frames and comes back to the sizes it had). A few
    /// sizes are kept per picture, shared by every character showing it.
    /// </summary>
    private static class ExactCopies
    {
        private const int SizesPerImage = 16;
        private const float Quantum = 4f;
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SKImage, Dictionary<(int W, int H, bool Mirrored), SKImage>> Copies = new();

        public static SKImage? For(Slot slot, SKImage image, float width, float height, bool mirrored)
        {
            if (!(width >= 1f && height >= 1f && width <= 2048 && height <= 2048))
                return null;
            var key = ((int)MathF.Round(width * Quantum), (int)MathF.Round(height * Quantum), mirrored);
            // Counted in frames, not draws: every draw of one frame (the window's areas, a whole frame after them)
            // takes the same path.
            var frame = EngineLoop.HasCurrent ? EngineLoop.Current.FrameCount : 0;
            ref var last = ref slot.LastExact;
            if (!ReferenceEquals(last.Source, image) || last.Key != key)
            {
                // A size with a copy already (this part's earlier breath, another character's) is drawn from it.
                if (Copies.TryGetValue(image, out var known) && known.TryGetValue(key, out var seen))
                {
                    last = new Slot.ExactCache(image, key, frame, seen);
                    return seen;
                }
                // A new size: wait for it to hold into the next frame before making a copy for it.
                last = new Slot.ExactCache(image, key, frame, null);
                return null;
            }
            if (last.Copy is { } held)
                return held;
            if (frame == last.Since)
                return null;
            var perImage = Copies.GetOrCreateValue(image);
            if (!perImage.TryGetValue(key, out var copy))
            {
                // Sizes come and go (a resized window, a zoom): past a few the old ones give way; slots still
                // drawing one keep their own reference.
                if (perImage.Count >= SizesPerImage)
                    perImage.Clear();
                copy = Make(image, key.Item1 / Quantum, key.Item2 / Quantum, mirrored);
                if (copy is null)
                    return null;
                perImage[key] = copy;
            }
            last = last with { Copy = copy };
            return copy;
        }

        /// <summary>The picture drawn at the size given (whole pixels take the size as it is), mirrored when asked.</summary>
        internal static SKImage? Make(SKImage image, float width, float height, bool mirrored)
        {
            var w = (int)MathF.Ceiling(width);
            var h = (int)MathF.Ceiling(height);
            var info = new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var c = new SKCanvas(bitmap))
            {
                c.Clear(SKColors.Transparent);
                using var p = new SKPaint { IsAntialias = true };
                if (mirrored)
                    c.SetMatrix(SKMatrix.CreateScale(-1, 1, width / 2f, 0));
                c.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell), p);
            }
            bitmap.SetImmutable();
            return SKImage.FromBitmap(bitmap).ToRasterImage(true);
        }
    }

    /// <summary>
    /// A colour matrix doing tint, alpha and fill at once: rgb' = rgb·tint·(1−k) + fill·k, a' = a·alpha.
    /// </summary>
    public static SKColorFilter? MakeFilter(Color tint, float alpha, Color fill)
    {
        if (!NeedsFilter(tint, alpha, fill))
            return null;
        var k = Math.Clamp(fill.A, 0f, 1f);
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

    private static bool NeedsFilter(Color tint, float alpha, Color fill) =>
        !(Math.Clamp(fill.A, 0f, 1f) <= 0f && tint.R >= 1f && tint.G >= 1f && tint.B >= 1f && alpha >= 1f);

    /// <summary>The box around every visible attachment in skeleton space (setup or current pose).</summary>
    public static SKRect Bounds(Skeleton skeleton)
    {
        var flip = skeleton.FlipX ? Matrix3x2.CreateScale(-1f, 1f) : Matrix3x2.Identity;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var slot in skeleton.SlotArray)
        {
            if (slot.Attachment is not { Sprite: not null } a)
                continue;
            var m = a.Local * slot.Bone.World * flip;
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
