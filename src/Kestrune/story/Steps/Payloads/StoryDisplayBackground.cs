/*
 * Casts the row's first argument to a StoryBackground without checking it is defined.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryDisplayBackground
{
    public StoryDisplayBackground(Story story) => Background = (StoryBackground)story.process_arg1;

    public StoryBackground Background { get; }
}
