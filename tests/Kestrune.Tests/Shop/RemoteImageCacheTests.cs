/*
 * Checks the banner cache and the task limiter its preload relies on, without network or real
 * waiting. The constructor replaces the service's image source and its delay: the source records
 * each URL and answers from a function the test can change, and the delay records the seconds and
 * returns the current gate. A load then goes through the real service and cache folder. Colours
 * tell where a picture came from: blue was written to the cache beforehand, red is the default
 * download. The limiter tests use hand-completed tasks stepped through the game's frames, so the
 * order of starts and ends is under the test's control.
 */
using Kestrune.Engine;
using Kestrune.PackageSaleWindow;
using SkiaSharp;

namespace Kestrune.Tests.Shop;

/// <summary>The banner image cache: when a cached file is fresh, what a failed download leaves behind, the waits
/// between tries, the names per language, the preload's limit on loads at once, and the banners fetched ahead of it.</summary>
public sealed class RemoteImageCacheTests : IDisposable
{
    private const string Name = "package_footer_banner_7.png";
    private readonly GameHost _game = new();
    private readonly FakeImageSource _source = new();
    private readonly List<double> _waits = new();
    /// <summary>
    /// Already completed by default, so the waits between tries take no time. A test that needs
    /// loads to stand still puts an open task here.
    /// </summary>
    private Task _gate = Task.CompletedTask;

    public RemoteImageCacheTests()
    {
        RemoteImageService.Source = _source;
        RemoteImageService.Delay = span =>
        {
            // Read when a wait begins, so replacing the gate affects later waits but not those
            // already handed out.
            _waits.Add(span.TotalSeconds);
            return _gate;
        };
    }

    public void Dispose() => _game.Dispose();

    private sealed class FakeImageSource : IRemoteImageSource
    {
        public List<string> Requests { get; } = new();
        public Func<string, byte[]> Answer { get; set; } = _ => Png(SKColors.Red);

        public Task<byte[]> GetAsync(string url, Action<float>? progress, CancellationToken cancellationToken)
        {
            // Recorded before the answer is made, so a download that throws still counts as a
            // request.
            Requests.Add(url);
            progress?.Invoke(0.5f);
            return Task.FromResult(Answer(url));
        }
    }

    /// <summary>
    /// A real 8 by 4 PNG in one colour, so the service has to decode it and a single pixel is
    /// enough to recognise it.
    /// </summary>
    private static byte[] Png(SKColor colour)
    {
        using var bitmap = new SKBitmap(8, 4);
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The stored download time of the test's banner; 0 when none has been saved.
    /// </summary>
    private static int Stamp => LocalDataWrapper.GetInt(RemoteImageService.DownloadTimeKeyPrefix + Name, 0);

    /// <summary>
    /// Loads the banner and returns its top left pixel, or null when the load gave no image.
    /// </summary>
    private SKColor? Load()
    {
        var image = _game.Run(() => RemoteImageService.LoadImageAsync(Name), "the load");
        if (image is null) return null;
        using var bitmap = SKBitmap.FromImage(image);
        return bitmap.GetPixel(0, 0);
    }

    public enum Cached { None, Blue, NotAnImage }

    /// <summary>
    /// With asset time 1000, a stamp of 999 is stale: one request, the stamp becomes 1000 and red
    /// is shown. Stamps of 1000 and 1200 are fresh, so nothing is requested and the stamp stays.
    /// Without an asset time a cached file is used as it is, and a download leaves the stamp at 0.
    /// A failing download costs three requests, one per try.
    /// </summary>
    public static TheoryData<int?, int, Cached, bool, int, int, SKColor?> Cases => new()
    {
        // asset time, stored stamp, cached file, download works, requests, stamp after, colour shown
        { null, 0, Cached.Blue, true, 0, 0, SKColors.Blue },
        { null, 0, Cached.None, true, 1, 0, SKColors.Red },
        { 1000, 999, Cached.Blue, true, 1, 1000, SKColors.Red },
        { 1000, 1000, Cached.Blue, true, 0, 1000, SKColors.Blue },
        { 1000, 1200, Cached.Blue, true, 0, 1200, SKColors.Blue },
        // A failed refresh shows the older file and leaves the stamp, so the next load tries again.
        { 1000, 999, Cached.Blue, false, 3, 999, SKColors.Blue },
        { 1000, 1000, Cached.None, false, 3, 1000, null },
        // A cached file that does not decode is a miss.
        { 1000, 1000, Cached.NotAnImage, true, 1, 1000, SKColors.Red },
        { null, 0, Cached.None, false, 3, 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACachedFileIsUsedWhileItsStampIsNotOlderThanTheAssetTime(int? assetTime, int stored, Cached cached, bool downloadWorks,
        int requests, int stampAfter, SKColor? shown)
    {
        // The asset time is left unset for the null rows, which is a case of its own and not the
        // same as 0.
        if (assetTime is { } time) RemoteImageService.SetS3UpdateTime(time);
        LocalDataWrapper.SetInt(RemoteImageService.DownloadTimeKeyPrefix + Name, stored);
        Directory.CreateDirectory(RemoteImageService.CacheFolder);
        if (cached == Cached.Blue) File.WriteAllBytes(RemoteImageService.GetCachePath(Name), Png(SKColors.Blue));
        if (cached == Cached.NotAnImage) File.WriteAllText(RemoteImageService.GetCachePath(Name), "not a picture");
        // Throws inside the source, as a failed HTTP request would, so the service's retries run.
        if (!downloadWorks) _source.Answer = _ => throw new HttpRequestException("503");

        Assert.Equal(shown, Load());
        Assert.Equal(requests, _source.Requests.Count);
        Assert.Equal(stampAfter, Stamp);
    }

    [Fact]
    public void ThreeTriesWaitOneTwoAndFourSecondsAndADownloadIsCachedAsAPng()
    {
        _source.Answer = _ => throw new HttpRequestException("unreachable");
        Assert.Null(Load());
        // The wait comes before a try and not after it, so the first try waits one second too and
        // a third failure ends the load at once.
        Assert.Equal([1d, 2d, 4d], _waits);

        _waits.Clear();
        var calls = 0;
        // Fails on calls 1 and 2 and succeeds on call 3, the last one allowed, so the waits are
        // the same as for a complete failure.
        _source.Answer = _ => ++calls < 3 ? throw new HttpRequestException("flaky") : Png(SKColors.Green);
        Assert.Equal(SKColors.Green, Load());
        Assert.Equal([1d, 2d, 4d], _waits);
        var file = File.ReadAllBytes(RemoteImageService.GetCachePath(Name));
        // The first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, file[..4]);

        // Once cached, a load without a newer asset time reads the file only.
        _source.Requests.Clear();
        Assert.Equal(SKColors.Green, Load());
        Assert.Empty(_source.Requests);
    }

    [Fact]
    public void ANameThatWouldLeaveTheCacheFolderIsRefused()
    {
        // Parent steps, a subfolder and an empty name are refused before any request is made,
        // since the name becomes part of the cache path.
        foreach (var name in new[] { "../settings.json", "a/b.png", "..", "" })
        {
            Assert.Null(_game.Run(() => RemoteImageService.LoadImageAsync(name), "the load"));
        }
        Assert.Empty(_source.Requests);
    }

    /// <summary>
    /// Sale 12 in English gets the "_en" suffix on its footer and window banners; Japanese uses the
    /// plain name. The details banner has no suffix in either language.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.English, "package_footer_banner_12_en.png", "package_window_banner_12_en.png")]
    [InlineData(LanguageType.Japanese, "package_footer_banner_12.png", "package_window_banner_12.png")]
    public void FooterAndWindowBannersHaveANamePerLanguageTheDetailsBannerOne(LanguageType language, string footer, string window)
    {
        GameDataHooks.DeviceLanguage = () => language;
        Assert.Equal(footer, RemoteImageService.PackageSale.GetFooterBannerPath(12));
        Assert.Equal(window, RemoteImageService.PackageSale.GetWindowBannerPath(12));
        Assert.Equal("package_detail_banner_12.png", RemoteImageService.PackageSale.GetDetailsBannerPath(12));
    }

    [Fact]
    public void WhenAllRunsAtMostItsLimitAtOnceStartsInOrderAndKeepsTheInputOrder()
    {
        // One gate per load: a load runs until the test sets its gate, so the number running at
        // once is known.
        var gates = Enumerable.Range(0, 20).Select(_ => new TaskCompletionSource<int>()).ToArray();
        var started = new List<int>();
        var running = 0;
        var most = 0;
        var loads = Enumerable.Range(0, 20).Select(i => (Func<Task<int>>)(async () =>
        {
            started.Add(i);
            // Counts this load in before comparing, so "most" ends as the highest number that ran
            // together.
            most = Math.Max(most, ++running);
            var value = await gates[i].Task;
            running--;
            return value;
        }));
        Task<int[]>? all = null;
        // Started on the main thread, so the task does not exist until a frame has been stepped.
        MainThread.Post(() => all = TaskExtensions.WhenAll(loads, 4));
        _game.Host.StepFrames(2);
        // With a limit of 4 and no gate open, exactly the first four loads have started.
        Assert.Equal([0, 1, 2, 3], started);
        // Always finish the newest load still running, so they end out of order.
        _game.WaitUntil(() =>
        {
            var open = started.Where(i => !gates[i].Task.IsCompleted).ToList();
            // Ends one load per check, which frees one place for the next. Load i returns i * 10,
            // so a result in the wrong place would show.
            if (open.Count > 0) gates[open[^1]].SetResult(open[^1] * 10);
            return all!.IsCompleted;
        }, "every load");
        Assert.Equal(4, most);
        Assert.Equal(Enumerable.Range(0, 20), started);
        // The results follow the input order although the loads ended in another.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 10), _game.Run(() => all!, "the results"));
    }

    [Fact]
    public void WhenAllFailsWithTheFirstFailureInInputOrderOnceAllHaveEnded()
    {
        // Keeps the third load open after the second has failed, to show that a failure does not
        // end the whole early.
        var late = new TaskCompletionSource<int>();
        Func<Task<int>>[] loads =
        [
            () => Task.FromResult(1),
            () => Task.FromException<int>(new IOException("second")),
            () => late.Task,
            () => Task.FromException<int>(new InvalidDataException("fourth")),
        ];
        Task<int[]>? all = null;
        MainThread.Post(() => all = TaskExtensions.WhenAll(loads, 2));
        _game.Host.StepFrames(3);
        // The second load has already failed by now, but the third is still open.
        Assert.False(all!.IsCompleted);
        late.SetResult(3);
        _game.WaitUntil(() => all.IsCompleted, "every load");
        // The second and fourth loads both fail; the one earlier in the input is reported, with
        // its own exception type.
        Assert.Equal("second", Assert.IsType<IOException>(all.Exception!.InnerException).Message);
    }

    [Fact]
    public void PreloadingWithNoSalesShowsAndHidesTheGaugeAndLoadsNothing()
    {
        // Master data without sales means no banner names to preload.
        MasterData.Instance = new MasterData();
        var gauge = PersistentView.Instance.DownloadView!;
        _game.Run(async () =>
        {
            await RemoteImageService.PreloadImagesAsync();
            return true;
        }, "the preload");
        Assert.False(gauge.GameObject.ActiveSelf);
        Assert.Empty(_source.Requests);
        MasterData.Instance = null;
    }

    /// <summary>
    /// One sale has three banners. A working download needs one request for each, 3 in all; a
    /// failing one needs three tries for each, 9 in all. If the preload did not join the running
    /// fetches, these numbers would be higher.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 1000)]
    [InlineData(false, 9, 0)]
    public void ThePreloadJoinsTheBannersFetchedAheadSoEachIsDownloadedOrTriedOnlyOnce(bool downloadWorks, int requests, int stampAfter)
    {
        MasterData.Instance = new MasterData { packageSaleList = [new Kestrune.Masterdata.PackageSale { id = 3 }] };
        RemoteImageService.SetS3UpdateTime(1000);
        if (!downloadWorks) _source.Answer = _ => throw new HttpRequestException("503");
        var gate = new TaskCompletionSource();
        // Holds the fetches in their first wait, so they are certainly still running when the
        // preload begins.
        _gate = gate.Task;
        string[] names =
        [
            RemoteImageService.PackageSale.GetFooterBannerPath(3),
            RemoteImageService.PackageSale.GetWindowBannerPath(3),
            RemoteImageService.PackageSale.GetDetailsBannerPath(3),
        ];
        _game.Run(async () =>
        {
            RemoteImageService.PrefetchBanners();
            // The preload starts while the fetches still wait before their first try.
            var preload = RemoteImageService.PreloadImagesAsync();
            // Opened only after both have started; opening it earlier could let the fetches finish
            // before the preload had anything to join.
            gate.SetResult();
            await preload;
            return true;
        }, "the fetch ahead and the preload");

        Assert.Equal(requests, _source.Requests.Count);
        // Three different URLs, so the total is not made up of one banner requested repeatedly.
        Assert.Equal(names.Length, _source.Requests.Distinct().Count());
        Assert.All(names, name => Assert.Equal(stampAfter, LocalDataWrapper.GetInt(RemoteImageService.DownloadTimeKeyPrefix + name, 0)));
        Assert.Equal(downloadWorks, names.All(name => File.Exists(RemoteImageService.GetCachePath(name))));

        // Fresh cached banners are not fetched again; failed ones are, by the fetch ahead and again by the preload
        // once that fetch has ended.
        _source.Requests.Clear();
        _game.Run(async () =>
        {
            RemoteImageService.PrefetchBanners();
            await RemoteImageService.PreloadImagesAsync();
            return true;
        }, "a second fetch ahead");
        // After success the cached files are fresh and nothing is requested. After failure the
        // fetch ahead makes 9 requests and the preload, which starts its own tries afterwards,
        // another 9: 18 in all.
        Assert.Equal(downloadWorks ? 0 : 2 * requests, _source.Requests.Count);
        MasterData.Instance = null;
    }

    /// <summary>The unlock dialog of a newly opened sale shows the sale's footer banner (its picture stayed empty: nothing
    /// loaded the banner for it).</summary>
    [Fact]
    public void TheUnlockDialogOfANewSaleShowsItsFooterBanner()
    {
        var banner = _game.Run(() => CommonDialogUnlockContentPackageSaleView.LoadFooterBannerAsync(7), "the banner");
        Assert.NotNull(banner);
        // The size of the picture made by Png, which shows that the downloaded image itself
        // reached the banner.
        Assert.Equal((8, 4), (banner.Texture.Width, banner.Texture.Height));
        // Compares the part of the URL after the last slash, so the test does not depend on the
        // server address.
        Assert.Equal([RemoteImageService.PackageSale.GetFooterBannerPath(7)], _source.Requests.Select(r => r[(r.LastIndexOf('/') + 1)..]));
    }
}
