using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds the developer menu "Debug": the master-data time, the server dropdown, the tools in two columns,
/// three switches and the close button.</summary>
public static class DebugScene
{
    public static readonly string[] ServerOptions = ["Develop", "Staging", "Production"];

    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.Frame(DevToolsSceneNames.Debug, DevToolsSceneNames.SortingOrder, "デバッグメニュー");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<DebugView>();
        view.MasterDataUpdatedAtText = DevToolsUi.Label(panel, "MasterDataUpdatedAt", "", new Vector2(width / 2f, 150f), new Vector2(width - 80f, 60f),
            Theme.FontSize.Caption);
        DevToolsUi.Label(panel, "ServerCaption", "サーバー", new Vector2(170f, 250f), new Vector2(260f, 90f));
        view.ServerSwitchDropdown = DevToolsUi.Dropdown(panel, "ServerSwitch", new Vector2(width / 2f + 130f, 250f), new Vector2(width - 380f, 90f),
            ServerOptions);

        var tools = new (string Name, string Text, ButtonStyle Style, Action<DebugView, KSButton> Set)[]
        {
            ("ResetPlayerPrefs", "ユーザーリセット", ButtonStyle.Danger, (v, b) => v.ResetPlayerPrefsButton = b),
            ("UserManager", "ユーザー管理", ButtonStyle.Secondary, (v, b) => v.UserManagerButton = b),
            ("MigrationInput", "引き継ぎコード入力", ButtonStyle.Secondary, (v, b) => v.MigrationInputButton = b),
            ("StoryDebug", "ストーリーデバッグ", ButtonStyle.Secondary, (v, b) => v.StoryDebugButton = b),
            ("OpenSkeletonDebugger", "スケルトンデバッグ", ButtonStyle.Secondary, (v, b) => v.OpenSkeletonDebuggerButton = b),
            ("MusicPlayer", "ミュージックプレイヤー", ButtonStyle.Secondary, (v, b) => v.MusicPlayer = b),
            ("DeleteCache", "キャッシュ削除", ButtonStyle.Danger, (v, b) => v.DeleteCacheButton = b),
            ("TutorialReset", "チュートリアルリセット", ButtonStyle.Danger, (v, b) => v.TutorialResetButton = b),
            ("ToggleDebugButton", "デバッグボタン表示切替", ButtonStyle.Secondary, (v, b) => v.ToggleDebugButtonButton = b),
            ("CopyDeviceToken", "プッシュトークンをコピー", ButtonStyle.Secondary, (v, b) => v.CopyDeviceToken = b),
            ("GdprReset", "同意状態リセット", ButtonStyle.Danger, (v, b) => v.GdprReset = b),
            ("PagingViewSandbox", "ページングビュー", ButtonStyle.Secondary, (v, b) => v.PagingViewSandboxButton = b),
            ("ScrollViewSandbox", "スクロールビュー", ButtonStyle.Secondary, (v, b) => v.ScrollViewSandboxButton = b),
        };
        for (int i = 0; i < tools.Length; i++)
        {
            var tool = tools[i];
            var button = Ui.FixedTextButton(panel, tool.Name, DevToolsUi.GridCell(i, 400f, width), DevToolsUi.GridButtonSize, tool.Style, tool.Text,
                Theme.FontSize.Caption);
            tool.Set(view, button);
        }
        view.UseDummyTextToggle = DevToolsUi.SwitchRow(panel, "UseDummyText", "ダミーテキストを使う", 1300f, width);
        view.SkipTutorialPermanentlyToggle = DevToolsUi.SwitchRow(panel, "SkipTutorialPermanently", "チュートリアルを常にスキップ", 1400f, width);
        view.DisplayStoryDebugToggle = DevToolsUi.SwitchRow(panel, "DisplayStoryDebug", "ストーリーのデバッグ表示", 1500f, width);
        view.CloseButton = Ui.FixedTextButton(panel, "Close", new Vector2(width / 2f, 1680f), new Vector2(420f, 120f), ButtonStyle.Neutral, "閉じる")
            .AsBackTarget();

        var model = screen.Root.AddComponent<DebugModel>();
        model.PreserveHeader = false;
        model.PreserveFooter = false;
        screen.AddCrossfade(view);
        screen.Root.AddComponent<DebugPresenter>();
    }
}
