using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds "DebugMusicPlayer": the clip picker and its four actions, and close.</summary>
public static class DebugMusicPlayerScene
{
    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.Frame(DebugMusicPlayerModel.SceneName, DevToolsSceneNames.SortingOrder + 10, "ミュージックプレイヤー", 300f, 1500f);
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<DebugMusicPlayerView>();
        view.Dropdown = DevToolsUi.Dropdown(panel, "Clips", new Vector2(width / 2f, 200f), new Vector2(width - 120f, 100f), []);
        var size = new Vector2(440f, 120f);
        view.PlayAsBgm = Ui.FixedTextButton(panel, "PlayAsBgm", new Vector2(width * 0.27f, 360f), size, ButtonStyle.Primary, "BGMとして再生", Theme.FontSize.Caption);
        view.StopBgmButton = Ui.FixedTextButton(panel, "StopBgm", new Vector2(width * 0.73f, 360f), size, ButtonStyle.Neutral, "BGMを停止", Theme.FontSize.Caption);
        view.PlayAsSe = Ui.FixedTextButton(panel, "PlayAsSe", new Vector2(width * 0.27f, 510f), size, ButtonStyle.Secondary, "SEとして再生", Theme.FontSize.Caption);
        view.PlayAsMe = Ui.FixedTextButton(panel, "PlayAsMe", new Vector2(width * 0.73f, 510f), size, ButtonStyle.Secondary, "MEとして再生", Theme.FontSize.Caption);
        view.CloseButton = Ui.FixedTextButton(panel, "Close", new Vector2(width / 2f, 1060f), new Vector2(420f, 120f), ButtonStyle.Neutral, "閉じる")
            .AsBackTarget();
        screen.Root.AddComponent<DebugMusicPlayerModel>();
        screen.AddCrossfade(view);
        screen.Root.AddComponent<DebugMusicPlayerPresenter>();
    }
}
