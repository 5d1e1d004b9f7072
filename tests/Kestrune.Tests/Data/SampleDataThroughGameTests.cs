/*
 * Loads the repository's own data files through the game's download and cache code and sweeps them
 * for missing or broken texts, once per language. LoadAsync serves both files from the test host
 * and fills the static stores MasterData.Instance and Localization.Instance, which the tests then
 * walk. Faults show in two ways: in the returned text, as a bare key or an unfilled placeholder,
 * and in the log kept by GameDataEnvironment. A failure here can therefore mean that the data
 * needs a change and not the code.
 */
using System.Globalization;
using Kestrune.Masterdata;
using Kestrune.MasterDatas;

namespace Kestrune.Tests.Data;

/// <summary>
/// The sample data of the repository, downloaded and cached the way the game does it and read through the
/// game's own stores: every typed lookup over every master id must find its text in both languages.
/// </summary>
[Collection(GameDataCollection.Name)]
public sealed class SampleDataThroughGameTests : IDisposable
{
    private readonly GameDataEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    public static TheoryData<LanguageType> Languages => new() { LanguageType.Japanese, LanguageType.English };

    /// <summary>
    /// Looks for the solution file and not for a data folder, so a folder named data below the
    /// repository root is passed over.
    /// </summary>
    private static string DataFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx")))
                    return Path.Combine(dir.FullName, "data");
            throw new DirectoryNotFoundException("No Kestrune.slnx above " + AppContext.BaseDirectory);
        }
    }

    private static byte[] DataFile(string name) => File.ReadAllBytes(Path.Combine(DataFolder, name));

    /// <summary>
    /// The hooks must be set before the updates, which use them to find the text file. Any language
    /// but Japanese gets the English file.
    /// </summary>
    private async Task LoadAsync(LanguageType language)
    {
        var file = language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json";
        var url = GameDataEnvironment.DataHost + file;
        GameDataHooks.DeviceLanguage = () => language;
        GameDataHooks.LocalizationDataUrl = () => url;
        _env.Host.Serve(GameDataEnvironment.MasterDataUrl, DataFile("masterdata.json"));
        _env.Host.Serve(url, DataFile(file));
        await MasterData.ForceUpdateAsync();
        await Localization.ForceUpdateAsync();
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task BothFilesDownloadCacheAndReloadWithoutAnError(LanguageType language)
    {
        await LoadAsync(language);
        // These references outlive the reset of the static stores below and serve as the expected
        // values for the reload.
        var md = MasterData.Instance!;
        var texts = Localization.Instance!;
        // The two sample files must carry the same stamp, so change updatedAt in both together.
        Assert.Equal(md.updatedAt, texts.UpdatedAt);
        Assert.Empty(_env.Errors);

        // the cached copies read back the same
        MasterData.Instance = null;
        Localization.Instance = null;
        Assert.True(await MasterData.LoadAsync());
        Assert.True(await Localization.LoadAsync());
        Assert.Equal(md.updatedAt, MasterData.Instance!.updatedAt);
        Assert.Equal(md.itemList.Count, MasterData.Instance.itemList.Count);
        Assert.Equal(texts.LocalizationText.Count, Localization.Instance!.LocalizationText.Count);
        Assert.Empty(_env.Errors);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task EveryTypedLookupOverTheMasterIdsFindsAText(LanguageType language)
    {
        await LoadAsync(language);
        var md = MasterData.Instance!;
        var t = Localization.Instance!;
        // Texts are collected with a label and judged together at the end, so one failure can name
        // several faulty entries.
        var shown = new List<(string what, string text)>();

        foreach (var item in md.itemList)
        {
            shown.Add(($"item {item.item_id}", t.GetItemName(item.item_id)));
            shown.Add(($"item {item.item_id} description", t.GetItemDescription(item.item_id)));
        }
        // Enum loops pick up new members by themselves, so a new category needs a text in both
        // languages before this passes.
        foreach (var category in Enum.GetValues<AlchemizedItemCategory>())
            shown.Add(($"category {category}", t.GetAlchemizedItemCategoryName(category)));
        foreach (var currency in Enum.GetValues<Currency>())
            shown.Add(($"currency {currency}", t.GetCurrencyName(currency)));
        foreach (var character in md.characterList)
            shown.Add(($"character {character.id}", t.GetCharacterName(character.id)));
        foreach (var location in md.explorationList)
        {
            shown.Add(($"location {location.exploration_id}", Localization.Exploration.GetLocationName(location.exploration_id)));
            shown.Add(($"location {location.exploration_id} items", Localization.Exploration.GetLocationItemList(location.exploration_id)));
            shown.Add(($"exploration complete {location.exploration_id}", Localization.Notification.GetExplorationComplete(location.exploration_id)));
        }
        foreach (var deco in md.decoitemList)
            shown.Add(($"decoration {deco.decoitem_id}", Localization.Deco.GetItemName(deco.decoitem_id)));
        foreach (var category in Enum.GetValues<DecorationItemCategory>())
            shown.Add(($"decoration category {category}", Localization.Deco.GetCategoryName(category)));
        // effect texts are formats: a target's name and the strength, or the strength alone
        foreach (var deco in md.decoitemList)
        {
            var format = Localization.Deco.GetItemEffectName(deco.decoitem_effect_type);
            // A column1 of 0 means the effect has no target, so the format takes the strength
            // alone. Otherwise column1 is an id whose kind depends on the effect type, and its
            // name fills the first placeholder.
            var text = deco.decoitem_effect_type_column1 == 0
                ? Localization.SafeFormat(format, "+10%")
                : Localization.SafeFormat(format, EffectTargetName(deco.decoitem_effect_type, deco.decoitem_effect_type_column1), "+10%");
            shown.Add(($"effect of {deco.decoitem_id}", text));
        }
        foreach (var sale in md.packageSaleList)
            shown.Add(($"sale {sale.id}", t.GetPackageSaleTitle(sale.id)));
        foreach (var card in md.tutorialCardList)
            shown.Add(($"card {card.id}", t.TutorialName(card.id)));
        for (var reason = 0; reason <= 10; reason++)
            shown.Add(($"purchase error {reason}", t.GetIAPPurchaseError(reason)));
        for (var reason = 0; reason <= 2; reason++)
            shown.Add(($"init error {reason}", t.GetIAPInitializeError(reason)));
        foreach (var quest in md.questList)
            shown.Add(($"quest {quest.quest_id}", Localization.Quest.BuildDescription(quest.quest_id)));
        // The label shows the row id, but the text is built from shelf_num; capacity rows below
        // work the same way with capacity_num.
        foreach (var shelf in md.shelfList)
            shown.Add(($"shelf level {shelf.id}", Localization.Deco.GetShelfUpgradeDescription(shelf.shelf_num)));
        foreach (var capacity in md.capacityList)
            shown.Add(($"capacity level {capacity.id}", Localization.Deco.GetCapacityUpgradeDescription(capacity.capacity_num)));
        foreach (var item in md.itemList.Where(i => i.item_type == ItemType.AlchemizedItem))
            shown.Add(($"sold out {item.item_id}", Localization.Notification.GetItemSoldOut(item.item_id)));
        shown.Add(("sold out many", Localization.Notification.GetItemSoldOutMulti(3)));
        shown.Add(("explorations many", Localization.Notification.GetExplorationCompleteMulti(2)));
        shown.Add(("tries left", Localization.VideoAd.GetVideoAdTriesLeft(2)));
        shown.Add(("time", t.GetFormattedTime(new TimeSpan(1, 2, 3))));
        // The date is fixed, so runs do not depend on the clock. The wording is not compared, only
        // checked for the faults below.
        shown.Add(("date", t.GetFormattedDateTime(new DateTimeOffset(2026, 12, 27, 9, 30, 0, TimeSpan.Zero))));

        foreach (var type in Enum.GetValues<UnlockContentType>())
        {
            // The id must suit the type: a feature number, a real exploration id, or 1 for the
            // rest, which must then have a text under id 1. ShelfLv serves for each type simply as
            // a content object that carries an id.
            IReadOnlyList<IUnlockableContent> contents = type switch
            {
                UnlockContentType.Feature => [new ShelfLv { id = (int)LockedFeature.Type.DeliveryQuest }],
                UnlockContentType.ExplorationResultItem => [new ShelfLv { id = md.explorationList[0].exploration_id }],
                _ => [new ShelfLv { id = 1 }],
            };
            shown.Add(($"unlock {type}", t.GetUnlockContentLabel(new UnlockedContentData(type, contents))));
        }
        // The loop above tried a single feature, so this one covers the remaining values of the
        // enum.
        foreach (var feature in Enum.GetValues<LockedFeature.Type>())
            shown.Add(($"unlock feature {feature}",
                t.GetUnlockContentLabel(new UnlockedContentData(UnlockContentType.Feature, [new ShelfLv { id = (int)feature }]))));

        // A brace points to an unfilled placeholder and a square bracket to an unexpanded tag.
        // LooksLikeAKey removes sprite tags, then searches for lower-case words joined by
        // underscores: item_name_12 is caught, while ordinary words with spaces are not.
        var faults = shown.Where(s => LooksLikeAKey(s.text) || s.text.Contains('{') || s.text.Contains('[')).ToList();
        Assert.Empty(faults);
        // A lookup that returns a passable text but logs a warning fails here too.
        Assert.Empty(_env.Warnings);
        Assert.Empty(_env.Errors);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task EveryStoryLineAndGuideReadsAsTextWithItsTagsExpanded(LanguageType language)
    {
        await LoadAsync(language);
        var md = MasterData.Instance!;
        var t = Localization.Instance!;
        // The process of a story row decides which argument holds its text: a conversation uses
        // process_arg2, one without a character process_arg3, and a branch has two, process_arg1
        // and process_arg3. Other processes add nothing, so a new one that shows text must be
        // listed here to be checked. BuildTextKey makes keys of these arguments only; guide keys
        // are used as they are, and cards are numbered from 1, so card 3 with two cards gives
        // tutorial_card_3_1 and tutorial_card_3_2.
        var keys = md.storyList
            .SelectMany(s => s.process switch
            {
                StoryProcess.DisplayConversation => [s.process_arg2],
                StoryProcess.DisplayConversationWithoutCharacter => [s.process_arg3],
                StoryProcess.DisplaySystemText or StoryProcess.DisplayCenteredSystemText or StoryProcess.DisplayCenteredText
                    or StoryProcess.DisplayStillText => [s.process_arg1],
                StoryProcess.Branch => new[] { s.process_arg1, s.process_arg3 },
                _ => [],
            })
            .Select(Localization.Story.BuildTextKey)
            .Concat(md.tutorialGuideList.Select(g => g.guide_text_key))
            .Concat(md.tutorialCardList.SelectMany(c => Enumerable.Range(1, c.number_of_cards)
                .Select(n => string.Format(CultureInfo.InvariantCulture, "tutorial_card_{0}_{1}", c.id, n))))
            .ToList();
        // Without this, an empty list would let the loop pass with nothing checked.
        Assert.NotEmpty(keys);
        foreach (var key in keys)
        {
            var text = t.GetLocalizedValueFromCache(key);
            Assert.True(text != null, $"no text for {key}");
            Assert.DoesNotContain("[", text);
            // An item key left in the text means that a tag was expanded but the item's name was
            // not found.
            Assert.DoesNotContain("item_name_", text);
        }
        Assert.Empty(_env.Errors);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task EveryTextExpandsWithoutATagError(LanguageType language)
    {
        await LoadAsync(language);
        var t = Localization.Instance!;
        // Drops what loading logged, so the final check concerns only the expansion of texts.
        _env.ClearLog();
        // Walks the text store itself, so texts that no master data row refers to are expanded as
        // well.
        foreach (var key in t.LocalizationText.Keys)
        {
            var text = t.GetLocalizedValueFromCache(key)!;
            Assert.DoesNotContain("item_name_", text);
            Assert.DoesNotContain("character_", text);
        }
        Assert.Empty(_env.Errors);
    }

    // A text that is its own key: lower-case words joined by underscores, with an id at the end.
    private static string EffectTargetName(DecorationEffectType type, int target) => (int)type switch
    {
        >= 1 and <= 3 => Localization.Instance!.GetItemCategoryName(target),
        6 or 7 => Localization.Instance!.GetLocalizedValue("market_" + target.ToString(CultureInfo.InvariantCulture)),
        _ => Localization.Exploration.GetLocationName(target),
    };

    // Inline sprite tags name pictures, not texts, and are left out.
    private static bool LooksLikeAKey(string text) =>
        System.Text.RegularExpressions.Regex.IsMatch(
            System.Text.RegularExpressions.Regex.Replace(text, "<sprite name=\"[^\"]*\">", ""), @"\b[a-z]+(_[a-z0-9]+)+\b");
}
