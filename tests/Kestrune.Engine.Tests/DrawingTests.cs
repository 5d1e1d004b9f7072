/*
 * Draws small UI scenes through a headless host and checks the resulting pixels, saved pictures
 * and text layouts. Each test builds objects with the Ui helpers or as a bare Text, and most then
 * step a frame so the scene is ready and read pixels back or capture the whole frame. Drawing
 * twice matters in several tests: the first draw of an image or text is direct, while later
 * unchanged ones may come from a kept copy or layout. The layout tests read a static counter that
 * runs on from test to test, so they compare differences and never absolute counts.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Engine.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own host and disposes it
/// afterwards. At 540 by 960 the output is half the 1080 by 1920 reference, so reference point
/// (540, 960) is device pixel (270, 480).
/// </summary>
public sealed class DrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Canvases_draw_by_sorting_order_and_groups_fade_their_subtree()
    {
        var high = Ui.Canvas("High", order: 5);
        var low = Ui.Canvas("Low", order: 0);
        // Both boxes are centred on the same point: red spans x 440 to 640 and blue 340 to 740.
        // The samples at 540, 690 and 840 therefore hit red over blue, blue alone and the bare
        // background. The high canvas is made first, so creation order alone would put blue on
        // top.
        Ui.Box("red", high.Transform, new Vector2(540, 960), new Vector2(200, 200), Color.Red);
        Ui.Box("blue", low.Transform, new Vector2(540, 960), new Vector2(400, 400), Color.Blue);
        _host.StepFrames(1);

        Assert.Equal(SKColors.Red, _host.GetPixelAtReference(540, 960));
        Assert.Equal(SKColors.Blue, _host.GetPixelAtReference(540 + 150, 960));
        Assert.Equal(SKColors.Black, _host.GetPixelAtReference(540 + 300, 960));

        // The group sits on the canvas object and not on the box, so blue showing at the centre
        // proves that alpha reaches the children.
        high.AddComponent<CanvasGroup>().Alpha = 0;
        _host.StepFrames(1);
        Assert.Equal(SKColors.Blue, _host.GetPixelAtReference(540, 960));
    }

    [Fact]
    public void A_screenshot_is_saved_while_another_writer_holds_the_same_picture_open()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrune-shot-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "shared.png");
        try
        {
            Directory.CreateDirectory(dir);
            // What another run mid-write of the same name holds.
            using (new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The save must succeed while the ".tmp" name beside the picture is locked against
                // sharing, so it cannot depend on opening that name.
                _host.SaveScreenshot(path);
            }
            using var saved = SKBitmap.Decode(path);
            Assert.Equal(540, saved.Width);
            Assert.Equal(960, saved.Height);
            // Exactly two files may remain: the picture and the other writer's file, with no
            // leftover from the save. GetFiles promises no order, hence the ordinal sort, which
            // puts the shorter path first.
            Assert.Equal([path, path + ".tmp"], Directory.GetFiles(dir).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Other_output_sizes_letterbox_the_reference_screen()
    {
        // Scale is the smaller of 1000/1080 and 960/1920, so 0.5. The screen is then 540 pixels
        // wide, from x 230 to 770, which leaves 100 and 900 in the black bars and 500 inside.
        using var wide = new HeadlessHost(1000, 960);
        Ui.Box("white", Ui.Canvas().Transform, new Vector2(540, 960), new Vector2(1080, 1920), Color.White);
        wide.StepFrames(1);
        Assert.Equal(0.5f, wide.Letterbox.Scale);
        Assert.Equal(SKColors.Black, wide.GetPixel(100, 480));
        Assert.Equal(SKColors.White, wide.GetPixel(500, 480));
        Assert.Equal(SKColors.Black, wide.GetPixel(900, 480));
    }

    [Fact]
    public void Filled_images_show_only_their_fraction()
    {
        var image = Ui.Box("bar", Ui.Canvas().Transform, new Vector2(540, 960), new Vector2(400, 100), Color.Green);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // A quarter of the 400 wide bar is 100, so x 340 to 440 shows: the sample at 390 is filled
        // and the one at 640 is not.
        image.FillAmount = 0.25f;
        _host.StepFrames(1);
        // Color.Green is full green, which Skia calls Lime; SKColors.Green is the darker (0, 128,
        // 0).
        Assert.Equal(SKColors.Lime, _host.GetPixelAtReference(540 - 150, 960));
        Assert.Equal(SKColors.Black, _host.GetPixelAtReference(540 + 100, 960));
    }

    [Fact]
    public void Unchanged_text_is_laid_out_once_and_a_change_lays_it_out_again()
    {
        var text = new GameObject("t", Ui.Canvas().Transform).AddComponent<Text>();
        text.RectTransform.SizeDelta = new Vector2(600, 300);
        text.Value = "錬金術 alchemy";
        _host.StepFrames(1);
        // Drawn once before the counter is read, so the first layout is not counted against the
        // unchanged frames.
        _host.RenderNow();
        var before = TextLayout.LayoutCount;
        for (var i = 0; i < 3; i++)
        {
            _host.StepFrames(1);
            _host.RenderNow();
        }
        Assert.Equal(before, TextLayout.LayoutCount);
        text.Value = "changed";
        _host.RenderNow();
        Assert.Equal(before + 1, TextLayout.LayoutCount);
    }

    [Fact]
    public void A_look_that_comes_back_takes_its_kept_layout_and_draws_as_a_text_made_for_it()
    {
        // One text moved through a few looks and back (a count, a label between two keys, the sizes a label that
        // fits its box tries), against a text made afresh for each look at the same place.
        (string Value, float Size, bool Bold)[] looks =
        [
            ("0", 60f, true), ("1", 60f, true), ("12 → 13", 48f, false), ("閉じる", 40f, false), ("1", 54f, true),
        ];
        var canvas = Ui.Canvas().Transform;
        var kept = new GameObject("kept", canvas).AddComponent<Text>();
        kept.RectTransform.SizeDelta = new Vector2(400, 120);
        // Lays out each look once, so the second loop can ask for looks already seen. "1" comes at
        // sizes 60 and 54, so a layout kept by value alone would give the wrong picture.
        foreach (var (value, size, bold) in looks)
        {
            Show(kept, value, size, bold);
            _host.RenderNow();
        }
        var before = TextLayout.LayoutCount;
        foreach (var (value, size, bold) in looks.Reverse().Concat(looks))
        {
            Show(kept, value, size, bold);
            using var fromKept = _host.Capture();
            // Only one of the two texts may be active in a capture, as they stand at the same
            // place and would draw over each other.
            kept.GameObject.SetActive(false);
            var fresh = new GameObject("fresh", canvas).AddComponent<Text>();
            fresh.RectTransform.SizeDelta = kept.RectTransform.SizeDelta;
            var made = TextLayout.LayoutCount;
            Show(fresh, value, size, bold);
            using var fromFresh = _host.Capture();
            // Adds the layouts the fresh text caused to the expected count. Whatever the kept text
            // laid out falls outside this span, so the final equality holds only if it laid out
            // nothing.
            before += TextLayout.LayoutCount - made;
            Assert.Equal(fromFresh.Bytes, fromKept.Bytes);
            fresh.GameObject.SetActive(false);
            EngineObject.Destroy(fresh.GameObject);
            kept.GameObject.SetActive(true);
        }
        Assert.Equal(before, TextLayout.LayoutCount);

        // Kept within its limit: after as many other values, the first look is laid out again.
        for (var i = 0; i < Text.KeptLayouts + 2; i++)
        {
            Show(kept, "other " + i, 60f, true);
            _host.RenderNow();
        }
        var again = TextLayout.LayoutCount;
        Show(kept, looks[0].Value, looks[0].Size, looks[0].Bold);
        _host.RenderNow();
        Assert.Equal(again + 1, TextLayout.LayoutCount);

        static void Show(Text text, string value, float size, bool bold)
        {
            text.Value = value;
            text.FontSize = size;
            text.Bold = bold;
        }
    }

    [Theory]
    [InlineData("short", 1000f, 1)]
    [InlineData("one two three four five six seven eight nine ten", 300f, 4)]
    [InlineData("錬金術師の店へようこそ。今日も良い一日を。", 300f, 3)]
    [InlineData("line one\nline two", 1000f, 2)]
    public void Text_wraps_at_word_or_glyph_boundaries(string value, float width, int minLines)
    {
        // No frame is stepped here: reading LineCount and the preferred sizes has to be enough to
        // get a layout. The Japanese sentence has no spaces, so it can only break between glyphs,
        // and the last case fits its width, so its second line comes from the newline.
        var text = new GameObject("t", Ui.Canvas().Transform).AddComponent<Text>();
        text.FontSize = 40;
        text.RectTransform.SizeDelta = new Vector2(width, 600);
        text.Value = value;
        Assert.True(text.LineCount >= minLines, $"{text.LineCount} lines");
        Assert.True(text.GetPreferredHeight(width) >= minLines * 40);
        // Checked for the one-line case only, since the unwrapped width of a longer text may well
        // exceed its box.
        if (minLines == 1)
            Assert.True(text.PreferredWidth <= width);
    }

    [Fact]
    public void A_font_with_japanese_glyphs_is_found()
    {
        Assert.True(Fonts.HasJapaneseGlyphs, $"font: {Fonts.FamilyName}");
        Assert.True(Fonts.Regular.ContainsGlyph('日'));
        Assert.True(Fonts.Regular.ContainsGlyph('A'));
    }

    [Theory]
    [InlineData(ImageType.Simple)]
    [InlineData(ImageType.Sliced)]
    [InlineData(ImageType.Filled)]
    public void The_cached_device_copy_looks_like_the_direct_draw(ImageType type)
    {
        // White with a black strip 10 wide on the left, which is also the border width, so
        // stretching the border wrongly would move a visible edge.
        using var bmp = new SKBitmap(40, 40, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.White);
            using var p = new SKPaint { Color = SKColors.Black };
            c.DrawRect(new SKRect(0, 0, 10, 40), p);
        }
        var sprite = Sprite.Create(bmp, border: new Vector4(10, 10, 10, 10));
        var image = Ui.Box("img", Ui.Canvas().Transform, new Vector2(540, 960), new Vector2(300, 200), new Color(1f, 0.5f, 0.25f));
        image.Sprite = sprite;
        image.Type = type;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.6f;
        _host.StepFrames(1);
        // The first capture is the direct draw. The frames stepped and rendered after it, with
        // nothing changed, let the copy be made before the second capture.
        using var direct = _host.Capture();
        _host.StepFrames(1);
        _host.RenderNow();
        _host.StepFrames(1);
        using var cached = _host.Capture();

        var differing = 0;
        // Samples every second pixel both ways, a quarter of the frame, so the limit of 60 counts
        // sampled pixels only.
        for (var y = 0; y < direct.Height; y += 2)
            for (var x = 0; x < direct.Width; x += 2)
            {
                var a = direct.GetPixel(x, y);
                var b = cached.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 24)
                    differing++;
            }
        // Edges may move by the rounding to whole pixels; the rest must match.
        Assert.True(differing < 60, $"{differing} pixels differ");
        // White times the tint (1, 0.5, 0.25) gives (255, 128, 64). The point lies in the shown
        // part for all three types: the image spans device x 195 to 345, and a 0.6 fill reaches
        // 285. It also rules out two equally blank frames passing.
        Assert.Equal(new SKColor(255, 128, 64), cached.GetPixel(270, 480));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, true)]
    [InlineData(TextAnchor.MiddleCenter, false)]
    [InlineData(TextAnchor.LowerRight, true)]
    public void The_cached_copy_of_a_text_looks_like_its_direct_draw(TextAnchor alignment, bool wrap)
    {
        var text = new GameObject("t", Ui.Canvas().Transform).AddComponent<Text>();
        text.RectTransform.SizeDelta = new Vector2(300, 200);
        text.Value = "錬金術師の店 alchemy shop, open every day";
        text.FontSize = 44;
        text.Alignment = alignment;
        text.Wrap = wrap;
        text.Color = Color.Red;
        _host.StepFrames(1);
        using var direct = _host.Capture();
        _host.StepFrames(1);
        _host.RenderNow();
        _host.StepFrames(1);
        using var cached = _host.Capture();

        var ink = 0;
        var differing = 0;
        // Compares all pixels, as glyph strokes are thin. The text is red on black, so the red
        // channel alone tells how much ink a pixel has.
        for (var y = 0; y < direct.Height; y++)
            for (var x = 0; x < direct.Width; x++)
            {
                var a = direct.GetPixel(x, y);
                var b = cached.GetPixel(x, y);
                if (a.Red > 128)
                    ink++;
                if (Math.Abs(a.Red - b.Red) > 96)
                    differing++;
            }
        // Without enough ink, two empty frames would match. It also keeps the tolerance below
        // meaningful: 2 percent of the ink, so 1000 inked pixels allow 20 to differ.
        Assert.True(ink > 300, $"{ink} inked pixels");
        // The copy keeps the glyphs' sub-pixel place, so it matches all but a stray pixel.
        Assert.True(differing <= ink / 50, $"{differing} of {ink} pixels differ");
    }
}
