/*
 * Runs the API client over real HTTP against a loopback server and checks what goes out, what
 * comes back and what the player and the log get to see. InitializeAsync builds the environment,
 * points the client at the server and sets the clock that request timestamps come from. A test
 * then installs _server.Handler, calls HttpApiService.HandleHttpRequest for a typed response or
 * HttpApiClient.Instance for raw text, and inspects _server.Requests, _env.Ui and _env.Logs. Retry
 * answers must be queued in _env.Ui.Answers before the dialog opens; with none queued, the dialog
 * counts as giving up.
 */
using System.Net;
using System.Text;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using Microsoft.AspNetCore.Http;

namespace Kestrune.Tests.Wire;

public sealed class TransportTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test method runs,
    /// hence the null-forgiving start values.
    /// </summary>
    private WireTestEnvironment _env = null!;
    private LoopbackServer _server = null!;

    /// <summary>
    /// A complete successful login. Its requested_at equals the time InitializeAsync sets, so
    /// reading it leaves the clock where it was, and its session_id is a marker that the log checks
    /// search for.
    /// </summary>
    private const string LoginAnswer =
        "{\"common_param\":{\"status\":1002001,\"request_id\":\"r1\",\"requested_at\":1767225600.0,\"s3_asset_updated_at\":4}," +
        "\"session_id\":\"should-not-be-logged\"," +
        "\"user_data\":{\"user\":{\"user_code\":\"U1\",\"free_gold\":500,\"shop_level\":3}," +
        "\"items\":[{\"item_id\":1001,\"item_num\":4}],\"shelves\":[]},\"loginbonuses\":[{\"loginbonus_id\":1,\"count\":2}]}";

    public async Task InitializeAsync()
    {
        _env = new WireTestEnvironment();
        // The server has to be running before UseServer, since its base address is known only
        // then.
        _server = await LoopbackServer.StartAsync();
        _env.UseServer(_server.BaseUrl);
        // The clock as the title's first answer would set it: 2026-01-01 00:00:00 UTC at real time 100.
        ServerTime.SetTime(100, 100, 1767225600.0);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _env.Dispose();
    }

    /// <summary>
    /// Writes a whole answer. The status and content type come first because headers can't be
    /// changed once the body has started.
    /// </summary>
    private static Task Answer(HttpContext ctx, int status, string body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        return ctx.Response.WriteAsync(body);
    }

    [Fact]
    public async Task ASignedLoginReachesTheServerIsReadMappedAndMerged()
    {
        GameSetting.SessionId = "sess-abc";
        var verifier = new RequestSignatureVerifier(WireTestEnvironment.Secret, TimeSpan.FromMinutes(5));
        // Starts as a failing value, so the later check for Valid also fails if the handler never
        // ran.
        SignatureCheck check = SignatureCheck.MissingHeaders;
        _server.Handler = (r, ctx) =>
        {
            // The signature is verified from the request as the server received it, not from what
            // the client meant to send. The verifier's present time is 30 seconds after the
            // request's timestamp, well inside the five minutes given to it.
            check = verifier.Verify(r.Method, r.Host, r.Path, r.Query, r.Body, r.Timestamp, r.Authorization,
                new DateTime(2026, 1, 1, 0, 0, 30, DateTimeKind.Utc));
            return Answer(ctx, 200, LoginAnswer);
        };

        var response = await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("1.0.0", "desk", "linux"));

        var received = Assert.Single(_server.Requests);
        Assert.Equal(SignatureCheck.Valid, check);
        Assert.Equal("/users/login", received.Path);
        Assert.Equal("application/json", received.ContentType);
        Assert.Equal("application/json", received.Accept);
        Assert.Equal("2026-01-01T00:00:00Z", received.Timestamp);
        // The session id travels in the body, taken from GameSetting.SessionId, although the
        // request's constructor isn't given one.
        Assert.Contains("\"session_id\":\"sess-abc\"", received.BodyText);
        Assert.Equal(ApiResponseState.StateOk, response!.ResponseState);
        Assert.Equal(2, response.loginbonuses![0].count);
        Assert.Equal(1767225600.0, ServerTime.CurrentTimeUtcSecs);

        UserData.UpdateUserData(response.user_data);
        Assert.Equal(500, UserData.Instance!.user!.free_gold);
        Assert.Equal(4, UserData.Instance.items![0].item_num);
        // Neither the session id sent nor the one received may reach the log.
        Assert.DoesNotContain("sess-abc", _env.AllLogText);
        Assert.DoesNotContain("should-not-be-logged", _env.AllLogText);
    }

    [Fact]
    public async Task AnAttemptTimesOutAfterTenSecondsOffersRetryAndTheRetrySignsAfresh()
    {
        // The timeout runs on a clock the test moves by hand, so ten seconds pass without waiting.
        // The client must be replaced before the call, because the call uses
        // HttpApiClient.Instance.
        var clock = new ManualTimeProvider();
        HttpApiClient.Instance = new HttpApiClient(timeProvider: clock);
        // With asynchronous continuations, TrySetResult doesn't run the rest of the test inside
        // the server's handler.
        var firstArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var attempt = 0;
        _server.Handler = async (_, ctx) =>
        {
            if (Interlocked.Increment(ref attempt) == 1)
            {
                firstArrived.TrySetResult();
                // Holds the first request open until the client drops the connection. The empty
                // continuation swallows the cancellation, so the handler ends quietly.
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                return;
            }
            await Answer(ctx, 200, LoginAnswer);
        };
        _env.Ui.Answers.Enqueue(_ =>
        {
            // The player taps Retry a second later, by the server clock.
            _env.RealTime += 1;
            return Task.FromResult(true);
        });

        var call = HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("1", "d", "o"));
        // Waiting for the first request to arrive ensures that its timeout is already registered;
        // advancing the clock earlier would not count towards it.
        await firstArrived.Task.WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));
        Assert.Equal([TimeSpan.FromSeconds(HttpApiClient.HttpTimeoutSecs)], clock.CreatedDueTimes);
        // At 9.9 seconds nothing may have happened. The short real delay gives a timeout that
        // fired too early the chance to show up as a dialog or a finished call.
        clock.Advance(TimeSpan.FromSeconds(9.9));
        await Task.Delay(50);
        Assert.False(call.IsCompleted);
        Assert.Empty(_env.Ui.Dialogs);

        // This completes exactly ten seconds, which ends the first attempt, opens the dialog and
        // lets the queued answer start the second.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        var response = await call.WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));

        var dialog = Assert.Single(_env.Ui.Dialogs);
        Assert.Contains(HttpApiClient.NoResponseCode, dialog.Body);
        Assert.Equal(ApiResponseState.StateOk, response!.ResponseState);
        var requests = _server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        // The timestamps differ by the second added in the dialog answer, which shows that the
        // retry builds new signature headers instead of resending the old ones. Both must still
        // verify on their own.
        Assert.Equal("2026-01-01T00:00:00Z", requests[0].Timestamp);
        Assert.Equal("2026-01-01T00:00:01Z", requests[1].Timestamp);
        Assert.NotEqual(requests[0].Authorization, requests[1].Authorization);
        var verifier = new RequestSignatureVerifier(WireTestEnvironment.Secret, TimeSpan.FromMinutes(5));
        Assert.All(requests, r => Assert.Equal(SignatureCheck.Valid, verifier.Verify(r.Method, r.Host, r.Path, r.Query,
            r.Body, r.Timestamp, r.Authorization, new DateTime(2026, 1, 1, 0, 0, 1, DateTimeKind.Utc))));
        // Each indicator scope that was opened must be closed again, also after a timed-out
        // attempt.
        Assert.Equal(0, _env.Ui.OpenScopes);
        Assert.True(_env.Ui.ForcedOff >= 1);
    }

    [Theory]
    [InlineData(201)]
    [InlineData(204)]
    [InlineData(404)]
    [InlineData(503)]
    public async Task Only200IsSuccessAndGivingUpIsAConnectionError(int status)
    {
        // HTTP allows no body on a 204. The other statuses carry a perfectly readable login, so it
        // is the status alone that makes them fail.
        _server.Handler = (_, ctx) => Answer(ctx, status, status == 204 ? "" : LoginAnswer);
        // The clock is cleared so that the last assertion means something: had the client read the
        // body of a failed answer, requested_at would have set it again.
        ServerTime.Reset();

        var response = await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("1", "d", "o"));

        // No answer is queued, so the single dialog ends in giving up, and the caller gets a
        // response marked ConnectionError instead of an exception.
        var dialog = Assert.Single(_env.Ui.Dialogs);
        Assert.Contains("Error code: " + status, dialog.Body);
        Assert.Equal("Close App", dialog.CancelButton);
        Assert.Equal("Retry", dialog.RetryButton);
        Assert.Equal(ApiResponseState.ConnectionError, response!.ResponseState);
        Assert.True(response.IsFatalError);
        Assert.Null(response.common_param);
        Assert.Null(ServerTime.CurrentTimeUtcSecs);
    }

    [Fact]
    public async Task TheTwoRetryDialogsReadTheirOwnTextsAndTheTitleOneCanRetry()
    {
        // Each key has a distinct text, so a dialog that reads the wrong key is noticed.
        Localization.Instance = new Localization(new StringReader(
            "{\"localizationDataList\":[" +
            "{\"key\":\"connection_error\",\"value\":\"Lost\"}," +
            "{\"key\":\"connection_error_details_format\",\"value\":\"code {0}\"}," +
            "{\"key\":\"connection_error_details_format_fatal\",\"value\":\"fatal {0}\"}," +
            "{\"key\":\"api_error_retry\",\"value\":\"Again\"}," +
            "{\"key\":\"api_error_back_to_title\",\"value\":\"To title\"}," +
            "{\"key\":\"api_error_close_app\",\"value\":\"Quit\"}],\"updatedAt\":1}"));
        try
        {
            _server.Handler = (_, ctx) => Answer(ctx, 503, "");
            // The first dialog comes from a failed request and is given up, as no answer is queued
            // yet. The accepting answer is queued afterwards, so it goes to the second dialog,
            // which is opened directly.
            await Assert.ThrowsAsync<WebRequestException>(() => HttpApiClient.Instance.RequestJsonPostAsync(_server.BaseUrl + "x", "{}"));
            _env.Ui.Answers.Enqueue(_ => Task.FromResult(true));
            var retry = await HttpApiClient.ShowRetryOrQuitDialog("0");

            Assert.Equal(new RetryDialogTexts("Lost", "code 503", "To title", "Again"), _env.Ui.Dialogs[0]);
            Assert.Equal(new RetryDialogTexts("Lost", "fatal 0", "Quit", "Again"), _env.Ui.Dialogs[1]);
            Assert.True(retry);
        }
        finally
        {
            // Localization.Instance is static: left in place, these texts would show up in other
            // tests, such as the one that expects the button to read "Retry".
            Localization.Instance = null;
        }
    }

    [Fact]
    public async Task GivingUpEndsTheCallWithTheErrorOfTheLastAttempt()
    {
        var attempt = 0;
        // The attempts fail with different codes, 500 and then 502, so the message shows which one
        // was reported. One accepting answer is queued, which allows exactly one retry before the
        // second dialog gives up.
        _server.Handler = (_, ctx) => Answer(ctx, Interlocked.Increment(ref attempt) == 1 ? 500 : 502, "");
        _env.Ui.Answers.Enqueue(_ => Task.FromResult(true));

        var error = await Assert.ThrowsAsync<WebRequestException>(() =>
            HttpApiClient.Instance.RequestJsonPostAsync(_server.BaseUrl + "shop/sale", "{}"));

        Assert.Equal("502", error.Message);
        Assert.Equal(2, _env.Ui.Dialogs.Count);
    }

    [Fact]
    public async Task ABackgroundRequestHoldsNoTapsAndFailsWithoutTheRetryDialog()
    {
        // The first two answers serve the background calls, one good and one failing; the third
        // serves the ordinary call at the end.
        var answers = new Queue<int>([200, 500, 200]);
        _server.Handler = (_, ctx) => Answer(ctx, answers.Dequeue(),
            "{\"is_in_stock\":true,\"common_param\":{\"status\":1024001,\"requested_at\":1767225600.0}}");

        // The flag is set inside a separate async method because it must hold for that call alone.
        // The caller reads it as false afterwards, and its own request opens an indicator scope
        // again.
        async Task<MarketCheckStockResponse?> InBackground()
        {
            HttpApiClient.IsBackgroundRequest = true;
            return await HttpApiService.HandleHttpRequest<MarketCheckStockResponse>(new MarketCheckStockRequest());
        }

        Assert.True((await InBackground())!.is_in_stock);
        // A failing background call still reports ConnectionError through its response, so its
        // caller has to check the state; no dialog tells the player.
        Assert.Equal(ApiResponseState.ConnectionError, (await InBackground())!.ResponseState);
        Assert.Equal(0, _env.Ui.ScopesOpened);
        Assert.Empty(_env.Ui.Dialogs);
        Assert.False(HttpApiClient.IsBackgroundRequest);   // the caller's requests are not background ones

        await HttpApiService.HandleHttpRequest<MarketCheckStockResponse>(new MarketCheckStockRequest());
        Assert.Equal(1, _env.Ui.ScopesOpened);
    }

    [Fact]
    public async Task WithoutANetworkNothingIsSentAndNoIndicatorShows()
    {
        // Reachability is checked before anything is sent or shown as busy. The player still gets
        // the retry dialog, and giving up ends in the same ConnectionError as a failed request.
        _env.NetworkReachable = false;

        var response = await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("1", "d", "o"));

        Assert.Empty(_server.Requests);
        Assert.Equal(0, _env.Ui.ScopesOpened);
        Assert.Contains("Error code: " + ErrorCode.NoNetwork, Assert.Single(_env.Ui.Dialogs).Body); // a code, not the transport's English text
        Assert.Equal(ApiResponseState.ConnectionError, response!.ResponseState);
    }

    [Fact]
    public async Task ARefusedConnectionOffersRetryLikeATimeOut()
    {
        // A port held bound but never listening refuses every connection, and no other server can take it meanwhile
        // (a stopped server's port could be handed to the next one started on the machine).
        using var closed = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
            System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var deadUrl = $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndPoint!).Port}/";

        // A refused connection yields no HTTP status, so the exception carries the same
        // NoResponseCode that the timeout dialog shows.
        var error = await Assert.ThrowsAsync<WebRequestException>(() => HttpApiClient.Instance.RequestJsonPostAsync(deadUrl + "x", "{}"));

        Assert.Equal(HttpApiClient.NoResponseCode, error.Message);
    }

    /// <summary>
    /// Missing, null, malformed or wrongly typed data around common_param gives ApiError, even a
    /// status written as a string. A good status without user_data gives UserDataNotFound. The last
    /// row lacks user_data as well but has an error status, which takes precedence.
    /// </summary>
    public static TheoryData<string, ApiResponseState> OddAnswers => new()
    {
        { "{\"user_data\":{}}", ApiResponseState.ApiError },
        { "{\"common_param\":null,\"user_data\":{}}", ApiResponseState.ApiError },
        { "not json at all", ApiResponseState.ApiError },
        { "[1,2]", ApiResponseState.ApiError },
        { "{\"common_param\":{\"status\":\"1002001\"}}", ApiResponseState.ApiError },
        { "{\"common_param\":{\"status\":1002001,\"requested_at\":1}}", ApiResponseState.UserDataNotFound },
        { "{\"common_param\":{\"status\":1002001,\"requested_at\":1},\"user_data\":null}", ApiResponseState.UserDataNotFound },
        { "{\"common_param\":{\"status\":2002010,\"requested_at\":1}}", ApiResponseState.ApiError },
    };

    /// <summary>
    /// Each body arrives with HTTP 200, so the transport accepts it and the state has to come from
    /// reading the content. A parse failure must not escape to the caller as an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddAnswers))]
    public async Task OddAnswersGetAFatalStateInsteadOfFailing(string body, ApiResponseState expected)
    {
        _server.Handler = (_, ctx) => Answer(ctx, 200, body);

        var response = await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("1", "d", "o"));

        Assert.Equal(expected, response!.ResponseState);
        Assert.True(response.IsFatalError);
    }

    /// <summary>
    /// Decoding by the header would fail on the unknown charset and garble the text under
    /// iso-8859-1, where the three UTF-8 bytes of 店 would read as three characters.
    /// </summary>
    [Theory]
    [InlineData("application/json; charset=no-such-charset")]
    [InlineData("application/json; charset=iso-8859-1")]
    [InlineData("text/plain")]
    public async Task AnAnswerIsReadAsUtf8WhateverCharsetItsHeaderNames(string contentType)
    {
        _server.Handler = (_, ctx) =>
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = contentType;
            // The bytes are written directly, so the body is UTF-8 whatever the header claims.
            return ctx.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(LoginAnswer.Replace("\"U1\"", "\"店1\""))).AsTask();
        };

        var response = await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("1", "d", "o"));

        Assert.Equal(ApiResponseState.StateOk, response!.ResponseState);
        Assert.Equal("店1", response.user_data!.user!.user_code);
    }

    /// <summary>
    /// This answer has a good status and no user_data, which is UserDataNotFound for a login. The
    /// response type decides whether player state is expected, and the master data check doesn't
    /// need it.
    /// </summary>
    [Fact]
    public async Task AResponseWithoutPlayerStateNeverBecomesUserDataNotFound()
    {
        _server.Handler = (_, ctx) => Answer(ctx, 200, "{\"common_param\":{\"status\":1000001,\"requested_at\":1}}");
        var response = await HttpApiService.HandleHttpRequest<MasterDataUpdateCheckResponse>(new MasterDataUpdateCheckRequest());
        Assert.Equal(ApiResponseState.StateOk, response!.ResponseState);
    }

    [Fact]
    public async Task DuringTheTutorialNothingIsSentAndTheCallerGetsNone()
    {
        // The tutorial check comes before sending, and the result is null, not a response with an
        // error state, so callers must allow for null.
        HttpApiService.IsTutorialRunning = () => true;

        var response = await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("1", "d", "o"));

        Assert.Null(response);
        Assert.Empty(_server.Requests);
        Assert.Contains("Calling API during tutorial.", _env.AllLogText);
    }

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Debug)]
    public async Task CallsAreLoggedWithoutTheirSecretsOrThePlayerStateAtTheInformationLevel(LogLevel minimum)
    {
        // The minimum level is static, so it is saved here and put back in the finally block even
        // when an assertion fails.
        var before = Kestrune.Engine.Log.MinimumLevel;
        Kestrune.Engine.Log.MinimumLevel = minimum;
        try
        {
            // Logins get the player state; the other two calls get an answer with a new session id
            // and local data, so secrets in both kinds of answer are covered.
            _server.Handler = (r, ctx) => Answer(ctx, 200, r.Path.EndsWith("login", StringComparison.Ordinal)
                ? LoginAnswer
                : "{\"common_param\":{\"status\":1006001,\"requested_at\":1},\"session_id\":\"new-session-9\",\"local_data\":\"{\\\"pv_l\\\":\\\"x\\\"}\"}");
            var purchase = new StorePurchaseData { orderId = "GPA.1", productId = "gem_100", purchaseToken = "PURCHASE-TOKEN-7", purchaseTime = 1 }.ToJson();

            await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("1", "d", "o"));
            await HttpApiService.HandleHttpRequest<MigrationSendCodeResponse>(new MigrationSendCodeRequest("U777", "MIG-SECRET-1"));
            await HttpApiService.HandleHttpRequest<IapConfirmPurchaseAndroidResponse>(new IapConfirmPurchaseAndroidRequest(purchase, "sig"));

            var log = _env.AllLogText;
            // The list mixes values sent (the migration code and the purchase token) with values
            // received (both session ids and the local data). They must be absent at the debug
            // level too, where bodies are logged.
            foreach (var secret in new[] { "should-not-be-logged", "MIG-SECRET-1", "new-session-9", "pv_l", "PURCHASE-TOKEN-7" })
                Assert.DoesNotContain(secret, log);
            // A maintainer sees each call and the size of its answer; the player's state only at the debug level.
            Assert.Contains(_env.Logs, l => l.Level == LogLevel.Info && l.Message.StartsWith("Answer from " + HttpApiEndpoint.UserLogin + ": ", StringComparison.Ordinal));
            // Holds for both runs: even when debug entries are recorded, no entry at Info or above
            // may carry a body or player state.
            Assert.DoesNotContain(_env.Logs, l => l.Level >= LogLevel.Info && (l.Message.Contains("free_gold", StringComparison.Ordinal) || l.Message.Contains("Body:", StringComparison.Ordinal)));
            // Comparing with the minimum level checks both directions: the player state must
            // appear in the debug run and must be absent in the other.
            Assert.Equal(minimum == LogLevel.Debug, _env.Logs.Any(l => l.Level == LogLevel.Debug && l.Message.Contains("free_gold", StringComparison.Ordinal)));
            Assert.Equal(minimum == LogLevel.Debug, _env.Logs.Any(l => l.Level == LogLevel.Debug && l.Message.StartsWith("Body:", StringComparison.Ordinal)));
        }
        finally
        {
            Kestrune.Engine.Log.MinimumLevel = before;
        }
    }

    [Fact]
    public async Task AGetCarriesNoBodyTypeOrSignatureHeaders()
    {
        _server.Handler = (_, ctx) => Answer(ctx, 200, "");

        // The raw GET returns the body text as it is, so an empty answer is an empty string and
        // not an error.
        var text = await HttpApiClient.Instance.RequestJsonGetAsync(_server.BaseUrl + "x");

        var received = Assert.Single(_server.Requests);
        Assert.Equal("", text);
        Assert.Equal("GET", received.Method);
        Assert.Null(received.Timestamp);
        Assert.Null(received.Authorization);
        Assert.Null(received.ContentType);
        Assert.Null(received.Accept);
    }

    [Fact]
    public async Task ANonAsciiBodyIsSentAndSignedAsTheSameUtf8Bytes()
    {
        // Characters outside ASCII take several bytes in UTF-8, so signing another encoding than
        // the one sent would break the signature.
        const string body = "{\"name\":\"錬金術師\"}";
        _server.Handler = (_, ctx) => Answer(ctx, 200, "ok");

        await HttpApiClient.Instance.RequestJsonPostAsync(_server.BaseUrl + "a%20b/c", body);

        var received = Assert.Single(_server.Requests);
        Assert.Equal(Encoding.UTF8.GetBytes(body), received.Body);
        var verifier = new RequestSignatureVerifier(WireTestEnvironment.Secret, TimeSpan.FromMinutes(5));
        // The path was sent as a%20b/c but is verified as "/a b/c", so the signature check works
        // with the decoded path. The host is given without its port, and the verifier's time
        // equals the request's timestamp.
        Assert.Equal(SignatureCheck.Valid, verifier.Verify("POST", "127.0.0.1", "/a b/c", "", received.Body,
            received.Timestamp, received.Authorization, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }
}
