using Kestrune.Engine;

namespace Kestrune.Benchmarks;

/// <summary>The Explore tab's map as a player reaches it (register, the footer's Explore button): the locations
/// with their badges, which refresh every 0.2 s, and the explorers' counter.</summary>
public static class ExploreMapFrame
{
    [Bench("explore-map", "the Explore tab's map, its badges refreshing every 0.2 s")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        bench.Tap(FooterView.ButtonCenter(MainScenes.Exploration));
        bench.Step(30);
        bench.PlayStoryEvents();
        bench.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationView>()?.Find(ExploreLocation.Lake) is { GameObject.ActiveInHierarchy: true } && !SceneLoader.IsLoading, "the map");
        bench.Step(30);
        bench.Report("explore map");
    }
}
