using SkiaSharp;

namespace Kestrune.StoryScene;

/// <summary>
/// The story's rich texts (balloons, boxes, narration). A line is read for seconds after it is revealed, so a
/// text that did not change since the last frame is drawn once into a picture at the screen's pixel size and
/// copied from then on; a text that changes (a letter revealed, a fade) draws as usual.
/// </summary>
public sealed class StoryRichText : RichText
{
    private SKImage? _copy;
    // The copy is drawn into one kept surface while its size holds: a revealing line is copied again at each letter.
    private SKSurface? _surface;
    private (int w, int h) _surfaceSize;
    private CopyKey _copyKey;
    private CopyKey? _previousKey;

    private static readonly SKPaint CopyPaint = new();

    private readonly record struct CopyKey(string Value, int Shown, float FontSize, bool Bold, TextAnchor Alignment, bool Wrap, float LineSpacing,
        Rect Rect, float Scale, Color Rgb, float FracX, float FracY);

    /// <summary>True when the last frame drew the copy.</summary>
    public bool IsDrawnFromCopy { get; private set; }

    /// <summary>Off draws the text directly every frame (to compare the two).</summary>
    public bool UseCopy { get; set; } = true;

    public override void Draw(SKCanvas canvas, float alpha)
    {
        IsDrawnFromCopy = false;
        var m = canvas.TotalMatrix;
        var color = EffectiveColor;
        float a = color.A * alpha;
        if (Value.Length == 0 || a <= 0f)
        {
            return;
        }
        if (!UseCopy || m.SkewX != 0f || m.SkewY != 0f || m.ScaleX <= 0f || MathF.Abs(m.ScaleX - m.ScaleY) > 1e-4f)
        {
            base.Draw(canvas, alpha);
            return;
        }
        var rect = RectTransform.Rect;
        // Glyphs may reach past the box (descenders, a line wider than the box): the copy keeps a margin of a line.
        float margin = FontSize * 1.5f;
        float x = (rect.XMin - margin) * m.ScaleX + m.TransX;
        float y = (rect.YMin - margin) * m.ScaleY + m.TransY;
        float ix = MathF.Floor(x);
        float iy = MathF.Floor(y);
        var key = new CopyKey(Value, Math.Min(ShownLength, Value.Length), FontSize, Bold, Alignment, Wrap, LineSpacing, rect, m.ScaleX, new Color(color.R, color.G, color.B), x - ix, y - iy);
        // Held since the last frame: the key of every frame is noted, so a look that comes back every other frame
        // is not copied again each time.
        bool stable = _previousKey == key;
        _previousKey = key;
        if (_copy is null || _copyKey != key)
        {
            int w = (int)MathF.Ceiling((rect.Width + 2f * margin) * m.ScaleX) + 2;
            int h = (int)MathF.Ceiling((rect.Height + 2f * margin) * m.ScaleY) + 2;
            if (!stable || w > 4096 || h > 4096)
            {
                base.Draw(canvas, alpha);
                return;
            }
            // Freed first, so the kept surface is drawn again without copying its pixels away from the old picture.
            _copy?.Dispose();
            _copy = null;
            _copy = Render(key, rect, margin, w, h);
            _copyKey = key;
        }
        var paint = CopyPaint;
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
        canvas.ResetMatrix();
        canvas.DrawImage(_copy, ix, iy, paint);
        canvas.SetMatrix(m);
        IsDrawnFromCopy = true;
    }

    protected override bool AddLook(ref HashCode look)
    {
        look.Add(UseCopy);
        return AddTextLook(ref look);
    }

    /// <summary>The box with the copy's margin of a line and a half: the glyphs stay inside it.</summary>
    protected override Rect? InkBounds
    {
        get
        {
            var rect = RectTransform.Rect;
            var margin = FontSize * 1.5f;
            return new Rect(rect.XMin - margin, rect.YMin - margin, rect.Width + 2f * margin, rect.Height + 2f * margin);
        }
    }

    private SKImage Render(CopyKey key, Rect rect, float margin, int w, int h)
    {
        if (_surface is null || _surfaceSize != (w, h))
        {
            _surface?.Dispose();
            _surface = SKSurface.Create(NativePixels.Info(w, h));
            _surfaceSize = (w, h);
        }
        var surface = _surface;
        var c = surface.Canvas;
        c.ResetMatrix();
        c.Clear(SKColors.Transparent);
        c.Translate(key.FracX, key.FracY);
        c.Scale(key.Scale, key.Scale);
        c.Translate(margin - rect.XMin, margin - rect.YMin);
        // Drawn opaque: the alpha is the copy's, at every frame.
        var saved = Color;
        Color = saved with { A = 1f };
        try
        {
            base.Draw(c, 1f);
        }
        finally
        {
            Color = saved;
        }
        // A raster surface's picture: its pixels, shared until the surface is drawn again.
        return surface.Snapshot();
    }

    protected override void OnDestroy()
    {
        _copy?.Dispose();
        _copy = null;
        _surface?.Dispose();
        _surface = null;
        base.OnDestroy();
    }
}
