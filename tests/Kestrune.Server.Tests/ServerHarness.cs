using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrune.Server.Tests;

/// <summary>
/// One running server on a free loopback port, over a fresh data folder and a content folder written
/// from <see cref="TestContent"/>, with the test switches enabled.
/// </summary>
public sealed class ServerHarness : IAsyncDisposable
{
    public const string SecretKey = "testkey";

    private ServerHarness(GameServer? server, string baseUrl, string root, GameServerOptions options)
    {
        _server = server;
        BaseUrl = baseUrl;
        Root = root;
        Options = options;
        Http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    private GameServer? _server;

    /// <summary>The in-process server (not for a harness over a server in another process).</summary>
    public GameServer Server => _server ?? throw new InvalidOperationException("This harness drives a server in another process.");

    public string BaseUrl { get; private set; }
    public string Root { get; }
    public GameServerOptions Options { get; }
    public HttpClient Http { get; private set; }
    public string DataDirectory => Options.DataDirectory;
    public string ContentDirectory => Options.ContentDirectory;

    public static async Task<ServerHarness> StartAsync(Action<JsonObject>? editMasterData = null, Action<GameServerOptions>? configure = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        TestContent.Write(content, editMasterData);
        var options = NewOptions(root, content);
        configure?.Invoke(options);
        var server = await GameServer.StartAsync(options);
        return new ServerHarness(server, server.BaseUrl, root, options);
    }

    /// <summary>A harness over a server that runs elsewhere (its own process); it owns no folder.</summary>
    public static ServerHarness ForExternal(string baseUrl) => new(null, baseUrl, "", new GameServerOptions { SecretKey = SecretKey });

    /// <summary>A server over an existing content folder (left untouched) and a fresh data folder.</summary>
    public static async Task<ServerHarness> StartOverAsync(string contentFolder)
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrune-server-tests", Guid.NewGuid().ToString("N"));
        var options = NewOptions(root, contentFolder);
        var server = await GameServer.StartAsync(options);
        return new ServerHarness(server, server.BaseUrl, root, options);
    }

    public static GameServerOptions NewOptions(string root, string content) => new()
    {
        Port = 0,
        DataDirectory = Path.Combine(root, "db"),
        ContentDirectory = content,
        SecretKey = SecretKey,
        EnableTestSwitches = true,
    };

    /// <summary>Stops the server and starts a new one over the same data folder.</summary>
    public async Task RestartAsync()
    {
        await Server.StopAsync();
        Http.Dispose();
        Options.Port = 0;
        _server = await GameServer.StartAsync(Options);
        BaseUrl = _server.BaseUrl;
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>Turns a test switch: POST /_test/{name} with a JSON body.</summary>
    public async Task<JsonObject> SwitchAsync(string name, object body)
    {
        using var response = await Http.PostAsync("_test/" + name, new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>Moves the server clock (by the offset switch) so that it reads <paramref name="moment"/> now.</summary>
    public Task<JsonObject> SetServerTimeAsync(DateTimeOffset moment) =>
        SwitchAsync("clock", new { offset_seconds = (moment - DateTimeOffset.UtcNow).TotalSeconds });

    /// <summary>12:00 Japan time of a fixed day: far from the 05:00 day change, so a test's own run time cannot cross it.</summary>
    public static readonly DateTimeOffset NoonInJapan = new(2031, 6, 10, 12, 0, 0, TimeSpan.FromHours(9));

    /// <summary>A POST of the exact bytes given, with optional extra headers; returns status and body.</summary>
    public async Task<(int Status, string Body)> PostRawAsync(string path, byte[]? body, IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        foreach (var (name, value) in headers ?? []) request.Headers.TryAddWithoutValidation(name, value);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (_server is null) return;
        await _server.StopAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
