/*
 * Holds small generic helpers: a tree node and three ways to reuse memory. ObjectPool and
 * TemporaryList keep idle objects in a queue, while TemporaryArrayContainer borrows from the
 * shared array pool. In each of these the borrower must give the item back and then stop using it,
 * since a later rent may hand it to someone else. The disposable wrappers do the giving back at
 * the end of a using block. The two queues are used without a lock.
 */
using System.Buffers;
using System.Collections;

namespace Kestrune;

/// <summary>A plain tree node; enumerating it yields its direct children.</summary>
public sealed class Node<T> : IEnumerable<Node<T>>
{
    public T Data { get; }
    public Node<T>? Parent { get; set; }
    public List<Node<T>> Children { get; } = new();

    public Node(T data)
    {
        Data = data;
    }

    public bool IsRoot => Parent is null;

    public Node<T> AddChild(T value)
    {
        // Both links are set here; assigning Parent elsewhere changes no Children list.
        var child = new Node<T>(value) { Parent = this };
        Children.Add(child);
        return child;
    }

    public IEnumerator<Node<T>> GetEnumerator() => Children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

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
        _initializer?.Invoke(item);
        return item;
    }

    /// <summary>
    /// Return each rented object once; a second enqueue would let two renters hold the same object.
    /// </summary>
    public void Return(T item) => _pool.Enqueue(item);
}

/// <summary>A snapshot of a list in an array rented from the shared pool; dispose to give the array back.</summary>
public sealed class TemporaryArrayContainer<T> : IDisposable
{
    private T[]? _contents;

    public int Size { get; }

    public TemporaryArrayContainer(IReadOnlyList<T> itemsToClone)
    {
        Size = itemsToClone.Count;
        // The rented array may be longer than asked, so reads stop at Size, not at the array's
        // length: five items may sit in an array of sixteen.
        _contents = ArrayPool<T>.Shared.Rent(Size);
        for (int i = 0; i < Size; i++)
        {
            _contents[i] = itemsToClone[i];
        }
    }

    public IEnumerable<T> Contents
    {
        get
        {
            // Being in an iterator, this check runs when enumeration starts, not when the property
            // is read.
            var contents = _contents ?? throw new ObjectDisposedException(nameof(TemporaryArrayContainer<T>));
            for (int i = 0; i < Size; i++)
            {
                yield return contents[i];
            }
        }
    }

    public void Dispose()
    {
        if (_contents is null)
        {
            return;
        }
        ArrayPool<T>.Shared.Return(_contents);
        // Makes a second Dispose return early instead of giving the same array back twice.
        _contents = null;
    }
}

/// <summary>A per-type pool of scratch lists, so per-frame code does not allocate one per call.</summary>
public sealed class TemporaryList<T>
{
    private static TemporaryList<T>? _instance;

    public static TemporaryList<T> Instance => _instance ??= new TemporaryList<T>();

    private readonly Queue<List<T>> _listQueue = new();

    public List<T> Rent() => _listQueue.Count > 0 ? _listQueue.Dequeue() : new List<T>();

    public void Return(List<T> list)
    {
        // Emptied here so that the next renter starts with no items; the list keeps its capacity.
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
            _disposed = true;
            _pool.Return(List);
        }
    }
}
