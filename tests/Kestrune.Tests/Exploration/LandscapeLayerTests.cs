using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Hosting;

namespace Kestrune.Tests.Explorations;

/// <summary>
/// The exploration stage's layers leave out rows with nothing to draw and rows the layers over them hide. The stage
/// must look exactly as the engine's plain raw images draw the same pictures, wherever the layers have scrolled,
/// and also when the layers over others are see-through or hidden.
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
                Show(layers, plain, plainShown: true, variant);
                using var expected = host.Capture();
                // The stage shows its landscape: sky over ground, not one colour.
                var sky = host.Letterbox.ReferenceToPixel(new Vector2(540, 700 - 200));
                var ground = host.Letterbox.ReferenceToPixel(new Vector2(540, 700 + 200));
                Assert.NotEqual(expected.GetPixel((int)sky.X, (int)sky.Y), expected.GetPixel((int)ground.X, (int)ground.Y));
                Show(layers, plain, plainShown: false, variant);
                using var drawn = host.Capture();
                Assert.True(expected.Bytes.AsSpan().SequenceEqual(drawn.Bytes),
                    $"location {location}, offset {offset}: the stage differs from the plain raw images'");
            }
        }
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
