using System.Numerics;
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// The one way the game's own pictures are drawn in code: a transparent canvas of a size, painted once and kept as
/// a sprite, with the few paint helpers every picture uses. Each feature's art class keeps its sprites (a field or
/// an <see cref="ArtCache"/>) and resets them per run.
/// </summary>
public static class ArtCanvas
{
    /// <summary>A sprite of <paramref name="width"/> x <paramref name="height"/> painted by <paramref name="paint"/> on a clear canvas.</summary>
    public static Sprite Draw(string? name, int width, int height, Action<SKCanvas> paint, Vector4? border = null, Vector2? pivot = null)
    {
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        return Sprite.Create(bitmap, pivot: pivot, border: border, name: name);
    }

    /// <summary>A square sprite, as icons are.</summary>
    public static Sprite Square(string? name, int size, Action<SKCanvas> paint) => Draw(name, size, size, paint);

    /// <summary>A smooth fill of one colour.</summary>
    public static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Color = colour };

    /// <summary>A smooth outline of one colour and width.</summary>
    public static SKPaint Stroke(SKColor colour, float width) =>
        new() { IsAntialias = true, Color = colour, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    public static void Triangle(SKCanvas canvas, SKPaint paint, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        using var path = new SKPath();
        path.MoveTo(x1, y1);
        path.LineTo(x2, y2);
        path.LineTo(x3, y3);
        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>A soft round glow from <paramref name="stops"/>' colours at the centre to clear at the rim.</summary>
    public static Sprite Glow(string name, int size, SKColor[] colours, float[] stops) => Square(name, size, canvas =>
    {
        float r = size / 2f;
        using var shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r, colours, stops, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawCircle(r, r, r, paint);
    });
}

/// <summary>Sprites drawn once per key and kept until <see cref="Clear"/> (at the start of a run).</summary>
public sealed class ArtCache
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public Sprite Get(string key, Func<Sprite> make)
    {
        if (!_sprites.TryGetValue(key, out var sprite))
        {
            sprite = make();
            _sprites[key] = sprite;
        }
        return sprite;
    }

    public void Clear() => _sprites.Clear();
}
