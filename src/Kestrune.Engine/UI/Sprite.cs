using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine;

/// <summary>
/// A region of a texture. <see cref="Border"/> holds the 9-slice insets in texture pixels as
/// (left, bottom, right, top), the familiar order; one reference unit draws one texture pixel at native size.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, SKImage texture, SKRectI rect, Vector2 pivot, Vector4 border, SKImage image)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Image = image;
    }

    public string Name { get; }

    /// <summary>The whole texture (an atlas page or a single picture).</summary>
    public SKImage Texture { get; }

    /// <summary>This sprite's region of <see cref="Texture"/> in pixels.</summary>
    public SKRectI Rect { get; }

    /// <summary>Normalised pivot, (0, 0) the top-left corner.</summary>
    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    /// <summary>The region as its own image, ready to draw.</summary>
    public SKImage Image { get; }

    public int Width => Rect.Width;

    public int Height => Rect.Height;

    public Vector2 Size => new(Rect.Width, Rect.Height);

    public bool HasBorder => Border != Vector4.Zero;

    public static Sprite Create(SKImage texture, SKRectI? rect = null, Vector2? pivot = null, Vector4? border = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        texture = NativePixels.ToNative(texture);
        var r = rect ?? new SKRectI(0, 0, texture.Width, texture.Height);
        if (r.Left < 0 || r.Top < 0 || r.Right > texture.Width || r.Bottom > texture.Height || r.Width <= 0 || r.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect {r} lies outside the {texture.Width}x{texture.Height} texture.");
        var isWhole = r.Left == 0 && r.Top == 0 && r.Width == texture.Width && r.Height == texture.Height;
        var image = isWhole ? texture : texture.Subset(r) ?? throw new InvalidOperationException("Could not cut the sprite out of its texture.");
        return new Sprite(name ?? "sprite", texture, r, pivot ?? new Vector2(0.5f, 0.5f), border ?? Vector4.Zero, image);
    }

    public static Sprite Create(SKBitmap bitmap, SKRectI? rect = null, Vector2? pivot = null, Vector4? border = null, string? name = null)
        => Create(SKImage.FromBitmap(bitmap), rect, pivot, border, name);

    /// <summary>Decodes a PNG, JPEG or WebP picture; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static Sprite Decode(ReadOnlySpan<byte> encoded, string name, Vector4? border = null)
    {
        using var data = SKData.CreateCopy(encoded);
        var image = SKImage.FromEncodedData(data) ?? throw new InvalidDataException($"'{name}' is not a readable picture.");
        // Decode now so the first frame that draws it does not pay for it.
        var raster = image.ToRasterImage(true) ?? image;
        return Create(raster, null, null, border, name);
    }

    /// <summary>A plain white square, the stand-in when no sprite is set or one is missing.</summary>
    public static Sprite White => s_white ??= MakeWhite();

    private static Sprite? s_white;

    private static Sprite MakeWhite()
    {
        using var bmp = new SKBitmap(NativePixels.Info(4, 4));
        bmp.Erase(SKColors.White);
        return Create(SKImage.FromBitmap(bmp), name: "white");
    }

    public override string ToString() => $"Sprite '{Name}' {Rect.Width}x{Rect.Height}";
}
