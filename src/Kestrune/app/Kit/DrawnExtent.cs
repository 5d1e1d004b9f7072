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
        // The anchor's column and row by its place in the enum (left, centre, right; upper, middle, lower): its
        // name was read before, which boxed it on every call (the tutorial's guide asks for every text on screen).
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column == 0 ? box.X
            : column == 2 ? box.X + box.Width - width
            : box.X + (box.Width - width) / 2f;
        var y = row == 0 ? box.Y
            : row == 2 ? box.Y + box.Height - height
            : box.Y + (box.Height - height) / 2f;
        return new Rect(x + slack, y + slack, Math.Max(0f, width - 2 * slack), Math.Max(0f, height - 2 * slack));
    }
}
