using Kestrune.Api;
using Kestrune.Platform;
using Kestrune.Tutorials;

namespace Kestrune.Login;

/// <summary>The login's start hook: registers the title and the web view, and plugs the login into the
/// tutorial's end and the URL opener into the standard handling.</summary>
public static class LoginStartup
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Login)]
    public static void BeforeFirstScene() => Install();

    public static void Install()
    {
        SceneManager.RegisterScene(LoginSceneNames.Login, LoginScene.Build);
        SceneManager.RegisterScene(LoginSceneNames.DamagedServerData, _ => DamagedServerDataScene.Build());
        SceneManager.RegisterScene(LoginSceneNames.WebView, WebViewScene.Build);
        InAppNotification.HoldBannersWhileOpen(LoginSceneNames.WebView);
        TutorialService.RegisterAndLogin = LoginService.RegisterAndLogin;
        if (Common.Header.HeaderDataSource.Current.GetType().DeclaringType == typeof(Common.Header.HeaderDataSource))
        {
            // Until the shared header brings its own, the header shows the merged player state.
            Common.Header.HeaderDataSource.Current = new PlayerStateHeaderSource();
        }
        var services = ApiResponseHandler.Services;
        ApiResponseHandler.Services = new StandardHandlingServices
        {
            Dialogs = services.Dialogs,
            Navigator = services.Navigator,
            Marks = services.Marks,
            OpenUrl = url => SystemUrlOpener.Open(url),
            AppStoreUrl = services.AppStoreUrl,
            RefreshPackageSaleBanners = services.RefreshPackageSaleBanners,
            LocalTimeZone = services.LocalTimeZone,
            ReportToCrashLog = services.ReportToCrashLog,
        };
    }

    /// <summary>The header's values from the player's state (0 before the first login).</summary>
    private sealed class PlayerStateHeaderSource : Common.Header.IHeaderDataSource
    {
        private static UserDatas.User? User => UserDatas.UserData.Instance?.user;
        public int ShopExp => User?.shop_exp ?? 0;
        public int AlchemyExp => User?.alchemy_exp ?? 0;
        public int FreeGem => User?.free_gem ?? 0;
        public int PaidGem => User?.paid_gem ?? 0;
        public long FreeGold => User?.free_gold ?? 0;
        public int DisplayItemRating => 0;
    }
}
