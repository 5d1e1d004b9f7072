/*
 * Keeps the list of saved test accounts and runs save, load and delete on it, answering through
 * dialogs and callbacks. Init opens the repository; if its list cannot be read, the repository
 * stays null, and saving and loading return at once. AfterBind publishes the current user code and
 * the list, which is sent again after changes. Loading goes through a check, a save of the current
 * account, the switch itself and a message, in that order.
 */
using System.Globalization;
using Kestrune.Login;

namespace Kestrune.DevTools;

/// <summary>
/// The saved-users manager: snapshots of test accounts to switch between without registering new ones. Loading saves
/// the current account first and switches only when the chosen snapshot can be used; the switched account is used from
/// the next server call or title start on.
/// </summary>
public sealed class DebugUserLogModel : Model, IDebugModel
{
    public const string LocalDataPrefix = "localData";
    public const string AlchemyHistoryPrefix = "alchemyHistory";
    // Its answers in the run's language, as the developer menu's are (the texts' "debug_user_log_" keys).
    public static string SaveTitle => Texts.Get("debug_user_log_save_title");
    public static string LoadTitle => Texts.Get("debug_user_log_load_title");
    public static string DeleteTitle => Texts.Get("debug_user_log_delete_title");
    public static string EmptyUser => Texts.Get("debug_user_log_empty_user");
    public static string UnsafeUser => Texts.Get("debug_user_log_unsafe_user");
    public static string Overwrite => Texts.Get("debug_user_log_overwrite");
    public static string SameUser => Texts.Get("debug_user_log_same_user");
    public static string Loaded(string userCode) => Texts.Format("debug_user_log_loaded_format", userCode);
    public static string NotLoaded(string reason) => Texts.Format("debug_user_log_not_loaded_format", reason);
    public static string ConfirmDelete(string userCode) => Texts.Format("debug_user_log_confirm_delete_format", userCode);
    public static string ListUnreadable(string reason) => Texts.Format("debug_user_log_list_unreadable_format", reason);

    private DebugUserLogRepository? _repository;

    public Action? OnClose { get; set; }
    public Action<IReadOnlyList<DebugUserLogData>>? OnUpdateUserData { get; set; }
    public Action<string>? OnUpdateCurrentUser { get; set; }

    /// <summary>
    /// Empty rather than null when the repository could not be opened.
    /// </summary>
    public IReadOnlyList<DebugUserLogData> Datas => _repository?.Datas ?? [];

    protected override void Init()
    {
        try
        {
            _repository = new DebugUserLogRepository();
        }
        catch (InvalidDataException e)
        {
            // The file is left as it is; without a readable list the screen tells and closes.
            Log.Error(e.Message);
            // Close is the OK button's action, so dismissing the message also unloads the scene.
            DisplaySimpleDialog(SaveTitle, ListUnreadable(e.Message), [CommonDialogButtonData.Ok(null, Close)], displayReturnButton: false);
        }
    }

    public void AfterBind()
    {
        OnUpdateCurrentUser?.Invoke(GameSetting.UserCode);
        NotifyUserDataUpdate();
    }

    /// <summary>
    /// Newest first; the sort is stable, so entries with equal times keep the repository's order.
    /// ToList gives the view a list of its own, apart from the repository's.
    /// </summary>
    private void NotifyUserDataUpdate() => OnUpdateUserData?.Invoke(Datas.OrderByDescending(d => d.SavedAt).ToList());

    /// <summary>
    /// Joins its parts with underscores, for example localData, abc1, 17 digits of time down to the
    /// millisecond, and Develop. The user code goes in unchanged, so it has to be fit for a file
    /// name.
    /// </summary>
    public static string CreateFileName(string prefix, string userCode, DateTimeOffset savedAt, ServerType serverType) =>
        string.Join('_', prefix, userCode, savedAt.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture), serverType.ToString()) + ".json";

    public static string CreateLocalDataFileName(string userCode, DateTimeOffset savedAt, ServerType serverType) =>
        CreateFileName(LocalDataPrefix, userCode, savedAt, serverType);

    public static string CreateAlchemyHistoryFileName(string userCode, DateTimeOffset savedAt, ServerType serverType) =>
        CreateFileName(AlchemyHistoryPrefix, userCode, savedAt, serverType);

    public void SaveUser()
    {
        if (_repository is null) return;
        var userCode = GameSetting.UserCode;
        if (string.IsNullOrWhiteSpace(userCode))
        {
            Tell(SaveTitle, EmptyUser);
            return;
        }
        // The code becomes part of the snapshot file names, so an unfit one is refused before
        // anything is saved.
        if (!DebugUserSaveService.IsSafeUserCode(userCode))
        {
            Tell(SaveTitle, UnsafeUser);
            return;
        }
        // Matched on the user code alone, so the same code with another session or server also
        // asks first, although DebugUserLogData's equality treats that as a different account.
        if (_repository.Datas.Any(d => d.UserCode == userCode))
        {
            DisplaySimpleDialog(SaveTitle, Overwrite,
                [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(null, () => SaveUserData(true))], displayReturnButton: false);
            return;
        }
        SaveUserData(true);
    }

    /// <summary>
    /// LoadUser passes false because it sends the list itself once the load has succeeded.
    /// </summary>
    public void SaveUserData(bool notify)
    {
        if (_repository is null) return;
        _repository.Add(new DebugUserSaveService().CreateDataFromCurrentUser());
        if (notify) NotifyUserDataUpdate();
    }

    public void LoadUser(DebugUserLogData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_repository is null) return;
        try
        {
            // Checked before anything is saved or switched.
            DebugUserLoadService.Check(data);
        }
        catch (DebugUserSnapshotException e)
        {
            Tell(LoadTitle, NotLoaded(e.Message));
            return;
        }
        // The current account is saved only if the chosen entry is in the repository and the
        // current code is fit for file names. Otherwise the load goes on without saving it.
        if (_repository.Contains(data) && DebugUserSaveService.IsSafeUserCode(GameSetting.UserCode))
        {
            SaveUserData(false);
        }
        DebugUserLoadService.Result result;
        try
        {
            // Load runs Check again unless the account is already the current one, so a snapshot
            // lost or changed during the save ends in the catch below, before any setting is
            // switched.
            result = new DebugUserLoadService().Load(data);
        }
        catch (DebugUserSnapshotException e)
        {
            Tell(LoadTitle, NotLoaded(e.Message));
            return;
        }
        // User code, session and server all matched, so nothing was switched. The save above may
        // still have changed the list, so it is sent again.
        if (result.WasSameAsCurrentUser)
        {
            Tell(LoadTitle, SameUser);
            NotifyUserDataUpdate();
            return;
        }
        Tell(LoadTitle, Loaded(data.UserCode));
        OnUpdateCurrentUser?.Invoke(data.UserCode);
        NotifyUserDataUpdate();
    }

    /// <summary>
    /// Nothing is deleted until OK is pressed, as the work sits in that button's callback. Without
    /// a repository the callback only sends an empty list.
    /// </summary>
    public void DeleteUser(DebugUserLogData data)
    {
        DisplaySimpleDialog(DeleteTitle, ConfirmDelete(data.UserCode),
            [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(null, () =>
            {
                _repository?.Delete(data);
                NotifyUserDataUpdate();
            })], displayReturnButton: false);
    }

    private static void Tell(string title, string body) =>
        DisplaySimpleDialog(title, body, [CommonDialogButtonData.Ok()], displayReturnButton: false);

    public void Close()
    {
        // OnClose is called before the unload is requested, so its handler runs first.
        OnClose?.Invoke();
        SceneLoader.UnloadScene(DevToolsSceneNames.DebugUserLog);
    }
}
