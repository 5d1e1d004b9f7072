namespace Kestrune.StoryScene;

/// <summary>Puts the story subsystem's scenes in place.</summary>
public static class StoryStartup
{
    [StartHook(StartStage.BeforeFirstScene, order: StartOrder.Story)]
    public static void BeforeFirstScene()
    {
        SceneManager.RegisterScene(StorySceneNames.Story, StoryScene.Build);
        EventService.InstallNeighbourHooks();
    }
}
