/*
 * Lets tests of the game-data stores run against scripted downloads instead of a network.
 * GameDataEnvironment saves the static hooks, points them and the loader's cache at a temporary
 * folder and a FakeDataHost, and undoes this in Dispose. A test registers answers on the host,
 * triggers a load, then checks the request list and the captured log. GameDataCollection keeps
 * such tests from running beside others, since they share the static state.
 */
using System.Net;
using System.Text;
using Kestrune.Engine;
using Kestrune.Protocol;

namespace Kestrune.Tests;

/// <summary>Tests that swap the game-data stores' process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameDataCollection
{
    /// <summary>
    /// A test class joins the collection by giving this same string in its Collection attribute;
    /// one that creates the environment without joining could run in parallel and change the hooks
    /// under another test.
    /// </summary>
    public const string Name = "Game data statics";
}

/// <summary>A data folder, a scripted data host and the stores pointed at them; restores everything afterwards.</summary>
public sealed class GameDataEnvironment : IDisposable
{
    /// <summary>
    /// Requests to these URLs go to the fake handler and are not resolved. Nothing is served at the
    /// start, so a load gets 404 until the test registers an answer under the same constant.
    /// </summary>
    public const string DataHost = "http://data.test/";
    public const string MasterDataUrl = DataHost + "masterdata.json";
    public const string LocalizationUrl = DataHost + "localization_en.json";

    public static readonly byte[] TestSalt = [1, 2, 3, 4, 5, 6, 7, 8];
    public const string TestKey = "TestKeyPassPhrase-0123456789abcd";
    public const string TestIv = "TestIvPassPhrase-0123456789abcde";

    private readonly TempFolder _folder = new();
    private readonly List<(string message, LogLevel type)> _log = [];

    /// <summary>
    /// The delegates themselves are saved, not the values they return, and this happens before the
    /// constructor body swaps them. Dispose depends on that order.
    /// </summary>
    private readonly Func<LanguageType> _language = GameDataHooks.DeviceLanguage;
    private readonly Func<bool> _dummy = GameDataHooks.IsUseDummyText;
    private readonly Func<string> _masterUrl = GameDataHooks.MasterDataUrl;
    private readonly Func<string> _textUrl = GameDataHooks.LocalizationDataUrl;
    public GameDataEnvironment()
    {
        Host = new FakeDataHost();
        Cache = new EncryptedDataCache(_folder.Path, new HttpClient(Host), CreateCipher);
        // The static loader has to use this cache before a test loads anything, or its downloads
        // would bypass the fake host and the temporary folder.
        CachedServerDataLoader.Cache = Cache;
        GameDataHooks.MasterDataUrl = () => MasterDataUrl;
        GameDataHooks.LocalizationDataUrl = () => LocalizationUrl;
        GameDataHooks.DeviceLanguage = () => LanguageType.English;
        GameDataHooks.IsUseDummyText = () => false;
        MasterData.Instance = null;
        Localization.Instance = null;
        Localization.RandomSource = null;
        Log.MessageLogged += OnLog;
    }

    public FakeDataHost Host { get; }

    public EncryptedDataCache Cache { get; }

    public string Folder => _folder.Path;

    /// <summary>
    /// Passed to the cache as its cipher factory; a test that calls it gets a cipher made from the
    /// same key, IV and salt as the cache's.
    /// </summary>
    public static CryptographyHelper CreateCipher() => new(TestKey, TestIv, TestSalt);

    public IReadOnlyList<string> Errors => _log.Where(l => l.type is LogLevel.Error or LogLevel.Exception).Select(l => l.message).ToList();

    public IReadOnlyList<string> Warnings => _log.Where(l => l.type == LogLevel.Warning).Select(l => l.message).ToList();

    public void ClearLog() => _log.Clear();

    private void OnLog(LogMessage message)
    {
        // Messages may be logged from several threads, and List does not support concurrent adds.
        lock (_log) _log.Add((message.Message, message.Level));
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        MasterData.Instance = null;
        Localization.Instance = null;
        Localization.RandomSource = null;
        GameDataHooks.IsUseDummyText = _dummy;
        GameDataHooks.DeviceLanguage = _language;
        GameDataHooks.MasterDataUrl = _masterUrl;
        GameDataHooks.LocalizationDataUrl = _textUrl;
        // Returns the loader to its default cache, not to one that was set before this instance;
        // it comes before the temporary folder is disposed, so the loader no longer points there.
        CachedServerDataLoader.ResetToDefault();
        _folder.Dispose();
    }

    public static string FixtureText(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>The fixture master data with another stamp.</summary>
    public static string MasterDataWithStamp(long stamp) =>
        FixtureText("masterdata.fixture.json").Replace("\"updatedAt\": 1735000000", $"\"updatedAt\": {stamp}");

    /// <summary>
    /// Builds the JSON by hand, keeping the entries in the given order and duplicate keys as they
    /// are. Stamp 5 with the entry (a, b) gives
    /// {"localizationDataList":[{"key":"a","value":"b"}],"updatedAt":5}; no entries gives an empty
    /// list.
    /// </summary>
    public static string LocalizationFile(long stamp, params (string key, string value)[] entries)
    {
        var list = string.Join(",", entries.Select(e => $"{{\"key\":{Quote(e.key)},\"value\":{Quote(e.value)}}}"));
        return $"{{\"localizationDataList\":[{list}],\"updatedAt\":{stamp}}}";
    }

    /// <summary>
    /// Serialising adds the surrounding quotes and escapes quotes, backslashes and line breaks, so
    /// such characters in a text cannot break the JSON built around it.
    /// </summary>
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}

/// <summary>A data host in memory: serves bodies by URL in small chunks, can fail part-way, counts requests.</summary>
public sealed class FakeDataHost : HttpMessageHandler
{
    public const int ChunkSize = 4096;

    private readonly Dictionary<string, Func<HttpResponseMessage>> _routes = new(StringComparer.Ordinal);

    public List<string> Requests { get; } = [];

    /// <summary>
    /// Counts repeats, so a test can tell a second download from a cache hit. The text must match
    /// the recorded URL exactly.
    /// </summary>
    public int RequestsFor(string url) => Requests.Count(r => r == url);

    public void Serve(string url, string body, bool announceLength = true) => Serve(url, Encoding.UTF8.GetBytes(body), announceLength);

    /// <summary>
    /// The array is not copied: changing it after this call changes what later requests receive.
    /// Without an announced length the client learns the size only by reading to the end.
    /// </summary>
    public void Serve(string url, byte[] body, bool announceLength = true) =>
        _routes[url] = () => Respond(new ChunkedStream(body, failAfter: null), announceLength ? body.Length : null);

    /// <summary>Sends <paramref name="bytesBeforeFailure"/> bytes of the body, then the connection breaks.</summary>
    public void ServeBrokenAfter(string url, byte[] body, int bytesBeforeFailure) =>
        _routes[url] = () => Respond(new ChunkedStream(body, bytesBeforeFailure), body.Length);

    /// <summary>Announces the full length but ends the body early.</summary>
    public void ServeTruncated(string url, byte[] body, int bytesSent) =>
        _routes[url] = () => Respond(new ChunkedStream(body[..bytesSent], failAfter: null), body.Length);

    public void ServeStatus(string url, HttpStatusCode status) =>
        _routes[url] = () => new HttpResponseMessage(status) { Content = new ByteArrayContent([]) };

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var url = request.RequestUri!.ToString();
        // Recorded before the route lookup, so requests that end in 404 are listed too.
        lock (Requests) Requests.Add(url);
        return Task.FromResult(_routes.TryGetValue(url, out var respond)
            ? respond()
            : new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new ByteArrayContent([]) });
    }

    private static HttpResponseMessage Respond(Stream body, long? length)
    {
        var content = new StreamContent(body);
        content.Headers.ContentLength = length;
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
    }

    /// <summary>
    /// A null failAfter ends the body normally with a 0 read; a number makes it end with an
    /// IOException once that many bytes, or all the data if shorter, have been sent.
    /// </summary>
    private sealed class ChunkedStream(byte[] data, int? failAfter) : Stream
    {
        private int _position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // A limit of 0 throws on the first read, before any byte is delivered, though the
            // response headers have already arrived as 200.
            if (failAfter is { } limit && _position >= limit)
                throw new IOException("The connection was reset by the data host.");
            var end = failAfter is { } l ? Math.Min(l, data.Length) : data.Length;
            // The smallest of three bounds: the caller's buffer, the chunk size and what is left
            // before the end. Reads can therefore be short, and a caller has to loop until 0: a
            // 5000-byte body read with a large buffer arrives as 4096, 904, then 0.
            var n = Math.Min(Math.Min(count, ChunkSize), end - _position);
            if (n <= 0 && failAfter is not null) throw new IOException("The connection was reset by the data host.");
            if (n <= 0) return 0;
            Buffer.BlockCopy(data, _position, buffer, offset, n);
            _position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
