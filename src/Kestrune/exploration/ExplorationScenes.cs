using Kestrune.Login;
namespace Kestrune;

/// <summary>The exploration subsystem's start hook: its tab, the detail scene and the two scenes it opens.</summary>
public static class ExplorationScenes
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Exploration)]
    public static void RegisterAll()
    {
        MainSceneBuilder.RegisterTab(MainScenes.Exploration, _ => ExplorationScene.Build());
        SceneManager.RegisterScene(ExplorationSceneNames.ExplorationDetail, _ => ExplorationDetailScene.Build());
        SceneManager.RegisterScene(ExplorationSceneNames.ExplorationInstaCompleteDialog, _ => ExplorationInstaCompleteDialogScene.Build());
        SceneManager.RegisterScene(ExplorationSceneNames.ExplorationResults, _ => ExplorationResultsScene.Build());
        // The notifications and the footer ask the exploration feature for the seconds left of a run.
        LocalNotificationService.DelayUntilFinishedSeconds = ExplorationService.CalculateDelayUntilFinishedSeconds;
    }
}
