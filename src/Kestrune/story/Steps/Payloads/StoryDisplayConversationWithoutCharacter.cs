/*
 * Reads a line whose balloon side comes from the row itself, in column 2, which moves the text key
 * to column 3 and the style to column 4.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryDisplayConversationWithoutCharacter
{
    public StoryDisplayConversationWithoutCharacter(Story story)
    {
        CharacterId = story.process_arg1;
        Side = (DisplaySide)story.process_arg2;
        TextName = StoryColumns.TextKey(story.process_arg3);
        DisplayPatternId = (DialogType)story.process_arg4;
    }

    public int CharacterId { get; }
    public DisplaySide Side { get; }
    public string TextName { get; }
    public DialogType DisplayPatternId { get; }
}
