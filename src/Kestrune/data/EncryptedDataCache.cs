using System.Security.Cryptography;
using Kestrune.Protocol;

namespace Kestrune;

/// <summary>A download or a cache file that could not be used.</summary>
public sealed class DataDownloadException : Exception
{
    public DataDownloadException(string message) : base(message) { }

    public DataDownloadException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The HTTP status the host answered with, when it answered one other than success.</summary>
    public int? HttpStatus { get; init; }
}

/// <summary>
/// Downloads data files straight into encrypted cache files in the data folder and hands back readers that
/// decrypt while they are read. Beside each cache file lies the SHA-256 digest of its bytes, written when the
/// download completed; a cache file whose digest is missing or does not match (cut short, damaged, left by an
/// interrupted download) counts as no cache, so it is downloaded again instead of being parsed. A file may also
/// carry a label, a short text beside it saying what it holds (the texts' language); a reader that asks for a
/// label counts a file with another label, or none (a cache of an older version), as no cache.
/// </summary>
public sealed class EncryptedDataCache
{
    public const int ReceiveBufferSize = 1_048_576;
    public const string DigestSuffix = ".sha256";
    public const string LabelSuffix = ".label";
    private const int CipherBlockBytes = CryptographyHelper.AesBlockSize / 8;

    /// <summary>Longest wait for the next chunk of a download before it is given up.</summary>
    public static readonly TimeSpan DefaultReadIdleTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How long a download may wait for its next bytes (tests of a stalled server shorten it).</summary>
    public static TimeSpan ReadIdleTimeout { get; set; } = DefaultReadIdleTimeout;

    /// <summary>The clock the idle limit runs on (tests of a stalled server run it by hand).</summary>
    public static TimeProvider ReadClock { get; set; } = TimeProvider.System;

    [ResetOnRun]
    private static void ResetRunState()
    {
        ReadIdleTimeout = DefaultReadIdleTimeout;
        ReadClock = TimeProvider.System;
    }

    private readonly HttpClient _http;
    private readonly Func<CryptographyHelper> _createCipher;

    public EncryptedDataCache(string dataFolder, HttpClient http, Func<CryptographyHelper> createCipher)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(createCipher);
        DataFolder = dataFolder;
        _http = http;
        _createCipher = createCipher;
    }

    public string DataFolder { get; }

    public string PathOf(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>
    /// (true, reader) when a sound cache file is there (with the label <paramref name="requiredLabel"/> when one is
    /// asked for); otherwise (false, none), removing a damaged one. A sound file of another label is kept: the
    /// download that follows replaces it.
    /// </summary>
    public Task<(bool found, TextReader? reader)> LoadDataFromCacheAsync(string fileName, string? requiredLabel = null)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
            return Task.FromResult<(bool, TextReader?)>((false, null));
        string reason;
        try
        {
            if (requiredLabel != null && ReadLabel(fileName) is var label && label != requiredLabel)
            {
                Log.Info($"Cache file {fileName} holds {label ?? "an unlabelled file"}, not {requiredLabel}; it will be downloaded.");
                return Task.FromResult<(bool, TextReader?)>((false, null));
            }
            if (IsIntact(path, out reason))
                return Task.FromResult<(bool, TextReader?)>((true, ReadFileDecrypted(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Held or barred by something else: it may be sound, so it stays; the download replaces it if it can.
            Log.Warning($"Cache file {fileName} cannot be read ({e.Message}); it will be downloaded again.");
            return Task.FromResult<(bool, TextReader?)>((false, null));
        }
        Log.Warning($"Cache file {fileName} is not usable ({reason}); it will be downloaded again.");
        try { DeleteFiles(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The download moves the new file over it anyway.
            Log.Warning($"Could not remove the unusable cache file {fileName}: {e.Message}");
        }
        return Task.FromResult<(bool, TextReader?)>((false, null));
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into the cache file, labels it with <paramref name="label"/> (none when
    /// null) and returns a reader over its text.
    /// </summary>
    public async Task<TextReader> DownloadFileAsync(string fileName, string url, Action<float>? onProgress = null, string? label = null)
    {
        var path = PathOf(fileName);
        // The old label goes before the file is replaced and the new one comes after: an end in between leaves
        // an unlabelled file, which counts as no cache, never as a file of the wrong label.
        DeleteIfExists(path + LabelSuffix);
        await FetchDataAndSaveEncrypted(url, path, onProgress);
        if (label != null)
            File.WriteAllText(path + LabelSuffix, label);
        return ReadFileDecrypted(path);
    }

    /// <summary>The label kept beside the cache file; null when it has none.</summary>
    public string? ReadLabel(string fileName)
    {
        var labelPath = PathOf(fileName) + LabelSuffix;
        return File.Exists(labelPath) ? File.ReadAllText(labelPath).Trim() : null;
    }

    /// <summary>Deletes the cache file, its digest and its label; a missing file is only a warning.</summary>
    public void ClearCache(string fileName)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path))
        {
            Log.Warning("File " + fileName + " does not exist");
            DeleteFiles(path);
            return;
        }
        DeleteFiles(path);
        Log.Info("Deleted data: " + path);
    }

    public async Task FetchDataAndSaveEncrypted(string url, string savePath, Action<float>? onProgress)
    {
        Log.Info("downloading data from " + url + "...");
        using var handler = new CrypticFileDownloadHandler(savePath, new byte[ReceiveBufferSize], _createCipher());
        try
        {
            using var idle = new CancellationTokenSource(ReadIdleTimeout, ReadClock);
            using var response = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, idle.Token);
            if (!response.IsSuccessStatusCode)
                throw new DataDownloadException($"Download of {url} failed: HTTP {(int)response.StatusCode} {response.ReasonPhrase}")
                {
                    HttpStatus = (int)response.StatusCode,
                };
            if (response.Content.Headers.ContentLength is { } announced)
                handler.ReceiveContentLengthHeader((ulong)announced);
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token);
            while (true)
            {
                idle.CancelAfter(ReadIdleTimeout);
                var read = await body.ReadAsync(handler.Buffer, idle.Token);
                if (read == 0) break;
                handler.ReceiveData(handler.Buffer, read);
                onProgress?.Invoke(handler.GetProgress());
            }
            if (handler.AnnouncedLength != 0 && (ulong)handler.ReceivedBytes != handler.AnnouncedLength)
                throw new DataDownloadException(
                    $"Download of {url} ended after {handler.ReceivedBytes} of {handler.AnnouncedLength} bytes");
            handler.Complete();
        }
        catch (OperationCanceledException e)
        {
            throw new DataDownloadException($"Download of {url} timed out", e) { HttpStatus = 0 };
        }
        catch (HttpRequestException e)
        {
            throw new DataDownloadException($"Download of {url} failed: {e.Message}", e) { HttpStatus = 0 };
        }
    }

    /// <summary>A reader over the decrypted text of a cache file; decryption happens as the caller reads.</summary>
    public TextReader ReadFileDecrypted(string savePath)
    {
        Log.Info("Reading file: " + savePath);
        var file = new FileStream(savePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var cipher = _createCipher();
        try
        {
            return new CacheTextReader(new OwningStream(cipher.CreateDecryptionStream(file), cipher));
        }
        catch
        {
            file.Dispose();
            cipher.Dispose();
            throw;
        }
    }

    /// <summary>Moves a finished partial file and its digest over the cache file.</summary>
    internal static void CommitFile(string partialPath, string path)
    {
        var digest = ComputeDigest(partialPath);
        var partialDigest = path + DigestSuffix + CrypticFileDownloadHandler.PartialSuffix;
        File.WriteAllText(partialDigest, digest);
        // Data first, then digest: an end between the two leaves a digest that does not match, which counts
        // as no cache, never as a trusted half file.
        File.Move(partialPath, path, overwrite: true);
        File.Move(partialDigest, path + DigestSuffix, overwrite: true);
    }

    private static bool IsIntact(string path, out string reason)
    {
        var length = new FileInfo(path).Length;
        if (length % CipherBlockBytes != 0)
        {
            reason = $"length {length} is not a whole number of cipher blocks";
            return false;
        }
        var digestPath = path + DigestSuffix;
        if (!File.Exists(digestPath))
        {
            reason = "no digest";
            return false;
        }
        var expected = File.ReadAllText(digestPath).Trim();
        if (!string.Equals(expected, ComputeDigest(path), StringComparison.OrdinalIgnoreCase))
        {
            reason = "digest does not match";
            return false;
        }
        reason = "";
        return true;
    }

    private static string ComputeDigest(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        return Convert.ToHexString(SHA256.HashData(stream));
    }

    private static void DeleteFiles(string path)
    {
        foreach (var file in new[] { path, path + DigestSuffix, path + LabelSuffix, path + CrypticFileDownloadHandler.PartialSuffix })
            DeleteIfExists(file);
    }

    private static void DeleteIfExists(string file)
    {
        if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>A read-only stream that also releases the cipher it was made with.</summary>
    private sealed class OwningStream(Stream inner, IDisposable owned) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override int Read(Span<byte> buffer) => inner.Read(buffer);
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            inner.ReadAsync(buffer, cancellationToken);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                owned.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}

/// <summary>The download cache the game-data stores use; the start-up code configures it.</summary>
public static class CachedServerDataLoader
{
    private static EncryptedDataCache? _cache;
    private static HttpClient? _http;

    /// <summary>
    /// The cache of this process: by default in the data folder, with the cipher of the settings. Tests and
    /// the developer tools may put another in place.
    /// </summary>
    public static EncryptedDataCache Cache
    {
        get => _cache ??= CreateDefault();
        set => _cache = value;
    }

    [ResetOnRun]
    /// <summary>Goes back to the default cache on next use (tests put their own in place).</summary>
    internal static void ResetToDefault() => _cache = null;

    private static EncryptedDataCache CreateDefault()
    {
        // The cache bounds each wait itself (ReadIdleTimeout), so a large file on a slow line is not cut off.
        _http ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        return new EncryptedDataCache(Kestrune.Engine.DataPaths.PersistentDataPath, _http,
            () => KestruneSettings.Current.CreateCipher());
    }

    public static Task<(bool found, TextReader? reader)> LoadDataFromCacheAsync(string filename, string? requiredLabel = null) =>
        Cache.LoadDataFromCacheAsync(filename, requiredLabel);

    public static Task<TextReader> DownloadFileAsync(string filename, string url, Action<float>? onProgress = null, string? label = null) =>
        Cache.DownloadFileAsync(filename, url, onProgress, label);

    public static void ClearCache(string fileName) => Cache.ClearCache(fileName);

    public static Task FetchDataAndSaveEncrypted(string url, string savePath, Action<float>? onProgress) =>
        Cache.FetchDataAndSaveEncrypted(url, savePath, onProgress);

    public static TextReader ReadFileDecrypted(string savePath) => Cache.ReadFileDecrypted(savePath);
}
