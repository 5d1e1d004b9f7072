using Kestrune.Engine.Audio;

namespace Kestrune.DevTools;

/// <summary>One clip of the master data by its resource key ("audioclip_" and the row's name).</summary>
public sealed record AudioClipEntry(string AudioClipName)
{
    public const string Prefix = Masterdata.AudioClip.ResourcePrefix;

    /// <summary>The name a developer picks it by.</summary>
    public string Label => AudioClipName[Prefix.Length..];
}

/// <summary>The music player: every clip of the master data as music, sound effect or jingle; closing brings back the
/// music that played when it opened.</summary>
public sealed class DebugMusicPlayerModel : Model
{
    public const string SceneName = DevToolsSceneNames.DebugMusicPlayer;

    private AudioClip? _previousBgm;

    public Action<IReadOnlyList<AudioClipEntry>>? OnUpdateAudioClipList { get; set; }

    /// <summary>The last play (tests wait on it).</summary>
    public Task LastPlay { get; private set; } = Task.CompletedTask;

    public static void Open(LoadSceneMode mode) => SceneLoader.TransitionToScene(SceneName, mode);

    protected override void Init()
    {
        _previousBgm = SoundManager.Instance.CurrentlyPlayingMusic;
        SoundManager.Instance.StopMusic();
    }

    public static IReadOnlyList<AudioClipEntry> Entries() =>
        (MasterData.Instance?.audioClipList ?? []).Select(c => new AudioClipEntry(AudioClipEntry.Prefix + c.clip_name)).ToList();

    public void AfterBind() => OnUpdateAudioClipList?.Invoke(Entries());

    public void PlayAsBgm(AudioClipEntry entry) => Play(entry, SoundManager.Instance.PlayMusic);

    public void PlayAsSoundEffect(AudioClipEntry entry) => Play(entry, SoundManager.Instance.PlaySoundEffect);

    public void PlayAsMusicEffect(AudioClipEntry entry) => Play(entry, SoundManager.Instance.PlayMusicEffect);

    private void Play(AudioClipEntry? entry, Action<AudioClip?> play)
    {
        if (entry is null) return;
        LastPlay = PlayAsync(entry, play);
        LastPlay.LogExceptionsFromTaskAsync();
    }

    private static async Task PlayAsync(AudioClipEntry entry, Action<AudioClip?> play)
    {
        var clip = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(entry.AudioClipName);
        play(clip);
    }

    public static void StopBgm() => SoundManager.Instance.StopMusic();

    public void Close()
    {
        SoundManager.Instance.StopMusic();
        SoundManager.Instance.PlayMusic(_previousBgm);
        SceneLoader.UnloadScene(SceneName);
    }
}
