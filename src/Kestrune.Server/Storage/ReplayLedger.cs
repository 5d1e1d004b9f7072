using System.Runtime.InteropServices;

namespace Kestrune.Server.Storage;

/// <summary>
/// The signed calls whose changes were committed, kept in the database until their timestamp leaves the
/// signature window: written in the same transaction as the changes, so a repeat that the answer cache cannot
/// serve (another program on the same database, or a server started again within the window) still changes
/// nothing. Only a hash of the timestamp and signature is kept, never the answer.
/// Rows are numbered in the order they were written, so a batch's rows go to the table's last page (a key of the
/// hash put them on random pages of the second's range, a third of a batch's WAL frames). Whether a call was seen is
/// answered from memory (a hit checked on the table): every committed row is read in once (all of them at the first
/// write, later only the rows past the last one read when another program on the file has committed), the writer's
/// own rows are kept as it writes them, those of the open batch apart until it commits (a savepoint's rollback takes
/// its call's rows back from them). Rows whose second has left the window are removed from the start of the
/// signing-second index, a few seconds' worth at a time, and from memory with them.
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
        /// <summary>The last row read in or committed by this writer; every row up to it was committed.</summary>
        internal long LastSeq;
        /// <summary>Whether rows past <see cref="LastSeq"/> may have been committed by another connection (and at the start).</summary>
        internal bool ReadInDue = true;
        /// <summary>The open batch's rows, in the order written: committed with it, or taken back with a call's savepoint.</summary>
        internal readonly List<(long Seq, long Second, byte[] Hash)> Pending = [];

        /// <summary>Where a call's rows begin among the batch's (at its savepoint).</summary>
        internal int Mark()
        {
            lock (Gate) return Pending.Count;
        }

        /// <summary>A call's savepoint was rolled back: its rows are gone.</summary>
        internal void TakeBack(int mark)
        {
            lock (Gate)
            {
                if (mark < Pending.Count) Pending.RemoveRange(mark, Pending.Count - mark);
            }
        }

        /// <summary>The batch committed: its rows are known as committed ones.</summary>
        internal void Committed()
        {
            lock (Gate)
            {
                foreach (var (seq, second, hash) in Pending)
                {
                    Add(second, hash);
                    if (seq > LastSeq) LastSeq = seq;
                }
                Pending.Clear();
            }
        }

        /// <summary>The batch failed as a whole: none of its rows is kept; what lies past the last row is read again.</summary>
        internal void Abandoned()
        {
            lock (Gate)
            {
                Pending.Clear();
                ReadInDue = true;
            }
        }

        /// <summary>Another connection has committed: rows past the last one known may be its.</summary>
        internal void OtherCommitted()
        {
            lock (Gate) ReadInDue = true;
        }

        internal void Add(long second, byte[] hash)
        {
            if (!BySecond.TryGetValue(second, out var keys)) BySecond[second] = keys = new HashSet<ulong>();
            keys.Add(KeyOf(hash));
        }

        internal bool IsPending(long second, byte[] hash)
        {
            foreach (var row in Pending)
            {
                if (row.Second == second && row.Hash.AsSpan().SequenceEqual(hash)) return true;
            }
            return false;
        }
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
            if (seen.ReadInDue)
            {
                // Whatever lies past the last row known was committed (by another program on the file, or before this
                // server started): the transaction holds the write lock, and its own rows are the pending ones.
                ReadIn(db, seen);
                seen.ReadInDue = false;
            }
            // A key memory knows is looked for among its second's rows (its first bytes may be another call's); any other
            // is new unless this batch has written it.
            if (seen.BySecond.TryGetValue(signedAtSeconds, out var keys) && keys.Contains(key)
                    ? db.Scalar<long>("SELECT count(*) FROM signed_call_log WHERE signed_at = $s AND call_hash = $h;", ("$s", signedAtSeconds), ("$h", hash)) != 0
                    : seen.IsPending(signedAtSeconds, hash))
            {
                return false;
            }
            db.Run("INSERT INTO signed_call_log (signed_at, call_hash) VALUES ($s, $h);", ("$s", signedAtSeconds), ("$h", hash));
            seen.Pending.Add((db.LastInsertRowId(), signedAtSeconds, hash));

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
            seen.Add(second, hash);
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
