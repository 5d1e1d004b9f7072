namespace Kestrune.Settings;

/// <summary>The settings subsystem's scene names (the Settings tab itself is a main scene: <see cref="SceneName.Settings"/>).</summary>
public static class SettingsSceneNames
{
    public const string SoundSettings = "SoundSettings";
    public const string NotificationSettings = "NotificationSettings";
    public const string AboutApplication = "AboutApplication";
    public const string StoryReview = "StoryReview";
    public const string TutorialReview = "TutorialReview";
}
