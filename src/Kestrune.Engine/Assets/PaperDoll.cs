/*
 * Paints the pictures of a paper-doll figure from a part name, a face expression and an id.
 * TryParsePartName splits a resource name into those three values, Geometry gives the size and
 * pivot of a part, and PaletteFor works out its colours. DrawPart combines the two, paints on a
 * fresh surface and hands the face over to DrawFace. The class holds no state that changes, so
 * calls need no order and equal arguments give the same shapes and colours. A new part needs an
 * entry in PartsBackToFront, an arm in Geometry and a case in the DrawPart switch.
 */
using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine.Assets;

/// <summary>
/// The paper-doll figure our placeholder characters are made of: the part names, the size and pivot of each
/// part picture, and where each part hangs on the figure. The part pictures (<see cref="DrawPart"/>) and the
/// character rig (Skeleton.CharacterRig) both read this one table, so a part always fits its bone.
/// </summary>
public static class PaperDoll
{
    /// <summary>Parts of a composed character, back to front (the order they are drawn in).</summary>
    public static readonly IReadOnlyList<string> PartsBackToFront =
    [
        "hair_back", "clothes_back", "foot_left", "foot_right", "hand_left", "clothes", "hand_right", "collar",
        "face", "mouth", "hair_front",
    ];

    /// <summary>Number of face expressions: 0 default, 1 smile, 2 anger, 3 damage.</summary>
    public const int FaceCount = 4;

    /// <summary>Name of the open mouth drawn over the face while a character talks.</summary>
    public const string MouthOpen = "mouth_open";

    /// <summary>Size in pixels and pivot (0..1 from the top-left) of each part picture.</summary>
    public static (int Width, int Height, Vector2 Pivot) Geometry(string part) => part switch
    {
        "hair_back" => (150, 170, new Vector2(0.5f, 0.35f)),
        "clothes_back" => (130, 150, new Vector2(0.5f, 0.05f)),
        "foot_left" or "foot_right" => (36, 152, new Vector2(0.5f, 0.03f)),
        "hand_left" or "hand_right" => (28, 100, new Vector2(0.5f, 0.06f)),
        "clothes" => (112, 160, new Vector2(0.5f, 0.06f)),
        "collar" => (76, 34, new Vector2(0.5f, 0.3f)),
        "face" => (112, 122, new Vector2(0.5f, 0.55f)),
        "mouth" => (24, 18, new Vector2(0.5f, 0.5f)),
        "hair_front" => (126, 92, new Vector2(0.5f, 0.82f)),
        _ => throw new ArgumentOutOfRangeException(nameof(part), part, "Not a paper-doll part."),
    };

    /// <summary>Splits a part picture name ("collar_4", "face_2_7", "hair_front") into part, face expression and id.</summary>
    public static bool TryParsePartName(string name, out string part, out int expression, out int id)
    {
        // The defaults are what a bare name keeps: "hair_front" parses as expression 0 and id 0.
        // When the method returns false, part is empty but expression may already be set:
        // "face_12" reads the 1 as an expression and then fails on the leftover 2.
        part = "";
        expression = 0;
        id = 0;
        // The open mouth has a fixed name and takes no id, so it is settled before the prefix
        // search, which skips "mouth".
        if (name == MouthOpen)
        {
            part = "mouth";
            return true;
        }
        foreach (var candidate in PartsBackToFront)
        {
            // Matching is by prefix and case-sensitive. "clothes" is also a prefix of
            // "clothes_back_3", but the longer entry stands earlier in the list, and a tail that
            // does not parse moves on to the next candidate instead of ending the search.
            if (candidate == "mouth" || !name.StartsWith(candidate, StringComparison.Ordinal))
                continue;
            var rest = name.AsSpan(candidate.Length);
            if (candidate == "face")
            {
                // face, face_N (expression N of the default face), face_N_ID
                if (rest.Length == 0)
                {
                    part = candidate;
                    return true;
                }
                // The length is tested before the two characters are read, so "face_" is refused
                // without reading past its end. The expression is a single digit below FaceCount,
                // which means FaceCount cannot grow past 10 without changing this parse.
                if (rest.Length < 2 || rest[0] != '_' || rest[1] < '0' || rest[1] >= '0' + FaceCount)
                    return false;
                expression = rest[1] - '0';
                // Drops the underscore and the digit, so "face_2_7" goes on with "_7" and ends as
                // expression 2, id 7. An id for the default expression has to be spelled out, as
                // in "face_0_7".
                rest = rest[2..];
            }
            if (rest.Length == 0)
            {
                part = candidate;
                return true;
            }
            // NumberStyles.None accepts digits alone: a sign, a space, an empty tail ("collar_")
            // or a number too large for an int fails, and a failed parse leaves id at 0. Leading
            // zeros pass, so "collar_04" is id 4.
            if (rest[0] != '_' || !int.TryParse(rest[1..], System.Globalization.NumberStyles.None, null, out id))
                continue;
            part = candidate;
            return true;
        }
        return false;
    }

    /// <summary>The colours of one part picture; each part's colours follow its own id, id 0 is the plain default.</summary>
    public readonly record struct Palette(SKColor Main, SKColor Shade, SKColor Skin, SKColor Accent);

    /// <summary>
    /// Entry 0 is the skin of the plain default; the other ids pick an entry by hash modulo the
    /// length. Adding or removing a tone therefore changes the skin of ids already in use.
    /// </summary>
    private static readonly SKColor[] SkinTones =
    [
        new(0xFF, 0xE0, 0xC8), new(0xF6, 0xD0, 0xB0), new(0xE8, 0xB8, 0x90), new(0xC8, 0x92, 0x6A), new(0xFF, 0xEA, 0xDA),
    ];

    // Black, auburn, dark brown, blond, lavender grey; ids past the list start it again.
    private static readonly SKColor[] HairTones =
    [
        new(0x3A, 0x32, 0x3C), new(0xB0, 0x54, 0x2C), new(0x5A, 0x3C, 0x2A), new(0xE0, 0xB8, 0x58), new(0xB8, 0xAE, 0xD6),
    ];

    /// <summary>
    /// Derives the four colours from the part's family and id with no stored table, so a part
    /// picture can be drawn again at any time in the same colours. Id 0 skips the hash and gives
    /// grey for every part.
    /// </summary>
    public static Palette PaletteFor(string part, int id)
    {
        if (id == 0)
        {
            var grey = new SKColor(0x9A, 0x92, 0x8C);
            return new Palette(grey, Darken(grey, 0.75f), SkinTones[0], new SKColor(0x60, 0x58, 0x54));
        }
        // Sleeves take the clothes' colours and both feet match, so one id gives one coherent outfit.
        var family = part switch
        {
            "hair_front" or "hair_back" => "hair",
            "clothes" or "clothes_back" or "hand_left" or "hand_right" => "clothes",
            "foot_left" or "foot_right" => "foot",
            _ => part,
        };
        // The family is hashed instead of the part, so "clothes" 4 and "hand_left" 4 start from
        // the same number and get the same main colour, while "foot_left" 4 starts from another.
        var h = StableHash.Of(family, id);
        // Hair takes the tones people have (a hue from the hash gave two of five ids the same green).
        var main = family == "hair" ? HairTones[((id - 1) % HairTones.Length + HairTones.Length) % HairTones.Length] : StableHash.Hue(h, 0.5f, 0.85f);
        // The accent comes from a further mix of the same hash, so it follows the id without
        // simply repeating the hue of the main colour.
        var accent = StableHash.Hue(StableHash.Mix(h + 7), 0.6f, 0.9f);
        return new Palette(main, Darken(main, 0.72f), SkinTones[(int)(StableHash.Mix(h) % SkinTones.Length)], accent);
    }

    /// <summary>
    /// Scales each channel and cuts off the fraction, keeping the alpha: 0x9A (154) at 0.75 becomes
    /// 115. The factor k must lie between 0 and 1, since a larger one can push a channel past what
    /// a byte holds.
    /// </summary>
    public static SKColor Darken(SKColor c, float k) => new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    /// <summary>Draws one part picture; the caller owns the returned image.</summary>
    public static SKImage DrawPart(string part, int expression, int id)
    {
        // Geometry throws for an unknown part before any surface exists, which is why the switch
        // below needs no default case.
        var (w, h, _) = Geometry(part);
        var info = NativePixels.Info(w, h);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        var pal = PaletteFor(part, id);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        // One outline paint serves every part, DrawFace included, so a change to it shows on the
        // whole figure. Each shape is filled first and outlined after, otherwise the fill would
        // cover the inner half of the 3 px stroke.
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0x3A, 0x2E, 0x2A) };
        switch (part)
        {
            case "hair_back":
                fill.Color = pal.Shade;
                c.DrawRoundRect(new SKRect(8, 4, w - 8, h - 4), 60, 50, fill);
                c.DrawRoundRect(new SKRect(8, 4, w - 8, h - 4), 60, 50, line);
                break;
            case "clothes_back":
                fill.Color = pal.Shade;
                using (var p = new SKPath())
                {
                    p.MoveTo(w * 0.3f, 2);
                    p.LineTo(w * 0.7f, 2);
                    p.LineTo(w - 4, h - 4);
                    p.LineTo(4, h - 4);
                    p.Close();
                    c.DrawPath(p, fill);
                    c.DrawPath(p, line);
                }
                break;
            case "foot_left":
            case "foot_right":
                fill.Color = pal.Main;
                c.DrawRoundRect(new SKRect(7, 2, w - 7, h - 20), 10, 10, fill);
                c.DrawRoundRect(new SKRect(7, 2, w - 7, h - 20), 10, 10, line);
                fill.Color = pal.Accent;
                // Shifts the shoe 3 px outwards, since toe is halved below. On the 36 px wide
                // picture the left shoe spans x 0 to 30 and the right one 6 to 36, while the leg
                // spans 7 to 29 in both.
                var toe = part == "foot_left" ? -6 : 6;
                // The shoe starts at h - 30 and the leg ends at h - 20, so the shoe must be drawn
                // after the leg to hide its lower 10 px.
                c.DrawRoundRect(new SKRect(3 + toe * 0.5f, h - 30, w - 3 + toe * 0.5f, h - 3), 9, 9, fill);
                c.DrawRoundRect(new SKRect(3 + toe * 0.5f, h - 30, w - 3 + toe * 0.5f, h - 3), 9, 9, line);
                break;
            case "hand_left":
            case "hand_right":
                fill.Color = pal.Main;
                c.DrawRoundRect(new SKRect(3, 2, w - 3, h - 22), 12, 12, fill);
                c.DrawRoundRect(new SKRect(3, 2, w - 3, h - 22), 12, 12, line);
                fill.Color = pal.Skin;
                // The hand is a circle of radius 11 centred 14 px above the bottom edge. Its top
                // reaches 3 px into the sleeve, which ends at h - 22, so no gap opens at the
                // wrist.
                c.DrawCircle(w / 2f, h - 14, 11, fill);
                c.DrawCircle(w / 2f, h - 14, 11, line);
                break;
            case "clothes":
                fill.Color = pal.Main;
                using (var p = new SKPath())
                {
                    p.MoveTo(w * 0.28f, 3);
                    p.LineTo(w * 0.72f, 3);
                    p.LineTo(w * 0.8f, h * 0.45f);
                    p.LineTo(w - 3, h - 4);
                    p.LineTo(3, h - 4);
                    p.LineTo(w * 0.2f, h * 0.45f);
                    p.Close();
                    c.DrawPath(p, fill);
                    c.DrawPath(p, line);
                }
                fill.Color = pal.Accent;
                // The belt spans 0.2 to 0.8 of the width, the same as the waist points of the path
                // at 0.45 of the height. It is drawn after the outline and covers it there.
                c.DrawRect(new SKRect(w * 0.2f, h * 0.42f, w * 0.8f, h * 0.5f), fill);
                fill.Color = SKColors.White.WithAlpha(200);
                c.DrawCircle(w / 2f, h * 0.25f, 4, fill);
                c.DrawCircle(w / 2f, h * 0.34f, 4, fill);
                break;
            case "collar":
                fill.Color = pal.Accent;
                using (var p = new SKPath())
                {
                    // The four points make a V-shaped band: the outer edge dips to h - 3 in the
                    // middle and the inner edge only to 0.45 of the height.
                    p.MoveTo(3, 3);
                    p.LineTo(w / 2f, h - 3);
                    p.LineTo(w - 3, 3);
                    p.LineTo(w / 2f, h * 0.45f);
                    p.Close();
                    c.DrawPath(p, fill);
                    c.DrawPath(p, line);
                }
                break;
            case "face":
                DrawFace(c, w, h, pal, expression, line);
                break;
            case "mouth":
                // The mouth uses fixed reds and ignores the palette, so it looks the same for
                // every id.
                fill.Color = new SKColor(0x8A, 0x2A, 0x2A);
                c.DrawOval(new SKRect(3, 2, w - 3, h - 2), fill);
                fill.Color = new SKColor(0xE8, 0x70, 0x70);
                c.DrawOval(new SKRect(w * 0.3f, h * 0.5f, w * 0.7f, h - 3), fill);
                break;
            case "hair_front":
                fill.Color = pal.Main;
                using (var p = new SKPath())
                {
                    p.MoveTo(4, h * 0.8f);
                    p.CubicTo(0, 0, w, 0, w - 4, h * 0.8f);
                    // a fringe of three points over the forehead
                    p.LineTo(w * 0.8f, h * 0.55f);
                    p.LineTo(w * 0.65f, h * 0.85f);
                    p.LineTo(w * 0.5f, h * 0.55f);
                    p.LineTo(w * 0.35f, h * 0.85f);
                    p.LineTo(w * 0.2f, h * 0.55f);
                    p.Close();
                    c.DrawPath(p, fill);
                    c.DrawPath(p, line);
                }
                fill.Color = SKColors.White.WithAlpha(90);
                c.DrawOval(new SKRect(w * 0.3f, h * 0.15f, w * 0.55f, h * 0.3f), fill);
                break;
        }
        // The snapshot is taken before the using declarations dispose the surface and paints, and
        // the image stays valid after them.
        return surface.Snapshot();
    }

    /// <summary>
    /// Paints skin, outline and blush for every expression, then the eyes and mouth of the chosen
    /// one. An expression without a case of its own gets the neutral face.
    /// </summary>
    private static void DrawFace(SKCanvas c, int w, int h, Palette pal, int expression, SKPaint line)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = pal.Skin };
        c.DrawOval(new SKRect(6, 6, w - 6, h - 4), fill);
        c.DrawOval(new SKRect(6, 6, w - 6, h - 4), line);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x30, 0x24, 0x22), Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round };
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(0x30, 0x24, 0x22) };
        // Eye height, the two eye centres and the mouth height anchor every feature. For the 112
        // by 122 face they come to about 67, 37, 75 and 95, so the features move with the size
        // given in Geometry, while their own offsets stay in pixels.
        float ey = h * 0.55f, lx = w * 0.33f, rx = w * 0.67f, my = h * 0.78f;
        // The same fill paint is reused from here on, so its colour must be set before each use.
        // Alpha 110 lets the skin show through the blush.
        fill.Color = new SKColor(0xFF, 0x90, 0x90, 110);
        c.DrawOval(new SKRect(lx - 16, ey + 10, lx - 2, ey + 18), fill);
        c.DrawOval(new SKRect(rx + 2, ey + 10, rx + 16, ey + 18), fill);
        switch (expression)
        {
            case 1: // smile: closed happy eyes and a wide smile
                using (var p = new SKPath())
                {
                    // Y grows downwards, so a control point above the ends (ey - 9) arches the
                    // closed eyes and one below them (my + 10) turns the mouth into a smile. Each
                    // MoveTo starts a separate stroke, which lets one path hold all three.
                    p.MoveTo(lx - 9, ey + 2); p.QuadTo(lx, ey - 9, lx + 9, ey + 2);
                    p.MoveTo(rx - 9, ey + 2); p.QuadTo(rx, ey - 9, rx + 9, ey + 2);
                    p.MoveTo(w * 0.38f, my - 4); p.QuadTo(w * 0.5f, my + 10, w * 0.62f, my - 4);
                    c.DrawPath(p, ink);
                }
                break;
            case 2: // anger: slanted brows and a frown
                c.DrawCircle(lx, ey, 5, dot);
                c.DrawCircle(rx, ey, 5, dot);
                // The outer end of each brow is 16 px above the eye and the inner end 9 px, so
                // both slope down towards the nose. The right brow mirrors the left by swapping
                // the signs.
                c.DrawLine(lx - 12, ey - 16, lx + 8, ey - 9, ink);
                c.DrawLine(rx + 12, ey - 16, rx - 8, ey - 9, ink);
                using (var p = new SKPath())
                {
                    p.MoveTo(w * 0.4f, my + 3); p.QuadTo(w * 0.5f, my - 7, w * 0.6f, my + 3);
                    c.DrawPath(p, ink);
                }
                break;
            case 3: // damage: crossed eyes and a wavy mouth
                foreach (var x in new[] { lx, rx })
                {
                    c.DrawLine(x - 7, ey - 7, x + 7, ey + 7, ink);
                    c.DrawLine(x - 7, ey + 7, x + 7, ey - 7, ink);
                }
                using (var p = new SKPath())
                {
                    // The two curves meet at the middle of the face with control points 6 px above
                    // and below, which gives one wave.
                    p.MoveTo(w * 0.38f, my);
                    p.QuadTo(w * 0.44f, my - 6, w * 0.5f, my);
                    p.QuadTo(w * 0.56f, my + 6, w * 0.62f, my);
                    c.DrawPath(p, ink);
                }
                break;
            default: // neutral: round eyes with a glint, small mouth
                c.DrawCircle(lx, ey, 7, dot);
                c.DrawCircle(rx, ey, 7, dot);
                fill.Color = SKColors.White;
                c.DrawCircle(lx + 2, ey - 2, 2.5f, fill);
                c.DrawCircle(rx + 2, ey - 2, 2.5f, fill);
                c.DrawLine(w * 0.45f, my, w * 0.55f, my, ink);
                break;
        }
    }
}
