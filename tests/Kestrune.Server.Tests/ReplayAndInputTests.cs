/*
 * Drives a running test server with signed and raw requests to check that repeated, altered or
 * malformed calls leave the accounts table as it should be. xUnit builds a new instance per test,
 * so InitializeAsync gives each one its own harness and a client whose clock matches the server.
 * The replay tests capture a signed request once with Capture and send those exact bytes through
 * SendAsync, comparing answers and account counts before and after. The input tests build
 * registration JSON with RegisterJson and AddKeys, sign it correctly so that only its content can
 * be at fault, and check the status code. The last tests use Hosting.ReplayCache directly with a
 * fixed time and no HTTP.
 */
using System.Text;
using System.Text.Json.Nodes;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;

namespace Kestrune.Server.Tests;

/// <summary>
/// A captured request sent again, a request naming another host, and device facts the server must not
/// store as given: each is refused or answered without a change.
/// </summary>
public sealed class ReplayAndInputTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test body runs, so
    /// the null! values are not seen by a test.
    /// </summary>
    private ServerHarness _h = null!;
    private GameClient _client = null!;

    /// <summary>
    /// The order matters: the server needs its fixed time before the client syncs, because requests
    /// are signed with the client's ServerNow. Syncing first would leave the client on the old time
    /// and its timestamps away from the server's clock.
    /// </summary>
    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Runs any query that yields a single integer, so besides row counts it also serves to read
    /// one column, as the language test does with lang_type.
    /// </summary>
    private Task<long> CountAsync(string sql) => _h.Server.Services.Database.TransactAsync(db => db.Scalar<long>(sql));

    /// <summary>One signed request, captured: the same bytes and headers can be sent again.</summary>
    private sealed record Captured(string Path, byte[] Body, KeyValuePair<string, string>[] Headers);

    /// <summary>
    /// Signs once and sends nothing. The timestamp is taken from the client's clock here, so later
    /// sends of the result carry the same timestamp and signature however much time has passed. The
    /// body is the UTF-8 form of the very text that was signed; changing either one alone breaks
    /// the match.
    /// </summary>
    private Captured Capture(string path, string json)
    {
        var signature = RequestSigner.Sign("POST", new Uri(new Uri(_h.BaseUrl), path), json, ServerHarness.SecretKey, _client.ServerNow);
        return new Captured(path, Encoding.UTF8.GetBytes(json),
            [new(RequestSigner.TimestampHeader, signature.Timestamp), new(RequestSigner.AuthorizationHeader, signature.Authorization)]);
    }

    private Task<(int Status, string Body)> SendAsync(Captured c) => _h.PostRawAsync(c.Path, c.Body, c.Headers);

    /// <summary>
    /// The device_id is a new GUID on each call, so two bodies built here are never the same
    /// request; a test that wants a repeat must keep the captured one. The device name goes through
    /// the JSON serializer, which adds the quotes and escapes control characters, so a NUL in it
    /// arrives as a valid escape instead of breaking the JSON.
    /// </summary>
    private static string RegisterJson(int deviceType = 1, int langType = 1, string deviceName = "Desktop") =>
        $$"""{"device_type":{{deviceType}},"device_id":"{{Guid.NewGuid()}}","app_version":"1.0.0","device_name":{{System.Text.Json.JsonSerializer.Serialize(deviceName)}},"os_name":"Linux","lang_type":{{langType}}}""";

    [Fact]
    public async Task A_replayed_registration_gets_the_first_answer_and_makes_no_second_account()
    {
        var captured = Capture(HttpApiEndpoint.UserRegister, RegisterJson());
        var before = await CountAsync("SELECT count(*) FROM accounts;");

        var first = await SendAsync(captured);
        var again = await SendAsync(captured);
        // Six sends in all: one, a repeat after it finished, then four together. The answers are
        // compared as whole bodies, so a second run that succeeded with a different session would
        // fail the test.
        var atOnce = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => SendAsync(captured)));

        Assert.Equal(ApiStatusCode.Api1SuccessUserRegister, GameClient.Status(first.Body));
        Assert.Equal(first.Body, again.Body);
        Assert.All(atOnce, r => Assert.Equal(first.Body, r.Body));
        Assert.Equal(before + 1, await CountAsync("SELECT count(*) FROM accounts;"));
    }

    [Fact]
    public async Task A_replay_whose_signature_is_written_another_way_is_refused_and_makes_no_second_account()
    {
        var captured = Capture(HttpApiEndpoint.UserRegister, RegisterJson());
        var before = await CountAsync("SELECT count(*) FROM accounts;");
        var first = await SendAsync(captured);

        // The same 32 bytes of signature, written with a blank inside: a text the repeat checks have not seen.
        var authorization = captured.Headers.Single(h => h.Key == RequestSigner.AuthorizationHeader).Value;
        // The with expression copies the record and builds a new header array, leaving the
        // captured request as it was. The blank goes eight characters into the signature, just
        // past the prefix, while timestamp and body stay the same.
        var reshaped = captured with
        {
            Headers = [.. captured.Headers.Where(h => h.Key != RequestSigner.AuthorizationHeader),
                new(RequestSigner.AuthorizationHeader, authorization.Insert(RequestSigner.SignaturePrefix.Length + 8, " "))],
        };
        var again = await SendAsync(reshaped);

        Assert.Equal(ApiStatusCode.Api1SuccessUserRegister, GameClient.Status(first.Body));
        // A refusal is expected here, not the first answer: the altered header is neither
        // recognised as the earlier call nor accepted as a new one. The count below confirms that
        // no second account came of it.
        Assert.Equal(2001002, GameClient.Status(again.Body));
        Assert.Equal(before + 1, await CountAsync("SELECT count(*) FROM accounts;"));
    }

    /// <summary>
    /// Unlike the test with a first answer already stored, no copy has finished when the others
    /// arrive, so they have to wait for or share the one that runs. A single distinct body together
    /// with one added account shows that.
    /// </summary>
    [Fact]
    public async Task Copies_of_a_new_request_sent_at_once_run_it_once()
    {
        var captured = Capture(HttpApiEndpoint.UserRegister, RegisterJson());
        var before = await CountAsync("SELECT count(*) FROM accounts;");

        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => SendAsync(captured)));

        Assert.Single(answers.Select(a => a.Body).Distinct());
        Assert.Equal(before + 1, await CountAsync("SELECT count(*) FROM accounts;"));
    }

    [Fact]
    public async Task A_replay_after_a_restart_or_to_another_server_on_the_same_database_changes_nothing()
    {
        var captured = Capture(HttpApiEndpoint.UserRegister, RegisterJson());
        var before = await CountAsync("SELECT count(*) FROM accounts;");
        var first = await SendAsync(captured);

        // A second server on the same database: its answer cache never saw the call.
        await using var other = await GameServer.StartAsync(ServerHarness.NewOptions(_h.Root, _h.ContentDirectory));
        // The second server has a clock of its own. Giving it the same offset makes it judge the
        // captured timestamp at the same time as the first server does, so that the timestamp's
        // age is not what decides the outcome.
        other.Clock.Offset = _h.Server.Clock.Offset;
        var elsewhere = ServerHarness.ForExternal(other.BaseUrl);
        var toOther = await elsewhere.PostRawAsync(captured.Path, captured.Body, captured.Headers);
        await _h.RestartAsync();
        // The time is set again after the restart so that the captured timestamp is still current;
        // otherwise the call could be refused merely for its age.
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan);
        var afterRestart = await SendAsync(captured);

        Assert.Equal(ApiStatusCode.Api1SuccessUserRegister, GameClient.Status(first.Body));
        Assert.Equal(2001002, GameClient.Status(toOther.Body));
        Assert.Equal(2001002, GameClient.Status(afterRestart.Body));
        // The count is read from the shared database after both repeats, so a row added by either
        // server would show as before + 2.
        Assert.Equal(before + 1, await CountAsync("SELECT count(*) FROM accounts;"));
    }

    /// <summary>
    /// Issuing a transfer code is a call whose second run would do harm: a new code could take the
    /// place of the one the player has already noted. The test therefore checks the repeated answer
    /// and also that the first code is still accepted afterwards.
    /// </summary>
    [Fact]
    public async Task A_replayed_transfer_issue_keeps_the_first_code()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        // The user code is taken from a login because the transfer step needs it together with the
        // migration code.
        var userCode = (await _client.LoginAsync(session)).user_data!.user!.user_code!;
        var captured = Capture(HttpApiEndpoint.MigrationCodeUser, KestruneJson.Serialize(new MigrationGenerateCodeRequest { session_id = session, local_data = "{}" }));

        var first = KestruneJson.Deserialize<MigrationGenerateCodeResponse>((await SendAsync(captured)).Body);
        var replayed = KestruneJson.Deserialize<MigrationGenerateCodeResponse>((await SendAsync(captured)).Body);
        // Sent after the replay on purpose. Equal codes in the two answers would not prove that
        // the stored code was left alone; using the first one does.
        var taken = await _client.PostAsync<MigrationSendCodeResponse>(new MigrationSendCodeRequest(userCode, first.migration_code!));

        Assert.Equal(first.migration_code, replayed.migration_code);
        Assert.Equal(ApiStatusCode.Api6SuccessMigrationSend, GameClient.Status(taken));
    }

    /// <summary>
    /// The first and third calls have the same content with a different one between them. Were the
    /// third taken for a repeat of the first, its answer would still say false while the stored
    /// value stayed true from the second call.
    /// </summary>
    [Fact]
    public async Task The_same_call_made_twice_by_the_game_runs_twice()
    {
        // The game signs the same call made twice in one second at the next second: not a replay.
        var session = (await _client.RegisterAsync()).session_id!;
        await _client.SetPushAsync(session, false);
        await _client.SetPushAsync(session, true);
        var third = await _client.SetPushAsync(session, false);

        Assert.False(third.user_data!.user!.push_enabled);
        // Reads the setting back through a login, which shows the stored value and not just what
        // the third answer claimed.
        Assert.False((await _client.LoginAsync(session)).user_data!.user!.push_enabled);
    }

    [Fact]
    public async Task A_changed_byte_in_a_replay_is_refused_not_answered_from_the_first()
    {
        var captured = Capture(HttpApiEndpoint.UserRegister, RegisterJson());
        await SendAsync(captured);
        // Replaces one letter by a digit, so the length and the JSON form stay the same and the
        // headers are untouched. Only the signature over the body no longer fits, which rules out
        // an answer looked up by headers alone.
        var changed = captured with { Body = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(captured.Body).Replace("Desktop", "Deskt0p", StringComparison.Ordinal)) };

        var answer = await SendAsync(changed);

        Assert.Equal(2001002, GameClient.Status(answer.Body));
    }

    /// <summary>
    /// The signature is right for the host it names and the Host header agrees with it, so the host
    /// name is the sole reason to refuse. The second name begins with the loopback address, which a
    /// comparison by prefix would let through.
    /// </summary>
    [Theory]
    [InlineData("evil.example")]
    [InlineData("127.0.0.1.nip.io")]
    public async Task A_call_signed_over_a_host_this_server_does_not_serve_is_refused(string host)
    {
        var json = RegisterJson();
        var port = new Uri(_h.BaseUrl).Port;
        var signature = RequestSigner.Sign("POST", new Uri($"http://{host}:{port}/{HttpApiEndpoint.UserRegister}"), json, ServerHarness.SecretKey, _client.ServerNow);
        var before = await CountAsync("SELECT count(*) FROM accounts;");

        // The request still goes to the harness's own server; just the Host header and the signed
        // URL name the other host. The port is the real one, so that it does not differ as well.
        var answer = await _h.PostRawAsync(HttpApiEndpoint.UserRegister, Encoding.UTF8.GetBytes(json),
        [
            new("Host", $"{host}:{port}"),
            new(RequestSigner.TimestampHeader, signature.Timestamp),
            new(RequestSigner.AuthorizationHeader, signature.Authorization),
        ]);

        Assert.Equal(2001002, GameClient.Status(answer.Body));
        Assert.Equal(before, await CountAsync("SELECT count(*) FROM accounts;"));
    }

    public static TheoryData<string, string> BadRegistrations => new()
    {
        { "device type out of range", RegisterJson(deviceType: 7) },
        { "negative device type", RegisterJson(deviceType: -1) },
        { "language out of range", RegisterJson(langType: 2) },
        { "NUL in a device text", RegisterJson(deviceName: "Desk\0top") },
        { "a key given twice", RegisterJson().Replace("\"os_name\":\"Linux\"", "\"os_name\":\"Linux\",\"OS_NAME\":\"Other\"", StringComparison.Ordinal) },
        { "a key given twice, once written with an escape", AddKeys(RegisterJson(), "\"os\\u005Fname\":\"Other\"") },
        { "a key given twice in other case, beyond ASCII", AddKeys(RegisterJson(), "\"\u00f1ame\":1,\"\u00d1AME\":2") },
        { "a key given twice among many", AddKeys(RegisterJson(), string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"extra{i}\":{i}")) + ",\"EXTRA7\":0") },
        { "NUL written as an escape in a key", AddKeys(RegisterJson(), "\"os\\u0000name\":\"x\"") },
        { "a lone high surrogate escaped in a text", RegisterJson().Replace("\"Linux\"", "\"Li\\ud800nux\"", StringComparison.Ordinal) },
        { "a high surrogate escaped at a text's end", RegisterJson().Replace("\"Linux\"", "\"Linux\\uD800\"", StringComparison.Ordinal) },
        { "a low surrogate escaped alone in a key", AddKeys(RegisterJson(), "\"ex\\udc00tra\":1") },
        { "a high surrogate followed by another high one", RegisterJson().Replace("\"Linux\"", "\"\\ud800\\ud800\"", StringComparison.Ordinal) },
    };

    /// <summary>
    /// Cuts the text at its last closing brace and appends the keys as raw JSON, so escapes reach
    /// the server as written instead of being normalised by a serializer. The object must already
    /// have a member, or the added comma would make the JSON invalid for another reason.
    /// </summary>
    private static string AddKeys(string json, string keys) => json[..json.LastIndexOf('}')] + "," + keys + "}";

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public async Task A_registration_with_bad_device_facts_is_a_parameter_error_and_makes_no_account(string fault, string json)
    {
        var before = await CountAsync("SELECT count(*) FROM accounts;");

        // The client signs the bad body properly, so the call gets past the signature check and
        // the expected 2001001 comes from the content; the signature tests above expect 2001002.
        var (_, body) = await _client.PostSignedAsync(HttpApiEndpoint.UserRegister, json);

        // Uses Assert.True instead of Assert.Equal so that the description of the row can be given
        // as the failure message.
        Assert.True(2001001 == GameClient.Status(body), fault);
        Assert.Equal(before, await CountAsync("SELECT count(*) FROM accounts;"));
    }

    /// <summary>
    /// The first row puts 0xC3, which opens a two-byte sequence, before an opening bracket that
    /// cannot continue it; the second uses 0xFF, which does not occur in UTF-8 at all.
    /// </summary>
    [Theory]
    [InlineData("a text", "\"extra\":\"Li\xC3(nux\"")]
    [InlineData("a key", "\"ex\xFFtra\":\"x\"")]
    public async Task A_body_whose_text_or_key_is_not_utf8_is_a_parameter_error_and_makes_no_account(string where, string member)
    {
        var json = RegisterJson();
        // Each character of the member is cast to one byte. Encoding the string as UTF-8 would
        // turn U+00C3 into two valid bytes and the fault would be gone.
        var body = Encoding.UTF8.GetBytes(json[..json.LastIndexOf('}')] + ",")
            .Concat(member.Select(c => (byte)c)).Append((byte)'}').ToArray();
        var timestamp = RequestSigner.FormatTimestamp(_client.ServerNow);
        var url = new Uri(new Uri(_h.BaseUrl), HttpApiEndpoint.UserRegister);
        var (host, path, query) = RequestSigner.SplitUrl(url);
        // Computed by hand over the raw bytes, because a signature over text could not cover bytes
        // that form no valid text. With a matching signature the server gets as far as reading the
        // body, so a parameter error is the expected answer.
        var signature = RequestSigner.ComputeSignature(ServerHarness.SecretKey, timestamp, RequestSigner.BuildStringToSignPrefix("POST", host, path, query), body);
        var before = await CountAsync("SELECT count(*) FROM accounts;");

        var (_, answer) = await _h.PostRawAsync(HttpApiEndpoint.UserRegister, body,
            [new(RequestSigner.TimestampHeader, timestamp), new(RequestSigner.AuthorizationHeader, RequestSigner.SignaturePrefix + signature)]);

        Assert.True(2001001 == GameClient.Status(answer), where);
        Assert.Equal(before, await CountAsync("SELECT count(*) FROM accounts;"));
    }

    /// <summary>Malformed text in the unsigned calls, where anyone may send it: a parameter error each time, not a
    /// fault of the server; a surrogate pair written with escapes is a character like any other.</summary>
    [Theory]
    [InlineData("{\"session_id\":\"\\ud800\"}", 2013001)]
    [InlineData("{\"\\ud800\":1}", 2013001)]
    [InlineData("{\"extra\":[\"\\udfff\"]}", 2013001)]
    [InlineData("{\"extra\":\"\\ud83d\\ude00 \\\\ud800\"}", 1013001)]
    public async Task Malformed_text_in_an_unsigned_call_is_a_parameter_error(string json, int expected)
    {
        // The same body is sent three times, so an answer that changed after the first failure
        // would be caught. The last row is the accepted one: its two escapes form a proper pair,
        // and what follows is an escaped backslash and then the plain letters ud800, which is not
        // an escape.
        for (var i = 0; i < 3; i++)
        {
            var (http, body) = await _h.PostRawAsync(HttpApiEndpoint.CommonParam, Encoding.UTF8.GetBytes(json));

            // Errors are reported in the body's status code, while the HTTP status stays 200; an
            // unhandled fault would show here first.
            Assert.Equal(200, http);
            Assert.Equal(expected, GameClient.Status(body));
        }
    }

    /// <summary>
    /// Both sessions are valid and belong to different accounts. A reader keeping the first value
    /// would switch push off for one, a reader keeping the last would do so for the other, so both
    /// accounts are checked afterwards.
    /// </summary>
    [Fact]
    public async Task A_session_id_given_twice_is_refused_before_the_session_is_read()
    {
        var mine = (await _client.RegisterAsync()).session_id!;
        var other = (await _client.RegisterAsync()).session_id!;
        var json = $$"""{"session_id":"{{mine}}","push_enabled":false,"session_id":"{{other}}"}""";

        var (_, body) = await _client.PostSignedAsync(HttpApiEndpoint.RemoteNotificationUpdate, json);

        Assert.Equal(2004001, GameClient.Status(body));
        Assert.True((await _client.LoginAsync(mine)).user_data!.user!.push_enabled);
        Assert.True((await _client.LoginAsync(other)).user_data!.user!.push_enabled);
    }

    [Fact]
    public async Task A_login_that_names_no_language_keeps_the_stored_one()
    {
        // Registers with raw JSON so that the stored language is known to be 1 before the logins.
        var session = KestruneJson.Deserialize<UserRegisterResponse>((await _client.PostSignedAsync(HttpApiEndpoint.UserRegister, RegisterJson(langType: 1))).Body).session_id!;
        var json = $$"""{"session_id":"{{session}}","app_version":"1.0.0","device_name":"Desktop","os_name":"Linux"}""";

        var (_, body) = await _client.PostSignedAsync(HttpApiEndpoint.UserLogin, json);
        // The login body has a single closing brace, at its end, so the replacement adds one more
        // member there.
        var badLanguage = await _client.PostSignedAsync(HttpApiEndpoint.UserLogin, json.Replace("}", ",\"lang_type\":9}", StringComparison.Ordinal));

        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(body));
        Assert.Equal(2002001, GameClient.Status(badLanguage.Body));
        // Read after both logins, so it covers the missing language and the refused 9 together.
        // The highest id is the account registered by this test.
        Assert.Equal(1, await CountAsync("SELECT lang_type FROM accounts ORDER BY id DESC LIMIT 1;"));
    }

    [Fact]
    public async Task Later_logins_of_a_day_store_what_the_device_reports_anew_and_keep_the_days_first_login_time()
    {
        var session = KestruneJson.Deserialize<UserRegisterResponse>((await _client.PostSignedAsync(HttpApiEndpoint.UserRegister, RegisterJson(langType: 1))).Body).session_id!;
        // Names no language, so the expected row keeps the 1 given at registration while the
        // system name and version change.
        string Login(string os, string version) => $$"""{"session_id":"{{session}}","app_version":"{{version}}","device_name":"Desktop","os_name":"{{os}}"}""";
        // Joins the columns of the newest account into one string, so a single comparison covers
        // them all.
        Task<string> StoredAsync() => _h.Server.Services.Database.ReadAsync(db => db.QuerySingle(
            "SELECT os_name || ' ' || app_version || ' ' || lang_type || ' ' || last_login_at || ' ' || last_login_day FROM accounts ORDER BY id DESC LIMIT 1;",
            r => r.GetString(0))!);

        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status((await _client.PostSignedAsync(HttpApiEndpoint.UserLogin, Login("Linux", "1.0.0"))).Body));
        var first = await StoredAsync();
        // Noon plus thirty minutes is still the same day in Japan. The client must sync again
        // after the change, or it would go on signing with the earlier time.
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan.AddMinutes(30));
        await _client.SyncClockAsync();
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status((await _client.PostSignedAsync(HttpApiEndpoint.UserLogin, Login("Linux", "1.0.0"))).Body));
        // An identical login half an hour later leaves the whole row equal, the login time
        // included.
        Assert.Equal(first, await StoredAsync());
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status((await _client.PostSignedAsync(HttpApiEndpoint.UserLogin, Login("Linux 6.2", "1.0.1"))).Body));

        // The last two parts are the first login's time and day, taken from the end of the string.
        // They must survive the third login although that one writes a new system name and
        // version.
        var parts = first.Split(' ');
        Assert.Equal($"Linux 6.2 1.0.1 1 {parts[^2]} {parts[^1]}", await StoredAsync());
    }

    /// <summary>
    /// A refused token must leave the earlier one in place, and an empty token is accepted and
    /// clears the column, which is then null and not an empty text.
    /// </summary>
    [Theory]
    [InlineData("fcm-token_ab:CD.12", true)]
    [InlineData("", true)]
    [InlineData("token with spaces", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("<script>alert(1)</script>", false)]
    [InlineData("ünïcode", false)]
    public async Task A_push_token_is_stored_only_in_a_token_form(string token, bool accepted)
    {
        var session = (await _client.RegisterAsync()).session_id!;
        // Stores a known token first, so that a refusal can be told from a column that was never
        // filled.
        await _client.PostAsync<UpdateUserDeviceTokenResponse>(new UpdateUserDeviceTokenRequest(session, "first-token"));

        var (_, body) = await _client.PostSignedAsync(HttpApiEndpoint.UserDeviceToken, KestruneJson.Serialize(new UpdateUserDeviceTokenRequest(session, token)));
        var stored = await _h.Server.Services.Database.TransactAsync(db => db.Scalar<string>("SELECT device_token FROM accounts ORDER BY id DESC LIMIT 1;"));

        Assert.Equal(accepted ? 1003001 : 2003001, GameClient.Status(body));
        Assert.Equal(accepted ? (token.Length == 0 ? null : token) : "first-token", stored);
    }

    [Fact]
    public void The_replay_cache_stays_within_its_bounds()
    {
        using var cache = new Hosting.ReplayCache();
        var now = DateTimeOffset.UnixEpoch;
        // The time stands still in this loop, so nothing expires and just the entry limit can keep
        // the count down. The 500 extra calls force entries to be pushed out.
        for (var i = 0; i < Hosting.ReplayCache.MaxEntries + 500; i++)
        {
            var key = "k" + i;
            Assert.True(cache.TryBegin(Hosting.ReplayKey.Of(key), now, now.AddMinutes(5), out _));
            cache.Complete(Hosting.ReplayKey.Of(key), new byte[16]);
        }
        Assert.True(cache.Count <= Hosting.ReplayCache.MaxEntries);

        // Past the window every entry goes.
        cache.TryBegin(Hosting.ReplayKey.Of("late"), now.AddMinutes(6), now.AddMinutes(11), out _);
        // The remaining entry is the late call itself, which counts although it has not been
        // completed. The others expired at minute five, before its start at minute six.
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public async Task The_replay_cache_hands_every_kept_answer_back_byte_for_byte_while_others_come_and_go()
    {
        using var cache = new Hosting.ReplayCache();
        var now = DateTimeOffset.UnixEpoch;
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(5);
        // Sizes around the cache's storage steps, and answers forgotten, kept and pushed out in between, so that
        // later answers are written where earlier ones were.
        int[] sizes = [0, 1, 1023, 1024, 1025, 3383, 70_000, 200_000];
        var kept = new Dictionary<string, byte[]>();
        for (var i = 0; i < Hosting.ReplayCache.MaxEntries * 2; i++)
        {
            var key = "call " + i;
            // Each call expires one tick later than the one before, which gives the entries a
            // strict order and makes it possible to check below which of them were pushed out
            // first.
            Assert.True(cache.TryBegin(Hosting.ReplayKey.Of(key), now, now.AddMinutes(5).AddTicks(i), out _));
            // Abandons calls 3, 10, 17 and so on. They are left out of the kept answers, since no
            // answer exists for them.
            if (i % 7 == 3)
            {
                cache.Abandon(Hosting.ReplayKey.Of(key));
                continue;
            }
            // Goes through the sizes in turn and takes one byte off at each fifth call, except for
            // size 0. Call 5 gets 3382 bytes instead of 3383, and call 15 gets 199,999 instead of
            // 200,000.
            var answer = new byte[sizes[i % sizes.Length] - (i % 5 == 0 && sizes[i % sizes.Length] > 0 ? 1 : 0)];
            random.NextBytes(answer);
            cache.Complete(Hosting.ReplayKey.Of(key), answer);
            kept[key] = answer;
        }
        // The starting values let the later comparison hold when nothing was pushed out, as -1 is
        // below any index found.
        var (found, lastPushedOut, firstFound) = (0, -1, int.MaxValue);
        foreach (var (key, answer) in kept)
        {
            // Skips the five characters of "call " to get the call's number back.
            var index = int.Parse(key[5..], System.Globalization.CultureInfo.InvariantCulture);
            // TryBegin serves as the lookup: false means the answer is still kept, true means the
            // key was free and has now been started as a new call. That new entry is abandoned at
            // once, so that the probing does not fill the cache and push out answers still to be
            // checked.
            if (cache.TryBegin(Hosting.ReplayKey.Of(key), now, now.AddMinutes(5), out var earlier))
            {
                // Pushed out by the bounds: the call runs as a new one.
                lastPushedOut = Math.Max(lastPushedOut, index);
                cache.Abandon(Hosting.ReplayKey.Of(key));
                continue;
            }
            Assert.Equal(answer, await earlier);
            firstFound = Math.Min(firstFound, index);
            found++;
        }
        // Those closest to expiry went first, and what is kept is within the bounds and not much less.
        Assert.True(lastPushedOut < firstFound, $"pushed out up to {lastPushedOut}, kept from {firstFound}");
        Assert.InRange(found, 500, Hosting.ReplayCache.MaxEntries);
        // As everything pushed out lies below firstFound, the answers from that index on are
        // exactly those still kept, and their lengths add up to the bytes held.
        Assert.True(kept.Where(p => int.Parse(p.Key[5..], System.Globalization.CultureInfo.InvariantCulture) >= firstFound).Sum(p => (long)p.Value.Length) <= Hosting.ReplayCache.MaxBytes);
    }

    /// <summary>
    /// The first TryBegin for a key returns true and makes its caller responsible for the run;
    /// later ones return false and a task to wait on. That caller has to end with Complete, which
    /// hands its bytes to the waiters, or with Abandon, which gives them null and frees the key.
    /// </summary>
    [Fact]
    public async Task A_copy_arriving_while_the_first_runs_gets_its_answer_or_runs_itself_when_the_first_failed()
    {
        using var cache = new Hosting.ReplayCache();
        var now = DateTimeOffset.UnixEpoch;
        Assert.True(cache.TryBegin(Hosting.ReplayKey.Of("a"), now, now.AddMinutes(5), out _));
        Assert.False(cache.TryBegin(Hosting.ReplayKey.Of("a"), now, now.AddMinutes(5), out var first));
        Assert.False(cache.TryBegin(Hosting.ReplayKey.Of("a"), now, now.AddMinutes(5), out var second));
        Assert.False(first.IsCompleted);
        cache.Complete(Hosting.ReplayKey.Of("a"), [1, 2, 3]);
        Assert.Equal([1, 2, 3], await first);
        Assert.Equal([1, 2, 3], await second);

        Assert.True(cache.TryBegin(Hosting.ReplayKey.Of("b"), now, now.AddMinutes(5), out _));
        Assert.False(cache.TryBegin(Hosting.ReplayKey.Of("b"), now, now.AddMinutes(5), out var waiting));
        cache.Abandon(Hosting.ReplayKey.Of("b"));
        Assert.Null(await waiting);
        // Starts the abandoned key again and leaves it running, which sets up the step below where
        // the cache is disposed under a call in progress.
        Assert.True(cache.TryBegin(Hosting.ReplayKey.Of("b"), now, now.AddMinutes(5), out _));

        // A stopped server's cache gives its memory back: what was kept is gone, and a call still running ends quietly.
        Assert.False(cache.TryBegin(Hosting.ReplayKey.Of("b"), now, now.AddMinutes(5), out var late));
        // The using declaration disposes the cache once more at the end of the test, so Dispose
        // has to bear a second call.
        cache.Dispose();
        cache.Complete(Hosting.ReplayKey.Of("b"), [4]);
        Assert.Equal([4], await late);
        Assert.True(cache.TryBegin(Hosting.ReplayKey.Of("a"), now, now.AddMinutes(5), out _));
    }
}
