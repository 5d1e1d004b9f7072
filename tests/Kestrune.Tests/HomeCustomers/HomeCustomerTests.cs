/*
 * Drives single customers on a headless 540 by 960 host and checks their position, animation,
 * occupied points and callbacks after exact amounts of stepped time. Spawn builds a customer from
 * a script of way point actions and sends its callbacks to one shared event list, so the tests can
 * compare order as well as presence. The container is shared by the customers of a test and
 * records which points are taken. The last tests work through HomeCustomersView instead, which
 * orders the customers among the layer's children. Master data and skins are static, so the
 * constructor sets them up and Dispose clears them for the next test.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;
using Kestrune.Masterdata;

namespace Kestrune.Tests.ShopCustomers;

/// <summary>One shop character playing its script frame by frame: waiting for a taken point, walking, waiting for a
/// tap or being sent home, leaving, and its draw order.</summary>
[Collection(GameDataCollection.Name)]
public sealed class HomeCustomerTests : IDisposable
{
    /// <summary>
    /// The system list below names this id as the point that faces the register, so a customer
    /// arriving at a point with this id raises OnFaceRegister.
    /// </summary>
    private const int FacingRegister = 5;
    private readonly HeadlessHost _host = new(540, 960);
    private readonly GameObject _layer;
    private readonly HomeCustomerContainer _container = new();
    /// <summary>
    /// Callbacks append here in the order they fire. "tapped" stands for the end of a wait, which
    /// SendHome can also bring about without a tap.
    /// </summary>
    private readonly List<string> _events = [];

    public HomeCustomerTests()
    {
        MasterData.Instance = new MasterData
        {
            characterSkeletonList = [new CharacterSkeleton { id = 11, hair_front_id = 1, face_id = 1, clothes_id = 1, hand_left_id = 1, hand_right_id = 1 }],
            systemList = [new SystemProperty { key = SystemProperties.FacingRegisterWaypointKey, value = FacingRegister }],
        };
        // The skins are cleared through a static call, so without this a test could meet skins
        // made from another test's master data.
        SkeletonCharacter.ClearSkins();
        _layer = Ui.Stretched(Ui.Canvas("Booth", 0), "Customers");
    }

    public void Dispose()
    {
        _host.Dispose();
        MasterData.Instance = null;
        SkeletonCharacter.ClearSkins();
    }

    private static HomeCustomerWayPoint Point(int id, float x, float y) => new(id, new Vector2(x, y));

    /// <summary>
    /// The callbacks are set before Init starts the script, so even the first action's events are
    /// recorded. The last argument of Init is the despawn callback, and character 11 is the one
    /// entry in the skeleton list above.
    /// </summary>
    private HomeCustomer Spawn(params HomeCustomerWayPointAction[] script)
    {
        var customer = HomeCustomerFactory.Create(_layer, "Customer");
        customer.OnPlayEnterOrLeaveSound = () => _events.Add("sound");
        customer.OnFaceRegister = () => _events.Add("register");
        customer.DidEnterAwaitableAction = () => _events.Add("waiting");
        customer.OnAwaitableActionCompleted = () => _events.Add("tapped");
        customer.Init(_container, 11, script, _ => _events.Add("despawn"));
        return customer;
    }

    /// <summary>
    /// Point 3 is taken before the customer exists, so its move cannot start: after two seconds it
    /// still stands at x 100, idles and holds point 2.
    /// </summary>
    [Fact]
    public void A_taken_point_keeps_the_customer_idling_on_its_own_until_the_first_frame_after_it_is_freed()
    {
        var blocker = Point(3, 200, 0);
        _container.Occupy(blocker);
        var customer = Spawn(new HomeCustomerWayPointActionAppear(Point(2, 100, 0), false, false),
            new HomeCustomerWayPointActionMoveTo(blocker, true));

        _host.Step(2f);
        Assert.Equal(new Vector2(100, 0), customer.BoothPosition);
        Assert.True(_container.IsOccupied(2));   // still holds where it stands
        Assert.StartsWith("idle", customer.Character.SkeletonGraphic!.AnimationState!.GetCurrent(0)!.Animation.Name, StringComparison.Ordinal);

        // Freeing the point raises nothing towards the customer. It finds the point free on a
        // later frame, then starts the walk and gives up point 2, which is why a few frames are
        // stepped first.
        _container.Release(blocker);
        _host.StepFrames(3);
        Assert.Equal("walk", customer.Character.SkeletonGraphic.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.False(_container.IsOccupied(2));
        Assert.True(customer.BoothPosition.X > 100);
    }

    /// <summary>
    /// From (0, 0) to (300, 400) is a distance of 500 units, so at a hundred units a second the
    /// walk takes 5 seconds. The checks sit just before and just after that moment, which pins the
    /// speed from both sides.
    /// </summary>
    [Fact]
    public void A_walk_takes_its_distance_at_a_hundred_units_a_second_and_mirrors_the_figure_towards_the_left()
    {
        var customer = Spawn(new HomeCustomerWayPointActionAppear(Point(4, 0, 0), false, false),
            new HomeCustomerWayPointActionMoveTo(Point(FacingRegister, 300, 400), true),
            new HomeCustomerWayPointActionPlayAnimation("nod", 1f),
            new HomeCustomerWayPointActionMoveTo(Point(4, 0, 0), true));

        _host.StepFrames(2);
        _host.Step(4.8f);
        Assert.False(customer.IsFlipped);
        Assert.DoesNotContain("register", _events);
        Assert.True(customer.BoothPosition.Y < 400);
        // This takes the walk past 5 seconds. The position must equal the target exactly, so the
        // walk ends on the point itself and does not overshoot by part of a frame.
        _host.Step(0.3f);
        Assert.Equal(new Vector2(300, 400), customer.BoothPosition);
        Assert.Contains("register", _events);

        // The one-second nod ends within this step and the walk back begins. It covers the same
        // 500 units, so the two steps below again stop just short of its end and just past it.
        _host.Step(1f);
        Assert.True(customer.IsFlipped);   // back to the left
        _host.Step(4.8f);
        Assert.NotEqual(Vector2.Zero, customer.BoothPosition);
        _host.Step(0.3f);
        Assert.Equal(Vector2.Zero, customer.BoothPosition);
    }

    /// <summary>
    /// The tap handler ignores its argument and so never reports its work as done. The customer has
    /// to stay in the wait after the tap, and SendHome is what ends it.
    /// </summary>
    [Fact]
    public void A_tap_whose_work_never_ends_keeps_the_wait_until_the_customer_is_sent_home_then_it_leaves()
    {
        var tapped = 0;
        var customer = Spawn(new HomeCustomerWayPointActionAppear(Point(HomeCustomerContainer.EntranceWayPointId, 0, 0), true, false),
            new HomeCustomerWayPointActionWaitForClick(_ => tapped++),
            new HomeCustomerWayPointActionDisappear(() => _events.Add("gone")));
        _host.Step(1.2f);
        Assert.Equal(["sound", "waiting"], _events);
        Assert.True(customer.IsWaitingForClick && customer.TapButton.GameObject.ActiveSelf && customer.BubbleParent.ActiveSelf);

        // The button is invoked directly, without going through screen input. The second that
        // follows shows that time alone does not end the wait either.
        customer.TapButton.OnClick.Invoke();
        _host.Step(1f);
        Assert.Equal(1, tapped);
        Assert.True(customer.IsWaitingForClick);

        // Two frames are enough to finish the wait, hide the button and bubble, play the leaving
        // sound, report the despawn and free the entrance. The figure itself goes later: the
        // Disappear callback and the destruction follow within the next 0.3 seconds.
        customer.SendHome();
        _host.StepFrames(2);
        Assert.False(customer.TapButton.GameObject.ActiveSelf || customer.BubbleParent.ActiveSelf);
        Assert.Equal(["sound", "waiting", "tapped", "sound", "despawn"], _events);
        Assert.False(_container.IsOccupied(HomeCustomerContainer.EntranceWayPointId));
        _host.Step(0.3f);
        Assert.Equal("gone", _events[^1]);
        Assert.False(EngineObject.IsAlive(customer));
    }

    /// <summary>
    /// SendHome is called before the first frame, so it has to be remembered until the script
    /// reaches its wait. The half-second nod still plays, then the wait is entered and completed at
    /// once, and the ten-second bow is running when the step ends.
    /// </summary>
    [Fact]
    public void Sent_home_before_its_wait_the_customer_passes_the_wait_on_its_first_frame_and_an_unload_leaves_without_events()
    {
        var customer = Spawn(new HomeCustomerWayPointActionAppear(Point(2, 0, 0), false, false),
            new HomeCustomerWayPointActionPlayAnimation("nod", 0.5f),
            new HomeCustomerWayPointActionWaitForClick(_ => { }),
            new HomeCustomerWayPointActionPlayAnimation("bow", 10f));
        customer.SendHome();
        _host.Step(0.7f);
        Assert.Equal(["waiting", "tapped"], _events);
        Assert.Throws<InvalidOperationException>(() => customer.AddWayPoints([new HomeCustomerWayPointActionDisappear(null)]));

        // Unload cuts the bow short. No sound or despawn event may follow, yet the customer is
        // destroyed and its point released, leaving the container empty.
        _host.Invoke(() =>
        {
            customer.Unload();
            customer.Unload();   // a second leave does nothing
        });
        _host.Step(0.3f);
        Assert.Equal(["waiting", "tapped"], _events);
        Assert.False(EngineObject.IsAlive(customer));
        Assert.Equal(0, _container.OccupiedCount);
    }

    /// <summary>
    /// Running out of actions does not remove the customer: it stays alive with its script
    /// finished, and AddWayPoints starts it again from the new steps without repeating the old
    /// callback.
    /// </summary>
    [Fact]
    public void A_finished_script_can_be_given_more_steps_and_an_appearance_without_fade_shows_at_once()
    {
        var customer = Spawn(new HomeCustomerWayPointActionAppear(Point(2, 0, 0), false, false),
            new HomeCustomerWayPointActionCallback(() => _events.Add("called")));
        _host.StepFrames(3);
        Assert.Equal(1f, customer.Character.CanvasGroup!.Alpha);
        Assert.True(customer.IsScriptFinished);
        Assert.Equal(["called"], _events);

        customer.AddWayPoints([new HomeCustomerWayPointActionCallback(() => _events.Add("again"))]);
        _host.StepFrames(2);
        Assert.Equal(["called", "again"], _events);
    }

    /// <summary>
    /// The order grows as the customer stands lower. From 178 down to -600, a drop of 778 units, it
    /// rises by 90, about one step for every 8.6 units; high up, as at 400, it turns negative.
    /// </summary>
    [Theory]
    [InlineData(178f, 1)]
    [InlineData(100f, 10)]
    [InlineData(0f, 22)]
    [InlineData(400f, -25)]
    [InlineData(-600f, 91)]
    public void Lower_customers_are_drawn_in_front(float boothY, int sortOrder) =>
        Assert.Equal(sortOrder, HomeCustomer.SortOrderAt(boothY));

    /// <summary>
    /// The lower customer is spawned first, so plain spawn order would leave it behind the other.
    /// The view has to reorder the children, because later siblings draw over earlier ones.
    /// </summary>
    [Fact]
    public void The_layer_orders_its_customers_lowest_last_so_they_draw_in_front()
    {
        var view = _layer.AddComponent<HomeCustomersView>();
        view.OnPlayEnterOrLeaveSound = null;
        view.SpawnCustomer(new AddCustomerArgs(11, [new HomeCustomerWayPointActionAppear(Point(2, 0, -300), false, false)]));
        view.SpawnCustomer(new AddCustomerArgs(11, [new HomeCustomerWayPointActionAppear(Point(3, 100, 200), false, false)]));
        _host.StepFrames(3);
        var order = _layer.Transform.Children.Select(c => c.GameObject.GetComponent<HomeCustomer>()).Where(c => c is not null).ToList();
        Assert.Equal([200f, -300f], order.Select(c => c!.BoothPosition.Y));
    }

    /// <summary>What else the customers' layer holds (a unit flying from afar to a customer's hands) is drawn over the
    /// customers, however it came after them: the layer moved the customers after it, so the unit flew under them and
    /// landed hidden in the body of the one who took it. The customers keep lowest-in-front among themselves, one who
    /// walks in during the flight too.</summary>
    [Fact]
    public void A_unit_flying_to_a_customer_stays_over_the_customers_while_they_are_ordered()
    {
        var view = _layer.AddComponent<HomeCustomersView>();
        view.OnPlayEnterOrLeaveSound = null;
        // The start lies far from both customers, so the unit is still on its way when its place
        // among the children is checked.
        view.TableFront = _ => new Vector2(-450, -500);
        view.SpawnCustomer(new AddCustomerArgs(11, [new HomeCustomerWayPointActionAppear(Point(2, 0, -300), false, false)]));
        view.SpawnCustomer(new AddCustomerArgs(11, [new HomeCustomerWayPointActionAppear(Point(3, 100, 200), false, false)]));
        _host.StepFrames(3);
        // A null result would mean that no unit was taken, and the search for "SoldUnit" below
        // would have nothing to find.
        Assert.NotNull(view.TakeSale(0, 1, 10));
        _host.Step(0.2f);
        var unit = _layer.Transform.Find("SoldUnit")!;
        Assert.Equal(_layer.Transform.ChildCount - 1, unit.GetSiblingIndex());

        // A newcomer is added as the last child, above the flying unit. Within the next 0.15
        // seconds the view must put the unit last again and sort the newcomer, at height 400, to
        // the very back.
        view.SpawnCustomer(new AddCustomerArgs(11, [new HomeCustomerWayPointActionAppear(Point(4, -100, 400), false, false)]));
        _host.Step(0.15f);
        Shots.Save(_host, "home-customers-unit-flying-over");
        Assert.Equal(_layer.Transform.ChildCount - 1, unit.GetSiblingIndex());
        Assert.Equal([400f, 200f, -300f], _layer.Transform.Children.Select(c => c.GameObject.GetComponent<HomeCustomer>()).OfType<HomeCustomer>().Select(c => c.BoothPosition.Y));
    }
}
