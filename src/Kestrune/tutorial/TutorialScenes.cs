namespace Kestrune.Tutorials;

/// <summary>Puts the tutorials' scenes in place, gives the chapters the server's step reports, plugs the card sets
/// into the header's seam (the home's first-meeting cards and the alchemy level-up's go through it) and lets the
/// header's level-ups and the home's openings start the decoration shop tour.</summary>
public static class TutorialScenes
{
    [StartHook(StartStage.BeforeFirstScene, order: StartOrder.Tutorials)]
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(TutorialSceneNames.TutorialGuide, _ => TutorialGuideScene.Build());
        SceneManager.RegisterScene(TutorialReviewModel.SceneName, _ => TutorialReviewScene.Build());
        TutorialService.TrackerFactory = () => new ApiTutorialProgressTracker();
        Common.Header.HeaderNeighbours.ShouldStartDecorationShopTutorial = DecorationShopTutorialService.ShouldStartTutorial;
        Common.Header.HeaderNeighbours.StartDecorationShopTutorialIfPossible = (previous, now) =>
            DecorationShopTutorialService.StartIfPossible(previous, now, forceForDebug: false);
        Home.HomeNeighbours.StartDecorationShopTutorialIfPossible = DecorationShopTutorialService.StartIfPossible;
        Home.HomeNeighbours.DidTransitionToHome = DecorationShopTutorialService.DidTransitionToHome;
        Common.Header.HeaderNeighbours.ShowTutorialCardIfNotSeen = (id, done) =>
        {
            TutorialCardService.ShowIfNotSeenDelayed(id, done);
            return true;
        };
    }
}
