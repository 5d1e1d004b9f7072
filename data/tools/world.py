"""The sample world of Kestrune: every master-data row and the names that go with it.

Each table is built by one function; names and descriptions of ids are collected in NAMES as
(key, japanese, english) so that the localization builder can add them to both languages.
"""

import json

UPDATED_AT = 2026122724  # stamp of the sample files; must fit a signed 32-bit integer

NAMES = []  # (key, jp, en)


def name(key, jp, en):
    NAMES.append((key, jp, en))


# --- enumerations as stored -------------------------------------------------------------
IMPORTANT, ALCHEMIZED, INGREDIENT = 1, 2, 3
EQUIPMENT, ALCHEMIC, FOOD, CRAFT = 1, 2, 3, 4
FIRE, WATER, WOOD = 1, 2, 3
MASC, FEM = 1, 2
GOLD_COST, TICKET_COST = 1, 2
CUR_GOLD, CUR_GEMS, CUR_TICKETS = 1, 2, 3
BI_GOLD, BI_GEMS_FREE, BI_ITEM, BI_DECO, BI_EXP, BI_GEMS_PAID = 1, 2, 3, 4, 5, 6

EXPLORATION_TICKET = 9001
DECO_TICKET, WALL_TICKET, FLOOR_TICKET = 9101, 9102, 9103


# --- characters -------------------------------------------------------------------------
# id: (gender, release_event_id, jp, en)
CHARACTERS = {
    1: (FEM, 0, "メレヴィン", "Merevin"),
    2: (MASC, 0, "ダスケル", "Daskel"),
    3: (FEM, 0, "クエンナ", "Quenna"),
    7: (MASC, 0, "ブラノック隊長", "Captain Brannock"),
    8: (FEM, 0, "オルウェンナ", "Orwenna"),
    11: (MASC, 0, "パン屋のトム", "Tom the Baker"),
    12: (FEM, 0, "花売りのリラ", "Lila the Flower Seller"),
    13: (MASC, 0, "漁師のガレス", "Gareth the Fisherman"),
    14: (FEM, 0, "機織りのネル", "Nell the Weaver"),
    15: (MASC, 0, "見習い騎士ピート", "Pete the Squire"),
    16: (FEM, 0, "吟遊詩人のセラ", "Sera the Minstrel"),
    17: (MASC, 0, "鍛冶屋のオズ", "Oz the Smith"),
    18: (FEM, 0, "薬草摘みのマーゴ", "Margo the Herb Picker"),
    19: (MASC, 0, "旅商人のイーヴォ", "Ivo the Peddler"),
    20: (FEM, 0, "町長夫人エレノア", "Lady Eleanor"),
    21: (MASC, 0, "騎士ロウアン", "Sir Rowan"),
    22: (FEM, 0, "森番のイゾルデ", "Ysolde the Warden"),
    23: (MASC, 0, "冒険少年ピップ", "Pip the Adventurer"),
    24: (FEM, 7, "渡り鳥のセイブル", "Sable the Wanderer"),
    100: (FEM, 0, "水の店のミラ", "Mira of the Water Shop"),
    101: (MASC, 0, "火の店のバルド", "Baldo of the Fire Shop"),
    102: (FEM, 0, "木の店のフェン", "Fenn of the Wood Shop"),
    103: (MASC, 0, "内装屋のトバイアス", "Tobias the Decorator"),
}
MARKET_KEEPERS = {1: 100, 2: 101, 3: 102}  # ShopType -> shopkeeper character id
DECO_KEEPER = 103
QUEST_GIVERS = {1: 7, 2: 8}  # QuestType (daily, main) -> character id on that tab
CUSTOMER_IDS = list(range(11, 21))


def character_tables():
    chars, skeletons = [], []
    for cid, (gender, release, jp, en) in CHARACTERS.items():
        chars.append({"id": cid, "gender": gender, "release_event_id": release})
        k = cid % 5
        skeletons.append({
            "id": cid, "hair_front_id": 1 + k, "face_id": 1 + cid % 4, "collar_id": 1 + cid % 3,
            "hand_right_id": 1, "clothes_id": 1 + cid % 6, "hand_left_id": 1,
            "foot_right_id": 1 + cid % 2, "foot_left_id": 1 + cid % 2,
            "clothes_back_id": 1 + cid % 6, "hair_back_id": 1 + k,
        })
        name(f"character_{cid}", jp, en)
    return chars, skeletons


# --- items ------------------------------------------------------------------------------
# ingredients: id -> (element, element_num, grade, rare, price, jp, en, jp_desc, en_desc)
INGREDIENTS = {
    1101: (FIRE, 1, 1, False, 8, "エンバーモス", "Ember Moss",
           "火山のふもとに生える、ほんのり温かい苔。", "A faintly warm moss from the foot of the volcano."),
    1102: (FIRE, 2, 1, False, 14, "灰唐辛子", "Cinder Pepper",
           "かじると口から煙が出るほど辛い唐辛子。", "A pepper so hot that biting it makes you breathe smoke."),
    1103: (FIRE, 3, 2, False, 22, "陽光石のかけら", "Sunstone Chip",
           "日なたに置くと光をためこむ小石。", "A pebble that stores sunlight when left in the sun."),
    1104: (FIRE, 5, 2, False, 40, "サラマンダーの鱗", "Salamander Scale",
           "脱皮したサラマンダーが残していく赤い鱗。", "A red scale left behind by a moulting salamander."),
    1105: (FIRE, 4, 3, False, 55, "燃え盛る石炭", "Blazing Coal",
           "一度火がつくと三日は消えない石炭。", "Coal that, once lit, burns for three days."),
    1106: (FIRE, 8, 3, True, 120, "不死鳥の羽根", "Phoenix Plume",
           "灰の中からよみがえる鳥の羽根。とても珍しい。", "A feather of the bird reborn from ashes. Very rare."),
    1201: (WATER, 1, 1, False, 8, "朝露の珠", "Dewdrop Bead",
           "朝いちばんに葉の上で集めた露の粒。", "A drop of dew gathered from a leaf at first light."),
    1202: (WATER, 2, 1, False, 14, "川昆布", "River Kelp",
           "湖に流れこむ川で育つ、やわらかな昆布。", "Soft kelp from the streams that feed the lake."),
    1203: (WATER, 3, 2, False, 22, "月の泉の真珠", "Moonwell Pearl",
           "満月の夜だけ泉の底で光る真珠。", "A pearl that glows at the bottom of the well on full-moon nights."),
    1204: (WATER, 5, 2, False, 40, "氷百合", "Frost Lily",
           "真夏でも花びらが冷たい百合。", "A lily whose petals stay cold even in midsummer."),
    1205: (WATER, 4, 3, False, 55, "霧水晶", "Mist Crystal",
           "霧がそのまま固まってできた水晶。", "A crystal made of mist that froze in place."),
    1206: (WATER, 8, 3, True, 120, "潮呼びの貝", "Tidecaller Shell",
           "耳にあてると遠い海の満ち引きが聞こえる貝。とても珍しい。",
           "Hold it to your ear and you hear a far-off tide. Very rare."),
    1301: (WOOD, 1, 1, False, 8, "野原のハーブ", "Meadow Herb",
           "どこにでも生える、さわやかな香りの草。", "A fresh-smelling herb that grows everywhere."),
    1302: (WOOD, 2, 1, False, 14, "樫の樹皮", "Oak Bark",
           "森の樫から分けてもらった丈夫な樹皮。", "Sturdy bark shared by the oaks of the forest."),
    1303: (WOOD, 3, 2, False, 22, "うろキノコ", "Hollow Mushroom",
           "木のうろの中でだけ育つキノコ。", "A mushroom that grows only inside hollow trees."),
    1304: (WOOD, 5, 2, False, 40, "琥珀の樹液", "Amber Sap",
           "ゆっくり固まって琥珀になりかけた樹液。", "Sap slowly turning into amber."),
    1305: (WOOD, 4, 3, False, 55, "ささやきドングリ", "Whisper Acorn",
           "振るとかすかに話し声がするドングリ。", "An acorn that murmurs faintly when shaken."),
    1306: (WOOD, 8, 3, True, 120, "古木の芯", "Elder Heartwood",
           "千年生きた木の芯。とても珍しい。", "The heart of a tree that lived a thousand years. Very rare."),
}

IMPORTANT_ITEMS = {
    EXPLORATION_TICKET: (90, "探索許可証", "Wayfarer's Pass",
                         "探索の費用のかわりに使える許可証。", "A pass that pays for one exploration."),
    DECO_TICKET: (91, "内装チケット", "Decor Ticket",
                  "壁と床以外の内装と交換できるチケット。", "Exchange it for any decoration except walls and floors."),
    WALL_TICKET: (92, "壁紙チケット", "Wallpaper Ticket",
                  "壁紙と交換できるチケット。", "Exchange it for a wallpaper."),
    FLOOR_TICKET: (93, "床材チケット", "Flooring Ticket",
                   "床材と交換できるチケット。", "Exchange it for a floor."),
}

# crafted: id -> (category, grade, rare, price, sell_interval_second, popularity, jp, en, jp_desc, en_desc)
CRAFTED = {
    2201: (ALCHEMIC, 1, False, 45, 10, 5, "ハーブの強壮薬", "Herbal Tonic",
           "野のハーブと朝露で作る、いちばん基本の薬。", "The first remedy every alchemist learns: herbs and dew."),
    2202: (ALCHEMIC, 1, False, 45, 15, 6, "ひんやり水薬", "Cooling Draught",
           "のぼせた頭をすっと冷やす水薬。", "A draught that cools an overheated head."),
    2203: (ALCHEMIC, 2, False, 90, 25, 10, "ぽかぽかエリクサー", "Warming Elixir",
           "冬の朝に一口飲めば体の芯まで温まる。", "One sip on a winter morning warms you to the bone."),
    2204: (ALCHEMIC, 3, False, 300, 60, 24, "月光のポーション", "Moonlight Potion",
           "暗い夜道をほのかに照らしてくれる薬。", "A potion that softly lights a dark road at night."),
    2205: (ALCHEMIC, 3, True, 720, 120, 60, "不死鳥のエリクサー", "Phoenix Elixir",
           "どんな疲れも吹き飛ばす、伝説の霊薬。", "A legendary elixir that blows away any weariness."),
    2301: (FOOD, 1, False, 35, 10, 5, "ハーブ入りハニーパン", "Honey Herb Bread",
           "焼きたての香りがお店の外まで届くパン。", "Bread whose smell reaches the street when fresh."),
    2302: (FOOD, 1, False, 75, 18, 7, "火唐辛子のシチュー", "Fire Pepper Stew",
           "辛さで冒険者に大人気のシチュー。", "A stew that adventurers love for its heat."),
    2303: (FOOD, 2, False, 80, 22, 9, "昆布のクラッカー", "Kelp Crackers",
           "さくさく軽い、湖の味のクラッカー。", "Light, crunchy crackers that taste of the lake."),
    2304: (FOOD, 2, False, 150, 35, 14, "琥珀キャンディ", "Amber Candy",
           "光にかざすと中で小さな泡がゆれる飴。", "Hold it to the light and tiny bubbles sway inside."),
    2305: (FOOD, 3, False, 420, 80, 36, "お祭りパイ", "Festival Pie",
           "町のお祭りに欠かせない、三つの味のパイ。", "A three-flavoured pie no town festival can do without."),
    2401: (CRAFT, 1, False, 40, 12, 5, "香りのキャンドル", "Scented Candle",
           "火を灯すとハーブの香りが広がる。", "Light it and the room fills with herbs."),
    2402: (CRAFT, 2, False, 170, 30, 11, "真珠のお守り", "Pearl Charm",
           "船乗りが無事を願って身につけるお守り。", "A charm sailors wear for a safe return."),
    2403: (CRAFT, 2, False, 200, 32, 12, "樫の木馬", "Oak Toy Horse",
           "子どもたちの誕生日の定番の贈り物。", "The favourite birthday present of the town's children."),
    2404: (CRAFT, 3, False, 340, 70, 30, "水晶のランタン", "Crystal Lantern",
           "火を使わずに一晩じゅう光るランタン。", "A lantern that glows all night without a flame."),
    2405: (CRAFT, 3, True, 800, 130, 66, "古木のオルゴール", "Heartwood Music Box",
           "森の歌を覚えているオルゴール。", "A music box that remembers the songs of the forest."),
    2101: (EQUIPMENT, 1, False, 120, 20, 6, "エンバーグローブ", "Ember Gloves",
           "熱い鍋もつかめる、火に強い手袋。", "Fireproof gloves that can hold a hot pot."),
    2102: (EQUIPMENT, 2, False, 200, 30, 11, "旅人のマント", "Traveler's Cloak",
           "雨をはじく昆布の繊維で織ったマント。", "A cloak woven from rain-shedding kelp fibre."),
    2103: (EQUIPMENT, 2, False, 280, 40, 16, "サラマンダーの盾", "Salamander Shield",
           "炎の息も防ぐ、鱗を重ねた盾。", "A shield of layered scales that stops even fiery breath."),
    2104: (EQUIPMENT, 3, False, 380, 75, 32, "霜の指輪", "Frost Ring",
           "はめると夏でも涼しく過ごせる指輪。", "Wear it and summer feels cool."),
    2105: (EQUIPMENT, 3, True, 900, 140, 72, "古木の杖", "Elder Staff",
           "森の長老が認めた者だけが持てる杖。", "A staff only those the forest elders trust may carry."),
}

CATEGORY_NAMES = {
    EQUIPMENT: ("装備品", "Equipment"),
    ALCHEMIC: ("錬金薬", "Potions"),
    FOOD: ("食べ物", "Food"),
    CRAFT: ("工芸品", "Crafts"),
}


def item_tables():
    rows = []
    prio = 1
    for iid, (p, jp, en, djp, den) in IMPORTANT_ITEMS.items():
        rows.append({"item_id": iid, "item_type": IMPORTANT, "item_category": 0, "item_priority": p,
                     "item_grade": 1, "price": 0, "item_popularity": 0, "sell_interval_second": 0,
                     "element_type": 0, "element_num": 0, "is_rare": False})
        name(f"item_name_{iid}", jp, en)
        name(f"item_description_{iid}", djp, den)
    for iid, (el, num, grade, rare, price, jp, en, djp, den) in INGREDIENTS.items():
        rows.append({"item_id": iid, "item_type": INGREDIENT, "item_category": 0, "item_priority": prio,
                     "item_grade": grade, "price": price, "item_popularity": 1,
                     "sell_interval_second": 0, "element_type": el, "element_num": num, "is_rare": rare})
        prio += 1
        name(f"item_name_{iid}", jp, en)
        name(f"item_description_{iid}", djp, den)
    for iid, (cat, grade, rare, price, interval, pop, jp, en, djp, den) in CRAFTED.items():
        rows.append({"item_id": iid, "item_type": ALCHEMIZED, "item_category": cat, "item_priority": prio,
                     "item_grade": grade, "price": price, "item_popularity": pop,
                     "sell_interval_second": interval, "element_type": 0, "element_num": 0, "is_rare": rare})
        prio += 1
        name(f"item_name_{iid}", jp, en)
        name(f"item_description_{iid}", djp, den)
    for cat, (jp, en) in CATEGORY_NAMES.items():
        name(f"item_category_{cat}", jp, en)
    return rows


def sell_interval_table():
    # Five sales levels per category: the interval shrinks as an item sells more. A row's interval_exp is the
    # number of units sold in all that reaches its level (level 1 from the start).
    levels = [(1, 0, 10000), (2, 10, 9000), (3, 30, 8000), (4, 60, 7000), (5, 100, 6000)]
    return [{"interval_level": lv, "interval_exp": exp, "interval_rate": rate, "item_category": cat}
            for cat in (EQUIPMENT, ALCHEMIC, FOOD, CRAFT) for (lv, exp, rate) in levels]


def display_rank_table():
    ranks = [(1, 0), (2, 100), (3, 250), (4, 500), (5, 900), (6, 1500)]
    jp = ["見習いの棚", "町で評判の棚", "自慢の棚", "名店の棚", "王都級の棚", "伝説の棚"]
    en = ["Apprentice Display", "Talk of the Town", "Proud Display", "Renowned Display",
          "Royal Display", "Legendary Display"]
    for (rid, _), j, e in zip(ranks, jp, en):
        name(f"display_item_rank_{rid}", j, e)
    return [{"rank_id": r, "min_rating": m} for r, m in ranks]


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


# --- exploration ------------------------------------------------------------------------
LAKE, FOREST, VOLCANO = 1, 2, 3
LOCATIONS = {
    # id: (minutes, cost type, cost, acts, base gem, default, unlock event, jp, en, jp items, en items,
    #      jp desc, en desc)
    LAKE: (10, GOLD_COST, 100, 4, 10, True, 0, "月影の湖", "Moonshadow Lake",
           "水の素材・木の素材", "Water and wood ingredients",
           "町のすぐそばにある静かな湖。水辺には素材がたくさん。",
           "A quiet lake just outside town, its shores rich in ingredients."),
    FOREST: (30, GOLD_COST, 300, 4, 25, False, 2, "ささやきの森", "Whispering Wood",
             "木の素材・水の素材", "Wood and water ingredients",
             "木々が話すと言われる深い森。珍しいキノコも見つかる。",
             "A deep forest where the trees are said to talk. Rare mushrooms grow here."),
    VOLCANO: (60, TICKET_COST, 1, 6, 50, False, 6, "ほむら火山", "Emberpeak",
              "火の素材", "Fire ingredients",
              "いつも湯気をあげている火山。熱さに強い素材が眠る。",
              "An ever-steaming volcano where heat-loving ingredients sleep."),
}
LOCATION_WORDS = {LAKE: "lakeside", FOREST: "forest", VOLCANO: "volcano"}

# acts per location: (action type, rare, drop group, weight, default, unlock event)
ACTS = {
    LAKE: [(1, False, 11, 10, True, 0), (2, True, 12, 2, True, 0), (3, False, 13, 6, True, 0),
           (5, False, 14, 4, True, 0), (4, True, 15, 1, True, 0), (6, True, 16, 1, False, 3),
           (3, False, 17, 3, False, 11)],
    FOREST: [(1, False, 21, 10, True, 0), (2, True, 22, 2, True, 0), (5, False, 23, 5, True, 0),
             (6, True, 24, 1, True, 0), (3, False, 25, 4, True, 0)],
    VOLCANO: [(3, False, 31, 10, True, 0), (4, True, 32, 2, True, 0), (5, False, 33, 5, True, 0),
              (6, True, 34, 1, True, 0), (1, False, 35, 3, True, 0)],
}
# drop group -> [(item, count, probability in ten-thousandths)]
DROPS = {
    11: [(1201, 2, 4000), (1301, 2, 4000), (1202, 1, 2000)],
    12: [(1203, 1, 6000), (1206, 1, 1000), (1304, 1, 3000)],
    13: [(1202, 2, 5000), (1302, 1, 5000)],
    14: [(1301, 3, 6000), (1201, 3, 4000)],
    15: [(1205, 1, 7000), (1206, 1, 3000)],
    16: [(1204, 1, 7000), (1206, 1, 3000)],
    17: [(1302, 2, 6000), (1202, 1, 4000)],  # the north shore of Daskel's map
    21: [(1301, 2, 3000), (1302, 2, 4000), (1303, 1, 3000)],
    22: [(1304, 1, 6000), (1305, 1, 3000), (1306, 1, 1000)],
    23: [(1302, 2, 5000), (1202, 2, 5000)],
    24: [(1305, 1, 6000), (1306, 1, 4000)],
    25: [(1303, 2, 6000), (1203, 1, 4000)],
    31: [(1101, 3, 5000), (1103, 2, 5000)],
    32: [(1105, 1, 6000), (1106, 1, 4000)],
    33: [(1102, 2, 6000), (1104, 1, 4000)],
    34: [(1104, 2, 6000), (1106, 1, 4000)],
    35: [(1101, 2, 5000), (1102, 2, 5000)],
}
# explorers: location -> [(lottery table, character, text table)]; the speaker suffixes ("2", "male",
# "female") are prefix-free, since the report lookup picks variants by key prefix
EXPLORERS = {
    LAKE: [(1, 21, 2), (1, 22, 3), (1, 23, 2), (2, 2, 1), (3, 24, 3)],
    FOREST: [(1, 22, 3), (1, 21, 2), (1, 23, 2), (2, 2, 1), (3, 24, 3)],
    VOLCANO: [(1, 21, 2), (1, 23, 2), (1, 22, 3), (2, 2, 1), (3, 24, 3)],
}


def exploration_tables():
    locs, acts, drops, explorers = [], [], [], []
    serial = 1
    for loc, v in LOCATIONS.items():
        (minutes, ctype, cost, count, gem, default, event, jp, en, ijp, ien, djp, den) = v
        locs.append({"exploration_id": loc, "exploration_minute": minutes, "exploration_value_type": ctype,
                     "exploration_value": cost, "exploration_count": count, "act_id": loc,
                     "skip_gem_num": gem, "skip_gem_act_id": loc, "exploration_add_num": 0, "add_act_id": 0,
                     "exploration_select_num": 1, "exploration_base_gem": gem, "default_flag": default,
                     "unlock_event_id": event})
        name(f"exploration_{loc}", jp, en)
        name(f"exploration_item_list_{loc}", ijp, ien)
        name(f"exploration_description_{loc}", djp, den)
        for (atype, rare, drop, weight, dflt, ev) in ACTS[loc]:
            acts.append({"act_serial": serial, "act_id": loc, "act_categry": atype, "act_is_rare": rare,
                         "drop_id": drop, "weight": weight, "default_flag": dflt, "unlock_event_id": ev})
            serial += 1
    ds = 1
    for drop, entries in DROPS.items():
        for (item, num, prob) in entries:
            drops.append({"drop_serial": ds, "drop_id": drop, "item_id": item, "item_num": num,
                          "probability": prob})
            ds += 1
    eid = 1
    for loc, rows in EXPLORERS.items():
        for (table, cid, text) in rows:
            explorers.append({"id": eid, "exploration_id": loc, "lottery_table": table, "character_id": cid,
                              "text_table": text})
            eid += 1
    levels = [{"exploration_level": 1, "exploration_max": 1, "default_flag": True, "unlock_event_id": 0},
              {"exploration_level": 2, "exploration_max": 2, "default_flag": False, "unlock_event_id": 3},
              {"exploration_level": 3, "exploration_max": 3, "default_flag": False, "unlock_event_id": 8}]
    config = [{"ad_available_min_remaining_time_secs": 300}]
    return locs, acts, drops, explorers, levels, config


# --- market -----------------------------------------------------------------------------
MARKETS = {  # ShopType: (default, unlock event, restock gems, jp, en)
    1: (True, 0, 20, "水の店", "Water Shop"),
    2: (False, 3, 20, "火の店", "Fire Shop"),
    3: (False, 5, 30, "木の店", "Wood Shop"),
}
# gold offers: (lineup_item_id, market, item, price, stock, default, unlock event, priority)
GOLD_OFFERS = [
    (101, 1, 1201, 10, 5, True, 0, 1), (102, 1, 1301, 10, 5, True, 0, 2), (103, 1, 1202, 18, 4, True, 0, 3),
    (104, 1, 1203, 30, 3, True, 0, 4), (105, 1, 1204, 55, 2, False, 4, 5),
    (106, 1, EXPLORATION_TICKET, 400, 1, True, 0, 6),
    (107, 1, 1206, 120, 1, False, 12, 7),
    (201, 2, 1101, 10, 5, True, 0, 1), (202, 2, 1102, 18, 4, True, 0, 2), (203, 2, 1103, 30, 3, True, 0, 3),
    (204, 2, 1104, 55, 2, True, 0, 4), (205, 2, 1105, 80, 1, False, 6, 5),
    (301, 3, 1302, 18, 4, True, 0, 1), (302, 3, 1303, 30, 3, True, 0, 2), (303, 3, 1304, 55, 2, True, 0, 3),
    (304, 3, 1305, 80, 1, False, 7, 4),
]
# video offers: (lineup_item_id, market, item, stock, lineup type, ad times, unit, priority)
VIDEO_OFFERS = [
    (1101, 1, 1205, 1, 1, 1, 1, 10), (1102, 1, 0, 1, 3, 1, 300, 11),
    (1201, 2, 1106, 1, 1, 2, 1, 10), (1202, 2, EXPLORATION_TICKET, 1, 2, 1, 1, 11),
    (1301, 3, 1306, 1, 1, 2, 1, 10), (1302, 3, 0, 1, 3, 1, 500, 11),
]
TUTORIAL_LINEUP_IDS = [101]  # Dewdrop Bead from the Water Shop
TUTORIAL_EXPLORATION_ITEMS = [(1301, 3)]  # Meadow Herb from the lake


def market_tables():
    markets = [{"market_id": m, "default_flag": d, "unlock_event_id": e, "stock_gem": g}
               for m, (d, e, g, _, _) in MARKETS.items()]
    for m, (_, _, _, jp, en) in MARKETS.items():
        name(f"market_{m}", jp, en)
    lineups = [{"market_lineup_id": m, "market_id": m, "market_gold_lineup_id": m, "market_ad_lineup_id": 10 + m,
                "weight": 1, "default_flag": True, "unlock_event_id": 0} for m in MARKETS]
    reward_lineups = [{"market_lineup_id": 10 + m, "market_id": m, "market_gold_lineup_id": 0,
                       "market_ad_lineup_id": 10 + m, "weight": 1, "default_flag": True, "unlock_event_id": 0}
                      for m in MARKETS]
    items = [{"lineup_item_id": lid, "market_lineup_id": m, "item_id": it, "market_item_price": price,
              "market_item_stock": stock, "default_flag": d, "unlock_event_id": e, "priority": p}
             for (lid, m, it, price, stock, d, e, p) in GOLD_OFFERS]
    reward_items = [{"lineup_item_id": lid, "market_lineup_id": 10 + m, "item_id": it, "market_item_price": 0,
                     "market_item_stock": stock, "default_flag": True, "unlock_event_id": 0, "priority": p,
                     "market_lineup_type": lt, "ad_times": ad, "market_item_unit": unit}
                    for (lid, m, it, stock, lt, ad, unit, p) in VIDEO_OFFERS]
    return markets, lineups, items, reward_lineups, reward_items


AD_LIMITS = {1: 1, 2: 3, 3: 3, 4: 3, 5: 5, 6: 3, 7: 5, 8: 1}


def ad_limit_table():
    return [{"movie_reward_category_id": c, "daily_limit": n} for c, n in AD_LIMITS.items()]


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
    6: ("{0}の買値{1}ダウン", "Prices at the {0} down {1}"),
    7: ("{0}の在庫{1}アップ", "Stock at the {0} up {1}"),
    8: ("{0}の探索費用{1}ダウン", "Exploration cost to {0} down {1}"),
    9: ("{0}の探索時間{1}ダウン", "Exploration time to {0} down {1}"),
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


# --- quests -----------------------------------------------------------------------------
# id: (priority, story, category, clear type, target, value, default, unlock type, unlock target,
#      rewards [(type, target, value)])
# unlock types (read by the server only): 0 none, 1 after the quest given, 2 after the event given
QUESTS = {
    1: (1, False, 1, 1, 0, 1, True, 0, 0, [(BI_GOLD, 0, 100)]),
    2: (2, False, 1, 2, 0, 1, True, 0, 0, [(BI_GOLD, 0, 100)]),
    3: (3, False, 1, 3, 0, 1, True, 0, 0, [(BI_GOLD, 0, 100)]),
    4: (4, False, 1, 4, 0, 1, True, 0, 0, [(BI_GOLD, 0, 150)]),
    5: (5, False, 1, 7, 2201, 5, True, 0, 0, [(BI_GOLD, 0, 200), (BI_EXP, 0, 20)]),
    6: (6, False, 1, 12, 0, 2000, True, 0, 0, [(BI_GEMS_FREE, 0, 5)]),
    7: (7, False, 1, 11, 1301, 10, True, 0, 0, [(BI_ITEM, 1302, 3)]),
    8: (8, False, 1, 3, 0, 2, True, 0, 0, [(BI_GEMS_FREE, 0, 3)]),
    4001: (1, True, 2, 1, 0, 1, True, 0, 0, [(BI_GOLD, 0, 300), (BI_EXP, 0, 30)]),
    4002: (2, True, 2, 6, 0, 3, False, 1, 4001, [(BI_GOLD, 0, 500)]),
    4003: (3, True, 2, 9, 2, 1, False, 1, 4002, [(BI_ITEM, 1203, 2)]),
    4004: (4, False, 2, 15, 0, 5, False, 1, 4003, [(BI_GEMS_FREE, 0, 20)]),
    4005: (5, True, 2, 10, FOREST, 2, False, 2, 2, [(BI_ITEM, EXPLORATION_TICKET, 1)]),
    4006: (6, False, 2, 8, 0, 5, False, 1, 4005, [(BI_DECO, 60003, 1)]),
    4007: (7, False, 2, 19, 0, 3, False, 1, 4006, [(BI_GOLD, 0, 2000)]),
    4008: (8, False, 2, 16, 0, 3, False, 1, 4007, [(BI_ITEM, DECO_TICKET, 1)]),
    4009: (9, False, 2, 14, 2201, 3, False, 1, 4008, [(BI_GEMS_FREE, 0, 30)]),
    4010: (10, True, 2, 13, 0, 500, False, 1, 4009, [(BI_DECO, 90003, 1)]),
    4011: (11, False, 2, 17, 0, 10, False, 1, 4010, [(BI_GOLD, 0, 5000)]),
    4012: (12, False, 2, 18, 0, 5, False, 1, 4011, [(BI_GEMS_FREE, 0, 50)]),
    4013: (13, False, 2, 5, 0, 0, False, 1, 4012, [(BI_GOLD, 0, 1000)]),
}
DEFAULT_QUESTS = [q for q, v in QUESTS.items() if v[6]]


def quest_tables():
    quests, rewards = [], []
    rid = 1
    for qid, (prio, story, cat, ctype, tgt, val, dflt, ut, utgt, rws) in QUESTS.items():
        quests.append({"quest_id": qid, "quest_priority": prio, "quest_story_flag": story, "quest_category": cat,
                       "quest_clear_type": ctype, "quest_clear_target_id": tgt, "quest_clear_value": val,
                       "default_flag": dflt, "quest_unlock_type": ut, "quest_unlock_target_id": utgt})
        for (t, target, value) in rws:
            rewards.append({"quest_reward_id": rid, "quest_id": qid, "quest_reward_type": t,
                            "quest_reward_target_id": target, "quest_reward_value": value})
            rid += 1
    return quests, rewards


# --- events and stories -----------------------------------------------------------------
# event id: (story, place, place target, event character, conditions [(cat, id, n)] * 3, rate)
EVENTS = {
    1: (201, 1, 0, 0, [(0, 0, 0)], 10000),               # first morning after opening: gacha, instant sell
    2: (202, 2, 3, 0, [(1, 0, 3)], 10000),               # shop level 3: the Whispering Wood
    3: (203, 4, 0, 0, [(1, 0, 4), (5, 2, 0)], 10000),    # the Fire Shop opens, a second explorer
    4: (204, 14, 4, 0, [(2, 0, 4)], 10000),              # alchemy level 4: frost lilies at the Water Shop
    5: (205, 5, 1, 0, [(1, 0, 6), (5, 3, 0)], 10000),    # the Wood Shop opens
    6: (206, 3, 0, 8, [(1, 0, 7), (5, 5, 0)], 10000),    # Orwenna's visit: Emberpeak, delivery orders
    7: (207, 17, 0, 0, [(8, FOREST, 1), (5, 3, 0)], 10000),  # Sable the Wanderer joins
    8: (208, 10, 0, 0, [(4, 4006, 0)], 10000),           # a third explorer
    9: (209, 7, 0, 0, [(1, 0, 5)], 10000),               # Tobias shows the shelf upgrades
    10: (210, 2, 10, 0, [(1, 0, 10), (5, 6, 0)], 10000),  # the end of the first story
    # side events at the other places; some only start on a good roll
    11: (211, 16, 0, 0, [(5, 1, 0)], 10000),             # exploration opens: Daskel's map (a recipe, lake finds)
    12: (212, 11, 0, 0, [(5, 1, 0)], 5000),              # alchemy opens: the humming cauldron (a recipe, an offer)
    13: (213, 12, 0, 0, [(3, 1301, 0)], 3000),           # ingredient list: Quenna on elements
    14: (214, 13, 0, 0, [(2, 0, 3)], 5000),              # item storage: a full storeroom
    15: (0, 15, 0, 0, [(10, 1, 3)], 10000),              # third craft of the first recipe: reported, no story
    16: (216, 6, 1204, 0, [(11, 1, 5)], 5000),           # a Frost Lily bought: Mira's winter remedy
    17: (217, 8, 0, 0, [(12, 0, 3)], 10000),             # the third decoration bought: Tobias's extra
    18: (218, 9, 0, 0, [(4, 4001, 0)], 10000),           # quest board after the first main quest
    19: (219, 18, 0, 0, [(1, 0, 8), (8, LAKE, 3)], 2000),  # any screen later on: Sable's song
}
GAME_END_STORY_ID = 210
EVENT_NAMES = {
    1: ("開店の朝", "Opening Morning"), 2: ("ささやきの森へ", "Into the Whispering Wood"),
    3: ("火の店の主人", "The Fire Shop's Keeper"), 4: ("氷百合のうわさ", "Rumours of Frost Lilies"),
    5: ("木の店のフェン", "Fenn of the Wood Shop"), 6: ("オルウェンナの依頼", "Orwenna's Request"),
    7: ("渡り鳥", "The Wanderer"), 8: ("三人目の仲間", "A Third Companion"),
    9: ("トバイアスの提案", "Tobias Has an Idea"), 10: ("ケストルーンの錬金術師", "The Alchemist of Kestrune"),
    11: ("ダスケルの地図", "Daskel's Map"), 12: ("歌う大釜", "The Humming Cauldron"),
    13: ("属性のけんか", "Quarrelling Elements"), 14: ("いっぱいの倉庫", "A Full Storeroom"),
    15: ("三度目の調合", "The Third Brew"), 16: ("冬の薬", "A Winter Remedy"),
    17: ("お得意さま", "A Good Customer"), 18: ("城のうわさ", "Talk of the Castle"),
    19: ("旅人の歌", "The Traveller's Song"),
}


def event_table():
    rows = []
    for eid, (story, place, tgt, chara, conds, rate) in EVENTS.items():
        conds = conds + [(0, 0, 0)] * (3 - len(conds))
        row = {"event_id": eid, "story_id": story, "event_place": place, "event_place_target": tgt,
               "event_character": chara}
        for i, (c, cid, n) in enumerate(conds, start=1):
            row[f"required_category{i}"] = c
            row[f"required_id{i}"] = cid
            row[f"required_number{i}"] = n
        row["start_rate"] = rate
        rows.append(row)
    for eid, (jp, en) in EVENT_NAMES.items():
        name(f"story_review_event_name_{eid}", jp, en)
    return rows


def story_review_table():
    rows = [
        (1, 1, 1, 1), (2, 1, 1, 2), (3, 1, 1, 3), (4, 1, 1, 5),
        (5, 1, 2, 6), (6, 1, 2, 8), (7, 1, 2, 10),
        (8, 2, 11, 4), (9, 2, 11, 9), (13, 2, 11, 12), (14, 2, 11, 16), (15, 2, 11, 18),
        (16, 2, 12, 13), (17, 2, 12, 14),
        (10, 3, 8, 6), (11, 3, 103, 9), (12, 3, 24, 7), (18, 3, 2, 11), (19, 3, 103, 17), (20, 3, 24, 19),
    ]
    name("story_review_category_1", "メインストーリー", "Main Story")
    name("story_review_category_2", "町の話", "Town Tales")
    name("story_review_category_3", "キャラクターの話", "Character Stories")
    name("story_review_sub_category_1", "第一章", "Chapter 1")
    name("story_review_sub_category_description_1", "小さなお店のはじまり", "A Little Shop Begins")
    name("story_review_sub_category_2", "第二章", "Chapter 2")
    name("story_review_sub_category_description_2", "町いちばんの錬金術師", "The Best Alchemist in Town")
    name("story_review_sub_category_11", "ケストルーンの日々", "Days in Kestrune")
    name("story_review_sub_category_description_11", "町の人たちのちょっとした話", "Small stories of the townsfolk")
    name("story_review_sub_category_12", "錬金術の手ほどき", "Alchemy Lessons")
    name("story_review_sub_category_description_12", "店の奥で教わったこと", "What the back room taught")
    return [{"id": i, "category": c, "sub_category": s, "event_id": e} for (i, c, s, e) in rows]


def rate_app_table():
    return [{"id": 1, "event_id": 3}, {"id": 2, "event_id": 8}]


AUDIO_CLIPS = [(1, "1_labo_papa"), (2, "2_labo_cancel4"), (3, "3_confirm_44"), (4, "4_labo_papa_copy"),
               (5, "5_labo_knifethrow"), (6, "6_demon1"), (7, "7_labo_sit"), (11, "11_dova_bell_up"),
               (102, "102_labo_price"), (301, "301_labo_register"),
               (401, "401_story_morning"), (402, "402_story_town"), (403, "403_story_tension"),
               (404, "404_story_warm")]

# emotion id -> the portrait animation it plays (the names of the character skeleton's animations)
EMOTIONS = [(-1, "default"), (1, "idle"), (2, "idle_smile"), (3, "joy"), (4, "surprise"), (5, "sad"),
            (6, "anger"), (7, "think"), (8, "nod"), (10, "smile"), (19, "talk")]

STORY_COLORS = [(1, "white", 255, 255, 255), (2, "black", 0, 0, 0), (3, "gold", 255, 204, 64),
                (4, "ember", 255, 128, 0), (5, "lake", 64, 160, 255), (6, "leaf", 96, 192, 96)]


def story_meta_tables():
    # the names used in [chara_x] text tags: the character's given name, lower case
    titles = {"Captain", "Sir", "Lady"}
    chara_names = []
    for cid, (_, _, jp, en) in CHARACTERS.items():
        given = next(w for w in en.split(" ") if w not in titles)
        chara_names.append({"chara_name": given.lower(), "chara_id": cid})
    colors = [{"color_id": i, "color_name": n, "color_r": r, "color_g": g, "color_b": b}
              for (i, n, r, g, b) in STORY_COLORS]
    emotions = [{"emotion_name": n, "emotion_id": i} for (i, n) in EMOTIONS]
    clips = [{"clip_id": i, "clip_name": n} for (i, n) in AUDIO_CLIPS]
    return chara_names, colors, emotions, clips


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


# --- store ------------------------------------------------------------------------------
# store prices of every product, as the store stand-in lists them: JPY, USD, EUR
STORE_PRICES = {
    "gems_60": (120, 0.99, 1.09), "gems_320": (610, 4.99, 5.49), "gems_700": (1220, 9.99, 10.99),
    "gems_1500": (2440, 19.99, 21.99), "gems_4000": (6100, 49.99, 54.99),
    "starter_pack": (250, 1.99, 2.19), "winter_pack": (1220, 9.99, 10.99), "forest_pack": (610, 4.99, 5.49),
    "shopkeeper_pack": (2440, 19.99, 21.99), "flash_pack": (370, 2.99, 3.29),
}

GEM_PACKS = [  # (product suffix, icon, free gems, paid gems)
    ("gems_60", 1, 0, 60), ("gems_320", 2, 20, 300), ("gems_700", 3, 60, 640),
    ("gems_1500", 4, 160, 1340), ("gems_4000", 5, 500, 3500),
]
PRODUCT_PREFIX = "jp.kestrune.atelier."


# The store stand-in's sample lets the game meet a store that does not know a product of the master data
# and one that cannot be bought now.
STORE_MISSING_PRODUCT = "gems_4000"
STORE_UNAVAILABLE_PRODUCT = "gems_1500"


def store_catalog():
    """The products the store stand-in sells: one entry per gem pack and package sale, Android ids
    (all but STORE_MISSING_PRODUCT; STORE_UNAVAILABLE_PRODUCT is listed as not available)."""
    products = []
    for (pid, _, free, paid) in GEM_PACKS:
        if pid == STORE_MISSING_PRODUCT:
            continue
        jpy, usd, eur = STORE_PRICES[pid]
        products.append({"product_id": PRODUCT_PREFIX + pid, "type": "consumable",
                         "title_jp": f"ジェム{free + paid}個", "title_en": f"{free + paid} Gems",
                         "prices": {"JPY": jpy, "USD": usd, "EUR": eur},
                         "available": pid != STORE_UNAVAILABLE_PRODUCT})
    for sid, v in PACKAGE_SALES.items():
        prod, jp, en = v[3], v[10], v[11]
        jpy, usd, eur = STORE_PRICES[prod]
        products.append({"product_id": PRODUCT_PREFIX + prod, "type": "consumable", "title_jp": jp, "title_en": en,
                         "prices": {"JPY": jpy, "USD": usd, "EUR": eur}, "available": True})
    return {"products": products, "updatedAt": UPDATED_AT}


def store_tables():
    android = [{"icon_id": icon, "free_gem": free, "paid_gem": paid, "android_item_id": PRODUCT_PREFIX + pid}
               for (pid, icon, free, paid) in GEM_PACKS]
    ios = [{"icon_id": icon, "free_gem": free, "paid_gem": paid, "ios_item_id": PRODUCT_PREFIX + "ios." + pid}
           for (pid, icon, free, paid) in GEM_PACKS]
    return android, ios


# id: (start, end, max count, product, default, unlock event, priority, unlock type, odd, even, jp, en,
#      contents [(reward type, target, num)])
PACKAGE_SALES = {
    # no end, bought once, every reward kind but decorations
    1: ("2026/01/01 05:00:00", "0", 1, "starter_pack", True, None, 5, None, None, None,
        "はじめての錬金セット", "Beginner's Alchemy Set",
        [(2, None, 300), (1, None, 3000), (4, 1203, 5)]),
    # a festival of some days, the highest priority
    2: ("2026/12/20 05:00:00", "2027/01/10 04:59:59", 3, "winter_pack", True, None, 9, None, None, None,
        "冬まつりパック", "Winter Festival Pack",
        [(2, None, 500), (3, None, 100), (5, 60003, 1)]),
    # unlocked by clearing event 2; the same priority as the starter set, so table order decides
    3: ("2026/01/01 05:00:00", "0", 1, "forest_pack", False, 2, 5, 1, None, None,
        "森の探検パック", "Forest Expedition Pack",
        [(2, None, 400), (4, EXPLORATION_TICKET, 3), (4, 1306, 1)]),
    # unlocked by event 3 for odd user codes, event 5 for even ones; no priority, so it comes last
    4: ("2026/01/01 05:00:00", "0", 1, "shopkeeper_pack", False, None, None, 2, 3, 5,
        "店主のおすすめパック", "Shopkeeper's Choice Pack",
        [(2, None, 800), (5, 90003, 1), (1, None, 10000)]),
    # a short sale: its last hour shows minutes (move the local server's clock with POST /_test/clock to see it)
    5: ("2026/12/27 05:00:00", "2027/01/01 05:59:59", 1, "flash_pack", True, None, 7, None, None, None,
        "一日限りのお楽しみ袋", "One-Day Lucky Bag",
        [(2, None, 150), (3, None, 150)]),
}


PACKAGE_SALE_DETAILS = {
    1: ("お店を始めたばかりの方へ。ジェムとゴールド、月の泉の真珠のセットです。お一人様1回限り。",
        "For new shopkeepers: gems, gold and Moonwell Pearls. Once per player."),
    2: ("冬まつりの期間だけの特別なセット。限定の壁飾り「火山の旗」つき。",
        "A special set for the winter festival only, with the limited Emberpeak Banner."),
    3: ("ささやきの森の探検に。探索許可証と古木の芯が入っています。",
        "For expeditions into the Whispering Wood: Wayfarer's Passes and Elder Heartwood."),
    4: ("店主のおすすめ。たっぷりのジェムとゴールドに、パン屋の棚がつきます。",
        "The shopkeeper's pick: plenty of gems and gold, with a Baker's Shelf."),
    5: ("今日だけのお楽しみ袋。中身はジェムです。", "Today only: a lucky bag full of gems."),
}


def package_tables():
    sales, contents = [], []
    cid = 1
    for sid, v in PACKAGE_SALES.items():
        (start, end, count, prod, dflt, ev, prio, ut, odd, even, jp, en, items) = v
        sales.append({"id": sid, "start_at": start, "end_at": end, "max_purchase_count": count,
                      "android_product_id": PRODUCT_PREFIX + prod, "ios_product_id": PRODUCT_PREFIX + "ios." + prod,
                      "default_flag": dflt, "unlock_event_id": ev, "priority": prio, "unlock_type": ut,
                      "unlock_event_id_odd_num_user": odd, "unlock_event_id_even_num_user": even})
        name(f"package_sale_title_{sid}", jp, en)
        djp, den = PACKAGE_SALE_DETAILS[sid]
        name(f"package_sale_details_{sid}", djp, den)
        for (rt, tgt, num) in items:
            contents.append({"id": cid, "package_sale_id": sid, "reward_type": rt, "reward_target_id": tgt,
                             "reward_num": num})
            cid += 1
    # every player counts as having seen every sale: the server sends no unlocked sales yet
    config = [{"banner_rotation_interval_msec": 4000, "force_display_shop_level": 1}]
    return sales, contents, config


# --- tutorials --------------------------------------------------------------------------
TUTORIAL_CARDS = {  # id: (pages, jp name, en name)
    1: (2, "町と市場", "The Town and the Market"), 2: (2, "探索", "Exploring"),
    3: (1, "探索の報告", "Exploration Reports"), 4: (2, "レシピ", "Recipes"),
    5: (3, "大釜と属性", "The Cauldron and Elements"), 6: (2, "棚に並べる", "Stocking the Shelves"),
    7: (1, "お客さん", "Customers"), 8: (1, "レジ", "The Register"), 9: (1, "お店のレベル", "Shop Level"),
    10: (2, "クエスト", "Quests"),
    101: (1, "一括販売", "Instant Sell-Out"), 102: (1, "閉店中のお店", "While the Shop Is Closed"),
    103: (1, "倉庫", "The Storeroom"), 104: (2, "内装屋", "The Decorator"),
    105: (2, "内装えらび", "Choosing Decorations"), 106: (1, "棚の拡張", "Shelf Upgrades"),
    107: (1, "入荷", "Restocking"), 108: (1, "木の店", "The Wood Shop"), 110: (2, "お届け依頼", "Delivery Orders"),
    111: (1, "残り時間の表示", "Time Left on Shelves"), 112: (1, "棚の編集", "Editing Shelves"),
    113: (1, "ささやきの森", "The Whispering Wood"), 114: (1, "島", "The Island"),
    115: (1, "売り切れ", "Sold Out"), 116: (1, "すぐに完了", "Finishing Early"), 117: (1, "ダスケルのくじ", "Daskel's Lottery"),
    118: (1, "調合ボーナス", "Alchemy Bonus"), 119: (1, "もう一度調合", "Retrying a Craft"),
    120: (1, "設定", "Settings"), 121: (1, "錬金レベル", "Alchemy Level"),
}
EVENT_TUTORIAL_CARDS = [(113, 2), (108, 5), (110, 6)]


def tutorial_tables():
    cards = [{"id": i, "number_of_cards": n} for i, (n, _, _) in TUTORIAL_CARDS.items()]
    for i, (_, jp, en) in TUTORIAL_CARDS.items():
        name(f"tutorial_card_name_{i}", jp, en)
    config = [{
        "start_crown": 500,
        "market_lineup_ids": json.dumps(TUTORIAL_LINEUP_IDS),
        "exploration_time_secs": 150000,
        "exploration_item_ids": json.dumps([i for i, _ in TUTORIAL_EXPLORATION_ITEMS]),
        "exploration_item_counts": json.dumps([n for _, n in TUTORIAL_EXPLORATION_ITEMS]),
        "available_recipe_id": TUTORIAL_RECIPE_ID,
        "deco_tutorial_level": DECO_TUTORIAL_LEVEL,
        "deco_tutorial_get_id": DECO_TUTORIAL_GET_ID,
        "conditional_tutorial_delay_ms": 1000,
        "quest_arrow_delay_ms": 3000,
    }]
    # the tutorial ends with the shop at level 2 and the level-1 row's experience; a new account starts there too
    shop_levels, _ = level_tables()
    defaults = [{"free_gold": 3000, "shop_exp": shop_levels[0]["shop_exp"], "alchemy_exp": 0}]
    triggered = [{"tutorial_card_id": c, "event_id": e} for (c, e) in EVENT_TUTORIAL_CARDS]
    return cards, config, defaults, triggered


# guide id -> (speaker, jp, en); key tutorial_guide_{id}
GUIDES = {
    100: (1, "まずは町へ行ってみよう！下の「町」をタップしてね。", "Let's head into town! Tap Town below."),
    110: (3, "ここが市場よ。入ってみましょう！", "This is the market. Let's go in!"),
    200: (2, "次は探索だ。下の「探索」をタップしてくれ。", "Now for exploring. Tap Explore below."),
    210: (2, "「月影の湖」をタップしよう。", "Tap Moonshadow Lake."),
    300: (1, "素材がそろったね！「錬金」をタップして工房へ行こう。", "We have our ingredients! Tap Alchemy to go to the workshop."),
    305: (1, "作りたいレシピを選んでね。", "Choose the recipe you want to make."),
    310: (1, "これができあがる品物の売値だよ。", "This is what the finished item sells for."),
    315: (3, "売値は、お店の内装でも上げられるのよ。", "Decorations can raise the price too."),
    320: (1, "ここで、必要な属性と素材を確かめられるよ。", "Here you can check the elements and ingredients it needs."),
    325: (1, "「調合する」で大釜の前へ行こう。", "Press Craft to stand at the cauldron."),
    330: (1, "これが大釜。素材を入れて、属性を合わせるんだ。", "This is the cauldron. Add ingredients to balance the elements."),
    335: (1, "火・水・木のゲージが、レシピの枠に収まるようにしよう。", "Get the Fire, Water and Wood gauges inside the recipe's bounds."),
    340: (1, "レシピによっては、必要な素材やグレードの条件もあるよ。", "Some recipes also need a certain ingredient or grade."),
    345: (1, "素材をタップして大釜に入れよう。", "Tap an ingredient to put it in the cauldron."),
    350: (1, "数を決めたら「大釜に入れる」を押してね。", "Choose how many, then press Add to Cauldron."),
    355: (1, "水のゲージがここまで来たね。", "The Water gauge has come this far."),
    360: (1, "残りの素材も入れて、すべてのゲージを枠に収めよう。", "Add the rest so every gauge sits inside its bounds."),
    365: (1, "「調合開始」で錬金スタート！", "Press Start to begin the alchemy!"),
    370: (1, "成功！できた品物はお店で売れるよ。", "Success! You can sell what you make in the shop."),
    400: (1, "いちばん左の棚をタップしてね。", "Tap the shelf on the far left."),
    410: (1, "並べ終わったら「決定」！", "When everything is out, press Done!"),
    420: (1, "レジにお金がたまったよ。タップして受け取ろう！", "The register has filled up. Tap to collect!"),
    500: (8, "お城まで来てくださる？「町」をタップしてね。", "Would you come up to the castle? Tap Town."),
    510: (8, "お城をタップすると、クエストの掲示板が見られます。", "Tap the castle to see the quest board."),
    600: (1, "町の内装屋さんに入ってみよう。", "Let's visit the decorator in town."),
    610: (1, "気に入った内装をタップしてね。", "Tap a decoration you like."),
}


def guide_table():
    rows = []
    for gid, (speaker, jp, en) in GUIDES.items():
        key = f"tutorial_guide_{gid}"
        rows.append({"id": gid, "character_id": speaker, "guide_text_key": key})
        name(key, jp, en)
    return rows


def system_table():
    values = [
        ("alchemy_success_bonus", 3000),
        ("alchemy_failed_retry_pop", 5000),
        ("alchemy_retry_bonus", 15000),
        ("exchange_rate_orb_to_crown", 100),
        ("exchange_rate_ticket_to_orb", 50),
        ("facing_register_waypoint", 5),
        ("home_soldout_term", 1),
        ("home_soldout_gem_num", 10),
        ("exploration_ticket_item_id", EXPLORATION_TICKET),
        ("customer_close_switch", 1),
    ]
    return [{"key": k, "value": v} for k, v in values]


def locked_feature_table():
    return [{"id": 1, "unlock_event_id": 1}, {"id": 2, "unlock_event_id": 1}, {"id": 3, "unlock_event_id": 6}]


# --- a sample player in the middle of the game ----------------------------------------------
# Times are Unix seconds around SAMPLE_BASE_TIME; a consumer shifts them by (now - base_time).
SAMPLE_BASE_TIME = 1798329600  # 2026-12-27 00:00:00 UTC, 09:00 in Japan


def _level_for(rows, exp):
    start = -1
    for level, limit in rows:
        if start <= exp < limit:
            return level
        start = limit
    return rows[-1][0]


def sample_player():
    t = SAMPLE_BASE_TIME
    shop_levels, alchemy_levels = level_tables()
    shop_exp = shop_levels[6]["shop_exp"] + 120        # well into level 8
    alchemy_exp = alchemy_levels[5]["alchemy_exp"] + 40  # level 7
    shop_level = _level_for([(r["shop_level"], r["shop_exp"]) for r in shop_levels], shop_exp)
    alchemy_level = _level_for([(r["alchemy_level"], r["alchemy_exp"]) for r in alchemy_levels], alchemy_exp)
    shelf_level, capacity_level = 6, 3
    capacity = next(n for (i, n, _, _) in CAPACITY_LEVELS if i == capacity_level)

    recipes = [{"recipe_id": n, "status": 0, "count": c}
               for n, c in [(1, 14), (2, 9), (3, 6), (4, 3), (5, 2), (6, 1), (7, 0), (8, 0), (9, 0)]]
    items = [
        {"item_id": 1201, "item_num": 12, "interval_level": 1, "interval_exp": 0},
        {"item_id": 1202, "item_num": 6, "interval_level": 1, "interval_exp": 0},
        {"item_id": 1203, "item_num": 2, "interval_level": 1, "interval_exp": 0},
        {"item_id": 1301, "item_num": 15, "interval_level": 1, "interval_exp": 0},
        {"item_id": 1302, "item_num": 4, "interval_level": 1, "interval_exp": 0},
        {"item_id": 1101, "item_num": 8, "interval_level": 1, "interval_exp": 0},
        {"item_id": 1102, "item_num": 3, "interval_level": 1, "interval_exp": 0},
        {"item_id": 1104, "item_num": 1, "interval_level": 1, "interval_exp": 0},
        {"item_id": EXPLORATION_TICKET, "item_num": 2, "interval_level": 1, "interval_exp": 0},
        {"item_id": DECO_TICKET, "item_num": 1, "interval_level": 1, "interval_exp": 0},
        {"item_id": 2201, "item_num": 6, "interval_level": 3, "interval_exp": 42},
        {"item_id": 2301, "item_num": 4, "interval_level": 2, "interval_exp": 18},
        {"item_id": 2401, "item_num": 3, "interval_level": 2, "interval_exp": 11},
        {"item_id": 2202, "item_num": 2, "interval_level": 1, "interval_exp": 5},
        {"item_id": 2101, "item_num": 1, "interval_level": 1, "interval_exp": 0},
    ]
    # (item, stock, sell interval); the last shelf sold out a while ago
    shelf_rows = [(2201, 5, 10), (2301, 4, 10), (2401, 3, 12), (2202, 4, 15), (2101, 3, 20), (2302, 0, 18)]
    shelves = []
    for n, (item, stock, interval) in enumerate(shelf_rows, start=1):
        sold_out = t + stock * interval if stock > 0 else t - 600
        shelves.append({"shelf_id": n, "item_id": item, "stock": min(stock, capacity), "sell_interval": interval,
                        "sold_out_at": sold_out})
    owned = DEFAULT_DECOS + [10001, 30002, 40002, 80001, 10004]
    placed_choice = {1: 10001, 2: 20001, 3: 30002, 4: 40002, 5: 50001, 6: 60001, 7: 70001, 8: 80001, 9: 90001}
    decoitems = [{"decoitem_id": d, "is_placed": 1 if d in placed_choice.values() else 0} for d in owned]
    placed = [{"decoitem_category": c, "decoitem_id": d} for c, d in placed_choice.items()]
    explorations = [
        # back from the lake and waiting to be collected
        {"exploration_id": LAKE, "status": 1, "start_at": t - 660, "complete_at": t - 60, "clear_count": 5},
        # still in the wood
        {"exploration_id": FOREST, "status": 1, "start_at": t - 900, "complete_at": t + 900, "clear_count": 1},
    ]
    acts_by_loc = {}
    serial = 1
    for loc in LOCATIONS:
        acts_by_loc[loc] = list(range(serial, serial + len(ACTS[loc])))
        serial += len(ACTS[loc])
    exploration_acts = [{"exploration_id": LAKE, "act_num": n, "act_serial": s}
                        for n, s in enumerate([acts_by_loc[LAKE][0], acts_by_loc[LAKE][2], acts_by_loc[LAKE][1],
                                               acts_by_loc[LAKE][3]], start=1)]
    exploration_acts += [{"exploration_id": FOREST, "act_num": n, "act_serial": s}
                         for n, s in enumerate([acts_by_loc[FOREST][0], acts_by_loc[FOREST][2], acts_by_loc[FOREST][4],
                                                acts_by_loc[FOREST][1]], start=1)]
    exploration_items = [
        {"exploration_id": LAKE, "act_num": 1, "item_id": 1201, "item_num": 2},
        {"exploration_id": LAKE, "act_num": 2, "item_id": 1202, "item_num": 2},
        {"exploration_id": LAKE, "act_num": 3, "item_id": 1203, "item_num": 1},
        {"exploration_id": LAKE, "act_num": 4, "item_id": 1301, "item_num": 3},
        {"exploration_id": FOREST, "act_num": 1, "item_id": 1302, "item_num": 2},
        {"exploration_id": FOREST, "act_num": 2, "item_id": 1202, "item_num": 2},
        {"exploration_id": FOREST, "act_num": 3, "item_id": 1303, "item_num": 2},
        {"exploration_id": FOREST, "act_num": 4, "item_id": 1304, "item_num": 1},
    ]
    quests = [
        {"quest_id": 1, "is_clear": True, "updated_at": t - 3000, "count": 1, "cleared_at": t - 3000},
        {"quest_id": 2, "is_clear": False, "updated_at": t - 2000, "count": 1, "cleared_at": 0},   # claimable
        {"quest_id": 3, "is_clear": False, "updated_at": t - 1500, "count": 0, "cleared_at": 0},
        {"quest_id": 4, "is_clear": False, "updated_at": t - 1200, "count": 1, "cleared_at": 0},   # claimable
        {"quest_id": 5, "is_clear": False, "updated_at": t - 900, "count": 3, "cleared_at": 0},
        {"quest_id": 6, "is_clear": False, "updated_at": t - 800, "count": 640, "cleared_at": 0},
        {"quest_id": 7, "is_clear": False, "updated_at": t - 700, "count": 7, "cleared_at": 0},
        {"quest_id": 4001, "is_clear": True, "updated_at": t - 86400, "count": 1, "cleared_at": t - 86400},
        {"quest_id": 4002, "is_clear": False, "updated_at": t - 4000, "count": shop_level, "cleared_at": 0},  # claimable
        {"quest_id": 4003, "is_clear": False, "updated_at": t - 4000, "count": 0, "cleared_at": 0},
    ]
    user = {"user_code": "KS7Q3X9M", "free_gold": 12500, "free_gem": 40, "paid_gem": 120,
            "shop_level": shop_level, "shop_exp": shop_exp, "alchemy_level": alchemy_level, "alchemy_exp": alchemy_exp,
            "shelf_level": shelf_level, "capacity_level": capacity_level, "login_days": 12, "push_enabled": True}
    user_data = {
        "user": user,
        "shop": {"pooling_gold": 320, "pooling_shop_exp": 30, "remaining_trial_advertisement_count": 1},
        "decoitem_purchase": {"purchase_count": 4},
        "recipes": recipes,
        "items": items,
        "decoitems": decoitems,
        "placed_decoitems": placed,
        "shelves": shelves,
        "explorations": explorations,
        "exploration_items": exploration_items,
        "exploration_acts": exploration_acts,
        "events": [{"event_id": e} for e in (1, 2, 3, 4)],
        "markets": [{"market_id": 1, "purchase_count": 9}, {"market_id": 2, "purchase_count": 2}],
        "scenarios": [],
        "quests": quests,
        "sales_record": {"total_sales_record": 4860, "total_sale_num_record": 61, "most_expensive_item_id": 2101,
                         "most_expensive_item_price": CRAFTED[2101][3]},
        "movie_rewards": [{"movie_reward_category": 1, "count": 0, "updated_at": t - 3600},
                          {"movie_reward_category": 5, "count": 1, "updated_at": t - 1800}],
        "delivery_quest": {"expired_at": 0, "next_quest_start_at": t - 10},
        "delivery_quest_orders": [],
        "available_present_num": 2,
        "display_item_rank": {"rating": 320},
        "package_sales": [{"package_sale_id": 1, "purchase_count": 1}],
    }
    return {"base_time": t, "user_data": user_data}
