/*
 * Gives the app one access point for music, effects and jingles, and forwards nearly all of it to
 * a SoundPlayer. Initialize must run first: until then the player is null, playback and setting
 * calls do nothing, and CurrentlyPlayingMusic is null. The instance is created on first use and
 * dropped by ResetRunState, after which Initialize is needed again. Named effects are loaded
 * asynchronously and then take the same path as clips passed in directly.
 */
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
        // The order matters: settings are applied to controllers, so these must exist before
        // LoadSoundSettings, which skips channels without one.
        _soundPlayer.CreateAudioSources();
        _soundPlayer.LoadSoundSettings();
        EngineObject.DontDestroyOnLoad(go);
        SetDefaultValues();
    }

    /// <summary>On the first start both channels get the default volume; missing mute keys mean not muted.</summary>
    public void SetDefaultValues()
    {
        // The music volume key alone marks a first start. When it exists, neither channel is
        // written, so a stored choice, even volume 0, survives.
        if (PreferenceStore.Default.HasKey(SoundPrefsKeys.VolumeKeyDictionary[SoundType.Music]))
        {
            return;
        }
        PreferenceStore.Default.SetInt(SoundPrefsKeys.VolumeKeyDictionary[SoundType.Music], SoundPrefsKeys.DefaultVolume);
        PreferenceStore.Default.SetInt(SoundPrefsKeys.VolumeKeyDictionary[SoundType.SoundEffects], SoundPrefsKeys.DefaultVolume);
        // Initialize loaded the settings before these defaults were stored, so they are loaded
        // again to reach the sources.
        _soundPlayer?.LoadSoundSettings();
    }

    public AudioClip? CurrentlyPlayingMusic => _soundPlayer?.CurrentlyPlayingAudioClip;

    public void PlayMusic(AudioClip? bgm) => _soundPlayer?.PlayMusic(bgm);

    public void StopMusic() => _soundPlayer?.StopMusic();

    public void PlaySoundEffect(AudioClip? soundEffect) => _soundPlayer?.PlaySoundEffect(soundEffect);

    public void PlayMusicEffect(AudioClip? musicEffect) => _soundPlayer?.PlayMusicEffect(musicEffect);

    public void SetVolumeScale10(SoundType type, int volume) => _soundPlayer?.SetVolumeScale10(type, volume);

    public void SetIsMuted(SoundType type, bool isMuted) => _soundPlayer?.SetIsMuted(type, isMuted);

    /// <summary>
    /// Effects stay disabled until the returned handle is disposed. Without a player a throwaway
    /// counter supplies the handle, so callers can use the same using block either way.
    /// </summary>
    public IDisposable SoundEffectDisabledScope() =>
        _soundPlayer?.DisableSoundEffectsTemporarily() ?? new Counter().Increment();

    public void RegisterGuestAudioSource(AudioSource audioSource) => _soundPlayer?.RegisterGuestAudioSource(audioSource);

    public void UnregisterGuestAudioSource(AudioSource audioSource) => _soundPlayer?.UnregisterGuestAudioSource(audioSource);

    public void MuteAllAudioSources() => _soundPlayer?.FadeOutAllAudioSources();

    public void UnmuteAllAudioSources() => _soundPlayer?.FadeInAllAudioSources();

    private void PlaySoundEffect(string audioClipName) => PlayNamedAsync(audioClipName).LogExceptionsFromTaskAsync();

    private async Task PlayNamedAsync(string audioClipName)
    {
        // Whether effects are enabled is checked after this load, in SoundPlayer, so muting while
        // the clip loads still silences it.
        var clip = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(audioClipName);
        PlaySoundEffect(clip);
    }

    /// <summary>
    /// Dropping the instance also drops its reference to the previous run's player, so a new run
    /// can't play through old sources.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => _instance = null;

    public static class SoundEffects
    {
        public static void PlayRegister() => Instance.PlaySoundEffect("audioclip_102_labo_price");

        public static void PlayPurchase() => Instance.PlaySoundEffect("audioclip_301_labo_register");

        /// <summary>The shop door's bell: a customer comes in or leaves.</summary>
        public static void PlayCustomerEnterOrLeave() => Instance.PlaySoundEffect("audioclip_11_dova_bell_up");
    }
}
