#!/usr/bin/env python3
"""Writes data/masterdata.json, data/localization_jp.json and data/localization_en.json.

Run from anywhere: python3 data/tools/build.py
The JSON files are generated; edit the feature's module instead (data/README.md lists them).
"""

import json
import os
import sys

sys.dont_write_bytecode = True  # keep the data folder free of caches
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import world  # noqa: E402
import items  # noqa: E402
import home  # noqa: E402
import customers  # noqa: E402
import delivery  # noqa: E402
import alchemy  # noqa: E402
import exploration  # noqa: E402
import market  # noqa: E402
import decoration  # noqa: E402
import quests  # noqa: E402
import town  # noqa: E402
import events  # noqa: E402
import stories  # noqa: E402
import event_stories  # noqa: E402
import store  # noqa: E402
import tutorial  # noqa: E402
import api  # noqa: E402
import login  # noqa: E402
import settings  # noqa: E402
import shared_ui  # noqa: E402
import devtools  # noqa: E402
import sample_player  # noqa: E402
import pages  # noqa: E402

DATA = os.path.dirname(HERE)
stories.STORIES.update(event_stories.STORIES)


def master_data():
    chars, skeletons = world.character_tables()
    item_rows = items.item_tables()
    shop_levels, alchemy_levels = home.level_tables()
    shelves, capacities = home.shelf_tables()
    (customer_rows, points, acts, moves, event_acts, event_moves, delivery_acts, delivery_moves,
     motions) = customers.customer_tables()
    hint_settings, hint_requirements = home.hint_tables()
    locs, exp_acts, drops, explorers, exp_levels, exp_config = exploration.exploration_tables()
    markets, lineups, lineup_items, reward_lineups, reward_items = market.market_tables()
    decos, tickets = decoration.deco_tables()
    quest_rows, quest_rewards = quests.quest_tables()
    event_rows = events.event_table()
    story_rows, _ = stories.build()
    chara_names, colors, emotions, clips = events.story_meta_tables()
    bonuses, bonus_rewards = home.login_bonus_tables()
    android, ios = store.store_tables()
    sales, sale_contents, sale_config = store.package_tables()
    cards, tutorial_config, default_params, triggered = tutorial.tutorial_tables()
    guides = tutorial.guide_table()

    # keys in the order the game declares its tables
    tables = [
        ("characterList", chars),
        ("decoitemList", decos),
        ("decoTicketList", tickets),
        ("alchemyLevelList", alchemy_levels),
        ("shopLevelList", shop_levels),
        ("capacityList", capacities),
        ("shelfList", shelves),
        ("itemList", item_rows),
        ("displayItemRankList", items.display_rank_table()),
        ("sellIntervalList", items.sell_interval_table()),
        ("customerPointList", points),
        ("customerActList", acts),
        ("eventCharacterActList", event_acts),
        ("deliveryQuestCharacterActList", delivery_acts),
        ("customerMoveList", moves),
        ("eventCharacterMoveList", event_moves),
        ("deliveryQuestCharacterMoveList", delivery_moves),
        ("customerMotionList", motions),
        ("characterSkeletonList", skeletons),
        ("recipeList", alchemy.recipe_table()),
        ("questList", quest_rows),
        ("questRewardList", quest_rewards),
        ("explorationList", locs),
        ("explorationDropList", drops),
        ("explorationActList", exp_acts),
        ("explorationCharacterList", explorers),
        ("eventList", event_rows),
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
        ("alchemyDifficultyList", alchemy.difficulty_table()),
        ("rateAppList", events.rate_app_table()),
        ("loginbonusList", bonuses),
        ("loginbonusRewardList", bonus_rewards),
        ("androidItemList", android),
        ("iosItemList", ios),
        ("systemList", world.system_table()),
        ("customerList", customer_rows),
        ("explorationLevelList", exp_levels),
        ("lockedFeatureList", world.locked_feature_table()),
        ("storyReviewList", events.story_review_table()),
        ("adLimitList", store.ad_limit_table()),
        ("tutorialCardList", cards),
        ("tutorialConfigList", tutorial_config),
        ("defaultUserParamList", default_params),
        ("tutorialGuideList", guides),
        ("hintSettingsList", hint_settings),
        ("eventHintRequirementList", hint_requirements),
        ("eventTriggeredTutorialCardList", triggered),
        ("explorationConfigList", exp_config),
        ("storyConfigList", [{"game_end_story_id": events.GAME_END_STORY_ID}]),
        ("packageSaleList", sales),
        ("packageSaleContentList", sale_contents),
        ("packageSaleConfigList", sale_config),
    ]
    assert len(tables) == 61, len(tables)
    doc = {"updatedAt": world.UPDATED_AT}
    for key, rows in tables:
        assert key not in doc, key
        doc[key] = rows
    return doc


# The fixed texts of every feature, in the order of the generated files (a feature's lists stand where their
# keys have always stood, so that the files' order does not churn); a new key goes into its feature's list.
def fixed_texts():
    return (api.CORE + api.api_status_texts()
            + login.TITLE + settings.TEXTS + shared_ui.IN_APP_NOTIFICATION + settings.RECEIVED_ITEMS
            + store.LEGAL_NOTICES + shared_ui.SHARED + home.HOME + alchemy.ALCHEMY + exploration.EXPLORATION
            + market.MARKET + decoration.DECORATION + store.STORE + events.TEXTS + tutorial.REVIEW_TEXTS
            # labels of the screens' own layouts
            + login.LABELS + shared_ui.SHELL_LABELS + settings.LABELS + home.LABELS + alchemy.LABELS
            + exploration.LABELS + town.LABELS + market.LABELS + quests.LABELS + market.PURCHASE_LABELS
            + quests.NEW_LABELS + decoration.LABELS + store.LABELS + shared_ui.PAGE_LABELS + events.LABELS
            + delivery.LABELS + shared_ui.ITEM_LABELS + settings.MORE_LABELS + shared_ui.NEXT_LABELS
            + decoration.SHELF_LABELS + login.TITLE_LABELS
            + quests.clear_type_texts()
            + quests.quest_chatter() + market.market_chatter() + decoration.deco_chatter()
            + delivery.order_texts() + home.hint_texts() + exploration.report_texts() + tutorial.tutorial_card_texts()
            + shared_ui.SHARED_UI_LABELS
            + town.TEXTS + decoration.SCREEN_TEXTS
            + devtools.MENU + devtools.TOOLS)


def localization():
    entries = []
    entries += fixed_texts()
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
    tables = home.server_tables()  # names the presents
    tables["delivery"] = delivery.server_table()
    jp, en = localization()
    write("masterdata.json", md)
    write("localization_jp.json", jp)
    write("localization_en.json", en)
    write("store_catalog.json", store.store_catalog())
    write("server_tables.json", tables)
    write("sample_player.json", sample_player.sample_player())
    print(f"web pages: {pages.write_all(DATA)}")
    counts = {k: len(v) for k, v in md.items() if isinstance(v, list)}
    print(f"masterdata.json: {len(counts)} lists, {sum(counts.values())} rows")
    print(f"localization: {len(jp['localizationDataList'])} keys per language")


if __name__ == "__main__":
    main()
