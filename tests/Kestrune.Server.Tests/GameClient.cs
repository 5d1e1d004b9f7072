using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;

namespace Kestrune.Server.Tests;

/// <summary>
/// What the game does on the wire, for tests: requests written by the shared JSON rules, signed with the
/// shared signer at the server's clock (learnt from common/param), answers read by the same rules.
/// </summary>
public sealed class GameClient
{
    public const string AppVersion = "1.0.0";

    private readonly ServerHarness _harness;
    private TimeSpan _clockOffset;
    private readonly DistinctTimestamps _moments = new();

    public GameClient(ServerHarness harness, int langType = 0)
    {
        _harness = harness;
        LangType = langType;
    }

    /// <summary>The device language the client reports: 1 Japanese, 0 English.</summary>
    public int LangType { get; }

    public DateTime ServerNow => DateTime.UtcNow + _clockOffset;

    /// <summary>Reads the server clock with the title's unsigned call, as the game does before signing anything.</summary>
    public async Task SyncClockAsync()
    {
        var (_, body) = await _harness.PostRawAsync("common/param", null);
        var requestedAt = (double)JsonNode.Parse(body)!["common_param"]!["requested_at"]!;
        _clockOffset = DateTime.UnixEpoch.AddSeconds(requestedAt) - DateTime.UtcNow;
    }

    public async Task<T> PostAsync<T>(BaseRequest request) where T : BaseResponse
    {
        var (http, body) = await PostSignedAsync(request.EndPoint, KestruneJson.Serialize(request));
        Assert.Equal(200, http);
        return KestruneJson.Deserialize<T>(body);
    }

    /// <summary>Signs and sends a body text as given; <paramref name="tamper"/> may change the bytes after signing.</summary>
    public async Task<(int Http, string Body)> PostSignedAsync(string path, string json, DateTime? signedAt = null, Func<byte[], byte[]>? tamper = null)
    {
        var url = new Uri(new Uri(_harness.BaseUrl), path);
        // As the game does: the same call twice in one second is signed at the next second, not taken for a replay.
        var signature = RequestSigner.Sign("POST", url, json, ServerHarness.SecretKey, signedAt ?? _moments.Next("POST", url, json, ServerNow));
        var bytes = Encoding.UTF8.GetBytes(json);
        if (tamper is not null) bytes = tamper(bytes);
        return await _harness.PostRawAsync(path, bytes,
        [
            new(RequestSigner.TimestampHeader, signature.Timestamp),
            new(RequestSigner.AuthorizationHeader, signature.Authorization),
        ]);
    }

    public static int Status(BaseResponse response) => response.common_param?.status ?? throw new Xunit.Sdk.XunitException("answer without common_param");

    public static int Status(string body) => (int)JsonNode.Parse(body)!["common_param"]!["status"]!;

    // The game's requests, with the session id given rather than taken from the settings.

    public async Task<UserRegisterResponse> RegisterAsync()
    {
        var body = KestruneJson.Serialize(new UserRegisterRequest(DeviceType.Android, Guid.NewGuid().ToString(), AppVersion, "Desktop", "Linux 6.1") { lang_type = LangType });
        var (http, answer) = await PostSignedAsync(HttpApiEndpoint.UserRegister, body);
        Assert.Equal(200, http);
        var response = KestruneJson.Deserialize<UserRegisterResponse>(answer);
        Assert.Equal(ApiStatusCode.Api1SuccessUserRegister, Status(response));
        return response;
    }

    public Task<UserLoginResponse> LoginAsync(string sessionId) =>
        PostAsync<UserLoginResponse>(new UserLoginRequest(AppVersion, "Desktop", "Linux 6.1") { session_id = sessionId, lang_type = LangType });

    public Task<PostLoginResponse> PostLoginAsync(string sessionId) =>
        PostAsync<PostLoginResponse>(new PostLoginRequest { session_id = sessionId });

    public Task<RemoteNotificationUpdateResponse> SetPushAsync(string sessionId, bool enabled) =>
        PostAsync<RemoteNotificationUpdateResponse>(new RemoteNotificationUpdateRequest(enabled) { session_id = sessionId });
}
