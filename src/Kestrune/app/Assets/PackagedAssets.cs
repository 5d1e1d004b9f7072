using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

/// <summary>The game's package: resources are made by registered factories (pictures drawn in code,
/// generated sounds), looked up by exact type and key.</summary>
public sealed class PackagedAssets : IAssetSource
{
    private readonly Dictionary<string, List<(Type Type, Func<object?> Factory)>> _factories = new(StringComparer.Ordinal);
    private readonly List<Func<Type, string, object?>> _resolvers = new();

    /// <summary>Registers a resource; a request for any base type of <typeparamref name="T"/> finds it too.</summary>
    public void Register<T>(string key, Func<T?> factory) where T : class
    {
        if (!_factories.TryGetValue(key, out var list))
        {
            _factories[key] = list = new();
        }
        list.RemoveAll(e => e.Type == typeof(T));
        list.Add((typeof(T), () => factory()));
    }

    /// <summary>A resolver for whole families of keys (for example every picture under a folder).</summary>
    public void AddResolver(Func<Type, string, object?> resolver) => _resolvers.Add(resolver);

    public bool Contains(Type type, string key) =>
        _factories.TryGetValue(key, out var list) && list.Any(e => type.IsAssignableFrom(e.Type));

    public Task<object?> LoadAsync(Type type, string key)
    {
        if (_factories.TryGetValue(key, out var list))
        {
            foreach (var (registered, factory) in list)
            {
                if (type.IsAssignableFrom(registered))
                {
                    return Task.FromResult(factory());
                }
            }
        }
        foreach (var resolver in _resolvers)
        {
            object? found = resolver(type, key);
            if (found is not null && type.IsInstanceOfType(found))
            {
                return Task.FromResult<object?>(found);
            }
        }
        return Task.FromResult<object?>(null);
    }
}
