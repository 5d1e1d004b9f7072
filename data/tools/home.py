"""The home shop: shop and alchemy levels, shelves and their sizes, the hints, the login bonus, the gacha's
lots and the presents a new account finds (server_tables.json), with the home screens' texts.

The customers are in customers.py, the delivery orders in delivery.py.
"""

from world import BI_DECO, BI_GEMS_FREE, BI_GOLD, BI_ITEM, DECO_TICKET, EXPLORATION_TICKET, NL, name

# --- levels -----------------------------------------------------------------------------
MAX_SHOP_LEVEL = 30
MAX_ALCHEMY_LEVEL = 30


def level_tables():
    shop, alchemy = [], []
    total = 0
    for lv in range(1, MAX_SHOP_LEVEL + 1):
        total += 40 + 25 * (lv - 1) * lv if lv < MAX_SHOP_LEVEL else 0
        shop.append({
            "shop_level": lv,
            "shop_exp": total if lv < MAX_SHOP_LEVEL else shop[-1]["shop_exp"],
            "customer_open_min_seconds": max(30000, 80000 - 2000 * (lv - 1)),
            "customer_open_max_seconds": max(70000, 150000 - 3000 * (lv - 1)),
            "customer_open_count": min(5, 1 + lv // 6),
        })
    total = 0
    for lv in range(1, MAX_ALCHEMY_LEVEL + 1):
        total += 20 + 15 * (lv - 1) * lv if lv < MAX_ALCHEMY_LEVEL else 0
        alchemy.append({"alchemy_level": lv,
                        "alchemy_exp": total if lv < MAX_ALCHEMY_LEVEL else alchemy[-1]["alchemy_exp"]})
    return shop, alchemy


SHELF_LEVELS = [  # id = shelf_lv = shelf_num, gold, unlock shop level
    (4, 0, 1), (5, 1500, 3), (6, 4000, 5), (7, 9000, 8), (8, 16000, 11),
    (9, 26000, 14), (10, 40000, 18), (11, 60000, 22), (12, 90000, 26),
]
CAPACITY_LEVELS = [  # id = capacity_lv, items per shelf, gold, unlock shop level
    (1, 3, 0, 1), (2, 4, 1000, 2), (3, 5, 3000, 4), (4, 6, 7000, 7), (5, 8, 14000, 10),
    (6, 10, 25000, 14), (7, 12, 42000, 19), (8, 15, 70000, 25),
]


def shelf_tables():
    shelves = [{"id": i, "shelf_lv": i, "shelf_num": i, "shelf_gold": g, "default_flag": g == 0,
                "shelf_unlock_lv": u} for (i, g, u) in SHELF_LEVELS]
    caps = [{"id": i, "capacity_lv": i, "capacity_gold": g, "capacity_num": n, "default_flag": g == 0,
             "capacity_unlock_lv": u} for (i, n, g, u) in CAPACITY_LEVELS]
    return shelves, caps


def hint_tables():
    settings = [{"total_display_duration_sec": 8, "mandatory_display_duration_sec": 3, "interval_sec": 90,
                 "login_wait_sec": 20, "unclaimed_quest_wait_sec": 30, "collect_sales_wait_sec": 120,
                 "unreceived_exploration_wait_sec": 30, "remaining_exploration_wait_sec": 60,
                 "cleared_event_wait_sec": 45}]
    requirements = [
        {"id": 1, "cleared_event_id": 1, "uncleared_event_id": 3, "item_id": 2301},
        {"id": 2, "cleared_event_id": 3, "uncleared_event_id": 5, "item_id": 2302},
        {"id": 3, "cleared_event_id": 5, "uncleared_event_id": 6, "item_id": 2403},
    ]
    return settings, requirements


# --- login bonus ------------------------------------------------------------------------
def login_bonus_tables():
    bonuses = [
        {"loginbonus_id": 1, "loginbonus_type": 2, "start_datetime": "2026/01/01 05:00:00",
         "end_datetime": "2099/12/31 04:59:59", "priority": 1, "banner_image_id": 1},
        {"loginbonus_id": 2, "loginbonus_type": 1, "start_datetime": "2026/12/01 05:00:00",
         "end_datetime": "2027/01/31 04:59:59", "priority": 2, "banner_image_id": 2},
    ]
    daily = [(BI_GOLD, 0, 200), (BI_ITEM, 1201, 3), (BI_GOLD, 0, 300), (BI_ITEM, 1301, 3),
             (BI_GEMS_FREE, 0, 5), (BI_ITEM, EXPLORATION_TICKET, 1), (BI_GEMS_FREE, 0, 10)]
    winter = [(BI_GOLD, 0, 500), (BI_ITEM, 1204, 2), (BI_GEMS_FREE, 0, 10), (BI_ITEM, 1205, 1),
              (BI_ITEM, DECO_TICKET, 1), (BI_GEMS_FREE, 0, 20), (BI_DECO, 60003, 1)]
    rewards = []
    rid = 1
    for bid, days in ((1, daily), (2, winter)):
        for day, (t, tgt, val) in enumerate(days, start=1):
            rewards.append({"loginbonus_reward_id": rid, "loginbonus_id": bid, "count": day,
                            "loginbonus_reward_type": t, "loginbonus_reward_target_id": tgt,
                            "loginbonus_reward_value": val})
            rid += 1
    return bonuses, rewards


# --- server tables -----------------------------------------------------------------------
# what only the server reads (server_tables.json): the home gacha's lots per video category and the presents a
# new account finds in its box. Lots: (type, target id, count, weight).
GACHA_LOTS = {
    1: [(BI_GOLD, 0, 300, 40), (BI_ITEM, 1201, 3, 25), (BI_ITEM, 1301, 3, 20), (BI_GEMS_FREE, 0, 5, 10),
        (BI_ITEM, EXPLORATION_TICKET, 1, 5)],
    8: [(BI_GOLD, 0, 500, 40), (BI_ITEM, 1204, 2, 25), (BI_ITEM, 1205, 1, 20), (BI_GEMS_FREE, 0, 10, 10),
        (BI_ITEM, DECO_TICKET, 1, 5)],
}
# key, (jp name, en name), (jp message, en message), type, target, count, starts after, expires after (seconds)
WELCOME_PRESENTS = [
    ("welcome", ("開店祝い", "Opening Gift"), ("開店おめでとう！町のみんなより。", "Congratulations on the opening! From the whole town."),
     BI_GEMS_FREE, 0, 50, 0, 30 * 86400),
    ("herbs", ("ハーブのおすそわけ", "Herbs to Share"), ("フェンより。摘みたてです。", "From Fenn, freshly picked."),
     BI_ITEM, 1301, 5, 0, 7 * 86400),
    ("hurry", ("急ぎの贈り物", "A Hasty Gift"), ("今日中に受け取ってね！", "Claim it today!"),
     BI_GOLD, 0, 1000, 0, 2 * 3600),
    ("late", ("遅すぎた贈り物", "A Gift Too Late"), ("ごめん、間に合わなかった…", "Sorry, it came too late..."),
     BI_GOLD, 0, 500, -2 * 86400, -3600),
]


def server_tables():
    gacha = [{"movie_reward_category": cat, "type": t, "target_id": tgt, "value": val, "weight": w}
             for cat, lots in GACHA_LOTS.items() for (t, tgt, val, w) in lots]
    presents = []
    for key, (jp_name, en_name), (jp_msg, en_msg), t, tgt, num, start, expire in WELCOME_PRESENTS:
        name(f"present_name_{key}", jp_name, en_name)
        name(f"present_message_{key}", jp_msg, en_msg)
        presents.append({"name_key": f"present_name_{key}", "message_key": f"present_message_{key}", "type": t,
                         "target_id": tgt, "num": num, "starts_after_seconds": start, "expires_after_seconds": expire})
    return {"gacha": gacha, "welcome_presents": presents}


HOME = [
    ("home_impossible_open_editor", "いまは棚を編集できません。", "The shelves can't be edited right now."),
    ("home_sellout_not_active", "売り切れる品物がありません。", "There is nothing on the shelves to sell."),
    ("register_receive_error_header", "受け取りエラー", "Collection Failed"),
    ("register_receive_error_body", f"売り上げを受け取れませんでした。{NL}もう一度お試しください。",
     f"The sales could not be collected.{NL}Please try again."),
    ("present_box_date_format", "yyyy/MM/dd HH:mm", "MM/dd/yyyy HH:mm"),
    ("present_receive_limit", "受け取り期限: {0}", "Claim by: {0}"),
    ("present_received_date", "受け取り日時: {0}", "Received: {0}"),
    ("present_history_expired", "期限切れ", "Expired"),
    ("present_receive_impossible_expired", "受け取り期限が過ぎています。", "This present has expired."),
    ("home_sell_out_header", "一括販売", "Instant Sell-Out"),
    ("home_sell_out_text", f"棚の品物をすべて今すぐ売りますか？", "Sell everything on the shelves right now?"),
    ("home_sell_out_text_first_time", f"棚の品物をすべて今すぐ売りますか？{NL}初回は無料です！",
     f"Sell everything on the shelves right now?{NL}Your first time is free!"),
    ("home_sell_out_free_btn", "無料で売る", "Sell for Free"),
    ("home_sell_out_first_time_free", "初回無料", "First time free"),
    ("home_sell_out_use_gems", "{0}ジェムで売る", "Sell for gems: {0}"),
    ("home_sell_out_use_gems_details", "ジェムを使ってすぐに売ります", "Use gems to sell at once"),
    ("instant_sell_receive", "受け取る", "Collect"),
    ("home_gacha_header", "ダスケルのくじ", "Daskel's Lottery"),
    ("home_gacha_text1", f"動画を見てくじを引こう！{NL}何が出るかはお楽しみ。",
     f"Watch a video and draw a ticket!{NL}What will you get?"),
    ("home_gacha_reset", "{0}にリセット", "Resets at {0}"),
    ("login_bonus_until_format", "{0}まで", "Until {0}"),
    ("shelf_editor_auto_confirm", "自動で並べる", "Fill Automatically"),
    ("shelf_editor_auto_title", "おまかせで並べる", "Auto Fill"),
    ("shelf_editor_auto_text", "評価の高いアイテムから順に、すべての棚に並べ直します。", "Every shelf is restocked with your best-rated items, best first."),
    ("tutorial_shelf_editor_error", "品物をすべて棚に並べてください。", "Please put every item on the shelves."),
]


# labels of the home screens' layouts
LABELS = [
    ("ui_home_register", "レジ", "Register"),
    ("ui_home_present_box", "プレゼント", "Presents"),
    ("ui_home_present_history", "受け取り履歴", "History"),
    ("ui_home_present_receive", "受け取る", "Claim"),
    ("ui_home_present_receive_all", "すべて受け取る", "Claim All"),
    ("ui_home_present_empty", "プレゼントはありません", "No presents"),
    ("ui_home_login_bonus", "ログインボーナス", "Login Bonus"),
    ("ui_home_sell_out", "一括販売", "Sell Out"),
    ("ui_home_remaining_time", "残り時間", "Time Left"),
    ("ui_home_remaining_count", "個数", "Count"),
    ("ui_home_sales_record", "昨日の売り上げ", "Yesterday's Sales"),
    ("ui_home_sales_total", "売り上げ", "Takings"),
    ("ui_home_sales_count", "販売数", "Items Sold"),
    ("ui_home_sales_best", "いちばん高く売れた品物", "Best Seller"),
    ("ui_home_sales_new_record", "新記録！", "New record!"),
    ("ui_home_sales_previous", "これまでの記録", "Best so far"),
    ("ui_home_play_days", "営業{0}日目", "Day {0} of business"),
    ("ui_home_auto_refill", "売り切れた棚に品物を補充しました", "Sold-out shelves were restocked"),
    ("ui_home_sold_out", "売り切れ", "Sold out"),
    ("ui_shelf_editor_header", "棚の編集", "Edit Shelves"),
    ("ui_shelf_editor_done", "決定", "Done"),
    ("ui_shelf_editor_empty", "空き", "Empty"),
    ("ui_shelf_editor_rating", "棚の評価", "Display Rating"),
    ("ui_shelf_editor_rating_format", "棚の評価 {0} → {1}", "Display rating {0} → {1}"),
    ("ui_shelf_editor_details_format", "{0}　1個 {1}秒ごと", "{0}: one every {1} s"),
    ("ui_shelf_editor_refill", "補充", "Refill"),
    ("ui_shelf_editor_auto", "おまかせ", "Auto Fill"),
    ("ui_shelf_editor_remove", "下げる", "Remove"),
    ("ui_page_format", "{0} / {1}", "{0} / {1}"),
    ("ui_home_gacha", "くじ", "Lottery"),
    ("present_received_mark", "受け取り済み", "Received"),
    ("login_bonus_banner_0", "毎日ログインボーナス", "Daily Login Bonus"),
    ("login_bonus_banner_1", "毎日ログインボーナス", "Daily Login Bonus"),
    ("login_bonus_banner_2", "冬のログインボーナス", "Winter Login Bonus"),
    ("ui_home_shelf_editor", "棚の編集", "Shelves"),
]


def hint_texts():
    # one key per page; the parser reads hint_<topic>_<n>, hint_exploration_end_<n>, hint_exploration_start_<n>
    # and hint_event_<requirement>_<set>_<page>; no other key may begin with "hint"
    return [
        ("hint_market_1", "市場で素材を買いそろえよう！", "Stock up on ingredients at the market!"),
        ("hint_market_2", "市場の品物は毎日入れかわるよ。", "The market's goods change every day."),
        ("hint_exploration_1", "探索に出かけると、市場にない素材も見つかるよ。",
         "Exploring turns up ingredients the market doesn't sell."),
        ("hint_exploration_end_1", "探索から帰ってきたみたい！結果を見に行こう。", "Someone's back from exploring! Let's see what they found."),
        ("hint_exploration_start_1", "手の空いている仲間がいるよ。探索に出てもらおう！",
         "A companion is free. Send them exploring!"),
        ("hint_alchemy_1", "素材がたまったら、工房で新しい品物を作ろう。", "Got ingredients? Craft something new in the workshop."),
        ("hint_alchemy_2", "属性のバランスがレシピの枠に入れば、調合できるよ。",
         "Keep each element inside the recipe's bounds and the craft can begin."),
        ("hint_display_1", "空いている棚があるよ。品物を並べよう！", "There's an empty shelf. Put something on it!"),
        ("hint_quest_1", "達成したクエストがあるよ。お礼を受け取りに行こう！", "A quest is complete. Go and collect the reward!"),
        ("hint_quest_2", "お城の掲示板に、お礼を待っているクエストがあるよ。", "A finished quest is waiting on the castle board."),
        ("hint_display_2", "棚がさみしいな。何か並べてみない？", "The shelves look bare. Shall we put something out?"),
        ("hint_reward_2", "レジがいっぱい！売り上げを受け取ろう。", "The register is full! Collect the takings."),
        ("hint_exploration_end_2", "探索の仲間が手を振ってるよ！", "Your explorer is waving at you!"),
        ("hint_exploration_start_2", "探索に出れば、めずらしい素材が見つかるかも。", "Go exploring and you may find something rare."),
        ("hint_reward_1", "レジに売り上げがたまっているよ。タップして受け取ろう！", "Sales are piling up in the register. Tap to collect!"),
        ("hint_event_1_1_1", "パン屋のトムさんが、ハーブのパンを探していたよ。", "Tom the Baker was looking for herb bread."),
        ("hint_event_1_1_2", "[item_2301]を作って棚に並べてみよう！", "Try making [item_2301] and putting it on display!"),
        ("hint_event_1_2_1", "トムさん、焼きたての香りが好きなんだって。", "Tom loves the smell of fresh baking."),
        ("hint_event_1_2_2", "野原のハーブと樫の樹皮で[item_2301]が作れるよ。", "Meadow Herb and Oak Bark make [item_2301]."),
        ("hint_event_2_1_1", "冒険者たちが辛いシチューを食べたがってるみたい。", "The adventurers want something spicy to eat."),
        ("hint_event_2_1_2", "[item_2302]なら喜ばれるかも。", "[item_2302] might go down well."),
        ("hint_event_3_1_1", "子どもたちが木のおもちゃを欲しがっているよ。", "The children are hoping for wooden toys."),
        ("hint_event_3_1_2", "[item_2403]を作ってみない？", "How about making [item_2403]?"),
    ]
