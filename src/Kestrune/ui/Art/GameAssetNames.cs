/*
 * Builds picture names by joining a prefix to a master data row's id or an enum's number, and adds
 * the fixed names. Groups fills six lists one after another and returns them under their section
 * titles; All flattens that result and drops repeats. No result is kept between calls, so each
 * call reads the rows as they stand then. A numbered name must fit a pattern in GameArt.Rules for
 * GameArt to draw it.
 */
using System.Globalization;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// Every picture name the game can ask the loader for: the names built from the master data's rows (items,
/// decorations, places, characters) and the fixed names of the code. The asset test walks them and the sandbox's
/// contact sheet shows them; a screen that asks for a new kind of name adds it here.
/// </summary>
public static class GameAssetNames
{
    /// <summary>The fixed names the code asks for.</summary>
    public static readonly IReadOnlyList<string> Fixed =
    [
        "spinner", "badge_pin", "badge_check", "badge_lock", "badge_notice", "badge_trophy", "fx_light_rays", CommonDialogPortraitScene.PictureName, "deco_shop",
        "stamp_exploration", "stamp_start", "stamp_quest", "ic_explorer", Constant.ReceiveExperienceIcon,
        CommonDialogUnlockDecoShopContentView.ShelfNumUpgradeIconName, CommonDialogUnlockDecoShopContentView.ShelfCapacityUpgradeIconName,
        Kestrune.PurchaseGems.GemsOfferView.IconSpriteKey,
    ];

    /// <summary>The names in groups (a contact sheet's sections), each group in the data's order.</summary>
    public static IReadOnlyList<(string Group, IReadOnlyList<string> Names)> Groups(MasterData master)
    {
        ArgumentNullException.ThrowIfNull(master);
        // Invariant formatting keeps the names independent of the machine's culture; GameArt's
        // patterns accept only the digits 0 to 9.
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        var items = master.itemList.Select(i => ItemIconService.ItemIconPrefix + N(i.item_id)).ToList();
        var icons = new List<string>();
        icons.AddRange(Enum.GetValues<Currency>().Select(c => ItemIconService.CurrencyIconPrefix + N((int)c)));
        icons.AddRange(Enum.GetValues<Currency>().Select(c => Constant.CurrencyIconPrefix + N((int)c)));
        // Items share categories, so one name is kept for each, in numeric order; zero or below
        // gets none. Categories 2, 0, 1, 2 leave the names for 1 and 2.
        icons.AddRange(master.itemList.Select(i => i.item_category).Where(c => c > 0).Distinct().Order().Select(c => Constant.ItemCategoryIconPrefix + N(c)));
        icons.AddRange(master.decoTicketList.Select(t => Constant.DecoTicketUiIconPrefix + N((int)t.deco_category_id)));
        // Listed by hand, unlike the currencies above, so a further Element value gets no name
        // until it is added here.
        icons.AddRange(new[] { Element.Fire, Element.Water, Element.Wood }.Select(e => Constant.ElementIconPrefix + N((int)e)));
        icons.AddRange(Constant.SmallElementIconFileName.Values);
        icons.AddRange(master.itemList.Select(i => i.item_grade).Distinct().Order().Select(g => "ic_grade_" + N(g)));
        icons.AddRange(Fixed);

        var decorations = new List<string>();
        foreach (var deco in master.decoitemList)
        {
            // A decoration gives its room picture plus one thumbnail, but a shelf has a thumbnail
            // for each capacity row: with three rows, a shelf adds four names and another
            // decoration two.
            decorations.Add(Constant.DecorationImagePrefix + N(deco.decoitem_id));
            if (deco.decoitem_category == DecorationItemCategory.Shelf)
                decorations.AddRange(master.capacityList.Select(c => Constant.DecorationItemThumbnailAssetPrefix + string.Format(CultureInfo.InvariantCulture,
                    Constant.ShelfDesignAndCapacityLevelFormat, deco.decoitem_id, c.capacity_lv)));
            else
                decorations.Add(Constant.DecorationItemThumbnailAssetPrefix + N(deco.decoitem_id));
        }
        decorations.AddRange(Enum.GetValues<DecorationItemCategory>().Select(c => Constant.DecorationItemCategoryAssetPrefix + N((int)c)));

        var places = new List<string>();
        places.AddRange(master.explorationList.Select(e => Constant.ExplorationThumbnailImagePrefix + N(e.exploration_id)));
        places.AddRange(master.marketList.Select(m => "market_" + N(m.market_id)));
        places.AddRange(master.marketList.Select(m => MarketInterior.InteriorPrefix + N(m.market_id)));
        places.Add(MarketInterior.CounterName);
        // Feature number 5 gives feature_5_jp, feature_5_en and ic_feature_5; GameArt's one
        // feature pattern reads the same 5 from the three of them.
        foreach (var feature in Enum.GetValues<LockedFeature.Type>())
            places.AddRange(["feature_" + N((int)feature) + "_jp", "feature_" + N((int)feature) + "_en", "ic_feature_" + N((int)feature)]);

        var people = new List<string>();
        foreach (var character in master.characterList)
            people.AddRange([Constant.StoryCharacterImagePrefix + N(character.id), "bustup_" + N(character.id),
                string.Format(CultureInfo.InvariantCulture, StoryScene.StoryReviewButtonView.CharacterSpriteFormat, character.id)]);

        // Copied into a new list, so that adding the stills leaves StoryScene's own collection
        // unchanged. Stills count from 0 to StillCount - 1.
        var backgrounds = new List<string>(StoryScene.StoryScene.BackgroundNames);
        backgrounds.AddRange(Enumerable.Range(0, StoryScene.StoryScene.StillCount).Select(StoryScene.StoryScene.StillName));

        return [("items", items), ("icons", icons), ("decorations", decorations), ("places", places), ("people", people), ("backgrounds", backgrounds)];
    }

    /// <summary>
    /// Groups runs at the call itself, so a null master throws here and not at the first
    /// enumeration; only the flattening and the removal of repeats wait for the caller's loop.
    /// </summary>
    public static IEnumerable<string> All(MasterData master) => Groups(master).SelectMany(g => g.Names).Distinct();
}
