namespace Kestrune.Migration;

/// <summary>Registers the three transfer dialogs, each built on the common dialog layout.</summary>
public static class MigrationScenes
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Migration)]
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(MigrationSceneNames.Start, _ => CommonDialogMigrationStartScene.Build());
        SceneManager.RegisterScene(MigrationSceneNames.DisplayCode, _ => CommonDialogMigrationDisplayCodeScene.Build());
        SceneManager.RegisterScene(MigrationSceneNames.InputCode, _ => CommonDialogMigrationInputCodeScene.Build());
    }
}
