/*
 * Exercises a running server over HTTP, mostly with calls that should be refused, and then logs in
 * again to see whether the account moved. Setup starts a harness, syncs the client's clock because
 * signatures carry a timestamp, and in the first class registers two accounts. Most attempted
 * changes set push_enabled to false, while a new account has it true, so a later login that still
 * reads true shows that nothing was applied. An answer has two statuses: the HTTP one, and a
 * seven-digit code in the body that GameClient.Status reads. The later classes cover parallel
 * clients, injected faults and an oversized body.
 */
using System.Text;
using System.Text.Json.Nodes;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Protocol;
using Kestrune.Server.Security;

namespace Kestrune.Server.Tests;

/// <summary>
/// The checks before any handler runs: signature and timestamp, session, body, maintenance, app
/// version and the endpoint itself. Every refused call must leave the account as it was.
/// </summary>
public sealed class RequestCheckTests : IAsyncLifetime
{
    private ServerHarness _h = null!;
    private GameClient _client = null!;
    private string _session = "";
    /// <summary>
    /// Belongs to a second account and serves only to build an id that mixes two sessions.
    /// </summary>
    private string _otherSession = "";

    /// <summary>
    /// xUnit builds a new instance for each test case and awaits this first, so every theory row
    /// has its own server and accounts. The order matters: the server time is fixed at noon before
    /// the client syncs, and registration comes last because it relies on the synced clock.
    /// </summary>
    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
        _session = (await _client.RegisterAsync()).session_id!;
        _otherSession = (await _client.RegisterAsync()).session_id!;
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// The text is a key that the test compares literally, so a renamed row must be renamed there
    /// too; a row matching no branch sends a valid call and fails on its code. The codes read as
    /// 2,000,000 + api × 1000 + case: 2004002 is api 4, case 2, the signature. Case 3 is the
    /// session and case 1 the body.
    /// </summary>
    public static TheoryData<string, int> Tamperings => new()
    {
        { "changed body byte", 2004002 },
        { "old timestamp", 2004002 },
        { "future timestamp", 2004002 },
        { "no signature", 2004002 },
        { "signature of another path", 2004002 },
        { "wrong secret", 2004002 },
        { "forged session", 2004003 },
        { "another session's selector", 2004003 },
        { "deleted session", 2004003 },
        { "no session", 2004003 },
        { "not json", 2004001 },
        { "json array", 2004001 },
        { "wrong member type", 2004001 },
    };

    /// <summary>
    /// Rows about the session or the JSON are altered before signing, so their signature is valid
    /// and the call gets as far as the later check. The other rows keep a good session and body and
    /// spoil only the signature, its time or the bytes sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task A_refused_call_changes_nothing(string tampering, int expected)
    {
        var session = _session;
        // A third account is registered and deleted here, because _session has to stay usable for
        // the login at the end.
        if (tampering == "deleted session")
        {
            session = (await _client.RegisterAsync()).session_id!;
            await _client.PostAsync<Api.ResponseSchema.UsersDeleteResponse>(new UsersDeleteRequest { session_id = session });
        }
        // Well formed, since the server's own generator made it, but never stored for an account.
        if (tampering == "forged session") session = SessionToken.Create().Id;
        // The first twelve characters come from one real session and the rest from another, so the
        // id parses and only its verifier fails to match.
        if (tampering == "another session's selector") session = _session[..12] + _otherSession[12..];
        if (tampering == "no session") session = "";

        var json = KestruneJson.Serialize(new RemoteNotificationUpdateRequest(false) { session_id = session });
        // Broken in two ways: the member name has no quotes and the closing brace is missing.
        if (tampering == "not json") json = "{\"session_id\": \"" + session + "\", push_enabled: false";
        // Valid JSON with a valid object inside, but the root is an array where an object is
        // expected.
        if (tampering == "json array") json = "[" + json + "]";
        if (tampering == "wrong member type") json = json.Replace("false", "\"no\"", StringComparison.Ordinal);

        // The byte row flips the lowest bit of the third byte from the end, which must happen
        // after signing to give a signature error. Ten minutes either way falls outside the
        // accepted window. The last arm takes every row already altered above and signs it
        // correctly.
        var (http, body) = tampering switch
        {
            "changed body byte" => await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json,
                tamper: b => b.Select((x, i) => i == b.Length - 3 ? (byte)(x ^ 0x01) : x).ToArray()),
            "old timestamp" => await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json, _client.ServerNow.AddMinutes(-10)),
            "future timestamp" => await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json, _client.ServerNow.AddMinutes(10)),
            "no signature" => await _h.PostRawAsync(HttpApiEndpoint.RemoteNotificationUpdate, Encoding.UTF8.GetBytes(json)),
            "signature of another path" => await PostWithSignatureOfAsync(HttpApiEndpoint.UserDeviceToken, HttpApiEndpoint.RemoteNotificationUpdate, json),
            "wrong secret" => await PostWithSecretAsync("otherkey", json),
            _ => await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json),
        };

        // A refusal still travels as HTTP 200; only the code in the body tells it from a success.
        Assert.Equal(200, http);
        Assert.Equal(expected, GameClient.Status(body));
        // A refused call must not hand out player data either.
        Assert.Null(JsonNode.Parse(body)!["user_data"]);
        // This login uses the untouched _session, which no row invalidates, so it works after each
        // kind of refusal.
        var login = await _client.LoginAsync(_session);
        Assert.True(login.user_data!.user!.push_enabled);
    }

    /// <summary>
    /// Four minutes behind is accepted while the ten minutes of the refusal rows are not, so the
    /// limit lies somewhere between. The expected 1004001 is 1,000,000 + 4 × 1000 + 1, a success of
    /// api 4.
    /// </summary>
    [Fact]
    public async Task The_signature_window_accepts_a_client_a_little_off_the_server_clock()
    {
        var json = KestruneJson.Serialize(new RemoteNotificationUpdateRequest(false) { session_id = _session });
        var (_, body) = await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json, _client.ServerNow.AddMinutes(-4));
        Assert.Equal(1004001, GameClient.Status(body));
    }

    /// <summary>
    /// The signature is optional on this path, but one that is sent must be valid: a client may
    /// leave it out, not get it wrong.
    /// </summary>
    [Fact]
    public async Task Common_param_answers_unsigned_with_or_without_a_session_and_checks_a_signature_when_given()
    {
        var bare = await _h.PostRawAsync("common/param", null);
        var withSession = await _h.PostRawAsync("common/param", Encoding.UTF8.GetBytes("{\"session_id\": \"" + _session + "\"}"));
        var signed = await _client.PostSignedAsync("common/param", KestruneJson.Serialize(new MasterDataUpdateCheckRequest { session_id = _session }));
        // An hour is far outside the window, so this fails although the path would have answered
        // the same body unsigned.
        var badlySigned = await _client.PostSignedAsync("common/param", "{}", _client.ServerNow.AddHours(-1));

        foreach (var (_, body) in new[] { bare, withSession, signed }) Assert.Equal(1013001, GameClient.Status(body));
        // Api 13, case 2: the same case number that api 4 uses for a bad signature.
        Assert.Equal(2013002, GameClient.Status(badlySigned.Body));

        var param = JsonNode.Parse(bare.Body)!["common_param"]!;
        Assert.Equal(TestContent.MasterDataStamp, (int)param["masterdata_updated_at"]!);
        Assert.Equal(TestContent.LocalizationJpStamp, (int)param["localization_jp_updated_at"]!);
        Assert.Equal(TestContent.LocalizationEnStamp, (int)param["localization_en_updated_at"]!);
        // The asset stamp is expected to follow the master data stamp; it has no test constant of
        // its own.
        Assert.Equal(TestContent.MasterDataStamp, (int)param["s3_asset_updated_at"]!);
        // The server clock keeps running after setup put it at noon, so a range is checked: five
        // seconds of slack below and a minute above for a slow run.
        Assert.InRange((double)param["requested_at"]!, ServerHarness.NoonInJapan.ToUnixTimeSeconds() - 5, ServerHarness.NoonInJapan.ToUnixTimeSeconds() + 60);
        Assert.Null(param["maintenance_end_at"]);
        Assert.False(string.IsNullOrEmpty((string?)param["request_id"]));
    }

    /// <summary>
    /// Calls are made with an end time, then without one, and all answers are gathered before
    /// anything is asserted.
    /// </summary>
    [Fact]
    public async Task Maintenance_answers_every_call_with_its_end_and_changes_nothing()
    {
        // The value only has to come back unchanged in maintenance_end_at.
        const long endAt = 1_950_000_000;
        await _h.SwitchAsync("maintenance", new { enabled = true, end_at = endAt });

        var param = await _h.PostRawAsync("common/param", null);
        var push = await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate,
            KestruneJson.Serialize(new RemoteNotificationUpdateRequest(false) { session_id = _session }));
        // Switching on again without an end must clear the earlier one, which is why noEnd is
        // expected to carry null.
        await _h.SwitchAsync("maintenance", new { enabled = true });
        var noEnd = await _h.PostRawAsync("common/param", null);
        // Has to come before the login below, which maintenance would otherwise answer as well.
        await _h.SwitchAsync("maintenance", new { enabled = false });

        // Maintenance codes are 3,000,000 + api × 1000 + 1, so common/param, api 13, gives 3013001
        // and the push call, api 4, gives 3004001.
        Assert.Equal(3013001, GameClient.Status(param.Body));
        Assert.Equal(endAt, (long)JsonNode.Parse(param.Body)!["common_param"]!["maintenance_end_at"]!);
        Assert.Equal(3004001, GameClient.Status(push.Body));
        Assert.Null(JsonNode.Parse(noEnd.Body)!["common_param"]!["maintenance_end_at"]);
        Assert.True((await _client.LoginAsync(_session)).user_data!.user!.push_enabled);
    }

    /// <summary>
    /// The same session is used before and after the switch, so the refusal, api 2 case 4, must not
    /// cost the player the session.
    /// </summary>
    [Fact]
    public async Task App_update_switch_answers_case_004_until_turned_off()
    {
        await _h.SwitchAsync("app_update", new { enabled = true });
        var login = await _client.LoginAsync(_session);
        await _h.SwitchAsync("app_update", new { enabled = false });
        var after = await _client.LoginAsync(_session);

        Assert.Equal(2002004, GameClient.Status(login));
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(after));
    }

    /// <summary>
    /// The calls are properly signed, so the code is about the path and not the signature. An
    /// unknown path gives api 0 with case 404; the migration path is recognised and gives api 9
    /// with case 501.
    /// </summary>
    [Theory]
    [InlineData("users/unknown", 2000404)]
    [InlineData("migration_codes/users/get", 2009501)]
    public async Task Paths_the_server_does_not_offer_answer_a_clear_error(string path, int expected)
    {
        var (http, body) = await _client.PostSignedAsync(path, "{\"session_id\": \"" + _session + "\"}");
        Assert.Equal(200, http);
        Assert.Equal(expected, GameClient.Status(body));
    }

    /// <summary>
    /// Unlike a POST to an unknown path, which answers HTTP 200 with an error code, a GET here
    /// yields a real HTTP 404.
    /// </summary>
    [Fact]
    public async Task A_get_on_an_api_path_is_not_found()
    {
        using var response = await _h.Http.GetAsync("users/login");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The reports go out raw, without signature or session. Sending the same one twice succeeds
    /// both times but leaves a single row, so a client may repeat a report whose answer it lost.
    /// </summary>
    [Fact]
    public async Task Tutorial_reports_are_unsigned_and_recorded_once()
    {
        const string report = """{"tutorial_id":3,"temporary_user_id":"6f1c2a9e-1d2b-4c3d-9e8f-0a1b2c3d4e5f","app_version":"1.0.0","os_type":"Linux","os_version":"6.1"}""";
        var first = await _h.PostRawAsync("tutorial/accomplish", Encoding.UTF8.GetBytes(report));
        var again = await _h.PostRawAsync("tutorial/accomplish", Encoding.UTF8.GetBytes(report));
        // The step is text instead of a number and the other members are missing.
        var malformed = await _h.PostRawAsync("tutorial/accomplish", Encoding.UTF8.GetBytes("""{"tutorial_id":"x"}"""));

        Assert.Equal(1042001, GameClient.Status(first.Body));
        Assert.Equal(1042001, GameClient.Status(again.Body));
        Assert.Equal(2042001, GameClient.Status(malformed.Body));
        // The database is new for this test, so a count of one also shows that the malformed
        // report stored nothing.
        Assert.Equal(1, await _h.Server.Services.Database.TransactAsync(db => db.Scalar<long>("SELECT count(*) FROM tutorial_progress;")));
    }

    [Fact]
    public async Task Tutorial_reports_are_small_and_name_a_step_and_never_an_account()
    {
        static string Report(int step, string device, string version = "1.0.0") =>
            "{\"tutorial_id\":" + step + ",\"temporary_user_id\":\"" + device + "\",\"app_version\":\"" + version + "\",\"os_type\":\"Linux\",\"os_version\":\"6\"}";
        // Setup has already registered accounts, so counts are taken first and compared with
        // later, not with fixed numbers.
        var accounts = await _h.Server.Services.Database.TransactAsync(db => db.Scalar<long>("SELECT count(*) FROM accounts;"));
        var reports = await _h.Server.Services.Database.TransactAsync(db => db.Scalar<long>("SELECT count(*) FROM tutorial_progress;"));
        // The 4096-character version makes the whole body too large, which is refused by HTTP
        // status 413 instead of a code in the body.
        var huge = await _h.PostRawAsync("tutorial/accomplish", Encoding.UTF8.GetBytes(Report(5, "d-1", new string('9', 4096))));
        // Small enough to be read, so the 200-character id is refused by validation with 2042001.
        var tooLong = await _h.PostRawAsync("tutorial/accomplish", Encoding.UTF8.GetBytes(Report(5, new string('d', 200))));
        // Steps 0 and 5000 are refused and step 100 is accepted, so the upper bound lies from 100
        // to 4999. All three name the same device, so only the step differs.
        var noStep = await _h.PostRawAsync("tutorial/accomplish", Encoding.UTF8.GetBytes(Report(0, "d-2")));
        var farStep = await _h.PostRawAsync("tutorial/accomplish", Encoding.UTF8.GetBytes(Report(5000, "d-2")));
        var good = await _h.PostRawAsync("tutorial/accomplish", Encoding.UTF8.GetBytes(Report(100, "d-2")));

        Assert.Equal(413, huge.Status);
        Assert.Equal(2042001, GameClient.Status(tooLong.Body));
        Assert.Equal(2042001, GameClient.Status(noStep.Body));
        Assert.Equal(2042001, GameClient.Status(farStep.Body));
        Assert.Equal(1042001, GameClient.Status(good.Body));
        // Of the five reports, only the good one may add a row.
        Assert.Equal(reports + 1, await _h.Server.Services.Database.TransactAsync(db => db.Scalar<long>("SELECT count(*) FROM tutorial_progress;")));
        Assert.Equal(accounts, await _h.Server.Services.Database.TransactAsync(db => db.Scalar<long>("SELECT count(*) FROM accounts;")));
    }

    /// <summary>
    /// Body, secret and time are all right, so the path is the only thing that fails to match. The
    /// headers are set by hand on a raw post because the path signed and the path sent must differ.
    /// </summary>
    private async Task<(int, string)> PostWithSignatureOfAsync(string signedPath, string sentPath, string json)
    {
        var signature = RequestSigner.Sign("POST", new Uri(new Uri(_h.Server.BaseUrl), signedPath), json, ServerHarness.SecretKey, _client.ServerNow);
        return await _h.PostRawAsync(sentPath, Encoding.UTF8.GetBytes(json),
            [new(RequestSigner.TimestampHeader, signature.Timestamp), new(RequestSigner.AuthorizationHeader, signature.Authorization)]);
    }

    /// <summary>
    /// The counterpart for the key: the path signed is the path sent, and only the secret differs
    /// from the harness's own.
    /// </summary>
    private async Task<(int, string)> PostWithSecretAsync(string secret, string json)
    {
        var path = HttpApiEndpoint.RemoteNotificationUpdate;
        var signature = RequestSigner.Sign("POST", new Uri(new Uri(_h.Server.BaseUrl), path), json, secret, _client.ServerNow);
        return await _h.PostRawAsync(path, Encoding.UTF8.GetBytes(json),
            [new(RequestSigner.TimestampHeader, signature.Timestamp), new(RequestSigner.AuthorizationHeader, signature.Authorization)]);
    }
}

/// <summary>Many clients at once, and faults on an API path.</summary>
public sealed class ConcurrencyAndFaultTests : IAsyncLifetime
{
    private ServerHarness _h = null!;
    private GameClient _client = null!;

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// One client is shared by all the calls, so this also covers signing from several tasks at
    /// once.
    /// </summary>
    [Fact]
    public async Task Parallel_registrations_and_logins_each_get_their_own_account()
    {
        var registered = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => _client.RegisterAsync()));
        var logins = await Task.WhenAll(registered.Select(r => _client.LoginAsync(r.session_id!)));

        Assert.Equal(24, registered.Select(r => r.user_data!.user!.user_code).Distinct().Count());
        // Task.WhenAll keeps the order of its inputs, so login i belongs to registration i.
        // Comparing the sequences catches a session that opens another player's account, which a
        // count of distinct codes would miss.
        Assert.Equal(registered.Select(r => r.user_data!.user!.user_code), logins.Select(l => l.user_data!.user!.user_code));
        Assert.All(logins, l => Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(l)));
    }

    [Theory]
    [InlineData("drop_connection")]
    [InlineData("http500")]
    [InlineData("malformed_json")]
    public async Task A_fault_on_an_endpoint_answers_before_the_call_is_applied(string kind)
    {
        var session = (await _client.RegisterAsync()).session_id!;
        // With a count of 1 the first call uses the fault up, and the retry below reaches the
        // endpoint.
        await _h.SwitchAsync("fault", new { endpoint = HttpApiEndpoint.RemoteNotificationUpdate, kind, count = 1 });

        var json = KestruneJson.Serialize(new RemoteNotificationUpdateRequest(false) { session_id = session });
        // A dropped connection surfaces as an exception, the other kinds as an answer. Recording
        // covers both, and it also catches a failed assertion inside, which the check on outcome
        // further down turns into a failure again.
        var outcome = await Record.ExceptionAsync(async () =>
        {
            var (http, body) = await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json);
            // Accepts a 500, or a body cut off before its closing brace.
            Assert.True(http == 500 || !body.TrimEnd().EndsWith('}'), $"HTTP {http}: {body}");
        });
        // Must run before the retry, which really does set the flag to false.
        var login = await _client.LoginAsync(session);
        var retried = await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json);

        Assert.True(outcome is null || outcome is HttpRequestException, outcome?.ToString());
        Assert.True(login.user_data!.user!.push_enabled);
        Assert.Equal(1004001, GameClient.Status(retried.Body));
    }
}

/// <summary>Bodies beyond what any call of the game sends.</summary>
public sealed class BodyLimitTests
{
    [Fact]
    public async Task An_oversized_body_is_refused_before_it_is_read_whole()
    {
        await using var h = await ServerHarness.StartAsync();
        var client = new GameClient(h);
        await client.SyncClockAsync();
        var session = (await client.RegisterAsync()).session_id!;

        // 2 << 20 is 2,097,152 characters of padding. The JSON is valid, the session real and the
        // signature correct, so only the size can be the reason for a refusal.
        var json = "{\"session_id\":\"" + session + "\",\"push_enabled\":false,\"padding\":\"" + new string('x', 2 << 20) + "\"}";
        var outcome = await Record.ExceptionAsync(async () =>
        {
            var (http, _) = await client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json);
            Assert.Equal(413, http);
        });

        // The server may answer and close while the client is still sending, which the client can
        // see as an HttpRequestException instead of the 413; either counts as a refusal.
        Assert.True(outcome is null || outcome is HttpRequestException, outcome?.ToString());
        Assert.True((await client.LoginAsync(session)).user_data!.user!.push_enabled);
    }
}
