/*
 * Takes the fade's length in milliseconds from the first argument.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryFadeIn
{
    public StoryFadeIn(Story story) => DurationMSecs = story.process_arg1;

    public int DurationMSecs { get; }
}
