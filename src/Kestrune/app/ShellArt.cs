using Kestrune.Engine;
using SkiaSharp;

namespace Kestrune;

/// <summary>The app shell's own pictures, drawn once in code: the tap ring, the spinner, rounded panels.</summary>
public static class ShellArt
{
    private static Sprite? _ring;
    private static Sprite? _spinner;
    private static Sprite? _panel;

    public static Sprite Ring => _ring ??= Draw("tap_ring", 128, 128, canvas =>
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = SKColors.White };
        canvas.DrawCircle(64, 64, 54, paint);
    });

    public static Sprite Spinner => _spinner ??= Draw("spinner", 160, 160, canvas =>
    {
        // Twelve spokes fading round the circle: the look of a busy indicator.
        for (int i = 0; i < 12; i++)
        {
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 14,
                StrokeCap = SKStrokeCap.Round,
                Color = SKColors.White.WithAlpha((byte)(40 + i * 18)),
            };
            canvas.Save();
            canvas.RotateDegrees(i * 30, 80, 80);
            canvas.DrawLine(80, 18, 80, 46, paint);
            canvas.Restore();
        }
    });

    /// <summary>A white rounded rectangle with 9-slice borders, tinted by the image colour.</summary>
    public static Sprite Panel => _panel ??= Draw("panel", 96, 96, canvas =>
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawRoundRect(new SKRect(0, 0, 96, 96), 32, 32, paint);
    }, border: new System.Numerics.Vector4(36, 36, 36, 36));

    private static Sprite Draw(string name, int width, int height, Action<SKCanvas> paint,
        System.Numerics.Vector4? border = null)
    {
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        return Sprite.Create(bitmap, border: border, name: name);
    }
}
