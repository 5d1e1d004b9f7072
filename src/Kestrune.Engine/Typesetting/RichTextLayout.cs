using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Typesetting;

/// <summary>What a layout is made for: the base font, the wrap width and the line spacing.</summary>
public readonly record struct RichTextSettings(
    float FontSize,
    bool Bold,
    float MaxWidth,
    bool Wrap,
    float LineSpacing,
    float Scale = 1f);

/// <summary>
/// A rich text broken into lines and measured: where every element sits, and the glyph runs and sprite boxes to
/// draw. Positions are relative to the top-left of the text block; each line starts at x 0 (alignment is applied
/// when drawing, from <see cref="Line.Width"/> and <see cref="Line.Align"/>).
/// </summary>
public sealed class RichTextLayout : IDisposable
{
    public readonly record struct Line(int FirstElement, int EndElement, float Top, float Height, float Baseline, float Width, LineAlignment? Align);

    /// <summary>Where an element sits: its line, its x from the line start and its advance.</summary>
    public readonly record struct Placement(int Line, float X, float Width);

    /// <summary>A run of glyphs of one style on one line: the elements from <paramref name="FirstElement"/> up to
    /// <paramref name="EndElement"/> (trailing spaces not in the blob).</summary>
    public readonly record struct GlyphRun(SKTextBlob Blob, int Line, float X, int StyleIndex, float FontSize, float Width,
        int FirstElement = 0, int EndElement = 0);

    public readonly record struct SpriteBox(string Name, int Line, SKRect Rect, int StyleIndex, int Element = 0);

    private readonly List<GlyphRun> _runs;

    private readonly SKTypeface _regular, _bold;

    private RichTextLayout(RichTextMarkup markup, RichTextSettings settings, List<Line> lines, Placement[] placements,
        List<GlyphRun> runs, List<SpriteBox> sprites, SKTypeface regular, SKTypeface bold)
    {
        _regular = regular;
        _bold = bold;
        Markup = markup;
        Settings = settings;
        Lines = lines;
        Placements = placements;
        _runs = runs;
        Sprites = sprites;
        float widest = 0, height = 0;
        foreach (var l in lines)
        {
            widest = Math.Max(widest, l.Width);
            height = l.Top + l.Height;
        }
        Width = widest;
        Height = height;
    }

    public RichTextMarkup Markup { get; }
    public RichTextSettings Settings { get; }
    public IReadOnlyList<Line> Lines { get; }
    public IReadOnlyList<Placement> Placements { get; }
    public IReadOnlyList<GlyphRun> Runs => _runs;
    public IReadOnlyList<SpriteBox> Sprites { get; }

    /// <summary>Width of the widest line (trailing spaces excluded).</summary>
    public float Width { get; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; }

    /// <summary>Number of layouts made since start-up; tests and benchmarks watch it to check caching.</summary>
    public static long CreatedCount;

    public void Dispose()
    {
        foreach (var r in _runs) r.Blob.Dispose();
        _runs.Clear();
    }

    /// <summary>Makes a font for a typeface choice and size, with the settings every text uses.</summary>
    public static SKFont MakeFont(SKTypeface typeface, float size, bool embolden, bool italic) => new(typeface, size)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Embolden = embolden,
        SkewX = italic ? -0.2f : 0f,
    };

    /// <param name="markup">The parsed text.</param>
    /// <param name="settings">Base font, wrapping and spacing.</param>
    /// <param name="regular">The regular typeface.</param>
    /// <param name="bold">The bold typeface (the regular one, emboldened, when there is none).</param>
    /// <param name="spriteSize">The pixel size of an inline sprite by name, or null when unknown (it then takes no room).</param>
    public static RichTextLayout Create(RichTextMarkup markup, RichTextSettings settings, SKTypeface regular, SKTypeface bold,
        Func<string, Vector2?>? spriteSize)
    {
        Interlocked.Increment(ref CreatedCount);
        var elements = markup.Elements;
        var styles = markup.Styles;
        float baseSize = Math.Max(0.01f, settings.FontSize * Math.Max(0.01f, settings.Scale));
        bool emboldenBold = ReferenceEquals(regular, bold);

        var fonts = new Dictionary<(float, bool, bool), SKFont>();
        SKFont FontOf(RichStyle style)
        {
            float size = style.SizeFor(settings.FontSize) * settings.Scale;
            bool isBold = style.Bold || settings.Bold;
            var key = (size, isBold, style.Italic);
            if (!fonts.TryGetValue(key, out var font))
            {
                font = MakeFont(isBold ? bold : regular, Math.Max(0.01f, size), isBold && emboldenBold, style.Italic);
                fonts[key] = font;
            }
            return font;
        }

        try
        {
            using var unitFont = MakeFont(regular, 100f, false, false);
            var m = unitFont.Metrics;
            float ascentPerSize = -m.Ascent / 100f;
            float descentPerSize = m.Descent / 100f;
            float spacingPerSize = unitFont.Spacing / 100f;

            int n = elements.Count;
            var widths = new float[n];
            var sizes = new float[n];
            for (int i = 0; i < n; i++)
            {
                var e = elements[i];
                var style = styles[e.StyleIndex];
                float size = style.SizeFor(settings.FontSize) * settings.Scale;
                sizes[i] = size;
                if (e.IsLineBreak) continue;
                if (e.IsSprite)
                {
                    var px = spriteSize?.Invoke(e.SpriteName!);
                    widths[i] = px is { } p && p.Y > 0 ? p.X * SpriteHeight(size) / p.Y : 0f;
                    continue;
                }
                widths[i] = FontOf(style).MeasureText(e.Text);
            }

            // Greedy line breaking.
            var lineRanges = new List<(int start, int end)>();
            bool wrap = settings.Wrap && float.IsFinite(settings.MaxWidth);
            float maxWidth = Math.Max(0f, settings.MaxWidth);
            int lineStart = 0;
            float x = 0;
            int lastBreak = -1;
            for (int i = 0; i < n; i++)
            {
                var e = elements[i];
                if (e.IsLineBreak)
                {
                    lineRanges.Add((lineStart, i + 1));
                    lineStart = i + 1;
                    x = 0;
                    lastBreak = -1;
                    continue;
                }
                if (i > lineStart && CanBreakBefore(elements, i)) lastBreak = i;
                // Spaces may hang past the edge; they never force a break.
                if (wrap && i > lineStart && !e.IsSpace && x + widths[i] > maxWidth + 0.01f)
                {
                    int cut = lastBreak > lineStart ? lastBreak : i;
                    lineRanges.Add((lineStart, cut));
                    lineStart = cut;
                    x = 0;
                    lastBreak = -1;
                    for (int k = cut; k < i; k++)
                    {
                        if (k > cut && CanBreakBefore(elements, k)) lastBreak = k;
                        x += widths[k];
                    }
                    if (i > lineStart && CanBreakBefore(elements, i)) lastBreak = i;
                }
                x += widths[i];
            }
            lineRanges.Add((lineStart, n));

            var placements = new Placement[n];
            var lines = new List<Line>(lineRanges.Count);
            var runs = new List<GlyphRun>();
            var sprites = new List<SpriteBox>();
            var sb = new System.Text.StringBuilder();
            float top = 0;
            for (int li = 0; li < lineRanges.Count; li++)
            {
                var (start, end) = lineRanges[li];
                float lineSize = 0;
                for (int k = start; k < end; k++) lineSize = Math.Max(lineSize, sizes[k]);
                if (lineSize <= 0) lineSize = start < n ? sizes[start] : baseSize;
                if (lineSize <= 0) lineSize = baseSize;
                float height = spacingPerSize * lineSize * settings.LineSpacing;
                float baseline = top + ascentPerSize * lineSize;
                float lx = 0, contentWidth = 0;
                LineAlignment? align = null;
                for (int k = start; k < end; k++)
                {
                    placements[k] = new Placement(li, lx, widths[k]);
                    align ??= elements[k].IsLineBreak && k > start ? null : styles[elements[k].StyleIndex].Align;
                    lx += widths[k];
                    if (!elements[k].IsSpace && !elements[k].IsLineBreak) contentWidth = lx;
                }
                lines.Add(new Line(start, end, top, height, baseline, contentWidth, align));

                // Glyph runs: consecutive characters of one style; fully transparent ones are never drawn.
                int k2 = start;
                while (k2 < end)
                {
                    var e = elements[k2];
                    if (e.IsLineBreak) { k2++; continue; }
                    var style = styles[e.StyleIndex];
                    if (e.IsSprite)
                    {
                        float h = SpriteHeight(sizes[k2]);
                        float middle = baseline - top - ascentPerSize * sizes[k2] + (ascentPerSize + descentPerSize) * sizes[k2] / 2f;
                        if (widths[k2] > 0)
                            sprites.Add(new SpriteBox(e.SpriteName!, li, SKRect.Create(placements[k2].X, middle - h / 2f, widths[k2], h), e.StyleIndex, k2));
                        k2++;
                        continue;
                    }
                    int runStart = k2;
                    sb.Clear();
                    while (k2 < end && !elements[k2].IsSprite && !elements[k2].IsLineBreak && elements[k2].StyleIndex == e.StyleIndex)
                    {
                        sb.Append(elements[k2].Text);
                        k2++;
                    }
                    if (style.Alpha <= 0f) continue;
                    string runText = sb.ToString().TrimEnd(' ', '\u3000', '\t');
                    if (runText.Length == 0) continue;
                    var font = FontOf(style);
                    var blob = SKTextBlob.Create(runText, font);
                    if (blob is null) continue;
                    float runWidth = 0;
                    for (int q = runStart; q < k2; q++) runWidth += widths[q];
                    runs.Add(new GlyphRun(blob, li, placements[runStart].X, e.StyleIndex, font.Size, runWidth, runStart, k2));
                }
                top += height;
            }
            return new RichTextLayout(markup, settings, lines, placements, runs, sprites, regular, bold);
        }
        finally
        {
            foreach (var f in fonts.Values) f.Dispose();
        }
    }

    /// <summary>The glyphs of a run's elements before <paramref name="endElement"/>, as the run's own blob would be
    /// made for that part alone (so drawn they give the very pixels of a text that ends there); null when that part
    /// draws nothing. <paramref name="width"/> is the part's advance.</summary>
    public SKTextBlob? CreatePartBlob(GlyphRun run, int endElement, out float width)
    {
        var elements = Markup.Elements;
        int end = Math.Min(endElement, run.EndElement);
        width = 0;
        int length = 0;
        for (int k = run.FirstElement; k < end; k++)
        {
            width += Placements[k].Width;
            length += elements[k].Text.Length;
        }
        var buffer = length <= 256 ? stackalloc char[length] : new char[length];
        int at = 0;
        for (int k = run.FirstElement; k < end; k++)
        {
            elements[k].Text.AsSpan().CopyTo(buffer[at..]);
            at += elements[k].Text.Length;
        }
        var text = ((ReadOnlySpan<char>)buffer).TrimEnd(TrailingSpaces);
        if (text.IsEmpty) return null;
        var style = Markup.Styles[run.StyleIndex];
        float size = style.SizeFor(Settings.FontSize) * Settings.Scale;
        bool isBold = style.Bold || Settings.Bold;
        return SKTextBlob.Create(text, PartFont(isBold ? _bold : _regular, Math.Max(0.01f, size), isBold && ReferenceEquals(_regular, _bold), style.Italic));
    }

    // The fonts of cut runs, kept per thread (a font is not shared across threads): a line revealed a letter at a
    // time cuts a run of the same font at every letter.
    [ThreadStatic]
    private static Dictionary<(SKTypeface, float, bool, bool), SKFont>? t_partFonts;

    private static SKFont PartFont(SKTypeface typeface, float size, bool embolden, bool italic)
    {
        var fonts = t_partFonts ??= new Dictionary<(SKTypeface, float, bool, bool), SKFont>();
        if (fonts.TryGetValue((typeface, size, embolden, italic), out var font))
            return font;
        if (fonts.Count >= 16)
        {
            foreach (var old in fonts.Values)
                old.Dispose();
            fonts.Clear();
        }
        font = MakeFont(typeface, size, embolden, italic);
        fonts[(typeface, size, embolden, italic)] = font;
        return font;
    }

    private const string TrailingSpaces = " \u3000\t";

    /// <summary>An inline sprite is one em tall (the font size), so at a font size equal to its pixel height it
    /// takes its pixel width; it is centred on the middle of the letters.</summary>
    private static float SpriteHeight(float size) => size;

    private static bool CanBreakBefore(IReadOnlyList<RichElement> elements, int i)
    {
        var cur = elements[i];
        var prev = elements[i - 1];
        if (cur.IsSpace) return false;
        char c = cur.Text[0];
        char p = prev.Text[prev.Text.Length - 1];
        if (!cur.IsSprite && LineBreaking.NoBreakBefore.Contains(c)) return false;
        if (!prev.IsSprite && LineBreaking.NoBreakAfter.Contains(p)) return false;
        if (prev.IsSpace) return true;
        if (cur.IsSprite || prev.IsSprite) return true;
        // Japanese (and other wide scripts) may break between any two characters.
        return LineBreaking.IsWide(c) || LineBreaking.IsWide(p);
    }
}
