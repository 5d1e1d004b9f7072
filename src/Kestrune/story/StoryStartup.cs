namespace Kestrune.StoryScene;

/// <summary>Puts the story subsystem's scenes in place.</summary>
public static class StoryStartup
{
    [StartHook(StartStage.BeforeFirstScene, order: 60)]
    public static void BeforeFirstScene() => Install();

    public static void Install() => SceneManager.RegisterScene(StoryScenes.Story, StoryScene.Build);
}
