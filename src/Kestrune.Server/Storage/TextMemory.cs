namespace Kestrune.Server.Storage;

/// <summary>
/// What the rules computed for stored texts, kept for the texts of the last <c>limit</c> to <c>2 limit</c> additions:
/// when the newer half is full it becomes the older one, and a text found in the older half moves to the newer. (Dropping
/// everything at the limit made every player's next call compute again at once, each time a busy server's players had
/// bought that many new decorations.)
/// </summary>
internal sealed class TextMemory<TValue>
{
    private readonly int _limit;
    private readonly object _turn = new();
    private Half _newer = new();
    private Half _older = new();

    public TextMemory(int limit) => _limit = limit;

    private sealed class Half
    {
        public readonly System.Collections.Concurrent.ConcurrentDictionary<byte[], TValue> Values = new(Utf8Keys.Instance);
        public readonly System.Collections.Concurrent.ConcurrentDictionary<byte[], TValue>.AlternateLookup<ReadOnlySpan<byte>> Lookup;
        public int Added;

        public Half() => Lookup = Values.GetAlternateLookup<ReadOnlySpan<byte>>();
    }

    public bool TryGet(ReadOnlySpan<byte> text, out TValue value)
    {
        var newer = Volatile.Read(ref _newer);
        if (newer.Lookup.TryGetValue(text, out value!)) return true;
        if (!Volatile.Read(ref _older).Lookup.TryGetValue(text, out value!)) return false;
        Remember(text, value);
        return true;
    }

    public void Remember(ReadOnlySpan<byte> text, TValue value)
    {
        var newer = Volatile.Read(ref _newer);
        newer.Lookup[text] = value;
        if (Interlocked.Increment(ref newer.Added) < _limit) return;
        lock (_turn)
        {
            if (!ReferenceEquals(_newer, newer)) return;
            Volatile.Write(ref _older, newer);
            Volatile.Write(ref _newer, new Half());
        }
    }
}
