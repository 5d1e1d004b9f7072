/*
 * Checks the tutorial cards' data against the code that asks for them. The main theory gathers set
 * numbers from the master rows, from a list kept here and from the event-triggered rows, then
 * follows each set to its name, its pages' texts and its pictures in one language. Problems are
 * collected as lines, so a failing run names them together. Two smaller theories fix how a
 * picture's name is read back into set and page.
 */
using Kestrune.Alchemy;
using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Settings;
using Kestrune.Tests.Story;
using Kestrune.Tutorials;

namespace Kestrune.Tests.Tutorial;

/// <summary>Every card set the game can ask for has its pages, their texts and their pictures in both languages, and
/// the words in a picture are the player's own texts in the player's language.</summary>
public sealed class TutorialCardDataTests : IDisposable
{
    /// <summary>
    /// The host supplies the master data, texts and pictures that the tests read through static
    /// access, so it has to exist before a test body runs.
    /// </summary>
    private readonly StorySceneHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The sets the code asks for: the six chapters' 1 to 10 and every first-meeting caller.</summary>
    private static readonly int[] NamedByTheCode =
    [
        1, 2, 3, 4, 5, 6, 7, 8, 9, 10,
        101, HomeModelStateDisplayShopClose.ShopCloseTutorialCardId, AlchemyItemStorageModel.TutorialCardId,
        DecorationTutorialCards.Shop, DecorationTutorialCards.Select, DecorationTutorialCards.ShelfUpgrade,
        MarketRestockModel.RestockTutorialCardId, MarketModel.WoodShopTutorialCardId,
        CommonDialogDeliveryQuestModel.TutorialCardId, HomeView.RemainingTimeTutorialCardId, 112, 113, 114,
        MarketModel.SoldOutTutorialCardId, 116, 117, AlchemyVideoBonusAdProcessor.TutorialCardId,
        AlchemyRetryVideoAdProcessor.TutorialCardId, SettingsModel.TutorialCardId, LevelUpCloseReport.AlchemyTutorialCardId,
    ];

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void EverySetHasItsPagesTextsAndPicturesInThePlayersLanguage(LanguageType language)
    {
        // The language is switched before the texts are read, since Texts answers in the current
        // language.
        StorySceneHost.UseLanguage(language);
        var master = MasterData.Instance!;
        var sets = master.tutorialCardList.Select(c => c.id)
            .Concat(NamedByTheCode)
            .Concat(master.eventTriggeredTutorialCardList.Select(c => c.tutorial_card_id))
            .Distinct().Order().ToList();
        // The provider is a component, so it needs an object to live on before it can be asked for
        // pictures.
        var provider = new GameObject("Pictures").AddComponent<TutorialCardSpriteProvider>();
        var faults = new List<string>();
        foreach (int set in sets)
        {
            var row = master.tutorialCardList.FirstOrDefault(c => c.id == set);
            // The pattern fails for a missing row as well as for one with zero or fewer pages.
            // Such a set has no page keys to check, hence the continue.
            if (row is not { number_of_cards: > 0 })
            {
                faults.Add($"set {set}: no master row with pages");
                continue;
            }
            var caption = TutorialCardSpriteProvider.CaptionOf(set);
            if (!Texts.Has("tutorial_card_name_" + set) || !IsInLanguage(caption, language)) faults.Add($"set {set}: name \"{caption}\"");
            foreach (var key in TutorialCardService.PageKeys(set, row.number_of_cards))
            {
                // The page keys run from 1 to the row's count: set 5 with three pages gives
                // tutorial_card_5_1 to tutorial_card_5_3.
                if (!Texts.Has(key) || !IsInLanguage(Texts.Get(key), language)) faults.Add($"{key}: text \"{Texts.Get(key)}\"");
                var name = TutorialCardSpriteProvider.SpriteName(key, language);
                var picture = provider.Find(name);
                // The name is compared too, so a picture handed back under another name, such as
                // the other language's, counts as a problem.
                if (picture is null || picture.Name != name || picture.Width != TutorialCardSpriteProvider.PictureSize) faults.Add($"{name}: picture");
            }
        }
        Assert.Empty(faults);
        Assert.Equal(language == LanguageType.Japanese ? "tutorial_card_4_2" : "tutorial_card_4_2_en",
            TutorialCardSpriteProvider.SpriteName("tutorial_card_4_2", language));
    }

    /// <summary>
    /// Splits the languages at U+3000, where Japanese punctuation and kana begin. "Shop’s" passes
    /// as English because its curly apostrophe is U+2019; one kana such as U+3042 is enough for
    /// Japanese, which may mix in Latin letters. Blank texts, and those beginning with "tutorial_"
    /// as a key does, fail for both languages.
    /// </summary>
    private static bool IsInLanguage(string text, LanguageType language) =>
        !string.IsNullOrWhiteSpace(text) && !text.StartsWith("tutorial_", StringComparison.Ordinal)
        && (language == LanguageType.English ? text.All(c => c < 0x3000) : text.Any(c => c >= 0x3000));

    /// <summary>
    /// The language ending is not part of the result: tutorial_card_121_1_en gives set 121 and page
    /// 1, just as the bare name would.
    /// </summary>
    [Theory]
    [InlineData("tutorial_card_4_2", 4, 2)]
    [InlineData("tutorial_card_121_1_en", 121, 1)]
    public void APictureNameNamesItsSetAndPage(string name, int set, int page)
    {
        Assert.True(TutorialCardSpriteProvider.TryParse(name, out int s, out int p));
        Assert.Equal((set, page), (s, p));
    }

    /// <summary>
    /// The names fail for different reasons: no page number, page 0 although pages count from 1, a
    /// prefix that differs by one letter, and another kind of picture. Find must answer null for
    /// them too.
    /// </summary>
    [Theory]
    [InlineData("tutorial_card_4")]
    [InlineData("tutorial_card_4_0")]
    [InlineData("tutorial_cards_4_1")]
    [InlineData("item_icon_3")]
    public void OtherNamesAreNoCardPictures(string name)
    {
        Assert.False(TutorialCardSpriteProvider.TryParse(name, out _, out _));
        Assert.Null(new GameObject("Pictures").AddComponent<TutorialCardSpriteProvider>().Find(name));
    }
}
