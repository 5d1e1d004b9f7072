/*
 * Wraps sample Japanese sentences at many widths through the plain and the rich text layout and
 * checks both with one shared assertion. The plain layout returns strings directly, while the rich
 * one returns element ranges that are first joined back into strings. The sets of forbidden
 * characters come from LineBreaking, so the test follows any change to them.
 */
using Kestrune.Engine.Typesetting;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Typesetting;

/// <summary>Both layouts, plain and rich, break Japanese lines by the same rules at every width: no line starts with
/// a closing mark, a small kana, a prolonged sound, an ellipsis or an iteration mark, and none ends on an opening mark.</summary>
public class JapaneseLineBreakTests
{
    private const float Size = 32f;

    /// <summary>
    /// Without the named font the default typeface is used. The checks do not depend on particular
    /// glyph widths, so they still apply.
    /// </summary>
    private static readonly SKTypeface Typeface = SKFontManager.Default.MatchFamily("Noto Sans CJK JP") ?? SKTypeface.Default;

    public static TheoryData<string> Texts => new()
    {
        "おばあちゃんのお店……今日からわたしが、ここを開けるんだ。",
        "ほこりだらけだけど、大釜はちゃんと残ってる！やったー！",
        "「ほむら火山」を探索できるようになりました！",
        "氷百合があれば、もっと冷たい薬が作れるのに……ねえ、ちょっと待って？",
        "人々の暮らしは少しずつ、ゆっくりと変わっていった。",
        "ショップレベルが上がった！（レベル3）新しい品物が並びます。",
    };

    /// <summary>
    /// The first line's start and the last line's end are not break points, so they are exempt.
    /// Joining the lines must give back the whole text, which catches a layout that obeys the rules
    /// by dropping or repeating characters.
    /// </summary>
    private static void AssertObeysTheRules(IReadOnlyList<string> lines, string text, float width)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            Assert.False(i > 0 && LineBreaking.NoBreakBefore.Contains(line[0]), $"at {width}: line {i} \"{line}\" starts with '{line[0]}' ({text})");
            Assert.False(i < lines.Count - 1 && LineBreaking.NoBreakAfter.Contains(line[^1]), $"at {width}: line {i} \"{line}\" ends with '{line[^1]}'");
        }
        Assert.Equal(text, string.Concat(lines));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_plain_text_breaks_by_the_japanese_rules(string text)
    {
        using var font = new SKFont(Typeface, Size);
        // From 3 to 20 font sizes in quarter steps, 96 to 640 by 8, which moves the break across
        // many positions in each sentence.
        for (float width = 3 * Size; width <= 20 * Size; width += Size / 4)
        {
            AssertObeysTheRules(TextLayout.Wrap(text, font, width), text, width);
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_rich_text_breaks_by_the_japanese_rules(string text)
    {
        for (float width = 3 * Size; width <= 20 * Size; width += Size / 4)
        {
            using var layout = RichTextLayout.Create(RichTextMarkup.Parse(text), new RichTextSettings(Size, false, width, true, 1f), Typeface, Typeface, null);
            var lines = layout.Lines
                .Select(l => string.Concat(Enumerable.Range(l.FirstElement, l.EndElement - l.FirstElement).Select(k => layout.Markup.Elements[k].Text)))
                .ToList();
            AssertObeysTheRules(lines, text, width);
        }
    }
}
