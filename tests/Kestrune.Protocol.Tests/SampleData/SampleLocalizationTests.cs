/*
 * Checks the Japanese and English sample text tables against each other, against the sample master
 * data and against the keys and numbers listed here. The tests read the shared tables that
 * SampleDataFiles provides and change nothing, so they can run in any order. The key tests first
 * gather the keys wanted, from the literal lists or by walking master rows, and then look them up
 * in both languages, so that a failure names the table and the key. Placeholders turns a text into
 * its set of argument numbers for the two placeholder tests, and TagPattern cuts out the bracketed
 * tags for the tag test.
 */
using System.Text.RegularExpressions;
using Kestrune.Masterdata;
using Kestrune.MasterDatas;

namespace Kestrune.Protocol.Tests.SampleData;

/// <summary>
/// Both languages must hold every text the game asks for by a fixed key or by a key built from a master id,
/// with the same keys and the same placeholders, so that no screen shows a raw key.
/// </summary>
public partial class SampleLocalizationTests
{
    private static MasterDataTables Md => SampleDataFiles.MasterData;

    /// <summary>
    /// Feeds the theories that run once per language. The values are file names, so a failing case
    /// shows which file is at fault, and Table turns the name back into the loaded texts.
    /// </summary>
    public static TheoryData<string> Languages => new() { SampleDataFiles.JapaneseFile, SampleDataFiles.EnglishFile };

    /// <summary>
    /// A name other than the Japanese file resolves to the English table, so a further language in
    /// Languages needs its own branch here too.
    /// </summary>
    private static TextTable Table(string file) =>
        file == SampleDataFiles.JapaneseFile ? SampleDataFiles.JapaneseTexts : SampleDataFiles.EnglishTexts;

    /// <summary>
    /// Compares the keys as sequences, so two swapped entries fail just as a missing one does.
    /// Other tests here look an English text up by a Japanese key and rest on this agreement.
    /// </summary>
    [Fact]
    public void Both_languages_have_the_same_keys_in_the_same_order_and_the_master_stamp()
    {
        var jp = SampleDataFiles.JapaneseTexts;
        var en = SampleDataFiles.EnglishTexts;
        Assert.Equal(jp.Entries.Select(e => e.Key), en.Entries.Select(e => e.Key));
        // Both text files must carry the same stamp as the master data, so a change of the stamp
        // in one of the three files has to be made in the others as well.
        Assert.Equal(Md.updatedAt, jp.UpdatedAt);
        Assert.Equal(Md.updatedAt, en.UpdatedAt);
        // The key goes in as the failure message because the value itself is blank and would tell
        // nothing.
        Assert.All(SampleDataFiles.BothLanguages.SelectMany(t => t.Entries), e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key));
    }

    /// <summary>
    /// Compares sets of argument numbers, not their order or how often they occur, because word
    /// order differs between the languages: "{0} of {1}" agrees with "{1}: {0}", while "{0}"
    /// against "{0} {1}" is a fault.
    /// </summary>
    [Fact]
    public void Both_languages_use_the_same_placeholders_for_each_key()
    {
        var en = SampleDataFiles.EnglishTexts;
        // The English text is fetched by the Japanese key, so this needs the key to exist in both
        // tables. Keys at fault are collected first, and one run then reports them together.
        var faults = SampleDataFiles.JapaneseTexts.Entries
            .Where(e => !Placeholders(e.Value).SetEquals(Placeholders(en.Texts[e.Key])))
            .Select(e => e.Key)
            .ToList();
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Texts_hold_no_real_line_breaks_and_only_closed_tags(string file)
    {
        foreach (var (key, value) in Table(file).Entries)
        {
            // Line feed and carriage return are tested apart, so a lone carriage return fails as
            // well as a full Windows line ending.
            Assert.DoesNotContain('\n', value);
            Assert.DoesNotContain('\r', value);
            foreach (Match tag in TagPattern().Matches(value))
            {
                // Group 1 is the tag without its brackets. For "[item_12]" it is "item_12", and
                // cutting the five characters of "item_" leaves "12", which must be the id of a
                // master item; a rest that is not a number fails in int.Parse.
                var inner = tag.Groups[1].Value;
                // The order of the cases sets how strict the check is: item and character tags
                // must resolve to a master row, icon and align tags pass on their prefix alone,
                // and "/align" must match in full. A new kind of tag needs a branch here, or it
                // ends in the failure below.
                if (inner.StartsWith("item_", StringComparison.Ordinal))
                    Assert.Contains(int.Parse(inner[5..]), Md.Items.Keys);
                else if (inner.StartsWith("chara_", StringComparison.Ordinal))
                    Assert.Contains(Md.storyCharaNameList, n => n.chara_name == inner[6..]);
                else if (!inner.StartsWith("text_icon_", StringComparison.Ordinal) && !inner.StartsWith("align_", StringComparison.Ordinal)
                         && inner != "/align")
                    Assert.Fail($"{file} {key}: unknown tag [{inner}]");
            }
        }
    }

    // Fixed keys the screens ask for by name, with the number of arguments their callers fill in.
    public static TheoryData<string, int> FixedKeys => new()
    {
        { "common_dialog_ok", 0 }, { "common_dialog_cancel", 0 }, { "close", 0 },
        { "connection_error", 0 }, { "connection_error_details_format", 1 }, { "connection_error_details_format_fatal", 1 },
        { "api_error_retry", 0 }, { "api_error_back_to_title", 0 }, { "api_error_close_app", 0 },
        { "api_error", 0 }, { "api_error_msg", 2 }, { "api_maintenance", 0 }, { "api_maintenance_msg", 1 },
        { "api_maintenance_no_end", 0 }, { "app_update_needed", 0 }, { "app_update_needed_msg", 0 },
        { "api_user_data_not_found", 0 }, { "api_user_data_not_found_msg", 0 },
        { "force_masterdata_update_header", 0 }, { "force_masterdata_update_text", 0 },
        { "date_changed", 0 }, { "date_changed_msg", 0 }, { "system_datetime_format", 0 }, { "time_format", 0 },
        { "back_btn_quit_app_header", 0 }, { "back_btn_quit_app_text", 0 }, { "client_error", 0 }, { "client_error_text", 0 },
        { "gdpr_need_all_accept_title", 0 }, { "gdpr_need_all_accept_body", 0 },
        { "login_reset_data_text", 0 }, { "login_reset_data_yes", 0 }, { "login_reset_data_no", 0 },
        { "account_deleted_header", 0 }, { "account_deleted_body", 0 }, { "account_doesnt_exist", 0 },
        { "delete_account_check_header_1", 0 }, { "delete_account_check_body_1", 0 }, { "delete_account_accept_1", 0 },
        { "delete_account_cancel_1", 0 }, { "delete_account_check_header_2", 0 }, { "delete_account_check_body_2", 0 },
        { "delete_account_accept_2", 0 }, { "delete_account_cancel_2", 0 },
        { "delete_account_complete_header", 0 }, { "delete_account_complete_body", 0 },
        { "migration_code_header", 0 }, { "migration_title_button", 0 }, { "migration_disclaimer_header", 0 },
        { "migration_start_confirm_header", 0 }, { "migration_start_confirm_text", 0 },
        { "migration_cancel_confirm_header", 0 }, { "migration_cancel_confirm_text", 0 },
        { "migration_cancel_confirm_yes", 0 }, { "migration_cancel_confirm_no", 0 },
        { "migration_completed_header", 0 }, { "migration_completed_body", 0 },
        { "migration_result_success_header", 0 }, { "migration_result_success_message", 0 },
        { "migration_result_fail_header", 0 }, { "migration_result_fail_message", 0 },
        { "return_to_title_confirm_header", 0 }, { "return_to_title_confirm_text", 0 },
        { "settings_news_header", 0 }, { "settings_help_header", 0 },
        { "about_application_terms_of_use", 0 }, { "about_application_privacy_policy", 0 }, { "about_application_copyright_notice", 0 },
        { "contact_us_dialog_header", 0 }, { "contact_us_dialog_text", 0 }, { "contact_us_mail_subject", 0 }, { "contact_us_mail_contents", 4 },
        { "ranking_user_not_authorized", 0 },
        { "notification_sold_out_header", 0 }, { "notification_sold_out_text", 0 },
        { "notification_exploration_complete_header", 0 }, { "notification_exploration_complete_text", 0 },
        { "notification_delivery_quest_start_header", 0 }, { "notification_delivery_quest_start_text", 0 },
        { "ian_item_soldout", 1 }, { "ian_item_soldout_multi", 1 }, { "ian_exploration_complete", 1 },
        { "ian_exploration_complete_multi", 1 }, { "ian_quest_complete_header", 0 },
        { "purchase_gems_act_on_settlement", 0 }, { "purchase_gems_specified_commercial_transaction", 0 },
        { "shop_exp", 0 }, { "achieved_items_text", 0 }, { "owned_item_count_change_format", 2 }, { "receive_item_count_format", 1 },
        { "increase_format", 1 }, { "day_index_format", 1 }, { "confirm_use_gems", 0 }, { "complete_use_gems", 1 }, { "market_restock_use_gems", 1 },
        { "continue_to_purchase", 0 }, { "video_ad_fail_header", 0 }, { "video_ad_fail_text", 0 }, { "video_ad_watch", 0 },
        { "video_ad_tries_left", 1 }, { "remaining_time_none", 0 }, { "remaining_time_seconds_format", 1 },
        { "remaining_time_minutes_format", 1 }, { "remaining_time_hours_format", 1 }, { "remaining_time_days_format", 1 },
        { "sales_until_next_level_format", 1 }, { "item_sales_level_update_tomorrow", 0 },
        { "home_impossible_open_editor", 0 }, { "home_sellout_not_active", 0 }, { "register_receive_error_header", 0 },
        { "register_receive_error_body", 0 }, { "present_box_date_format", 0 }, { "present_receive_limit", 1 },
        { "present_received_date", 1 }, { "present_history_expired", 0 }, { "present_receive_impossible_expired", 0 },
        { "home_sell_out_header", 0 }, { "home_sell_out_text", 0 }, { "home_sell_out_text_first_time", 0 },
        { "home_sell_out_free_btn", 0 }, { "home_sell_out_first_time_free", 0 }, { "home_sell_out_use_gems", 1 },
        { "home_sell_out_use_gems_details", 0 }, { "instant_sell_receive", 0 }, { "home_gacha_header", 0 },
        { "home_gacha_text1", 0 }, { "home_gacha_reset", 1 }, { "login_bonus_until_format", 1 },
        { "shelf_editor_auto_confirm", 0 }, { "tutorial_shelf_editor_error", 0 },
        { "alchemy_refill", 0 }, { "alchemy_display", 0 }, { "alchemy_insert_in_pot", 0 }, { "alchemy_detail_grade_format", 1 },
        { "alchemy_item_use_header", 0 }, { "alchemy_item_use_format", 2 }, { "alchemy_material_count_format", 2 },
        { "alchemy_material_count_change_format", 3 }, { "alchemy_recipe_history_text", 0 },
        { "alchemy_recipe_history_do_not_use", 0 }, { "alchemy_recipe_ingredient_count_limit_format", 1 },
        { "alchemy_recipe_name_count_format", 2 }, { "alchemy_result_bonus_chance", 0 },
        { "alchemy_result_retry_chance_text", 0 }, { "alchemy_result_retry_chance_format", 1 },
        { "alchemy_result_retry_repeat_chance_format", 1 }, { "alchemy_result_retry_guaranteed", 0 },
        { "alchemy_ad_button_success", 0 }, { "alchemy_ad_button_fail", 0 }, { "recipe_number_format", 1 },
        { "alchemy_impossible_max_reached", 0 }, { "alchemy_impossible_total_item_count_max_reached", 0 },
        { "alchemy_impossible_recipe_too_difficult", 0 }, { "alchemy_impossible_recipe_key_item_missing", 1 },
        { "alchemy_impossible_recipe_grade_missing", 1 }, { "alchemy_impossible_recipe_owned_ingredient_element_value_too_low", 1 },
        { "alchemy_impossible_recipe_owned_ingredient_element_value_too_high", 2 },
        { "alchemy_impossible_craft_element_value_too_low", 1 }, { "alchemy_impossible_craft_grade_missing", 1 },
        { "alchemy_impossible_craft_key_item_missing", 1 }, { "alchemy_impossible_add_ingredient_cauldron_full", 1 },
        { "alchemy_impossible_add_ingredient_element_value_too_high", 1 },
        { "alchemy_impossible_add_ingredient_missing_item_count", 0 },
        { "alchemy_impossible_select_ingredient_cauldron_full", 1 },
        { "alchemy_impossible_select_ingredient_element_value_too_high", 1 },
        { "alchemy_impossible_select_item_decrease", 0 }, { "alchemy_impossible_repeat_max_item_count_reached", 0 },
        { "alchemy_impossible_repeat_max_total_item_count_reached", 0 }, { "alchemy_impossible_repeat_no_enough_items", 0 },
        { "exploration_cost_free", 0 }, { "exploration_unknown", 0 }, { "exploration_already_completed", 0 },
        { "exploration_complete", 0 }, { "exploration_complete_short", 0 }, { "exploration_complete_use_gems_special", 0 },
        { "exploration_details_items_header", 0 }, { "exploration_details_use_item_header", 0 },
        { "exploration_details_use_item_confirm", 1 }, { "exploration_instant_complete", 0 },
        { "exploration_instant_complete_text", 0 }, { "exploration_insufficient_gold", 1 },
        { "exploration_insufficient_tickets", 2 }, { "exploration_not_enough_explorers", 0 },
        { "exploration_video_ad_impossible_not_enough_time", 0 },
        { "tutorial_exploration_item_description", 0 }, { "tutorial_exploration_flavor_text", 0 },
        { "tutorial_exploration_during_exploration", 0 }, { "tutorial_exploration_exploration_complete", 0 },
        { "tutorial_exploration_report", 0 },
        { "market_restock_title", 0 }, { "market_restock_text", 0 }, { "market_restock_ad_button", 0 },
        { "market_confirm_button", 0 }, { "market_free_item", 0 }, { "market_purchase_complete", 0 },
        { "market_purchase_by_video_complete", 0 }, { "market_impossible_item_count_max_reached", 0 },
        { "market_impossible_select_item_decrease", 0 }, { "market_impossible_select_item_increase", 0 },
        { "market_impossible_sold_out", 0 }, { "market_impossible_sold_out_video_item", 0 },
        { "quest_story_progress_format", 2 }, { "quest_story_tag", 0 },
        { "shop_lv_format", 1 }, { "deco_insufficient_level_format", 1 }, { "deco_return_without_changes_header", 0 },
        { "deco_return_without_changes_text", 0 }, { "deco_return_without_changes_ok", 0 },
        { "deco_shelf_upgrade_impossible", 0 }, { "deco_shelf_upgrade_insufficient_level_format", 1 },
        { "deco_shelf_lv_upgrade_item_name", 0 }, { "deco_capacity_lv_upgrade_item_name", 0 },
        { "deco_shelf_lv_upgrade_effect_format", 1 }, { "deco_capacity_lv_upgrade_effect_format", 1 },
        { "deco_purchase_complete_header", 0 },
        { "delivery_quest_remaining_time_format", 3 }, { "give_item_header", 0 }, { "give_item_confirm_btn", 0 },
        { "give_item_go_to_alchemy", 0 }, { "give_item_reward_format", 1 }, { "give_item_insufficient_owned_count_format", 1 },
        { "iap_init_fail", 0 }, { "iap_purchase_fail", 0 }, { "offerwall_error_header", 0 }, { "offerwall_connection_error", 0 },
        { "offerwall_placement_error_format", 1 }, { "purchase_gems_count_format", 1 }, { "purchase_gems_complete_format", 1 },
        { "purchase_gems_price_format", 2 }, { "package_sale_price_format", 2 }, { "no_incomplete_purchase", 0 },
        { "package_sale_purchase_label", 1 }, { "package_sale_purchase_count", 1 }, { "package_sale_buy_error_gem", 0 },
        { "package_sale_buy_error_gold", 0 }, { "package_sale_buy_error_item", 0 }, { "package_sale_limit_none", 0 },
        { "package_sale_limit_format_minutes", 1 }, { "package_sale_limit_format_hours", 1 },
        { "package_sale_limit_format_days", 1 }, { "package_sale_details_paid_gem", 0 }, { "package_sale_details_free_gem", 0 },
        { "story_skip_title", 0 }, { "story_skip_text", 0 }, { "story_skip_confirm", 0 },
        { "game_end_dialog_title", 0 }, { "game_end_dialog_text", 0 }, { "story_review_header", 0 },
        { "story_review_locked", 0 }, { "tutorial_review_header", 0 }, { "tutorial_review_locked", 0 },
        { "unlock_content_header_7", 1 }, { "received_items_login_bonus_format", 1 },
        { "shelf_lv_upgrade", 0 }, { "capacity_lv_upgrade", 0 },
        { "consent_panel_title", 0 }, { "consent_panel_body", 0 }, { "consent_panel_accept", 0 }, { "consent_panel_decline", 0 },
    };

    /// <summary>
    /// The argument count is an upper limit, not an exact number: a text may leave an argument out,
    /// but string.Format throws when a text asks for one beyond those supplied. A key with two
    /// arguments may use {0} and {1}, while {2} fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixedKeys))]
    public void Every_fixed_key_is_in_both_languages_with_no_more_placeholders_than_its_caller_fills(string key, int arguments)
    {
        foreach (var table in SampleDataFiles.BothLanguages)
        {
            // Comes before the lookup below, so that a missing key is reported with the table's
            // name.
            Assert.True(table.Has(key), $"{table.Name} lacks {key}");
            // Placeholder numbers start at zero, so the first one out of reach equals the argument
            // count. With a count of 0, even {0} is too many.
            var beyond = Placeholders(table.Texts[key]).Where(i => i >= arguments).ToList();
            // The doubled braces print one literal brace around the joined numbers, so indexes 2
            // and 3 appear as "{2,3}".
            Assert.True(beyond.Count == 0, $"{table.Name} {key} uses {{{string.Join(",", beyond)}}} but its caller fills {arguments}");
        }
    }

    /// <summary>
    /// Formats the English text with 1 and rejects a lower-case word ending in s straight after it:
    /// "1 hours" fails, while "1 hour" and "Hours: 1" pass. The keys listed take one argument in
    /// FixedKeys, which is why a single value is enough to format them.
    /// </summary>
    [Theory]
    [InlineData("package_sale_purchase_count")]
    [InlineData("package_sale_limit_format_hours")]
    [InlineData("package_sale_limit_format_days")]
    [InlineData("complete_use_gems")]
    [InlineData("home_sell_out_use_gems")]
    [InlineData("market_restock_use_gems")]
    public void English_counts_that_can_be_one_do_not_put_it_before_a_plural_noun(string key)
    {
        // These show a count of exactly one in play (the last purchase, the last hour, the last gem of a finish).
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, SampleDataFiles.EnglishTexts.Texts[key], 1);
        // The word boundary before the digit keeps a number that merely ends in 1, such as the one
        // in "21 hours", from matching.
        Assert.DoesNotMatch(@"\b1 [a-z]+s\b", text);
    }

    /// <summary>
    /// Rebuilds the keys the way they are put together from ids and enum numbers, then looks for
    /// each in both tables. A new master row or enum member of a kind handled here therefore asks
    /// for its texts at once, without a change to this test.
    /// </summary>
    [Fact]
    public void Every_key_built_from_a_master_id_is_in_both_languages()
    {
        // Repeats may enter this list, since several rows can lead to the same key. They are
        // dropped before the lookup, so one missing key is reported once per language.
        var keys = new List<string>();
        foreach (var item in Md.itemList)
            keys.AddRange([$"item_name_{item.item_id}", $"item_description_{item.item_id}"]);
        // Categories are taken from crafted items alone. Items of other types add a name and a
        // description but no category key.
        keys.AddRange(Md.itemList.Where(i => i.item_type == ItemType.AlchemizedItem).Select(i => $"item_category_{i.item_category}").Distinct());
        keys.AddRange(Md.characterList.Select(c => $"character_{c.id}"));
        foreach (var e in Md.explorationList)
            keys.AddRange([$"exploration_{e.exploration_id}", $"exploration_item_list_{e.exploration_id}",
                           $"exploration_description_{e.exploration_id}", $"exploration_locked_error_location_{e.exploration_id}"]);
        keys.AddRange(Md.marketList.Select(m => $"market_{m.market_id}"));
        keys.AddRange(Md.decoitemList.Select(d => $"decoitem_{d.decoitem_id}"));
        // Keys use the number of the enum member, not its name, so renumbering a member changes
        // the text key it needs.
        keys.AddRange(Enum.GetValues<DecorationItemCategory>().Select(c => $"decoitem_category_{(int)c}"));
        keys.AddRange(Enum.GetValues<DecorationEffectType>().Select(t => $"decoitem_effect_{(int)t}"));
        keys.AddRange(Md.packageSaleList.SelectMany(s => new[] { $"package_sale_title_{s.id}", $"package_sale_details_{s.id}" }));
        foreach (var card in Md.tutorialCardList)
        {
            keys.Add($"tutorial_card_name_{card.id}");
            // The cards of a tutorial are numbered from 1: id 5 with three cards asks for
            // tutorial_card_5_1, tutorial_card_5_2 and tutorial_card_5_3, besides the one name key
            // added above.
            keys.AddRange(Enumerable.Range(1, card.number_of_cards).Select(n => $"tutorial_card_{card.id}_{n}"));
        }
        // The guide rows store the complete text key, so nothing is built from their id.
        keys.AddRange(Md.tutorialGuideList.Select(g => g.guide_text_key));
        keys.AddRange(Md.questList.Select(q => $"quest_clear_type_{(int)q.quest_clear_type}").Distinct());
        keys.AddRange(Md.displayItemRankList.Select(r => $"display_item_rank_{r.rank_id}"));
        keys.AddRange(Enum.GetValues<AlchemyRecipeDifficulty>().Select(d => $"alchemy_recipe_difficulty_{(int)d}"));
        keys.AddRange(Enum.GetValues<Currency>().Select(c => $"currency_{(int)c}"));
        // Number 8 is left out because that header is split by locked feature. The next line adds
        // a key such as unlock_content_header_8_2 for every member of the feature enum.
        keys.AddRange(Enumerable.Range(1, 10).Where(t => t != 8).Select(t => $"unlock_content_header_{t}"));
        keys.AddRange(Enum.GetValues<LockedFeature.Type>().Select(f => $"unlock_content_header_8_{(int)f}"));
        // The second argument of Range is a count, so the numbers run from 0 to 10 here and from 0
        // to 2 on the next line.
        keys.AddRange(Enumerable.Range(0, 11).Select(n => $"iap_purchase_error_{n}"));
        keys.AddRange(Enumerable.Range(0, 3).Select(n => $"iap_initialize_error_{n}"));
        foreach (var review in Md.storyReviewList)
        {
            keys.Add($"story_review_category_{review.category}");
            keys.Add($"story_review_event_name_{review.event_id}");
            // In category 3 the sub-category is a character id, so the row reuses the character's
            // name text and needs no description. In other categories the sub-category has a name
            // and a description of its own.
            keys.Add(review.category == 3 ? $"character_{review.sub_category}" : $"story_review_sub_category_{review.sub_category}");
            if (review.category != 3) keys.Add($"story_review_sub_category_description_{review.sub_category}");
        }
        keys.AddRange(StoryTextKeys());
        // effect targets of -1 name "every" category, market or location
        keys.AddRange(["item_category_-1", "market_-1", "exploration_-1"]);

        // Faults from both languages are joined into one list before the assertion, so a single
        // run shows every gap and not just the first.
        var faults = SampleDataFiles.BothLanguages
            .SelectMany(t => keys.Distinct().Where(k => !t.Has(k)).Select(k => $"{t.Name} lacks {k}"))
            .ToList();
        Assert.Empty(faults);
    }

    /// <summary>
    /// Finds the text numbers in the story rows. Which argument holds the number depends on the
    /// process of the row, so a new process that shows text needs a case here; rows of a process
    /// without a case yield nothing.
    /// </summary>
    private static IEnumerable<string> StoryTextKeys()
    {
        foreach (var s in Md.storyList)
        {
            switch (s.process)
            {
                // The text number is the second argument here because the first one holds the
                // speaking character.
                case StoryProcess.DisplayConversation:
                    yield return $"text_{s.process_arg2}";
                    break;
                case StoryProcess.DisplayConversationWithoutCharacter:
                    yield return $"text_{s.process_arg3}";
                    break;
                case StoryProcess.DisplaySystemText or StoryProcess.DisplayCenteredSystemText
                    or StoryProcess.DisplayCenteredText or StoryProcess.DisplayStillText:
                    yield return $"text_{s.process_arg1}";
                    break;
                // A branch carries two texts, in arguments 1 and 3, and the stories they lead to
                // in arguments 2 and 4. With arguments 10, 201, 11, 202 the keys are text_10 and
                // text_11.
                case StoryProcess.Branch:
                    yield return $"text_{s.process_arg1}";
                    yield return $"text_{s.process_arg3}";
                    break;
            }
        }
    }

    /// <summary>
    /// Splits the wanted keys in two groups. Exact keys must be in the table as written, while
    /// variant keys also pass when HasExactOrVariant finds a variant of them.
    /// </summary>
    [Fact]
    public void Speaker_texts_exist_for_every_shopkeeper_quest_giver_and_explorer()
    {
        var kinds = new[] { "morning", "entrance", "normal", "buy", "special", "restock", "exit" };
        // the shopkeepers of the three market shops, the quest givers of the two quest tabs, the decorator
        int[] shopkeepers = [100, 101, 102];
        // Yields 32 keys: 3 shopkeepers times 7 kinds, 5 for the decorator, 2 notification keys
        // and 4 for delivery quests. The last six end in an underscore and so are stems, not whole
        // words.
        var variantKeys = shopkeepers.SelectMany(id => kinds.Select(k => $"market_{id}_{k}"))
            .Concat(new[] { "entrance", "exit", "normal", "confirm", "buy" }.Select(k => $"deco_103_{k}"))
            .Concat(["notification_come_back_header_", "notification_come_back_text_"])
            .Concat(from kind in new[] { "normal", "thank" } from g in new[] { "male", "female" } select $"delivery_quest_{kind}_{g}_");
        var exactKeys = new[] { 7, 8 }.SelectMany(id => new[] { "entrance", "exit", "normal" }.Select(k => $"quest_{id}_{k}")).ToList();

        // Words that stand for the location id in the report keys. A location that an explorer row
        // names but this table lacks makes the lookup below throw, so a new location has to be
        // entered here.
        var locationWords = new Dictionary<int, string> { [1] = "lakeside", [2] = "forest", [3] = "volcano", [4] = "canyon",
                                                          [5] = "cave", [6] = "tower", [100] = "island" };
        // The same for the act category. An act of a visited location with a category outside 1 to
        // 6 makes the lookup throw.
        var actionWords = new Dictionary<int, string> { [1] = "harvesting", [2] = "harvesting_rare", [3] = "mining",
                                                        [4] = "mining_rare", [5] = "hunting", [6] = "hunting_rare" };
        foreach (var explorer in Md.explorationCharacterList)
        {
            // The first row of a character decides the suffix for all its rows, even if a later
            // row has another text_table. With text_table 1, character 12 gets texts of its own,
            // such as report_feeling_good_12; 2 shares the male texts and other values the female
            // ones.
            var suffix = Md.explorationCharacterList.First(c => c.character_id == explorer.character_id).text_table switch
            {
                1 => explorer.character_id.ToString(),
                2 => "male",
                _ => "female",
            };
            var location = Md.FindExploration(explorer.exploration_id)!;
            exactKeys.Add($"report_about_{locationWords[location.exploration_id]}_{suffix}");
            // Acts belong to a location through act_id, and several may share a category. The
            // repeated keys this gives are dropped by Distinct before the lookup.
            exactKeys.AddRange(Md.explorationActList.Where(a => a.act_id == location.act_id)
                .Select(a => $"report_about_{actionWords[a.act_categry]}_{suffix}"));
            exactKeys.AddRange(new[] { "very_good", "good", "normal" }.Select(f => $"report_feeling_{f}_{suffix}"));
            exactKeys.AddRange(new[] { "good", "extreme", "unknown", "normal" }.Select(r => $"report_result_{r}_{suffix}"));
            exactKeys.AddRange(new[] { "normal", "good", "very_good" }.Select(g => $"report_complete_{g}_{suffix}"));
        }
        foreach (var table in SampleDataFiles.BothLanguages)
        {
            Assert.All(exactKeys.Distinct(), k => Assert.True(table.Has(k), $"{table.Name} lacks {k}"));
            Assert.All(variantKeys, k => Assert.True(table.HasExactOrVariant(k), $"{table.Name} has no text for {k}"));
        }
    }

    /// <summary>
    /// Reads the hint keys by their parts. Event hints have the form hint_event_3_1_2, with a
    /// requirement id and two further numbers; other hints are hint, a kind and a number at the
    /// end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Hint_keys_parse_and_every_hint_kind_has_a_text(string file)
    {
        var kinds = new HashSet<string>();
        // The filter takes "hint" without an underscore on purpose of the next check: a misspelt
        // key such as "hints_market_1" still gets in and then fails on its first part.
        foreach (var (key, _) in Table(file).Entries.Where(e => e.Key.StartsWith("hint", StringComparison.Ordinal)))
        {
            var parts = key.Split('_');
            Assert.Equal("hint", parts[0]);
            if (parts[1] == "event")
            {
                // Five parts are required before the later ones are read. The event branch then
                // leaves the loop body, so "event" is not counted among the kinds.
                Assert.Equal(5, parts.Length);
                Assert.Contains(Md.eventHintRequirementList, r => r.id == int.Parse(parts[2]));
                Assert.True(int.TryParse(parts[3], out _) && int.TryParse(parts[4], out _), key);
                continue;
            }
            // The third part counts for exploration keys alone: hint_exploration_end_2 is of kind
            // exploration_end, hint_exploration_4 of kind exploration and hint_market_7 of kind
            // market.
            var kind = parts[1] == "exploration" && parts[2] is "end" or "start" ? $"exploration_{parts[2]}" : parts[1];
            Assert.Contains(kind, new[] { "exploration", "exploration_end", "exploration_start", "market", "alchemy", "display", "quest", "reward" });
            Assert.True(int.TryParse(parts[^1], out _), $"{key} has no number");
            kinds.Add(kind);
        }
        // Each kind in the set has passed the check against the eight allowed names, so a count of
        // eight means that none is absent. A new kind must change both the list of names and this
        // number.
        Assert.Equal(8, kinds.Count);
        // The underscore after the id keeps requirement 1 from being satisfied by a key that
        // belongs to requirement 12.
        Assert.All(Md.eventHintRequirementList, r => Assert.Contains(Table(file).Entries, e => e.Key.StartsWith($"hint_event_{r.id}_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Ties the listed status codes to texts named api_status_ plus the code. A further code the
    /// game names has to be added to the list to be covered.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Status_texts_exist_for_the_error_codes_the_game_names(string file)
    {
        int[] codes = [2006010, 2007010, 2008003, 2008013, 2018001, 2018002, 2018003, 2018010, 2018011, 2018012,
                       2019001, 2019002, 2019003, 2040010];
        Assert.All(codes, c => Assert.True(Table(file).Has($"api_status_{c}"), $"{file} lacks api_status_{c}"));
    }

    /// <summary>
    /// Doubled braces stand for literal ones in a format string, so they are removed before
    /// matching: "{{0}}" has no placeholder, while "{{{0}}}" still has number 0. The result is a
    /// set, so a placeholder used twice counts once.
    /// </summary>
    private static HashSet<int> Placeholders(string text) =>
        PlaceholderPattern().Matches(text.Replace("{{", "").Replace("}}", ""))
            .Select(m => int.Parse(m.Groups[1].Value))
            .ToHashSet();

    /// <summary>
    /// Captures the number and lets an alignment or a format follow it: {0}, {1:D2} and {2,5} give
    /// 0, 1 and 2. Braces around a word do not match.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[:,][^}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Neither bracket may occur inside a tag, so "[a[b]" yields just "b". An empty pair "[]"
    /// matches too and is then refused as an unknown tag.
    /// </summary>
    [GeneratedRegex(@"\[([^\]\[]*)\]")]
    private static partial Regex TagPattern();
}
