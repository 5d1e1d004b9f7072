/*
 * Separates the story's music and sound effect steps from the game's SoundManager, so they can
 * play through any IStorySound.
 */
using Kestrune.Engine.Audio;

namespace Kestrune.StoryScene;

/// <summary>What the story plays through: the game's sound manager, or a recorder in tests.</summary>
public interface IStorySound
{
    AudioClip? CurrentlyPlayingMusic { get; }
    void PlayMusic(AudioClip? clip);
    void StopMusic();
    void PlaySoundEffect(AudioClip? clip);
}

public sealed class SoundManagerStorySound : IStorySound
{
    /// <summary>
    /// One object is enough for all stories: it has no state and asks for SoundManager.Instance on
    /// each call.
    /// </summary>
    public static readonly SoundManagerStorySound Instance = new();

    public AudioClip? CurrentlyPlayingMusic => SoundManager.Instance.CurrentlyPlayingMusic;

    public void PlayMusic(AudioClip? clip) => SoundManager.Instance.PlayMusic(clip);

    public void StopMusic() => SoundManager.Instance.StopMusic();

    public void PlaySoundEffect(AudioClip? clip) => SoundManager.Instance.PlaySoundEffect(clip);
}
