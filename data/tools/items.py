"""Items: ingredients, important items and crafted goods with their names, the sales levels and the display ranks."""

from world import (ALCHEMIC, ALCHEMIZED, CRAFT, DECO_TICKET, EQUIPMENT, EXPLORATION_TICKET, FIRE,
                   FLOOR_TICKET, FOOD, IMPORTANT, INGREDIENT, WALL_TICKET, WATER, WOOD, name)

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
