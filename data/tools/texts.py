"""Fixed texts of the game: every key the program asks for by name, in Japanese and English.

Entries are (key, japanese, english). A line break inside a text is written as the two characters
backslash and n (so "\\n" in this source). Placeholders {0}, {1} follow the callers' arguments.
"""

from world import (CHARACTERS, MARKET_KEEPERS, DECO_KEEPER, QUEST_GIVERS, LOCATION_WORDS, EXPLORERS,
                   TUTORIAL_CARDS)

NL = "\\n"

# --- connection, server answers and dialogs -----------------------------------------------
CORE = [
    ("common_dialog_ok", "OK", "OK"),
    ("common_dialog_cancel", "キャンセル", "Cancel"),
    ("close", "閉じる", "Close"),
    ("connection_error", "通信エラー", "Connection Error"),
    # both variants use the same body; its texts are the game's defaults
    ("connection_error_details_format",
     f"{NL}通信中にエラーが発生しました{NL}エラーコード: {{0}}{NL}{NL}{NL}通信環境を確認して再接続を行うか{NL}一度アプリを終了してください。",
     f"Connection error has occurred.{NL}Error code: {{0}}{NL}Check your internet connection or try restarting the app."),
    ("connection_error_details_format_fatal",
     f"{NL}通信中にエラーが発生しました{NL}エラーコード: {{0}}{NL}{NL}{NL}通信環境を確認して再接続を行うか{NL}一度アプリを終了してください。",
     f"Connection error has occurred.{NL}Error code: {{0}}{NL}Check your internet connection or try restarting the app."),
    ("api_error_retry", "リトライ", "Retry"),
    ("api_error_back_to_title", "タイトルへ戻る", "Back to Title"),
    ("api_error_close_app", "終了", "Close App"),
    ("api_error", "エラー", "Error"),
    ("api_error_msg", f"エラーが発生しました。{NL}{{1}}{NL}（コード: {{0}}）", f"Something went wrong.{NL}{{1}}{NL}(Code: {{0}})"),
    # the text of a status that has none of its own (api_error_msg shows the code beside it)
    ("api_status_unknown", "予期しないエラーが発生しました。", "An unexpected error occurred."),
    # the screen shown when the local game server's database is damaged (before any other texts can load)
    ("server_data_damaged_title", "ゲームのデータが壊れています", "The Game's Data Is Damaged"),
    ("server_data_damaged_body", f"このパソコンのゲームサーバーのデータベースを読み込めません。{NL}{{0}}",
     f"The game server's database on this computer cannot be read:{NL}{{0}}"),
    ("server_data_damaged_backup", "{0} のバックアップから復元できます。壊れたファイルは消さずに残します。",
     "It can be restored from the backup of {0}. The damaged file is kept, not deleted."),
    ("server_data_damaged_no_backup", "バックアップが見つかりません。ファイルはそのまま残しています。",
     "No backup was found. The file is left as it is."),
    ("server_data_damaged_restore_failed", "復元できませんでした。", "The backup could not be restored."),
    ("server_data_damaged_restore", "バックアップから復元", "Restore Backup"),
    ("api_maintenance", "メンテナンス中", "Under Maintenance"),
    ("api_maintenance_msg", "メンテナンス終了日時: {0}", "Maintenance ends: {0}"),
    ("api_maintenance_no_end", "未定", "to be announced"),
    ("app_update_needed", "アップデートのお知らせ", "Update Available"),
    ("app_update_needed_msg", f"新しいバージョンが公開されています。{NL}アップデートしてからお楽しみください。",
     f"A new version of the game is available.{NL}Please update to continue playing."),
    ("api_user_data_not_found", "データエラー", "Data Error"),
    ("api_user_data_not_found_msg", f"プレイヤーデータを読み込めませんでした。{NL}タイトルへ戻ります。",
     f"Your player data could not be loaded.{NL}Returning to the title screen."),
    ("force_masterdata_update_header", "アプリデータの更新が必要です", "Game Data Update Needed"),
    ("force_masterdata_update_text", "タイトルに遷移してアプリデータを更新します", "Returning to the title screen to update the game data."),
    ("date_changed", "日付が変わりました", "A New Day"),
    ("date_changed_msg", f"日付が変わりました。{NL}タイトルへ戻ってデータを更新します。",
     f"The day has changed.{NL}Returning to the title screen to refresh your data."),
    ("system_datetime_format", "yyyy/MM/dd HH:mm", "MM/dd/yyyy HH:mm"),
    ("time_format", "hh\\:mm\\:ss", "hh\\:mm\\:ss"),
    ("client_error", "エラー", "Error"),
    ("client_error_text", f"問題が発生したため、表示できませんでした。{NL}しばらくしてからもう一度お試しください。",
     f"Something went wrong and this could not be shown.{NL}Please try again later."),
    ("back_btn_quit_app_header", "アプリを終了", "Closing the App"),
    ("back_btn_quit_app_text", "本当にアプリを終了しますか？", "Are you sure you want to exit?"),
]

# Status texts shown inside api_error_msg ({1} = the text of api_status_<status>). The server's codes are
# 2 + API number (3 digits) + case (3 digits); every API shares cases 001 to 003 and 501, and some add
# their own from 010 up. API numbers 1 to 42 are the server's endpoint numbers (41 is unused).
API_NUMBERS = [n for n in range(1, 43) if n != 41]
API_COMMON_CASES = {
    1: ("リクエストの内容が正しくありません。", "The request was not valid."),
    2: ("リクエストの認証に失敗しました。端末の時刻をご確認ください。",
        "The request could not be verified. Please check your device's clock."),
    3: ("アカウントの認証に失敗しました。", "Your account could not be verified."),
    501: ("この機能はまだご利用いただけません。", "This feature is not available yet."),
}
API_SPECIFIC = [
    (2000404, "不明なリクエストです。", "Unknown request."),
    (2006010, "ユーザーIDまたは引き継ぎコードが正しくありません。", "The user ID or transfer code is not correct."),
    (2007010, "引き継ぎの手続き中ではありません。", "No account transfer is in progress."),
    (2008003, "この端末のデータはすでに引き継がれています。", "This device's data has already been transferred."),
    (2008013, "引き継ぎはすでに完了しています。", "The transfer has already been completed."),
    (2018010, "その棚はありません。", "That shelf does not exist."),
    (2018011, "その品物は持っていません。", "You do not own that item."),
    (2018012, "並べる数が多すぎます。", "That is more than the shelf can hold."),
    (2040010, "いまはお届けの依頼がありません。", "There are no delivery orders right now."),
]


def api_status_texts():
    texts = {}
    for api in API_NUMBERS:
        for case, (jp, en) in API_COMMON_CASES.items():
            texts[2_000_000 + api * 1000 + case] = (jp, en)
    for code, jp, en in API_SPECIFIC:
        texts[code] = (jp, en)
    return [(f"api_status_{code}", jp, en) for code, (jp, en) in sorted(texts.items())]


# --- title, consent, account, transfer, settings -----------------------------------------
TITLE = [
    # the privacy consent of the ad and attribution services (the desktop stand-in's panel)
    ("consent_panel_title", "データの利用について", "Your Data"),
    ("consent_panel_body", f"広告の表示とゲームの改善のために、この端末の情報を利用してもよろしいですか？{NL}この設定はあとから変更できます。",
     f"May we use information from this device to show ads and improve the game?{NL}You can change this later."),
    ("consent_panel_accept", "同意する", "Accept"),
    ("consent_panel_decline", "同意しない", "Decline"),
    ("gdpr_need_all_accept_title", "同意が必要です", "Consent Needed"),
    ("gdpr_need_all_accept_body", f"ゲームを始めるには、すべての項目に同意してください。",
     "Please accept every item to start the game."),
    ("login_reset_data_text", f"アプリデータを再取得しますか？{NL}（プレイヤーデータは消えません）",
     f"Download the game data again?{NL}(Your progress will not be lost.)"),
    ("login_reset_data_yes", "再取得する", "Download"),
    ("login_reset_data_no", "やめる", "Not Now"),
    ("account_deleted_header", "アカウント削除済み", "Account Deleted"),
    ("account_deleted_body", f"このアカウントは削除されています。{NL}新しくゲームを始めます。",
     f"This account has been deleted.{NL}A new game will begin."),
    ("account_doesnt_exist", "アカウントがまだありません。", "There is no account yet."),
    ("delete_account_check_header_1", "アカウント削除", "Delete Account"),
    ("delete_account_check_body_1", f"アカウントを削除すると、すべてのプレイデータが失われます。{NL}本当に削除しますか？",
     f"Deleting your account erases all of your progress.{NL}Do you really want to delete it?"),
    ("delete_account_accept_1", "削除する", "Delete"),
    ("delete_account_cancel_1", "やめる", "Keep"),
    ("delete_account_check_header_2", "最終確認", "Final Check"),
    ("delete_account_check_body_2", f"削除したアカウントは元に戻せません。{NL}購入したジェムも失われます。よろしいですか？",
     f"A deleted account cannot be restored.{NL}Any gems you bought will be lost too. Continue?"),
    ("delete_account_accept_2", "完全に削除する", "Delete Forever"),
    ("delete_account_cancel_2", "やめる", "Keep"),
    ("delete_account_complete_header", "削除完了", "Account Deleted"),
    ("delete_account_complete_body", "アカウントを削除しました。ご利用ありがとうございました。",
     "Your account has been deleted. Thank you for playing."),
    ("migration_code_header", "データ引き継ぎ", "Transfer Data"),
    ("migration_title_button", "タイトルへ", "To Title"),
    ("migration_disclaimer_header", "引き継ぎの注意事項", "About Data Transfer"),
    ("migration_start_confirm_header", "引き継ぎコードの発行", "Issue a Transfer Code"),
    ("migration_start_confirm_text", f"引き継ぎコードを発行します。{NL}発行中はこの端末で遊べなくなります。よろしいですか？",
     f"A transfer code will be issued.{NL}While it is active you cannot play on this device. Continue?"),
    ("migration_cancel_confirm_header", "引き継ぎの取り消し", "Cancel Transfer"),
    ("migration_cancel_confirm_text", f"発行した引き継ぎコードを取り消して、{NL}この端末で遊び続けますか？",
     f"Cancel the transfer code and{NL}keep playing on this device?"),
    ("migration_cancel_confirm_yes", "取り消す", "Cancel Transfer"),
    ("migration_cancel_confirm_no", "戻る", "Back"),
    ("migration_completed_header", "引き継ぎ完了", "Transfer Complete"),
    ("migration_completed_body", f"データは別の端末に引き継がれました。{NL}この端末では遊べません。",
     f"Your data has moved to another device.{NL}It can no longer be played on this one."),
    ("migration_result_success_header", "引き継ぎ成功", "Transfer Succeeded"),
    ("migration_result_success_message", "データの引き継ぎが完了しました。", "Your data has been transferred."),
    ("migration_result_fail_header", "引き継ぎ失敗", "Transfer Failed"),
    ("migration_result_fail_message", f"ユーザーIDと引き継ぎコードをご確認のうえ、{NL}もう一度お試しください。",
     f"Please check your user ID and transfer code{NL}and try again."),
    ("return_to_title_confirm_header", "タイトルへ戻る", "Back to Title"),
    ("return_to_title_confirm_text", "タイトル画面へ戻りますか？", "Are you sure?"),
    ("settings_news_header", "お知らせ", "News"),
    ("settings_help_header", "ヘルプ", "Help"),
    ("about_application_terms_of_use", "利用規約", "Terms of Service"),
    ("about_application_privacy_policy", "プライバシーポリシー", "Privacy Policy"),
    ("about_application_copyright_notice", "権利表記", "Copyright Notice"),
    ("contact_us_dialog_header", "お問い合わせ", "Contact Us"),
    ("contact_us_dialog_text", "OKを押してメールを作成", "Press OK to write an e-mail."),
    ("contact_us_mail_subject", "お問い合わせ", "Support request"),
    ("contact_us_no_mail_header", "メールを作成できません", "No Mail Program"),
    ("contact_us_no_mail_text", f"次の宛先にメールでお問い合わせください。{NL}{{0}}{NL}{NL}件名：{{1}}{NL}{{2}}",
     f"Please write to this address.{NL}{{0}}{NL}{NL}Subject: {{1}}{NL}{{2}}"),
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
    ("ian_item_soldout", "{0}が売り切れました！", "{0} sold out!"),
    ("ian_item_soldout_multi", "{0}種類の品物が売り切れました！", "{0} kinds of items sold out!"),
    ("ian_exploration_complete", "{0}の探索が終わりました！", "The exploration of {0} is over!"),
    ("ian_exploration_complete_multi", "{0}か所の探索が終わりました！", "{0} explorations are over!"),
    ("ian_quest_complete_header", "クエスト達成！", "Quest Complete!"),
    ("received_items_login_bonus_format", "ログインボーナス {0}日目", "Login bonus, day {0}"),
    ("received_items_row_format", "{0} ×{1}", "{0} ×{1}"),
    ("purchase_gems_act_on_settlement", "資金決済法に基づく表記", "Payment Services Act Notice"),
    ("purchase_gems_specified_commercial_transaction", "特定商取引に基づく表記", "Commercial Transactions Notice"),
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

HOME = [
    ("home_impossible_open_editor", "いまは棚を編集できません。", "The shelves can't be edited right now."),
    ("home_sellout_not_active", "売り切れる品物がありません。", "There is nothing on the shelves to sell."),
    ("register_receive_error_header", "受け取りエラー", "Collection Failed"),
    ("register_receive_error_body", f"売り上げを受け取れませんでした。{NL}もう一度お試しください。",
     f"The sales could not be collected.{NL}Please try again."),
    ("present_box_date_format", "yyyy/MM/dd HH:mm", "MM/dd/yyyy HH:mm"),
    ("present_receive_limit", "受け取り期限: {0}", "Claim by: {0}"),
    ("present_received_date", "受け取り日時: {0}", "Received: {0}"),
    ("present_history_expired", "期限切れ", "Expired"),
    ("present_receive_impossible_expired", "受け取り期限が過ぎています。", "This present has expired."),
    ("home_sell_out_header", "一括販売", "Instant Sell-Out"),
    ("home_sell_out_text", f"棚の品物をすべて今すぐ売りますか？", "Sell everything on the shelves right now?"),
    ("home_sell_out_text_first_time", f"棚の品物をすべて今すぐ売りますか？{NL}初回は無料です！",
     f"Sell everything on the shelves right now?{NL}Your first time is free!"),
    ("home_sell_out_free_btn", "無料で売る", "Sell for Free"),
    ("home_sell_out_first_time_free", "初回無料", "First time free"),
    ("home_sell_out_use_gems", "{0}ジェムで売る", "Sell for gems: {0}"),
    ("home_sell_out_use_gems_details", "ジェムを使ってすぐに売ります", "Use gems to sell at once"),
    ("instant_sell_receive", "受け取る", "Collect"),
    ("home_gacha_header", "ダスケルのくじ", "Daskel's Lottery"),
    ("home_gacha_text1", f"動画を見てくじを引こう！{NL}何が出るかはお楽しみ。",
     f"Watch a video and draw a ticket!{NL}What will you get?"),
    ("home_gacha_reset", "{0}にリセット", "Resets at {0}"),
    ("login_bonus_until_format", "{0}まで", "Until {0}"),
    ("shelf_editor_auto_confirm", "自動で並べる", "Fill Automatically"),
    ("tutorial_shelf_editor_error", "品物をすべて棚に並べてください。", "Please put every item on the shelves."),
]

ALCHEMY = [
    ("alchemy_refill", "補充しました", "Restocked"),
    ("alchemy_display", "棚に並べました", "Put on display"),
    ("alchemy_insert_in_pot", "大釜に入れる", "Add to Cauldron"),
    ("alchemy_detail_grade_format", "グレード{0}以上の素材が必要", "Needs an ingredient of grade {0} or higher"),
    ("alchemy_item_use_header", "使う素材", "Ingredients to Use"),
    ("alchemy_item_use_format", "{0} → {1}", "{0} → {1}"),
    ("alchemy_material_count_format", "素材 {0}/{1}", "Ingredients {0}/{1}"),
    ("alchemy_material_count_change_format", "素材 {0} → {1}/{2}", "Ingredients {0} → {1}/{2}"),
    ("alchemy_recipe_history_text", "前回と同じ素材で調合しますか？", "Craft with the same ingredients as last time?"),
    ("alchemy_recipe_history_do_not_use", "自分で選ぶ", "Choose Myself"),
    ("alchemy_recipe_ingredient_count_limit_format", "素材は{0}個まで", "Ingredient limit: {0}"),
    ("alchemy_recipe_name_count_format", "{0} ×{1}", "{0} ×{1}"),
    ("alchemy_result_bonus_chance", "ボーナスチャンス！", "Bonus Chance!"),
    ("alchemy_result_retry_chance_text", "動画を見ると、もう一度調合できます。", "Watch a video to try the craft again."),
    ("alchemy_result_retry_chance_format", "成功率×{0}でリトライ！", "Retry with success ×{0}!"),
    ("alchemy_result_retry_repeat_chance_format", "さらに成功率×{0}でリトライ！", "Retry again with success ×{0}!"),
    ("alchemy_result_retry_guaranteed", "次は必ず成功！", "Success guaranteed next time!"),
    ("alchemy_ad_button_success", "動画を見てもう1セット", "Watch a video for one more batch"),
    ("alchemy_ad_button_fail", "動画を見てリトライ", "Watch a video to retry"),
    ("recipe_number_format", "No.{0}", "No. {0}"),
    ("alchemy_recipe_difficulty_1", "不可能", "Impossible"),
    ("alchemy_recipe_difficulty_2", "むずかしい", "Hard"),
    ("alchemy_recipe_difficulty_3", "できそう", "Possible"),
    ("alchemy_recipe_difficulty_4", "ふつう", "Normal"),
    ("alchemy_recipe_difficulty_5", "かんたん", "Easy"),
    ("alchemy_recipe_difficulty_6", "とてもかんたん", "Very Easy"),
    ("alchemy_impossible_max_reached", "これ以上持てません。", "You can't hold any more of this."),
    ("alchemy_impossible_total_item_count_max_reached", "棚と倉庫がいっぱいです。", "Your shelves and storeroom are full."),
    ("alchemy_impossible_recipe_too_difficult", "錬金レベルが足りません。", "Your alchemy level is too low."),
    ("alchemy_impossible_recipe_key_item_missing", "{0}が必要です。", "You need {0}."),
    ("alchemy_impossible_recipe_grade_missing", "{0}の素材が必要です。", "You need a {0} ingredient."),
    ("alchemy_impossible_recipe_owned_ingredient_element_value_too_low", "{0}の素材が足りません。",
     "You don't have enough {0} ingredients."),
    ("alchemy_impossible_recipe_owned_ingredient_element_value_too_high", "{0}が{1}以下になる素材がありません。",
     "No ingredient keeps {0} at {1} or below."),
    ("alchemy_impossible_craft_element_value_too_low", "{0}が足りません。", "Not enough {0}."),
    ("alchemy_impossible_craft_grade_missing", "{0}の素材を入れてください。", "Add a {0} ingredient."),
    ("alchemy_impossible_craft_key_item_missing", "{0}を入れてください。", "Add {0}."),
    ("alchemy_impossible_add_ingredient_cauldron_full", "大釜には{0}個までしか入りません。", "The cauldron holds only {0}."),
    ("alchemy_impossible_add_ingredient_element_value_too_high", "{0}が多すぎます。", "Too much {0}."),
    ("alchemy_impossible_add_ingredient_missing_item_count", "素材が足りません。", "You don't have enough of that."),
    ("alchemy_impossible_select_ingredient_cauldron_full", "大釜がいっぱいです（最大{0}個）。", "The cauldron is full (max {0})."),
    ("alchemy_impossible_select_ingredient_element_value_too_high", "{0}が多すぎて入れられません。",
     "That would be too much {0}."),
    ("alchemy_impossible_select_item_decrease", "これ以上減らせません。", "You can't take out any more."),
    ("alchemy_impossible_repeat_max_item_count_reached", "これ以上作っても持てません。", "You can't hold any more of this."),
    ("alchemy_impossible_repeat_max_total_item_count_reached", "棚がいっぱいで並べられません。",
     "The shelves are too full to display more."),
    ("alchemy_impossible_repeat_no_enough_items", "素材が足りないため、同じ調合はできません。",
     "Not enough ingredients to repeat the craft."),
]

EXPLORATION = [
    ("exploration_cost_free", "無料", "Free"),
    ("exploration_unknown", "？？？", "???"),
    ("exploration_already_completed", "探索はもう終わっています。", "This exploration is already over."),
    ("exploration_complete", "探索が終わりました！", "The exploration is over!"),
    ("exploration_complete_short", "完了", "Done"),
    ("exploration_complete_use_gems_special", "ジェムを使ってすぐに完了", "Use gems to finish now"),
    ("exploration_details_items_header", "見つかる素材", "Ingredients Found Here"),
    ("exploration_details_use_item_header", "探索許可証を使う", "Use a Pass"),
    ("exploration_details_use_item_confirm", "{0}を使って探索しますか？", "Use {0} to explore?"),
    ("exploration_instant_complete", "すぐに完了", "Finish Now"),
    ("exploration_instant_complete_text", "探索をすぐに完了しますか？", "Finish this exploration right away?"),
    ("exploration_insufficient_gold", "ゴールドが{0}足りません。", "You need {0} more gold."),
    ("exploration_insufficient_tickets", "{0}が{1}枚足りません。", "You need {1} more {0}."),
    ("exploration_not_enough_explorers", "探索に出られる人がいません。", "Nobody is free to go exploring."),
    ("exploration_video_ad_impossible_not_enough_time", "残り時間が短いため、動画は使えません。",
     "Too little time is left to use a video."),
    ("exploration_locked_error_location_1", "まだ行けません。", "You can't go there yet."),
    ("exploration_locked_error_location_2", f"まだ行けません。{NL}お店のレベルを上げてみよう。",
     f"You can't go there yet.{NL}Try raising your shop level."),
    ("exploration_locked_error_location_3", f"まだ行けません。{NL}お城の許可が必要です。",
     f"You can't go there yet.{NL}You need the castle's permit."),
    ("tutorial_exploration_item_description", "水の素材・木の素材", "Water and wood ingredients"),
    ("tutorial_exploration_flavor_text", "まずは近くの湖で、ハーブを摘んでみよう。",
     "Let's start by picking herbs at the nearby lake."),
    ("tutorial_exploration_during_exploration", "湖のほとりでハーブを探しています……", "Searching the lakeshore for herbs..."),
    ("tutorial_exploration_exploration_complete", "ハーブをたくさん見つけたよ！", "Found lots of herbs!"),
    ("tutorial_exploration_report", "行ってきます！ハーブならまかせて。", "I'm off! Leave the herbs to me."),
]

MARKET = [
    ("market_restock_title", "入荷", "Restock"),
    ("market_restock_text", "品物を入荷して、在庫を元に戻しますか？", "Restock the shop to refill every offer?"),
    ("market_restock_ad_button", "動画を見て入荷", "Watch a video to restock"),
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

DECORATION = [
    ("shop_lv_format", "Lv.{0}", "Lv. {0}"),
    ("deco_insufficient_level_format", "お店のレベル{0}で買えるようになります。", "Available from shop level {0}."),
    ("deco_return_without_changes_header", "変更を保存しません", "Leave Without Saving"),
    ("deco_return_without_changes_text", "内装の変更を保存せずに戻りますか？", "Go back without saving your changes?"),
    ("deco_return_without_changes_ok", "戻る", "Go Back"),
    ("deco_shelf_upgrade_impossible", "まだお店を広げられません。", "Shop upgrades aren't available yet."),
    ("deco_shelf_upgrade_insufficient_level_format", "お店のレベル{0}で広げられます。", "Available from shop level {0}."),
    ("deco_shelf_lv_upgrade_item_name", "棚の追加", "More Shelves"),
    ("deco_capacity_lv_upgrade_item_name", "棚の拡張", "Bigger Shelves"),
    ("deco_shelf_lv_upgrade_effect_format", "棚が{0}台になります", "Shelves: {0}"),
    ("deco_capacity_lv_upgrade_effect_format", "棚1台に{0}個並べられます", "Items per shelf: {0}"),
    ("deco_purchase_complete_header", "お支払い", "Payment"),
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
    ("video_standin_placement_format", "配置: {0}", "Placement: {0}"),
    ("video_standin_countdown_format", "報酬まであと{0}秒", "Reward in {0} s"),
    ("video_standin_done", "報酬を獲得しました。閉じてください。", "Reward earned. You may close the video."),
    ("offerwall_standin_title_format", "{0}さんのオファーウォール", "Offerwall for {0}"),
    ("offerwall_standin_body", f"ここに無料でジェムがもらえるオファーが並びます。{NL}（デスクトップ版の代わりの画面です）",
     f"Offers that earn free gems are listed here.{NL}(A stand-in screen on the desktop.)"),
]

STORY_TUTORIAL = [
    ("story_skip_title", "スキップ", "Skip"),
    ("story_skip_text", "ストーリーをスキップしますか？", "Skip this story?"),
    ("story_skip_confirm", "スキップする", "Skip"),
    ("game_end_dialog_title", "ありがとうございました", "Thank You for Playing"),
    ("game_end_dialog_text", f"ここまでのお話はおしまいです。{NL}これからもお店を楽しんでください！",
     f"That's the end of the story so far.{NL}Please keep enjoying your shop!"),
    ("story_review_header", "ストーリー", "Stories"),
    ("story_review_locked", "？？？", "???"),
    ("tutorial_review_header", "遊び方", "How to Play"),
    ("tutorial_review_locked", "???", "???"),
]

QUEST_CLEAR_TYPES = {
    1: ("品物を棚に並べる（{0}回）", "Put items on display ×{0}"),
    2: ("錬金術で何か作る（{0}回）", "Craft anything ×{0}"),
    3: ("市場で買い物をする（{0}回）", "Buy at the market ×{0}"),
    4: ("探索に出かける（{0}回）", "Go exploring ×{0}"),
    5: ("クエストを達成する（{0}個）", "Complete quests ×{0}"),
    6: ("お店のレベルを{0}にする", "Reach shop level {0}"),
    7: ("{0}を{1}個売る", "Sell {0} ×{1}"),
    8: ("錬金レベルを{0}にする", "Reach alchemy level {0}"),
    9: ("{0}を{1}回作る", "Craft {0} ×{1}"),
    10: ("{0}を{1}回探索する", "Explore {0} ×{1}"),
    11: ("{0}を{1}個集める", "Gather {0} ×{1}"),
    12: ("1日で{0}ゴールド稼ぐ", "Earn {0} gold in one day"),
    13: ("1個{0}ゴールド以上の品物を売る", "Sell an item worth {0} gold or more"),
    14: ("{0}の販売レベルを{1}にする", "Raise the sales level of {0} to {1}"),
    15: ("棚の数のレベルを{0}にする", "Reach shelf count level {0}"),
    16: ("棚の大きさのレベルを{0}にする", "Reach shelf size level {0}"),
    17: ("レシピを{0}個覚える", "Learn recipes ×{0}"),
    18: ("レシピを{0}個極める", "Master recipes ×{0}"),
    19: ("棚のランクを「{0}」にする", "Reach the display rank \"{0}\""),
}


# Labels that the screens' own layouts show (buttons, tabs, headings). No caller names these keys in its
# rules; the screen builders use them so that no visible text lives in code. Prefix ui_<screen>_.
UI_LABELS = [
    ("ui_title_tap_to_start", "タップしてスタート", "Tap to Start"),
    ("ui_title_version_format", "バージョン {0}", "Version {0}"),
    ("ui_title_user_id_format", "ユーザーID: {0}", "User ID: {0}"),
    ("ui_title_menu", "メニュー", "Menu"),
    ("ui_title_reset_data", "データ再取得", "Redownload Data"),
    ("ui_title_transfer", "データ引き継ぎ", "Transfer Data"),
    ("ui_consent_header", "ご利用にあたって", "Before You Play"),
    ("ui_consent_terms", "利用規約に同意する", "I accept the Terms of Service"),
    ("ui_consent_privacy", "プライバシーポリシーに同意する", "I accept the Privacy Policy"),
    ("ui_consent_data_collection", "ゲームの改善のためのデータ収集に同意する", "I agree to data collection that helps improve the game"),
    ("ui_consent_accept", "同意して始める", "Accept and Start"),
    ("ui_footer_town", "町", "Town"),
    ("ui_footer_exploration", "探索", "Explore"),
    ("ui_footer_home", "お店", "Shop"),
    ("ui_footer_alchemy", "錬金", "Alchemy"),
    ("ui_footer_settings", "設定", "Settings"),
    ("ui_header_shop_level", "お店Lv", "Shop Lv"),
    ("ui_header_alchemy_level", "錬金Lv", "Alchemy Lv"),
    ("ui_level_up_shop", "お店のレベルが上がった！", "Shop Level Up!"),
    ("ui_level_up_alchemy", "錬金レベルが上がった！", "Alchemy Level Up!"),
    ("ui_settings_header", "設定", "Settings"),
    ("ui_settings_sound", "サウンド", "Sound"),
    ("ui_settings_notifications", "通知", "Notifications"),
    ("ui_settings_transfer", "データ引き継ぎ", "Transfer Data"),
    ("ui_settings_story_review", "ストーリーを見る", "Stories"),
    ("ui_settings_tutorial_review", "遊び方", "How to Play"),
    ("ui_settings_ranking", "ランキング", "Rankings"),
    ("ui_ranking_gold", "所持ゴールド", "Gold"),
    ("ui_ranking_sales", "1日の売上", "Daily Sales"),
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
    ("ui_home_register", "レジ", "Register"),
    ("ui_home_present_box", "プレゼント", "Presents"),
    ("ui_home_present_history", "受け取り履歴", "History"),
    ("ui_home_present_receive", "受け取る", "Claim"),
    ("ui_home_present_receive_all", "すべて受け取る", "Claim All"),
    ("ui_home_present_empty", "プレゼントはありません", "No presents"),
    ("ui_home_login_bonus", "ログインボーナス", "Login Bonus"),
    ("ui_home_sell_out", "一括販売", "Sell Out"),
    ("ui_home_remaining_time", "残り時間", "Time Left"),
    ("ui_home_remaining_count", "個数", "Count"),
    ("ui_home_sales_record", "昨日の売り上げ", "Yesterday's Sales"),
    ("ui_home_sales_total", "売り上げ", "Takings"),
    ("ui_home_sales_count", "販売数", "Items Sold"),
    ("ui_home_sales_best", "いちばん高く売れた品物", "Best Seller"),
    ("ui_home_sales_new_record", "新記録！", "New record!"),
    ("ui_home_sales_previous", "これまでの記録", "Best so far"),
    ("ui_home_play_days", "営業{0}日目", "Day {0} of business"),
    ("ui_home_auto_refill", "売り切れた棚に品物を補充しました", "Sold-out shelves were restocked"),
    ("ui_home_sold_out", "売り切れ", "Sold out"),
    ("ui_shelf_editor_header", "棚の編集", "Edit Shelves"),
    ("ui_shelf_editor_done", "決定", "Done"),
    ("ui_shelf_editor_empty", "空き", "Empty"),
    ("ui_shelf_editor_rating", "棚の評価", "Display Rating"),
    ("ui_shelf_editor_rating_format", "棚の評価 {0} → {1}", "Display rating {0} → {1}"),
    ("ui_shelf_editor_details_format", "{0}　1個 {1}秒ごと", "{0}: one every {1} s"),
    ("ui_shelf_editor_refill", "補充", "Refill"),
    ("ui_shelf_editor_auto", "おまかせ", "Auto Fill"),
    ("ui_shelf_editor_remove", "下げる", "Remove"),
    ("ui_page_format", "{0} / {1}", "{0} / {1}"),
    ("ui_home_gacha", "くじ", "Lottery"),
    ("present_received_mark", "受け取り済み", "Received"),
    ("login_bonus_banner_0", "毎日ログインボーナス", "Daily Login Bonus"),
    ("login_bonus_banner_1", "毎日ログインボーナス", "Daily Login Bonus"),
    ("login_bonus_banner_2", "冬のログインボーナス", "Winter Login Bonus"),
    ("ui_home_shelf_editor", "棚の編集", "Shelves"),
    ("ui_alchemy_recipes", "レシピ", "Recipes"),
    ("ui_alchemy_storage", "倉庫", "Storeroom"),
    ("ui_alchemy_make", "調合する", "Craft"),
    ("ui_alchemy_start", "調合開始", "Start"),
    ("ui_alchemy_repeat", "もう一度", "Again"),
    ("ui_alchemy_key_item", "必要な素材", "Key Ingredient"),
    ("ui_alchemy_no_requirement", "なし", "None"),
    ("ui_alchemy_result_success", "成功！", "Success!"),
    ("ui_alchemy_result_super_success", "大成功！", "Great Success!"),
    ("ui_alchemy_result_fail", "失敗……", "Failed..."),
    ("ui_alchemy_element_fire", "火", "Fire"),
    ("ui_alchemy_element_water", "水", "Water"),
    ("ui_alchemy_element_wood", "木", "Wood"),
    ("ui_alchemy_sort", "並べかえ", "Sort"),
    ("ui_alchemy_recipe_select_header", "レシピを選ぶ", "Choose a Recipe"),
    ("ui_alchemy_item_select_header", "素材を選ぶ", "Choose Ingredients"),
    ("ui_alchemy_storage_header", "倉庫", "Storeroom"),
    ("ui_alchemy_grade_all", "すべて", "All"),
    ("ui_alchemy_grade_format", "G{0}", "G{0}"),
    ("ui_alchemy_new", "NEW", "NEW"),
    ("ui_alchemy_new_recipes_format", "新しいレシピ {0}", "New recipes: {0}"),
    ("ui_alchemy_page_format", "{0}/{1}", "{0}/{1}"),
    ("ui_alchemy_previous_page", "◀ 前へ", "◀ Prev"),
    ("ui_alchemy_next_page", "次へ ▶", "Next ▶"),
    ("ui_alchemy_cauldron_format", "大釜の中 {0}", "In the cauldron: {0}"),
    ("ui_alchemy_cauldron_empty", "大釜は空です", "The cauldron is empty"),
    ("ui_alchemy_gauge_format", "{0}  {1} / {2}", "{0}  {1} / {2}"),
    ("ui_alchemy_count_format", "{0}個", "×{0}"),
    ("ui_alchemy_owned_change_format", "所持 {0} → {1}", "Owned {0} → {1}"),
    ("ui_alchemy_crafting", "調合中……", "Crafting..."),
    ("ui_alchemy_tap_to_skip", "タップでスキップ", "Tap to skip"),
    ("ui_alchemy_result_count_format", "{0} ×{1}", "{0} ×{1}"),
    ("ui_alchemy_storage_empty", "倉庫は空です", "The storeroom is empty"),
    ("ui_alchemy_minus", "－", "−"),
    ("ui_alchemy_plus", "＋", "+"),
    ("ui_alchemy_max", "最大", "Max"),
    ("ui_alchemy_take_out", "取り出す", "Take Out"),
    ("ui_alchemy_history_use", "同じ素材で", "Same Ingredients"),
    ("ui_alchemy_mark_story", "物語", "Story"),
    ("ui_alchemy_mark_on_shelf", "陳列中", "On Shelf"),
    ("ui_alchemy_mark_sold_out", "売切", "Sold Out"),
    ("ui_alchemy_mark_delivery_ready", "納品OK", "Deliverable"),
    ("ui_alchemy_mark_delivery_missing", "納品不足", "Order Short"),
    ("ui_alchemy_storage_category_all", "すべて", "All"),
    ("ui_alchemy_storage_category_important", "大事な物", "Key Items"),
    ("ui_alchemy_storage_category_ingredient", "素材", "Ingredients"),
    ("ui_alchemy_storage_category_crafted", "調合品", "Crafted"),
    ("ui_alchemy_owned", "所持", "Owned"),
    ("ui_alchemy_popularity", "人気", "Selling time"),
    ("ui_alchemy_double_items", "動画を見ると 2倍に！", "Watch a video to double them!"),
    ("ui_exploration_header", "探索", "Exploration"),
    ("ui_exploration_cost", "費用", "Cost"),
    ("ui_exploration_time", "所要時間", "Duration"),
    ("ui_exploration_start", "出発", "Depart"),
    ("ui_exploration_explorer", "探索する人", "Explorer"),
    ("ui_exploration_result_header", "探索の結果", "Exploration Results"),
    ("ui_exploration_receive", "受け取る", "Collect"),
    ("ui_exploration_items", "見つかる素材", "Finds"),
    ("ui_new", "NEW", "NEW"),
    ("ui_town_market", "市場", "Market"),
    ("ui_town_castle", "お城", "Castle"),
    ("ui_town_decoration", "内装屋", "Decorator"),
    ("ui_market_header", "市場", "Market"),
    ("ui_market_stock_format", "在庫 {0}", "Stock {0}"),
    ("ui_market_video_offer", "動画でもらえる", "Free with a video"),
    ("ui_quest_header", "クエスト", "Quests"),
    ("ui_quest_daily", "デイリー", "Daily"),
    ("ui_quest_main", "メイン", "Main"),
    ("ui_quest_claim", "受け取る", "Claim"),
    ("ui_quest_claim_all", "まとめて受け取る", "Claim All"),
    ("ui_quest_complete", "達成", "Complete"),
    ("ui_quest_claimed", "受け取り済み", "Claimed"),
    ("ui_market_restock", "入荷", "Restock"),
    ("ui_market_sold_out", "売り切れ", "Sold Out"),
    ("ui_market_new", "NEW", "NEW"),
    ("ui_market_price_total", "合計 {0}", "Total {0}"),
    ("ui_market_received_format", "×{0}", "×{0}"),
    ("ui_quest_new", "NEW", "NEW"),
    ("ui_deco_header", "内装屋", "Decorator"),
    ("ui_deco_select", "内装をえらぶ", "Choose Decorations"),
    ("ui_deco_expand", "お店を広げる", "Expand the Shop"),
    ("ui_deco_purchase", "購入する", "Buy"),
    ("ui_deco_place", "置く", "Place"),
    ("ui_deco_owned", "所持", "Owned"),
    ("ui_deco_placed", "配置中", "Placed"),
    ("ui_deco_effect", "効果", "Effect"),
    ("ui_deco_total", "合計", "Total"),
    ("ui_gems_header", "ジェムショップ", "Gem Shop"),
    ("ui_gems_paid", "有償", "Paid"),
    ("ui_gems_free", "無償", "Free"),
    ("ui_gems_total", "合計", "Total"),
    ("ui_gems_restore", "購入の復元", "Restore Purchases"),
    ("ui_gems_offerwall", "無料でジェムをもらう", "Earn Free Gems"),
    ("ui_package_sale_buy", "購入する", "Buy"),
    ("ui_package_sale_contents", "セット内容", "Contents"),
    ("ui_page_previous", "‹", "‹"),
    ("ui_page_next", "›", "›"),
    ("ui_story_skip", "スキップ", "Skip"),
    ("ui_story_auto", "オート", "Auto"),
    ("ui_delivery_header", "お届け依頼", "Delivery Order"),
    ("ui_delivery_deadline", "期限", "Deadline"),
    ("ui_item_owned", "所持数", "Owned"),
    ("ui_item_price", "売値", "Price"),
    ("ui_item_sales_level", "販売レベル", "Sales Level"),
    ("ui_item_grade", "グレード", "Grade"),
    ("ui_return", "戻る", "Back"),
    ("ui_sound_reset", "初期設定に戻す", "Reset to Default"),
    ("ui_notification_service", "運営からのお知らせ", "News from the shop"),
    ("ui_settings_gems", "ジェムショップ", "Gem Shop"),
    ("ui_settings_campaign", "期間限定セール開催中！", "Limited-Time Offers!"),
    ("ui_settings_received_items", "受け取り履歴", "Received Items"),
    ("ui_received_items_empty", "まだ何も受け取っていません", "Nothing received yet"),
    ("ui_next", "次へ", "Next"),
    ("shelf_lv_upgrade", "棚の追加", "More Shelves"),
    ("capacity_lv_upgrade", "棚の拡張", "Bigger Shelves"),
]


# --- title, settings and web view labels -------------------------------------------------
LOGIN_LABELS = [
    ("ui_title_logo", "ケストルーンの錬金術師", "The Alchemist of Kestrune"),
    ("ui_title_new_game", "はじめから", "New Game"),
    ("ui_web_view_loading", "読み込み中…", "Loading…"),
    ("ui_web_view_error", "ページを表示できませんでした", "The page could not be shown."),
]


def quest_chatter():
    out = []
    lines = {
        7: {"entrance": ("今日の依頼はこれだ。腕の見せどころだぞ。", "Here are today's requests. Show us what you can do."),
            "exit": ("また明日も頼むぞ。", "I'll be counting on you tomorrow too."),
            "normal": ("依頼は毎朝5時に貼りかえるぞ。", "The requests change every morning at five.")},
        8: {"entrance": ("お城へようこそ。町の大事な依頼をまとめてあります。",
                         "Welcome to the castle. These are the town's important requests."),
            "exit": ("お気をつけて。", "Take care on your way."),
            "normal": ("一つずつ片づければ、きっと町いちばんのお店になりますよ。",
                       "One request at a time, and your shop will be the finest in town.")},
    }
    for cid, kinds in lines.items():
        for kind, (jp, en) in kinds.items():
            out.append((f"quest_{cid}_{kind}", jp, en))
    return out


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


def deco_chatter():
    c = DECO_KEEPER
    return [
        (f"deco_{c}_entrance_1", "いらっしゃい。お店の模様替えかな？", "Welcome. Thinking of redecorating?"),
        (f"deco_{c}_entrance_2", "今日はどんな雰囲気にしようか。", "What mood shall we go for today?"),
        (f"deco_{c}_normal_1", "内装を変えると、売れ行きも変わるものさ。", "Change the room and you change the sales."),
        (f"deco_{c}_normal_2", "カウンターはお店の顔だよ。", "The counter is the face of the shop."),
        (f"deco_{c}_exit_1", "またいつでもおいで。", "Come back any time."),
        (f"deco_{c}_confirm", "これでいいかな？", "Is this the one?"),
        (f"deco_{c}_buy", "いい選択だ！さっそく運ぼう。", "Excellent choice! I'll carry it over."),
    ]


def delivery_texts():
    out = [
        ("delivery_quest_remaining_time_format", "残り {0}:{1:00}:{2:00}", "{0}:{1:00}:{2:00} left"),
        ("give_item_header", "品物を届ける", "Deliver Items"),
        ("give_item_confirm_btn", "届ける", "Deliver"),
        ("give_item_go_to_alchemy", "作りに行く", "Go Craft"),
        ("give_item_reward_format", "お礼 {0}", "Reward {0}"),
        ("give_item_insufficient_owned_count_format", "所持数 {0}（足りません）", "Owned {0} (not enough)"),
    ]
    lines = {
        ("normal", "male"): [("頼んでいた品物、用意できているかな？", "Is my order ready?"),
                             ("急ぎで必要なんだ、よろしく頼むよ。", "I need it soon, if you can manage.")],
        ("normal", "female"): [("お願いしていた品物、できているかしら？", "Is my order ready yet?"),
                               ("楽しみに待っているわね。", "I'm looking forward to it.")],
        ("thank", "male"): [("ありがとう！助かったよ。", "Thank you! That's a great help."),
                            ("さすが評判のお店だ！", "Your shop lives up to its name!")],
        ("thank", "female"): [("ありがとう！大切に使うわ。", "Thank you! I'll treasure it."),
                              ("またお願いするわね。", "I'll come to you again.")],
    }
    for (kind, gender), variants in lines.items():
        for i, (jp, en) in enumerate(variants, start=1):
            out.append((f"delivery_quest_{kind}_{gender}_{i}", jp, en))
    return out


def hint_texts():
    # one key per page; the parser reads hint_<topic>_<n>, hint_exploration_end_<n>, hint_exploration_start_<n>
    # and hint_event_<requirement>_<set>_<page>; no other key may begin with "hint"
    return [
        ("hint_market_1", "市場で素材を買いそろえよう！", "Stock up on ingredients at the market!"),
        ("hint_market_2", "市場の品物は毎日入れかわるよ。", "The market's goods change every day."),
        ("hint_exploration_1", "探索に出かけると、市場にない素材も見つかるよ。",
         "Exploring turns up ingredients the market doesn't sell."),
        ("hint_exploration_end_1", "探索から帰ってきたみたい！結果を見に行こう。", "Someone's back from exploring! Let's see what they found."),
        ("hint_exploration_start_1", "手の空いている仲間がいるよ。探索に出てもらおう！",
         "A companion is free. Send them exploring!"),
        ("hint_alchemy_1", "素材がたまったら、工房で新しい品物を作ろう。", "Got ingredients? Craft something new in the workshop."),
        ("hint_alchemy_2", "属性のバランスがレシピの枠に入れば、調合できるよ。",
         "Keep each element inside the recipe's bounds and the craft can begin."),
        ("hint_display_1", "空いている棚があるよ。品物を並べよう！", "There's an empty shelf. Put something on it!"),
        ("hint_quest_1", "達成したクエストがあるよ。お礼を受け取りに行こう！", "A quest is complete. Go and collect the reward!"),
        ("hint_quest_2", "お城の掲示板に、お礼を待っているクエストがあるよ。", "A finished quest is waiting on the castle board."),
        ("hint_display_2", "棚がさみしいな。何か並べてみない？", "The shelves look bare. Shall we put something out?"),
        ("hint_reward_2", "レジがいっぱい！売り上げを受け取ろう。", "The register is full! Collect the takings."),
        ("hint_exploration_end_2", "探索の仲間が手を振ってるよ！", "Your explorer is waving at you!"),
        ("hint_exploration_start_2", "探索に出れば、めずらしい素材が見つかるかも。", "Go exploring and you may find something rare."),
        ("hint_reward_1", "レジに売り上げがたまっているよ。タップして受け取ろう！", "Sales are piling up in the register. Tap to collect!"),
        ("hint_event_1_1_1", "パン屋のトムさんが、ハーブのパンを探していたよ。", "Tom the Baker was looking for herb bread."),
        ("hint_event_1_1_2", "[item_2301]を作って棚に並べてみよう！", "Try making [item_2301] and putting it on display!"),
        ("hint_event_1_2_1", "トムさん、焼きたての香りが好きなんだって。", "Tom loves the smell of fresh baking."),
        ("hint_event_1_2_2", "野原のハーブと樫の樹皮で[item_2301]が作れるよ。", "Meadow Herb and Oak Bark make [item_2301]."),
        ("hint_event_2_1_1", "冒険者たちが辛いシチューを食べたがってるみたい。", "The adventurers want something spicy to eat."),
        ("hint_event_2_1_2", "[item_2302]なら喜ばれるかも。", "[item_2302] might go down well."),
        ("hint_event_3_1_1", "子どもたちが木のおもちゃを欲しがっているよ。", "The children are hoping for wooden toys."),
        ("hint_event_3_1_2", "[item_2403]を作ってみない？", "How about making [item_2403]?"),
    ]


REPORT_LINES = {
    # speaker suffix -> texts; the knight "2" speaks in his own voice, "male"/"female" are generic
    "2": {
        "about_lakeside": ("湖に着いたよ、姉さん！", "Made it to the lake, sis!"),
        "about_forest": ("森の奥まで行ってくる！", "Heading deep into the wood!"),
        "about_volcano": ("うわっ、熱い！でも負けないぞ。", "Whoa, it's hot! But I won't give up."),
        "about_harvesting": ("草むらをかき分けて探してるところ。", "Searching through the grass."),
        "about_harvesting_rare": ("光る草を見つけた！", "I found a glowing plant!"),
        "about_mining": ("岩を掘ってみるよ。", "Let's dig into this rock."),
        "about_mining_rare": ("岩の中に何か光ってる！", "Something's shining inside the rock!"),
        "about_hunting": ("すばしっこいやつを追いかけてる！", "Chasing something quick!"),
        "about_hunting_rare": ("大物だ！", "That's a big one!"),
        "feeling_very_good": ("今日はすごいものが見つかる気がする！", "I've got a feeling we'll find something amazing!"),
        "feeling_good": ("なんだかいい予感がするよ。", "I've a good feeling about this."),
        "feeling_normal": ("いつも通り、がんばってくる。", "Same as always. I'll do my best."),
        "result_good": ("いいものが見つかったよ！", "Found something good!"),
        "result_extreme": ("これはすごい！", "This is incredible!"),
        "result_unknown": ("見たことない素材だ！", "I've never seen this before!"),
        "result_normal": ("ちょっとずつ集まってきた。", "It's slowly adding up."),
        "complete_normal": ("ただいま！少しだけど持って帰ったよ。", "I'm back! Not much, but it's something."),
        "complete_good": ("ただいま！なかなかの収穫だよ。", "I'm back! A good haul."),
        "complete_very_good": ("ただいま！大収穫だよ、姉さん！", "I'm back! A huge haul, sis!"),
    },
    "male": {
        "about_lakeside": ("湖に着いたぞ！", "We've reached the lake!"),
        "about_forest": ("森に入ったぞ！", "Into the wood we go!"),
        "about_volcano": ("火山に着いた！あちち……", "Reached the volcano! Ouch, hot..."),
        "about_harvesting": ("草を摘んでるよ。", "Picking plants."),
        "about_harvesting_rare": ("珍しい草を発見！", "Found a rare plant!"),
        "about_mining": ("岩を掘ってるよ。", "Digging at the rocks."),
        "about_mining_rare": ("きらっと光った！", "Something sparkled!"),
        "about_hunting": ("何か追いかけてる！", "Chasing something!"),
        "about_hunting_rare": ("でっかいのがいる！", "There's a big one!"),
        "feeling_very_good": ("最高の予感！", "Best feeling ever!"),
        "feeling_good": ("今日はついてる気がする！", "Feeling lucky today!"),
        "feeling_normal": ("よし、行ってくる！", "Right, I'm off!"),
        "result_good": ("いいもの見っけ！", "Found a good one!"),
        "result_extreme": ("すごいのが出た！", "Look at this one!"),
        "result_unknown": ("なんだこれ？初めて見る！", "What's this? Never seen it!"),
        "result_normal": ("コツコツ集めてる。", "Gathering bit by bit."),
        "complete_normal": ("ただいま！ちょっとだけ取れたよ。", "I'm back! Found a little."),
        "complete_good": ("ただいま！けっこう取れた！", "I'm back! Found quite a lot!"),
        "complete_very_good": ("ただいま！大漁だよ！", "I'm back! What a haul!"),
    },
    "female": {
        "about_lakeside": ("湖に着いたわ。", "I've reached the lake."),
        "about_forest": ("森の中は静かね。", "It's quiet in the wood."),
        "about_volcano": ("火山はやっぱり暑いわね。", "The volcano really is hot."),
        "about_harvesting": ("草花を摘んでいるところよ。", "I'm picking flowers and herbs."),
        "about_harvesting_rare": ("めずらしい花を見つけたわ！", "I found a rare flower!"),
        "about_mining": ("岩を削っているの。", "I'm chipping at the rock."),
        "about_mining_rare": ("岩の中にきれいな石が！", "A pretty stone inside the rock!"),
        "about_hunting": ("小さな影を追いかけているわ。", "I'm following a little shadow."),
        "about_hunting_rare": ("大きな気配がするわ……", "Something big is nearby..."),
        "feeling_very_good": ("今日は素敵なことが起きそう！", "Something wonderful will happen today!"),
        "feeling_good": ("いい日になりそうね。", "It's going to be a good day."),
        "feeling_normal": ("のんびり探してくるわね。", "I'll take my time looking."),
        "result_good": ("いいものが見つかったわ！", "I found something nice!"),
        "result_extreme": ("まあ、すごいわ！", "Oh my, how splendid!"),
        "result_unknown": ("初めて見る素材ね。", "An ingredient I've never seen."),
        "result_normal": ("少しずつ集まってきたわ。", "It's coming together slowly."),
        "complete_normal": ("ただいま。少しだけど持ってきたわ。", "I'm back. I brought a little."),
        "complete_good": ("ただいま。なかなかの収穫よ。", "I'm back. A nice haul."),
        "complete_very_good": ("ただいま！見て、こんなにたくさん！", "I'm back! Look how much I found!"),
    },
}


def report_texts():
    suffixes = set()
    for rows in EXPLORERS.values():
        for (_, cid, table) in rows:
            suffixes.add(str(cid) if table == 1 else ("male" if table == 2 else "female"))
    out = []
    for suffix in sorted(suffixes):
        lines = REPORT_LINES[suffix]
        for loc, word in LOCATION_WORDS.items():
            jp, en = lines[f"about_{word}"]
            out.append((f"report_about_{word}_{suffix}", jp, en))
        for word in ("harvesting", "harvesting_rare", "mining", "mining_rare", "hunting", "hunting_rare"):
            jp, en = lines[f"about_{word}"]
            out.append((f"report_about_{word}_{suffix}", jp, en))
        for kind in ("very_good", "good", "normal"):
            jp, en = lines[f"feeling_{kind}"]
            out.append((f"report_feeling_{kind}_{suffix}", jp, en))
        for kind in ("good", "extreme", "unknown", "normal"):
            jp, en = lines[f"result_{kind}"]
            out.append((f"report_result_{kind}_{suffix}", jp, en))
        for kind in ("normal", "good", "very_good"):
            jp, en = lines[f"complete_{kind}"]
            out.append((f"report_complete_{kind}_{suffix}", jp, en))
    return out


# tutorial card pages: id -> [(jp, en)] one per page
CARD_PAGES = {
    1: [("町の市場では、素材を買うことができます。", "At the town market you can buy ingredients."),
        ("お店ごとに売っている素材が違います。", "Each shop sells different ingredients.")],
    2: [("仲間に探索をお願いすると、素材を集めてきてくれます。", "Ask a companion to explore and they'll bring back ingredients."),
        ("探索には時間とゴールドがかかります。", "Exploring takes time and gold.")],
    3: [("探索が終わったら、結果を受け取りましょう。", "When an exploration ends, collect the results.")],
    4: [("レシピを選ぶと、必要な属性がわかります。", "Choose a recipe to see the elements it needs."),
        ("難しさは錬金レベルで変わります。", "How hard a recipe is depends on your alchemy level.")],
    5: [("素材には火・水・木の属性があります。", "Ingredients carry Fire, Water and Wood."),
        ("属性の合計がレシピの枠に入るように素材を入れましょう。", "Add ingredients until each element sits inside the recipe's bounds."),
        ("枠に入ったら調合を始められます。", "Once they do, you can start the craft.")],
    6: [("作った品物は棚に並べて売ります。", "Put what you make on the shelves to sell it."),
        ("棚1台に並べられる数には限りがあります。", "Each shelf holds only so many items.")],
    7: [("お客さんは時間とともに品物を買っていきます。", "Customers buy your goods over time.")],
    8: [("売り上げはレジにたまります。タップして受け取りましょう。", "Sales collect in the register. Tap it to collect.")],
    9: [("売り上げでお店の経験値がたまり、レベルが上がります。", "Sales earn shop experience and raise your level.")],
    10: [("クエストを達成すると、お礼がもらえます。", "Complete quests to earn rewards."),
         ("毎日のクエストは朝5時に入れかわります。", "Daily quests change at five in the morning.")],
    101: [("ジェムや動画で、棚の品物をすぐに売り切ることができます。", "Use gems or a video to sell everything on the shelves at once.")],
    102: [("閉店中もお店は少しずつ品物を売っています。", "Even while you're away, the shop keeps selling a little.")],
    103: [("倉庫では持っている素材と品物を確かめられます。", "The storeroom shows every ingredient and item you own.")],
    104: [("内装屋では、お店の飾りを買うことができます。", "The decorator sells furnishings for your shop."),
          ("内装にはお店を助ける効果があります。", "Decorations have effects that help your shop.")],
    105: [("カテゴリを選んで、内装を選びましょう。", "Pick a category, then choose a decoration."),
          ("選んだ内装はすぐにお店に置かれます。", "What you choose is placed in the shop right away.")],
    106: [("棚を増やしたり、大きくしたりできます。", "You can add shelves or make them bigger.")],
    107: [("ベルを鳴らすと、市場の品物を入荷できます。", "Ring the bell to restock the market.")],
    108: [("木の店では、森の素材が手に入ります。", "The Wood Shop sells the forest's ingredients.")],
    110: [("お店にお届け依頼が来ることがあります。", "Sometimes a customer brings a delivery order."),
          ("期限までに品物を届けるとお礼がもらえます。", "Deliver before the deadline to earn a reward.")],
    111: [("棚の品物が売り切れるまでの時間を表示できます。", "You can show how long each shelf will last.")],
    112: [("棚をタップすると、並べる品物を変えられます。", "Tap a shelf to change what it displays.")],
    113: [("ささやきの森では、木の素材がたくさん見つかります。", "The Whispering Wood is full of wood ingredients.")],
    114: [("島ではめずらしい素材が見つかります。", "Rare ingredients wait on the island.")],
    115: [("売り切れた品物は、入荷すると補充されます。", "Sold-out offers come back when the shop restocks.")],
    116: [("ジェムや動画で、探索をすぐに終わらせられます。", "Use gems or a video to finish an exploration at once.")],
    117: [("ダスケルのくじは、動画を見ると引けます。", "Watch a video to draw from Daskel's lottery.")],
    118: [("調合に成功すると、動画でもう1セット作れることがあります。", "After a success, a video may give you one more batch.")],
    119: [("調合に失敗しても、動画でリトライできることがあります。", "After a failure, a video may let you try again.")],
    120: [("設定では音量や通知を変えられます。", "Change sound and notifications in the settings.")],
    121: [("錬金レベルが上がると、難しいレシピも作れるようになります。", "A higher alchemy level makes harder recipes possible.")],
}


def tutorial_card_texts():
    out = []
    for cid, (pages, _, _) in TUTORIAL_CARDS.items():
        texts = CARD_PAGES[cid]
        assert len(texts) == pages, f"card {cid} has {pages} pages but {len(texts)} texts"
        for n, (jp, en) in enumerate(texts, start=1):
            out.append((f"tutorial_card_{cid}_{n}", jp, en))
    return out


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


def build():
    entries = []
    entries += CORE
    entries += api_status_texts()
    entries += TITLE + SHARED + HOME + ALCHEMY + EXPLORATION + MARKET + DECORATION + STORE + STORY_TUTORIAL
    entries += UI_LABELS + LOGIN_LABELS
    entries += [(f"quest_clear_type_{n}", jp, en) for n, (jp, en) in QUEST_CLEAR_TYPES.items()]
    entries += quest_chatter() + market_chatter() + deco_chatter() + delivery_texts() + hint_texts()
    entries += report_texts() + tutorial_card_texts()
    entries += SHARED_UI_LABELS
    return entries
