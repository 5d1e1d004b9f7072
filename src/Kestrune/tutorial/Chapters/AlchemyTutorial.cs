namespace Kestrune.Tutorials;

public sealed class AlchemyTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public override Task Run(TapBlockHandle tapBlockHandle) => Task.CompletedTask;
}
