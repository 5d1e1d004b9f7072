"""Texts of the connection, the server's answers and the common dialogs (the api and app shell's error paths).

Entries are (key, japanese, english). A line break inside a text is written NL (the two characters backslash
and n). Placeholders {0}, {1} follow the callers' arguments.
"""

from world import NL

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
