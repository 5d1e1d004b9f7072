using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.UserDatas;
using HomeModel = Kestrune.Home.HomeModel;
using HomeView = Kestrune.Home.HomeView;

namespace Kestrune.Benchmarks;

/// <summary>
/// The home shop at its largest booth (twelve shelves selling a unit a second each) with the most customers the
/// spawner lets in (one per point their walks use), each walking, browsing, taking what sells and paying at the
/// register, a new one coming in as soon as one leaves, at 540 x 960 and 1080 x 1920. Target: under 2 ms at 540 x 960.
/// </summary>
public static class HomeCustomersFrame
{
    [Bench("home-customers", "the Home frame of home-frame with the most customers the shop lets in")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Bare(options);
        // The opening is passed over; the customers are bound here as the shop binds them.
        var model = HomeFrame.ShowSellingHome(bench);
        var view = EngineObject.FindObjectOfType<HomeView>()!;
        model.IsShelfItemCalculationEnabled = true;
        var layer = view.CustomerLayer.AddComponent<HomeCustomersView>();
        layer.OnPlayEnterOrLeaveSound = null;
        layer.TableFront = HomeCustomers.TableFront;
        var customers = new HomeCustomerModel(new HomeCustomerPresentIdContainer()) { DrawWaitSeconds = (_, _) => 0.2f };
        customers.OnAddCustomer = layer.SpawnCustomer;
        customers.OnMainCharacterThank = view.MainCharacterView.PlayAnimationThank;
        layer.OnCustomerFacedRegister = customers.CustomerFacedRegister;
        layer.OnCustomerLeft = customers.OnDespawnCustomer;
        var sold = model.OnItemSold;
        model.OnItemSold = sale =>
        {
            sold?.Invoke(sale);
            layer.TakeSale(sale.ShelfIndex, model.ShelfInfos[sale.ShelfIndex].ItemId, sale.ItemPrice);
        };
        using var scene = new CancellationTokenSource();
        bench.Host.Invoke(() =>
        {
            customers.SpawnInitialCustomers();
            customers.StartCustomerSpawnTimer(scene.Token).Forget();
        });
        // Fill the shop: one comes in every 0.2 s until every point is in use.
        bench.WaitUntil(() => customers.CustomersInShop >= HomeCustomerModel.MaxCustomers(), "a full shop");
        bench.Host.Step(5f);
        bench.Report("home customers");
        options.Output.WriteLine($"({layer.Customers.Count} customers, at most {HomeCustomerModel.MaxCustomers()}; {model.ShelfInfos.Count} shelves selling)");
        scene.Cancel();
    }
}
