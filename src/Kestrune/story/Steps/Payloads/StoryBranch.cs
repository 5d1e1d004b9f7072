/*
 * Reads a branch row as two pairs: arguments 1 and 3 are text ids turned into keys, arguments 2
 * and 4 the event ids each choice leads to.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryBranch
{
    public StoryBranch(Story story)
    {
        Branch1TextName = StoryColumns.TextKey(story.process_arg1);
        Branch1EventId = story.process_arg2;
        Branch2TextName = StoryColumns.TextKey(story.process_arg3);
        Branch2EventId = story.process_arg4;
    }

    public string Branch1TextName { get; }
    public int Branch1EventId { get; }
    public string Branch2TextName { get; }
    public int Branch2EventId { get; }
}
