/*
 * Runs the server calls behind an account transfer and applies their outcome to this device.
 * Issuing asks for a code, stores the credentials locally and shows them; cancelling clears them
 * again, or sends the player to the login scene when the server answers that the transfer is
 * already over. Taking over sends the typed credentials and replaces the local data with the
 * answer. Apart from the outcomes handled here, fatal errors go to ApiResponseHandler, and a null
 * response ends each flow quietly.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

/// <summary>The server side of the transfer dialogs.</summary>
public static class MigrationFlow
{
    /// <summary>
    /// Yields null when no usable answer came, after the shared handler has dealt with a fatal
    /// error, so callers need only a null check.
    /// </summary>
    public static async Task<MigrationCredentials?> RequestMigrationCodesAsync()
    {
        var response = await HttpApiService.HandleHttpRequest<MigrationGenerateCodeResponse>(new MigrationGenerateCodeRequest());
        if (response is null)
        {
            return null;
        }
        if (response.IsFatalError)
        {
            await ApiResponseHandler.HandleApiState(response);
            return null;
        }
        // The loaded user's code wins; GameSetting.UserCode steps in when no user data or code is
        // present. A missing transfer code becomes an empty string, not a failure.
        return new MigrationCredentials(UserData.Instance?.user?.user_code ?? GameSetting.UserCode, response.migration_code ?? "");
    }

    public static async Task RequestAndDisplayMigrationCodesAsync()
    {
        var credentials = await RequestMigrationCodesAsync();
        if (credentials is null)
        {
            return;
        }
        KSPlayerPrefs.MigrationCredentials.Save(credentials);
        CommonDialogMigrationDisplayCodeModel.DisplayMigrationCodes(credentials, isFromLogin: false);
    }

    /// <summary>
    /// Stored credentials are cleared only after the server accepted the cancel; on other errors
    /// they stay, so the codes remain available.
    /// </summary>
    public static async Task RequestCancelMigrationAsync()
    {
        var response = await HttpApiService.HandleHttpRequest<MigrationCancelResponse>(new MigrationCancelRequest());
        if (response is null)
        {
            return;
        }
        if (!response.IsFatalError)
        {
            KSPlayerPrefs.MigrationCredentials.Clear();
            LocalDataWrapper.Save();
            return;
        }
        var status = response.common_param?.status;
        // These two statuses mean there is nothing left to cancel here, so they lead to the login
        // scene. A null status matches neither and falls through to the shared handler.
        if (status is MigrationCancelResponse.MigrationCompletedCode or MigrationCancelResponse.UserParameterError)
        {
            MigrationService.ShowMigrationCompletedPopup(() => SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single));
            MigrationService.SetMigrationCompleted();
            return;
        }
        await ApiResponseHandler.HandleApiState(response);
    }

    /// <summary>Takes the account over: the server answers a new session and the old device's settings. The export is
    /// read before anything local is deleted, so a damaged export changes nothing on this device.</summary>
    public static async Task SendMigrationCodes(MigrationCredentials credentials, Action? onSuccess, Action? onFailed, Action? afterSuccessDialog)
    {
        var response = await HttpApiService.HandleHttpRequest<MigrationSendCodeResponse>(
            new MigrationSendCodeRequest(credentials.UserId, credentials.MigrationCode));
        if (response is null)
        {
            return;
        }
        if (response.IsFatalError)
        {
            // An ApiError gets the transfer's own failure dialog; other fatal states go to the
            // shared handler first. Both paths then run onFailed.
            if (response.ResponseState == ApiResponseState.ApiError)
            {
                ShowResult("migration_result_fail_header", "migration_result_fail_message", null);
                onFailed?.Invoke();
                return;
            }
            await ApiResponseHandler.HandleApiState(response);
            onFailed?.Invoke();
            return;
        }
        try
        {
            LocalDataWrapper.ReplaceWithTransferredData(response.local_data, response.session_id ?? "", credentials.MigrationCode);
            LocalDataWrapper.Save();
        }
        catch (Exception exception) when (exception is System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Error("The transferred settings could not be read; nothing on this device was changed. " + exception.GetType().Name);
            ShowResult("migration_result_fail_header", "migration_result_fail_message", null);
            onFailed?.Invoke();
            return;
        }
        // onSuccess runs before the dialog is requested, while afterSuccessDialog waits for the OK
        // button.
        onSuccess?.Invoke();
        ShowResult("migration_result_success_header", "migration_result_success_message", afterSuccessDialog);
    }

    private static void ShowResult(string headerKey, string bodyKey, Action? onOk) =>
        Model.DisplaySimpleDialog(Texts.Get(headerKey), Texts.Get(bodyKey), [CommonDialogButtonData.Ok(onClickCallback: onOk)],
            displayReturnButton: false);

    /// <summary>
    /// The scene loads only from the curtain's callback, and the curtain is lifted only when
    /// loading completes, so the change of scene stays covered.
    /// </summary>
    public static void ReturnToTitleThroughCurtain() =>
        PersistentView.Instance.AnimateLoadingCurtainVisible(() =>
            SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single,
                onComplete: () => PersistentView.Instance.AnimateLoadingCurtainHidden(0f)));
}
