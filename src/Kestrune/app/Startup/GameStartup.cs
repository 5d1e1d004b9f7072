using Kestrune.Platform;
using Kestrune.Protocol;

namespace Kestrune;

/// <summary>What the desktop program runs in place of loading its first scene: the phone-service stand-ins,
/// the app shell's scenes, the two start hooks around the first load.</summary>
public static class GameStartup
{
    private static readonly DateTime ProcessStartUtc = DateTime.UtcNow;

    /// <summary>Wall time that follows the engine clock, so the headless host's manual clock moves it too.</summary>
    public static DateTime UtcNow() => ProcessStartUtc.AddSeconds(Time.RealtimeSinceStartupAsDouble);

    public static void Start(string firstSceneName, KestruneSettings settings, Action? onFirstSceneLoaded = null)
    {
        string dataFolder = DataPaths.PersistentDataPath;
        PlatformServices.Current = LocalPlatform.Create(dataFolder, settings.Platform, UtcNow);
        RecipeHistoryService.DataFolder = dataFolder;
        AppDelegate.MediationAppKey = settings.Ads.MediationAppKey;
        AppDelegate.SecondAdNetworkAppKey = settings.Platform.SecondAdNetworkAppKey;
        PersistentAttribution.DeveloperKey = settings.Ads.AttributionDevKey;
        PersistentAttribution.AppId = settings.Ads.StoreApplicationNumber;
        if (PlatformServices.Current.Consent is LocalConsentService consent)
        {
            consent.AskPlayer = ConsentPanel.AskAsync;
        }
        ShellAssets.InstallDefault();
        RegisterShellScenes();
        AppDelegate.OnInitializeBeforeSceneLoad();
        SceneLoader.TransitionToScene(firstSceneName, LoadSceneMode.Single, onComplete: () =>
        {
            AppDelegate.OnInitializeAfterSceneLoad();
            onFirstSceneLoaded?.Invoke();
        });
    }

    /// <summary>The scenes of the app shell itself (the dialogs).</summary>
    public static void RegisterShellScenes() => CommonDialogSceneBuilder.RegisterAll();
}
