using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryDisplayStill
{
    public StoryDisplayStill(Story story) => StillId = story.process_arg1;

    /// <summary>Index into the scene's still list, from 0.</summary>
    public int StillId { get; }
}
