namespace Kestrune;

/// <summary>Disposes what was registered with it when its scene object is destroyed.</summary>
public sealed class DisposableKiller : ScriptBehaviour
{
    private readonly List<IDisposable> _disposables = new();

    internal int Count => _disposables.Count;

    public void Add(IDisposable disposable) => _disposables.Add(disposable);

    protected override void OnDestroy()
    {
        foreach (var disposable in _disposables)
        {
            disposable.Dispose();
        }
    }
}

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

public static class SceneObjectExtensions
{
    /// <summary>The names from the root down to the object, joined by " > ", for log lines.</summary>
    public static string TreeDescription(this GameObject gameObject)
    {
        var names = new List<string>();
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }
        names.Reverse();
        return string.Join(" > ", names);
    }
}

/// <summary>Marks a stored field that the scene editor shows but does not let anyone change; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}
