"""The town square: its labels."""

LABELS = [
    ("ui_town_market", "市場", "Market"),
    ("ui_town_castle", "お城", "Castle"),
    ("ui_town_decoration", "内装屋", "Decorator"),
]


TEXTS = [
    ("ui_town_locked", "まだ入れません", "Not open yet"),
    ("ui_town_normal_shop", "水の店", "Water Shop"),
]
