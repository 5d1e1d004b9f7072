/*
 * Paints decorations, and the buttons about them, through one routine: Room, Thumbnail,
 * ShelfUpgrade and CategoryIcon choose a canvas and a box, and DrawObject fills that box.
 * CategoryOf turns an id into a category, and RoomSize gives the proportions that the small
 * pictures scale down. Design and colours are worked out from the id alone, so a decoration looks
 * the same in the room and on its tile, with no state to keep in step. Master data is read only to
 * find a category or a sample shelf, and there is a fallback for both.
 */
using Kestrune.Engine.Assets;
using Kestrune.Masterdata;
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// Decoration pictures: one per decoration, its category's object (door, window, painting, rug, counter, shelf,
/// ornament, wallpaper or floor swatch) in its own colours and one of several designs, so the room and the
/// selection tell decorations apart. The room picture ("deco_{id}") has the proportions of its place in the room;
/// the thumbnail ("thumb_deco_{id}", a shelf's "thumb_deco_{id}-{capacity level}") shows it on a square tile.
/// </summary>
public static class DecorationArt
{
    /// <summary>
    /// ShelfUpgrade and CategoryIcon use literal positions for a 160 square, such as the centre at
    /// 80, so they have to change along with this value.
    /// </summary>
    public const int ThumbSize = 160;

    /// <summary>
    /// The box is the whole canvas. Level 0 matters only to a shelf, which still shows one item
    /// because DrawObject raises the level to at least 1.
    /// </summary>
    public static PlaceholderPicture Room(int decorationId)
    {
        var category = CategoryOf(decorationId);
        var (w, h) = RoomSize(category);
        return GameArt.Standing(w, h, c => DrawObject(c, category, decorationId, 0, new SKRect(0, 0, w, h)));
    }

    /// <summary>
    /// The level changes the picture of a shelf only; the other categories ignore it.
    /// </summary>
    public static PlaceholderPicture Thumbnail(int decorationId, int capacityLevel)
    {
        var category = CategoryOf(decorationId);
        return GameArt.Picture(ThumbSize, ThumbSize, c =>
        {
            using var tile = ArtCanvas.Fill(CategoryTint(category).WithAlpha(90));
            c.DrawRoundRect(new SKRect(4, 4, ThumbSize - 4, ThumbSize - 4), 22, 22, tile);
            var (w, h) = RoomSize(category);
            // The smaller ratio makes the longer side 128 and keeps the proportions. An entrance
            // of 160 by 320 gets 0.4, so its box is 64 by 128 and starts at (48, 16).
            var scale = Math.Min(128f / w, 128f / h);
            var box = SKRect.Create((ThumbSize - w * scale) / 2f, (ThumbSize - h * scale) / 2f, w * scale, h * scale);
            DrawObject(c, category, decorationId, capacityLevel, box);
        });
    }

    /// <summary>A shelf upgrade: one more shelf (a second shelf with a plus), or more room on each (a fuller shelf with an up arrow).</summary>
    public static PlaceholderPicture ShelfUpgrade(bool capacity) => GameArt.Picture(ThumbSize, ThumbSize, c =>
    {
        // Takes the first shelf in the master data as the sample, so the button has that shelf's
        // colours. Id 90001 stands in when no master data is loaded or it lists no shelf.
        var shelf = GameArt.Master?.decoitemList.FirstOrDefault(d => d.decoitem_category == DecorationItemCategory.Shelf)?.decoitem_id ?? 90001;
        if (capacity)
        {
            // Level 8 fills a shelf of two boards, four items to each; on one with three boards
            // the lowest stays empty.
            DrawObject(c, DecorationItemCategory.Shelf, shelf, 8, new SKRect(14, 40, 134, 120));
            using var arrow = ArtCanvas.Fill(new SKColor(0x4C, 0xAF, 0x50));
            ArtCanvas.Triangle(c, arrow, 112, 40, 152, 40, 132, 8);
            // The shaft starts 2 above the arrowhead's base so they join, and runs down over the
            // shelf, which is why the arrow comes last.
            c.DrawRect(124, 38, 16, 30, arrow);
        }
        else
        {
            DrawObject(c, DecorationItemCategory.Shelf, shelf, 3, new SKRect(8, 56, 88, 110));
            // The second shelf overlaps the corner of the first and is drawn later, so it stands
            // in front.
            DrawObject(c, DecorationItemCategory.Shelf, shelf, 3, new SKRect(60, 90, 140, 144));
            using var plus = ArtCanvas.Fill(new SKColor(0x4C, 0xAF, 0x50));
            c.DrawRect(118, 14, 12, 44, plus);
            // Both bars are centred on (124, 36), which makes the plus symmetrical.
            c.DrawRect(102, 30, 44, 12, plus);
        }
    });

    /// <summary>The emblem of a decoration category (the selection's category buttons).</summary>
    public static PlaceholderPicture CategoryIcon(DecorationItemCategory category) => GameArt.Picture(ThumbSize, ThumbSize, c =>
    {
        using var disc = ArtCanvas.Fill(CategoryTint(category));
        c.DrawCircle(80, 80, 74, disc);
        var (w, h) = RoomSize(category);
        // The limit is 100 rather than the thumbnail's 128 because the box must fit a disc of
        // radius 74: half the diagonal of a 100 square is about 71.
        var scale = Math.Min(100f / w, 100f / h);
        // Id 0 selects the neutral brown and the first design, so the emblem stands for no
        // particular decoration.
        DrawObject(c, category, 0, 0, SKRect.Create(80 - w * scale / 2f, 80 - h * scale / 2f, w * scale, h * scale));
    });

    /// <summary>
    /// The master data decides when it knows the id. Otherwise the category is read from the
    /// ten-thousands, held within 1 to 9: 30012 gives 3, 5 gives 1 and 120000 gives 9.
    /// </summary>
    public static DecorationItemCategory CategoryOf(int decorationId) =>
        GameArt.Master?.decoitemList.FirstOrDefault(d => d.decoitem_id == decorationId)?.decoitem_category
        ?? (DecorationItemCategory)Math.Clamp(decorationId / 10000, 1, 9);

    /// <summary>
    /// Room uses these as the canvas size, the small pictures only as proportions. A category not
    /// named here gets a square.
    /// </summary>
    private static (int W, int H) RoomSize(DecorationItemCategory category) => category switch
    {
        DecorationItemCategory.Entrance => (160, 320),
        DecorationItemCategory.Window => (240, 240),
        DecorationItemCategory.WallDeco => (220, 200),
        DecorationItemCategory.Carpet => (400, 190),
        DecorationItemCategory.Counter => (420, 136),
        DecorationItemCategory.Shelf => (240, 160),
        // A wall and a floor fill the room's width (drawn at half its size and stretched).
        DecorationItemCategory.Wallpaper => (540, 330),
        DecorationItemCategory.Floor => (540, 300),
        _ => (200, 200),
    };

    /// <summary>
    /// Steps the hue by 40 for each category, wrapping at 360, so 3 gives 120 and 9 gives 0.
    /// DrawObject starts its main colour from the same hue, and the low saturation here keeps the
    /// tile paler than the object on it.
    /// </summary>
    private static SKColor CategoryTint(DecorationItemCategory category) =>
        SKColor.FromHsv((int)category * 40 % 360, 30, 95);

    /// <summary>
    /// Draws one object into the box b, whatever its size. The id settles colours and design, the
    /// category the shape, and the level how many items a shelf holds.
    /// </summary>
    private static void DrawObject(SKCanvas c, DecorationItemCategory category, int id, int level, SKRect b)
    {
        // The accent and the colours of a shelf's items are derived from this seed, so they depend
        // on the id and not on the drawing order.
        var seed = StableHash.Of("deco", id);
        // Neighbours in a category (10001, 10002, ...) take the next design and a hue far from the last one.
        var index = Math.Max(0, id % 100 - 1);
        // Only the last two digits count: 10005 has index 4 and so design 1. Endings 00 and 01
        // both give index 0, and the lower bound keeps the design within 0 to 2.
        var design = index % 3;
        // Steps of 137 degrees keep neighbours apart in hue: in category 1 the first three get 40,
        // 177 and 314.
        var main = id == 0 ? new SKColor(0xA0, 0x78, 0x50) : SKColor.FromHsv(((int)category * 40 + index * 137) % 360, 50, 78);
        var accent = id == 0 ? new SKColor(0xF0, 0xD8, 0x90) : StableHash.Hue(StableHash.Mix(seed + 5), 0.45f, 0.95f);
        var dark = PaperDoll.Darken(main, 0.6f);
        // These paints belong to this call, so the surface case below can recolour two of them
        // without touching another picture.
        using var m = ArtCanvas.Fill(main);
        using var a = ArtCanvas.Fill(accent);
        using var d = ArtCanvas.Fill(dark);
        // The outline grows with the box, about 11 for a width of 540, but never falls below 3, so
        // it stays visible on a thumbnail.
        using var line = ArtCanvas.Stroke(PaperDoll.Darken(main, 0.45f), Math.Max(3, b.Width / 50));
        // The helpers turn fractions of the box into canvas positions, so one set of numbers
        // serves every size. X(0.25) is 40 for an entrance in its room picture and 64 in its
        // thumbnail.
        float X(float f) => b.Left + b.Width * f;
        float Y(float f) => b.Top + b.Height * f;
        // Takes four edges, not a width and a height.
        SKRect R(float l, float t, float r, float bo) => new(X(l), Y(t), X(r), Y(bo));
        // All the sections of a switch share one scope, so a variable declared directly in one,
        // such as frame or goods, can't be declared again in another.
        switch (category)
        {
            case DecorationItemCategory.Entrance:
                if (design == 0)
                {
                    using var arch = new SKPath();
                    // The radius is half the door's width of 0.84, which rounds its ends into half
                    // circles.
                    arch.AddRoundRect(R(0.08f, 0.02f, 0.92f, 1f), b.Width * 0.42f, b.Width * 0.42f);
                    c.DrawPath(arch, m);
                    c.DrawPath(arch, line);
                }
                else
                {
                    c.DrawRect(R(0.06f, 0.02f, 0.94f, 1f), m);
                    c.DrawRect(R(0.06f, 0.02f, 0.94f, 1f), line);
                }
                if (design == 2) c.DrawLine(X(0.5f), Y(0.06f), X(0.5f), Y(1f), line);
                c.DrawRect(R(0.22f, 0.2f, 0.78f, 0.42f), a);
                c.DrawRect(R(0.22f, 0.52f, 0.78f, 0.9f), d);
                // The knob comes after the lower panel, which it overlaps. On the double door it
                // moves to 0.42, just left of the middle line.
                c.DrawCircle(X(design == 2 ? 0.42f : 0.78f), Y(0.6f), b.Width * 0.05f, a);
                break;
            case DecorationItemCategory.Window:
                // Design 1 is a round window without curtains; the other two are upright
                // rectangles with them.
                var frame = design == 1 ? R(0.1f, 0.1f, 0.9f, 0.9f) : R(0.12f, 0.05f, 0.88f, 0.95f);
                using (var sky = ArtCanvas.Fill(new SKColor(0xB8, 0xE0, 0xF8)))
                {
                    if (design == 1) c.DrawOval(frame, sky); else c.DrawRect(frame, sky);
                }
                using (var bar = ArtCanvas.Stroke(main, b.Width / 16))
                {
                    if (design == 1) c.DrawOval(frame, bar); else c.DrawRect(frame, bar);
                    c.DrawLine(frame.MidX, frame.Top, frame.MidX, frame.Bottom, bar);
                    // Design 2 leaves out the crossbar and keeps only the upright.
                    if (design != 2) c.DrawLine(frame.Left, frame.MidY, frame.Right, frame.MidY, bar);
                }
                if (design != 1)
                {
                    // The curtains come last because they cover the frame's sides at 0.12 and
                    // 0.88.
                    c.DrawRect(R(0f, 0.02f, 0.16f, 1f), a);
                    c.DrawRect(R(0.84f, 0.02f, 1f, 1f), a);
                }
                break;
            case DecorationItemCategory.WallDeco:
                if (design == 1)
                {
                    // A clock.
                    c.DrawCircle(b.MidX, b.MidY, b.Height * 0.46f, m);
                    c.DrawCircle(b.MidX, b.MidY, b.Height * 0.36f, a);
                    // In the room the upright hand is 50 long and the level one about 35, so the
                    // clock shows three.
                    c.DrawLine(b.MidX, b.MidY, b.MidX, Y(0.25f), line);
                    c.DrawLine(b.MidX, b.MidY, X(0.66f), b.MidY, line);
                }
                else
                {
                    // A framed painting: hills under a sun, or a flower.
                    c.DrawRect(R(0.04f, 0.06f, 0.96f, 0.94f), m);
                    using (var canvasFill = ArtCanvas.Fill(new SKColor(0xFA, 0xF2, 0xE0))) c.DrawRect(R(0.14f, 0.18f, 0.86f, 0.82f), canvasFill);
                    if (design == 0)
                    {
                        c.Save();
                        // The hill reaches below and to the left of the canvas, so it is cut to
                        // the painting's inner area; Restore then lifts the clip.
                        c.ClipRect(R(0.14f, 0.18f, 0.86f, 0.82f));
                        c.DrawOval(R(0.1f, 0.55f, 0.7f, 1.05f), a);
                        c.DrawCircle(X(0.68f), Y(0.36f), b.Height * 0.09f, d);
                        c.Restore();
                    }
                    else
                    {
                        for (var i = 0; i < 5; i++)
                        {
                            // Five petals stand 72 degrees apart. Both offsets use the box's
                            // height, because a mix of width and height would squash the ring.
                            var ang = i * MathF.Tau / 5;
                            c.DrawCircle(b.MidX + MathF.Cos(ang) * b.Height * 0.12f, Y(0.48f) + MathF.Sin(ang) * b.Height * 0.12f, b.Height * 0.09f, a);
                        }
                        c.DrawCircle(b.MidX, Y(0.48f), b.Height * 0.07f, d);
                    }
                }
                break;
            case DecorationItemCategory.Carpet:
                // Design 1 is an oval rug with an oval border, the others are rectangular; design
                // 2 has a row of five dots in place of the middle oval.
                var rug = R(0.02f, 0.04f, 0.98f, 0.96f);
                if (design == 1) c.DrawOval(rug, m); else c.DrawRoundRect(rug, b.Height * 0.1f, b.Height * 0.1f, m);
                var inner = R(0.12f, 0.2f, 0.88f, 0.8f);
                using (var border = ArtCanvas.Stroke(accent, b.Height / 14))
                {
                    if (design == 1) c.DrawOval(inner, border); else c.DrawRect(inner, border);
                }
                if (design == 2)
                    for (var i = 0; i < 5; i++) c.DrawCircle(X(0.22f + i * 0.14f), b.MidY, b.Height * 0.06f, a);
                else
                    c.DrawOval(R(0.4f, 0.38f, 0.6f, 0.62f), d);
                break;
            case DecorationItemCategory.Counter:
                c.DrawRoundRect(R(0f, 0f, 1f, 0.24f), 8, 8, d);
                // The body starts at 0.22, slightly above the top's lower edge at 0.24, so no gap
                // opens between them.
                c.DrawRect(R(0.03f, 0.22f, 0.97f, 1f), m);
                for (var i = 0; i < 3; i++)
                {
                    // The panels cover 0.08 to 0.32, 0.38 to 0.62 and 0.68 to 0.92, which leaves
                    // equal margins at both ends.
                    var panel = R(0.08f + i * 0.3f, 0.36f, 0.32f + i * 0.3f, 0.88f);
                    if (design == 1) c.DrawOval(panel, a); else c.DrawRect(panel, a);
                }
                break;
            case DecorationItemCategory.Shelf:
                c.DrawRect(R(0.04f, 0f, 0.96f, 1f), m);
                c.DrawRect(R(0.04f, 0f, 0.96f, 1f), line);
                // Designs 0 and 2 have two boards, design 1 has three.
                var boards = 2 + design % 2;
                // Dividing by one more than the number of boards spaces them evenly: two boards
                // are centred at 1/3 and 2/3 of the height.
                for (var i = 1; i <= boards; i++) c.DrawRect(R(0.04f, i / (boards + 1f) - 0.03f, 0.96f, i / (boards + 1f) + 0.03f), d);
                // Goods on the boards, four to a board: one more at each capacity level.
                var goods = Math.Clamp(level, 1, boards * 4);
                // Items fill the upper board first. A higher level adds items without moving or
                // recolouring the earlier ones, since place and colour depend only on i and the
                // seed.
                for (var i = 0; i < goods; i++)
                {
                    var x = 0.1f + i % 4 * 0.21f;
                    // The division by 4 is in whole numbers and picks the board. On two boards
                    // item 5 falls on the second, with its lower edge at 2/3 - 0.04, just above
                    // the board's upper edge at 2/3 - 0.03.
                    var y = (i / 4 % boards + 1) / (boards + 1f) - 0.04f;
                    using var good = ArtCanvas.Fill(StableHash.Hue(StableHash.Mix(seed + (uint)i), 0.55f, 0.9f));
                    c.DrawRoundRect(R(x, y - 0.15f, x + 0.15f, y), 4, 4, good);
                }
                break;
            case DecorationItemCategory.Wallpaper:
            case DecorationItemCategory.Floor:
                // A swatch of the surface's pattern: stripes, dots or diamonds on wallpaper; planks, tiles or chevrons on a floor.
                c.DrawRoundRect(R(0.04f, 0.04f, 0.96f, 0.96f), 10, 10, m);
                c.Save();
                // The patterns below run over the full box, so the clip trims them to the swatch
                // until Restore.
                c.ClipRect(R(0.04f, 0.04f, 0.96f, 0.96f));
                var floor = category == DecorationItemCategory.Floor;
                // A surface fills the room behind everything: its pattern stays quiet.
                d.Color = dark.WithAlpha(80);
                a.Color = accent.WithAlpha(130);
                // The six passes are rows, except for wallpaper stripes, where they are columns.
                // Tiles, dots and triangles add an inner loop for the second direction; tiles fill
                // only where i + j is even, 18 of 36.
                for (var i = 0; i < 6; i++)
                {
                    if (floor && design == 0) c.DrawRect(R(0f, i / 6f, 1f, i / 6f + 0.02f), d);
                    else if (floor && design == 1)
                        for (var j = 0; j < 6; j++) { if ((i + j) % 2 == 0) c.DrawRect(R(j / 6f, i / 6f, (j + 1) / 6f, (i + 1) / 6f), d); }
                    else if (floor) ArtCanvas.Triangle(c, d, X(0f), Y(i / 6f + 0.16f), X(0.5f), Y(i / 6f), X(1f), Y(i / 6f + 0.16f));
                    else if (design == 0) c.DrawRect(R(i / 6f, 0f, i / 6f + 0.07f, 1f), a);
                    else if (design == 1)
                        for (var j = 0; j < 6; j++) c.DrawCircle(X((j + 0.5f) / 6f), Y((i + 0.5f) / 6f), b.Width * 0.03f, a);
                    else
                        for (var j = 0; j < 3; j++) ArtCanvas.Triangle(c, a, X(j / 3f), Y((i + 0.5f) / 6f), X((j + 0.5f) / 3f), Y(i / 6f), X((j + 1) / 3f), Y((i + 0.5f) / 6f));
                }
                c.Restore();
                break;
            default:
                // Ornaments: a vase of flowers, a potted plant or a candle lamp.
                switch (design)
                {
                    case 0:
                        c.DrawOval(R(0.3f, 0.5f, 0.7f, 1f), m);
                        // The middle flower sits 0.08 lower than the outer two.
                        for (var i = 0; i < 3; i++) c.DrawCircle(X(0.35f + i * 0.15f), Y(0.3f + i % 2 * 0.08f), b.Width * 0.1f, a);
                        break;
                    case 1:
                        c.DrawRect(R(0.32f, 0.66f, 0.68f, 1f), m);
                        using (var leaf = ArtCanvas.Fill(new SKColor(0x5C, 0xA8, 0x50)))
                        {
                            c.DrawCircle(X(0.5f), Y(0.38f), b.Width * 0.2f, leaf);
                            c.DrawCircle(X(0.34f), Y(0.52f), b.Width * 0.13f, leaf);
                            c.DrawCircle(X(0.66f), Y(0.52f), b.Width * 0.13f, leaf);
                        }
                        c.DrawCircle(X(0.5f), Y(0.36f), b.Width * 0.06f, a);
                        break;
                    // Reached by design 2 only, since the design is 0, 1 or 2. The post overlaps
                    // the base, and the glow is slightly see-through.
                    default:
                        c.DrawOval(R(0.26f, 0.88f, 0.74f, 1f), d);
                        c.DrawRect(R(0.44f, 0.4f, 0.56f, 0.92f), m);
                        using (var glow = ArtCanvas.Fill(accent.WithAlpha(200))) c.DrawCircle(X(0.5f), Y(0.28f), b.Width * 0.2f, glow);
                        break;
                }
                break;
        }
    }
}
