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
