using Kestrune.Engine;
using Kestrune.Home;
using HomeModel = Kestrune.Home.HomeModel;

namespace Kestrune.Benchmarks;

/// <summary>The Home a player sees (header, footer, the side and shortcut buttons), of a registered player given the
/// sample player's levels, currencies and placed decorations and the largest booth (twelve shelves), every shelf
/// selling one unit a second with the sales staggered over the second, so tables jump and prices rise in most
/// frames. Target: under 2 ms at 540 x 960.</summary>
public static class HomeFrame
{
    public const int Shelves = SamplePlayerShop.TwelveShelves;

    [Bench("home-frame", "the Home a player sees, twelve shelves selling a unit a second each")]
    public static void Run(BenchOptions options)
    {
        using var bench = ShowSellingHome(options, out var model);
        var sold = 0;
        var previous = model.OnItemSold;
        model.OnItemSold = s =>
        {
            sold++;
            previous?.Invoke(s);
        };
        bench.Report("home selling");
        options.Output.WriteLine($"({model.ShelfInfos.Count} shelves selling, {sold} sales shown)");
    }

    /// <summary>Registers against the embedded server and plays Home's openings as <c>screens</c> does, gives the
    /// player the sample player's state with twelve shelves selling (<see cref="SamplePlayerShop"/>) and logs in
    /// again as that returning player, until the shop shows them.</summary>
    public static BenchHost ShowSellingHome(BenchOptions options, out HomeModel model)
    {
        var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        bench.ReturnAsSamplePlayer(SamplePlayerShop.Shelves.TwelveSelling);
        bench.WaitUntil(() => EngineObject.FindObjectOfType<HomeModel>() is { IsOpeningComplete: true, ShelfInfos.Count: Shelves }, "the shop with twelve shelves");
        model = EngineObject.FindObjectOfType<HomeModel>()!;
        return bench;
    }
}
