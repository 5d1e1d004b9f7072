namespace Kestrune.Engine.Assets;

/// <summary>
/// One object per name for as long as anyone holds it: a second request while the first is still in use gets the
/// same object instead of a new copy; once nobody holds it the collector may take it, and the next request makes it
/// again. For things that a name always makes alike and that are never changed (generated pictures). Thread-safe.
/// </summary>
public sealed class SharedByName<T>(Func<string, T?> make) where T : class
{
    private readonly Dictionary<string, WeakReference<T>> _made = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private int _pruneAt = 64;

    /// <summary>The object of <paramref name="name"/>, made when none is held (null when the maker gives none).</summary>
    public T? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_lock)
        {
            if (_made.TryGetValue(name, out var held) && held.TryGetTarget(out var kept))
                return kept;
        }
        // Made outside the lock: two threads asking at once may both make it, and the first one kept wins.
        var made = make(name);
        if (made is null)
            return null;
        lock (_lock)
        {
            if (_made.TryGetValue(name, out var held) && held.TryGetTarget(out var kept))
                return kept;
            _made[name] = new WeakReference<T>(made);
            if (_made.Count >= _pruneAt)
                Prune();
            return made;
        }
    }

    /// <summary>Names whose object is still held (for tests and diagnostics).</summary>
    public int Count
    {
        get
        {
            lock (_lock)
                return _made.Count(e => e.Value.TryGetTarget(out _));
        }
    }

    private void Prune()
    {
        foreach (var (name, held) in _made.ToArray())
        {
            if (!held.TryGetTarget(out _))
                _made.Remove(name);
        }
        _pruneAt = Math.Max(64, _made.Count * 2);
    }
}
