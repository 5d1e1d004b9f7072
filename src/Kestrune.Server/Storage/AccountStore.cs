using Kestrune.Server.Security;

namespace Kestrune.Server.Storage;

/// <summary>An account row, as the endpoints need it.</summary>
public sealed record Account(long Id, string UserCode, long CreatedAt, long? LastLoginAt, long? LastLoginDay)
{
    /// <summary>The device facts stored with the account (name, OS, version, language), where the lookup read them.</summary>
    public DeviceInfo? Device { get; init; }
}

/// <summary>The device facts a client reports at registration and at every login.</summary>
public sealed record DeviceInfo(int? DeviceType, string? DeviceId, string? DeviceName, string? OsName, string? AppVersion, int? LangType)
{
    /// <summary>Whether a login reporting these facts would change the stored ones (a fact it does not report keeps its value).</summary>
    public bool ChangesAtLogin(DeviceInfo stored) =>
        (DeviceName is not null && !string.Equals(DeviceName, stored.DeviceName, StringComparison.Ordinal))
        || (OsName is not null && !string.Equals(OsName, stored.OsName, StringComparison.Ordinal))
        || (AppVersion is not null && !string.Equals(AppVersion, stored.AppVersion, StringComparison.Ordinal))
        || (LangType is not null && LangType != stored.LangType);
}

public enum SessionRevokeReason
{
    /// <summary>The account was taken over on another device with a transfer code.</summary>
    Transferred = 1,
    /// <summary>The account was deleted.</summary>
    Deleted = 2,
}

public enum SessionCheck
{
    Valid,
    /// <summary>Not a session this server ever issued (or not a session id at all).</summary>
    Unknown,
    /// <summary>Issued, then ended by a transfer of the account.</summary>
    Transferred,
    /// <summary>Issued, then ended by the account's deletion.</summary>
    Deleted,
}

public sealed record SessionLookup(SessionCheck Check, Account? Account, string? Selector);

/// <summary>Accounts and their sessions.</summary>
public static class AccountStore
{
    private const int UserCodeAttempts = 20;

    private const string AccountColumns = "a.id, a.user_code, a.created_at, a.last_login_at, a.last_login_day";

    public static Account Create(Db db, DeviceInfo device, long now)
    {
        for (var attempt = 0; attempt < UserCodeAttempts; attempt++)
        {
            var code = UserCode.Create();
            var inserted = db.Execute(
                """
                INSERT INTO accounts (user_code, created_at, device_type, device_id, device_name, os_name, app_version, lang_type)
                VALUES ($code, $now, $type, $id, $name, $os, $version, $lang)
                ON CONFLICT(user_code) DO NOTHING;
                """,
                ("$code", code), ("$now", now), ("$type", device.DeviceType), ("$id", device.DeviceId), ("$name", device.DeviceName),
                ("$os", device.OsName), ("$version", device.AppVersion), ("$lang", device.LangType));
            if (inserted == 1) return new Account(db.LastInsertRowId(), code, now, null, null);
        }
        throw new InvalidOperationException("No free user code found.");
    }

    /// <summary>Issues a new session for the account; the returned id is the only copy of its secret.</summary>
    public static string CreateSession(Db db, long accountId, long now)
    {
        var (id, token) = SessionToken.Create();
        db.Write("INSERT INTO sessions (selector, verifier_hash, account_id, created_at) VALUES ($s, $h, $a, $now);",
            ("$s", token.Selector), ("$h", token.VerifierHash), ("$a", accountId), ("$now", now));
        return id;
    }

    /// <summary>The answer for a session id of the wrong shape (or none).</summary>
    public static readonly SessionLookup NoSession = new(SessionCheck.Unknown, null, null);

    public static SessionLookup FindSession(Db db, string? sessionId) =>
        SessionToken.TryParse(sessionId, out var token) ? FindSession(db, token) : NoSession;

    /// <summary>The session of a parsed id (its verifier already hashed, which needs no database).</summary>
    public static SessionLookup FindSession(Db db, SessionToken token)
    {
        var row = db.QuerySingle(
            $"""
            SELECT s.verifier_hash, s.revoked_reason, a.deleted_at, a.device_name, a.os_name, a.app_version, a.lang_type, {AccountColumns}
            FROM sessions s JOIN accounts a ON a.id = s.account_id
            WHERE s.selector = $s;
            """,
            // Every signed call looks its session up: read on SQLite's own interface, the hash checked where it lies.
            r => new SessionRow(
                token.Matches(r.Bytes(0)),
                r.Int64OrNull(1),
                r.Int64OrNull(2),
                ReadAccount(r, 7) with
                {
                    Device = new DeviceInfo(null, null, r.StringOrNull(3), r.StringOrNull(4), r.StringOrNull(5), (int?)r.Int64OrNull(6)),
                }),
            r => new SessionRow(
                token.Matches((byte[])r.GetValue(0)),
                r.GetInt64OrNull(1),
                r.GetInt64OrNull(2),
                ReadAccount(r, 7) with
                {
                    Device = new DeviceInfo(null, null, r.GetStringOrNull(3), r.GetStringOrNull(4), r.GetStringOrNull(5), (int?)r.GetInt64OrNull(6)),
                }),
            ("$s", token.Selector));
        if (row is null || !row.HashMatches) return NoSession;
        if (row.Deleted is not null || row.Revoked == (long)SessionRevokeReason.Deleted) return new SessionLookup(SessionCheck.Deleted, null, token.Selector);
        if (row.Revoked == (long)SessionRevokeReason.Transferred) return new SessionLookup(SessionCheck.Transferred, null, token.Selector);
        if (row.Revoked is not null) return NoSession;
        return new SessionLookup(SessionCheck.Valid, row.Account, token.Selector);
    }

    private sealed record SessionRow(bool HashMatches, long? Revoked, long? Deleted, Account Account);

    /// <summary>Ends every live session of the account, except the one given.</summary>
    public static void RevokeSessions(Db db, long accountId, SessionRevokeReason reason, long now, string? exceptSelector = null) =>
        db.Write(
            "UPDATE sessions SET revoked_at = $now, revoked_reason = $r WHERE account_id = $a AND revoked_at IS NULL AND ($keep IS NULL OR selector <> $keep);",
            ("$now", now), ("$r", (long)reason), ("$a", accountId), ("$keep", exceptSelector));

    public static Account? FindByUserCode(Db db, string userCode) =>
        db.QuerySingle($"SELECT {AccountColumns} FROM accounts a WHERE a.user_code = $c AND a.deleted_at IS NULL;", r => ReadAccount(r, 0), ("$c", userCode));

    /// <summary>
    /// Stores what the device reports at login and the first login of a game day, in one statement: a login that
    /// reports nothing new on a day already recorded writes nothing (later logins of the day keep its time).
    /// </summary>
    public static void RecordLogin(Db db, Account account, DeviceInfo device, long now, long gameDay)
    {
        // What the session lookup read tells most later logins of a day that there is nothing to write.
        if (account.LastLoginDay == gameDay && account.Device is { } stored && !device.ChangesAtLogin(stored)) return;
        RecordLogin(db, account.Id, device, now, gameDay);
    }

    private static void RecordLogin(Db db, long accountId, DeviceInfo device, long now, long gameDay) =>
        db.Write(
            """
            UPDATE accounts SET device_name = coalesce($name, device_name), os_name = coalesce($os, os_name),
                app_version = coalesce($version, app_version), lang_type = coalesce($lang, lang_type),
                last_login_at = CASE WHEN last_login_day IS NOT $day THEN $now ELSE last_login_at END, last_login_day = $day
            WHERE id = $a AND (device_name IS NOT coalesce($name, device_name) OR os_name IS NOT coalesce($os, os_name)
                OR app_version IS NOT coalesce($version, app_version) OR lang_type IS NOT coalesce($lang, lang_type)
                OR last_login_day IS NOT $day);
            """,
            ("$name", device.DeviceName), ("$os", device.OsName), ("$version", device.AppVersion), ("$lang", device.LangType),
            ("$now", now), ("$day", gameDay), ("$a", accountId));

    public static void SetDeviceToken(Db db, long accountId, string? token) =>
        db.Write("UPDATE accounts SET device_token = $t WHERE id = $a;", ("$t", token), ("$a", accountId));

    public static string? GetDeviceToken(Db db, long accountId) =>
        db.Scalar<string>("SELECT device_token FROM accounts WHERE id = $a;", ("$a", accountId));

    /// <summary>
    /// Deletes an account: its sessions end, its game state and personal device data are removed. The
    /// row itself stays, without personal data, so that its user code is never handed out again.
    /// </summary>
    public static void Delete(Db db, long accountId, long now)
    {
        RevokeSessions(db, accountId, SessionRevokeReason.Deleted, now);
        foreach (var table in DeletedWithAccount)
        {
            db.Write($"DELETE FROM {table} WHERE account_id = $a;", ("$a", accountId));
        }
        db.Write(
            """
            UPDATE accounts SET deleted_at = $now, device_id = NULL, device_name = NULL, os_name = NULL, device_token = NULL
            WHERE id = $a;
            """,
            ("$now", now), ("$a", accountId));
    }

    /// <summary>
    /// Tables whose rows belong to one account and go with it (a feature adds its own here). Fixed names
    /// only: they are written into the statement.
    /// </summary>
    internal static readonly string[] DeletedWithAccount =
        ["player_sections", "transfer_codes", "received_items", "login_bonus_progress", "daily_sales", "post_login_reports", Features.Market.MarketEndpoints.StockTable];

    private static Account ReadAccount(Microsoft.Data.Sqlite.SqliteDataReader r, int first) =>
        new(r.GetInt64(first), r.GetString(first + 1), r.GetInt64(first + 2), r.GetInt64OrNull(first + 3), r.GetInt64OrNull(first + 4));

    /// <summary>The same columns as <see cref="ReadAccount(Microsoft.Data.Sqlite.SqliteDataReader, int)"/>, from SQLite's own interface.</summary>
    private static Account ReadAccount(DirectRow r, int first) =>
        new(r.Int64(first), r.String(first + 1), r.Int64(first + 2), r.Int64OrNull(first + 3), r.Int64OrNull(first + 4));
}
