using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

/// <summary>Where packaged resources come from: each (type, key) resolves to a resource or to nothing.</summary>
public interface IAssetSource
{
    /// <summary>Starts loading; the task yields null when the package has no such resource.</summary>
    Task<object?> LoadAsync(Type type, string key);
}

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

/// <summary>The engine's packaged resources: pictures, atlases, sounds and skeletons beside the program, with
/// the engine's generated stand-ins for the ones not drawn yet.</summary>
public sealed class EngineResources : IAssetSource
{
    private readonly ResourceLoader? _loader;

    public EngineResources(ResourceLoader? loader = null)
    {
        _loader = loader;
    }

    private ResourceLoader Loader => _loader ?? ResourceLoader.Default;

    public async Task<object?> LoadAsync(Type type, string key)
    {
        if (type == typeof(Sprite)) return await Loader.LoadAsync<Sprite>(key).Task;
        if (type == typeof(SpriteAtlas)) return await Loader.LoadAsync<SpriteAtlas>(key).Task;
        if (type == typeof(AudioClip)) return await Loader.LoadAsync<AudioClip>(key).Task;
        if (type == typeof(SkeletonData)) return await Loader.LoadAsync<SkeletonData>(key).Task;
        return null;
    }
}

/// <summary>Asks each source in turn; the first that has the resource answers.</summary>
public sealed class LayeredAssetSource : IAssetSource
{
    private readonly IAssetSource[] _sources;

    public LayeredAssetSource(params IAssetSource[] sources)
    {
        _sources = sources;
    }

    public async Task<object?> LoadAsync(Type type, string key)
    {
        foreach (var source in _sources)
        {
            var asset = await source.LoadAsync(type, key);
            if (asset is not null)
            {
                return asset;
            }
        }
        return null;
    }
}
