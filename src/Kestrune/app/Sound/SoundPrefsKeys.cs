using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The sound channel keys of the preferences.</summary>
public static class SoundPrefsKeys
{
    public static readonly IReadOnlyDictionary<SoundType, string> VolumeKeyDictionary = new Dictionary<SoundType, string>
    {
        [SoundType.Music] = "bgm_volume",
        [SoundType.SoundEffects] = "se_volume",
    };

    public static readonly IReadOnlyDictionary<SoundType, string> IsMutedKeyDictionary = new Dictionary<SoundType, string>
    {
        [SoundType.Music] = "bgm_muted",
        [SoundType.SoundEffects] = "se_muted",
    };

    /// <summary>The volume of both channels on the first start.</summary>
    public const int DefaultVolume = 7;
}
