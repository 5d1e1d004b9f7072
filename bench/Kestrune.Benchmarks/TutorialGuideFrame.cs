using Kestrune.Engine;
using Kestrune.Tutorials;

namespace Kestrune.Benchmarks;

/// <summary>A guided step of the first-run tutorial as its town chapter shows it: the shop with the guide overlay
/// over it, the footer's Town button lifted, the bobbing arrow and the speaker's text.</summary>
public static class TutorialGuideFrame
{
    [Bench("tutorial-guide", "a guided step of the tutorial over the shop")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        // The guide points at the footer once the shop's opening story has been played, over the shop itself.
        bench.PlayStoryEvents();
        MainThread.Post(() => TutorialGuideModel.Show(
            new TutorialGuideModel.GuideOptions(PersistentView.Instance.Footer!.TownButton, guideId: 100), () => { }));
        bench.WaitUntil(() => EngineObject.FindObjectOfType<TutorialGuideView>() is { Options: not null } && !SceneLoader.IsLoading, "the guide");
        bench.Report("tutorial guide", settleFrames: 120);
    }
}
