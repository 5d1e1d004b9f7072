/*
 * Pins down how EventStartEvaluator chooses an event. A query first marks as ready the unplayed
 * rows whose place, target and conditions fit, then takes the first ready row, in master order,
 * that may start at this place and whose start_rate is above the roll. Tests install the master
 * list, the player and a fixed Roll in static members before querying, then read the marks back
 * through PrefsKey. Marks can outlive the conditions that set them, which is why several cases
 * seed them by hand.
 */
using Kestrune.Masterdata;
using Kestrune.StoryScene;
using Kestrune.Tutorials;
using Kestrune.UserDatas;
using MasterEvent = Kestrune.MasterDatas.Event;

namespace Kestrune.Tests.Story;

/// <summary>The start rules: which events a query at a place marks ready, and which one it lets start.</summary>
public sealed class EventStartRulesTests : IDisposable
{
    private readonly GameHost _game = new(new GameHostOptions { Start = false });

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Fills the first condition slot alone; the default category None leaves the row without a
    /// condition. The story id is derived as 200 + id, so row 3 gets story 203.
    /// </summary>
    private static MasterEvent Row(int id, EventPlace place, int rate, int target = 0,
        RequiredCategory category = RequiredCategory.None, int requiredId = 0, int number = 0) => new()
        {
            event_id = id, story_id = 200 + id, event_place = place, event_place_target = target, start_rate = rate,
            required_category1 = category, required_id1 = requiredId, required_number1 = number,
        };

    // Master order matters: the first ready event the roll passes wins.
    private static readonly MasterEvent[] Events =
    [
        Row(1, EventPlace.HomeLevelUp, 10000, target: 3, RequiredCategory.ShopLevel, number: 3),
        Row(2, EventPlace.TownOpen, 3000),
        Row(3, EventPlace.TownOpen, 8000),
        Row(4, EventPlace.AnySceneOpen, 10000, target: 99),
        Row(5, EventPlace.HomeEventCharacter, 10000, target: 7),
        Row(6, EventPlace.MarketOpen, 10000, target: 2),
        Row(7, EventPlace.QuestReceiveReward, 10000),
        Row(8, EventPlace.TownOpen, 10000, category: RequiredCategory.TutorialIdComplete, requiredId: 1),
        Row(9, EventPlace.TownOpen, 0, category: RequiredCategory.ItemOwned, requiredId: 1301),
        Row(10, EventPlace.TownOpen, 10000),
    ];

    /// <summary>
    /// The player has already played event 10, so row 10 is neither marked nor chosen despite its
    /// full rate. Item 1301 is listed, which satisfies row 9's condition.
    /// </summary>
    private static UserData Player(int shopLevel) => new(
        new User("1234567890", 0, 0, 0, shopLevel, 0, 1, 0, 1, 1, 0), null, null, null,
        [new Kestrune.UserDatas.Item(1301, 0, 1, 0)], null, null, null, null, null, null,
        [new Event(10)], null, null, null, null, null, null, null, null, null, null);

    private sealed class RunningTutorial : TutorialService
    {
        public RunningTutorial()
        {
            Instance = this;
            IsRunning = true;
        }
    }

    /// <summary>
    /// A row passes when the roll is below its rate. At the town, rows 2, 3 and 4 have rates 3000,
    /// 8000 and 10000: roll 0 picks 2, 5000 picks 3, 9000 picks 4. Row 9 has rate 0, so it's marked
    /// but can't win even at roll 0 (0 &lt; 0 is false). Row 8's condition can't be tested, so it
    /// stays unmarked. Row 4 is of any scene, and its target 99 is not compared. Target -1 at the
    /// event character accepts row 5's target 7.
    /// </summary>
    public static TheoryData<string, EventPlace, int, int, int[], int, int?, int[]> Queries => new()
    {
        // case, place, target, roll, ready before, shop level, chosen, ready after
        { "a town opening marks its events and the any-place one; the first the roll passes starts", EventPlace.TownOpen, 0, 0, [], 1, 2, [2, 3, 4, 9] },
        { "a roll above the first rate lets a later event win", EventPlace.TownOpen, 0, 5000, [], 1, 3, [2, 3, 4, 9] },
        { "a roll between the two rates: only the higher rate can win", EventPlace.TownOpen, 0, 9000, [], 1, 4, [2, 3, 4, 9] },
        { "the highest roll passes only a rate of 10000, never the ready event of rate 0", EventPlace.TownOpen, 0, 9999, [9], 1, 4, [2, 3, 4, 9] },
        { "a place that is no opening lets only its own events start", EventPlace.QuestReceiveReward, 0, 0, [2], 1, 7, [2, 7] },
        { "at the event character only its events qualify, and every target counts", EventPlace.HomeEventCharacter, -1, 0, [2, 3], 1, 5, [2, 3, 5] },
        { "a market opening of another type leaves its event unmarked", EventPlace.MarketOpen, 1, 0, [], 1, 4, [4] },
        { "the market of its type marks it; master order decides", EventPlace.MarketOpen, 2, 0, [], 1, 4, [4, 6] },
        { "an opening marks an event of another place only when it is of any place", EventPlace.HomeOpen, 0, 0, [], 1, 4, [4] },
        { "a level-up below the condition marks nothing", EventPlace.HomeLevelUp, 3, 0, [], 2, null, [] },
        { "once ready an event stays ready although its condition no longer holds", EventPlace.HomeLevelUp, 3, 0, [1], 2, 1, [1] },
        { "a ready level-up event may start at a town opening", EventPlace.TownOpen, 0, 9000, [1], 1, 1, [1, 2, 3, 4, 9] },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_marks_and_chooses_by_place_target_conditions_and_roll(string @case, EventPlace place, int target, int roll,
        int[] readyBefore, int shopLevel, int? chosen, int[] readyAfter)
    {
        // The spread makes a new list for this case; the row objects themselves are shared between
        // cases.
        MasterData.Instance = new MasterData { eventList = [.. Events] };
        UserData.UpdateUserData(Player(shopLevel));
        EventStartEvaluator.Roll = () => roll;
        // Seeded before the query, as marks left by earlier openings would be.
        foreach (var id in readyBefore)
        {
            PrefsKey.SetEventReadyToPlay(id);
        }

        bool found = EventStartEvaluator.TryFindAvailableEvent(place, target, out var eventData);

        // Assert.True is used because it takes a message, which names the failing case and the
        // event chosen. Two nulls compare equal, so a case expecting no event passes when none is
        // found.
        Assert.True(chosen == eventData?.event_id, @case + $": chose {eventData?.event_id}");
        Assert.Equal(chosen is not null, found);
        // Compares the full set of marks, so an unwanted mark fails too. The ids come out in
        // master order, and the expected arrays must be written in that order.
        Assert.Equal(readyAfter, Events.Select(e => e.event_id).Where(PrefsKey.IsEventReadyToPlay));
    }

    // Events that stay ready after their story was cut off (a skip, a restart): each belongs to its own place.
    private static readonly MasterEvent[] PlacedEvents =
    [
        Row(21, EventPlace.MarketOpen, 10000, target: 1),
        Row(22, EventPlace.AlchemyOpen, 10000),
        Row(23, EventPlace.HomeLevelUp, 10000, target: 3),
    ];

    /// <summary>
    /// Rates of 10000 with a roll of 0 rule out chance, so a null result comes from the place or
    /// target. In the last case rows 21 and 22 come first in master order but belong to other
    /// scenes, so the level-up row 23 wins.
    /// </summary>
    public static TheoryData<string, EventPlace, int, int[], int?> ReadyEventsElsewhere => new()
    {
        // case, place, target, ready, chosen
        { "the cauldron's story at the cauldron", EventPlace.AlchemyOpen, 0, [21, 22], 22 },
        { "neither the water shop's nor the cauldron's story over the shop", EventPlace.HomeOpen, 0, [21, 22], null },
        { "nor at the town", EventPlace.TownOpen, 0, [21], null },
        { "the water shop's story not at the fire shop", EventPlace.MarketOpen, 2, [21], null },
        { "the water shop's story at the water shop", EventPlace.MarketOpen, 1, [21, 22], 21 },
        { "a level-up's story may still play at the next opening", EventPlace.HomeOpen, 0, [21, 22, 23], 23 },
    };

    [Theory]
    [MemberData(nameof(ReadyEventsElsewhere))]
    public void A_ready_event_of_a_scene_opening_starts_only_at_its_own_scene(string @case, EventPlace place, int target, int[] ready, int? chosen)
    {
        MasterData.Instance = new MasterData { eventList = [.. PlacedEvents] };
        UserData.UpdateUserData(Player(1));
        EventStartEvaluator.Roll = () => 0;
        foreach (var id in ready)
        {
            PrefsKey.SetEventReadyToPlay(id);
        }

        EventStartEvaluator.TryFindAvailableEvent(place, target, out var eventData);

        Assert.True(chosen == eventData?.event_id, @case + $": chose {eventData?.event_id}");
    }

    [Fact]
    public void A_row_of_a_category_that_cannot_be_tested_is_skipped_with_a_log_line_and_the_place_still_answers()
    {
        MasterData.Instance = new MasterData { eventList = [.. Events] };
        UserData.UpdateUserData(Player(1));
        EventStartEvaluator.Roll = () => 0;

        Assert.True(EventStartEvaluator.TryFindAvailableEvent(EventPlace.TownOpen, 0, out var eventData));

        Assert.Equal(2, eventData.event_id);
        Assert.False(PrefsKey.IsEventReadyToPlay(8));
        // Row 2 wins and stands before row 8, yet row 8 was evaluated and logged: marking goes
        // through the list before a winner is picked. The 7 is the numeric value of row 8's
        // category.
        Assert.Contains(_game.Lines(Kestrune.Engine.LogLevel.Error), l => l.Contains("Required category 7 is not implemented", StringComparison.Ordinal));
    }

    [Fact]
    public void While_the_tutorial_runs_nothing_is_chosen_or_marked()
    {
        MasterData.Instance = new MasterData { eventList = [.. Events] };
        // Shop level 9 meets row 1's condition, so the running tutorial is what keeps both calls
        // below from marking it.
        UserData.UpdateUserData(Player(9));
        EventStartEvaluator.Roll = () => 0;
        _ = new RunningTutorial();

        Assert.False(EventStartEvaluator.TryFindAvailableEvent(EventPlace.TownOpen, 0, out _));
        EventStartEvaluator.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(EventPlace.HomeLevelUp, 5);

        Assert.DoesNotContain(Events, e => PrefsKey.IsEventReadyToPlay(e.event_id));
    }

    /// <summary>
    /// Row 1 has target 3 and requires shop level 3. Target levels 1 and 2 don't reach it, even at
    /// shop level 9. Target 5 passes it, but the condition still decides: shop level 2 fails and 3
    /// holds.
    /// </summary>
    [Theory]
    [InlineData(1, 9, false)]
    [InlineData(2, 9, false)]
    [InlineData(5, 2, false)]
    [InlineData(5, 3, true)]
    public void A_level_up_marks_the_events_of_every_level_passed(int targetLevel, int shopLevel, bool marked)
    {
        MasterData.Instance = new MasterData { eventList = [.. Events] };
        UserData.UpdateUserData(Player(shopLevel));

        EventStartEvaluator.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(EventPlace.HomeLevelUp, targetLevel);

        Assert.Equal(marked, PrefsKey.IsEventReadyToPlay(1));
        // Row 2 has no condition but belongs to the town, so a level-up must leave it alone.
        Assert.False(PrefsKey.IsEventReadyToPlay(2));
    }

    /// <summary>
    /// The columns are case, category, id, bound and expected result, where null means the category
    /// can't be tested. Counts hold when they reach the bound: 3 successes meet 3, while 5
    /// purchases fail 6. A missing record counts as 0, so it meets a bound of 0 but not 1.
    /// Ownership ignores the bound: count 0 against 5 still holds.
    /// </summary>
    public static TheoryData<string, RequiredCategory, int, int, bool?> Conditions => new()
    {
        { "an item entry with count 0 is owned", RequiredCategory.ItemOwned, 1301, 5, true },
        { "an item not listed is not", RequiredCategory.ItemOwned, 1302, 0, false },
        { "a cleared quest", RequiredCategory.QuestCompleted, 4001, 0, true },
        { "a quest listed but not cleared", RequiredCategory.QuestCompleted, 4002, 0, false },
        { "a played event", RequiredCategory.EventCompleted, 10, 0, true },
        { "a scenario at its progress", RequiredCategory.ScenarioProgress, 3, 2, true },
        { "no scenario entry holds only a bound of 0", RequiredCategory.ScenarioProgress, 4, 0, true },
        { "no scenario entry and a bound of 1", RequiredCategory.ScenarioProgress, 4, 1, false },
        { "the first exploration entry counts", RequiredCategory.ExplorationComplete, 1, 3, true },
        { "an exploration cleared too few times", RequiredCategory.ExplorationComplete, 1, 4, false },
        { "an item's sell rate", RequiredCategory.ItemSellRate, 1301, 2, false },
        { "a recipe's successes", RequiredCategory.AlchemyRecipeSuccessCount, 1, 3, true },
        { "a market's purchases", RequiredCategory.MarketPurchaseCount, 2, 6, false },
        { "decoration purchases without a record count 0", RequiredCategory.DecorationShopPurchaseCount, 0, 1, false },
        { "shop level", RequiredCategory.ShopLevel, 0, 4, true },
        { "alchemy level", RequiredCategory.AlchemyLevel, 0, 2, false },
        { "tutorial steps cannot be tested", RequiredCategory.TutorialIdComplete, 1, 0, null },
        { "neither can an unknown category", (RequiredCategory)99, 1, 0, null },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void One_condition_against_the_player_state(string @case, RequiredCategory category, int id, int number, bool? holds)
    {
        // Exploration 1 is listed twice, with 3 and 9 clears. The bound of 4 must fail, which
        // shows that the first entry is used and not the larger one or the sum.
        var player = new UserData(
            new User("1234567890", 0, 0, 0, 4, 0, 1, 0, 1, 1, 0), null, null, [new UserRecipe(1, 1, 3)],
            [new Kestrune.UserDatas.Item(1301, 0, 1, 0)], null, null, null,
            [new Kestrune.UserDatas.Exploration(1, Kestrune.UserDatas.Exploration.Status.ExplorationComplete, 0, 0, 3), new Kestrune.UserDatas.Exploration(1, Kestrune.UserDatas.Exploration.Status.ExplorationComplete, 0, 0, 9)],
            null, null, [new Event(10)], [new Market { market_id = (ShopType)2, purchase_count = 5 }],
            [new Scenario { scenario_progress_id = 3, progress = 2 }],
            [new Quest(4001, true, 0, 1), new Quest(4002, false, 0, 0)], null, null, null, null, null, null, null);

        // The comparison is between nullable values, so an expected null matches just a null
        // result; a plain false would fail the case.
        Assert.True(holds == EventStartEvaluator.CheckSingleCondition(category, id, number, player), @case);
    }
}
