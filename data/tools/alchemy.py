"""Alchemy: the recipes, the difficulty bands and the workshop's texts."""

# --- recipes ----------------------------------------------------------------------------
# crafted item -> (suggested level, exp, count, max ingredients, grade, key item,
#                  (fire min,max), (water min,max), (wood min,max))
RECIPES = [
    (2201, 1, 10, 2, 10, 0, 0, (0, 0), (3, 6), (2, 5)),
    (2301, 1, 12, 2, 10, 0, 0, (1, 3), (0, 0), (3, 6)),
    (2401, 2, 14, 2, 10, 0, 0, (2, 4), (0, 0), (2, 5)),
    (2202, 2, 16, 2, 10, 0, 0, (0, 0), (5, 9), (0, 2)),
    (2101, 3, 20, 1, 10, 0, 0, (5, 9), (0, 0), (2, 4)),
    (2302, 3, 22, 2, 12, 0, 1102, (6, 10), (2, 4), (0, 0)),
    (2303, 4, 26, 2, 12, 0, 0, (0, 2), (6, 10), (2, 4)),
    (2203, 5, 32, 2, 12, 2, 0, (8, 12), (2, 5), (0, 0)),
    (2102, 6, 38, 1, 12, 0, 0, (0, 0), (7, 11), (4, 7)),
    (2402, 7, 44, 1, 12, 2, 1203, (0, 0), (9, 14), (0, 3)),
    (2403, 8, 50, 1, 12, 0, 1302, (2, 4), (0, 0), (9, 14)),
    (2304, 9, 56, 2, 14, 2, 1304, (3, 6), (0, 0), (11, 16)),
    (2103, 10, 64, 1, 14, 2, 1104, (12, 18), (0, 0), (4, 8)),
    (2204, 12, 80, 1, 14, 3, 1203, (0, 3), (14, 20), (3, 6)),
    (2404, 14, 95, 1, 16, 3, 1205, (4, 8), (14, 20), (0, 0)),
    (2104, 16, 110, 1, 16, 3, 1204, (0, 0), (18, 26), (4, 8)),
    (2305, 18, 125, 1, 18, 3, 0, (8, 12), (8, 12), (8, 12)),
    (2205, 21, 160, 1, 18, 3, 1106, (22, 30), (4, 8), (4, 8)),
    (2405, 24, 180, 1, 18, 3, 1306, (4, 8), (4, 8), (22, 30)),
    (2105, 27, 200, 1, 20, 3, 1306, (8, 12), (0, 0), (26, 36)),
]
TUTORIAL_RECIPE_ID = 1
# recipe id -> the event that teaches it (Ember Gloves from Daskel's map, Kelp Crackers from the humming cauldron)
RECIPE_EVENTS = {5: 11, 7: 12}


def recipe_table():
    rows = []
    for n, (item, lv, exp, count, cmax, grade, key, fire, water, wood) in enumerate(RECIPES, start=1):
        rows.append({
            "recipe_id": n, "recipe_number": n, "recipe_item_id": item,
            "recipe_difficulty_level": lv, "recipe_exp": exp, "recipe_item_count": count,
            "recipe_ingredient_count_max": cmax, "required_item_grade": grade, "recipe_keyitem": key,
            "element_water_min": water[0], "element_water_max": water[1],
            "element_wood_min": wood[0], "element_wood_max": wood[1],
            "element_fire_min": fire[0], "element_fire_max": fire[1],
            # 1: known from the start, 2: learnt at the given alchemy level, 3: learnt through the given event
            "recipe_start_condition_id": 3 if n in RECIPE_EVENTS else 1 if lv <= 1 else 2,
            "recipe_start_condition_column1": RECIPE_EVENTS.get(n, 0 if lv <= 1 else lv),
        })
    return rows


def difficulty_table():
    # level difference = effective alchemy level - suggested level; every difference is covered
    return [
        {"difficulty_id": 1, "min_diff": -999, "max_diff": -4},
        {"difficulty_id": 2, "min_diff": -3, "max_diff": -2},
        {"difficulty_id": 3, "min_diff": -1, "max_diff": -1},
        {"difficulty_id": 4, "min_diff": 0, "max_diff": 1},
        {"difficulty_id": 5, "min_diff": 2, "max_diff": 4},
        {"difficulty_id": 6, "min_diff": 5, "max_diff": 999},
    ]


ALCHEMY = [
    ("alchemy_refill", "補充しました", "Restocked"),
    ("alchemy_display", "棚に並べました", "Put on display"),
    ("alchemy_insert_in_pot", "大釜に入れる", "Add to Cauldron"),
    ("alchemy_detail_grade_format", "グレード{0}以上の素材が必要", "Needs an ingredient of grade {0} or higher"),
    ("alchemy_item_use_header", "使う素材", "Ingredients to Use"),
    ("alchemy_item_use_format", "{0} → {1}", "{0} → {1}"),
    ("alchemy_material_count_format", "素材 {0}/{1}", "Ingredients {0}/{1}"),
    ("alchemy_material_count_change_format", "素材 {0} → {1}/{2}", "Ingredients {0} → {1}/{2}"),
    ("alchemy_recipe_history_text", "前回と同じ素材で調合しますか？", "Craft with the same ingredients as last time?"),
    ("alchemy_recipe_history_do_not_use", "自分で選ぶ", "Choose Myself"),
    ("alchemy_recipe_ingredient_count_limit_format", "素材は{0}個まで", "Ingredient limit: {0}"),
    ("alchemy_recipe_name_count_format", "{0} ×{1}", "{0} ×{1}"),
    ("alchemy_result_bonus_chance", "ボーナスチャンス！", "Bonus Chance!"),
    ("alchemy_result_retry_chance_text", "動画を見ると、もう一度調合できます。", "Watch a video to try the craft again."),
    ("alchemy_result_retry_chance_format", "成功率×{0}でリトライ！", "Retry with success ×{0}!"),
    ("alchemy_result_retry_repeat_chance_format", "さらに成功率×{0}でリトライ！", "Retry again with success ×{0}!"),
    ("alchemy_result_retry_guaranteed", "次は必ず成功！", "Success guaranteed next time!"),
    ("alchemy_ad_button_success", "動画を見てもう1セット", "Watch a video for one more batch"),
    ("alchemy_ad_button_fail", "動画を見てリトライ", "Watch a video to retry"),
    ("recipe_number_format", "No.{0}", "No. {0}"),
    ("alchemy_recipe_difficulty_1", "不可能", "Impossible"),
    ("alchemy_recipe_difficulty_2", "むずかしい", "Hard"),
    ("alchemy_recipe_difficulty_3", "できそう", "Possible"),
    ("alchemy_recipe_difficulty_4", "ふつう", "Normal"),
    ("alchemy_recipe_difficulty_5", "かんたん", "Easy"),
    ("alchemy_recipe_difficulty_6", "とてもかんたん", "Very Easy"),
    ("alchemy_impossible_max_reached", "これ以上持てません。", "You can't hold any more of this."),
    ("alchemy_impossible_total_item_count_max_reached", "棚と倉庫がいっぱいです。", "Your shelves and storeroom are full."),
    ("alchemy_impossible_recipe_too_difficult", "錬金レベルが足りません。", "Your alchemy level is too low."),
    ("alchemy_impossible_recipe_key_item_missing", "{0}が必要です。", "You need {0}."),
    ("alchemy_impossible_recipe_grade_missing", "{0}の素材が必要です。", "You need a {0} ingredient."),
    ("alchemy_impossible_recipe_owned_ingredient_element_value_too_low", "{0}の素材が足りません。",
     "You don't have enough {0} ingredients."),
    ("alchemy_impossible_recipe_owned_ingredient_element_value_too_high", "{0}が{1}以下になる素材がありません。",
     "No ingredient keeps {0} at {1} or below."),
    ("alchemy_impossible_craft_element_value_too_low", "{0}が足りません。", "Not enough {0}."),
    ("alchemy_impossible_craft_grade_missing", "{0}の素材を入れてください。", "Add a {0} ingredient."),
    ("alchemy_impossible_craft_key_item_missing", "{0}を入れてください。", "Add {0}."),
    ("alchemy_impossible_add_ingredient_cauldron_full", "大釜には{0}個までしか入りません。", "The cauldron holds only {0}."),
    ("alchemy_impossible_add_ingredient_element_value_too_high", "{0}が多すぎます。", "Too much {0}."),
    ("alchemy_impossible_add_ingredient_missing_item_count", "素材が足りません。", "You don't have enough of that."),
    ("alchemy_impossible_select_ingredient_cauldron_full", "大釜がいっぱいです（最大{0}個）。", "The cauldron is full (max {0})."),
    ("alchemy_impossible_select_ingredient_element_value_too_high", "{0}が多すぎて入れられません。",
     "That would be too much {0}."),
    ("alchemy_impossible_select_item_decrease", "これ以上減らせません。", "You can't take out any more."),
    ("alchemy_impossible_repeat_max_item_count_reached", "これ以上作っても持てません。", "You can't hold any more of this."),
    ("alchemy_impossible_repeat_max_total_item_count_reached", "棚がいっぱいで並べられません。",
     "The shelves are too full to display more."),
    ("alchemy_impossible_repeat_no_enough_items", "素材が足りないため、同じ調合はできません。",
     "Not enough ingredients to repeat the craft."),
]


# labels of the alchemy screens' layouts
LABELS = [
    ("ui_alchemy_recipes", "レシピ", "Recipes"),
    ("ui_alchemy_storage", "倉庫", "Storeroom"),
    ("ui_alchemy_make", "調合する", "Craft"),
    ("ui_alchemy_start", "調合開始", "Start"),
    ("ui_alchemy_repeat", "もう一度", "Again"),
    ("ui_alchemy_key_item", "必要な素材", "Key Ingredient"),
    ("ui_alchemy_no_requirement", "なし", "None"),
    ("ui_alchemy_result_success", "成功！", "Success!"),
    ("ui_alchemy_result_super_success", "大成功！", "Great Success!"),
    ("ui_alchemy_result_fail", "失敗……", "Failed..."),
    ("ui_alchemy_element_fire", "火", "Fire"),
    ("ui_alchemy_element_water", "水", "Water"),
    ("ui_alchemy_element_wood", "木", "Wood"),
    ("ui_alchemy_sort", "並べかえ", "Sort"),
    ("ui_alchemy_recipe_select_header", "レシピを選ぶ", "Choose a Recipe"),
    ("ui_alchemy_item_select_header", "素材を選ぶ", "Choose Ingredients"),
    ("ui_alchemy_storage_header", "倉庫", "Storeroom"),
    ("ui_alchemy_grade_all", "すべて", "All"),
    ("ui_alchemy_grade_format", "G{0}", "G{0}"),
    ("ui_alchemy_new", "NEW", "NEW"),
    ("ui_alchemy_new_recipes_format", "新しいレシピ {0}", "New recipes: {0}"),
    ("ui_alchemy_page_format", "{0}/{1}", "{0}/{1}"),
    ("ui_alchemy_previous_page", "◀ 前へ", "◀ Prev"),
    ("ui_alchemy_next_page", "次へ ▶", "Next ▶"),
    ("ui_alchemy_cauldron_format", "大釜の中 {0}", "In the cauldron: {0}"),
    ("ui_alchemy_cauldron_content_header", "大釜の中身", "In the Cauldron"),
    ("ui_alchemy_cauldron_empty", "大釜は空です", "The cauldron is empty"),
    ("ui_alchemy_gauge_format", "{0}  {1} / {2}", "{0}  {1} / {2}"),
    ("ui_alchemy_count_format", "{0}個", "×{0}"),
    ("ui_alchemy_owned_change_format", "所持 {0} → {1}", "Owned {0} → {1}"),
    ("ui_alchemy_crafting", "調合中……", "Crafting..."),
    ("ui_alchemy_tap_to_skip", "タップでスキップ", "Tap to skip"),
    ("ui_alchemy_result_count_format", "{0} ×{1}", "{0} ×{1}"),
    ("ui_alchemy_storage_empty", "倉庫は空です", "The storeroom is empty"),
    ("ui_alchemy_minus", "－", "−"),
    ("ui_alchemy_plus", "＋", "+"),
    ("ui_alchemy_max", "最大", "Max"),
    ("ui_alchemy_take_out", "取り出す", "Take Out"),
    ("ui_alchemy_history_use", "同じ素材で", "Same Ingredients"),
    ("ui_alchemy_mark_story", "物語", "Story"),
    ("ui_alchemy_mark_on_shelf", "陳列中", "On Shelf"),
    ("ui_alchemy_mark_sold_out", "売切", "Sold Out"),
    ("ui_alchemy_mark_delivery_ready", "納品OK", "Deliverable"),
    ("ui_alchemy_mark_delivery_missing", "納品不足", "Order Short"),
    ("ui_alchemy_storage_category_all", "すべて", "All"),
    ("ui_alchemy_storage_category_important", "大事な物", "Key Items"),
    ("ui_alchemy_storage_category_ingredient", "素材", "Ingredients"),
    ("ui_alchemy_storage_category_crafted", "調合品", "Crafted"),
    ("ui_alchemy_owned", "所持", "Owned"),
    ("ui_alchemy_popularity", "販売時間", "Selling time"),
    ("ui_alchemy_double_items", "成功すると動画で2倍にできることも！", "A success can sometimes be doubled by a video!"),
]
