/*
 * Checks when MasterData reads its encrypted cache and when it downloads, and what is left after a
 * damaged cache or a failed download. The host in GameDataEnvironment serves prepared answers and
 * logs requests, so a request count shows which way a load went. Most cases begin with
 * StartWithCache, then change the served answer or the file on disk and load again.
 * MasterData.Instance is static and stands for the running game, so setting it to null plays a
 * restart.
 */
using System.Net;
using System.Text;
using Kestrune.Masterdata;

namespace Kestrune.Tests.Data;

[Collection(GameDataCollection.Name)]
public sealed class MasterDataLoadingTests : IDisposable
{
    private const long Stamp = 1735000000;
    private readonly GameDataEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private string CachePath => _env.Cache.PathOf(MasterData.DataFilename);

    /// <summary>
    /// Fills the cache through a normal load, so the file and its digest are the ones the game
    /// writes. Afterwards the log is empty, no store is loaded and the host still serves the same
    /// stamp; a test that needs other content must call Serve again.
    /// </summary>
    private async Task StartWithCache(long stamp = Stamp)
    {
        _env.Host.Serve(GameDataEnvironment.MasterDataUrl, GameDataEnvironment.MasterDataWithStamp(stamp));
        await MasterData.LoadOrUpdateAsync(stamp);
        _env.Host.Requests.Clear();
        MasterData.Instance = null;
    }

    [Fact]
    public async Task FirstStartDownloadsOnceReports0Then1AndCachesTheFile()
    {
        _env.Host.Serve(GameDataEnvironment.MasterDataUrl, GameDataEnvironment.MasterDataWithStamp(Stamp + 5));
        var progress = new List<float>();

        // The stamp is not compared again after the first download, even when it differs.
        await MasterData.LoadOrUpdateAsync(Stamp, progress.Add);

        Assert.Equal([0f, 1f], progress);
        Assert.Equal(1, _env.Host.RequestsFor(GameDataEnvironment.MasterDataUrl));
        Assert.Equal(Stamp + 5, MasterData.Instance!.updatedAt);
        Assert.Equal(2, MasterData.Instance.Items.Count);
        Assert.True(File.Exists(CachePath));
    }

    [Fact]
    public async Task AnEqualStampReadsTheCacheWithoutADownload()
    {
        await StartWithCache();
        var progress = new List<float>();

        await MasterData.LoadOrUpdateAsync(Stamp, progress.Add);

        Assert.Empty(_env.Host.Requests);
        // A cache hit reports the same 0 and 1 as a download, so a progress bar completes either
        // way.
        Assert.Equal([0f, 1f], progress);
        Assert.Equal(Stamp, MasterData.Instance!.updatedAt);
        Assert.False(MasterData.ShouldUpdate(Stamp));
    }

    [Fact]
    public async Task ANewerStampDownloadsAgainAndReplacesTheStore()
    {
        await StartWithCache();
        _env.Host.Serve(GameDataEnvironment.MasterDataUrl, GameDataEnvironment.MasterDataWithStamp(Stamp + 1));
        Assert.True(MasterData.ShouldUpdate(Stamp + 1));

        await MasterData.LoadOrUpdateAsync(Stamp + 1);

        Assert.Equal(1, _env.Host.RequestsFor(GameDataEnvironment.MasterDataUrl));
        Assert.Equal(Stamp + 1, MasterData.Instance!.updatedAt);
        // The next start reads the new file from the cache.
        MasterData.Instance = null;
        Assert.True(await MasterData.LoadAsync());
        Assert.Equal(Stamp + 1, MasterData.Instance!.updatedAt);
    }

    /// <summary>
    /// Each name needs a case in the switch below. A name without one would leave the cache intact,
    /// and the test would fail because no download happens.
    /// </summary>
    public static TheoryData<string> Damages => ["cut in half", "cut at a block boundary", "one flipped byte", "zero length", "digest missing", "garbage appended"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedCacheFileLeadsToAFreshDownload(string damage)
    {
        await StartWithCache();
        var bytes = File.ReadAllBytes(CachePath);
        switch (damage)
        {
            // The extra 3 bytes make the cut uneven: 320 bytes become 163, which is not a multiple
            // of 16.
            case "cut in half": File.WriteAllBytes(CachePath, bytes[..(bytes.Length / 2 + 3)]); break;
            // Integer division keeps a multiple of 16 near the half: 336 / 32 is 10, so 160 bytes
            // stay.
            case "cut at a block boundary": File.WriteAllBytes(CachePath, bytes[..(bytes.Length / 32 * 16)]); break;
            case "one flipped byte": bytes[bytes.Length / 3] ^= 0x20; File.WriteAllBytes(CachePath, bytes); break;
            case "zero length": File.WriteAllBytes(CachePath, []); break;
            // The data itself stays whole here; a cache file without its digest is refused as
            // well.
            case "digest missing": File.Delete(CachePath + EncryptedDataCache.DigestSuffix); break;
            // Sixteen more bytes leave the length's remainder by 16 as it was, so that remainder
            // cannot give the damage away.
            case "garbage appended": File.WriteAllBytes(CachePath, [.. bytes, .. new byte[16]]); break;
        }

        // The stamp equals the cached one, so only the damage can cause the request counted below.
        await MasterData.LoadOrUpdateAsync(Stamp);

        Assert.Equal(1, _env.Host.RequestsFor(GameDataEnvironment.MasterDataUrl));
        Assert.Equal(Stamp, MasterData.Instance!.updatedAt);
        Assert.True(await MasterData.LoadAsync()); // the fresh cache is sound again
    }

    [Fact]
    public async Task ACacheThatDecryptsToUnusableDataCountsAsNone()
    {
        // A sound file whose content is not master data (written by an older build, say).
        _env.Host.Serve("http://data.test/other", "{\"updatedAt\": 3, \"systemList\": []}");
        (await _env.Cache.DownloadFileAsync(MasterData.DataFilename, "http://data.test/other")).Dispose();
        _env.Host.Serve(GameDataEnvironment.MasterDataUrl, GameDataEnvironment.MasterDataWithStamp(Stamp));

        // The planted file passes as a cache entry but lacks usable content. LoadAsync answers
        // false and deletes it, so the next load finds no cache and downloads.
        Assert.False(await MasterData.LoadAsync());
        Assert.False(File.Exists(CachePath));
        await MasterData.LoadOrUpdateAsync(Stamp);
        Assert.Equal(Stamp, MasterData.Instance!.updatedAt);
    }

    [Fact]
    public async Task ACacheHoldingJsonNullLogsTheFailureAndIsDownloaded()
    {
        // The text null is valid JSON, so parsing yields no object instead of a syntax error; this
        // must still count as a failed load.
        _env.Host.Serve("http://data.test/null", "null");
        (await _env.Cache.DownloadFileAsync(MasterData.DataFilename, "http://data.test/null")).Dispose();
        _env.Host.Serve(GameDataEnvironment.MasterDataUrl, GameDataEnvironment.MasterDataWithStamp(Stamp));

        await MasterData.LoadOrUpdateAsync(Stamp);

        Assert.Contains("Master data load failed.", _env.Errors);
        Assert.Equal(1, _env.Host.RequestsFor(GameDataEnvironment.MasterDataUrl));
        Assert.NotNull(MasterData.Instance);
    }

    public static TheoryData<string> FailedDownloads => ["connection reset", "body cut short", "http 500", "no object", "missing system key"];

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public async Task AFailedDownloadKeepsTheStoreAndTheTrustedCache(string failure)
    {
        await StartWithCache();
        Assert.True(await MasterData.LoadAsync());
        var before = MasterData.Instance;
        var newer = Encoding.UTF8.GetBytes(GameDataEnvironment.MasterDataWithStamp(Stamp + 1));
        var url = GameDataEnvironment.MasterDataUrl;
        switch (failure)
        {
            case "connection reset": _env.Host.ServeBrokenAfter(url, newer, newer.Length / 2); break;
            case "body cut short": _env.Host.ServeTruncated(url, newer, newer.Length / 2); break;
            case "http 500": _env.Host.ServeStatus(url, HttpStatusCode.InternalServerError); break;
            case "no object": _env.Host.Serve(url, "null"); break;
            // The key must occur in the fixture text. If it did not, Replace would change nothing,
            // the download would succeed and the expected exception would be missing.
            case "missing system key": _env.Host.Serve(url, GameDataEnvironment.MasterDataWithStamp(Stamp + 1).Replace("home_soldout_gem_num", "renamed_key")); break;
        }

        // ThrowsAnyAsync also accepts derived exception types, so the cases may fail with
        // different ones.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => MasterData.ForceUpdateAsync());

        Assert.Same(before, MasterData.Instance);
        Assert.False(File.Exists(CachePath + CrypticFileDownloadHandler.PartialSuffix));
        if (failure == "missing system key") Assert.Contains("home_soldout_gem_num", error.Message);
        // These three fail during the transfer. In the other two the body arrives whole and only
        // its content is bad, so nothing is asserted about their cache.
        if (failure is "connection reset" or "body cut short" or "http 500")
        {
            // The old file was never touched: the next start still trusts it.
            MasterData.Instance = null;
            Assert.True(await MasterData.LoadAsync());
            Assert.Equal(Stamp, MasterData.Instance!.updatedAt);
        }
    }

    [Fact]
    public async Task ClearCacheRemovesTheFileAndAMissingFileIsOnlyAWarning()
    {
        await StartWithCache();
        MasterData.ClearCache();
        Assert.False(File.Exists(CachePath));
        Assert.False(await MasterData.LoadAsync());

        // Emptied so that the warning can come only from the second ClearCache, when the file is
        // already gone.
        _env.ClearLog();
        MasterData.ClearCache();
        Assert.Contains("File LocalMasterData.dat does not exist", _env.Warnings);
    }

    [Fact]
    public void ShouldUpdateBeforeAnyLoadIsTrue() => Assert.True(MasterData.ShouldUpdate(Stamp));
}
