"""The app shell and the shared UI: header, footer, level-up popup, item texts, shared dialogs, the in-app
notification and the stand-in gem shop."""

from world import NL

IN_APP_NOTIFICATION = [
    ("ian_item_soldout", "{0}が売り切れました！", "{0} sold out!"),
    ("ian_item_soldout_multi", "{0}種類の品物が売り切れました！", "{0} kinds of items sold out!"),
    ("ian_exploration_complete", "{0}の探索が終わりました！", "The exploration of {0} is over!"),
    ("ian_exploration_complete_multi", "{0}か所の探索が終わりました！", "{0} explorations are over!"),
    ("ian_quest_complete_header", "クエスト達成！", "Quest Complete!"),
]


# --- header, items, shared dialogs --------------------------------------------------------
SHARED = [
    ("currency_1", "ゴールド", "Gold"),
    ("currency_2", "ジェム", "Gems"),
    ("currency_3", "内装チケット", "Decor Tickets"),
    ("shop_exp", "お店の経験値", "Shop EXP"),
    ("achieved_items_text", "手に入れたもの", "You Received"),
    ("owned_item_count_change_format", "所持数 {0} → {1}", "Owned {0} → {1}"),
    ("receive_item_count_format", "×{0}", "×{0}"),
    ("increase_format", "+{0}", "+{0}"),
    ("day_index_format", "{0}日目", "Day {0}"),
    ("confirm_use_gems", "ジェムを使いますか？", "Use gems?"),
    ("complete_use_gems", "{0}ジェムで完了", "Finish for gems: {0}"),
    ("continue_to_purchase", "ジェムを購入する", "Buy Gems"),
    ("video_ad_fail_header", "動画を再生できませんでした", "Video Unavailable"),
    ("video_ad_fail_text", f"動画を最後まで再生できませんでした。{NL}しばらくしてからお試しください。",
     f"The video could not be played to the end.{NL}Please try again later."),
    ("video_ad_watch", "動画を見る", "Watch a Video"),
    ("video_ad_tries_left", "本日あと{0}回", "{0} left today"),
    ("remaining_time_none", "まもなく", "Soon"),
    ("remaining_time_seconds_format", "残り{0}秒", "{0}s left"),
    ("remaining_time_minutes_format", "残り{0}分", "{0}m left"),
    ("remaining_time_hours_format", "残り{0}時間", "{0}h left"),
    ("remaining_time_days_format", "残り{0}日", "{0}d left"),
    ("sales_until_next_level_format", "次の販売レベルまであと{0}個", "Sales to the next level: {0}"),
    ("item_sales_level_update_tomorrow", "明日、販売レベルが上がります", "The sales level rises tomorrow"),
    ("unlock_content_header_1", "新しいレシピを覚えました！", "New Recipe Learned!"),
    ("unlock_content_header_2", "新しいお店が開きました！", "A New Shop Has Opened!"),
    ("unlock_content_header_3", "新しい探索先が見つかりました！", "A New Place to Explore!"),
    ("unlock_content_header_4", "市場に新しい品物が入りました！", "New Goods at the Market!"),
    ("unlock_content_header_5", "新しい内装が買えるようになりました！", "New Decorations Available!"),
    ("unlock_content_header_6", "お店を広げられるようになりました！", "Shop Upgrades Available!"),
    ("unlock_content_header_7", "{0}で新しい素材が見つかるようになりました！", "New ingredients can now be found at {0}!"),
    ("unlock_content_header_8_1", "ダスケルのくじが引けるようになりました！", "Daskel's Lottery Is Open!"),
    ("unlock_content_header_8_2", "一括販売ができるようになりました！", "Instant Sell-Out Is Available!"),
    ("unlock_content_header_8_3", "お届け依頼が届くようになりました！", "Delivery Orders Have Begun!"),
    ("unlock_content_header_9", "内装屋が開きました！", "The Decorator Has Opened!"),
    ("unlock_content_header_10", "新しいパックが登場しました！", "A New Pack Is Available!"),
    ("item_category_-1", "すべての品物", "all goods"),
    ("market_-1", "すべてのお店", "every shop"),
    ("exploration_-1", "すべての探索先", "every destination"),
]


# footer, header and level-up labels
SHELL_LABELS = [
    ("ui_footer_town", "町", "Town"),
    ("ui_footer_exploration", "探索", "Explore"),
    ("ui_footer_home", "お店", "Shop"),
    ("ui_footer_alchemy", "錬金", "Alchemy"),
    ("ui_footer_settings", "設定", "Settings"),
    ("ui_header_shop_level", "お店Lv", "Shop Lv"),
    ("ui_header_alchemy_level", "錬金Lv", "Alchemy Lv"),
    ("ui_level_up_shop", "お店のレベルが上がった！", "Shop Level Up!"),
    ("ui_level_up_alchemy", "錬金レベルが上がった！", "Alchemy Level Up!"),
]


PAGE_LABELS = [
    ("ui_page_previous", "‹", "‹"),
    ("ui_page_next", "›", "›"),
]


ITEM_LABELS = [
    ("ui_item_owned", "所持数", "Owned"),
    ("ui_item_price", "売値", "Price"),
    ("ui_item_sales_level", "販売レベル", "Sales Level"),
    ("ui_item_grade", "グレード", "Grade"),
    ("ui_return", "戻る", "Back"),
]


NEXT_LABELS = [
    ("ui_next", "次へ", "Next"),
]


# Labels and messages of the shared game UI (header, level-up popup, common dialogs, the stand-in gem shop).
SHARED_UI_LABELS = [
    ("ui_levelup_shop", "お店のレベルアップ！", "Shop Level Up!"),
    ("ui_header_max", "MAX", "MAX"),
    ("ui_levelup_alchemy", "錬金レベルアップ！", "Alchemy Level Up!"),
    ("orbs_missing_text", "ジェムが足りません。", "You do not have enough gems."),
    ("currency_missing_text", "足りない分をジェムで支払えます。", "You can pay what is missing with gems."),
    ("ui_purchasegems_title", "ジェムショップ", "Gem Shop"),
    ("ui_purchasegems_placeholder", "ここにはジェムのパック、お得なセット、動画で手に入る無料のジェムが並びます。準備中です。",
     "The gem shop will offer gem packs, package deals and free gems for watching a video. It is being prepared."),
]
