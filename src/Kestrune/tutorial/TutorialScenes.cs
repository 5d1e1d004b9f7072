namespace Kestrune.Tutorials;

/// <summary>Puts the tutorials' scenes in place, gives the chapters the server's step reports, and plugs the card sets
/// into the header's seam (the home's first-meeting cards and the alchemy level-up's go through it).</summary>
public static class TutorialScenes
{
    [StartHook(StartStage.BeforeFirstScene, order: StartOrder.Tutorials)]
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(TutorialSceneNames.TutorialGuide, _ => TutorialGuideScene.Build());
        SceneManager.RegisterScene(TutorialReviewModel.SceneName, _ => TutorialReviewScene.Build());
        TutorialService.TrackerFactory = () => new ApiTutorialProgressTracker();
        Common.Header.HeaderNeighbours.ShowTutorialCardIfNotSeen = (id, done) =>
        {
            TutorialCardService.ShowIfNotSeenDelayed(id, done);
            return true;
        };
    }
}
