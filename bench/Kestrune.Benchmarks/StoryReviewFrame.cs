using Kestrune.Engine;
using Kestrune.Settings;
using Kestrune.StoryScene;

namespace Kestrune.Benchmarks;

/// <summary>The story replay menu as a player opens it: register, Settings through the footer, its story review
/// button. Its list of stories seen so far stands still; the frame is what the menu costs while it is open.</summary>
public static class StoryReviewFrame
{
    [Bench("story-review", "the story replay menu opened from Settings")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        bench.OpenTab(MainScenes.Settings);
        MainThread.Post(SettingsMenuActions.TransitionToStoryReview);
        bench.WaitUntil(() => EngineObject.FindObjectOfType<StoryReviewView>() is { Buttons.Count: > 0 } && !SceneLoader.IsLoading, "the story replay menu");
        bench.Report("story review");
    }
}
