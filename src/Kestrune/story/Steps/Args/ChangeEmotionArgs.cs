/*
 * Names the slot, the animation and the brighten flag for an emotion change. Steps that hold only
 * an emotion id use the first constructor, which looks the name up in the master rows.
 */
namespace Kestrune.StoryScene;

/// <summary>The emotion to play on a slot's portrait, by its animation name.</summary>
public readonly record struct ChangeEmotionArgs
{
    /// <summary>Throws when no emotion row has the id.</summary>
    public ChangeEmotionArgs(StoryCharacterPositionData characterPositionData, int emotionId, bool isBrightenCharacter)
        : this(characterPositionData, EmotionName(emotionId), isBrightenCharacter)
    {
    }

    /// <summary>
    /// Takes the name as given, without checking it against the emotion rows.
    /// </summary>
    public ChangeEmotionArgs(StoryCharacterPositionData characterPositionData, string emotion, bool isBrightenCharacter)
    {
        CharacterPositionData = characterPositionData;
        Emotion = emotion;
        IsBrightenCharacter = isBrightenCharacter;
    }

    public StoryCharacterPositionData CharacterPositionData { get; }
    public string Emotion { get; }
    public bool IsBrightenCharacter { get; }

    /// <summary>
    /// The first row with the id wins, and a row whose name is null throws just like a missing one.
    /// </summary>
    private static string EmotionName(int emotionId) =>
        StoryMasterRows.EmotionRows().FirstOrDefault(e => e.emotion_id == emotionId)?.emotion_name
        ?? throw new InvalidOperationException($"storyEmotionNameList has no emotion {emotionId}");
}
