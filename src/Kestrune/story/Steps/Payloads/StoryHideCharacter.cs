/*
 * Reads which character leaves, by which animation, and a flag that is true only when the third
 * column is exactly 1.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryHideCharacter
{
    public StoryHideCharacter(Story story)
    {
        CharacterId = story.process_arg1;
        HideAnimation = (DisplayHideCharacterAnimation)story.process_arg2;
        IsSuppressCharacterDisplacement = StoryColumns.Flag(story.process_arg3);
    }

    public int CharacterId { get; }
    public DisplayHideCharacterAnimation HideAnimation { get; }
    public bool IsSuppressCharacterDisplacement { get; }
}
