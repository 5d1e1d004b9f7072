/*
 * Drives the event-achieve request through a running server and checks three things: the recorded
 * events, the lists of unlocks and the status codes. AddEventRows extends the shared master data
 * before the server starts, and the ids expected in the tests are read off those rows, so rows and
 * assertions must change together. xUnit creates a new instance per test, so InitializeAsync gives
 * each case its own harness and client. The tests register an account, report events through
 * AchieveAsync and log in again to see what was stored. The parity theory calls EventUnlocks
 * directly and needs no request.
 */
using System.Text.Json.Nodes;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Features.Story;

namespace Kestrune.Server.Tests;

/// <summary>"scenario/events/achieve": the event is recorded once, the whole events section comes back, and what
/// the event unlocks is answered from the rows that name it.</summary>
public sealed class StoryTests : IAsyncLifetime
{
    /// <summary>
    /// The JSON rows repeat these ids as plain numbers, so changing a constant alone would detach
    /// the tests from their data.
    /// </summary>
    private const int TeachingEvent = 1;
    private const int OtherEvent = 2;
    private ServerHarness _h = null!;
    private GameClient _client = null!;

    /// <summary>
    /// Edits the parsed master data in place. The event, recipe, exploration, market and lineup
    /// lists are assigned whole, while questList and packageSaleList must already exist because
    /// rows are appended to them.
    /// </summary>
    private static void AddEventRows(JsonObject master)
    {
        JsonArray Rows(string json) => (JsonArray)JsonNode.Parse(json)!;
        // Events 1 and 2 carry no requirement and can be reported at once. Events 20 to 24 each
        // have one that a new account does not meet; 23 has two, so that a check stopping after
        // the first would show.
        master["eventList"] = Rows("""
            [{"event_id":1,"story_id":201,"event_place":1,"event_place_target":0,"event_character":0,"start_rate":10000},
             {"event_id":2,"story_id":0,"event_place":4,"event_place_target":0,"event_character":0,"start_rate":10000},
             {"event_id":20,"story_id":0,"event_place":1,"start_rate":10000,"required_category1":1,"required_number1":50},
             {"event_id":21,"story_id":0,"event_place":1,"start_rate":10000,"required_category1":5,"required_id1":1},
             {"event_id":22,"story_id":0,"event_place":1,"start_rate":10000,"required_category1":4,"required_id1":4},
             {"event_id":23,"story_id":0,"event_place":1,"start_rate":10000,"required_category1":2,"required_number1":1,"required_category2":8,"required_id2":1,"required_number2":1},
             {"event_id":24,"story_id":0,"event_place":1,"start_rate":10000,"required_category1":3,"required_id1":9876}]
            """);
        // Recipes 5 and 6 both hold 1 in column1 but differ in condition id. Only recipe 5 is
        // expected after event 1, so matching on the column alone would wrongly add recipe 6.
        master["recipeList"] = Rows("""
            [{"recipe_id":1,"recipe_item_id":201,"recipe_start_condition_id":1,"recipe_start_condition_column1":0},
             {"recipe_id":5,"recipe_item_id":201,"recipe_start_condition_id":3,"recipe_start_condition_column1":1},
             {"recipe_id":6,"recipe_item_id":201,"recipe_start_condition_id":2,"recipe_start_condition_column1":1}]
            """);
        ((JsonArray)master["questList"]!).Add(JsonNode.Parse(
            """{"quest_id":4,"quest_priority":4,"quest_category":2,"quest_clear_type":1,"quest_clear_value":1,"default_flag":false,"quest_unlock_type":2,"quest_unlock_target_id":1}"""));
        master["explorationList"] = Rows("""
            [{"exploration_id":1,"act_id":1,"default_flag":true,"unlock_event_id":0},
             {"exploration_id":2,"act_id":2,"default_flag":false,"unlock_event_id":1},
             {"exploration_id":3,"act_id":3,"default_flag":false,"unlock_event_id":2}]
            """);
        // Event 1 names the acts of explorations 1 and 2, but it also opens exploration 2 itself,
        // which keeps "unlocked" and "expanded" apart.
        master["explorationActList"] = Rows("""
            [{"act_serial":1,"act_id":1,"default_flag":false,"unlock_event_id":1},
             {"act_serial":2,"act_id":2,"default_flag":false,"unlock_event_id":1},
             {"act_serial":3,"act_id":3,"default_flag":true,"unlock_event_id":0}]
            """);
        master["marketList"] = Rows("""
            [{"market_id":1,"default_flag":true,"unlock_event_id":0},{"market_id":2,"default_flag":false,"unlock_event_id":1}]
            """);
        master["marketLineupList"] = Rows("""[{"market_lineup_id":1,"market_id":1,"default_flag":true},{"market_lineup_id":2,"market_id":2,"default_flag":true}]""");
        // The market of an item is found in two steps: item 102 names lineup 1, and lineup 1 names
        // market 1. Hence event 1 answers market 1 with item 201, although it also opens market 2.
        master["lineupItemList"] = Rows("""
            [{"lineup_item_id":101,"market_lineup_id":1,"item_id":101,"default_flag":true,"unlock_event_id":0},
             {"lineup_item_id":102,"market_lineup_id":1,"item_id":201,"default_flag":false,"unlock_event_id":1},
             {"lineup_item_id":201,"market_lineup_id":2,"item_id":101,"default_flag":false,"unlock_event_id":2}]
            """);
        var sales = (JsonArray)master["packageSaleList"]!;
        // Event 1 is named by all four sales, yet only 8 and 10 are expected. Sale 10 names it for
        // both parities, so the result does not depend on the user code the registration hands
        // out.
        foreach (var sale in new[]
        {
            """{"id":8,"start_at":"2020/1/1 0:00:00","end_at":"0","default_flag":false,"unlock_type":1,"unlock_event_id":1}""",
            """{"id":9,"start_at":"2020/1/1 0:00:00","end_at":"2021/1/1 0:00:00","default_flag":false,"unlock_type":1,"unlock_event_id":1}""",
            """{"id":10,"start_at":"2020/1/1 0:00:00","end_at":"0","default_flag":false,"unlock_type":2,"unlock_event_id_odd_num_user":1,"unlock_event_id_even_num_user":1}""",
            """{"id":11,"start_at":"2020/1/1 0:00:00","end_at":"0","default_flag":true,"unlock_type":1,"unlock_event_id":1}""",
        })
        {
            sales.Add(JsonNode.Parse(sale));
        }
    }

    public async Task InitializeAsync()
    {
        // The order matters: the rows must be in place when the server starts, and the client
        // syncs its clock only after the server time has been set.
        _h = await ServerHarness.StartAsync(AddEventRows);
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    private Task<EventAchieveResponse> AchieveAsync(string session, int eventId) =>
        _client.PostAsync<EventAchieveResponse>(new EventAchieveRequest(eventId) { session_id = session });

    [Fact]
    public async Task An_event_is_recorded_once_and_answers_the_whole_events_section_and_its_unlocks()
    {
        var session = (await _client.RegisterAsync()).session_id!;

        var first = await AchieveAsync(session, TeachingEvent);
        var other = await AchieveAsync(session, OtherEvent);
        // Event 1 is repeated after event 2, so a second record would show as a third entry or a
        // changed order.
        var again = await AchieveAsync(session, TeachingEvent);

        Assert.Equal(1033001, GameClient.Status(first));
        Assert.Equal([1], first.user_data!.events!.Select(e => e.event_id));
        Assert.Equal([1, 2], other.user_data!.events!.Select(e => e.event_id));
        Assert.Equal([1, 2], again.user_data!.events!.Select(e => e.event_id));
        Assert.Equal([1, 5], first.user_data.recipes!.Select(r => r.recipe_id));
        // Quests 1 and 2 are open by default and quest 4 through event 1. Quest 3 has another
        // unlock type, so it stays out even though its target id is also 1.
        Assert.Equal([1, 2, 4], first.user_data.quests!.Select(q => q.quest_id));
        // A repeated report changes nothing and answers the same unlocks.
        Assert.Equal([1, 5], again.user_data.recipes!.Select(r => r.recipe_id));
        Assert.Equal([1, 2, 4], again.user_data.quests!.Select(q => q.quest_id));
        foreach (var unlock in new[] { first.unlock!, again.unlock! })
        {
            Assert.Equal([5], unlock.unlock_recipe_ids!);
            Assert.Equal([4], unlock.unlock_quest_ids!);
            Assert.Equal([2], unlock.unlock_exploration_ids!);
            Assert.Equal([2], unlock.unlock_market_ids!);
            Assert.Equal([(ShopType)1], unlock.unlock_market_lineups!.Select(l => l.market_id));
            Assert.Equal([201], unlock.unlock_market_lineups!.Select(l => l.item_id));
            // Exploration 2 opens with the event, so only the finds of exploration 1 count as extended.
            Assert.Equal([1], unlock.expanded_exploration_ids!);
            // The ended sale and the one open from the start are not news.
            Assert.Equal([8, 10], unlock.unlock_package_sale_ids!);
        }
        // Event 2 is named by exploration 3 and by no recipe, which shows that the unlocks follow
        // the reported event and not the account's whole history.
        Assert.Equal([3], other.unlock!.unlock_exploration_ids!);
        Assert.Empty(other.unlock.unlock_recipe_ids!);

        // A fresh login reads the events back from the account, not from the answer to the report.
        var login = await _client.LoginAsync(session);
        Assert.Equal([1, 2], login.user_data!.events!.Select(e => e.event_id));
    }

    [Fact]
    public async Task An_unknown_event_or_session_is_refused_and_changes_nothing()
    {
        var session = (await _client.RegisterAsync()).session_id!;

        // Each request has a single thing wrong: event 99 has no row but the session is good, and
        // the other way round for the second. The two status codes can therefore be told apart.
        var unknown = await AchieveAsync(session, 99);
        var noSession = await AchieveAsync("not-a-session", TeachingEvent);
        var login = await _client.LoginAsync(session);

        Assert.Equal(2033000 + StoryEndpoints.CaseUnknownEvent, GameClient.Status(unknown));
        Assert.Equal(2033003, GameClient.Status(noSession));
        Assert.Empty(login.user_data!.events!);
    }

    /// <summary>A forged report of an event whose lasting conditions are not met is refused and records nothing;
    /// once its condition holds it is accepted. An owned-item condition is the game's own (the item may be used up
    /// before the report), so it is not checked.</summary>
    [Fact]
    public async Task An_event_whose_lasting_conditions_are_not_met_is_refused()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        (int Event, string Why)[] forged =
        [
            (20, "shop level 50"),
            (21, "event 1 not played"),
            (22, "quest 4 not cleared"),
            (23, "second condition: exploration 1 never cleared"),
        ];

        foreach (var (eventId, why) in forged)
        {
            // Assert.True is used in place of Assert.Equal because it takes a message, so a
            // failure names the condition that was let through.
            Assert.True(2033000 + StoryEndpoints.CaseConditionNotMet == GameClient.Status(await AchieveAsync(session, eventId)), why);
        }
        Assert.Empty((await _client.LoginAsync(session)).user_data!.events!);

        var itemCondition = await AchieveAsync(session, 24);
        // Event 21 was refused above for lack of event 1. Recording event 1 in the same session is
        // the only change before it is reported again.
        await AchieveAsync(session, TeachingEvent);
        var afterPrerequisite = await AchieveAsync(session, 21);

        Assert.Equal(1033001, GameClient.Status(itemCondition));
        Assert.Equal(1033001, GameClient.Status(afterPrerequisite));
        // The events come back in the order they were reported, not sorted by id.
        Assert.Equal([24, 1, 21], afterPrerequisite.user_data!.events!.Select(e => e.event_id));
    }

    /// <summary>
    /// The letter A must count as even although its character code, 65, is odd, so the parity
    /// cannot be taken from the raw character. A blank user code yields no event.
    /// </summary>
    [Theory]
    [InlineData("1234567891", 31)]
    [InlineData("1234567898", 32)]
    [InlineData("123456789A", 32)]
    [InlineData(" ", null)]
    public void A_sale_of_the_user_code_parity_follows_the_last_character(string userCode, int? expected)
    {
        // The two ids differ, so the result tells which of the two columns was read.
        var sale = new PackageSale { unlock_type = EventUnlocks.SaleUnlockedByEventOfUserCodeParity, unlock_event_id_odd_num_user = 31, unlock_event_id_even_num_user = 32 };
        Assert.Equal(expected, EventUnlocks.SaleEventFor(sale, userCode));
    }
}
