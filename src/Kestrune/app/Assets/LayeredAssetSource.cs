/*
 * Joins several asset sources into one, awaiting them one at a time in constructor order, so an
 * earlier source hides a later one's resource of the same type and key. An exception from a source
 * ends the search.
 */
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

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
