namespace Kestrune.StoryScene;

/// <summary>How a side is rearranged when a character enters it.</summary>
public enum ResetPositionType
{
    None = 0,
    Centered = 1,
    Siding = 2,
}
