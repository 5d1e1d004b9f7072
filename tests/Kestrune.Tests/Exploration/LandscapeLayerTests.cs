using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Hosting;

namespace Kestrune.Tests.Explorations;

/// <summary>
/// The exploration stage's layers leave out rows with nothing to draw and rows the layers over them hide, and draw
/// from copies at their drawn size placed at whole pixels. Drawn filtered, the stage must look exactly as the engine's
/// plain raw images draw the same pictures, wherever the layers have scrolled, and also when the layers over others
/// are see-through or hidden; drawn from copies, exactly as they draw it at the whole pixel nearest to each opaque
/// layer's place, and within a part of a pixel's move of its exact place.
/// </summary>
public sealed class LandscapeLayerTests
{
    public enum Variant
    {
        AsShown,
        StageFading,
        FrontSeeThrough,
        FrontHidden,
    }

    private static readonly float[] Offsets = [0f, 0.137f, 0.5f, 0.999f];

    [Theory]
    [InlineData(540, 960, Variant.AsShown)]
    [InlineData(1080, 1920, Variant.AsShown)]
    [InlineData(540, 960, Variant.StageFading)]
    [InlineData(540, 960, Variant.FrontSeeThrough)]
    [InlineData(1080, 1920, Variant.FrontHidden)]
    public void TheStageLooksAsPlainRawImagesDrawIt(int width, int height, Variant variant)
    {
        LandscapeLayer.DrawnFromCopies = false;
        try
        {
            CompareWithPlain(width, height, variant, fromCopies: false);
        }
        finally
        {
            LandscapeLayer.DrawnFromCopies = true;
        }
    }

    [Theory]
    [InlineData(540, 960, Variant.AsShown)]
    [InlineData(1080, 1920, Variant.AsShown)]
    [InlineData(540, 960, Variant.StageFading)]
    [InlineData(1080, 1920, Variant.FrontSeeThrough)]
    [InlineData(540, 960, Variant.FrontHidden)]
    public void FromCopiesTheStageIsThePlainOneAtTheNearestWholePixel(int width, int height, Variant variant)
    {
        var (mean, share) = CompareWithPlain(width, height, variant, fromCopies: true);
        // Against the exact places: a move of at most half a pixel, which shows only on the pictures' edges.
        Assert.True(mean < 0.1, $"the copies differ from the exact places by {mean:F3} levels a byte on average");
        Assert.True(share < 0.03, $"the copies differ from the exact places in {share:P2} of the bytes");
    }

    /// <summary>Compares the layers with plain raw images over every location and several scroll places; returns how far
    /// the layers are from the plain images at their exact places (mean levels a byte, share of the bytes that differ).</summary>
    private static (double Mean, double Share) CompareWithPlain(int width, int height, Variant variant, bool fromCopies)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = Ui.Canvas("LandscapeTest", 0);
        var stage = Ui.Rect(canvas, "Stage", new Vector2(540, 700), ExplorationDetailScene.StageSize);
        stage.AddComponent<RectMask>();
        var group = stage.AddComponent<CanvasGroup>();
        var layers = ExplorationDetailScene.BuildLandscape(stage).Select(l => l.RawImage!).ToArray();
        var plain = layers.Select(l => Ui.Stretched(stage, "Plain" + l.GameObject.Name).AddComponent<RawImage>()).ToArray();
        group.Alpha = variant == Variant.StageFading ? 0.6f : 1f;
        var front = variant == Variant.FrontSeeThrough ? Color.White with { A = 0.5f } : Color.White;
        layers[3].Color = plain[3].Color = front;
        string[] depths = ["back", "middle2", "middle1", "front"];
        host.StepFrames(1);

        // The stage's width in output pixels: a layer's scroll place in pixels is its UV offset times it.
        var pixels = ExplorationDetailScene.StageSize.X * host.Letterbox.Scale;
        var corner = host.Letterbox.ReferenceToPixel(new Vector2(540, 700) - ExplorationDetailScene.StageSize / 2);
        var (x0, y0) = ((int)MathF.Round(corner.X), (int)MathF.Round(corner.Y));
        var (w, h) = ((int)MathF.Round(pixels), (int)MathF.Round(ExplorationDetailScene.StageSize.Y * host.Letterbox.Scale));
        long differing = 0, total = 0, snapDiffering = 0, snapTotal = 0;
        var snapMax = 0;
        double sum = 0;
        foreach (var location in new[] { 1, 2, 3, 4, 5, 6 })
        {
            for (int i = 0; i < 4; i++)
            {
                var picture = ExplorationArt.Layer(location + "_" + depths[i]);
                Assert.NotNull(picture);
                layers[i].Texture = plain[i].Texture = picture;
            }
            foreach (var offset in Offsets)
            {
                for (int i = 0; i < 4; i++)
                {
                    // Each layer at its own place in its picture, as their different speeds leave them.
                    var uv = new Rect((offset + i * 0.29f) % 1f, 0, 1, 1);
                    layers[i].UvRect = plain[i].UvRect = uv;
                }
                using var exact = fromCopies ? Drawn(host, layers, plain, plainShown: true, variant) : null;
                for (int i = 0; i < 4; i++)
                {
                    // A layer drawn from its copy stands at the whole pixel nearest to its place.
                    var opaque = variant != Variant.StageFading && layers[i].Color.A >= 1f;
                    if (fromCopies && opaque)
                        plain[i].UvRect = plain[i].UvRect with { X = MathF.Round(plain[i].UvRect.X * pixels) / pixels };
                }
                Show(layers, plain, plainShown: true, variant);
                using var expected = host.Capture();
                // The stage shows its landscape: sky over ground, not one colour.
                var sky = host.Letterbox.ReferenceToPixel(new Vector2(540, 700 - 200));
                var ground = host.Letterbox.ReferenceToPixel(new Vector2(540, 700 + 200));
                Assert.NotEqual(expected.GetPixel((int)sky.X, (int)sky.Y), expected.GetPixel((int)ground.X, (int)ground.Y));
                Show(layers, plain, plainShown: false, variant);
                using var drawn = host.Capture();
                if (!fromCopies)
                {
                    Assert.True(expected.Bytes.AsSpan().SequenceEqual(drawn.Bytes),
                        $"location {location}, offset {offset}: the stage differs from the plain raw images'");
                }
                else
                {
                    // The copy and a filtered drawing at the same whole pixel compute their sample places apart, which
                    // rounds a few bytes a level or a few apart.
                    var (e, d) = (expected.Bytes, drawn.Bytes);
                    for (var k = 0; k < e.Length; k++)
                    {
                        var diff = Math.Abs(e[k] - d[k]);
                        snapMax = Math.Max(snapMax, diff);
                        if (diff != 0) snapDiffering++;
                    }
                    snapTotal += e.Length;
                }
                if (exact is not null)
                {
                    // Over the stage's pixels only.
                    var (a, b) = (exact.Bytes, drawn.Bytes);
                    for (var y = y0; y < y0 + h; y++)
                    {
                        for (var k = (y * exact.Width + x0) * 4; k < (y * exact.Width + x0 + w) * 4; k++)
                        {
                            var d = Math.Abs(a[k] - b[k]);
                            sum += d;
                            if (d != 0) differing++;
                        }
                    }
                    total += (long)w * h * 4;
                }
            }
        }
        Assert.True(snapMax <= 8 && snapDiffering <= snapTotal / 10_000,
            $"from copies, the stage differs from the plain raw images at the nearest whole pixel in {snapDiffering} bytes, by up to {snapMax} levels");
        return total == 0 ? (0, 0) : (sum / total, (double)differing / total);
    }

    private static SkiaSharp.SKBitmap Drawn(HeadlessHost host, LandscapeLayer[] layers, RawImage[] plain, bool plainShown, Variant variant)
    {
        Show(layers, plain, plainShown, variant);
        return host.Capture();
    }

    private static void Show(LandscapeLayer[] layers, RawImage[] plain, bool plainShown, Variant variant)
    {
        for (int i = 0; i < 4; i++)
        {
            var hidden = variant == Variant.FrontHidden && i == 3;
            layers[i].GameObject.SetActive(!plainShown && !hidden);
            plain[i].GameObject.SetActive(plainShown && !hidden);
        }
    }
}
