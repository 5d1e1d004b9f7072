using Kestrune.Platform;

namespace Kestrune.PackageSaleWindow;

/// <summary>The privacy consent checks of start-up and the ad start-up.</summary>
public static class Consent
{
    public static bool IsNecessary() => PlatformServices.Current.Consent?.IsPrivacyOptionsRequired == true;

    public static bool CanRequestAds() => PlatformServices.Current.Consent?.CanRequestAds ?? true;

    /// <summary>Updates the consent information and shows the form when one is required. Errors are logged;
    /// the task always completes normally.</summary>
    public static async Task Check()
    {
        var consent = PlatformServices.Current.Consent;
        if (consent is null)
        {
            return;
        }
        try
        {
            await consent.RequestInfoUpdateAsync();
        }
        catch (Exception exception)
        {
            Log.Error("Consent information update failed: " + exception.Message);
            return;
        }
        try
        {
            await consent.LoadAndShowFormIfRequiredAsync();
        }
        catch (Exception exception)
        {
            Log.Error("Consent form failed: " + exception.Message);
        }
    }
}

/// <summary>The rewarded videos; the video itself comes with the gem shop.</summary>
public static class RewardedAdManager
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;

    [ResetOnRun]
    private static void ResetRunState() => IsInitialized = false;
}

/// <summary>The remote image cache's version stamp.</summary>
public static class RemoteImageService
{
    public static int S3UpdateTime { get; private set; }

    [ResetOnRun]
    private static void ResetRunState() => S3UpdateTime = 0;

    public static void SetS3UpdateTime(int time) => S3UpdateTime = time;

    /// <summary>The folder of downloaded banner images.</summary>
    public static string CacheFolder => Path.Combine(DataPaths.PersistentDataPath, "cache");

    /// <summary>Loads the banner images of every package sale; the banners come with the gem shop, so there is
    /// nothing to load yet.</summary>
    public static Task PreloadImagesAsync() => Task.CompletedTask;

    /// <summary>Deletes the downloaded banner images; a failure is logged, not thrown.</summary>
    public static void ClearCache()
    {
        try
        {
            if (Directory.Exists(CacheFolder))
            {
                Directory.Delete(CacheFolder, recursive: true);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not delete the banner image cache: " + exception.Message);
        }
    }
}

/// <summary>The package sale windows' seen marks.</summary>
public static class PackageSaleService
{
    public static void SetViewed(int packageSaleId) => KSPlayerPrefs.IsPackageSalePopupSeen[packageSaleId] = true;
}
