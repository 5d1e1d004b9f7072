/*
 * Holds the typed payloads of the story steps, with the enums and column readers they share. A
 * payload constructor takes a Story row and gives its process_arg columns names and types, so
 * later code need not know the column order. The same column differs by step: process_arg1 is a
 * duration in StoryWait but a character id in StoryHideCharacter. Values are not range-checked,
 * and only StoryDisplayStillText looks anything up, in colour rows passed in by the caller.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>
/// Rows store these numbers, so renumbering a member would change the picture old rows ask for.
/// There is no member for 0, which is what an empty column or a default payload would give.
/// </summary>
public enum StoryBackground
{
    Shop = 1,
    Alchemy = 2,
    Town = 3,
    TeaRoom = 4,
    NormalMarket = 5,
    PremiumMarket = 6,
    LimitedMarket = 7,
    DecorationShop = 8,
    Castle = 9,
    River = 10,
    DeepForest = 11,
    Inferno = 12,
    Mountains = 13,
    MagicalRiver = 14,
    Jurassic = 15,
    Beach = 16,
    Monster = 17,
}

/// <summary>
/// Shared by the display and hide steps, so a new member becomes available to both; 0 makes Fade
/// the default.
/// </summary>
public enum DisplayHideCharacterAnimation
{
    Fade = 0,
    Slide = 1,
    WalkOver = 2,
}

/// <summary>How a side is rearranged when a character enters it.</summary>
public enum ResetPositionType
{
    None = 0,
    Centered = 1,
    Siding = 2,
}

/// <summary>The balloon style of a line.</summary>
public enum DialogType
{
    Default = 0,
    Shout = 1,
    Thinking = 2,
}

/// <summary>
/// Cast from the second column of a system-box row, so 0 selects Monologue.
/// </summary>
public enum SystemDialogType
{
    Monologue = 0,
    System = 1,
}

/// <summary>How the six argument columns of a story row read: flags are 1, texts are "text_{n}", colour
/// columns are 0..255 per channel (unchecked, so 510 reads as 2).</summary>
public static class StoryColumns
{
    public const float ColorBase = 255.0f;

    /// <summary>
    /// Only 1 is true; 0, 2 and -1 are all false.
    /// </summary>
    public static bool Flag(int column) => column == 1;

    /// <summary>
    /// Returns the key, not the text; the wording is looked up later, by whoever uses the payload.
    /// </summary>
    public static string TextKey(int textId) => Localization.Story.BuildTextKey(textId);

    /// <summary>
    /// The float divisor avoids integer division, which would turn every value from 0 to 254 into
    /// 0: 51 gives 0.2.
    /// </summary>
    public static float Channel(int column) => column / ColorBase;
}

/// <summary>
/// The only payload here that uses all six columns, so this step has no room for another argument.
/// </summary>
public readonly record struct StoryDisplayCharacter
{
    public StoryDisplayCharacter(Story story)
    {
        CharacterId = story.process_arg1;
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

/// <summary>
/// Changes the emotion of a character by id; unlike the display step, the emotion sits in column 2,
/// not 4.
/// </summary>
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

/// <summary>
/// The third column must be exactly 1 to suppress the displacement; any other number leaves it on.
/// </summary>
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

/// <summary>
/// The side is not in the row, only the character id, so the balloon's place has to be found from
/// the character.
/// </summary>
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

/// <summary>The payload of both system-box steps (plain and centred text).</summary>
public readonly record struct StoryDisplaySystemText
{
    public StoryDisplaySystemText(Story story)
    {
        TextName = StoryColumns.TextKey(story.process_arg1);
        DialogType = (SystemDialogType)story.process_arg2;
    }

    public string TextName { get; }
    public SystemDialogType DialogType { get; }
}

/// <summary>
/// Whole milliseconds are kept as stored; WaitProcessor passes them on without converting to
/// seconds.
/// </summary>
public readonly record struct StoryWait
{
    public StoryWait(Story story) => DurationMSecs = story.process_arg1;

    public int DurationMSecs { get; }
}

/// <summary>
/// The cast does not fail on an unknown number, so a bad row only shows up when the picture is
/// loaded.
/// </summary>
public readonly record struct StoryDisplayBackground
{
    public StoryDisplayBackground(Story story) => Background = (StoryBackground)story.process_arg1;

    public StoryBackground Background { get; }
}

/// <summary>
/// Stays in milliseconds here; FadeInProcessor divides by 1000, so 500 becomes 0.5 s.
/// </summary>
public readonly record struct StoryFadeIn
{
    public StoryFadeIn(Story story) => DurationMSecs = story.process_arg1;

    public int DurationMSecs { get; }
}

public readonly record struct StoryFadeOut
{
    public StoryFadeOut(Story story)
    {
        DurationMSecs = story.process_arg1;
        // Columns 2 to 5 are red, green, blue and alpha in that order; an alpha column left at 0
        // gives a fully transparent colour.
        Color = new Color(StoryColumns.Channel(story.process_arg2), StoryColumns.Channel(story.process_arg3),
            StoryColumns.Channel(story.process_arg4), StoryColumns.Channel(story.process_arg5));
    }

    public int DurationMSecs { get; }
    public Color Color { get; }
}

/// <summary>
/// Two choices laid out in pairs: columns 1 and 2 hold the first text and its event id, columns 3
/// and 4 the second. Both pairs are read regardless of content, so an empty second choice still
/// yields a key and an id.
/// </summary>
public readonly record struct StoryBranch
{
    public StoryBranch(Story story)
    {
        Branch1TextName = StoryColumns.TextKey(story.process_arg1);
        Branch1EventId = story.process_arg2;
        Branch2TextName = StoryColumns.TextKey(story.process_arg3);
        Branch2EventId = story.process_arg4;
    }

    public string Branch1TextName { get; }
    public int Branch1EventId { get; }
    public string Branch2TextName { get; }
    public int Branch2EventId { get; }
}

/// <summary>
/// Only the text key is read, as this step has no style or speaker column.
/// </summary>
public readonly record struct StoryCenteredText
{
    public StoryCenteredText(Story story) => TextName = StoryColumns.TextKey(story.process_arg1);

    public string TextName { get; }
}

/// <summary>
/// Here the row names the side itself, so the text and style sit one column further along than in
/// StoryDisplayConversation.
/// </summary>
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

/// <summary>
/// The id is not checked here; PlayBackgroundMusicProcessor decides between stopping and loading.
/// </summary>
public readonly record struct StoryPlayBackgroundMusic
{
    public StoryPlayBackgroundMusic(Story story) => AudioClipId = story.process_arg1;

    /// <summary>0 stops the music.</summary>
    public int AudioClipId { get; }
}

/// <summary>
/// A count of 0 is kept as it is and means no play, not one.
/// </summary>
public readonly record struct StoryPlaySoundEffect
{
    public StoryPlaySoundEffect(Story story)
    {
        AudioClipId = story.process_arg1;
        PlaybackTimeCount = story.process_arg2;
    }

    /// <summary>0 stops the music, as for the music step.</summary>
    public int AudioClipId { get; }
    /// <summary>How many times the effect plays, back to back.</summary>
    public int PlaybackTimeCount { get; }
}

public readonly record struct StoryDisplayItem
{
    public StoryDisplayItem(Story story) => ItemId = story.process_arg1;

    public int ItemId { get; }
}

/// <summary>
/// Names a side rather than a character, so no character lookup is needed.
/// </summary>
public readonly record struct StoryHideConversationDialog
{
    public StoryHideConversationDialog(Story story) => Side = (DisplaySide)story.process_arg1;

    public DisplaySide Side { get; }
}

public readonly record struct StoryMoveCharacterAboveFadeCurtain
{
    public StoryMoveCharacterAboveFadeCurtain(Story story) => CharacterId = story.process_arg1;

    public int CharacterId { get; }
}

public readonly record struct StoryDisplayStill
{
    public StoryDisplayStill(Story story) => StillId = story.process_arg1;

    /// <summary>Index into the scene's still list, from 0.</summary>
    public int StillId { get; }
}

/// <summary>
/// Has no columns to read; the step's kind alone says what to do.
/// </summary>
public readonly record struct StoryHideStill;

public readonly record struct StoryDisplayStillText
{
    /// <summary>Throws when no colour row has the id in the second column.</summary>
    public StoryDisplayStillText(Story story, IReadOnlyList<StoryColor> colors)
    {
        TextName = StoryColumns.TextKey(story.process_arg1);
        int colorId = story.process_arg2;
        // The first matching row wins if an id is repeated. Failing here names the missing id
        // instead of leaving a null row to break the channel reads below.
        var row = colors.FirstOrDefault(c => c.color_id == colorId)
            ?? throw new InvalidOperationException($"storyColorList has no colour {colorId}");
        Color = new Color(StoryColumns.Channel(row.color_r), StoryColumns.Channel(row.color_g), StoryColumns.Channel(row.color_b), 1f);
    }

    public string TextName { get; }
    /// <summary>Always opaque.</summary>
    public Color Color { get; }
}

public readonly record struct StoryHideSkipButton;

/// <summary>
/// Milliseconds, as in the wait and fade payloads; zero and negative values are passed on
/// unchanged.
/// </summary>
public readonly record struct StoryDisableTapToContinue
{
    public StoryDisableTapToContinue(Story story) => DurationMSecs = story.process_arg1;

    public int DurationMSecs { get; }
}
