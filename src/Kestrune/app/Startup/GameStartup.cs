using Kestrune.Platform;
using Kestrune.Protocol;

namespace Kestrune;

/// <summary>The app shell's start hook, first of all: the phone-service stand-ins, the package, the shell's
/// scenes (dialogs and bare tabs) and its side of the data layer. The long-lived services start later, in
/// <see cref="AppDelegate"/>, once every subsystem has registered its scenes.</summary>
public static class GameStartup
{
    private static readonly DateTime ProcessStartUtc = DateTime.UtcNow;

    /// <summary>Wall time that follows the engine clock, so the headless host's manual clock moves it too.</summary>
    public static DateTime UtcNow() => ProcessStartUtc.AddSeconds(Time.RealtimeSinceStartupAsDouble);

    /// <summary>Makes the phone-service stand-ins for a data folder; tests put scripted services in place.</summary>
    public static Func<string, KestruneSettings, PlatformServices> CreatePlatform { get; set; } = DefaultPlatform;

    private static PlatformServices DefaultPlatform(string dataFolder, KestruneSettings settings) =>
        LocalPlatform.Create(dataFolder, settings.Platform, UtcNow, settings.Commerce);

    [ResetOnRun]
    private static void ResetRunState() => CreatePlatform = DefaultPlatform;

    /// <summary>Before every other hook: the stand-ins and the shell's scenes must exist first.</summary>
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Shell)]
    public static void BeforeFirstScene()
    {
        Prepare(KestruneSettings.Current);
    }

    /// <summary>Installs the stand-ins, the package and the shell's scenes for a start with <paramref name="settings"/>.</summary>
    public static void Prepare(KestruneSettings settings)
    {
        // The game's URLs and keys come from these settings (for example pointed at the embedded server).
        KestruneSettings.Current = settings;
        string dataFolder = DataPaths.PersistentDataPath;
        PlatformServices.Current = CreatePlatform(dataFolder, settings);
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
        ShellServices.Install();
    }

    /// <summary>The scenes of the app shell itself (the dialogs and the footer tabs' scenes).</summary>
    public static void RegisterShellScenes()
    {
        CommonDialogSceneBuilder.RegisterAll();
        MainSceneBuilder.RegisterBareTabs();
    }
}
