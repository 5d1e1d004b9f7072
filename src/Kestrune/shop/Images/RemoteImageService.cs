using System.Collections.Concurrent;
using System.Globalization;
using Kestrune.Masterdata;
using SkiaSharp;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The package sale banners: PNG images on the asset host, kept in the data folder's "cache" folder. A cached
/// file is fresh while the stamp recorded with it ("DownloadTime_" + name) is not older than the server's asset
/// time; a stale or missing file is downloaded (three tries, waiting 1, 2 and 4 s before them) and stored
/// re-encoded as PNG. The stamp is written only when a download succeeded, so a failed refresh is tried again
/// on the next load (the older file is shown meanwhile); a file that does not decode counts as missing.
/// </summary>
public static class RemoteImageService
{
    public const string DownloadTimeKeyPrefix = "DownloadTime_";
    public const string CacheFolderName = "cache";
    public const int DownloadTries = 3;

    /// <summary>The server's asset time; none until the first answer.</summary>
    public static int? S3UpdateTime { get; private set; }

    public static IRemoteImageSource Source { get; set; } = new HttpRemoteImageSource();

    /// <summary>The wait before a download attempt (real time); tests may replace it.</summary>
    public static Func<TimeSpan, Task> Delay { get; set; } = RealDelay;

    private static Task RealDelay(TimeSpan span) => GameDelay.Seconds((float)span.TotalSeconds, realtime: true);

    /// <summary>Banner downloads started ahead of the login (see <see cref="PrefetchBanners"/>), by name; true once saved.</summary>
    private static readonly ConcurrentDictionary<string, Task<bool>> Prefetches = new();

    [ResetOnRun]
    private static void ResetRunState()
    {
        Prefetches.Clear();
        S3UpdateTime = null;
        Source = new HttpRemoteImageSource();
        Delay = RealDelay;
    }

    public static void SetS3UpdateTime(int time) => S3UpdateTime = time;

    /// <summary>The folder of downloaded banner images.</summary>
    public static string CacheFolder => Path.Combine(DataPaths.PersistentDataPath, CacheFolderName);

    public static string GetCachePath(string path) => Path.Combine(CacheFolder, path);

    /// <summary>Whether the name is a plain file name, so that a name never leaves the cache folder.</summary>
    public static bool IsSafeFileName(string path) =>
        path.Length > 0 && path.IndexOfAny(['/', '\\', ':']) < 0 && path != "." && path != ".." && Path.GetFileName(path) == path;

    /// <summary>The image named <paramref name="path"/>, from the cache or the asset host; none when it cannot be had.</summary>
    public static async Task<SKImage?> LoadImageAsync(string path, Action<float>? progress = null)
    {
        if (!IsSafeFileName(path))
        {
            Log.Error("Not an image file name: " + path);
            progress?.Invoke(1f);
            return null;
        }
        var key = DownloadTimeKeyPrefix + path;
        var stored = LocalDataWrapper.GetInt(key, 0);
        SKImage? result;
        if (S3UpdateTime is { } assetTime && stored < assetTime)
        {
            result = await DownloadOrJoinPrefetchAsync(path, progress);
            if (result is not null)
            {
                LocalDataWrapper.SetInt(key, assetTime);
            }
            else
            {
                // The refresh failed: show what is cached, and try the refresh again next time.
                result = await LoadImageFromCacheAsync(path);
            }
        }
        else
        {
            result = await LoadImageFromCacheAsync(path);
            if (result is null)
            {
                result = await DownloadOrJoinPrefetchAsync(path, progress);
                if (result is not null) LocalDataWrapper.SetInt(key, S3UpdateTime ?? 0);
            }
        }
        progress?.Invoke(1f);
        return result;
    }

    /// <summary>A download of the image, or the prefetch's download of it when one is under way (its tries count
    /// as this load's, so a failing host is not waited for twice in a row).</summary>
    private static async Task<SKImage?> DownloadOrJoinPrefetchAsync(string path, Action<float>? progress)
    {
        // A prefetch that has already failed is not joined: this load tries again, as a load after a failed one does.
        if (!Prefetches.TryGetValue(path, out var prefetch) || prefetch is { IsCompletedSuccessfully: true, Result: false })
            return await DownloadImageAndSaveAsync(path, progress);
        return await prefetch ? await LoadImageFromCacheAsync(path) : null;
    }

    /// <summary>Starts downloading the sales' banners that are missing or older than the server's asset time,
    /// without the gauge: the title calls it once its master data is read, so a new player's downloads (each waiting
    /// a second before its first try) run while the player taps through the title and the consents, and the login
    /// calls it again instead of waiting for the banners (a fetch already under way is left to run, one that failed
    /// is tried again). A load of a banner being fetched joins that fetch, so the footer and the sale window show it
    /// when it arrives. Nothing happens before the asset time is known; a fresh cached banner is left as it is.</summary>
    public static void PrefetchBanners()
    {
        if (S3UpdateTime is not { } assetTime) return;
        foreach (var name in PreloadNames())
        {
            var key = DownloadTimeKeyPrefix + name;
            if (LocalDataWrapper.GetInt(key, 0) >= assetTime && File.Exists(GetCachePath(name))) continue;
            // A prefetch that has ended is replaced even before its clean-up on the pool has removed it: a failed one
            // is tried again, as the load after it would.
            if (Prefetches.TryGetValue(name, out var running) && !running.IsCompleted) continue;
            var prefetch = PrefetchAsync(name, key, assetTime);
            Prefetches[name] = prefetch;
            prefetch.ContinueWith(done =>
            {
                Prefetches.TryRemove(new KeyValuePair<string, Task<bool>>(name, done));
                if (done.Exception is { } e) Log.Error("The banner " + name + " could not be fetched: " + e.InnerException?.Message);
            }, TaskScheduler.Default);
        }
    }

    private static async Task<bool> PrefetchAsync(string name, string key, int assetTime)
    {
        using var image = await DownloadImageAndSaveAsync(name);
        if (image is null) return false;
        LocalDataWrapper.SetInt(key, assetTime);
        return true;
    }

    /// <summary>The preload's banner names: footer, window, details, each kind for all sales in table order.</summary>
    private static List<string> PreloadNames()
    {
        var ids = (MasterData.Instance?.packageSaleList ?? []).Select(s => s.id).ToList();
        return ids.Select(PackageSale.GetFooterBannerPath)
            .Concat(ids.Select(PackageSale.GetWindowBannerPath))
            .Concat(ids.Select(PackageSale.GetDetailsBannerPath))
            .ToList();
    }

    /// <summary>Up to three downloads, each after a wait of 1, 2, then 4 s; the first that decodes and is saved wins.</summary>
    public static async Task<SKImage?> DownloadImageAndSaveAsync(string path, Action<float>? progress = null)
    {
        var url = GameSetting.AssetsUrl + "/" + path;
        for (var triesLeft = DownloadTries; triesLeft > 0; triesLeft--)
        {
            await Delay(TimeSpan.FromSeconds(Math.Pow(2, DownloadTries - triesLeft)));
            try
            {
                var bytes = await Source.GetAsync(url, progress, CancellationToken.None);
                // Decoded and re-encoded on a pool thread: the banners arrive together while the title or Home runs.
                var image = await ImageWorker.Run(() => Decode(bytes)) ?? throw new InvalidDataException("not a readable image");
                await SaveFileAsync(path, image);
                return image;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or UnauthorizedAccessException
                or TaskCanceledException)
            {
                Log.Error($"The image {path} could not be downloaded ({triesLeft - 1} tries left): {e.Message}");
            }
        }
        return null;
    }

    /// <summary>Writes the image as PNG over the cached file (through a temporary file, so a reader never sees half of
    /// it), on a pool thread: the encoded file is not copied into the main thread's memory.</summary>
    public static Task SaveFileAsync(string path, SKImage image)
    {
        var file = GetCachePath(path);
        return ImageWorker.Run(() =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var data = EncodePng(image) ?? throw new IOException("The image could not be encoded as PNG.");
            var temporary = file + ".part";
            File.WriteAllBytes(temporary, data.AsSpan());
            File.Move(temporary, file, overwrite: true);
            return true;
        });
    }

    // The quickest compression: the file is read back by this game only, and a new player's banners are encoded
    // while the login waits for them (the default level takes longer for the same pixels).
    private static readonly SKPngEncoderOptions CacheEncoding = new(SKPngEncoderFilterFlags.AllFilters, zLibLevel: 1);

    private static SKData? EncodePng(SKImage image)
    {
        using var pixels = image.PeekPixels();
        return pixels is null ? image.Encode(SKEncodedImageFormat.Png, 100) : pixels.Encode(CacheEncoding);
    }

    /// <summary>The cached image; none when there is no file or it does not read or decode.</summary>
    public static async Task<SKImage?> LoadImageFromCacheAsync(string path)
    {
        var file = GetCachePath(path);
        if (!File.Exists(file)) return null;
        try
        {
            var image = Decode(await File.ReadAllBytesAsync(file));
            if (image is null) Log.Warning("The cached image " + path + " does not decode; it is downloaded again.");
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The cached image " + path + " could not be read: " + e.Message);
            return null;
        }
    }

    private static SKImage? Decode(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        using var data = SKData.CreateCopy(bytes);
        var image = SKImage.FromEncodedData(data);
        if (image is null) return null;
        var raster = image.ToRasterImage(true);
        if (raster is null) return null;
        if (!ReferenceEquals(raster, image)) image.Dispose();
        return raster;
    }

    /// <summary>Loads every sale's three banners (footer, window, details, each kind for all sales in table order)
    /// with the download gauge, as many at once as the device has processors: every download waits a second before
    /// its first try, so a new install's preload (fifteen banners) takes that second once rather than once a batch.</summary>
    public static async Task PreloadImagesAsync()
    {
        var gauge = PersistentView.Instance.UncoveredDownloadView;
        gauge?.Show();
        gauge?.UpdateValue(0f);
        var names = PreloadNames();
        var progressDictionary = new ConcurrentDictionary<string, float>();
        var loads = names.Select(name => (Func<Task<SKImage?>>)(() => LoadImageAsync(name, p =>
        {
            progressDictionary[name] = p;
            gauge?.UpdateValue(progressDictionary.Values.Sum() / names.Count);
        }))).ToList();
        var images = await TaskExtensions.WhenAll(loads, Environment.ProcessorCount);
        foreach (var image in images) image?.Dispose();
        gauge?.Hide();
    }

    /// <summary>Deletes the downloaded banner images; a failure is logged, not thrown. The stamps stay, so the
    /// next loads find no file and download again.</summary>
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

    /// <summary>The names of a sale's three banners; the footer and window banners exist once per language.</summary>
    public static class PackageSale
    {
        public const string FooterBannerFormat = "package_footer_banner_{0}{1}.png";
        public const string WindowBannerFormat = "package_window_banner_{0}{1}.png";
        public const string DetailsBannerFormat = "package_detail_banner_{0}.png";

        public static string GetFooterBannerPath(int offerId) => CreateLocalizedImageFilename(FooterBannerFormat, offerId);
        public static string GetWindowBannerPath(int offerId) => CreateLocalizedImageFilename(WindowBannerFormat, offerId);
        public static string GetDetailsBannerPath(int offerId) => CreateImageFilename(DetailsBannerFormat, offerId);

        public static string CreateLocalizedImageFilename(string format, int offerId) =>
            string.Format(CultureInfo.InvariantCulture, format, offerId, GameDataHooks.DeviceLanguage() == LanguageType.Japanese ? "" : "_en");

        public static string CreateImageFilename(string format, int offerId) =>
            string.Format(CultureInfo.InvariantCulture, format, offerId);

        public static Task<SKImage?> LoadFooterBannerAsync(int offerId) => LoadImageAsync(GetFooterBannerPath(offerId));
        public static Task<SKImage?> LoadWindowBannerAsync(int offerId) => LoadImageAsync(GetWindowBannerPath(offerId));
        public static Task<SKImage?> LoadDetailsBannerAsync(int offerId) => LoadImageAsync(GetDetailsBannerPath(offerId));
    }
}

/// <summary>The one thread that decodes and encodes the banners: a new player's fifteen arrive together, and on as
/// many pool threads each picture's buffers were taken from (and left in) an allocator arena of that thread's own.</summary>
internal static class ImageWorker
{
    private static readonly System.Collections.Concurrent.BlockingCollection<Action> Work = new();

    static ImageWorker()
    {
        new Thread(() =>
        {
            foreach (var work in Work.GetConsumingEnumerable()) work();
        }) { IsBackground = true, Name = "Banner images" }.Start();
    }

    public static Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }
}
