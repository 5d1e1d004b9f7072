"""Exploration: the places, their acts and finds, the explorers and their reports, and the screens' texts."""

from world import GOLD_COST, NL, TICKET_COST, name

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


EXPLORATION = [
    ("exploration_cost_free", "無料", "Free"),
    ("exploration_unknown", "？？？", "???"),
    ("exploration_already_completed", "探索はもう終わっています。", "This exploration is already over."),
    ("exploration_complete", "探索が終わりました！", "The exploration is over!"),
    ("exploration_complete_short", "完了", "Done"),
    ("exploration_complete_use_gems_special", "ジェムを使ってすぐに完了", "Use gems to finish now"),
    ("exploration_details_items_header", "見つかる素材", "Ingredients Found Here"),
    ("exploration_details_use_item_header", "探索許可証を使う", "Use a Pass"),
    ("exploration_details_use_item_confirm", "{0}を使って探索しますか？", "Use {0} to explore?"),
    ("exploration_instant_complete", "すぐに完了", "Finish Now"),
    ("exploration_instant_complete_text", "探索をすぐに完了しますか？", "Finish this exploration right away?"),
    ("exploration_insufficient_gold", "ゴールドが{0}足りません。", "You need {0} more gold."),
    ("exploration_insufficient_tickets", "{0}が{1}枚足りません。", "You need {1} more {0}."),
    ("exploration_not_enough_explorers", "探索に出られる人がいません。", "Nobody is free to go exploring."),
    ("exploration_video_ad_impossible_not_enough_time", "残り時間が短いため、動画は使えません。",
     "Too little time is left to use a video."),
    ("exploration_locked_error_location_1", "まだ行けません。", "You can't go there yet."),
    ("exploration_locked_error_location_2", f"まだ行けません。{NL}お店のレベルを上げてみよう。",
     f"You can't go there yet.{NL}Try raising your shop level."),
    ("exploration_locked_error_location_3", f"まだ行けません。{NL}お城の許可が必要です。",
     f"You can't go there yet.{NL}You need the castle's permit."),
    ("tutorial_exploration_item_description", "水の素材・木の素材", "Water and wood ingredients"),
    ("tutorial_exploration_flavor_text", "まずは近くの湖で、ハーブを摘んでみよう。",
     "Let's start by picking herbs at the nearby lake."),
    ("tutorial_exploration_during_exploration", "湖のほとりでハーブを探しています……", "Searching the lakeshore for herbs..."),
    ("tutorial_exploration_exploration_complete", "ハーブをたくさん見つけたよ！", "Found lots of herbs!"),
    ("tutorial_exploration_report", "行ってきます！ハーブならまかせて。", "I'm off! Leave the herbs to me."),
]


# labels of the exploration screens' layouts
LABELS = [
    ("ui_exploration_header", "探索", "Exploration"),
    ("ui_exploration_cost", "費用", "Cost"),
    ("ui_exploration_time", "所要時間", "Duration"),
    ("ui_exploration_start", "出発", "Depart"),
    ("ui_exploration_explorer", "探索する人", "Explorer"),
    ("ui_exploration_result_header", "探索の結果", "Exploration Results"),
    ("ui_exploration_receive", "受け取る", "Collect"),
    ("ui_exploration_items", "見つかる素材", "Finds"),
    ("ui_new", "NEW", "NEW"),
]


REPORT_LINES = {
    # speaker suffix -> texts; the knight "2" speaks in his own voice, "male"/"female" are generic
    "2": {
        "about_lakeside": ("湖に着いたよ、姉さん！", "Made it to the lake, sis!"),
        "about_forest": ("森の奥まで行ってくる！", "Heading deep into the wood!"),
        "about_volcano": ("うわっ、熱い！でも負けないぞ。", "Whoa, it's hot! But I won't give up."),
        "about_harvesting": ("草むらをかき分けて探してるところ。", "Searching through the grass."),
        "about_harvesting_rare": ("光る草を見つけた！", "I found a glowing plant!"),
        "about_mining": ("岩を掘ってみるよ。", "Let's dig into this rock."),
        "about_mining_rare": ("岩の中に何か光ってる！", "Something's shining inside the rock!"),
        "about_hunting": ("すばしっこいやつを追いかけてる！", "Chasing something quick!"),
        "about_hunting_rare": ("大物だ！", "That's a big one!"),
        "feeling_very_good": ("今日はすごいものが見つかる気がする！", "I've got a feeling we'll find something amazing!"),
        "feeling_good": ("なんだかいい予感がするよ。", "I've a good feeling about this."),
        "feeling_normal": ("いつも通り、がんばってくる。", "Same as always. I'll do my best."),
        "result_good": ("いいものが見つかったよ！", "Found something good!"),
        "result_extreme": ("これはすごい！", "This is incredible!"),
        "result_unknown": ("見たことない素材だ！", "I've never seen this before!"),
        "result_normal": ("ちょっとずつ集まってきた。", "It's slowly adding up."),
        "complete_normal": ("ただいま！少しだけど持って帰ったよ。", "I'm back! Not much, but it's something."),
        "complete_good": ("ただいま！なかなかの収穫だよ。", "I'm back! A good haul."),
        "complete_very_good": ("ただいま！大収穫だよ、姉さん！", "I'm back! A huge haul, sis!"),
    },
    "male": {
        "about_lakeside": ("湖に着いたぞ！", "We've reached the lake!"),
        "about_forest": ("森に入ったぞ！", "Into the wood we go!"),
        "about_volcano": ("火山に着いた！あちち……", "Reached the volcano! Ouch, hot..."),
        "about_harvesting": ("草を摘んでるよ。", "Picking plants."),
        "about_harvesting_rare": ("珍しい草を発見！", "Found a rare plant!"),
        "about_mining": ("岩を掘ってるよ。", "Digging at the rocks."),
        "about_mining_rare": ("きらっと光った！", "Something sparkled!"),
        "about_hunting": ("何か追いかけてる！", "Chasing something!"),
        "about_hunting_rare": ("でっかいのがいる！", "There's a big one!"),
        "feeling_very_good": ("最高の予感！", "Best feeling ever!"),
        "feeling_good": ("今日はついてる気がする！", "Feeling lucky today!"),
        "feeling_normal": ("よし、行ってくる！", "Right, I'm off!"),
        "result_good": ("いいもの見っけ！", "Found a good one!"),
        "result_extreme": ("すごいのが出た！", "Look at this one!"),
        "result_unknown": ("なんだこれ？初めて見る！", "What's this? Never seen it!"),
        "result_normal": ("コツコツ集めてる。", "Gathering bit by bit."),
        "complete_normal": ("ただいま！ちょっとだけ取れたよ。", "I'm back! Found a little."),
        "complete_good": ("ただいま！けっこう取れた！", "I'm back! Found quite a lot!"),
        "complete_very_good": ("ただいま！大漁だよ！", "I'm back! What a haul!"),
    },
    "female": {
        "about_lakeside": ("湖に着いたわ。", "I've reached the lake."),
        "about_forest": ("森の中は静かね。", "It's quiet in the wood."),
        "about_volcano": ("火山はやっぱり暑いわね。", "The volcano really is hot."),
        "about_harvesting": ("草花を摘んでいるところよ。", "I'm picking flowers and herbs."),
        "about_harvesting_rare": ("めずらしい花を見つけたわ！", "I found a rare flower!"),
        "about_mining": ("岩を削っているの。", "I'm chipping at the rock."),
        "about_mining_rare": ("岩の中にきれいな石が！", "A pretty stone inside the rock!"),
        "about_hunting": ("小さな影を追いかけているわ。", "I'm following a little shadow."),
        "about_hunting_rare": ("大きな気配がするわ……", "Something big is nearby..."),
        "feeling_very_good": ("今日は素敵なことが起きそう！", "Something wonderful will happen today!"),
        "feeling_good": ("いい日になりそうね。", "It's going to be a good day."),
        "feeling_normal": ("のんびり探してくるわね。", "I'll take my time looking."),
        "result_good": ("いいものが見つかったわ！", "I found something nice!"),
        "result_extreme": ("まあ、すごいわ！", "Oh my, how splendid!"),
        "result_unknown": ("初めて見る素材ね。", "An ingredient I've never seen."),
        "result_normal": ("少しずつ集まってきたわ。", "It's coming together slowly."),
        "complete_normal": ("ただいま。少しだけど持ってきたわ。", "I'm back. I brought a little."),
        "complete_good": ("ただいま。なかなかの収穫よ。", "I'm back. A nice haul."),
        "complete_very_good": ("ただいま！見て、こんなにたくさん！", "I'm back! Look how much I found!"),
    },
}


def report_texts():
    suffixes = set()
    for rows in EXPLORERS.values():
        for (_, cid, table) in rows:
            suffixes.add(str(cid) if table == 1 else ("male" if table == 2 else "female"))
    out = []
    for suffix in sorted(suffixes):
        lines = REPORT_LINES[suffix]
        for loc, word in LOCATION_WORDS.items():
            jp, en = lines[f"about_{word}"]
            out.append((f"report_about_{word}_{suffix}", jp, en))
        for word in ("harvesting", "harvesting_rare", "mining", "mining_rare", "hunting", "hunting_rare"):
            jp, en = lines[f"about_{word}"]
            out.append((f"report_about_{word}_{suffix}", jp, en))
        for kind in ("very_good", "good", "normal"):
            jp, en = lines[f"feeling_{kind}"]
            out.append((f"report_feeling_{kind}_{suffix}", jp, en))
        for kind in ("good", "extreme", "unknown", "normal"):
            jp, en = lines[f"result_{kind}"]
            out.append((f"report_result_{kind}_{suffix}", jp, en))
        for kind in ("normal", "good", "very_good"):
            jp, en = lines[f"complete_{kind}"]
            out.append((f"report_complete_{kind}_{suffix}", jp, en))
    return out
