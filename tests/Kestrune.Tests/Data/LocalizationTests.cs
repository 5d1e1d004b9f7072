/*
 * Checks the text store: lookups with their fallbacks, formatted texts, faulty files, and the
 * choice between cache and download. Most tests build a store in memory with Store and, where the
 * code under test goes through static members, put it in Localization.Instance; the download tests
 * serve a file from the environment's fake host instead. Much of the state is static (the
 * instance, the hooks, the random source), so a fresh environment is made and disposed around each
 * test, and the collection keeps its tests from running in parallel.
 */
using System.Text.Json;
using Kestrune.Masterdata;

namespace Kestrune.Tests.Data;

/// <summary>Picks the scripted indices in order.</summary>
internal sealed class ScriptedRandom(params int[] picks) : IRandomValueProvider
{
    private int _next;

    public List<(int min, int max)> Calls { get; } = [];

    /// <summary>
    /// Records the range asked for and returns the next scripted pick, starting over after the last
    /// one. The pick is not fitted to the range, so a script must hold indices the caller can use,
    /// and at least one.
    /// </summary>
    public int Next(int minInclusive, int maxExclusive)
    {
        Calls.Add((minInclusive, maxExclusive));
        return picks[_next++ % picks.Length];
    }
}

[Collection(GameDataCollection.Name)]
public sealed class LocalizationTests : IDisposable
{
    private readonly GameDataEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Every store made here carries the stamp 7, which the update checks below rely on.
    /// </summary>
    private static Localization Store(params (string key, string value)[] entries) =>
        new(new StringReader(GameDataEnvironment.LocalizationFile(7, entries)));

    [Fact]
    public void AMissingKeyShowsTheKeyAndAPresentOneItsExpandedText()
    {
        var store = Store(("item_name_5", "Moon [text_icon_star] Salt"));
        Localization.Instance = store;

        Assert.Equal("item_name_6", store.GetItemName(6));
        // The lookup turns the bracketed icon tag into sprite markup.
        Assert.Equal("Moon <sprite name=\"star\"> Salt", store.GetItemName(5));
        // The cache lookup tells a missing key by null, while the plain lookup hides the gap by
        // returning the key.
        Assert.Null(store.GetLocalizedValueFromCache("nope"));
        Assert.Equal("nope", store.GetLocalizedValue("nope"));
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void TheDefaultLookupShowsTheGivenDefaultWhateverTheLanguage(LanguageType language)
    {
        GameDataHooks.DeviceLanguage = () => language;
        Localization.Instance = Store(("present", "here"));
        Assert.Equal("既定", Localization.Instance.GetLocalizedValue("absent", "既定"));
        Assert.Equal("here", Localization.Instance.GetLocalizedValue("present", "既定"));
    }

    [Theory]
    [InlineData(LanguageType.English, "Cancel")]
    [InlineData(LanguageType.Japanese, "キャンセル")]
    public void DialogButtonTextsWorkBeforeAnyStoreIsLoaded(LanguageType language, string cancel)
    {
        GameDataHooks.DeviceLanguage = () => language;
        // No store is set yet, so these texts come from built-in defaults for the device language;
        // a loaded store takes over as soon as it has the key.
        Assert.Equal(("OK", cancel), (Localization.CommonDialogOkText, Localization.CommonDialogCancelText));
        Localization.Instance = Store(("common_dialog_ok", "Fine"));
        Assert.Equal("Fine", Localization.CommonDialogOkText);
        Assert.Equal(language == LanguageType.Japanese ? "jp default" : "en default",
            Texts.Get("absent", "jp default", "en default"));
    }

    [Fact]
    public void BackslashNInTheFileBecomesALineBreak()
    {
        // The file holds the two characters backslash and n.
        var store = Store(("two_lines", "first\\nsecond"));
        Assert.Equal("first\nsecond", store.GetLocalizedValue("two_lines"));
    }

    [Fact]
    public void TheRandomisedLookupPicksAmongPrefixedKeysInFileOrderAndReturnsThemRaw()
    {
        // The matching keys are out of alphabetical order on purpose: indices 0, 1 and 2 must give
        // hint_c, hint_a and hint_b, as in the file, with "other" left out.
        var store = Store(("hint_c", "third [item_1]"), ("hint_a", "first"), ("other", "x"), ("hint_b", "second"));
        var random = new ScriptedRandom(0, 1, 2);
        Localization.RandomSource = random;

        var picks = Enumerable.Range(0, 3).Select(_ => store.GetLocalizedValueRandomized("hint_")).ToArray();

        // The item tag in the first text stays unexpanded, so a caller has to expand it.
        Assert.Equal(["third [item_1]", "first", "second"], picks);
        // The upper bound is exclusive: three matching keys give the range 0 to 3.
        Assert.All(random.Calls, c => Assert.Equal((0, 3), c));
    }

    [Fact]
    public void TheRandomisedLookupPrefersTheExactKeyAndFallsBackToTheKey()
    {
        var store = Store(("hint", "exact"), ("hint_1", "variant"));
        Localization.RandomSource = new ScriptedRandom(0);
        // The key "hint" is also a prefix of "hint_1", yet the exact match wins without a pick
        // among variants.
        Assert.Equal("exact", store.GetLocalizedValueRandomized("hint"));
        Assert.Equal("nothing_", store.GetLocalizedValueRandomized("nothing_"));
    }

    [Fact]
    public void DummyTextModeHidesEveryText()
    {
        GameDataHooks.IsUseDummyText = () => true;
        var store = Store(("k", "v"));
        Assert.Equal("dummy", store.GetLocalizedValue("k"));
        // A missing key is still named in dummy mode, so gaps in the file stay visible.
        Assert.Equal("dummy (missing key: gone)", store.GetLocalizedValue("gone"));
    }

    /// <summary>
    /// A missing pattern and an unusable one both end in the default form with one warning. The
    /// valid ones are followed as given: 1:02:03 becomes 02:03 without its hours, or 0.01:02 with a
    /// day count and no seconds.
    /// </summary>
    [Theory]
    [InlineData(null, "01:02:03", 1)]
    [InlineData("not a [pattern", "01:02:03", 1)]
    [InlineData(@"mm\:ss", "02:03", 0)]
    [InlineData(@"d\.hh\:mm", "0.01:02", 0)]
    public void FormattedTimeFallsBackToHoursMinutesSeconds(string? pattern, string expected, int warnings)
    {
        var store = pattern == null ? Store() : Store(("time_format", pattern));
        // Clears what was logged so far, so that only warnings from the formatting are counted.
        _env.ClearLog();
        Assert.Equal(expected, store.GetFormattedTime(new TimeSpan(1, 2, 3)));
        Assert.Equal(warnings, _env.Warnings.Count(w => w.StartsWith("Format Error Exception caught: ")));
    }

    [Fact]
    public void FormattedDateTimeUsesTheTextPatternOrTheDefault()
    {
        var when = new DateTimeOffset(2025, 1, 2, 3, 4, 5, TimeSpan.FromHours(9));
        // The hour stays 3, the clock time of the value's own offset, with no conversion to the
        // machine's time zone.
        Assert.Equal("01/02/2025 03:04:05", Store().GetFormattedDateTime(when));
        Assert.Equal("2025年01月02日 03:04", Store(("system_datetime_format", "yyyy年MM月dd日 HH:mm")).GetFormattedDateTime(when));
    }

    /// <summary>
    /// All three are valid JSON with unusable content: a repeated key, no list, and a null entry.
    /// </summary>
    public static TheoryData<string> FaultyFiles => [
        "{\"localizationDataList\":[{\"key\":\"a\",\"value\":\"1\"},{\"key\":\"a\",\"value\":\"2\"}],\"updatedAt\":9}",
        "{\"updatedAt\":9}",
        "{\"localizationDataList\":[{\"key\":\"a\",\"value\":\"1\"},null],\"updatedAt\":9}",
    ];

    [Theory]
    [MemberData(nameof(FaultyFiles))]
    public void AFileWithARepeatedKeyANullEntryOrNoListGivesAnEmptyStoreWithStamp0(string json)
    {
        var store = new Localization(new StringReader(json));
        Assert.Empty(store.LocalizationText);
        Assert.Equal(0, store.UpdatedAt);
        Assert.Single(_env.Errors);
        Localization.Instance = store;
        // The file's own stamp 9 was dropped for 0, so the check against 9 asks for a new download
        // instead of taking the empty store as current.
        Assert.True(Localization.ShouldUpdate(9));
    }

    /// <summary>
    /// Broken JSON is not turned into an empty store like the faulty files above; the exception
    /// reaches the caller.
    /// </summary>
    [Fact]
    public void AMalformedFileRaisesTheJsonError() =>
        Assert.ThrowsAny<JsonException>(() => new Localization(new StringReader("{\"localizationDataList\":[")));

    /// <summary>
    /// The one argument fills {0}, but a text that also wants {1} cannot be formatted and is shown
    /// unchanged. Doubled braces become single, as the text still goes through formatting.
    /// </summary>
    [Theory]
    [InlineData("{0} sold", "5 sold")]
    [InlineData("{0} and {1}", "{0} and {1}")]
    [InlineData("{{braces}} stay single", "{braces} stay single")]
    public void FormatTextsWithMorePlaceholdersThanArgumentsShowAsTheyStand(string text, string expected)
    {
        Localization.Instance = Store(("video_ad_tries_left", text));
        Assert.Equal(expected, Localization.VideoAd.GetVideoAdTriesLeft(5));
    }

    [Fact]
    public void UnlockHeadersNameTheKindAndForFeaturesTheFeature()
    {
        Localization.Instance = Store(("unlock_content_header_8_2", "Sell-out {{now}} open"),
            ("unlock_content_header_7", "New finds at {0}"), ("exploration_4", "Mossy Cave"));
        var store = Localization.Instance;
        // A feature's key takes the feature's id after the kind, giving unlock_content_header_8_2;
        // the other kinds here use the kind's number alone.
        Assert.Equal("Sell-out {now} open", store.GetUnlockContentLabel(new(UnlockContentType.Feature, [new UnlockableIdContainer(2)])));
        // Here the id 4 selects the place name exploration_4, which fills the placeholder.
        Assert.Equal("New finds at Mossy Cave", store.GetUnlockContentLabel(new(UnlockContentType.ExplorationResultItem, [new UnlockableIdContainer(4)])));
        // An empty id list must not throw, and the missing text shows its key.
        Assert.Equal("unlock_content_header_1", store.GetUnlockContentLabel(new(UnlockContentType.Recipe, [])));
        Assert.Equal("unlock_content_header_8_3", store.GetUnlockContentLabel(new(UnlockContentType.Feature, [new UnlockableIdContainer(3)])));
    }

    [Fact]
    public void QuestDescriptionsMarkStoryQuestsAndFillInTargetAndAmount()
    {
        // The description reads the quest's record, so master data has to be loaded along with the
        // texts.
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(GameDataEnvironment.FixtureText("masterdata.fixture.json")));
        Localization.Instance = Store(("quest_story_tag", "story"), ("quest_clear_type_7", "Sell {0} x{1}"), ("item_name_2", "Tonic"));

        // The story tag becomes a sprite, {0} the item's name and {1} the amount with a thousands
        // separator.
        Assert.Equal("<sprite name=\"story\"> Sell Tonic x1,500", Localization.Quest.BuildDescription(1));
        // Recipe 3 is named after the item it makes: the only item name in the store is that of
        // item 2.
        Assert.Equal("Tonic", Localization.Quest.GetLocalizedTargetName(QuestTargetType.RecipeId, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => Localization.Quest.GetLocalizedTargetName((QuestTargetType)9, 1));
    }

    [Fact]
    public async Task EachDownloadRefreshesTheTextsOnScreenAndACacheLoadDoesNot()
    {
        var refreshes = 0;
        void OnReload() => refreshes++;
        GameDataHooks.LocalizationReloaded += OnReload;
        try
        {
            _env.Host.Serve(GameDataEnvironment.LocalizationUrl, GameDataEnvironment.LocalizationFile(4, ("k", "v")));
            // The reset count keeps running across tests, so only its change is compared.
            var hintResets = Kestrune.Home.HintTextService.ResetCount;
            await Localization.LoadOrUpdateAsync(4);
            Assert.Equal(1, refreshes);
            Assert.Equal(hintResets + 1, Kestrune.Home.HintTextService.ResetCount);

            Localization.Instance = null;
            // The cached file already has stamp 4, so this load makes no request and raises no
            // refresh.
            await Localization.LoadOrUpdateAsync(4);
            Assert.Equal(1, refreshes);
            Assert.Equal(hintResets + 1, Kestrune.Home.HintTextService.ResetCount);
            Assert.Equal(1, _env.Host.RequestsFor(GameDataEnvironment.LocalizationUrl));
            Assert.Equal("v", Localization.Instance!.GetLocalizedValue("k"));
        }
        finally
        {
            // The event is static: a handler left on it would be called by the reloads of later
            // tests.
            GameDataHooks.LocalizationReloaded -= OnReload;
        }
    }

    [Fact]
    public async Task AFirstDownloadWhoseStampStillDiffersIsDownloadedOnceMore()
    {
        // The host's file is stamped 4 while 5 is asked for, so no download can settle the
        // difference. The loader tries a second time and then stops, which gives two requests and
        // not an endless loop.
        _env.Host.Serve(GameDataEnvironment.LocalizationUrl, GameDataEnvironment.LocalizationFile(4, ("k", "v")));
        var progress = new List<float>();
        await Localization.LoadOrUpdateAsync(5, progress.Add);
        Assert.Equal(2, _env.Host.RequestsFor(GameDataEnvironment.LocalizationUrl));
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public async Task ADamagedTextCacheIsDownloadedAgain()
    {
        _env.Host.Serve(GameDataEnvironment.LocalizationUrl, GameDataEnvironment.LocalizationFile(4, ("k", "v")));
        await Localization.LoadOrUpdateAsync(4);
        var path = _env.Cache.PathOf(Localization.DataFilename);
        var bytes = File.ReadAllBytes(path);
        // One flipped bit in the first encrypted block is enough to make the cached file unusable.
        bytes[5] ^= 1;
        File.WriteAllBytes(path, bytes);
        Localization.Instance = null;

        await Localization.LoadOrUpdateAsync(4);

        Assert.Equal(2, _env.Host.RequestsFor(GameDataEnvironment.LocalizationUrl));
        Assert.Equal("v", Localization.Instance!.GetLocalizedValue("k"));
    }

    [Theory]
    [InlineData(LanguageType.Japanese, false)]
    [InlineData(LanguageType.English, true)]
    public void TheUpdateCheckReadsTheStampOfTheDeviceLanguage(LanguageType language, bool expected)
    {
        var previous = Kestrune.Api.ResponseSchema.CommonParams.DeviceLanguageProvider;
        Kestrune.Api.ResponseSchema.CommonParams.DeviceLanguageProvider = () => language;
        try
        {
            Localization.Instance = Store(); // stamp 7
            // The store's stamp 7 equals the Japanese stamp and differs from the English 8, so
            // only English needs an update.
            var param = new Kestrune.Api.ResponseSchema.CommonParams { localization_jp_updated_at = 7, localization_en_updated_at = 8, masterdata_updated_at = 1735000000 };
            Assert.Equal(expected, Localization.ShouldUpdate(param));
            // With no master data loaded an update is due; the fixture then carries the same stamp
            // as the parameters, and none is.
            Assert.True(MasterData.ShouldUpdate(param));
            MasterData.Instance = MasterData.DeserializeFile(new StringReader(GameDataEnvironment.FixtureText("masterdata.fixture.json")));
            Assert.False(MasterData.ShouldUpdate(param));
        }
        finally
        {
            Kestrune.Api.ResponseSchema.CommonParams.DeviceLanguageProvider = previous;
        }
    }

    [Fact]
    public void ShelfLabelsExistForARefillAndAPlacementOnly()
    {
        var store = Store(("alchemy_refill", "Refilled"));
        Assert.Equal("Refilled", store.GetShelfRefillStateLabel(AlchemyShelfFillResult.RefillItems));
        // The store has no text for a placement, so the key it asks for shows; None has no label
        // and throws.
        Assert.Equal("alchemy_display", store.GetShelfRefillStateLabel(AlchemyShelfFillResult.PlaceOnEmptyShelf));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.GetShelfRefillStateLabel(AlchemyShelfFillResult.None));
    }
}
