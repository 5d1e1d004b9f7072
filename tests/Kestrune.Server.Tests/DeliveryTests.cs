/*
 * Checks delivery quests against a server started anew for each test, since xunit builds a new
 * instance of the class per test. InitializeAsync starts the server with the test's own clock and
 * dice, writes the delivery settings and registers the player whose session the helpers use.
 * AcceptAsync, DeliverAsync and UnlockAsync go through the client, while EditAsync and StoredAsync
 * reach the same player directly in the database, to set up a situation and to see what was kept.
 * Delivery tests place their quest with PlaceQuestAsync, so they do not depend on the dice.
 */
using System.Text.Json.Nodes;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Server.Content;
using Kestrune.Server.Features.Delivery;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Server.Tests;

/// <summary>
/// Delivery quests on a still clock with scripted dice: a quest starts only when unlocked, none runs and its start
/// time has passed; a delivery takes the units from the inventory and then the first shelf holding the item, pays
/// quantity × price with the bonus on the last slot, and every refusal leaves the player's state as it was.
/// </summary>
public sealed class DeliveryTests : IAsyncLifetime
{
    private const int Gloves = 201;   // price 120
    private const int Tonic = 202;    // price 45
    private const int UnlockEvent = 60;
    /// <summary>
    /// Both spans count from acceptance: with that moment at 0, the quest expires at 3600 and the
    /// next may start after 7200, which leaves a gap in which no quest runs and none can be had.
    /// </summary>
    private const long Duration = 3600;
    private const long Interval = 7200;

    private readonly ManualTime _time = new(ServerHarness.NoonInJapan);
    private readonly Dice _dice = new();
    private ServerHarness _h = null!;
    private GameClient _client = null!;
    private string _session = "";

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync(AddRows, o =>
        {
            o.TimeProvider = _time;
            o.Random = _dice;
        });
        // Written after the start because the path comes from the running harness, and before any
        // delivery request. The four weights add up to 4, so a roll of 3 falls on the last one,
        // and quantities run from 1 to 5.
        await File.WriteAllTextAsync(Path.Combine(_h.ContentDirectory, ServerTables.FileName),
            $$"""
            { "delivery": { "duration_seconds": {{Duration}}, "interval_seconds": {{Interval}}, "order_count_weights": [1, 1, 1, 1],
                "quantity_min": 1, "quantity_max": 5, "complete_bonus_percent": 50 } }
            """);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
        _session = (await _client.RegisterAsync()).session_id!;
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    private static void AddRows(JsonObject master)
    {
        ((JsonArray)master["itemList"]!).Add(JsonNode.Parse($$"""{ "item_id": {{Tonic}}, "item_type": 2, "item_category": 2, "item_priority": 3, "item_grade": 1, "price": 45, "item_popularity": 3, "sell_interval_second": 10, "element_type": 0, "element_num": 0, "is_rare": false }"""));
        master["sellIntervalList"] = JsonNode.Parse("""[ { "interval_level": 1, "interval_exp": 0, "interval_rate": 10000, "item_category": 1 }, { "interval_level": 1, "interval_exp": 0, "interval_rate": 10000, "item_category": 2 } ]""");
        // The list is replaced, not added to, so gloves and tonic are the only items with a
        // recipe; the first test counts on this when it wants four orders and gets two.
        master["recipeList"] = JsonNode.Parse($$"""
            [ { "recipe_id": 1, "recipe_item_id": {{Gloves}}, "recipe_item_count": 1, "recipe_start_condition_id": 1 },
              { "recipe_id": 2, "recipe_item_id": {{Tonic}}, "recipe_item_count": 1, "recipe_start_condition_id": 1 } ]
            """);
        master["eventList"] = JsonNode.Parse($$"""[ { "event_id": {{UnlockEvent}}, "story_id": 0, "event_place": 3 } ]""");
        master["lockedFeatureList"] = JsonNode.Parse($$"""[ { "id": 3, "unlock_event_id": {{UnlockEvent}} } ]""");
    }

    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Edits the player inside one transaction, finding the account by the session. Save hands the
    /// edited state to the database and Commit keeps it, so both must come after the edit, in this
    /// order.
    /// </summary>
    private Task EditAsync(Action<PlayerState> edit) =>
        _h.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.Load(db, AccountStore.FindSession(db, _session).Account!.Id);
            edit(state);
            state.Save();
            db.Commit();
            return 0;
        });

    private Task<UserData> StoredAsync() =>
        _h.Server.Services.Database.TransactAsync(db => PlayerState.Load(db, AccountStore.FindSession(db, _session).Account!.Id).All());

    private Task<EventAchieveResponse> UnlockAsync() =>
        _client.PostAsync<EventAchieveResponse>(new EventAchieveRequest(UnlockEvent) { session_id = _session });

    private Task<DeliveryQuestOrderResponse> AcceptAsync() =>
        _client.PostAsync<DeliveryQuestOrderResponse>(new DeliveryQuestOrderRequest { session_id = _session });

    private Task<DeliveryQuestDeliverItemResponse> DeliverAsync(int slot) =>
        _client.PostAsync<DeliveryQuestDeliverItemResponse>(new DeliveryQuestDeliverItemRequest(slot) { session_id = _session });

    private static readonly int NoQuest = ApiStatus.Error(ApiNumbers.DeliveryAcceptOrder, DeliveryEndpoints.CaseNoQuestAvailable);

    /// <summary>A running quest of two orders: 4 gloves in slot 1, 2 tonics in slot 2.</summary>
    private Task PlaceQuestAsync(long expiresIn = Duration, bool firstCleared = false) =>
        EditAsync(s =>
        {
            s.Events = [new Event(UnlockEvent)];
            s.Set(DeliveryEndpoints.QuestSection, new DeliveryQuest { expired_at = Now + expiresIn, next_quest_start_at = Now + Interval });
            s.Set(DeliveryEndpoints.OrdersSection, new List<DeliveryQuestOrder>
            {
                new() { slot_id = 1, item_id = Gloves, quantity = 4, is_clear = firstCleared },
                new() { slot_id = 2, item_id = Tonic, quantity = 2 },
            });
        });

    [Fact]
    public async Task The_unlock_event_opens_the_first_quest_which_orders_distinct_crafted_items_and_sets_both_times()
    {
        Assert.Equal(NoQuest, GameClient.Status(await AcceptAsync())); // still locked

        var unlocked = await UnlockAsync();
        // A start time already in the past lets the next AcceptAsync succeed without moving the
        // clock.
        Assert.True(unlocked.user_data!.delivery_quest!.next_quest_start_at < Now);

        // Rolls are used in turn: one for the number of orders, then an item and a quantity for
        // each order. The second item roll is 0 again yet gives the tonic, because the gloves have
        // left the choice.
        _dice.Push(3, 0, 3, 0, 5); // four orders wanted, but only two crafted items are known: gloves ×3, then tonic ×5
        var accepted = await AcceptAsync();
        Assert.Equal(ApiStatus.Success(ApiNumbers.DeliveryAcceptOrder), GameClient.Status(accepted));
        var quest = accepted.user_data!.delivery_quest!;
        Assert.Equal((Now + Duration, Now + Interval), (quest.expired_at, quest.next_quest_start_at));
        var orders = accepted.user_data.delivery_quest_orders!;
        Assert.Equal([(1, Gloves, 3), (2, Tonic, 5)], orders.Select(o => (o.slot_id, o.item_id, o.quantity)));
        Assert.All(orders, o => Assert.False(o.is_clear));

        // Running: no second quest. Past its deadline, but before the next start time: still none; then the next one.
        foreach (var (step, expected) in new[] { (Duration - 1, NoQuest), (2, NoQuest), (Interval - Duration, ApiStatus.Success(ApiNumbers.DeliveryAcceptOrder)) })
        {
            // Counted from acceptance, the clock stands at 3599, 3601 and 7201 seconds: one before
            // the deadline, one after it, and one after the next start time. The client syncs
            // after each step because the server's clock has moved.
            _time.Advance(TimeSpan.FromSeconds(step));
            await _client.SyncClockAsync();
            Assert.Equal(expected, GameClient.Status(await AcceptAsync()));
        }
    }

    [Fact]
    public async Task A_player_without_crafted_recipes_gets_no_quest()
    {
        await UnlockAsync();
        // Emptied after the unlock, so the refusal comes from the missing recipes and not from the
        // lock.
        await EditAsync(s => s.Set("recipes", new List<UserRecipe>()));
        Assert.Equal(NoQuest, GameClient.Status(await AcceptAsync()));
        Assert.Empty((await StoredAsync()).delivery_quest_orders!);
    }

    [Fact]
    public async Task Deliveries_take_the_inventory_then_the_first_shelf_and_the_last_one_pays_the_bonus()
    {
        await PlaceQuestAsync();
        await EditAsync(s =>
        {
            // Four gloves are due: one comes from here, three from the first shelf. The tonics are
            // enough by themselves, so the second delivery needs no shelf.
            s.Items = [new Item(Gloves, 1, 1, 0), new Item(Tonic, 5, 1, 0)];
            // 3 gloves on the first shelf, selling one per 30 s; the second shelf's gloves do not count.
            s.Shelves = [new Shelf(Gloves, 3, 1, 30, Now + 90), new Shelf(Gloves, 5, 2, 30, Now + 150), new Shelf(0, 0, 3, 0, null), new Shelf(0, 0, 4, 0, null)];
        });
        var goldBefore = (await StoredAsync()).user!.free_gold;

        var first = await DeliverAsync(1);
        Assert.Equal(ApiStatus.Success(ApiNumbers.DeliveryDeliver), GameClient.Status(first));
        var data = first.user_data!;
        Assert.NotNull(data.user);
        // Single would throw if the row were gone: an item used up stays in the list with a count
        // of 0.
        Assert.Equal(0, data.items!.Single(i => i.item_id == Gloves).item_num);
        Assert.Equal([0, 5], data.shelves!.Where(s => s.item_id == Gloves).Select(s => s.stock));
        // The shelf was to sell out at Now + 90; three units at 30 seconds each taken off give
        // Now.
        Assert.Equal(Now + 0, data.shelves![0].SoldOutAt); // the three units taken: the shelf's next sale moved on with them
        Assert.Equal([true, false], data.delivery_quest_orders!.Select(o => o.is_clear));
        // 4 × 120 gold and 4 × 12 experience; the bonus stays 0 while slot 2 is open.
        Assert.Equal((480, 48, 0, 0), Result(first));
        Assert.Equal(goldBefore + 480, data.user!.free_gold);

        var last = await DeliverAsync(2);
        // 2 × 45 and 2 × 5 experience, and half of the whole quest's (480 + 90, 48 + 10) as the bonus.
        Assert.Equal((90, 10, 285, 29), Result(last));
        Assert.All(last.user_data!.delivery_quest_orders!, o => Assert.True(o.is_clear));
        Assert.Equal(goldBefore + 480 + 90 + 285, last.user_data.user!.free_gold);
        Assert.NotNull(last.user_data.shelves);
        Assert.NotNull(last.unlock);
    }

    private static (int, int, int, int) Result(DeliveryQuestDeliverItemResponse r) =>
        (r.deliver_result!.deliver_free_gold_obtained, r.deliver_result.deliver_shop_exp_obtained,
            r.deliver_result.complete_bonus_free_gold, r.deliver_result.complete_bonus_shop_exp);

    /// <summary>
    /// The names are compared as text in the test's set-up. One that matches nothing there leaves a
    /// quest that can be delivered, so a new row needs its own branch as well.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "expired", DeliveryEndpoints.CaseQuestExpired },
        { "deadline second", DeliveryEndpoints.CaseQuestExpired },
        { "cleared slot", DeliveryEndpoints.CaseSlotCleared },
        { "unknown slot", DeliveryEndpoints.CaseUnknownSlot },
        { "too few units", DeliveryEndpoints.CaseNotEnoughItems },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_delivery_takes_and_pays_nothing(string situation, int expectedCase)
    {
        // The quest is over once the clock reaches expired_at: with 0 the deadline equals Now and
        // the delivery is already refused.
        await PlaceQuestAsync(expiresIn: situation switch { "expired" => -1, "deadline second" => 0, _ => Duration },
            firstCleared: situation == "cleared slot");
        await EditAsync(s =>
        {
            // 3 gloves against 4 ordered, with the shelves empty, is one short; the other
            // situations hold 9, so a lack of units cannot be the cause of their refusal.
            s.Items = [new Item(Gloves, situation == "too few units" ? 3 : 9, 1, 0), new Item(Tonic, 5, 1, 0)];
            s.Shelves = [new Shelf(0, 0, 1, 0, null), new Shelf(0, 0, 2, 0, null), new Shelf(0, 0, 3, 0, null), new Shelf(0, 0, 4, 0, null)];
        });
        var before = await StoredAsync();

        var answer = await DeliverAsync(situation == "unknown slot" ? 7 : 1);

        Assert.Equal(ApiStatus.Error(ApiNumbers.DeliveryDeliver, expectedCase), GameClient.Status(answer));
        var after = await StoredAsync();
        Assert.Equal(before.user!.free_gold, after.user!.free_gold);
        Assert.Equal(before.items!.Select(i => i.item_num), after.items!.Select(i => i.item_num));
        Assert.Equal(before.delivery_quest_orders!.Select(o => o.is_clear), after.delivery_quest_orders!.Select(o => o.is_clear));
    }

    /// <summary>Dice that answer the pushed rolls in order (each cut to its range), then the range's lowest value.</summary>
    private sealed class Dice : Random
    {
        private readonly Queue<int> _rolls = new();

        public void Push(params int[] rolls)
        {
            foreach (var r in rolls) _rolls.Enqueue(r);
        }

        /// <summary>
        /// Each call uses up one roll. A roll too high is cut to the last valid value: 5 with
        /// maxValue 2 gives 1.
        /// </summary>
        public override int Next(int maxValue) => _rolls.TryDequeue(out var r) ? Math.Min(r, maxValue - 1) : 0;

        /// <summary>
        /// Both ends are held, and the upper bound is exclusive: with minValue 1 and maxValue 6, a
        /// pushed 0 gives 1 and a pushed 9 gives 5.
        /// </summary>
        public override int Next(int minValue, int maxValue) => _rolls.TryDequeue(out var r) ? Math.Clamp(r, minValue, maxValue - 1) : minValue;
    }
}
