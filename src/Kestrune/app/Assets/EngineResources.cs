using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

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
