using Kestrune.Platform;
using Kestrune.Protocol;
using Kestrune.Tutorials;

namespace Kestrune.DevTools;

/// <summary>
/// The small developer menu over any screen: four local flags (stored and shown only), the decoration shop tour
/// started or marked as seen, and the server's developer page of the current user, opened in the browser.
/// </summary>
public sealed class GlobalDebugModel : Model
{
    public const string DevToolPath = "debug/info?user_code=";
    public static string ErrorTitle => Texts.Get("debug_global_error_title");
    public static string NoUserCode => Texts.Get("debug_global_no_user_code");
    public static string NoDevToolOnProduction => Texts.Get("debug_global_no_dev_page_on_production");

    public Action<bool>? OnSetStoryDisabled { get; set; }

    /// <summary>Starts the decoration shop tour; the tour plugs in here (forced, over the screen below).</summary>
    public static Action StartDecorationShopTour { get; set; } = DefaultStartTour;

    private static void DefaultStartTour() => DecorationShopTutorialService.StartIfPossible(0, 0, forceForDebug: true);

    [ResetOnRun]
    private static void ResetRunState() => StartDecorationShopTour = DefaultStartTour;

    protected override void Init()
    {
    }

    public void AfterSubscription() => OnSetStoryDisabled?.Invoke(LocalDataWrapper.GetBool(PrefsKey.DebugDisableStory));

    public static void Close() => SceneLoader.UnloadScene(DevToolsSceneNames.GlobalDebug);

    public void SwitchStoryDisabledState()
    {
        bool disabled = !LocalDataWrapper.GetBool(PrefsKey.DebugDisableStory);
        LocalDataWrapper.SetBool(PrefsKey.DebugDisableStory, disabled);
        OnSetStoryDisabled?.Invoke(disabled);
    }

    public static void ToggleVideoAdDisabled(bool value) => LocalDataWrapper.SetBool(PrefsKey.DebugDisableVideoAds, value);

    public static void ToggleSendApiRequestTwice(bool value) => LocalDataWrapper.SetBool(PrefsKey.DebugSendApiRequestTwice, value);

    public static void ToggleApiDisabled(bool value) => LocalDataWrapper.SetBool(PrefsKey.DebugDisableApi, value);

    public static void StartDecoTutorial()
    {
        Close();
        StartDecorationShopTour();
    }

    public static void SetDecorationShopTutorialComplete()
    {
        DecorationShopTutorialService.SetTutorialCompleted();
        LocalDataWrapper.Save();
    }

    /// <summary>The developer page of the current user on the current server, or none on Production, which has none.</summary>
    public static string? DevToolUrl(ServerType type, string userCode) => type switch
    {
        ServerType.Develop or ServerType.Staging =>
            KestruneSettings.Current.GetServer(type).WebViewUrlDomain.TrimEnd('/') + "/" + DevToolPath + Uri.EscapeDataString(userCode),
        _ => null,
    };

    public static void ShowDevTool()
    {
        var userCode = GameSetting.UserCode;
        if (string.IsNullOrWhiteSpace(userCode))
        {
            DisplaySimpleDialog(ErrorTitle, NoUserCode, [CommonDialogButtonData.Ok()], displayReturnButton: false);
            return;
        }
        if (DevToolUrl(GameSetting.ServerType, userCode) is not { } url)
        {
            DisplaySimpleDialog(ErrorTitle, NoDevToolOnProduction, [CommonDialogButtonData.Ok()], displayReturnButton: false);
            return;
        }
        SystemUrlOpener.Open(url);
    }
}
