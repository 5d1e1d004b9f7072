using Kestrune.Engine;
using Kestrune.Platform;

namespace Kestrune.Benchmarks;

/// <summary>The desktop stand-ins of the store's forms over the game with its start hooks and sample data: the
/// purchase sheet of a gem pack, then the stand-in video, whose countdown changes every second.</summary>
public static class StoreStandInFrames
{
    [Bench("store-stand-ins", "the store's purchase sheet and the stand-in video with its countdown")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.SampleData(options);
        var product = new StoreProduct(new ProductDefinition("gems_3", "gems_3", ProductType.Consumable),
            new ProductMetadata("300 Gems", 4.99m, "USD"), true);
        _ = new PurchaseSheetPanel().AskAsync(product);
        bench.Step(60);
        bench.Report("purchase sheet");
        EngineObject.Destroy(PurchaseSheetPanel.Current!);
        bench.Step(2);
        _ = new FakeVideoPanel().PlayAsync("bench", 3600);
        bench.Step(60);
        bench.Report("stand-in video");
    }
}
