/*
 * Lays out the small developer menu and attaches its view, model and presenter to one screen root.
 * The controls are created on the panel and handed to the view's properties, which GlobalDebugView
 * and GlobalDebugPresenter later read. The panel is moved into a safe-area container so that the
 * view can scale it to fit there. The presenter is added last, when the model and the filled view
 * are already on the root.
 */
using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds "GlobalDebug" over whatever screen is open: the story switch, three flags, the tour's two buttons,
/// the developer page and the close button, in the run's language.</summary>
public static class GlobalDebugScene
{
    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.KeyedFrame(DevToolsSceneNames.GlobalDebug, DevToolsSceneNames.GlobalSortingOrder, "debug_global_title", 300f, 1620f);
        // The frame makes the panel 1080 - 40 = 1040 wide and 1620 - 300 = 1320 high; the controls
        // below are placed in these panel units.
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<GlobalDebugView>();
        // The panel lies in the screen's safe area; the backdrop still covers the whole screen.
        var safeArea = Ui.Stretched(screen.Root, "SafeArea");
        // Reparenting without keeping the world position leaves the old local placement, which was
        // meant for the screen root. The next two lines replace it: both anchors go to the
        // container's middle, with no offset. As the anchors coincide, SizeDelta stays the panel's
        // real size, which the view's scaling relies on.
        panel.Transform.SetParent(safeArea.Transform, worldPositionStays: false);
        panel.Transform.AnchorMin = panel.Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.Transform.AnchoredPosition = Vector2.Zero;
        view.SafeArea = safeArea.AddComponent<SafeArea>();
        view.Panel = panel.Transform;
        var buttonSize = new Vector2(width - 120f, 110f);
        // This button takes finished text instead of a text key because its caption changes with
        // the flag; the label is kept below so that SetStoryDisabled can rewrite it.
        view.DisableStoryButton = Ui.FixedTextButton(panel, "DisableStory", new Vector2(width / 2f, 190f), buttonSize, ButtonStyle.Secondary,
            GlobalDebugView.DisableStoryText, Theme.FontSize.Caption);
        view.DisableStoryButtonLabel = view.DisableStoryButton.GetComponentInChildren<Text>();
        view.DisableVideoAdsToggle = DevToolsUi.KeyedSwitchRow(panel, "DisableVideoAds", "debug_global_disable_video_ads", 320f, width);
        view.SendApiRequestTwiceToggle = DevToolsUi.KeyedSwitchRow(panel, "SendApiRequestTwice", "debug_global_send_api_twice", 430f, width);
        view.DisableApiToggle = DevToolsUi.KeyedSwitchRow(panel, "DisableApi", "debug_global_disable_api", 540f, width);
        view.StartDecoTutorial = Ui.Button(panel, "StartDecoTutorial", new Vector2(width / 2f, 680f), buttonSize, ButtonStyle.Secondary,
            "debug_global_start_deco_tutorial", Theme.FontSize.Caption);
        view.SetDecorationShopTutorialComplete = Ui.Button(panel, "SetDecorationShopTutorialComplete", new Vector2(width / 2f, 810f), buttonSize,
            ButtonStyle.Danger, "debug_global_complete_deco_tutorial", Theme.FontSize.Caption);
        view.OpenDevToolButton = Ui.Button(panel, "OpenDevTool", new Vector2(width / 2f, 940f), buttonSize, ButtonStyle.Secondary,
            "debug_global_open_dev_page", Theme.FontSize.Caption);
        view.CloseButton = Ui.Button(panel, "Close", new Vector2(width / 2f, 1110f), new Vector2(420f, 120f), ButtonStyle.Neutral, "debug_menu_close")
            .AsBackTarget();
        screen.Root.AddComponent<GlobalDebugModel>();
        screen.AddCrossfade(view);
        screen.Root.AddComponent<GlobalDebugPresenter>();
    }
}
