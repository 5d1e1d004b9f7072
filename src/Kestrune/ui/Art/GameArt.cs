using System.Globalization;
using System.Text.RegularExpressions;
using Kestrune.Engine.Assets;
using Kestrune.Masterdata;
using SkiaSharp;

namespace Kestrune;

/// <summary>
/// The game's own pictures for the resource names its data and code ask for, drawn in code from what the name
/// stands for (an item's category, element and grade; a decoration's category; a place; a character's parts).
/// The engine's placeholder art asks this drawer first (<see cref="PlaceholderArt.ProgramArt"/>) and keeps what it
/// draws, so each picture is drawn once. No picture writes a word: what a picture says, it says with shapes.
/// </summary>
public static partial class GameArt
{
    private delegate PlaceholderPicture? Drawer(Match match);

    private static readonly (Regex Pattern, Drawer Draw)[] Rules =
    [
        (ItemIconName(), m => ItemArt.Icon(Int(m, 1))),
        (ItemCategoryName(), m => ItemArt.CategoryIcon(Int(m, 1))),
        (TicketName(), m => ItemArt.TicketIcon(Int(m, 1))),
        (ElementName(), m => ItemArt.ElementIcon(ElementOf(m))),
        (CurrencyName(), m => IconArt.CurrencyMark((Currency)Int(m, 1))),
        (ExperienceName(), _ => IconArt.Experience()),
        (ExplorerName(), _ => IconArt.Explorer()),
        (BadgeName(), m => IconArt.Badge(m.Groups[1].Value)),
        (LightRaysName(), _ => IconArt.LightRays()),
        (DecorationName(), m => DecorationArt.Room(Int(m, 1))),
        (DecorationThumbName(), m => DecorationArt.Thumbnail(Int(m, 1), m.Groups[2].Success ? Int(m, 2) : 0)),
        (DecorationCategoryName(), m => DecorationArt.CategoryIcon((DecorationItemCategory)Int(m, 1))),
        (ShelfUpgradeName(), m => DecorationArt.ShelfUpgrade(capacity: m.Groups[1].Value == "capacity")),
        (ExplorationName(), m => PlaceArt.Exploration(Int(m, 1))),
        (MarketName(), m => PlaceArt.Market(Int(m, 1))),
        (MarketInteriorName(), m => PlaceArt.MarketInterior(Int(m, 1))),
        (MarketCounterName(), _ => PlaceArt.Counter()),
        (DecoShopName(), _ => PlaceArt.DecorationShop()),
        (FeatureName(), m => PlaceArt.Feature(Int(m, 1))),
        (HomeGachaName(), _ => PeopleArt.Portrait()),
        (StillName(), m => BackdropArt.Still(Int(m, 1))),
        (BackdropName(), m => BackdropArt.Place(m.Groups[1].Value)),
        (CharacterName(), m => PeopleArt.Character(Int(m, 1), bust: false)),
        (BustName(), m => PeopleArt.Character(Int(m, 1), bust: true)),
    ];

    /// <summary>Makes the engine's placeholder art ask this drawer first (the shared UI's start hook calls it).</summary>
    public static void Install() => PlaceholderArt.ProgramArt = TryDraw;

    /// <summary>The picture for <paramref name="name"/>, or null when the name is none of the game's own.</summary>
    public static PlaceholderPicture? TryDraw(string name)
    {
        foreach (var (pattern, draw) in Rules)
        {
            var m = pattern.Match(name);
            if (m.Success)
                return draw(m);
        }
        return null;
    }

    /// <summary>True when the game draws <paramref name="name"/> itself (not the engine's general families).</summary>
    public static bool DrawsOwn(string name) => Rules.Any(r => r.Pattern.IsMatch(name));

    private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, NumberStyles.None, CultureInfo.InvariantCulture);

    private static Element ElementOf(Match m) =>
        m.Groups[1].Success ? (Element)Int(m, 1)
        : m.Groups[2].Value switch { "fire" => Element.Fire, "water" => Element.Water, _ => Element.Wood };

    /// <summary>One row of the master data a picture stands for, or null before the data is there.</summary>
    internal static MasterData? Master => MasterData.Instance;

    internal static SKImage Paint(int width, int height, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"Could not create a {width}x{height} drawing surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        return surface.Snapshot();
    }

    internal static PlaceholderPicture Picture(int width, int height, Action<SKCanvas> paint) => new(Paint(width, height, paint));

    /// <summary>A picture that stands on its lower edge (room decorations, figures).</summary>
    internal static PlaceholderPicture Standing(int width, int height, Action<SKCanvas> paint) =>
        new(Paint(width, height, paint), System.Numerics.Vector4.Zero, new System.Numerics.Vector2(0.5f, 1f));

    [GeneratedRegex("^item_icon_([0-9]+)$")] private static partial Regex ItemIconName();
    [GeneratedRegex("^ic_category_([0-9]+)$")] private static partial Regex ItemCategoryName();
    [GeneratedRegex("^ic_ticket_([0-9]+)$")] private static partial Regex TicketName();
    [GeneratedRegex("^element_([0-9]+)$|^ic_(fire|water|wood)_fill$")] private static partial Regex ElementName();
    [GeneratedRegex("^(?:receive_)?currency_([1-3])$")] private static partial Regex CurrencyName();
    [GeneratedRegex("^ic_exp$")] private static partial Regex ExperienceName();
    [GeneratedRegex("^ic_explorer$")] private static partial Regex ExplorerName();
    [GeneratedRegex("^badge_(pin|check|lock|notice|trophy)$")] private static partial Regex BadgeName();
    [GeneratedRegex("^fx_light_rays$")] private static partial Regex LightRaysName();
    [GeneratedRegex("^deco_([0-9]+)$")] private static partial Regex DecorationName();
    [GeneratedRegex("^thumb_deco_([0-9]+)(?:-([0-9]+))?$")] private static partial Regex DecorationThumbName();
    [GeneratedRegex("^decoitem_category_([0-9]+)$")] private static partial Regex DecorationCategoryName();
    [GeneratedRegex("^ic_(shelf|capacity)_upgrade$")] private static partial Regex ShelfUpgradeName();
    [GeneratedRegex("^exploration_([0-9]+)$")] private static partial Regex ExplorationName();
    [GeneratedRegex("^market_([0-9]+)$")] private static partial Regex MarketName();
    [GeneratedRegex("^bg_market_([0-9]+)$")] private static partial Regex MarketInteriorName();
    [GeneratedRegex("^market_counter$")] private static partial Regex MarketCounterName();
    [GeneratedRegex("^deco_shop$")] private static partial Regex DecoShopName();
    [GeneratedRegex("^(?:feature_|ic_feature_)([0-9]+)(?:_(?:jp|en))?$")] private static partial Regex FeatureName();
    [GeneratedRegex("^home_gacha$")] private static partial Regex HomeGachaName();
    [GeneratedRegex("^bg_story_still_([0-9]+)$")] private static partial Regex StillName();
    [GeneratedRegex("^bg_([a-z_]+)$")] private static partial Regex BackdropName();
    [GeneratedRegex("^chara_([0-9]+)$")] private static partial Regex CharacterName();
    [GeneratedRegex("^(?:bustup_|btn_etc_big_)([0-9]+)$")] private static partial Regex BustName();
}
