using Kestrune.Api;

namespace Kestrune;

/// <summary>The app shell's side of what the data layer asks of the screens: the connection indicator and
/// retry dialog of the transport, and the dialogs and title return of the standard handling.</summary>
public static class ShellServices
{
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
            RefreshPackageSaleBanners = () => PersistentView.Instance.Footer?.PackageSaleBanner?.RefreshBanners(),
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
