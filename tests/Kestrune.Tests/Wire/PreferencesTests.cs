/*
 * Checks how preferences are stored, exported as JSON for a transfer and imported again, and how
 * merges of user data set flags among them. The constructor loads fixed master data, whose ids
 * decide which per-item keys an export has and whose unlock levels decide which upgrades a new
 * shop level marks. Transfer tests fill the preferences with StoreFixture, take the text from
 * GetJson and feed it, or a broken one, to ReplaceWithTransferredData. The code under test keeps
 * its state in static classes, so every test starts with its own environment and master data.
 */
using System.Text.Json;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using Exploration = Kestrune.Masterdata.Exploration;
using PackageSale = Kestrune.Masterdata.PackageSale;

namespace Kestrune.Tests.Wire;

public sealed class PreferencesTests : IDisposable
{
    private readonly WireTestEnvironment _env = new();

    public PreferencesTests()
    {
        // Decoration 8 is hidden, so no export may name it. Decorations 6 and 9 share one effect
        // type and category, with strengths 1500 and 500, while 5 has no effect. Shelf levels
        // unlock at 4 and 6 and capacities at 3, 5 and 7; the level-up tests depend on these
        // numbers.
        MasterData.Instance = new MasterData
        {
            decoitemList =
            [
                new DecoItem { decoitem_id = 5, display_flag = true },
                new DecoItem
                {
                    decoitem_id = 6, display_flag = true, decoitem_effect_type = DecorationEffectType.SellItemsInCategoryFaster,
                    decoitem_effect_type_column1 = 2, decoitem_effect_type_column2 = 1500,
                },
                new DecoItem
                {
                    decoitem_id = 9, display_flag = true, decoitem_effect_type = DecorationEffectType.SellItemsInCategoryFaster,
                    decoitem_effect_type_column1 = 2, decoitem_effect_type_column2 = 500,
                },
                new DecoItem { decoitem_id = 8, display_flag = false },
            ],
            shelfList = [new ShelfLv { id = 1, shelf_unlock_lv = 4 }, new ShelfLv { id = 2, shelf_unlock_lv = 6 }],
            capacityList =
            [
                new CapacityLv { id = 1, capacity_unlock_lv = 3 },
                new CapacityLv { id = 2, capacity_unlock_lv = 5 },
                new CapacityLv { id = 3, capacity_unlock_lv = 7 },
            ],
            tutorialCardList = [new TutorialCard { id = 10 }],
            packageSaleList = [new PackageSale { id = 100 }],
            lockedFeatureList = [new LockedFeature { id = LockedFeature.Type.Gacha }],
            explorationList = [new Exploration { exploration_id = 1 }, new Exploration { exploration_id = 2 }],
            questList = [new QuestMasterData { quest_id = 7 }],
        };
    }

    public void Dispose() => _env.Dispose();

    /// <summary>The first visit of the day, kept under the install's own key.</summary>
    private const string FirstVisit = "12/27/2026 09:30:00";

    /// <summary>The export with its first visit (<c>{0}</c>) in the shared form another install reads.</summary>
    private const string ExpectedExport =
        "{{\"INSTALL_COMPLETE\":1,\"pv_l\":\"{0}\",\"last_app_version\":\"1.2 \\\"beta\\\"\",\"bgm_volume\":5,\"se_volume\":0," +
        "\"bgm_muted\":1,\"se_muted\":0,\"sold_out_notifications_on\":1,\"search_complete_notifications_on\":0," +
        "\"delivery_quest_notifications_on\":1,\"decoitem_seen_5\":1,\"decoitem_seen_6\":0,\"decoitem_seen_9\":0," +
        "\"is_visited_shop_once_1\":0,\"is_visited_shop_once_2\":1,\"is_visited_shop_once_3\":0," +
        "\"is_shelf_level_upgrade_new_1\":1,\"is_shelf_level_upgrade_new_2\":0," +
        "\"is_shelf_capacity_upgrade_new_1\":0,\"is_shelf_capacity_upgrade_new_2\":0,\"is_shelf_capacity_upgrade_new_3\":1," +
        "\"tutorial_seen_10\":1,\"package_sale_seen_100\":0,\"is_feature_unlock_seen_1\":1," +
        "\"is_exploration_seen_1\":0,\"is_exploration_seen_2\":1,\"is_quest_seen_7\":1,\"DecorationShopTutorialService_DidSee\":0}}";

    /// <summary>
    /// Sets a mix of keys so that an export shows both stored values and keys never set, which come
    /// out as 0, such as se_volume. It also stores values that an export must leave out: the
    /// come-back switch, the hidden decoration 8, the visit of today and the session id.
    /// </summary>
    private static void StoreFixture()
    {
        LocalDataWrapper.SetBool("INSTALL_COMPLETE", true);
        LocalDataWrapper.SetStringEncrypted("pv_l", FirstVisit);
        LocalDataWrapper.SetString("last_app_version", "1.2 \"beta\"");
        LocalDataWrapper.SetInt("bgm_volume", 5);
        LocalDataWrapper.SetBool("bgm_muted", true);
        LocalDataWrapper.SetBool("sold_out_notifications_on", true);
        LocalDataWrapper.SetBool("delivery_quest_notifications_on", true);
        LocalDataWrapper.SetBool("come_back_notifications_on", true);
        KSPlayerPrefs.IsDecoSeen[5] = true;
        KSPlayerPrefs.IsDecoSeen[8] = true;
        KSPlayerPrefs.TownState.SetVisitedOnce(ShopType.Fire, true);
        KSPlayerPrefs.TownState.SetVisitedToday(ShopType.Water, true);
        KSPlayerPrefs.NotSeenShelfUpgrades.SetIsLevelUpgradeNotSeen(1, true);
        KSPlayerPrefs.NotSeenShelfUpgrades.SetIsCapacityUpgradeNotSeen(3, true);
        KSPlayerPrefs.IsTutorialSeen[10] = true;
        PrefsKey.SetLockedFeatureUnlockSeen((int)LockedFeature.Type.Gacha);
        PrefsKey.SetExplorationAsSeenByPlayer(2);
        LocalDataWrapper.SetBool(PrefsKey.IsQuestSeenByPlayerKey(7), true);
        GameSetting.SessionId = "session-not-exported";
    }

    [Fact]
    public void TheExportOfAFixtureIsThisExactTextAndValidJson()
    {
        StoreFixture();

        var export = LocalDataWrapper.GetJson();

        using var document = JsonDocument.Parse(export);
        var firstVisit = document.RootElement.GetProperty("pv_l").GetString();
        // Format turns the doubled braces of the constant into single ones and puts the encrypted
        // first visit, taken from the export itself, in place of {0}. That one value is therefore
        // proved by the two checks that follow, the rest by exact comparison, key order included.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ExpectedExport, firstVisit), export);
        // Not the install's own sealed text, which only this install opens.
        Assert.False(InstallKey.IsSealed(firstVisit!));
        Assert.Equal(FirstVisit, LocalDataWrapper.DecryptShared(firstVisit));
        Assert.Equal("1.2 \"beta\"", document.RootElement.GetProperty("last_app_version").GetString());
    }

    [Fact]
    public void ATransferMovesTheExportToAFreshDeviceAndKeepsTheServerType()
    {
        StoreFixture();
        var export = LocalDataWrapper.GetJson();
        LocalDataWrapper.DeletePlayerPrefsAndRecipeHistory();
        // The server type belongs to this device and must survive the import; the seen mark on
        // decoration 6 is a leftover that the export's 0 must replace.
        LocalDataWrapper.SetInt(PrefsKey.ApiType, 1);
        LocalDataWrapper.SetBool("decoitem_seen_6", true);

        LocalDataWrapper.ReplaceWithTransferredData(export, "new-session", "MIG-1");

        // The comparison covers pv_l too, so it also needs the shared form of a text to be the
        // same at each export.
        Assert.Equal(export, LocalDataWrapper.GetJson());
        Assert.Equal(1, LocalDataWrapper.GetInt(PrefsKey.ApiType));
        Assert.Equal("new-session", GameSetting.SessionId);
        Assert.Equal("MIG-1", GameSetting.MigrationCodeForConfirmation);
        Assert.False(LocalDataWrapper.HasKey("come_back_notifications_on"));
        Assert.False(KSPlayerPrefs.IsDecoSeen[8]);
    }

    /// <summary>
    /// The cases are a text cut short, valid JSON that is an array instead of an object, and no
    /// JSON at all. The import has to find the text unusable before it wipes anything, or a bad
    /// transfer would cost the player the data on the device.
    /// </summary>
    [Theory]
    [InlineData("{\"bgm_volume\":")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void AMalformedExportLeavesEveryPreferenceInPlace(string export)
    {
        StoreFixture();
        var before = LocalDataWrapper.GetJson();
        var recipeResets = 0;
        // The hook is static, so it is swapped for a counter only around this call and put back in
        // the finally block even if the assertion fails.
        LocalDataWrapper.ResetRecipeHistory = () => recipeResets++;
        try
        {
            Assert.ThrowsAny<JsonException>(() => LocalDataWrapper.ReplaceWithTransferredData(export, "s", "m"));
        }
        finally
        {
            LocalDataWrapper.ResetRecipeHistory = RecipeHistoryService.ResetAllHistory;
        }

        Assert.Equal(before, LocalDataWrapper.GetJson());
        Assert.Equal("session-not-exported", GameSetting.SessionId);
        Assert.Equal(0, recipeResets);
    }

    [Fact]
    public void ImportTakesDigitStringsSkipsBadValuesWithAWarningAndWritesOnlyWhatItHas()
    {
        LocalDataWrapper.SetInt("se_volume", 3);
        LocalDataWrapper.SetInt("bgm_volume", 9);

        // The loader looks for the keys it knows, which is why a missing INSTALL_COMPLETE is
        // logged as well. The text "4" is taken as 4, "abc" leaves the old 3, and neither the null
        // nor the 0 for a visited shop creates a key.
        LocalDataWrapper.LoadDataFromJson("{\"bgm_volume\":\"4\",\"se_volume\":\"abc\",\"bgm_muted\":null,\"is_visited_shop_once_1\":0}");

        Assert.Equal(4, LocalDataWrapper.GetInt("bgm_volume"));
        Assert.Equal(3, LocalDataWrapper.GetInt("se_volume"));
        Assert.False(LocalDataWrapper.HasKey("bgm_muted"));
        Assert.False(LocalDataWrapper.HasKey("is_visited_shop_once_1"));
        var log = _env.AllLogText;
        Assert.Contains("Entry se_volume could not be loaded: value is not int!", log);
        Assert.Contains("Entry bgm_muted could not be loaded: value is null!", log);
        Assert.Contains("Entry INSTALL_COMPLETE could not be loaded: dictionary doesn't contain such key!", log);
    }

    [Fact]
    public void AnEmptyExportRestoresTheDefaultsAndNothingElse()
    {
        LocalDataWrapper.LoadDataFromJson("");

        Assert.Equal(7, LocalDataWrapper.GetInt("bgm_volume"));
        Assert.Equal(7, LocalDataWrapper.GetInt("se_volume"));
        Assert.True(LocalDataWrapper.HasKey("bgm_muted"));
        Assert.False(LocalDataWrapper.GetBool("bgm_muted"));
        Assert.True(LocalDataWrapper.GetBool("come_back_notifications_on"));
        Assert.False(LocalDataWrapper.HasKey("INSTALL_COMPLETE"));
    }

    [Fact]
    public void BooleansAreExactlyOneAndEncryptedTextsRoundTrip()
    {
        LocalDataWrapper.SetBool("flag", true);
        Assert.Equal(1, LocalDataWrapper.GetInt("flag"));
        // The test is for exactly 1, not for non-zero, so 2 reads as false.
        LocalDataWrapper.SetInt("flag", 2);
        Assert.False(LocalDataWrapper.GetBool("flag"));

        LocalDataWrapper.SetStringEncrypted("enc", "");
        Assert.Equal("", LocalDataWrapper.GetString("enc"));
        Assert.Equal("", LocalDataWrapper.GetStringDecrypted("enc"));

        LocalDataWrapper.SetStringEncrypted("enc", "セッション-1");
        Assert.NotEqual("セッション-1", LocalDataWrapper.GetString("enc"));
        Assert.Equal("セッション-1", LocalDataWrapper.GetStringDecrypted("enc"));

        // Text that cannot be decrypted gives null and a log line that leaves the text out, so
        // callers must be ready for null.
        LocalDataWrapper.SetString("enc", "not base64 !!");
        Assert.Null(LocalDataWrapper.GetStringDecrypted("enc"));
        Assert.Contains("A stored secret (", _env.AllLogText);
        Assert.DoesNotContain("not base64 !!", _env.AllLogText);
    }

    [Fact]
    public void TheJsonBuilderWritesAnObjectWithoutATrailingComma()
    {
        var empty = new JsonBuilder();
        Assert.Equal("", empty.ToString());

        var builder = new JsonBuilder();
        LocalDataWrapper.SetInt("n", -3);
        // AddInt is given only the key and reads its value from the preferences, hence the SetInt
        // before it.
        builder.AddInt("n");
        Assert.Equal("{\"n\":-3}", builder.ToString());
        builder.AddEntry("t", "a\\b\n\"c\"");
        Assert.Equal("a\\b\n\"c\"", JsonDocument.Parse(builder.ToString()).RootElement.GetProperty("t").GetString());
    }

    /// <summary>
    /// An upgrade is marked when its unlock level is above the old level and not above the new one.
    /// From 3 to 5, shelf 1 (level 4) and capacity 2 (level 5) are marked, but capacity 1 is not,
    /// since its level 3 had been reached before. An equal or lower new level marks nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 5, new[] { 1 }, new[] { 2 })]
    [InlineData(5, 5, new int[0], new int[0])]
    [InlineData(0, 7, new[] { 1, 2 }, new[] { 1, 2, 3 })]
    [InlineData(7, 3, new int[0], new int[0])]
    public void ALevelUpMarksTheUpgradesItUnlocked(int before, int now, int[] shelves, int[] capacities)
    {
        KSPlayerPrefs.NotSeenShelfUpgrades.SetNewlyUnlockedShelfUpgradesAsNotSeen(before, now);

        Assert.Equal(shelves, new[] { 1, 2 }.Where(KSPlayerPrefs.NotSeenShelfUpgrades.IsLevelUpgradeNotSeen));
        Assert.Equal(capacities, new[] { 1, 2, 3 }.Where(KSPlayerPrefs.NotSeenShelfUpgrades.IsCapacityUpgradeNotSeen));
    }

    [Fact]
    public void TheMergeMarksUpgradesAndRecomputesEffectsOnlyWhenDecorationsArrive()
    {
        UserData.MergeHooks = new UserDataMergeHooks();
        // At level 3, shelf 1, which unlocks at 4, is not marked, and without decorations in the
        // data the effect map is not built but stays null.
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>("{\"user\":{\"shop_level\":3}}"));
        Assert.False(KSPlayerPrefs.NotSeenShelfUpgrades.IsLevelUpgradeNotSeen(1));
        Assert.Null(UserData.Instance!.DecorationEffectStrengthDictionary);

        // Going from 3 to 4 marks shelf 1. Decoration 5 has no effect, so the map is now built but
        // empty.
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>("{\"user\":{\"shop_level\":4},\"decoitems\":[{\"decoitem_id\":5}]}"));

        Assert.True(KSPlayerPrefs.NotSeenShelfUpgrades.IsLevelUpgradeNotSeen(1));
        Assert.Empty(UserData.Instance!.DecorationEffectStrengthDictionary!);

        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>(
            "{\"decoitems\":[{\"decoitem_id\":5},{\"decoitem_id\":6},{\"decoitem_id\":9},{\"decoitem_id\":8}]}"));
        var effect = Assert.Single(UserData.Instance!.DecorationEffectStrengthDictionary!).Value;
        Assert.Equal(new DecorationEffectCategoryId(DecorationEffectType.SellItemsInCategoryFaster, 2), effect.CategoryId);
        // The strengths of decorations 6 and 9 add up to 1500 + 500 = 2000, and the map holds that
        // divided by 100, which is 20.
        Assert.Equal(20, effect.StrengthSum);
        Assert.Equal([6, 9], effect.ItemsWithThisEffect.Select(i => i.DecoItemId));

        var mapBefore = UserData.Instance!.DecorationEffectStrengthDictionary;
        // Data without decorations must keep the very same map object, so nothing is worked out
        // anew.
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>("{\"items\":[]}"));
        Assert.Same(mapBefore, UserData.Instance!.DecorationEffectStrengthDictionary);
    }

    [Fact]
    public void ALocalMergeOfARewardKeepsThePushSwitch()
    {
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>("{\"user\":{\"free_gold\":10,\"push_enabled\":true}}"));
        // Only the gold is named in the clone, so push_enabled must come through both the copy and
        // the merge unchanged.
        var reward = UserData.Instance!.user!.CloneWith(freeGold: 60);

        UserData.UpdateUserData(new UserData(reward, null, null, null, null, null, null, null, null, null, null, null,
            null, null, null, null, null, null, null, null, null, null));

        Assert.Equal(60, UserData.Instance.user!.free_gold);
        Assert.True(UserData.Instance.user.push_enabled);
    }

    [Fact]
    public void TransferCodesAreKeptEncrypted()
    {
        // The user code in the saved pair is not kept: Load takes it from GameSetting.UserCode, so
        // "ignored" comes back as U-5.
        KSPlayerPrefs.MigrationCredentials.Save(new MigrationCredentials("ignored", "MIG-77"));
        GameSetting.UserCode = "U-5";
        GameSetting.MigrationCodeForConfirmation = "MIG-88";

        Assert.DoesNotContain("MIG-77", File.ReadAllText(_env.Preferences.FilePath));
        Assert.DoesNotContain("MIG-88", File.ReadAllText(_env.Preferences.FilePath));
        Assert.Equal(new MigrationCredentials("U-5", "MIG-77"), KSPlayerPrefs.MigrationCredentials.Load());
        Assert.True(KSPlayerPrefs.MigrationCredentials.HasCredentials);
        KSPlayerPrefs.MigrationCredentials.Clear();
        Assert.False(KSPlayerPrefs.MigrationCredentials.HasCredentials);
        // A code of blanks alone counts as no code.
        LocalDataWrapper.SetString(MigrationCredentialsRepository.CredentialsCodePpKey, "   ");
        Assert.False(KSPlayerPrefs.MigrationCredentials.HasCredentials);
    }
}
