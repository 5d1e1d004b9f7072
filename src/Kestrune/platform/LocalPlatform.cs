using Kestrune.Protocol;

namespace Kestrune.Platform;

/// <summary>The switches of the desktop stand-ins, from the settings file.</summary>
public static class LocalPlatform
{
    /// <summary>Builds the desktop stand-ins over the data folder.</summary>
    public static PlatformServices Create(string dataFolder, PlatformSettings settings, Func<DateTime> utcNow)
    {
        Func<TimeSpan, Task> delay = span => GameDelay.Seconds((float)span.TotalSeconds, realtime: true);
        var ads = new LoggingAdServices(Log.Info);
        return new PlatformServices
        {
            CrashReporter = new FileCrashReporter(dataFolder, settings.CrashCollectionEnabled,
                settings.CrashCheckFails ? DependencyStatus.UnavailableOther : DependencyStatus.Available),
            Push = new LocalPushService(dataFolder, delay),
            LocalNotifications = new FileLocalNotificationCenter(dataFolder, utcNow),
            Consent = new LocalConsentService(dataFolder, settings.ConsentRequired),
            AdMediation = ads,
            SecondAdNetwork = ads,
            Attribution = new LoggingAttributionService(Log.Info),
            GameServices = new LocalGameServices(delay, settings.RefuseGameServicesSignIn, dataFolder),
            InAppReview = new LocalInAppReview(
                Enum.TryParse<ReviewErrorCode>(settings.ReviewError, ignoreCase: true, out var reviewError) ? reviewError : ReviewErrorCode.NoError),
        };
    }
}
