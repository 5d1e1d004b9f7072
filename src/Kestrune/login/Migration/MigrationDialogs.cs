/*
 * Contains the account transfer from both ends: the old device issues, shows or cancels codes, and
 * the new device sends them in. Each dialog is split into a model with the actions, a view with
 * the widgets and a presenter that connects them. The models leave requests to MigrationFlow,
 * which stores or clears the saved credentials, replaces the local data and opens the follow-up
 * dialogs. A dialog closes itself through CloseWith before the next one opens, so two do not lie
 * on top of each other.
 */
using System.Numerics;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

/// <summary>
/// Each name serves both to open a dialog's scene and, as the model's UnloadSceneName, to remove
/// it, so a changed value has to match the name the scene is built under.
/// </summary>
public static class MigrationSceneNames
{
    public const string Start = "MigrationStart";
    public const string DisplayCode = "MigrationDisplayCode";
    public const string InputCode = "MigrationInputCode";
}

/// <summary>The codes on screen and whether the title's connect step opened them.</summary>
public sealed record MigrationDisplayCodeData(MigrationCredentials MigrationCredentials, bool IsFromLogin);

/// <summary>
/// Carries no data; it exists because the dialog base types need a body type.
/// </summary>
public sealed class CommonDialogMigrationStartData;

public sealed class CommonDialogMigrationInputCodeData;

public interface IDialogMigrationStartModel : IDialogModel<CommonDialogMigrationStartData>;

public interface IDialogMigrationDisplayCodeModel : IDialogModel<MigrationDisplayCodeData>;

public interface IDialogMigrationInputCodeModel : IDialogModel<CommonDialogMigrationInputCodeData>
{
    /// <summary>
    /// Set-only, so the opener can hand in what should follow a successful transfer without reading
    /// the model's state.
    /// </summary>
    Action? AfterClose { set; }
}

/// <summary>Shared by the three transfer dialogs: closing from their own body buttons.</summary>
public abstract class MigrationDialogModel<TBody> : CommonDialogModel<TBody>
{
    /// <summary>Closes the dialog with <paramref name="afterClose"/> once, as a framework button would.</summary>
    public void CloseWith(Action? afterClose)
    {
        // Inactive buttons mean the dialog is already closing or not ready, so a second press is
        // ignored and afterClose is dropped.
        if (!IsButtonsActive)
        {
            return;
        }
        // Buttons go off before closing starts, so a quick second tap finds the guard above and
        // cannot close twice.
        DeactivateButtons();
        CloseDialog(afterClose);
    }
}

// ---- Issuing codes (old device) ----

public sealed class CommonDialogMigrationStartModel : MigrationDialogModel<CommonDialogMigrationStartData>, IDialogMigrationStartModel
{
    public override string UnloadSceneName => MigrationSceneNames.Start;

    protected override void Init()
    {
        IsReturnButtonActive = true;
        TitleText = Texts.Get("migration_code_header");
    }

    /// <summary>
    /// Opens the disclaimer page without closing this dialog.
    /// </summary>
    public void OnSelectDisplayWarning() =>
        WebViewModel.OpenWebView(Texts.Get("migration_disclaimer_header"), Constant.WebViewUrl.MigrationDisclaimer);

    /// <summary>
    /// Closes this dialog and asks for confirmation first; codes are requested from the server only
    /// after OK.
    /// </summary>
    public void OnSelectGenerateCode()
    {
        CloseWith(null);
        DisplaySimpleDialog(Texts.Get("migration_start_confirm_header"), Texts.Get("migration_start_confirm_text"),
        [
            CommonDialogButtonData.Cancel(),
            CommonDialogButtonData.Ok(onClickCallback: () => MigrationFlow.RequestAndDisplayMigrationCodesAsync().LogExceptionsFromTaskAsync()),
        ], displayReturnButton: false);
    }
}

public sealed class CommonDialogMigrationStartView : CommonDialogView<CommonDialogMigrationStartData>
{
    public KSButton? DisplayWarningButton { get; set; }
    public KSButton? GenerateCodeButton { get; set; }

    /// <summary>
    /// Empty because the body type carries nothing to show.
    /// </summary>
    public override void DisplayBody(CommonDialogMigrationStartData? body)
    {
    }
}

public sealed class CommonDialogMigrationStartPresenter
    : CommonDialogPresenter<CommonDialogMigrationStartModel, CommonDialogMigrationStartView, CommonDialogMigrationStartData>
{
    protected override void BindView()
    {
        // Listeners are attached before the base binding runs; a missing button is skipped.
        View.DisplayWarningButton?.onClick.AddListener(Model.OnSelectDisplayWarning);
        View.GenerateCodeButton?.onClick.AddListener(Model.OnSelectGenerateCode);
        base.BindView();
    }
}

// ---- Showing the codes ----

public sealed class CommonDialogMigrationDisplayCodeModel : MigrationDialogModel<MigrationDisplayCodeData>, IDialogMigrationDisplayCodeModel
{
    public override string UnloadSceneName => MigrationSceneNames.DisplayCode;

    protected override void Init() => TitleText = Texts.Get("migration_code_header");

    /// <summary>
    /// The callback receives the model of the loaded scene and gives it the codes. The cast
    /// requires that scene to carry a display-code model.
    /// </summary>
    public static void DisplayMigrationCodes(MigrationCredentials credentials, bool isFromLogin) =>
        SceneLoader.TransitionToScene(MigrationSceneNames.DisplayCode, LoadSceneMode.Additive,
            model => ((IDialogMigrationDisplayCodeModel)model).Body = new MigrationDisplayCodeData(credentials, isFromLogin));

    public void OnSelectReturnToTitle()
    {
        // From the login step the title is already on screen, so closing suffices. From elsewhere,
        // or without a body, the title is loaded behind the curtain.
        if (Body is { IsFromLogin: true })
        {
            CloseWith(null);
            return;
        }
        CloseWith(null);
        MigrationFlow.ReturnToTitleThroughCurtain();
    }

    public void OnSelectCancelMigration()
    {
        // Read before closing, because the "no" answer needs the codes after this dialog has gone.
        var data = Body;
        CloseWith(null);
        DisplaySimpleDialog(Texts.Get("migration_cancel_confirm_header"), Texts.Get("migration_cancel_confirm_text"),
        [
            CommonDialogButtonData.Cancel(Texts.Get("migration_cancel_confirm_no"), () =>
            {
                // Declining reopens the dialog with the same credentials and origin, without a new
                // request to the server.
                if (data is not null)
                {
                    DisplayMigrationCodes(data.MigrationCredentials, data.IsFromLogin);
                }
            }),
            CommonDialogButtonData.Danger(Texts.Get("migration_cancel_confirm_yes"),
                () => MigrationFlow.RequestCancelMigrationAsync().LogExceptionsFromTaskAsync()),
        ], displayReturnButton: false);
    }
}

public sealed class CommonDialogMigrationDisplayCodeView : CommonDialogView<MigrationDisplayCodeData>
{
    public Text? UserIdText { get; set; }
    public Text? MigrationCodeText { get; set; }
    public KSButton? CancelMigrationButton { get; set; }
    public KSButton? ReturnToTitleButton { get; set; }
    public Text? ReturnToTitleButtonText { get; set; }

    public override void DisplayBody(MigrationDisplayCodeData? body)
    {
        // Nothing to show yet; the texts stay as built.
        if (body is null)
        {
            return;
        }
        if (UserIdText is not null) UserIdText.Value = body.MigrationCredentials.UserId;
        if (MigrationCodeText is not null) MigrationCodeText.Value = body.MigrationCredentials.MigrationCode;
        if (ReturnToTitleButtonText is not null)
        {
            // The label belongs to the data, not to the key the builder gave it.
            string key = body.IsFromLogin ? "close" : "migration_title_button";
            if (ReturnToTitleButtonText.GetComponent<TextLabel>() is { } label)
            {
                // Replacing the key lets the component produce the text itself, so it does not
                // fall back to the builder's wording.
                label.Key = key;
            }
            else
            {
                ReturnToTitleButtonText.Value = Texts.Get(key);
            }
        }
    }
}

public sealed class CommonDialogMigrationDisplayCodePresenter
    : CommonDialogPresenter<CommonDialogMigrationDisplayCodeModel, CommonDialogMigrationDisplayCodeView, MigrationDisplayCodeData>
{
    protected override void BindView()
    {
        // The model decides what follows a press; the presenter just links the two.
        View.CancelMigrationButton?.onClick.AddListener(Model.OnSelectCancelMigration);
        View.ReturnToTitleButton?.onClick.AddListener(Model.OnSelectReturnToTitle);
        base.BindView();
    }
}

// ---- Taking the account over (new device) ----

public sealed class CommonDialogMigrationInputCodeModel : MigrationDialogModel<CommonDialogMigrationInputCodeData>, IDialogMigrationInputCodeModel
{
    public override string UnloadSceneName => MigrationSceneNames.InputCode;

    /// <summary>
    /// Read when the codes are sent, so it has to be set before the user confirms.
    /// </summary>
    public Action? AfterClose { get; set; }

    protected override void Init()
    {
        IsReturnButtonActive = true;
        TitleText = Texts.Get("migration_code_header");
    }

    /// <summary>
    /// Closing is passed as onSuccess, so the dialog is gone before the success message appears.
    /// With no onFailed action, a failed attempt leaves it open for another try.
    /// </summary>
    public void InputGenerationCode(MigrationCredentials credentials) =>
        MigrationFlow.SendMigrationCodes(credentials, onSuccess: () => CloseWith(null), onFailed: null, afterSuccessDialog: AfterClose)
            .LogExceptionsFromTaskAsync();
}

public sealed class CommonDialogMigrationInputCodeView : CommonDialogView<CommonDialogMigrationInputCodeData>
{
    public InputField? UserIdInput { get; set; }
    public InputField? MigrationCodeInput { get; set; }
    public KSButton? InputCodeConfirmButton { get; set; }
    public Action<MigrationCredentials>? OnInputMigrationCode { get; set; }

    public override void Init()
    {
        base.Init();
        // A press reads the input fields at that moment and goes through OnInputMigrationCode,
        // which the presenter binds.
        InputCodeConfirmButton?.onClick.AddListener(InputMigrationCode);
    }

    /// <summary>The two codes exactly as typed; the server decides what it accepts.</summary>
    public void InputMigrationCode() =>
        OnInputMigrationCode?.Invoke(new MigrationCredentials(UserIdInput?.Text ?? "", MigrationCodeInput?.Text ?? ""));

    public override void DisplayBody(CommonDialogMigrationInputCodeData? body)
    {
    }
}

public sealed class CommonDialogMigrationInputCodePresenter
    : CommonDialogPresenter<CommonDialogMigrationInputCodeModel, CommonDialogMigrationInputCodeView, CommonDialogMigrationInputCodeData>
{
    protected override void BindView()
    {
        // Plain assignment keeps a single handler, so binding again cannot send the codes twice.
        View.OnInputMigrationCode = Model.InputGenerationCode;
        base.BindView();
    }
}

/// <summary>The server side of the transfer dialogs.</summary>
public static class MigrationFlow
{
    /// <summary>
    /// Returns null both for a missing response and for a fatal error. The error has been passed to
    /// ApiResponseHandler by then, so callers can simply stop.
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
        // The user code comes from the loaded user data, or from GameSetting when that has none. A
        // missing migration code becomes an empty string.
        return new MigrationCredentials(UserData.Instance?.user?.user_code ?? GameSetting.UserCode, response.migration_code ?? "");
    }

    public static async Task RequestAndDisplayMigrationCodesAsync()
    {
        var credentials = await RequestMigrationCodesAsync();
        if (credentials is null)
        {
            return;
        }
        // Saved before the dialog opens, so the codes are still stored if the dialog is closed.
        KSPlayerPrefs.MigrationCredentials.Save(credentials);
        CommonDialogMigrationDisplayCodeModel.DisplayMigrationCodes(credentials, isFromLogin: false);
    }

    /// <summary>
    /// Cancels the issued codes on the server and forgets the saved copy only after the server has
    /// agreed. With no response, the saved codes stay.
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
            // The codes are cleared before Save so that the saved state no longer holds them.
            KSPlayerPrefs.MigrationCredentials.Clear();
            LocalDataWrapper.Save();
            return;
        }
        var status = response.common_param?.status;
        // These two statuses are taken to mean that the transfer has already gone through, so
        // there is nothing left to cancel: the device is marked as migrated and the popup leads
        // back to the title.
        if (status is MigrationCancelResponse.MigrationCompletedCode or MigrationCancelResponse.UserParameterError)
        {
            MigrationService.ShowMigrationCompletedPopup(() => SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single));
            MigrationService.SetMigrationCompleted();
            return;
        }
        // Other errors go to the common handler, and the saved codes are kept.
        await ApiResponseHandler.HandleApiState(response);
    }

    /// <summary>Takes the account over: the server answers a new session and the old device's settings. The export is
    /// read before anything local is deleted, so a damaged export changes nothing on this device.</summary>
    public static async Task SendMigrationCodes(MigrationCredentials credentials, Action? onSuccess, Action? onFailed, Action? afterSuccessDialog)
    {
        var response = await HttpApiService.HandleHttpRequest<MigrationSendCodeResponse>(
            new MigrationSendCodeRequest(credentials.UserId, credentials.MigrationCode));
        // Without a response neither callback runs and no result dialog is shown from here.
        if (response is null)
        {
            return;
        }
        if (response.IsFatalError)
        {
            // An ApiError is reported with this flow's own failure message; other fatal states go
            // to the common handler. Both paths then run onFailed.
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
        // Only unreadable JSON and InvalidOperationException count as a failed transfer; other
        // exceptions leave this method through its task.
        try
        {
            LocalDataWrapper.ReplaceWithTransferredData(response.local_data, response.session_id ?? "", credentials.MigrationCode);
            LocalDataWrapper.Save();
        }
        catch (Exception exception) when (exception is System.Text.Json.JsonException or InvalidOperationException)
        {
            // Logs the exception's type name alone, because its message could quote parts of the
            // transferred data.
            Log.Error("The transferred settings could not be read; nothing on this device was changed. " + exception.GetType().Name);
            ShowResult("migration_result_fail_header", "migration_result_fail_message", null);
            onFailed?.Invoke();
            return;
        }
        // Runs before the result dialog, so the input dialog closes first; afterSuccessDialog
        // waits until the user presses OK.
        onSuccess?.Invoke();
        ShowResult("migration_result_success_header", "migration_result_success_message", afterSuccessDialog);
    }

    /// <summary>
    /// OK is the one button and the return button is off, so onOk is not bypassed by that route. A
    /// null onOk means there is no follow-up.
    /// </summary>
    private static void ShowResult(string headerKey, string bodyKey, Action? onOk) =>
        Model.DisplaySimpleDialog(Texts.Get(headerKey), Texts.Get(bodyKey), [CommonDialogButtonData.Ok(onClickCallback: onOk)],
            displayReturnButton: false);

    /// <summary>
    /// The scene change is started from the curtain's callback, and the curtain is lifted when
    /// loading completes, so the switch happens out of sight.
    /// </summary>
    public static void ReturnToTitleThroughCurtain() =>
        PersistentView.Instance.AnimateLoadingCurtainVisible(() =>
            SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single,
                onComplete: () => PersistentView.Instance.AnimateLoadingCurtainHidden(0f)));
}
