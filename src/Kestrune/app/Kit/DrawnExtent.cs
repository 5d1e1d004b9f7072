using System.Numerics;

namespace Kestrune;

/// <summary>Where a label's words are drawn: the part of its box they cover, by its alignment (a label's box is often
/// much larger than its words, and what must keep off the words need not keep off the rest of the box).</summary>
public static class DrawnExtent
{
    /// <summary>Line spacing above and below the glyphs is not ink: <paramref name="slack"/> is taken off each side.</summary>
    public static Rect Of(Text text, float slack = 0f)
    {
        var box = text.RectTransform.WorldRect;
        return Place(box, new Vector2(text.PreferredWidth, text.GetPreferredHeight(box.Width)), text.Alignment, slack);
    }

    public static Rect Of(RichText text, float slack = 0f)
    {
        var box = text.RectTransform.WorldRect;
        var size = text.GetPreferredSize(text.Wrap ? box.Width : float.PositiveInfinity) * (text.FittedFontSize / text.FontSize);
        return Place(box, size, text.Alignment, slack);
    }

    private static Rect Place(Rect box, Vector2 preferred, TextAnchor alignment, float slack)
    {
        var width = Math.Min(box.Width, preferred.X);
        var height = Math.Min(box.Height, preferred.Y);
        var name = alignment.ToString();
        var x = name.EndsWith("Left", StringComparison.Ordinal) ? box.X
            : name.EndsWith("Right", StringComparison.Ordinal) ? box.X + box.Width - width
            : box.X + (box.Width - width) / 2f;
        var y = name.StartsWith("Upper", StringComparison.Ordinal) ? box.Y
            : name.StartsWith("Lower", StringComparison.Ordinal) ? box.Y + box.Height - height
            : box.Y + (box.Height - height) / 2f;
        return new Rect(x + slack, y + slack, Math.Max(0f, width - 2 * slack), Math.Max(0f, height - 2 * slack));
    }
}
