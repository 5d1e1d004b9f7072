"""Texts of the town square and the decoration shop's screens (Japanese, English)."""

TEXTS = [
    ("ui_town_locked", "まだ入れません", "Not open yet"),
    ("ui_town_normal_shop", "水の店", "Water Shop"),
    ("ui_deco_reset", "元に戻す", "Undo Changes"),
    ("ui_deco_confirm", "決定", "Confirm"),
    ("ui_deco_effect_overview", "効果一覧", "Effects"),
    ("ui_deco_effect_overview_header", "内装の効果", "Decoration Effects"),
    ("ui_deco_effect_overview_legend", "白: 持っている内装　金: 選んだ内装", "White: owned   Gold: chosen"),
    ("ui_deco_confirm_header", "お会計", "Checkout"),
    ("ui_deco_insufficient", "足りません", "Not enough"),
    ("ui_deco_result_header", "内装を購入しました", "Decorations Bought"),
    ("ui_deco_result_effects", "効果の変化", "Effects changed"),
    ("ui_deco_close", "閉じる", "Close"),
    ("ui_deco_shelf_header", "お店を広げる", "Expand the Shop"),
    ("ui_deco_ticket_format", "チケット {0}", "Tickets {0}"),
    ("ui_deco_page_next", "次へ", "Next"),
    ("ui_deco_page_previous", "前へ", "Back"),
]
