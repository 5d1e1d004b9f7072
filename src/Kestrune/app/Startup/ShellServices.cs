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
        // Every answered call carries the asset stamp, not only the title's first one.
        HttpApiService.AssetStampReceived = PackageSaleWindow.RemoteImageService.SetS3UpdateTime;
    }

    /// <summary>Opens the message dialog that only its buttons close (no return button, no outside tap). Asked
    /// while another scene loads, it opens as soon as that load has ended; <paramref name="onFailed"/> runs when
    /// it cannot open at all.</summary>
    public static void ShowButtonOnlyMessage(string title, string body, IReadOnlyList<CommonDialogButtonData> buttons,
        Action? onFailed = null) =>
        SceneLoader.TransitionToSceneWhenFree(SceneName.CommonDialogMessageSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogMessageModel)model;
            dialog.TitleText = title;
            dialog.Body = body;
            dialog.ButtonArray = buttons;
            dialog.IsReturnButtonActive = false;
            dialog.IsCloseDialogByTappingOutside = false;
        }, onFailed: onFailed ?? (() => Log.Error("Message dialog could not open: " + title)));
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
        ], onFailed: () => answer.TrySetResult(false));
        return answer.Task;
    }
}

public sealed class ShellDialogService : IDialogService
{
    public void ShowMessage(string title, string body, IReadOnlyList<DialogButton> buttons) =>
        ShellServices.ShowButtonOnlyMessage(title, body,
            buttons.Select(b => CommonDialogButtonData.Ok(b.Text, b.OnClick)).ToArray(),
            onFailed: () =>
            {
                // A one-button notice that cannot open still leads where its button would (the title, as a rule).
                Log.Error("Message dialog could not open: " + title);
                if (buttons.Count == 1)
                {
                    buttons[0].OnClick?.Invoke();
                }
            });

    public void ShowUnlockContent(UnlockedContentData data, Action onConfirm) =>
        SceneLoader.TransitionToSceneWhenFree(SceneName.CommonDialogUnlockContentSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogUnlockContentModel)model;
            dialog.Body = data;
            dialog.ButtonArray = [CommonDialogButtonData.Ok(onClickCallback: onConfirm)];
        }, onFailed: () =>
        {
            // The chain goes on to the next unlock and calls its caller back.
            Log.Error("Unlock dialog could not open.");
            onConfirm();
        });
}

public sealed class ShellSceneNavigator : ISceneNavigator
{
    public void LoadLogin() => SceneLoader.TransitionToSceneWhenFree(ShellServices.LoginSceneName, LoadSceneMode.Single);
}
