namespace Kestrune.Settings;

/// <summary>Registers the settings screens with the engine.</summary>
public static class SettingsScenes
{
    /// <summary>After the shell's own scenes (order 0), before the app's start hook (order 100).</summary>
    [StartHook(StartStage.BeforeFirstScene, order: 20)]
    public static void RegisterAll()
    {
        // Replaces the bare tab the main-scene frame registers.
        SceneManager.RegisterScene(SettingsSceneNames.Settings, _ => SettingsView.BuildScene());
        SceneManager.RegisterScene(SoundSettingsModel.SceneName, _ => SoundSettingsSlider.BuildScene());
        SceneManager.RegisterScene(NotificationSettingsModel.SceneName, _ => NotificationSettingsView.BuildScene());
    }
}
