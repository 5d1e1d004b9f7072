"""The developer menu "Debug" (the game's developer tools): its labels and the messages of its tools, in both
languages, so the menu reads in the run's language."""

from world import NL

MENU = [
    ("debug_menu_title", "デバッグメニュー", "Debug Menu"),
    ("debug_menu_master_data_format", "マスターデータ: {0}", "Master data: {0}"),
    ("debug_menu_server", "サーバー", "Server"),
    ("debug_menu_reset_user", "ユーザーリセット", "Reset User"),
    ("debug_menu_user_manager", "ユーザー管理", "Saved Users"),
    ("debug_menu_migration_input", "引き継ぎコード入力", "Enter Transfer Code"),
    ("debug_menu_story_debug", "ストーリーデバッグ", "Story Preview"),
    ("debug_menu_skeleton_debug", "スケルトンデバッグ", "Skeleton Preview"),
    ("debug_menu_music_player", "ミュージックプレイヤー", "Music Player"),
    ("debug_menu_delete_cache", "キャッシュ削除", "Delete Caches"),
    ("debug_menu_tutorial_reset", "チュートリアルリセット", "Reset Tutorial"),
    ("debug_menu_toggle_debug_button", "デバッグボタン表示切替", "Show/Hide Debug Button"),
    ("debug_menu_copy_device_token", "プッシュトークンをコピー", "Copy Push Token"),
    ("debug_menu_consent_reset", "同意状態リセット", "Reset Consents"),
    ("debug_menu_paging_view", "ページングビュー", "Pager Sandbox"),
    ("debug_menu_scroll_view", "スクロールビュー", "List Sandbox"),
    ("debug_menu_use_dummy_text", "ダミーテキストを使う", "Use Dummy Texts"),
    ("debug_menu_skip_tutorial", "チュートリアルを常にスキップ", "Always Skip the Tutorial"),
    ("debug_menu_story_debug_display", "ストーリーのデバッグ表示", "Story Debug Display"),
    ("debug_menu_close", "閉じる", "Close"),
    # what its tools answer
    ("debug_menu_reset_question_title", "ユーザーリセット", "Reset User"),
    ("debug_menu_reset_question_body", f"ローカルのユーザーデータを全て削除します。{NL}よろしいでしょうか",
     f"All of this device's user data will be deleted.{NL}Are you sure?"),
    ("debug_menu_reset_done_title", "ユーザーリセット完了", "User Reset"),
    ("debug_menu_reset_done_body", f"ローカルのユーザーデータを{NL}全て削除しました", f"All of this device's{NL}user data was deleted."),
    ("debug_menu_tutorial_reset_done", "リセットしました", "The tutorial was reset."),
    ("debug_menu_debug_button_shown", "デバッグボタンを表示しました（F12 と同じ）", "The debug button shows (as F12 does)."),
    ("debug_menu_debug_button_hidden", "デバッグボタンを隠しました", "The debug button is hidden."),
    ("debug_menu_cache_deleted", "キャッシュを削除しました", "The caches were deleted."),
    ("debug_menu_consent_reset_done", "同意状態をリセットしました", "The consents were reset."),
    ("debug_menu_account_set_aside", "ユーザーはユーザー管理に保存しました", "The user was kept in Saved Users."),
    ("debug_menu_account_not_set_aside", "ユーザーを保存できないため次回もログインします",
     "The user cannot be kept, so the next start logs in again."),
    ("debug_menu_token_copied", "プッシュトークンをクリップボードにコピーしました", "The push token was copied to the clipboard."),
    ("debug_menu_token_not_copied", "クリップボードに届きません（この実行にはシステムのクリップボードがありません）",
     "The clipboard cannot be reached (this run has no system clipboard)."),
]
