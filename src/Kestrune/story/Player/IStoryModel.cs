namespace Kestrune.StoryScene;

/// <summary>What the story player sets on the story scene's model before it initialises.</summary>
public interface IStoryModel
{
    Action? OnStoryFinished { set; }
    int StoryId { set; }
    bool IsOnSceneEnterTypeStory { set; }
    int StartProcessId { set; }
    bool RestoreMusic { set; }
    bool IsStoryReplay { set; }
}

/// <summary>Why a step is asked for. Only a tap is treated apart: it is ignored while taps are switched off.</summary>
public enum ProceedStoryType
{
    OnClick = 0,
    AutoPlay = 1,
    AfterSubscription = 2,
    AfterSelectBranch = 3,
    FastForwardAutoPlay = 4,
}
