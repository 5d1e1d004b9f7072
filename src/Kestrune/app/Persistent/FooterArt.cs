/*
 * Draws the footer's tab icons and badge shapes with Skia and keeps each sprite after its first
 * request. The badge shapes each have a field filled on first read, while Icon looks in a
 * dictionary keyed by tab and calls DrawIcon only on a miss. Both caches are static, so
 * ResetRunState empties them together and the next request draws afresh. Shapes are placed in
 * fixed pixel coordinates, 64 square for badges and 128 for icons, and later shapes cover earlier
 * ones.
 */
using SkiaSharp;

namespace Kestrune;

/// <summary>The footer's pictures, drawn once in code: one icon per tab and the badge's parts.</summary>
public static class FooterArt
{
    /// <summary>
    /// DrawIcon's coordinates assume this size, with 64, 64 as the centre; changing it alone would
    /// not scale the pictures.
    /// </summary>
    private const int IconSize = 128;

    private static readonly Dictionary<MainScenes, Sprite> Icons = new();
    private static Sprite? _disc;
    private static Sprite? _exclamation;
    private static Sprite? _star;

    [ResetOnRun]
    private static void ResetRunState()
    {
        Icons.Clear();
        _disc = _exclamation = _star = null;
    }

    public static Sprite Disc => _disc ??= ArtCanvas.Square("badge_disc", 64, c =>
    {
        using var paint = ArtCanvas.Fill(SKColors.White);
        c.DrawCircle(32, 32, 30, paint);
    });

    public static Sprite Exclamation => _exclamation ??= ArtCanvas.Square("badge_exclamation", 64, c =>
    {
        using var paint = ArtCanvas.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(27, 10, 37, 40), 5, 5, paint);
        // The dot's top is at 44.5, which leaves a 4.5 gap below the bar ending at 40.
        c.DrawCircle(32, 50, 5.5f, paint);
    });

    public static Sprite Star => _star ??= ArtCanvas.Square("badge_new", 64, c =>
    {
        using var paint = ArtCanvas.Fill(SKColors.White);
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Even points lie on the outer radius and odd ones on the inner, so ten points make
            // five tips.
            float r = i % 2 == 0 ? 30 : 13;
            // Starts straight up and turns 36 degrees a step, as y grows downwards: point 0 is
            // (32, 3), point 1 about (39.6, 22.5).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(32 + r * MathF.Cos(a), 33 + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        c.DrawPath(path, paint);
    });

    public static Sprite Icon(MainScenes scene)
    {
        if (!Icons.TryGetValue(scene, out var sprite))
        {
            sprite = ArtCanvas.Square("footer_" + scene.ToString().ToLowerInvariant(), IconSize, c => DrawIcon(c, scene));
            // Stored under the tab, so later calls return this same sprite.
            Icons[scene] = sprite;
        }
        return sprite;
    }

    /// <summary>
    /// A value with no case draws nothing.
    /// </summary>
    private static void DrawIcon(SKCanvas c, MainScenes scene)
    {
        using var fill = ArtCanvas.Fill(new SKColor(0xFF, 0xF1, 0xD6));
        using var accent = ArtCanvas.Fill(new SKColor(0xE8, 0xA8, 0x4C));
        using var dark = ArtCanvas.Fill(new SKColor(0x5A, 0x3C, 0x6E));
        switch (scene)
        {
            case MainScenes.Town:
                // Two towers with pointed roofs and a wall between them.
                c.DrawRect(new SKRect(18, 54, 48, 116), fill);
                c.DrawRect(new SKRect(80, 54, 110, 116), fill);
                // Overlaps each tower by 4, so no gap shows between them.
                c.DrawRect(new SKRect(44, 76, 84, 116), fill);
                ArtCanvas.Triangle(c, accent, 14, 56, 52, 56, 33, 18);
                ArtCanvas.Triangle(c, accent, 76, 56, 114, 56, 95, 18);
                c.DrawRoundRect(new SKRect(56, 90, 72, 116), 8, 8, dark);
                break;
            case MainScenes.Exploration:
                // A compass: ring, needle and centre.
                using (var ring = ArtCanvas.Stroke(new SKColor(0xFF, 0xF1, 0xD6), 10))
                {
                    c.DrawCircle(64, 64, 48, ring);
                }
                ArtCanvas.Triangle(c, accent, 52, 64, 76, 64, 64, 22);
                // Shares its base at y 64 with the upper half, so the two tips point opposite
                // ways.
                ArtCanvas.Triangle(c, fill, 52, 64, 76, 64, 64, 106);
                c.DrawCircle(64, 64, 7, dark);
                break;
            case MainScenes.Home:
                // A shop front: roof, walls, door and window.
                ArtCanvas.Triangle(c, accent, 10, 60, 118, 60, 64, 14);
                c.DrawRect(new SKRect(22, 58, 106, 116), fill);
                c.DrawRoundRect(new SKRect(34, 78, 60, 116), 6, 6, dark);
                c.DrawRect(new SKRect(72, 74, 96, 96), dark);
                break;
            case MainScenes.Alchemy:
                // A round flask with a neck and a bubbling liquid.
                c.DrawRect(new SKRect(52, 12, 76, 52), fill);
                c.DrawCircle(64, 80, 38, fill);
                using (var liquid = new SKPath())
                {
                    liquid.AddCircle(64, 80, 30);
                    c.Save();
                    // The clip cuts the rectangle below to the flask's curve: a flat surface at y
                    // 78, with an 8 wide rim left around it.
                    c.ClipPath(liquid, antialias: true);
                    c.DrawRect(new SKRect(20, 78, 108, 120), accent);
                    c.Restore();
                }
                c.DrawCircle(56, 66, 5, accent);
                c.DrawCircle(72, 58, 3.5f, accent);
                break;
            case MainScenes.Settings:
                // A gear: eight teeth round a wheel with a hole.
                for (int i = 0; i < 8; i++)
                {
                    c.Save();
                    // Turns about the icon's centre. Save and Restore keep the turns from adding
                    // up: without them the third tooth would stand at 135 degrees instead of 90.
                    c.RotateDegrees(i * 45, 64, 64);
                    c.DrawRoundRect(new SKRect(54, 10, 74, 36), 4, 4, fill);
                    c.Restore();
                }
                // Drawn after the teeth to cover their inner ends: the wheel's top is at y 26, so
                // 16 of each tooth's 26 stays visible.
                c.DrawCircle(64, 64, 38, fill);
                c.DrawCircle(64, 64, 15, dark);
                break;
        }
    }
}
