using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Drawing;

/// <summary>How a picture fills its rectangle.</summary>
public enum PictureFit
{
    /// <summary>Stretched to the rectangle.</summary>
    Stretch,

    /// <summary>Covers the rectangle keeping its aspect (the overflow is cut).</summary>
    Cover,

    /// <summary>Fits inside the rectangle keeping its aspect.</summary>
    Contain,
}

internal static class DrawHelpers
{
    public static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    public static SKRect Place(SKRect dest, Vector2 size, PictureFit fit)
    {
        if (fit == PictureFit.Stretch || size.X <= 0 || size.Y <= 0)
            return dest;
        var scale = fit == PictureFit.Cover ? Math.Max(dest.Width / size.X, dest.Height / size.Y) : Math.Min(dest.Width / size.X, dest.Height / size.Y);
        var w = size.X * scale;
        var h = size.Y * scale;
        return SKRect.Create(dest.MidX - w / 2, dest.MidY - h / 2, w, h);
    }

    public static byte Alpha(float a) => (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);

    public static SKColorFilter? Tint(Color c) =>
        c.R >= 1f && c.G >= 1f && c.B >= 1f ? null : SKColorFilter.CreateBlendMode(new Color(c.R, c.G, c.B).ToSKColor(), SKBlendMode.Modulate);
}

/// <summary>
/// Two pictures blended: <see cref="Texture1"/> towards <see cref="Texture2"/> by <see cref="Blend"/> (1 shows
/// the second alone), the whole drawn with <see cref="MainAlpha"/>. Backgrounds crossfade with it.
/// </summary>
public sealed class CrossfadeImage : Graphic
{
    private float _blend = 1f;
    private float _mainAlpha = 1f;

    public CrossfadeImage() => RaycastTarget = false;

    public Sprite? Texture1 { get; set; }

    public Sprite? Texture2 { get; set; }

    public float Blend
    {
        get => _blend;
        set => _blend = Math.Clamp(value, 0f, 1f);
    }

    public float MainAlpha
    {
        get => _mainAlpha;
        set => _mainAlpha = Math.Clamp(value, 0f, 1f);
    }

    public PictureFit Fit { get; set; } = PictureFit.Cover;

    private static readonly SKPaint LayerPaint = new();
    private static readonly SKPaint PicturePaint = new();
    private SKColorFilter? _tint;
    private Color _tintColor = Color.White;

    // The tint's filter, made again only when the colour changes.
    private SKColorFilter? TintFor(Color c)
    {
        var rgb = new Color(c.R, c.G, c.B);
        if (_tint is null || rgb != _tintColor)
        {
            _tint?.Dispose();
            _tint = DrawHelpers.Tint(rgb);
            _tintColor = rgb;
        }
        return _tint;
    }

    internal override void InternalDestroy()
    {
        base.InternalDestroy();
        _tint?.Dispose();
        _tint = null;
    }

    protected internal override bool AddLook(ref HashCode look)
    {
        look.Add(Texture1);
        look.Add(Texture2);
        look.Add(_blend);
        look.Add(_mainAlpha);
        look.Add(Fit);
        return true;
    }

    protected internal override Rect? InkBounds => RectTransform.Rect;

    public override void Draw(SKCanvas canvas, float alpha)
    {
        var c = EffectiveColor;
        var a = c.A * alpha * _mainAlpha;
        var rect = RectTransform.Rect.ToSKRect();
        if (a <= 0f || rect.Width <= 0 || rect.Height <= 0)
            return;
        // The paints are the class's own, set for each draw (one drawing thread): a frame makes no garbage.
        var layer = LayerPaint;
        layer.Color = SKColors.White.WithAlpha(DrawHelpers.Alpha(a));
        layer.ColorFilter = TintFor(c);
        canvas.Save();
        canvas.ClipRect(rect);
        canvas.SaveLayer(rect, layer);
        var paint = PicturePaint;
        paint.Color = SKColors.Black;
        if (Texture1 is { } t1 && _blend < 1f)
            canvas.DrawImage(t1.Image, DrawHelpers.Place(rect, t1.Size, Fit), DrawHelpers.Sampling, paint);
        if (Texture2 is { } t2 && _blend > 0f)
        {
            paint.Color = SKColors.White.WithAlpha(DrawHelpers.Alpha(Texture1 is null ? 1f : _blend));
            canvas.DrawImage(t2.Image, DrawHelpers.Place(rect, t2.Size, Fit), DrawHelpers.Sampling, paint);
        }
        layer.ColorFilter = null;
        canvas.Restore();
        canvas.Restore();
    }
}

/// <summary>
/// A picture revealed tile by tile along the diagonal: <see cref="Fill"/> from 0 (nothing) to 1.3 (all), the
/// tiles of the leading corner first; <see cref="FillDirection"/> 1 starts at the top-left, -1 at the
/// bottom-right. <see cref="BlurSize"/> is how far behind the front a tile is still growing (the soft edge);
/// <see cref="TileWidth"/> is the tile size in reference units.
/// </summary>
public sealed class TiledWipeImage : Graphic
{
    /// <summary>Fill at which every tile is whole (the front has crossed the far corner with its soft edge).</summary>
    public const float FullFill = 1.3f;

    public TiledWipeImage() => RaycastTarget = false;

    /// <summary>The picture; without one the tiles are drawn in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public float Fill { get; set; }

    public float FillDirection { get; set; } = 1f;

    public float BlurSize { get; set; } = 0.3f;

    public float TileWidth { get; set; } = 120f;

    public PictureFit Fit { get; set; } = PictureFit.Cover;

    /// <summary>How much of the tile at normalised diagonal position <paramref name="d"/> (0..1) shows.</summary>
    public float Coverage(float d)
    {
        if (FillDirection < 0)
            d = 1f - d;
        var blur = Math.Max(BlurSize, 1e-3f);
        return Math.Clamp((Fill - d) / blur, 0f, 1f);
    }

    protected internal override bool AddLook(ref HashCode look)
    {
        look.Add(Sprite);
        look.Add(Fill);
        look.Add(FillDirection);
        look.Add(BlurSize);
        look.Add(TileWidth);
        look.Add(Fit);
        return true;
    }

    protected internal override Rect? InkBounds => RectTransform.Rect;

    public override void Draw(SKCanvas canvas, float alpha)
    {
        var c = EffectiveColor;
        var a = c.A * alpha;
        var rect = RectTransform.Rect.ToSKRect();
        if (a <= 0f || Fill <= 0f || rect.Width <= 0 || rect.Height <= 0)
            return;
        var tile = Math.Max(4f, TileWidth);
        using var path = new SKPath();
        var cols = (int)MathF.Ceiling(rect.Width / tile);
        var rows = (int)MathF.Ceiling(rect.Height / tile);
        var span = Math.Max(1, cols + rows - 2);
        var all = true;
        for (var row = 0; row < rows; row++)
        for (var col = 0; col < cols; col++)
        {
            var k = Coverage((col + row) / (float)span);
            if (k <= 0f)
            {
                all = false;
                continue;
            }
            if (k < 1f)
                all = false;
            // A diamond that grows from the tile's centre until it covers the whole tile.
            var cx = rect.Left + (col + 0.5f) * tile;
            var cy = rect.Top + (row + 0.5f) * tile;
            var r = k * tile;
            path.MoveTo(cx, cy - r);
            path.LineTo(cx + r, cy);
            path.LineTo(cx, cy + r);
            path.LineTo(cx - r, cy);
            path.Close();
        }
        canvas.Save();
        canvas.ClipRect(rect);
        if (!all)
            canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var paint = new SKPaint { IsAntialias = true };
        if (Sprite is { } s)
        {
            using var filter = DrawHelpers.Tint(c);
            paint.ColorFilter = filter;
            paint.Color = SKColors.White.WithAlpha(DrawHelpers.Alpha(a));
            canvas.DrawImage(s.Image, DrawHelpers.Place(rect, s.Size, Fit), DrawHelpers.Sampling, paint);
        }
        else
        {
            paint.Color = c.ToSKColor(alpha);
            canvas.DrawRect(rect, paint);
        }
        canvas.Restore();
    }
}

/// <summary>
/// A curtain over its rectangle in <see cref="Graphic.Color"/> with a round opening: <see cref="ApertureSize"/>
/// 0 closes it, 1 opens it past the corners; <see cref="BlurSize"/> softens the opening's edge (both are
/// fractions of half the rectangle's diagonal).
/// </summary>
public sealed class CurtainImage : Graphic
{
    public CurtainImage() => Color = Color.Black;

    public float ApertureSize { get; set; }

    public float BlurSize { get; set; } = 0.1f;

    /// <summary>Centre of the opening, 0..1 across the rectangle from its top-left.</summary>
    public Vector2 Center { get; set; } = new(0.5f, 0.5f);

    /// <summary>The opening lets taps through; the rest blocks them.</summary>
    public override bool Raycast(Vector2 localPoint)
    {
        if (!base.Raycast(localPoint))
            return false;
        var rect = RectTransform.Rect;
        var centre = new Vector2(rect.X + rect.Width * Center.X, rect.Y + rect.Height * Center.Y);
        var half = new Vector2(rect.Width, rect.Height).Length() / 2f;
        var radius = Math.Max(0f, ApertureSize) * (half + Math.Max(0f, BlurSize) * half) - Math.Max(0f, BlurSize) * half / 2f;
        return Vector2.Distance(localPoint, centre) > radius;
    }

    protected internal override bool AddLook(ref HashCode look)
    {
        look.Add(ApertureSize);
        look.Add(BlurSize);
        look.Add(Center);
        return true;
    }

    protected internal override Rect? InkBounds => RectTransform.Rect;

    public override void Draw(SKCanvas canvas, float alpha)
    {
        var c = EffectiveColor;
        var rect = RectTransform.Rect.ToSKRect();
        if (c.A * alpha <= 0f || rect.Width <= 0 || rect.Height <= 0)
            return;
        var half = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) / 2f;
        // The soft edge ends at the aperture's radius, so 0 is fully closed and 1 clears even the corners.
        var blur = Math.Max(0f, BlurSize) * half;
        var outer = Math.Max(0f, ApertureSize) * (half + blur);
        var inner = Math.Max(0f, outer - blur);
        var colour = c.ToSKColor(alpha);
        using var paint = new SKPaint { IsAntialias = true };
        if (outer <= 0.5f)
        {
            paint.Color = colour;
            canvas.DrawRect(rect, paint);
            return;
        }
        var centre = new SKPoint(rect.Left + rect.Width * Center.X, rect.Top + rect.Height * Center.Y);
        using var shader = SKShader.CreateRadialGradient(centre, outer, [colour.WithAlpha(0), colour.WithAlpha(0), colour],
            [0f, inner / outer, 1f], SKShaderTileMode.Clamp);
        paint.Shader = shader;
        canvas.DrawRect(rect, paint);
    }
}

/// <summary>How a raw image repeats past the edges of its texture.</summary>
public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>
/// A texture drawn through a UV rectangle (x, y, width, height in texture units, 0..1 across the texture):
/// moving x each frame scrolls a landscape, and with <see cref="TextureWrap.Repeat"/> it never runs out.
/// </summary>
public sealed class RawImage : Graphic
{
    public RawImage() => RaycastTarget = false;

    public Sprite? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    protected internal override bool AddLook(ref HashCode look)
    {
        look.Add(Texture);
        look.Add(UvRect);
        look.Add(Wrap);
        return true;
    }

    protected internal override Rect? InkBounds => RectTransform.Rect;

    public override void Draw(SKCanvas canvas, float alpha)
    {
        var c = EffectiveColor;
        var a = c.A * alpha;
        var rect = RectTransform.Rect.ToSKRect();
        if (a <= 0f || rect.Width <= 0 || rect.Height <= 0)
            return;
        using var paint = new SKPaint { IsAntialias = false };
        if (Texture is not { } tex || UvRect.Width == 0 || UvRect.Height == 0)
        {
            paint.Color = c.ToSKColor(alpha);
            canvas.DrawRect(rect, paint);
            return;
        }
        using var shader = UvShader(tex, UvRect, rect, Wrap);
        using var filter = TintFilter(c);
        paint.Shader = shader;
        paint.ColorFilter = filter;
        paint.Color = SKColors.White.WithAlpha(DrawHelpers.Alpha(a));
        canvas.DrawRect(rect, paint);
    }

    /// <summary>The picture's shader with the UV rectangle <paramref name="uv"/> stretched over <paramref name="rect"/>
    /// (texture pixel (u·w, v·h) lands at the rectangle's corner), filtered as raw images are.</summary>
    public static SKShader UvShader(Sprite tex, Rect uv, SKRect rect, TextureWrap wrap)
    {
        var tw = (float)tex.Width;
        var th = (float)tex.Height;
        var sx = rect.Width / (uv.Width * tw);
        var sy = rect.Height / (uv.Height * th);
        var local = SKMatrix.CreateScale(sx, sy).PostConcat(SKMatrix.CreateTranslation(rect.Left - uv.X * tw * sx, rect.Top - uv.Y * th * sy));
        var mode = wrap == TextureWrap.Repeat ? SKShaderTileMode.Repeat : SKShaderTileMode.Clamp;
        return tex.Image.ToShader(mode, mode, DrawHelpers.Sampling, local);
    }

    /// <summary>The colour's tint as raw images apply it; none for white.</summary>
    public static SKColorFilter? TintFilter(Color c) => DrawHelpers.Tint(c);
}

/// <summary>
/// An image that can be pulled towards a colour while keeping its shape: <see cref="FillColor"/>'s alpha is the
/// strength (a white flash fades it from 1 to 0).
/// </summary>
public class FillColorImage : Image
{
    private Color _fillColor = Color.Clear;

    public Color FillColor
    {
        get => _fillColor;
        set => Set(ref _fillColor, value);
    }

    protected internal override bool AddLook(ref HashCode look)
    {
        look.Add(FillColor);
        return base.AddLook(ref look);
    }

    // The copy holds the picture without the flash: while one shows, the image is drawn as it is.
    private protected override bool DrawsFromCopy => FillColor.A <= 0f;

    internal override bool TryDrawDevice(SKCanvas canvas, in Matrix3x2 toDevice, float alpha) =>
        DrawsFromCopy && base.TryDrawDevice(canvas, toDevice, alpha);

    public override void Draw(SKCanvas canvas, float alpha)
    {
        var k = Math.Clamp(FillColor.A, 0f, 1f);
        if (k <= 0f)
        {
            base.Draw(canvas, alpha);
            return;
        }
        var rect = RectTransform.Rect.ToSKRect();
        canvas.SaveLayer(rect, null);
        base.Draw(canvas, alpha);
        // Source-atop paints only where the image already is, so the silhouette stays.
        using var paint = new SKPaint { BlendMode = SKBlendMode.SrcATop, Color = new Color(FillColor.R, FillColor.G, FillColor.B, k).ToSKColor() };
        canvas.DrawRect(rect, paint);
        canvas.Restore();
    }
}
