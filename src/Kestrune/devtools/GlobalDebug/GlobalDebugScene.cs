using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds "GlobalDebug" over whatever screen is open: the story switch, three flags, the tour's two buttons,
/// the developer page and the close button.</summary>
public static class GlobalDebugScene
{
    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.Frame(DevToolsSceneNames.GlobalDebug, DevToolsSceneNames.GlobalSortingOrder, "グローバルデバッグ", 300f, 1620f);
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<GlobalDebugView>();
        // The panel lies in the screen's safe area; the backdrop still covers the whole screen.
        var safeArea = Ui.Stretched(screen.Root, "SafeArea");
        panel.Transform.SetParent(safeArea.Transform, worldPositionStays: false);
        panel.Transform.AnchorMin = panel.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.Transform.AnchoredPosition = Vector2.Zero;
        view.SafeArea = safeArea.AddComponent<SafeArea>();
        view.Panel = panel.Transform;
        var buttonSize = new Vector2(width - 120f, 110f);
        view.DisableStoryButton = Ui.FixedTextButton(panel, "DisableStory", new Vector2(width / 2f, 190f), buttonSize, ButtonStyle.Secondary,
            GlobalDebugView.DisableStoryText, Theme.FontSize.Caption);
        view.DisableStoryButtonLabel = view.DisableStoryButton.GetComponentInChildren<Text>();
        view.DisableVideoAdsToggle = DevToolsUi.SwitchRow(panel, "DisableVideoAds", "動画広告を無効にする", 320f, width);
        view.SendApiRequestTwiceToggle = DevToolsUi.SwitchRow(panel, "SendApiRequestTwice", "APIリクエストを2回送る", 430f, width);
        view.DisableApiToggle = DevToolsUi.SwitchRow(panel, "DisableApi", "APIを無効にする", 540f, width);
        view.StartDecoTutorial = Ui.FixedTextButton(panel, "StartDecoTutorial", new Vector2(width / 2f, 680f), buttonSize, ButtonStyle.Secondary,
            "デコショップチュートリアルを開始", Theme.FontSize.Caption);
        view.SetDecorationShopTutorialComplete = Ui.FixedTextButton(panel, "SetDecorationShopTutorialComplete", new Vector2(width / 2f, 810f), buttonSize,
            ButtonStyle.Danger, "デコショップチュートリアルを完了にする", Theme.FontSize.Caption);
        view.OpenDevToolButton = Ui.FixedTextButton(panel, "OpenDevTool", new Vector2(width / 2f, 940f), buttonSize, ButtonStyle.Secondary,
            "開発者ページを開く（ブラウザ）", Theme.FontSize.Caption);
        view.CloseButton = Ui.FixedTextButton(panel, "Close", new Vector2(width / 2f, 1110f), new Vector2(420f, 120f), ButtonStyle.Neutral, "閉じる")
            .AsBackTarget();
        screen.Root.AddComponent<GlobalDebugModel>();
        screen.AddCrossfade(view);
        screen.Root.AddComponent<GlobalDebugPresenter>();
    }
}
