namespace Kestrune.StoryScene;

/// <summary>Where a character stands or a balloon opens. All means every side (hiding) or no side (a character
/// that is not on stage).</summary>
public enum DisplaySide
{
    All = 0,
    Left = 1,
    Right = 2,
    Center = 3,
}

/// <summary>Which of the two places of a side a character takes.</summary>
public enum DisplayPriority
{
    MainCharacter = 0,
    SecondaryCharacter = 1,
}

/// <summary>A stage slot. The centre has one place only, so a centre slot is always the main one.</summary>
public readonly record struct StoryCharacterPositionData
{
    public DisplaySide Side { get; }
    public DisplayPriority Priority { get; }

    public StoryCharacterPositionData(DisplaySide side, DisplayPriority priority)
    {
        if (side == DisplaySide.Center && priority == DisplayPriority.SecondaryCharacter)
        {
            Log.Warning(string.Format("Centered characters can't have their priority set to {0}", DisplayPriority.SecondaryCharacter)
                + string.Format("Changing the setting to {0}", DisplayPriority.MainCharacter));
            priority = DisplayPriority.MainCharacter;
        }
        Side = side;
        Priority = priority;
    }

    /// <summary>The other place of the same side.</summary>
    public StoryCharacterPositionData GetPositionDataWithSwitchedPriority() =>
        new(Side, Priority == DisplayPriority.MainCharacter ? DisplayPriority.SecondaryCharacter : DisplayPriority.MainCharacter);

    /// <summary>What a lookup of a character that is not on stage gives.</summary>
    public static StoryCharacterPositionData Empty => new(DisplaySide.All, DisplayPriority.MainCharacter);
}

/// <summary>Which character stands in which slot, for the story now playing.</summary>
public interface ICharacterPositionContainer
{
    void Register(int characterId, StoryCharacterPositionData displayPosition);
    void Unregister(int characterId);
    bool TryGetPosition(int charaId, out StoryCharacterPositionData displayPosition);
    bool IsAnyCharacterPresent(DisplaySide side);
}

public sealed class PositionContainer : ICharacterPositionContainer
{
    private readonly Dictionary<int, StoryCharacterPositionData> _characterPositions = new();

    public void Register(int characterId, StoryCharacterPositionData displayPosition) =>
        _characterPositions[characterId] = new StoryCharacterPositionData(displayPosition.Side, displayPosition.Priority);

    public void Unregister(int characterId) => _characterPositions.Remove(characterId);

    public bool TryGetPosition(int charaId, out StoryCharacterPositionData displayPosition)
    {
        if (_characterPositions.TryGetValue(charaId, out displayPosition))
        {
            return true;
        }
        displayPosition = StoryCharacterPositionData.Empty;
        return false;
    }

    public bool IsAnyCharacterPresent(DisplaySide side) => _characterPositions.Values.Any(p => p.Side == side);
}

/// <summary>Who spoke last on each side: hiding that character also closes the side's balloon.</summary>
public interface IConversationBubbleStateManager
{
    int GetLastConversationCharacter(DisplaySide displaySide);
    void SetLastConversationCharacter(DisplaySide displaySide, int character);
    void UnsetLastConversationCharacter(DisplaySide displaySide);
}

public sealed class BubbleStateManager : IConversationBubbleStateManager
{
    public const int NoCharacter = -1;

    public Dictionary<DisplaySide, int> LastConversationCharacterDictionary { get; } = new()
    {
        [DisplaySide.Left] = NoCharacter,
        [DisplaySide.Right] = NoCharacter,
    };

    /// <summary>A side that nobody has spoken on yet (the centre before its first line, or All for a character
    /// that is not on stage) has no last speaker, so hiding a character there never closes a balloon.</summary>
    public int GetLastConversationCharacter(DisplaySide displaySide) =>
        LastConversationCharacterDictionary.GetValueOrDefault(displaySide, NoCharacter);

    public void SetLastConversationCharacter(DisplaySide displaySide, int character) =>
        LastConversationCharacterDictionary[displaySide] = character;

    public void UnsetLastConversationCharacter(DisplaySide displaySide) =>
        LastConversationCharacterDictionary[displaySide] = NoCharacter;
}
