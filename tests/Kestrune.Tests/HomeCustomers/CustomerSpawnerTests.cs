/*
 * Drives HomeCustomerModel on a headless host and checks which customers it hands out, when, and
 * what stays stored about them. The model reports spawns through callbacks that append to three
 * lists; the tests read the scripts in those lists and play the customer's part themselves by
 * invoking OnClick, OnComplete and OnDespawnCustomer. Waits pass only as the host is stepped,
 * while the server clock stands still. The constructor replaces static state such as tables, user
 * data, preferences and the event roll, and Dispose undoes it, so these tests rely on the
 * collection to keep them from running side by side.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.MasterDatas;
using Kestrune.StoryScene;
using Kestrune.UserDatas;

namespace Kestrune.Tests.ShopCustomers;

using Shelf = Kestrune.UserDatas.Shelf;

/// <summary>The spawner: the first customers of a visit, the spawn loop and its limit, the draw of the next
/// character, and the event and delivery characters with what the device keeps of them.</summary>
[Collection(GameDataCollection.Name)]
public sealed class CustomerSpawnerTests : IDisposable
{
    private const long Start = 1_800_000_000;
    private const int Orwenna = 8;
    private readonly HeadlessHost _host = new(540, 960);
    private readonly TempFolder _folder = new();
    private readonly PreferenceStore _prefs;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the test replaced it, ready for Dispose to restore. The roll below is saved the same way.
    /// </summary>
    private readonly Func<double> _realTime = ServerTime.RealTimeSource;
    private readonly Func<int> _roll = EventStartEvaluator.Roll;
    /// <summary>
    /// Handed to Init as the lifetime of the shop visit; cancelling it ends the spawning.
    /// </summary>
    private readonly CancellationTokenSource _scene = new();
    private readonly List<AddCustomerArgs> _customers = [];
    private readonly List<AddCustomerArgs> _eventCustomers = [];
    private readonly List<AddCustomerArgs> _deliveryCustomers = [];
    private readonly List<string> _errors = [];

    public CustomerSpawnerTests()
    {
        _prefs = new PreferenceStore(Path.Combine(_folder.Path, "prefs.json"));
        // Stored state goes to a file in the temporary folder, so a character left waiting by one
        // test is not found by the next.
        LocalDataWrapper.Store = () => _prefs;
        ServerTime.RealTimeSource = () => 0;   // the server clock stands still: the shelves keep their stock
        ServerTime.SetTime(0, 0, Start);
        // A roll of 0 against the event's start_rate of 10000 lets the event start whenever it is
        // tried, which takes chance out of the event tests.
        EventStartEvaluator.Roll = () => 0;
        HomeNeighbours.Reset();
        HomeNeighbours.IsTutorialRunning = () => false;
        Log.MessageLogged += OnLog;
        static CustomerPoint Point(int id, int x, bool isDefault) =>
            new() { customer_point_id = id, point_x = x, point_y = 0, default_flag = isDefault, unlock_shelf_lv = 1 };
        // Type 1 leads to a walk and type 3 to a wait for a tap, as the scripts checked below
        // show.
        static CustomerAct Act(int serial, int point, int type) =>
            new() { customer_act_serial = serial, customer_point_id = point, customer_act_type = type, weight = 1 };
        static CustomerMove Move(int serial, int from, int to) =>
            new() { customer_move_serial = serial, customer_point_id = from, customer_move_point_id = to, weight = 1 };
        // The three routes share entrance 1 and exit 9: customers pass 2, 3 and 4, the event
        // character is tapped at 3 and the delivery character at 4. Points 2 to 4 are the default
        // ones, so at most three customers can stand there at the start, and the five points
        // together give the limit of five in the shop.
        MasterData.Instance = new MasterData
        {
            customerPointList = [Point(1, 400, false), Point(2, 100, true), Point(3, 0, true), Point(4, -100, true), Point(9, 500, false)],
            customerActList = [Act(1, 1, 1), Act(2, 2, 1), Act(3, 3, 1), Act(4, 4, 1)],
            customerMoveList = [Move(1, 1, 2), Move(2, 2, 3), Move(3, 3, 4), Move(4, 4, 9)],
            eventCharacterActList = [Act(1, 1, 1), Act(2, 3, 3)],
            eventCharacterMoveList = [Move(1, 1, 3), Move(2, 3, 9)],
            deliveryQuestCharacterActList = [Act(1, 1, 1), Act(2, 4, 3)],
            deliveryQuestCharacterMoveList = [Move(1, 1, 4), Move(2, 4, 9)],
            customerMotionList =
            [
                new CustomerMotion { customer_motion_group_id = 1, motion_name = "wavehand", motion_seconds = 10000, weight = 1 },
                new CustomerMotion { customer_motion_group_id = 1, motion_name = "bow", motion_seconds = 10000, weight = 1 },
                new CustomerMotion { customer_motion_group_id = 1, motion_name = "nod2", motion_seconds = 10000, weight = 1 },
            ],
            customerList =
            [
                new Customer { id = 1, character_id = 11, gender = CustomerGender.Masculine, customer_weight = 10, unlock_shop_level = 1 },
                new Customer { id = 2, character_id = 12, gender = CustomerGender.Feminine, customer_weight = 10, unlock_shop_level = 1 },
                new Customer { id = 3, character_id = 13, gender = CustomerGender.Feminine, customer_weight = 50, unlock_shop_level = 9 },
            ],
            characterList = [new Character { id = Orwenna, gender = CustomerGender.Feminine }],
            shopLevelList = [new ShopLevel(1, 10, 40000, 40000, 2)],
            eventList = [new MasterDatas.Event { event_id = 6, event_place = EventPlace.HomeEventCharacter, event_character = Orwenna, start_rate = 10000 }],
        };
        Player(stocked: true);
    }

    /// <summary>
    /// Cancelling comes first, so the spawn loop is told to stop before its tables and user data
    /// are taken away. The store is pointed back at the default before the folder holding the
    /// test's file is deleted.
    /// </summary>
    public void Dispose()
    {
        _scene.Cancel();
        Log.MessageLogged -= OnLog;
        EventStartEvaluator.Roll = _roll;
        HomeNeighbours.Reset();
        LocalDataWrapper.Store = () => PreferenceStore.Default;
        ServerTime.RealTimeSource = _realTime;
        ServerTime.Reset();
        MasterData.Instance = null;
        UserData.ResetInstance();
        _host.Dispose();
        _folder.Dispose();
    }

    private void OnLog(LogMessage message)
    {
        if (message.Level is LogLevel.Error) _errors.Add(message.Message);
    }

    /// <summary>
    /// Replaces the user data whole, so a test can turn empty shelves into stocked ones in the
    /// middle of a run. Start + 50 stays ahead of the server clock, which is held at Start.
    /// </summary>
    private void Player(bool stocked, int[]? events = null)
    {
        UserData.ResetInstance();
        Shelf shelf = stocked ? new Shelf(7, 5, 1, 10, Start + 50) : new Shelf(0, 0, 1, 0, null);
        UserData.UpdateUserData(new UserData(new User("u", 0, 0, 0, 1, 0, 1, 0, 4, 1, 1), new Kestrune.UserDatas.Shop(), null, null, [], [], [],
            [shelf], null, null, null, [.. (events ?? []).Select(e => new Kestrune.UserDatas.Event(e))], null, null, null, null, null, null, null, null, null, null));
    }

    /// <summary>
    /// Taking the top of the wait range makes the loop's pause a fixed 4 s, which the step lengths
    /// in the tests count on. A test passes its own container when it needs to inspect the present
    /// ids.
    /// </summary>
    private HomeCustomerModel Model(HomeCustomerPresentIdContainer? ids = null)
    {
        var model = new HomeCustomerModel(ids ?? new HomeCustomerPresentIdContainer())
        {
            OnAddCustomer = _customers.Add,
            OnAddEventCustomer = _eventCustomers.Add,
            OnAddDeliveryQuestCustomer = _deliveryCustomers.Add,
            DrawWaitSeconds = (min, max) => max,
        };
        return model;
    }

    private static HomeCustomerWayPointActionAppear Appear(AddCustomerArgs args) => Assert.IsType<HomeCustomerWayPointActionAppear>(args.Actions[0]);

    [Theory]
    [InlineData(true, null, 2, 2)]    // open: the shop level's count
    [InlineData(false, null, 2, 1)]   // closed, no switch: one
    [InlineData(false, 3, 2, 3)]      // closed: the switch
    [InlineData(true, null, 5, 3)]    // more than the default points: lowered, with an error
    public void The_first_customers_stand_on_shuffled_default_points_without_fading_in(bool stocked, int? closeSwitch, int openCount, int expected)
    {
        Player(stocked);
        MasterData.Instance!.shopLevelList = [new ShopLevel(1, 10, 40000, 40000, openCount)];
        if (closeSwitch is { } value) MasterData.Instance.systemList = [new SystemProperty { key = SystemProperties.CustomerCloseSwitchKey, value = value }];

        // Called directly instead of through Init, so the spawn loop does not run and the count is
        // that of the first customers alone.
        Model().SpawnInitialCustomers();

        Assert.Equal(expected, _customers.Count);
        Assert.All(_customers, c => Assert.False(Appear(c).FadeIn));
        // As many distinct points as customers means that no two share one.
        Assert.Equal(expected, _customers.Select(c => Appear(c).WayPoint.WayPointId).Distinct().Count());
        Assert.All(_customers, c => Assert.Contains(Appear(c).WayPoint.WayPointId, new[] { 2, 3, 4 }));
        // The text holds the numbers of the one row that exceeds the three points; another such
        // row would need its own numbers here.
        Assert.Equal(openCount > 3, _errors.Any(e => e.StartsWith("too many customers... customerCount: 5, targetPosition: 3", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_loop_waits_while_the_shelves_are_empty_then_spawns_at_the_entrance_after_a_fresh_wait_until_the_shop_is_full()
    {
        Player(stocked: false);
        var model = Model();
        _host.Invoke(() => model.Init(null, _scene.Token));
        var initial = _customers.Count;
        // Six seconds outlast the poll and the pause together, 1 + 4, so a loop that ignored the
        // empty shelves would have spawned by now.
        _host.Step(6f);
        Assert.Equal(initial, _customers.Count);

        Player(stocked: true);
        // 3.9 s is less than the pause alone, so a spawn here would mean that time spent with
        // empty shelves had been counted. The next 1.2 s bring the total to 5.1 s, past the 5 s
        // needed at most.
        _host.Step(3.9f);
        Assert.Equal(initial, _customers.Count);
        _host.Step(1.2f);   // one second's poll, then the 4 s wait
        Assert.Equal(initial + 1, _customers.Count);
        var entering = Appear(_customers[^1]);
        Assert.Equal((1, true), (entering.WayPoint.WayPointId, entering.FadeIn));

        // Five points: the shop holds five customers at most; one leaving makes room for the next.
        _host.Step(40f);
        // The shop held two customers, so three more pauses of 4 s fill it in about 12 s; the rest
        // of the 40 s shows that the limit holds.
        Assert.Equal(HomeCustomerModel.MaxCustomers(), model.CustomersInShop);
        Assert.Equal(5, _customers.Count);
        // The list records spawns and does not shrink when someone leaves, so it grows to 6 while
        // the shop is back at five.
        model.OnDespawnCustomer(_customers[0].CustomerId);
        _host.Step(4.1f);
        Assert.Equal(6, _customers.Count);

        _scene.Cancel();
        // This departure makes room again, which leaves the cancelled token as the reason why ten
        // more seconds bring nobody.
        model.OnDespawnCustomer(_customers[0].CustomerId);
        _host.Step(10f);
        Assert.Equal(6, _customers.Count);
    }

    /// <summary>
    /// Customers 11 and 12 weigh 10 each, so the sum of 20 is drawn as Next(1, 21). With 11 present
    /// its weight is 1 and the sum 11, hence the bound of 12. It was added twice, so after one
    /// Remove it still counts as present, and only the second brings back 21. If the shop level
    /// were ignored, the 50 of customer 13 would make the first bound 71.
    /// </summary>
    [Fact]
    public void A_character_in_the_shop_is_drawn_at_weight_one_until_it_leaves()
    {
        var draws = new Kestrune.Tests.Data.ScriptedRandom(1);
        var ids = new HomeCustomerPresentIdContainer(draws);
        ids.GetRandomCustomer();
        ids.Add(11);
        ids.Add(11);
        ids.GetRandomCustomer();
        ids.Remove(11);
        ids.GetRandomCustomer();
        ids.Remove(11);
        ids.GetRandomCustomer();
        // Customer 13 opens at shop level 9 only; the sum of weights is the draw's upper bound.
        Assert.Equal([(1, 21), (1, 12), (1, 12), (1, 21)], draws.Calls);
    }

    [Fact]
    public void The_event_character_comes_back_standing_where_it_waited_and_after_its_visit_the_next_is_tried_three_seconds_later()
    {
        var storyPlayed = 0;
        // Calls done at once, so the story takes no time and the click completes within the same
        // Invoke.
        HomeNeighbours.TryStartEvent = (place, target, done) => { storyPlayed++; done(); };
        var spawned = 0;
        var model = Model();
        _host.Invoke(() => model.Init(() => spawned++, _scene.Token));
        // The character is there once Init has been invoked, before the test steps the clock.
        Assert.Equal(1, spawned);
        var first = Assert.Single(_eventCustomers);
        Assert.Equal((Orwenna, 1, true), (first.CustomerId, Appear(first).WayPoint.WayPointId, Appear(first).FadeIn));
        Assert.IsType<HomeCustomerWayPointActionPlayAnimation>(first.Actions[1]);   // her greeting
        Assert.True(HomePersistentInfo.IsEventCharacterPresent);
        Assert.False(model.SpawnEventCharacter());   // one at a time

        // The shop is left before she is tapped: the next visit puts her back at her last act's point.
        _eventCustomers.Clear();
        // The new model is given nothing from the first one, so it can know of the waiting
        // character only through the stored state.
        var next = Model();
        _host.Invoke(() => next.Init(null, _scene.Token));
        var back = Assert.Single(_eventCustomers);
        Assert.Equal((3, false), (Appear(back).WayPoint.WayPointId, Appear(back).FadeIn));
        var wait = Assert.IsType<HomeCustomerWayPointActionWaitForClick>(back.Actions[1]);

        // Tapped: the story runs, she thanks, walks out, and 3 s after leaving another event character is tried.
        var completed = false;
        _host.Invoke(() => wait.OnClick(() => completed = true));
        Assert.True(completed);
        Assert.Equal(1, storyPlayed);
        // Presence is cleared by the tap already, before the disappearance callback below has run.
        Assert.False(HomePersistentInfo.IsEventCharacterPresent);
        _eventCustomers.Clear();
        // The three seconds count from this callback, which the test invokes itself as nothing
        // here plays the script. 2.9 s fall short of them and 3.1 s are past.
        _host.Invoke(() => ((HomeCustomerWayPointActionDisappear)back.Actions[^1]).OnComplete!());
        _host.Step(2.9f);
        Assert.Empty(_eventCustomers);
        _host.Step(0.2f);
        Assert.Single(_eventCustomers);
    }

    [Fact]
    public void The_event_character_is_not_tried_again_once_the_shop_has_closed()
    {
        HomeNeighbours.TryStartEvent = (_, _, done) => done();
        var model = Model();
        _host.Invoke(() => model.Init(null, _scene.Token));
        var visit = _eventCustomers.Single();
        _host.Invoke(() => visit.Actions.OfType<HomeCustomerWayPointActionWaitForClick>().Single().OnClick(() => { }));
        _eventCustomers.Clear();
        // Cancelled after the tap but before the disappearance, so the next try would fall due in
        // a closed shop. The 4 s stepped below outlast the three-second delay.
        _scene.Cancel();
        _host.Invoke(() => ((HomeCustomerWayPointActionDisappear)visit.Actions[^1]).OnComplete!());
        _host.Step(4f);
        Assert.Empty(_eventCustomers);
        Assert.False(HomePersistentInfo.IsEventCharacterPresent);
    }

    [Fact]
    public void The_delivery_character_hands_its_tap_to_the_orders_and_is_forgotten_when_it_leaves()
    {
        var ids = new HomeCustomerPresentIdContainer();
        var model = Model(ids);
        var dialogs = new List<DisplayDeliveryQuestDialogArgs>();
        model.OnDisplayDeliveryQuestDialog = dialogs.Add;

        model.SpawnDeliveryQuestCharacter(isEntering: true, 12);
        var visit = Assert.Single(_deliveryCustomers);
        Assert.Equal((1, true), (Appear(visit).WayPoint.WayPointId, Appear(visit).FadeIn));
        Assert.Equal("wavehand", Assert.IsType<HomeCustomerWayPointActionPlayAnimation>(visit.Actions[1]).AnimationName);
        // The id is held in two places: the stored state, and the container whose present ids
        // lower the weights in the customer draw. Leaving has to clear both, or the character
        // would still count as present in one of them.
        Assert.Equal(12, HomePersistentInfo.DeliveryQuestCharacterId);
        Assert.Contains(12, ids.PresentCustomerIds);

        var closed = false;
        visit.Actions.OfType<HomeCustomerWayPointActionWaitForClick>().Single().OnClick(() => closed = true);
        var dialog = Assert.Single(dialogs);
        Assert.Equal(12, dialog.CharacterId);
        // The tap only opens the dialog. The script's continuation is held until the dialog's
        // OnComplete is called, so the character waits for as long as the dialog is open.
        Assert.False(closed);
        dialog.OnComplete();
        Assert.True(closed);

        ((HomeCustomerWayPointActionDisappear)visit.Actions[^1]).OnComplete!();
        Assert.False(HomePersistentInfo.IsDeliveryQuestCharacterPresent);
        Assert.DoesNotContain(12, ids.PresentCustomerIds);

        // Put back on the next visit: standing at the last act's point.
        model.SpawnDeliveryQuestCharacter(isEntering: false, 12);
        // Read from the end of the list because the first visit's entry is still in it. Point 4 is
        // where the delivery table has its last act.
        Assert.Equal((4, false), (Appear(_deliveryCustomers[^1]).WayPoint.WayPointId, Appear(_deliveryCustomers[^1]).FadeIn));
    }
}
