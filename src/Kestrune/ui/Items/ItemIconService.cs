using Kestrune.Engine.Assets;

namespace Kestrune;

/// <summary>
/// The icons of every item and currency, loaded once from the atlas "Item" and kept for the run: "item_icon_{id}"
/// and "receive_currency_{1|2}". Our atlases name sprites plainly; a copy's "(Clone)" suffix is cut only when present.
/// </summary>
public static class ItemIconService
{
    public const string AtlasName = "Item";
    public const string ItemIconPrefix = "item_icon_";
    public const string CurrencyIconPrefix = "receive_currency_";
    private const string CloneSuffix = "(Clone)";

    private static IReadOnlyDictionary<string, Sprite>? _itemIcons;

    [ResetOnRun]
    private static void ResetRunState() => _itemIcons = null;

    public static bool IsPreloaded => _itemIcons is not null;

    public static async Task PreloadIconsAsync()
    {
        if (_itemIcons is not null)
        {
            return;
        }
        DeclareGeneratedIcons();
        var atlas = await KSAssetLoader.Instance.LoadAssetOnceAsync<SpriteAtlas>(AtlasName);
        _itemIcons = BuildMap(atlas?.GetSprites() ?? []);
    }

    /// <summary>The map key of a sprite: its name without a trailing "(Clone)".</summary>
    public static string IconKey(string spriteName)
    {
        ArgumentNullException.ThrowIfNull(spriteName);
        return spriteName.EndsWith(CloneSuffix, StringComparison.Ordinal) ? spriteName[..^CloneSuffix.Length] : spriteName;
    }

    public static Sprite? GetItemIcon(int itemId) => GetIcon(ItemIconPrefix + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static Sprite? GetCurrencyIcon(Currency currency) => GetIcon(CurrencyIconPrefix + (int)currency);

    private static Sprite? GetIcon(string spriteName)
    {
        if (_itemIcons is not null && _itemIcons.TryGetValue(spriteName, out var sprite))
        {
            return sprite;
        }
        // A generated atlas draws an icon the first time it is named (an atlas loaded before the icons were
        // declared lists none); before the preload (a sandbox page, a test) the loaded atlas is asked the same way.
        if (KSAssetLoader.Instance.LoadedAssetsDictionary.TryGetValue((typeof(SpriteAtlas), AtlasName), out var cached)
            && (cached as SpriteAtlas)?.GetSprite(spriteName) is { } direct)
        {
            return direct;
        }
        // Nothing loaded yet: the generated icon itself (drawn once and kept by the loader), then the fallback.
        return ResourceLoader.GenerateSprite(spriteName) ?? KSAssetLoader.Instance.LoadCachedFallbackAsset<Sprite>();
    }

    /// <summary>The generated atlas lists one icon per master item (with its name's initial and element colour) and both currencies.</summary>
    private static void DeclareGeneratedIcons()
    {
        var master = MasterData.Instance;
        var names = new List<string> { CurrencyIconPrefix + (int)Currency.Gold, CurrencyIconPrefix + (int)Currency.Gems };
        if (master is not null)
        {
            foreach (var item in master.itemList)
            {
                var name = ItemIconPrefix + item.item_id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                names.Add(name);
                var label = Localization.Instance?.GetItemName(item.item_id) ?? name;
                PlaceholderArt.DescribeItem(name, label, item.Element switch
                {
                    Element.Fire => PlaceholderElement.Fire,
                    Element.Water => PlaceholderElement.Water,
                    Element.Wood => PlaceholderElement.Wood,
                    _ => PlaceholderElement.None,
                });
            }
        }
        ResourceLoader.DeclareGeneratedAtlas(AtlasName, names);
    }

    internal static void ResetForTests() => _itemIcons = null;

    /// <summary>Fills the map from given sprites, as a preload of such an atlas would.</summary>
    internal static void PreloadFrom(IEnumerable<Sprite> sprites) => _itemIcons = BuildMap(sprites);

    private static Dictionary<string, Sprite> BuildMap(IEnumerable<Sprite> sprites)
    {
        var icons = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in sprites)
        {
            var key = IconKey(sprite.Name);
            // Two sprites that name the same icon: keep the first rather than fail the preload (and the login with it).
            if (!icons.TryAdd(key, sprite))
            {
                Log.Warning($"Atlas \"{AtlasName}\" holds two sprites for icon \"{key}\"; the first is used.");
            }
        }
        return icons;
    }
}
