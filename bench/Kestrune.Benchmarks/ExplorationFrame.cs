using Kestrune.Engine;

namespace Kestrune.Benchmarks;

/// <summary>The running exploration as a player reaches it (register, the Explore tab, the Lake's details,
/// Depart): the scrolling landscape, the walking explorer, the act sequences and the time bar. Target: under 2 ms
/// at 540 x 960.</summary>
public static class ExplorationFrame
{
    [Bench("exploration", "the running exploration display")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        ExploreMapFrame.OpenMap(bench);
        bench.Tap(EngineObject.FindObjectOfType<ExplorationView>()!.Find(ExploreLocation.Lake)!.Tap!);
        bench.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationDetailsView>() is { IsBookIn: true }, "the Lake's details");
        bench.Step(30);
        bench.Tap(EngineObject.FindObjectOfType<ExplorationDetailsView>()!.BeforeExplorationDetailsView!.StartExploreButton!);
        bench.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationDetailsModel>() is { IsPlayingDuringUpdate: true }, "the running display");
        bench.Report("exploration");
    }
}
