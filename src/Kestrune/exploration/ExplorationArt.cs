/*
 * Draws the exploration pictures from plain shapes and keeps them in one cache under their names.
 * Layer and ActObject read the wanted variant out of the name itself, then pass a drawing callback
 * to Get, as the bag and the map do with fixed names. Layers go on through DrawLayer, which picks
 * the shapes by depth and the colours by location; act objects go to DrawGrass or DrawRock.
 * Resetting the run clears the cache.
 */
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// The exploration screens' generated pictures, drawn once per run in code: the map, the four landscape layers of
/// each location ("{id}_front", "_middle1", "_middle2", "_back"; tileable sideways, light or dark by location),
/// and the grass and rock of the acts ("grass_nomal_light", ...).
/// </summary>
public static class ExplorationArt
{
    /// <summary>
    /// The width is also the distance after which a layer repeats. Ridges follow it, but the
    /// clouds, the ground line and the tufts use fixed numbers that have to be adjusted along with
    /// either size.
    /// </summary>
    public const int LayerWidth = 512;
    public const int LayerHeight = 256;

    /// <summary>
    /// Bag, map, layers and act objects share this cache, so a name must stand for one picture
    /// only.
    /// </summary>
    private static readonly ArtCache Cache = new();

    [ResetOnRun]
    private static void ResetRunState() => Cache.Clear();

    /// <summary>Dark locations (volcano, cave, tower) get night colours.</summary>
    public static bool IsDark(int location) => location is 3 or 5 or 6;

    /// <summary>The result bag, white so that the grade's colour tints it.</summary>
    public static Sprite Bag => Get("exploration_bag", () => ArtCanvas.Draw("exploration_bag", 120, 120, c =>
    {
        using var cloth = ArtCanvas.Fill(SKColors.White);
        c.DrawOval(60, 76, 44, 38, cloth);
        ArtCanvas.Triangle(c, cloth, 36, 44, 60, 30, 84, 44);
        using var tie = ArtCanvas.Fill(new SKColor(0x80, 0x50, 0x30));
        c.DrawRect(40, 40, 40, 8, tie);
    }));

    public static Sprite Map => Get("exploration_map", () => ArtCanvas.Draw("exploration_map", 540, 660, DrawMap));

    /// <summary>A layer by its scene name, "{location}_{front|middle1|middle2|back}"; null for another name.</summary>
    public static Sprite? Layer(string name)
    {
        // "3_front" gives location 3 and the front layer; "3_front_x" has three parts and
        // "a_front" no number, so both give null.
        var parts = name.Split('_');
        if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int location))
        {
            return null;
        }
        // Depth counts from the farthest layer to the nearest, and -1 rejects an unknown suffix
        // before anything is cached under that name.
        int depth = parts[1] switch { "back" => 0, "middle2" => 1, "middle1" => 2, "front" => 3, _ => -1 };
        if (depth < 0) return null;
        return Get(name, () => ArtCanvas.Draw(name, LayerWidth, LayerHeight, c => DrawLayer(c, depth, IsDark(location), location)));
    }

    /// <summary>The act object of a sprite name such as "rock_rea_dark".</summary>
    public static Sprite ActObject(string spriteName) => Get(spriteName, () => ArtCanvas.Draw(spriteName, 160, 160, c =>
    {
        // "rock_rea_dark" is rare and dark, "grass_nomal_light" is neither. A name that does not
        // start with "grass" is drawn as rock, so a misspelt one gives a picture and no error.
        bool rare = spriteName.Contains("_rea_", StringComparison.Ordinal);
        bool dark = spriteName.EndsWith("_dark", StringComparison.Ordinal);
        if (spriteName.StartsWith("grass", StringComparison.Ordinal)) DrawGrass(c, rare, dark);
        else DrawRock(c, rare, dark);
    }));

    private static Sprite Get(string key, Func<Sprite> make) => Cache.Get(key, make);

    /// <summary>
    /// Coordinates are written for the 540 by 660 canvas that Map asks for. Later shapes cover
    /// earlier ones, so the sea has to come first and the roads last.
    /// </summary>
    private static void DrawMap(SKCanvas c)
    {
        using var sea = ArtCanvas.Fill(new SKColor(0x8C, 0xC4, 0xE6));
        c.DrawRect(0, 0, 540, 660, sea);
        using var land = ArtCanvas.Fill(new SKColor(0xB9, 0xD9, 0x8A));
        c.DrawOval(270, 330, 250, 300, land);
        using var forest = ArtCanvas.Fill(new SKColor(0x5E, 0x9E, 0x55));
        // Seven trees in rows of three: the last, i = 6, stands alone at (330, 210).
        for (int i = 0; i < 7; i++) c.DrawCircle(330 + i % 3 * 34, 150 + i / 3 * 30, 26, forest);
        using var lake = ArtCanvas.Fill(new SKColor(0x5B, 0xA8, 0xD8));
        c.DrawOval(150, 300, 70, 45, lake);
        using var mountain = ArtCanvas.Fill(new SKColor(0x9C, 0x6B, 0x4E));
        ArtCanvas.Triangle(c, mountain, 310, 560, 380, 440, 450, 560);
        using var lava = ArtCanvas.Fill(new SKColor(0xE8, 0x5A, 0x3A));
        // Shares the mountain's tip and nearly its slopes: 30 down from the tip the mountain is
        // 17.5 wide to each side, the lava 18.
        ArtCanvas.Triangle(c, lava, 362, 470, 380, 440, 398, 470);
        using var path = new SKPaint { IsAntialias = true, Color = new SKColor(0xF5, 0xE6, 0xC4), Style = SKPaintStyle.Stroke, StrokeWidth = 8, PathEffect = SKPathEffect.CreateDash([16, 12], 0) };
        using var road = new SKPath();
        road.MoveTo(150, 330);
        road.QuadTo(260, 260, 380, 200);
        // A second MoveTo starts a separate road, so no dashes join the end of the first to this
        // one.
        road.MoveTo(160, 340);
        road.QuadTo(260, 470, 370, 520);
        c.DrawPath(road, path);
    }

    private static void DrawLayer(SKCanvas c, int depth, bool dark, int location)
    {
        // Only the two ridge layers use the seed; it varies their peaks by location and depth yet
        // gives the same outline on every drawing.
        var seed = (uint)(location * 31 + depth * 7);
        switch (depth)
        {
            case 0:
                // The sky fills the whole picture with opaque colours, so it stays opaque under
                // the clouds and LandscapeLayer can leave out what it hides.
                using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, LayerHeight),
                           dark ? [new SKColor(0x2B, 0x23, 0x45), new SKColor(0x7A, 0x3E, 0x4A)] : [new SKColor(0x9F, 0xD3, 0xF5), new SKColor(0xF4, 0xE3, 0xC1)],
                           SKShaderTileMode.Clamp) })
                {
                    c.DrawRect(0, 0, LayerWidth, LayerHeight, sky);
                }
                using (var cloud = ArtCanvas.Fill(dark ? new SKColor(0x55, 0x4A, 0x70) : new SKColor(0xFF, 0xFF, 0xFF, 0xDD)))
                {
                    // The clouds span x from 30 to 470, clear of both sides, so none is cut where
                    // the picture repeats.
                    for (int i = 0; i < 3; i++) c.DrawOval(80 + i * 170, 50 + i % 2 * 30, 50, 16, cloud);
                }
                break;
            case 1:
                using (var far = ArtCanvas.Fill(dark ? new SKColor(0x4A, 0x34, 0x40) : new SKColor(0x9D, 0xB8, 0xCF)))
                {
                    Ridge(c, far, 120, 60, 4, seed);
                }
                break;
            case 2:
                using (var hills = ArtCanvas.Fill(dark ? new SKColor(0x5C, 0x3A, 0x30) : new SKColor(0x7F, 0xB8, 0x6A)))
                {
                    // The tallest possible hill is 40 * 1.05 = 42, reaching up to y = 128, which
                    // leaves the far ridge's base line at 120 in view above it.
                    Ridge(c, hills, 170, 40, 3, seed);
                }
                break;
            default:
                using (var ground = ArtCanvas.Fill(dark ? new SKColor(0x3A, 0x2A, 0x26) : new SKColor(0x5E, 0x9B, 0x4C)))
                {
                    c.DrawRect(0, 210, LayerWidth, LayerHeight - 210, ground);
                }
                using (var tuft = ArtCanvas.Fill(dark ? new SKColor(0x6B, 0x3B, 0x2C) : new SKColor(0x46, 0x80, 0x3A)))
                {
                    // Tufts stand 64 apart from x = 16, and 512 is a multiple of 64, so the
                    // spacing carries on across the seam. Their feet at 212 reach into the ground
                    // at 210, leaving no gap.
                    for (int x = 16; x < LayerWidth; x += 64) ArtCanvas.Triangle(c, tuft, x, 212, x + 10, 192, x + 20, 212);
                }
                break;
        }
    }

    /// <summary>A row of rounded peaks that meets itself at the picture's two sides, so the layer tiles.</summary>
    private static void Ridge(SKCanvas c, SKPaint paint, float baseY, float height, int peaks, uint seed)
    {
        using var path = new SKPath();
        path.MoveTo(0, LayerHeight);
        path.LineTo(0, baseY);
        float step = LayerWidth / (float)peaks;
        for (int i = 0; i < peaks; i++)
        {
            // Two bits of the seed, moved along by one for each peak, choose a factor of 0.6,
            // 0.75, 0.9 or 1.05. Seed 38 with height 60 gives peaks of 54, 63, 45 and 36.
            float h = height * (0.6f + (seed >> i & 3) * 0.15f);
            // The curve rises only halfway to its control point, hence h * 2 for a peak of h. It
            // starts and ends on baseY, which makes both sides of the picture meet.
            path.QuadTo(i * step + step / 2f, baseY - h * 2f, (i + 1) * step, baseY);
        }
        path.LineTo(LayerWidth, LayerHeight);
        path.Close();
        c.DrawPath(path, paint);
    }

    private static void DrawGrass(SKCanvas c, bool rare, bool dark)
    {
        using var blade = ArtCanvas.Fill(dark ? new SKColor(0x6E, 0x8F, 0x3A) : new SKColor(0x4C, 0xA8, 0x4A));
        // Tips cycle through y = 40, 60 and 80, and the sixth blade ends at x = 156, just inside
        // the 160 canvas.
        for (int i = 0; i < 6; i++) ArtCanvas.Triangle(c, blade, 20 + i * 22, 150, 34 + i * 22, 40 + i % 3 * 20, 46 + i * 22, 150);
        if (!rare) return;
        using var flower = ArtCanvas.Fill(new SKColor(0xFF, 0xD5, 0x4A));
        c.DrawCircle(80, 60, 16, flower);
        using var centre = ArtCanvas.Fill(new SKColor(0xE8, 0x5A, 0x9A));
        c.DrawCircle(80, 60, 7, centre);
    }

    private static void DrawRock(SKCanvas c, bool rare, bool dark)
    {
        using var stone = ArtCanvas.Fill(dark ? new SKColor(0x5B, 0x55, 0x60) : new SKColor(0x9A, 0xA0, 0xA6));
        c.DrawOval(80, 110, 66, 44, stone);
        using var shade = ArtCanvas.Fill(dark ? new SKColor(0x44, 0x40, 0x4A) : new SKColor(0x7A, 0x80, 0x86));
        c.DrawOval(100, 124, 36, 20, shade);
        // The gem goes on after the stone and shade, since drawn earlier it would be partly
        // covered.
        if (!rare) return;
        using var gem = ArtCanvas.Fill(new SKColor(0x5B, 0xD3, 0xF5));
        ArtCanvas.Triangle(c, gem, 60, 100, 74, 70, 88, 100);
    }
}
