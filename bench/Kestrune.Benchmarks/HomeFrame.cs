using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.UserDatas;
using HomeModel = Kestrune.Home.HomeModel;

namespace Kestrune.Benchmarks;

/// <summary>The home shop at its largest booth (twelve shelves), every shelf selling one unit a second with the sales
/// staggered over the second, so tables jump and prices rise in most frames. Target: under 2 ms at 540 x 960.</summary>
public static class HomeFrame
{
    public const int Shelves = 12;

    [Bench("home-frame", "a Home frame with twelve shelves selling, a unit a second each")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Bare(options);
        var model = ShowSellingHome(bench);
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

    /// <summary>The sample data loaded and the home shop shown at its largest booth, every shelf selling a unit a
    /// second for longer than any run, the opening passed over.</summary>
    public static HomeModel ShowSellingHome(BenchHost bench)
    {
        bench.LoadSampleData();
        ServerTime.RealTimeSource = () => Time.RealtimeSinceStartupAsDouble;
        ServerTime.SetTime(0, 0, 1_800_000_000);
        var now = 1_800_000_000L;
        var goods = MasterData.Instance!.itemList.Where(i => i.item_type == ItemType.AlchemizedItem).Select(i => i.item_id).ToList();
        // A unit a second on every shelf, for longer than any run.
        var shelves = Enumerable.Range(1, Shelves).Select(id => new Shelf(goods[id % goods.Count], 9999, id, 1, now + 9999)).ToList();
        UserData.UpdateUserData(new UserData(new User("bench", 1000, 0, 0, 20, 0, 1, 0, Shelves, 1, 1), new Kestrune.UserDatas.Shop(), null, null,
            [], [new UserOwnedDecorationData(90001, 1)], [new DecoItemData(Masterdata.DecorationItemCategory.Shelf, 90001)], shelves,
            null, null, null, null, null, null, null, new SaleRecord(), null, null, null, null, null, null));
        HomeNeighbours.IsTutorialRunning = () => true;
        bench.Show("HomeBench", _ => HomeScene.Build());
        bench.Host.StepFrames(1);
        return EngineObject.FindObjectOfType<HomeModel>()!;
    }
}
