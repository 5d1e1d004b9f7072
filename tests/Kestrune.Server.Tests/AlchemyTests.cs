/*
 * Sends crafting requests through a test client to a server whose clock and random numbers the
 * tests control. InitializeAsync starts that server on master data extended by AddAlchemyRows,
 * registers a player and writes a known stock and four shelves straight into the database. A test
 * then pushes dice rolls, sends a craft, bonus or retry through CraftAsync, BonusAsync or
 * RetryAsync, and checks the status and the user data in the answer. Rolls must be pushed before
 * the request that draws them. EditStateAsync and StoredAsync find the account by the session, so
 * they need the registration done.
 */
using System.Text.Json.Nodes;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Server.Tests;

/// <summary>
/// The cauldron on a still clock with scripted dice: the checks that mirror the game's, the ingredients used up
/// also on failure, the product placed on the shop, and the bonus and retry follow-ups with their video counts.
/// </summary>
public sealed class AlchemyTests : IAsyncLifetime
{
    private const int Gloves = 201;      // recipe 1: Fire 10..14, at most 5 units, 2 per craft, Normal
    private const int Tonic = 202;       // recipe 2: Wood 2..6 with the key item, grade 2
    private const int Charm = 203;       // recipe 3: too difficult for a level-1 alchemist
    private const int Ember = 301;       // Fire 3
    private const int Coal = 302;        // Fire 5
    private const int Dew = 303;         // Water 4
    private const int Root = 304;        // Wood 2, the key item of recipe 2, grade 2
    /// <summary>
    /// Units one shelf holds: the bonus test fills a shelf from 4 up to this and sends the rest to
    /// the inventory.
    /// </summary>
    private const int Capacity = 5;
    private const int GlovesExp = 7;

    private readonly ManualTime _time = new(ServerHarness.NoonInJapan);
    private readonly ScriptedDice _dice = new();
    private ServerHarness _h = null!;
    private GameClient _client = null!;
    private string _session = "";

    /// <summary>
    /// xUnit builds a new instance of the class for each test and awaits this first, so stock, dice
    /// and clock start afresh. The registration has to come before the state edit, which looks the
    /// account up by the session.
    /// </summary>
    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync(AddAlchemyRows, o =>
        {
            o.TimeProvider = _time;
            o.Random = _dice;
        });
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
        _session = (await _client.RegisterAsync()).session_id!;
        await EditStateAsync(s =>
        {
            // Gloves and Tonic start at 0 in the inventory, so units a test finds there later were
            // put there by a craft or a bonus.
            s.Items = [new Item(Gloves, 0, 1, 0), new Item(Tonic, 0, 1, 0), new Item(Ember, 10, 1, 0), new Item(Coal, 4, 1, 0),
                new Item(Dew, 3, 1, 0), new Item(Root, 2, 1, 0)];
            // Shelf 1 sells one unit per 30 seconds, so its 2 units last until Now + 60. The other
            // shelves are empty, which makes shelf 2 the first free one.
            s.Shelves = [new Shelf(Gloves, 2, 1, 30, Now + 60), new Shelf(0, 0, 2, 0, null), new Shelf(0, 0, 3, 0, null), new Shelf(0, 0, 4, 0, null)];
        });
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    private static void AddAlchemyRows(JsonObject master)
    {
        var items = (JsonArray)master["itemList"]!;
        // Element types are 1 for Fire, 2 for Water and 3 for Wood, and the value counts per unit:
        // two Ember at Fire 3 give Fire 6.
        void Add(int id, int type, int category, int grade, int element, int value, int price = 10) =>
            items.Add(JsonNode.Parse($$"""{ "item_id": {{id}}, "item_type": {{type}}, "item_category": {{category}}, "item_priority": 1, "item_grade": {{grade}}, "price": {{price}}, "item_popularity": 1, "sell_interval_second": 30, "element_type": {{element}}, "element_num": {{value}}, "is_rare": false }"""));
        Add(Tonic, 2, 2, 1, 0, 0, 45);
        Add(Charm, 2, 2, 1, 0, 0, 80);
        Add(Ember, 3, 0, 1, 1, 3);
        Add(Coal, 3, 0, 1, 1, 5);
        Add(Dew, 3, 0, 1, 2, 4);
        Add(Root, 3, 0, 2, 3, 2);
        var intervals = new JsonArray();
        foreach (var category in new[] { 1, 2 })
        {
            intervals.Add(JsonNode.Parse($$"""{ "interval_level": 1, "interval_exp": 0, "interval_rate": 10000, "item_category": {{category}} }"""));
        }
        master["sellIntervalList"] = intervals;
        // Recipes 3 and 4 both take Water 4 to 8, which a single Dew meets, so the amounts are not
        // what refuses them: recipe 3 is 8 levels above a level-1 player, and recipe 4 has a
        // different start condition, which leaves it unknown to the player.
        master["recipeList"] = JsonNode.Parse($$"""
            [ { "recipe_id": 1, "recipe_number": 1, "recipe_item_id": {{Gloves}}, "recipe_difficulty_level": 1, "recipe_exp": {{GlovesExp}}, "recipe_item_count": 2,
                "recipe_ingredient_count_max": 5, "element_fire_min": 10, "element_fire_max": 14, "recipe_start_condition_id": 1 },
              { "recipe_id": 2, "recipe_number": 2, "recipe_item_id": {{Tonic}}, "recipe_difficulty_level": 0, "recipe_exp": 3, "recipe_item_count": 1,
                "required_item_grade": 2, "recipe_keyitem": {{Root}}, "element_wood_min": 2, "element_wood_max": 6, "recipe_start_condition_id": 1 },
              { "recipe_id": 3, "recipe_number": 3, "recipe_item_id": {{Charm}}, "recipe_difficulty_level": 9, "recipe_item_count": 1,
                "element_water_min": 4, "element_water_max": 8, "recipe_start_condition_id": 1 },
              { "recipe_id": 4, "recipe_number": 4, "recipe_item_id": {{Charm}}, "recipe_difficulty_level": 1, "recipe_item_count": 1,
                "element_water_min": 4, "element_water_max": 8, "recipe_start_condition_id": 2 } ]
            """);
        // Level 1 or 2 against recipe level 1 is Normal (60 %); a lower level is harder, far lower impossible.
        master["alchemyDifficultyList"] = JsonNode.Parse("""
            [ { "difficulty_id": 1, "min_diff": -1000, "max_diff": -3 }, { "difficulty_id": 2, "min_diff": -2, "max_diff": -1 },
              { "difficulty_id": 4, "min_diff": 0, "max_diff": 2 }, { "difficulty_id": 6, "min_diff": 3, "max_diff": 1000 } ]
            """);
        // The retry bonus counts 10000 as one: 15000 multiplies the chance by 1.5 at each retry,
        // so 60 % becomes 90 % and then 135 %.
        var system = (JsonArray)master["systemList"]!;
        system.Add(JsonNode.Parse("""{ "key": "alchemy_retry_bonus", "value": 15000 }"""));
        system.Add(JsonNode.Parse("""{ "key": "alchemy_failed_retry_pop", "value": 10000 }"""));
        system.Add(JsonNode.Parse("""{ "key": "alchemy_success_bonus", "value": 10000 }"""));
        // The retry tests run into the limit of 2 a day; both retry scenarios are built around
        // reaching it.
        master["adLimitList"] = JsonNode.Parse("""[{"movie_reward_category_id":3,"daily_limit":2},{"movie_reward_category_id":4,"daily_limit":1}]""");
    }

    /// <summary>
    /// Read from the manual clock at each use, so it moves with Advance and agrees with the
    /// server's own time.
    /// </summary>
    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Changes the player behind the API's back, for states that requests could not quickly reach.
    /// The transaction keeps nothing without the explicit Commit; the returned 0 only satisfies the
    /// signature.
    /// </summary>
    private Task EditStateAsync(Action<PlayerState> edit) =>
        _h.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.Load(db, AccountStore.FindSession(db, _session).Account!.Id);
            edit(state);
            state.Save();
            db.Commit();
            return 0;
        });

    /// <summary>
    /// Reads the saved state from the database instead of trusting an answer, which a refusal may
    /// not fill. It changes nothing, so it needs no Commit.
    /// </summary>
    private Task<UserData> StoredAsync() =>
        _h.Server.Services.Database.TransactAsync(db => PlayerState.Load(db, AccountStore.FindSession(db, _session).Account!.Id).All());

    /// <summary>
    /// Passing no pairs sends an empty ingredient array, which the "no ingredients" refusal relies
    /// on.
    /// </summary>
    private Task<AlchemizeResponse> CraftAsync(int recipe, params (int Item, int Count)[] set) =>
        _client.PostAsync<AlchemizeResponse>(new AlchemizeRequest(recipe, set.Select(s => new UsedAlchemyItem(s.Item, s.Count)).ToArray()) { session_id = _session });

    /// <summary>
    /// The claimed count is only what the client says it gained; the first test sends 999 to show
    /// that the server works out the gain itself.
    /// </summary>
    private Task<AlchemizeAddResponse> BonusAsync(int recipe, int claimed) =>
        _client.PostAsync<AlchemizeAddResponse>(new AlchemizeAddRequest(recipe, claimed) { session_id = _session });

    /// <summary>
    /// The retry number starts at 1 and must follow the retries already made for the failed craft.
    /// </summary>
    private Task<AlchemizeRetryResponse> RetryAsync(int recipe, int retryNum) =>
        _client.PostAsync<AlchemizeRetryResponse>(new AlchemizeRetryRequest(recipe, retryNum) { session_id = _session });

    /// <summary>
    /// An item without a row counts as 0, so a used-up ingredient reads the same whether its row
    /// stays at 0 or is gone.
    /// </summary>
    private static int Owned(UserData data, int itemId) => data.items!.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;

    private static int Videos(UserData data, MovieRewardCategory category) =>
        data.movie_rewards?.FirstOrDefault(r => r.movie_reward_category == category)?.count ?? 0;

    [Fact]
    public async Task A_success_uses_the_ingredients_fills_the_products_shelf_and_the_bonus_adds_the_servers_own_gain_once()
    {
        // The first roll decides success and the second the doubling; each must be below its
        // chance to count, out of 10000.
        _dice.Push(5999, 9999); // 59.99 % < 60 % succeeds; no double output
        var crafted = await CraftAsync(1, (Ember, 2), (Coal, 1)); // Fire 6 + 5 = 11
        Assert.Equal(ApiStatusCode.Api17AlchemizeSuccess, GameClient.Status(crafted));
        Assert.Equal(1, crafted.item_rate);
        var data = crafted.user_data!;
        // 10 Ember less 2 and 4 Coal less 1.
        Assert.Equal((8, 3), (Owned(data, Ember), Owned(data, Coal)));
        Assert.Equal((1, Gloves, 4), (data.shelves![0].shelf_id, data.shelves[0].item_id, data.shelves[0].stock)); // refilled 2 → 4
        Assert.Equal(0, Owned(data, Gloves));
        Assert.Equal(1, data.recipes!.Single(r => r.recipe_id == 1).count);
        Assert.Equal(TestContent.StartingAlchemyExp + GlovesExp, data.user!.alchemy_exp);
        Assert.Equal(120 / 30 * 10, data.display_item_rank!.rating); // the gloves on display: price per second × 10

        // The client claims 999; the server gives the craft's 2 again: 1 fills the shelf, 1 goes to the inventory.
        var bonus = await BonusAsync(1, 999);
        Assert.Equal(1037001, GameClient.Status(bonus));
        Assert.Equal(Capacity, bonus.user_data!.shelves![0].stock);
        Assert.Equal(1, Owned(bonus.user_data, Gloves));
        Assert.Equal(1, Videos(bonus.user_data, MovieRewardCategory.AlchemySuccessBonus));

        // The claim now equals the craft's real gain of 2, so the refusal can only come from the
        // bonus having been given already.
        Assert.Equal(2037021, GameClient.Status(await BonusAsync(1, 2)));
        Assert.Equal(2039020, GameClient.Status(await RetryAsync(1, 1))); // a success has nothing to retry
    }

    [Fact]
    public async Task A_failure_still_uses_the_ingredients_and_retries_run_in_order_with_the_guaranteed_one_always_succeeding()
    {
        _dice.Push(6000); // 60.00 % is not below 60 %: fails
        var failed = await CraftAsync(1, (Ember, 2), (Coal, 1));
        Assert.Equal(ApiStatusCode.Api17AlchemizeFail, GameClient.Status(failed));
        Assert.Equal((8, 3, 2), (Owned(failed.user_data!, Ember), Owned(failed.user_data!, Coal), failed.user_data!.shelves![0].stock));
        Assert.Equal(0, failed.user_data.recipes!.Single(r => r.recipe_id == 1).count);
        // A failed craft has no gain to add again, and gets another status than a bonus already
        // used.
        Assert.Equal(2037020, GameClient.Status(await BonusAsync(1, 2)));

        // Skipping the first retry is refused, and so is a retry for a recipe other than the one
        // that failed. Neither may use up the failed craft, since the proper first retry follows.
        Assert.Equal(2039022, GameClient.Status(await RetryAsync(1, 2)));
        Assert.Equal(2039020, GameClient.Status(await RetryAsync(2, 1)));

        // 8999 is the highest roll that still passes 90 %.
        _dice.Push(8999); // first retry: 60 × 1.5 = 90 %
        var first = await RetryAsync(1, 1);
        Assert.Equal(ApiStatusCode.Api39AlchemizeRetrySuccess, GameClient.Status(first));
        Assert.Equal(4, first.user_data!.shelves![0].stock); // one craft's 2 units, never doubled
        Assert.Equal(1, Videos(first.user_data, MovieRewardCategory.AlchemyRetryFail));
        Assert.Equal(2037021, GameClient.Status(await BonusAsync(1, 2))); // no bonus after a successful retry
        // The success closed the chain, so the next number finds nothing to retry.
        Assert.Equal(2039020, GameClient.Status(await RetryAsync(1, 2)));

        // A new failed craft: a failed first retry, then the second (135 %, guaranteed) succeeds on the worst roll.
        _dice.Push(9999, 9999, 9999);
        Assert.Equal(ApiStatusCode.Api17AlchemizeFail, GameClient.Status(await CraftAsync(1, (Ember, 2), (Coal, 1))));
        Assert.Equal(ApiStatusCode.Api39AlchemizeRetryFail, GameClient.Status(await RetryAsync(1, 1)));
        // 60 % times 1.5 twice is 135 %, above any roll, so even 9999 passes.
        var guaranteed = await RetryAsync(1, 2);
        Assert.Equal(ApiStatusCode.Api39AlchemizeRetrySuccess, GameClient.Status(guaranteed));
        // Today's two retry videos went on the first retries; the begun chain's second retry was still granted.
        Assert.Equal(2, Videos(guaranteed.user_data!, MovieRewardCategory.AlchemyRetryFail));
    }

    [Fact]
    public async Task The_third_retry_is_the_last_and_retry_videos_count_anew_after_five_in_the_morning()
    {
        // Level 0 makes the recipe Difficult: 20 %, retries 30, 45 and 67.5 %.
        await EditStateAsync(s => s.User = s.User!.CloneWith(alchemyLevel: 0));
        // 9999 is far above the 20 % chance. Rolls are pushed just ahead of the requests that draw
        // them, because one left over would shift into the next request.
        _dice.Push(9999);
        Assert.Equal(ApiStatusCode.Api17AlchemizeFail, GameClient.Status(await CraftAsync(1, (Ember, 2), (Coal, 1))));
        _dice.Push(9999, 9999);
        Assert.Equal(ApiStatusCode.Api39AlchemizeRetryFail, GameClient.Status(await RetryAsync(1, 1)));
        Assert.Equal(ApiStatusCode.Api39AlchemizeRetryFail, GameClient.Status(await RetryAsync(1, 2)));
        // The third retry stands at 67.5 %, not guaranteed, so it needs a good roll to end the
        // chain with a success.
        _dice.Push(0);
        Assert.Equal(ApiStatusCode.Api39AlchemizeRetrySuccess, GameClient.Status(await RetryAsync(1, 3)));
        // After that success a fourth retry gets the same status as any retry without an open
        // failure.
        Assert.Equal(2039020, GameClient.Status(await RetryAsync(1, 4)));

        // 04:59 the next day: still today's limit; 05:00 a new day, and a first retry counts again from 1.
        _time.Advance(TimeSpan.FromHours(16) + TimeSpan.FromMinutes(59));
        await _client.SyncClockAsync();
        // Crafting itself is not held back by the used-up videos; only the retry after it is.
        _dice.Push(9999);
        Assert.Equal(ApiStatusCode.Api17AlchemizeFail, GameClient.Status(await CraftAsync(1, (Ember, 2), (Coal, 1))));
        // The limit refuses this retry but leaves the failed craft open: the same craft is retried
        // below once the day has turned.
        Assert.Equal(2039090, GameClient.Status(await RetryAsync(1, 1)));
        _time.Advance(TimeSpan.FromMinutes(1));
        await _client.SyncClockAsync();
        _dice.Push(9999);
        var renewed = await RetryAsync(1, 1);
        Assert.Equal(ApiStatusCode.Api39AlchemizeRetryFail, GameClient.Status(renewed));
        // Yesterday's count stood at 2, so 1 shows a fresh start and not a further addition.
        Assert.Equal(1, Videos(renewed.user_data!, MovieRewardCategory.AlchemyRetryFail));
    }

    [Fact]
    public async Task A_product_no_shelf_holds_goes_on_the_first_empty_shelf_and_a_doubled_craft_yields_twice()
    {
        // The roll for doubling must be below 1000, so 999 is the last one that doubles.
        _dice.Push(0, 999); // success, and 9.99 % < 10 %: double output
        // Two Root at Wood 2 each give Wood 4, within 2 to 6.
        var crafted = await CraftAsync(2, (Root, 2)); // Wood 4, key item and grade 2 in
        Assert.Equal(ApiStatusCode.Api17AlchemizeSuccess, GameClient.Status(crafted));
        Assert.Equal(2, crafted.item_rate);
        // Index 1 is shelf 2; shelf 1 still holds Gloves and cannot take another product.
        var shelf = crafted.user_data!.shelves![1];
        Assert.Equal((2, Tonic, 2, 30), (shelf.shelf_id, shelf.item_id, shelf.stock, shelf.sell_interval));
        // Two units at 30 seconds each sell out 60 seconds from now.
        Assert.Equal(Now + 60, shelf.SoldOutAt);
        Assert.Equal((0, 0), (Owned(crafted.user_data, Tonic), Owned(crafted.user_data, Root)));
    }

    /// <summary>
    /// The sets are chosen near the valid ones: three Ember give Fire 9, just under 10, and three
    /// Coal give 15, just over 14. Ember listed twice would be a valid Fire 12 if summed, and Coal
    /// 2 beside the zero count is a valid Fire 10 alone, so the form of the list has to be what
    /// refuses them.
    /// </summary>
    public static TheoryData<string, int, (int Item, int Count)[]> Refusals => new()
    {
        { "a recipe the player does not know", 4, [(Dew, 1)] },
        { "too difficult", 3, [(Dew, 1)] },
        { "no ingredients", 1, [] },
        { "an unknown item", 1, [(999, 1)] },
        { "a product as an ingredient", 1, [(Gloves, 1)] },
        { "an ingredient listed twice", 1, [(Ember, 2), (Ember, 2)] },
        { "a count of 0", 1, [(Ember, 0), (Coal, 2)] },
        { "more than the player holds", 1, [(Coal, 5)] },
        { "more units than the recipe takes", 1, [(Ember, 4), (Dew, 2)] },
        { "Fire below its minimum", 1, [(Ember, 3)] },
        { "Fire above its maximum", 1, [(Coal, 3)] },
        { "an element the recipe refuses", 1, [(Ember, 2), (Coal, 1), (Dew, 1)] },
        { "the key item missing", 2, [(Ember, 1)] },
    };

    /// <summary>
    /// Takes the stored state before and after the request, so a refusal that had already used
    /// ingredients or touched a shelf would show up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_craft_the_game_would_not_send_is_refused_and_changes_nothing(string why, int recipe, (int Item, int Count)[] set)
    {
        var before = await StoredAsync();
        var answer = await CraftAsync(recipe, set);
        // The leading digit of a seven-digit status tells the outcome: 2017016 divides to 2, a
        // refusal, while 1037001 divides to 1. The case's description is shown when the check
        // fails.
        Assert.True(GameClient.Status(answer) / 1_000_000 == 2, why);
        var after = await StoredAsync();
        Assert.Equal(before.items!.Select(i => (i.item_id, i.item_num)), after.items!.Select(i => (i.item_id, i.item_num)));
        Assert.Equal(before.shelves!.Select(s => (s.item_id, s.stock)), after.shelves!.Select(s => (s.item_id, s.stock)));
    }

    [Fact]
    public async Task The_owned_ceiling_counts_the_shelf_and_cuts_a_gain_that_would_pass_it()
    {
        // 9997 in the inventory and 2 on the shelf already make 9999, so there is no room and no
        // roll is pushed.
        await EditStateAsync(s => s.Items = [new Item(Gloves, 9997, 1, 0), new Item(Ember, 10, 1, 0), new Item(Coal, 4, 1, 0)]);
        Assert.Equal(2017016, GameClient.Status(await CraftAsync(1, (Ember, 2), (Coal, 1)))); // 9997 + 2 on the shelf

        // One unit fewer leaves room for 1 of the craft's 2, so the craft goes through and the
        // other unit is lost.
        await EditStateAsync(s => s.Items = [new Item(Gloves, 9996, 1, 0), new Item(Ember, 10, 1, 0), new Item(Coal, 4, 1, 0)]);
        _dice.Push(0, 9999);
        var crafted = await CraftAsync(1, (Ember, 2), (Coal, 1));
        Assert.Equal(ApiStatusCode.Api17AlchemizeSuccess, GameClient.Status(crafted));
        // The sum is checked, not the split between shelf and inventory: 9998 before plus the one
        // unit that fits.
        Assert.Equal(9999, Owned(crafted.user_data!, Gloves) + crafted.user_data!.shelves![0].stock);
    }

    /// <summary>Dice that answer the pushed rolls in order, then the middle of the range.</summary>
    private sealed class ScriptedDice : Random
    {
        private readonly Queue<int> _rolls = new();

        public void Push(params int[] rolls)
        {
            foreach (var r in rolls) _rolls.Enqueue(r);
        }

        /// <summary>
        /// A roll beyond the range is cut to its last value, so 9999 is the worst roll for any
        /// range up to 10000. With nothing pushed, a range of 10000 gives 5000, which passes a 60 %
        /// chance and fails a 20 % one.
        /// </summary>
        public override int Next(int maxValue) => _rolls.TryDequeue(out var r) ? Math.Min(r, maxValue - 1) : maxValue / 2;
    }
}
