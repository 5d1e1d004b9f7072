/*
 * Reads a character's line from a row: who speaks, the text key, the balloon style and the emotion
 * id, with no lookup done here.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryDisplayConversation
{
    public StoryDisplayConversation(Story story)
    {
        CharacterId = story.process_arg1;
        TextName = StoryColumns.TextKey(story.process_arg2);
        DisplayPatternId = (DialogType)story.process_arg3;
        EmotionId = story.process_arg4;
    }

    public int CharacterId { get; }
    public string TextName { get; }
    public DialogType DisplayPatternId { get; }
    public int EmotionId { get; }
}
