using System.Globalization;
using Kestrune.Protocol;

namespace Kestrune;

/// <summary>
/// The app's configuration: which server it talks to and the base URLs that follow from it (from the
/// settings file), the identity values kept in the preferences, the device language and a few switches.
/// </summary>
public static class GameSetting
{
    /// <summary>The operating system's language; tests and the desktop's language option may replace it.</summary>
    public static Func<CultureInfo> OperatingSystemCulture { get; set; } = () => CultureInfo.InstalledUICulture;

    /// <summary>Runs after the session id changes (the crash reporter's user id follows the user code, never the session).</summary>
    public static Action SessionIdChanged { get; set; } = () => CrashReportHelper.UpdateCrashReportUserId();

    public static string JsonApiBaseUrl { get; private set; } = string.Empty;
    public static string MasterDataUrl { get; private set; } = string.Empty;
    public static string LocalizationDataUrl { get; private set; } = string.Empty;
    public static string WebViewDomain { get; private set; } = string.Empty;
    public static string AssetsUrl { get; private set; } = string.Empty;

    /// <summary>False at start; set when the game-services sign-in attempt has finished.</summary>
    public static bool IsSocialInitialized { get; set; }

    [ResetOnRun]
    private static void ResetRunState()
    {
        OperatingSystemCulture = () => CultureInfo.InstalledUICulture;
        SessionIdChanged = () => CrashReportHelper.UpdateCrashReportUserId();
        JsonApiBaseUrl = MasterDataUrl = LocalizationDataUrl = WebViewDomain = AssetsUrl = string.Empty;
        IsSocialInitialized = false;
    }

    public static LanguageType DeviceLanguage =>
        OperatingSystemCulture().TwoLetterISOLanguageName == "ja" ? LanguageType.Japanese : LanguageType.English;

    public static bool IsEditor => false;

    /// <summary>The session id, kept encrypted; a plain id of earlier versions moves into the encrypted key on first read.</summary>
    public static string SessionId
    {
        get
        {
            var encrypted = LocalDataWrapper.GetStringDecrypted(PrefsKey.SessionIdPrefsKeyEncrypted);
            if (!string.IsNullOrWhiteSpace(encrypted))
            {
                return encrypted;
            }
            var plain = LocalDataWrapper.GetString(PrefsKey.SessionIdPrefsKey);
            if (!string.IsNullOrWhiteSpace(plain))
            {
                LocalDataWrapper.SetStringEncrypted(PrefsKey.SessionIdPrefsKeyEncrypted, plain);
            }
            return plain;
        }
        set
        {
            LocalDataWrapper.SetStringEncrypted(PrefsKey.SessionIdPrefsKeyEncrypted, value);
            SessionIdChanged();
        }
    }

    /// <summary>The player's public user code. Every write refreshes the crash reporter's user id: registration
    /// and transfer set the session before the code, so following the session alone reported a stale id.</summary>
    public static string UserCode
    {
        get => LocalDataWrapper.GetString(PrefsKey.UserCodePrefsKey);
        set
        {
            LocalDataWrapper.SetString(PrefsKey.UserCodePrefsKey, value);
            UserCodeChanged();
        }
    }

    /// <summary>Runs after the user code is written.</summary>
    public static Action UserCodeChanged { get; set; } = () => CrashReportHelper.UpdateCrashReportUserId();

    /// <summary>Reads Production in a released game; with the developer tools, the stored type (Production when none
    /// or an unknown one is stored). Writing stores the selected type.</summary>
    public static ServerType ServerType
    {
        get => DevTools.DeveloperTools.Enabled && LocalDataWrapper.GetInt(PrefsKey.ApiType, (int)ServerType.Production) is var stored
               && stored is >= (int)ServerType.Develop and <= (int)ServerType.Production
            ? (ServerType)stored
            : ServerType.Production;
        set => LocalDataWrapper.SetInt(PrefsKey.ApiType, (int)value);
    }

    /// <summary>The transfer code still to be confirmed after a transfer into this device (kept encrypted: with the
    /// user code it is enough to take the account over). Writing saves the preferences at once.</summary>
    public static string MigrationCodeForConfirmation
    {
        get => LocalDataWrapper.GetStringDecrypted(PrefsKey.MigrationCodePrefsKey) ?? string.Empty;
        set
        {
            LocalDataWrapper.SetStringEncrypted(PrefsKey.MigrationCodePrefsKey, value);
            LocalDataWrapper.Save();
        }
    }

    public static bool IsUseDummyText
    {
        get => LocalDataWrapper.GetBool(PrefsKey.UseDummyText);
        set => LocalDataWrapper.SetBool(PrefsKey.UseDummyText, value);
    }

    /// <summary>Start-up configuration: the production server (the stored one with the developer tools), and the default preferences after installation.
    /// Also points the shared records and the data stores at these settings.</summary>
    public static void Init()
    {
        InstallProviders();
        SwitchApiBaseUrl(ServerType);
        if (!LocalDataWrapper.GetBool(PrefsKey.IsInitAfterInstallCompletePrefsKey))
        {
            SetDefaultPlayerPrefs();
            LocalDataWrapper.SetBool(PrefsKey.IsInitAfterInstallCompletePrefsKey, true);
        }
    }

    /// <summary>Points the shared records (session id, language, local-data export), the data stores and the
    /// player-state merge at this game's settings and services.</summary>
    public static void InstallProviders()
    {
        Api.RequestSchema.RequestContext.SessionIdProvider = () => SessionId;
        Api.RequestSchema.RequestContext.DeviceLanguageProvider = () => DeviceLanguage;
        Api.RequestSchema.RequestContext.LocalDataExportProvider = LocalDataWrapper.GetJson;
        Api.ResponseSchema.CommonParams.DeviceLanguageProvider = () => DeviceLanguage;
        GameDataHooks.DeviceLanguage = () => DeviceLanguage;
        DigitLimiter.GetDeviceLanguage = () => DeviceLanguage;
        GameDataHooks.IsUseDummyText = () => IsUseDummyText;
        GameDataHooks.MasterDataUrl = () => MasterDataUrl;
        GameDataHooks.LocalizationDataUrl = () => LocalizationDataUrl;
        UserDatas.UserData.MergeHooks ??= new UserDatas.UserDataMergeHooks();
    }

    public static void SetDefaultPlayerPrefs()
    {
        LocalDataWrapper.SetBool(PrefsKey.ReceiveSearchCompleteNotificationsKey, true);
        LocalDataWrapper.SetBool(PrefsKey.ReceiveSoldOutNotificationsKey, true);
        LocalDataWrapper.SetBool(PrefsKey.ReceiveDeliveryQuestNotificationsKey, true);
        LocalDataWrapper.SetBool(PrefsKey.ComeBackNotificationsKey, true);
    }

    /// <summary>Selects a server type and sets the five URLs from the settings.</summary>
    public static void SwitchApiBaseUrl(ServerType type)
    {
        if (type is < ServerType.Develop or > ServerType.Production)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown server type.");
        }
        // Refused before anything is written, so a failed switch leaves the type and its URLs as they were.
        var urls = KestruneSettings.Current.GetServer(type);
        ServerType = type;
        JsonApiBaseUrl = urls.JsonApiBase;
        MasterDataUrl = urls.MasterDataUrl;
        WebViewDomain = urls.WebViewUrlDomain;
        LocalizationDataUrl = MakeLocalizationUrl(type, DeviceLanguage);
        AssetsUrl = urls.AssetsUrl;
    }

    public static string MakeLocalizationUrl(ServerType serverType, LanguageType languageType)
    {
        if (serverType is < ServerType.Develop or > ServerType.Production)
        {
            throw new ArgumentOutOfRangeException(nameof(serverType), serverType, "Unknown server type.");
        }
        var suffix = languageType switch
        {
            LanguageType.Japanese => "jp",
            LanguageType.English => "en",
            _ => throw new ArgumentOutOfRangeException(nameof(languageType), languageType, "Unknown language."),
        };
        return KestruneSettings.Current.GetServer(serverType).LocalizationDatabaseUrl + "localization_" + suffix + ".json";
    }

    /// <summary>The stored mute flag and volume of one sound channel (missing values read false and 0).</summary>
    public static Login.SoundSettingsData GetSoundSettings(SoundType type) => LocalDataWrapper.GetSoundSettings(type);
}
