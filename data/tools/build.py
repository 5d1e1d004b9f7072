#!/usr/bin/env python3
"""Writes data/masterdata.json, data/localization_jp.json and data/localization_en.json.

Run from anywhere: python3 data/tools/build.py
The JSON files are generated; edit the tables in world.py, stories.py and texts.py instead.
"""

import json
import os
import sys

sys.dont_write_bytecode = True  # keep the data folder free of caches
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import world  # noqa: E402
import stories  # noqa: E402
import event_stories  # noqa: E402
import texts  # noqa: E402
import pages  # noqa: E402
import town_deco_texts  # noqa: E402
import customers  # noqa: E402
import delivery  # noqa: E402

DATA = os.path.dirname(HERE)
stories.STORIES.update(event_stories.STORIES)


def master_data():
    w = world
    chars, skeletons = w.character_tables()
    items = w.item_tables()
    shop_levels, alchemy_levels = w.level_tables()
    shelves, capacities = w.shelf_tables()
    (customer_rows, points, acts, moves, event_acts, event_moves, delivery_acts, delivery_moves,
     motions) = customers.customer_tables()
    hint_settings, hint_requirements = w.hint_tables()
    locs, exp_acts, drops, explorers, exp_levels, exp_config = w.exploration_tables()
    markets, lineups, lineup_items, reward_lineups, reward_items = w.market_tables()
    decos, tickets = w.deco_tables()
    quests, quest_rewards = w.quest_tables()
    events = w.event_table()
    story_rows, _ = stories.build()
    chara_names, colors, emotions, clips = w.story_meta_tables()
    bonuses, bonus_rewards = w.login_bonus_tables()
    android, ios = w.store_tables()
    sales, sale_contents, sale_config = w.package_tables()
    cards, tutorial_config, default_params, triggered = w.tutorial_tables()
    guides = w.guide_table()

    # keys in the order the game declares its tables
    tables = [
        ("characterList", chars),
        ("decoitemList", decos),
        ("decoTicketList", tickets),
        ("alchemyLevelList", alchemy_levels),
        ("shopLevelList", shop_levels),
        ("capacityList", capacities),
        ("shelfList", shelves),
        ("itemList", items),
        ("displayItemRankList", w.display_rank_table()),
        ("sellIntervalList", w.sell_interval_table()),
        ("customerPointList", points),
        ("customerActList", acts),
        ("eventCharacterActList", event_acts),
        ("deliveryQuestCharacterActList", delivery_acts),
        ("customerMoveList", moves),
        ("eventCharacterMoveList", event_moves),
        ("deliveryQuestCharacterMoveList", delivery_moves),
        ("customerMotionList", motions),
        ("characterSkeletonList", skeletons),
        ("recipeList", w.recipe_table()),
        ("questList", quests),
        ("questRewardList", quest_rewards),
        ("explorationList", locs),
        ("explorationDropList", drops),
        ("explorationActList", exp_acts),
        ("explorationCharacterList", explorers),
        ("eventList", events),
        ("storyList", story_rows),
        ("storyCharaNameList", chara_names),
        ("storyColorList", colors),
        ("storyEmotionNameList", emotions),
        ("audioClipList", clips),
        ("marketList", markets),
        ("marketLineupList", lineups),
        ("lineupItemList", lineup_items),
        ("marketRewardLineupList", reward_lineups),
        ("rewardLineupItemList", reward_items),
        ("alchemyDifficultyList", w.difficulty_table()),
        ("rateAppList", w.rate_app_table()),
        ("loginbonusList", bonuses),
        ("loginbonusRewardList", bonus_rewards),
        ("androidItemList", android),
        ("iosItemList", ios),
        ("systemList", w.system_table()),
        ("customerList", customer_rows),
        ("explorationLevelList", exp_levels),
        ("lockedFeatureList", w.locked_feature_table()),
        ("storyReviewList", w.story_review_table()),
        ("adLimitList", w.ad_limit_table()),
        ("tutorialCardList", cards),
        ("tutorialConfigList", tutorial_config),
        ("defaultUserParamList", default_params),
        ("tutorialGuideList", guides),
        ("hintSettingsList", hint_settings),
        ("eventHintRequirementList", hint_requirements),
        ("eventTriggeredTutorialCardList", triggered),
        ("explorationConfigList", exp_config),
        ("storyConfigList", [{"game_end_story_id": w.GAME_END_STORY_ID}]),
        ("packageSaleList", sales),
        ("packageSaleContentList", sale_contents),
        ("packageSaleConfigList", sale_config),
    ]
    assert len(tables) == 61, len(tables)
    doc = {"updatedAt": w.UPDATED_AT}
    for key, rows in tables:
        assert key not in doc, key
        doc[key] = rows
    return doc


def localization():
    entries = []
    entries += texts.build()
    entries += town_deco_texts.TEXTS
    entries += customers.texts()
    entries += delivery.texts()
    entries += world.NAMES
    _, story_texts = stories.build()
    entries += story_texts
    seen = {}
    for key, jp, en in entries:
        if key in seen:
            raise SystemExit(f"duplicate localization key {key}")
        seen[key] = True
        if not jp or not en:
            raise SystemExit(f"empty text for {key}")
    jp = {"localizationDataList": [{"key": k, "value": j} for k, j, _ in entries], "updatedAt": world.UPDATED_AT}
    en = {"localizationDataList": [{"key": k, "value": e} for k, _, e in entries], "updatedAt": world.UPDATED_AT}
    return jp, en


def write(name, doc):
    path = os.path.join(DATA, name)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(doc, f, ensure_ascii=False, indent=2)
        f.write("\n")


def main():
    world.NAMES.clear()
    md = master_data()  # fills world.NAMES
    tables = world.server_tables()  # names the presents
    tables["delivery"] = delivery.server_table()
    jp, en = localization()
    write("masterdata.json", md)
    write("localization_jp.json", jp)
    write("localization_en.json", en)
    write("store_catalog.json", world.store_catalog())
    write("server_tables.json", tables)
    write("sample_player.json", world.sample_player())
    print(f"web pages: {pages.write_all(DATA)}")
    counts = {k: len(v) for k, v in md.items() if isinstance(v, list)}
    print(f"masterdata.json: {len(counts)} lists, {sum(counts.values())} rows")
    print(f"localization: {len(jp['localizationDataList'])} keys per language")


if __name__ == "__main__":
    main()
