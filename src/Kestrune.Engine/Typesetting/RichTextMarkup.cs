/*
 * Turns a string with angle-bracket tags into a flat list of elements, each pointing by index into
 * a list of distinct styles. Parse walks the source once and hands the text between a '<' and the
 * next '>' to ApplyTag, which changes the running style, adds an element or refuses the tag. A
 * refused tag falls through and is read as ordinary characters, starting with its '<'. The source
 * offset where each element ends is kept beside the elements, and ElementsWithin searches those
 * offsets to reveal a text gradually. The TryParse helpers check tag values before any style is
 * touched.
 */
using System.Globalization;
using System.Text;

namespace Kestrune.Engine.Typesetting;

/// <summary>Horizontal alignment of a line, set per line by an align tag.</summary>
public enum LineAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>The style of one character as the tags around it set it.</summary>
public readonly record struct RichStyle(
    float SizeScale,
    float? AbsoluteSize,
    bool Bold,
    bool Italic,
    bool Underline,
    bool Strikethrough,
    uint? Rgba,
    float Alpha,
    LineAlignment? Align)
{
    /// <summary>
    /// Null for size, colour or alignment means that no tag has set it. Parse puts this style at
    /// index 0.
    /// </summary>
    public static readonly RichStyle Plain = new(1f, null, false, false, false, false, null, 1f, null);

    /// <summary>The font size for a text whose base size is <paramref name="baseSize"/>.</summary>
    public float SizeFor(float baseSize) => (AbsoluteSize ?? baseSize) * SizeScale;
}

/// <summary>One visible unit of a rich text: a character (or surrogate pair), a line break or an inline sprite.</summary>
public readonly record struct RichElement(string Text, int StyleIndex, string? SpriteName)
{
    public bool IsSprite => SpriteName is not null;
    public bool IsLineBreak => SpriteName is null && Text == "\n";
    /// <summary>
    /// Only the ordinary space, the ideographic space and the tab count; a no-break space does not.
    /// </summary>
    public bool IsSpace => SpriteName is null && Text.Length == 1 && (Text[0] == ' ' || Text[0] == '\u3000' || Text[0] == '\t');
}

/// <summary>A rich text split into elements and their styles.</summary>
public sealed class RichTextMarkup
{
    private RichTextMarkup(List<RichElement> elements, List<int> ends, List<RichStyle> styles, string plainText)
    {
        Elements = elements;
        _ends = ends;
        Styles = styles;
        PlainText = plainText;
    }

    /// <summary>
    /// Runs parallel to Elements and rises from entry to entry, which the binary search in
    /// ElementsWithin relies on.
    /// </summary>
    private readonly List<int> _ends;

    public IReadOnlyList<RichElement> Elements { get; }

    /// <summary>How many elements lie wholly within the first <paramref name="sourceLength"/> characters of the
    /// source text (a tag's element once the tag is whole, a surrogate pair once both halves are).</summary>
    public int ElementsWithin(int sourceLength)
    {
        if (sourceLength <= 0) return 0;
        // Finds the first element that ends beyond the length; its index is the count. For
        // "a<br>b" the ends are 1, 5 and 6, so a length of 4 gives 1 and a length of 5 gives 2.
        int lo = 0, hi = _ends.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_ends[mid] <= sourceLength) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
    public IReadOnlyList<RichStyle> Styles { get; }

    /// <summary>The text without its tags (an inline sprite counts as nothing).</summary>
    public string PlainText { get; }

    /// <summary>
    /// Packed as red, green, blue, alpha from the highest byte down, the layout TryParseColor also
    /// builds from hex digits.
    /// </summary>
    private static readonly Dictionary<string, uint> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = 0xFFFFFFFF, ["black"] = 0x000000FF, ["red"] = 0xFF0000FF, ["green"] = 0x00FF00FF,
        ["blue"] = 0x0000FFFF, ["yellow"] = 0xFFFF00FF, ["orange"] = 0xFF8000FF, ["purple"] = 0xA020F0FF,
        ["grey"] = 0x808080FF, ["gray"] = 0x808080FF,
    };

    /// <summary>
    /// Reads the tags b, i, u, s, color, size, alpha, align, sprite, br and noparse. A tag that is not
    /// understood (or malformed) is shown as plain text, so a stray "&lt;" in a message never hides words.
    /// </summary>
    public static RichTextMarkup Parse(string text) => Parse(text, parseTags: true);

    /// <summary>As <see cref="Parse(string)"/>; with <paramref name="parseTags"/> false every character is shown as typed.</summary>
    public static RichTextMarkup Parse(string text, bool parseTags)
    {
        // Null is read as an empty text, which gives no elements but still one style, Plain.
        text ??= "";
        var elements = new List<RichElement>(text.Length);
        // Where each element's source ends, for showing a text up to a length.
        var ends = new List<int>(text.Length);
        var styles = new List<RichStyle> { RichStyle.Plain };
        // Styles compare by value, so going back to an earlier look reuses its index: "a<b>b</b>c"
        // gives the indices 0, 1, 0 and only two styles.
        var styleIndex = new Dictionary<RichStyle, int> { [RichStyle.Plain] = 0 };
        var plain = new StringBuilder(text.Length);
        // Each stack holds the values that were in force before an opening tag, for the closing
        // tag to restore. One stack per kind lets tags overlap: in
        // "<color=red><size=50>x</color>y" the y loses the colour and keeps the size.
        var sizes = new Stack<(float scale, float? absolute)>();
        var colors = new Stack<uint?>();
        var alphas = new Stack<float>();
        var aligns = new Stack<LineAlignment?>();
        // Depths rather than flags, so in "<b><b>x</b>y</b>" the y is still bold.
        int bold = 0, italic = 0, underline = 0, strike = 0;
        var current = RichStyle.Plain;
        bool noParse = false;

        // Called only when an element is added, so a style that no element uses does not enter the
        // list.
        int StyleOf()
        {
            if (!styleIndex.TryGetValue(current, out int index))
            {
                index = styles.Count;
                styles.Add(current);
                styleIndex[current] = index;
            }
            return index;
        }

        // Copies the four depths into the running style. It must follow each change of a depth;
        // the other properties are set directly by their tags.
        void Refresh() => current = current with
        {
            Bold = bold > 0, Italic = italic > 0, Underline = underline > 0, Strikethrough = strike > 0,
        };

        // Once no '>' is left, no later '<' can open a tag: stop looking (keeps long untagged text linear).
        bool closersLeft = true;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && parseTags && closersLeft)
            {
                int close = text.IndexOf('>', i + 1);
                if (close < 0) closersLeft = false;
                // In "1 < 2 <b>x</b>" the first '<' pairs with the '>' of the b tag, and " 2 <b"
                // is refused. Only that one '<' is then added as text, so the scan still reaches
                // the real tag.
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (noParse)
                    {
                        // Inside noparse just this exact tag, in any letter case, is acted on;
                        // others run on as characters. Outside noparse it reaches ApplyTag, which
                        // does not know it, and is shown.
                        if (tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                        {
                            noParse = false;
                            i = close + 1;
                            continue;
                        }
                    }
                    else if (ApplyTag(tag))
                    {
                        // The index moves first because the loop below records it as the end of
                        // what the tag added. For a tag that only changes the style the two lists
                        // are already equally long.
                        i = close + 1;
                        // A tag's element (a break, a sprite) ends with the tag.
                        while (ends.Count < elements.Count) ends.Add(i);
                        continue;
                    }
                }
            }
            // Carriage returns add no element, so "\r\n" yields a single line break.
            if (c == '\r')
            {
                i++;
                continue;
            }
            // A surrogate pair stays together as one element; a half without its partner becomes
            // an element of its own.
            int length = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            string s = text.Substring(i, length);
            elements.Add(new RichElement(s, StyleOf(), null));
            plain.Append(s);
            i += length;
            ends.Add(i);
        }
        return new RichTextMarkup(elements, ends, styles, plain.ToString());

        bool ApplyTag(string tag)
        {
            string name = tag;
            string? value = null;
            int eq = tag.IndexOf('=');
            int space = tag.IndexOf(' ');
            // An '=' gives the tag's value only when it comes before the first space. "size=50"
            // splits into "size" and "50", while "sprite name=coin" gets the name "sprite" and no
            // value, leaving the attribute to be read later.
            if (eq >= 0 && (space < 0 || eq < space))
            {
                name = tag[..eq];
                value = Unquote(tag[(eq + 1)..].Trim());
            }
            else if (space >= 0)
            {
                name = tag[..space];
            }
            // Since the name ends at the first space, "<br />" is a break, but "<br/>" has the
            // name "br/" and is shown as text.
            name = name.Trim().ToLowerInvariant();
            switch (name)
            {
                case "b": bold++; Refresh(); return true;
                // Stopping at zero keeps a stray closing tag from cancelling the next opening one.
                // The stray tag itself is still swallowed.
                case "/b": bold = Math.Max(0, bold - 1); Refresh(); return true;
                case "i": italic++; Refresh(); return true;
                case "/i": italic = Math.Max(0, italic - 1); Refresh(); return true;
                case "u": underline++; Refresh(); return true;
                case "/u": underline = Math.Max(0, underline - 1); Refresh(); return true;
                case "s": strike++; Refresh(); return true;
                case "/s": strike = Math.Max(0, strike - 1); Refresh(); return true;
                case "br":
                    elements.Add(new RichElement("\n", StyleOf(), null));
                    plain.Append('\n');
                    return true;
                case "noparse": noParse = true; return true;
                case "color":
                    // The value is checked before the push, so a refused tag leaves both the stack
                    // and the style as they were.
                    if (!TryParseColor(value, out uint rgba)) return false;
                    colors.Push(current.Rgba);
                    current = current with { Rgba = rgba };
                    return true;
                case "/color":
                    // A closing tag with nothing to restore goes back to the value in Plain;
                    // alpha, size and align do the same.
                    current = current with { Rgba = colors.Count > 0 ? colors.Pop() : null };
                    return true;
                case "alpha":
                    if (!TryParseAlpha(value, out float alpha)) return false;
                    alphas.Push(current.Alpha);
                    current = current with { Alpha = alpha };
                    return true;
                case "/alpha":
                    current = current with { Alpha = alphas.Count > 0 ? alphas.Pop() : 1f };
                    return true;
                case "size":
                    if (!TryParseSize(value, current, out float scale, out float? absolute)) return false;
                    sizes.Push((current.SizeScale, current.AbsoluteSize));
                    current = current with { SizeScale = scale, AbsoluteSize = absolute };
                    return true;
                case "/size":
                    var (s, a) = sizes.Count > 0 ? sizes.Pop() : (1f, null);
                    current = current with { SizeScale = s, AbsoluteSize = a };
                    return true;
                case "align":
                    if (!TryParseAlign(value, out var align)) return false;
                    aligns.Push(current.Align);
                    current = current with { Align = align };
                    return true;
                case "/align":
                    current = current with { Align = aligns.Count > 0 ? aligns.Pop() : null };
                    return true;
                case "sprite":
                    // Accepts both "<sprite=coin>" and "<sprite name="coin">"; the attribute wins
                    // if both are given. Without a name the tag is refused and shown.
                    string? spriteName = Attribute(tag, "name") ?? value;
                    if (string.IsNullOrEmpty(spriteName)) return false;
                    // The object replacement character stands in as the element's text. It is not
                    // added to the plain text, so positions there can differ from element indices.
                    elements.Add(new RichElement("\uFFFC", StyleOf(), spriteName));
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>Largest font size a size tag may ask for, in reference units (a screen is 1920 tall).</summary>
    public const float MaxTagSize = 1000f;

    private static string Unquote(string value)
    {
        int space = value.IndexOf(' ');
        if (value.Length >= 1 && value[0] == '"')
        {
            // A quoted value may hold spaces and ends at the next quote, or at the end of the tag
            // if that is missing. An unquoted one ends at its first space.
            int end = value.IndexOf('"', 1);
            return end > 0 ? value[1..end] : value[1..];
        }
        return space >= 0 ? value[..space] : value;
    }

    private static string? Attribute(string tag, string attribute)
    {
        int at = 0;
        while (true)
        {
            int found = tag.IndexOf(attribute, at, StringComparison.OrdinalIgnoreCase);
            if (found < 0) return null;
            int after = found + attribute.Length;
            // The match must start a word and be followed by '=', with spaces allowed between.
            // Looking for "name" therefore passes over "filename=x" and searches on behind it.
            bool startsWord = found == 0 || tag[found - 1] == ' ';
            int eq = after;
            while (eq < tag.Length && tag[eq] == ' ') eq++;
            if (startsWord && eq < tag.Length && tag[eq] == '=')
                return Unquote(tag[(eq + 1)..].TrimStart());
            at = after;
        }
    }

    internal static bool TryParseColor(string? value, out uint rgba)
    {
        rgba = 0;
        if (string.IsNullOrEmpty(value)) return false;
        if (value[0] != '#') return NamedColors.TryGetValue(value, out rgba);
        var hex = value.AsSpan(1);
        // An empty string or a number too large for 32 bits fails here; the digit count then
        // decides how the value is laid out.
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            case 3: // #RGB
                // Multiplying a digit by 0x11 doubles it, so "#F80" becomes FF, 88, 00 and, with
                // full alpha, 0xFF8800FF.
                rgba = ((v >> 8 & 0xF) * 0x11u) << 24 | ((v >> 4 & 0xF) * 0x11u) << 16 | ((v & 0xF) * 0x11u) << 8 | 0xFF;
                return true;
            case 4: // #RGBA
                rgba = ((v >> 12 & 0xF) * 0x11u) << 24 | ((v >> 8 & 0xF) * 0x11u) << 16 | ((v >> 4 & 0xF) * 0x11u) << 8 | (v & 0xF) * 0x11u;
                return true;
            // Shifting up by one byte makes room for full alpha: "#FF8000" gives 0xFF8000FF.
            case 6: rgba = v << 8 | 0xFF; return true;
            case 8: rgba = v; return true;
            default: return false;
        }
    }

    private static bool TryParseAlpha(string? value, out float alpha)
    {
        alpha = 1f;
        // Takes only '#' and two hex digits: "#80" is 128 / 255, about 0.5.
        if (value is null || value.Length != 3 || value[0] != '#') return false;
        if (!byte.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b)) return false;
        alpha = b / 255f;
        return true;
    }

    private static bool TryParseSize(string? value, RichStyle current, out float scale, out float? absolute)
    {
        // Both results start from the style in force, so a percentage leaves the absolute size
        // alone.
        scale = current.SizeScale;
        absolute = current.AbsoluteSize;
        if (string.IsNullOrEmpty(value)) return false;
        bool percent = value.EndsWith('%');
        bool relative = value[0] is '+' or '-';
        string number = percent ? value[..^1] : value;
        if (number.EndsWith("px", StringComparison.OrdinalIgnoreCase)) number = number[..^2];
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n)) return false;
        if (percent)
        {
            if (n <= 0) return false;
            // Percentages compound: 50% inside 50% gives a scale of 0.25. The cap keeps absolute
            // size times scale within MaxTagSize, so after "size=40" the scale stops at 25. The
            // inner Max keeps absolute sizes below 1 from raising that limit.
            scale = Math.Min(current.SizeScale * n / 100f, MaxTagSize / Math.Max(1f, current.AbsoluteSize ?? 1f));
            return true;
        }
        // Relative sizes ("+4") are not supported; the tag then shows as text.
        if (relative || n <= 0) return false;
        absolute = Math.Min(n, MaxTagSize);
        // An absolute size drops the scale around it: "size=40" inside "size=50%" gives 40, not
        // 20. A percentage nested inside it scales the 40.
        scale = 1f;
        return true;
    }

    private static bool TryParseAlign(string? value, out LineAlignment align)
    {
        align = LineAlignment.Left;
        // A missing value matches no case, so a bare align tag is refused and shown as text.
        switch (value?.ToLowerInvariant())
        {
            case "left": case "justified": case "flush": align = LineAlignment.Left; return true;
            case "center": case "centre": align = LineAlignment.Center; return true;
            case "right": align = LineAlignment.Right; return true;
            default: return false;
        }
    }
}
