namespace Kestrune.Server.Storage;

/// <summary>
/// The writes of one call whose rules ran on a read snapshot beside the writer, kept in their order for the writer
/// to make, and the tables they change: a later read of one of those would not see the call's own change, so it is
/// refused (<see cref="SpeculationAbandoned"/>) and the call runs in the writer as before.
/// </summary>
internal sealed class Speculation
{
    private readonly List<(string Sql, (string Name, object? Value)[] Args)> _writes = [];
    private readonly List<string> _tables = [];
    // A write whose table was not told apart: every later read is refused.
    private bool _anyTable;

    /// <summary>The writer's count of commits that could change any player (<see cref="GameDatabase.IsCurrent"/>)
    /// before the snapshot was taken.</summary>
    public long Epoch { get; set; }

    public bool HasWrites => _writes.Count > 0;

    public void Record(string sql, (string Name, object? Value)[] args)
    {
        // The values are the caller's: a copy, so that a later change of its array changes nothing here.
        _writes.Add((sql, ((string Name, object? Value)[])args.Clone()));
        if (WrittenTableOf(sql) is { } table)
        {
            if (!HasTable(table)) _tables.Add(table);
        }
        else
        {
            _anyTable = true;
        }
    }

    private bool HasTable(string table)
    {
        foreach (var known in _tables)
        {
            if (string.Equals(known, table, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>Refuses a read of a table this call has written.</summary>
    public void CheckRead(string sql)
    {
        if (_writes.Count == 0) return;
        if (_anyTable) throw new SpeculationAbandoned("a read after a write");
        foreach (var table in _tables)
        {
            if (MentionsWord(sql, table)) throw new SpeculationAbandoned("a read of " + table + " after writing it");
        }
    }

    /// <summary>Makes the writes, in their order, in the writer's transaction.</summary>
    public void Apply(Db db)
    {
        foreach (var (sql, args) in _writes) db.Run(sql, args);
    }

    // The statements are the callers' constant texts: each one's table is found once (its words were cut out of it at
    // every write), up to a bound for texts made on the fly.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?> WrittenTables = new(StringComparer.Ordinal);
    private const int MaxWrittenTables = 4096;

    private static string? WrittenTableOf(string sql)
    {
        if (WrittenTables.TryGetValue(sql, out var known)) return known;
        var table = WrittenTable(sql);
        if (WrittenTables.Count < MaxWrittenTables) WrittenTables.TryAdd(sql, table);
        return table;
    }

    /// <summary>The table an INSERT, REPLACE, UPDATE or DELETE statement changes; none for any other text.</summary>
    internal static string? WrittenTable(string sql)
    {
        var words = Words(sql, 6);
        string? At(int i) => i < words.Count ? words[i] : null;
        if (Is(At(0), "INSERT") || Is(At(0), "REPLACE"))
        {
            var i = Is(At(1), "OR") ? 3 : 1;
            return Is(At(i), "INTO") ? At(i + 1) : null;
        }
        if (Is(At(0), "UPDATE")) return Is(At(1), "OR") ? At(3) : At(1);
        if (Is(At(0), "DELETE") && Is(At(1), "FROM")) return At(2);
        return null;
    }

    private static bool Is(string? word, string keyword) => string.Equals(word, keyword, StringComparison.OrdinalIgnoreCase);

    // The first few words of a statement (letters, digits and '_'); a statement that starts otherwise (a WITH, a
    // comment) gives words that match no form above.
    private static List<string> Words(string sql, int most)
    {
        var words = new List<string>(most);
        var i = 0;
        while (words.Count < most && i < sql.Length)
        {
            while (i < sql.Length && char.IsWhiteSpace(sql[i])) i++;
            var start = i;
            while (i < sql.Length && IsWordChar(sql[i])) i++;
            if (i == start) break;
            words.Add(sql[start..i]);
        }
        return words;
    }

    private static bool IsWordChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';

    internal static bool MentionsWord(string sql, string word)
    {
        for (var at = sql.IndexOf(word, StringComparison.OrdinalIgnoreCase); at >= 0; at = sql.IndexOf(word, at + 1, StringComparison.OrdinalIgnoreCase))
        {
            var before = at == 0 || !IsWordChar(sql[at - 1]);
            var end = at + word.Length;
            if (before && (end == sql.Length || !IsWordChar(sql[end]))) return true;
        }
        return false;
    }
}

/// <summary>A call whose rules ran beside the writer needs the writer after all (it runs there again, as before).</summary>
internal sealed class SpeculationAbandoned(string reason) : Exception(reason);

/// <summary>
/// One lock a player, held by a call from before its rules read the player's rows until their writes are committed,
/// so that two calls of one player never run on the same snapshot. A lock lives while a call holds or waits for it.
/// </summary>
internal sealed class PlayerLocks
{
    private readonly Dictionary<long, Entry> _entries = new();

    private sealed class Entry
    {
        public readonly SemaphoreSlim Gate = new(1, 1);
        public int Users;
    }

    /// <summary>Waits for the player's lock; disposing the result lets the next call of the player go on.</summary>
    public async ValueTask<Held> TakeAsync(long accountId, CancellationToken cancellationToken)
    {
        Entry entry;
        lock (_entries)
        {
            if (!_entries.TryGetValue(accountId, out entry!))
            {
                entry = new Entry();
                _entries[accountId] = entry;
            }
            entry.Users++;
        }
        try
        {
            await entry.Gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            Leave(accountId, entry);
            throw;
        }
        return Held.Of(this, accountId, entry);
    }

    private void Leave(long accountId, Entry entry)
    {
        lock (_entries)
        {
            if (--entry.Users == 0) _entries.Remove(accountId);
        }
    }

    /// <summary>The players with a call holding or waiting for their lock.</summary>
    public int Count
    {
        get
        {
            lock (_entries) return _entries.Count;
        }
    }

    public readonly struct Held : IDisposable
    {
        private readonly PlayerLocks? _locks;
        private readonly long _accountId;
        private readonly Entry? _entry;

        private Held(PlayerLocks locks, long accountId, Entry entry)
        {
            _locks = locks;
            _accountId = accountId;
            _entry = entry;
        }

        internal static Held Of(PlayerLocks locks, long accountId, object entry) => new(locks, accountId, (Entry)entry);

        public void Dispose()
        {
            if (_entry is null) return;
            _entry.Gate.Release();
            _locks!.Leave(_accountId, _entry);
        }
    }
}
