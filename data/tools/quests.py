"""Quests: the daily and main quests with their rewards, the clear types, the quest givers' chatter and the board's texts."""

from world import BI_DECO, BI_EXP, BI_GEMS_FREE, BI_GOLD, BI_ITEM, DECO_TICKET, EXPLORATION_TICKET
from exploration import FOREST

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


QUEST_CLEAR_TYPES = {
    1: ("品物を棚に並べる（{0}回）", "Put items on display ×{0}"),
    2: ("錬金術で何か作る（{0}回）", "Craft anything ×{0}"),
    3: ("市場で買い物をする（{0}回）", "Buy at the market ×{0}"),
    4: ("探索に出かける（{0}回）", "Go exploring ×{0}"),
    5: ("クエストを達成する（{0}個）", "Complete quests ×{0}"),
    6: ("お店のレベルを{0}にする", "Reach shop level {0}"),
    7: ("{0}を{1}個売る", "Sell {0} ×{1}"),
    8: ("錬金レベルを{0}にする", "Reach alchemy level {0}"),
    9: ("{0}を{1}回作る", "Craft {0} ×{1}"),
    10: ("{0}を{1}回探索する", "Explore {0} ×{1}"),
    11: ("{0}を{1}個集める", "Gather {0} ×{1}"),
    12: ("1日で{0}ゴールド稼ぐ", "Earn {0} gold in one day"),
    13: ("1個{0}ゴールド以上の品物を売る", "Sell an item worth {0} gold or more"),
    14: ("{0}の販売レベルを{1}にする", "Raise the sales level of {0} to {1}"),
    15: ("棚の数のレベルを{0}にする", "Reach shelf count level {0}"),
    16: ("棚の大きさのレベルを{0}にする", "Reach shelf size level {0}"),
    17: ("レシピを{0}個覚える", "Learn recipes ×{0}"),
    18: ("レシピを{0}個極める", "Master recipes ×{0}"),
    19: ("棚のランクを「{0}」にする", "Reach the display rank \"{0}\""),
}


def clear_type_texts():
    return [(f"quest_clear_type_{n}", jp, en) for n, (jp, en) in QUEST_CLEAR_TYPES.items()]


# labels of the quest board's layout
LABELS = [
    ("ui_quest_header", "クエスト", "Quests"),
    ("ui_quest_daily", "デイリー", "Daily"),
    ("ui_quest_main", "メイン", "Main"),
    ("ui_quest_claim", "受け取る", "Claim"),
    ("ui_quest_claim_all", "まとめて受け取る", "Claim All"),
    ("ui_quest_complete", "達成", "Complete"),
    ("ui_quest_claimed", "受け取り済み", "Claimed"),
]


NEW_LABELS = [
    ("ui_quest_new", "NEW", "NEW"),
]


def quest_chatter():
    out = []
    lines = {
        7: {"entrance": ("今日の依頼はこれだ。腕の見せどころだぞ。", "Here are today's requests. Show us what you can do."),
            "exit": ("また明日も頼むぞ。", "I'll be counting on you tomorrow too."),
            "normal": ("依頼は毎朝5時に貼りかえるぞ。", "The requests change every morning at five.")},
        8: {"entrance": ("お城へようこそ。町の大事な依頼をまとめてあります。",
                         "Welcome to the castle. These are the town's important requests."),
            "exit": ("お気をつけて。", "Take care on your way."),
            "normal": ("一つずつ片づければ、きっと町いちばんのお店になりますよ。",
                       "One request at a time, and your shop will be the finest in town.")},
    }
    for cid, kinds in lines.items():
        for kind, (jp, en) in kinds.items():
            out.append((f"quest_{cid}_{kind}", jp, en))
    return out
