/*
 * Keeps callbacks in the order they were added and runs them in that order on the caller's thread,
 * before Invoke returns.
 */
namespace Kestrune.Engine;

/// <summary>A list of listeners raised by a control; one failing listener does not stop the others.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>
    /// Drops only the first equal entry, so a listener added twice still runs once; an unknown one
    /// is ignored.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Looping over a copy lets a listener add or remove listeners, which would make a loop
        // over the list itself throw.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A UI event listener failed");
            }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// Null is refused here because inside Invoke its failure would only be logged.
    /// </summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // If the first of two listeners removes the second, the second still gets this value, but
        // not the next.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A UI event listener failed");
            }
        }
    }
}
