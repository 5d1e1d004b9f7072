/*
 * Owns the audio sources and decides whether a sound may play. Music and effects each have a
 * controller in AudioSourceDictionary, jingles have a separate source, and guest sources created
 * elsewhere join in the fades. CreateAudioSources must come before LoadSoundSettings and before
 * calls that index the dictionary, which would otherwise throw. Stored volumes are whole numbers
 * divided by ten; fading out leaves them untouched, so fading in can read them back.
 */
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The long-lived object that holds the audio sources.</summary>
public sealed class SoundPlayer : ScriptBehaviour
{
    public const float EngineVolumeConversionRate = 10.0f;

    public readonly Dictionary<SoundType, IAudioSourceController> AudioSourceDictionary = new();
    private AudioSource? _musicEffectAudioSource;
    /// <summary>
    /// Sources owned by other code; only the fade methods here set their volume, so a guest keeps
    /// its own level until the first fade.
    /// </summary>
    private readonly List<AudioSource> _guestSoundEffectSources = new();
    private readonly Counter _soundEffectDisabledCounter = new();

    public AudioClip? CurrentlyPlayingAudioClip { get; set; }

    internal AudioSource? MusicEffectSource => _musicEffectAudioSource;
    internal IReadOnlyList<AudioSource> GuestSources => _guestSoundEffectSources;

    /// <summary>
    /// False before the sources exist, and also at volume 0, so effects are refused after
    /// FadeOutAllAudioSources until the volume is raised again.
    /// </summary>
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
        // The music controller gets this GameObject to link its fades to the object that holds the
        // sources.
        AudioSourceDictionary[SoundType.Music] = new BackgroundMusicSourceController(
            engine.CreateSource("MusicPrimary", engine.Music), engine.CreateSource("MusicSecondary", engine.Music), GameObject);
        _musicEffectAudioSource = engine.CreateSource("Jingles", engine.Music);
    }

    public void LoadSoundSettings()
    {
        foreach (SoundType type in Enum.GetValues<SoundType>())
        {
            // A channel without a controller is skipped, so calling this before CreateAudioSources
            // changes nothing.
            if (!AudioSourceDictionary.TryGetValue(type, out var controller))
            {
                continue;
            }
            controller.IsMuted = PreferenceStore.Default.GetInt(SoundPrefsKeys.IsMutedKeyDictionary[type]) == 1;
            controller.Volume = GetVolumeSettingFloat(type);
        }
    }

    /// <summary>
    /// A stored 7 becomes 7 / 10.0 = 0.7. The float divisor matters: whole-number division would
    /// give 0 for anything below 10.
    /// </summary>
    private static float GetVolumeSettingFloat(SoundType type) =>
        PreferenceStore.Default.GetInt(SoundPrefsKeys.VolumeKeyDictionary[type]) / EngineVolumeConversionRate;

    public void PlayMusic(AudioClip? bgm)
    {
        // Asking for the clip already playing changes nothing, so screens sharing one track don't
        // restart it.
        if (_soundEffectDisabledCounter.HasValue || ReferenceEquals(bgm, CurrentlyPlayingAudioClip))
        {
            return;
        }
        CurrentlyPlayingAudioClip = bgm;
        AudioSourceDictionary[SoundType.Music].Play(bgm);
    }

    public void StopMusic()
    {
        // Cleared so that the same clip can be started again; otherwise PlayMusic would take it
        // for the one still playing.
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
        // Jingles follow the music channel but have their own source, which the music's mute flag
        // doesn't reach, hence the explicit check.
        if (effectClip is null || _musicEffectAudioSource is null
            || !AudioSourceDictionary.TryGetValue(SoundType.Music, out var music) || music.IsMuted)
        {
            return;
        }
        // Copied at each start, as the controller's volume setter doesn't touch this source. It is
        // the configured level, not the one reached in a crossfade.
        _musicEffectAudioSource.Volume = music.Volume;
        _musicEffectAudioSource.PlayOneShot(effectClip);
    }

    /// <summary>
    /// Changes the live volume only and stores nothing; FadeInAllAudioSources later applies the
    /// stored preference instead.
    /// </summary>
    public void SetVolumeScale10(SoundType type, int volume) =>
        AudioSourceDictionary[type].Volume = volume / EngineVolumeConversionRate;

    public void SetIsMuted(SoundType type, bool isMuted) => AudioSourceDictionary[type].IsMuted = isMuted;

    public IDisposable DisableSoundEffectsTemporarily() => _soundEffectDisabledCounter.Increment();

    public void RegisterGuestAudioSource(AudioSource audioSource)
    {
        // Keeps one entry per source, so a single Unregister removes it fully even after repeated
        // registration.
        if (!_guestSoundEffectSources.Contains(audioSource))
        {
            _guestSoundEffectSources.Add(audioSource);
        }
    }

    public void UnregisterGuestAudioSource(AudioSource audioSource) => _guestSoundEffectSources.Remove(audioSource);

    public void FadeOutAllAudioSources()
    {
        // Effects and guests go silent at once; only the music fades, over FadeDurationSecs.
        AudioSourceDictionary[SoundType.SoundEffects].Volume = 0f;
        (AudioSourceDictionary[SoundType.Music] as BackgroundMusicSourceController)?.FadeCurrentAudioSource(0f);
        // A guest may be destroyed by its owner while still listed, so destroyed ones are passed
        // over.
        foreach (var guest in _guestSoundEffectSources.Where(g => !g.IsDestroyed))
        {
            guest.Volume = 0f;
        }
    }

    public void FadeInAllAudioSources()
    {
        // Read from the preferences because fading out overwrote the controller's volume with 0.
        // Guests get this same effects level, not the one they had before.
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
