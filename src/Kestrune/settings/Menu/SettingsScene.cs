namespace Kestrune.Settings;

/// <summary>Builds the settings tab "Settings" on the main-scene frame (background, title, slide-in) with the menu in it.</summary>
public static class SettingsScene
{
    public static void Build()
    {
        var mover = MainSceneBuilder.Build<SettingsModel, SettingsView, SettingsPresenter>(MainScenes.Settings);
        var view = mover.GetComponentInParent<Canvas>()!.GetComponent<SettingsView>()!;
        view.Menu = SettingsMenuView.Build(mover.GameObject);
    }
}
