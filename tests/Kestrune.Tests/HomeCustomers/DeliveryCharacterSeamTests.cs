using Kestrune.Engine;
using Kestrune.Home;

namespace Kestrune.Tests.ShopCustomers;

using HomeModel = Kestrune.Home.HomeModel;

/// <summary>The delivery character as the delivery orders see it, through a scripted stand-in for them: brought in on
/// a refresh, waiting with its mark, its tap handed over, and walking out when the orders say so; kept on the device
/// while it stands in the shop.</summary>
public sealed class DeliveryCharacterSeamTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    private sealed class ScriptedOrders : IDeliveryQuestCharacters
    {
        public IDeliveryQuestCharacterHost? Host { get; private set; }
        public List<DisplayDeliveryQuestDialogArgs> Taps { get; } = [];
        public int CharacterToBring { get; set; }
        public int Detached { get; private set; }

        public void Attach(IDeliveryQuestCharacterHost host) => Host = host;

        public void Refresh(Action done)
        {
            if (CharacterToBring != 0) Host!.SpawnDeliveryQuestCharacter(!HomePersistentInfo.IsDeliveryQuestCharacterPresent, CharacterToBring);
            done();
        }

        public void OnCharacterTapped(DisplayDeliveryQuestDialogArgs args) => Taps.Add(args);

        public void Detach() => Detached++;
    }

    [Fact]
    public void The_orders_bring_their_character_take_its_tap_and_send_it_out()
    {
        using var game = new GameHost(_server, _device.Path);
        var orders = new ScriptedOrders { CharacterToBring = 12 };
        HomeCustomers.Delivery = orders;
        game.RegisterThroughTitle();
        game.PlayThroughOpeningEvent();
        game.WaitUntil(() => EngineObject.FindObjectOfType<HomeModel>()?.IsOpeningComplete == true, "the shop going live");

        var living = HomeCustomers.Current!;
        game.WaitUntil(() => living.Layer.DeliveryQuestCustomer is { IsWaitingForClick: true }, "the delivery character waiting");
        var character = living.Layer.DeliveryQuestCustomer!;
        Assert.Equal((12, HomeCustomerBubbleType.ExclamationMark), (character.CharacterId, character.BubbleType));
        Assert.Equal(12, HomePersistentInfo.DeliveryQuestCharacterId);
        Assert.DoesNotContain(HomeInterruptType.DeliveryCharacter, living.Hints.Interruptions);
        game.Screenshot("customers-delivery-waiting");

        // A second refresh brings no second one.
        living.Model.UpdateCustomerAndNotifications();
        game.Settle(0.3f);
        Assert.Single(living.Layer.Customers, c => c.CharacterId == 12 && c == living.Layer.DeliveryQuestCustomer);

        game.Tap(character.TapButton);
        game.Settle(0.2f);
        var tap = Assert.Single(orders.Taps);
        Assert.Equal(12, tap.CharacterId);
        Assert.True(character.IsWaitingForClick);   // until the orders are done with it

        game.Host.Invoke(tap.OnComplete);
        game.WaitUntil(() => !EngineObject.IsAlive(character), "the delivery character leaving");
        Assert.False(HomePersistentInfo.IsDeliveryQuestCharacterPresent);
    }
}
