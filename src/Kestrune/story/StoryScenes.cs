namespace Kestrune.StoryScene;

/// <summary>The scene names of the story subsystem.</summary>
public static class StoryScenes
{
    /// <summary>The additive scene every story plays in.</summary>
    public const string Story = "Story";

    public const string StoryReview = "StoryReview";
}
