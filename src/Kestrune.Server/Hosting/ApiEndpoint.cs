namespace Kestrune.Server.Hosting;

public enum SignatureRule
{
    /// <summary>The call must carry a valid signature and timestamp.</summary>
    Required,
    /// <summary>Sent without a signature by the game; a signature, when present, must be valid.</summary>
    Optional,
    /// <summary>Never signed (the tutorial's progress reports).</summary>
    None,
}

/// <summary>One path of the game API and how the server answers it.</summary>
public sealed record ApiEndpoint(string Path, int Api, ApiHandler? Handler)
{
    public SignatureRule Signature { get; init; } = SignatureRule.Required;

    /// <summary>The body's <c>session_id</c> must name a live session; the handler then sees its account.</summary>
    public bool NeedsSession { get; init; } = true;

    /// <summary>An empty body counts as an empty object (the title's common/param without a session).</summary>
    public bool AllowsEmptyBody { get; init; }

    /// <summary>The case answered when the session was ended by a transfer of its account (else the user-auth case).</summary>
    public int? TransferredSessionCase { get; init; }

    /// <summary>The handler needs no database, so no transaction is opened for it.</summary>
    public bool UsesDatabase { get; init; } = true;

    /// <summary>The handler only reads: it runs on a read connection of its own, beside other requests.</summary>
    public bool ReadsOnly { get; init; }

    /// <summary>
    /// The handler reads and changes only rows of the session's own account (through <see cref="Storage.Db.Write"/>
    /// where it needs no count), and nothing outside the database that a second run would repeat: its rules may run
    /// on a read snapshot beside the writer, and again in the writer when that snapshot cannot be used.
    /// </summary>
    public bool ChangesOnlyItsPlayer { get; init; }

    /// <summary>
    /// With <see cref="ChangesOnlyItsPlayer"/>: false runs the rules in the writer all the same (under the player's
    /// lock, so that calls of other players beside the writer stay valid), for a call whose rules cost the writer less
    /// than a snapshot of their own would cost (the login, which mostly only checks its day and reads its answer after
    /// the commit).
    /// </summary>
    public bool RulesBesideWriter { get; init; } = true;

    /// <summary>
    /// With <see cref="RulesBesideWriter"/> false: the rules run beside the writer all the same in the first call of its
    /// account on a game day that this server sees (the day's first login starts the day's videos, quests and login
    /// bonuses: work that, in the writer, made the first logins of many players wait for each other one by one).
    /// </summary>
    public bool RulesBesideWriterOnNewDay { get; init; }

    /// <summary>A body longer than this is refused (HTTP 413) before it is read whole; none: the server's own limit.
    /// For the unsigned endpoints, which anyone on the network can call.</summary>
    public long? MaxBodyBytes { get; init; }

    /// <summary>Answered even while the app-update switch is on.</summary>
    public bool IgnoresAppUpdate { get; init; }

    /// <summary>
    /// Reads and checks the body before the transaction, off the single writer (a call whose
    /// <see cref="ApiCall.Db"/> is not open); the handler takes the result with <see cref="ApiCall.Prepared{T}"/>.
    /// A failure it throws is answered there, after the session check, as if the handler had thrown it.
    /// </summary>
    public Func<ApiCall, object>? Prepare { get; init; }
}
