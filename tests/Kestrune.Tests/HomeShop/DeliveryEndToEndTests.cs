using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Login;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Tests.HomeShop;

using HomeModel = Kestrune.Home.HomeModel;

/// <summary>
/// Delivery orders played against the local server: once the unlock event is cleared and the next quest is due, the
/// shop asks for an order and a delivery character walks in; the order dialog closes by its return button with the
/// shelves still selling; on the next start (from the cache) the character stands where it stood, and every order is
/// delivered and paid, the last with the completion bonus.
/// </summary>
public sealed class DeliveryEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private const int DeliveryUnlockEvent = 6;

    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();
    private readonly FirstPickDice _dice = new();

    public void Dispose()
    {
        _server.Server.Services.Options.Random = null;
        _server.Server.Clock.Offset = TimeSpan.Zero;
        _device.Dispose();
    }

    private static HomeModel? Shop => EngineObject.FindObjectOfType<HomeModel>();
    private static CommonDialogDeliveryQuestView? Orders => EngineObject.FindObjectOfType<CommonDialogDeliveryQuestView>();
    private static CommonDialogDeliveryQuestDeliverItemView? DeliverItem => EngineObject.FindObjectOfType<CommonDialogDeliveryQuestDeliverItemView>();
    private static HomeCustomer? Character => HomeCustomers.Current?.Layer.DeliveryQuestCustomer is { IsDespawned: false } c && EngineObject.IsAlive(c) ? c : null;
    private static long HeaderGold => PersistentView.Instance.Header?.Shown?.GoldCount ?? -1;

    private GameHost Start()
    {
        var game = new GameHost(new GameHostOptions { Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login });
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    private void EditState(string userCode, Action<PlayerState> edit) =>
        _server.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.Load(db, AccountStore.FindByUserCode(db, userCode)!.Id);
            edit(state);
            state.Save();
            db.Commit();
            return 0;
        }).GetAwaiter().GetResult();

    private UserData Stored(string userCode) =>
        _server.Server.Services.Database.TransactAsync(db => PlayerState.Load(db, AccountStore.FindByUserCode(db, userCode)!.Id).All())
            .GetAwaiter().GetResult();

    /// <summary>From the title to the live shop, the server's clock caught up with the game time the opening took.</summary>
    private void OpenShop(GameHost game)
    {
        game.TapStart();
        game.WaitForShop();
        game.PlayThroughOpeningEvent();
        game.Settle(1f);
        if (game.IsLoaded("WebView"))
        {
            game.TapAndSettle(EngineObject.FindObjectsOfType<KSButton>().First(b => b.GetComponent<BackButtonTarget>() is not null
                && b.GameObject.ActiveInHierarchy && b.GameObject.Scene?.Name == "WebView"));
        }
        game.WaitUntil(() => Shop?.IsOpeningComplete == true, "the shop going live");
        _server.Server.Clock.Offset += TimeSpan.FromSeconds(ServerTime.CurrentTimeUtcSecs!.Value - _server.Server.Clock.UnixSecondsPrecise);
    }

    private static void WaitForCharacter(GameHost game)
    {
        game.WaitUntil(() => Character?.IsWaitingForClick == true && DeliveryHome.Current!.Quest.State == DeliveryQuestState.Ongoing,
            "the delivery character waiting", 60);
        game.Settle(0.5f);
    }

    private static void OpenOrders(GameHost game)
    {
        game.WaitUntil(() => PersistentView.Instance.ActiveConnectionCount == 0 && game.BlockCount == 0, "the shop to take taps");
        game.Tap(Character!.Button);
        game.WaitUntil(() => Orders?.GiveItemButtons.Any(b => b is not null) == true, "the order dialog");
        game.Settle(1f);
    }

    [Fact]
    public void A_delivery_character_brings_an_order_that_is_delivered_and_paid_also_after_a_restart()
    {
        string userCode;
        using (var game = Start())
        {
            game.RegisterThroughTitle();
            userCode = GameSetting.UserCode!;
        }
        // The unlock event cleared and the first quest due; two more recipes known, with two of each product.
        EditState(userCode, state =>
        {
            state.Events = [.. state.Events ?? [], new Event(DeliveryUnlockEvent)];
            state.Set("recipes", (state.Get<List<UserRecipe>>("recipes") ?? []).Concat([new UserRecipe(3, 0, 1), new UserRecipe(4, 0, 1)]).ToList());
            state.Items = [.. state.Items ?? [], new Kestrune.UserDatas.Item(2401, 2, 1, 0), new Kestrune.UserDatas.Item(2202, 2, 1, 0)];
            var now = (DateTimeOffset.UtcNow + _server.Server.Clock.Offset).ToUnixTimeSeconds();
            state.Set("delivery_quest", new DeliveryQuest { next_quest_start_at = now - 10 });
        });
        // The shop must still sell after the order dialog closes, however much game time the waits took till then.
        _server.StockShelvesFully(userCode);

        // Three orders (the order count's roll 60 of 100 falls on the third weight), each of one unit.
        _dice.Roll = 60;
        _server.Server.Services.Options.Random = _dice;

        using (var game = Start())
        {
            OpenShop(game);
            WaitForCharacter(game);
            var standing = HomePersistentInfo.DeliveryQuestCharacterId;
            Assert.True(standing != 0);
            Assert.Equal(HomeCustomerBubbleType.Checkmark, Character!.BubbleType); // it holds a unit of each product
            // Its walk holds the hints back once and lets them go once.
            Assert.DoesNotContain(game.Lines(LogLevel.Warning), l => l.Contains("Already waiting for", StringComparison.Ordinal));
            Assert.DoesNotContain(HomeInterruptType.DeliveryCharacter, HomeCustomers.Current!.Hints.Interruptions);
            game.Screenshot("delivery-character");

            OpenOrders(game);
            var orders = UserData.Instance!.delivery_quest_orders!;
            Assert.Equal(3, orders.Count);
            Assert.Equal(3, Orders!.GiveItemButtons.Count(b => b is not null));
            Assert.True(Orders.ButtonRowSecond.ActiveSelf);
            // The recipe list marks what the open orders ask for.
            Assert.Equal(orders.Select(o => o.item_id).Order(), AlchemyRecipeDataConverter.DeliveryRequirements()!.Keys.Order());
            game.Screenshot("delivery-order-dialog");

            // The return button: the shelves go back to the server and the shop sells on.
            var layout = Orders.GetComponent<CommonDialogPrefabBaseView>()!;
            game.TapAndSettle(layout.ReturnButton!, 1.5f);
            Assert.Null(Orders);
            // The shelves' call is answered in wall-clock time, which the game-time steps above need not have left it.
            game.WaitUntil(() => PersistentView.Instance.ActiveConnectionCount == 0 && game.BlockCount == 0, "the shelves back on the server");
            var counts = Shop!.ShelfInfos.Select(s => s.Stock).ToList();
            _server.Server.Clock.Offset += TimeSpan.FromSeconds(90);
            game.Settle(90f);
            Assert.NotEqual(counts, Shop!.ShelfInfos.Select(s => s.Stock).ToList());
            game.Screenshot("delivery-closed-selling");
        }

        using (var game = Start())
        {
            var standingBefore = HomePersistentInfo.DeliveryQuestCharacterId;
            OpenShop(game);
            // From the cache: the standing character is shown again, not a second one drawn.
            WaitForCharacter(game);
            Assert.Equal(standingBefore, HomePersistentInfo.DeliveryQuestCharacterId);
            game.Screenshot("delivery-character-restored");

            OpenOrders(game);
            var goldBefore = UserData.Instance!.user!.free_gold;
            var expected = Orders!.GiveItemButtons.Count(b => b is not null);
            var paid = 0L;
            for (var i = 0; i < expected; i++)
            {
                var button = Orders!.GiveItemButtons[i]!;
                Assert.False(button.IsClaimed);
                game.TapAndSettle(button.Button, 1f);
                game.WaitUntil(() => DeliverItem is not null, "the deliver-item dialog");
                game.Settle(0.8f);
                if (i == 0) game.Screenshot("delivery-deliver-item");
                var deliver = DeliverItem!.GetComponent<CommonDialogPrefabBaseView>()!;
                var before = UserData.Instance.user!.free_gold;
                game.Tap(deliver.Buttons[0].RectTransform.WorldRect.Center);
                game.WaitUntil(() => UserData.Instance.user!.free_gold > before, "the delivery paid");
                paid += UserData.Instance.user!.free_gold - before;
                game.Settle(2.5f);
                if (i < expected - 1)
                {
                    Assert.True(Orders!.GiveItemButtons[i]!.IsClaimed);
                    game.Screenshot("delivery-one-delivered");
                    // A delivered order takes no tap and looks it; the open ones look as tappable as they are.
                    Assert.True(Orders.GiveItemButtons[i]!.Button.LooksDisabled, "a delivered order looks like a button to press");
                    var looks = ControlLooks.Mismatches();
                    Assert.True(looks.Count == 0, string.Join("\n", looks));
                }
            }
            game.WaitUntil(() => Orders is null && DeliveryHome.Current!.Quest.State == DeliveryQuestState.Completed, "the order dialog closing");
            game.Settle(1.5f);
            game.Screenshot("delivery-reward-bonus");
            game.WaitUntil(() => HeaderGold == UserData.Instance.user!.free_gold && game.BlockCount == 0, "the header counting up the rewards");
            game.Settle(2f);
            game.Screenshot("delivery-paid");

            var stored = Stored(userCode);
            Assert.All(stored.delivery_quest_orders!, o => Assert.True(o.is_clear));
            Assert.Equal(goldBefore + paid, stored.user!.free_gold);
            game.WaitUntil(() => HomePersistentInfo.DeliveryQuestCharacterId == 0, "the character leaving", 60); // it walks out
        }
    }

    /// <summary>Answers the set roll once, then the lowest value of every range.</summary>
    private sealed class FirstPickDice : Random
    {
        public int? Roll { get; set; }

        public override int Next(int maxValue)
        {
            var roll = Roll ?? 0;
            Roll = null;
            return Math.Min(roll, maxValue - 1);
        }

        public override int Next(int minValue, int maxValue) => minValue;
    }
}
