namespace Kestrune.StoryScene;

/// <summary>The balloon style of a line.</summary>
public enum DialogType
{
    Default = 0,
    Shout = 1,
    Thinking = 2,
}
