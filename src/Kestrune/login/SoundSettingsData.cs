namespace Kestrune.Login;

/// <summary>The setting of one sound channel: its volume on the scale 0 to 10 (kept while muted) and its mute switch.</summary>
public sealed class SoundSettingsData
{
    public const int DefaultVolume = 7;
    public const bool DefaultIsMuted = false;
    public const float VolumeScale = 10f;

    public SoundSettingsData(bool isMuted, int volume)
    {
        IsMuted = isMuted;
        Volume = volume;
    }

    public bool IsMuted { get; private set; }
    public int Volume { get; private set; }

    /// <summary>The volume handed to an audio source.</summary>
    public float ComponentVolume => Volume / VolumeScale;

    /// <summary>A volume of 0 is a muted channel.</summary>
    public void SetVolume(int volume)
    {
        Volume = volume;
        IsMuted = volume == 0;
    }

    /// <summary>Unmuting a channel muted at volume 0 brings it back at the default volume.</summary>
    public void SetIsMuted(bool isMuted)
    {
        if (IsMuted && Volume == 0 && !isMuted)
        {
            Volume = DefaultVolume;
            IsMuted = false;
            return;
        }
        IsMuted = isMuted;
    }

    public void RestoreDefaultValues()
    {
        IsMuted = DefaultIsMuted;
        Volume = DefaultVolume;
    }

    public override string ToString() => $"{(IsMuted ? "muted" : "on")} at {Volume}";
}
