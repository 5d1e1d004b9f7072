/*
 * Plays effects as one-shots on a single source, passing volume and mute straight to it. A new
 * clip therefore doesn't cut off earlier ones, and a change of either setting applies to the whole
 * channel.
 */
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Effects as one-shots on one shared source, so any number overlap.</summary>
public sealed class SoundEffectSourceController : IAudioSourceController
{
    private readonly AudioSource _audioSource;

    public SoundEffectSourceController(AudioSource audioSource)
    {
        _audioSource = audioSource;
    }

    public void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            _audioSource.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// Acts on the shared source; a single effect can't be stopped alone.
    /// </summary>
    public void Stop() => _audioSource.Stop();

    public float Volume
    {
        get => _audioSource.Volume;
        set => _audioSource.Volume = value;
    }

    public bool IsMuted
    {
        get => _audioSource.Mute;
        set => _audioSource.Mute = value;
    }
}
