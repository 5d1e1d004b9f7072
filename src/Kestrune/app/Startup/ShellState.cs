using Kestrune.Login;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;

namespace Kestrune;

/// <summary>Returns every long-lived service of the app shell to its state before start-up. The game starts
/// once per process; tests start it many times.</summary>
internal static class ShellState
{
    public static void ResetForTests()
    {
        SceneLoader.ResetForTests();
        TapBlocker.ResetForTests();
        DialogIsolator.ResetForTests();
        PersistentView.ResetForTests();
        TouchManager.ResetForTests();
        SoundManager.ResetForTests();
        KSAssetLoader.ResetForTests();
        InAppNotification.ResetForTests();
        CrashReportHelper.ResetForTests();
        RemoteNotificationService.ResetForTests();
        PersistentAttribution.ResetForTests();
        RewardedAdManager.ResetForTests();
        BackButton.ResetForTests();
        LoginStartup.ResetForTests();
        PlatformServices.Current = new PlatformServices();
        Api.HttpApiClient.ConnectionUi = Api.HeadlessConnectionUi.Instance;
        Api.ApiResponseHandler.Services = new Api.StandardHandlingServices();
    }
}
