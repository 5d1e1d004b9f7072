"""The shared ground of the sample world: the files' stamp, the name registry, the stored enumerations,
the cast of characters and the settings every feature reads (systemList, lockedFeatureList).

Each feature's module (items, home, alchemy, exploration, market, decoration, quests, events, store,
tutorial, ...) builds its own tables and texts; names and descriptions of ids are collected in NAMES as
(key, japanese, english) so that the localization builder can add them to both languages.
"""

UPDATED_AT = 2026122734  # stamp of the sample files; must fit a signed 32-bit integer

NAMES = []  # (key, jp, en)


def name(key, jp, en):
    NAMES.append((key, jp, en))

NL = "\\n"  # a line break inside a text: the two characters backslash and n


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


def look(cid):
    """The number a character's parts are drawn from. The shopkeepers (100 on) take theirs further along than their
    ids: by the ids alone 101, 102 and 103 wore the hair and clothes of the customers 11, 12 and 13."""
    return cid + 16 if cid >= 100 else cid


# Hair and clothes chosen for a character instead of by its number: Orwenna's lavender grey (her guide icon's), which
# by her number was Quenna's blond; a dress no one with that hair wears (Nell's was hers by number).
OWN_LOOKS = {8: {"hair": 5, "clothes": 5}}


def character_tables():
    chars, skeletons = [], []
    for cid, (gender, release, jp, en) in CHARACTERS.items():
        chars.append({"id": cid, "gender": gender, "release_event_id": release})
        n = look(cid)
        own = OWN_LOOKS.get(cid, {})
        hair = own.get("hair", 1 + n % 5)
        clothes = own.get("clothes", 1 + n % 6)
        skeletons.append({
            "id": cid, "hair_front_id": hair, "face_id": 1 + n % 4, "collar_id": 1 + n % 3,
            "hand_right_id": 1, "clothes_id": clothes, "hand_left_id": 1,
            "foot_right_id": 1 + n % 2, "foot_left_id": 1 + n % 2,
            "clothes_back_id": clothes, "hair_back_id": hair,
        })
        name(f"character_{cid}", jp, en)
    return chars, skeletons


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
