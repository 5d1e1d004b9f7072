using Kestrune.Login;

namespace Kestrune.Settings;

/// <summary>The rules of one channel's setting, each answering a new record (the screen keeps one per channel).</summary>
public static class SoundSettingsRules
{
    public const int MinVolume = 0;
    public const int MaxVolume = 10;

    /// <summary>A new volume; volume 0 is the muted channel.</summary>
    public static SoundSettingsData WithVolume(this SoundSettingsData data, int volume)
    {
        volume = Math.Clamp(volume, MinVolume, MaxVolume);
        return new SoundSettingsData(volume == 0, volume);
    }

    /// <summary>Mutes or unmutes. Unmuting a channel at volume 0 gives it the default volume: otherwise the switch
    /// would turn off and the channel still play nothing, and the screen would show it muted again.</summary>
    public static SoundSettingsData WithIsMuted(this SoundSettingsData data, bool isMuted)
    {
        if (!isMuted && data.Volume == 0)
        {
            return Defaults;
        }
        return new SoundSettingsData(isMuted, data.Volume);
    }

    public static SoundSettingsData Defaults => new(SoundSettingsData.DefaultIsMuted, SoundSettingsData.DefaultVolume);

    /// <summary>Muted, or at volume 0: the channel plays nothing and the screen shows it muted.</summary>
    public static bool IsSilent(this SoundSettingsData data) => data.IsMuted || data.Volume == 0;
}
