using System.Text.Json.Nodes;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune.Server.Tests;

/// <summary>
/// The home shop on a server whose clock stands still until a test moves it: shelves sell by the shared stock rule,
/// settlements pool the sales, the register pays the pool, placements clamp and the day's post-login reports.
/// </summary>
public sealed class ShopTests : IAsyncLifetime
{
    // Crafted goods of the fixture: (id, price, seconds per unit). A new shop knows the recipes of both.
    private const int Gloves = 201;
    private const int Tonic = 202;
    private const int GlovesPrice = 120;
    private const int TonicPrice = 45;
    private const int NeverOwned = 203;
    private const int Capacity = 5;

    private readonly ManualTime _time = new(ServerHarness.NoonInJapan);
    private ServerHarness _h = null!;
    private GameClient _client = null!;

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync(AddShopRows, o => o.TimeProvider = _time);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    internal static void AddShopRows(JsonObject master)
    {
        var items = (JsonArray)master["itemList"]!;
        items.Add(JsonNode.Parse($$"""{ "item_id": {{Tonic}}, "item_type": 2, "item_category": 2, "item_priority": 3, "item_grade": 1, "price": {{TonicPrice}}, "item_popularity": 3, "sell_interval_second": 10, "element_type": 0, "element_num": 0, "is_rare": false }"""));
        // A crafted good no recipe of a new shop makes: the player never has it.
        items.Add(JsonNode.Parse($$"""{ "item_id": {{NeverOwned}}, "item_type": 2, "item_category": 2, "item_priority": 2, "item_grade": 1, "price": 60, "item_popularity": 3, "sell_interval_second": 10, "element_type": 0, "element_num": 0, "is_rare": false }"""));
        items.Add(JsonNode.Parse("""{ "item_id": 301, "item_type": 1, "item_category": 0, "item_priority": 4, "item_grade": 1, "price": 5, "item_popularity": 1, "sell_interval_second": 0, "element_type": 1, "element_num": 1, "is_rare": false }"""));
        var intervals = new JsonArray();
        foreach (var category in new[] { 1, 2 })
        {
            // Level 2 (half the interval) after 3 units sold, level 3 after 8.
            foreach (var (level, exp, rate) in new[] { (1, 0, 10000), (2, 3, 5000), (3, 8, 2500) })
            {
                intervals.Add(JsonNode.Parse($$"""{ "interval_level": {{level}}, "interval_exp": {{exp}}, "interval_rate": {{rate}}, "item_category": {{category}} }"""));
            }
        }
        master["sellIntervalList"] = intervals;
        master["recipeList"] = JsonNode.Parse($$"""
            [ { "recipe_id": 1, "recipe_item_id": {{Gloves}}, "recipe_item_count": 1, "recipe_start_condition_id": 1 },
              { "recipe_id": 2, "recipe_item_id": {{Tonic}}, "recipe_item_count": 1, "recipe_start_condition_id": 1 } ]
            """);
    }

    private async Task AdvanceAsync(double seconds)
    {
        _time.Advance(TimeSpan.FromSeconds(seconds));
        await _client.SyncClockAsync();
    }

    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    private Task<ShopSaleResponse> SaleAsync(string session, bool pooling) =>
        _client.PostAsync<ShopSaleResponse>(new ShopSaleRequest(pooling) { session_id = session });

    private Task<ShopUpdateResponse> UpdateAsync(string session, params (int Shelf, int Item, int Stock)[] shelves) =>
        _client.PostAsync<ShopUpdateResponse>(new ShopUpdateRequest(
            shelves.Select(s => new ShopUpdateRequest.Shelf(s.Shelf, s.Item, s.Stock)).ToArray(), updateQuests: true) { session_id = session });

    private static int Owned(UserData data, int itemId) => data.items!.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;

    [Fact]
    public async Task A_call_after_a_new_days_login_starts_from_what_the_login_stored()
    {
        // Calls beside the writer keep the player's sections for its next call; a login of a new day changes them in
        // the writer, and what it stored must be what the next call starts from (and keeps).
        var session = (await _client.RegisterAsync()).session_id!;
        await _client.LoginAsync(session);
        var days = (await SaleAsync(session, pooling: true)).user_data!.user!.login_days;
        await AdvanceAsync(TimeSpan.FromDays(1).TotalSeconds);
        Assert.Equal(days + 1, (await _client.LoginAsync(session)).user_data!.user!.login_days);
        Assert.Equal(days + 1, (await SaleAsync(session, pooling: true)).user_data!.user!.login_days);
        Assert.Equal(days + 1, (await _client.LoginAsync(session)).user_data!.user!.login_days);
    }

    [Fact]
    public async Task A_new_shop_opens_stocked_sells_by_the_clock_and_the_register_pays_what_was_pooled()
    {
        var registered = await _client.RegisterAsync();
        var session = registered.session_id!;
        var data = registered.user_data!;
        Assert.Equal([(1, Gloves, Capacity, 30, Now + 150), (2, Tonic, Capacity, 10, Now + 50), (3, 0, 0, 0, 0), (4, 0, 0, 0, 0)],
            data.shelves!.Select(s => (s.shelf_id, s.item_id, s.stock, s.sell_interval, s.SoldOutAt)));
        Assert.Equal((1, 1), (Owned(data, Gloves), Owned(data, Tonic)));

        // 65 s: two gloves (ceil(85 / 30) = 3 left) and every tonic went. A pooling sale only moves them to the pool.
        await AdvanceAsync(65);
        var pooled = await SaleAsync(session, pooling: true);
        Assert.Equal(1019001, GameClient.Status(pooled));
        const int gold = 2 * GlovesPrice + 5 * TonicPrice;
        const int exp = 2 * 12 + 5 * 5; // a tenth of the price, rounded up, per unit
        Assert.Equal((gold, exp), (pooled.free_gold, pooled.shop_exp));
        Assert.Equal((gold, exp), (pooled.user_data!.shop!.pooling_gold, pooled.user_data.shop.pooling_shop_exp));
        Assert.Equal(TestContent.StartingGold, pooled.user_data.user!.free_gold);
        Assert.Equal([3, 0, 0, 0], pooled.user_data.shelves!.Select(s => s.stock));
        Assert.Equal(Now + 85, pooled.user_data.shelves![0].SoldOutAt); // the shelf sells on, untouched

        // 30 s more: one more glove. Collecting pays the pool and that one, and levels the shop by the table.
        await AdvanceAsync(30);
        var collected = await SaleAsync(session, pooling: false);
        Assert.Equal(1019001, GameClient.Status(collected));
        Assert.Equal((gold + GlovesPrice, exp + 12), (collected.free_gold, collected.shop_exp));
        var user = collected.user_data!.user!;
        Assert.Equal(TestContent.StartingGold + gold + GlovesPrice, user.free_gold);
        Assert.Equal((TestContent.StartingShopExp + exp + 12, 3), (user.shop_exp, user.shop_level));
        Assert.Equal((0, 0), (collected.user_data.shop!.pooling_gold, collected.user_data.shop.pooling_shop_exp));
        Assert.True(collected.unlock!.IsEmpty());

        // Nothing sold since: a second collection pays nothing.
        var again = await SaleAsync(session, pooling: false);
        Assert.Equal((0, 0), (again.free_gold, again.shop_exp));
        Assert.Equal(user.free_gold, again.user_data!.user!.free_gold);
    }

    [Fact]
    public async Task Gold_paid_is_units_sold_times_price_and_placing_moves_units_without_making_or_losing_any()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        var random = new Random(18);
        var state = (await _client.LoginAsync(session)).user_data!;
        var startGold = state.user!.free_gold;
        int Total(UserData d, int item, long now) =>
            Owned(d, item) + d.shelves!.Where(s => s.item_id == item).Sum(s => s.CalculateStock(now));
        var start = (Gloves: Total(state, Gloves, Now), Tonic: Total(state, Tonic, Now));

        for (var step = 0; step < 40; step++)
        {
            await AdvanceAsync(random.Next(0, 70));
            if (random.Next(3) == 0)
            {
                var sale = await SaleAsync(session, pooling: random.Next(2) == 0);
                Assert.Equal(1019001, GameClient.Status(sale));
                state = sale.user_data!;
                continue;
            }
            var before = (Gloves: Total(state, Gloves, Now), Tonic: Total(state, Tonic, Now));
            // Lineups the editor can make: each good stocked on one shelf at most (the shelves left out count as they
            // stand), asking for more than is left (what the editor saw at its opening) or nothing.
            var standing = state.shelves!.Where(s => s.CalculateStock(Now) > 0).ToDictionary(s => s.shelf_id, s => s.item_id);
            var lineup = Enumerable.Range(1, 4)
                .Select(id => (id, new[] { 0, Gloves, Tonic }[random.Next(3)], random.Next(0, 9)))
                .Where(_ => random.Next(5) != 0)
                .ToArray();
            var stocked = new HashSet<int>(Enumerable.Range(1, 4).Where(id => lineup.All(l => l.id != id) && standing.ContainsKey(id)).Select(id => standing[id]));
            lineup = lineup.Select(l => l.Item3 > 0 && l.Item2 != 0 && !stocked.Add(l.Item2) ? (l.id, 0, 0) : l).ToArray();
            var update = await UpdateAsync(session, lineup);
            Assert.Equal(1018001, GameClient.Status(update));
            var after = update.user_data!;
            Assert.Equal(before, (Total(after, Gloves, Now), Total(after, Tonic, Now)));
            Assert.Equal([1, 2, 3, 4], after.shelves!.Select(s => s.shelf_id));
            Assert.All(after.shelves!, s => Assert.InRange(s.stock, 0, Capacity));
            state = after;
        }

        var final = (await SaleAsync(session, pooling: false)).user_data!;
        var soldGloves = start.Gloves - Total(final, Gloves, Now);
        var soldTonic = start.Tonic - Total(final, Tonic, Now);
        Assert.True(soldGloves + soldTonic > 0);
        Assert.Equal(startGold + soldGloves * GlovesPrice + soldTonic * TonicPrice, final.user!.free_gold);
        Assert.Equal(0, final.shop!.pooling_gold);
    }

    [Fact]
    public async Task Placing_clamps_to_what_is_owned_and_the_capacity_keeps_an_unchanged_shelf_selling_and_refuses_bad_ids()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await AdvanceAsync(20); // two tonics sold: 3 on the shelf, 1 in the inventory

        // The editor's opening stock for the gloves shelf (untouched), more tonics than are left, a sold-out shelf, the rest empty.
        var update = await UpdateAsync(session, (1, Gloves, 5), (2, Tonic, 9), (3, Tonic, 0), (4, 0, 3));
        Assert.Equal(1018001, GameClient.Status(update));
        var shelves = update.user_data!.shelves!;
        Assert.Equal([(1, Gloves, 5), (2, Tonic, 4), (3, Tonic, 0), (4, 0, 0)], shelves.Select(s => (s.shelf_id, s.item_id, s.stock)));
        Assert.Equal(Now - 20 + 150, shelves[0].SoldOutAt);      // unchanged: still on its first timing
        Assert.Equal((10, Now + 40), (shelves[1].sell_interval, shelves[1].SoldOutAt));
        Assert.Equal((1, 0), (Owned(update.user_data, Gloves), Owned(update.user_data, Tonic)));
        Assert.Equal(2 * TonicPrice, update.user_data.shop!.pooling_gold); // the update settled first

        Assert.Equal(2018010, GameClient.Status(await UpdateAsync(session, (5, Gloves, 1))));
        Assert.Equal(2018010, GameClient.Status(await UpdateAsync(session, (1, Gloves, 1), (1, Tonic, 1))));
        Assert.Equal(2018011, GameClient.Status(await UpdateAsync(session, (1, 301, 1))));
        Assert.Equal(2018011, GameClient.Status(await UpdateAsync(session, (1, 999, 1))));

        // What the editor refuses the server refuses too, and it changes nothing (no inventory entry, no new shelf).
        foreach (var (lineup, status) in new[]
        {
            (new[] { (4, NeverOwned, 1) }, 2018011),                       // a good the player never had
            (new[] { (4, NeverOwned, 0) }, 2018011),                       // not even as an empty entry
            (new[] { (2, Gloves, 1), (4, Gloves, 1) }, 2018011),           // one good on two shelves
            (new[] { (4, Tonic, 1) }, 2018011),                            // on shelf 2 already, which the lineup leaves as it is
            (new[] { (4, Gloves, -1) }, 2018012),                          // a negative stock
        })
        {
            var refused = await UpdateAsync(session, lineup);
            Assert.Equal(status, GameClient.Status(refused));
            var stored = (await SaleAsync(session, pooling: true)).user_data!;
            Assert.Equal([(1, Gloves, 5), (2, Tonic, 4), (3, Tonic, 0), (4, 0, 0)], stored.shelves!.Select(s => (s.shelf_id, s.item_id, s.stock)));
            Assert.DoesNotContain(stored.items!, i => i.item_id == NeverOwned);
        }

        // A lineup that leaves shelves out keeps them; taking units off puts them back in the inventory.
        var partial = await UpdateAsync(session, (2, 0, 0));
        Assert.Equal([(1, Gloves, 5), (2, 0, 0), (3, Tonic, 0), (4, 0, 0)], partial.user_data!.shelves!.Select(s => (s.shelf_id, s.item_id, s.stock)));
        Assert.Equal(4, Owned(partial.user_data, Tonic));
    }

    [Fact]
    public async Task Post_login_settles_the_night_reports_the_day_against_the_old_records_and_raises_sales_levels_once()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await _client.LoginAsync(session);
        await _client.PostLoginAsync(session);

        // The shelves sell out during the day; nothing is collected. The next game day starts 17 h later.
        await AdvanceAsync(17 * 3600 + 60);
        var login = await _client.LoginAsync(session);
        Assert.Equal((0L, 1), (login.user_data!.sales_record!.total_sales_record, login.user_data.items!.First(i => i.item_id == Tonic).interval_level));

        var first = await _client.PostLoginAsync(session);
        var data = first.user_data!;
        Assert.Equal([0, 0, 0, 0], data.shelves!.Select(s => s.stock));
        Assert.Equal([Gloves, Tonic, 0, 0], data.shelves!.Select(s => s.item_id));
        var report = first.shop!.last_login_day_info!;
        Assert.Equal((5L * GlovesPrice + 5 * TonicPrice, true), (report.total_sales!.sales, report.total_sales.is_new_record));
        Assert.Equal((10L, true), (report.total_sale_num!.num, report.total_sale_num.is_new_record));
        Assert.Equal((GlovesPrice, Gloves, true), (report.most_expensive_item!.price, report.most_expensive_item.item_id, report.most_expensive_item.is_new_record));
        Assert.Equal(5L * GlovesPrice + 5 * TonicPrice, data.sales_record!.total_sales_record);
        Assert.Equal([(Gloves, 2, 5), (Tonic, 2, 5)], data.items!.Where(i => i.item_id is Gloves or Tonic).Select(i => (i.item_id, i.interval_level, i.interval_exp)));
        Assert.Equal(5 * GlovesPrice + 5 * TonicPrice, data.shop!.pooling_gold);

        // Asked again the same day: the same report, nothing raised twice, nothing paid out.
        var second = await _client.PostLoginAsync(session);
        Assert.Equal(report.total_sales.sales, second.shop!.last_login_day_info!.total_sales!.sales);
        Assert.Equal(data.shop.pooling_gold, second.user_data!.shop!.pooling_gold);
        Assert.Equal([2, 2], second.user_data.items!.Where(i => i.item_id is Gloves or Tonic).Select(i => i.interval_level));

        // A refill at the new level sells twice as fast.
        var refill = await UpdateAsync(session, (1, Gloves, 1), (2, Tonic, 1), (3, 0, 0), (4, 0, 0));
        Assert.Equal([15, 5], refill.user_data!.shelves!.Take(2).Select(s => s.sell_interval));
    }

    [Fact]
    public async Task Units_are_booked_to_the_game_day_they_sold_in_even_when_settled_later()
    {
        // 04:59:30 Japan time: of the five tonics a new shop stocks (10 s each) two sell before 05:00 and three from then on.
        _time.Set(new DateTimeOffset(2031, 6, 11, 4, 59, 30, TimeSpan.FromHours(9)));
        await _client.SyncClockAsync();
        var session = (await _client.RegisterAsync()).session_id!;
        await _client.LoginAsync(session);
        await UpdateAsync(session, (1, 0, 0), (2, Tonic, 5), (3, 0, 0), (4, 0, 0)); // gloves off: only tonics sell

        // Settled only a day later: the report of the game day that began at 05:00 holds its three, not all five.
        await AdvanceAsync(86_400 + 60);
        var report = (await _client.PostLoginAsync(session)).shop!.last_login_day_info!;
        Assert.Equal((3L, 3L * TonicPrice), (report.total_sale_num!.num, report.total_sales!.sales));
    }
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;

    public void Set(DateTimeOffset moment) => _now = moment;
}
