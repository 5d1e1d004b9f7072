namespace Kestrune.Tutorials;

/// <summary>Puts the tutorials' scenes in place.</summary>
public static class TutorialScenes
{
    [StartHook(StartStage.BeforeFirstScene, order: StartOrder.Tutorials)]
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(TutorialSceneNames.TutorialGuide, _ => TutorialGuideScene.Build());
    }
}
