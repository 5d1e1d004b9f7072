using System.Collections.Concurrent;

namespace Kestrune.Server.Storage;

/// <summary>
/// Each player's sections as its last call beside the writer committed them, and the records read from them, for the
/// next call of the player to start from instead of reading them from a snapshot (the read and its records were a
/// sixth of such a call). An entry is used only by a call holding the player's lock (<see cref="PlayerLocks"/>) whose
/// snapshot came at the same count of commits that may change anyone (<see cref="Speculation.Epoch"/>) as the commit
/// it holds: any other commit makes every entry stale. Work that changes the player in the writer removes its entry.
/// Entries are never changed: a call copies what it takes.
/// </summary>
internal sealed class PlayerCache
{
    /// <summary>Most section text kept (UTF-8 bytes), past which every entry is dropped at once.</summary>
    private const long MaxBytes = 32L * 1024 * 1024;

    private readonly ConcurrentDictionary<long, Entry> _entries = new();
    private long _bytes;

    internal sealed class Entry(long epoch, Dictionary<string, SectionText?> sections, Dictionary<string, object> read, long bytes)
    {
        public long Epoch { get; } = epoch;
        public IReadOnlyDictionary<string, SectionText?> Sections { get; } = sections;
        /// <summary>Records read from the sections whose members cannot change (see <see cref="PlayerState.Get{T}"/>).</summary>
        public IReadOnlyDictionary<string, object> Read { get; } = read;
        public long Bytes { get; } = bytes;
    }

    public int Count => _entries.Count;

    /// <summary>The player's entry when it holds for a snapshot taken at <paramref name="epoch"/>.</summary>
    public Entry? Find(long accountId, long epoch) =>
        _entries.TryGetValue(accountId, out var entry) && entry.Epoch == epoch ? entry : null;

    public void Keep(long accountId, Entry entry)
    {
        if (_entries.TryGetValue(accountId, out var old)) Interlocked.Add(ref _bytes, -old.Bytes);
        _entries[accountId] = entry;
        if (Interlocked.Add(ref _bytes, entry.Bytes) > MaxBytes)
        {
            _entries.Clear();
            Interlocked.Exchange(ref _bytes, 0);
        }
    }

    public void Forget(long accountId)
    {
        if (_entries.TryRemove(accountId, out var old)) Interlocked.Add(ref _bytes, -old.Bytes);
    }
}
