using Kestrune.Api;

namespace Kestrune;

/// <summary>The app shell's side of what the data layer asks of the screens: the connection indicator and
/// retry dialog of the transport, and the dialogs and title return of the standard handling.</summary>
public static class ShellServices
{
    /// <summary>The title scene every fatal answer returns to.</summary>
    public const string LoginSceneName = "Login";

    public static void Install()
    {
        HttpApiClient.ConnectionUi = new ShellConnectionUi();
        ApiResponseHandler.Services = new StandardHandlingServices
        {
            Dialogs = new ShellDialogService(),
            Navigator = new ShellSceneNavigator(),
            Marks = ApiResponseHandler.Services.Marks,
            OpenUrl = ApiResponseHandler.Services.OpenUrl,
            AppStoreUrl = ApiResponseHandler.Services.AppStoreUrl,
            RefreshPackageSaleBanners = ApiResponseHandler.Services.RefreshPackageSaleBanners,
            LocalTimeZone = ApiResponseHandler.Services.LocalTimeZone,
            ReportToCrashLog = ApiResponseHandler.Services.ReportToCrashLog,
        };
        CrashReportHelper.GetUserCode = () => GameSetting.UserCode;
    }

    /// <summary>Opens the message dialog that only its buttons close (no return button, no outside tap).</summary>
    public static void ShowButtonOnlyMessage(string title, string body, IReadOnlyList<CommonDialogButtonData> buttons) =>
        SceneLoader.TransitionToScene(SceneName.CommonDialogMessageSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogMessageModel)model;
            dialog.TitleText = title;
            dialog.Body = body;
            dialog.ButtonArray = buttons;
            dialog.IsReturnButtonActive = false;
            dialog.IsCloseDialogByTappingOutside = false;
        });
}

public sealed class ShellConnectionUi : IConnectionUi
{
    public IDisposable CreateConnectionScope() => PersistentView.CreateConnectionScope();

    public void EmergencyForceDisableConnection() => PersistentView.Instance.EmergencyForceDisableConnection();

    public Task<bool> ShowRetryDialog(RetryDialogTexts texts)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        ShellServices.ShowButtonOnlyMessage(texts.Title, texts.Body,
        [
            CommonDialogButtonData.Cancel(texts.CancelButton, () => answer.TrySetResult(false)),
            CommonDialogButtonData.Ok(texts.RetryButton, () => answer.TrySetResult(true)),
        ]);
        return answer.Task;
    }
}

public sealed class ShellDialogService : IDialogService
{
    public void ShowMessage(string title, string body, IReadOnlyList<DialogButton> buttons) =>
        ShellServices.ShowButtonOnlyMessage(title, body,
            buttons.Select(b => CommonDialogButtonData.Ok(b.Text, b.OnClick)).ToArray());

    public void ShowUnlockContent(UnlockedContentData data, Action onConfirm) =>
        SceneLoader.TransitionToScene(SceneName.CommonDialogUnlockContentSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogUnlockContentModel)model;
            dialog.Body = data;
            dialog.ButtonArray = [CommonDialogButtonData.Ok(onClickCallback: onConfirm)];
        });
}

public sealed class ShellSceneNavigator : ISceneNavigator
{
    public void LoadLogin() => SceneLoader.TransitionToScene(ShellServices.LoginSceneName, LoadSceneMode.Single);
}
