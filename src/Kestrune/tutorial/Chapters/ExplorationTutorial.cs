namespace Kestrune.Tutorials;

public sealed class ExplorationTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public override Task Run(TapBlockHandle tapBlockHandle) => Task.CompletedTask;
}
