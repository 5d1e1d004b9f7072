/*
 * Covers loading master data, its validation and the lookups built over its lists. Most loading
 * tests read the JSON fixture, some after editing its text to plant one fault, and pass it through
 * Load, which deserializes and then validates. Others build tables in memory to reach empty or
 * duplicate rows without validation. The two index classes look something up first, change the
 * list and look again, because a lookup must answer from the list as it stands at that moment.
 */
using System.Reflection;
using System.Text.Json;
using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.Masterdata;

public class MasterDataTablesTests
{
    // Reading rules the file needs: keys matched without regard to case, unknown keys ignored.
    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// Resolved from the folder of the test binaries, not the working directory, so the fixture
    /// must be copied to the build output.
    /// </summary>
    internal static string FixturePath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "masterdata.fixture.json");

    /// <summary>
    /// Deserializing alone does not report missing keys, null rows or repeated ids; Validate does,
    /// so the fault tests expect their MasterDataException from this second step.
    /// </summary>
    private static MasterDataTables Load(string json)
    {
        var tables = JsonSerializer.Deserialize<MasterDataTables>(json, ReadOptions)!;
        tables.Validate();
        return tables;
    }

    [Fact]
    public void The_list_names_are_the_61_public_lists_in_declaration_order()
    {
        // The filter keeps properties typed List<>, which leaves out lookups and single-row views.
        // The comparison includes order, so adding or moving a list property means changing
        // ListNames too.
        var lists = typeof(MasterDataTables).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(List<>))
            .Select(p => p.Name).ToArray();
        Assert.Equal(61, MasterDataTables.ListNames.Count);
        Assert.Equal(MasterDataTables.ListNames, lists);
        Assert.Equal(MasterDataTables.ListNames.Count, MasterDataTables.ListNames.Distinct().Count());
    }

    [Fact]
    public void The_fixture_loads_every_table_and_builds_its_lookups()
    {
        var tables = Load(File.ReadAllText(FixturePath));

        Assert.Equal(1735000000, tables.updatedAt);
        Assert.Equal(2, tables.itemList.Count);
        Assert.True(tables.Items[2].is_rare);
        Assert.Empty(tables.deliveryQuestCharacterMoveList); // null in the file
        Assert.Equal(20, tables.SystemProperties.HomeSellOutGemNum);
        // An absent optional key is reported by a false return with 0 in the out argument, whereas
        // the required keys make loading fail.
        Assert.False(tables.SystemProperties.TryGetCustomerCloseSwitch(out var closed));
        Assert.Equal(0, closed);
        Assert.Equal([101, 103], tables.DecoItems.Select(d => d.decoitem_id));
        Assert.Equal(6, tables.HintSettings.total_display_duration_sec);
        Assert.Equal(99, tables.StoryConfig.game_end_story_id);
        Assert.Equal(10, tables.PackageSaleConfig.force_display_shop_level);
        Assert.Equal(300, tables.ExplorationConfig.ad_available_min_remaining_time_secs);
        Assert.Equal(500, tables.DefaultUserParam.free_gold);
        // Two reads must give the same object, so the config is built once and kept rather than
        // made anew on each access.
        Assert.Same(tables.TutorialConfig, tables.TutorialConfig);
        Assert.Equal(2.5f, tables.TutorialConfig.ExplorationTimeSecs);
        Assert.Equal(6, tables.MarketWood.unlock_event_id);
        Assert.Equal(5, tables.GetMarketUnlockEventId(ShopType.Fire));
        Assert.Equal(9002, tables.GetDecoTicketItemId(DecorationTicketType.Walls));
        Assert.Equal(ExplorationActionType.Mining, tables.explorationActList[0].ActionType);
        Assert.IsType<RewardMarketLineupItem>(tables.FindLineupItem(1, 1, isVideoOffer: true));
        Assert.Equal(new DateTime(2024, 3, 1, 5, 0, 0), tables.packageSaleList[0].StartAt);
        Assert.Null(tables.packageSaleList[0].EndAt);
        Assert.Null(tables.decoitemList[0].requires_unlock);
    }

    [Fact]
    public void A_missing_required_system_key_fails_naming_the_key()
    {
        // Replace looks for this exact text, spacing included. If the fixture is reformatted
        // nothing is removed, Load succeeds and the test fails for want of an exception. The other
        // edits of the fixture depend on its text in the same way.
        var json = File.ReadAllText(FixturePath).Replace("{\"key\": \"home_soldout_gem_num\", \"value\": 20},", "");
        var e = Assert.Throws<MasterDataException>(() => Load(json));
        Assert.Contains("home_soldout_gem_num", e.Message);
    }

    [Fact]
    public void An_absent_system_list_fails()
    {
        // Load is bypassed to show that deserializing succeeds without the system list and that
        // the failure comes from Validate.
        var tables = JsonSerializer.Deserialize<MasterDataTables>("{\"updatedAt\": 1}", ReadOptions)!;
        var e = Assert.Throws<MasterDataException>(tables.Validate);
        Assert.Contains("alchemy_success_bonus", e.Message);
    }

    [Fact]
    public void A_repeated_system_key_fails_naming_the_key()
    {
        // Renaming the second key creates the repeat and also takes alchemy_retry_bonus out of the
        // data; the message must still name the repeat.
        var json = File.ReadAllText(FixturePath).Replace("{\"key\": \"alchemy_retry_bonus\"", "{\"key\": \"alchemy_success_bonus\"");
        var e = Assert.Throws<MasterDataException>(() => Load(json));
        Assert.Contains("\"alchemy_success_bonus\" appears more than once", e.Message);
    }

    /// <summary>
    /// The file spells its key ItemList, yet the message must use the property name itemList.
    /// </summary>
    [Theory]
    [InlineData("\"ItemList\": [", "itemList")]
    [InlineData("\"questList\": [", "questList")]
    public void A_null_row_fails_naming_its_table(string listStart, string table)
    {
        var json = File.ReadAllText(FixturePath).Replace(listStart, listStart + "null, ");
        var e = Assert.Throws<MasterDataException>(() => Load(json));
        Assert.Equal(table + ": a row is null", e.Message);
    }

    [Fact]
    public void A_duplicate_item_id_fails_naming_the_id()
    {
        // Item 2 is renumbered to 1 and so collides with the row that already has that id.
        var json = File.ReadAllText(FixturePath).Replace("{\"item_id\": 2,", "{\"item_id\": 1,");
        var e = Assert.Throws<MasterDataException>(() => Load(json));
        Assert.Equal("itemList: the item_id 1 appears more than once", e.Message);
    }

    [Fact]
    public void First_row_tables_fail_clearly_when_empty()
    {
        // These tables never pass through Validate, so the getters themselves must report what is
        // missing: InvalidOperationException for an empty first-row table, KeyNotFoundException
        // for a lookup by id or key.
        var tables = new MasterDataTables();
        var e = Assert.Throws<InvalidOperationException>(() => tables.HintSettings);
        Assert.Equal("hintSettingsList is empty", e.Message);
        Assert.Throws<KeyNotFoundException>(() => tables.MarketWater);
        // Building the properties from an empty list succeeds; the failure comes when the key is
        // read.
        Assert.Throws<KeyNotFoundException>(() => new SystemProperties([]).ExplorationTicketItemId);
    }

    [Fact]
    public void First_matching_row_wins()
    {
        var tables = new MasterDataTables
        {
            marketList = [new() { market_id = 1, stock_gem = 1 }, new() { market_id = 1, stock_gem = 2 }],
        };
        // Market 1 has two rows and the first one counts, so the result is 1 and not 2. Repeats
        // are no fault here, unlike in itemList.
        Assert.Equal(1, tables.MarketWater.stock_gem);
    }

    /// <summary>
    /// Event 5 unlocks Gacha but not HomeInstantSell. An empty list and a null list both count as
    /// nothing cleared.
    /// </summary>
    [Theory]
    [InlineData(LockedFeature.Type.Gacha, new[] { 5 }, true)]
    [InlineData(LockedFeature.Type.Gacha, new int[0], false)]
    [InlineData(LockedFeature.Type.HomeInstantSell, new[] { 5 }, false)]
    [InlineData(LockedFeature.Type.Gacha, null, false)]
    public void Feature_availability_follows_its_unlock_event(LockedFeature.Type type, int[]? cleared, bool expected)
    {
        var tables = Load(File.ReadAllText(FixturePath));
        Assert.Equal(expected, tables.IsFeatureAvailable(type, cleared?.Select(id => new Kestrune.UserDatas.Event(id)).ToList()));
    }

    [Fact]
    public void A_feature_without_a_row_needs_event_zero()
    {
        // With no row for the feature the required event id falls back to 0, so a cleared event 0
        // opens it and event 1 does not.
        var tables = new MasterDataTables();
        Assert.True(tables.IsFeatureAvailable(LockedFeature.Type.DeliveryQuest, [new Kestrune.UserDatas.Event(0)]));
        Assert.False(tables.IsFeatureAvailable(LockedFeature.Type.DeliveryQuest, [new Kestrune.UserDatas.Event(1)]));
    }
}

/// <summary>The quest index follows every change of its list once it was built: the count of rows alone missed a row
/// replaced in place (or two swapped), and the index went on answering with the old row.</summary>
public class QuestIndexTests
{
    private static QuestMasterData Quest(int id, long clearValue) => new() { quest_id = id, quest_clear_value = clearValue };

    /// <summary>
    /// Each change starts from the rows 1:10, 2:20, 1:30 (id:clear value). Swapping, sorting, and
    /// removing one row while adding another all leave three rows, so the count gives nothing away.
    /// Sorting in descending order yields 30, 20, 10, and quest 1 then reads 30.
    /// </summary>
    public static TheoryData<string, Action<MasterDataTables>, long?> Changes => new()
    {
        // what changes, the change, the clear value quest 1 then has (none: no such quest)
        { "a row replaced in place", t => t.questList[0] = Quest(1, 50), 50 },
        { "the first of two rows of the id swapped behind the other", t => (t.questList[0], t.questList[2]) = (t.questList[2], t.questList[0]), 30 },
        { "the row removed and another added", t => { t.questList.RemoveAt(0); t.questList.Add(Quest(3, 1)); }, 30 },
        { "the list sorted", t => t.questList.Sort((a, b) => b.quest_clear_value.CompareTo(a.quest_clear_value)), 30 },
        { "the list cleared", t => t.questList.Clear(), null },
        { "the list replaced", t => t.questList = [Quest(1, 70)], 70 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_look_up_after_a_change_reads_the_list_as_it_now_is(string change, Action<MasterDataTables> apply, long? clearValue)
    {
        var tables = new MasterDataTables { questList = [Quest(1, 10), Quest(2, 20), Quest(1, 30)] };
        // This first lookup is essential: without it the index would be built after the change,
        // and a stale one could not show.
        Assert.Equal(10, tables.FindQuest(1)!.quest_clear_value); // the index is built
        apply(tables);
        // A missing quest gives null through the ?. operator and equals the expected null.
        // Assert.True is used so that the failure message names the change.
        Assert.True(clearValue == tables.FindQuest(1)?.quest_clear_value, change);
        // Quest 2 guards the rest of the index: it must be found exactly when its row is still in
        // the list, so not after clearing or replacing.
        Assert.Equal(tables.questList.Count(q => q.quest_id == 2) == 1, tables.FindQuest(2) is not null);
    }
}

/// <summary>The item dictionary follows every change of its list once it was built, as the quest index does: built
/// once, it answered with a row replaced in place and knew nothing of a row added later.</summary>
public class ItemIndexTests
{
    private static Item Row(int id, int price) => new() { item_id = id, price = price };

    /// <summary>
    /// No change here creates a second row of one id, because for items that is an error and not a
    /// case of the first row winning.
    /// </summary>
    public static TheoryData<string, Action<MasterDataTables>, int?> Changes => new()
    {
        // what changes, the change, the price item 1 then has (none: no such item)
        { "a row replaced in place", t => t.itemList[0] = Row(1, 50), 50 },
        { "the row removed", t => t.itemList.RemoveAt(0), null },
        { "a row added for an id it lacked", t => t.itemList.Add(Row(3, 1)), 10 },
        { "the list cleared", t => t.itemList.Clear(), null },
        { "the list replaced", t => t.itemList = [Row(1, 70)], 70 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_look_up_after_a_change_reads_the_list_as_it_now_is(string change, Action<MasterDataTables> apply, int? price)
    {
        var tables = new MasterDataTables { itemList = [Row(1, 10), Row(2, 20)] };
        Assert.Equal(10, tables.GetItem(1).price); // the dictionary is built
        apply(tables);
        // TryGetValue lets a removed item compare as null, so absence is checked as a result and
        // not as an exception.
        Assert.True(price == (tables.Items.TryGetValue(1, out var row) ? row.price : null), change);
        // Comparing all ids catches leftover and missing entries alike. Both sides are sorted
        // because a dictionary promises no order.
        Assert.Equal(tables.itemList.Select(r => r.item_id).Order(), tables.Items.Keys.Order());
    }

    [Fact]
    public void A_second_row_of_an_id_added_later_is_the_data_fault_it_is_in_the_file()
    {
        var tables = new MasterDataTables { itemList = [Row(1, 10)] };
        Assert.Equal(10, tables.Items[1].price);
        // Adding the row raises nothing by itself; the repeat is found when Items is next read,
        // and it fails with the same kind of error as Validate.
        tables.itemList.Add(Row(1, 20));
        Assert.Contains("appears more than once", Assert.Throws<MasterDataException>(() => tables.Items).Message);
    }
}
