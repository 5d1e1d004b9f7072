using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Server.Storage;

/// <summary>
/// The signed calls whose changes were committed, kept in the database until their timestamp leaves the
/// signature window: written in the same transaction as the changes, and looked up in it, so a repeat that
/// the answer cache cannot serve (another program on the same database, or a server started again within the
/// window) still changes nothing. Only a hash of the timestamp and signature is kept, never the answer.
/// </summary>
internal static class ReplayLedger
{
    /// <summary>How often, at most, rows whose window has passed are removed.</summary>
    private static readonly TimeSpan PruneInterval = TimeSpan.FromMinutes(1);

    private static long s_nextPruneAt;

    public const string CreateTable =
        """
        CREATE TABLE IF NOT EXISTS replayed_calls (
            call_hash BLOB PRIMARY KEY,
            expires_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        """;

    public static byte[] Hash(string replayKey) => SHA256.HashData(Encoding.UTF8.GetBytes(replayKey));

    /// <summary>True when a call with this key was committed and its window has not passed.</summary>
    public static bool WasCommitted(Db db, byte[] hash, long nowSeconds) =>
        db.Scalar<long>("SELECT count(*) FROM replayed_calls WHERE call_hash = $h AND expires_at >= $now;", ("$h", hash), ("$now", nowSeconds)) > 0;

    /// <summary>Records the call inside its transaction; removes expired rows now and then.</summary>
    public static void Record(Db db, byte[] hash, long expiresAtSeconds, long nowSeconds)
    {
        db.Execute("INSERT INTO replayed_calls (call_hash, expires_at) VALUES ($h, $exp) ON CONFLICT(call_hash) DO UPDATE SET expires_at = excluded.expires_at;",
            ("$h", hash), ("$exp", expiresAtSeconds));
        var next = Interlocked.Read(ref s_nextPruneAt);
        if (nowSeconds < next || Interlocked.CompareExchange(ref s_nextPruneAt, nowSeconds + (long)PruneInterval.TotalSeconds, next) != next) return;
        db.Execute("DELETE FROM replayed_calls WHERE expires_at < $now;", ("$now", nowSeconds));
    }
}
