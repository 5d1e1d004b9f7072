namespace Kestrune;

/// <summary>A nesting counter whose increments are disposable scopes.</summary>
public sealed class Counter
{
    private int _counter;

    public bool HasValue => _counter > 0;

    public IDisposable Increment() => new DecrementHelper(this);

    public sealed class DecrementHelper : IDisposable
    {
        private readonly Counter _counter;
        private bool _disposed;

        internal DecrementHelper(Counter counter)
        {
            _counter = counter;
            _counter._counter++;
        }

        public void Dispose()
        {
            // A scope releases its one count once, so a doubled dispose cannot unbalance the owner.
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            _counter._counter--;
        }
    }
}
