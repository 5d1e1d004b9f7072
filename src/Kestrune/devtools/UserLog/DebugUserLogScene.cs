using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds "DebugUserLog": the current user, the saved accounts' rows, save and back.</summary>
public static class DebugUserLogScene
{
    public const float RowHeight = 130f;
    public const float RowSpacing = 12f;

    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.Frame(DevToolsSceneNames.DebugUserLog, DevToolsSceneNames.SortingOrder + 10, "ユーザー管理");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<DebugUserLogView>();
        view.CurrentUserCode = DevToolsUi.Label(panel, "CurrentUser", "", new Vector2(width / 2f, 175f), new Vector2(width - 80f, 110f),
            Theme.FontSize.Caption);
        // The saved accounts scroll when there are more than the area holds.
        var area = Ui.Rect(panel, "Entries", new Vector2(width / 2f, 960f), new Vector2(width - 60f, 1400f));
        area.AddComponent<RectMask>();
        var scroll = area.AddComponent<ScrollRect>();
        var content = Ui.Child(area, "Content");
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
        view.CreateRow = BuildRow;
        view.SaveUserButton = Ui.FixedTextButton(panel, "SaveUser", new Vector2(width * 0.3f, 1730f), new Vector2(520f, 120f), ButtonStyle.Primary,
            "現在のユーザーを保存", Theme.FontSize.Caption);
        view.BackButton = Ui.FixedTextButton(panel, "Back", new Vector2(width * 0.75f, 1730f), new Vector2(300f, 120f), ButtonStyle.Neutral, "戻る")
            .AsBackTarget();
        screen.Root.AddComponent<DebugUserLogModel>();
        screen.AddCrossfade(view);
        screen.Root.AddComponent<DebugUserLogPresenter>();
    }

    public static DebugUserLogEntryView BuildRow(GameObject parent)
    {
        var row = Ui.ListRow(parent, "Entry", RowHeight);
        float width = parent.Transform.Rect.Width;
        var entry = row.AddComponent<DebugUserLogEntryView>();
        entry.UserId = DevToolsUi.Label(row, "UserId", "", new Vector2(135f, RowHeight / 2f), new Vector2(230f, RowHeight), Theme.FontSize.Caption);
        entry.SavedAt = DevToolsUi.Label(row, "SavedAt", "", new Vector2(355f, RowHeight / 2f), new Vector2(190f, RowHeight), Theme.FontSize.Small);
        entry.ServerTypeText = DevToolsUi.Label(row, "ServerType", "", new Vector2(545f, RowHeight / 2f), new Vector2(180f, RowHeight), Theme.FontSize.Small);
        entry.ServerTypeText.Wrap = false;
        entry.LoadButton = Ui.FixedTextButton(row, "Load", new Vector2(width - 235f, RowHeight / 2f), new Vector2(150f, 90f), ButtonStyle.Primary, "ロード",
            Theme.FontSize.Caption);
        entry.DeleteButton = Ui.FixedTextButton(row, "Delete", new Vector2(width - 80f, RowHeight / 2f), new Vector2(140f, 90f), ButtonStyle.Danger, "削除",
            Theme.FontSize.Caption);
        return entry;
    }
}
