/*
 * Builds a canvas of rich texts and rewrites the first few on each frame. Create and Run both pass
 * Build to BenchHost; Create returns the host for its caller to step, while Run hands Reveal to
 * the bench's report. Build fills the static list that Reveal writes to, so a reveal before the
 * scene is built changes nothing, and the list follows the latest build.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Benchmarks;

/// <summary>
/// A story-like screen for frame timing: 30 rich texts (tags, inline sprites, wrapped Japanese and English), three
/// of them revealing letter by letter with the alpha pair, so they are laid out again every frame. Skeleton
/// characters join this scene too. Target for the whole frame: under 6 ms at 540 x 960.
/// </summary>
public static class MediaFrameScene
{
    public const int RichTextCount = 30;
    public const int RevealingCount = 3;

    private const string Revealed = "錬金術師さん、ようこそ！今日もお店を開けましょう。棚には新しいポーションが並んでいます。";

    private static readonly string[] Samples =
    [
        "<b>Potion of vigour</b> <color=#C0392B>x3</color> <sprite name=\"coin\"> 1,200",
        "回復薬を<color=#2E86C1>3個</color>作りました。<sprite name=\"gem\">を使いますか？",
        "<size=40>Level up!</size> Your shop rank is now <b>B</b>.",
        "<align=center>本日の売上</align>\n<align=center><size=48>12,345</size> <sprite name=\"coin\"></align>",
        "The alchemist's shop opens at dawn and closes when the last potion is sold out.",
    ];

    private static readonly List<RichText> Revealing = new();

    public static HeadlessHost Create(int width, int height) => BenchHost.StartScene(width, height, "MediaBench", Build);

    /// <summary>The reveals grow by a character.</summary>
    public static void Reveal(int frame)
    {
        // The extra one leaves a frame with the whole text shown before the count wraps to 0. At
        // shown = 3 the text is "錬金術", then the rest inside the alpha pair.
        int shown = frame % (Revealed.Length + 1);
        foreach (var text in Revealing)
            text.Value = Revealed[..shown] + "<alpha=#00>" + Revealed[shown..] + "</alpha>";
    }

    [Bench("media-frame", "30 rich texts, three revealing letter by letter")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Bare(options).Show("MediaBench", Build);
        bench.Report("rich texts", Reveal);
    }

    private static void Build(Scene scene)
    {
        // The list is static and outlives a scene; without this, Reveal would go on writing to an
        // earlier build's texts.
        Revealing.Clear();
        var canvas = BenchHost.ShopCanvas();
        var sprites = new InlineSpriteSet().Add("coin", Dot(new SKColor(0xE8, 0xB8, 0x30))).Add("gem", Dot(new SKColor(0x3C, 0x9E, 0xE0)));
        for (int i = 0; i < RichTextCount; i++)
        {
            var text = new GameObject(string.Create(CultureInfo.InvariantCulture, $"rich{i}"), canvas.Transform).AddComponent<RichText>();
            var rt = text.RectTransform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(500, 120);
            // Two columns, filled row by row: i = 7 lands at (1 * 540 + 20, 3 * 126 + 10) = (560,
            // 388).
            rt.AnchoredPosition = new Vector2(i % 2 * 540 + 20, i / 2 * 126 + 10);
            text.FontSize = 30;
            text.SpriteSource = sprites;
            text.Value = Samples[i % Samples.Length];
            if (i < RevealingCount) Revealing.Add(text);
        }
    }

    private static Sprite Dot(SKColor color)
    {
        using var bmp = new SKBitmap(48, 48, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The canvas and paint are disposed before the image is made from the bitmap, so the
        // drawing is finished by then.
        using (var c = new SKCanvas(bmp))
        using (var p = new SKPaint { IsAntialias = true, Color = color })
        {
            c.Clear(SKColors.Transparent);
            c.DrawCircle(24, 24, 22, p);
        }
        return Sprite.Create(SKImage.FromBitmap(bmp), name: "dot");
    }
}
