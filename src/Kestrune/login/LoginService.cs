using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Home;
using Kestrune.Migration;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune.Login;

/// <summary>Carries the player from the title into the home shop: the transfer states at entry, the curtain, then
/// the first-run tutorial (which registers at its end) or the login and "Home".</summary>
public static class LoginService
{
    public const float HomeCurtainDelaySecs = 0.5f;

    /// <summary>The entry states, tested in this order.</summary>
    public enum EntryState
    {
        TransferredAway,
        IncomingTransferToConfirm,
        OutgoingTransferCodeIssued,
        NoAccount,
        Account,
    }

    /// <summary>Which entry state the install is in right now (the confirmation step may still move it on).</summary>
    public static EntryState CurrentEntryState()
    {
        if (MigrationService.IsMigrationCompleted()) return EntryState.TransferredAway;
        if (MigrationService.IsMigrationNecessary) return EntryState.IncomingTransferToConfirm;
        if (KSPlayerPrefs.MigrationCredentials.HasCredentials) return EntryState.OutgoingTransferCodeIssued;
        if (TutorialService.IsTutorialNecessary) return EntryState.NoAccount;
        return EntryState.Account;
    }

    public static async Task Connect()
    {
        if (MigrationService.IsMigrationCompleted())
        {
            MigrationService.ShowMigrationCompletedPopup(null);
            return;
        }
        if (MigrationService.IsMigrationNecessary)
        {
            if (!await MigrationService.ConfirmMigrationAsync())
            {
                PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
                return;
            }
        }
        if (KSPlayerPrefs.MigrationCredentials.HasCredentials)
        {
            var credentials = KSPlayerPrefs.MigrationCredentials.Load();
            // The codes themselves are credentials: they are shown to the player, never written to the log.
            Log.Info("Migration is necessary, cannot enter game.");
            CommonDialogMigrationDisplayCodeModel.DisplayMigrationCodes(credentials, isFromLogin: true);
            return;
        }
        PersistentView.Instance.ResetFooterBeforeLogin();
        // The login call, its loads and the device token run while the curtain closes (0.4 s); what follows waits for
        // the curtain.
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        PersistentView.Instance.AnimateLoadingCurtainVisible(() => closed.TrySetResult());
        LoginTaskAsync(closed.Task).LogExceptionsFromTaskAsync();
    }

    public static Task LoginTaskAsync() => LoginTaskAsync(Task.CompletedTask);

    private static async Task LoginTaskAsync(Task curtainClosed)
    {
        PersistentView.Instance.Header?.ResetData();
        if (TutorialService.IsTutorialNecessary)
        {
            // Its preparation runs while the curtain closes too; its chapters wait for the curtain.
            TutorialService.Init();
            TutorialService.Instance!.RunAsync(curtainClosed);
            return;
        }
        var login = LoginAndUpdateDeviceToken();
        await curtainClosed;
        var response = await login;
        if (response is null)
        {
            PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
            return;
        }
        SceneLoader.TransitionToScene(SceneName.Home, LoadSceneMode.Single,
            model => ((IHomeModel)model).UserLoginResponse = response,
            () =>
            {
                PersistentView.Instance.AnimateLoadingCurtainHidden(HomeCurtainDelaySecs);
                // Purchases an earlier run left unconfirmed are completed now, not when the player looks for them.
                PurchaseRecovery.BeginAfterLogin();
                // Until the home shop's opening queue exists, banners may show once the home scene is in.
                if (InAppNotification.Instance is { } banner)
                {
                    banner.Active = true;
                }
            });
    }

    /// <summary>The login, then (when it succeeded) the device token; both may run while the curtain closes.</summary>
    private static async Task<UserLoginResponse?> LoginAndUpdateDeviceToken()
    {
        var response = await LoginUser();
        if (response is not null)
        {
            await UpdateDeviceTokenAsync();
        }
        return response;
    }

    public static void RegisterAndLogin(Action? onComplete) => RegisterAndLoginAsync(onComplete).LogExceptionsFromTaskAsync();

    public static async Task RegisterAndLoginAsync(Action? onComplete)
    {
        if (!await RegisterUser())
        {
            PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
            return;
        }
        // The tutorial's end may register while the curtain still closes over the title: Home comes behind it shut.
        await LoginTaskAsync(WhenCurtainShut());
        MarkUnlockedDecoAsSeen();
        onComplete?.Invoke();
    }

    /// <summary>Completes once a closing curtain has shut (at once when it is shut, opening or gone).</summary>
    private static async Task WhenCurtainShut()
    {
        while (PersistentView.Instance.LoadingTransitionCurtain is { IsCurtainVisible: true, IsClosed: false })
        {
            await GameDelay.NextFrame();
        }
    }

    public static async Task<bool> RegisterUser()
    {
        Log.Info("Registering new user..");
        var request = new UserRegisterRequest(Util.GetDeviceType(), DeviceInfo.DeviceId, DeviceInfo.AppVersion, DeviceInfo.DeviceModel,
            DeviceInfo.OperatingSystem);
        var response = await HttpApiService.HandleHttpRequest<UserRegisterResponse>(request);
        if (response is null)
        {
            return false;
        }
        // The server created the account before it answered: a new game day or a data refresh still carries
        // the session, and dropping it would leave the account orphaned and register another one next time.
        if (!string.IsNullOrEmpty(response.session_id))
        {
            GameSetting.SessionId = response.session_id;
            if (response.user_data?.user?.user_code is { Length: > 0 } userCode)
            {
                GameSetting.UserCode = userCode;
            }
            LocalDataWrapper.Save();
        }
        if (response.ResponseState == ApiResponseState.StateOk)
        {
            return true;
        }
        await ApiResponseHandler.HandleApiState(response);
        return false;
    }

    public static async Task<UserLoginResponse?> LoginUser()
    {
        var request = new UserLoginRequest(DeviceInfo.AppVersion, DeviceInfo.DeviceModel, DeviceInfo.OperatingSystem);
        var response = await HttpApiService.HandleHttpRequest<UserLoginResponse>(request);
        if (response is null)
        {
            return null;
        }
        await ApiResponseHandler.HandleApiState(response);
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            return null;
        }
        response.SetShopLevelBefore(UserData.Instance?.user?.shop_level ?? 1);
        UserData.UpdateUserData(response.user_data);
        SetupInAppNotification();
        var userCode = response.user_data?.user?.user_code ?? "";
        GameSetting.UserCode = userCode;
        LocalDataWrapper.Save();
        Log.Info("logging in with user code:" + userCode);
        // The banners are not waited for: what is missing or stale is fetched behind the home shop (a new player's
        // fetches, which wait a second before their first try, mostly began at the title), and a screen that shows
        // one joins its download and shows it when it arrives.
        RemoteImageService.PrefetchBanners();
        await LocalImageService.PreloadAssets();
        return response;
    }

    public static void SetupInAppNotification()
    {
        var banner = InAppNotification.Instance;
        var state = UserData.Instance;
        if (banner is null || state is null)
        {
            return;
        }
        banner.UpdateItemsNotification(state.shelves ?? []);
        banner.UpdateExplorationNotifications(state.explorations ?? []);
        banner.ProcessSeenItems(state.quests ?? []);
    }

    /// <summary>A new account shows no new-mark on decorations it can already buy.</summary>
    public static void MarkUnlockedDecoAsSeen()
    {
        var master = MasterData.Instance;
        if (master is null)
        {
            return;
        }
        int shopLevel = UserData.Instance?.user?.shop_level ?? 1;
        foreach (var deco in master.DecoItems)
        {
            if (shopLevel >= deco.decoitem_unlock_shop_lv)
            {
                KSPlayerPrefs.IsDecoSeen[deco.decoitem_id] = true;
            }
        }
        LocalDataWrapper.Save();
    }

    public static async Task UpdateDeviceTokenAsync()
    {
        var token = RemoteNotificationService.PushToken;
        if (token is null)
        {
            return;
        }
        await HttpApiService.HandleHttpRequest<UpdateUserDeviceTokenResponse>(new UpdateUserDeviceTokenRequest(GameSetting.SessionId, token));
    }
}

/// <summary>The title-side state of an account transfer.</summary>
public static class MigrationService
{
    public static bool IsMigrationCompleted() => KSPlayerPrefs.IsMigrationCompleted.Value;

    public static void SetMigrationCompleted()
    {
        KSPlayerPrefs.IsMigrationCompleted.Value = true;
        LocalDataWrapper.Save();
    }

    public static void ShowMigrationCompletedPopup(Action? onOk) =>
        Model.DisplaySimpleDialog(Texts.Get("migration_completed_header"), Texts.Get("migration_completed_body"),
            [CommonDialogButtonData.Ok(onClickCallback: onOk)], displayReturnButton: false);

    public static bool IsMigrationNecessary => !string.IsNullOrWhiteSpace(GameSetting.MigrationCodeForConfirmation);

    public static async Task<bool> ConfirmMigrationAsync()
    {
        var code = GameSetting.MigrationCodeForConfirmation;
        if (string.IsNullOrWhiteSpace(code))
        {
            Log.Error("Migration is not possible. Check before use.");
            return false;
        }
        var response = await HttpApiService.HandleHttpRequest<MigrationConfirmationResponse>(new MigrationConfirmationRequest(code));
        if (response is null)
        {
            return false;
        }
        if (!response.IsFatalError)
        {
            GameSetting.MigrationCodeForConfirmation = string.Empty;
            return true;
        }
        await ApiResponseHandler.HandleApiState(response);
        return false;
    }
}
