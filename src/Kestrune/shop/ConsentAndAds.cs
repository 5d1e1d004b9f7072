using Kestrune.Platform;

namespace Kestrune.PackageSaleWindow;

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
