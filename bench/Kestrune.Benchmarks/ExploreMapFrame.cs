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
        OpenMap(bench);
        bench.Report("explore map");
    }

    /// <summary>From the title: registered, Home's opening played, the Explore tab open with its map shown.</summary>
    public static void OpenMap(BenchHost bench)
    {
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        bench.OpenTab(MainScenes.Exploration);
        bench.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationView>()?.Find(ExploreLocation.Lake) is { GameObject.ActiveInHierarchy: true }, "the map");
        bench.Step(30);
    }
}
