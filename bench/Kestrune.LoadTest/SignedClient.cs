using Kestrune;
using System.Buffers;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server.Hosting;

/// <summary>Signs as the game does, at the server's clock learnt from common/param.</summary>
internal sealed class SignedClient(HttpClient http, string secret)
{
    private TimeSpan _offset;

    /// <summary>The server's clock as this client reckons it, in Unix seconds.</summary>
    public double ServerNowSeconds => (DateTime.UtcNow + _offset - DateTime.UnixEpoch).TotalSeconds;

    public async Task SyncClockAsync()
    {
        using var response = await http.PostAsync("common/param", null);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        _offset = DateTime.UnixEpoch.AddSeconds((double)body["common_param"]!["requested_at"]!) - DateTime.UtcNow;
    }

    /// <summary>A new account: its session id and user code.</summary>
    public async Task<(string Session, string UserCode)> RegisterAsync()
    {
        var request = new UserRegisterRequest(DeviceType.Android, Guid.NewGuid().ToString(), "1.0.0", "LoadTest", Environment.OSVersion.ToString());
        var response = KestruneJson.Deserialize<UserRegisterResponse>(await PostAsync(request.EndPoint, KestruneJson.Serialize(request)));
        return (response.session_id ?? throw new InvalidOperationException("registration failed: " + response.common_param?.status),
            response.user_data?.user?.user_code ?? throw new InvalidOperationException("registration answered no user code"));
    }

    public Task<bool> LoginAsync(string session)
    {
        var json = _loginBodies.GetOrAdd(session, s => KestruneJson.Serialize(new UserLoginRequest("1.0.0", "LoadTest", "Linux") { session_id = s }));
        return PostAsync(Kestrune.Api.HttpApiEndpoint.UserLogin, json, body => IsAnswer<UserLoginResponse>(body, 1002001, ref _loginChecks));
    }

    public Task<bool> CommonParamAsync() =>
        PostAsync(Kestrune.Api.HttpApiEndpoint.CommonParam, CommonParamBody, body => IsAnswer<MasterDataUpdateCheckResponse>(body, 1013001, ref _commonParamChecks));

    // The request bodies as the records write them, made once (a session's login body is the same every time; the
    // sequence number added to each keeps every call distinct).
    private static readonly string CommonParamBody = KestruneJson.Serialize(new MasterDataUpdateCheckRequest { session_id = "" });
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _loginBodies = new(StringComparer.Ordinal);
    private int _loginChecks;
    private int _commonParamChecks;

    /// <summary>How often an answer is also read into the game's records (the first and then one in this many).</summary>
    private const int RecordCheckInterval = 64;

    /// <summary>
    /// Whether the answer is one whole, well-formed JSON document whose <c>common_param.status</c> is the success
    /// status. Every answer is read through; reading all of them into the records as well made the load program's
    /// garbage collections, which stop all of its clients at once, a share of the latencies it measures, so that is
    /// done for one answer in <see cref="RecordCheckInterval"/>.
    /// </summary>
    private static bool IsAnswer<T>(ReadOnlySpan<byte> body, int success, ref int checks) where T : BaseResponse
    {
        if (Interlocked.Increment(ref checks) % RecordCheckInterval == 1 && KestruneJson.Deserialize<T>(body).common_param?.status != success) return false;
        return StatusOf(body) == success;
    }

    /// <summary>The <c>common_param.status</c> of one whole, well-formed JSON answer; none for anything else.</summary>
    public static int? StatusOf(ReadOnlySpan<byte> body) => GameMix.StatusOf(body);

    private static long s_sequence;

    private async Task<bool> PostAsync(string path, string json, Func<ReadOnlySpan<byte>, bool> check) =>
        // Each call its own body (the server ignores the extra key): identical calls within one second would be
        // answered from the server's replay cache, and the test would measure that instead of the endpoint.
        await SendAsync(path, json[..^1] + ",\"load_test_seq\":" + Interlocked.Increment(ref s_sequence) + "}", null, body => check(body) ? 1 : 0) == 1;

    private async Task<byte[]> PostAsync(string path, string json) =>
        (await SendAsync(path, json[..^1] + ",\"load_test_seq\":" + Interlocked.Increment(ref s_sequence) + "}", null))!;

    /// <summary>
    /// Posts <paramref name="json"/> signed as the game signs (with <paramref name="moments"/>, one per player as each
    /// game has its own, the same call again within a second is signed with the next second, as the game does) and
    /// hands the answer to <paramref name="read"/> as the UTF-8 it arrives in, in a buffer lent for the read: the
    /// answers were most of what the load program allocated (read into one array and copied into another), and its
    /// collections stop all its clients at once.
    /// </summary>
    public async Task<int?> SendAsync(string path, string json, DistinctTimestamps? moments, AnswerReader read)
    {
        using var request = Request(path, json, moments);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        await using var stream = await response.Content.ReadAsStreamAsync();
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(response.Content.Headers.ContentLength ?? 16_384, 1, 1 << 24) + 1);
        try
        {
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan().CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var got = await stream.ReadAsync(buffer.AsMemory(length));
                if (got == 0) break;
                length += got;
            }
            return read(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The same call, its answer as an array of its own.</summary>
    public async Task<byte[]?> SendAsync(string path, string json, DistinctTimestamps? moments)
    {
        byte[]? answer = null;
        await SendAsync(path, json, moments, body =>
        {
            answer = body.ToArray();
            return 0;
        });
        return answer;
    }

    private HttpRequestMessage Request(string path, string json, DistinctTimestamps? moments)
    {
        var url = _urls.GetOrAdd(path, p => new Uri(http.BaseAddress!, p));
        var now = DateTime.UtcNow + _offset;
        var signature = RequestSigner.Sign("POST", url, json, secret, moments?.Next("POST", url, json, now) ?? now);
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8) };
        request.Content.Headers.ContentType = JsonType;
        request.Headers.TryAddWithoutValidation(RequestSigner.TimestampHeader, signature.Timestamp);
        request.Headers.TryAddWithoutValidation(RequestSigner.AuthorizationHeader, signature.Authorization);
        return request;
    }

    private static readonly MediaTypeHeaderValue JsonType = new("application/json");
    // Each path's URL made once (a URL is never changed once made).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Uri> _urls = new(StringComparer.Ordinal);
}
