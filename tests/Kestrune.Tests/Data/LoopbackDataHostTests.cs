/*
 * Sends the loads of MasterData and Localization over real HTTP to a small web server started
 * inside the test process. InitializeAsync starts the server, learns its port and points the
 * static cache and URL hooks at it. A test then puts file bodies into _files, loads, and reads
 * _requests to see what was fetched. The stores and hooks are static, so the class sits in a
 * shared xUnit collection, whose classes do not run in parallel with each other.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrune.Tests.Data;

/// <summary>The game's data set-up against a real HTTP data host on loopback serving the sample data.</summary>
[Collection(GameDataCollection.Name)]
public sealed class LoopbackDataHostTests : IAsyncLifetime
{
    private readonly GameDataEnvironment _env = new();
    private readonly ConcurrentDictionary<string, byte[]> _files = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private WebApplication? _app;
    private string _baseUrl = "";
    private HttpClient? _http;

    /// <summary>
    /// Walks up from the test binaries until a folder holds data/name, so the nearest match wins
    /// and the working directory does not matter.
    /// </summary>
    private static string SampleData(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "data", name);
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("sample data file not found: " + name);
    }

    /// <summary>
    /// A null stamp keeps the updatedAt already in the JSON, which must then be present; a value
    /// replaces it, so masterStamp + 1 turns the same sample into a newer release. The stamp
    /// returned is the one in the body.
    /// </summary>
    private static (byte[] body, long stamp) WithStamp(string json, long? stamp)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        if (stamp is { } s) root["updatedAt"] = s;
        return (System.Text.Encoding.UTF8.GetBytes(root.ToJsonString()), root["updatedAt"]!.GetValue<long>());
    }

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(async context =>
        {
            var file = context.Request.Path.Value!.TrimStart('/');
            // Recorded before the lookup, so a request that ends in 404 is counted too.
            _requests.Enqueue(file);
            if (!_files.TryGetValue(file, out var body))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = body.Length;
            await context.Response.Body.WriteAsync(body);
        });
        await _app.StartAsync();
        // The reported address has no trailing slash; one is added because file names are appended
        // directly.
        _baseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
        _http = new HttpClient();
        CachedServerDataLoader.Cache = new EncryptedDataCache(_env.Folder, _http, GameDataEnvironment.CreateCipher);
        GameDataHooks.MasterDataUrl = () => _baseUrl + "masterdata.json";
        // The language is read at each call, so a test can still choose it after this set-up has
        // run.
        GameDataHooks.LocalizationDataUrl = () => GameDataHooks.MakeLocalizationUrl(_baseUrl, GameDataHooks.DeviceLanguage());
    }

    public async Task DisposeAsync()
    {
        _http?.Dispose();
        if (_app != null) await _app.DisposeAsync();
        _env.Dispose();
    }

    private async Task Start(long masterStamp, long textStamp, List<float>? gauge = null)
    {
        // The two loads overlap and may report from different threads, so the shared list is
        // locked. Their reports can interleave, so the list has no dependable order and the caller
        // checks for a 0 and the maximum.
        await Task.WhenAll(MasterData.LoadOrUpdateAsync(masterStamp, gauge == null ? null : p => { lock (gauge) gauge.Add(p); }),
            Localization.LoadOrUpdateAsync(textStamp, gauge == null ? null : p => { lock (gauge) gauge.Add(p); }));
    }

    [Theory]
    [InlineData(LanguageType.English, "localization_en.json")]
    [InlineData(LanguageType.Japanese, "localization_jp.json")]
    public async Task DownloadsCachesReloadsFromTheCacheAndRefreshesOnANewerStamp(LanguageType language, string textFile)
    {
        GameDataHooks.DeviceLanguage = () => language;
        var (master, masterStamp) = WithStamp(SampleData("masterdata.json"), null);
        var (texts, textStamp) = WithStamp(SampleData(textFile), null);
        _files["masterdata.json"] = master;
        _files[textFile] = texts;

        // First start: nothing cached, both files downloaded while the gauge moves from 0 to 1.
        var gauge = new List<float>();
        await Start(masterStamp, textStamp, gauge);
        // Both sides are sorted because the two requests can arrive in either order.
        Assert.Equal(new[] { "masterdata.json", textFile }.Order(), _requests.Order());
        Assert.Equal(masterStamp, MasterData.Instance!.updatedAt);
        Assert.True(MasterData.Instance.itemList.Count > 0);
        Assert.NotEqual("common_dialog_ok", Localization.Instance!.GetLocalizedValue("common_dialog_ok"));
        Assert.Contains(0f, gauge);
        Assert.Equal(1f, gauge.Max());

        // Next start: both read back from the encrypted cache, no request.
        MasterData.Instance = null;
        Localization.Instance = null;
        _requests.Clear();
        await Start(masterStamp, textStamp);
        Assert.Empty(_requests);
        Assert.Equal(masterStamp, MasterData.Instance!.updatedAt);
        Assert.Equal(textStamp, Localization.Instance!.UpdatedAt);

        // The server reports newer files: both are downloaded again and replace the stores.
        _files["masterdata.json"] = WithStamp(SampleData("masterdata.json"), masterStamp + 1).body;
        _files[textFile] = WithStamp(SampleData(textFile), textStamp + 1).body;
        await Start(masterStamp + 1, textStamp + 1);
        // The queue was cleared before the second start, which added nothing, so these two entries
        // belong to the third.
        Assert.Equal(new[] { "masterdata.json", textFile }.Order(), _requests.Order());
        Assert.Equal(masterStamp + 1, MasterData.Instance!.updatedAt);
        Assert.Equal(textStamp + 1, Localization.Instance!.UpdatedAt);
    }

    [Fact]
    public async Task AForcedDownloadReportsItsProgressUpTo1()
    {
        _files["masterdata.json"] = WithStamp(SampleData("masterdata.json"), null).body;
        var gauge = new List<float>();
        await MasterData.ForceUpdateAsync(gauge.Add);
        Assert.NotEmpty(gauge);
        // A list equal to its own sorted copy never steps back; repeated values are allowed.
        Assert.Equal(gauge.Order(), gauge);
        Assert.Equal(1f, gauge[^1]);
    }
}
