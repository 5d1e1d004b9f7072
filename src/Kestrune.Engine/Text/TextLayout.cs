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
    /// <summary>A line: its text, its advance, its glyph run (null: no glyphs) and the box its glyphs' ink lies in,
    /// from the run's origin on the baseline.</summary>
    public readonly record struct Line(string Text, float Width, SKTextBlob? Blob, SKRect Ink);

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
        var font = SharedFont(fontSize, bold);
        var metrics = font.Metrics;
        var lineHeight = font.Spacing * lineSpacing;
        // A text that changes every frame (a count) is laid out every frame: one line of one paragraph, the common
        // case, is laid out without splitting, wrapping lists or a blob builder of its own.
        var lines = new List<Line>(1);
        float widest = 0;
        if (text.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            AddParagraph(lines, text, font, maxWidth, ref widest);
        }
        else
        {
            foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
                AddParagraph(lines, paragraph, font, maxWidth, ref widest);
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

    private static void AddParagraph(List<Line> lines, string paragraph, SKFont font, float maxWidth, ref float widest)
    {
        if (paragraph.Length == 0 || float.IsInfinity(maxWidth) || font.MeasureText(paragraph) <= maxWidth)
        {
            AddLine(lines, paragraph, font, ref widest);
            return;
        }
        foreach (var segment in Wrap(paragraph, font, maxWidth))
            AddLine(lines, segment, font, ref widest);
    }

    private static void AddLine(List<Line> lines, string segment, SKFont font, ref float widest)
    {
        // The run's own bounds are the font's largest glyph box at every glyph, most of a wide box for "+40": the ink
        // is measured from the glyphs themselves.
        var w = font.MeasureText(segment, out var ink);
        widest = Math.Max(widest, w);
        var blob = segment.Length == 0 ? null : MakeBlob(segment, font);
        lines.Add(new Line(segment, w, blob, blob is null ? SKRect.Empty : ink));
    }

    // One builder for every blob made on a thread: the library's one-call blob makes and frees a builder each time.
    [ThreadStatic]
    private static SKTextBlobBuilder? t_builder;

    /// <summary>The glyph run of <paramref name="text"/> in <paramref name="font"/> at the origin, as
    /// <see cref="SKTextBlob.Create(string, SKFont, SKPoint)"/> makes it (null when it has no glyphs).</summary>
    internal static SKTextBlob? MakeBlob(string text, SKFont font)
    {
        var count = font.CountGlyphs(text);
        if (count <= 0)
            return null;
        var pooled = count > 256 ? System.Buffers.ArrayPool<ushort>.Shared.Rent(count) : null;
        try
        {
            Span<ushort> glyphs = pooled is null ? stackalloc ushort[count] : pooled.AsSpan(0, count);
            font.GetGlyphs(text, glyphs);
            var builder = t_builder ??= new SKTextBlobBuilder();
            builder.AddRun(glyphs, font);
            return builder.Build();
        }
        finally
        {
            if (pooled is not null)
                System.Buffers.ArrayPool<ushort>.Shared.Return(pooled);
        }
    }

    public static SKFont MakeFont(float size, bool bold) => new(bold ? Fonts.Bold : Fonts.Regular, size)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
    };

    // The fonts layouts measure with, one a size and weight, kept per thread (a font is not shared across threads):
    // making one for each layout was a managed and a native object each time. A few dozen sizes are in use.
    [ThreadStatic]
    private static Dictionary<(float Size, bool Bold), SKFont>? t_fonts;

    private const int MaxSharedFonts = 64;

    /// <summary>The font <see cref="MakeFont"/> makes, shared: not to be disposed or changed by the caller.</summary>
    internal static SKFont SharedFont(float size, bool bold)
    {
        var fonts = t_fonts ??= new Dictionary<(float, bool), SKFont>();
        if (fonts.TryGetValue((size, bold), out var font))
            return font;
        if (fonts.Count >= MaxSharedFonts)
        {
            // Sizes animated through many values: start again rather than keep every one.
            foreach (var old in fonts.Values)
                old.Dispose();
            fonts.Clear();
        }
        font = MakeFont(size, bold);
        fonts[(size, bold)] = font;
        return font;
    }

    /// <summary>The width of <paramref name="text"/> set on one line at this size and weight.</summary>
    internal static float MeasureLine(ReadOnlySpan<char> text, float size, bool bold) => SharedFont(size, bold).MeasureText(text);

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
