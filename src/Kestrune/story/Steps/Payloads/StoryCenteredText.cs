/*
 * Reads a centred-text row, turning argument 1 into a text key.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryCenteredText
{
    public StoryCenteredText(Story story) => TextName = StoryColumns.TextKey(story.process_arg1);

    public string TextName { get; }
}
