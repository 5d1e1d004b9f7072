/*
 * Builds the saved-accounts screen in code and hands its parts to the view. Build lays out the
 * caption, a masked scroll area and two buttons, then adds the model and presenter to the same
 * root object as the view. The rows are not made here: BuildRow is passed to the view, which calls
 * it once for each account whenever the list is shown.
 */
using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds "DebugUserLog": the current user, the saved accounts' rows, save and back, in the run's language.</summary>
public static class DebugUserLogScene
{
    /// <summary>
    /// DebugUserLogView also uses both constants to size the scrolled content, so rows and list
    /// height must keep sharing them: three rows give 3 * (130 + 12) - 12 = 402 + 12 = 414 units.
    /// </summary>
    public const float RowHeight = 130f;
    public const float RowSpacing = 12f;

    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.KeyedFrame(DevToolsSceneNames.DebugUserLog, DevToolsSceneNames.SortingOrder + 10, "debug_user_log_title");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<DebugUserLogView>();
        view.CurrentUserCode = DevToolsUi.Label(panel, "CurrentUser", "", new Vector2(width / 2f, 175f), new Vector2(width - 80f, 110f),
            Theme.FontSize.Caption);
        // The saved accounts scroll when there are more than the area holds.
        var area = Ui.Rect(panel, "Entries", new Vector2(width / 2f, 960f), new Vector2(width - 60f, 1400f));
        area.AddComponent<RectMask>();
        var scroll = area.AddComponent<ScrollRect>();
        var content = Ui.Child(area, "Content");
        // The anchors span the parent's width but meet at one height, so the width follows the
        // area while SizeDelta.Y alone is the content's height. The view sets that height after
        // filling the list.
        content.Transform.AnchorMin = Vector2.Zero;
        content.Transform.AnchorMax = new Vector2(1f, 0f);
        content.Transform.Pivot = Vector2.Zero;
        content.Transform.SizeDelta = Vector2.Zero;
        content.Transform.AnchoredPosition = Vector2.Zero;
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Spacing = RowSpacing;
        list.ChildAlignment = TextAnchor.UpperCenter;
        list.ChildForceExpandHeight = false;
        list.ChildForceExpandWidth = true;
        list.ChildControlHeight = true;
        list.ChildControlWidth = true;
        scroll.Content = content.Transform;
        view.EntryParent = content;
        view.EntryScroll = scroll;
        // Must be set before accounts are shown: without it, or without EntryParent, the view
        // clears its rows and makes no new ones.
        view.CreateRow = BuildRow;
        view.SaveUserButton = Ui.Button(panel, "SaveUser", new Vector2(width * 0.3f, 1730f), new Vector2(520f, 120f), ButtonStyle.Primary,
            "debug_user_log_save_current", Theme.FontSize.Caption);
        view.BackButton = Ui.Button(panel, "Back", new Vector2(width * 0.75f, 1730f), new Vector2(300f, 120f), ButtonStyle.Neutral, "debug_user_log_back")
            .AsBackTarget();
        screen.Root.AddComponent<DebugUserLogModel>();
        screen.AddCrossfade(view);
        screen.Root.AddComponent<DebugUserLogPresenter>();
    }

    /// <summary>
    /// Returns a row with empty labels; the view fills it through Show. The labels are placed from
    /// the left and the buttons from the right edge, read from the parent's width at this moment.
    /// The last label ends at 545 + 90 = 635 and Load begins at width - 310, so they stay apart
    /// only when the parent is at least 945 wide.
    /// </summary>
    public static DebugUserLogEntryView BuildRow(GameObject parent)
    {
        var row = Ui.ListRow(parent, "Entry", RowHeight);
        float width = parent.Transform.Rect.Width;
        var entry = row.AddComponent<DebugUserLogEntryView>();
        entry.UserId = DevToolsUi.Label(row, "UserId", "", new Vector2(135f, RowHeight / 2f), new Vector2(230f, RowHeight), Theme.FontSize.Caption);
        entry.SavedAt = DevToolsUi.Label(row, "SavedAt", "", new Vector2(355f, RowHeight / 2f), new Vector2(190f, RowHeight), Theme.FontSize.Small);
        entry.ServerTypeText = DevToolsUi.Label(row, "ServerType", "", new Vector2(545f, RowHeight / 2f), new Vector2(180f, RowHeight), Theme.FontSize.Small);
        entry.ServerTypeText.Wrap = false;
        entry.LoadButton = Ui.Button(row, "Load", new Vector2(width - 235f, RowHeight / 2f), new Vector2(150f, 90f), ButtonStyle.Primary, "debug_user_log_load",
            Theme.FontSize.Caption);
        entry.DeleteButton = Ui.Button(row, "Delete", new Vector2(width - 80f, RowHeight / 2f), new Vector2(140f, 90f), ButtonStyle.Danger, "debug_user_log_delete",
            Theme.FontSize.Caption);
        return entry;
    }
}
