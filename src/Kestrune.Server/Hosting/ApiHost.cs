using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server.Security;
using Kestrune.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Hosting;

/// <summary>
/// Every POST to the game API: the checks in their fixed order (known endpoint, maintenance,
/// signature and timestamp, app version, body, session), then the endpoint's handler inside one
/// transaction, then the answer with its <c>common_param</c>. A refused call changes nothing, and a
/// signed call that arrives again unchanged gets the first answer without running again (<see cref="ReplayCache"/>).
/// API outcomes travel as HTTP 200 with their status code; the game treats any other HTTP status as
/// a connection problem and offers a retry, which a refused call would only repeat.
/// </summary>
internal sealed class ApiHost
{
    private const string JsonContentType = "application/json";
    private static ReadOnlySpan<byte> SessionIdKey => "session_id"u8;

    private readonly ServerServices _services;

    public ApiHost(ServerServices services)
    {
        _services = services;
    }

    public async Task HandleAsync(HttpContext context, string? path)
    {
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        path ??= "";
        if (!_services.Endpoints.TryGetValue(path, out var endpoint))
        {
            _services.Logger.LogDebug("POST /{Path}: no such endpoint", path);
            await WriteBytesAsync(context, Serialize(null, ApiStatus.Error(ApiNumbers.Unknown, ApiStatus.CaseUnknownEndpoint))).ConfigureAwait(false);
            return;
        }

        byte[] body;
        try
        {
            if (endpoint.MaxBodyBytes is { } max
                && context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            {
                limit.MaxRequestBodySize = max;
            }
            body = await ReadBodyAsync(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            context.Response.StatusCode = e.StatusCode;
            return;
        }

        var signature = CheckSignature(context, endpoint, body);
        ReplayKey? replayKey = null;
        if (signature.ReplayKey is { } key)
        {
            var expiresAt = signature.SignedAt + _services.Verifier.Window;
            while (!_services.Replays.TryBegin(key, _services.Clock.UtcNow, expiresAt, out var earlier))
            {
                var first = await earlier.WaitAsync(context.RequestAborted).ConfigureAwait(false);
                if (first is not null)
                {
                    _services.Logger.LogInformation("POST /{Path}: a repeat of an answered call, given the first answer", path);
                    await WriteBytesAsync(context, first).ConfigureAwait(false);
                    return;
                }
                // The first copy ended in a fault of the server and changed nothing: this one runs as a new call.
            }
            replayKey = key;
        }

        try
        {
            int status;
            BaseResponse? response;
            StoredUserData? userData;
            try
            {
                (status, response, userData) = await AnswerAsync(context, endpoint, body, signature).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A fault of the server itself, not of the call: nothing was committed, and the game offers a retry.
                _services.Logger.LogError(e, "POST /{Path} failed inside the server", path);
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return;
            }
            _services.Logger.LogDebug("POST /{Path}: {Status}", path, status);
            using var answer = SerializePooled(response, status, userData);
            if (replayKey is not null)
            {
                _services.Replays.Complete(replayKey.Value, answer.Span);
                replayKey = null;
            }
            await WriteBytesAsync(context, answer.Memory).ConfigureAwait(false);
        }
        finally
        {
            if (replayKey is { } abandoned) _services.Replays.Abandon(abandoned);
        }
    }

    // Awaited once, at once: its state machine comes from a pool instead of a new one every call.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<(int Status, BaseResponse? Response, StoredUserData? UserData)> AnswerAsync(HttpContext context, ApiEndpoint endpoint, byte[] body, SignatureOutcome signature)
    {
        var api = endpoint.Api;
        var (maintenance, _) = _services.Switches.Maintenance;
        if (maintenance) return (ApiStatus.Maintenance(api), null, null);

        if (!signature.Accepted) return (ApiStatus.Error(api, ApiStatus.CaseRequestAuthError), null, null);

        if (_services.Switches.AppUpdateNeeded && !endpoint.IgnoresAppUpdate) return (ApiStatus.Error(api, ApiStatus.CaseAppUpdateNeeded), null, null);

        if (endpoint.Handler is not { } handler) return (ApiStatus.Error(api, ApiStatus.CaseNotAvailable), null, null);

        JsonDocument document;
        try
        {
            document = body.Length == 0 && endpoint.AllowsEmptyBody
                ? JsonDocument.Parse("{}")
                : JsonDocument.Parse(TrimBom(body));
        }
        catch (JsonException)
        {
            return (ApiStatus.Error(api, ApiStatus.CaseParameterError), null, null);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (ApiStatus.Error(api, ApiStatus.CaseParameterError), null, null);
            if (BodyRules.FindFault(document.RootElement) is { } fault)
            {
                _services.Logger.LogDebug("POST /{Path} refused: {Fault}", endpoint.Path, fault);
                return (ApiStatus.Error(api, ApiStatus.CaseParameterError), null, null);
            }
            var now = _services.Clock.UtcNow;
            try
            {
                // What needs no database is done here, beside other requests, rather than in the one writer.
                var (prepared, preparedFailure) = Prepare(endpoint, body, document.RootElement, now);
                if (!endpoint.UsesDatabase)
                {
                    var plain = new ApiCall(_services, endpoint, null, body, document.RootElement, now);
                    plain.SetPrepared(prepared, preparedFailure);
                    var answer = handler(plain);
                    return (answer.Status, answer.Finish(), answer.UserData);
                }
                // A call that only reads changes nothing when repeated (the answer cache still answers it); one that
                // writes is marked in its own transaction.
                var replayHash = signature.ReplayKey is { } key && !endpoint.ReadsOnly ? key.ToBytes() : null;
                var windowSeconds = (long)Math.Ceiling(_services.Verifier.Window.TotalSeconds);
                var session = endpoint.NeedsSession ? ParseSession(document.RootElement) : default;
                ApiAnswer Rules(ApiCall call)
                {
                    if (endpoint.NeedsSession) CheckSession(call, endpoint, session);
                    var answer = handler(call);
                    if (ApiStatus.IsSuccess(answer.Status)) call.Db.Commit();
                    return answer;
                }
                ApiAnswer Work(Db db)
                {
                    var call = new ApiCall(_services, endpoint, db, body, document.RootElement, now);
                    call.SetPrepared(prepared, preparedFailure);
                    // A repeat the answer cache could not serve (another program on this database, or a restart
                    // within the window) is refused: its changes were made once already.
                    // Recorded first, in one statement with the check: a call that fails rolls its row back with its changes.
                    if (replayHash is not null && !ReplayLedger.TryRecord(db, replayHash, signature.SignedAt.ToUnixTimeSeconds(), call.NowSeconds, windowSeconds))
                    {
                        throw call.Fail(ApiStatus.CaseRequestAuthError, "a repeat of a committed call");
                    }
                    return Rules(call);
                }
                ApiAnswer Repeated() => new(null, ApiStatus.Error(api, ApiStatus.CaseRequestAuthError));
                var done = endpoint.ReadsOnly
                    ? await _services.Database.ReadAsync(Work, context.RequestAborted).ConfigureAwait(false)
                    : endpoint.ChangesOnlyItsPlayer && endpoint.NeedsSession
                        ? await BesideWriterAsync(session, endpoint, GameDay.Of(now), db =>
                        {
                            var call = new ApiCall(_services, endpoint, db, body, document.RootElement, now);
                            call.SetPrepared(prepared, preparedFailure);
                            return (call, Rules(call));
                        }, Work, replayHash is null ? null : db => ReplayLedger.TryRecord(db, replayHash, signature.SignedAt.ToUnixTimeSeconds(), now.ToUnixTimeSeconds(), windowSeconds),
                            Repeated, context.RequestAborted).ConfigureAwait(false)
                        : await _services.Database.TransactAsync(Work, context.RequestAborted).ConfigureAwait(false);
                // What the answer builds from the data it read is done after the transaction, off the writer.
                if (done.BuildFromDb is { } read && ApiStatus.IsSuccess(done.Status))
                    return (done.Status, await _services.Database.ReadAsync(read, context.RequestAborted).ConfigureAwait(false), null);
                return (done.Status, done.Finish(), done.UserData);
            }
            catch (ApiFailure failure)
            {
                _services.Logger.LogDebug("POST /{Path} refused: {Reason}", endpoint.Path, failure.Message);
                return (failure.Status, null, null);
            }
        }
    }

    /// <summary>
    /// A call that changes only its own player: its session is checked and its rules run on a read snapshot beside the
    /// writer, under its player's lock, and the writer only records the call in the ledger and makes its writes (in
    /// the call's own savepoint of a batch, answered after that batch's commit). It runs whole in the writer, as every
    /// other call does, when its rules need the writer (<see cref="SpeculationAbandoned"/>), when a commit that could
    /// change any player came after its snapshot, when a write fails there, or when its endpoint keeps its rules in the
    /// writer (<see cref="ApiEndpoint.RulesBesideWriter"/>; still under the player's lock).
    /// </summary>
    // Awaited once, at once: its state machine comes from a pool instead of a new one every call.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<ApiAnswer> BesideWriterAsync(ParsedSession session, ApiEndpoint endpoint, long today, Func<Db, (ApiCall Call, ApiAnswer Answer)> rules,
        Func<Db, ApiAnswer> inWriter, Func<Db, bool>? record, Func<ApiAnswer> repeated, CancellationToken cancellationToken)
    {
        var database = _services.Database;
        // Run whole in the writer under the lock held (none: as work that may change anyone).
        Task<ApiAnswer> InWriterAsync(long? locked) => database.TransactAsync(inWriter, onePlayerLocked: locked is not null, cancellationToken);
        long? accountId = session.Valid ? await AccountOfAsync(session.Token.Selector, cancellationToken).ConfigureAwait(false) : null;
        var rulesBeside = endpoint.RulesBesideWriter
                          || (endpoint.RulesBesideWriterOnNewDay && accountId is { } known && IsFirstOfItsDay(known, today));
        for (var attempt = 0; ; attempt++)
        {
            // An account not known before the snapshot (a session committed meanwhile) is taken again with its lock; a
            // call that still finds another one runs in the writer like any call that may change anyone.
            if (attempt == 2) return await database.TransactAsync(inWriter, onePlayerLocked: false, cancellationToken).ConfigureAwait(false);
            using var held = accountId is { } locked ? await database.PlayerLocks.TakeAsync(locked, cancellationToken).ConfigureAwait(false) : default;
            if (!rulesBeside) return await InWriterAsync(accountId).ConfigureAwait(false);
            var speculation = new Speculation();
            (ApiAnswer Answer, ApiFailure? Failure, long? Account, bool Commit) outcome;
            try
            {
                outcome = await database.SpeculateAsync(db =>
                {
                    try
                    {
                        var (call, answer) = rules(db);
                        return (answer, (ApiFailure?)null, call.AccountOrNull?.Id, db.CommitRequested);
                    }
                    catch (ApiFailure failure)
                    {
                        return (default(ApiAnswer), failure, (long?)null, false);
                    }
                }, speculation, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Anything the snapshot cannot answer (or a fault, which the writer meets again and answers as before).
                return await InWriterAsync(accountId).ConfigureAwait(false);
            }
            if (outcome.Account is { } found && found != accountId)
            {
                accountId = found;
                continue;
            }
            var writes = outcome.Commit && speculation.HasWrites;
            if (record is null && !writes)
            {
                if (outcome.Failure is { } refused) throw refused;
                return outcome.Answer;
            }
            Applied applied;
            try
            {
                applied = await database.TransactAsync(db =>
                {
                    if (!database.IsCurrent(speculation.Epoch)) return Applied.Stale;
                    if (record is not null && !record(db)) return Applied.Repeat;
                    if (outcome.Commit)
                    {
                        speculation.Apply(db);
                        db.Commit();
                    }
                    return Applied.Done;
                }, onePlayerLocked: true, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                applied = Applied.Stale;
            }
            switch (applied)
            {
                case Applied.Repeat:
                    return repeated();
                case Applied.Stale:
                    return await InWriterAsync(accountId).ConfigureAwait(false);
            }
            if (outcome.Failure is { } failed) throw failed;
            return outcome.Answer;
        }
    }

    private enum Applied
    {
        Done,
        /// <summary>The ledger already holds the call: a repeat, which changes nothing.</summary>
        Repeat,
        /// <summary>The snapshot may be out of date, or a write failed: the call runs in the writer.</summary>
        Stale,
    }

    // The account of each session selector seen: a session's account never changes (a session is revoked, never moved
    // or removed), so what was read once holds; whether the session is valid is checked in every call's snapshot.
    private readonly BoundedTable<string, long> _sessionAccounts = new(MaxSessionAccounts, StringComparer.Ordinal);
    private const int MaxSessionAccounts = 65_536;

    private async ValueTask<long?> AccountOfAsync(string selector, CancellationToken cancellationToken)
    {
        if (_sessionAccounts.TryGetValue(selector, out var known)) return known;
        var found = await _services.Database.ReadAsync(
            db => db.Scalar<long?>("SELECT account_id FROM sessions WHERE selector = $s;", ("$s", selector)), cancellationToken).ConfigureAwait(false);
        if (found is not { } id) return null;
        _sessionAccounts.Set(selector, id);
        return id;
    }

    // The game day of each account's last call of an endpoint that runs beside the writer on a new day: only a hint of
    // where its rules run (either way they find and change the same), so another program's calls and a restart at
    // most send one more call beside the writer.
    private readonly BoundedTable<long, long> _accountDays = new(MaxAccountDays);
    private const int MaxAccountDays = 65_536;

    /// <summary>Whether this is the first call of the account that this server has seen on game day <paramref name="today"/>; notes it.</summary>
    private bool IsFirstOfItsDay(long accountId, long today)
    {
        if (_accountDays.TryGetValue(accountId, out var day) && day == today) return false;
        _accountDays.Set(accountId, today);
        return true;
    }

    /// <summary>The outcome of the signature check, and for a valid signature the key its repeats are known by.</summary>
    private readonly record struct SignatureOutcome(bool Accepted, ReplayKey? ReplayKey, DateTimeOffset SignedAt);

    private SignatureOutcome CheckSignature(HttpContext context, ApiEndpoint endpoint, byte[] body)
    {
        var host = context.Request.Host.Host;
        if (!_services.ServedHosts.Contains(host.Trim('[', ']')))
        {
            // The signature covers the host the client named; a name this server does not answer to is refused.
            _services.Logger.LogInformation("POST {Path} refused: host {Host} is not served here", context.Request.Path, host);
            return new SignatureOutcome(false, null, default);
        }
        if (endpoint.Signature == SignatureRule.None) return new SignatureOutcome(true, null, default);
        var headers = context.Request.Headers;
        var timestamp = headers[RequestSigner.TimestampHeader].ToString();
        var authorization = headers[RequestSigner.AuthorizationHeader].ToString();
        if (endpoint.Signature == SignatureRule.Optional && timestamp.Length == 0 && authorization.Length == 0) return new SignatureOutcome(true, null, default);

        var check = _services.Verifier.Verify(
            context.Request.Method,
            host,
            context.Request.Path.Value ?? "",
            context.Request.QueryString.Value ?? "",
            body,
            timestamp,
            authorization,
            _services.Clock.UtcNow.UtcDateTime);
        if (check != SignatureCheck.Valid)
        {
            _services.Logger.LogInformation("POST {Path} refused: signature check {Check}", context.Request.Path, check);
            return new SignatureOutcome(false, null, default);
        }
        RequestSigner.TryParseTimestamp(timestamp, out var signedAt);
        return new SignatureOutcome(true, Hosting.ReplayKey.Of(timestamp, authorization), new DateTimeOffset(signedAt, TimeSpan.Zero));
    }

    /// <summary>The body's session id, parsed (its verifier hashed); not valid when it has none or one of the wrong shape.</summary>
    internal readonly record struct ParsedSession(bool Valid, SessionToken Token);

    internal static ParsedSession ParseSession(JsonElement root)
    {
        string? sessionId = null;
        foreach (var property in root.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.String && BodyKeys.Is(property, SessionIdKey))
            {
                sessionId = property.Value.GetString();
            }
        }
        return SessionToken.TryParse(sessionId, out var token) ? new ParsedSession(true, token) : default;
    }

    internal static void CheckSession(ApiCall call, ApiEndpoint endpoint) => CheckSession(call, endpoint, ParseSession(call.Root));

    private static void CheckSession(ApiCall call, ApiEndpoint endpoint, ParsedSession session)
    {
        var lookup = session.Valid ? AccountStore.FindSession(call.Db, session.Token) : AccountStore.NoSession;
        if (lookup.Check == SessionCheck.Valid)
        {
            call.AccountOrNull = lookup.Account;
            call.SessionSelector = lookup.Selector;
            return;
        }
        if (lookup.Check == SessionCheck.Transferred && endpoint.TransferredSessionCase is { } transferredCase)
        {
            throw call.Fail(transferredCase, "the account was transferred away");
        }
        throw call.Fail(ApiStatus.CaseUserAuthError, "session " + lookup.Check);
    }

    /// <summary>The endpoint's body reading ahead of its transaction, its failure kept for the handler's turn.</summary>
    private (object? Prepared, ApiFailure? Failure) Prepare(ApiEndpoint endpoint, byte[] body, JsonElement root, DateTimeOffset now)
    {
        if (endpoint.Prepare is not { } prepare) return (null, null);
        try
        {
            return (prepare(new ApiCall(_services, endpoint, null, body, root, now)), null);
        }
        catch (ApiFailure failure)
        {
            return (null, failure);
        }
    }

    private byte[] Serialize(BaseResponse? response, int status)
    {
        response ??= new BaseResponse();
        response.common_param = CommonParamsFor(status);
        return JsonSerializer.SerializeToUtf8Bytes(response, response.GetType(), KestruneJson.Options);
    }

    /// <summary><see cref="Serialize"/> into a lent buffer, given back once the answer has gone out.</summary>
    private PooledAnswer SerializePooled(BaseResponse? response, int status, StoredUserData? userData)
    {
        response ??= new BaseResponse();
        response.common_param = CommonParamsFor(status);
        return userData is not null
            ? StoredUserData.WriteAnswerPooled(response, userData)
            : PooledAnswer.Write(response, static (writer, r) => JsonSerializer.Serialize(writer, r, r.GetType(), KestruneJson.Options));
    }

    private static async Task WriteBytesAsync(HttpContext context, ReadOnlyMemory<byte> answer)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = JsonContentType;
        // With its length known the answer goes out in one write, not as chunks with an end marker of their own.
        context.Response.ContentLength = answer.Length;
        await context.Response.Body.WriteAsync(answer, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The envelope of every answer: status, the server clock and the data versions being served.</summary>
    internal CommonParams CommonParamsFor(int status)
    {
        var (maintenance, endAt) = _services.Switches.Maintenance;
        return new CommonParams
        {
            status = status,
            request_id = NewRequestId(),
            masterdata_updated_at = _services.Files.MasterData.UpdatedAt,
            localization_jp_updated_at = _services.Files.LocalizationJp.UpdatedAt,
            localization_en_updated_at = _services.Files.LocalizationEn.UpdatedAt,
            requested_at = _services.Clock.UnixSecondsPrecise,
            maintenance_end_at = maintenance ? endAt : null,
            s3_asset_updated_at = _services.Files.AssetStamp,
        };
    }

    private const int RequestIdBytes = 8;
    [ThreadStatic] private static byte[]? t_randomBytes;
    [ThreadStatic] private static int t_randomUsed;

    /// <summary>Eight random bytes in hex; drawn from the system's generator a batch at a time, not once an answer.</summary>
    private static string NewRequestId()
    {
        var pool = t_randomBytes ??= new byte[RequestIdBytes * 64];
        if (t_randomUsed == 0 || t_randomUsed + RequestIdBytes > pool.Length)
        {
            RandomNumberGenerator.Fill(pool);
            t_randomUsed = 0;
        }
        var id = Convert.ToHexStringLower(pool.AsSpan(t_randomUsed, RequestIdBytes));
        // Used bytes are cleared so that none is ever handed out twice.
        pool.AsSpan(t_randomUsed, RequestIdBytes).Clear();
        t_randomUsed += RequestIdBytes;
        if (t_randomUsed == pool.Length) t_randomUsed = 0;
        return id;
    }

    /// <summary>The whole body, copied once when it has all arrived (the server's size limit holds while it is read).</summary>
    // Awaited once, at once: its state machine comes from a pool instead of a new one every call.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    private static async ValueTask<byte[]> ReadBodyAsync(HttpContext context)
    {
        var reader = context.Request.BodyReader;
        while (true)
        {
            var read = await reader.ReadAsync(context.RequestAborted).ConfigureAwait(false);
            if (read.IsCompleted)
            {
                var body = read.Buffer.ToArray();
                reader.AdvanceTo(read.Buffer.End);
                return body;
            }
            reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        }
    }

    private static ReadOnlyMemory<byte> TrimBom(byte[] body) =>
        body.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? body.AsMemory(3) : body;
}
