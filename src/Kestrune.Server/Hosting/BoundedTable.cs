using System.Collections.Concurrent;

namespace Kestrune.Server.Hosting;

/// <summary>
/// A table of hints shared by every request, emptied once it holds <c>bound</c> keys, so that it cannot grow without end.
/// Its size is counted apart: a concurrent dictionary's own count takes every one of its locks, and the first calls of a
/// thousand players at once (every one a new key) spent a fifth of the server's time queued on them.
/// </summary>
internal sealed class BoundedTable<TKey, TValue>(int bound, IEqualityComparer<TKey>? comparer = null) where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, TValue> _table = new(comparer);
    // Keys added since the table was last emptied: its size, but for a key added while another thread empties the table
    // (counted once too often or too few times), which is all a bound needs.
    private int _added;

    public bool TryGetValue(TKey key, out TValue value) => _table.TryGetValue(key, out value!);

    public void Set(TKey key, TValue value)
    {
        if (Volatile.Read(ref _added) >= bound && !_table.ContainsKey(key))
        {
            _table.Clear();
            Volatile.Write(ref _added, 0);
        }
        if (_table.TryAdd(key, value)) Interlocked.Increment(ref _added);
        else _table[key] = value;
    }

    /// <summary>The keys held (takes every lock of the table: for tests).</summary>
    internal int Count => _table.Count;
}
