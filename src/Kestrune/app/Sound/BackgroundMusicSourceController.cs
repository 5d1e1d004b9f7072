/*
 * Plays background music on two looping sources that swap roles at each change: the current one
 * fades out while the other starts the new clip and fades in. Each fade is registered with its
 * source as target, so later calls can find and end it. _volume holds the configured level and is
 * kept apart from the sources' momentary levels, which the fades move.
 */
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Music on two looping sources that crossfade over <see cref="FadeDurationSecs"/>.</summary>
public sealed class BackgroundMusicSourceController : IAudioSourceController
{
    public const float FadeDurationSecs = 0.7f;

    private readonly AudioSource _audioSourcePrimary;
    private readonly AudioSource _audioSourceSecondary;
    private readonly GameObject _tweenLink;
    private float _volume;
    private AudioSource? _currentlyPlayingSource;
    private Tween? _fadeOutTween;

    public BackgroundMusicSourceController(AudioSource primary, AudioSource secondary, GameObject tweenLink)
    {
        _audioSourcePrimary = primary;
        _audioSourceSecondary = secondary;
        _audioSourcePrimary.Loop = true;
        _audioSourceSecondary.Loop = true;
        _tweenLink = tweenLink;
    }

    internal AudioSource Primary => _audioSourcePrimary;
    internal AudioSource Secondary => _audioSourceSecondary;
    internal AudioSource? Current => _currentlyPlayingSource;

    public float Volume
    {
        get => _volume;
        set
        {
            // Stored even when nothing has played yet; the next Play fades up to it. The getter
            // returns this setting, not the level reached in a fade.
            _volume = value;
            if (_currentlyPlayingSource is not null)
            {
                _currentlyPlayingSource.Volume = value;
            }
        }
    }

    public bool IsMuted
    {
        get => _audioSourcePrimary.Mute;
        set
        {
            _audioSourcePrimary.Mute = value;
            _audioSourceSecondary.Mute = value;
        }
    }

    public void Play(AudioClip? clip)
    {
        // Before the first Play the current source is null, so this is false: the idle secondary
        // is "stopped" and the primary plays. The second Play then uses the secondary, the third
        // the primary again.
        bool primaryIsCurrent = _currentlyPlayingSource == _audioSourcePrimary;
        AudioSource toStop = primaryIsCurrent ? _audioSourcePrimary : _audioSourceSecondary;
        AudioSource toPlay = primaryIsCurrent ? _audioSourceSecondary : _audioSourcePrimary;

        // Happens when changes come faster than 0.7 s: A plays on the primary, B starts on the
        // secondary, and 0.3 s later C needs the primary, which is still fading A out.
        if (toPlay.IsPlaying)
        {
            // Still fading out from an earlier change: finish that fade now.
            Tweens.Kill(toPlay, complete: true);
            toPlay.Volume = 0f;
            toPlay.Stop();
        }

        var fadeOut = Tweens.To(() => toStop.Volume, v => toStop.Volume = v, 0f, FadeDurationSecs);
        // The target lets Tweens.Kill(source) find this fade. Stopping at its end matters too:
        // IsPlaying is how the next Play tells whether the source is free.
        fadeOut.SetTarget(toStop).SetLink(_tweenLink).OnComplete(toStop.Stop);
        _fadeOutTween = fadeOut;

        // A null clip goes through the same swap, so the old music fades out and nothing follows
        // it.
        toPlay.Clip = clip;
        toPlay.Play();
        toPlay.Volume = 0f;
        Tweens.To(() => toPlay.Volume, v => toPlay.Volume = v, _volume, FadeDurationSecs)
            .SetTarget(toPlay).SetLink(_tweenLink);

        _currentlyPlayingSource = toPlay;
    }

    public void FadeCurrentAudioSource(float endVolume)
    {
        var source = _currentlyPlayingSource;
        if (source is null)
        {
            return;
        }
        // Ends a running fade first, or two tweens would write the same volume. It isn't
        // completed, so the new fade starts from the level reached; _volume stays unchanged.
        Tweens.Kill(source);
        Tweens.To(() => source.Volume, v => source.Volume = v, endVolume, FadeDurationSecs)
            .SetTarget(source).SetLink(_tweenLink);
    }

    public void Stop()
    {
        if (_currentlyPlayingSource is not null)
        {
            // Without this a running fade would go on changing the stopped source's volume. The
            // source stays current, so the next Play takes the other one.
            Tweens.Kill(_currentlyPlayingSource);
            _currentlyPlayingSource.Stop();
        }
    }
}
