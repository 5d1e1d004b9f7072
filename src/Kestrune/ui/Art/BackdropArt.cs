/*
 * Paints the story's scenery from plain shapes on a 540 by 960 canvas and hands it back as a
 * PlaceholderPicture. Place and Still only choose: they pick the colours and either a room with
 * furniture switched on or off, or an outdoor view with a scene callback. Interior and Outside
 * pass their drawing to GameArt.Picture, and Outside lays down sky and land before it runs the
 * callback. The scene helpers draw straight onto the canvas they receive, so Place and Still can
 * share them. Nothing is kept between calls, and statement order is depth order: a later shape
 * covers an earlier one.
 */
using Kestrune.Engine.Assets;
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// The story's backgrounds ("bg_shop", "bg_river", ...) and stills ("bg_story_still_N"), each the place its name
/// says: a shop, tea room, market or alchemy room inside; the town, the castle, a river, a forest, mountains, a beach,
/// a volcano, a fern land or a monster's cave outside. Drawn at half the screen and stretched behind the story.
/// </summary>
public static class BackdropArt
{
    /// <summary>
    /// The scenes place their shapes by literal numbers meant for this canvas, such as a middle at
    /// x 270, so another width would stretch walls and floors but leave furniture, houses and trees
    /// where they are.
    /// </summary>
    public const int Width = 540;
    /// <summary>
    /// Land and floors begin at y 620 whatever this value is, so a larger height only adds ground
    /// at the bottom.
    /// </summary>
    public const int Height = 960;

    /// <summary>The picture for "bg_{place}", or null for a name of no known place (the engine's backdrop then serves it).</summary>
    public static PlaceholderPicture? Place(string place) => place switch
    {
        "shop" => Interior(new SKColor(0xEA, 0xD9, 0xB8), goods: true, counter: true),
        "tea_room" => Interior(new SKColor(0xE8, 0xD0, 0xD8), goods: false, counter: false, table: true),
        "normal_market" => Interior(new SKColor(0xCF, 0xE2, 0xEE), goods: true, counter: true),
        "premium_market" => Interior(new SKColor(0xE8, 0xD8, 0x9C), goods: true, counter: true),
        "limited_market" => Interior(new SKColor(0xD8, 0xC8, 0xEC), goods: true, counter: true),
        "decoration_shop" => Interior(new SKColor(0xF0, 0xCC, 0xD8), goods: false, counter: true, frames: true),
        "alchemy" => Interior(new SKColor(0x8A, 0x78, 0x9A), goods: true, counter: false, cauldron: true),
        "town" => Outside(new SKColor(0x9F, 0xD3, 0xF5), new SKColor(0xC8, 0xB8, 0x98), c => Houses(c, castle: false)),
        "castle" => Outside(new SKColor(0x9F, 0xC8, 0xF0), new SKColor(0x8A, 0xB8, 0x6A), c => Houses(c, castle: true)),
        "river" => Outside(new SKColor(0xA8, 0xD8, 0xF4), new SKColor(0x72, 0xB0, 0x5A), c => River(c, new SKColor(0x4A, 0x9A, 0xD8), magic: false)),
        "magical_river" => Outside(new SKColor(0x6A, 0x5A, 0xB0), new SKColor(0x4A, 0x7A, 0x6A), c => River(c, new SKColor(0x9A, 0x7A, 0xE8), magic: true)),
        "deep_forest" => Outside(new SKColor(0x5A, 0x88, 0x6A), new SKColor(0x2E, 0x5A, 0x36), c => Forest(c)),
        "mountains" => Outside(new SKColor(0xB0, 0xD8, 0xF4), new SKColor(0x7A, 0xA0, 0x6A), c => Mountains(c)),
        "beach" => Outside(new SKColor(0x8A, 0xD0, 0xF4), new SKColor(0xF0, 0xDC, 0xA8), c => Beach(c)),
        "inferno" => Outside(new SKColor(0x5A, 0x20, 0x28), new SKColor(0x3A, 0x22, 0x1E), c => Volcano(c)),
        "jurassic" => Outside(new SKColor(0xF4, 0xD8, 0x9A), new SKColor(0x5A, 0x8A, 0x3A), c => Ferns(c)),
        "monster" => Outside(new SKColor(0x22, 0x1A, 0x2E), new SKColor(0x2E, 0x26, 0x30), c => Cave(c)),
        _ => null,
    };

    /// <summary>Still <paramref name="id"/>: a sunset, a starry night, lanterns of a festival or the shop's front, in turn.</summary>
    public static PlaceholderPicture Still(int id) => (id % 4) switch
    {
        0 => Outside(new SKColor(0xF0, 0x8A, 0x5A), new SKColor(0x6A, 0x4A, 0x5A), c =>
        {
            using var sun = ArtCanvas.Fill(new SKColor(0xFF, 0xD8, 0x70));
            // The sun spans y 470 to 650 and has to come before Mountains: the slopes cross near
            // (286, 520) and hide its lower part, so it seems to sink between the two peaks.
            c.DrawCircle(270, 560, 90, sun);
            Mountains(c);
        }),
        1 => Outside(new SKColor(0x1A, 0x1E, 0x4A), new SKColor(0x2A, 0x3A, 0x4A), c =>
        {
            using var star = ArtCanvas.Fill(new SKColor(0xFF, 0xF6, 0xD0));
            // Both coordinates come from hashes of the index, not from a random generator, so the
            // pattern doesn't depend on when it is drawn. Separate keys for x and y keep the two
            // from following one sequence. The radii cycle through 2, 3 and 4, and y is scaled by
            // 560, short of the land at 620.
            for (var i = 0; i < 40; i++) c.DrawCircle(StableHash.Unit(StableHash.Of("star", i)) * Width, StableHash.Unit(StableHash.Of("sky", i)) * 560, 2 + i % 3, star);
            c.DrawCircle(420, 140, 44, star);
        }),
        2 => Outside(new SKColor(0x3A, 0x2A, 0x5A), new SKColor(0x8A, 0x5A, 0x3A), c =>
        {
            Houses(c, castle: false);
            using var cord = ArtCanvas.Stroke(new SKColor(0x40, 0x30, 0x30), 3);
            c.DrawLine(0, 300, Width, 340, cord);
            for (var i = 0; i < 8; i++)
            {
                using var lantern = ArtCanvas.Fill(StableHash.Hue(StableHash.Of("lantern", i), 0.6f, 1f));
                // A step of 68 across and 5 down follows the cord, which falls 40 over 540.
                // Lantern 7 has its centre at (506, 345), where the cord is at about 337, so it
                // hangs from it like lantern 0 does.
                c.DrawOval(30 + i * 68, 310 + i * 5, 16, 22, lantern);
            }
        }),
        _ => Outside(new SKColor(0x9F, 0xD3, 0xF5), new SKColor(0xC8, 0xB8, 0x98), c =>
        {
            using var wall = ArtCanvas.Fill(new SKColor(0xEA, 0xD9, 0xB8));
            // DrawRect takes x, y, width and height, while SKRect takes four edges. This wall
            // therefore ends at y 740, level with the door's lower edge.
            c.DrawRect(90, 400, 360, 340, wall);
            using var roof = ArtCanvas.Fill(new SKColor(0xC0, 0x5A, 0x48));
            // The eaves reach 30 past the wall on both sides and 10 below its top, so no sky shows
            // between roof and wall.
            ArtCanvas.Triangle(c, roof, 60, 410, 270, 250, 480, 410);
            using var door = ArtCanvas.Fill(new SKColor(0x8A, 0x5A, 0x36));
            c.DrawRoundRect(new SKRect(230, 560, 310, 740), 30, 30, door);
            using var glass = ArtCanvas.Fill(new SKColor(0xB8, 0xE0, 0xF8));
            c.DrawRect(120, 470, 90, 80, glass);
            c.DrawRect(330, 470, 90, 80, glass);
        }),
    };

    /// <summary>
    /// Draws a room from back to front, with the flags adding furniture last. They are independent
    /// in code but compete for space: goods and frames both hang to the right of the window, and
    /// counter, table and cauldron all stand in the middle of the floor. Place never asks for two
    /// from the same group.
    /// </summary>
    private static PlaceholderPicture Interior(SKColor wall, bool goods, bool counter, bool table = false, bool frames = false, bool cauldron = false) =>
        GameArt.Picture(Width, Height, c =>
        {
            using (var paint = ArtCanvas.Fill(wall)) c.DrawRect(0, 0, Width, 620, paint);
            // The stripes run down to the floor line, and the wainscot drawn next covers their
            // lowest 100, so the two can't swap places.
            using (var stripe = ArtCanvas.Fill(PaperDoll.Darken(wall, 0.94f)))
                for (var x = 0; x < Width; x += 60) c.DrawRect(x, 0, 30, 620, stripe);
            using (var wainscot = ArtCanvas.Fill(PaperDoll.Darken(wall, 0.75f))) c.DrawRect(0, 520, Width, 100, wainscot);
            using (var floor = ArtCanvas.Fill(new SKColor(0xB8, 0x8A, 0x60))) c.DrawRect(0, 620, Width, Height - 620, floor);
            using (var plank = ArtCanvas.Stroke(new SKColor(0x9A, 0x6E, 0x48), 3))
                for (var y = 660; y < Height; y += 50) c.DrawLine(0, y, Width, y, plank);
            // The glass is filled first and the frame stroked along the same rounded rectangle, so
            // the thick line hides the edge of the fill.
            using (var sky = ArtCanvas.Fill(new SKColor(0xB8, 0xE0, 0xF8))) c.DrawRoundRect(new SKRect(40, 120, 200, 320), 70, 70, sky);
            using (var frame = ArtCanvas.Stroke(new SKColor(0x8A, 0x5A, 0x36), 8))
            {
                c.DrawRoundRect(new SKRect(40, 120, 200, 320), 70, 70, frame);
                c.DrawLine(120, 120, 120, 320, frame);
            }
            // One paint serves the shelf boards, the counter top and the table, and lives until
            // the callback ends.
            using var wood = ArtCanvas.Fill(new SKColor(0x8A, 0x5A, 0x36));
            if (goods)
            {
                foreach (var y in new[] { 220f, 340f, 460f })
                {
                    c.DrawRect(250, y, 260, 12, wood);
                    for (var i = 0; i < 5; i++)
                    {
                        // The hash key is the board's y plus the column: 220 to 224, 340 to 344
                        // and 460 to 464. The ranges don't meet, so no two of the 15 goods share a
                        // key.
                        using var good = ArtCanvas.Fill(StableHash.Hue(StableHash.Of("good", (int)y + i), 0.55f, 0.9f));
                        // The lower edge is the board's own y, so the goods stand on it. The fifth
                        // runs from x 462 to 494, inside the board's 250 to 510.
                        c.DrawRoundRect(new SKRect(262 + i * 50, y - 46, 294 + i * 50, y), 8, 8, good);
                    }
                }
            }
            if (frames)
            {
                for (var i = 0; i < 3; i++)
                {
                    using var gilt = ArtCanvas.Stroke(new SKColor(0xC8, 0x98, 0x3A), 8);
                    // The remainder is taken before the multiplication, so the frames hang at y
                    // 160, 280 and 160, and the last one ends at x 500.
                    c.DrawRect(250 + i * 90, 160 + i % 2 * 120, 70, 90, gilt);
                }
            }
            if (counter)
            {
                c.DrawRect(20, 680, 500, 40, wood);
                using var front = ArtCanvas.Fill(new SKColor(0xA0, 0x6E, 0x46));
                c.DrawRect(36, 720, 468, 160, front);
            }
            if (table)
            {
                c.DrawOval(270, 720, 170, 40, wood);
                // The leg starts at the middle of the oval top, and the shared paint hides the
                // joint.
                c.DrawRect(250, 720, 40, 150, wood);
                using var cup = ArtCanvas.Fill(SKColors.White);
                c.DrawRoundRect(new SKRect(180, 680, 220, 712), 6, 6, cup);
                c.DrawRoundRect(new SKRect(320, 680, 360, 712), 6, 6, cup);
            }
            if (cauldron)
            {
                using var pot = ArtCanvas.Fill(new SKColor(0x3A, 0x2E, 0x2C));
                c.DrawOval(270, 760, 150, 110, pot);
                using var brew = ArtCanvas.Fill(new SKColor(0x6E, 0xC8, 0xDC));
                // Brew and pot both have their top at y 650, which makes the flatter oval read as
                // the liquid in the pot's mouth.
                c.DrawOval(270, 680, 140, 30, brew);
                using var bubble = ArtCanvas.Fill(new SKColor(0xC8, 0xF0, 0xF8, 200));
                c.DrawCircle(230, 640, 14, bubble);
                c.DrawCircle(300, 610, 10, bubble);
            }
        });

    /// <summary>
    /// Sky and land come first and the scene last, so a scene may paint over the horizon, as Beach
    /// does with its sea.
    /// </summary>
    private static PlaceholderPicture Outside(SKColor sky, SKColor ground, Action<SKCanvas> scene) => GameArt.Picture(Width, Height, c =>
    {
        // The sky reaches y 640 although the land starts at 620; the overlap leaves no gap at the
        // horizon. The nested using blocks end in reverse order, so the paint is disposed before
        // the shader it refers to.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 640), [sky, ItemArt.Lighten(sky, 0.4f)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
            c.DrawRect(0, 0, Width, 640, paint);
        using (var land = ArtCanvas.Fill(ground)) c.DrawRect(0, 620, Width, Height - 620, land);
        scene(c);
    });

    /// <summary>
    /// Draws either the castle, which returns early, or a row of four houses.
    /// </summary>
    private static void Houses(SKCanvas c, bool castle)
    {
        if (castle)
        {
            using var stone = ArtCanvas.Fill(new SKColor(0xD8, 0xD0, 0xC8));
            using var roof = ArtCanvas.Fill(new SKColor(0x5A, 0x6A, 0xB0));
            c.DrawRect(130, 330, 280, 300, stone);
            foreach (var x in new[] { 90f, 400f })
            {
                // The towers cover x 90 to 150 and 400 to 460, overlapping the main block's 130 to
                // 410 so that the three read as one building.
                c.DrawRect(x, 250, 60, 380, stone);
                ArtCanvas.Triangle(c, roof, x - 12, 252, x + 30, 160, x + 72, 252);
            }
            c.DrawRect(230, 200, 80, 140, stone);
            ArtCanvas.Triangle(c, roof, 218, 202, 270, 110, 322, 202);
            using var gate = ArtCanvas.Fill(new SKColor(0x6A, 0x4A, 0x36));
            c.DrawRoundRect(new SKRect(230, 500, 310, 630), 40, 40, gate);
            return;
        }
        for (var i = 0; i < 4; i++)
        {
            var x = 10 + i * 132;
            var top = 420 + i % 2 * 40;
            using var wall = ArtCanvas.Fill(StableHash.Hue(StableHash.Of("house", i), 0.25f, 0.95f));
            // Subtracting top from 640 gives houses of different heights a common base: a top of
            // 420 makes a wall 220 high, a top of 460 one of 180.
            c.DrawRect(x, top, 120, 640 - top, wall);
            using var roof = ArtCanvas.Fill(StableHash.Hue(StableHash.Of("roof", i), 0.55f, 0.7f));
            // With an overhang of 8 and houses 132 apart, neighbouring roofs overlap by 4, and the
            // last one ends at x 534, still on the canvas.
            ArtCanvas.Triangle(c, roof, x - 8, top + 2, x + 60, top - 70, x + 128, top + 2);
            using var window = ArtCanvas.Fill(new SKColor(0xB8, 0xE0, 0xF8));
            c.DrawRect(x + 20, top + 40, 30, 30, window);
            c.DrawRect(x + 70, top + 40, 30, 30, window);
        }
    }

    private static void River(SKCanvas c, SKColor water, bool magic)
    {
        // The outline goes down the left bank, along the bottom edge and back up the right bank.
        // It widens from 80 at the horizon to 200 at the bottom, which gives the depth.
        using var path = new SKPath();
        path.MoveTo(230, 620);
        path.CubicTo(180, 720, 380, 820, 300, Height);
        path.LineTo(500, Height);
        path.CubicTo(560, 820, 340, 720, 310, 620);
        path.Close();
        using var paint = ArtCanvas.Fill(water);
        c.DrawPath(path, paint);
        // Trees must follow the water: the middle one of three stands at x 270 and its trunk
        // reaches y 640, over the river's start at 620.
        Trees(c, new SKColor(0x3E, 0x8A, 0x44), 3);
        if (!magic) return;
        // The product is reduced before 260 is added, so x goes 260, 290, 320, 350, 380 and then
        // back to 270.
        for (var i = 0; i < 6; i++) ItemArt.Sparkle(c, 260 + i * 30 % 140, 680 + i * 45, 10);
    }

    private static void Forest(SKCanvas c)
    {
        Trees(c, new SKColor(0x24, 0x4A, 0x2A), 6);
        using var light = ArtCanvas.Fill(new SKColor(0xF8, 0xF0, 0xB0, 60));
        // The beam is mostly transparent and comes after the trees, so it tints them instead of
        // being hidden.
        ArtCanvas.Triangle(c, light, 220, 0, 320, 0, 380, 900);
    }

    private static void Trees(SKCanvas c, SKColor leaves, int count)
    {
        using var trunk = ArtCanvas.Fill(new SKColor(0x5A, 0x3E, 0x28));
        using var crown = ArtCanvas.Fill(leaves);
        for (var i = 0; i < count; i++)
        {
            // Spreads the trees from x 40 to 500; six of them stand 92 apart. The lower bound of 1
            // matters for a single tree, where dividing by zero would make x not a number instead
            // of 40.
            var x = 40 + i * (460f / Math.Max(1, count - 1));
            var h = 200 + i % 3 * 60;
            // The trunk reaches 0.4 of the height and the crown starts at 0.35, so they overlap.
            // For a height of 200 the trunk's top is y 560 and the crown's base y 570.
            c.DrawRect(x - 10, 640 - h * 0.4f, 20, h * 0.4f, trunk);
            ArtCanvas.Triangle(c, crown, x - 60, 640 - h * 0.35f, x, 640 - h, x + 60, 640 - h * 0.35f);
        }
    }

    private static void Mountains(SKCanvas c)
    {
        using var rock = ArtCanvas.Fill(new SKColor(0x8A, 0x90, 0x9C));
        using var snow = ArtCanvas.Fill(SKColors.White);
        // The two bases run from x -60 to 600, past both sides of the canvas, so the range has no
        // visible end.
        ArtCanvas.Triangle(c, rock, -60, 640, 150, 300, 360, 640);
        ArtCanvas.Triangle(c, rock, 200, 640, 400, 360, 600, 640);
        // The caps share the peaks but are slightly narrower than the rock at their base (40
        // against about 44 to a side), so no snow sticks out.
        ArtCanvas.Triangle(c, snow, 110, 372, 150, 300, 190, 372);
        ArtCanvas.Triangle(c, snow, 364, 426, 400, 360, 436, 426);
    }

    private static void Beach(SKCanvas c)
    {
        using var sea = ArtCanvas.Fill(new SKColor(0x3E, 0x9A, 0xD0));
        // The sea covers the last of the sky and the first 80 of the sand, moving the shoreline to
        // y 700.
        c.DrawRect(0, 520, Width, 180, sea);
        using var foam = ArtCanvas.Stroke(SKColors.White, 6);
        // Starting at 180 degrees and sweeping 180 draws the upper half of the oval, so six arches
        // 90 wide line the shore at y 700.
        for (var x = 0; x < Width; x += 90) c.DrawArc(new SKRect(x, 680, x + 90, 720), 180, 180, false, foam);
        using var sun = ArtCanvas.Fill(new SKColor(0xFF, 0xE8, 0x80));
        c.DrawCircle(420, 160, 60, sun);
    }

    private static void Volcano(SKCanvas c)
    {
        using var mount = ArtCanvas.Fill(new SKColor(0x4A, 0x2A, 0x26));
        ArtCanvas.Triangle(c, mount, 20, 640, 270, 260, 520, 640);
        using var lava = ArtCanvas.Fill(new SKColor(0xF0, 0x70, 0x30));
        // The cap follows the slopes: 60 below the peak the mountain is about 39.5 wide to a side,
        // the lava 40.
        ArtCanvas.Triangle(c, lava, 230, 320, 270, 260, 310, 320);
        c.DrawRect(262, 320, 16, 320, lava);
        using var ember = ArtCanvas.Fill(new SKColor(0xFF, 0xB0, 0x50));
        for (var i = 0; i < 10; i++) c.DrawCircle(200 + i * 17 % 140, 120 + i * 19, 4, ember);
    }

    private static void Ferns(SKCanvas c)
    {
        using var leaf = ArtCanvas.Fill(new SKColor(0x3E, 0x7A, 0x2E));
        for (var i = 0; i < 7; i++)
        {
            c.Save();
            // Leaves turn about (270, 700), the foot of the upright oval, so they fan out from one
            // point at -60 to 60 degrees. Without Save and Restore the turns would add up and tilt
            // the rock too.
            c.RotateDegrees(-60 + i * 20, 270, 700);
            c.DrawOval(270, 520, 26, 180, leaf);
            c.Restore();
        }
        using var rock = ArtCanvas.Fill(new SKColor(0x8A, 0x7A, 0x6A));
        c.DrawOval(80, 760, 70, 40, rock);
    }

    private static void Cave(SKCanvas c)
    {
        using var rock = ArtCanvas.Fill(new SKColor(0x3A, 0x30, 0x40));
        // The rock is wider than the canvas, so only its curve above and below shows; the dark
        // opening and the eyes are layered on it.
        c.DrawOval(270, 500, 330, 420, rock);
        using var dark = ArtCanvas.Fill(new SKColor(0x0E, 0x0A, 0x14));
        c.DrawOval(270, 560, 170, 220, dark);
        using var eye = ArtCanvas.Fill(new SKColor(0xF0, 0xD0, 0x40));
        c.DrawOval(230, 520, 18, 10, eye);
        c.DrawOval(310, 520, 18, 10, eye);
    }
}
