using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Skeletal;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Skeletal;

/// <summary>
/// The renderer's shortcuts (part places made once, device copies remembered per slot, one filter for parts of one
/// tint, one paint) must draw exactly what drawing each part on its own does: the plain way is kept here, and both
/// draw the same characters, poses, sizes, mirrors, fades and flashes into buffers compared byte for byte.
/// </summary>
public sealed class SkeletonDrawTests
{
    private static readonly string[] Animations = ["idle", "walk", "bow", "talk", "wavehand", "walk_smile", "get", "search_rock"];

    [Fact]
    public void Drawing_a_character_matches_drawing_each_part_on_its_own()
    {
        // Exact-size copies count the frames a size held: the host's loop gives the frame.
        using var host = new Kestrune.Engine.Hosting.HeadlessHost();
        var data = CharacterRig.CreateCharacter();
        var cases = new List<(Skeleton Skeleton, SKMatrix ToCanvas, float Alpha, Color Fill)>();
        for (var i = 0; i < 12; i++)
        {
            var skeleton = new Skeleton(data) { FlipX = i % 2 == 1 };
            if (i % 3 != 0)
                SkinComposer.Apply(skeleton, data.FindSkin(CharacterRig.BustupSkinPrefix + (i + 1).ToString(CultureInfo.InvariantCulture))!);
            if (i == 4)
                skeleton.Color = new Color(0.8f, 0.7f, 1f);
            var state = new AnimationState(data);
            state.SetAnimation(0, Animations[i % Animations.Length], true);
            state.Update(0.13f * i + 0.05f);
            state.Apply(skeleton);
            var scale = new[] { 0.2625f, 0.525f, 1f, 0.31f }[i % 4];
            var alpha = i == 5 ? 0.4f : i == 7 ? 0.75f : 1f;
            var fill = i == 6 ? new Color(1f, 1f, 1f, 0.6f) : default;
            cases.Add((skeleton, SKMatrix.CreateScale(scale, scale), alpha, fill));
        }
        foreach (var (w, h, offset) in new[] { (540, 960, 0.5f), (1080, 1920, 1f) })
        {
            using var expected = new SKBitmap(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            using var actual = new SKBitmap(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            void DrawAll(SKBitmap into, bool plain)
            {
                using var canvas = new SKCanvas(into);
                canvas.Clear(new SKColor(0xF3, 0xE6, 0xCC));
                for (var i = 0; i < cases.Count; i++)
                {
                    var (skeleton, toCanvas, alpha, fill) = cases[i];
                    canvas.ResetMatrix();
                    // Places with fractions of a pixel, as characters walking stand.
                    canvas.Translate((120 + i % 4 * 250 + i * 0.37f) * offset, (500 + i / 4 * 600 + i * 0.61f) * offset);
                    canvas.Scale(offset);
                    if (plain)
                        PlainRenderer.Draw(canvas, skeleton, toCanvas, alpha, fill);
                    else
                        SkeletonRenderer.Draw(canvas, skeleton, toCanvas, alpha, fill);
                }
            }
            DrawAll(expected, plain: true);
            try
            {
                // The size steps alone: the same bytes. Twice: the second time from the slots' remembered copies.
                SkeletonRenderer.ExactUprightCopies = false;
                DrawAll(actual, plain: false);
                DrawAll(actual, plain: false);
                Assert.True(expected.Bytes.AsSpan().SequenceEqual(actual.Bytes), $"{w}x{h}: the characters differ from the parts drawn one by one.");

                // Upright parts from exact-size copies (from the second frame that holds their size): the sampling
                // differs, so a pixel may move by a few levels where a part's edge falls between pixels.
                SkeletonRenderer.ExactUprightCopies = true;
                DrawAll(actual, plain: false);
                host.StepFrames(1);
                DrawAll(actual, plain: false);
                var (e, a) = (expected.Bytes, actual.Bytes);
                long sum = 0;
                var max = 0;
                var changed = 0;
                for (var b = 0; b < e.Length; b++)
                {
                    var d = Math.Abs(e[b] - a[b]);
                    sum += d;
                    max = Math.Max(max, d);
                    if (d > 0)
                        changed++;
                }
                // Measured: 0.17 / 0.09 levels a byte on average, 0.7 / 0.6 % of the bytes at 540 x 960 / 1080 x 1920 (on
                // fine lines such as buttons and collars, which a resampling shifts by a part of a pixel; the breathing
                // and bowing torsos, stretched upwards, are drawn from copies too).
                var mean = sum / (double)e.Length;
                Assert.True(mean < 0.25 && changed < e.Length / 100, $"{w}x{h}: mean difference {mean:0.000}, {changed} of {e.Length} bytes differ (largest {max}).");
                Assert.True(changed > 0, "The exact-size copies were not used.");
            }
            finally
            {
                SkeletonRenderer.ExactUprightCopies = true;
            }
        }
    }

    /// <summary>
    /// Turned parts drawn by the renderer's own loop straight into the pixels it is handed are the library's drawing but
    /// for a few pixels a level or a neighbouring copy pixel apart, and stay inside the clip's rectangles (one, or two
    /// with a band between, inside the frame or reaching its right edge, which the rows' last blocks of eight may not
    /// pass), drawn eight pixels at a time or one at a time; faded parts are left to the library.
    /// </summary>
    [Fact]
    public void Turned_parts_drawn_into_the_pixels_are_the_librarys_and_stay_inside_the_clip()
    {
        using var host = new Kestrune.Engine.Hosting.HeadlessHost();
        var data = CharacterRig.CreateCharacter();
        var cases = new List<(Skeleton Skeleton, float Scale, float Alpha)>();
        for (var i = 0; i < 16; i++)
        {
            var skeleton = new Skeleton(data) { FlipX = i % 2 == 1 };
            if (i % 3 != 0)
                SkinComposer.Apply(skeleton, data.FindSkin(CharacterRig.BustupSkinPrefix + (i % 9 + 1).ToString(CultureInfo.InvariantCulture))!);
            var state = new AnimationState(data);
            state.SetAnimation(0, Animations[i % Animations.Length], true);
            state.Update(0.11f * i + 0.03f);
            state.Apply(skeleton);
            cases.Add((skeleton, new[] { 0.2625f, 0.525f, 0.31f, 0.4f }[i % 4], i == 9 ? 0.5f : 1f));
        }
        var ground = new SKColor(0xF3, 0xE6, 0xCC);
        // Inside a frame 540 pixels wide, or reaching the right edge of one 473 wide that characters cross.
        foreach (var width in new[] { 540, 473 })
        {
            var clip = new SKRectI(60, 80, width == 540 ? 470 : width, 860);
            var band = new SKRectI(clip.Left, 400, clip.Right, 420);
            SKRectI[] apart = [new(clip.Left, clip.Top, clip.Right, band.Top), new(clip.Left, band.Bottom, clip.Right, clip.Bottom)];
            (byte[] Bytes, int Outside) Draw(bool own, bool split)
            {
                using var bitmap = new SKBitmap(new SKImageInfo(width, 960, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
                using var canvas = new SKCanvas(bitmap);
                canvas.Clear(ground);
                canvas.Save();
                using var region = new SKRegion(clip);
                if (split)
                    region.Op(band, SKRegionOperation.Difference);
                canvas.ClipRegion(region);
                TurnedParts.Clips.Clear();
                TurnedParts.Clips.AddRange(split ? apart : [clip]);
                TurnedParts.SetTarget(canvas, own ? bitmap : null);
                try
                {
                    // Twice: the second time from the slots' remembered copies.
                    for (var round = 0; round < 2; round++)
                    {
                        for (var i = 0; i < cases.Count; i++)
                        {
                            var (skeleton, scale, alpha) = cases[i];
                            canvas.ResetMatrix();
                            // Some characters cross the clip's edges and the band.
                            canvas.Translate(40 + i % 4 * 130 + i * 0.37f, 250 + i / 4 * 200 + i * 0.61f);
                            SkeletonRenderer.Draw(canvas, skeleton, SKMatrix.CreateScale(scale, scale), alpha);
                        }
                    }
                }
                finally
                {
                    TurnedParts.SetTarget(null, null);
                    TurnedParts.Clips.Clear();
                }
                canvas.Restore();
                var outside = 0;
                for (var y = 0; y < bitmap.Height; y++)
                {
                    for (var x = 0; x < bitmap.Width; x++)
                    {
                        if ((!clip.Contains(x, y) || (split && band.Contains(x, y))) && bitmap.GetPixel(x, y) != ground)
                            outside++;
                    }
                }
                return (bitmap.Bytes, outside);
            }
            foreach (var split in new[] { false, true })
            {
                var (expected, _) = Draw(own: false, split);
                var (actual, outside) = Draw(own: true, split);
                Assert.Equal(0, outside);
                // Eight pixels at a time or one at a time: the same bytes.
                TurnedParts.Vectors = false;
                try
                {
                    Assert.True(Draw(own: true, split).Bytes.AsSpan().SequenceEqual(actual), "Rows drawn a pixel at a time differ.");
                }
                finally
                {
                    TurnedParts.Vectors = true;
                }
                var changed = 0;
                for (var b = 0; b < expected.Length; b += 4)
                {
                    if (expected[b] != actual[b] || expected[b + 1] != actual[b + 1] || expected[b + 2] != actual[b + 2] || expected[b + 3] != actual[b + 3])
                        changed++;
                }
                // Measured: 9 of the clip's 319,800 pixels, on the parts' soft edges (the blend's rounding is the library's).
                Assert.True(changed > 0, "The turned parts were not drawn by the renderer's loop.");
                Assert.True(changed < clip.Width * clip.Height / 1000, $"{changed} pixels differ from the library's drawing");
                if (width < 540)
                {
                    // Characters cross the edge: the last eight columns hold their pixels (the frame's corner is ground).
                    var edge = 0;
                    for (var y = clip.Top; y < clip.Bottom; y++)
                    {
                        for (var x = width - 8; x < width; x++)
                        {
                            if (!actual.AsSpan((y * width + x) * 4, 4).SequenceEqual(actual.AsSpan(0, 4)))
                                edge++;
                        }
                    }
                    Assert.True(edge > 0, "No character crossed the frame's edge.");
                }
            }
        }
    }

    /// <summary>
    /// Upright parts drawn from their exact-size copies and blended by the renderer's own loop are the library's drawing
    /// to the byte (a copy at a place a fraction of a pixel off lands on the nearest whole pixels, halves rounding up), and
    /// stay inside the clip's rectangles (one, or two with a band between), blended eight pixels at a time or one at a time.
    /// </summary>
    [Fact]
    public void Upright_parts_blended_into_the_pixels_are_the_librarys_to_the_byte()
    {
        using var host = new Kestrune.Engine.Hosting.HeadlessHost();
        var data = CharacterRig.CreateCharacter();
        var cases = new List<(Skeleton Skeleton, float Scale, float X, float Y)>();
        for (var i = 0; i < 12; i++)
        {
            var skeleton = new Skeleton(data) { FlipX = i % 2 == 1 };
            if (i % 3 != 0)
                SkinComposer.Apply(skeleton, data.FindSkin(CharacterRig.BustupSkinPrefix + (i % 9 + 1).ToString(CultureInfo.InvariantCulture))!);
            var state = new AnimationState(data);
            state.SetAnimation(0, Animations[i % Animations.Length], true);
            state.Update(0.17f * i + 0.02f);
            state.Apply(skeleton);
            // Places a fraction of a pixel off, halves among them; some cross the clip's edges and the band.
            cases.Add((skeleton, new[] { 0.2625f, 0.525f, 0.31f }[i % 3], 40 + i % 4 * 130 + (i % 3 == 0 ? 0.5f : i * 0.37f), 250 + i / 4 * 230 + (i % 2 == 0 ? 0.5f : i * 0.61f)));
        }
        var clip = new SKRectI(60, 80, 470, 860);
        var band = new SKRectI(clip.Left, 400, clip.Right, 420);
        SKRectI[] apart = [new(clip.Left, clip.Top, clip.Right, band.Top), new(clip.Left, band.Bottom, clip.Right, clip.Bottom)];
        var ground = new SKColor(0xF3, 0xE6, 0xCC);
        byte[] Draw(bool ownUpright, bool split)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(540, 960, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(ground);
            using var region = new SKRegion(clip);
            if (split)
                region.Op(band, SKRegionOperation.Difference);
            canvas.ClipRegion(region);
            TurnedParts.Clips.Clear();
            TurnedParts.Clips.AddRange(split ? apart : [clip]);
            TurnedParts.SetTarget(canvas, bitmap);
            SkeletonRenderer.OwnUprightParts = ownUpright;
            try
            {
                foreach (var (skeleton, scale, x, y) in cases)
                {
                    canvas.ResetMatrix();
                    canvas.Translate(x, y);
                    SkeletonRenderer.Draw(canvas, skeleton, SKMatrix.CreateScale(scale, scale));
                }
            }
            finally
            {
                TurnedParts.SetTarget(null, null);
                TurnedParts.Clips.Clear();
                SkeletonRenderer.OwnUprightParts = true;
            }
            for (var y = 0; y < bitmap.Height; y++)
            {
                for (var x = 0; x < bitmap.Width; x++)
                {
                    if (!clip.Contains(x, y) || (split && band.Contains(x, y)))
                        Assert.Equal(ground, bitmap.GetPixel(x, y));
                }
            }
            return bitmap.Bytes;
        }
        // Each part's size holds into a later frame: its exact-size copy is made and drawn from then on.
        Draw(ownUpright: true, split: false);
        host.StepFrames(1);
        Draw(ownUpright: true, split: false);
        host.StepFrames(1);
        Assert.Contains(cases, c => c.Skeleton.SlotArray.Any(slot => slot.LastExact.Copy is not null));

        // A skeleton drawn meanwhile onto a canvas of its own (a portrait into its picture) is drawn there, not into the
        // pixels handed over.
        using (var frame = new SKBitmap(new SKImageInfo(540, 960, SKImageInfo.PlatformColorType, SKAlphaType.Premul)))
        using (var frameCanvas = new SKCanvas(frame))
        using (var picture = new SKBitmap(new SKImageInfo(540, 960, SKImageInfo.PlatformColorType, SKAlphaType.Premul)))
        using (var pictureCanvas = new SKCanvas(picture))
        {
            frameCanvas.Clear(ground);
            pictureCanvas.Clear(SKColors.Transparent);
            TurnedParts.Clips.Clear();
            TurnedParts.Clips.Add(new SKRectI(0, 0, 540, 960));
            TurnedParts.SetTarget(frameCanvas, frame);
            try
            {
                foreach (var (skeleton, scale, x, y) in cases)
                {
                    pictureCanvas.ResetMatrix();
                    pictureCanvas.Translate(x, y);
                    SkeletonRenderer.Draw(pictureCanvas, skeleton, SKMatrix.CreateScale(scale, scale));
                }
            }
            finally
            {
                TurnedParts.SetTarget(null, null);
                TurnedParts.Clips.Clear();
            }
            Assert.All(frame.Pixels, p => Assert.Equal(ground, p));
            Assert.Contains(picture.Pixels, p => p.Alpha > 0);
        }
        foreach (var split in new[] { false, true })
        {
            var expected = Draw(ownUpright: false, split);
            var blended = Drawing.Sprites.DrawnCount;
            var actual = Draw(ownUpright: true, split);
            Assert.True(Drawing.Sprites.DrawnCount > blended, "The upright parts were not blended by the renderer's loop.");
            Assert.True(expected.AsSpan().SequenceEqual(actual), "Upright parts blended by the renderer's loop differ from the library's.");
            Drawing.Sprites.Vectors = false;
            try
            {
                Assert.True(Draw(ownUpright: true, split).AsSpan().SequenceEqual(actual), "Rows blended a pixel at a time differ.");
            }
            finally
            {
                Drawing.Sprites.Vectors = true;
            }
        }
    }

    /// <summary>Each part on its own: its matrix, copy, filter and paint made for it, as the renderer once did.</summary>
    private static class PlainRenderer
    {
        private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
        private static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest, SKMipmapMode.None);
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SKImage, Dictionary<int, SKImage>> Copies = new();

        public static void Draw(SKCanvas canvas, Skeleton skeleton, SKMatrix toCanvas, float alpha, Color fill)
        {
            var flip = skeleton.FlipX ? Matrix3x2.CreateScale(-1f, 1f) : Matrix3x2.Identity;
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
                var mirrored = full.ScaleX * full.ScaleY - full.SkewX * full.SkewY < 0;
                var pixelScale = MathF.Sqrt(MathF.Abs(full.ScaleX * full.ScaleY - full.SkewX * full.SkewY));
                var source = Copy(sprite.Image, a.Width, pixelScale, mirrored);
                if (source is null)
                    source = sprite.Image;
                else if (mirrored)
                    full = full.PreConcat(SKMatrix.CreateScale(-1, 1, dest.MidX, 0));
                canvas.SetMatrix(full);
                paint.ColorFilter = SkeletonRenderer.MakeFilter(c, slotAlpha, fill);
                paint.Color = SKColors.White;
                var rotated = MathF.Abs(full.SkewX) > 1e-3f * pixelScale || MathF.Abs(full.SkewY) > 1e-3f * pixelScale || full.ScaleX < 0;
                canvas.DrawImage(source, dest, rotated ? Nearest : Sampling, paint);
                paint.ColorFilter?.Dispose();
                paint.ColorFilter = null;
            }
            canvas.SetMatrix(saved);
        }

        private static SKImage? Copy(SKImage image, float width, float pixelScale, bool mirrored)
        {
            if (pixelScale <= 0 || width <= 0)
                return null;
            var step = (int)MathF.Round(MathF.Log2(pixelScale * width / image.Width) * 8);
            var scale = MathF.Pow(2f, step / 8f);
            var w = (int)MathF.Ceiling(image.Width * scale);
            var h = (int)MathF.Ceiling(image.Height * scale);
            if (w < 1 || h < 1 || w > 2048 || h > 2048)
                return null;
            var perImage = Copies.GetOrCreateValue(image);
            var key = mirrored ? step * 2 + 1 : step * 2;
            if (perImage.TryGetValue(key, out var copy))
                return copy;
            using (var bitmap = new SKBitmap(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul)))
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
            }
            perImage[key] = copy;
            return copy;
        }
    }
}
