using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryPlaySoundEffect
{
    public StoryPlaySoundEffect(Story story)
    {
        AudioClipId = story.process_arg1;
        PlaybackTimeCount = story.process_arg2;
    }

    /// <summary>0 stops the music, as for the music step.</summary>
    public int AudioClipId { get; }
    /// <summary>How many times the effect plays, back to back.</summary>
    public int PlaybackTimeCount { get; }
}
