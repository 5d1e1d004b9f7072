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
internal sealed class ReplayCache
{
    public const int MaxEntries = 4096;
    public const long MaxBytes = 32L * 1024 * 1024;
    private static readonly TimeSpan PruneInterval = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private long _bytes;
    private DateTimeOffset _nextPrune;

    private sealed class Entry(DateTimeOffset expiresAt)
    {
        public DateTimeOffset ExpiresAt { get; } = expiresAt;
        public TaskCompletionSource<byte[]?> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long Size { get; set; }
    }

    public static string Key(string timestamp, string authorization) => timestamp + "\n" + authorization;

    /// <summary>
    /// Claims the key for a first call (true: run it, then <see cref="Complete"/> or <see cref="Abandon"/>),
    /// or hands out the task of the earlier call's answer (false; a null answer means: run it after all).
    /// </summary>
    public bool TryBegin(string key, DateTimeOffset now, DateTimeOffset expiresAt, out Task<byte[]?> earlier)
    {
        lock (_lock)
        {
            Prune(now);
            if (_entries.TryGetValue(key, out var existing))
            {
                earlier = existing.Answer.Task;
                return false;
            }
            _entries[key] = new Entry(expiresAt);
            earlier = Task.FromResult<byte[]?>(null);
            return true;
        }
    }

    /// <summary>Keeps the answer of a claimed call for its repeats.</summary>
    public void Complete(string key, byte[] answer)
    {
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var entry)) return;
            entry.Size = answer.Length + key.Length * 2L;
            _bytes += entry.Size;
            entry.Answer.TrySetResult(answer);
            TrimToBounds();
        }
    }

    /// <summary>Forgets a claimed call that produced no answer to repeat (a fault of the server): a repeat runs anew.</summary>
    public void Abandon(string key)
    {
        lock (_lock)
        {
            if (!_entries.Remove(key, out var entry)) return;
            _bytes -= entry.Size;
            entry.Answer.TrySetResult(null);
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
        List<string>? expired = null;
        foreach (var (key, entry) in _entries)
        {
            if (entry.ExpiresAt < now && entry.Answer.Task.IsCompleted) (expired ??= []).Add(key);
        }
        if (expired is null) return;
        foreach (var key in expired) Remove(key);
    }

    private void TrimToBounds()
    {
        if (_entries.Count <= MaxEntries && _bytes <= MaxBytes) return;
        // Down to three quarters at once, so that a full cache sorts its entries now and then, not on every call.
        var entryGoal = MaxEntries * 3 / 4;
        var byteGoal = MaxBytes * 3 / 4;
        foreach (var key in _entries.Where(p => p.Value.Answer.Task.IsCompleted).OrderBy(p => p.Value.ExpiresAt).Select(p => p.Key).ToList())
        {
            if (_entries.Count <= entryGoal && _bytes <= byteGoal) return;
            Remove(key);
        }
    }

    private void Remove(string key)
    {
        if (_entries.Remove(key, out var entry)) _bytes -= entry.Size;
    }
}
