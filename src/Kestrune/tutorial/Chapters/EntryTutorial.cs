using Kestrune.Home;

namespace Kestrune.Tutorials;

/// <summary>
/// Chapter 0: the opening story over the title, then the home shop opens for the first time and the shopkeeper and
/// Quenna walk in, each introduced by a story. Reports steps 1 to 5. The taps stay blocked except inside the stories.
/// </summary>
public sealed class EntryTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public const int OpeningStory = 101;
    public const int MerevinStory = 102;
    public const int QuennaStory = 103;

    /// <summary>Nothing to prepare: the opening story plays over what the title left on screen.</summary>
    public override Task PreRun() => Task.CompletedTask;

    public override async Task Run(TapBlockHandle tapBlockHandle)
    {
        var stories = new TutorialService.StoryStarter(tapBlockHandle);
        // The title closed the curtain for the login; the story draws under it, so it opens first (or the player
        // faces a dark screen that takes no tap).
        PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
        await stories.Start(OpeningStory, restoreMusic: false);
        TrackProgress(1);
        IHomeTutorial home = await TutorialService.LoadHome();
        await GameDelay.Seconds(PreRunSettleSecs);
        PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
        // Each story starts when its character has arrived (the walk's own end, not a fixed time).
        await home.EnterMerevinForTutorial();
        TrackProgress(2);
        await stories.Start(MerevinStory);
        TrackProgress(3);
        await home.EnterQuennaForTutorial();
        TrackProgress(4);
        await stories.Start(QuennaStory);
        TrackProgress(5);
    }
}
