using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

// What the step processors hand the views. A record that starts an animation carries the step's token: when
// it is cancelled (a tap), the view completes the animation at once.

public readonly record struct OpenDialogArgs(string Name, string FullText, DialogType DialogType, float DurationSecs,
    CancellationToken CancellationToken);

public readonly record struct HideDialogArgs(float DurationSecs, CancellationToken CancellationToken);

public readonly record struct HighlightCharacterArgs(StoryCharacterPositionData DisplayPosition, CancellationToken CancellationToken);

public readonly record struct HighlightConversationDialogWithoutCharacterArgs(DisplaySide DisplaySide, CancellationToken CancellationToken);

/// <summary>The emotion to play on a slot's portrait, by its animation name.</summary>
public readonly record struct ChangeEmotionArgs
{
    /// <summary>Throws when no emotion row has the id.</summary>
    public ChangeEmotionArgs(StoryCharacterPositionData characterPositionData, int emotionId, bool isBrightenCharacter)
        : this(characterPositionData, EmotionName(emotionId), isBrightenCharacter)
    {
    }

    public ChangeEmotionArgs(StoryCharacterPositionData characterPositionData, string emotion, bool isBrightenCharacter)
    {
        CharacterPositionData = characterPositionData;
        Emotion = emotion;
        IsBrightenCharacter = isBrightenCharacter;
    }

    public StoryCharacterPositionData CharacterPositionData { get; }
    public string Emotion { get; }
    public bool IsBrightenCharacter { get; }

    private static string EmotionName(int emotionId) =>
        StoryMasterRows.EmotionRows().FirstOrDefault(e => e.emotion_id == emotionId)?.emotion_name
        ?? throw new InvalidOperationException($"storyEmotionNameList has no emotion {emotionId}");
}

public readonly record struct DisplayCharacterArgs
{
    public const string BustupSkinNamePrefix = "bustup_";

    public DisplayCharacterArgs(int skinId, float durationSecs, CancellationToken cancellationToken,
        StoryCharacterPositionData displayPosition, DisplayHideCharacterAnimation displayAnimation,
        bool isAnotherCharacterPresent, ResetPositionType resetPosition)
    {
        SkinName = BustupSkinNamePrefix + skinId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DurationSecs = durationSecs;
        CancellationToken = cancellationToken;
        DisplayPosition = displayPosition;
        DisplayAnimation = displayAnimation;
        IsAnotherCharacterPresent = isAnotherCharacterPresent;
        ResetPosition = resetPosition;
    }

    public string SkinName { get; }
    public float DurationSecs { get; }
    public CancellationToken CancellationToken { get; }
    public StoryCharacterPositionData DisplayPosition { get; }
    public DisplayHideCharacterAnimation DisplayAnimation { get; }
    public bool IsAnotherCharacterPresent { get; }
    public ResetPositionType ResetPosition { get; }
}

public readonly record struct HideCharacterArgs(float DurationSecs, float HideDialogDurationSecs, CancellationToken CancellationToken,
    StoryCharacterPositionData DisplayPosition, bool HideDialogFlag, DisplayHideCharacterAnimation HideAnimation,
    bool IsSuppressCharacterDisplacement);

public readonly record struct ChangeBackgroundArgs(Sprite? Sprite, float DurationSecs, CancellationToken CancellationToken);

public readonly record struct HideBackgroundArgs(float DurationSecs, CancellationToken CancellationToken);

public readonly record struct FadeInArgs(float DurationSecs, CancellationToken CancellationToken);

public readonly record struct FadeOutArgs(float DurationSecs, Color Color, CancellationToken CancellationToken);

/// <summary>An item shown by a story, equal by value.</summary>
public sealed record StoryItemData(int ItemId, bool IsRare);

public readonly record struct DisplayItemIconArgs(StoryItemData ItemData, float DurationSecs, CancellationToken CancellationToken);

public readonly record struct OpenSystemDialogArgs(string Name, string FullText, SystemDialogType DialogType, float DurationSecs,
    CancellationToken CancellationToken);

public readonly record struct DisplayCenteredTextArgs(float BlackoutFadeInDurationSecs, float TextFadeInDurationSecs,
    CancellationToken CancellationToken);

/// <summary>One offered choice of a branch: its text, its number (0 first) and the story it leads to.</summary>
public readonly record struct BranchSelection(string Text, int Index, int EventId);

public readonly record struct BranchArgs(IReadOnlyList<BranchSelection> Selections);

/// <summary>What the story keeps of a choice once it is offered.</summary>
public readonly record struct BranchData(int Index, int EventId);
