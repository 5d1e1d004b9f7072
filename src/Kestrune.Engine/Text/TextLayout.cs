using SkiaSharp;

namespace Kestrune.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What happens to lines below the rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Lines run past the bottom edge.</summary>
    Overflow,
    /// <summary>Only whole lines that fit are drawn.</summary>
    Truncate,
    /// <summary>Like Truncate, and the last line drawn ends in "…".</summary>
    Ellipsis,
}

/// <summary>A laid-out text: its lines, measured, each ready to draw.</summary>
internal sealed class TextLayout : IDisposable
{
    public readonly record struct Line(string Text, float Width, SKTextBlob? Blob);

    public required string Source { get; init; }
    public required float FontSize { get; init; }
    public required bool Bold { get; init; }
    public required float MaxWidth { get; init; }
    public required float LineSpacing { get; init; }
    public required List<Line> Lines { get; init; }
    public required float LineHeight { get; init; }
    public required float Ascent { get; init; }
    public float Width { get; init; }

    public float Height => Lines.Count == 0 ? 0 : Lines.Count * LineHeight;

    public void Dispose()
    {
        foreach (var l in Lines)
            l.Blob?.Dispose();
    }

    /// <summary>Number of layouts made since start-up; tests watch it to check caching.</summary>
    internal static long LayoutCount;

    public static TextLayout Create(string text, float fontSize, bool bold, float maxWidth, float lineSpacing)
    {
        Interlocked.Increment(ref LayoutCount);
        using var font = MakeFont(fontSize, bold);
        var metrics = font.Metrics;
        var lineHeight = font.Spacing * lineSpacing;
        var lines = new List<Line>();
        float widest = 0;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            foreach (var segment in Wrap(paragraph, font, maxWidth))
            {
                var w = font.MeasureText(segment);
                widest = Math.Max(widest, w);
                lines.Add(new Line(segment, w, segment.Length == 0 ? null : SKTextBlob.Create(segment, font)));
            }
        }
        return new TextLayout
        {
            Source = text,
            FontSize = fontSize,
            Bold = bold,
            MaxWidth = maxWidth,
            LineSpacing = lineSpacing,
            Lines = lines,
            LineHeight = lineHeight,
            Ascent = -metrics.Ascent,
            Width = widest,
        };
    }

    public static SKFont MakeFont(float size, bool bold) => new(bold ? Fonts.Bold : Fonts.Regular, size)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
    };

    /// <summary>Breaks one paragraph into lines no wider than <paramref name="maxWidth"/> (infinite: no wrapping).</summary>
    internal static List<string> Wrap(string paragraph, SKFont font, float maxWidth)
    {
        var result = new List<string>();
        if (paragraph.Length == 0 || float.IsInfinity(maxWidth) || font.MeasureText(paragraph) <= maxWidth)
        {
            result.Add(paragraph);
            return result;
        }
        var widths = new float[paragraph.Length];
        font.GetGlyphWidths(paragraph, widths, null);
        // Glyph widths are per glyph; for text outside the BMP the counts differ, so fall back to measuring.
        if (font.CountGlyphs(paragraph) != paragraph.Length)
        {
            for (var i = 0; i < paragraph.Length; i++)
                widths[i] = char.IsLowSurrogate(paragraph[i]) ? 0 : font.MeasureText(paragraph.AsSpan(i, char.IsHighSurrogate(paragraph[i]) && i + 1 < paragraph.Length ? 2 : 1));
        }
        var start = 0;
        while (start < paragraph.Length)
        {
            float width = 0;
            var lastBreak = -1;
            var i = start;
            for (; i < paragraph.Length; i++)
            {
                if (i > start && CanBreakBefore(paragraph, i))
                    lastBreak = i;
                width += widths[i];
                if (width > maxWidth && i > start)
                    break;
            }
            if (i >= paragraph.Length)
            {
                result.Add(paragraph[start..].TrimEnd());
                break;
            }
            var end = lastBreak > start ? lastBreak : i;
            if (end < paragraph.Length && char.IsLowSurrogate(paragraph[end]))
                end++;
            result.Add(paragraph[start..end].TrimEnd());
            start = end;
            while (start < paragraph.Length && paragraph[start] == ' ')
                start++;
        }
        return result;
    }

    private static bool CanBreakBefore(string s, int i) =>
        !char.IsLowSurrogate(s[i]) && LineBreaking.CanBreakBetween(s[i - 1], s[i]);
}
