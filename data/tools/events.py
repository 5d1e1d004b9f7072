"""Events and the story's tables: what starts each story, the story review's chapters, the rating prompt's
events, the story player's names, colours, emotions and music, and the story screens' texts.

The story scripts are in stories.py and event_stories.py.
"""

from world import CHARACTERS, NL, name
from exploration import FOREST, LAKE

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


TEXTS = [
    ("story_skip_title", "スキップ", "Skip"),
    ("story_skip_text", "ストーリーをスキップしますか？", "Skip this story?"),
    ("story_skip_confirm", "スキップする", "Skip"),
    ("game_end_dialog_title", "ありがとうございました", "Thank You for Playing"),
    ("game_end_dialog_text", f"ここまでのお話はおしまいです。{NL}これからもお店を楽しんでください！",
     f"That's the end of the story so far.{NL}Please keep enjoying your shop!"),
    ("story_review_header", "ストーリー", "Stories"),
    ("story_review_locked", "？？？", "???"),
]


LABELS = [
    ("ui_story_skip", "スキップ", "Skip"),
    ("ui_story_auto", "オート", "Auto"),
]
