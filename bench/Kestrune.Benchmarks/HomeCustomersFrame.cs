using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;

namespace Kestrune.Benchmarks;

/// <summary>
/// The Home of <c>home-frame</c> (twelve shelves selling a unit a second each) with the most customers the spawner
/// lets in (one per point their walks use), the shop's own customers, each walking, browsing, taking what sells and
/// paying at the register, a new one coming in as soon as one leaves, at 540 x 960 and 1080 x 1920. The crowd is
/// the same in every run: the shop is emptied and filled again from a seeded generator on the manual clock, so the
/// same customers walk the same paths through the timed frames. Target: under 2 ms at 540 x 960.
/// </summary>
public static class HomeCustomersFrame
{
    public const int Seed = 20261229;
    public const float SpawnWaitSeconds = 0.2f;

    // 15 s of the crowd each way: its frames range over twice the median as customers cross, overlap and pay.
    public const int TimedFrames = 900;

    [Bench("home-customers", "the Home frame of home-frame with the most customers the shop lets in")]
    public static void Run(BenchOptions options)
    {
        using var bench = HomeFrame.ShowSellingHome(options, out var model);
        var shop = HomeCustomers.Current ?? throw new InvalidOperationException("The shop bound no customers.");
        // One comes in every 0.2 s rather than at the shop level's pace, until every point is in use.
        shop.Customers.DrawWaitSeconds = (_, _) => SpawnWaitSeconds;
        bench.WaitUntil(() => shop.Customers.CustomersInShop >= HomeCustomerModel.MaxCustomers(), "a full shop");
        // The code is settled on this first crowd, which differs run by run (how many frames the openings took, how
        // fast the machine ran); the crowd that is timed starts afterwards.
        bench.SettleCodeAtEachSize();
        StartSameCrowd(bench, shop);
        bench.Host.Step(5f);
        bench.Report("home customers", codeSettled: true, measuredFrames: TimedFrames);
        var walking = shop.Layer.Customers.Count(c => !c.IsDespawned);
        options.Output.WriteLine($"({walking} customers, at most {HomeCustomerModel.MaxCustomers()}; {model.ShelfInfos.Count} shelves selling; seed {Seed})");
    }

    // Everything the crowd's course hangs on, set at one frame: the spawner's wait just started, the shared generator
    // seeded (who comes, their walks and poses), the server clock at a fixed fraction of its second on the manual
    // clock (when the shelves sell, so who takes a sale), and the shop emptied. From here each frame is a fixed step.
    private static void StartSameCrowd(BenchHost bench, HomeCustomersState shop)
    {
        var waits = 0;
        shop.Customers.DrawWaitSeconds = (_, _) =>
        {
            waits++;
            return SpawnWaitSeconds;
        };
        bench.WaitUntil(() => waits > 0, "the spawner's next wait");
        RandomUtils.DefaultRandomValueProvider.UseSeed(Seed);
        var real = ServerTime.RealTimeSource();
        var now = ServerTime.CurrentTimeUtcSecs ?? throw new InvalidOperationException("The shop has no server time.");
        // Sales fall half a frame after a frame's step rather than on it.
        ServerTime.SetTime(real, real, Math.Ceiling(now) + HeadlessHost.FrameSeconds / 2);
        var gone = shop.Layer.Customers
            .Where(c => !c.IsDespawned && c != shop.Layer.EventCustomer && c != shop.Layer.DeliveryQuestCustomer)
            .Select(c => c.CharacterId).ToList();
        var layer = shop.Layer;
        if (layer.EventCustomer is null && layer.DeliveryQuestCustomer is null)
            layer.ClearCustomers();
        else
        {
            foreach (var customer in layer.Customers.Where(c => c != layer.EventCustomer && c != layer.DeliveryQuestCustomer).ToList())
                customer.Unload();
        }
        foreach (var id in gone)
            shop.Customers.OnDespawnCustomer(id);
        var frames = 0;
        while (shop.Customers.CustomersInShop < HomeCustomerModel.MaxCustomers())
        {
            if (++frames > 60 * 60)
                throw new TimeoutException("The emptied shop did not fill again in a minute of its clock.");
            bench.Host.StepFrame();
        }
    }
}
