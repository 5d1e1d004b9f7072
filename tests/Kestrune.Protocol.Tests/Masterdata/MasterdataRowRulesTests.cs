/*
 * Checks the small rules that master data rows apply to their own columns: scaled numbers, lock
 * and visibility answers, attachment lookups, date parsing and JSON array columns. Each test
 * builds a row in memory, reads one derived member and compares it with a literal, so no data
 * files are loaded. The only state the tests share is the static error hook of MasterdataLog,
 * which CaptureErrors replaces for the length of one call and then puts back. The tutorial tests
 * differ in that the parsing happens in a constructor, so a bad column shows up as a failed build
 * and not as a failed read.
 */
using System.Text.Json;
using Kestrune.Masterdata;
using Kestrune.MasterDatas;

namespace Kestrune.Protocol.Tests.Masterdata;

public class MasterdataRowRulesTests
{
    /// <summary>
    /// The raw column holds hundredths and the conversion truncates toward zero: 1550 gives 15, 99
    /// gives 0 and -150 gives -1, not -2. The success rate type is the exception and keeps its raw
    /// 1550.
    /// </summary>
    [Theory]
    [InlineData(DecorationEffectType.SellItemsInCategoryFaster, 1550, 15)]
    [InlineData(DecorationEffectType.CraftItemsWithHigherSuccessRate, 1550, 1550)]
    [InlineData(DecorationEffectType.SellItemsInCategoryForMoreGold, -150, -1)]
    [InlineData(DecorationEffectType.ExplorationLessTime, 99, 0)]
    public void EffectStrength_converts_hundredths_except_for_success_rate(DecorationEffectType type, int raw, int expected)
    {
        var deco = new DecoItem { decoitem_effect_type = type, decoitem_effect_type_column1 = 7, decoitem_effect_type_column2 = raw };
        Assert.Equal(expected, deco.EffectStrength);
        // EffectData must carry the converted strength, not the raw column, next to the type and
        // the untouched first column (7).
        Assert.Equal(new DecorationEffectData(type, 7, expected), deco.EffectData);
    }

    /// <summary>
    /// Two conditions can lock row 42: a shop level below the unlock level, or requires_unlock
    /// being true while the owned list lacks the id. A null list means ownership is unknown and
    /// does not lock, whereas an empty list does. Null or false in requires_unlock leaves ownership
    /// out of it.
    /// </summary>
    [Theory]
    // shop level, unlock level, requires_unlock, owned ids (null = no list), expected locked
    [InlineData(10, 5, null, null, false)]
    [InlineData(4, 5, null, null, true)]
    [InlineData(10, 5, true, new int[0], true)]
    [InlineData(10, 5, true, new[] { 42 }, false)]
    [InlineData(10, 5, true, null, false)]
    [InlineData(10, 5, false, new int[0], false)]
    public void IsLocked_follows_shop_level_and_ownership(int shopLevel, int unlockLevel, bool? requiresUnlock, int[]? owned, bool locked)
    {
        var deco = new DecoItem { decoitem_id = 42, decoitem_unlock_shop_lv = unlockLevel, requires_unlock = requiresUnlock };
        Assert.Equal(locked, deco.IsLockedFor(shopLevel, owned));
    }

    /// <summary>
    /// Only a decoration that is neither default nor seen counts as new. The null ownership list
    /// and the shop level of 10 keep locking from influencing the result.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    public void IsNew_is_false_for_default_and_seen_decorations(bool isDefault, bool seen, bool expected)
    {
        var deco = new DecoItem { decoitem_id = 1, default_flag = isDefault };
        Assert.Equal(expected, deco.IsNewFor(shopLevel: 10, ownedDecoIds: null, seen));
    }

    [Fact]
    public void CopyWith_replaces_given_values_and_drops_ownership_flags()
    {
        var deco = new DecoItem(3, DecorationItemCategory.Window, 2, 500, DecorationEffectType.ExplorationLessGold, 4, 1200,
            false, 9, true, AnimationType.TapToSwitch, 6) { requires_unlock = true, is_wall_deco_bring_forward = true };

        // Zero is passed on purpose: it must count as a given value, so a copy that treated 0 as
        // "not given" would keep 500 and fail here.
        var copy = deco.CopyWith(decoitemValue: 0);

        Assert.Equal(0, copy.decoitem_value);
        Assert.Equal((3, DecorationItemCategory.Window, 2, DecorationEffectType.ExplorationLessGold, 4, 1200, false, 9, true, AnimationType.TapToSwitch, 6),
            (copy.decoitem_id, copy.decoitem_category, copy.decoitem_value_type, copy.decoitem_effect_type,
             copy.decoitem_effect_type_column1, copy.decoitem_effect_type_column2, copy.default_flag, copy.priority,
             copy.display_flag, copy.anim_type, copy.decoitem_unlock_shop_lv));
        // These two flags were set through the initializer and are not carried over, so a caller
        // that needs them on the copy has to set them again.
        Assert.Null(copy.requires_unlock);
        Assert.False(copy.is_wall_deco_bring_forward);
        // The source row must stay untouched, since CopyWith returns a new row.
        Assert.Equal(500, deco.decoitem_value);
    }

    /// <summary>
    /// The name "face_smile_03" resolves to the face field, yet "hair_front" and "hair_back" must
    /// stay apart, so cutting a name at its first underscore would not do.
    /// </summary>
    [Theory]
    [InlineData("face", 2)]
    [InlineData("face_smile_03", 2)]
    [InlineData("hair_front", 1)]
    [InlineData("hair_back", 10)]
    [InlineData("clothes_back", 9)]
    public void GetPartsId_maps_attachment_names_to_part_fields(string attachment, int expected)
    {
        // Each field gets a different number, so a lookup that lands on the wrong field cannot
        // pass by accident.
        var skeleton = new CharacterSkeleton
        {
            hair_front_id = 1, face_id = 2, collar_id = 3, hand_right_id = 4, clothes_id = 5, hand_left_id = 6,
            foot_right_id = 7, foot_left_id = 8, clothes_back_id = 9, hair_back_id = 10,
        };
        Assert.Equal(expected, skeleton.GetPartsId(attachment));
    }

    [Fact]
    public void GetPartsId_of_an_unknown_attachment_names_the_missing_field()
    {
        // The message holds the field name that was looked for, which is the attachment name with
        // "_id" added.
        var e = Assert.Throws<KeyNotFoundException>(() => new CharacterSkeleton().GetPartsId("tail"));
        Assert.Equal("field not found: tail_id", e.Message);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(7, true)]
    [InlineData(2, false)]
    [InlineData(8, false)]
    public void IsWithinBounds_includes_both_bounds(int value, bool expected) =>
        Assert.Equal(expected, new AlchemyDifficultyLevel { min_diff = 3, max_diff = 7 }.IsWithinBounds(value));

    /// <summary>
    /// The unlock event is 9. A default market needs no event list at all, while for other markets
    /// a null list counts as no event cleared.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(false, new[] { 1, 9 }, true)]
    [InlineData(false, new[] { 1 }, false)]
    public void Market_is_unlocked_by_default_or_by_its_event(bool isDefault, int[]? cleared, bool expected) =>
        Assert.Equal(expected, new MarketMasterData { default_flag = isDefault, unlock_event_id = 9 }.IsUnlockedFor(cleared));

    /// <summary>
    /// Each component takes two digits, so 10 must become "0A"; without the padding the text would
    /// be too short to be a colour.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 0, "#FF8000")]
    [InlineData(0, 0, 0, "#000000")]
    [InlineData(10, 171, 255, "#0AABFF")]
    public void ColorHexadecimal_writes_upper_case_components(int r, int g, int b, string expected) =>
        Assert.Equal(expected, new StoryColor { color_r = r, color_g = g, color_b = b }.ColorHexadecimal);

    [Fact]
    public void Fixed_point_accessors_divide_by_ten_thousand()
    {
        Assert.Equal(1.5f, new CustomerMotion { motion_seconds = 15000 }.MotionSeconds);
        Assert.Equal(0.25f, new CustomerMove { speed_rate = 2500 }.SpeedRate);
        // Despite its name, the accessor returns a fraction: 500 / 10000 is 0.05, not 5. The
        // comparisons are exact, so a change from dividing to multiplying by a rounded 0.0001f
        // could break them.
        Assert.Equal(0.05f, new ExplorationDrop { probability = 500 }.ProbabilityPercent);
        var level = new ShopLevel(2, 100, 20000, 45000, 3);
        Assert.Equal((2f, 4.5f), (level.CustomerOpenMinSeconds, level.CustomerOpenMaxSeconds));
    }

    /// <summary>
    /// Watching 7 ads against a limit of 5 would give -2, which is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(5, 7, 0)]
    public void AdLimit_tries_left_never_go_below_zero(int limit, int watched, int expected) =>
        Assert.Equal(expected, new AdLimit { daily_limit = limit }.TriesLeft(watched));

    [Fact]
    public void Gem_offer_totals_free_and_paid_gems()
    {
        // The variable has the base type so that the total (100 + 50) and the product id are read
        // through BaseGemOffer, with the id coming from the Android column.
        BaseGemOffer offer = new AndroidItem { android_item_id = "gems_150", free_gem = 100, paid_gem = 50 };
        Assert.Equal((150, "gems_150"), (offer.TotalGems, offer.ProductId));
    }

    [Theory]
    [InlineData(EventPlace.HomeOpen, true)]
    [InlineData(EventPlace.ExplorationOpen, true)]
    [InlineData(EventPlace.AlchemyOpenStorage, true)]
    [InlineData(EventPlace.HomeLevelUp, false)]
    [InlineData(EventPlace.AnySceneOpen, false)]
    public void Scene_enter_stories_are_those_of_opening_places(EventPlace place, bool expected) =>
        Assert.Equal(expected, new Event { event_place = place }.IsOnSceneEnterTypeStory);
}

public class PackageSaleTests
{
    [Fact]
    public void ParseDateTime_reads_year_month_day_and_time()
    {
        var value = PackageSale.ParseDateTime("2024/03/01 05:00:00");
        Assert.Equal(new DateTime(2024, 3, 1, 5, 0, 0), value);
        // DateTime equality ignores Kind, so the previous assertion would also pass for a UTC or
        // local value; this one pins that no time zone is attached.
        Assert.Equal(DateTimeKind.Unspecified, value!.Value.Kind);
    }

    /// <summary>
    /// "0" is the accepted way to write "no date" and logs nothing. The other texts are faults: a
    /// missing time, wrong separators, month 13, letters, and 30 February, which has valid digits
    /// but is no calendar date. Each returns null and logs exactly one line.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("2024/03/01", 1)]
    [InlineData("2024-03-01 05:00:00", 1)]
    [InlineData("2024/13/01 05:00:00", 1)]
    [InlineData("2024/xx/01 05:00:00", 1)]
    [InlineData("2024/02/30 05:00:00", 1)]
    public void ParseDateTime_faults_give_absent_with_one_error_line(string text, int expectedErrors)
    {
        var errors = CaptureErrors(() => Assert.Null(PackageSale.ParseDateTime(text)));
        Assert.Equal(expectedErrors, errors.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("0")]
    public void EndAt_is_absent_for_blank_and_zero(string? endAt) =>
        Assert.Null(new PackageSale { end_at = endAt }.EndAt);

    /// <summary>
    /// Unlike the end, the start is mandatory: the "0" that ParseDateTime quietly turns into null
    /// becomes an exception here.
    /// </summary>
    [Fact]
    public void StartAt_fails_with_the_text_when_it_cannot_be_read()
    {
        var e = Assert.Throws<FormatException>(() => new PackageSale { start_at = "0" }.StartAt);
        Assert.Equal("Invalid start_at: 0", e.Message);
    }

    [Fact]
    public void Text_form_is_indented_json_of_the_keys()
    {
        var sale = new PackageSale(4, "2024/1/1 0:0:0", "0", 1, "pkg_a", "pkg_i", true, 12, 3);
        var text = sale.ToString();
        Assert.Contains("\n", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal("pkg_a", doc.RootElement.GetProperty("android_product_id").GetString());
        // StartAt throws on unreadable text, so it has to stay out of the JSON; only the column
        // keys are written.
        Assert.False(doc.RootElement.TryGetProperty("StartAt", out _));
    }

    /// <summary>
    /// Collects the lines logged while the action runs. The hook is static, so it is restored in a
    /// finally block; otherwise a failing assertion inside the action would leave later tests
    /// logging into this list.
    /// </summary>
    internal static List<string> CaptureErrors(Action action)
    {
        var errors = new List<string>();
        var previous = MasterdataLog.Error;
        MasterdataLog.Error = errors.Add;
        try { action(); }
        finally { MasterdataLog.Error = previous; }
        return errors;
    }
}

public class TutorialConfigTests
{
    [Fact]
    public void Builds_from_its_row_with_defaults_for_absent_delays()
    {
        var config = new TutorialConfig(new TutorialConfigJson
        {
            start_crown = 300, market_lineup_ids = "[1, 2, 3]", exploration_time_secs = 25000,
            exploration_item_ids = "[10, 11]", exploration_item_counts = "[2, 5, 9]", available_recipe_id = 4,
        });

        Assert.Equal(300, config.StartCrown);
        Assert.Equal([1, 2, 3], config.MarketLineUpIds);
        Assert.Equal(2.5f, config.ExplorationTimeSecs);
        // Ids and counts are paired by position, and the surplus count 9 is dropped without an
        // error. The opposite case, more ids than counts, fails the build.
        Assert.Equal([new TutorialConfig.ExplorationItem(10, 2), new TutorialConfig.ExplorationItem(11, 5)], config.ExplorationItems);
        // The row sets neither delay, so these are the defaults in milliseconds; an absent deco
        // tutorial level stays null instead.
        Assert.Equal((1000, 3000), (config.ConditionalTutorialDelayMs, config.QuestArrowDelayMs));
        Assert.Null(config.DecoTutorialLevel);
    }

    /// <summary>
    /// The rows are a missing lineup, cut-off JSON, two ids with one count, and a JSON string where
    /// an array is expected. Only the failure is pinned, not the exception type, because ThrowsAny
    /// accepts any of them.
    /// </summary>
    [Theory]
    [InlineData(null, "[1]", "[1]")]
    [InlineData("[1,", "[1]", "[1]")]
    [InlineData("[]", "[1, 2]", "[1]")]
    [InlineData("[]", "\"x\"", "[1]")]
    public void Faulty_array_columns_fail_the_build(string? lineups, string? ids, string? counts)
    {
        var row = new TutorialConfigJson { market_lineup_ids = lineups, exploration_item_ids = ids, exploration_item_counts = counts };
        Assert.ThrowsAny<Exception>(() => new TutorialConfig(row));
    }

    [Fact]
    public void Exploration_items_compare_by_value_and_print_their_members()
    {
        var a = new TutorialConfig.ExplorationItem(3, 4);
        Assert.Equal(new TutorialConfig.ExplorationItem(3, 4), a);
        Assert.Equal("ExplorationItem { ItemId = 3, NumberOfItems = 4 }", a.ToString());
        var (id, count) = a;
        Assert.Equal((3, 4), (id, count));
    }
}
