using System.Runtime.InteropServices;

namespace Kestrune.Server.Storage;

/// <summary>
/// The signed calls whose changes were committed, kept in the database until their timestamp leaves the
/// signature window: written in the same transaction as the changes, so a repeat that the answer cache cannot
/// serve (another program on the same database, or a server started again within the window) still changes
/// nothing. Only a hash of the timestamp and signature is kept, never the answer.
/// Rows are numbered in the order they were written, so a batch's rows go to the table's last page (a key of the
/// hash put them on random pages of the second's range, a third of a batch's WAL frames). Whether a call was seen is
/// answered from memory (a hit checked on the table): every committed row is read in once (all of them at the first write, later only the rows
/// past the last one read, which another program may have added), and this transaction's own rows, which a
/// savepoint's rollback takes back, are looked for among the table's last rows. Rows whose second has left the
/// window are removed from the start of the signing-second index, a few seconds' worth at a time, and from memory
/// with them.
/// </summary>
internal static class ReplayLedger
{
    /// <summary>How often, at most, rows whose window has passed are removed.</summary>
    private const long PruneIntervalSeconds = 1;

    /// <summary>The most signing seconds one removal takes, so catching up after a pause stays a short statement.</summary>
    private const long PruneChunkSeconds = 4;

    public const string CreateTable =
        """
        CREATE TABLE IF NOT EXISTS signed_call_log (
            seq INTEGER PRIMARY KEY,
            signed_at INTEGER NOT NULL,
            call_hash BLOB NOT NULL
        );
        """;

    public const string CreateIndex = "CREATE INDEX IF NOT EXISTS signed_call_log_by_second ON signed_call_log (signed_at);";

    /// <summary>The committed rows of one database, by signing second (one instance a database, used by its writer).</summary>
    internal sealed class Seen
    {
        internal readonly object Gate = new();
        /// <summary>The first 8 bytes of each committed hash, by signing second: a full window at thousands of calls a
        /// second is millions of keys, so a hit is checked on the table (a repeat is rare, the answer cache serves most).</summary>
        internal readonly Dictionary<long, HashSet<ulong>> BySecond = new();
        /// <summary>The last row read in; every row up to it was committed.</summary>
        internal long LastSeq;
        /// <summary>The write batch the rows were last read in at (rows written after it in that batch may yet roll back).</summary>
        internal long ReadInBatch = -1;
    }

    /// <summary>
    /// Records the call inside its transaction (rolled back with it when the call fails) and tells whether it is
    /// new: false when a call with this key was committed before, or recorded earlier in this transaction, a repeat
    /// that must change nothing. Removes rows whose window has passed now and then.
    /// </summary>
    public static bool TryRecord(Db db, byte[] hash, long signedAtSeconds, long nowSeconds, long windowSeconds)
    {
        if (db.Speculation is not null) throw new SpeculationAbandoned("the replay ledger");
        var seen = db.Database.LedgerSeen;
        var key = KeyOf(hash);
        lock (seen.Gate)
        {
            var batch = db.Database.WriteBatchSerial;
            if (seen.ReadInBatch != batch)
            {
                // The batch's first record: whatever lies past the last row read was committed (by this server before,
                // or by another program on the file), since the batch holds the write lock and has written none yet.
                ReadIn(db, seen);
                seen.ReadInBatch = batch;
            }
            var known = seen.BySecond.TryGetValue(signedAtSeconds, out var keys) && keys.Contains(key);
            // A known key is looked for among its second's rows, any other among the rows past the last one read.
            if (db.Scalar<long>(known
                        ? "SELECT count(*) FROM signed_call_log WHERE signed_at = $s AND call_hash = $h;"
                        : "SELECT count(*) FROM signed_call_log WHERE seq > $last AND signed_at = $s AND call_hash = $h;",
                    ("$last", seen.LastSeq), ("$s", signedAtSeconds), ("$h", hash)) != 0)
            {
                return false;
            }
            db.Run("INSERT INTO signed_call_log (signed_at, call_hash) VALUES ($s, $h);", ("$s", signedAtSeconds), ("$h", hash));

            ref var schedule = ref db.Database.NextLedgerPruneAt;
            var next = schedule;
            // A schedule far ahead of this clock was set before the clock moved back (a test's, or a corrected one): it prunes now.
            if (nowSeconds < next && next <= nowSeconds + PruneIntervalSeconds) return true;
            schedule = nowSeconds + PruneIntervalSeconds;
            // A timestamp is accepted up to the window before now; its second (cut down to whole seconds) one more.
            // The newest row is kept, so the numbering never goes back below the last row read.
            var oldest = db.Scalar<long?>("SELECT min(signed_at) FROM signed_call_log;");
            if (oldest is null) return true;
            var cut = Math.Min(nowSeconds - windowSeconds - 1, oldest.Value + PruneChunkSeconds);
            db.Run("DELETE FROM signed_call_log WHERE signed_at < $cut AND seq < (SELECT max(seq) FROM signed_call_log);", ("$cut", cut));
            // Memory forgets the same seconds once the deletion is committed, which it is unless the batch fails:
            // then the rows stay on disk, are not read in again, and their window has passed anyway.
            List<long>? gone = null;
            foreach (var second in seen.BySecond.Keys) if (second < cut) (gone ??= new()).Add(second);
            if (gone is not null) foreach (var second in gone) seen.BySecond.Remove(second);
            return true;
        }
    }

    /// <summary>Reads in the committed rows past the last one read (all of them at a server's first write).</summary>
    private static void ReadIn(Db db, Seen seen)
    {
        var last = seen.LastSeq;
        foreach (var (seq, second, hash) in db.Query("SELECT seq, signed_at, call_hash FROM signed_call_log WHERE seq > $last ORDER BY seq;",
                     r => (r.GetInt64(0), r.GetInt64(1), (byte[])r.GetValue(2)), ("$last", last)))
        {
            if (!seen.BySecond.TryGetValue(second, out var keys)) seen.BySecond[second] = keys = new HashSet<ulong>();
            keys.Add(KeyOf(hash));
            seen.LastSeq = seq;
        }
    }

    private static ulong KeyOf(byte[] hash)
    {
        Span<byte> bytes = stackalloc byte[8];
        bytes.Clear();
        hash.AsSpan(0, Math.Min(hash.Length, 8)).CopyTo(bytes);
        return MemoryMarshal.Read<ulong>(bytes);
    }

    /// <summary>
    /// Moves the rows of the earlier tables (keyed by the hash alone with the end of their window, or by the signing
    /// second and the hash) into this one, in the transaction that drops them, so calls committed before an upgrade
    /// are still refused as repeats within their window.
    /// </summary>
    public static void TakeOverEarlierTables(Db db, long windowSeconds, long nowSeconds)
    {
        if (HasTable(db, "replayed_calls"))
        {
            db.Run("INSERT INTO signed_call_log (signed_at, call_hash) SELECT expires_at - $w, call_hash FROM replayed_calls WHERE expires_at >= $now ORDER BY expires_at;",
                ("$w", windowSeconds), ("$now", nowSeconds));
            db.Run("DROP TABLE replayed_calls;");
        }
        if (HasTable(db, "signed_calls"))
        {
            db.Run("INSERT INTO signed_call_log (signed_at, call_hash) SELECT signed_at, call_hash FROM signed_calls ORDER BY signed_at;");
            db.Run("DROP TABLE signed_calls;");
        }
    }

    /// <summary>Whether an earlier table is still there (read first, so that a start without one writes nothing).</summary>
    public static bool HasEarlierTables(Db db) => HasTable(db, "replayed_calls") || HasTable(db, "signed_calls");

    private static bool HasTable(Db db, string name) =>
        db.Scalar<long>("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $n;", ("$n", name)) != 0;
}
