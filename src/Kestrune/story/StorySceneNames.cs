namespace Kestrune.StoryScene;

/// <summary>The scene names of the story subsystem (the replay menu's "StoryReview" is a settings screen).</summary>
public static class StorySceneNames
{
    /// <summary>The additive scene every story plays in.</summary>
    public const string Story = "Story";
}
