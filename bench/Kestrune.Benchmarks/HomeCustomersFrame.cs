using Kestrune.Engine;
using Kestrune.Home;

namespace Kestrune.Benchmarks;

/// <summary>
/// The Home of <c>home-frame</c> (twelve shelves selling a unit a second each) with the most customers the spawner
/// lets in (one per point their walks use), the shop's own customers, each walking, browsing, taking what sells and
/// paying at the register, a new one coming in as soon as one leaves, at 540 x 960 and 1080 x 1920. Target: under
/// 2 ms at 540 x 960.
/// </summary>
public static class HomeCustomersFrame
{
    [Bench("home-customers", "the Home frame of home-frame with the most customers the shop lets in")]
    public static void Run(BenchOptions options)
    {
        using var bench = HomeFrame.ShowSellingHome(options, out var model);
        var shop = HomeCustomers.Current ?? throw new InvalidOperationException("The shop bound no customers.");
        // One comes in every 0.2 s rather than at the shop level's pace, until every point is in use.
        shop.Customers.DrawWaitSeconds = (_, _) => 0.2f;
        bench.WaitUntil(() => shop.Customers.CustomersInShop >= HomeCustomerModel.MaxCustomers(), "a full shop");
        bench.Host.Step(5f);
        bench.Report("home customers");
        options.Output.WriteLine($"({shop.Layer.Customers.Count} customers, at most {HomeCustomerModel.MaxCustomers()}; {model.ShelfInfos.Count} shelves selling)");
    }
}
