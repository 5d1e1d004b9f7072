namespace Kestrune.Tutorials;

public sealed class TownTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public override Task Run(TapBlockHandle tapBlockHandle) => Task.CompletedTask;
}
