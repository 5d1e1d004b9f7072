/*
 * Takes the id of the character to move from the row's first argument.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryMoveCharacterAboveFadeCurtain
{
    public StoryMoveCharacterAboveFadeCurtain(Story story) => CharacterId = story.process_arg1;

    public int CharacterId { get; }
}
