"""Decoration: the decorations, their categories and effects, the decorator's chatter and the shop's texts."""

from world import (ALCHEMIC, CRAFT, CUR_GEMS, CUR_GOLD, CUR_TICKETS, DECO_KEEPER, DECO_TICKET, EQUIPMENT,
                   FLOOR_TICKET, FOOD, WALL_TICKET, name)
from exploration import FOREST, LAKE, VOLCANO

# --- decoration -------------------------------------------------------------------------
DECO_CATEGORY_NAMES = {
    1: ("小物", "Ornaments"), 2: ("入口", "Entrance"), 3: ("窓", "Window"), 4: ("カウンター", "Counter"),
    5: ("壁紙", "Wallpaper"), 6: ("壁飾り", "Wall Decoration"), 7: ("床", "Floor"), 8: ("じゅうたん", "Carpet"),
    9: ("棚", "Shelf"),
}
# formats: with a target, {0} is the target's name and {1} the strength ("+10%"); without one, {0} is the strength
DECO_EFFECT_NAMES = {
    0: ("効果なし", "No effect"),
    1: ("{0}の販売速度{1}アップ", "Selling speed of {0} up {1}"),
    2: ("{0}の売値{1}アップ", "Sell price of {0} up {1}"),
    3: ("{0}の人気{1}アップ", "Popularity of {0} up {1}"),
    4: ("調合の経験値{0}アップ", "Alchemy experience up {0}"),
    5: ("調合の腕前{0}", "Alchemy skill {0}"),
    6: ("{0}の買値{1}ダウン", "Price cut at the {0} {1}"),
    7: ("{0}の在庫{1}アップ", "Stock at the {0} up {1}"),
    8: ("{0}の探索費用{1}ダウン", "Exploration cost cut at {0} {1}"),
    9: ("{0}の探索時間{1}ダウン", "Exploration time cut at {0} {1}"),
    10: ("{0}で見つかる回数{1}アップ", "Finds at {0} up {1}"),
    11: ("{0}で見つかる数{1}アップ", "Items per find at {0} up {1}"),
}
# id: (category, value type, price, effect, target, strength, default, priority, display, anim,
#      unlock shop lv, requires_unlock, bring_forward, jp, en)
DECOS = {
    10001: (1, CUR_GOLD, 300, 1, FOOD, 500, False, 1, True, 0, 1, None, False, "パンかご", "Bread Basket"),
    10002: (1, CUR_GOLD, 0, 3, CRAFT, 500, False, 2, True, 0, 1, None, False, "小さな鉢植え", "Little Potted Plant"),
    10003: (1, CUR_GEMS, 50, 2, ALCHEMIC, 800, False, 3, True, 1, 6, None, False, "泡立つフラスコ", "Bubbling Flask"),
    10004: (1, CUR_TICKETS, 1, 3, -1, 300, False, 4, True, 2, 4, None, False, "ねこの置物", "Cat Figurine"),
    20001: (2, CUR_GOLD, 0, 0, 0, 0, True, 1, True, 0, 1, None, False, "木の扉", "Wooden Door"),
    20002: (2, CUR_GOLD, 2500, 1, -1, 300, False, 2, True, 0, 5, None, False, "鈴つきの扉", "Door with a Bell"),
    20003: (2, CUR_GEMS, 120, 2, -1, 500, False, 3, True, 1, 12, None, False, "ステンドグラスの扉", "Stained-Glass Door"),
    30001: (3, CUR_GOLD, 0, 0, 0, 0, True, 1, True, 0, 1, None, False, "格子窓", "Lattice Window"),
    30002: (3, CUR_GOLD, 1800, 9, LAKE, 1000, False, 2, True, 0, 4, None, False, "出窓", "Bay Window"),
    30003: (3, CUR_TICKETS, 1, 8, LAKE, 2000, False, 3, True, 0, 3, None, False, "湖の見える窓", "Lakeview Window"),
    40001: (4, CUR_GOLD, 0, 0, 0, 0, True, 1, True, 0, 1, None, False, "素朴なカウンター", "Plain Counter"),
    40002: (4, CUR_GOLD, 3000, 6, 1, 1000, False, 2, True, 0, 3, None, False, "貝がらのカウンター", "Seashell Counter"),
    40003: (4, CUR_GEMS, 150, 5, 0, 1, False, 3, True, 0, 8, None, False, "錬金術師のカウンター", "Alchemist's Counter"),
    50001: (5, CUR_GOLD, 0, 0, 0, 0, True, 1, True, 0, 1, None, False, "しっくいの壁", "Plaster Wall"),
    50002: (5, CUR_GOLD, 2000, 4, 0, 1000, False, 2, True, 0, 4, None, False, "小花柄の壁紙", "Sprig Wallpaper"),
    50003: (5, CUR_TICKETS, 1, 2, CRAFT, 800, False, 3, True, 0, 6, None, False, "星空の壁紙", "Starry Wallpaper"),
    60001: (6, CUR_GOLD, 0, 0, 0, 0, True, 1, True, 0, 1, None, False, "古い地図", "Old Map"),
    60002: (6, CUR_GOLD, 2200, 10, FOREST, 1000, False, 2, True, 0, 6, None, True, "森の絵", "Forest Painting"),
    60003: (6, CUR_GEMS, 100, 11, VOLCANO, 1000, False, 3, True, 1, 10, True, False, "火山の旗", "Emberpeak Banner"),
    70001: (7, CUR_GOLD, 0, 0, 0, 0, True, 1, True, 0, 1, None, False, "板張りの床", "Plank Floor"),
    70002: (7, CUR_GOLD, 2600, 7, 2, 1500, False, 2, True, 0, 7, None, False, "石だたみの床", "Cobbled Floor"),
    70003: (7, CUR_TICKETS, 1, 1, EQUIPMENT, 800, False, 3, True, 0, 9, None, False, "寄木の床", "Parquet Floor"),
    80001: (8, CUR_GOLD, 800, 3, FOOD, 300, False, 1, True, 0, 2, None, False, "丸いラグ", "Round Rug"),
    80002: (8, CUR_GEMS, 80, 7, 3, 1500, False, 2, True, 0, 9, None, False, "木の葉のじゅうたん", "Leaf Carpet"),
    80003: (8, CUR_GOLD, 99000, 2, -1, 1200, False, 3, True, 0, 28, None, False, "王家のじゅうたん", "Royal Carpet"),
    90001: (9, CUR_GOLD, 0, 0, 0, 0, True, 1, True, 0, 1, None, False, "木の棚", "Wooden Shelf"),
    90002: (9, CUR_GOLD, 5000, 1, ALCHEMIC, 1000, False, 2, True, 0, 6, None, False, "ガラス戸の棚", "Glass-Door Shelf"),
    90003: (9, CUR_GEMS, 200, 2, FOOD, 1000, False, 3, True, 0, 12, True, False, "パン屋の棚", "Baker's Shelf"),
    90099: (9, CUR_GOLD, 0, 0, 0, 0, False, 99, False, 0, 1, None, False, "試作の棚", "Prototype Shelf"),
}
DEFAULT_DECOS = [d for d, v in DECOS.items() if v[6]]
DECO_TUTORIAL_GET_ID = 10002
DECO_TUTORIAL_LEVEL = 3


def deco_tables():
    rows = []
    for did, v in DECOS.items():
        (cat, vt, price, eff, tgt, strength, dflt, prio, disp, anim, lv, req, fwd, jp, en) = v
        row = {"decoitem_id": did, "decoitem_category": cat, "decoitem_value_type": vt, "decoitem_value": price,
               "decoitem_effect_type": eff, "decoitem_effect_type_column1": tgt,
               "decoitem_effect_type_column2": strength, "default_flag": dflt, "priority": prio,
               "display_flag": disp, "anim_type": anim, "decoitem_unlock_shop_lv": lv,
               "requires_unlock": req, "is_wall_deco_bring_forward": fwd}
        rows.append(row)
        name(f"decoitem_{did}", jp, en)
    for c, (jp, en) in DECO_CATEGORY_NAMES.items():
        name(f"decoitem_category_{c}", jp, en)
    for e, (jp, en) in DECO_EFFECT_NAMES.items():
        name(f"decoitem_effect_{e}", jp, en)
    tickets = [{"deco_category_id": 1, "ticket_item_id": DECO_TICKET},
               {"deco_category_id": 2, "ticket_item_id": WALL_TICKET},
               {"deco_category_id": 3, "ticket_item_id": FLOOR_TICKET}]
    return rows, tickets


DECORATION = [
    ("shop_lv_format", "Lv.{0}", "Lv. {0}"),
    ("deco_insufficient_level_format", "お店のレベル{0}で買えるようになります。", "Available from shop level {0}."),
    ("deco_return_without_changes_header", "変更を保存しません", "Leave Without Saving"),
    ("deco_return_without_changes_text", "内装の変更を保存せずに戻りますか？", "Go back without saving your changes?"),
    ("deco_return_without_changes_ok", "戻る", "Go Back"),
    ("deco_shelf_upgrade_impossible", "まだお店を広げられません。", "Shop upgrades aren't available yet."),
    ("deco_shelf_upgrade_insufficient_level_format", "お店のレベル{0}で広げられます。", "Available from shop level {0}."),
    ("deco_shelf_lv_upgrade_item_name", "棚の追加", "More Shelves"),
    ("deco_capacity_lv_upgrade_item_name", "棚の拡張", "Bigger Shelves"),
    ("deco_shelf_lv_upgrade_effect_format", "棚が{0}台になります", "Shelves: {0}"),
    ("deco_capacity_lv_upgrade_effect_format", "棚1台に{0}個並べられます", "Items per shelf: {0}"),
    ("deco_purchase_complete_header", "お支払い", "Payment"),
]


# labels of the decoration shop's layouts
LABELS = [
    ("ui_deco_header", "内装屋", "Decorator"),
    ("ui_deco_select", "内装をえらぶ", "Choose Decorations"),
    ("ui_deco_expand", "お店を広げる", "Expand the Shop"),
    ("ui_deco_purchase", "購入する", "Buy"),
    ("ui_deco_place", "置く", "Place"),
    ("ui_deco_owned", "所持", "Owned"),
    ("ui_deco_placed", "配置中", "Placed"),
    ("ui_deco_effect", "効果", "Effect"),
    ("ui_deco_total", "合計", "Total"),
]


SHELF_LABELS = [
    ("shelf_lv_upgrade", "棚の追加", "More Shelves"),
    ("capacity_lv_upgrade", "棚の拡張", "Bigger Shelves"),
]


def deco_chatter():
    c = DECO_KEEPER
    return [
        (f"deco_{c}_entrance_1", "いらっしゃい。お店の模様替えかな？", "Welcome. Thinking of redecorating?"),
        (f"deco_{c}_entrance_2", "今日はどんな雰囲気にしようか。", "What mood shall we go for today?"),
        (f"deco_{c}_normal_1", "内装を変えると、売れ行きも変わるものさ。", "Change the room and you change the sales."),
        (f"deco_{c}_normal_2", "カウンターはお店の顔だよ。", "The counter is the face of the shop."),
        (f"deco_{c}_exit_1", "またいつでもおいで。", "Come back any time."),
        (f"deco_{c}_confirm", "これでいいかな？", "Is this the one?"),
        (f"deco_{c}_buy", "いい選択だ！さっそく運ぼう。", "Excellent choice! I'll carry it over."),
    ]


SCREEN_TEXTS = [
    ("ui_deco_reset", "元に戻す", "Undo Changes"),
    ("ui_deco_confirm", "決定", "Confirm"),
    ("ui_deco_effect_overview", "効果一覧", "Effects"),
    ("ui_deco_effect_overview_header", "内装の効果", "Decoration Effects"),
    ("ui_deco_effect_overview_legend", "白: 持っている内装　金: 選んだ内装", "White: owned   Gold: chosen"),
    ("ui_deco_confirm_header", "お会計", "Checkout"),
    ("ui_deco_insufficient", "足りません", "Not enough"),
    ("ui_deco_result_header", "内装を購入しました", "Decorations Bought"),
    ("ui_deco_result_effects", "効果の変化", "Effects changed"),
    ("ui_deco_close", "閉じる", "Close"),
    ("ui_deco_shelf_header", "お店を広げる", "Expand the Shop"),
    ("ui_deco_ticket_format", "チケット {0}", "Tickets {0}"),
    ("ui_deco_page_next", "次へ", "Next"),
    ("ui_deco_page_previous", "前へ", "Back"),
]
