/*
 * Takes a duration in milliseconds from the row's first argument, unchecked.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryDisableTapToContinue
{
    public StoryDisableTapToContinue(Story story) => DurationMSecs = story.process_arg1;

    public int DurationMSecs { get; }
}
