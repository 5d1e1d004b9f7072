namespace Kestrune.Settings;

/// <summary>Registers the settings screens with the engine.</summary>
public static class SettingsScenes
{
    /// <summary>After the shell's own scenes (order 0), before the app's start hook (order 100).</summary>
    [StartHook(StartStage.BeforeFirstScene, order: 20)]
    public static void RegisterAll()
    {
        // Replaces the bare tab the main-scene frame registers.
        SceneManager.RegisterScene(SettingsSceneNames.Settings, _ => SettingsScene.Build());
        SceneManager.RegisterScene(SoundSettingsModel.SceneName, _ => SoundSettingsScene.Build());
        SceneManager.RegisterScene(NotificationSettingsModel.SceneName, _ => NotificationSettingsScene.Build());
    }
}
