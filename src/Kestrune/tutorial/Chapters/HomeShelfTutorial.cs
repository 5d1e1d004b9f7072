namespace Kestrune.Tutorials;

public sealed class HomeShelfTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public override Task Run(TapBlockHandle tapBlockHandle) => Task.CompletedTask;
}
