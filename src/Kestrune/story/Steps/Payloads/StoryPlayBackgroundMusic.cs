/*
 * Takes the music clip id from the row's first argument, without looking it up.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryPlayBackgroundMusic
{
    public StoryPlayBackgroundMusic(Story story) => AudioClipId = story.process_arg1;

    /// <summary>0 stops the music.</summary>
    public int AudioClipId { get; }
}
