/*
 * Copies a list into a pooled array, so items later added to or removed from the source do not
 * show in Contents; finish enumerating before Dispose, which lets others rent the array.
 */
using System.Buffers;
using System.Collections;

namespace Kestrune;

/// <summary>A snapshot of a list in an array rented from the shared pool; dispose to give the array back.</summary>
public sealed class TemporaryArrayContainer<T> : IDisposable
{
    private T[]? _contents;

    public int Size { get; }

    public TemporaryArrayContainer(IReadOnlyList<T> itemsToClone)
    {
        Size = itemsToClone.Count;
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
            var contents = _contents ?? throw new ObjectDisposedException(nameof(TemporaryArrayContainer<T>));
            // Bounded by Size because the pool may rent out a longer array with leftover values
            // past the copied items.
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
        _contents = null;
    }
}
