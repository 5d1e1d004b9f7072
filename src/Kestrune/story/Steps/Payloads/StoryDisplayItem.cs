/*
 * Takes the item id from the row's first argument, unchecked.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryDisplayItem
{
    public StoryDisplayItem(Story story) => ItemId = story.process_arg1;

    public int ItemId { get; }
}
