/*
 * Unpacks all six argument columns of a row into the read-only payload of a character's entrance.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

public readonly record struct StoryDisplayCharacter
{
    public StoryDisplayCharacter(Story story)
    {
        CharacterId = story.process_arg1;
        // Columns 2 and 3 together form the slot; an enum cast accepts any number, so undefined
        // values pass through here.
        PositionData = new StoryCharacterPositionData((DisplaySide)story.process_arg2, (DisplayPriority)story.process_arg3);
        Emotion = story.process_arg4;
        DisplayAnimation = (DisplayHideCharacterAnimation)story.process_arg5;
        ResetPosition = (ResetPositionType)story.process_arg6;
    }

    public int CharacterId { get; }
    public StoryCharacterPositionData PositionData { get; }
    /// <summary>Emotion id; 0 keeps the current one.</summary>
    public int Emotion { get; }
    public DisplayHideCharacterAnimation DisplayAnimation { get; }
    public ResetPositionType ResetPosition { get; }
}
