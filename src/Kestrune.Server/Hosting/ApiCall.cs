using System.Text.Json;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Hosting;

/// <summary>A failure answer: the transaction is rolled back and the status sent with an empty envelope.</summary>
public sealed class ApiFailure(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;
}

/// <summary>What a handler answers: the response record (its <c>common_param</c> is filled in) and the status.</summary>
public readonly record struct ApiAnswer(BaseResponse? Response, int Status)
{
    /// <summary>
    /// Builds the response after the commit, in a read transaction of its own: what it reads is this call's
    /// committed state (or a later one), and the writer is not held while it reads and builds.
    /// </summary>
    public static ApiAnswer ReadLater(Func<Db, BaseResponse> build, int status) => new(null, status) { BuildFromDb = build };

    public Func<Db, BaseResponse>? BuildFromDb { get; init; }

    /// <summary>
    /// Builds the response after the transaction, off the writer, from what the handler kept (its player state's
    /// section texts, which nothing changes once the handler has returned): reading the answer's sections into its
    /// records was a tenth of the single writer's time. The build must not use the database.
    /// </summary>
    public static ApiAnswer Later(Func<BaseResponse> build, int status) => new(null, status) { Build = build };

    /// <summary>
    /// As <see cref="Later(Func{BaseResponse}, int)"/>, the response's <c>user_data</c> (which the build leaves empty)
    /// written from the stored texts of its sections (<see cref="PlayerState.Stored"/>): reading them into records
    /// only to write them again was a seventh of the server's time under the game's calls.
    /// </summary>
    public static ApiAnswer Later(Func<BaseResponse> build, StoredUserData userData, int status) =>
        new(null, status) { Build = build, UserData = userData };

    /// <summary>The sections the answer's <c>user_data</c> is written from; none when the response holds its own.</summary>
    public StoredUserData? UserData { get; private init; }

    private Func<BaseResponse>? Build { get; init; }

    /// <summary>The response given or built now; one built from the database after the commit is read by the host.</summary>
    public BaseResponse? Finish() => Response ?? Build?.Invoke();
}

public delegate ApiAnswer ApiHandler(ApiCall call);

/// <summary>One API request while its handler runs, inside its transaction.</summary>
public sealed class ApiCall
{
    internal ApiCall(ServerServices services, ApiEndpoint endpoint, Db? db, byte[] body, JsonElement root, DateTimeOffset now)
    {
        Services = services;
        Endpoint = endpoint;
        _db = db;
        Body = body;
        Root = root;
        Now = now;
        NowSeconds = now.ToUnixTimeSeconds();
        Today = GameDay.Of(now);
    }

    internal ServerServices Services { get; }
    public ApiEndpoint Endpoint { get; }
    private readonly Db? _db;

    public Db Db => _db ?? throw new InvalidOperationException("This endpoint runs without the database.");
    public byte[] Body { get; }
    /// <summary>The body as a JSON object (an empty object for an endpoint that accepts no body).</summary>
    public JsonElement Root { get; }
    public DateTimeOffset Now { get; }
    public long NowSeconds { get; }
    /// <summary>The game day of <see cref="Now"/> (turning at 05:00 JST).</summary>
    public long Today { get; }
    public int Api => Endpoint.Api;

    /// <summary>The session's account, for endpoints that need a session.</summary>
    public Account Account => AccountOrNull ?? throw new InvalidOperationException("This endpoint has no session.");
    internal Account? AccountOrNull { get; set; }
    /// <summary>The selector of the session that made the call (never the secret part).</summary>
    public string? SessionSelector { get; internal set; }

    /// <summary>The master data of the call, taken at its first use: the rules of one call read one version of the
    /// file (and do not look for a newer one at every row they read).</summary>
    public MasterDataTables Master => _master ??= Services.Master.Current;

    private MasterDataTables? _master;

    /// <summary>The body read as a request record; a body that does not fit is a parameter error.</summary>
    public T Read<T>()
    {
        try
        {
            return KestruneJson.Deserialize<T>(Body);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw Fail(ApiStatus.CaseParameterError, "body does not read as " + typeof(T).Name);
        }
    }

    private object? _prepared;
    private ApiFailure? _preparedFailure;

    /// <summary>What the endpoint's <see cref="ApiEndpoint.Prepare"/> made of the body; its failure is thrown here.</summary>
    public T Prepared<T>() where T : class
    {
        if (_preparedFailure is { } failure) throw new ApiFailure(failure.Status, failure.Message);
        return _prepared as T ?? throw new InvalidOperationException("This endpoint prepares no " + typeof(T).Name + ".");
    }

    internal void SetPrepared(object? prepared, ApiFailure? failure)
    {
        _prepared = prepared;
        _preparedFailure = failure;
    }

    public int Success(int @case = ApiStatus.CaseOk) => ApiStatus.Success(Api, @case);

    public ApiFailure Fail(int @case, string reason) => new(ApiStatus.Error(Api, @case), reason);

    /// <summary>
    /// Keeps the call's changes although the answer is a failure (a counted failed try, for instance).
    /// </summary>
    public void CommitDespiteFailure() => Db.Commit();
}
