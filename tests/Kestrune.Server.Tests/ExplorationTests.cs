/*
 * Runs explorations end to end over the signed HTTP calls: a start charges the player and returns
 * a complete plan of acts and items, and a later collection, or an instant finish, pays that plan
 * out. Each test gets its own server, client and registered player from InitializeAsync, because
 * xUnit builds a new instance of the class per test. Time passes only a little by itself, so tests
 * push the server clock forward through MoveClockAsync. Starting balances that the API could not
 * give quickly are written straight to the database by EditStateAsync, between requests.
 */
using System.Text.Json.Nodes;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;

namespace Kestrune.Server.Tests;

/// <summary>Sending explorers out and collecting them, on the sample data (Lake: 10 minutes, 100 gold, 4 acts, 10 gems; the act of an event not achieved is never drawn).</summary>
public sealed class ExplorationTests : IAsyncLifetime
{
    /// <summary>
    /// Lake is open from the start, while Forest waits for event 2, so a new player meets both an
    /// accepted and a locked location. The ticket location is row 3 of the same table.
    /// </summary>
    private const int Lake = 1;
    private const int Forest = 2;
    private ServerHarness _harness = null!;
    private GameClient _client = null!;
    private string _session = "";

    /// <summary>
    /// The order matters: the client must know the server's clock before it signs the registration,
    /// and the session that every later request carries comes from that registration's answer.
    /// </summary>
    public async Task InitializeAsync()
    {
        _harness = await ServerHarness.StartAsync(AddExplorationTables);
        _client = new GameClient(_harness);
        await _client.SyncClockAsync();
        _session = (await _client.RegisterAsync()).session_id!;
    }

    private const int Ticket = 9001;

    /// <summary>
    /// Adds to systemList and questList, whose other rows stay, but assigns the exploration and
    /// video limit lists whole, so the tests depend on no other rows there. Quest 40 is active by
    /// default and names no particular location, which lets a Lake run count for it.
    /// </summary>
    private static void AddExplorationTables(JsonObject master)
    {
        ((JsonArray)master["systemList"]!).Add(JsonNode.Parse($$"""{ "key": "exploration_ticket_item_id", "value": {{Ticket}} }"""));
        ((JsonArray)master["questList"]!).Add(JsonNode.Parse(
            """{ "quest_id": 40, "quest_priority": 4, "quest_story_flag": false, "quest_category": 1, "quest_clear_type": 4, "quest_clear_target_id": 0, "quest_clear_value": 1, "default_flag": true, "quest_unlock_type": 0, "quest_unlock_target_id": 0 }"""));
        master["explorationList"] = JsonNode.Parse(
            """
            [
              { "exploration_id": 1, "exploration_minute": 10, "exploration_value_type": 1, "exploration_value": 100, "exploration_count": 4, "act_id": 1, "exploration_base_gem": 10, "default_flag": true, "unlock_event_id": 0 },
              { "exploration_id": 2, "exploration_minute": 30, "exploration_value_type": 1, "exploration_value": 300, "exploration_count": 4, "act_id": 1, "exploration_base_gem": 25, "default_flag": false, "unlock_event_id": 2 },
              { "exploration_id": 3, "exploration_minute": 60, "exploration_value_type": 2, "exploration_value": 1, "exploration_count": 6, "act_id": 3, "exploration_base_gem": 50, "default_flag": false, "unlock_event_id": 6 }
            ]
            """);
        // Act 3 carries weight 1000 against 10 and 2 for the other acts of Lake, but waits for
        // event 99. If that condition were ignored, nearly every draw (1000 of 1012) would pick
        // it, so its absence from four draws is a strong check.
        master["explorationActList"] = JsonNode.Parse(
            """
            [
              { "act_serial": 1, "act_id": 1, "act_categry": 1, "act_is_rare": false, "drop_id": 11, "weight": 10, "default_flag": true, "unlock_event_id": 0 },
              { "act_serial": 2, "act_id": 1, "act_categry": 6, "act_is_rare": true, "drop_id": 12, "weight": 2, "default_flag": true, "unlock_event_id": 0 },
              { "act_serial": 3, "act_id": 1, "act_categry": 5, "act_is_rare": false, "drop_id": 11, "weight": 1000, "default_flag": false, "unlock_event_id": 99 },
              { "act_serial": 4, "act_id": 3, "act_categry": 3, "act_is_rare": false, "drop_id": 12, "weight": 1, "default_flag": true, "unlock_event_id": 0 }
            ]
            """);
        // The probabilities of each drop_id add up to 10000: 6000 and 4000 for drop 11, and 10000
        // alone for drop 12, which therefore has one possible result.
        master["explorationDropList"] = JsonNode.Parse(
            """
            [
              { "drop_serial": 1, "drop_id": 11, "item_id": 101, "item_num": 2, "probability": 6000 },
              { "drop_serial": 2, "drop_id": 11, "item_id": 201, "item_num": 1, "probability": 4000 },
              { "drop_serial": 3, "drop_id": 12, "item_id": 201, "item_num": 3, "probability": 10000 }
            ]
            """);
        // One explorer at the only level: a second location is refused while the first run is out.
        master["explorationLevelList"] = JsonNode.Parse(
            """[ { "exploration_level": 1, "exploration_max": 1, "default_flag": true, "unlock_event_id": 0 } ]""");
        master["adLimitList"] = JsonNode.Parse("""[ { "movie_reward_category_id": 5, "daily_limit": 1 } ]""");
    }

    public Task DisposeAsync() => _harness.DisposeAsync().AsTask();

    /// <summary>
    /// The client is synced again after the move because it signs with its own learnt offset, which
    /// would otherwise lag behind the server by the time just added.
    /// </summary>
    private async Task MoveClockAsync(TimeSpan by)
    {
        _harness.Server.Clock.Offset += by;
        await _client.SyncClockAsync();
    }

    private Task<ExplorationStartResponse> StartAsync(int location) =>
        _client.PostAsync<ExplorationStartResponse>(new ExplorationStartRequest(location) { session_id = _session });

    private Task<ExplorationCompleteResponse> CompleteAsync(int location) =>
        _client.PostAsync<ExplorationCompleteResponse>(new ExplorationCompleteRequest(location) { session_id = _session });

    private Task<ExplorationCompleteInstantlyResponse> InstantlyAsync(int location, bool video, int clientTime = 0) =>
        _client.PostAsync<ExplorationCompleteInstantlyResponse>(new ExplorationCompleteInstantlyRequest(location, video, clientTime) { session_id = _session });

    /// <summary>
    /// Changes the player behind the API's back: the account is found from the session, and the
    /// edit is loaded, saved and committed in one transaction, so the next request works from the
    /// edited state. The returned 0 only gives the delegate a result.
    /// </summary>
    private Task EditStateAsync(Action<PlayerState> edit) =>
        _harness.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.Load(db, AccountStore.FindSession(db, _session).Account!.Id);
            edit(state);
            state.Save();
            db.Commit();
            return 0;
        });

    [Fact]
    public async Task A_start_charges_fixes_the_plan_and_collecting_pays_its_items_once_the_server_clock_says_so()
    {
        var start = await StartAsync(Lake);
        // Status numbers read as result, API and case: 1_030_001 is a success (1) of the start
        // call (030), and 2_030_012 below is a refusal (2) of the same call.
        Assert.Equal(1_030_001, start.common_param!.status);
        var data = start.user_data!;
        Assert.Equal(TestContent.StartingGold - 100, data.user!.free_gold);
        var run = Assert.Single(data.explorations!);
        Assert.Equal(Exploration.Status.NotComplete, run.status);
        Assert.Equal(10 * 60, run.complete_at - run.start_at);
        Assert.Equal([1, 2, 3, 4], data.exploration_acts!.Select(a => a.act_num));
        Assert.All(data.exploration_items!, i => Assert.InRange(i.act_num, 1, 4));
        Assert.DoesNotContain(data.exploration_acts!, a => a.act_serial == 3);

        // These refusals also fix the order of the checks. The only explorer is out in both
        // starts, yet the answers name the more specific reason: the same location running, then
        // the location locked.
        Assert.Equal(2_030_012, (await StartAsync(Lake)).common_param!.status); // already out there
        Assert.Equal(2_030_011, (await StartAsync(Forest)).common_param!.status); // locked
        Assert.Equal(2_031_021, (await CompleteAsync(Lake)).common_param!.status); // not yet

        await MoveClockAsync(TimeSpan.FromMinutes(10));
        var done = await CompleteAsync(Lake);
        Assert.Equal(1_031_001, done.common_param!.status);
        // Compared in order and by amount: collecting pays the items fixed at the start and does
        // not roll again.
        Assert.Equal(data.exploration_items!.Select(i => (i.item_id, i.item_num)), done.get_items!.Select(i => (i.item_id, i.item_num)));
        var collected = Assert.Single(done.user_data!.explorations!);
        Assert.Equal((Exploration.Status.ExplorationComplete, 1), (collected.status, collected.clear_count));
        // One item may be found in several acts, so the plan's rows are summed per item before
        // they are compared with the player's single row for it.
        foreach (var group in data.exploration_items!.GroupBy(i => i.item_id))
        {
            Assert.Equal(group.Sum(i => i.item_num), done.user_data!.items!.Single(i => i.item_id == group.Key).item_num);
        }
        // the quests of any exploration move with the collection, and the answer carries them
        Assert.Equal(1, Assert.Single(done.user_data!.quests!, q => q.quest_id == 40).count);
        Assert.Equal(2_031_020, (await CompleteAsync(Lake)).common_param!.status); // collected once only
    }

    [Fact]
    public async Task Items_are_capped_and_a_gold_shortfall_or_a_second_explorer_is_refused()
    {
        await EditStateAsync(s =>
        {
            // One gold short of Lake's price of 100; the next edit gives exactly 100, which is
            // enough and leaves 0.
            s.User = s.User!.CloneWith(freeGold: 99);
        });
        Assert.Equal(2_030_014, (await StartAsync(Lake)).common_param!.status);

        await EditStateAsync(s => s.User = s.User!.CloneWith(freeGold: 100));
        var start = await StartAsync(Lake);
        Assert.Equal(0, start.user_data!.user!.free_gold);
        var found = start.user_data.exploration_items!;
        // Every drop gives at least one, so 9998 held reaches the cap whatever was rolled: 9998 +
        // 2 would be 10000 and is held at 9999. The ids are made distinct because the plan may
        // repeat an item.
        await EditStateAsync(s => s.Items = found.Select(i => i.item_id).Distinct().Select(id => new Item(id, 9998, 1, 0)).ToList());
        await MoveClockAsync(TimeSpan.FromMinutes(11));
        var done = await CompleteAsync(Lake);
        Assert.All(done.user_data!.items!, i => Assert.Equal(9999, i.item_num));
    }

    [Fact]
    public async Task Finishing_at_once_costs_gems_by_the_server_clock_or_one_counted_video()
    {
        await StartAsync(Lake);
        await MoveClockAsync(TimeSpan.FromMinutes(5)); // half of the 10 gems left
        // A client claiming the run is nearly over pays what the server's clock says.
        var tooPoor = await InstantlyAsync(Lake, video: false, clientTime: int.MaxValue);
        Assert.Equal(2_032_030, tooPoor.common_param!.status);

        await EditStateAsync(s => s.User = s.User!.CloneWith(freeGem: 2, paidGem: 10));
        var paid = await InstantlyAsync(Lake, video: false, clientTime: int.MaxValue);
        Assert.Equal(1_032_001, paid.common_param!.status);
        // Five of ten minutes are left, so 5 of the 10 gems are due: the 2 free ones go first and
        // 3 paid ones follow, leaving 0 and 7.
        Assert.Equal((0, 7), (paid.user_data!.user!.free_gem, paid.user_data.user.paid_gem));
        Assert.Equal(Exploration.Status.ExplorationComplete, paid.user_data.explorations!.Single().status);
        Assert.NotEmpty(paid.get_items!);

        // Lake can be started again at once because the paid finish has already completed the
        // first run.
        await StartAsync(Lake);
        var byVideo = await InstantlyAsync(Lake, video: true);
        Assert.Equal(1_032_001, byVideo.common_param!.status);
        Assert.Equal(1, MovieRewardLimits.Used(byVideo.user_data!.movie_rewards!, Kestrune.Masterdata.MovieRewardCategory.ExplorationFinishInstantly));
        Assert.Null(byVideo.user_data.user); // a video leaves the gems alone
    }

    [Fact]
    public async Task A_ticket_location_takes_tickets_of_the_configured_item()
    {
        var ticket = _harness.Server.Services.Master.Current.SystemProperties.ExplorationTicketItemId;
        await EditStateAsync(s =>
        {
            // Event 6 opens location 3. Event 2 opens Forest too, so that the last refusal of this
            // test comes from the explorer count and not from the lock.
            s.Events = [new Event(2), new Event(6)];
            s.Items = [new Item(ticket, 1, 1, 0)];
        });
        var start = await StartAsync(3);
        Assert.Equal(1_030_001, start.common_param!.status);
        // Spending the last ticket leaves its row in the answer with a count of 0, which is how
        // the client learns of the change.
        Assert.Equal(0, start.user_data!.items!.Single(i => i.item_id == ticket).item_num);
        // Location 3 asks for six acts from a group that holds a single one, so the same act may
        // be drawn repeatedly.
        Assert.Equal(6, start.user_data.exploration_acts!.Count);
        Assert.Equal(2_030_013, (await StartAsync(Forest)).common_param!.status); // the one explorer is out
    }
}
