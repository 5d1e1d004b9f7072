using System.Text.Json.Nodes;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.UserDatas;

namespace Kestrune.Server.Tests;

/// <summary>
/// The home's sales and placements move the quests they are for, and every shop answer carries the quests: units
/// sold per item, the best unit price, the day's takings, the shop level the register pays up to, the editor's
/// placements (not the daily refill's), the display rank and the sales levels of post-login.
/// </summary>
public sealed class ShopQuestTests : IAsyncLifetime
{
    private const int Gloves = 201;
    private const int Tonic = 202;
    private const int GlovesPrice = 120;
    private const int TonicPrice = 45;

    // The fixture's quests, one per condition the shop counts (rows below: id, daily, condition, target, value).
    private const int SellGloves = 901, SellTonics = 902, DayTakings = 903, BestPrice = 904, ShopLevel = 905, PutOnSale = 906,
        TonicLevel = 907, GlovesLevel = 908, DisplayRank = 909, NextShopLevel = 910;

    private readonly ManualTime _time = new(ServerHarness.NoonInJapan);
    private ServerHarness _h = null!;
    private GameClient _client = null!;

    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync(master =>
        {
            ShopTests.AddShopRows(master);
            var quests = new JsonArray();
            foreach (var (id, daily, condition, target, value) in new[]
                     {
                         (SellGloves, true, 7, Gloves, 3), (SellTonics, false, 7, Tonic, 100), (DayTakings, true, 12, 0, 2000),
                         (BestPrice, false, 13, 0, 100), (ShopLevel, false, 6, 0, 3), (PutOnSale, false, 1, 0, 2),
                         (TonicLevel, false, 14, Tonic, 2), (GlovesLevel, false, 14, Gloves, 3), (DisplayRank, false, 19, 0, 3),
                     })
            {
                quests.Add(JsonNode.Parse($$"""{ "quest_id": {{id}}, "quest_priority": 1, "quest_story_flag": false, "quest_category": {{(daily ? 1 : 2)}}, "quest_clear_type": {{condition}}, "quest_clear_target_id": {{target}}, "quest_clear_value": {{value}}, "default_flag": true, "quest_unlock_type": 0, "quest_unlock_target_id": 0 }"""));
            }
            // Given once the gloves quest is claimed, when the shop has long passed level 1.
            quests.Add(JsonNode.Parse($$"""{ "quest_id": {{NextShopLevel}}, "quest_priority": 1, "quest_story_flag": false, "quest_category": 2, "quest_clear_type": 6, "quest_clear_target_id": 0, "quest_clear_value": 4, "default_flag": false, "quest_unlock_type": 1, "quest_unlock_target_id": {{SellGloves}} }"""));
            master["questList"] = quests;
            master["questRewardList"] = new JsonArray();
            // Gloves rate 120 / 30 s × 10 = 40, tonics 45 / 10 s × 10 = 45.
            master["displayItemRankList"] = JsonNode.Parse("""[{"rank_id":1,"min_rating":0},{"rank_id":2,"min_rating":40},{"rank_id":3,"min_rating":85}]""");
        }, o => o.TimeProvider = _time);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    private async Task AdvanceAsync(double seconds)
    {
        _time.Advance(TimeSpan.FromSeconds(seconds));
        await _client.SyncClockAsync();
    }

    private static Dictionary<int, long> Counts(UserData data)
    {
        Assert.NotNull(data.quests);
        return data.quests!.ToDictionary(q => q.quest_id, q => q.count);
    }

    private static void AssertCounts(UserData data, params (int Quest, long Count)[] expected)
    {
        var counts = Counts(data);
        Assert.Equal(expected.Select(e => (e.Quest, e.Count)), expected.Select(e => (e.Quest, counts[e.Quest])));
    }

    private Task<ShopUpdateResponse> UpdateAsync(string session, bool countsForQuests, params (int Shelf, int Item, int Stock)[] shelves) =>
        _client.PostAsync<ShopUpdateResponse>(new ShopUpdateRequest(
            shelves.Select(s => new ShopUpdateRequest.Shelf(s.Shelf, s.Item, s.Stock)).ToArray(), countsForQuests) { session_id = session });

    [Fact]
    public async Task Sales_count_units_per_item_the_best_price_and_the_days_takings_and_the_register_the_shop_level()
    {
        var session = (await _client.RegisterAsync()).session_id!;

        // 65 s: two gloves (30 s each) and all five tonics (10 s) sold. A pooling sale counts them already.
        await AdvanceAsync(65);
        var pooled = await _client.PostAsync<ShopSaleResponse>(new ShopSaleRequest(true) { session_id = session });
        AssertCounts(pooled.user_data!, (SellGloves, 2), (SellTonics, 5), (DayTakings, 2 * GlovesPrice + 5 * TonicPrice),
            (BestPrice, GlovesPrice), (ShopLevel, 1)); // a level quest starts at the level the shop already has

        // Collecting pays the pool (the shop reaches level 3) and one more glove sold meanwhile.
        await AdvanceAsync(30);
        var collected = await _client.PostAsync<ShopSaleResponse>(new ShopSaleRequest(false) { session_id = session });
        Assert.Equal(3, collected.user_data!.user!.shop_level);
        AssertCounts(collected.user_data, (SellGloves, 3), (DayTakings, 3 * GlovesPrice + 5 * TonicPrice), (ShopLevel, 3));

        // The instant sell-out's units count like any sale; the best price stays the best one seen.
        var sellOut = await _client.PostAsync<HomeSellOutInstantlyResponse>(new HomeSellOutInstantlyRequest(HomeSellOutInstantlyType.Trial) { session_id = session });
        Assert.Equal(2 * GlovesPrice, sellOut.free_gold);
        AssertCounts(sellOut.user_data!, (SellGloves, 5), (SellTonics, 5), (DayTakings, 5 * GlovesPrice + 5 * TonicPrice), (BestPrice, GlovesPrice));

        // A level quest given at level 3 reads 3 of its 4 levels, not 0.
        var claimed = await _client.PostAsync<QuestRewardReceiveResponse>(new QuestRewardReceiveRequest([SellGloves]) { session_id = session });
        Assert.Equal([NextShopLevel], claimed.unlock!.unlock_quest_ids!);
        AssertCounts(claimed.user_data!, (NextShopLevel, 3));
    }

    [Fact]
    public async Task The_editors_placements_count_once_per_update_that_stocks_a_shelf_and_the_refills_do_not()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await AdvanceAsync(20); // two tonics sold: 3 left on shelf 2, 1 in the inventory

        // The lineup as it stands (what Return sends) places nothing new.
        var unchanged = await UpdateAsync(session, true, (1, Gloves, 5), (2, Tonic, 3), (3, 0, 0), (4, 0, 0));
        AssertCounts(unchanged.user_data!, (PutOnSale, 0), (SellTonics, 2));

        // The daily refill asks not to be counted.
        var refill = await UpdateAsync(session, false, (1, Gloves, 5), (2, Tonic, 4), (3, 0, 0), (4, 0, 0));
        AssertCounts(refill.user_data!, (PutOnSale, 0));

        // Emptying a shelf places nothing; moving the tonics to another shelf does.
        AssertCounts((await UpdateAsync(session, true, (2, 0, 0))).user_data!, (PutOnSale, 0));
        AssertCounts((await UpdateAsync(session, true, (3, Tonic, 4))).user_data!, (PutOnSale, 1));
    }

    [Fact]
    public async Task Every_shop_answer_stores_the_display_rating_and_the_rank_quest_keeps_the_best_rank_reached()
    {
        var session = (await _client.RegisterAsync()).session_id!;

        var glovesOnly = await UpdateAsync(session, true, (2, 0, 0));
        Assert.Equal(40, glovesOnly.user_data!.display_item_rank!.rating);
        AssertCounts(glovesOnly.user_data, (DisplayRank, 2));

        var both = await UpdateAsync(session, true, (2, Tonic, 5));
        Assert.Equal(85, both.user_data!.display_item_rank!.rating);
        AssertCounts(both.user_data, (DisplayRank, 3));

        // The tonics sell out: the rating falls with them, the quest keeps the rank it reached.
        await AdvanceAsync(65);
        var pooled = await _client.PostAsync<ShopSaleResponse>(new ShopSaleRequest(true) { session_id = session });
        Assert.Equal(40, pooled.user_data!.display_item_rank!.rating);
        AssertCounts(pooled.user_data, (DisplayRank, 3));
    }

    [Fact]
    public async Task Post_login_raises_sales_level_quests_and_units_sold_yesterday_do_not_count_for_todays_takings()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await _client.PostLoginAsync(session);

        // Everything sells out during the day and is settled only the next game day.
        await AdvanceAsync(17 * 3600 + 60);
        await _client.LoginAsync(session);
        var next = await _client.PostLoginAsync(session);
        var data = next.user_data!;
        Assert.Equal(2, data.items!.Single(i => i.item_id == Tonic).interval_level);
        // Sales level 2 reached for both; the gloves quest wants 3. The daily quests started again at 0: yesterday's
        // five gloves and tonics were booked to yesterday.
        AssertCounts(data, (TonicLevel, 2), (GlovesLevel, 2), (SellGloves, 0), (DayTakings, 0), (SellTonics, 5), (BestPrice, GlovesPrice));
    }
}
