using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine;

public enum ImageType
{
    Simple,
    /// <summary>9-slice: corners keep their size, edges and centre stretch (uses <see cref="Sprite.Border"/>).</summary>
    Sliced,
    /// <summary>Drawn as <see cref="Simple"/>; kept so layouts naming it still build.</summary>
    Tiled,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Where a fill starts: for Horizontal Left/Right, Vertical Bottom/Top, radial fills Bottom/Right/Top/Left.</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = 0,
    Right = 1,
    Top = 2,
    RadialLeft = 3,
}

/// <summary>Draws a sprite (or a plain rectangle of <see cref="Graphic.Color"/> when there is none).</summary>
public class Image : Graphic
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKPaint SharedPaint = new() { IsAntialias = false };

    private float _fillAmount = 1f;
    private SKColor _filterColor;
    private SKColorFilter? _filter;

    // Device-resolution copy of what this image draws, reused while nothing that shapes it changes: a scaled,
    // filtered sprite draw costs many times a plain copy of pixels on the CPU.
    private readonly record struct DeviceKey(Sprite Sprite, ImageType Type, int Width, int Height, float Fill, FillMethod Method,
        int Origin, bool Clockwise, bool Preserve, bool Center, SKColor Rgb, Rect Local);

    private Drawing.DeviceCopy? _deviceImage;
    private DeviceKey _deviceKey;
    private DeviceKey? _previousKey;

    // The last draw from the copy, repeated while what it was worked out from holds.
    private LastCopyDraw _lastDraw;

    // The copy before the current one, kept while the two differ only by a whole pixel in width or height (the same
    // look at the same size, its edges rounding to other pixels as it moves), so a look going back to it is drawn from
    // it rather than through the library and copied again. Any other change lets it go.
    private Drawing.DeviceCopy? _neighbourImage;
    private DeviceKey _neighbourKey;

    /// <summary>Whether the copy before the current one is kept as above (off: to compare).</summary>
    internal static bool KeepNeighbourCopy { get; set; } = true;

    private static bool OnePixelApart(in DeviceKey a, in DeviceKey b) =>
        Math.Abs(a.Width - b.Width) <= 1 && Math.Abs(a.Height - b.Height) <= 1 && a == b with { Width = a.Width, Height = a.Height };

    /// <summary>Largest side of a device copy in pixels; bigger images are drawn directly.</summary>
    private const int MaxDeviceCopySide = 4096;

    private Sprite? _sprite;

    /// <summary>The picture drawn; its size is what the image offers a layout group.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(value, _sprite))
                return;
            _sprite = value;
            LookChanged();
            LayoutRebuilder.Mark(this);
        }
    }

    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Fraction shown by a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Fit the sprite inside the rectangle keeping its aspect (Simple and Filled).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Sets a field the look depends on, noting the change.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        LookChanged();
    }

    // Every setter of what the look, the ink and the opaque part read notes its change; a subclass draws from state
    // of its own and tells it itself.
    protected internal override bool StampsLook => GetType() == typeof(Image) || GetType() == typeof(Drawing.FillColorImage);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    public override void Draw(SKCanvas canvas, float alpha)
    {
        var color = EffectiveColor;
        var a = color.A * alpha;
        if (a <= 0f)
            return;
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        if (Type == ImageType.Filled && _fillAmount <= 0f)
            return;

        var dest = rect.ToSKRect();
        var paint = SharedPaint;
        if (Sprite is null)
        {
            paint.ColorFilter = null;
            paint.Color = color.ToSKColor(alpha);
            if (Type == ImageType.Filled && _fillAmount < 1f)
            {
                canvas.Save();
                ClipFill(canvas, dest);
                canvas.DrawRect(dest, paint);
                canvas.Restore();
            }
            else
            {
                canvas.DrawRect(dest, paint);
            }
            return;
        }

        paint.Color = new SKColor(255, 255, 255, (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
        paint.ColorFilter = FilterFor(color);
        DrawSprite(canvas, dest, paint);
        paint.ColorFilter = null;
    }

    /// <summary>Draws the sprite opaque-white-tinted by <paramref name="color"/>'s RGB into <paramref name="rect"/>.</summary>
    private void DrawContent(SKCanvas canvas, Rect rect, Color color)
    {
        using var paint = new SKPaint { IsAntialias = false, Color = SKColors.White, ColorFilter = FilterFor(color) };
        DrawSprite(canvas, rect.ToSKRect(), paint);
        paint.ColorFilter = null;
    }

    private void DrawSprite(SKCanvas canvas, SKRect dest, SKPaint paint)
    {
        var image = Sprite!.Image;
        switch (Type)
        {
            case ImageType.Sliced when Sprite.HasBorder:
                DrawSliced(canvas, image, dest, paint);
                break;
            case ImageType.Filled when _fillAmount < 1f:
                if (PreserveAspect)
                    dest = Fit(dest, Sprite.Size);
                canvas.Save();
                ClipFill(canvas, dest);
                canvas.DrawImage(image, dest, Sampling, paint);
                canvas.Restore();
                break;
            default:
                if (PreserveAspect)
                    dest = Fit(dest, Sprite.Size);
                canvas.DrawImage(image, dest, Sampling, paint);
                break;
        }
    }

    protected internal override bool AddLook(ref HashCode look)
    {
        // A subclass may draw from state of its own: it tells its look itself, or counts as changed.
        if (GetType() != typeof(Image) && GetType() != typeof(Drawing.FillColorImage))
            return false;
        look.Add(Sprite);
        look.Add(Type);
        look.Add(FillMethod);
        look.Add(FillOrigin);
        look.Add(FillClockwise);
        look.Add(_fillAmount);
        look.Add(PreserveAspect);
        look.Add(FillCenter);
        return true;
    }

    protected internal override Rect? InkBounds =>
        GetType() == typeof(Image) || GetType() == typeof(Drawing.FillColorImage) ? RectTransform.Rect : null;

    // A table's, a character's and the register's tap areas lie under every customer walking by: each was set up for
    // its draw in every frame's areas to draw nothing.
    protected internal override bool DrawsNothing => GetType() == typeof(Image) && EffectiveColor.A <= 0f;

    protected internal override SKRectI OpaquePixels(in Matrix3x2 toDevice, float alpha)
    {
        // A subclass may draw otherwise; a flash pulled towards a colour keeps the image's alpha.
        if (GetType() != typeof(Image) && GetType() != typeof(Drawing.FillColorImage))
            return SKRectI.Empty;
        var rect = RectTransform.Rect;
        if (EffectiveColor.A * alpha < 1f || rect.Width <= 0 || rect.Height <= 0 || (Type == ImageType.Filled && _fillAmount < 1f))
            return SKRectI.Empty;
        if (Sprite is not { } sprite)
            return PixelsInside(rect, toDevice);
        if (Type == ImageType.Sliced && sprite.HasBorder)
        {
            if (!FillCenter)
                return SKRectI.Empty;
            var dest = rect.ToSKRect();
            var (l, t, r, bo, sx, sy) = Insets(sprite, dest);
            var dst = new SKRect(dest.Left + l * sx, dest.Top + t * sy, dest.Right - r * sx, dest.Bottom - bo * sy);
            if (dst.Width <= 0 || dst.Height <= 0 || !PictureOpaque(sprite, sliced: true))
                return CopyOpaquePixels(toDevice);
            // A pixel of margin: a device copy places the slices up to half a pixel away from a direct draw.
            return PixelsInside(Rect.FromMinMax(new Vector2(dst.Left, dst.Top), new Vector2(dst.Right, dst.Bottom)), toDevice, 1);
        }
        if (!PictureOpaque(sprite, sliced: false))
            return CopyOpaquePixels(toDevice);
        if (!PreserveAspect)
            return PixelsInside(rect, toDevice);
        var fit = Fit(rect.ToSKRect(), sprite.Size);
        return PixelsInside(Rect.FromMinMax(new Vector2(fit.Left, fit.Top), new Vector2(fit.Right, fit.Bottom)), toDevice, 1);
    }

    // Whether the sprite's picture (a sliced one's centre) is opaque, asked every frame for every image: kept for the
    // sprite last asked about, so a frame reads no picture table and calls no native code for it.
    private Sprite? _opaqueSprite;
    private bool _opaqueSliced;
    private bool _opaquePicture;

    private bool PictureOpaque(Sprite sprite, bool sliced)
    {
        if (ReferenceEquals(sprite, _opaqueSprite) && sliced == _opaqueSliced)
            return _opaquePicture;
        var image = sprite.Image;
        bool opaque;
        if (sliced)
        {
            // The centre as drawn, with a texel around it that smooth sampling may read.
            var (l, t, r, bo, _, _) = Insets(sprite, SKRect.Empty);
            float w = sprite.Width, h = sprite.Height;
            var src = new SKRect(l, t, w - r, h - bo);
            opaque = src.Width > 0 && src.Height > 0
                && Drawing.PictureOpacity.IsOpaque(image, SKRectI.Round(new SKRect(src.Left - 1, src.Top - 1, src.Right + 1, src.Bottom + 1)));
        }
        else
        {
            opaque = Drawing.PictureOpacity.IsOpaque(image, new SKRectI(0, 0, sprite.Width, sprite.Height));
        }
        (_opaqueSprite, _opaqueSliced, _opaquePicture) = (sprite, sliced, opaque);
        return opaque;
    }

    /// <summary>Whether this frame draws the image from its device copy when the copy fits (a subclass drawing
    /// something of its own over it declines).</summary>
    private protected virtual bool DrawsFromCopy => true;

    // A picture that is not opaque all over (a decoration's floor inside a clear rim, a panel with soft corners) still
    // paints its copy's opaque block opaque, when this frame draws that very copy: its key is the one the draw will
    // find, and the copy is drawn with full alpha (the caller has checked the alpha). What lies under that block is
    // then covered, as under an opaque picture.
    private SKRectI CopyOpaquePixels(in Matrix3x2 toDevice)
    {
        if (_deviceImage is not { } copy || !DrawsFromCopy || DeviceCopyKey(toDevice) is not var (key, ix, iy) || key != _deviceKey)
            return SKRectI.Empty;
        var block = copy.OpaqueBlock;
        return block.IsEmpty ? SKRectI.Empty : new SKRectI(ix + block.Left, iy + block.Top, ix + block.Right, iy + block.Bottom);
    }

    // The copy the image would be drawn from under this transform and where it goes (null: it is not drawn from one).
    private (DeviceKey Key, int X, int Y)? DeviceCopyKey(in Matrix3x2 toDevice)
    {
        var sprite = Sprite;
        if (sprite is null || toDevice.M12 != 0 || toDevice.M21 != 0 || toDevice.M11 <= 0 || toDevice.M22 <= 0)
            return null;
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0 || (Type == ImageType.Filled && _fillAmount <= 0f))
            return null;
        var (ix, iy, iw, ih) = DevicePixels(rect, toDevice);
        if (iw <= 0 || ih <= 0 || iw > MaxDeviceCopySide || ih > MaxDeviceCopySide)
            return null;
        var color = EffectiveColor;
        return (new DeviceKey(sprite, Type, iw, ih, Type == ImageType.Filled ? _fillAmount : 1f, FillMethod, FillOrigin, FillClockwise,
            PreserveAspect, FillCenter, new Color(color.R, color.G, color.B, 1f).ToSKColor(), rect), ix, iy);
    }

    /// <summary>The whole device pixels a rectangle covers under an axis-aligned transform: the copy is made and drawn at
    /// exactly these, so both ends of it round the same way.</summary>
    private static (int X, int Y, int W, int H) DevicePixels(Rect rect, in Matrix3x2 toDevice)
    {
        var x0 = rect.XMin * toDevice.M11 + toDevice.M31;
        var y0 = rect.YMin * toDevice.M22 + toDevice.M32;
        var ix = (int)MathF.Round(x0);
        var iy = (int)MathF.Round(y0);
        return (ix, iy, (int)MathF.Round(x0 + rect.Width * toDevice.M11) - ix, (int)MathF.Round(y0 + rect.Height * toDevice.M22) - iy);
    }

    internal override bool TryDrawDevice(SKCanvas canvas, in Matrix3x2 toDevice, float alpha)
    {
        if (RepeatDraws && _lastDraw.TryRepeat(canvas, _deviceImage, LookStamp, toDevice, RectTransform.Rect, alpha, SharedPaint))
            return true;
        // Clear, it draws nothing either way (a table's or a character's tap area, every frame under a moving
        // customer): told so before its clips go onto the canvas for the library.
        var color = EffectiveColor;
        var a = color.A * alpha;
        if (a <= 0f)
            return true;
        var sprite = Sprite;
        // Only sprites under an axis-aligned, unflipped transform; solid rectangles are already cheap.
        if (sprite is null || toDevice.M12 != 0 || toDevice.M21 != 0 || toDevice.M11 <= 0 || toDevice.M22 <= 0)
            return false;
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
            return true;
        if (Type == ImageType.Filled && _fillAmount <= 0f)
            return true;
        var (ix, iy, iw, ih) = DevicePixels(rect, toDevice);
        if (iw <= 0 || ih <= 0)
            return true;
        if (iw > MaxDeviceCopySide || ih > MaxDeviceCopySide)
            return false;
        var key = new DeviceKey(sprite, Type, iw, ih, Type == ImageType.Filled ? _fillAmount : 1f, FillMethod, FillOrigin, FillClockwise,
            PreserveAspect, FillCenter, new Color(color.R, color.G, color.B, 1f).ToSKColor(), rect);
        // Held since the last frame: the key of every frame is noted, so a look that comes back every other frame
        // (a count going 0, 1, 0) is not copied again each time.
        var stable = _previousKey == key;
        _previousKey = key;
        if (_deviceImage is null || _deviceKey != key)
        {
            if (KeepNeighbourCopy && _neighbourImage is not null && _neighbourKey == key)
            {
                // Back to the size of the copy before: a picture moving by fractions of a pixel (a table's item
                // jumping as a unit sells) covers one more or one fewer whole pixel from frame to frame.
                (_deviceImage, _neighbourImage) = (_neighbourImage, _deviceImage);
                (_deviceKey, _neighbourKey) = (_neighbourKey, _deviceKey);
            }
            else
            {
                // Make a copy only for a look that held since the last frame; a look that changes every frame
                // (an animation) is drawn directly rather than copied every frame.
                if (!stable)
                    return false;
                _neighbourImage?.Dispose();
                _neighbourImage = null;
                if (_deviceImage is not null && KeepNeighbourCopy && OnePixelApart(_deviceKey, key))
                    (_neighbourImage, _neighbourKey) = (_deviceImage, _deviceKey);
                else
                    _deviceImage?.Dispose();
                _deviceImage = RenderDeviceCopy(key, iw, ih, rect);
                _deviceKey = key;
            }
            // The opaque part may now be the copy's opaque block.
            LookChanged();
        }
        // The copy sets the paint where the library draws it (put into the pixels, it needs none).
        var paintAlpha = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
        _deviceImage.Draw(canvas, ix, iy, SharedPaint, paintAlpha);
        // Only an image that tells every change of its look by its stamp repeats a draw.
        if (StampsLook && GetType() == typeof(Image))
        {
            _lastDraw.Remember(_deviceImage, LookStamp, toDevice, rect, alpha, ix, iy, paintAlpha);
        }
        return true;
    }

    private Drawing.DeviceCopy RenderDeviceCopy(DeviceKey key, int width, int height, Rect rect) =>
        Drawing.DeviceCopy.Render(width, height, (Image: this, Key: key, Width: width, Height: height, Rect: rect), static (c, s) =>
        {
            c.Scale(s.Width / s.Rect.Width, s.Height / s.Rect.Height);
            c.Translate(-s.Rect.XMin, -s.Rect.YMin);
            // The copy holds the tint's RGB; alpha is applied when the copy is drawn.
            s.Image.DrawContent(c, s.Rect, new Color(s.Key.Rgb.Red / 255f, s.Key.Rgb.Green / 255f, s.Key.Rgb.Blue / 255f, 1f));
        });

    private void DrawSliced(SKCanvas canvas, SKImage image, SKRect dest, SKPaint paint)
    {
        var (l, t, r, bo, sx, sy) = Insets(Sprite!, dest);
        float w = image.Width, h = image.Height;
        Span<float> srcX = [0, l, w - r, w];
        Span<float> srcY = [0, t, h - bo, h];
        Span<float> dstX = [dest.Left, dest.Left + l * sx, dest.Right - r * sx, dest.Right];
        Span<float> dstY = [dest.Top, dest.Top + t * sy, dest.Bottom - bo * sy, dest.Bottom];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                    continue;
                var src = new SKRect(srcX[col], srcY[row], srcX[col + 1], srcY[row + 1]);
                var dst = new SKRect(dstX[col], dstY[row], dstX[col + 1], dstY[row + 1]);
                if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0)
                    continue;
                canvas.DrawImage(image, src, dst, Sampling, paint);
            }
        }
    }

    /// <summary>The border insets in picture pixels (left, top, right, bottom) and the scale they draw at in <paramref name="dest"/>.</summary>
    private static (float L, float T, float R, float B, float Sx, float Sy) Insets(Sprite sprite, SKRect dest)
    {
        // Border order is (left, bottom, right, top), in texture pixels = reference units at native size; the
        // sprite's picture is its rectangle of the texture, so its sizes are the rectangle's.
        var b = sprite.Border;
        float w = sprite.Width, h = sprite.Height;
        float l = Math.Clamp(b.X, 0, w), r = Math.Clamp(b.Z, 0, w - l), t = Math.Clamp(b.W, 0, h), bo = Math.Clamp(b.Y, 0, h - t);
        // When the rectangle is smaller than the borders, shrink them in proportion, as a player would expect.
        var sx = l + r > dest.Width && l + r > 0 ? dest.Width / (l + r) : 1f;
        var sy = t + bo > dest.Height && t + bo > 0 ? dest.Height / (t + bo) : 1f;
        return (l, t, r, bo, sx, sy);
    }

    private SKColorFilter? FilterFor(Color color)
    {
        var rgb = new Color(color.R, color.G, color.B, 1f).ToSKColor();
        if (rgb == SKColors.White)
            return null;
        if (_filter is null || _filterColor != rgb)
        {
            _filter?.Dispose();
            _filter = SKColorFilter.CreateBlendMode(rgb, SKBlendMode.Modulate);
            _filterColor = rgb;
        }
        return _filter;
    }

    internal static SKRect Fit(SKRect dest, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0)
            return dest;
        var scale = Math.Min(dest.Width / size.X, dest.Height / size.Y);
        var w = size.X * scale;
        var h = size.Y * scale;
        return SKRect.Create(dest.MidX - w / 2, dest.MidY - h / 2, w, h);
    }

    private void ClipFill(SKCanvas canvas, SKRect r)
    {
        var t = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                canvas.ClipRect(FillOrigin == 1 ? new SKRect(r.Right - r.Width * t, r.Top, r.Right, r.Bottom) : new SKRect(r.Left, r.Top, r.Left + r.Width * t, r.Bottom));
                break;
            case FillMethod.Vertical:
                // Origin 0 is the bottom edge, 1 the top edge.
                canvas.ClipRect(FillOrigin == 1 ? new SKRect(r.Left, r.Top, r.Right, r.Top + r.Height * t) : new SKRect(r.Left, r.Bottom - r.Height * t, r.Right, r.Bottom));
                break;
            default:
                using (var path = RadialPath(r, t))
                    canvas.ClipPath(path, SKClipOperation.Intersect, true);
                break;
        }
    }

    private SKPath RadialPath(SKRect r, float t)
    {
        // Start angles (Skia degrees, 0 = right, clockwise on screen) for origins bottom, right, top, left.
        float[] starts = [90f, 0f, 270f, 180f];
        var span = FillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
        var start = starts[Math.Clamp(FillOrigin, 0, 3)];
        var sweep = span * t * (FillClockwise ? 1f : -1f);
        var radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        var oval = SKRect.Create(r.MidX - radius, r.MidY - radius, radius * 2, radius * 2);
        var path = new SKPath();
        path.MoveTo(r.MidX, r.MidY);
        path.ArcTo(oval, start, sweep, false);
        path.Close();
        return path;
    }

    internal override void InternalDestroy()
    {
        _filter?.Dispose();
        _filter = null;
        _deviceImage?.Dispose();
        _deviceImage = null;
        _lastDraw.Forget();
        _neighbourImage?.Dispose();
        _neighbourImage = null;
    }
}
