using Kestrune.Engine.Assets;
using SkiaSharp;

namespace Kestrune;

/// <summary>The small marks: experience, the explorer, the badges (pin, check, notice, trophy) and the light rays.</summary>
public static class IconArt
{
    /// <summary>Experience: a green orb with an upward arrow.</summary>
    public static PlaceholderPicture Experience() => GameArt.Picture(64, 64, c =>
    {
        using var orb = ArtCanvas.Fill(new SKColor(0x4C, 0xB8, 0x6A));
        c.DrawCircle(32, 32, 28, orb);
        using var rim = ArtCanvas.Stroke(new SKColor(0x2A, 0x7A, 0x40), 4);
        c.DrawCircle(32, 32, 28, rim);
        using var arrow = ArtCanvas.Fill(SKColors.White);
        ArtCanvas.Triangle(c, arrow, 16, 34, 48, 34, 32, 12);
        c.DrawRect(26, 32, 12, 20, arrow);
    });

    /// <summary>An explorer: a small walking figure with a pack.</summary>
    public static PlaceholderPicture Explorer() => GameArt.Picture(64, 64, c =>
    {
        using var body = ArtCanvas.Fill(new SKColor(0x6A, 0x4A, 0x30));
        c.DrawCircle(30, 14, 9, body);
        c.DrawRoundRect(new SKRect(22, 24, 38, 44), 6, 6, body);
        using var leg = ArtCanvas.Stroke(new SKColor(0x6A, 0x4A, 0x30), 6);
        leg.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(26, 42, 18, 58, leg);
        c.DrawLine(34, 42, 42, 58, leg);
        using var pack = ArtCanvas.Fill(new SKColor(0xD8, 0x8A, 0x3A));
        c.DrawRoundRect(new SKRect(36, 24, 50, 42), 4, 4, pack);
        using var staff = ArtCanvas.Stroke(new SKColor(0x9A, 0x70, 0x40), 3);
        c.DrawLine(14, 20, 10, 60, staff);
    });

    /// <summary>White badge marks, tinted by the image colour where they sit.</summary>
    public static PlaceholderPicture Badge(string kind) => GameArt.Picture(64, 64, c =>
    {
        using var white = ArtCanvas.Fill(SKColors.White);
        switch (kind)
        {
            case "pin":
                using (var pin = new SKPath())
                {
                    pin.MoveTo(32, 60);
                    pin.CubicTo(10, 36, 8, 28, 8, 24);
                    pin.ArcTo(new SKRect(8, 2, 56, 48), 180, 180, false);
                    pin.CubicTo(56, 28, 54, 36, 32, 60);
                    pin.Close();
                    c.DrawPath(pin, white);
                }
                using (var hole = ArtCanvas.Fill(new SKColor(0, 0, 0, 90))) c.DrawCircle(32, 24, 9, hole);
                break;
            case "check":
                c.DrawCircle(32, 32, 29, white);
                using (var tick = ArtCanvas.Stroke(new SKColor(0, 0, 0, 110), 8))
                {
                    tick.StrokeCap = SKStrokeCap.Round;
                    tick.StrokeJoin = SKStrokeJoin.Round;
                    using var path = new SKPath();
                    path.MoveTo(18, 33); path.LineTo(28, 43); path.LineTo(46, 22);
                    c.DrawPath(path, tick);
                }
                break;
            case "trophy":
                c.DrawRoundRect(new SKRect(16, 6, 48, 36), 10, 10, white);
                c.DrawRect(28, 34, 8, 14, white);
                c.DrawRoundRect(new SKRect(16, 48, 48, 58), 3, 3, white);
                using (var handle = ArtCanvas.Stroke(SKColors.White, 5))
                {
                    c.DrawOval(14, 18, 8, 9, handle);
                    c.DrawOval(50, 18, 8, 9, handle);
                }
                break;
            default: // notice
                c.DrawCircle(32, 32, 29, white);
                using (var mark = ArtCanvas.Fill(new SKColor(0, 0, 0, 110)))
                {
                    c.DrawRoundRect(new SKRect(27, 12, 37, 40), 5, 5, mark);
                    c.DrawCircle(32, 50, 5.5f, mark);
                }
                break;
        }
    });

    /// <summary>Soft rays round a centre, behind a level-up.</summary>
    public static PlaceholderPicture LightRays() => GameArt.Picture(256, 256, c =>
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [new SKColor(255, 244, 190, 230), new SKColor(255, 230, 140, 0)], [0f, 1f], SKShaderTileMode.Clamp);
        using var ray = new SKPaint { IsAntialias = true, Shader = shader };
        for (var i = 0; i < 12; i++)
        {
            c.Save();
            c.RotateDegrees(i * 30, 128, 128);
            ArtCanvas.Triangle(c, ray, 128, 128, 116, 0, 140, 0);
            c.Restore();
        }
    });
}
