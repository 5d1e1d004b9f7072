"""The settings tab: its pages (news, help, about, contact, rankings), notifications, switches,
the transfer page and the received-items list: texts and labels."""

from world import NL

TEXTS = [
    ("settings_news_header", "お知らせ", "News"),
    ("settings_help_header", "ヘルプ", "Help"),
    ("about_application_terms_of_use", "利用規約", "Terms of Service"),
    ("about_application_privacy_policy", "プライバシーポリシー", "Privacy Policy"),
    ("about_application_copyright_notice", "権利表記", "Copyright Notice"),
    ("contact_us_dialog_header", "お問い合わせ", "Contact Us"),
    ("contact_us_dialog_text", "OKを押してメールを作成", "Press OK to write an e-mail."),
    ("contact_us_mail_subject", "お問い合わせ", "Support request"),
    ("contact_us_no_mail_header", "メールを作成できません", "No Mail Program"),
    ("contact_us_no_mail_text", f"次の宛先にメールでお問い合わせください。{NL}{{0}}{NL}件名：{{1}}{NL}本文に次の行を添えてください。{NL}{{2}}",
     f"Please write to this address:{NL}{{0}}{NL}Subject: {{1}}{NL}and add these lines to your message:{NL}{{2}}"),
    ("contact_us_mail_facts", f"ユーザーID: {{0}}{NL}OS: {{1}}{NL}端末: {{2}}{NL}バージョン: {{3}}",
     f"User ID: {{0}}{NL}OS: {{1}}{NL}Device: {{2}}{NL}Version: {{3}}"),
    ("contact_us_mail_contents",
     f"ご用件をこの下にお書きください。{NL}{NL}{NL}――――――――{NL}ユーザーID: {{0}}{NL}OS: {{1}}{NL}端末: {{2}}{NL}バージョン: {{3}}",
     f"Please write your message below.{NL}{NL}{NL}--------{NL}User ID: {{0}}{NL}OS: {{1}}{NL}Device: {{2}}{NL}Version: {{3}}"),
    ("ranking_user_not_authorized", "ランキングを見るにはサインインしてください。", "Please sign in to see the rankings."),
    ("notification_sold_out_header", "品物が売り切れました", "Sold Out!"),
    ("notification_sold_out_text", "棚の品物がすべて売れました。補充しに行きましょう！",
     "Every shelf has sold out. Time to restock!"),
    ("notification_exploration_complete_header", "探索から帰ってきました", "Back from Exploring"),
    ("notification_exploration_complete_text", "探索が終わりました。見つけた素材を受け取りましょう！",
     "An exploration is over. Come and collect what was found!"),
    ("notification_delivery_quest_start_header", "お届け依頼が届きました", "A New Delivery Order"),
    ("notification_delivery_quest_start_text", "お店にお届けの依頼が来ています。", "Someone at the shop is waiting with an order."),
    ("notification_come_back_header_1", "メレヴィンのお店", "Merevin's Shop"),
    ("notification_come_back_text_1", "お客さんがお店の前で待っていますよ。", "Customers are waiting outside the shop."),
    ("notification_come_back_header_2", "大釜がさみしがっています", "The Cauldron Misses You"),
    ("notification_come_back_text_2", "新しいレシピを試してみませんか？", "Why not try a new recipe?"),
    ("notification_come_back_header_3", "ケストルーンより", "News from Kestrune"),
    ("notification_come_back_text_3", "市場に新しい素材が入荷しています。", "The market has fresh ingredients in stock."),
]


RECEIVED_ITEMS = [
    ("received_items_login_bonus_format", "ログインボーナス {0}日目", "Login bonus, day {0}"),
    ("received_items_row_format", "{0} ×{1}", "{0} ×{1}"),
]


# labels of the settings tab's layouts
LABELS = [
    ("ui_settings_header", "設定", "Settings"),
    ("ui_settings_sound", "サウンド", "Sound"),
    ("ui_settings_notifications", "通知", "Notifications"),
    ("ui_settings_transfer", "データ引き継ぎ", "Transfer Data"),
    ("ui_settings_story_review", "ストーリーを見る", "Stories"),
    ("ui_settings_tutorial_review", "遊び方", "How to Play"),
    ("ui_settings_ranking", "ランキング", "Rankings"),
    ("ui_ranking_gold", "所持ゴールド", "Gold"),
    ("ui_ranking_sales", "1日の売上", "Daily Sales"),
    ("ui_ranking_no_scores", "まだ記録がありません", "No scores yet"),
    ("ui_settings_about", "このアプリについて", "About"),
    ("ui_settings_contact", "お問い合わせ", "Contact Us"),
    ("ui_settings_delete_account", "アカウント削除", "Delete Account"),
    ("ui_settings_return_to_title", "タイトルへ戻る", "Back to Title"),
    ("ui_sound_bgm", "BGM", "Music"),
    ("ui_sound_se", "効果音", "Sound Effects"),
    ("ui_sound_mute", "ミュート", "Mute"),
    ("ui_notification_sold_out", "売り切れのお知らせ", "Sold-out alerts"),
    ("ui_notification_exploration", "探索完了のお知らせ", "Exploration alerts"),
    ("ui_notification_delivery", "お届け依頼のお知らせ", "Delivery order alerts"),
    ("ui_notification_come_back", "おさそいのお知らせ", "Reminders"),
    ("ui_switch_on", "オン", "On"),
    ("ui_switch_off", "オフ", "Off"),
    ("ui_migration_user_id", "ユーザーID", "User ID"),
    ("ui_migration_code", "引き継ぎコード", "Transfer Code"),
    ("ui_migration_issue", "コードを発行する", "Issue a Code"),
    ("ui_migration_enter", "コードを入力する", "Enter a Code"),
    ("ui_migration_submit", "引き継ぐ", "Transfer"),
    ("ui_migration_cancel", "発行を取り消す", "Cancel the Code"),
    ("ui_migration_copy", "コピー", "Copy"),
    ("ui_migration_warning", "注意事項を読む", "Read This First"),
]


MORE_LABELS = [
    ("ui_sound_reset", "初期設定に戻す", "Reset to Default"),
    ("ui_notification_service", "運営からのお知らせ", "News from the shop"),
    ("ui_settings_gems", "ジェムショップ", "Gem Shop"),
    ("ui_settings_campaign", "期間限定セール開催中！", "Limited-Time Offers!"),
    ("ui_settings_received_items", "受け取り履歴", "Received Items"),
    ("ui_received_items_empty", "まだ何も受け取っていません", "Nothing received yet"),
]
