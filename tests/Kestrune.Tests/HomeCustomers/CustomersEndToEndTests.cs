using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.UserDatas;

namespace Kestrune.Tests.ShopCustomers;

using HomeModel = Kestrune.Home.HomeModel;

/// <summary>The living shop played against the local server: customers stand in it, walk in, take what sells,
/// pay at the register and leave; the assistant's hint shows on a later visit; and the next start from the cache
/// brings customers again. The server's time runs on the game's clock, so what the server sells and what the
/// game shows agree however long the machine takes.</summary>
public sealed class CustomersEndToEndTests : IAsyncLifetime
{
    private LocalServer _server = null!;
    private readonly TempFolder _device = new();

    public async Task InitializeAsync() => _server = await LocalServer.StartOnGameClockAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _device.Dispose();
    }

    private static HomeModel? Model => EngineObject.FindObjectOfType<HomeModel>();
    private static HomeCustomersState? Living => HomeCustomers.Current;

    /// <summary>Lets game time pass in short steps (the server's with it) until the condition holds. It gives up only
    /// once both the game's limit and the wall clock's have passed: what the shop does next may wait for a server
    /// answer, which on a busy machine arrives after many steps of game time have passed in no time.</summary>
    private static void PassUntil(GameHost game, Func<bool> condition, string what, float limitSecs = 120f)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var passed = 0f; passed < limitSecs || watch.Elapsed.TotalSeconds < Wait.LimitSecs; passed += 0.1f)
        {
            if (condition()) return;
            game.Host.Step(0.1f);
            Thread.Sleep(1);
        }
        Assert.Fail("timed out waiting for " + what);
    }

    // Who comes, how they walk and when the next one is due are drawn from the game's shared generator: seeded, a
    // run draws the same customers as the last one instead of now and then a sequence that keeps the door empty.
    private const int Seed = 20261228;

    [Fact]
    public void Customers_walk_in_take_what_sells_pay_at_the_register_and_leave_and_a_hint_shows()
    {
        string userCode;
        using (var first = new GameHost(_server, _device.Path, randomSeed: Seed))
        {
            first.RegisterThroughTitle();
            first.PlayThroughOpeningEvent();
            first.WaitUntil(() => Model?.IsOpeningComplete == true, "the shop going live");
            userCode = GameSetting.UserCode!;
        }
        // A new shop's stock lasts 30 s of game time, which the waits for server answers can use up on a busy machine.
        _server.StockShelvesFully(userCode);

        using (var game = new GameHost(_server, _device.Path, randomSeed: Seed))
        {
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            game.WaitUntil(() => Model?.IsOpeningComplete == true, "the shop going live");
            var living = Living!;
            var layer = living.Layer;
            // Customers came while the shop opened; by now some may have left and others come in.
            game.WaitUntil(() => layer.Customers.Count > 0 && layer.Customers.All(c => c.CurrentWayPoint is not null), "customers in the shop");
            game.Settle(2.5f);
            game.Screenshot("customers-open");

            // A unit sells: a customer takes it and carries it.
            HomeCustomer? buyer = null;
            PassUntil(game, () => (buyer = layer.Customers.FirstOrDefault(c => c.CarriedItemId != 0)) is not null, "a customer taking a unit");
            var item = buyer!.CarriedItemId;
            Assert.Contains(UserData.Instance!.shelves!, s => s.item_id == item);
            game.Screenshot("customers-buying");

            // The buyer walks the script to the register, pays there, and the shopkeeper thanks.
            PassUntil(game, () => buyer.HasFacedRegister, "the buyer at the register");
            Assert.Equal(0, buyer.CarriedItemId);
            game.Host.Step(0.2f);
            Assert.NotNull(living.View.MainCharacterView.LastPlayed);
            game.Screenshot("customers-paying");
            PassUntil(game, () => !EngineObject.IsAlive(buyer), "the buyer leaving by the way out");

            // New customers come in through the door while the shelves have stock.
            PassUntil(game, () => layer.Customers.Any(c => c.CurrentWayPoint?.WayPointId == HomeCustomerContainer.EntranceWayPointId), "a customer at the door");
            Assert.True(living.Customers.CustomersInShop <= HomeCustomerModel.MaxCustomers());
            game.Host.Step(0.6f);
            game.Screenshot("customers-entering");

            // Sales wait uncollected for a while; on the next visit of the shop the assistant points at the register.
            game.Host.Step(125f);
            // The server's time moved with the game's, not with the wall clock (which would leave it the whole step
            // behind). The game's reading is whole seconds taken when an answer arrived, while frames went on stepping
            // the game's time during the call: a few seconds apart at most.
            Assert.InRange(_server.Server.Clock.UnixSecondsPrecise - ServerTime.CurrentTimeUtcSecs!.Value, -5.0, 5.0);
            game.Tap(FooterView.ButtonCenter(MainScenes.Settings));
            game.WaitUntil(() => game.IsLoaded(SceneName.Settings) && !game.IsLoaded(SceneName.Home), "the settings tab");
            game.Tap(FooterView.ButtonCenter(MainScenes.Home));
            game.WaitUntil(() => Model?.IsOpeningComplete == true && HomeCustomers.Current is not null, "the shop again");
            var hints = HomeCustomers.Current!;
            game.WaitUntil(() => hints.View.HintView.IsBubbleShown, "the hint bubble");
            Assert.Equal(HintService.Type.Reward, hints.Hints.DisplayedHint!.Type);
            Assert.Equal(hints.Hints.DisplayedHint.ProcessedTexts[0], hints.View.HintView.ShownText);
            game.Settle(0.4f);
            game.Screenshot("customers-hint");
        }

        // The next start from the cache: the shop opens with customers again.
        _server.Server.Clock.Offset += TimeSpan.FromMinutes(10);
        using (var game = new GameHost(_server, _device.Path, randomSeed: Seed))
        {
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            game.WaitUntil(() => Model?.IsOpeningComplete == true, "the shop going live");
            game.WaitUntil(() => Living is { } living && living.Layer.Customers.Count > 0, "customers on the next start");
            game.Settle(1.5f);
            game.Screenshot("customers-next-start");
        }
    }
}
