/*
 * Wires the desktop versions of the platform services into one PlatformServices, turning settings
 * into the enum values, delays and paths their constructors take. Create does the work;
 * ConsentStatusOf and Parse read enum names from settings text and fall back when the text names
 * none. Several services get the same data folder, and the timed ones share one delay function.
 */
using Kestrune.Protocol;

namespace Kestrune.Platform;

/// <summary>The switches of the desktop stand-ins, from the settings file.</summary>
public static class LocalPlatform
{
    /// <summary>Builds the desktop stand-ins over the data folder.</summary>
    public static PlatformServices Create(string dataFolder, PlatformSettings settings, Func<DateTime> utcNow, CommerceSettings? commerce = null)
    {
        commerce ??= new CommerceSettings();
        // Push, game services, store, videos and offerwall all wait through this function, so a
        // change here alters the timing of each.
        Func<TimeSpan, Task> delay = span => GameDelay.Seconds((float)span.TotalSeconds, realtime: true);
        var ads = new LoggingAdServices(Log.Info);
        // Only the folder is settled here. The store gets a function around
        // StoreKeyPair.LoadOrCreate, so no key pair is loaded or created until the store calls it.
        var keyFolder = string.IsNullOrWhiteSpace(commerce.StoreKeyFolder) ? StoreKeyPair.DefaultFolder() : commerce.StoreKeyFolder;
        return new PlatformServices
        {
            CrashReporter = new FileCrashReporter(dataFolder, settings.CrashCollectionEnabled,
                settings.CrashCheckFails ? DependencyStatus.UnavailableOther : DependencyStatus.Available),
            Push = new LocalPushService(dataFolder, delay),
            LocalNotifications = new FileLocalNotificationCenter(dataFolder, utcNow),
            Consent = new LocalConsentService(dataFolder, ConsentStatusOf(settings, commerce)),
            AdMediation = ads,
            SecondAdNetwork = ads,
            Attribution = new LoggingAttributionService(Log.Info),
            GameServices = new LocalGameServices(delay, settings.RefuseGameServicesSignIn, dataFolder),
            InAppReview = new LocalInAppReview(
                Enum.TryParse<ReviewErrorCode>(settings.ReviewError, ignoreCase: true, out var reviewError) ? reviewError : ReviewErrorCode.NoError),
            Store = new LocalStoreService(
                string.IsNullOrWhiteSpace(commerce.StoreCatalogFile) ? StoreCatalog.DefaultPath() : commerce.StoreCatalogFile,
                new StoreLedger(dataFolder),
                () => StoreKeyPair.LoadOrCreate(keyFolder),
                new PurchaseSheetPanel(),
                delay,
                Parse(commerce.StoreScenario, StoreScenario.Normal),
                currency: () => GameSetting.DeviceLanguage == LanguageType.Japanese ? "JPY" : "USD",
                japaneseTitles: () => GameSetting.DeviceLanguage == LanguageType.Japanese),
            RewardedVideo = new LocalRewardedVideoAds(new FakeVideoPanel(), delay, Parse(commerce.VideoScenario, VideoScenario.RewardThenClose), commerce.VideoSeconds),
            Offerwall = new LocalOfferwallService(new OfferwallPanel(), delay)
            {
                ConnectFails = commerce.OfferwallConnectFails,
                RequestFails = commerce.OfferwallRequestFails,
                Delay = TimeSpan.FromSeconds(Math.Max(0, commerce.OfferwallDelaySeconds)),
            },
        };
    }

    /// <summary>
    /// A status name in the commerce settings wins over the ConsentRequired switch; empty or
    /// unknown text falls through to the switch. TryParse has to come first: it returns false on
    /// null, so Length is not read from a null string.
    /// </summary>
    private static ConsentRequirementStatus ConsentStatusOf(PlatformSettings settings, CommerceSettings commerce) =>
        Enum.TryParse<ConsentRequirementStatus>(commerce.ConsentStatus, ignoreCase: true, out var status) && commerce.ConsentStatus.Length > 0
            ? status
            : settings.ConsentRequired ? ConsentRequirementStatus.Required : ConsentRequirementStatus.NotRequired;

    private static T Parse<T>(string? text, T fallback) where T : struct, Enum
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (Enum.TryParse<T>(text, ignoreCase: true, out var value)) return value;
        // Reached only by text that is present but names no value, so a typing error is logged
        // while a blank setting takes the fallback silently.
        Log.Warning($"Unknown {typeof(T).Name} \"{text}\" in the settings; {fallback} is used.");
        return fallback;
    }
}
