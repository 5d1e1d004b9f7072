using Kestrune.Engine.Assets;
using Kestrune.Masterdata;
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// Item icons that tell an item at a glance, at list size and at dialog size: the outline says what it is (an
/// ingredient's element: flame, drop, leaf; a product's category: shield, flask, bread, lantern; a key item: pass or
/// ticket), the colour says its element (or, for products, its own tint), the rim and the pips say its grade
/// (bronze one, silver two, gold three) and a sparkle marks a rare one. Items alike in all of that differ by the
/// pattern on them.
/// </summary>
public static class ItemArt
{
    /// <summary>The icons are drawn in a 128-unit square,</summary>
    public const int Size = 128;

    /// <summary>at 1.25 pixels a unit: sharp in a dialog's large tile at the full 1080 x 1920 output, and the 42 icons held for the run stay near 4 MB.</summary>
    public const float PixelsPerUnit = 1.25f;

    private static PlaceholderPicture Draw(Action<SKCanvas> paint) => GameArt.Picture((int)(Size * PixelsPerUnit), (int)(Size * PixelsPerUnit), c =>
    {
        c.Scale(PixelsPerUnit);
        paint(c);
    });

    public static readonly SKColor Fire = new(0xE8, 0x62, 0x3A);
    public static readonly SKColor Water = new(0x3E, 0x8E, 0xE0);
    public static readonly SKColor Wood = new(0x56, 0xA8, 0x48);
    public static readonly SKColor Neutral = new(0xB8, 0x9A, 0x7A);

    /// <summary>Rim colours of grades 1, 2 and 3 (and above).</summary>
    public static readonly SKColor[] GradeRims = [new(0xB0, 0x6E, 0x3A), new(0x9C, 0xA8, 0xB8), new(0xE8, 0xB8, 0x2A)];

    public static SKColor ElementColour(Element element) => element switch
    {
        Element.Fire => Fire,
        Element.Water => Water,
        Element.Wood => Wood,
        _ => Neutral,
    };

    public static SKColor GradeRim(int grade) => GradeRims[Math.Clamp(grade, 1, GradeRims.Length) - 1];

    /// <summary>The icon of item <paramref name="itemId"/>; an id the data does not know gets a plain round icon (not a fault mark).</summary>
    public static PlaceholderPicture Icon(int itemId)
    {
        var row = GameArt.Master?.itemList.FirstOrDefault(i => i.item_id == itemId);
        var seed = StableHash.Of("item", itemId);
        return Draw(c =>
        {
            if (row is null)
            {
                Body(c, Shape.Round, Neutral, GradeRim(1), seed);
                return;
            }
            var (shape, colour) = row.item_type switch
            {
                ItemType.Ingredient => (ElementShape(row.Element), ElementColour(row.Element)),
                ItemType.AlchemizedItem => (CategoryShape(row.item_category), ProductTint(row.item_category, seed)),
                _ => (row.item_id == DecoTicketOf(row.item_id) ? Shape.Ticket : Shape.Scroll, KeyItemTint(row.item_id)),
            };
            // The pattern follows the item's place in its series (1101 to 1106 are six ingredients of one element);
            // a key item has no grade to show.
            var keyItem = row.item_type == ItemType.Important;
            Body(c, shape, colour, GradeRim(keyItem ? 2 : row.item_grade), (uint)(itemId % 100 % 6), pattern: !keyItem);
            if (!keyItem) Pips(c, row.item_grade);
            if (row.is_rare) Sparkle(c, 24, 22, 16);
        });
    }

    /// <summary>The emblem of a product category (the storeroom's and the shelf's filters).</summary>
    public static PlaceholderPicture CategoryIcon(int category) =>
        Draw(c => Body(c, CategoryShape(category), ProductTint(category, 0), GradeRim(2), 0, pattern: false));

    /// <summary>A decoration ticket, coloured by the decoration category it pays for.</summary>
    public static PlaceholderPicture TicketIcon(int category) =>
        Draw(c => Body(c, Shape.Ticket, TicketTint(category), GradeRim(2), (uint)category, pattern: false));

    /// <summary>An element's mark: its outline in its colour, no pattern.</summary>
    public static PlaceholderPicture ElementIcon(Element element) =>
        Draw(c => Body(c, ElementShape(element), ElementColour(element), PaperDoll.Darken(ElementColour(element), 0.55f), 0, pattern: false));

    private enum Shape { Flame, Drop, Leaf, Round, Shield, Flask, Bread, Lantern, Scroll, Ticket }

    private static Shape ElementShape(Element element) => element switch
    {
        Element.Fire => Shape.Flame,
        Element.Water => Shape.Drop,
        Element.Wood => Shape.Leaf,
        _ => Shape.Round,
    };

    private static Shape CategoryShape(int category) => category switch
    {
        1 => Shape.Shield,
        2 => Shape.Flask,
        3 => Shape.Bread,
        4 => Shape.Lantern,
        _ => Shape.Round,
    };

    // Products have no element of their own: each category keeps a family of tints, each product one of them.
    private static SKColor ProductTint(int category, uint seed)
    {
        float baseHue = category switch { 1 => 215f, 2 => 290f, 3 => 32f, 4 => 175f, _ => 0f };
        return SKColor.FromHsv((baseHue + StableHash.Unit(seed) * 50f - 25f + 360f) % 360f, 55, 88);
    }

    private static int DecoTicketOf(int itemId) =>
        GameArt.Master?.decoTicketList.FirstOrDefault(t => t.ticket_item_id == itemId)?.ticket_item_id ?? -1;

    private static SKColor KeyItemTint(int itemId)
    {
        var ticket = GameArt.Master?.decoTicketList.FirstOrDefault(t => t.ticket_item_id == itemId);
        return ticket is null ? new SKColor(0xD8, 0xB8, 0x70) : TicketTint((int)ticket.deco_category_id);
    }

    private static SKColor TicketTint(int category) => category switch
    {
        1 => new SKColor(0xE0, 0x7A, 0xA8),
        2 => new SKColor(0x7A, 0x9C, 0xE0),
        3 => new SKColor(0x9C, 0xC0, 0x60),
        _ => StableHash.Hue(StableHash.Of("ticket", category), 0.5f, 0.85f),
    };

    private static void Body(SKCanvas c, Shape shape, SKColor colour, SKColor rim, uint seed, bool pattern = true)
    {
        using var path = Outline(shape);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, Size - 8),
                   [Lighten(colour, 0.35f), colour, PaperDoll.Darken(colour, 0.8f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawPath(path, fill);
        }
        if (pattern)
        {
            c.Save();
            c.ClipPath(path, antialias: true);
            Pattern(c, seed, PaperDoll.Darken(colour, 0.7f).WithAlpha(150), Lighten(colour, 0.6f).WithAlpha(170));
            c.Restore();
        }
        using var edge = ArtCanvas.Stroke(rim, 7);
        c.DrawPath(path, edge);
        using var shine = ArtCanvas.Fill(SKColors.White.WithAlpha(120));
        c.DrawOval(44, 40, 10, 6, shine);
    }

    private static SKPath Outline(Shape shape)
    {
        var p = new SKPath();
        const float cx = Size / 2f;
        switch (shape)
        {
            case Shape.Flame:
                p.MoveTo(cx, 10);
                p.CubicTo(cx + 56, 52, cx + 48, 118, cx, 118);
                p.CubicTo(cx - 48, 118, cx - 56, 52, cx, 10);
                break;
            case Shape.Drop:
                p.MoveTo(cx, 8);
                p.CubicTo(cx + 28, 44, cx + 48, 64, cx + 48, 82);
                p.ArcTo(new SKRect(cx - 48, 36, cx + 48, 120), 0, 180, false);
                p.CubicTo(cx - 48, 64, cx - 28, 44, cx, 8);
                break;
            case Shape.Leaf:
                p.MoveTo(16, 114);
                p.CubicTo(14, 34, 60, 14, 114, 12);
                p.CubicTo(114, 70, 92, 114, 16, 114);
                break;
            case Shape.Shield:
                p.MoveTo(cx, 10);
                p.LineTo(112, 26);
                p.CubicTo(112, 78, 92, 104, cx, 120);
                p.CubicTo(36, 104, 16, 78, 16, 26);
                break;
            case Shape.Flask:
                p.AddCircle(cx, 80, 40);
                p.AddRoundRect(new SKRect(cx - 13, 10, cx + 13, 50), 5, 5);
                break;
            case Shape.Bread:
                p.MoveTo(14, 92);
                p.CubicTo(10, 30, 118, 30, 114, 92);
                p.LineTo(114, 104);
                p.LineTo(14, 104);
                break;
            case Shape.Lantern:
                p.AddRoundRect(new SKRect(32, 30, 96, 110), 16, 16);
                p.AddRect(new SKRect(48, 12, 80, 32));
                break;
            case Shape.Scroll:
                p.AddRoundRect(new SKRect(20, 24, 108, 104), 10, 10);
                break;
            case Shape.Ticket:
                p.AddRoundRect(new SKRect(12, 34, 116, 94), 8, 8);
                p.AddCircle(12, 64, 10, SKPathDirection.CounterClockwise);
                p.AddCircle(116, 64, 10, SKPathDirection.CounterClockwise);
                break;
            default:
                p.AddCircle(cx, cx, 50);
                break;
        }
        p.Close();
        return p;
    }

    // Six patterns so that items of one element and grade still look different.
    private static void Pattern(SKCanvas c, uint seed, SKColor dark, SKColor light)
    {
        using var d = ArtCanvas.Fill(dark);
        using var l = ArtCanvas.Fill(light);
        using var line = ArtCanvas.Stroke(dark, 6);
        switch (seed % 6)
        {
            case 0:
                for (var i = 0; i < 7; i++) c.DrawCircle(30 + i * 37 % 72, 44 + i * 23 % 64, 6, d);
                break;
            case 1:
                for (var y = 30; y < 120; y += 22) c.DrawLine(0, y, Size, y + 12, line);
                break;
            case 2:
                using (var ring = ArtCanvas.Stroke(light, 7)) c.DrawCircle(64, 72, 22, ring);
                break;
            case 3:
                c.DrawRect(58, 30, 12, 80, l);
                c.DrawRect(34, 62, 60, 12, l);
                break;
            case 4:
                c.DrawCircle(64, 74, 20, d);
                c.DrawCircle(72, 68, 16, l);
                break;
            default:
                for (var i = 0; i < 4; i++) ArtCanvas.Triangle(c, l, 30 + i * 20, 96, 40 + i * 20, 70, 50 + i * 20, 96);
                break;
        }
    }

    // One to three diamonds in the rim's colour at the lower left (a count stands at the lower right of a tile):
    // the grade, readable at list size.
    private static void Pips(SKCanvas c, int grade)
    {
        var n = Math.Clamp(grade, 1, 3);
        var rim = GradeRim(grade);
        using var fill = ArtCanvas.Fill(rim);
        using var edge = ArtCanvas.Stroke(PaperDoll.Darken(rim, 0.5f), 3);
        for (var i = 0; i < n; i++)
        {
            float x = PipX(i), y = PipY;
            using var d = new SKPath();
            d.MoveTo(x, y - 11); d.LineTo(x + 9, y); d.LineTo(x, y + 11); d.LineTo(x - 9, y); d.Close();
            c.DrawPath(d, fill);
            c.DrawPath(d, edge);
        }
    }

    /// <summary>Where grade pip <paramref name="index"/> (0 to 2) sits.</summary>
    public static float PipX(int index) => 16 + index * 22;

    public const float PipY = 110;

    /// <summary>A four-pointed white sparkle.</summary>
    internal static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        using var p = ArtCanvas.Fill(new SKColor(0xFF, 0xFA, 0xD8));
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        path.QuadTo(x, y, x + r, y);
        path.QuadTo(x, y, x, y + r);
        path.QuadTo(x, y, x - r, y);
        path.QuadTo(x, y, x, y - r);
        path.Close();
        c.DrawPath(path, p);
        using var edge = ArtCanvas.Stroke(new SKColor(0xE8, 0xB8, 0x2A), 2);
        c.DrawPath(path, edge);
    }

    internal static SKColor Lighten(SKColor c, float k) =>
        new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);
}
