namespace Kestrune.DevTools;

/// <summary>The saved-users list: the current user code, one row per saved account (newest first), save and back.</summary>
public sealed class DebugUserLogView : View
{
    public static string CurrentUser(string userCode) => Texts.Format("debug_user_log_current_user_format", userCode);

    public Text? CurrentUserCode { get; set; }
    public GameObject? EntryParent { get; set; }
    public ScrollRect? EntryScroll { get; set; }
    public KSButton? SaveUserButton { get; set; }
    public KSButton? BackButton { get; set; }

    /// <summary>Makes one empty row in <see cref="EntryParent"/>.</summary>
    public Func<GameObject, DebugUserLogEntryView>? CreateRow { get; set; }

    public Action? OnRequestSave { get; set; }
    public Action<DebugUserLogData>? OnRequestLoad { get; set; }
    public Action<DebugUserLogData>? OnRequestDelete { get; set; }
    public Action? OnRequestClose { get; set; }

    private readonly List<DebugUserLogEntryView> _rows = [];

    public IReadOnlyList<DebugUserLogEntryView> Rows => _rows;

    public override void Init()
    {
        SaveUserButton?.OnClick.AddListener(() => OnRequestSave?.Invoke());
        BackButton?.OnClick.AddListener(() => OnRequestClose?.Invoke());
        ShowUser(string.Empty);
    }

    public void ShowUser(string userCode)
    {
        if (CurrentUserCode is not null) CurrentUserCode.Value = CurrentUser(userCode);
    }

    public void ShowUserDatas(IReadOnlyList<DebugUserLogData> datas)
    {
        foreach (var row in _rows) Destroy(row.GameObject);
        _rows.Clear();
        if (EntryParent is null || CreateRow is null) return;
        foreach (var data in datas)
        {
            var row = CreateRow(EntryParent);
            row.Show(data, d => OnRequestLoad?.Invoke(d), d => OnRequestDelete?.Invoke(d));
            _rows.Add(row);
        }
        // The list's height is its rows', so that it scrolls over them; the newest stays at the top.
        EntryParent.Transform.SizeDelta = new System.Numerics.Vector2(0f,
            Math.Max(0f, datas.Count * (DebugUserLogScene.RowHeight + DebugUserLogScene.RowSpacing) - DebugUserLogScene.RowSpacing));
        EntryScroll?.StopMovement();
        if (EntryScroll is not null) EntryScroll.VerticalNormalizedPosition = 1f;
    }
}
