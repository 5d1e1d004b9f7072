namespace Kestrune.Settings;

/// <summary>The settings subsystem's start hook: the Settings tab and the screens its menu opens.</summary>
public static class SettingsScenes
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Settings)]
    public static void RegisterAll()
    {
        // The Settings tab has no bare scene: this is its only screen.
        MainSceneBuilder.RegisterTab(MainScenes.Settings, _ => SettingsScene.Build());
        SceneManager.RegisterScene(SettingsSceneNames.SoundSettings, _ => SoundSettingsScene.Build());
        SceneManager.RegisterScene(SettingsSceneNames.NotificationSettings, _ => NotificationSettingsScene.Build());
        SceneManager.RegisterScene(SettingsSceneNames.AboutApplication, Login.AboutApplicationScene.Build);
        SceneManager.RegisterScene(SettingsSceneNames.StoryReview, _ => StoryScene.StoryReviewScene.Build());
    }
}
