using SkiaSharp;

namespace Kestrune.Engine;

/// <summary>
/// The pixel layout Skia draws fastest with on this machine (BGRA on the desktop systems): the frame buffer,
/// the drawn copies of images and texts and the sprites' pictures all use it, so blending needs no swizzle.
/// </summary>
public static class NativePixels
{
    public static SKColorType ColorType { get; } = SKImageInfo.PlatformColorType;

    /// <summary>A premultiplied picture of the native layout.</summary>
    public static SKImageInfo Info(int width, int height) => new(width, height, ColorType, SKAlphaType.Premul);

    /// <summary>The picture itself when it already has the native layout, else a native copy (made once, at load).</summary>
    public static SKImage ToNative(SKImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.ColorType == ColorType || image.ColorType == SKColorType.Unknown)
            return image;
        var alpha = image.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul;
        var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, ColorType, alpha));
        if (!image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
        {
            bitmap.Dispose();
            return image;
        }
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap);
    }
}
