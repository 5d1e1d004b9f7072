/*
 * Lays out the music player and attaches its view, model and presenter to one screen root. The
 * dropdown is built empty and gets its clips when the presenter has bound the model to the view.
 */
using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds "DebugMusicPlayer": the clip picker and its four actions, and close, in the run's language.</summary>
public static class DebugMusicPlayerScene
{
    public static void Build(Scene scene)
    {
        // An order of SortingOrder + 10 stays below GlobalSortingOrder (+ 20), so the small
        // developer menu can still open above this screen.
        var (screen, panel) = DevToolsUi.KeyedFrame(DebugMusicPlayerModel.SceneName, DevToolsSceneNames.SortingOrder + 10, "debug_music_title", 300f, 1500f);
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<DebugMusicPlayerView>();
        view.Dropdown = DevToolsUi.Dropdown(panel, "Clips", new Vector2(width / 2f, 200f), new Vector2(width - 120f, 100f), []);
        var size = new Vector2(440f, 120f);
        // Two columns centred at 27% and 73% of the 1040 wide panel: 440 wide buttons span about
        // 61 to 501 and 539 to 979, leaving a gap of about 38.
        view.PlayAsBgm = Ui.Button(panel, "PlayAsBgm", new Vector2(width * 0.27f, 360f), size, ButtonStyle.Primary, "debug_music_play_bgm", Theme.FontSize.Caption);
        view.StopBgmButton = Ui.Button(panel, "StopBgm", new Vector2(width * 0.73f, 360f), size, ButtonStyle.Neutral, "debug_music_stop_bgm", Theme.FontSize.Caption);
        view.PlayAsSe = Ui.Button(panel, "PlayAsSe", new Vector2(width * 0.27f, 510f), size, ButtonStyle.Secondary, "debug_music_play_se", Theme.FontSize.Caption);
        view.PlayAsMe = Ui.Button(panel, "PlayAsMe", new Vector2(width * 0.73f, 510f), size, ButtonStyle.Secondary, "debug_music_play_me", Theme.FontSize.Caption);
        view.CloseButton = Ui.Button(panel, "Close", new Vector2(width / 2f, 1060f), new Vector2(420f, 120f), ButtonStyle.Neutral, "debug_menu_close")
            .AsBackTarget();
        screen.Root.AddComponent<DebugMusicPlayerModel>();
        screen.AddCrossfade(view);
        screen.Root.AddComponent<DebugMusicPlayerPresenter>();
    }
}
