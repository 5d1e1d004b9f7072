/*
 * Fills a saved account's row from its data and ties the two buttons to the given callbacks, each
 * called with that same data.
 */
namespace Kestrune.DevTools;

/// <summary>One saved account's row: user code, saved time, server, and its load and delete buttons.</summary>
public sealed class DebugUserLogEntryView : ScriptBehaviour
{
    public Text? UserId { get; set; }
    public Text? SavedAt { get; set; }
    public Text? ServerTypeText { get; set; }
    public KSButton? LoadButton { get; set; }
    public KSButton? DeleteButton { get; set; }

    public DebugUserLogData? Data { get; private set; }

    /// <summary>
    /// Call this once per row: it adds listeners and removes none, so after a second call the
    /// buttons would also still run the first account's callbacks.
    /// </summary>
    public void Show(DebugUserLogData data, Action<DebugUserLogData> onLoad, Action<DebugUserLogData> onDelete)
    {
        Data = data;
        if (UserId is not null) UserId.Value = data.UserCode;
        if (SavedAt is not null) SavedAt.Value = data.SavedAtText;
        if (ServerTypeText is not null) ServerTypeText.Value = data.ServerType.ToString();
        LoadButton?.OnClick.AddListener(() => onLoad(data));
        DeleteButton?.OnClick.AddListener(() => onDelete(data));
    }
}
