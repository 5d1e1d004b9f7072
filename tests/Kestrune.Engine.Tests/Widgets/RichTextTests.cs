/*
 * Checks rich text both by its measured layout and by the pixels it draws. MakeText puts a black
 * text at a known place, the host steps a frame, and a test then reads placements and lines from
 * CurrentLayout, or pixels from a capture. Layout coordinates are relative to the text's box, so
 * tests add the default origin of 100 before looking up a pixel. DarkPixels converts reference
 * units to captured pixels and needs a light canvas to tell text from background. Tests that only
 * measure step no frame.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;
using SkiaSharp;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests.Widgets;

public class RichTextTests
{
    /// <summary>
    /// The defaults give a box from 100 to 980 across and 100 to 500 down. Tests rely on that
    /// origin and on the font size of 64, so changing either shifts their expected numbers.
    /// </summary>
    private static RichText MakeText(RectTransform parent, string value, float x = 100, float y = 100, float w = 880, float h = 400)
    {
        var text = new GameObject("Text", parent).AddComponent<RichText>();
        Place(text.RectTransform, x, y, w, h);
        text.FontSize = 64;
        text.Color = Color.Black;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Counts the pixels of a fresh capture whose red is below 128, in a rectangle given in
    /// reference units. Right and bottom are exclusive, and the scale from the width serves both
    /// axes. Pure red does not count as dark.
    /// </summary>
    private static int DarkPixels(HeadlessHost host, float x0, float y0, float x1, float y1)
    {
        using var shot = host.Capture();
        float scale = host.Width / (float)EngineInfo.ReferenceWidth;
        int dark = 0;
        for (int y = (int)(y0 * scale); y < (int)(y1 * scale); y++)
            for (int x = (int)(x0 * scale); x < (int)(x1 * scale); x++)
                if (shot.GetPixel(x, y).Red < 128) dark++;
        return dark;
    }

    [Fact]
    public void The_alpha_pair_hides_the_rest_of_a_text_while_the_shown_part_stays_in_place()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.White);
        const string full = "HHHHHH WWWWWW";
        var text = MakeText(canvas, full);
        host.StepFrames(1);
        using var before = host.Capture();
        // Placement 7 is the first W: six H and a space take 0 to 6. Its X is relative to the box,
        // hence the 100.
        float split = 100 + text.CurrentLayout().Placements[7].X;
        int rightBefore = DarkPixels(host, split, 100, 980, 500);
        // Without visible text on the right beforehand, the later count of zero would prove
        // nothing.
        Assert.True(rightBefore > 50);

        text.Value = "HHHHHH <alpha=#00>WWWWWW</alpha>";
        host.StepFrames(1);
        Assert.Equal(0, DarkPixels(host, split, 100, 980, 500));
        using var after = host.Capture();
        float scale = host.Width / (float)EngineInfo.ReferenceWidth;
        // Every second pixel of the shown part must match the earlier capture, which would fail if
        // hiding the rest moved the start. The comparison stops 4 units short of the split.
        for (int y = (int)(100 * scale); y < (int)(500 * scale); y += 2)
            for (int x = (int)(100 * scale); x < (int)((split - 4) * scale); x += 2)
                Assert.Equal(before.GetPixel(x, y), after.GetPixel(x, y));
    }

    /// <summary>
    /// Two ways of hiding the end of a text must agree byte for byte: a transparent alpha tag
    /// around the rest, and ShownLength on the unchanged value. The second must also make no new
    /// layout while drawing. The cases cover styles, Japanese text with a line break, an inline
    /// sprite and an ellipsis.
    /// </summary>
    [Theory]
    [InlineData("Grandma's <color=#7A4FB0>lavender</color> and <b>old</b> <u>wood</u>, <i>from today</i> I open the doors!", false)]
    [InlineData("こんにちは、<size=48>錬金術師</size>さん。<s>ポーション</s>ができました。<br>明日もどうぞ。", false)]
    [InlineData("ab<sprite name=\"gem\">cd <size=150%>half</size> seen", false)]
    [InlineData("The quick brown fox jumps over the lazy dog again and again and again", true)]
    public void A_text_shown_up_to_a_length_draws_the_pixels_of_its_part_with_the_rest_in_a_transparent_alpha_tag(string full, bool ellipsis)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.White);
        using var bitmap = new SKBitmap(64, 64);
        bitmap.Erase(SKColors.Red);
        var text = MakeText(canvas, full, w: ellipsis ? 400 : 600, h: ellipsis ? 100 : 500);
        text.SpriteSource = new InlineSpriteSet().Add("gem", Sprite.Create(bitmap, name: "gem"));
        text.Overflow = ellipsis ? TextOverflow.Ellipsis : TextOverflow.Overflow;
        long layouts = 0;
        // The parts a letter-by-letter reveal shows: a tag appears whole.
        for (int length = 1; length < full.Length; length++)
        {
            // When the next character opens a tag, the length jumps past its end. In the sprite
            // case length 3 reaches the '<' at index 2, the '>' is at 20, and the length becomes
            // 21.
            if (full[length - 1] == '<' && full.IndexOf('>', length - 1) is var close and >= 0)
                length = close + 1;
            // The jump can reach the end of the text, where nothing is left to hide.
            if (length >= full.Length)
                break;
            text.Value = full[..length] + "<alpha=#00>" + full[length..] + "</alpha>";
            host.StepFrames(1);
            using var marked = host.Capture();
            // The value goes first because assigning a new one resets ShownLength to int.MaxValue,
            // which would undo the length.
            text.Value = full;
            text.ShownLength = length;
            // Assigning the value calls for a layout of its own. Making it here, before the
            // counter is read, leaves only layouts caused by the shown length to be counted.
            if (layouts == 0)
                text.CurrentLayout();
            long before = Kestrune.Engine.Typesetting.RichTextLayout.CreatedCount;
            host.StepFrames(1);
            using var shown = host.Capture();
            layouts += Kestrune.Engine.Typesetting.RichTextLayout.CreatedCount - before;
            Assert.True(marked.Bytes.AsSpan().SequenceEqual(shown.Bytes), $"shown up to {length}: {full[..length]}");
        }
        Assert.Equal(0, layouts);
        // A new value shows whole.
        text.Value = "HHHHHH WWWWWW";
        Assert.Equal(int.MaxValue, text.ShownLength);
    }

    /// <summary>
    /// At font size 64 the square sprite takes 64 units of the line, and its centre must be drawn
    /// red.
    /// </summary>
    [Fact]
    public void An_inline_sprite_is_drawn_in_the_room_it_takes()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.White);
        using var bitmap = new SKBitmap(64, 64);
        bitmap.Erase(SKColors.Red);
        var sprites = new InlineSpriteSet().Add("gem", Sprite.Create(bitmap, name: "gem"));
        var text = MakeText(canvas, "ab<sprite name=\"gem\">cd");
        text.SpriteSource = sprites;
        host.StepFrames(1);
        var layout = text.CurrentLayout();
        var box = Assert.Single(layout.Sprites);
        Assert.Equal(64f, box.Rect.Width, 1);
        var centre = new Vector2(100 + box.Rect.MidX, 100 + box.Rect.MidY);
        var pixel = host.GetPixelAtReference(centre.X, centre.Y);
        Assert.True(pixel.Red > 200 && pixel.Green < 60, $"sprite pixel {pixel}");
        // Taking the sprite's width away must leave that of the plain letters. The second text
        // covers the same place, so it is made only after the pixel has been read.
        Assert.Equal(text.GetPreferredWidth() - 64f, MakeText(canvas, "abcd").GetPreferredWidth(), 1);
    }

    /// <summary>
    /// Measuring another string must not replace the value or disturb its own measured width. The
    /// longer text has to wrap within 300, which makes it taller than the short one.
    /// </summary>
    [Fact]
    public void Preferred_size_of_another_text_leaves_the_text_unchanged()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var text = MakeText(canvas, "short");
        float shortWidth = text.GetPreferredWidth();
        var size = text.GetPreferredSize("a much longer text than before", 300);
        Assert.Equal("short", text.Value);
        Assert.Equal(shortWidth, text.GetPreferredWidth());
        Assert.True(size.X <= 300);
        Assert.True(size.Y > text.GetPreferredHeight(300));
    }

    /// <summary>
    /// The fitted size must stay between the limits and bring the wrapped text inside 400 by 160.
    /// Half a unit of tolerance is allowed on both sides.
    /// </summary>
    [Fact]
    public void A_text_fitted_to_its_box_shrinks_until_it_fits()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var text = MakeText(canvas, "The alchemist's shop opens at dawn and closes when the last potion is sold.", w: 400, h: 160);
        text.AutoSize = true;
        text.MinFontSize = 12;
        text.MaxFontSize = 64;
        host.StepFrames(1);
        Assert.True(text.FittedFontSize < 64);
        Assert.True(text.FittedFontSize >= 12);
        var layout = text.CurrentLayout();
        Assert.True(layout.Height <= 160.5f);
        Assert.True(layout.Width <= 400.5f);
        // A short text in the same box takes the largest size.
        text.Value = "Hi";
        Assert.Equal(64f, text.FittedFontSize, 1);
        // New limits after a fit apply at once.
        text.MaxFontSize = 40;
        Assert.Equal(40f, text.FittedFontSize, 1);
    }

    [Fact]
    public void Colour_and_size_tags_change_what_is_drawn()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.White);
        var text = MakeText(canvas, "<color=#FF0000>■■■</color><size=32>■■■</size>");
        host.StepFrames(1);
        var layout = text.CurrentLayout();
        // Tags take no placement, so 0 to 2 are the red squares and 3 to 5 the small ones.
        var p = layout.Placements;
        // Looks at the middle of the second square, 20 units above the baseline, to land inside
        // the glyph.
        var red = host.GetPixelAtReference(100 + p[1].X + p[1].Width / 2, 100 + layout.Lines[0].Baseline - 20);
        Assert.True(red.Red > 200 && red.Green < 80, $"{red}");
        // Size 32 against 64 should halve the width; 0.6 leaves some room.
        Assert.True(p[4].Width < p[1].Width * 0.6f);
    }

    /// <summary>
    /// The box ends at 500 across and 200 down. Counting starts at 502 and 202, so 2 units of spill
    /// at the edge are tolerated.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ellipsis_ends_a_text_that_does_not_fit_inside_its_box(bool wrap)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.White);
        var text = MakeText(canvas, "The quick brown fox jumps over the lazy dog again and again", w: 400, h: 100);
        text.Wrap = wrap;
        text.Overflow = TextOverflow.Ellipsis;
        host.StepFrames(1);
        // Nothing is drawn past the right edge or below the box, and the last shown line reaches near the edge.
        Assert.Equal(0, DarkPixels(host, 502, 100, 1080, 400));
        Assert.Equal(0, DarkPixels(host, 100, 202, 1080, 400));
        Assert.True(DarkPixels(host, 440, 100, 500, 200) > 0, "the ellipsis sits at the end of the line");
        text.Overflow = TextOverflow.Overflow;
        host.StepFrames(1);
        // Without it the text runs on: below the box when wrapping, past its edge when not.
        Assert.True(wrap ? DarkPixels(host, 100, 202, 1080, 400) > 0 : DarkPixels(host, 502, 100, 1080, 400) > 0);
    }

    /// <summary>
    /// A finite width limits the result, and its height must agree with GetPreferredHeight for that
    /// same width. With an infinite width only the line break splits the text, so the long line
    /// passes 500.
    /// </summary>
    [Fact]
    public void Preferred_size_of_wrapped_text_is_its_widest_line()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var text = new GameObject("Text", canvas).AddComponent<RichText>();
        text.FontSize = 40;
        text.Value = "short\nand a rather longer second line that wraps";
        var size = text.GetPreferredSize(500);
        Assert.True(size.X <= 500);
        Assert.True(size.X > 300);
        Assert.Equal(text.GetPreferredHeight(500), size.Y);
        Assert.True(text.GetPreferredSize(float.PositiveInfinity).X > 500);
    }
}
