using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Server.Hosting;
using Kestrune.Server.Security;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Features.Migration;

/// <summary>
/// Account transfer. The old device asks for a code ("migration_codes/users"), which the server keeps
/// only as a hash, with the device's exported local data. The new device sends user code and transfer
/// code ("…/sessions"): on a match the code is used up, every session of the account ends (the old
/// device's next call learns that the account moved), a new session is issued and the export handed
/// over. The new device then confirms ("…/confirm"), which may be repeated. Codes expire; a code that
/// is guessed wrong too often is locked for a while.
/// </summary>
internal static class MigrationEndpoints
{
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromDays(7);
    /// <summary>Wrong tries with one code before it locks.</summary>
    public const int MaxFailedTries = 5;
    public static readonly TimeSpan Lockout = TimeSpan.FromMinutes(30);
    /// <summary>Largest local-data export kept with a code.</summary>
    public const int MaxLocalDataLength = 256 * 1024;

    /// <summary>Case of "…/sessions" for any pair that does not take over an account (as the game expects).</summary>
    public const int CaseSendCodeRefused = 10;
    /// <summary>Case of "…/confirm" when this session took over no account with that code.</summary>
    public const int CaseNotInMigration = 10;
    /// <summary>Case of "…/cancel" when the account has already moved to another device.</summary>
    public const int CaseMigrationCompleted = 13;

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("migration_codes/users", ApiNumbers.MigrationIssue, Issue),
        new("migration_codes/users/sessions", ApiNumbers.MigrationSessions, TakeOver) { NeedsSession = false },
        new("migration_codes/users/confirm", ApiNumbers.MigrationConfirm, Confirm),
        new("migration_codes/users/cancel", ApiNumbers.MigrationCancel, Cancel) { TransferredSessionCase = CaseMigrationCompleted },
        // The code is kept only as a hash, so it cannot be shown again; no screen of the game asks.
        new("migration_codes/users/get", ApiNumbers.MigrationGet, null),
    ];

    private static ApiAnswer Issue(ApiCall call)
    {
        var request = call.Read<MigrationGenerateCodeRequest>();
        var localData = request.local_data ?? "";
        if (localData.Length > MaxLocalDataLength) throw call.Fail(ApiStatus.CaseParameterError, "local data too long");
        var code = TransferCode.Create();
        call.Db.Write(
            """
            INSERT INTO transfer_codes (account_id, code_hash, local_data, issued_at, expires_at)
            VALUES ($a, $h, $d, $now, $exp)
            ON CONFLICT(account_id) DO UPDATE SET code_hash = excluded.code_hash, local_data = excluded.local_data,
                issued_at = excluded.issued_at, expires_at = excluded.expires_at, failed_tries = 0, locked_until = NULL,
                used_at = NULL, used_by_selector = NULL, confirmed_at = NULL;
            """,
            ("$a", call.Account.Id), ("$h", TransferCode.Hash(code)), ("$d", localData), ("$now", call.NowSeconds),
            ("$exp", call.NowSeconds + (long)CodeLifetime.TotalSeconds));
        return new ApiAnswer(new MigrationGenerateCodeResponse { migration_code = code }, call.Success());
    }

    private sealed record CodeRow(byte[] Hash, string? LocalData, long ExpiresAt, int FailedTries, long? LockedUntil, long? UsedAt, string? UsedBy);

    private static CodeRow? FindCode(Db db, long accountId) =>
        db.QuerySingle("SELECT code_hash, local_data, expires_at, failed_tries, locked_until, used_at, used_by_selector FROM transfer_codes WHERE account_id = $a;",
            r => new CodeRow(r.GetBlobOrNull(0)!, r.GetStringOrNull(1), r.GetInt64(2), r.GetInt32(3), r.GetInt64OrNull(4), r.GetInt64OrNull(5), r.GetStringOrNull(6)),
            ("$a", accountId));

    private static ApiAnswer TakeOver(ApiCall call)
    {
        var request = call.Read<MigrationSendCodeRequest>();
        var refused = new ApiAnswer(null, ApiStatus.Error(call.Api, CaseSendCodeRefused));
        var userCode = request.user_code?.Trim();
        if (!UserCode.IsWellFormed(userCode)) return refused;
        var account = AccountStore.FindByUserCode(call.Db, userCode!);
        if (account is null) return refused;
        var row = FindCode(call.Db, account.Id);
        if (row is null || row.UsedAt is not null || row.ExpiresAt <= call.NowSeconds) return refused;
        if (row.LockedUntil is { } until && until > call.NowSeconds) return refused;

        var typed = TransferCode.HashOfTyped(request.migration_code);
        if (typed is null || !TransferCode.Matches(typed, row.Hash))
        {
            var tries = row.FailedTries + 1;
            call.Db.Write("UPDATE transfer_codes SET failed_tries = $t, locked_until = $l WHERE account_id = $a;",
                ("$t", tries >= MaxFailedTries ? 0 : tries),
                ("$l", tries >= MaxFailedTries ? call.NowSeconds + (long)Lockout.TotalSeconds : null),
                ("$a", account.Id));
            call.CommitDespiteFailure();
            return refused;
        }

        var sessionId = AccountStore.CreateSession(call.Db, account.Id, call.NowSeconds);
        SessionToken.TryParse(sessionId, out var token);
        AccountStore.RevokeSessions(call.Db, account.Id, SessionRevokeReason.Transferred, call.NowSeconds, exceptSelector: token.Selector);
        call.Db.Write(
            "UPDATE transfer_codes SET used_at = $now, used_by_selector = $s, local_data = NULL, failed_tries = 0, locked_until = NULL WHERE account_id = $a;",
            ("$now", call.NowSeconds), ("$s", token.Selector), ("$a", account.Id));
        return new ApiAnswer(new MigrationSendCodeResponse { session_id = sessionId, local_data = row.LocalData ?? "" }, call.Success());
    }

    private static ApiAnswer Confirm(ApiCall call)
    {
        var request = call.Read<MigrationConfirmationRequest>();
        var row = FindCode(call.Db, call.Account.Id);
        var typed = TransferCode.HashOfTyped(request.migration_code);
        if (row is null || row.UsedAt is null || row.UsedBy != call.SessionSelector || typed is null || !TransferCode.Matches(typed, row.Hash))
        {
            throw call.Fail(CaseNotInMigration, "no transfer of this session with that code");
        }
        call.Db.Write("UPDATE transfer_codes SET confirmed_at = coalesce(confirmed_at, $now) WHERE account_id = $a;",
            ("$now", call.NowSeconds), ("$a", call.Account.Id));
        return new ApiAnswer(new MigrationConfirmationResponse(), call.Success());
    }

    private static ApiAnswer Cancel(ApiCall call)
    {
        // An unused code is withdrawn; with none issued there is nothing to withdraw, which is success too.
        call.Db.Write("DELETE FROM transfer_codes WHERE account_id = $a AND used_at IS NULL;", ("$a", call.Account.Id));
        return new ApiAnswer(new MigrationCancelResponse(), call.Success());
    }
}
