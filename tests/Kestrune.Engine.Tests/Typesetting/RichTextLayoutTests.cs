/*
 * Checks the rich text layout: wrapping, measured size, hidden letters, sprites, size tags and
 * alignment. The helpers parse markup, lay it out at a fixed font size, and measure plain strings
 * with a font from the layout's own factory, so expected widths and heights come from the same
 * metrics as the result. Box widths are derived from measured text rather than fixed, which keeps
 * the break positions independent of the font in use.
 */
using System.Numerics;
using Kestrune.Engine.Typesetting;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Typesetting;

public class RichTextLayoutTests
{
    private const float Size = 32f;

    private static readonly SKTypeface Typeface = SKFontManager.Default.MatchFamily("Noto Sans CJK JP") ?? SKTypeface.Default;

    /// <summary>
    /// Uses one typeface for both font arguments. Infinite width leaves line breaks in the text as
    /// the only breaks, and sprites maps a name to its size, or to null when unknown.
    /// </summary>
    private static RichTextLayout Lay(string text, float width, Func<string, Vector2?>? sprites = null, bool wrap = true) =>
        RichTextLayout.Create(RichTextMarkup.Parse(text), new RichTextSettings(Size, false, width, wrap, 1f), Typeface, Typeface, sprites);

    private static float Measure(string s)
    {
        using var font = RichTextLayout.MakeFont(Typeface, Size, false, false);
        return font.MeasureText(s);
    }

    private static float LineHeight
    {
        get
        {
            using var font = RichTextLayout.MakeFont(Typeface, Size, false, false);
            return font.Spacing;
        }
    }

    /// <summary>
    /// EndElement is exclusive. A space at a wrap point can remain at the end of its line, so it is
    /// trimmed before comparing.
    /// </summary>
    private static string[] LineTexts(RichTextLayout layout) =>
        layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstElement, l.EndElement - l.FirstElement)
            .Select(i => layout.Markup.Elements[i].Text))).Select(s => s.TrimEnd()).ToArray();

    /// <summary>
    /// In "あいう。えお" three characters fit, but "。" may not start a line, so "う" moves down with it
    /// and the first line is just "あい". In the same way "」" pulls "う" down in the next row. Words
    /// longer than the box, such as the row of M, are split between letters.
    /// </summary>
    [Theory]
    [InlineData("The quick brown fox jumps", "The quick brown", new[] { "The quick brown", "fox jumps" })]
    [InlineData("MMMMMMMMMM", "MMMM", new[] { "MMMM", "MMMM", "MM" })]
    [InlineData("あいうえおかきくけこ", "あいうえ", new[] { "あいうえ", "おかきく", "けこ" })]
    [InlineData("あいう。えお", "あいう", new[] { "あい", "う。え", "お" })]
    [InlineData("「あいう」えお", "「あいう", new[] { "「あい", "う」えお" })]
    [InlineData("錬金術でアイテムを作ろう。Craft an item!", "錬金術でアイテムを作ろう。C", new[] { "錬金術でアイテムを作ろう。", "Craft an item!" })]
    [InlineData("one\ntwo", "one two three", new[] { "one", "two" })]
    public void Lines_wrap_between_words_in_English_and_between_any_characters_in_Japanese(string text, string fitting, string[] expected)
    {
        // The box is just wide enough for the "fitting" part.
        float width = Measure(fitting) + 0.5f;
        var layout = Lay(text, width);
        Assert.Equal(expected, LineTexts(layout));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.5f, $"line wider than {width}"));
    }

    [Theory]
    [InlineData("Alchemy is the art of patience and a little luck", 300f)]
    [InlineData("錬金術は忍耐と少しの運の技術です。毎日少しずつ練習しましょう。", 300f)]
    public void Preferred_height_for_a_width_counts_the_wrapped_lines(string text, float width)
    {
        var wrapped = Lay(text, width);
        // With no width limit the text stays on one line, which gives the plain text width and the
        // height of a single line to compare with.
        var unwrapped = Lay(text, float.PositiveInfinity);
        Assert.Single(unwrapped.Lines);
        Assert.Equal(Measure(text), unwrapped.Width, 1);
        Assert.True(wrapped.Lines.Count >= 2);
        Assert.Equal(wrapped.Lines.Count * LineHeight, wrapped.Height, 2);
        Assert.True(wrapped.Width <= width);
        Assert.Equal(LineHeight, unwrapped.Height, 2);
    }

    /// <summary>
    /// Placements must match element for element, so the alpha tags may take no element or room of
    /// their own. The visible glyphs must equal the shown characters without spaces: the first 7 of
    /// "Hello, alchemist" give 6.
    /// </summary>
    [Theory]
    [InlineData("Hello, alchemist! Your potion is ready.", 7)]
    [InlineData("こんにちは、錬金術師さん。ポーションができました。", 5)]
    public void The_alpha_pair_hides_letters_without_moving_any(string text, int shown)
    {
        // How a text is revealed letter by letter: the rest is laid out but transparent.
        float width = 260f;
        var full = Lay(text, width);
        var revealing = Lay(text[..shown] + "<alpha=#00>" + text[shown..] + "</alpha>", width);
        Assert.Equal(full.Placements, revealing.Placements);
        Assert.Equal(full.Lines.Select(l => (l.Top, l.Width)), revealing.Lines.Select(l => (l.Top, l.Width)));
        Assert.Equal(text[..shown].Count(c => c != ' '), revealing.Runs.Sum(r => r.Blob.Bounds.IsEmpty ? 0 : CountGlyphs(revealing, r)));
    }

    /// <summary>
    /// Finds a run's glyphs by position: elements of its line whose left edge lies within the run,
    /// with the same style and not a space. Shifting both bounds left by 0.01 keeps an element at
    /// the run's start in, and one at its end out, despite rounding.
    /// </summary>
    private static int CountGlyphs(RichTextLayout layout, RichTextLayout.GlyphRun run)
    {
        var line = layout.Lines[run.Line];
        int count = 0;
        for (int i = line.FirstElement; i < line.EndElement; i++)
        {
            var p = layout.Placements[i];
            var e = layout.Markup.Elements[i];
            if (p.X >= run.X - 0.01f && p.X < run.X + run.Width - 0.01f && !e.IsSpace && e.StyleIndex == run.StyleIndex) count++;
        }
        return count;
    }

    /// <summary>
    /// A sprite is scaled so that its height equals the font size and its width keeps the
    /// proportion: 64 by 32 gives 32 * 64 / 32 = 64, and 48 by 96 gives 32 * 48 / 96 = 16.
    /// </summary>
    [Theory]
    [InlineData(64, 32, 32f, 64f)]
    [InlineData(32, 32, 32f, 32f)]
    [InlineData(48, 96, 32f, 16f)]
    public void A_sprite_tag_takes_its_sprite_width_at_the_font_size(int spriteWidth, int spriteHeight, float fontSize, float expectedWidth)
    {
        _ = fontSize;
        Vector2? Sizes(string name) => name == "coin" ? new Vector2(spriteWidth, spriteHeight) : null;
        var with = Lay("ab<sprite name=\"coin\">cd", float.PositiveInfinity, Sizes);
        var without = Lay("abcd", float.PositiveInfinity, Sizes);
        // Subtracting the width of the same letters without the tag leaves the sprite's own width.
        Assert.Equal(expectedWidth, with.Width - without.Width, 2);
        var box = Assert.Single(with.Sprites);
        Assert.Equal(expectedWidth, box.Rect.Width, 2);
        Assert.Equal(Measure("ab"), box.Rect.Left, 2);
    }

    [Fact]
    public void An_unknown_sprite_takes_no_room()
    {
        // A null size means the name was not found; the letters close up and no box is made.
        var with = Lay("ab<sprite name=\"nothing\">cd", float.PositiveInfinity, _ => null);
        Assert.Equal(Measure("abcd"), with.Width, 1);
        Assert.Empty(with.Sprites);
    }

    /// <summary>
    /// Size 64 is twice the base of 32, so the second line doubles in height while the first keeps
    /// its own.
    /// </summary>
    [Fact]
    public void A_larger_size_tag_makes_its_line_taller()
    {
        var plain = Lay("one\ntwo", float.PositiveInfinity);
        var big = Lay("one\n<size=64>two</size>", float.PositiveInfinity);
        Assert.Equal(plain.Lines[0].Height, big.Lines[0].Height, 2);
        Assert.Equal(plain.Lines[1].Height * 2, big.Lines[1].Height, 2);
    }

    /// <summary>
    /// A line without a tag reports null rather than a default. The value may be written with or
    /// without quotes, and a tag left open still applies to its line.
    /// </summary>
    [Fact]
    public void Align_tags_set_the_alignment_of_their_lines()
    {
        var layout = Lay("left\n<align=center>middle</align>\n<align=\"right\">end", float.PositiveInfinity);
        Assert.Equal(new LineAlignment?[] { null, LineAlignment.Center, LineAlignment.Right }, layout.Lines.Select(l => l.Align));
    }
}
