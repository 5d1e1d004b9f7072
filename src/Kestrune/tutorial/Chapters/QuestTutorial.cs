namespace Kestrune.Tutorials;

public sealed class QuestTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public override Task Run(TapBlockHandle tapBlockHandle) => Task.CompletedTask;
}
