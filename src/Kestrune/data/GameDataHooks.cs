namespace Kestrune;

/// <summary>
/// What the game-data stores read of the rest of the program, and the hooks they call after a reload.
/// The start-up code points these at the settings and at the screens that keep localized texts.
/// </summary>
public static class GameDataHooks
{
    /// <summary>The device language (the settings' by default).</summary>
    public static Func<LanguageType> DeviceLanguage { get; set; } = () => GameSetting.DeviceLanguage;

    /// <summary>Developer switch: every looked-up text shows "dummy". Off until the settings' start-up wires the preference.</summary>
    public static Func<bool> IsUseDummyText { get; set; } = () => false;

    /// <summary>Full URL of the master-data file of the selected server.</summary>
    public static Func<string> MasterDataUrl { get; set; } = () => Configured(GameSetting.MasterDataUrl, "master-data");

    /// <summary>Full URL of the localization file of the device language on the selected server.</summary>
    public static Func<string> LocalizationDataUrl { get; set; } = () => Configured(GameSetting.LocalizationDataUrl, "localization");

    private static string Configured(string url, string what) =>
        string.IsNullOrEmpty(url) ? throw new InvalidOperationException($"No {what} URL: the settings have not been set up (GameSetting.Init).") : url;

    /// <summary>"localization_jp.json" or "localization_en.json" under the data host's base URL.</summary>
    public static string MakeLocalizationUrl(string baseUrl, LanguageType language) =>
        baseUrl + "localization_" + (language == LanguageType.Japanese ? "jp" : "en") + ".json";

    /// <summary>Runs after each newly downloaded localization store is in place (hint texts, persistent canvas).</summary>
    public static event Action? LocalizationReloaded;

    internal static bool HasLocalizationReloadedListeners => LocalizationReloaded is not null;

    [ResetOnRun]
    private static void ResetRunState()
    {
        DeviceLanguage = () => GameSetting.DeviceLanguage;
        IsUseDummyText = () => false;
        MasterDataUrl = () => Configured(GameSetting.MasterDataUrl, "master-data");
        LocalizationDataUrl = () => Configured(GameSetting.LocalizationDataUrl, "localization");
        LocalizationReloaded = null;
    }

    internal static void RaiseLocalizationReloaded()
    {
        var handlers = LocalizationReloaded;
        if (handlers == null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
