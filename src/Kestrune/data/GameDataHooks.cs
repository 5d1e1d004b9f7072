namespace Kestrune;

/// <summary>
/// What the game-data stores read of the rest of the program, and the hooks they call after a reload.
/// The start-up code points these at the settings and at the screens that keep localized texts.
/// </summary>
public static class GameDataHooks
{
    public static Func<LanguageType> DeviceLanguage { get; set; } = () => LanguageType.English;

    /// <summary>Developer switch: every looked-up text shows "dummy".</summary>
    public static Func<bool> IsUseDummyText { get; set; } = () => false;

    public static Func<string> MasterDataUrl { get; set; } = () => throw new InvalidOperationException("No master-data URL is configured.");

    public static Func<string> LocalizationDataUrl { get; set; } = () => throw new InvalidOperationException("No localization URL is configured.");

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
