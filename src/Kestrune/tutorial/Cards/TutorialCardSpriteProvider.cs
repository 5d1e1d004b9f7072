/*
 * Draws tutorial card pictures in code and caches them by name. Find is the way in: it answers
 * from the cache, or else parses the set and page out of the name, looks up the caption and calls
 * Draw. The set number alone picks the emblem, and the emblem picks the backdrop colours; the page
 * number only tilts the emblem. Draw and its helpers are static and keep nothing between calls, so
 * the cache dictionary is the only state. SpriteName and TryParse must agree on the name format,
 * or pages lose their pictures.
 */
using System.Globalization;
using SkiaSharp;

namespace Kestrune.Tutorials;

/// <summary>
/// The card pictures of an open card dialog, drawn when a page first asks for one and kept while the dialog lives.
/// A picture is named after its page key ("tutorial_card_4_2" in Japanese, "tutorial_card_4_2_en" in English) and shows
/// the feature's emblem (turned a little on each later page) and the set's name in the player's language.
/// </summary>
public sealed class TutorialCardSpriteProvider : ScriptBehaviour
{
    public const string EnglishSuffix = "_en";
    public const int PictureSize = 800;

    /// <summary>
    /// Keyed by the full picture name, so the Japanese and English pictures of one page are
    /// separate entries.
    /// </summary>
    private readonly Dictionary<string, Sprite> _cardSprites = new(StringComparer.Ordinal);

    /// <summary>The pictures drawn so far, by name.</summary>
    public IReadOnlyDictionary<string, Sprite> CardSprites => _cardSprites;

    /// <summary>The picture name of a page key in a language.</summary>
    public static string SpriteName(string key, LanguageType language) =>
        language == LanguageType.Japanese ? key : key + EnglishSuffix;

    /// <summary>The picture named <paramref name="name"/>, or none when the name is no card page.</summary>
    public Sprite? Find(string name)
    {
        if (_cardSprites.TryGetValue(name, out var known)) return known;
        // A name that does not parse is not stored; it is parsed again at each request and gives
        // null each time.
        if (!TryParse(name, out int set, out int page)) return null;
        // The caption is read once, here, and stays in the cached picture even if the text lookup
        // would later answer differently.
        var sprite = Draw(name, set, page, CaptionOf(set));
        _cardSprites[name] = sprite;
        return sprite;
    }

    /// <summary>The words a set's pictures carry: its name, from the player's texts.</summary>
    public static string CaptionOf(int set) => Texts.Get("tutorial_card_name_" + set.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads "tutorial_card_{set}_{page}" with or without the English suffix.</summary>
    public static bool TryParse(string name, out int set, out int page)
    {
        set = page = 0;
        // "tutorial_card_4_2_en" loses its suffix, then its prefix, and leaves "4_2", which splits
        // into set 4 and page 2.
        var body = name.EndsWith(EnglishSuffix, StringComparison.Ordinal) ? name[..^EnglishSuffix.Length] : name;
        const string prefix = "tutorial_card_";
        if (!body.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var parts = body[prefix.Length..].Split('_');
        // NumberStyles.None takes digits only, so signs and spaces fail, as does a number too
        // large for an int. "tutorial_card_name_4" has two parts but fails on "name". Pages start
        // at 1, while set 0 is accepted. The out values mean something only when the result is
        // true: "tutorial_card_4_0" returns false with set already at 4.
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out set)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out page)
               && page > 0;
    }

    /// <summary>The emblem a set's pictures show, by the feature it explains.</summary>
    public static CardEmblem EmblemOf(int set) => set switch
    {
        1 or 107 or 108 or 115 => CardEmblem.Stall,
        2 or 3 or 113 or 114 or 116 => CardEmblem.Compass,
        4 or 5 or 103 or 118 or 119 or 121 => CardEmblem.Cauldron,
        6 or 101 or 102 or 106 or 111 or 112 => CardEmblem.Shelf,
        7 => CardEmblem.Customer,
        8 => CardEmblem.Coins,
        9 => CardEmblem.Star,
        10 or 110 => CardEmblem.Scroll,
        104 or 105 => CardEmblem.Window,
        117 => CardEmblem.Gift,
        120 => CardEmblem.Gear,
        _ => CardEmblem.Star,
    };

    /// <summary>
    /// A new value needs a set number in EmblemOf and a case in DrawEmblem, whose switch has no
    /// default and would draw no emblem for it. Backdrop falls back to its default colours without
    /// a change.
    /// </summary>
    public enum CardEmblem
    {
        Stall,
        Compass,
        Cauldron,
        Shelf,
        Customer,
        Coins,
        Star,
        Scroll,
        Window,
        Gift,
        Gear,
    }

    private static readonly SKColor Ink = new(78, 50, 30);
    private static readonly SKColor Frame = new(150, 98, 56);

    /// <summary>
    /// Paints back to front: gradient, emblem, caption, frame. The caption comes after the emblem
    /// so that its ribbon covers whatever reaches up to it, such as the cauldron's top bubble. It
    /// draws afresh at each call; only Find caches.
    /// </summary>
    public static Sprite Draw(string name, int set, int page, string caption) =>
        ArtCanvas.Square(name, PictureSize, canvas =>
        {
            var emblem = EmblemOf(set);
            var (sky, ground) = Backdrop(emblem);
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, PictureSize), [sky, ground], SKShaderTileMode.Clamp))
            using (var back = new SKPaint { IsAntialias = true, Shader = shader })
            {
                canvas.DrawRoundRect(new SKRect(8, 8, PictureSize - 8, PictureSize - 8), 36, 36, back);
            }
            canvas.Save();
            // Moves the origin to (400, 440), a little below the middle to leave room for the
            // ribbon, which ends at 150. Save and Restore around it also undo the rotation
            // DrawEmblem applies; without them the caption and frame would be shifted and tilted.
            canvas.Translate(PictureSize / 2f, 440f);
            DrawEmblem(canvas, emblem, page);
            canvas.Restore();
            DrawCaption(canvas, caption);
            using var frame = ArtCanvas.Stroke(Frame, 14);
            // Same rectangle as the background. A stroke is centred on its path, so 14 wide on an
            // inset of 8 covers 1 to 15 and stays inside the picture.
            canvas.DrawRoundRect(new SKRect(8, 8, PictureSize - 8, PictureSize - 8), 36, 36, frame);
        });

    /// <summary>
    /// The first colour is the top of the gradient, the second the bottom. Emblems without an arm
    /// of their own share the cream default.
    /// </summary>
    private static (SKColor Sky, SKColor Ground) Backdrop(CardEmblem emblem) => emblem switch
    {
        CardEmblem.Compass => (new SKColor(196, 226, 246), new SKColor(168, 206, 150)),
        CardEmblem.Cauldron => (new SKColor(230, 214, 244), new SKColor(190, 160, 210)),
        CardEmblem.Stall => (new SKColor(255, 236, 200), new SKColor(232, 190, 140)),
        CardEmblem.Window => (new SKColor(250, 228, 214), new SKColor(214, 170, 150)),
        _ => (new SKColor(255, 244, 220), new SKColor(236, 210, 170)),
    };

    /// <summary>The set's name on a ribbon across the top, shrunk to fit.</summary>
    private static void DrawCaption(SKCanvas canvas, string caption)
    {
        using var ribbon = ArtCanvas.Fill(new SKColor(120, 76, 44));
        canvas.DrawRoundRect(new SKRect(60, 40, PictureSize - 60, 150), 24, 24, ribbon);
        using var font = new SKFont(Kestrune.Engine.Fonts.Bold, 64);
        using var paint = ArtCanvas.Fill(new SKColor(255, 246, 226));
        float width = font.MeasureText(caption);
        // The ribbon is 680 wide (60 to 740); a room of 640 leaves 20 free at each end.
        float room = PictureSize - 160;
        // A caption 800 wide at size 64 is scaled by 640 / 800 to size 51.2. One that fits, or an
        // empty one of width 0, keeps size 64.
        if (width > room) font.Size *= room / width;
        // Measured again after the size change, since the earlier width no longer holds.
        font.MeasureText(caption, out var bounds);
        // 95 is the ribbon's middle, (40 + 150) / 2. Bounds are relative to the baseline with up
        // as negative: a top of -46 and a bottom of 2 give MidY -22 and a baseline of 117, which
        // centres the glyphs themselves.
        canvas.DrawText(caption, PictureSize / 2f - font.MeasureText(caption) / 2f, 95 - bounds.MidY, font, paint);
    }

    /// <summary>The feature's emblem around the origin, within about 260 units; later pages turn it a little, so
    /// the pages of one set are told apart.</summary>
    private static void DrawEmblem(SKCanvas canvas, CardEmblem emblem, int page)
    {
        // Page 1 stands upright, page 2 turns 6 degrees and page 3 turns 12. The rotation stays on
        // the canvas after this method returns, so the caller must save and restore around it.
        canvas.RotateDegrees((page - 1) * 6f);
        using var ink = ArtCanvas.Stroke(Ink, 10);
        switch (emblem)
        {
            case CardEmblem.Stall:
                using (var awning = ArtCanvas.Fill(new SKColor(214, 74, 60)))
                using (var stripe = ArtCanvas.Fill(new SKColor(255, 240, 220)))
                using (var wood = ArtCanvas.Fill(new SKColor(176, 118, 70)))
                {
                    canvas.DrawRect(-230, 0, 460, 200, wood);
                    // Six strips of 80 fill -240 to 240 in alternating colours, and end at -80,
                    // where the posts begin.
                    for (int i = 0; i < 6; i++) canvas.DrawRect(-240 + i * 80, -200, 80, 120, i % 2 == 0 ? awning : stripe);
                    canvas.DrawRect(-210, -80, 20, 80, wood);
                    canvas.DrawRect(190, -80, 20, 80, wood);
                    canvas.DrawRect(-230, 0, 460, 200, ink);
                }
                break;
            case CardEmblem.Compass:
                using (var face = ArtCanvas.Fill(new SKColor(250, 244, 226)))
                using (var north = ArtCanvas.Fill(new SKColor(204, 64, 52)))
                using (var south = ArtCanvas.Fill(new SKColor(70, 90, 130)))
                {
                    canvas.DrawCircle(0, 0, 220, face);
                    canvas.DrawCircle(0, 0, 220, ink);
                    // Both needles share the base from -40 to 40, and their tips at 180 stay
                    // inside the dial's radius of 220.
                    ArtCanvas.Triangle(canvas, north, -40, 0, 40, 0, 0, -180);
                    ArtCanvas.Triangle(canvas, south, -40, 0, 40, 0, 0, 180);
                }
                break;
            case CardEmblem.Cauldron:
                using (var pot = ArtCanvas.Fill(new SKColor(60, 56, 70)))
                using (var brew = ArtCanvas.Fill(new SKColor(120, 210, 150)))
                {
                    canvas.DrawOval(0, 40, 220, 170, pot);
                    // Drawn over the pot's upper edge, so the brew looks like the opening. The
                    // bubbles shrink from 30 to 14 as they rise.
                    canvas.DrawOval(0, -100, 200, 46, brew);
                    canvas.DrawCircle(-60, -190, 30, brew);
                    canvas.DrawCircle(50, -230, 22, brew);
                    canvas.DrawCircle(10, -280, 14, brew);
                }
                break;
            case CardEmblem.Shelf:
                using (var wood = ArtCanvas.Fill(new SKColor(176, 118, 70)))
                using (var red = ArtCanvas.Fill(new SKColor(214, 84, 84)))
                using (var blue = ArtCanvas.Fill(new SKColor(84, 140, 214)))
                using (var green = ArtCanvas.Fill(new SKColor(96, 176, 96)))
                {
                    // Each value is the top of a board. Boards are 180 apart, which holds the
                    // board's 26 and the 110 of the bottles below it with a gap of 44.
                    foreach (var y in new[] { -120f, 60f, 240f })
                    {
                        canvas.DrawRect(-240, y, 480, 26, wood);
                        for (int i = 0; i < 5; i++)
                        {
                            // The colours repeat after three: red, blue, green, red, blue.
                            var bottle = (i % 3) switch { 0 => red, 1 => blue, _ => green };
                            canvas.DrawRoundRect(new SKRect(-210 + i * 90, y - 110, -160 + i * 90, y), 14, 14, bottle);
                        }
                    }
                }
                break;
            case CardEmblem.Customer:
                using (var coat = ArtCanvas.Fill(new SKColor(90, 120, 170)))
                using (var skin = ArtCanvas.Fill(new SKColor(255, 224, 196)))
                {
                    canvas.DrawOval(0, 150, 170, 130, coat);
                    // The head comes after the coat because they overlap: the coat starts at 20
                    // and the head reaches down to 30.
                    canvas.DrawCircle(0, -80, 110, skin);
                    canvas.DrawCircle(0, -80, 110, ink);
                }
                break;
            case CardEmblem.Coins:
                using (var gold = ArtCanvas.Fill(new SKColor(244, 196, 64)))
                {
                    for (int i = 0; i < 5; i++)
                    {
                        // Stacked from the bottom up, from y 180 to -60. A coin is 100 tall but
                        // the step is 60, so each covers part of the one before; reversing the
                        // order would show the pile from below.
                        canvas.DrawOval(-60, 180 - i * 60, 150, 50, gold);
                        canvas.DrawOval(-60, 180 - i * 60, 150, 50, ink);
                    }
                    canvas.DrawCircle(150, 60, 100, gold);
                    canvas.DrawCircle(150, 60, 100, ink);
                }
                break;
            case CardEmblem.Star:
                using (var gold = ArtCanvas.Fill(new SKColor(250, 200, 60)))
                using (var path = new SKPath())
                {
                    for (int i = 0; i < 10; i++)
                    {
                        float r = i % 2 == 0 ? 230 : 100;
                        // Ten points, 36 degrees apart, alternate between radius 230 and 100.
                        // Subtracting a quarter turn starts at the top, as y grows downwards: i =
                        // 0 gives (0, -230) and i = 1 about (59, -81). The 5f keeps the division
                        // from being an integer one.
                        float a = MathF.PI * (i / 5f) - MathF.PI / 2f;
                        if (i == 0) path.MoveTo(r * MathF.Cos(a), r * MathF.Sin(a));
                        else path.LineTo(r * MathF.Cos(a), r * MathF.Sin(a));
                    }
                    path.Close();
                    canvas.DrawPath(path, gold);
                    canvas.DrawPath(path, ink);
                }
                break;
            case CardEmblem.Scroll:
                using (var paper = ArtCanvas.Fill(new SKColor(250, 236, 200)))
                using (var line = ArtCanvas.Stroke(new SKColor(Ink.Red, Ink.Green, Ink.Blue, 120), 8))
                {
                    canvas.DrawRect(-180, -200, 360, 400, paper);
                    canvas.DrawRect(-180, -200, 360, 400, ink);
                    // The rolls come after the outline, so they hide the sheet's top and bottom
                    // edges.
                    canvas.DrawOval(0, -200, 210, 30, paper);
                    canvas.DrawOval(0, 200, 210, 30, paper);
                    for (int i = 0; i < 5; i++) canvas.DrawLine(-130, -120 + i * 60, 130, -120 + i * 60, line);
                }
                break;
            case CardEmblem.Window:
                using (var glass = ArtCanvas.Fill(new SKColor(200, 230, 250)))
                using (var curtain = ArtCanvas.Fill(new SKColor(196, 80, 110)))
                {
                    canvas.DrawRect(-180, -200, 360, 400, glass);
                    canvas.DrawRect(-180, -200, 360, 400, ink);
                    canvas.DrawLine(0, -200, 0, 200, ink);
                    canvas.DrawLine(-180, 0, 180, 0, ink);
                    // The curtains come last so that they hang over the frame and glass; the two
                    // triangles mirror each other around x = 0.
                    ArtCanvas.Triangle(canvas, curtain, -230, -230, -60, -230, -230, 230);
                    ArtCanvas.Triangle(canvas, curtain, 230, -230, 60, -230, 230, 230);
                }
                break;
            case CardEmblem.Gift:
                using (var box = ArtCanvas.Fill(new SKColor(96, 170, 210)))
                using (var ribbon = ArtCanvas.Fill(new SKColor(240, 200, 70)))
                {
                    canvas.DrawRect(-200, -100, 400, 300, box);
                    // The lid ends at -90 and overlaps the box by 10, so no gap shows between
                    // them.
                    canvas.DrawRect(-230, -170, 460, 80, box);
                    canvas.DrawRect(-30, -170, 60, 370, ribbon);
                    // The bow's two loops meet at x = 0, over the middle of the ribbon.
                    canvas.DrawOval(-70, -200, 70, 40, ribbon);
                    canvas.DrawOval(70, -200, 70, 40, ribbon);
                }
                break;
            case CardEmblem.Gear:
                using (var steel = ArtCanvas.Fill(new SKColor(150, 156, 170)))
                using (var hole = ArtCanvas.Fill(new SKColor(255, 244, 220)))
                {
                    for (int i = 0; i < 8; i++)
                    {
                        // Saved and restored for each tooth so that the turns do not add up; each
                        // starts again from the page's tilt.
                        canvas.Save();
                        canvas.RotateDegrees(i * 45f);
                        canvas.DrawRect(-40, -240, 80, 100, steel);
                        canvas.Restore();
                    }
                    // Teeth reach from 240 in to 140, so the disc of radius 170, drawn after them,
                    // covers their inner ends.
                    canvas.DrawCircle(0, 0, 170, steel);
                    // The hole is painted, not cut out: its colour is the top colour of the
                    // default backdrop, which this emblem uses. Change both together.
                    canvas.DrawCircle(0, 0, 70, hole);
                }
                break;
        }
    }
}
