/*
 * Plays a registered player against a running server to check shop lists, purchases, restocks,
 * quest claims and the change of game day. xUnit creates the class anew for each test, so
 * InitializeAsync gives every test its own server, master tables, clock and account. The small
 * helpers post signed calls through Post, while EditState writes the player's state straight into
 * the database to set up events, gold, gems or items. Answers arrive with HTTP 200 even when
 * refused, so tests compare the status in the body: here a leading 1 means done and a leading 2
 * refused. Expected numbers follow from the tables in AddMarketTables.
 */
using System.Text.Json.Nodes;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Tests;

/// <summary>The market's lists, purchases and restocks and the quest claims against a running server.</summary>
public sealed class MarketAndQuestTests : IAsyncLifetime
{
    /// <summary>
    /// This is an item id; the offer 101 in the tables is a separate lineup_item_id that happens to
    /// have the same number. Likewise offer 201 sells Bead, not the item Potion.
    /// </summary>
    private const int Bead = 101;
    private const int Potion = 201;
    private ServerHarness _harness = null!;
    private GameClient _client = null!;
    private string _session = "";

    /// <summary>Water (default) sells two gold and two video offers, Fire opens with event 3; the default
    /// decorations take 20 % off Water's prices and add 50 % to its stock.</summary>
    internal static void AddMarketTables(JsonObject master)
    {
        // Market 2 stays closed until a test gives the player event 3. Market 3 has no lineup row
        // below, so it has nothing to sell.
        master["marketList"] = JsonNode.Parse("""
            [{"market_id":1,"default_flag":true,"unlock_event_id":0,"stock_gem":20},
             {"market_id":2,"default_flag":false,"unlock_event_id":3,"stock_gem":20},
             {"market_id":3,"default_flag":false,"unlock_event_id":5,"stock_gem":30}]
            """);
        // Each row joins a market to its gold offers and its video offers: the offers of lineup 11
        // belong to market 1. No offer carries lineup 12, so Fire has no video offers.
        master["marketLineupList"] = JsonNode.Parse("""
            [{"market_lineup_id":1,"market_id":1,"market_gold_lineup_id":1,"market_ad_lineup_id":11,"weight":1,"default_flag":true,"unlock_event_id":0},
             {"market_lineup_id":2,"market_id":2,"market_gold_lineup_id":2,"market_ad_lineup_id":12,"weight":1,"default_flag":true,"unlock_event_id":0}]
            """);
        // Offer 103 is neither default nor unlocked by an event the tests grant, which makes it
        // the example of an unopened offer in an open shop.
        master["lineupItemList"] = JsonNode.Parse($$"""
            [{"lineup_item_id":101,"market_lineup_id":1,"item_id":{{Bead}},"market_item_price":10,"market_item_stock":3,"default_flag":true,"unlock_event_id":0,"priority":1},
             {"lineup_item_id":102,"market_lineup_id":1,"item_id":{{Potion}},"market_item_price":25,"market_item_stock":2,"default_flag":true,"unlock_event_id":0,"priority":2},
             {"lineup_item_id":103,"market_lineup_id":1,"item_id":{{Potion}},"market_item_price":25,"market_item_stock":2,"default_flag":false,"unlock_event_id":9,"priority":3},
             {"lineup_item_id":201,"market_lineup_id":2,"item_id":{{Bead}},"market_item_price":5,"market_item_stock":5,"default_flag":true,"unlock_event_id":0,"priority":1}]
            """);
        // For video offers the unit decides what one view gives: 2 beads from offer 1101, 300 gold
        // from offer 1102, which names no item.
        master["rewardLineupItemList"] = JsonNode.Parse($$"""
            [{"lineup_item_id":1101,"market_lineup_id":11,"item_id":{{Bead}},"market_item_price":0,"market_item_stock":1,"default_flag":true,"unlock_event_id":0,"priority":10,"market_lineup_type":1,"ad_times":1,"market_item_unit":2},
             {"lineup_item_id":1102,"market_lineup_id":11,"item_id":0,"market_item_price":0,"market_item_stock":1,"default_flag":true,"unlock_event_id":0,"priority":11,"market_lineup_type":3,"ad_times":1,"market_item_unit":300}]
            """);
        master["adLimitList"] = JsonNode.Parse("""[{"movie_reward_category_id":6,"daily_limit":1},{"movie_reward_category_id":7,"daily_limit":5}]""");
        // These lines change rows that the base content already has, so that table needs at least
        // two entries, and the new player must own both for the effects to count. The second
        // column is in ten-thousandths: 2000 is 20 % and 5000 is 50 %. Water's price 10 thus
        // becomes 8, and its stock 3 becomes 4.5, rounded up to 5.
        var decos = (JsonArray)master["decoitemList"]!;
        decos[0]!["decoitem_effect_type"] = 6;
        decos[0]!["decoitem_effect_type_column1"] = 1;
        decos[0]!["decoitem_effect_type_column2"] = 2000;
        decos[1]!["decoitem_effect_type"] = 7;
        decos[1]!["decoitem_effect_type_column1"] = 1;
        decos[1]!["decoitem_effect_type_column2"] = 5000;
        // Quests 10, 11 and 12 count purchases, needing 1, 0 and 4 of them. Quest 13 is not there
        // at first; it is unlocked by quest 11 and counts completed quests.
        master["questList"] = JsonNode.Parse("""
            [{"quest_id":10,"quest_priority":1,"quest_story_flag":false,"quest_category":1,"quest_clear_type":3,"quest_clear_target_id":0,"quest_clear_value":1,"default_flag":true,"quest_unlock_type":0,"quest_unlock_target_id":0},
             {"quest_id":11,"quest_priority":2,"quest_story_flag":false,"quest_category":2,"quest_clear_type":3,"quest_clear_target_id":0,"quest_clear_value":0,"default_flag":true,"quest_unlock_type":0,"quest_unlock_target_id":0},
             {"quest_id":12,"quest_priority":3,"quest_story_flag":false,"quest_category":2,"quest_clear_type":3,"quest_clear_target_id":0,"quest_clear_value":4,"default_flag":true,"quest_unlock_type":0,"quest_unlock_target_id":0},
             {"quest_id":13,"quest_priority":4,"quest_story_flag":false,"quest_category":2,"quest_clear_type":5,"quest_clear_target_id":0,"quest_clear_value":1,"default_flag":false,"quest_unlock_type":1,"quest_unlock_target_id":11}]
            """);
        // Quests 10 and 11 both pay gold, 100 and 50, so claiming them together shows whether
        // equal reward types are added up.
        master["questRewardList"] = JsonNode.Parse($$"""
            [{"quest_reward_id":1,"quest_id":10,"quest_reward_type":1,"quest_reward_target_id":0,"quest_reward_value":100},
             {"quest_reward_id":2,"quest_id":10,"quest_reward_type":3,"quest_reward_target_id":{{Potion}},"quest_reward_value":2},
             {"quest_reward_id":3,"quest_id":11,"quest_reward_type":1,"quest_reward_target_id":0,"quest_reward_value":50},
             {"quest_reward_id":4,"quest_id":11,"quest_reward_type":2,"quest_reward_target_id":0,"quest_reward_value":5}]
            """);
    }

    public async Task InitializeAsync()
    {
        // The order matters: the server's time is set before the client syncs its clock, and both
        // come before registering, so that the account starts at noon of a known game day.
        _harness = await ServerHarness.StartAsync(AddMarketTables);
        await _harness.SetServerTimeAsync(ServerHarness.NoonInJapan);
        _client = new GameClient(_harness);
        await _client.SyncClockAsync();
        _session = (await _client.RegisterAsync()).session_id!;
    }

    public Task DisposeAsync() => _harness.DisposeAsync().AsTask();

    /// <summary>
    /// The fields argument is a bare JSON fragment without a leading comma; an empty string leaves
    /// a body with just the session. Because the HTTP code is asserted here, callers need to look
    /// at the body's status alone.
    /// </summary>
    private async Task<T> Post<T>(string path, string fields) where T : BaseResponse
    {
        var (http, body) = await _client.PostSignedAsync(path, $$"""{"session_id":"{{_session}}"{{(fields.Length > 0 ? "," + fields : "")}}}""");
        Assert.Equal(200, http);
        return KestruneJson.Deserialize<T>(body);
    }

    private Task<MarketItemResponse> List() => Post<MarketItemResponse>("market/market_items", "");

    private Task<MarketItemPurchaseResponse> Buy(int market, int lineup, int count, bool video = false) =>
        Post<MarketItemPurchaseResponse>("market/market_items/purchase",
            $"\"market_id\":{market},\"lineup_item_id\":{lineup},\"is_movie_reward\":{(video ? "true" : "false")},\"item_num\":{count}");

    private Task<MarketRestockResponse> Restock(int market, bool video) =>
        Post<MarketRestockResponse>("market/restock", $"\"market_id\":{market},\"is_movie_reward\":{(video ? "true" : "false")}");

    private Task<QuestRewardReceiveResponse> Claim(params int[] ids) =>
        Post<QuestRewardReceiveResponse>("quest/reward", $"\"quest_ids\":[{string.Join(",", ids)}]");

    /// <summary>
    /// Logs in again with the same session, so a test compares what the server has stored and not
    /// what an earlier answer claimed. A login also brings daily data up to the current game day.
    /// </summary>
    private async Task<UserData> StateAsync() => (await _client.LoginAsync(_session)).user_data!;

    private static int Status(BaseResponse r) => GameClient.Status(r);

    /// <summary>
    /// Runs in a database transaction of its own, past the endpoints and their checks. Both Save
    /// and Commit are needed for the next request to see the edit.
    /// </summary>
    private Task EditState(Action<PlayerState> edit) =>
        _harness.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.Load(db, AccountStore.FindSession(db, _session).Account!.Id);
            edit(state);
            state.Save();
            db.Commit();
            return true;
        });

    [Fact]
    public async Task The_list_holds_the_open_shops_offers_with_undiscounted_prices_and_the_boosted_full_stock()
    {
        var items = (await List()).market_items!;
        Assert.All(items, i => Assert.Equal(ShopType.Water, i.market_id));
        // Price 10 is listed although a purchase costs 8, while the stock already includes the
        // decoration: 3 becomes 5 and 2 becomes 3. Offer 103 and all of Fire are missing because
        // they are not open.
        Assert.Equal(["101:10:5:False", "102:25:3:False", "1101:0:1:True", "1102:0:1:True"],
            items.Select(i => $"{i.lineup_item_id}:{i.price}:{i.stock}:{i.is_movie_reward}"));
        Assert.Equal(MarketLineupType.Crowns, items.Single(i => i.lineup_item_id == 1102).lineup_type);

        await EditState(s => s.Events = [new Event(3)]);
        Assert.Contains((await List()).market_items!, i => i.market_id == ShopType.Fire && i.lineup_item_id == 201);
    }

    [Fact]
    public async Task The_stock_check_is_true_while_an_open_gold_offer_has_stock_and_ignores_video_offers_and_closed_shops()
    {
        async Task<bool> InStock() => (await Post<MarketCheckStockResponse>("market/check_stock", "")).is_in_stock;

        Assert.True(await InStock());
        // Takes the whole boosted stock of five, not the three of the table, so offer 101 is sold
        // out.
        Assert.Equal(1_022_001, Status(await Buy(1, 101, 5)));
        Assert.True(await InStock()); // offer 102 still has three
        Assert.Equal(1_022_001, Status(await Buy(1, 102, 3)));
        // Water's video offers still have views, and Fire's goods are closed until its event.
        Assert.False(await InStock());
        await EditState(s => s.Events = [new Event(3)]);
        Assert.True(await InStock());
    }

    [Fact]
    public async Task A_gold_purchase_pays_count_times_the_effect_price_takes_stock_and_counts_the_quest()
    {
        var bought = await Buy(1, 101, 3);
        Assert.Equal(1_022_001, Status(bought));
        // The discount applies per unit: 10 less 20 % is 8, so three beads cost 24.
        Assert.Equal(TestContent.StartingGold - 3 * 8, bought.user_data!.user!.free_gold);
        Assert.Equal(3, bought.user_data.items!.Single(i => i.item_id == Bead).item_num);
        Assert.Equal(2, bought.market_item!.stock);
        // One call counts as one purchase for the quest and for the market's counter, however many
        // units it buys.
        Assert.Equal(1, bought.user_data.quests!.Single(q => q.quest_id == 10).count);
        Assert.Equal(1, bought.user_data.markets!.Single().purchase_count);

        // Refused without a change: more than the stock, nothing, a closed shop, an offer not yet open.
        Assert.Equal(2_022_011, Status(await Buy(1, 101, 3)));
        Assert.Equal(2_022_011, Status(await Buy(1, 101, 0)));
        Assert.Equal(2_022_010, Status(await Buy(2, 201, 1)));
        Assert.Equal(2_022_010, Status(await Buy(1, 103, 1)));
        // Reads gold and stock back after all four refusals; both must still stand where the one
        // good purchase left them.
        var state = await StateAsync();
        Assert.Equal(TestContent.StartingGold - 24, state.user!.free_gold);
        Assert.Equal(2, (await List()).market_items!.Single(i => i.lineup_item_id == 101).stock);
    }

    [Fact]
    public async Task Purchases_of_one_player_sent_at_once_are_made_one_after_another()
    {
        // Four different calls of the player in flight together: each must see the ones before it, none may be lost.
        var answers = await Task.WhenAll(Buy(1, 101, 1), Buy(1, 101, 2), Buy(1, 102, 1), Buy(1, 102, 2));
        Assert.All(answers, a => Assert.Equal(1_022_001, Status(a)));
        var state = await StateAsync();
        Assert.Equal(TestContent.StartingGold - 3 * 8 - 3 * 20, state.user!.free_gold);
        Assert.Equal(3, state.items!.Single(i => i.item_id == Bead).item_num);
        Assert.Equal(3, state.items!.Single(i => i.item_id == Potion).item_num);
        Assert.Equal(4, state.markets!.Single().purchase_count);
        var stocks = (await List()).market_items!.ToDictionary(i => i.lineup_item_id, i => i.stock);
        Assert.Equal((2, 0), (stocks[101], stocks[102]));
        // Each answer tells the stock its own purchase left: two different ones an offer, the later one what is left now.
        foreach (var offer in answers.GroupBy(a => a.market_item!.lineup_item_id))
        {
            // Stock falls with each purchase, so the smallest value belongs to the later call. For
            // offer 101 the pair is 4 and 2 if the single unit goes first, or 3 and 2 if the pair
            // does; two equal values would mean that both calls started from the same stock.
            var left = offer.Select(a => a.market_item!.stock).Order().ToList();
            Assert.Equal(2, left.Distinct().Count());
            Assert.Equal(stocks[offer.Key], left[0]);
        }
    }

    [Fact]
    public async Task Gold_and_the_owned_cap_bound_a_purchase()
    {
        // The values are chosen so that each refusal below has one cause: 30 gold is short of two
        // potions at 20 but covers three beads at 8, and 9997 beads leave room for two more.
        await EditState(s =>
        {
            s.User = s.User!.CloneWith(freeGold: 30);
            s.Items = [new UserDatas.Item(Bead, 9997, 1, 0)];
        });
        Assert.Equal(2_022_012, Status(await Buy(1, 102, 2))); // 30 gold pays for one at 25 - 20 % = 20
        // Gold would suffice (24 of 30) and so would the stock, so it is the owned cap of 9999
        // that refuses 10000 beads.
        Assert.Equal(2_022_013, Status(await Buy(1, 101, 3)));
        var ok = await Buy(1, 101, 2);
        Assert.Equal(9999, ok.user_data!.items!.Single(i => i.item_id == Bead).item_num);
        // Two beads cost 16 of the 30 gold; the refused calls took nothing.
        Assert.Equal(14, ok.user_data.user!.free_gold);
    }

    [Fact]
    public async Task A_video_purchase_gives_the_offer_units_counts_category_seven_and_takes_one_view()
    {
        // The count of 99 has no effect on a video offer: one view pays its 300 once and takes one
        // from the stock.
        var crowns = await Buy(1, 1102, 99, video: true);
        Assert.Equal(TestContent.StartingGold + 300, crowns.user_data!.user!.free_gold);
        Assert.Equal(0, crowns.market_item!.stock);
        Assert.Equal(1, crowns.user_data.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.MarketBonusItems).count);
        // One of the category's five daily videos is used, so it is the offer's own empty stock
        // that refuses here.
        Assert.Equal(2_022_011, Status(await Buy(1, 1102, 1, video: true)));

        var beads = await Buy(1, 1101, 1, video: true);
        Assert.Equal(2, beads.user_data!.items!.Single(i => i.item_id == Bead).item_num);
        // The daily count belongs to the category and not to the offer, so the views of 1102 and
        // 1101 add up to two.
        Assert.Equal(2, beads.user_data.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.MarketBonusItems).count);
    }

    [Fact]
    public async Task A_restock_refills_gold_offers_for_gems_or_a_video_and_the_next_game_day_refills_all()
    {
        // Leaves one of five beads and empties a video offer, so the restock has something of both
        // kinds to act on.
        await Buy(1, 101, 4);
        await Buy(1, 1102, 1, video: true);
        Assert.Equal(2_023_014, Status(await Restock(1, video: false))); // no gems yet

        var byVideo = await Restock(1, video: true);
        Assert.Equal(1_023_001, Status(byVideo));
        Assert.Equal(5, byVideo.market_items!.Single(i => i.lineup_item_id == 101).stock);
        Assert.Equal(0, byVideo.market_items!.Single(i => i.lineup_item_id == 1102).stock); // videos are never refilled
        Assert.Equal(1, byVideo.user_data!.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.MarketRestock).count);
        // The day's one restock video is already used as well, yet the answer is the one for full
        // shelves: that check comes before the video limit.
        Assert.Equal(2_023_015, Status(await Restock(1, video: true))); // all full

        // Opens a gap in the stock again; without it the next calls would be refused as full and
        // never reach the limit or the gems.
        await Buy(1, 101, 1);
        await EditState(s => s.User = s.User!.CloneWith(freeGem: 5, paidGem: 20));
        Assert.Equal(2_023_090, Status(await Restock(1, video: true))); // the day's one video is used
        var byGems = await Restock(1, video: false);
        // The price of 20 gems takes the free ones first: 5 free and 15 of the 20 paid, which
        // leaves 5 paid.
        Assert.Equal(0, byGems.user_data!.user!.free_gem);
        Assert.Equal(5, byGems.user_data.user.paid_gem);

        await _harness.SetServerTimeAsync(ServerHarness.NoonInJapan.AddHours(17)); // 05:00 the next morning
        await _client.SyncClockAsync();
        // Neither restock refilled this video offer, so its stock of one comes from the new game
        // day.
        Assert.Equal(1, (await List()).market_items!.Single(i => i.lineup_item_id == 1102).stock);
    }

    [Fact]
    public async Task Claims_pay_the_summed_rewards_of_completed_quests_once_and_add_follow_up_quests()
    {
        Assert.Equal(2_025_010, Status(await Claim(10))); // not completed yet
        await Buy(1, 101, 1);
        // A claim is all or nothing: quest 10 is complete by now but stays unclaimed, which is why
        // it can still be claimed below.
        Assert.Equal(2_025_010, Status(await Claim(10, 12))); // 12 needs four purchases: nothing is claimed
        // A quest id given twice refuses the whole claim, so a reward cannot be paid double; an
        // unknown id is refused in the same way.
        Assert.Equal(2_025_010, Status(await Claim(10, 10)));
        Assert.Equal(2_025_010, Status(await Claim(999)));

        var claimed = await Claim(10, 11); // 11's clear value 0 counts as 1
        Assert.Equal(1_025_001, Status(claimed));
        // 100 from quest 10 and 50 from quest 11 arrive as one sum.
        Assert.Equal(150, claimed.rewards!.free_gold);
        Assert.Equal(5, claimed.rewards.free_gem);
        Assert.Equal(2, claimed.rewards.items!.Single(i => i.item_id == Potion).item_num);
        // Claiming quest 11 unlocks quest 13, whose unlock target it is.
        Assert.Equal([13], claimed.unlock!.unlock_quest_ids!);
        var quests = claimed.user_data!.quests!;
        Assert.True(quests.Single(q => q.quest_id == 10).is_clear);
        Assert.Equal(2, quests.Single(q => q.quest_id == 13).count); // two completed quests count toward it
        // One bead at 8 was bought before, and the claim adds 150.
        Assert.Equal(TestContent.StartingGold - 8 + 150, claimed.user_data.user!.free_gold);
        Assert.Equal(2_025_010, Status(await Claim(10)));
    }

    [Fact]
    public async Task Daily_quests_start_again_on_a_new_game_day()
    {
        // One purchase completes quest 10, so it can be claimed and the tests below start from a
        // cleared quest.
        await Buy(1, 101, 1);
        await Claim(10);
        // Logins of the same day keep it claimed (the second one knows the quest text from the first).
        for (var i = 0; i < 2; i++) Assert.True((await StateAsync()).quests!.Single(q => q.quest_id == 10).is_clear);
        await _harness.SetServerTimeAsync(ServerHarness.NoonInJapan.AddDays(1));
        await _client.SyncClockAsync();
        var fresh = (await StateAsync()).quests!.Single(q => q.quest_id == 10); // the day's login restarts it
        // Both the claimed mark and the progress are reset; if just the mark were, yesterday's
        // purchase would allow a second claim.
        Assert.Equal((false, 0L), (fresh.is_clear, fresh.count));
        Assert.Equal(2_025_010, Status(await Claim(10)));
        var bought = await Buy(1, 101, 1);
        var daily = bought.user_data!.quests!.Single(q => q.quest_id == 10);
        Assert.False(daily.is_clear);
        // The count starts from zero again, so a single purchase on the new day completes the
        // quest and its reward can be claimed once more.
        Assert.Equal(1, daily.count);
        Assert.Equal(1_025_001, Status(await Claim(10)));
    }
}
