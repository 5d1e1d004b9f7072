/*
 * Builds the content folder a test server runs on: master data, two localization files and two
 * help pages. MasterData parses a new JSON tree on each call, and Write lets the caller edit that
 * tree before it is saved, so one test's changes cannot reach another's. The constants are
 * interpolated into the JSON, which lets tests compare answers with the same values instead of
 * copying them. Ids written as plain numbers are relied on elsewhere too, such as item 201 and
 * quests 1 to 3 in the story tests.
 */
using System.Text.Json.Nodes;

namespace Kestrune.Server.Tests;

/// <summary>A small content folder of our own: enough master data for the account rules, both texts, two pages.</summary>
public static class TestContent
{
    /// <summary>
    /// The three stamps differ, so an answer carrying the stamp of the wrong file is noticed.
    /// </summary>
    public const int MasterDataStamp = 1_700_000_100;
    public const int LocalizationJpStamp = 1_700_000_200;
    public const int LocalizationEnStamp = 1_700_000_300;
    public const int StartingGold = 1500;
    /// <summary>
    /// Lies below the first shop level row, which asks for 10, so a new account starts short of
    /// that threshold.
    /// </summary>
    public const int StartingShopExp = 5;
    /// <summary>
    /// Lies between the two alchemy rows (10 and 40), so a new account has already passed the first
    /// threshold, unlike with the shop.
    /// </summary>
    public const int StartingAlchemyExp = 12;
    /// <summary>
    /// Paid on counts 1 and 2 of the not repeated bonus, so two days of it add up to 200 gold.
    /// </summary>
    public const int BonusGoldPerDay = 100;
    /// <summary>
    /// Names a row of itemList as well as the target of an item reward. Both take the id from here,
    /// so the reward cannot point to a missing item.
    /// </summary>
    public const int BonusItemId = 101;
    /// <summary>
    /// Has rewards for counts 1 to 3. Count 2 has two rows, 100 gold and two of the bonus item, so
    /// code that takes only one reward per count would fall short.
    /// </summary>
    public const int NotRepeatedBonusId = 1;
    /// <summary>
    /// Has rewards for counts 1 and 2 only, so a third login is where repeating would show. Its
    /// type differs from that of the other two bonuses.
    /// </summary>
    public const int RepeatedBonusId = 2;
    /// <summary>
    /// Its period ended in 2021, and its reward of 9999 gold is far above the other amounts, so
    /// paying it by mistake would stand out in the balance.
    /// </summary>
    public const int ExpiredBonusId = 3;
    /// <summary>
    /// The story tests append sales 8 to 11 to the same list, so this id has to stay clear of
    /// theirs.
    /// </summary>
    public const int SaleId = 7;

    /// <summary>
    /// In this raw string single braces are JSON and double braces insert a constant. The text is
    /// parsed at run time, so a stray comma or a missing bracket compiles and only throws when a
    /// test asks for the data. Lists that callers append to, such as questList and packageSaleList,
    /// must remain present as arrays.
    /// </summary>
    public static JsonObject MasterData() => (JsonObject)JsonNode.Parse(
        $$"""
        {
          "updatedAt": {{MasterDataStamp}},
          "systemList": [
            { "key": "exchange_rate_orb_to_crown", "value": 100 },
            { "key": "home_soldout_gem_num", "value": 10 }
          ],
          "defaultUserParamList": [ { "free_gold": {{StartingGold}}, "shop_exp": {{StartingShopExp}}, "alchemy_exp": {{StartingAlchemyExp}} } ],
          "shopLevelList": [
            { "shop_level": 1, "shop_exp": 10, "customer_open_min_seconds": 50000, "customer_open_max_seconds": 100000, "customer_open_count": 1 },
            { "shop_level": 2, "shop_exp": 30, "customer_open_min_seconds": 50000, "customer_open_max_seconds": 100000, "customer_open_count": 1 },
            { "shop_level": 3, "shop_exp": 60, "customer_open_min_seconds": 50000, "customer_open_max_seconds": 100000, "customer_open_count": 2 }
          ],
          "alchemyLevelList": [
            { "alchemy_level": 1, "alchemy_exp": 10 },
            { "alchemy_level": 2, "alchemy_exp": 40 }
          ],
          "shelfList": [
            { "id": 1, "shelf_lv": 1, "shelf_num": 4, "shelf_gold": 0, "default_flag": true, "shelf_unlock_lv": 1 },
            { "id": 2, "shelf_lv": 2, "shelf_num": 5, "shelf_gold": 500, "default_flag": false, "shelf_unlock_lv": 2 }
          ],
          "capacityList": [
            { "id": 1, "capacity_lv": 1, "capacity_gold": 0, "capacity_num": 5, "default_flag": true, "capacity_unlock_lv": 1 },
            { "id": 2, "capacity_lv": 2, "capacity_gold": 400, "capacity_num": 8, "default_flag": false, "capacity_unlock_lv": 2 }
          ],
          "itemList": [
            { "item_id": {{BonusItemId}}, "item_type": 3, "item_category": 0, "item_priority": 1, "item_grade": 1, "price": 10, "item_popularity": 1, "sell_interval_second": 60, "element_type": 1, "element_num": 2, "is_rare": false },
            { "item_id": 201, "item_type": 2, "item_category": 1, "item_priority": 2, "item_grade": 1, "price": 120, "item_popularity": 3, "sell_interval_second": 30, "element_type": 0, "element_num": 0, "is_rare": false }
          ],
          "decoitemList": [
            { "decoitem_id": 11, "decoitem_category": 4, "decoitem_value_type": 1, "decoitem_value": 0, "decoitem_effect_type": 0, "decoitem_effect_type_column1": 0, "decoitem_effect_type_column2": 0, "default_flag": true, "priority": 1, "display_flag": true, "anim_type": 0, "decoitem_unlock_shop_lv": 1, "is_wall_deco_bring_forward": false },
            { "decoitem_id": 12, "decoitem_category": 5, "decoitem_value_type": 1, "decoitem_value": 0, "decoitem_effect_type": 0, "decoitem_effect_type_column1": 0, "decoitem_effect_type_column2": 0, "default_flag": true, "priority": 1, "display_flag": true, "anim_type": 0, "decoitem_unlock_shop_lv": 1, "is_wall_deco_bring_forward": false },
            { "decoitem_id": 13, "decoitem_category": 5, "decoitem_value_type": 1, "decoitem_value": 300, "decoitem_effect_type": 1, "decoitem_effect_type_column1": 1, "decoitem_effect_type_column2": 1000, "default_flag": false, "priority": 2, "display_flag": true, "anim_type": 0, "decoitem_unlock_shop_lv": 2, "is_wall_deco_bring_forward": false }
          ],
          "questList": [
            { "quest_id": 1, "quest_priority": 1, "quest_story_flag": false, "quest_category": 2, "quest_clear_type": 1, "quest_clear_target_id": 0, "quest_clear_value": 1, "default_flag": true, "quest_unlock_type": 0, "quest_unlock_target_id": 0 },
            { "quest_id": 2, "quest_priority": 2, "quest_story_flag": false, "quest_category": 1, "quest_clear_type": 2, "quest_clear_target_id": 0, "quest_clear_value": 3, "default_flag": true, "quest_unlock_type": 0, "quest_unlock_target_id": 0 },
            { "quest_id": 3, "quest_priority": 3, "quest_story_flag": false, "quest_category": 2, "quest_clear_type": 6, "quest_clear_target_id": 0, "quest_clear_value": 3, "default_flag": false, "quest_unlock_type": 5, "quest_unlock_target_id": 1 }
          ],
          "loginbonusList": [
            { "loginbonus_id": {{NotRepeatedBonusId}}, "loginbonus_type": 1, "start_datetime": "2020/1/1 0:00:00", "end_datetime": "2099/12/31 23:59:59", "priority": 10, "banner_image_id": 0 },
            { "loginbonus_id": {{RepeatedBonusId}}, "loginbonus_type": 2, "start_datetime": "2020/1/1 0:00:00", "end_datetime": "0", "priority": 20, "banner_image_id": 1 },
            { "loginbonus_id": {{ExpiredBonusId}}, "loginbonus_type": 1, "start_datetime": "2020/1/1 0:00:00", "end_datetime": "2021/1/1 0:00:00", "priority": 30, "banner_image_id": 0 }
          ],
          "loginbonusRewardList": [
            { "loginbonus_reward_id": 1, "loginbonus_id": {{NotRepeatedBonusId}}, "count": 1, "loginbonus_reward_type": 1, "loginbonus_reward_target_id": 0, "loginbonus_reward_value": {{BonusGoldPerDay}} },
            { "loginbonus_reward_id": 2, "loginbonus_id": {{NotRepeatedBonusId}}, "count": 2, "loginbonus_reward_type": 1, "loginbonus_reward_target_id": 0, "loginbonus_reward_value": {{BonusGoldPerDay}} },
            { "loginbonus_reward_id": 3, "loginbonus_id": {{NotRepeatedBonusId}}, "count": 2, "loginbonus_reward_type": 3, "loginbonus_reward_target_id": {{BonusItemId}}, "loginbonus_reward_value": 2 },
            { "loginbonus_reward_id": 4, "loginbonus_id": {{NotRepeatedBonusId}}, "count": 3, "loginbonus_reward_type": 2, "loginbonus_reward_target_id": 0, "loginbonus_reward_value": 5 },
            { "loginbonus_reward_id": 5, "loginbonus_id": {{RepeatedBonusId}}, "count": 1, "loginbonus_reward_type": 5, "loginbonus_reward_target_id": 0, "loginbonus_reward_value": 10 },
            { "loginbonus_reward_id": 6, "loginbonus_id": {{RepeatedBonusId}}, "count": 2, "loginbonus_reward_type": 1, "loginbonus_reward_target_id": 0, "loginbonus_reward_value": 1 },
            { "loginbonus_reward_id": 7, "loginbonus_id": {{ExpiredBonusId}}, "count": 1, "loginbonus_reward_type": 1, "loginbonus_reward_target_id": 0, "loginbonus_reward_value": 9999 }
          ],
          "packageSaleList": [
            { "id": {{SaleId}}, "start_at": "2020/1/1 0:00:00", "end_at": "", "max_purchase_count": 1, "android_product_id": "sale7", "ios_product_id": "sale7", "default_flag": true, "unlock_event_id": 0, "priority": 1 }
          ]
        }
        """)!;

    /// <summary>
    /// Fills the folder, creating it if needed and overwriting files of the same names. Call it
    /// before anything reads the folder.
    /// </summary>
    public static void Write(string folder, Action<JsonObject>? editMasterData = null)
    {
        Directory.CreateDirectory(folder);
        var master = MasterData();
        // The edit runs on the tree before it is turned into text, so it may add, replace or
        // remove whole lists. Without a callback the default data is written unchanged.
        editMasterData?.Invoke(master);
        File.WriteAllText(Path.Combine(folder, "masterdata.json"), master.ToJsonString());
        // Both localization files hold the same keys with different texts, so a mixed-up language
        // is visible. The {0} reaches the file as it stands, because only double braces are filled
        // in here.
        File.WriteAllText(Path.Combine(folder, "localization_jp.json"),
            $$"""{"localizationDataList":[{"key":"common_dialog_ok","value":"OK"},{"key":"received_items_login_bonus_format","value":"ログインボーナス {0}日目"}],"updatedAt":{{LocalizationJpStamp}}}""");
        File.WriteAllText(Path.Combine(folder, "localization_en.json"),
            $$"""{"localizationDataList":[{"key":"common_dialog_ok","value":"OK"},{"key":"received_items_login_bonus_format","value":"Login bonus, day {0}"}],"updatedAt":{{LocalizationEnStamp}}}""");
        var help = Path.Combine(folder, "web", "help");
        Directory.CreateDirectory(help);
        // The two pages differ in their body text, so a test can tell which one was served.
        // WriteAllText uses UTF-8, which keeps the Japanese characters intact.
        File.WriteAllText(Path.Combine(help, "index.html"), "<html><body>ヘルプ</body></html>");
        File.WriteAllText(Path.Combine(help, "index_en.html"), "<html><body>Help</body></html>");
    }
}
