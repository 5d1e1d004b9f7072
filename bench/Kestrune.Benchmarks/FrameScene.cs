/*
 * Builds a crowded canvas for measuring frame cost, either handed out as a host through Create or
 * timed directly by Run. Build lays out the images and then the texts from one seeded random
 * sequence, so every run measures the same picture. Run reports the scene at rest first and then
 * with Move shifting the images each frame.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Benchmarks;

/// <summary>A busy screen for frame timing: 300 images (some sliced, some tinted) and 50 texts on one canvas.</summary>
public static class FrameScene
{
    public const int ImageCount = 300;
    public const int TextCount = 50;

    public static HeadlessHost Create(int width, int height) => BenchHost.StartScene(width, height, "Bench", Build);

    /// <summary>Every image changes place (as under position tweens).</summary>
    public static void Move(int frame)
    {
        // Even frames go 3 right and odd frames 3 left, so the images swing in place instead of
        // drifting off: after any even number of consecutive frames they are back where they
        // began.
        var shift = new Vector2(frame % 2 == 0 ? 3 : -3, 0);
        foreach (var image in EngineObject.FindObjectsOfType<Image>())
        {
            // The name prefix picks out the images made in Build and leaves others, such as a
            // background, in place.
            if (image.GameObject.Name.StartsWith("img", StringComparison.Ordinal))
                image.RectTransform.AnchoredPosition += shift;
        }
    }

    [Bench("frame", "300 images and 50 texts on one canvas, still and with every image moving")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Bare(options).Show("Bench", Build);
        bench.Report("still");
        bench.Report("moving", Move);
    }

    private static void Build(Scene scene)
    {
        var canvas = BenchHost.ShopCanvas();
        var icon = MakeIcon();
        var panel = MakePanel();
        // The texts draw from the same sequence after the images, so changing ImageCount or the
        // number of calls per image also moves the texts.
        var random = new Random(7);
        for (var i = 0; i < ImageCount; i++)
        {
            var image = new GameObject($"img{i}", canvas.Transform).AddComponent<Image>();
            var rt = image.RectTransform;
            // Both anchors on one point make SizeDelta the actual size and AnchoredPosition an
            // offset from that corner of the canvas.
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            // Every fifth image is sliced, 60 of the 300. The tint below falls on every third, 100
            // in all, and 20 images (0, 15, 30 and so on) get both.
            var sliced = i % 5 == 0;
            image.Sprite = sliced ? panel : icon;
            image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            rt.SizeDelta = sliced ? new Vector2(220, 90) : new Vector2(96, 96);
            rt.AnchoredPosition = new Vector2(random.Next(60, 1020), random.Next(60, 1860));
            if (i % 3 == 0)
                image.Color = new Color(0.8f, 0.9f, 1f);
        }
        for (var i = 0; i < TextCount; i++)
        {
            var text = new GameObject($"txt{i}", canvas.Transform).AddComponent<Text>();
            var rt = text.RectTransform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(420, 60);
            rt.AnchoredPosition = new Vector2(random.Next(220, 860), random.Next(40, 1880));
            text.FontSize = 32;
            // Alternates Latin and Japanese text, and the index makes each string different, so no
            // two texts share their content.
            text.Value = i % 2 == 0
                ? string.Create(CultureInfo.InvariantCulture, $"Potion of vigour x{i}")
                : string.Create(CultureInfo.InvariantCulture, $"回復薬 ×{i} 個");
        }
    }

    private static Sprite MakeIcon()
    {
        using var bmp = new SKBitmap(128, 128, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(bmp))
        using (var p = new SKPaint { IsAntialias = true, Color = new SKColor(0x3C, 0xB3, 0x71) })
        {
            c.Clear(SKColors.Transparent);
            // Radius 56 around the centre of a 128 square leaves an 8 pixel transparent margin on
            // each side.
            c.DrawCircle(64, 64, 56, p);
        }
        return Sprite.Create(SKImage.FromBitmap(bmp), name: "icon");
    }

    private static Sprite MakePanel()
    {
        using var bmp = new SKBitmap(64, 64, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(bmp))
        using (var p = new SKPaint { IsAntialias = true, Color = new SKColor(0x7A, 0x4F, 0xB0) })
        {
            c.Clear(SKColors.Transparent);
            c.DrawRoundRect(new SKRect(0, 0, 64, 64), 20, 20, p);
        }
        // The border of 22 encloses the corner radius of 20, so the rounded corners stay outside
        // the stretched middle, which is 64 - 2 x 22 = 20 pixels wide.
        return Sprite.Create(SKImage.FromBitmap(bmp), border: new Vector4(22), name: "panel");
    }
}
