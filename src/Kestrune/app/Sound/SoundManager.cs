using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The two sound channels, keys of their volume and mute preferences.</summary>
public enum SoundType
{
    Music = 0,
    SoundEffects = 1,
}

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

/// <summary>One channel's audio: play, stop, volume 0..1 and mute.</summary>
public interface IAudioSourceController
{
    void Play(AudioClip? clip);
    void Stop();
    float Volume { get; set; }
    bool IsMuted { get; set; }
}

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
        bool primaryIsCurrent = _currentlyPlayingSource == _audioSourcePrimary;
        AudioSource toStop = primaryIsCurrent ? _audioSourcePrimary : _audioSourceSecondary;
        AudioSource toPlay = primaryIsCurrent ? _audioSourceSecondary : _audioSourcePrimary;

        if (toPlay.IsPlaying)
        {
            // Still fading out from an earlier change: finish that fade now.
            Tweens.Kill(toPlay, complete: true);
            toPlay.Volume = 0f;
            toPlay.Stop();
        }

        var fadeOut = Tweens.To(() => toStop.Volume, v => toStop.Volume = v, 0f, FadeDurationSecs);
        fadeOut.SetTarget(toStop).SetLink(_tweenLink).OnComplete(toStop.Stop);
        _fadeOutTween = fadeOut;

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
        Tweens.Kill(source);
        Tweens.To(() => source.Volume, v => source.Volume = v, endVolume, FadeDurationSecs)
            .SetTarget(source).SetLink(_tweenLink);
    }

    public void Stop()
    {
        if (_currentlyPlayingSource is not null)
        {
            Tweens.Kill(_currentlyPlayingSource);
            _currentlyPlayingSource.Stop();
        }
    }
}

/// <summary>The long-lived object that holds the audio sources.</summary>
public sealed class SoundPlayer : ScriptBehaviour
{
    public const float EngineVolumeConversionRate = 10.0f;

    public readonly Dictionary<SoundType, IAudioSourceController> AudioSourceDictionary = new();
    private AudioSource? _musicEffectAudioSource;
    private readonly List<AudioSource> _guestSoundEffectSources = new();
    private readonly Counter _soundEffectDisabledCounter = new();

    public AudioClip? CurrentlyPlayingAudioClip { get; set; }

    internal AudioSource? MusicEffectSource => _musicEffectAudioSource;
    internal IReadOnlyList<AudioSource> GuestSources => _guestSoundEffectSources;

    public bool IsSoundEffectsEnabled =>
        AudioSourceDictionary.TryGetValue(SoundType.SoundEffects, out var effects)
        && effects.Volume > 0f && !effects.IsMuted && !_soundEffectDisabledCounter.HasValue;

    public void Initialize()
    {
        CreateAudioSources();
        LoadSoundSettings();
    }

    public void CreateAudioSources()
    {
        var engine = AudioEngine.Current;
        AudioSourceDictionary[SoundType.SoundEffects] =
            new SoundEffectSourceController(engine.CreateSource("SoundEffects", engine.Effects));
        AudioSourceDictionary[SoundType.Music] = new BackgroundMusicSourceController(
            engine.CreateSource("MusicPrimary", engine.Music), engine.CreateSource("MusicSecondary", engine.Music), GameObject);
        _musicEffectAudioSource = engine.CreateSource("Jingles", engine.Music);
    }

    public void LoadSoundSettings()
    {
        foreach (SoundType type in Enum.GetValues<SoundType>())
        {
            if (!AudioSourceDictionary.TryGetValue(type, out var controller))
            {
                continue;
            }
            controller.IsMuted = PreferenceStore.Default.GetInt(SoundPrefsKeys.IsMutedKeyDictionary[type]) == 1;
            controller.Volume = GetVolumeSettingFloat(type);
        }
    }

    private static float GetVolumeSettingFloat(SoundType type) =>
        PreferenceStore.Default.GetInt(SoundPrefsKeys.VolumeKeyDictionary[type]) / EngineVolumeConversionRate;

    public void PlayMusic(AudioClip? bgm)
    {
        if (_soundEffectDisabledCounter.HasValue || ReferenceEquals(bgm, CurrentlyPlayingAudioClip))
        {
            return;
        }
        CurrentlyPlayingAudioClip = bgm;
        AudioSourceDictionary[SoundType.Music].Play(bgm);
    }

    public void StopMusic()
    {
        CurrentlyPlayingAudioClip = null;
        AudioSourceDictionary[SoundType.Music].Stop();
    }

    public void PlaySoundEffect(AudioClip? clip)
    {
        if (clip is null || !IsSoundEffectsEnabled)
        {
            return;
        }
        AudioSourceDictionary[SoundType.SoundEffects].Play(clip);
    }

    public void PlayMusicEffect(AudioClip? effectClip)
    {
        if (effectClip is null || _musicEffectAudioSource is null
            || !AudioSourceDictionary.TryGetValue(SoundType.Music, out var music) || music.IsMuted)
        {
            return;
        }
        _musicEffectAudioSource.Volume = music.Volume;
        _musicEffectAudioSource.PlayOneShot(effectClip);
    }

    public void SetVolumeScale10(SoundType type, int volume) =>
        AudioSourceDictionary[type].Volume = volume / EngineVolumeConversionRate;

    public void SetIsMuted(SoundType type, bool isMuted) => AudioSourceDictionary[type].IsMuted = isMuted;

    public IDisposable DisableSoundEffectsTemporarily() => _soundEffectDisabledCounter.Increment();

    public void RegisterGuestAudioSource(AudioSource audioSource)
    {
        if (!_guestSoundEffectSources.Contains(audioSource))
        {
            _guestSoundEffectSources.Add(audioSource);
        }
    }

    public void UnregisterGuestAudioSource(AudioSource audioSource) => _guestSoundEffectSources.Remove(audioSource);

    public void FadeOutAllAudioSources()
    {
        AudioSourceDictionary[SoundType.SoundEffects].Volume = 0f;
        (AudioSourceDictionary[SoundType.Music] as BackgroundMusicSourceController)?.FadeCurrentAudioSource(0f);
        foreach (var guest in _guestSoundEffectSources.Where(g => !g.IsDestroyed))
        {
            guest.Volume = 0f;
        }
    }

    public void FadeInAllAudioSources()
    {
        float effects = GetVolumeSettingFloat(SoundType.SoundEffects);
        AudioSourceDictionary[SoundType.SoundEffects].Volume = effects;
        foreach (var guest in _guestSoundEffectSources.Where(g => !g.IsDestroyed))
        {
            guest.Volume = effects;
        }
        (AudioSourceDictionary[SoundType.Music] as BackgroundMusicSourceController)
            ?.FadeCurrentAudioSource(GetVolumeSettingFloat(SoundType.Music));
    }
}

/// <summary>The single entry point for everything audible.</summary>
public sealed class SoundManager
{
    public const string ComponentNameInResources = "SoundPlayer";

    private static SoundManager? _instance;

    public static SoundManager Instance => _instance ??= new SoundManager();

    private SoundPlayer? _soundPlayer;

    internal SoundPlayer? Player => _soundPlayer;

    public void Initialize()
    {
        var go = ShellPrefabs.Instantiate(ComponentNameInResources);
        _soundPlayer = go.GetComponent<SoundPlayer>() ?? throw new InvalidOperationException("SoundPlayer is missing.");
        _soundPlayer.CreateAudioSources();
        _soundPlayer.LoadSoundSettings();
        EngineObject.DontDestroyOnLoad(go);
        SetDefaultValues();
    }

    /// <summary>On the first start both channels get the default volume; missing mute keys mean not muted.</summary>
    public void SetDefaultValues()
    {
        if (PreferenceStore.Default.HasKey(SoundPrefsKeys.VolumeKeyDictionary[SoundType.Music]))
        {
            return;
        }
        PreferenceStore.Default.SetInt(SoundPrefsKeys.VolumeKeyDictionary[SoundType.Music], SoundPrefsKeys.DefaultVolume);
        PreferenceStore.Default.SetInt(SoundPrefsKeys.VolumeKeyDictionary[SoundType.SoundEffects], SoundPrefsKeys.DefaultVolume);
        _soundPlayer?.LoadSoundSettings();
    }

    public AudioClip? CurrentlyPlayingMusic => _soundPlayer?.CurrentlyPlayingAudioClip;

    public void PlayMusic(AudioClip? bgm) => _soundPlayer?.PlayMusic(bgm);

    public void StopMusic() => _soundPlayer?.StopMusic();

    public void PlaySoundEffect(AudioClip? soundEffect) => _soundPlayer?.PlaySoundEffect(soundEffect);

    public void PlayMusicEffect(AudioClip? musicEffect) => _soundPlayer?.PlayMusicEffect(musicEffect);

    public void SetVolumeScale10(SoundType type, int volume) => _soundPlayer?.SetVolumeScale10(type, volume);

    public void SetIsMuted(SoundType type, bool isMuted) => _soundPlayer?.SetIsMuted(type, isMuted);

    public IDisposable SoundEffectDisabledScope() =>
        _soundPlayer?.DisableSoundEffectsTemporarily() ?? new Counter().Increment();

    public void RegisterGuestAudioSource(AudioSource audioSource) => _soundPlayer?.RegisterGuestAudioSource(audioSource);

    public void UnregisterGuestAudioSource(AudioSource audioSource) => _soundPlayer?.UnregisterGuestAudioSource(audioSource);

    public void MuteAllAudioSources() => _soundPlayer?.FadeOutAllAudioSources();

    public void UnmuteAllAudioSources() => _soundPlayer?.FadeInAllAudioSources();

    private void PlaySoundEffect(string audioClipName) => PlayNamedAsync(audioClipName).LogExceptionsFromTaskAsync();

    private async Task PlayNamedAsync(string audioClipName)
    {
        var clip = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(audioClipName);
        PlaySoundEffect(clip);
    }

    internal static void ResetForTests() => _instance = null;

    public static class SoundEffects
    {
        public static void PlayRegister() => Instance.PlaySoundEffect("audioclip_102_labo_price");

        public static void PlayPurchase() => Instance.PlaySoundEffect("audioclip_301_labo_register");
    }
}
