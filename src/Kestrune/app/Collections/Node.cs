/*
 * Builds a tree whose links run both ways: AddChild sets the child's parent and lists the child
 * under this node in one step.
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

    /// <summary>
    /// Returns the new child, not this node, so chained calls go one level deeper each time.
    /// </summary>
    public Node<T> AddChild(T value)
    {
        var child = new Node<T>(value) { Parent = this };
        Children.Add(child);
        return child;
    }

    public IEnumerator<Node<T>> GetEnumerator() => Children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
