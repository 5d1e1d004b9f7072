using Kestrune.Engine;
using Kestrune.PackageSaleWindow;

namespace Kestrune.Benchmarks;

/// <summary>The package sale window over Home as a player opens it (its offers from the local server and the
/// store), then with its details panel open over it.</summary>
public static class PackageSaleFrames
{
    [Bench("package-sale", "the package sale window, then with its details panel open")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        MainThread.Post(() => PackageSaleModel.Show(0, () => { }));
        bench.WaitUntil(() => EngineObject.FindObjectOfType<PackageSaleView>() is { ShownOffer: not null } && !SceneLoader.IsLoading, "the package sale window");
        bench.Step(60);
        bench.Report("package window");
        bench.Tap(EngineObject.FindObjectOfType<PackageSaleView>()!.DetailsButton!);
        bench.WaitUntil(() => EngineObject.FindObjectOfType<PackageSaleOfferDetailsView>() is { GameObject.ActiveInHierarchy: true }, "the details panel");
        bench.Step(60);
        bench.Report("package details");
    }
}
