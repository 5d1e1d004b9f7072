/*
 * Lays out the developer menu in code and puts its view, model and presenter on the scene root.
 * Build creates each control at a fixed height, with horizontal positions derived from the panel's
 * width, and stores it in a DebugView property. DebugPresenter later reads those properties to
 * attach the actions, so a control that is drawn but not stored does nothing when used.
 */
using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds the developer menu "Debug": the master-data time, the server dropdown, the tools in two columns,
/// three switches and the close button, its labels in the run's language (the texts' "debug_menu_" keys).</summary>
public static class DebugScene
{
    /// <summary>
    /// The order is part of the contract: the chosen index goes to DebugModel.SetServerType, which
    /// casts it straight to ServerType. "Staging" stands at index 1, so it selects the ServerType
    /// whose value is 1.
    /// </summary>
    public static readonly string[] ServerOptions = ["Develop", "Staging", "Production"];

    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.KeyedFrame(DevToolsSceneNames.Debug, DevToolsSceneNames.SortingOrder, "debug_menu_title");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<DebugView>();
        // Starts empty; the stamp arrives when the presenter runs the model's AfterSubscription.
        view.MasterDataUpdatedAtText = DevToolsUi.Label(panel, "MasterDataUpdatedAt", "", new Vector2(width / 2f, 150f), new Vector2(width - 80f, 60f),
            Theme.FontSize.Caption);
        DevToolsUi.KeyedLabel(panel, "ServerCaption", "debug_menu_server", new Vector2(170f, 250f), new Vector2(260f, 90f));
        // Measured from centres, the caption spans 40 to 300 and the dropdown runs from 320 to 60
        // short of the panel's right edge, whatever the width.
        view.ServerSwitchDropdown = DevToolsUi.Dropdown(panel, "ServerSwitch", new Vector2(width / 2f + 130f, 250f), new Vector2(width - 380f, 90f),
            ServerOptions);

        // Each entry pairs a button's look with the setter that stores it in the view. Its place
        // in the array is its grid cell, so inserting one moves those after it.
        var tools = new (string Name, string Key, ButtonStyle Style, Action<DebugView, KSButton> Set)[]
        {
            ("ResetPlayerPrefs", "debug_menu_reset_user", ButtonStyle.Danger, (v, b) => v.ResetPlayerPrefsButton = b),
            ("UserManager", "debug_menu_user_manager", ButtonStyle.Secondary, (v, b) => v.UserManagerButton = b),
            ("MigrationInput", "debug_menu_migration_input", ButtonStyle.Secondary, (v, b) => v.MigrationInputButton = b),
            ("StoryDebug", "debug_menu_story_debug", ButtonStyle.Secondary, (v, b) => v.StoryDebugButton = b),
            ("OpenSkeletonDebugger", "debug_menu_skeleton_debug", ButtonStyle.Secondary, (v, b) => v.OpenSkeletonDebuggerButton = b),
            ("MusicPlayer", "debug_menu_music_player", ButtonStyle.Secondary, (v, b) => v.MusicPlayer = b),
            ("DeleteCache", "debug_menu_delete_cache", ButtonStyle.Danger, (v, b) => v.DeleteCacheButton = b),
            ("TutorialReset", "debug_menu_tutorial_reset", ButtonStyle.Danger, (v, b) => v.TutorialResetButton = b),
            ("ToggleDebugButton", "debug_menu_toggle_debug_button", ButtonStyle.Secondary, (v, b) => v.ToggleDebugButtonButton = b),
            ("CopyDeviceToken", "debug_menu_copy_device_token", ButtonStyle.Secondary, (v, b) => v.CopyDeviceToken = b),
            ("GdprReset", "debug_menu_consent_reset", ButtonStyle.Danger, (v, b) => v.GdprReset = b),
            ("PagingViewSandbox", "debug_menu_paging_view", ButtonStyle.Secondary, (v, b) => v.PagingViewSandboxButton = b),
            ("ScrollViewSandbox", "debug_menu_scroll_view", ButtonStyle.Secondary, (v, b) => v.ScrollViewSandboxButton = b),
        };
        // Thirteen tools in two columns take seven rows, which must end above the first switch row
        // at 1300.
        for (int i = 0; i < tools.Length; i++)
        {
            var tool = tools[i];
            var button = Ui.Button(panel, tool.Name, DevToolsUi.GridCell(i, 400f, width), DevToolsUi.GridButtonSize, tool.Style, tool.Key,
                Theme.FontSize.Caption);
            tool.Set(view, button);
        }
        view.UseDummyTextToggle = DevToolsUi.KeyedSwitchRow(panel, "UseDummyText", "debug_menu_use_dummy_text", 1300f, width);
        view.SkipTutorialPermanentlyToggle = DevToolsUi.KeyedSwitchRow(panel, "SkipTutorialPermanently", "debug_menu_skip_tutorial", 1400f, width);
        view.DisplayStoryDebugToggle = DevToolsUi.KeyedSwitchRow(panel, "DisplayStoryDebug", "debug_menu_story_debug_display", 1500f, width);
        view.CloseButton = Ui.Button(panel, "Close", new Vector2(width / 2f, 1680f), new Vector2(420f, 120f), ButtonStyle.Neutral, "debug_menu_close")
            .AsBackTarget();

        var model = screen.Root.AddComponent<DebugModel>();
        model.PreserveHeader = false;
        model.PreserveFooter = false;
        screen.AddCrossfade(view);
        // Added last, when the view's controls are stored and the model is already on the same
        // root.
        screen.Root.AddComponent<DebugPresenter>();
    }
}
