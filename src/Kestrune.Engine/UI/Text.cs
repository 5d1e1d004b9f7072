using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine;

/// <summary>
/// Plain text in the game font. The layout (line breaks, measures, glyph runs) is kept until the text, size,
/// weight, wrap width or spacing change, so an unchanged text costs only its draw each frame.
/// </summary>
public class Text : Graphic
{
    private static readonly SKPaint SharedPaint = new() { IsAntialias = true };

    private string _value = "";
    private TextLayout? _layout;
    private TextLayout? _measureLayout;

    public Text() => Color = DefaultColor;

    /// <summary>A dark grey, readable on light panels.</summary>
    public static Color DefaultColor => new(0.196f, 0.196f, 0.196f);

    // What the text measures from: a change marks the layout around it.
    private float _fontSize = 36f;
    private bool _bold;
    private bool _wrap = true;
    private float _lineSpacing = 1f;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value == _value)
                return;
            _value = value;
            LookChanged();
            LayoutRebuilder.Mark(this);
        }
    }

    /// <summary>Font size in reference units (the em height).</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (value != _fontSize) { _fontSize = value; LookChanged(); LayoutRebuilder.Mark(this); } }
    }

    public bool Bold
    {
        get => _bold;
        set { if (value != _bold) { _bold = value; LookChanged(); LayoutRebuilder.Mark(this); } }
    }

    private TextAnchor _alignment = TextAnchor.UpperLeft;

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (value != _alignment) { _alignment = value; LookChanged(); } }
    }

    /// <summary>Wrap lines at the rectangle's width; when false lines run past the side edges.</summary>
    public bool Wrap
    {
        get => _wrap;
        set { if (value != _wrap) { _wrap = value; LookChanged(); LayoutRebuilder.Mark(this); } }
    }

    private TextOverflow _overflow = TextOverflow.Overflow;

    public TextOverflow Overflow
    {
        get => _overflow;
        set { if (value != _overflow) { _overflow = value; LookChanged(); } }
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (value != _lineSpacing) { _lineSpacing = value; LookChanged(); LayoutRebuilder.Mark(this); } }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth => GetPreferredWidth();

    /// <summary>Height of the text wrapped at the current rectangle width.</summary>
    public float PreferredHeight => GetPreferredHeight(Wrap ? RectTransform.Rect.Width : float.PositiveInfinity);

    public float GetPreferredWidth() => Measure(float.PositiveInfinity).Width;

    public float GetPreferredHeight(float width) => Measure(Wrap ? width : float.PositiveInfinity).Height;

    /// <summary>The width <paramref name="line"/> takes set on one line in this text's font, size and weight (another
    /// text measured without laying out this one again).</summary>
    public float MeasureLineWidth(ReadOnlySpan<char> line) => TextLayout.MeasureLine(line, FontSize, Bold);

    /// <summary>Lines the text would take at the current width.</summary>
    public int LineCount => Layout(WrapWidth).Lines.Count;

    private float WrapWidth => Wrap ? Math.Max(1f, RectTransform.Rect.Width) : float.PositiveInfinity;

    private TextLayout Measure(float width)
    {
        if (Matches(_layout, width))
            return _layout!;
        if (!Matches(_measureLayout, width))
        {
            var measured = TakeOrCreate(width);
            Keep(_measureLayout);
            _measureLayout = measured;
        }
        return _measureLayout!;
    }

    private TextLayout Layout(float width)
    {
        if (Matches(_layout, width))
            return _layout!;
        if (Matches(_measureLayout, width))
        {
            // Promote the measuring layout rather than make a second identical one.
            (_layout, _measureLayout) = (_measureLayout, _layout);
            return _layout!;
        }
        var layout = TakeOrCreate(width);
        Keep(_layout);
        _layout = layout;
        return layout;
    }

    /// <summary>Layouts of looks this text had before, the last used first: a value that comes back (a count going
    /// 0, 1, 0, a button's label between two keys, the sizes a label that fits its box tries) takes its layout
    /// again instead of being laid out anew. At most this many beside the two in use; the oldest is freed.</summary>
    internal const int KeptLayouts = 4;

    private TextLayout?[]? _kept;

    private TextLayout TakeOrCreate(float width)
    {
        if (_kept is { } kept)
        {
            for (var i = 0; i < kept.Length && kept[i] is not null; i++)
            {
                if (!Matches(kept[i], width))
                    continue;
                var found = kept[i]!;
                Array.Copy(kept, i + 1, kept, i, kept.Length - i - 1);
                kept[^1] = null;
                return found;
            }
        }
        return TextLayout.Create(_value, FontSize, Bold, width, LineSpacing);
    }

    private void Keep(TextLayout? layout)
    {
        if (layout is null)
            return;
        var kept = _kept ??= new TextLayout?[KeptLayouts];
        kept[^1]?.Dispose();
        Array.Copy(kept, 0, kept, 1, kept.Length - 1);
        kept[0] = layout;
    }

    private bool Matches(TextLayout? l, float width) =>
        l is not null && l.Source == _value && l.FontSize == FontSize && l.Bold == Bold
        && l.LineSpacing == LineSpacing && (l.MaxWidth == width || (float.IsInfinity(l.MaxWidth) && float.IsInfinity(width)));

    public override void Draw(SKCanvas canvas, float alpha)
    {
        if (_value.Length == 0)
            return;
        var color = EffectiveColor;
        if (color.A * alpha <= 0f)
            return;
        DrawLines(canvas, color.ToSKColor(alpha));
    }

    // Device-resolution copy of the drawn lines, reused while the text, its box, size and colour stay the same:
    // a copy of pixels costs less than drawing the glyphs again.
    private readonly record struct DeviceKey(string Value, float FontSize, bool Bold, TextAnchor Alignment, bool Wrap,
        TextOverflow Overflow, float LineSpacing, Rect Local, float ScaleX, float ScaleY, SKColor Rgb, float FracX, float FracY);

    private const int MaxDeviceCopySide = 4096;
    private Drawing.DeviceCopy? _deviceImage;
    private DeviceKey _deviceKey;
    private DeviceKey? _previousKey;

    // The last draw from the copy, repeated while what it was worked out from holds.
    private LastCopyDraw _lastDraw;

    protected internal override bool AddLook(ref HashCode look)
    {
        // A subclass may draw from state of its own: it tells its look itself, or counts as changed.
        if (GetType() != typeof(Text))
            return false;
        look.Add(_value);
        look.Add(FontSize);
        look.Add(Bold);
        look.Add(Alignment);
        look.Add(Wrap);
        look.Add(Overflow);
        look.Add(LineSpacing);
        return true;
    }

    protected internal override Rect? InkBounds => GetType() == typeof(Text) ? GlyphBounds(RectTransform.Rect) : null;

    // Every setter of what the look and the ink read notes its change (the ink's layout follows the text, its size,
    // weight, spacing and the rectangle's width); a subclass draws from state of its own.
    protected internal override bool StampsLook => GetType() == typeof(Text);

    internal override bool TryDrawDevice(SKCanvas canvas, in Matrix3x2 toDevice, float alpha)
    {
        if (RepeatDraws && _lastDraw.TryRepeat(canvas, _deviceImage, LookStamp, toDevice, RectTransform.Rect, alpha, SharedPaint))
            return true;
        if (_value.Length == 0)
            return true;
        if (toDevice.M12 != 0 || toDevice.M21 != 0 || toDevice.M11 <= 0 || toDevice.M22 <= 0)
            return false;
        var color = EffectiveColor;
        var a = color.A * alpha;
        if (a <= 0f)
            return true;
        var rect = RectTransform.Rect;
        var bounds = LocalBounds(rect);
        // Glyphs are thin: keep their sub-pixel place by drawing the copy at the same fraction of a pixel.
        var x = bounds.XMin * toDevice.M11 + toDevice.M31;
        var y = bounds.YMin * toDevice.M22 + toDevice.M32;
        var ix = MathF.Floor(x);
        var iy = MathF.Floor(y);
        var key = new DeviceKey(_value, FontSize, Bold, Alignment, Wrap, Overflow, LineSpacing, rect, toDevice.M11, toDevice.M22,
            new Color(color.R, color.G, color.B, 1f).ToSKColor(), x - ix, y - iy);
        // Held since the last frame: the key of every frame is noted, so a look that comes back every other frame
        // (a count going 0, 1, 0) is not copied again each time.
        var stable = _previousKey == key;
        _previousKey = key;
        if (_deviceImage is null || _deviceKey != key)
        {
            // Copy only a look that held since the last frame; one that changes every frame is drawn directly.
            if (!stable)
                return false;
            var w = (int)MathF.Ceiling(bounds.Width * toDevice.M11) + 2;
            var h = (int)MathF.Ceiling(bounds.Height * toDevice.M22) + 2;
            if (w > MaxDeviceCopySide || h > MaxDeviceCopySide)
                return false;
            _deviceImage?.Dispose();
            _deviceImage = null;
            _deviceImage = RenderDeviceCopy(key, w, h, bounds);
            _deviceKey = key;
        }
        // The copy sets the paint where the library draws it (put into the pixels, it needs none).
        var paintAlpha = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
        _deviceImage.Draw(canvas, (int)ix, (int)iy, SharedPaint, paintAlpha);
        // Only a text that tells every change of its look by its stamp repeats a draw.
        if (StampsLook)
        {
            _lastDraw.Remember(_deviceImage, LookStamp, toDevice, rect, alpha, (int)ix, (int)iy, paintAlpha);
        }
        return true;
    }

    // Its own method, whose drawing is static and handed its state: no closure or delegate a draw or a copy.
    private Drawing.DeviceCopy RenderDeviceCopy(DeviceKey key, int width, int height, Rect bounds) =>
        Drawing.DeviceCopy.Render(width, height, (Text: this, Key: key, Bounds: bounds), static (c, s) =>
        {
            c.Translate(s.Key.FracX, s.Key.FracY);
            c.Scale(s.Key.ScaleX, s.Key.ScaleY);
            c.Translate(-s.Bounds.XMin, -s.Bounds.YMin);
            s.Text.DrawLines(c, s.Key.Rgb);
        });

    /// <summary>Where the lines may put ink in local space: the box and the text block, with room for overhangs.</summary>
    private Rect LocalBounds(Rect rect)
    {
        var layout = Layout(WrapWidth);
        var pad = FontSize * 0.5f;
        var width = Math.Max(rect.Width, layout.Width);
        var height = Math.Max(rect.Height, layout.Height);
        // Alignment may push the block out on either side of the box; cover both.
        var x0 = Math.Min(rect.XMin, rect.XMax - width) - pad;
        var x1 = Math.Max(rect.XMax, rect.XMin + width) + pad;
        var y0 = Math.Min(rect.YMin, rect.YMax - height) - pad;
        var y1 = Math.Max(rect.YMax, rect.YMin + height) + pad;
        return Rect.FromMinMax(new Vector2(x0, y0), new Vector2(x1, y1));
    }

    /// <summary>
    /// Where the drawn lines put ink in local space: their glyphs' boxes where they are drawn, with a margin for the
    /// smoothed edges, inside <see cref="LocalBounds"/>. A short price over a wide box ("+40") touches a small part of
    /// it, and what moves is drawn again only there. A line ending in the ellipsis mark takes the whole box.
    /// </summary>
    private Rect GlyphBounds(Rect rect)
    {
        var box = LocalBounds(rect);
        var layout = Layout(WrapWidth);
        var (count, ellipsis) = DrawnLines(rect, layout);
        if (ellipsis)
            return box;
        var column = (int)Alignment % 3;
        var y = FirstLineTop(rect, layout, count);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var line = layout.Lines[i];
            if (line.Blob is null)
                continue;
            var ink = line.Ink;
            var x = AlignX(rect, column, line.Width);
            var baseline = y + layout.Ascent + i * layout.LineHeight;
            x0 = Math.Min(x0, x + ink.Left);
            x1 = Math.Max(x1, x + ink.Right);
            y0 = Math.Min(y0, baseline + ink.Top);
            y1 = Math.Max(y1, baseline + ink.Bottom);
        }
        if (!(x1 >= x0 && y1 >= y0) || !float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            return new Rect(box.Center.X, box.Center.Y, 0, 0);
        var margin = 1f + FontSize * 0.05f;
        var min = Vector2.Max(new Vector2(x0 - margin, y0 - margin), box.Min);
        var max = Vector2.Min(new Vector2(x1 + margin, y1 + margin), box.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    // How many lines are drawn, and whether the last one ends in the ellipsis mark.
    private (int Count, bool Ellipsis) DrawnLines(Rect rect, TextLayout layout)
    {
        var count = layout.Lines.Count;
        if (Overflow != TextOverflow.Overflow && layout.LineHeight > 0)
        {
            var fit = Math.Max(0, (int)MathF.Floor((rect.Height + 0.5f) / layout.LineHeight));
            if (fit < count)
                return (Math.Max(fit, Overflow == TextOverflow.Ellipsis ? 1 : 0), Overflow == TextOverflow.Ellipsis);
        }
        return (count, false);
    }

    private float FirstLineTop(Rect rect, TextLayout layout, int count)
    {
        var blockHeight = count * layout.LineHeight;
        return ((int)Alignment / 3) switch
        {
            0 => rect.YMin,
            1 => rect.YMin + (rect.Height - blockHeight) / 2,
            _ => rect.YMax - blockHeight,
        };
    }

    private void DrawLines(SKCanvas canvas, SKColor paintColor)
    {
        var rect = RectTransform.Rect;
        var layout = Layout(WrapWidth);
        var lines = layout.Lines;
        var (count, ellipsis) = DrawnLines(rect, layout);
        if (count == 0)
            return;

        var column = (int)Alignment % 3;
        var y = FirstLineTop(rect, layout, count);
        var paint = SharedPaint;
        paint.Color = paintColor;
        using var ellipsisFont = ellipsis ? TextLayout.MakeFont(FontSize, Bold) : null;
        for (var i = 0; i < count; i++)
        {
            var line = lines[i];
            var baseline = y + layout.Ascent + i * layout.LineHeight;
            if (ellipsis && i == count - 1)
            {
                DrawEllipsisLine(canvas, line.Text, rect, column, baseline, ellipsisFont!, paint);
                continue;
            }
            if (line.Blob is null)
                continue;
            var x = AlignX(rect, column, line.Width);
            canvas.DrawText(line.Blob, x, baseline, paint);
        }
    }

    private static float AlignX(Rect rect, int column, float width) => column switch
    {
        0 => rect.XMin,
        1 => rect.XMin + (rect.Width - width) / 2,
        _ => rect.XMax - width,
    };

    private static void DrawEllipsisLine(SKCanvas canvas, string text, Rect rect, int column, float baseline, SKFont font, SKPaint paint)
    {
        const string mark = "…";
        var s = text;
        while (s.Length > 0 && font.MeasureText(s + mark) > rect.Width)
            s = s[..^1];
        var shown = s.TrimEnd() + mark;
        canvas.DrawText(shown, AlignX(rect, column, font.MeasureText(shown)), baseline, SKTextAlign.Left, font, paint);
    }

    internal override void InternalDestroy()
    {
        _deviceImage?.Dispose();
        _deviceImage = null;
        _lastDraw.Forget();
        _layout?.Dispose();
        _measureLayout?.Dispose();
        _layout = _measureLayout = null;
        if (_kept is { } kept)
        {
            foreach (var layout in kept)
                layout?.Dispose();
            _kept = null;
        }
    }
}
