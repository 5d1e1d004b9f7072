"""The home shop's customers: the floor's points, the walks and acts of ordinary customers and of the two
visiting characters (the event character and the delivery character), their motions, the customers
themselves, and the labels of the home's extra shortcuts.

Points are in the booth's units: centre of the shop screen at (0, 0), y up; the shelf tables stand in
rows at y -80 (centre row, shelves 1-4), -320 (lower row, shelves 5-8) and 160 (upper row, shelves 9-12);
a customer buying at a table stands 210 below its centre.
Every walk runs one way (door -> tables, right to left -> register -> way out), so two customers can
never wait for each other's point.
"""

from world import CHARACTERS, CUSTOMER_IDS

ENTRANCE, REGISTER, EXIT = 1, 5, 7
EVENT_SPOT, DELIVERY_SPOT = 8, 9
TABLE_X = [-390, -130, 130, 390]
FRONT_Y = {"centre": -290, "lower": -480, "upper": -50}

# id: (x, y, default_flag, unlock_shelf_lv); the first row is the entrance
POINTS = [
    (ENTRANCE, 470, -560, False, 4),
    (2, TABLE_X[0], FRONT_Y["centre"], True, 4),
    (3, TABLE_X[1], FRONT_Y["centre"], True, 4),
    (4, TABLE_X[2], FRONT_Y["centre"], True, 4),
    (REGISTER, 220, 190, False, 4),
    (6, TABLE_X[3], FRONT_Y["centre"], True, 4),
    (EXIT, 560, -40, False, 4),
    (EVENT_SPOT, 50, 170, False, 4),
    (DELIVERY_SPOT, -150, 170, False, 4),
] + [(10 + i, TABLE_X[i], FRONT_Y["lower"], False, 5 + i) for i in range(4)] \
  + [(14 + i, TABLE_X[i], FRONT_Y["upper"], False, 9 + i) for i in range(4)]

CENTRE = [2, 3, 4, 6]       # fronts of the centre row, left to right
LOWER = [10, 11, 12, 13]
UPPER = [14, 15, 16, 17]

# (from, to, weight); the last row is the way out and ends every visit
MOVES = [
    (ENTRANCE, 6, 6), (ENTRANCE, 4, 3), (ENTRANCE, 3, 2),
    (ENTRANCE, 13, 3), (ENTRANCE, 12, 2), (ENTRANCE, 11, 1), (ENTRANCE, 10, 1),
    (6, 4, 3), (6, 3, 2), (6, 2, 1), (6, REGISTER, 4), (6, 17, 2),
    (4, 3, 3), (4, 2, 2), (4, REGISTER, 4), (4, 16, 2),
    (3, 2, 3), (3, REGISTER, 4), (3, 15, 2),
    (2, REGISTER, 5), (2, 14, 2),
    (13, 12, 3), (13, 6, 3), (12, 11, 3), (12, 4, 3), (11, 10, 3), (11, 3, 3), (10, 2, 4), (10, REGISTER, 1),
    (17, 16, 3), (17, REGISTER, 4), (16, 15, 3), (16, REGISTER, 4), (15, 14, 3), (15, REGISTER, 4), (14, REGISTER, 5),
    (REGISTER, EXIT, 1),
]

BROWSE, THANKS, GREET = 1, 2, 3
# (point, act type, motion group, weight); 1 move, 2 motion, 3 wait for a tap
ACTS = [(ENTRANCE, 1, 0, 10)] \
    + [(p, t, g, w) for p in CENTRE + LOWER + UPPER for (t, g, w) in ((1, 0, 6), (2, BROWSE, 4))] \
    + [(REGISTER, 2, THANKS, 5), (REGISTER, 1, 0, 5)]

# (group, motion, seconds x 10000, weight); bow, talk, nod, nod2, gratitude and wavehand must be here
MOTIONS = [(BROWSE, "nod", 12000, 3), (BROWSE, "talk", 20000, 2), (BROWSE, "nod2", 15000, 2),
           (THANKS, "bow", 15000, 3), (THANKS, "gratitude", 18000, 2), (GREET, "wavehand", 16000, 1)]


def _visitor(spot):
    """A character who comes for the player: walks to its spot, waits for a tap, leaves."""
    acts = [{"customer_act_serial": 1, "customer_point_id": ENTRANCE, "customer_act_type": 1,
             "customer_act_type_column1": 0, "weight": 1},
            {"customer_act_serial": 2, "customer_point_id": spot, "customer_act_type": 3,
             "customer_act_type_column1": 0, "weight": 1}]
    moves = [_move(1, ENTRANCE, spot, 1), _move(2, spot, EXIT, 1)]
    return acts, moves


def _move(serial, a, b, w):
    return {"customer_move_serial": serial, "customer_point_id": a, "customer_move_point_id": b,
            "speed_rate": 10000, "weight": w, "default_flag": True, "unlock_shelf_grade": 0}


def customer_tables():
    """(customers, points, acts, moves, event acts, event moves, delivery acts, delivery moves, motions)"""
    customers = []
    unlock = [1, 1, 1, 2, 3, 4, 5, 7, 9, 12]
    for n, cid in enumerate(CUSTOMER_IDS):
        customers.append({"id": n + 1, "character_id": cid, "gender": CHARACTERS[cid][0],
                          "customer_weight": 10 if n < 5 else 6, "unlock_shop_level": unlock[n]})
    points = [{"customer_point_id": p, "point_x": x, "point_y": y, "default_flag": d, "unlock_shelf_lv": u}
              for (p, x, y, d, u) in POINTS]
    acts = [{"customer_act_serial": i + 1, "customer_point_id": p, "customer_act_type": t,
             "customer_act_type_column1": g, "weight": w} for i, (p, t, g, w) in enumerate(ACTS)]
    moves = [_move(i + 1, a, b, w) for i, (a, b, w) in enumerate(MOVES)]
    event_acts, event_moves = _visitor(EVENT_SPOT)
    delivery_acts, delivery_moves = _visitor(DELIVERY_SPOT)
    motions = [{"customer_motion_serial": i + 1, "customer_motion_group_id": g, "motion_name": m,
                "motion_seconds": s, "weight": w} for i, (g, m, s, w) in enumerate(MOTIONS)]
    _check(points, acts, moves, motions)
    return customers, points, acts, moves, event_acts, event_moves, delivery_acts, delivery_moves, motions


def _check(points, acts, moves, motions):
    ids = [p["customer_point_id"] for p in points]
    assert ids[0] == ENTRANCE == 1, "the first point is the entrance, id 1"
    assert len(set(ids)) == len(ids)
    names = {m["motion_name"] for m in motions}
    assert {"bow", "talk", "nod", "nod2", "gratitude", "wavehand"} <= names
    assert moves[-1]["customer_move_point_id"] == EXIT, "the last move is the way out"
    unlock = {p["customer_point_id"]: p["unlock_shelf_lv"] for p in points}
    for level in range(4, 13):
        usable = {p for p, u in unlock.items() if u <= level}
        kept = [m for m in moves if m["customer_point_id"] in usable and m["customer_move_point_id"] in usable]
        assert kept[-1] is moves[-1], level
        # every point a customer can reach has somewhere to go, and it never walks in a circle
        reach, todo = set(), [ENTRANCE]
        while todo:
            p = todo.pop()
            if p in reach or p == EXIT:
                continue
            reach.add(p)
            outs = [m["customer_move_point_id"] for m in kept if m["customer_point_id"] == p]
            assert outs, (level, p)
            assert any(a["customer_point_id"] == p and a["customer_act_type"] == 1 for a in acts), (level, p)
            todo += outs
        assert REGISTER in reach, level
        _assert_one_way(kept)


def _assert_one_way(moves):
    state = {}

    def visit(p):
        assert state.get(p) != "open", f"the walks run in a circle through point {p}"
        if state.get(p) == "done":
            return
        state[p] = "open"
        for m in moves:
            if m["customer_point_id"] == p:
                visit(m["customer_move_point_id"])
        state[p] = "done"

    for m in moves:
        visit(m["customer_point_id"])


def texts():
    return [
        ("ui_home_quest", "クエスト", "Quests"),
        ("ui_home_decoration", "内装", "Decor"),
        ("ui_home_ranking", "ランキング", "Ranking"),
    ]
