using System.Numerics;
using Kestrune.Engine.Typesetting;
using SkiaSharp;

namespace Kestrune.Engine;

/// <summary>Where a rich text finds the sprites its sprite tags name (a sprite atlas, typically).</summary>
public interface IInlineSpriteSource
{
    Sprite? FindSprite(string name);
}

/// <summary>Inline sprites for rich texts from the places sprites live.</summary>
public static class InlineSprites
{
    /// <summary>Sprite tags name sprites of this atlas.</summary>
    public static IInlineSpriteSource AsInlineSprites(this Assets.SpriteAtlas atlas) => new AtlasSource(atlas ?? throw new ArgumentNullException(nameof(atlas)));

    public static IInlineSpriteSource FromLookup(Func<string, Sprite?> lookup) => new LookupSource(lookup ?? throw new ArgumentNullException(nameof(lookup)));

    private sealed class AtlasSource(Assets.SpriteAtlas atlas) : IInlineSpriteSource
    {
        public Sprite? FindSprite(string name) => atlas.GetSprite(name);
    }

    private sealed class LookupSource(Func<string, Sprite?> lookup) : IInlineSpriteSource
    {
        public Sprite? FindSprite(string name) => lookup(name);
    }
}

/// <summary>A fixed set of inline sprites by name.</summary>
public sealed class InlineSpriteSet : IInlineSpriteSource
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public InlineSpriteSet Add(string name, Sprite sprite)
    {
        _sprites[name] = sprite;
        return this;
    }

    public Sprite? FindSprite(string name) => _sprites.GetValueOrDefault(name);
}

/// <summary>
/// Text with tags: colour, bold, italic, underline, strikethrough, size, alpha, align, inline sprites and line
/// breaks (see <see cref="RichTextMarkup"/>). English wraps between words, Japanese between any two characters
/// (with the usual rules for punctuation). The layout is kept until the text or a setting changes.
/// </summary>
public class RichText : Graphic, ILayoutElement
{
    private static readonly SKPaint TextPaint = new() { IsAntialias = true };
    private static readonly SKPaint SpritePaint = new() { IsAntialias = false };
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    private string _value = "";
    private RichTextMarkup? _markup;
    private RichTextLayout? _layout;
    private RichTextLayout? _measure;
    // The unwrapped measure has a slot of its own: a preferred size asks for it and for the wrapped one in turn, and
    // with one slot for both each ask laid the text out twice (the guide's arrow asks ten times a second).
    private RichTextLayout? _unwrapped;
    private float _fitScale = 1f;
    private (float width, float height, string text, float size) _fitKey;
    private float _fontSize = 36f;
    private bool _bold;
    private float _lineSpacing = 1f;
    private bool _parseTags = true;
    private IInlineSpriteSource? _sprites;

    public RichText() => Color = Text.DefaultColor;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value == _value) return;
            _value = value;
            // A new text shows whole until told otherwise.
            _shownLength = int.MaxValue;
            Invalidate(markup: true);
        }
    }

    /// <summary>
    /// How many characters of <see cref="Value"/> are shown: the elements past them (a tag's element once the tag is
    /// whole) are laid out but not drawn, so lines never move while letters appear, and a text revealed a letter at a
    /// time is parsed and laid out once. Drawn as the shown part followed by the rest in a transparent alpha tag.
    /// Set after <see cref="Value"/>: a new value shows whole.
    /// </summary>
    public int ShownLength
    {
        get => _shownLength;
        set
        {
            // Only what is drawn changes (its look tells it): the layout stays.
            _shownLength = Math.Max(0, value);
        }
    }

    private int _shownLength = int.MaxValue;
    private SKTextBlob? _partBlob;
    private (RichTextLayout? layout, int run, int end) _partKey;

    /// <summary>Base font size in reference units; size tags scale from it.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (value != _fontSize) { _fontSize = Math.Max(0.5f, value); Invalidate(); } }
    }

    public bool Bold
    {
        get => _bold;
        set { if (value != _bold) { _bold = value; Invalidate(); } }
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (value != _lineSpacing) { _lineSpacing = value; Invalidate(); } }
    }

    /// <summary>When false, tags are shown as typed (player names, input).</summary>
    public bool RichTextEnabled
    {
        get => _parseTags;
        set { if (value != _parseTags) { _parseTags = value; Invalidate(markup: true); } }
    }

    /// <summary>Vertical placement, and horizontal placement of lines without an align tag.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wrap at the rectangle's width; when false only explicit breaks start new lines.</summary>
    public bool Wrap
    {
        get => _wrap;
        set { if (value != _wrap) { _wrap = value; Invalidate(); } }
    }

    private bool _wrap = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Shrink (or grow) the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> so the text fits its box.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set { if (value != _autoSize) { _autoSize = value; Invalidate(); } }
    }

    private bool _autoSize;

    public float MinFontSize
    {
        get => _minFontSize;
        set { if (value != _minFontSize) { _minFontSize = value; _fitKey = default; } }
    }

    private float _minFontSize = 18f;

    public float MaxFontSize
    {
        get => _maxFontSize;
        set { if (value != _maxFontSize) { _maxFontSize = value; _fitKey = default; } }
    }

    private float _maxFontSize = 72f;

    /// <summary>Where sprite tags find their sprites.</summary>
    public IInlineSpriteSource? SpriteSource
    {
        get => _sprites;
        set { if (!ReferenceEquals(value, _sprites)) { _sprites = value; Invalidate(); } }
    }

    /// <summary>The text without tags.</summary>
    public string PlainText => Markup.PlainText;

    /// <summary>The font size drawn after fitting (the base size when <see cref="AutoSize"/> is off).</summary>
    public float FittedFontSize => _fontSize * FitScale();

    public float PreferredWidth => GetPreferredWidth();

    public float PreferredHeight => GetPreferredHeight(RectTransform.Rect.Width);

    /// <summary>Width of the widest line without wrapping.</summary>
    public float GetPreferredWidth() => Measure(float.PositiveInfinity, 1f).Width;

    /// <summary>Height of the text wrapped at <paramref name="width"/> (at the base font size).</summary>
    public float GetPreferredHeight(float width) => Measure(_wrap ? width : float.PositiveInfinity, 1f).Height;

    /// <summary>
    /// The size the current text needs within <paramref name="width"/>: its unwrapped width when that fits, else the
    /// widest of its wrapped lines; and the height of the lines wrapped at that width.
    /// </summary>
    public Vector2 GetPreferredSize(float width = float.PositiveInfinity)
    {
        float w = GetPreferredWidth();
        if (!float.IsFinite(width) || w <= width || !_wrap) return new Vector2(w, GetPreferredHeight(width));
        var wrapped = Measure(width, 1f);
        return new Vector2(wrapped.Width, wrapped.Height);
    }

    /// <summary>The preferred size another text would need in this component; the component keeps its own text.</summary>
    public Vector2 GetPreferredSize(string text, float width = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(text);
        var saved = _value;
        var savedMarkup = _markup;
        var savedLayout = _layout;
        var savedMeasure = _measure;
        var savedUnwrapped = _unwrapped;
        _layout = _measure = _unwrapped = null;
        try
        {
            _value = text;
            _markup = null;
            var size = GetPreferredSize(width);
            _measure?.Dispose();
            _unwrapped?.Dispose();
            return size;
        }
        finally
        {
            _value = saved;
            _markup = savedMarkup;
            _layout = savedLayout;
            _measure = savedMeasure;
            _unwrapped = savedUnwrapped;
        }
    }

    /// <summary>Lines at the current width.</summary>
    public int LineCount => CurrentLayout().Lines.Count;

    /// <summary>The layout drawn at the current width (for carets and hit tests).</summary>
    public RichTextLayout CurrentLayout() => Layout(WrapWidth, FitScale());

    /// <summary>Throws away the kept layout so the next read lays the text out again.</summary>
    public void ForceLayout() => Invalidate(markup: true);

    // ILayoutElement: the text's natural size.
    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.PreferredWidth => GetPreferredWidth();
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredHeight => GetPreferredHeight(RectTransform.Rect.Width);
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    private RichTextMarkup Markup => _markup ??= RichTextMarkup.Parse(_value, _parseTags);

    private float WrapWidth => _wrap ? Math.Max(1f, RectTransform.Rect.Width) : float.PositiveInfinity;

    private void Invalidate(bool markup = false)
    {
        if (markup) _markup = null;
        _layout?.Dispose();
        _measure?.Dispose();
        _unwrapped?.Dispose();
        _layout = _measure = _unwrapped = null;
        _fitKey = default;
        LayoutRebuilder.Mark(this);
    }

    private RichTextLayout Build(float width, float scale) => RichTextLayout.Create(
        Markup, new RichTextSettings(_fontSize, _bold, width, _wrap, _lineSpacing, scale), Fonts.Regular, Fonts.Bold, SpriteSize);

    private Vector2? SpriteSize(string name) => _sprites?.FindSprite(name) is { } s ? s.Size : null;

    private static bool Matches(RichTextLayout? l, float width, float scale) =>
        l is not null && l.Settings.Scale == scale
        && (l.Settings.MaxWidth == width || (float.IsInfinity(l.Settings.MaxWidth) && float.IsInfinity(width)));

    private RichTextLayout Measure(float width, float scale)
    {
        if (Matches(_layout, width, scale)) return _layout!;
        ref var slot = ref float.IsInfinity(width) ? ref _unwrapped : ref _measure;
        if (!Matches(slot, width, scale))
        {
            slot?.Dispose();
            slot = Build(width, scale);
        }
        return slot!;
    }

    private RichTextLayout Layout(float width, float scale)
    {
        if (Matches(_layout, width, scale)) return _layout!;
        if (Matches(_measure, width, scale))
        {
            (_layout, _measure) = (_measure, _layout);
            return _layout!;
        }
        if (Matches(_unwrapped, width, scale))
        {
            (_layout, _unwrapped) = (_unwrapped, _layout);
            return _layout!;
        }
        _layout?.Dispose();
        _layout = Build(width, scale);
        return _layout;
    }

    private const int FitSteps = 10;

    // Largest scale within the size limits at which the text fits the rectangle (found by halving).
    private float FitScale()
    {
        if (!_autoSize || _fontSize <= 0) return 1f;
        var rect = RectTransform.Rect;
        var key = (rect.Width, rect.Height, _value, _fontSize);
        if (_fitKey == key) return _fitScale;
        float lo = Math.Min(MinFontSize, MaxFontSize) / _fontSize, hi = Math.Max(MinFontSize, MaxFontSize) / _fontSize;
        float width = WrapWidth;
        if (Fits(hi, width, rect)) lo = hi;
        else
        {
            for (int i = 0; i < FitSteps; i++)
            {
                float mid = (lo + hi) / 2f;
                if (Fits(mid, width, rect)) lo = mid; else hi = mid;
            }
        }
        _fitScale = lo;
        _fitKey = key;
        return lo;
    }

    private bool Fits(float scale, float width, Rect rect)
    {
        using var l = Build(width, scale);
        return l.Height <= rect.Height + 0.5f && l.Width <= rect.Width + 0.5f;
    }

    protected internal override bool AddLook(ref HashCode look)
    {
        // A subclass may draw from state of its own: it tells its look itself, or counts as changed.
        if (GetType() != typeof(RichText))
            return false;
        return AddTextLook(ref look);
    }

    /// <summary>Adds what a rich text's drawing depends on (for a subclass that draws the text as this class does);
    /// false when that cannot be told.</summary>
    protected bool AddTextLook(ref HashCode look)
    {
        // Inline sprites are looked up while drawing and may appear later: such a text is drawn every frame.
        if (_sprites is not null && _value.Contains("<sprite", StringComparison.OrdinalIgnoreCase))
            return false;
        look.Add(_value);
        look.Add(ShownElements());
        look.Add(_fontSize);
        look.Add(_bold);
        look.Add(_lineSpacing);
        look.Add(_parseTags);
        look.Add(Alignment);
        look.Add(_wrap);
        look.Add(Overflow);
        look.Add(_autoSize);
        look.Add(_minFontSize);
        look.Add(_maxFontSize);
        return true;
    }

    public override void Draw(SKCanvas canvas, float alpha)
    {
        if (_value.Length == 0) return;
        var color = EffectiveColor;
        if (color.A * alpha <= 0f) return;
        var rect = RectTransform.Rect;
        var layout = CurrentLayout();
        var lines = layout.Lines;
        int lineCount = lines.Count;
        if (Overflow != TextOverflow.Overflow)
        {
            int fit = 0;
            while (fit < lineCount && lines[fit].Top + lines[fit].Height <= rect.Height + 0.5f) fit++;
            lineCount = Math.Max(fit, Overflow == TextOverflow.Ellipsis ? Math.Min(1, lineCount) : 0);
        }
        if (lineCount == 0) return;
        float blockHeight = lines[lineCount - 1].Top + lines[lineCount - 1].Height;
        int row = (int)Alignment / 3;
        float top = row switch
        {
            0 => rect.YMin,
            1 => rect.YMin + (rect.Height - blockHeight) / 2f,
            _ => rect.YMax - blockHeight,
        };
        var defaultAlign = ((int)Alignment % 3) switch { 0 => LineAlignment.Left, 1 => LineAlignment.Center, _ => LineAlignment.Right };
        var styles = layout.Markup.Styles;

        // Ellipsis: the last line shown is cut before the box's edge and ends in "…".
        int cutLine = -1;
        float cutX = float.MaxValue, ellipsisWidth = 0;
        SKFont? ellipsisFont = null;
        if (Overflow == TextOverflow.Ellipsis && (lineCount < lines.Count || lines[lineCount - 1].Width > rect.Width + 0.5f))
        {
            cutLine = lineCount - 1;
            ellipsisFont = RichTextLayout.MakeFont(_bold ? Fonts.Bold : Fonts.Regular, FittedFontSize, false, false);
            ellipsisWidth = ellipsisFont.MeasureText(Ellipsis);
            var last = lines[cutLine];
            float limit = rect.Width - ellipsisWidth;
            cutX = 0;
            for (int k = last.FirstElement; k < last.EndElement; k++)
            {
                var p = layout.Placements[k];
                if (p.X + p.Width > limit) break;
                if (!layout.Markup.Elements[k].IsSpace) cutX = p.X + p.Width;
            }
        }

        var paint = TextPaint;
        int shown = ShownElements(layout);
        var runs = layout.Runs;
        for (int ri = 0; ri < runs.Count; ri++)
        {
            var run = runs[ri];
            if (run.Line >= lineCount) continue;
            if (run.FirstElement >= shown) continue;
            var blob = run.Blob;
            if (run.EndElement > shown)
            {
                // The run is cut where the shown part ends: its part is drawn as a text ending there would draw it.
                if (PartBlob(layout, ri, shown, out float partWidth) is not { } part) continue;
                blob = part;
                run = run with { Width = partWidth };
            }
            var line = lines[run.Line];
            var style = styles[run.StyleIndex];
            var c = StyleColor(style, color);
            float a = c.A * alpha * style.Alpha;
            if (a <= 0f) continue;
            paint.Color = (c with { A = 1f }).ToSKColor(a);
            float lineX = run.Line == cutLine ? LineX(rect, line.Align ?? defaultAlign, cutX + ellipsisWidth) : LineX(rect, line, defaultAlign);
            if (run.Line == cutLine && run.X >= cutX) continue;
            float x = lineX + run.X;
            float baseline = top + line.Baseline;
            bool clipped = run.Line == cutLine && run.X + run.Width > cutX;
            if (clipped)
            {
                canvas.Save();
                canvas.ClipRect(new SKRect(lineX + run.X, top + line.Top, lineX + cutX, top + line.Top + line.Height));
            }
            canvas.DrawText(blob, x, baseline, paint);
            if (clipped) canvas.Restore();
            if (style.Underline || style.Strikethrough)
            {
                float thickness = Math.Max(1f, run.FontSize / 16f);
                paint.StrokeWidth = thickness;
                if (style.Underline) canvas.DrawLine(x, baseline + thickness * 2f, x + run.Width, baseline + thickness * 2f, paint);
                if (style.Strikethrough) canvas.DrawLine(x, baseline - run.FontSize * 0.3f, x + run.Width, baseline - run.FontSize * 0.3f, paint);
            }
        }

        if (ellipsisFont is not null)
        {
            var line = lines[cutLine];
            paint.Color = (color with { A = 1f }).ToSKColor(color.A * alpha);
            float lineX = LineX(rect, line.Align ?? defaultAlign, cutX + ellipsisWidth);
            canvas.DrawText(Ellipsis, lineX + cutX, top + line.Baseline, SKTextAlign.Left, ellipsisFont, paint);
            ellipsisFont.Dispose();
        }

        if (_sprites is null) return;
        foreach (var box in layout.Sprites)
        {
            if (box.Line >= lineCount || box.Element >= shown) continue;
            if (box.Line == cutLine && box.Rect.Right > cutX) continue;
            var sprite = _sprites.FindSprite(box.Name);
            if (sprite is null) continue;
            var line = lines[box.Line];
            var style = styles[box.StyleIndex];
            float a = color.A * alpha * style.Alpha;
            if (a <= 0f) continue;
            SpritePaint.Color = new SKColor(255, 255, 255, (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
            float x = box.Line == cutLine ? LineX(rect, line.Align ?? defaultAlign, cutX + ellipsisWidth) : LineX(rect, line, defaultAlign);
            var dest = box.Rect;
            dest.Offset(x, top + line.Top);
            canvas.DrawImage(sprite.Image, dest, Sampling, SpritePaint);
        }
    }

    private const string Ellipsis = "…";

    private int ShownElements() => _shownLength >= _value.Length ? int.MaxValue : Markup.ElementsWithin(_shownLength);

    private int ShownElements(RichTextLayout layout) =>
        _shownLength >= _value.Length ? int.MaxValue : layout.Markup.ElementsWithin(_shownLength);

    // The cut run's part, kept while the layout and the shown part stay.
    private SKTextBlob? PartBlob(RichTextLayout layout, int run, int end, out float width)
    {
        if (_partKey != (layout, run, end))
        {
            _partBlob?.Dispose();
            _partBlob = layout.CreatePartBlob(layout.Runs[run], end, out _partWidth);
            _partKey = (layout, run, end);
        }
        width = _partWidth;
        return _partBlob;
    }

    private float _partWidth;

    private static float LineX(Rect rect, RichTextLayout.Line line, LineAlignment defaultAlign) => LineX(rect, line.Align ?? defaultAlign, line.Width);

    private static float LineX(Rect rect, LineAlignment align, float width) => align switch
    {
        LineAlignment.Left => rect.XMin,
        LineAlignment.Center => rect.XMin + (rect.Width - width) / 2f,
        _ => rect.XMax - width,
    };

    private static Color StyleColor(RichStyle style, Color baseColor)
    {
        if (style.Rgba is not { } rgba) return baseColor;
        var tag = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        // The tag replaces the colour; the graphic's own alpha (fades) still applies.
        return tag with { A = tag.A * baseColor.A };
    }

    internal override void InternalDestroy()
    {
        base.InternalDestroy();
        _partBlob?.Dispose();
        _partBlob = null;
        _partKey = default;
        _layout?.Dispose();
        _measure?.Dispose();
        _unwrapped?.Dispose();
        _layout = _measure = _unwrapped = null;
    }
}
