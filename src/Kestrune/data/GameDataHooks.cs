using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;

namespace Kestrune;

/// <summary>
/// What the game-data stores read of the rest of the program, and the hooks they call after a reload.
/// The start-up code points these at the settings and at the screens that keep localized texts.
/// </summary>
public static class GameDataHooks
{
    /// <summary>The device language; by default the one the answers' stamps are read with.</summary>
    public static Func<LanguageType> DeviceLanguage { get; set; } = () => CommonParams.DeviceLanguageProvider();

    /// <summary>Developer switch: every looked-up text shows "dummy".</summary>
    public static Func<bool> IsUseDummyText { get; set; } = () => false;

    /// <summary>Full URL of the master-data file; by default the production server's of the settings.</summary>
    public static Func<string> MasterDataUrl { get; set; } =
        () => KestruneSettings.Current.GetServer(ServerType.Production).MasterDataUrl;

    /// <summary>Full URL of the localization file of the device language.</summary>
    public static Func<string> LocalizationDataUrl { get; set; } =
        () => MakeLocalizationUrl(KestruneSettings.Current.GetServer(ServerType.Production).LocalizationDatabaseUrl, DeviceLanguage());

    /// <summary>"localization_jp.json" or "localization_en.json" under the data host's base URL.</summary>
    public static string MakeLocalizationUrl(string baseUrl, LanguageType language) =>
        baseUrl + "localization_" + (language == LanguageType.Japanese ? "jp" : "en") + ".json";

    /// <summary>Runs after each newly downloaded localization store is in place (hint texts, persistent canvas).</summary>
    public static event Action? LocalizationReloaded;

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
