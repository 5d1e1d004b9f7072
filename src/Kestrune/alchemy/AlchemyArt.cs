using Kestrune.Engine;
using SkiaSharp;

namespace Kestrune.Alchemy;

/// <summary>The craft animation's two pictures, drawn once: the cauldron and a soft round glow (tinted by the image colour).</summary>
public static class AlchemyArt
{
    private static Sprite? _cauldron;
    private static Sprite? _glow;

    [ResetOnRun]
    private static void ResetRunState() => _cauldron = _glow = null;

    public static Sprite Cauldron => _cauldron ??= Draw("alchemy_cauldron", 384, 288, canvas =>
    {
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(58, 46, 44) };
        using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(92, 76, 70) };
        using var brew = new SKPaint { IsAntialias = true, Color = new SKColor(110, 200, 220) };
        canvas.DrawRect(new SKRect(60, 250, 110, 286), body);
        canvas.DrawRect(new SKRect(274, 250, 324, 286), body);
        canvas.DrawOval(new SKRect(32, 60, 352, 270), body);
        canvas.DrawOval(new SKRect(20, 36, 364, 104), rim);
        canvas.DrawOval(new SKRect(44, 46, 340, 94), brew);
    });

    public static Sprite Glow => _glow ??= Draw("alchemy_glow", 256, 256, canvas =>
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [SKColors.White, new SKColor(255, 255, 255, 0)], [0f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawCircle(128, 128, 128, paint);
    });

    private static Sprite Draw(string name, int width, int height, Action<SKCanvas> paint)
    {
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        return Sprite.Create(bitmap, name: name);
    }
}
