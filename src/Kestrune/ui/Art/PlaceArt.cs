/*
 * Paints flat vector scenes on a Skia canvas, each handed to GameArt.Picture as a callback with
 * the picture's size. The callbacks work back to front, so the order of the draw calls decides
 * what covers what. The 320 by 200 scenes start with Backdrop, while the 490 wide interior and
 * counter paint their own background. The market pictures share MarketLook, which turns an id into
 * a colour and an element, and Goods, which turns that element into a shape. Stall serves both the
 * markets and the decoration shop.
 */
using Kestrune.Engine.Assets;
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// Pictures of places and features for the lists and the unlock dialogs: each exploration location as its own
/// landscape (meadow, lake, volcano, ...), each market as a stall in its shop's colour, the decoration shop, and the
/// features that unlock (the portrait gacha, the instant sell-out, the delivery quests).
/// </summary>
public static class PlaceArt
{
    /// <summary>
    /// The scenes below use literal coordinates laid out for 320 by 200, so changing either
    /// constant resizes the picture and its backdrop but does not rescale what is drawn on them.
    /// </summary>
    public const int Width = 320;
    public const int Height = 200;

    private static readonly SKColor Sky = new(0xA8, 0xD8, 0xF4);
    private static readonly SKColor NightSky = new(0x3A, 0x30, 0x58);

    /// <summary>Location <paramref name="id"/>: 1 a lake under the moon, 2 a wood, 3 a volcano, 4 mountains, 5 a cave, 6 a tower; others a hilly road.</summary>
    public static PlaceholderPicture Exploration(int id) => GameArt.Picture(Width, Height, c =>
    {
        // Picks sky, horizon and ground together. Ids that fall to the default scene are light as
        // well, which the symbol drawn there relies on for its colour.
        var dark = id is 3 or 5 or 6;
        Backdrop(c, dark ? NightSky : Sky, dark ? new SKColor(0x7A, 0x48, 0x50) : new SKColor(0xF4, 0xE8, 0xC8));
        using var ground = ArtCanvas.Fill(dark ? new SKColor(0x4A, 0x36, 0x30) : new SKColor(0x72, 0xB0, 0x5A));
        // Centred on the bottom edge, so just the upper half shows, as a hill whose crest is at y
        // 140 (200 - 60). It comes before the switch so that every scene stands on it.
        c.DrawOval(160, 200, 220, 60, ground);
        switch (id)
        {
            case 1:
                using (var lake = ArtCanvas.Fill(new SKColor(0x4A, 0x9A, 0xD8))) c.DrawOval(160, 160, 110, 26, lake);
                using (var reed = ArtCanvas.Stroke(new SKColor(0x4A, 0x7A, 0x3A), 4))
                    for (var i = 0; i < 5; i++) c.DrawLine(48 + i * 8, 170, 44 + i * 8, 130, reed);
                // The foot of the mountain lies at y 134, exactly the lake's top edge (160 - 26).
                // As it is drawn after the lake, a lower foot would cover water.
                using (var far = ArtCanvas.Fill(new SKColor(0x8A, 0xAE, 0xC8))) ArtCanvas.Triangle(c, far, 170, 134, 240, 60, 310, 134);
                using (var moon = ArtCanvas.Fill(new SKColor(0xFF, 0xF6, 0xD0))) c.DrawCircle(80, 48, 18, moon);
                break;
            case 2:
                using (var trunk = ArtCanvas.Fill(new SKColor(0x7A, 0x52, 0x30)))
                using (var crown = ArtCanvas.Fill(new SKColor(0x3E, 0x8A, 0x44)))
                {
                    // The wide gap between 110 and 230 keeps the middle open for the flowers.
                    // Neighbours 45 to 50 apart have crowns of radius 26, so each pair just
                    // overlaps.
                    foreach (var x in new[] { 60f, 110f, 230f, 275f })
                    {
                        c.DrawRect(x - 5, 110, 10, 40, trunk);
                        // Drawn after its trunk to hide the top of it: the crown reaches down to y
                        // 126, the trunk starts at 110.
                        c.DrawCircle(x, 100, 26, crown);
                    }
                }
                // The row alternates in height because i % 2 * 8 groups as (i % 2) * 8, giving y
                // 170, 178, 170 and so on.
                using (var flower = ArtCanvas.Fill(new SKColor(0xFF, 0xD5, 0x4A)))
                    for (var i = 0; i < 6; i++) c.DrawCircle(130 + i * 16, 170 + i % 2 * 8, 5, flower);
                break;
            case 3:
                using (var mount = ArtCanvas.Fill(new SKColor(0x6A, 0x40, 0x38))) ArtCanvas.Triangle(c, mount, 60, 180, 160, 46, 260, 180);
                using (var lava = ArtCanvas.Fill(new SKColor(0xF0, 0x70, 0x30)))
                {
                    // Shares the summit with the mountain and stays inside its slopes: 28 below
                    // the peak the mountain is about 20.9 wide to each side (100 * 28 / 134), the
                    // lava 20.
                    ArtCanvas.Triangle(c, lava, 140, 74, 160, 46, 180, 74);
                    c.DrawOval(160, 34, 18, 10, lava);
                }
                break;
            case 4:
                using (var rock = ArtCanvas.Fill(new SKColor(0x8A, 0x90, 0x9C)))
                {
                    ArtCanvas.Triangle(c, rock, 20, 180, 100, 50, 180, 180);
                    ArtCanvas.Triangle(c, rock, 130, 180, 220, 70, 310, 180);
                }
                using (var snow = ArtCanvas.Fill(SKColors.White))
                {
                    // The cap follows the rock's slope: 26 below the peak the half width is 80 *
                    // 26 / 130 = 16, hence 84 to 116. Move a peak and its cap must be worked out
                    // again.
                    ArtCanvas.Triangle(c, snow, 84, 76, 100, 50, 116, 76);
                    ArtCanvas.Triangle(c, snow, 205, 90, 220, 70, 235, 90);
                }
                break;
            case 5:
                // Reaches from y 70 to 230, so its base runs past the bottom edge and the cave
                // seems to rise from the ground.
                using (var cliff = ArtCanvas.Fill(new SKColor(0x5A, 0x50, 0x5C))) c.DrawOval(160, 150, 130, 80, cliff);
                using (var mouth = ArtCanvas.Fill(new SKColor(0x18, 0x12, 0x20))) c.DrawOval(160, 170, 50, 40, mouth);
                using (var crystal = ArtCanvas.Fill(new SKColor(0x7A, 0xE0, 0xF0)))
                {
                    ArtCanvas.Triangle(c, crystal, 70, 170, 80, 130, 90, 170);
                    ArtCanvas.Triangle(c, crystal, 236, 170, 248, 124, 260, 170);
                }
                break;
            case 6:
                using (var stone = ArtCanvas.Fill(new SKColor(0x7A, 0x70, 0x88)))
                {
                    c.DrawRect(140, 50, 40, 130, stone);
                    // The roof's base lies 2 below the top of the wall, so no gap shows between
                    // them, and it overhangs by 10 on each side.
                    ArtCanvas.Triangle(c, stone, 130, 52, 160, 14, 190, 52);
                }
                using (var lit = ArtCanvas.Fill(new SKColor(0xFF, 0xD8, 0x70)))
                {
                    c.DrawRect(154, 80, 12, 16, lit);
                    c.DrawRect(154, 120, 12, 16, lit);
                }
                break;
            default:
                using (var road = ArtCanvas.Stroke(new SKColor(0xE8, 0xD4, 0xA8), 14))
                {
                    using var path = new SKPath();
                    path.MoveTo(60, 200);
                    // The first point is a control point that bends the road without lying on it:
                    // halfway along, the curve is at about (157.5, 152.5).
                    path.QuadTo(200, 150, 170, 110);
                    c.DrawPath(path, road);
                }
                // The hash of the id is the one thing that sets these fallback places apart, as
                // the road is the same for all of them. It reuses the ground paint, which is the
                // light green here.
                PlaceholderArt.Symbol(c, ground, 250, 90, 26, StableHash.Of("place", id));
                break;
        }
    });

    /// <summary>Market <paramref name="id"/> (1 water, 2 fire, 3 wood): a stall with an awning in the shop's colour and its goods.</summary>
    public static PlaceholderPicture Market(int id) => GameArt.Picture(Width, Height, c =>
    {
        var (colour, element) = MarketLook(id);
        Backdrop(c, ItemArt.Lighten(colour, 0.7f), new SKColor(0xF4, 0xE8, 0xC8));
        Stall(c, colour);
        // Three of the shop's goods on the counter, in the element's outline.
        using var good = ArtCanvas.Fill(colour);
        // The goods stand at x 110, 160 and 210. With y 128 most shapes end at 142, just above the
        // counter's top at 144, so this y must follow any change to Stall.
        for (var i = 0; i < 3; i++) Goods(c, good, element, 110 + i * 50, 128);
    });

    /// <summary>Market <paramref name="id"/>'s interior behind its shopkeeper: a wall in the shop's colour, shelves of its goods, a window and its sign.</summary>
    public static PlaceholderPicture MarketInterior(int id) => GameArt.Picture(490, 200, c =>
    {
        var (colour, element) = MarketLook(id);
        using (var wall = ArtCanvas.Fill(ItemArt.Lighten(colour, 0.78f))) c.DrawRect(0, 0, 490, 200, wall);
        // Seven stripes, each half of the 70 pitch, so wall and panel show in equal widths.
        using (var panel = ArtCanvas.Fill(ItemArt.Lighten(colour, 0.62f)))
            for (var x = 0; x < 490; x += 70) c.DrawRect(x, 0, 35, 200, panel);
        // Radii of 50 do not fit a height of 90, so Skia scales both down to 45 and the window
        // gets fully rounded ends. The frame below passes the same rectangle and radii to match.
        using (var sky = ArtCanvas.Fill(new SKColor(0xB8, 0xE0, 0xF8))) c.DrawRoundRect(new SKRect(30, 30, 130, 120), 50, 50, sky);
        using (var frame = ArtCanvas.Stroke(new SKColor(0x9A, 0x6A, 0x40), 6))
        {
            c.DrawRoundRect(new SKRect(30, 30, 130, 120), 50, 50, frame);
            c.DrawLine(80, 30, 80, 120, frame);
        }
        using var wood = ArtCanvas.Fill(new SKColor(0x9A, 0x6A, 0x40));
        using var good = ArtCanvas.Fill(colour);
        foreach (var y in new[] { 86f, 150f })
        {
            c.DrawRect(190, y, 280, 8, wood);
            // The centre is 18 above the shelf because the lowest shape, the water drop, reaches
            // 18 below its centre and so just touches the board.
            for (var i = 0; i < 6; i++) Goods(c, good, element, 212 + i * 46, y - 18);
        }
        using var sign = ArtCanvas.Fill(new SKColor(0xF8, 0xEC, 0xD0));
        // Ends at y 46, where the tops of the upper shelf's goods begin (86 - 18 - 22), so the
        // sign does not cover them.
        c.DrawRoundRect(new SKRect(290, 6, 370, 46), 8, 8, sign);
        Goods(c, good, element, 330, 28);
    });

    /// <summary>A market's wooden counter, planked.</summary>
    public static PlaceholderPicture Counter() => GameArt.Picture(490, 40, c =>
    {
        using var wood = ArtCanvas.Fill(new SKColor(0x8A, 0x5A, 0x3A));
        c.DrawRoundRect(new SKRect(0, 0, 490, 40), 8, 8, wood);
        using var top = ArtCanvas.Fill(new SKColor(0xB0, 0x7A, 0x4E));
        c.DrawRoundRect(new SKRect(0, 0, 490, 10), 5, 5, top);
        using var seam = ArtCanvas.Stroke(new SKColor(0x6A, 0x40, 0x28), 2);
        // Starts at 70 and stops short of 490 so that no seam falls on an outer edge: six seams
        // make seven planks. They begin at y 12, below the lighter top strip.
        for (var x = 70; x < 490; x += 70) c.DrawLine(x, 12, x, 40, seam);
    });

    /// <summary>
    /// Keeps a market's stall and interior alike. An id outside 1 to 3 gets a colour derived from
    /// its hash and Element.None, which Goods draws as a plain disc.
    /// </summary>
    private static (SKColor Colour, Element Element) MarketLook(int id) => id switch
    {
        1 => (ItemArt.Water, Element.Water),
        2 => (ItemArt.Fire, Element.Fire),
        3 => (ItemArt.Wood, Element.Wood),
        _ => (StableHash.Hue(StableHash.Of("market", id), 0.5f, 0.85f), Element.None),
    };

    /// <summary>The decoration shop: a stall in warm rose with a lamp, a chair and a framed picture.</summary>
    public static PlaceholderPicture DecorationShop() => GameArt.Picture(Width, Height, c =>
    {
        var colour = new SKColor(0xD8, 0x70, 0x98);
        Backdrop(c, ItemArt.Lighten(colour, 0.75f), new SKColor(0xF4, 0xE8, 0xC8));
        Stall(c, colour);
        using var wood = ArtCanvas.Fill(new SKColor(0x9A, 0x6A, 0x40));
        c.DrawRect(112, 104, 8, 40, wood);
        using var shade = ArtCanvas.Fill(new SKColor(0xF8, 0xD0, 0x60));
        // Drawn after the pole, whose top 4 units it hides. Lamp and chair legs end at y 144, the
        // top of Stall's counter.
        ArtCanvas.Triangle(c, shade, 98, 108, 116, 80, 134, 108);
        c.DrawRect(150, 110, 30, 8, wood);
        // One long piece serves as both the chair's back and its rear leg, while the front leg
        // starts under the seat.
        c.DrawRect(150, 96, 6, 48, wood);
        c.DrawRect(174, 118, 6, 26, wood);
        using var frame = ArtCanvas.Stroke(new SKColor(0x9A, 0x6A, 0x40), 5);
        c.DrawRect(196, 92, 34, 30, frame);
    });

    /// <summary>Feature <paramref name="id"/>: 1 the portrait gacha, 2 the instant sell-out, 3 the delivery quests.</summary>
    public static PlaceholderPicture Feature(int id) => GameArt.Picture(Width, Height, c =>
    {
        Backdrop(c, new SKColor(0xF8, 0xEC, 0xD0), new SKColor(0xE8, 0xCC, 0x98));
        switch (id)
        {
            case 1:
                using (var frame = ArtCanvas.Fill(new SKColor(0xC8, 0x98, 0x3A))) c.DrawRoundRect(new SKRect(110, 30, 210, 170), 12, 12, frame);
                using (var inside = ArtCanvas.Fill(new SKColor(0xFA, 0xF2, 0xE0))) c.DrawRect(122, 42, 76, 116, inside);
                // The box equals the frame's opening. Its width is the tighter limit (76 / 170
                // against 116 / 210), so the figure is scaled to about 0.45 and centred in height.
                PeopleArt.DrawFigure(c, 1, new SKRect(122, 42, 198, 158), bust: true);
                ItemArt.Sparkle(c, 90, 50, 14);
                ItemArt.Sparkle(c, 232, 140, 12);
                break;
            case 2:
                using (var bag = ArtCanvas.Fill(new SKColor(0xB0, 0x80, 0x50))) c.DrawOval(160, 120, 56, 50, bag);
                // Drawn over the bag so that the coins lie in front of it, at y 168 and 158 in
                // turn.
                using (var coin = ArtCanvas.Fill(new SKColor(0xFF, 0xC1, 0x07)))
                    for (var i = 0; i < 4; i++) c.DrawCircle(100 + i * 40, 168 - i % 2 * 10, 16, coin);
                using (var arrow = ArtCanvas.Fill(new SKColor(0x4C, 0xAF, 0x50))) ArtCanvas.Triangle(c, arrow, 140, 60, 180, 60, 160, 30);
                break;
            // Takes 3 and any unknown id, which therefore all show the same parcel.
            default:
                using (var box = ArtCanvas.Fill(new SKColor(0xC8, 0x9A, 0x60))) c.DrawRect(110, 70, 100, 90, box);
                using (var tape = ArtCanvas.Fill(new SKColor(0xE0, 0x5A, 0x4A)))
                {
                    c.DrawRect(154, 70, 12, 90, tape);
                    c.DrawRect(110, 108, 100, 12, tape);
                }
                using (var tag = ArtCanvas.Fill(SKColors.White)) c.DrawRoundRect(new SKRect(184, 132, 206, 152), 3, 3, tag);
                break;
        }
    });

    /// <summary>
    /// Covers the full Width by Height, so it must come first and suits just pictures of that size.
    /// The corners outside the 18 radius are left unpainted.
    /// </summary>
    private static void Backdrop(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRoundRect(new SKRect(0, 0, Width, Height), 18, 18, paint);
    }

    /// <summary>
    /// Lays out the stall symmetrically about x 160; callers place their wares against its counter
    /// top at y 144. The awning comes last so that it hides the tops of the posts.
    /// </summary>
    private static void Stall(SKCanvas c, SKColor colour)
    {
        using var wood = ArtCanvas.Fill(new SKColor(0x9A, 0x6A, 0x40));
        c.DrawRect(60, 60, 12, 110, wood);
        c.DrawRect(248, 60, 12, 110, wood);
        c.DrawRect(52, 144, 216, 36, wood);
        using var stripe = ArtCanvas.Fill(colour);
        using var light = ArtCanvas.Fill(SKColors.White);
        for (var i = 0; i < 8; i++) c.DrawRect(44 + i * 29, 36, 29, 34, i % 2 == 0 ? stripe : light);
        // Each scallop is centred under its stripe (44 + 14.5 = 58.5) with half its width as
        // radius, and the same parity test keeps the colours aligned. The lower halves hang to y
        // 84.5.
        for (var i = 0; i < 8; i++) c.DrawCircle(58.5f + i * 29, 70, 14.5f, i % 2 == 0 ? stripe : light);
    }

    /// <summary>
    /// Builds one shape around (x, y), reaching at most 22 above and 18 below. The paint stays the
    /// caller's, so one paint can serve a whole row.
    /// </summary>
    private static void Goods(SKCanvas c, SKPaint paint, Element element, float x, float y)
    {
        using var path = new SKPath();
        switch (element)
        {
            case Element.Fire:
                path.MoveTo(x, y - 22); path.CubicTo(x + 20, y - 6, x + 16, y + 14, x, y + 14); path.CubicTo(x - 16, y + 14, x - 20, y - 6, x, y - 22);
                break;
            case Element.Water:
                path.MoveTo(x, y - 22); path.CubicTo(x + 18, y - 2, x + 16, y + 14, x, y + 14); path.CubicTo(x - 16, y + 14, x - 18, y - 2, x, y - 22);
                // Rounds out the belly of the drop. Both outlines run clockwise, so the default
                // winding fill merges them; reversing the drop would cut a hole where they
                // overlap.
                path.AddCircle(x, y + 4, 14);
                break;
            case Element.Wood:
                path.MoveTo(x - 16, y + 14); path.CubicTo(x - 16, y - 10, x, y - 20, x + 16, y - 22); path.CubicTo(x + 16, y, x + 6, y + 14, x - 16, y + 14);
                break;
            default:
                path.AddCircle(x, y, 16);
                break;
        }
        path.Close();
        c.DrawPath(path, paint);
    }
}
