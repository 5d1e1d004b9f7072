using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>Decides which steps go on to the next one without a tap.</summary>
public interface IAutoPlayFilter
{
    bool IsAutoPlayNext(StoryProcess process);
}

/// <summary>Everything but the text and choice steps goes on by itself.</summary>
public sealed class StandardAutoPlayFilter : IAutoPlayFilter
{
    public static readonly IReadOnlyList<StoryProcess> AutoPlayStoryProcessList =
    [
        StoryProcess.Wait, StoryProcess.ChangeEmotion, StoryProcess.DisplayBackground, StoryProcess.DisplayCharacter,
        StoryProcess.FadeIn, StoryProcess.FadeOut, StoryProcess.HideCharacter, StoryProcess.PlayBackgroundMusic,
        StoryProcess.PlaySoundEffect, StoryProcess.HideConversationDialog, StoryProcess.MoveCharacterAboveFadeCurtain,
        StoryProcess.MoveCharactersToBaseLayer, StoryProcess.DisplayStill, StoryProcess.HideStill, StoryProcess.DisplayItem,
        StoryProcess.HideSkipButton, StoryProcess.DisableTapToContinue,
    ];

    public bool IsAutoPlayNext(StoryProcess process) => AutoPlayStoryProcessList.Contains(process);
}

/// <summary>The developer's auto-continue: every step goes on by itself.</summary>
public sealed class AutoPlayAlwaysFilter : IAutoPlayFilter
{
    public bool IsAutoPlayNext(StoryProcess process) => true;
}
