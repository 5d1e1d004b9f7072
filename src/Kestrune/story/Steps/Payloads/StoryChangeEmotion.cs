/*
 * Reads an emotion row; the ids pass through unchecked, and only a third argument of exactly 1
 * asks for brightening.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryChangeEmotion
{
    public StoryChangeEmotion(Story story)
    {
        CharacterId = story.process_arg1;
        Emotion = story.process_arg2;
        IsBrightenCharacter = StoryColumns.Flag(story.process_arg3);
    }

    public int CharacterId { get; }
    public int Emotion { get; }
    public bool IsBrightenCharacter { get; }
}
