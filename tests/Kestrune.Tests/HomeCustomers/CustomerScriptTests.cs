/*
 * Builds customer visit scripts from small act and move tables and checks the list of actions that
 * comes out. A provider is created from the tables, a shelf level and a random source; GetActions
 * then draws acts and moves until the last move row ends the visit. Points and motions come from
 * the static MasterData.Instance, which the constructor fills and Dispose clears, so providers are
 * built and used between the two. Seeded draws check the shape of many visits, and ScriptedPicks
 * steers the draws of the failing tables.
 */
using Kestrune.Home;
using Kestrune.Masterdata;

namespace Kestrune.Tests.ShopCustomers;

/// <summary>A seeded generator: many visits of one seed are the same visits on every run.</summary>
internal sealed class SeededRandom(int seed) : IRandomValueProvider
{
    private readonly Random _random = new(seed);

    /// <summary>
    /// The upper bound is left out: Next(1, 21) yields 1 to 20, so a draw over a sum of weights has
    /// to pass the sum plus one.
    /// </summary>
    public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
}

/// <summary>The visit scripts built from the act and move tables: their shape over many draws, the shelf-level
/// filter, the end recognised by the row, the wait for a tap and the failures of broken tables.</summary>
[Collection(GameDataCollection.Name)]
public sealed class CustomerScriptTests : IDisposable
{
    // A row of points 100 apart; point 4 opens at shelf level 5, point 9 is the way out.
    private static readonly CustomerPoint[] Points =
    [
        Point(1, 0), Point(2, 100), Point(3, 200), Point(4, 300, unlock: 5), Point(9, 400),
    ];

    /// <summary>
    /// An unlock level of 1 keeps a point open at both shelf levels used here, 4 and 5; only a
    /// point given a higher level can fall to the filter.
    /// </summary>
    private static CustomerPoint Point(int id, int x, int unlock = 1) =>
        new() { customer_point_id = id, point_x = x, point_y = 0, default_flag = true, unlock_shelf_lv = unlock };

    /// <summary>
    /// The group lands in column1, which a motion act uses as its customer_motion_group_id; the
    /// other acts here leave it at 0.
    /// </summary>
    private static CustomerAct Act(int serial, int point, ActionType type, int group = 0, int weight = 1) =>
        new() { customer_act_serial = serial, customer_point_id = point, customer_act_type = (int)type, customer_act_type_column1 = group, weight = weight };

    /// <summary>
    /// In these tables the serials rise with the array position, so the row that ends a visit is
    /// both the last one and the one with the highest serial.
    /// </summary>
    private static CustomerMove Move(int serial, int from, int to, int weight = 1) =>
        new() { customer_move_serial = serial, customer_point_id = from, customer_move_point_id = to, weight = weight };

    /// <summary>
    /// Durations are in ten-thousandths of a second: the 16000 of wavehand is expected back as 1.6
    /// s. Greetings and thanks are looked for by name across groups 1 and 2, so removing a row can
    /// break a visit that has no act for its group.
    /// </summary>
    public CustomerScriptTests()
    {
        MasterData.Instance = new MasterData
        {
            customerPointList = [.. Points],
            customerMotionList =
            [
                new CustomerMotion { customer_motion_group_id = 1, motion_name = "nod", motion_seconds = 12000, weight = 1 },
                new CustomerMotion { customer_motion_group_id = 1, motion_name = "talk", motion_seconds = 20000, weight = 1 },
                new CustomerMotion { customer_motion_group_id = 2, motion_name = "bow", motion_seconds = 15000, weight = 1 },
                new CustomerMotion { customer_motion_group_id = 2, motion_name = "gratitude", motion_seconds = 18000, weight = 1 },
                new CustomerMotion { customer_motion_group_id = 2, motion_name = "wavehand", motion_seconds = 16000, weight = 1 },
                new CustomerMotion { customer_motion_group_id = 2, motion_name = "nod2", motion_seconds = 15000, weight = 1 },
            ],
        };
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so a row that one test adds to the shared
    /// tables does not reach the next.
    /// </summary>
    public void Dispose() => MasterData.Instance = null;

    /// <summary>
    /// Shelf level 4 is one short of what point 4 needs, so that point is closed unless a test
    /// passes 5.
    /// </summary>
    private static CharacterActionsProvider Provider(CustomerAct[] acts, CustomerMove[] moves, GreetOnEnterStyle greet = GreetOnEnterStyle.NoAnimation,
        bool thanks = false, Action<int>? disappeared = null, Action<Action>? awaitable = null, int shelfLevel = 4, int seed = 1) =>
        CharacterActionsProvider.Create(acts, moves, greet, thanks, disappeared, awaitable, shelfLevel, new SeededRandom(seed));

    // Every point may browse (motion group 1) or walk on; 1 -> 2 -> 3 -> (4) -> 9, with 2 -> 3 also by a second row.
    private static readonly CustomerAct[] BrowsingActs =
    [
        Act(1, 1, ActionType.Move), Act(2, 2, ActionType.Move), Act(3, 2, ActionType.PlayMotionAnimation, 1),
        Act(4, 3, ActionType.Move), Act(5, 3, ActionType.PlayMotionAnimation, 1), Act(6, 4, ActionType.Move),
    ];

    /// <summary>
    /// From 2 the walk goes to 3 or 4, from 3 back to 2 or out to 9, and from 4 to 3. With 4 locked
    /// it can swing between 2 and 3 until row 6 is drawn, so the script's length varies with the
    /// seed. The weight of 50 makes a missing filter show quickly, as row 3 would win nearly every
    /// draw at point 2.
    /// </summary>
    private static readonly CustomerMove[] ForwardMoves =
    [
        Move(1, 1, 2), Move(2, 2, 3), Move(3, 2, 4, weight: 50), Move(4, 3, 2), Move(5, 4, 3), Move(6, 3, 9),
    ];

    [Fact]
    public void An_ordinary_visit_fades_in_at_its_start_never_plays_two_motions_in_a_row_and_leaves_by_the_last_row()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var script = Provider(BrowsingActs, ForwardMoves, seed: seed).GetActions(11, CustomerGender.Feminine, 1, isEntering: true);

            var appear = Assert.IsType<HomeCustomerWayPointActionAppear>(script[0]);
            Assert.Equal((1, true, false), (appear.WayPoint.WayPointId, appear.FadeIn, appear.EnterFlipped));
            Assert.IsNotType<HomeCustomerWayPointActionPlayAnimation>(script[1]);   // no greeting
            // Starting at 1 gives each step a predecessor to compare with; the seed and step in
            // the message are enough to replay a failing script.
            for (var i = 1; i < script.Count; i++)
            {
                Assert.False(script[i] is HomeCustomerWayPointActionPlayAnimation && script[i - 1] is HomeCustomerWayPointActionPlayAnimation, $"seed {seed}, step {i}");
                if (script[i] is HomeCustomerWayPointActionPlayAnimation motion) Assert.NotNull(motion.PlaySeconds);
                // Point 4 is locked at shelf level 4: the heavy row to it is never taken.
                if (script[i] is HomeCustomerWayPointActionMoveTo move) Assert.NotEqual(4, move.WayPoint.WayPointId);
            }
            // Counted from the end because the length varies. OnComplete is null as no
            // disappearance callback was handed to the provider.
            Assert.Equal(9, Assert.IsType<HomeCustomerWayPointActionMoveTo>(script[^2]).WayPoint.WayPointId);
            Assert.Null(Assert.IsType<HomeCustomerWayPointActionDisappear>(script[^1]).OnComplete);
            Assert.Single(script.OfType<HomeCustomerWayPointActionDisappear>());
        }
    }

    [Fact]
    public void The_walk_ends_on_the_last_row_only_another_row_into_the_same_point_walks_on()
    {
        // 1 -> 9 by row 1 (not the end), then 9 -> 2 -> 9 by row 3, the last row.
        CustomerAct[] acts = [Act(1, 1, ActionType.Move), Act(2, 9, ActionType.Move), Act(3, 2, ActionType.Move)];
        // One row leaves each point, so the draws cannot alter the route. Ending on the point's id
        // instead of the row would stop at the first 9 and give one move, not three.
        CustomerMove[] moves = [Move(1, 1, 9), Move(2, 9, 2), Move(3, 2, 9)];

        var script = Provider(acts, moves).GetActions(11, CustomerGender.Masculine, 1, isEntering: true);

        Assert.Equal([9, 2, 9], script.OfType<HomeCustomerWayPointActionMoveTo>().Select(m => m.WayPoint.WayPointId));
        Assert.IsType<HomeCustomerWayPointActionDisappear>(script[^1]);
    }

    [Fact]
    public void Moves_into_a_locked_point_open_with_the_shelf_level_the_provider_was_built_with()
    {
        // The Acts are compared before GetActions runs, which shows that the filter is applied at
        // creation: a changed shelf level needs a new provider.
        var locked = Provider(BrowsingActs, ForwardMoves, shelfLevel: 4);
        var open = Provider(BrowsingActs, ForwardMoves, shelfLevel: 5);
        Assert.DoesNotContain(locked.Acts, a => a.customer_point_id == 4);
        Assert.Contains(open.Acts, a => a.customer_point_id == 4);

        // The query is lazy, so the scripts are built while Assert.Contains enumerates it. At
        // point 2 the row to 4 weighs 50 against 1, which leaves 50 seeds practically no chance of
        // missing it.
        var visited = Enumerable.Range(0, 50).SelectMany(seed => Provider(BrowsingActs, ForwardMoves, shelfLevel: 5, seed: seed)
            .GetActions(11, CustomerGender.Masculine, 1, true).OfType<HomeCustomerWayPointActionMoveTo>().Select(m => m.WayPoint.WayPointId));
        Assert.Contains(4, visited);
    }

    [Fact]
    public void A_wait_for_a_tap_ends_the_visit_with_thanks_the_way_out_and_the_disappearance_callback()
    {
        CustomerAct[] acts = [Act(1, 1, ActionType.Move), Act(2, 2, ActionType.AwaitClick)];
        CustomerMove[] moves = [Move(1, 1, 2), Move(2, 2, 9)];
        var tapped = 0;
        var gone = new List<int>();
        // The awaitable receives the visit's continuation, and calling done is what lets the click
        // complete.
        var provider = PersistentCharacterActionsProvider.Create(acts, moves, GreetOnEnterStyle.AlwaysWaveHand, thankOnComplete: true,
            gone.Add, done => { tapped++; done(); }, shelfLevel: 4, random: new SeededRandom(3));

        var entering = provider.GetActions(8, CustomerGender.Feminine, isEntering: true);

        Assert.Equal(1, ((HomeCustomerWayPointActionAppear)entering[0]).WayPoint.WayPointId);
        var greet = Assert.IsType<HomeCustomerWayPointActionPlayAnimation>(entering[1]);
        Assert.Equal(("wavehand", 1.6f), (greet.AnimationName, greet.PlaySeconds!.Value));
        Assert.Equal(2, Assert.IsType<HomeCustomerWayPointActionMoveTo>(entering[2]).WayPoint.WayPointId);
        var wait = Assert.IsType<HomeCustomerWayPointActionWaitForClick>(entering[3]);
        var thanks = Assert.IsType<HomeCustomerWayPointActionPlayAnimation>(entering[4]);
        Assert.Contains(thanks.AnimationName, new[] { "bow", "talk", "nod", "nod2" });
        Assert.Null(thanks.PlaySeconds);   // played once to its end
        Assert.Equal(9, Assert.IsType<HomeCustomerWayPointActionMoveTo>(entering[5]).WayPoint.WayPointId);
        var leave = Assert.IsType<HomeCustomerWayPointActionDisappear>(entering[6]);
        Assert.Equal(7, entering.Count);

        var completed = false;
        // The script was built whole in advance, so the test now runs its callbacks by hand in
        // visit order. The disappearance passes on the id given to GetActions, 8.
        wait.OnClick(() => completed = true);
        leave.OnComplete!();
        Assert.Equal((1, true), (tapped, completed));
        Assert.Equal([8], gone);

        // Coming back: put at the last act's point, standing, without fade or greeting.
        var back = provider.GetActions(8, CustomerGender.Feminine, isEntering: false);
        var appear = Assert.IsType<HomeCustomerWayPointActionAppear>(back[0]);
        Assert.Equal((2, false), (appear.WayPoint.WayPointId, appear.FadeIn));
        Assert.IsType<HomeCustomerWayPointActionWaitForClick>(back[1]);
    }

    [Theory]
    [InlineData(GreetOnEnterStyle.ChooseByGender, CustomerGender.Masculine, new[] { "gratitude", "nod" })]
    [InlineData(GreetOnEnterStyle.ChooseByGender, CustomerGender.Feminine, new[] { "bow", "wavehand", "nod2" })]
    [InlineData(GreetOnEnterStyle.AlwaysWaveHand, CustomerGender.Masculine, new[] { "wavehand" })]
    public void Greetings_come_from_the_style_and_gender_only_when_entering(GreetOnEnterStyle style, CustomerGender gender, string[] allowed)
    {
        // The name nod now stands in groups 1 and 3, so a greeting found by name meets two rows
        // and must still work.
        MasterData.Instance!.customerMotionList.Add(new CustomerMotion { customer_motion_group_id = 3, motion_name = "nod", motion_seconds = 12000, weight = 1 });
        CustomerAct[] acts = [Act(1, 1, ActionType.Move)];
        CustomerMove[] moves = [Move(1, 1, 9)];
        for (var seed = 0; seed < 20; seed++)
        {
            var provider = Provider(acts, moves, greet: style, seed: seed);
            var greet = Assert.IsType<HomeCustomerWayPointActionPlayAnimation>(provider.GetActions(11, gender, 1, true)[1]);
            Assert.Contains(greet.AnimationName, allowed);
            Assert.IsType<HomeCustomerWayPointActionMoveTo>(provider.GetActions(11, gender, 1, isEntering: false)[1]);
        }
    }

    /// <summary>
    /// In the first case a motion may not follow a motion, so nothing is left to draw and the sum
    /// is 0. In the second, the row from 3 to 9 keeps 1 to 2 from being the last row, which would
    /// end the visit before a way on from point 2 is looked up. In the third, the Move act leaves
    /// the missing group 7 as the only thing wrong.
    /// </summary>
    public static TheoryData<string, CustomerAct[], CustomerMove[], string> BrokenTables => new()
    {
        {
            "only motions at a point", [Act(1, 1, ActionType.PlayMotionAnimation, 1)], [Move(1, 1, 9)],
            "something went wrong: randomValue=1, sum=0"
        },
        {
            "an act with no way on", [Act(1, 1, ActionType.Move), Act(2, 2, ActionType.Move)], [Move(1, 1, 2), Move(2, 3, 9)],
            "customer_move テーブルから、customer_point_id: 2 が見つかりませんでした"
        },
        {
            "a motion group without rows", [Act(1, 1, ActionType.PlayMotionAnimation, 7), Act(2, 1, ActionType.Move)], [Move(1, 1, 9)],
            "customer_motion テーブルから、customer_motion_group_id: 7 が見つかりませんでした"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Broken_tables_fail_while_building_with_their_message(string what, CustomerAct[] acts, CustomerMove[] moves, string message)
    {
        // Force the motion first where there is a choice.
        var provider = CharacterActionsProvider.Create(acts, moves, GreetOnEnterStyle.NoAnimation, false, null, null, 4, new ScriptedPicks(1));
        // Create runs outside the lambda, so these tables must be accepted there and fail only in
        // GetActions. The exception type is left open; the message is compared whole.
        var error = Assert.ThrowsAny<Exception>(() => provider.GetActions(11, CustomerGender.Masculine, 1, true));
        Assert.True(error.Message == message, $"{what}: {error.Message}");
    }

    [Fact]
    public void A_move_table_with_nothing_usable_is_refused_when_the_provider_is_built()
    {
        // The only row leads to point 4, which is closed at level 4, so filtering leaves no move
        // at all.
        Assert.Throws<InvalidOperationException>(() => Provider([Act(1, 1, ActionType.Move)], [Move(1, 1, 4)], shelfLevel: 4));
        Assert.Throws<InvalidOperationException>(() => Provider([Act(1, 1, ActionType.Move)], [Move(1, 1, 9)], greet: (GreetOnEnterStyle)7)
            .GetActions(11, CustomerGender.Masculine, 1, true));
    }

    private sealed class ScriptedPicks(int value) : IRandomValueProvider
    {
        /// <summary>
        /// Math.Clamp throws if its lower bound exceeds the upper, so the upper is raised to at
        /// least minInclusive. With value 1, Next(1, 3) gives 1, and the empty range Next(1, 1)
        /// also gives 1 instead of failing.
        /// </summary>
        public int Next(int minInclusive, int maxExclusive) => Math.Clamp(value, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
    }
}
