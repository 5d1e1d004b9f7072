/*
 * Turns a resource name into a generated picture, or null when nothing matches. TryGenerate strips
 * the path, asks ProgramArt first and then runs the drawer of the first entry in Rules whose
 * pattern matches. Drawers open a surface with NewCanvas, paint, and close it with Finish; varying
 * colours and shapes come from StableHash on the name, so a picture repeats from run to run. The
 * state that can change is the program's drawer, the item hints, the cached typeface and a
 * generation counter, which goes up when the drawer or a hint changes so that kept pictures can be
 * told apart from current ones.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Kestrune.Engine.Assets;

/// <summary>Element of an item, which colours its placeholder icon.</summary>
public enum PlaceholderElement
{
    /// <summary>
    /// Used when the name holds no element word. ElementColour then takes the hue from the hash,
    /// and ItemIcon picks one of three neutral outlines.
    /// </summary>
    None,
    Fire,
    Water,
    Wood,
}

/// <summary>A generated picture with its 9-slice border (left, bottom, right, top) and pivot (0..1 from the top-left).</summary>
public sealed record PlaceholderPicture(SKImage Image, Vector4 Border, Vector2 Pivot)
{
    /// <summary>
    /// For pictures that are not stretched and turn about their centre. Drawers of things that
    /// stand on the ground pass a pivot of (0.5, 1) through the main constructor instead.
    /// </summary>
    public PlaceholderPicture(SKImage image) : this(image, Vector4.Zero, new Vector2(0.5f, 0.5f))
    {
    }
}

/// <summary>
/// Our own placeholder art, since the game ships no pictures yet. Each family of resource names gets a legible
/// picture that is distinct per name and the same in every run:
/// <list type="bullet">
/// <item>item icons ("item_...", "icon_...", "ic_..."): a shape in the element's colour (fire, water, wood in the name)
/// with the name's initial;</item>
/// <item>backgrounds ("bg_...", "background_...", "..._bg", "thumbnail_..."): a gradient scene with the name;</item>
/// <item>character parts ("hair_front_3", "face_2_7", "collar", ...): paper-doll parts whose colours follow the id;</item>
/// <item>buttons, frames, panels, windows, bubbles, gauges: rounded panels with 9-slice borders;</item>
/// <item>tab icons, badges, spinners, page dots, arrows, decorations, stamps, currencies, grade stars.</item>
/// </list>
/// A name that matches no family gets null: the loader then serves its own "missing" placeholder.
/// </summary>
public static class PlaceholderArt
{
    /// <summary>The sprite shown for a missing picture.</summary>
    public const string MissingSpriteName = "missing_asset";

    /// <summary>
    /// Several drawers place shapes with literals that assume 128: the spinner's centre at 64 and
    /// the item outlines reaching 120 or 122. Changing the size means moving those as well.
    /// </summary>
    private const int IconSize = 128;
    private const int PanelSize = 96;
    /// <summary>
    /// Panel adds 4 px to this radius for its 9-slice border. Twice that sum must stay below
    /// PanelSize, or no middle is left to stretch.
    /// </summary>
    private const int PanelCorner = 24;
    /// <summary>
    /// Full backgrounds are upright, 540 by 960; thumbnails use 320 by 200, set in Background.
    /// </summary>
    private const int BackgroundWidth = 540;
    private const int BackgroundHeight = 960;

    /// <summary>
    /// A drawer gets the name without its path and the match of its own rule. It reads capture
    /// groups by number, so a pattern and its drawer must change together.
    /// </summary>
    private delegate PlaceholderPicture Drawer(string name, Match match);

    /// <summary>
    /// The first match wins, so narrow patterns must stand above wide ones: "ic_gold" and
    /// "ic_grade_3" would otherwise end in the item rule at the bottom. The background rule finds
    /// "bg" as a word anywhere, so "btn_bg" is a background and not a button. Decoration is shared
    /// by two rules and reads group 2, which is why "thumb_(deco)_(.+)" captures its fixed word
    /// too.
    /// </summary>
    private static readonly (Regex Pattern, Drawer Draw)[] Rules =
    [
        (Rx("^missing_asset$"), (n, _) => Missing()),
        (Rx("^(white|square|blank)$"), (_, _) => new PlaceholderPicture(Solid(SKColors.White, 8, 8))),
        (Rx("^(curtain|black)$"), (_, _) => new PlaceholderPicture(Solid(SKColors.Black, 8, 8))),
        (Rx("^mouth_open$|^(hair_front|hair_back|face|collar|hand_right|hand_left|clothes|clothes_back|foot_right|foot_left)(_[0-9]+)*$"), CharacterPart),
        (Rx("^(chara|character|bustup)_([0-9]+)$"), (n, m) => new PlaceholderPicture(Figure(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)), Vector4.Zero, new Vector2(0.5f, 1f))),
        (Rx("(^|_)(bg|background)(_|$)|^thumbnail_|thumbnail$|^(exploration|market)_[0-9]+$"), Background),
        (Rx("^thumb_(deco)_(.+)$"), Decoration),
        (Rx("^(btn|button)(_|$)"), (n, _) => Panel(ButtonColour(n), true)),
        (Rx("^(frame|panel|window|dialog|plate|bubble|box|card|bar|gauge|base)(_|$)"), (n, _) => Panel(StableHash.Hue(StableHash.Of(n), 0.25f, 0.95f), false)),
        (Rx("^(tab|footer)_(.+)$"), TabIcon),
        (Rx("^(badge|notification)(_|$)"), (_, _) => Badge()),
        (Rx("^(spinner|loading)(_|$)"), (_, _) => Spinner()),
        (Rx("^(page_dot|dot|indicator)(_(on|off|active|inactive|selected|[0-9]+))*$"), PageDot),
        (Rx("^arrow(_(left|right|up|down))?"), Arrow),
        (Rx("^(receive_)?currency_([0-9]+)$|^ic_(gold|coin|gem|orb|ticket)"), Currency),
        (Rx("^ic_grade_?([0-9]+)"), (n, m) => new PlaceholderPicture(GradeStar(m.Groups[1].Value))),
        (Rx("^(deco|decoitem|decoration)_(.+)$"), Decoration),
        (Rx("^(monster|enemy)_?(.*)$"), (n, _) => new PlaceholderPicture(Monster(n), Vector4.Zero, new Vector2(0.5f, 1f))),
        (Rx("^stamp_(.+)$"), (n, m) => new PlaceholderPicture(Stamp(m.Groups[1].Value))),
        (Rx("^(item|icon|ic)_(.+)$"), ItemIconRule),
    ];

    // Interpreted: compiling the twenty rules cost about 0.1 s on the first picture of a run (on the way to the
    // first frame), and names are matched once per picture.
    private static Regex Rx(string pattern) => new(pattern, RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);

    private static Func<string, PlaceholderPicture?>? s_programArt;
    /// <summary>
    /// Raised with Interlocked and read with Volatile, so a reader on another thread sees the
    /// change and no increment is lost.
    /// </summary>
    private static int s_generation;

    /// <summary>
    /// The program's own drawer, asked first for every name: its pictures know the program's data (what an item
    /// or a decoration is), which the families below cannot. Null for a name it does not draw. Setting it, like
    /// <see cref="DescribeItem"/> and <see cref="Invalidate"/>, makes the loader draw its kept pictures again.
    /// </summary>
    public static Func<string, PlaceholderPicture?>? ProgramArt
    {
        get => s_programArt;
        set
        {
            // The drawer is stored before the count goes up. In the other order, a loader could
            // notice the new count and redraw with the old drawer.
            s_programArt = value;
            Invalidate();
        }
    }

    /// <summary>Counts the changes of what the pictures show; a kept picture of an older count is drawn again.</summary>
    public static int Generation => Volatile.Read(ref s_generation);

    /// <summary>Tells the loader that what the pictures show has changed (new data, another language).</summary>
    public static void Invalidate() => Interlocked.Increment(ref s_generation);

    /// <summary>True when <paramref name="name"/> belongs to a family the generator draws.</summary>
    public static bool HasRule(string name) => FindRule(name).Draw is not null;

    /// <summary>The placeholder picture for <paramref name="name"/>, or null when no family matches it.</summary>
    public static PlaceholderPicture? TryGenerate(string name)
    {
        // A null, empty or blank name gives null before either the program's drawer or the rules
        // see it.
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var leaf = LeafName(name);
        // The program's drawer gets the name without its path, as the rules do. Returning null
        // hands the name on to the families, so it need only answer for names it knows.
        if (s_programArt?.Invoke(leaf) is { } own)
            return own;
        var (draw, match) = FindRule(leaf);
        // FindRule returns drawer and match together or neither, so match is never null when a
        // drawer runs.
        return draw?.Invoke(leaf, match!);
    }

    /// <summary>The last segment of a resource path ("Items/item_fire_herb" gives "item_fire_herb").</summary>
    public static string LeafName(string key)
    {
        // Both slash kinds count, and the last one wins. A key without a slash comes back whole;
        // one that ends in a slash gives an empty string, which no rule matches.
        var slash = key.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? key : key[(slash + 1)..];
    }

    /// <summary>
    /// Walks Rules from the top and stops at the first hit. Most patterns are anchored at the
    /// start, so a name that still carries its folder rarely matches; TryGenerate strips it first,
    /// while HasRule tests the name as given.
    /// </summary>
    private static (Drawer? Draw, Match? Match) FindRule(string name)
    {
        foreach (var (pattern, draw) in Rules)
        {
            var m = pattern.Match(name);
            if (m.Success)
                return (draw, m);
        }
        return (null, null);
    }

    /// <summary>The element a name speaks of ("ic_fire_fill" is fire), or None.</summary>
    public static PlaceholderElement ElementOf(string name)
    {
        // Tests for substrings in a fixed order, so a name with two element words takes the first
        // one tested: "firewood" is Fire, not Wood.
        var lower = name.ToLowerInvariant();
        if (lower.Contains("fire", StringComparison.Ordinal))
            return PlaceholderElement.Fire;
        if (lower.Contains("water", StringComparison.Ordinal))
            return PlaceholderElement.Water;
        if (lower.Contains("wood", StringComparison.Ordinal) || lower.Contains("leaf", StringComparison.Ordinal))
            return PlaceholderElement.Wood;
        return PlaceholderElement.None;
    }

    /// <summary>
    /// Each element owns a band of hues and the hash only shifts within it, so two fire items
    /// differ yet both read as fire. A Unit value of 0.5 gives hue 22 for fire, 215 for water and
    /// 115 for wood.
    /// </summary>
    public static SKColor ElementColour(PlaceholderElement element, uint hash) => element switch
    {
        PlaceholderElement.Fire => SKColor.FromHsv(8 + Unit(hash) * 28, 80, 95),
        PlaceholderElement.Water => SKColor.FromHsv(200 + Unit(hash) * 30, 75, 90),
        PlaceholderElement.Wood => SKColor.FromHsv(95 + Unit(hash) * 40, 70, 75),
        _ => StableHash.Hue(hash, 0.45f, 0.8f),
    };

    private static float Unit(uint h) => StableHash.Unit(h);

    // ---------------------------------------------------------------- typefaces and text

    private static SKTypeface? s_typeface;

    /// <summary>One typeface with Latin and Japanese glyphs, falling back to the system default.</summary>
    public static SKTypeface Typeface => s_typeface ??=
        SKFontManager.Default.MatchFamily("Noto Sans CJK JP", SKFontStyle.Bold)
        ?? SKFontManager.Default.MatchFamily("DejaVu Sans", SKFontStyle.Bold)
        ?? SKTypeface.Default;

    /// <summary>Draws <paramref name="text"/> centred on (x, y), shrunk to fit <paramref name="maxWidth"/>.</summary>
    public static void DrawCentredText(SKCanvas canvas, string text, float x, float y, float size, SKColor colour, float maxWidth, bool outline = false)
    {
        using var font = new SKFont(Typeface, size);
        var width = font.MeasureText(text);
        if (width > maxWidth && width > 0)
        {
            // Scales the size by the ratio of allowed to measured width: text 120 wide at size 30
            // with a maximum of 40 drops to size 10. The floor of 6 keeps it readable, so a very
            // long text can still run wider than maxWidth. The width is measured again because the
            // centring below depends on it.
            font.Size = Math.Max(6, size * maxWidth / width);
            width = font.MeasureText(text);
        }
        font.GetFontMetrics(out var metrics);
        // Skia gives the ascent as a negative number, so this puts the middle of the line on y.
        // With an ascent of -20 and a descent of 4, the baseline lies 8 px below y.
        var baseline = y - (metrics.Ascent + metrics.Descent) / 2;
        if (outline)
        {
            // The outline goes down first so that the fill covers its inner half and the letters
            // keep their weight. Its width is an eighth of the final font size, at least 2 px.
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, font.Size / 8), Color = new SKColor(0, 0, 0, 170), StrokeJoin = SKStrokeJoin.Round };
            canvas.DrawText(text, x - width / 2, baseline, SKTextAlign.Left, font, stroke);
        }
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        canvas.DrawText(text, x - width / 2, baseline, SKTextAlign.Left, font, paint);
    }

    /// <summary>
    /// Gives a cleared surface, so whatever a drawer leaves unpainted stays transparent. The caller
    /// must hand the surface to Finish, which disposes it; the canvas belongs to the surface and is
    /// not disposed on its own.
    /// </summary>
    private static (SKSurface Surface, SKCanvas Canvas) NewCanvas(int w, int h)
    {
        var surface = SKSurface.Create(NativePixels.Info(w, h))
            ?? throw new InvalidOperationException($"Could not create a {w}x{h} drawing surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        return (surface, surface.Canvas);
    }

    private static SKImage Finish(SKSurface surface)
    {
        // The snapshot is evaluated before the using block disposes the surface. The canvas must
        // not be touched after this call, and the returned image belongs to the caller.
        using (surface)
            return surface.Snapshot();
    }

    /// <summary>
    /// Clears the whole surface to one colour, replacing the transparent clear of NewCanvas. The
    /// white and black rules use it at 8 by 8, which is enough for a flat colour that gets
    /// stretched.
    /// </summary>
    public static SKImage Solid(SKColor colour, int w, int h)
    {
        var (s, c) = NewCanvas(w, h);
        c.Clear(colour);
        return Finish(s);
    }

    // ---------------------------------------------------------------- families

    /// <summary>The loader's "missing" picture: a magenta and black checker with a question mark.</summary>
    public static PlaceholderPicture Missing()
    {
        var (s, c) = NewCanvas(IconSize, IconSize);
        using var p = new SKPaint { Color = new SKColor(0xFF, 0x00, 0xDC) };
        const int cell = 16;
        // The 16 px cells divide the 128 px picture into 8 by 8 with no remainder, so no cell is
        // cut at the edge.
        for (var y = 0; y < IconSize; y += cell)
        for (var x = 0; x < IconSize; x += cell)
        {
            // The parity of column plus row picks the colour: the cell at (16, 0) gives 1 and is
            // dark, the one at (16, 16) gives 2 and is magenta.
            p.Color = ((x + y) / cell % 2 == 0) ? new SKColor(0xFF, 0x00, 0xDC) : new SKColor(0x20, 0x00, 0x20);
            c.DrawRect(x, y, cell, cell, p);
        }
        DrawCentredText(c, "?", IconSize / 2f, IconSize / 2f, 84, SKColors.White, IconSize, outline: true);
        return new PlaceholderPicture(Finish(s));
    }

    private static PlaceholderPicture CharacterPart(string name, Match _)
    {
        PaperDoll.TryParsePartName(name, out var part, out var expression, out var id);
        // The pivot comes from the same table that sizes the picture, not from the default centre.
        // For "hair_front" it lies at 0.82 of the height, about 75 px down.
        var (_, _, pivot) = PaperDoll.Geometry(part);
        return new PlaceholderPicture(PaperDoll.DrawPart(part, expression, id), Vector4.Zero, pivot);
    }

    /// <summary>A whole standing figure in the colours of character <paramref name="id"/> (for portraits and lists).</summary>
    public static SKImage Figure(int id)
    {
        // The point between the feet lies at (85, 390), 10 px above the bottom edge, and the
        // offsets from FigureLayout count from there.
        const int w = 170, h = 400;
        var (s, c) = NewCanvas(w, h);
        foreach (var (part, x, y) in FigureLayout())
        {
            var name = part == "mouth" ? null : part;
            if (name is null)
                continue;
            // Id 0 is passed on as 0 so that each part gets the plain grey default. Each part
            // image is disposed as soon as it has been copied onto the canvas.
            using var img = PaperDoll.DrawPart(part, 0, id == 0 ? 0 : id * 31 + part.Length);
            var (pw, ph, pivot) = PaperDoll.Geometry(part);
            // Moves from the pivot to the top-left corner that DrawImage expects. The face has its
            // pivot at y 390 - 313 = 77, and 0.55 of its 122 px is 67.1, so its top edge lands at
            // about 10.
            c.DrawImage(img, w / 2f + x - pivot.X * pw, h - 10 + y - pivot.Y * ph);
        }
        return Finish(s);
    }

    /// <summary>Where each part's pivot sits on a standing figure, relative to the point between its feet.</summary>
    public static IEnumerable<(string Part, float X, float Y)> FigureLayout()
    {
        // The order is the drawing order, back to front, and matches PartsBackToFront without the
        // mouth. Negative y is up. The three head parts share one point and so do the collar and
        // both clothes parts, so moving the head or torso means changing all three entries alike.
        yield return ("hair_back", 0, -313);
        yield return ("clothes_back", 0, -255);
        yield return ("foot_left", -20, -152);
        yield return ("foot_right", 20, -152);
        yield return ("hand_left", -40, -245);
        yield return ("clothes", 0, -255);
        yield return ("hand_right", 40, -245);
        yield return ("collar", 0, -255);
        yield return ("face", 0, -313);
        yield return ("hair_front", 0, -313);
    }

    private static PlaceholderPicture Background(string name, Match _)
    {
        // Decides between the small landscape picture and the full background. Location names such
        // as "market_3" count as thumbnails too.
        var thumb = name.Contains("thumbnail", StringComparison.OrdinalIgnoreCase) || Regex.IsMatch(name, "^(exploration|market)_[0-9]+$");
        var (w, h) = thumb ? (320, 200) : (BackgroundWidth, BackgroundHeight);
        var hash = StableHash.Of(name);
        var (s, c) = NewCanvas(w, h);
        var sky = StableHash.Hue(hash, 0.35f, 0.95f);
        var ground = StableHash.Hue(StableHash.Mix(hash + 1), 0.5f, 0.6f);
        // The sky darkens slowly over the upper 60 percent and then runs into the ground colour.
        // Shader and paint are needed for this one rectangle and are released straight after it.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [sky, PaperDoll.Darken(sky, 0.8f), ground], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader })
            c.DrawRect(0, 0, w, h, p);
        using var hill = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 3; i++)
        {
            // A separate offset for each hill gives it a position of its own, while the same name
            // still gives the same scene.
            var hh = StableHash.Mix(hash + 10u + (uint)i);
            hill.Color = PaperDoll.Darken(ground, 0.95f - i * 0.12f).WithAlpha(230);
            var cx = Unit(hh) * w;
            // Each hill starts lower and is darker than the one before, at 528, 605 and 682 px on
            // a 960 px picture, so the last one drawn looks nearest. Every oval ends below the
            // bottom edge, so its underside never shows.
            var top = h * (0.55f + i * 0.08f);
            c.DrawOval(new SKRect(cx - w * 0.7f, top, cx + w * 0.7f, top + h * 0.6f), hill);
        }
        // The hill paint is reused for a pale disc in the sky. Its radius follows the shorter
        // side, which gives 12 px on a 320 by 200 thumbnail.
        hill.Color = SKColors.White.WithAlpha(200);
        c.DrawCircle(w * (0.15f + Unit(StableHash.Mix(hash + 99)) * 0.7f), h * 0.15f, Math.Min(w, h) * 0.06f, hill);
        // A picture never writes its own resource name: a thumbnail tells its place by a roof line of its own.
        if (thumb) Skyline(c, w, h, hash);
        return new PlaceholderPicture(Finish(s));
    }

    private static void Skyline(SKCanvas c, int w, int h, uint hash)
    {
        using var p = new SKPaint { IsAntialias = true, Color = PaperDoll.Darken(StableHash.Hue(StableHash.Mix(hash + 7), 0.4f, 0.7f), 0.7f) };
        var x = w * 0.08f;
        // The loop is bounded by x and not by i, which only varies the hash. Houses start between
        // 8 and 92 percent of the width, and the last may reach past that mark.
        for (var i = 0; x < w * 0.92f; i++)
        {
            var hh = StableHash.Mix(hash + 31u + (uint)i);
            var bw = w * (0.1f + Unit(hh) * 0.12f);
            // Mixing the hash again keeps height independent of width, so wide houses are not
            // always the tall ones.
            var bh = h * (0.18f + Unit(StableHash.Mix(hh)) * 0.3f);
            // All houses stand on one line at 0.82 of the height, so the top is found by going up
            // from there.
            var top = h * 0.82f - bh;
            c.DrawRect(new SKRect(x, top, x + bw, h * 0.82f), p);
            using var roof = new SKPath();
            // The roof overhangs the walls by 4 px on each side and rises by half the width of the
            // house.
            roof.MoveTo(x - 4, top);
            roof.LineTo(x + bw / 2, top - bw * 0.5f);
            roof.LineTo(x + bw + 4, top);
            roof.Close();
            c.DrawPath(roof, p);
            // Moves on by the house just drawn plus a gap of 3 percent. Without this step the loop
            // would not end.
            x += bw + w * 0.03f;
        }
    }

    private static SKColor ButtonColour(string name)
    {
        // Splitting into words makes the tests below match whole words, so "btn_note" does not
        // count as "no".
        var tokens = name.ToLowerInvariant().Split('_', '-', '.');
        bool Has(params string[] words) => tokens.Any(words.Contains);
        // The groups are tried in order and the first hit wins: "btn_ok_off" is green although
        // "off" belongs to the grey group. A name with none of the words gets a hue from its hash.
        if (Has("ok", "yes", "confirm", "start", "green"))
            return new SKColor(0x4C, 0xAF, 0x50);
        if (Has("cancel", "no", "gray", "grey", "disabled", "off"))
            return new SKColor(0x90, 0x90, 0x98);
        if (Has("close", "delete", "red", "danger"))
            return new SKColor(0xE0, 0x55, 0x4A);
        return StableHash.Hue(StableHash.Of(name), 0.5f, 0.85f);
    }

    /// <summary>A rounded panel whose corners survive 9-slice stretching.</summary>
    public static PlaceholderPicture Panel(SKColor colour, bool raised)
    {
        var (s, c) = NewCanvas(PanelSize, PanelSize);
        // A raised panel has its face end 4 px higher than a flat one. The darker shape drawn
        // beneath reaches down to PanelSize - 2 and shows in that strip as the thickness of the
        // button.
        var rect = new SKRect(2, 2, PanelSize - 2, PanelSize - (raised ? 6 : 2));
        using var p = new SKPaint { IsAntialias = true };
        if (raised)
        {
            p.Color = PaperDoll.Darken(colour, 0.65f);
            c.DrawRoundRect(new SKRect(2, 6, PanelSize - 2, PanelSize - 2), PanelCorner, PanelCorner, p);
        }
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [Lighten(colour, 0.25f), colour], SKShaderTileMode.Clamp))
        {
            p.Shader = shader;
            c.DrawRoundRect(rect, PanelCorner, PanelCorner, p);
            // A shader overrides the paint's colour, so it must be taken off before the outline is
            // drawn in its own colour.
            p.Shader = null;
        }
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 3;
        p.Color = PaperDoll.Darken(colour, 0.55f);
        c.DrawRoundRect(rect, PanelCorner, PanelCorner, p);
        // The border is 28 px. On a flat panel the corner arcs end 26 px from the edge (2 px inset
        // plus the radius of 24), so they stay in the unstretched corners, and 96 - 56 leaves 40
        // px in the middle to stretch.
        const float b = PanelCorner + 4;
        return new PlaceholderPicture(Finish(s), new Vector4(b, b, b, b), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The counterpart of PaperDoll.Darken: moves each channel towards white by the share k, where
    /// 0 changes nothing and 1 gives white. A channel of 96 at 0.25 becomes 135. The alpha is kept.
    /// </summary>
    private static SKColor Lighten(SKColor c, float k) =>
        new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);

    private static PlaceholderPicture TabIcon(string name, Match m)
    {
        var highlighted = Regex.IsMatch(name, "(_on|_highlight|_selected|_active)$", RegexOptions.IgnoreCase);
        // Removes one state suffix from the end, so "tab_home_on" and "tab_home_off" both give
        // "home". Colour and symbol are hashed from this label, which keeps the two states
        // recognisable as the same tab.
        var label = Regex.Replace(m.Groups[2].Value, "(_on|_off|_highlight|_selected|_active|_icon)$", "", RegexOptions.IgnoreCase);
        var (s, c) = NewCanvas(IconSize, IconSize);
        var colour = StableHash.Hue(StableHash.Of(label), 0.5f, 0.85f);
        using var p = new SKPaint { IsAntialias = true, Color = highlighted ? Lighten(colour, 0.35f) : PaperDoll.Darken(colour, 0.8f) };
        c.DrawRoundRect(new SKRect(10, 10, IconSize - 10, IconSize - 10), 30, 30, p);
        if (highlighted)
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = 6;
            p.Color = new SKColor(0xFF, 0xE0, 0x60);
            c.DrawRoundRect(new SKRect(10, 10, IconSize - 10, IconSize - 10), 30, 30, p);
        }
        // A symbol of the tab's own, not its resource name.
        p.Style = SKPaintStyle.Fill;
        // The highlight branch leaves the paint in stroke mode and yellow, so both style and
        // colour must be set again before the symbol.
        p.Color = SKColors.White;
        Symbol(c, p, IconSize / 2f, IconSize / 2f, 34, StableHash.Of(label));
        return new PlaceholderPicture(Finish(s));
    }

    /// <summary>One of six plain symbols (circle, star, diamond, triangle, ring, cross) chosen by <paramref name="seed"/>.</summary>
    public static void Symbol(SKCanvas c, SKPaint p, float cx, float cy, float r, uint seed)
    {
        // Uses the caller's paint as it is, so the paint must be in fill style for a solid symbol.
        // Every case but the plain circle only builds the path, which is closed and drawn once at
        // the end.
        using var path = new SKPath();
        switch (seed % 6)
        {
            case 0:
                c.DrawCircle(cx, cy, r * 0.8f, p);
                return;
            case 1:
                for (var i = 0; i < 10; i++)
                {
                    // Ten points 36 degrees apart alternate between the full radius and 0.45 of
                    // it, starting straight up, which gives five spikes.
                    var rr = i % 2 == 0 ? r : r * 0.45f;
                    var a = -MathF.PI / 2 + i * MathF.PI / 5;
                    var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
                    if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
                }
                break;
            case 2:
                path.MoveTo(cx, cy - r); path.LineTo(cx + r * 0.75f, cy); path.LineTo(cx, cy + r); path.LineTo(cx - r * 0.75f, cy);
                break;
            case 3:
                path.MoveTo(cx, cy - r); path.LineTo(cx + r, cy + r * 0.8f); path.LineTo(cx - r, cy + r * 0.8f);
                break;
            case 4:
                path.AddCircle(cx, cy, r * 0.85f);
                // The inner circle runs the opposite way, so under the default winding fill the
                // two cancel out and leave a hole. In the same direction the ring would be a solid
                // disc.
                path.AddCircle(cx, cy, r * 0.45f, SKPathDirection.CounterClockwise);
                break;
            default:
                // The two bars run in the same direction, so the square where they overlap stays
                // filled.
                path.AddRect(new SKRect(cx - r * 0.25f, cy - r, cx + r * 0.25f, cy + r));
                path.AddRect(new SKRect(cx - r, cy - r * 0.25f, cx + r, cy + r * 0.25f));
                break;
        }
        path.Close();
        c.DrawPath(path, p);
    }

    private static PlaceholderPicture Badge()
    {
        var (s, c) = NewCanvas(48, 48);
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0xE5, 0x39, 0x35) };
        // Radius 21 plus half of the 3 px white ring reaches 22.5 from the centre, just inside the
        // 48 px picture.
        c.DrawCircle(24, 24, 21, p);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 3;
        p.Color = SKColors.White;
        c.DrawCircle(24, 24, 21, p);
        DrawCentredText(c, "!", 24, 24, 30, SKColors.White, 40);
        return new PlaceholderPicture(Finish(s));
    }

    private static PlaceholderPicture Spinner()
    {
        var (s, c) = NewCanvas(IconSize, IconSize);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round };
        const int segments = 8;
        for (var i = 0; i < segments; i++)
        {
            // The opacity climbs evenly from 60 for the first spoke to 255 for the last; the
            // fourth gets 60 + 83 = 143. Dividing by segments - 1 is what lets the last spoke
            // reach full opacity.
            p.Color = SKColors.White.WithAlpha((byte)(60 + 195 * i / (segments - 1)));
            var a = i * MathF.Tau / segments;
            c.DrawLine(64 + MathF.Cos(a) * 30, 64 + MathF.Sin(a) * 30, 64 + MathF.Cos(a) * 52, 64 + MathF.Sin(a) * 52, p);
        }
        return new PlaceholderPicture(Finish(s));
    }

    private static PlaceholderPicture PageDot(string name, Match _)
    {
        var on = Regex.IsMatch(name, "(on|active|selected)$", RegexOptions.IgnoreCase);
        var (s, c) = NewCanvas(32, 32);
        using var p = new SKPaint { IsAntialias = true, Color = on ? new SKColor(0xFF, 0xB3, 0x00) : new SKColor(0xC8, 0xC0, 0xB8) };
        // The lit dot is larger as well as coloured differently, so its state does not rest on
        // colour alone.
        c.DrawCircle(16, 16, on ? 13 : 10, p);
        return new PlaceholderPicture(Finish(s));
    }

    private static PlaceholderPicture Arrow(string name, Match m)
    {
        // Without a direction in the name, the arrow points right. The pattern has no end anchor,
        // so "arrow_big" lands here as well.
        var dir = m.Groups[2].Success ? m.Groups[2].Value.ToLowerInvariant() : "right";
        var (s, c) = NewCanvas(64, 64);
        // Moving the origin to the centre first makes the rotation turn about the middle of the
        // picture. The path is drawn pointing right, and positive angles turn clockwise on screen,
        // so 90 points down.
        c.Translate(32, 32);
        c.RotateDegrees(dir switch { "left" => 180, "up" => -90, "down" => 90, _ => 0 });
        using var path = new SKPath();
        path.MoveTo(-18, -24);
        path.LineTo(20, 0);
        path.LineTo(-18, 24);
        path.LineTo(-8, 0);
        path.Close();
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC1, 0x07) };
        c.DrawPath(path, p);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 3;
        p.Color = new SKColor(0x80, 0x50, 0x00);
        c.DrawPath(path, p);
        return new PlaceholderPicture(Finish(s));
    }

    private static PlaceholderPicture Currency(string name, Match m)
    {
        // Currency numbers: 1 gold, 2 gems, 3 decoration tickets.
        var lower = name.ToLowerInvariant();
        // Group 2 is set only by the "currency_N" form of the pattern; the "ic_" names are told
        // apart by their words, and "ic_gold" and "ic_coin" fall through to "1". A number other
        // than 2 or 3 is drawn as the coin.
        var kind = m.Groups[2].Success ? m.Groups[2].Value
            : lower.Contains("gem") || lower.Contains("orb") ? "2"
            : lower.Contains("ticket") ? "3" : "1";
        var (s, c) = NewCanvas(64, 64);
        using var p = new SKPaint { IsAntialias = true };
        switch (kind)
        {
            case "2":
                using (var path = new SKPath())
                {
                    // The widest points sit above the middle, at y 26 of 60, which gives the stone
                    // a short crown and a long tip.
                    path.MoveTo(32, 4); path.LineTo(58, 26); path.LineTo(32, 60); path.LineTo(6, 26); path.Close();
                    p.Color = new SKColor(0xE0, 0x40, 0xC0);
                    c.DrawPath(path, p);
                }
                p.Color = SKColors.White.WithAlpha(140);
                c.DrawRect(new SKRect(20, 18, 30, 28), p);
                break;
            case "3":
                p.Color = new SKColor(0x4F, 0xA3, 0xE0);
                c.DrawRoundRect(new SKRect(4, 14, 60, 50), 6, 6, p);
                p.Color = SKColors.White;
                c.DrawCircle(4, 32, 6, p);
                c.DrawCircle(60, 32, 6, p);
                DrawCentredText(c, "T", 32, 32, 24, SKColors.White, 40);
                break;
            default:
                p.Color = new SKColor(0xFF, 0xC1, 0x07);
                c.DrawCircle(32, 32, 27, p);
                p.Color = new SKColor(0xE0, 0x90, 0x00);
                p.Style = SKPaintStyle.Stroke;
                p.StrokeWidth = 4;
                c.DrawCircle(32, 32, 20, p);
                DrawCentredText(c, "G", 32, 32, 26, new SKColor(0x80, 0x50, 0x00), 40);
                break;
        }
        return new PlaceholderPicture(Finish(s));
    }

    private static SKImage GradeStar(string grade)
    {
        var (s, c) = NewCanvas(64, 64);
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // The star alternates between radius 29 and 13, as in Symbol, with its centre 1 px
            // below the middle of the picture.
            var r = i % 2 == 0 ? 29f : 13f;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var pt = new SKPoint(32 + MathF.Cos(a) * r, 33 + MathF.Sin(a) * r);
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        // The hue moves from yellow towards red by 8 degrees per grade and stops at 40: grade 1
        // gives 42, grade 3 gives 26, and from grade 5 on it stays at 10. Digits too long for an
        // int count as 0 and leave it at 50.
        using var p = new SKPaint { IsAntialias = true, Color = SKColor.FromHsv(50 - Math.Min(40, int.TryParse(grade, out var g) ? g * 8 : 0), 85, 98) };
        c.DrawPath(path, p);
        DrawCentredText(c, grade, 32, 35, 22, SKColors.White, 30, outline: true);
        return Finish(s);
    }

    private static PlaceholderPicture Decoration(string name, Match m)
    {
        var label = m.Groups[2].Value;
        var hash = StableHash.Of(name);
        var (s, c) = NewCanvas(160, 160);
        var colour = StableHash.Hue(hash, 0.45f, 0.8f);
        using var p = new SKPaint { IsAntialias = true, Color = PaperDoll.Darken(colour, 0.7f) };
        // The hash picks both the shape and the hue. The paint starts in the darkened shade, which
        // the cabinet body and the lamp stand use, and is switched to the full colour for the
        // parts in front, so the order of the draws matters.
        switch (hash % 3)
        {
            case 0: // a cabinet
                c.DrawRoundRect(new SKRect(24, 20, 136, 150), 10, 10, p);
                p.Color = colour;
                c.DrawRect(new SKRect(34, 32, 126, 84), p);
                c.DrawRect(new SKRect(34, 92, 126, 140), p);
                break;
            case 1: // a potted plant
                p.Color = new SKColor(0xB0, 0x60, 0x30);
                c.DrawRect(new SKRect(52, 100, 108, 150), p);
                p.Color = colour;
                c.DrawCircle(80, 70, 42, p);
                c.DrawCircle(55, 86, 24, p);
                c.DrawCircle(105, 86, 24, p);
                break;
            default: // a lamp
                c.DrawRect(new SKRect(74, 60, 86, 146), p);
                c.DrawOval(new SKRect(44, 138, 116, 154), p);
                p.Color = colour;
                using (var path = new SKPath())
                {
                    path.MoveTo(50, 66); path.LineTo(110, 66); path.LineTo(96, 16); path.LineTo(64, 16); path.Close();
                    c.DrawPath(path, p);
                }
                break;
        }
        // A decoration stands in the player's room: its resource name on it would read as a fault.
        return new PlaceholderPicture(Finish(s), Vector4.Zero, new Vector2(0.5f, 1f));
    }

    private static SKImage Monster(string name)
    {
        var hash = StableHash.Of(name);
        var (s, c) = NewCanvas(160, 140);
        var colour = StableHash.Hue(hash, 0.6f, 0.75f);
        using var p = new SKPaint { IsAntialias = true, Color = colour };
        using var path = new SKPath();
        // The two curves mirror each other about x = 80 and meet at the top at y 6, so the body is
        // a symmetric dome standing on y 136.
        path.MoveTo(10, 136);
        path.CubicTo(0, 30, 50, 6, 80, 6);
        path.CubicTo(110, 6, 160, 30, 150, 136);
        path.Close();
        c.DrawPath(path, p);
        // One paint serves body, outline, eyes and fangs. Its style goes to stroke for the outline
        // and must go back to fill, or the eyes would be rings.
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 4;
        p.Color = PaperDoll.Darken(colour, 0.5f);
        c.DrawPath(path, p);
        p.Style = SKPaintStyle.Fill;
        p.Color = SKColors.White;
        c.DrawCircle(58, 62, 16, p);
        c.DrawCircle(102, 62, 16, p);
        p.Color = SKColors.Black;
        // Each pupil sits 4 px nearer the middle than its eye, so the figure looks ahead of
        // itself.
        c.DrawCircle(62, 64, 7, p);
        c.DrawCircle(98, 64, 7, p);
        using var fang = new SKPath();
        fang.MoveTo(62, 100); fang.LineTo(70, 116); fang.LineTo(78, 100);
        // The second MoveTo starts a new triangle in the same path. Neither is closed by hand,
        // since filling closes each contour.
        fang.MoveTo(84, 100); fang.LineTo(92, 116); fang.LineTo(100, 100);
        p.Color = SKColors.White;
        c.DrawPath(fang, p);
        return Finish(s);
    }

    private static SKImage Stamp(string label)
    {
        var (s, c) = NewCanvas(160, 160);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0xD3, 0x2F, 0x2F) };
        // The thick ring reaches 74 px from the centre, within the 80 available, and the thin one
        // at 58 leaves room for the symbol of radius 36.
        c.DrawCircle(80, 80, 70, p);
        p.StrokeWidth = 3;
        c.DrawCircle(80, 80, 58, p);
        // A seal of a symbol: the stamp's resource name is no word for the player.
        p.Style = SKPaintStyle.Fill;
        Symbol(c, p, 80, 80, 36, StableHash.Of(label));
        return Finish(s);
    }

    /// <summary>
    /// Keyed by the exact sprite name without a path, since that is what ItemIconRule looks up; a
    /// key in other letter case or with a folder is never found. The concurrent dictionary lets
    /// hints be added while another thread draws.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Label, PlaceholderElement Element)> ItemHints = new(StringComparer.Ordinal);

    /// <summary>
    /// Tells the generator what an item icon shows, for names that do not say it ("item_icon_12"): the icon then
    /// takes the initial of <paramref name="displayName"/> and the colour of <paramref name="element"/>.
    /// </summary>
    public static void DescribeItem(string spriteName, string displayName, PlaceholderElement element)
    {
        // Repeating a known description changes nothing and leaves the generation alone. Without
        // this check, describing the same items again would have every kept picture redrawn.
        if (ItemHints.TryGetValue(spriteName, out var known) && known == (displayName, element))
            return;
        ItemHints[spriteName] = (displayName, element);
        Invalidate();
    }

    private static PlaceholderPicture ItemIconRule(string name, Match m)
    {
        // A hint wins over anything the name says. It is consulted only for names that reach this
        // last rule, so one for a name an earlier rule takes, such as "ic_gold", has no effect.
        if (ItemHints.TryGetValue(name, out var hint))
            return new PlaceholderPicture(ItemIcon(hint.Label, hint.Element, StableHash.Of(name)));
        // The element is read from the whole name, the label only from what follows the prefix:
        // "item_fire_herb" gives Fire and "herb", so the icon shows an H.
        var element = ElementOf(name);
        // The label is what is left once the family prefix, the element word and the "fill" suffix are gone.
        var label = Regex.Replace(m.Groups[2].Value, "(^|_)(fire|water|wood|fill|icon)(?=_|$)", "", RegexOptions.IgnoreCase).Trim('_');
        // When the words to strip were all there was, the label falls back to the element or,
        // without one, to the unstripped rest: "ic_fire_fill" becomes "Fire" and "icon_fill"
        // becomes "fill".
        if (label.Length == 0)
            label = element == PlaceholderElement.None ? m.Groups[2].Value : element.ToString();
        return new PlaceholderPicture(ItemIcon(label, element, StableHash.Of(name)));
    }

    /// <summary>An item icon: a shape in the element's colour with the label's initial.</summary>
    public static SKImage ItemIcon(string label, PlaceholderElement element, uint seed)
    {
        var (s, c) = NewCanvas(IconSize, IconSize);
        var colour = ElementColour(element, seed);
        using var p = new SKPaint { IsAntialias = true, Color = colour };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = PaperDoll.Darken(colour, 0.55f) };
        using var path = new SKPath();
        const float cx = IconSize / 2f, cy = IconSize / 2f;
        // The element decides the outline so that colour-blind players can still tell them apart.
        var shape = element switch
        {
            PlaceholderElement.Fire => 0,
            PlaceholderElement.Water => 1,
            PlaceholderElement.Wood => 2,
            _ => 3 + (int)(seed % 3),
        };
        // Shapes 0 to 2 belong to the elements. An item without one takes shape 3, 4 or 5 from the
        // seed, so its outline is never mistaken for an element's.
        switch (shape)
        {
            case 0: // flame
                path.MoveTo(cx, 8);
                path.CubicTo(cx + 62, 52, cx + 50, 120, cx, 120);
                path.CubicTo(cx - 50, 120, cx - 62, 52, cx, 8);
                break;
            case 1: // drop
                path.MoveTo(cx, 6);
                path.CubicTo(cx + 30, 44, cx + 52, 64, cx + 52, 84);
                // Sweeps 180 degrees from the right side through the bottom to the left side. The
                // last argument, false, joins the arc to the curve before it instead of starting a
                // new contour.
                path.ArcTo(new SKRect(cx - 52, 32, cx + 52, 122), 0, 180, false);
                path.CubicTo(cx - 52, 64, cx - 30, 44, cx, 6);
                break;
            case 2: // leaf
                path.MoveTo(12, 116);
                path.CubicTo(12, 30, 60, 12, 118, 10);
                path.CubicTo(116, 70, 96, 116, 12, 116);
                break;
            case 3: // round flask
                // The circle and the neck are two overlapping contours. Both are wound the same
                // way and fill as one shape, while the edge paint traces each of them in full.
                path.AddCircle(cx, cy + 10, 48);
                path.AddRect(new SKRect(cx - 14, 8, cx + 14, 40));
                break;
            case 4: // hexagon
                for (var i = 0; i < 6; i++)
                {
                    // Starting at 30 degrees puts one corner at the very top and one at the very
                    // bottom, with upright sides left and right.
                    var a = MathF.PI / 6 + i * MathF.PI / 3;
                    var pt = new SKPoint(cx + MathF.Cos(a) * 56, cy + MathF.Sin(a) * 56);
                    if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
                }
                break;
            default: // diamond
                path.MoveTo(cx, 6); path.LineTo(122, cy); path.LineTo(cx, 122); path.LineTo(6, cy);
                break;
        }
        path.Close();
        c.DrawPath(path, p);
        c.DrawPath(path, edge);
        // The initial sits 8 px below the centre and may take up 88 px, so it keeps clear of the
        // narrow tops of the flame and the drop.
        DrawCentredText(c, Initial(label), cx, cy + 8, 58, SKColors.White, IconSize - 40, outline: true);
        return Finish(s);
    }

    /// <summary>
    /// Takes the first letter or digit and skips what comes before it, so "_12" gives "1". The test
    /// looks at single UTF-16 units: a label that is empty or made only of signs or emoji gives
    /// "?". Characters without an upper case, such as Japanese ones, come back unchanged.
    /// </summary>
    private static string Initial(string label)
    {
        foreach (var ch in label)
            if (char.IsLetterOrDigit(ch))
                return char.ToUpperInvariant(ch).ToString();
        return "?";
    }
}
