/*
 * Checks the encrypted file cache against a fake data host: what a download writes to disk, what
 * it reports on the way, and what a later load makes of the file. Each test serves a body under
 * the one Url, downloads it under a file name through the environment's cache, then looks at the
 * raw file or loads it back. The collection keeps xUnit from running these tests in parallel with
 * others of the same collection.
 */
using System.Text;

namespace Kestrune.Tests.Data;

[Collection(GameDataCollection.Name)]
public sealed class EncryptedDataCacheTests : IDisposable
{
    private const string Url = "http://data.test/body";
    private readonly GameDataEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// A body of 17 bytes fills one 16-byte block and one byte of the next, so the file has 32
    /// bytes, 15 of them NUL padding. A body of 32 needs no padding, and an empty body gives an
    /// empty file, which a load reports as not found.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(17, 32, 15)]
    [InlineData(32, 32, 0)]
    public async Task TheFileIsTheBodyEncryptedAndRoundedUpToWholeBlocks(int bodyLength, int fileLength, int nuls)
    {
        var body = Enumerable.Range(0, bodyLength).Select(i => (byte)('a' + i % 26)).ToArray();
        _env.Host.Serve(Url, body);

        using (await _env.Cache.DownloadFileAsync("x.dat", Url)) { }

        var file = File.ReadAllBytes(_env.Cache.PathOf("x.dat"));
        Assert.Equal(fileLength, file.Length);
        using var cipher = GameDataEnvironment.CreateCipher();
        Assert.Equal([.. body, .. new byte[nuls]], cipher.Decode(file));
        var (found, reader) = await _env.Cache.LoadDataFromCacheAsync("x.dat");
        Assert.Equal(bodyLength > 0, found);
        if (found)
        {
            // The padding is not stripped on loading: a reader gets the NULs after the text and
            // has to cope with them.
            using (reader) Assert.Equal(Encoding.UTF8.GetString(body) + new string('\0', nuls), reader!.ReadToEnd());
        }
    }

    [Fact]
    public async Task TheSameBodyDownloadedTwiceGivesIdenticalFiles()
    {
        _env.Host.Serve(Url, "{\"same\": true}");
        using (await _env.Cache.DownloadFileAsync("a.dat", Url)) { }
        using (await _env.Cache.DownloadFileAsync("b.dat", Url)) { }
        // Equal files under two names show that neither the name nor a random value per file
        // enters the encryption.
        Assert.Equal(File.ReadAllBytes(_env.Cache.PathOf("a.dat")), File.ReadAllBytes(_env.Cache.PathOf("b.dat")));
    }

    [Fact]
    public async Task ProgressMovesWithTheReceivedChunksAndEndsAt1()
    {
        _env.Host.Serve(Url, new byte[FakeDataHost.ChunkSize * 5]);
        var progress = new List<float>();

        using (await _env.Cache.DownloadFileAsync("p.dat", Url, progress.Add)) { }

        Assert.Equal(5, progress.Count);
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Five chunks of equal size with a known total give one report each, from 1/5 = 0.2 up to
        // 1.
        Assert.Equal(0.2f, progress[0], 3);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public async Task WithoutAnAnnouncedLengthProgressReads1()
    {
        _env.Host.Serve(Url, new byte[FakeDataHost.ChunkSize * 2], announceLength: false);
        var progress = new List<float>();
        using (await _env.Cache.DownloadFileAsync("p.dat", Url, progress.Add)) { }
        Assert.All(progress, p => Assert.Equal(1f, p));
    }

    [Fact]
    public async Task ABrokenDownloadLeavesNoFileThatTheNextStartTrusts()
    {
        // The connection breaks after two of the four chunks, so part of the body has already
        // arrived when the download throws.
        _env.Host.ServeBrokenAfter(Url, new byte[FakeDataHost.ChunkSize * 4], FakeDataHost.ChunkSize * 2);

        await Assert.ThrowsAnyAsync<IOException>(() => _env.Cache.DownloadFileAsync("first.dat", Url));

        Assert.Empty(Directory.GetFiles(_env.Folder));
        var (found, _) = await _env.Cache.LoadDataFromCacheAsync("first.dat");
        Assert.False(found);
    }

    [Fact]
    public async Task ACacheFileThatCannotBeOpenedCountsAsNoCache()
    {
        _env.Host.Serve(Url, Encoding.UTF8.GetBytes("{\"a\":1}"));
        (await _env.Cache.DownloadFileAsync("held.dat", Url)).Dispose();
        // FileShare.None makes a second open fail for as long as this stream lives, which is until
        // the test ends.
        using var held = new FileStream(_env.Cache.PathOf("held.dat"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        var (found, reader) = await _env.Cache.LoadDataFromCacheAsync("held.dat");

        Assert.False(found);
        Assert.Null(reader);
    }
}
