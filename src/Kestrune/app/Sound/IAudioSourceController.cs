using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>One channel's audio: play, stop, volume 0..1 and mute.</summary>
public interface IAudioSourceController
{
    void Play(AudioClip? clip);
    void Stop();
    float Volume { get; set; }
    bool IsMuted { get; set; }
}
