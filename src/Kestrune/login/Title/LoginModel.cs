using System.Collections.Concurrent;
using System.Text.Json;
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Migration;
using Kestrune.PackageSaleWindow;
using Kestrune.Protocol;

namespace Kestrune.Login;

/// <summary>What the title's maintenance check found.</summary>
public enum MaintenanceCheckResult
{
    /// <summary>The server is open: go on.</summary>
    Open,
    /// <summary>The maintenance notice is showing.</summary>
    Maintenance,
    /// <summary>The player chose to close the app in the connection-error dialog.</summary>
    Closed,
}

/// <summary>The title scene's state and logic: data set-up under the curtain, the start tap's entry checks, consent,
/// and the title menu's actions.</summary>
public sealed class LoginModel : Model
{
    public const string CommonParamEndpoint = "common/param";
    public const string LastAppVersionKey = PrefsKey.LastAppVersionKey;
    public const string ClosedLogFormat = "Application was closed. ({0})";
    private const int MasterDataProgressId = 0;
    private const int LocalizationProgressId = 1;

    public Action? OnDisableDebugLabels { get; set; }
    public Action<string>? OnDisplayUserCode { get; set; }
    public Action<ServerType>? OnUpdateServerType { get; set; }
    public Action? OnDisplayNewUserMenu { get; set; }
    public Action<string>? OnShowProductionVersionLabel { get; set; }
    public Action? SetUserRegistered { get; set; }
    public Action? OnDisplayGdpr { get; set; }
    public Action? OnCloseGdpr { get; set; }
    private Action? _gdprContinueAction;
    private bool _isEvaluatingStart;

    public bool IsUserRegistered => GameSetting.SessionId != string.Empty;

    /// <summary>Completes when the set-up under the curtain has finished (tests and tours wait on it).</summary>
    public Task SetupCompleted { get; private set; } = Task.CompletedTask;

    /// <summary>The app's version string, as the title shows it and as registration and login send it.</summary>
    public static Func<string> AppVersion { get; set; } = () => Application.Version;

    [ResetOnRun]
    private static void ResetRunState() => AppVersion = () => Application.Version;

    protected override void Init()
    {
        AppDelegate.RequestNotificationPermissionForAndroid();
        if (InAppNotification.Instance is { } banner)
        {
            banner.ClearAllNotifications();
            banner.Active = false;
        }
        PersistentView.Instance.Footer?.PackageSaleBanner?.Hide();
        IapService.Instance.Clear();
    }

    public Task AfterSubscription()
    {
        SetupCompleted = AfterSubscriptionAsync();
        return SetupCompleted;
    }

    private async Task AfterSubscriptionAsync()
    {
        PersistentView.Instance.ShowLoadingCurtainImmediately();
        if (GameSetting.ServerType == ServerType.Production)
        {
            OnDisableDebugLabels?.Invoke();
            OnShowProductionVersionLabel?.Invoke(AppVersion());
        }
        else
        {
            OnUpdateServerType?.Invoke(GameSetting.ServerType);
        }
        var userCode = GameSetting.UserCode;
        OnDisplayUserCode?.Invoke(userCode);
        if (!string.IsNullOrEmpty(userCode))
        {
            SetUserRegistered?.Invoke();
        }
        bool completed = await SetupAsync();
        if (!completed)
        {
            // The player chose to close the app; nothing more starts.
            return;
        }
        // A new player's banners download while the title waits for its tap, instead of after the registration.
        RemoteImageService.PrefetchBanners();
        LocalNotificationService.ScheduleComeBackNotifications();
        await AppDelegate.InitializeAds();
        PersistentView.Instance.InitializeAttribution();
        PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
    }

    /// <summary>Brings the server clock, the master data and the texts up to date, retrying through the connection
    /// dialog. False when the player closed the app instead.</summary>
    public async Task<bool> SetupAsync()
    {
        using var scope = PersistentView.CreateConnectionScope();
        bool isLocalFileErrorDetected = false;
        while (true)
        {
            try
            {
                var response = await ServerTimeService.SetTimeWithApiAsync(FetchCommonParamsOnly);
                var param = response.common_param!;
                RemoteImageService.SetS3UpdateTime(param.s3_asset_updated_at);
                var version = AppVersion();
                bool isAppVersionChanged = LocalDataWrapper.GetString(LastAppVersionKey) != version;
                if (isAppVersionChanged)
                {
                    Log.Info("App version has changed. Force downloading server data...");
                }
                await LoadMasterDataAndLocalizationAsync(isAppVersionChanged, isLocalFileErrorDetected, param);
                LocalDataWrapper.SetString(LastAppVersionKey, version);
                LocalDataWrapper.Save();
                return true;
            }
            catch (Exception exception)
            {
                scope.PauseBlocking();
                bool retry = await HttpApiClient.ShowRetryOrQuitDialog(exception);
                scope.ResumeBlocking();
                if (!retry)
                {
                    QuitApplication(exception.Message);
                    return false;
                }
                // A damaged cache file shows as unreadable JSON or a failed read: the next attempt downloads both anew.
                isLocalFileErrorDetected = exception is JsonException or IOException;
            }
        }
    }

    /// <summary>The unsigned "common/param" call: the server clock and the data versions. Raises on a network
    /// failure or an answer without its envelope.</summary>
    public static async Task<BaseResponse> FetchCommonParamsOnly()
    {
        using var scope = PersistentView.CreateConnectionScope();
        var url = GameSetting.JsonApiBaseUrl + CommonParamEndpoint;
        var sessionId = GameSetting.SessionId;
        string? body = sessionId.Length == 0 ? null : "{\"session_id\": " + JsonSerializer.Serialize(sessionId) + "}";
        var (_, text) = await HttpApiClient.Instance.PostUnsignedOnceAsync(url, body);
        var response = KestruneJson.Deserialize<BaseResponse>(text)
            ?? throw new JsonException("The server's answer is empty.");
        if (response.common_param is null)
        {
            throw new JsonException("The server's answer has no common_param.");
        }
        return response;
    }

    public async Task LoadMasterDataAndLocalizationAsync(bool isAppVersionChanged, bool isLocalFileErrorDetected, CommonParams commonParams)
    {
        var progress = new ConcurrentDictionary<int, float>();
        var gauge = PersistentView.Instance.DownloadView;
        gauge?.Show();
        gauge?.UpdateValue(0f);
        Task master, texts;
        if (isAppVersionChanged || isLocalFileErrorDetected)
        {
            master = MasterData.ForceUpdateAsync(p => UpdateProgress(MasterDataProgressId, p));
            texts = Localization.ForceUpdateAsync(p => UpdateProgress(LocalizationProgressId, p));
        }
        else
        {
            master = MasterData.LoadOrUpdateAsync(commonParams);
            texts = Localization.LoadOrUpdateAsync(commonParams, p => UpdateProgress(LocalizationProgressId, p));
        }
        // A new player's banners start downloading as soon as the sales are known, while the texts may still be read.
        _ = PrefetchBannersOnceReadAsync(master);
        await Task.WhenAll(master, texts);
        gauge?.Hide();

        void UpdateProgress(int id, float value)
        {
            progress[id] = value;
            // Progress may arrive on the download's thread; the gauge is drawn on the main thread.
            float fill = progress.Values.Sum() / progress.Count;
            MainThread.Post(() => gauge?.UpdateValue(fill));
        }
    }

    private static async Task PrefetchBannersOnceReadAsync(Task master)
    {
        try
        {
            await master;
        }
        catch (Exception)
        {
            // The set-up reports the failure and tries again.
            return;
        }
        RemoteImageService.PrefetchBanners();
    }

    /// <summary>The start tap: deleted account, maintenance, an account that cannot be read, then the login or the new-player buttons.</summary>
    public void EvaluateStart() => EvaluateStartAsync().LogExceptionsFromTaskAsync();

    public async Task EvaluateStartAsync()
    {
        // A second tap while the maintenance check runs would start a second login.
        if (_isEvaluatingStart)
        {
            return;
        }
        _isEvaluatingStart = true;
        try
        {
            if (DeleteAccountService.DidDeleteAccount)
            {
                DeleteAccountService.DisplayDidDeleteAccountDialog(() => OnDisplayNewUserMenu?.Invoke());
                return;
            }
            if (await IsDuringMaintenance())
            {
                return;
            }
            if (UnreadableAccount.IsStored())
            {
                UnreadableAccount.Ask(OpenMigrationDialog, Connect);
                return;
            }
            if (IsUserRegistered)
            {
                await ConnectAsync();
            }
            else
            {
                OnDisplayNewUserMenu?.Invoke();
            }
        }
        finally
        {
            _isEvaluatingStart = false;
        }
    }

    /// <summary>True when the caller must stop: the maintenance notice shows, or the player closed the app.</summary>
    public async Task<bool> IsDuringMaintenance() => await CheckMaintenanceAsync() != MaintenanceCheckResult.Open;

    public async Task<MaintenanceCheckResult> CheckMaintenanceAsync()
    {
        while (true)
        {
            try
            {
                var response = await FetchCommonParamsOnly();
                if (HttpApiService.GetApiState(response.common_param!) == ApiResponseState.Maintenance)
                {
                    ApiResponseHandler.DisplayMaintenanceDialog(response.common_param, returnToTitle: false);
                    return MaintenanceCheckResult.Maintenance;
                }
                return MaintenanceCheckResult.Open;
            }
            catch (Exception exception)
            {
                if (!await HttpApiClient.ShowRetryOrQuitDialog(exception))
                {
                    QuitApplication(exception.Message);
                    return MaintenanceCheckResult.Closed;
                }
            }
        }
    }

    public void Connect() => ConnectAsync().LogExceptionsFromTaskAsync();

    /// <summary>The consent gate, then the login service.</summary>
    public async Task ConnectAsync()
    {
        if (KSPlayerPrefs.HasAcceptedGdpr.Value)
        {
            await LoginService.Connect();
            return;
        }
        _gdprContinueAction = ContinueAfterConsent;
        OnDisplayGdpr?.Invoke();
    }

    private static void ContinueAfterConsent() => LoginService.Connect().LogExceptionsFromTaskAsync();

    public void AcceptGdpr(GdprAcceptEvent e)
    {
        if (!e.IsAllAccepted)
        {
            DisplaySimpleDialog(Texts.Get("gdpr_need_all_accept_title"), Texts.Get("gdpr_need_all_accept_body"),
                [CommonDialogButtonData.Ok()], displayReturnButton: false);
            return;
        }
        KSPlayerPrefs.HasAcceptedGdpr.Value = true;
        LocalDataWrapper.Save();
        // Answered: it must not stay behind the curtain and show through whatever opens next.
        OnCloseGdpr?.Invoke();
        _gdprContinueAction?.Invoke();
    }

    public void ShowPrivacyPolicy() => AboutApplicationService.DisplayPrivacyPolicy();

    public void ShowTermsOfService() => AboutApplicationService.DisplayTermsOfUse();

    public void OpenMigrationDialog() => OpenMigrationDialogAsync().LogExceptionsFromTaskAsync();

    public async Task OpenMigrationDialogAsync()
    {
        if (await IsDuringMaintenance())
        {
            return;
        }
        SceneLoader.TransitionToScene(MigrationSceneNames.InputCode, LoadSceneMode.Additive,
            model => ((IDialogMigrationInputCodeModel)model).AfterClose = Connect);
    }

    public void DisplayResetDataDialog() =>
        DisplaySimpleDialog("", Texts.Get("login_reset_data_text"),
        [
            CommonDialogButtonData.Cancel(Texts.Get("login_reset_data_no")),
            CommonDialogButtonData.Ok(Texts.Get("login_reset_data_yes"), () => ResetData().LogExceptionsFromTaskAsync()),
        ], displayReturnButton: false);

    /// <summary>Downloads master data, texts and banner images again; the account and settings stay.</summary>
    public async Task ResetData()
    {
        while (true)
        {
            try
            {
                using (PersistentView.CreateConnectionScope())
                {
                    RemoteImageService.ClearCache();
                    await Task.WhenAll(MasterData.ForceUpdateAsync(), Localization.ForceUpdateAsync(), RemoteImageService.PreloadImagesAsync());
                }
                return;
            }
            catch (Exception exception)
            {
                if (!await HttpApiClient.ShowRetryOrQuitDialog(exception))
                {
                    QuitApplication(exception.Message);
                    return;
                }
            }
        }
    }

    public void ContactSupport() => AboutApplicationService.DisplayContactUsDialog();

    public void DisplayHelp() => MenuUtils.DisplayHelp();

    public void DisplayNews() => MenuUtils.DisplayNews();

    public void DeleteAccount() => DeleteAccountService.Run().LogExceptionsFromTaskAsync();

    public static void QuitApplication(string logMessage)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, ClosedLogFormat, logMessage));
        Application.Quit();
    }

    /// <summary>The developer menu (only in a run with the developer tools); the title runs its set-up again when it closes.</summary>
    public void OpenDebugScene()
    {
        if (!SceneManager.IsRegistered(DevTools.DevToolsSceneNames.Debug))
        {
            Log.Warning("No developer menu in this build.");
            return;
        }
        SceneLoader.TransitionToScene(DevTools.DevToolsSceneNames.Debug, LoadSceneMode.Additive, model =>
        {
            if (model is IDebugModel debug)
            {
                debug.OnClose = () => AfterSubscription().LogExceptionsFromTaskAsync();
            }
        });
    }
}

/// <summary>The developer menu's model as the title opens it.</summary>
public interface IDebugModel
{
    Action? OnClose { set; }
}
