/*
 * Hands out idle objects oldest first and builds a new one through the factory when none is idle.
 */
using System.Buffers;
using System.Collections;

namespace Kestrune;

/// <summary>Recycles objects first in, first out; every rented object passes through the initializer.</summary>
public sealed class ObjectPool<T>
{
    private readonly Func<T> _factory;
    private readonly Action<T>? _initializer;
    private readonly Queue<T> _pool = new();

    public ObjectPool(Func<T> factory, Action<T>? initializer = null)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _initializer = initializer;
    }

    public int IdleCount => _pool.Count;

    public T Rent()
    {
        T item = _pool.Count > 0 ? _pool.Dequeue() : _factory();
        // Recycled objects arrive just as they were returned, so any state reset belongs in this
        // initializer, which runs for new ones too.
        _initializer?.Invoke(item);
        return item;
    }

    public void Return(T item) => _pool.Enqueue(item);
}
