"""The store: gem packs, package sales, store prices and the store stand-in's catalogue, the daily limits of
rewarded videos, and the texts of purchases, the offerwall and the stand-ins."""

from world import EXPLORATION_TICKET, NL, UPDATED_AT, name

AD_LIMITS = {1: 1, 2: 3, 3: 3, 4: 3, 5: 5, 6: 3, 7: 5, 8: 1}


def ad_limit_table():
    return [{"movie_reward_category_id": c, "daily_limit": n} for c, n in AD_LIMITS.items()]


# --- store ------------------------------------------------------------------------------
# store prices of every product, as the store stand-in lists them: JPY, USD, EUR
STORE_PRICES = {
    "gems_60": (120, 0.99, 1.09), "gems_320": (610, 4.99, 5.49), "gems_700": (1220, 9.99, 10.99),
    "gems_1500": (2440, 19.99, 21.99), "gems_4000": (6100, 49.99, 54.99),
    "starter_pack": (250, 1.99, 2.19), "winter_pack": (1220, 9.99, 10.99), "forest_pack": (610, 4.99, 5.49),
    "shopkeeper_pack": (2440, 19.99, 21.99), "flash_pack": (370, 2.99, 3.29),
}

GEM_PACKS = [  # (product suffix, icon, free gems, paid gems)
    ("gems_60", 1, 0, 60), ("gems_320", 2, 20, 300), ("gems_700", 3, 60, 640),
    ("gems_1500", 4, 160, 1340), ("gems_4000", 5, 500, 3500),
]
PRODUCT_PREFIX = "jp.kestrune.atelier."


# The store stand-in's sample lets the game meet a store that does not know a product of the master data
# and one that cannot be bought now.
STORE_MISSING_PRODUCT = "gems_4000"
STORE_UNAVAILABLE_PRODUCT = "gems_1500"


def store_catalog():
    """The products the store stand-in sells: one entry per gem pack and package sale, Android ids
    (all but STORE_MISSING_PRODUCT; STORE_UNAVAILABLE_PRODUCT is listed as not available)."""
    products = []
    for (pid, _, free, paid) in GEM_PACKS:
        if pid == STORE_MISSING_PRODUCT:
            continue
        jpy, usd, eur = STORE_PRICES[pid]
        products.append({"product_id": PRODUCT_PREFIX + pid, "type": "consumable",
                         "title_jp": f"ジェム{free + paid}個", "title_en": f"{free + paid} Gems",
                         "prices": {"JPY": jpy, "USD": usd, "EUR": eur},
                         "available": pid != STORE_UNAVAILABLE_PRODUCT})
    for sid, v in PACKAGE_SALES.items():
        prod, jp, en = v[3], v[10], v[11]
        jpy, usd, eur = STORE_PRICES[prod]
        products.append({"product_id": PRODUCT_PREFIX + prod, "type": "consumable", "title_jp": jp, "title_en": en,
                         "prices": {"JPY": jpy, "USD": usd, "EUR": eur}, "available": True})
    return {"products": products, "updatedAt": UPDATED_AT}


def store_tables():
    android = [{"icon_id": icon, "free_gem": free, "paid_gem": paid, "android_item_id": PRODUCT_PREFIX + pid}
               for (pid, icon, free, paid) in GEM_PACKS]
    ios = [{"icon_id": icon, "free_gem": free, "paid_gem": paid, "ios_item_id": PRODUCT_PREFIX + "ios." + pid}
           for (pid, icon, free, paid) in GEM_PACKS]
    return android, ios


# id: (start, end, max count, product, default, unlock event, priority, unlock type, odd, even, jp, en,
#      contents [(reward type, target, num)])
PACKAGE_SALES = {
    # no end, bought once, every reward kind but decorations
    1: ("2026/01/01 05:00:00", "0", 1, "starter_pack", True, None, 5, None, None, None,
        "はじめての錬金セット", "Beginner's Alchemy Set",
        [(2, None, 300), (1, None, 3000), (4, 1203, 5)]),
    # a festival of some days, the highest priority
    2: ("2026/12/20 05:00:00", "2027/01/10 04:59:59", 3, "winter_pack", True, None, 9, None, None, None,
        "冬まつりパック", "Winter Festival Pack",
        [(2, None, 500), (3, None, 100), (5, 60003, 1)]),
    # unlocked by clearing event 2; the same priority as the starter set, so table order decides
    3: ("2026/01/01 05:00:00", "0", 1, "forest_pack", False, 2, 5, 1, None, None,
        "森の探検パック", "Forest Expedition Pack",
        [(2, None, 400), (4, EXPLORATION_TICKET, 3), (4, 1306, 1)]),
    # unlocked by event 3 for odd user codes, event 5 for even ones; no priority, so it comes last
    4: ("2026/01/01 05:00:00", "0", 1, "shopkeeper_pack", False, None, None, 2, 3, 5,
        "店主のおすすめパック", "Shopkeeper's Choice Pack",
        [(2, None, 800), (5, 90003, 1), (1, None, 10000)]),
    # a short sale: its last hour shows minutes (move the local server's clock with POST /_test/clock to see it)
    5: ("2026/12/27 05:00:00", "2027/01/01 05:59:59", 1, "flash_pack", True, None, 7, None, None, None,
        "一日限りのお楽しみ袋", "One-Day Lucky Bag",
        [(2, None, 150), (3, None, 150)]),
}


PACKAGE_SALE_DETAILS = {
    1: ("お店を始めたばかりの方へ。ジェムとゴールド、月の泉の真珠のセットです。お一人様1回限り。",
        "For new shopkeepers: gems, gold and Moonwell Pearls. Once per player."),
    2: ("冬まつりの期間だけの特別なセット。限定の壁飾り「火山の旗」つき。",
        "A special set for the winter festival only, with the limited Emberpeak Banner."),
    3: ("ささやきの森の探検に。探索許可証と古木の芯が入っています。",
        "For expeditions into the Whispering Wood: Wayfarer's Passes and Elder Heartwood."),
    4: ("店主のおすすめ。たっぷりのジェムとゴールドに、パン屋の棚がつきます。",
        "The shopkeeper's pick: plenty of gems and gold, with a Baker's Shelf."),
    5: ("今日だけのお楽しみ袋。中身はジェムです。", "Today only: a lucky bag full of gems."),
}


def package_tables():
    sales, contents = [], []
    cid = 1
    for sid, v in PACKAGE_SALES.items():
        (start, end, count, prod, dflt, ev, prio, ut, odd, even, jp, en, items) = v
        sales.append({"id": sid, "start_at": start, "end_at": end, "max_purchase_count": count,
                      "android_product_id": PRODUCT_PREFIX + prod, "ios_product_id": PRODUCT_PREFIX + "ios." + prod,
                      "default_flag": dflt, "unlock_event_id": ev, "priority": prio, "unlock_type": ut,
                      "unlock_event_id_odd_num_user": odd, "unlock_event_id_even_num_user": even})
        name(f"package_sale_title_{sid}", jp, en)
        djp, den = PACKAGE_SALE_DETAILS[sid]
        name(f"package_sale_details_{sid}", djp, den)
        for (rt, tgt, num) in items:
            contents.append({"id": cid, "package_sale_id": sid, "reward_type": rt, "reward_target_id": tgt,
                             "reward_num": num})
            cid += 1
    # every player counts as having seen every sale: the server sends no unlocked sales yet
    config = [{"banner_rotation_interval_msec": 4000, "force_display_shop_level": 1}]
    return sales, contents, config


LEGAL_NOTICES = [
    ("purchase_gems_act_on_settlement", "資金決済法に基づく表記", "Payment Services Act Notice"),
    ("purchase_gems_specified_commercial_transaction", "特定商取引に基づく表記", "Commercial Transactions Notice"),
]


STORE = [
    ("iap_init_fail", "ストアに接続できません", "Store Unavailable"),
    ("iap_purchase_fail", "購入できませんでした", "Purchase Failed"),
    ("iap_initialize_error_0", "この端末では購入できません。", "Purchases are not available on this device."),
    ("iap_initialize_error_1", "購入できる商品がありません。", "No products are available."),
    ("iap_initialize_error_2", "ストアがこのアプリを確認できませんでした。", "The store does not recognise this app."),
    ("iap_purchase_error_0", "この端末では購入できません。", "Purchases are not available on this device."),
    ("iap_purchase_error_1", "処理中の購入があります。", "Another purchase is still being processed."),
    ("iap_purchase_error_2", "この商品は現在購入できません。", "This product is not available right now."),
    ("iap_purchase_error_3", "購入情報を確認できませんでした。", "The purchase could not be verified."),
    ("iap_purchase_error_4", "購入を取り消しました。", "The purchase was cancelled."),
    ("iap_purchase_error_5", "お支払いが承認されませんでした。", "The payment was declined."),
    ("iap_purchase_error_6", "この購入はすでに処理されています。", "This purchase has already been processed."),
    ("iap_purchase_error_7", "購入の確認に失敗しました。", "The purchase could not be validated."),
    ("iap_purchase_error_8", "ストアに接続できませんでした。", "Could not connect to the store."),
    ("iap_purchase_error_9", "購入情報が見つかりませんでした。", "The purchase could not be found."),
    ("iap_purchase_error_10", f"購入できませんでした。{NL}しばらくしてからお試しください。",
     f"The purchase could not be completed.{NL}Please try again later."),
    ("offerwall_error_header", "エラー", "Error"),
    ("offerwall_connection_error", "オファーウォールに接続できませんでした。", "Could not connect to the offerwall."),
    ("offerwall_placement_error_format", "オファーを読み込めませんでした: {0}", "Could not load the offers: {0}"),
    ("purchase_gems_count_format", "{0}個", "{0}"),
    ("purchase_gems_complete_format", "ジェムを{0}個手に入れました！", "You received {0} gems!"),
    ("purchase_gems_price_format", "{0}{1}", "{0}{1}"),
    ("package_sale_price_format", "{0}{1}", "{0}{1}"),
    ("no_incomplete_purchase", "未完了の購入はありません。", "There are no unfinished purchases."),
    ("package_sale_purchase_label", "{0}を購入しました", "You bought the {0}"),
    ("package_sale_purchase_count", "あと{0}回購入できます", "Purchases left: {0}"),
    ("package_sale_buy_error_gem", "ジェムの所持数が上限を超えるため購入できません。",
     "You can't buy this: you would hold more gems than allowed."),
    ("package_sale_buy_error_gold", "ゴールドの所持数が上限を超えるため購入できません。",
     "You can't buy this: you would hold more gold than allowed."),
    ("package_sale_buy_error_item", "品物の所持数が上限を超えるため購入できません。",
     "You can't buy this: you would hold more items than allowed."),
    ("package_sale_limit_none", "期間限定ではありません", "No time limit"),
    ("package_sale_limit_format_minutes", "残り{0}分", "{0} min left"),
    ("package_sale_limit_format_hours", "残り{0}時間", "Hours left: {0}"),
    ("package_sale_limit_format_days", "残り{0}日", "Days left: {0}"),
    ("package_sale_details_paid_gem", "有償ジェム", "Paid Gems"),
    ("package_sale_details_free_gem", "無償ジェム", "Free Gems"),
    # the desktop stand-ins of the store, the rewarded videos and the offerwall
    ("store_sheet_title", "ストアで購入", "Buy in the Store"),
    ("store_sheet_buy", "購入する", "Buy"),
    ("store_sheet_cancel", "キャンセル", "Cancel"),
    ("store_sheet_fail", "失敗させる", "Fail"),
    ("store_sheet_fail_reason_format", "失敗の理由: {0}", "Failure reason: {0}"),
    ("video_standin_title", "動画広告", "Rewarded Video"),
    ("video_standin_reward_format", "報酬: {0}", "Your reward: {0}"),
    ("video_standin_reward", "最後まで見ると報酬がもらえます", "Watch to the end to earn it"),
    ("video_standin_reward_home_reward_gacha", "ダスケルのくじを1回", "A spin of Daskel's Lottery"),
    ("video_standin_reward_home_sale_speedup", "棚の品物をすぐに完売", "Your shelves sold out at once"),
    ("video_standin_reward_market_refill", "市場の入荷", "The market restocked"),
    ("video_standin_reward_market_limited", "市場の品物", "Goods from the market"),
    ("video_standin_reward_exploration_insta", "探索をすぐに完了", "Your exploration finished now"),
    ("video_standin_reward_alchemy_fail_retry", "調合のやり直し", "Another try at the recipe"),
    ("video_standin_reward_alchemy_success_retry", "調合のボーナス", "A crafting bonus"),
    ("video_standin_countdown_format", "報酬まであと{0}秒", "Reward in {0} s"),
    ("video_standin_done", "報酬を獲得しました。閉じてください。", "Reward earned. You may close the video."),
    ("offerwall_standin_title_format", "{0}さんのオファーウォール", "Offerwall for {0}"),
    ("offerwall_standin_body", f"ここに無料でジェムがもらえるオファーが並びます。{NL}（デスクトップ版の代わりの画面です）",
     f"Offers that earn free gems are listed here.{NL}(A stand-in screen on the desktop.)"),
]


# labels of the gem shop and package sale layouts
LABELS = [
    ("ui_gems_header", "ジェムショップ", "Gem Shop"),
    ("ui_gems_paid", "有償", "Paid"),
    ("ui_gems_free", "無償", "Free"),
    ("ui_gems_total", "合計", "Total"),
    ("ui_gems_restore", "購入の復元", "Restore Purchases"),
    ("ui_gems_offerwall", "無料でジェムをもらう", "Earn Free Gems"),
    ("ui_package_sale_buy", "購入する", "Buy"),
    ("ui_package_sale_contents", "セット内容", "Contents"),
]
