namespace Kestrune.Server.Storage;

/// <summary>
/// The signed calls whose changes were committed, kept in the database until their timestamp leaves the
/// signature window: written in the same transaction as the changes, and looked up in it, so a repeat that
/// the answer cache cannot serve (another program on the same database, or a server started again within the
/// window) still changes nothing. Only a hash of the timestamp and signature is kept, never the answer.
/// Rows are keyed by the second the call was signed first: a repeat carries the same timestamp, so it finds the
/// same key; new rows go to the end of the table instead of a random page, and rows whose second has left the
/// window are removed from its start, a few seconds' worth at a time, without reading the rest.
/// </summary>
internal static class ReplayLedger
{
    /// <summary>How often, at most, rows whose window has passed are removed.</summary>
    private const long PruneIntervalSeconds = 1;

    /// <summary>The most signing seconds one removal takes, so catching up after a pause stays a short statement.</summary>
    private const long PruneChunkSeconds = 4;


    public const string CreateTable =
        """
        CREATE TABLE IF NOT EXISTS signed_calls (
            signed_at INTEGER NOT NULL,
            call_hash BLOB NOT NULL,
            PRIMARY KEY (signed_at, call_hash)
        ) WITHOUT ROWID;
        """;

    /// <summary>
    /// Records the call inside its transaction (rolled back with it when the call fails) and tells whether it is
    /// new: false when a call with this key was committed before, a repeat that must change nothing. Removes rows
    /// whose window has passed now and then.
    /// </summary>
    public static bool TryRecord(Db db, byte[] hash, long signedAtSeconds, long nowSeconds, long windowSeconds)
    {
        if (db.Execute("INSERT INTO signed_calls (signed_at, call_hash) VALUES ($s, $h) ON CONFLICT DO NOTHING;",
                ("$s", signedAtSeconds), ("$h", hash)) == 0)
        {
            return false;
        }
        ref var schedule = ref db.Database.NextLedgerPruneAt;
        var next = Interlocked.Read(ref schedule);
        // A schedule far ahead of this clock was set before the clock moved back (a test's, or a corrected one): it prunes now.
        if ((nowSeconds < next && next <= nowSeconds + PruneIntervalSeconds) || Interlocked.CompareExchange(ref schedule, nowSeconds + PruneIntervalSeconds, next) != next) return true;
        // A timestamp is accepted up to the window before now; its second (cut down to whole seconds) one more.
        db.Execute("DELETE FROM signed_calls WHERE signed_at < min($cut, (SELECT min(signed_at) FROM signed_calls) + $chunk);",
            ("$cut", nowSeconds - windowSeconds - 1), ("$chunk", PruneChunkSeconds));
        return true;
    }

    /// <summary>
    /// Moves the rows of the earlier table (keyed by the hash alone, with the end of their window) into this one,
    /// so calls committed before an upgrade are still refused as repeats within their window.
    /// </summary>
    public static void TakeOverEarlierTable(Db db, long windowSeconds, long nowSeconds)
    {
        if (!HasEarlierTable(db)) return;
        db.Execute("INSERT INTO signed_calls (signed_at, call_hash) SELECT expires_at - $w, call_hash FROM replayed_calls WHERE expires_at >= $now ON CONFLICT DO NOTHING;",
            ("$w", windowSeconds), ("$now", nowSeconds));
        db.Execute("DROP TABLE replayed_calls;");
    }

    /// <summary>Whether the earlier table is still there (read first, so that a start without it writes nothing).</summary>
    public static bool HasEarlierTable(Db db) =>
        db.Scalar<long>("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'replayed_calls';") != 0;
}
