"""The title screen, the privacy consent, the account and the data transfer: their texts and labels."""

from world import NL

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
    # the embedded game server cannot start (the window says what is wrong and where, with Close App)
    ("server_start_failed_title", "ゲームサーバーを起動できません", "The Game Server Cannot Start"),
    ("server_start_locked", f"ゲームサーバーのデータベースが別のプログラムに使われています。{NL}{{0}}{NL}そのプログラムを閉じてから、もう一度起動してください。",
     f"The game server's database is in use by another program:{NL}{{0}}{NL}Close that program, then start the game again."),
    ("server_start_not_writable", f"ゲームサーバーのフォルダーに書き込めません。{NL}{{0}}{NL}書き込めるフォルダーを --server-data-dir で指定してください。",
     f"The game server's folder cannot be written:{NL}{{0}}{NL}Choose a folder you can write with --server-data-dir."),
    ("server_start_other", f"ゲームサーバーを起動できませんでした。{NL}{{0}}", f"The game server could not start:{NL}{{0}}"),
    # the stored account cannot be read (its key or the preferences are damaged): asked before anything is registered
    ("login_unreadable_account_title", "アカウントを読み込めません", "Your Account Cannot Be Read"),
    ("login_unreadable_account_body",
     f"アカウント情報が壊れています。{NL}引き継ぎコードがあれば「データ引き継ぎ」で戻せます。「新しく始める」で新しいアカウントを作ります。",
     f"The account saved on this device is damaged.{NL}\"Transfer Data\" brings it back with a transfer code; \"New Game\" makes a new account."),
    ("login_unreadable_account_user_id", "ユーザーID: {0}", "User ID: {0}"),
    ("login_unreadable_account_transfer", "データ引き継ぎ", "Transfer Data"),
    ("login_unreadable_account_new_game", "新しく始める", "New Game"),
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
]


# labels of the title and consent screens' layouts
LABELS = [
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
]


# title and web view labels
TITLE_LABELS = [
    ("ui_title_logo", "ケストルーンの錬金術師", "The Alchemist of Kestrune"),
    ("ui_title_new_game", "はじめから", "New Game"),
    ("ui_web_view_loading", "読み込み中…", "Loading…"),
    ("ui_web_view_error", "ページを表示できませんでした", "The page could not be shown."),
]
