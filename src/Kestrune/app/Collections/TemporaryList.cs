/*
 * Lends out lists from one lazily created instance per element type, either by Rent and Return or
 * through RentScope, whose container returns the list on Dispose.
 */
using System.Buffers;
using System.Collections;

namespace Kestrune;

/// <summary>A per-type pool of scratch lists, so per-frame code does not allocate one per call.</summary>
public sealed class TemporaryList<T>
{
    private static TemporaryList<T>? _instance;

    public static TemporaryList<T> Instance => _instance ??= new TemporaryList<T>();

    private readonly Queue<List<T>> _listQueue = new();

    public List<T> Rent() => _listQueue.Count > 0 ? _listQueue.Dequeue() : new List<T>();

    public void Return(List<T> list)
    {
        // Clearing on return is what makes Rent give an empty list; the caller must not use its
        // own reference after this.
        list.Clear();
        _listQueue.Enqueue(list);
    }

    public ListContainer RentScope() => new(this);

    public sealed class ListContainer : IDisposable
    {
        private readonly TemporaryList<T> _pool;
        private bool _disposed;

        public List<T> List { get; }

        internal ListContainer(TemporaryList<T> pool)
        {
            _pool = pool;
            List = pool.Rent();
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            // Keeps a second Dispose from queueing the list twice, which would lend it to two
            // users at once.
            _disposed = true;
            _pool.Return(List);
        }
    }
}
