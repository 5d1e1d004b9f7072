"""The market: its three shops, gold and video offers, the shopkeepers' chatter and the market's texts."""

from world import EXPLORATION_TICKET, name

# --- market -----------------------------------------------------------------------------
MARKETS = {  # ShopType: (default, unlock event, restock gems, jp, en)
    1: (True, 0, 20, "水の店", "Water Shop"),
    2: (False, 3, 20, "火の店", "Fire Shop"),
    3: (False, 5, 30, "木の店", "Wood Shop"),
}
# gold offers: (lineup_item_id, market, item, price, stock, default, unlock event, priority)
GOLD_OFFERS = [
    (101, 1, 1201, 10, 5, True, 0, 1), (102, 1, 1301, 10, 5, True, 0, 2), (103, 1, 1202, 18, 4, True, 0, 3),
    (104, 1, 1203, 30, 3, True, 0, 4), (105, 1, 1204, 55, 2, False, 4, 5),
    (106, 1, EXPLORATION_TICKET, 400, 1, True, 0, 6),
    (107, 1, 1206, 120, 1, False, 12, 7),
    (201, 2, 1101, 10, 5, True, 0, 1), (202, 2, 1102, 18, 4, True, 0, 2), (203, 2, 1103, 30, 3, True, 0, 3),
    (204, 2, 1104, 55, 2, True, 0, 4), (205, 2, 1105, 80, 1, False, 6, 5),
    (301, 3, 1302, 18, 4, True, 0, 1), (302, 3, 1303, 30, 3, True, 0, 2), (303, 3, 1304, 55, 2, True, 0, 3),
    (304, 3, 1305, 80, 1, False, 7, 4),
]
# video offers: (lineup_item_id, market, item, stock, lineup type, ad times, unit, priority)
VIDEO_OFFERS = [
    (1101, 1, 1205, 1, 1, 1, 1, 10), (1102, 1, 0, 1, 3, 1, 300, 11),
    (1201, 2, 1106, 1, 1, 2, 1, 10), (1202, 2, EXPLORATION_TICKET, 1, 2, 1, 1, 11),
    (1301, 3, 1306, 1, 1, 2, 1, 10), (1302, 3, 0, 1, 3, 1, 500, 11),
]
TUTORIAL_LINEUP_IDS = [101]  # Dewdrop Bead from the Water Shop
TUTORIAL_EXPLORATION_ITEMS = [(1301, 3)]  # Meadow Herb from the lake


def market_tables():
    markets = [{"market_id": m, "default_flag": d, "unlock_event_id": e, "stock_gem": g}
               for m, (d, e, g, _, _) in MARKETS.items()]
    for m, (_, _, _, jp, en) in MARKETS.items():
        name(f"market_{m}", jp, en)
    lineups = [{"market_lineup_id": m, "market_id": m, "market_gold_lineup_id": m, "market_ad_lineup_id": 10 + m,
                "weight": 1, "default_flag": True, "unlock_event_id": 0} for m in MARKETS]
    reward_lineups = [{"market_lineup_id": 10 + m, "market_id": m, "market_gold_lineup_id": 0,
                       "market_ad_lineup_id": 10 + m, "weight": 1, "default_flag": True, "unlock_event_id": 0}
                      for m in MARKETS]
    items = [{"lineup_item_id": lid, "market_lineup_id": m, "item_id": it, "market_item_price": price,
              "market_item_stock": stock, "default_flag": d, "unlock_event_id": e, "priority": p}
             for (lid, m, it, price, stock, d, e, p) in GOLD_OFFERS]
    reward_items = [{"lineup_item_id": lid, "market_lineup_id": 10 + m, "item_id": it, "market_item_price": 0,
                     "market_item_stock": stock, "default_flag": True, "unlock_event_id": 0, "priority": p,
                     "market_lineup_type": lt, "ad_times": ad, "market_item_unit": unit}
                    for (lid, m, it, stock, lt, ad, unit, p) in VIDEO_OFFERS]
    return markets, lineups, items, reward_lineups, reward_items


MARKET = [
    ("market_restock_title", "入荷", "Restock"),
    ("market_restock_text", "品物を入荷して、在庫を元に戻しますか？", "Restock the shop to refill every offer?"),
    ("market_restock_ad_button", "動画を見て入荷", "Watch a video to restock"),
    ("market_restock_use_gems", "{0}ジェムで入荷", "Restock for gems: {0}"),
    ("market_confirm_button", "買う", "Buy"),
    ("market_free_item", "無料", "Free"),
    ("market_purchase_complete", "お買い上げありがとう！", "Thank you for your purchase!"),
    ("market_purchase_by_video_complete", "動画を見てもらいました！", "Thanks for watching!"),
    ("market_impossible_item_count_max_reached", "これ以上持てません。", "You can't hold any more of this."),
    ("market_impossible_select_item_decrease", "これ以上減らせません。", "You can't buy fewer."),
    ("market_impossible_select_item_increase", "これ以上買えません。", "You can't buy any more."),
    ("market_impossible_sold_out", "売り切れです。", "Sold out."),
    ("market_impossible_sold_out_video_item", "本日分は売り切れです。", "Sold out for today."),
    ("quest_story_progress_format", "{0}/{1}", "{0}/{1}"),
    ("quest_story_tag", "ic_story", "ic_story"),
]


# labels of the market's layout
LABELS = [
    ("ui_market_header", "市場", "Market"),
    ("ui_market_stock_format", "在庫 {0}", "Stock {0}"),
    ("ui_market_video_offer", "動画でもらえる", "Free with a video"),
]


PURCHASE_LABELS = [
    ("ui_market_restock", "入荷", "Restock"),
    ("ui_market_sold_out", "売り切れ", "Sold Out"),
    ("ui_market_new", "NEW", "NEW"),
    ("ui_market_price_total", "合計 {0}", "Total {0}"),
    ("ui_market_received_format", "×{0}", "×{0}"),
]


def market_chatter():
    lines = {
        100: {"morning": [("おはよう！今朝とれたての素材が並んでるわ。", "Good morning! Everything here came out of the lake this morning.")],
              "entrance": [("また来てくれたのね。", "Back again? Lovely.")],
              "normal": [("ゆっくり見ていってね。", "Take your time."),
                         ("湖の水は冷たいほど、いい素材が育つのよ。", "The colder the lake, the better the ingredients.")],
              "buy": [("まいどあり！", "Thank you kindly!")],
              "special": [("おまけしておくわね！", "I've added a little extra!")],
              "restock": [("はい、品物をそろえ直したわよ。", "There, the shelves are full again.")],
              "exit": [("またどうぞ！", "Come again!")]},
        101: {"morning": [("朝から元気だな！火の素材なら任せろ。", "Up early, eh? Fire ingredients are my trade.")],
              "entrance": [("おう、また来たか。", "Ah, you're back.")],
              "normal": [("熱い素材は手袋をして扱えよ。", "Wear gloves with the hot ones."),
                         ("火山の向こうから仕入れてるんだ。", "I get these from beyond the volcano.")],
              "buy": [("いい買い物だ！", "A fine purchase!")],
              "special": [("特別だぞ！", "Just for you!")],
              "restock": [("追加で仕入れてきたぞ！", "Fresh stock, just in!")],
              "exit": [("火の用心な！", "Mind the flames!")]},
        102: {"morning": [("おはよう。森がよく眠れた朝よ。", "Good morning. The forest slept well last night.")],
              "entrance": [("いらっしゃい、また会えたわね。", "Welcome back.")],
              "normal": [("木の素材は、やさしく扱ってあげてね。", "Be gentle with the wood ingredients."),
                         ("森の声に耳をすませて。", "Listen, and you can hear the forest.")],
              "buy": [("大事に使ってね。", "Use it well.")],
              "special": [("森からの贈りものよ。", "A gift from the forest.")],
              "restock": [("森から分けてもらってきたわ。", "The forest shared a little more.")],
              "exit": [("森の加護がありますように。", "May the forest watch over you.")]},
    }
    out = []
    for cid, kinds in lines.items():
        for kind, variants in kinds.items():
            if len(variants) == 1:
                out.append((f"market_{cid}_{kind}", variants[0][0], variants[0][1]))
            else:
                for i, (jp, en) in enumerate(variants, start=1):
                    out.append((f"market_{cid}_{kind}_{i}", jp, en))
    return out
