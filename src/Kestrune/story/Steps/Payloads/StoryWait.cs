/*
 * Takes the pause in milliseconds from the row's first argument.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryWait
{
    public StoryWait(Story story) => DurationMSecs = story.process_arg1;

    public int DurationMSecs { get; }
}
