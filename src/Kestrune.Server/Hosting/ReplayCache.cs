using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Server.Hosting;

/// <summary>
/// The answers of signed calls still inside the signature window, by timestamp and signature. A call
/// that arrives again with the same two (a replay, or a network layer's resend) is answered with the
/// first call's bytes and runs nothing, so a repeated "users/register" makes one account and a repeated
/// transfer issue keeps the first code. A copy arriving while the first is still running waits for it.
/// The signature covers method, host, path and body, so the pair names one exact request; entries are
/// kept only until the timestamp leaves the window (then the signature check refuses the call anyway).
/// Bounded by <see cref="MaxEntries"/> and <see cref="MaxBytes"/>: beyond them the entries closest to
/// expiry go first.
/// </summary>
/// <remarks>
/// A busy server keeps thousands of answers here for a fraction of a second each: as objects of their own they
/// outlived the young collections and were collected with the whole heap, about once a second under load, each
/// time stopping every request for milliseconds. So an entry is a value in one table, keyed by a hash of its key,
/// and its answer is copied into blocks of a few large arrays kept for the server's life (taken as they are first
/// needed); only a repeat gets a copy of its own. The blocks live outside the collected heap: as large arrays, the
/// first seconds of a busy server's filling them counted towards the large-object budget and set off whole-heap
/// collections that every request waited through.
/// </remarks>
internal sealed class ReplayCache : IDisposable
{
    public const int MaxEntries = 4096;
    public const long MaxBytes = 32L * 1024 * 1024;
    private static readonly TimeSpan PruneInterval = TimeSpan.FromSeconds(1);

    /// <summary>Bytes of one answer block; an answer takes as many as it needs, chained.</summary>
    private const int BlockSize = 1024;
    private const int BlocksPerChunk = 256;
    /// <summary>What an entry counts beside its answer (its table slot and key).</summary>
    private const int EntryOverhead = 64;
    private const int NoBlock = -1;

    private readonly Lock _lock = new();
    // Sized for the bound (and the calls in flight beyond it) at once: grown as a busy server fills it, each larger
    // table was another large allocation.
    private readonly Dictionary<ReplayKey, Entry> _entries = new(MaxEntries + InFlightAllowance);
    private const int InFlightAllowance = 256;
    // The few copies that wait for a call still running; most calls never have one.
    private readonly Dictionary<ReplayKey, TaskCompletionSource<byte[]?>> _waiting = new();
    // The bounds keep the blocks in use to about MaxBytes plus a part-filled block an entry.
    private readonly List<nint> _chunks = [];
    private bool _disposed;
    private int[] _nextBlock = [];
    private int _freeBlock = NoBlock;
    private long _bytes;
    private DateTimeOffset _nextPrune;
    // Reused by the prune and the trim, so that neither allocates on a busy server.
    private readonly List<ReplayKey> _expired = [];
    private ReplayKey[] _trimKeys = [];
    private long[] _trimExpiries = [];

    private struct Entry
    {
        public long ExpiresAtTicks;
        public bool Complete;
        public int FirstBlock;
        public int Length;
        public long Size;
    }

    /// <summary>
    /// Claims the key for a first call (true: run it, then <see cref="Complete"/> or <see cref="Abandon"/>),
    /// or hands out the task of the earlier call's answer (false; a null answer means: run it after all).
    /// </summary>
    public bool TryBegin(ReplayKey callKey, DateTimeOffset now, DateTimeOffset expiresAt, out Task<byte[]?> earlier)
    {
        lock (_lock)
        {
            Prune(now);
            ref var existing = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, callKey, out var found);
            if (found)
            {
                if (existing.Complete)
                {
                    earlier = Task.FromResult<byte[]?>(ReadAnswer(existing));
                }
                else
                {
                    ref var waiter = ref CollectionsMarshal.GetValueRefOrAddDefault(_waiting, callKey, out var waiting);
                    if (!waiting) waiter = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
                    earlier = waiter!.Task;
                }
                return false;
            }
            existing = new Entry { ExpiresAtTicks = expiresAt.UtcTicks, FirstBlock = NoBlock };
            earlier = NoAnswer;
            return true;
        }
    }

    private static readonly Task<byte[]?> NoAnswer = Task.FromResult<byte[]?>(null);

    /// <summary>Keeps the answer of a claimed call for its repeats.</summary>
    public void Complete(ReplayKey callKey, ReadOnlySpan<byte> answer)
    {
        lock (_lock)
        {
            // A repeat waiting for it gets a copy of its own (the caller's bytes are lent).
            if (_waiting.Remove(callKey, out var waiter)) waiter.TrySetResult(answer.ToArray());
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, callKey);
            if (Unsafe.IsNullRef(ref entry) || _disposed) return;
            int firstBlock;
            try
            {
                firstBlock = WriteAnswer(answer);
            }
            catch (OutOfMemoryException)
            {
                // No room for the copy: the call is forgotten (a repeat runs anew) rather than kept without its answer.
                _entries.Remove(callKey);
                return;
            }
            entry.FirstBlock = firstBlock;
            entry.Length = answer.Length;
            entry.Size = answer.Length + EntryOverhead;
            entry.Complete = true;
            _bytes += entry.Size;
            TrimToBounds();
        }
    }

    /// <summary>Forgets a claimed call that produced no answer to repeat (a fault of the server): a repeat runs anew.</summary>
    public void Abandon(ReplayKey callKey)
    {
        lock (_lock)
        {
            Remove(callKey);
            if (_waiting.Remove(callKey, out var waiter)) waiter.TrySetResult(null);
        }
    }

    public int Count
    {
        get
        {
            lock (_lock) return _entries.Count;
        }
    }

    private void Prune(DateTimeOffset now)
    {
        if (now < _nextPrune) return;
        _nextPrune = now + PruneInterval;
        var nowTicks = now.UtcTicks;
        _expired.Clear();
        foreach (var (key, entry) in _entries)
        {
            if (entry.ExpiresAtTicks < nowTicks && entry.Complete) _expired.Add(key);
        }
        foreach (var key in _expired) Remove(key);
        _expired.Clear();
    }

    private void TrimToBounds()
    {
        if (_entries.Count <= MaxEntries && _bytes <= MaxBytes) return;
        // Down to three quarters at once, so that a full cache sorts its entries now and then, not on every call.
        var entryGoal = MaxEntries * 3 / 4;
        var byteGoal = MaxBytes * 3 / 4;
        if (_trimKeys.Length < _entries.Count)
        {
            _trimKeys = new ReplayKey[_entries.Count * 2];
            _trimExpiries = new long[_entries.Count * 2];
        }
        var count = 0;
        foreach (var (key, entry) in _entries)
        {
            if (!entry.Complete) continue;
            _trimKeys[count] = key;
            _trimExpiries[count] = entry.ExpiresAtTicks;
            count++;
        }
        Array.Sort(_trimExpiries, _trimKeys, 0, count);
        for (var i = 0; i < count; i++)
        {
            if (_entries.Count <= entryGoal && _bytes <= byteGoal) break;
            Remove(_trimKeys[i]);
        }
    }

    private void Remove(ReplayKey key)
    {
        if (!_entries.Remove(key, out var entry)) return;
        if (!entry.Complete) return;
        _bytes -= entry.Size;
        FreeBlocks(entry.FirstBlock);
    }

    /// <summary>Copies the answer into blocks; the first of their chain. Blocks taken before a failure are given back.</summary>
    private int WriteAnswer(ReadOnlySpan<byte> answer)
    {
        var first = NoBlock;
        var last = NoBlock;
        for (var offset = 0; offset < answer.Length; offset += BlockSize)
        {
            int block;
            try
            {
                block = TakeBlock();
            }
            catch (OutOfMemoryException)
            {
                if (first != NoBlock) FreeBlocks(first);
                throw;
            }
            var length = Math.Min(BlockSize, answer.Length - offset);
            answer.Slice(offset, length).CopyTo(BlockSpan(block));
            _nextBlock[block] = NoBlock;
            if (last == NoBlock) first = block;
            else _nextBlock[last] = block;
            last = block;
        }
        return first;
    }

    private byte[] ReadAnswer(in Entry entry)
    {
        var answer = new byte[entry.Length];
        var block = entry.FirstBlock;
        for (var offset = 0; offset < answer.Length; offset += BlockSize)
        {
            BlockSpan(block)[..Math.Min(BlockSize, answer.Length - offset)].CopyTo(answer.AsSpan(offset));
            block = _nextBlock[block];
        }
        return answer;
    }

    private unsafe Span<byte> BlockSpan(int block) =>
        new((byte*)_chunks[block / BlocksPerChunk] + block % BlocksPerChunk * BlockSize, BlockSize);

    private int TakeBlock()
    {
        if (_freeBlock == NoBlock)
        {
            var chunk = _chunks.Count;
            var memory = AllocateChunk();
            try
            {
                Array.Resize(ref _nextBlock, (chunk + 1) * BlocksPerChunk);
            }
            catch (OutOfMemoryException)
            {
                FreeChunk(memory);
                throw;
            }
            _chunks.Add(memory);
            for (var i = BlocksPerChunk - 1; i >= 0; i--)
            {
                var block = chunk * BlocksPerChunk + i;
                _nextBlock[block] = _freeBlock;
                _freeBlock = block;
            }
        }
        var taken = _freeBlock;
        _freeBlock = _nextBlock[taken];
        return taken;
    }

    private static unsafe nint AllocateChunk() => (nint)NativeMemory.Alloc(BlockSize * BlocksPerChunk);

    private static unsafe void FreeChunk(nint chunk) => NativeMemory.Free((void*)chunk);

    /// <summary>Gives the blocks back; the cache then keeps nothing (a later call runs as a new one).</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            FreeChunks();
        }
        GC.SuppressFinalize(this);
    }

    ~ReplayCache() => FreeChunks();

    private void FreeChunks()
    {
        if (_disposed) return;
        _disposed = true;
        _entries.Clear();
        foreach (var chunk in _chunks) FreeChunk(chunk);
        _chunks.Clear();
        _nextBlock = [];
        _freeBlock = NoBlock;
        _bytes = 0;
    }

    private void FreeBlocks(int block)
    {
        while (block != NoBlock)
        {
            var next = _nextBlock[block];
            _nextBlock[block] = _freeBlock;
            _freeBlock = block;
            block = next;
        }
    }
}

/// <summary>
/// What a signed call is known by among its repeats: a SHA-256 of its timestamp and signature (a collision would
/// hand one call another's answer, so a cryptographic hash), made once a call and used by the answer cache and the
/// ledger alike.
/// </summary>
internal readonly record struct ReplayKey(ulong A, ulong B, ulong C, ulong D)
{
    /// <summary>The key of a call signed at <paramref name="timestamp"/> with <paramref name="authorization"/>.</summary>
    public static ReplayKey Of(string timestamp, string authorization) => Of(timestamp, "\n", authorization);

    /// <summary>The key of one text (the two parts above, joined by a line break, hash the same).</summary>
    public static ReplayKey Of(string text) => Of(text, "", "");

    private static ReplayKey Of(string first, string separator, string second)
    {
        var byteCount = Encoding.UTF8.GetMaxByteCount(first.Length + separator.Length + second.Length);
        Span<byte> utf8 = byteCount <= 1024 ? stackalloc byte[byteCount] : new byte[byteCount];
        var length = Encoding.UTF8.GetBytes(first, utf8);
        length += Encoding.UTF8.GetBytes(separator, utf8[length..]);
        length += Encoding.UTF8.GetBytes(second, utf8[length..]);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(utf8[..length], hash);
        var words = MemoryMarshal.Cast<byte, ulong>(hash);
        return new ReplayKey(words[0], words[1], words[2], words[3]);
    }

    /// <summary>The hash's 32 bytes, as the ledger stores them.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[32];
        var words = MemoryMarshal.Cast<byte, ulong>(bytes.AsSpan());
        (words[0], words[1], words[2], words[3]) = (A, B, C, D);
        return bytes;
    }
}
