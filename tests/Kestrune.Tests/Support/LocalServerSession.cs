using System.Collections.Concurrent;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server;
using Kestrune.UserDatas;

namespace Kestrune.Tests;

/// <summary>The game's transport pointed straight at the shared local server (no title in between), with every API
/// path it sent recorded. Create it after the host, whose start-up installs the shell's connection UI.</summary>
public sealed class LocalServerSession : IDisposable
{
    private LocalServerSession(WireTestEnvironment env, GameServer server)
    {
        Env = env;
        Server = server;
    }

    public WireTestEnvironment Env { get; }
    public GameServer Server { get; }

    /// <summary>The API paths sent, in order ("users/push_enabled", ...).</summary>
    public ConcurrentQueue<string> SentPaths { get; } = new();

    public int Sent(string endpoint) => SentPaths.Count(p => p == endpoint);

    private volatile TaskCompletionSource? _held;

    /// <summary>Holds every request from now on before it reaches the server, until the returned release is called:
    /// on loopback an answer can be read within the send itself, so a test that needs a call still underway holds it.</summary>
    public Action HoldRequests()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _held = gate;
        return () =>
        {
            _held = null;
            gate.TrySetResult();
        };
    }

    public static async Task<LocalServerSession> StartAsync(LocalServer local)
    {
        local.Fresh();
        var env = new WireTestEnvironment();
        var server = local.Server;
        var session = new LocalServerSession(env, server);
        KestruneSettings.Current = local.Settings;
        // Requests are signed with the key the server was started with.
        HttpApiClient.SecretKeyProvider = () => local.Settings.SecretKey;
        GameSetting.SwitchApiBaseUrl(ServerType.Production);
        HttpApiClient.Instance = new HttpApiClient(new HttpClient(new RecordingHandler(session, server.BaseUrl)));
        var (_, body) = await HttpApiClient.Instance.PostUnsignedOnceAsync(GameSetting.JsonApiBaseUrl + HttpApiEndpoint.CommonParam, null);
        ServerTime.SetTime(env.RealTime, env.RealTime, KestruneJson.Deserialize<MasterDataUpdateCheckResponse>(body).common_param!.requested_at);
        session.SentPaths.Clear();
        return session;
    }

    /// <summary>Registers a new player on the server and stores its session and state as the title would.</summary>
    public async Task<string> RegisterAsync(string deviceId = "settings-device")
    {
        var register = await HttpApiService.HandleHttpRequest<UserRegisterResponse>(
            new UserRegisterRequest(DeviceType.Android, deviceId, "9.9.9", "Desktop", "Linux"));
        Assert.True(register!.ResponseState == ApiResponseState.StateOk, $"register status {register.common_param?.status}");
        GameSetting.SessionId = register.session_id!;
        GameSetting.UserCode = register.user_data!.user!.user_code!;
        UserData.UpdateUserData(register.user_data);
        return register.user_data.user.user_code!;
    }

    /// <summary>What the server now holds for the current session (a fresh login).</summary>
    public async Task<UserLoginResponse> LoginAsync()
    {
        var login = await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("9.9.9", "Desktop", "Linux"));
        return login!;
    }

    public void Dispose() => Env.Dispose();

    private sealed class RecordingHandler(LocalServerSession session, string baseUrl) : DelegatingHandler(new HttpClientHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var url = request.RequestUri!.ToString();
            if (url.StartsWith(baseUrl, StringComparison.Ordinal))
            {
                session.SentPaths.Enqueue(url[baseUrl.Length..].TrimStart('/'));
            }
            if (session._held is { } held)
            {
                await held.Task.WaitAsync(cancellationToken);
            }
            return await base.SendAsync(request, cancellationToken);
        }
    }
}
