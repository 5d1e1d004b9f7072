/*
 * Checks how RichTextMarkup.Parse turns tagged text into a flat list of elements, one for each
 * shown character or sprite, each pointing into a table of styles. The tests read PlainText for
 * what survives of the source, and the style or sprite name behind an element for what the tags
 * did. Parsing needs no host or canvas, so each test works from a string alone.
 */
using Kestrune.Engine.Typesetting;

namespace Kestrune.Engine.Tests.Typesetting;

public class RichTextMarkupTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", "bold and it")]
    [InlineData("<color=#FF0000>red</color>", "red")]
    [InlineData("<color=\"red\">red</color>", "red")]
    [InlineData("<size=48>big</size><size=50%>small</size>", "bigsmall")]
    [InlineData("ab<alpha=#00>cd</alpha>", "abcd")]
    [InlineData("<align=\"center\">mid</align>", "mid")]
    [InlineData("coin <sprite name=\"coin\"> x3", "coin  x3")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x")]
    [InlineData("<noparse><b></noparse>", "<b>")]
    [InlineData("line\r\nnext", "line\nnext")]
    public void Tags_are_removed_and_unknown_ones_shown_as_text(string source, string plain)
    {
        Assert.Equal(plain, RichTextMarkup.Parse(source).PlainText);
    }

    /// <summary>
    /// The index counts parsed elements, not source characters: in "&lt;b&gt;a", index 0 is the a.
    /// </summary>
    private static RichStyle StyleOfChar(RichTextMarkup m, int index) => m.Styles[m.Elements[index].StyleIndex];

    [Fact]
    public void Styles_nest_and_close_back_to_the_outer_value()
    {
        var m = RichTextMarkup.Parse("<color=#112233><b>a<color=#FFFFFF80>b</color>c</b>d</color>e");
        // A colour without alpha digits counts as opaque, so #112233 reads as 0x112233FF. Closing
        // the inner colour brings c back to this value, and after the last close the colour is
        // null: no tag sets it.
        Assert.Equal((0x112233FFu, true), (StyleOfChar(m, 0).Rgba, StyleOfChar(m, 0).Bold));
        Assert.Equal(0xFFFFFF80u, StyleOfChar(m, 1).Rgba);
        Assert.Equal((0x112233FFu, true), (StyleOfChar(m, 2).Rgba, StyleOfChar(m, 2).Bold));
        Assert.Equal((0x112233FFu, false), (StyleOfChar(m, 3).Rgba, StyleOfChar(m, 3).Bold));
        Assert.Equal((null, false), (StyleOfChar(m, 4).Rgba, StyleOfChar(m, 4).Bold));
    }

    /// <summary>
    /// A percentage scales the size in force around the tag, not the base: 150% inside size=20
    /// gives 30 though the base is 36. Points ignore the base, and a size beyond MaxTagSize is cut
    /// to it.
    /// </summary>
    [Theory]
    [InlineData("<size=48>x", 36f, 48f)]
    [InlineData("<size=50%>x", 36f, 18f)]
    [InlineData("<size=20><size=150%>x", 36f, 30f)]
    [InlineData("<size=48></size>x", 36f, 36f)]
    [InlineData("<size=99999>x", 36f, RichTextMarkup.MaxTagSize)]
    public void Size_tags_set_points_or_percent(string source, float baseSize, float expected)
    {
        var m = RichTextMarkup.Parse(source);
        Assert.Equal(expected, StyleOfChar(m, 0).SizeFor(baseSize), 3);
    }

    [Fact]
    public void The_alpha_pair_makes_letters_transparent_until_it_closes()
    {
        var m = RichTextMarkup.Parse("ab<alpha=#00>cd</alpha>e");
        float[] alphas = m.Elements.Select(e => m.Styles[e.StyleIndex].Alpha).ToArray();
        Assert.Equal(new[] { 1f, 1f, 0f, 0f, 1f }, alphas);
    }

    [Theory]
    [InlineData("<sprite name=\"coin\">", "coin")]
    [InlineData("<sprite name=coin>", "coin")]
    [InlineData("<sprite=\"Common\" name=\"gem_icon\">", "gem_icon")]
    [InlineData("<sprite=\"heart\">", "heart")]
    public void Sprite_tags_name_their_sprite(string source, string name)
    {
        var m = RichTextMarkup.Parse(source);
        var sprite = Assert.Single(m.Elements);
        Assert.Equal(name, sprite.SpriteName);
    }

    [Fact]
    public void Many_unclosed_brackets_are_plain_text()
    {
        // 100,000 characters without one closing bracket: searching to the end of the text at each
        // opening one would cost 50,000 long scans.
        string text = string.Concat(Enumerable.Repeat("<a", 50_000));
        var m = RichTextMarkup.Parse(text);
        Assert.Equal(text, m.PlainText);
        Assert.Equal(text.Length, m.Elements.Count);
    }
}
