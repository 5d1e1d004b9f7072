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
