namespace Kestrune;

/// <summary>An event whose subscriptions end by themselves when the subscriber's chosen scene object is destroyed.</summary>
public sealed class UniEvent<T>
{
    private Action<T>? _event;

    /// <summary>Subscribes <paramref name="action"/> for as long as <paramref name="link"/> exists.</summary>
    public EventSubscriber Subscribe(GameObject link, Action<T> action)
    {
        var subscriber = new EventSubscriber(this, action);
        var killer = link.GetComponent<DisposableKiller>() ?? link.AddComponent<DisposableKiller>();
        killer.Add(subscriber);
        return subscriber;
    }

    public void Invoke(T item) => _event?.Invoke(item);

    public sealed class EventSubscriber : IDisposable
    {
        private readonly UniEvent<T> _event;
        private readonly Action<T> _action;
        private bool _disposed;

        internal EventSubscriber(UniEvent<T> uniEvent, Action<T> action)
        {
            _event = uniEvent;
            _action = action;
            _event._event += action;
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            _event._event -= _action;
        }
    }
}
