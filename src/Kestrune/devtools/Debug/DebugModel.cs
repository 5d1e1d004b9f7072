using System.Globalization;
using Kestrune.Login;
using Kestrune.Platform;

namespace Kestrune.DevTools;

/// <summary>
/// The developer menu: the user reset (everything local goes except the server type, the skip-tutorial flag and the
/// sound settings), the server switch with a master-data reload, the cache deletion, the tutorial reset, the flags,
/// the push token, the consent reset, and the other developer screens. Opened over the title, which runs its set-up
/// again when the menu closes.
/// </summary>
public sealed class DebugModel : Model, IDebugModel
{
    // What the tools answer, in the run's language.
    public static string ResetTitle => Texts.Get("debug_menu_reset_question_title");
    public static string ResetBody => Texts.Get("debug_menu_reset_question_body");
    public static string ResetDoneTitle => Texts.Get("debug_menu_reset_done_title");
    public static string ResetDoneBody => Texts.Get("debug_menu_reset_done_body");
    public static string TutorialResetDone => Texts.Get("debug_menu_tutorial_reset_done");
    public static string DebugButtonShown => Texts.Get("debug_menu_debug_button_shown");
    public static string DebugButtonHidden => Texts.Get("debug_menu_debug_button_hidden");
    public static string CacheDeleted => Texts.Get("debug_menu_cache_deleted");
    public static string ConsentReset => Texts.Get("debug_menu_consent_reset_done");
    public static string AccountSetAside => Texts.Get("debug_menu_account_set_aside");
    public static string AccountNotSetAside => Texts.Get("debug_menu_account_not_set_aside");
    public const string TokenCopiedLog = "The push device token was copied to the clipboard.";
    public static string TokenCopied => Texts.Get("debug_menu_token_copied");
    public static string TokenNotCopied => Texts.Get("debug_menu_token_not_copied");

    public Action? OnClose { get; set; }
    public Action<long>? OnUpdateMasterDataUpdatedAt { get; set; }
    public Action<ServerType>? OnUpdateServerType { get; set; }
    public Action<bool>? OnUpdateIsTutorialPermanentlySkipped { get; set; }

    /// <summary>The running server switch (tests wait on it).</summary>
    public Task ServerSwitch { get; private set; } = Task.CompletedTask;

    protected override void Init()
    {
    }

    public void AfterSubscription()
    {
        OnUpdateMasterDataUpdatedAt?.Invoke(MasterData.Instance?.updatedAt ?? 0);
        OnUpdateIsTutorialPermanentlySkipped?.Invoke(KSPlayerPrefs.SkipTutorial.Value);
    }

    /// <summary>The master-data stamp as the menu shows it. The stamp is a version, written as the day and that day's
    /// number (yyyyMMddNN, 2026122733: 27 December 2026, the 33rd), not a time: the menu shows it as written, with the
    /// day and number it reads as, or alone when it reads as no day.</summary>
    public static string FormatUpdatedAt(long updatedAt)
    {
        var written = updatedAt.ToString(CultureInfo.InvariantCulture);
        return written.Length == 10
            && DateTime.TryParseExact(written[..8], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? $"{written} ({day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)} #{written[8..]})"
            : written;
    }

    public void ResetPlayerPrefs() =>
        DisplaySimpleDialog(ResetTitle, ResetBody,
            [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(onClickCallback: () =>
            {
                ResetUser();
                DisplaySimpleDialog(ResetDoneTitle, ResetDoneBody, [CommonDialogButtonData.Ok()], displayReturnButton: false);
            })],
            displayReturnButton: false);

    /// <summary>
    /// Deletes every preference and the recipe history, keeping the server type, the skip-tutorial flag and the music
    /// and sound-effect settings, and marks the running version as the last one. The kept values are written back
    /// even when the server switch fails, so a reset never stops halfway with them gone. The next title start finds
    /// no session and treats the install as new.
    /// </summary>
    public static void ResetUser()
    {
        var serverType = GameSetting.ServerType;
        bool skipTutorial = KSPlayerPrefs.SkipTutorial.Value;
        var effects = LocalDataWrapper.GetSoundSettings(SoundType.SoundEffects);
        var music = LocalDataWrapper.GetSoundSettings(SoundType.Music);
        LocalDataWrapper.DeletePlayerPrefsAndRecipeHistory();
        try
        {
            GameSetting.SwitchApiBaseUrl(serverType);
        }
        finally
        {
            // Without the switch's own write the type would read as the default on the next start.
            GameSetting.ServerType = serverType;
            KSPlayerPrefs.SkipTutorial.Value = skipTutorial;
            LocalDataWrapper.SetString(PrefsKey.LastAppVersionKey, LoginModel.AppVersion());
            LocalDataWrapper.SetSoundSettings(SoundType.SoundEffects, effects);
            LocalDataWrapper.SetSoundSettings(SoundType.Music, music);
            InAppNotification.Instance?.ResetAllQuests();
            LocalDataWrapper.Save();
        }
    }

    /// <summary>Points the game at another server and installs that server's master data under the spinner.</summary>
    public void SetServerType(int index)
    {
        ServerSwitch = SwitchServerAsync((ServerType)index);
        ServerSwitch.LogExceptionsFromTaskAsync();
    }

    private async Task SwitchServerAsync(ServerType type)
    {
        GameSetting.SwitchApiBaseUrl(type);
        LocalDataWrapper.Save();
        using (PersistentView.CreateConnectionScope())
        {
            await MasterData.ForceUpdateAsync();
        }
        OnUpdateServerType?.Invoke(type);
    }

    /// <summary>Deletes the cached master data and texts; the toast says so, since nothing on screen changes.</summary>
    public static void DeleteCache()
    {
        MasterData.ClearCache();
        Localization.ClearCache();
        PersistentView.Instance.DisplayOperationError(CacheDeleted);
    }

    /// <summary>Shows or hides the persistent developer button; it lies under this menu, so the toast says which.</summary>
    public static void ToggleDebugButton()
    {
        PersistentView.Instance.ToggleDebugButton();
        bool shown = PersistentView.Instance.DebugButton?.GameObject.ActiveSelf == true;
        PersistentView.Instance.DisplayOperationError(shown ? DebugButtonShown : DebugButtonHidden);
    }

    public static void SetUseDummyText(bool value) => GameSetting.IsUseDummyText = value;

    public static void SkipTutorialPermanently(bool value)
    {
        KSPlayerPrefs.SkipTutorial.Value = value;
        LocalDataWrapper.Save();
    }

    public static void SetDisplayStoryDebugActive(bool value) => LocalDataWrapper.SetBool(PrefsKey.DebugDisplayStoryDebug, value);

    /// <summary>
    /// The first-run tutorial plays from its first chapter at the next start. It plays only on an install without an
    /// account (it registers one at its end), so a registered account is set aside first: saved in the saved-users
    /// list as it stands, from where it can be loaded back, and then its session and user code are cleared. Every
    /// other local value stays. An account that cannot be saved is kept, and the toast says the tutorial will not play.
    /// </summary>
    public static void ResetTutorial()
    {
        string message = TutorialResetDone;
        if (!Tutorials.TutorialService.IsTutorialNecessary)
        {
            message = SetAccountAside() ? TutorialResetDone + "\n" + AccountSetAside : TutorialResetDone + "\n" + AccountNotSetAside;
        }
        KSPlayerPrefs.TutorialProgress.Value = 0;
        LocalDataWrapper.Save();
        PersistentView.Instance.DisplayOperationError(message);
    }

    private static bool SetAccountAside()
    {
        if (!DebugUserSaveService.IsSafeUserCode(GameSetting.UserCode))
        {
            return false;
        }
        try
        {
            new DebugUserLogRepository().Add(new DebugUserSaveService().CreateDataFromCurrentUser());
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error("The account could not be saved before the tutorial reset: " + e.Message);
            return false;
        }
        GameSetting.SessionId = string.Empty;
        GameSetting.UserCode = string.Empty;
        return true;
    }

    /// <summary>Forgets the consent service's stored answer; the toast says so, since nothing on screen changes.</summary>
    public static void GdprReset()
    {
        if (PlatformServices.Current.Consent is not { } consent) return;
        consent.Reset();
        PersistentView.Instance.DisplayOperationError(ConsentReset);
    }

    public static void CopyDeviceTokenToClipboard()
    {
        // The toast says whether it got there: nothing else on screen changes.
        if (DeveloperTools.Clipboard.SetText(RemoteNotificationService.PushToken ?? string.Empty))
        {
            Log.Debug(TokenCopiedLog);
            PersistentView.Instance.DisplayOperationError(TokenCopied);
        }
        else
        {
            PersistentView.Instance.DisplayOperationError(TokenNotCopied);
        }
    }

    public void TransitionToUserManager() =>
        SceneLoader.TransitionToScene(DevToolsSceneNames.DebugUserLog, LoadSceneMode.Additive, model =>
        {
            if (model is DebugUserLogModel userLog)
            {
                userLog.OnClose = () => OnUpdateServerType?.Invoke(GameSetting.ServerType);
            }
        });

    public static void TransitionToStoryDebug() => SceneLoader.TransitionToScene(DevToolsSceneNames.StoryDebug, LoadSceneMode.Single);

    public static void TransitionToMigrationInput() =>
        SceneLoader.TransitionToScene(Migration.MigrationSceneNames.InputCode, LoadSceneMode.Additive);

    public static void OpenSkeletonDebugger() => SceneLoader.TransitionToScene(DevToolsSceneNames.SkeletonDebug, LoadSceneMode.Single);

    public static void OpenMusicPlayer() => DebugMusicPlayerModel.Open(LoadSceneMode.Additive);

    public static void OpenPagingViewSandbox() => SceneLoader.TransitionToScene(DevToolsSceneNames.PagingViewSandbox, LoadSceneMode.Additive);

    public static void OpenScrollViewSandbox() => SceneLoader.TransitionToScene(DevToolsSceneNames.ScrollViewSandbox, LoadSceneMode.Additive);

    public void Close()
    {
        SceneLoader.UnloadScene(DevToolsSceneNames.Debug);
        OnClose?.Invoke();
    }
}
