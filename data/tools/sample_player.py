"""A sample player in the middle of the game (sample_player.json)."""

from world import DECO_TICKET, EXPLORATION_TICKET
from items import CRAFTED
from exploration import ACTS, FOREST, LAKE, LOCATIONS
from home import CAPACITY_LEVELS, level_tables
from decoration import DEFAULT_DECOS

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
