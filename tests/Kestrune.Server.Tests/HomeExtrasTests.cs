/*
 * Checks instant sell-out, presents and the home gacha through signed requests, with a hand-moved
 * clock deciding what has sold, started, expired or been reset. InitializeAsync starts a server
 * for each test with extra master rows, then writes the gacha lots and welcome presents into its
 * content directory before any player registers. The tests then send calls through the small
 * helpers and compare both the direct result and the player data in the answer. AdvanceAsync is
 * the one way they move time, since it keeps the client's signing clock in step. The last test
 * needs no request and calls the weighted pick directly.
 */
using System.Text.Json.Nodes;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Content;
using Kestrune.Server.Features;
using Kestrune.Server.Features.Gacha;
using Kestrune.Server.Features.Presents;
using Kestrune.Server.Features.Shop;
using Kestrune.Server.Hosting;
using Kestrune.UserDatas;

namespace Kestrune.Server.Tests;

/// <summary>
/// The rest of the home shop on a server whose clock stands still until a test moves it: the instant sell-out by each
/// payment, the present box, and the twice-daily gacha with its limits per window.
/// </summary>
public sealed class HomeExtrasTests : IAsyncLifetime
{
    /// <summary>
    /// Expected sums are built from these prices. TonicPrice is also written into the Tonic row by
    /// AddRows, whereas GlovesPrice has to agree with the item the harness already supplies, and
    /// GemPrice with what the server charges for a sell-out.
    /// </summary>
    private const int Gloves = 201;
    private const int Tonic = 202;
    private const int GlovesPrice = 120;
    private const int TonicPrice = 45;
    private const int GemPrice = 10;

    /// <summary>
    /// Shared with the server through its options, so moving this object moves the server's time.
    /// It starts at noon in Japan, inside the morning gacha window.
    /// </summary>
    private readonly ManualTime _time = new(ServerHarness.NoonInJapan);
    private ServerHarness _h = null!;
    private GameClient _client = null!;

    public async Task InitializeAsync()
    {
        // The server must be running before the file is written, because its path comes from the
        // harness; and the file must be there before the first registration, whose answer already
        // counts the welcome presents. Each gacha category has a single lot, so the result of
        // every draw is certain. The four presents cover the cases by time since registering: two
        // open now, one already expired, one starting in an hour.
        _h = await ServerHarness.StartAsync(AddRows, o => o.TimeProvider = _time);
        await File.WriteAllTextAsync(Path.Combine(_h.ContentDirectory, ServerTables.FileName),
            """
            { "gacha": [
                { "movie_reward_category": 1, "type": 1, "target_id": 0, "value": 300, "weight": 1 },
                { "movie_reward_category": 8, "type": 3, "target_id": 202, "value": 2, "weight": 1 } ],
              "welcome_presents": [
                { "name_key": "gems", "message_key": "m", "type": 2, "target_id": 0, "num": 50, "starts_after_seconds": 0, "expires_after_seconds": 86400 },
                { "name_key": "gold", "message_key": "m", "type": 1, "target_id": 0, "num": 1000, "starts_after_seconds": 0, "expires_after_seconds": 7200 },
                { "name_key": "late", "message_key": "m", "type": 1, "target_id": 0, "num": 500, "starts_after_seconds": -86400, "expires_after_seconds": -3600 },
                { "name_key": "soon", "message_key": "m", "type": 1, "target_id": 0, "num": 7, "starts_after_seconds": 3600, "expires_after_seconds": 86400 } ] }
            """);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Tonic is a second item that sells one piece every 10 seconds, and it goes beside the
    /// existing items, while the other lists are replaced whole. Video limits 1 and 8 belong to the
    /// two gacha categories in the server tables: one draw in the morning, two in the evening.
    /// </summary>
    private static void AddRows(JsonObject master)
    {
        ((JsonArray)master["itemList"]!).Add(JsonNode.Parse($$"""{ "item_id": {{Tonic}}, "item_type": 2, "item_category": 2, "item_priority": 3, "item_grade": 1, "price": {{TonicPrice}}, "item_popularity": 3, "sell_interval_second": 10, "element_type": 0, "element_num": 0, "is_rare": false }"""));
        master["sellIntervalList"] = JsonNode.Parse("""[ { "interval_level": 1, "interval_exp": 0, "interval_rate": 10000, "item_category": 1 }, { "interval_level": 1, "interval_exp": 0, "interval_rate": 10000, "item_category": 2 } ]""");
        master["recipeList"] = JsonNode.Parse($$"""
            [ { "recipe_id": 1, "recipe_item_id": {{Gloves}}, "recipe_item_count": 1, "recipe_start_condition_id": 1 },
              { "recipe_id": 2, "recipe_item_id": {{Tonic}}, "recipe_item_count": 1, "recipe_start_condition_id": 1 } ]
            """);
        master["adLimitList"] = JsonNode.Parse("""[ {"movie_reward_category_id":1,"daily_limit":1}, {"movie_reward_category_id":2,"daily_limit":1}, {"movie_reward_category_id":8,"daily_limit":2} ]""");
    }

    /// <summary>
    /// Syncing follows the move because the client signs at the time it last learnt, and a jump of
    /// hours would leave its signatures in the server's past.
    /// </summary>
    private async Task AdvanceAsync(TimeSpan by)
    {
        _time.Advance(by);
        await _client.SyncClockAsync();
    }

    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    private Task<HomeSellOutInstantlyResponse> SellOutAsync(string session, HomeSellOutInstantlyType type) =>
        _client.PostAsync<HomeSellOutInstantlyResponse>(new HomeSellOutInstantlyRequest(type) { session_id = session });

    /// <summary>
    /// Places only the shelves given, as shelf number, item and stock. With the clock standing
    /// still nothing sells between this call and the next, so a test can rely on the stock it has
    /// just placed.
    /// </summary>
    private Task<ShopUpdateResponse> PlaceAsync(string session, params (int Shelf, int Item, int Stock)[] shelves) =>
        _client.PostAsync<ShopUpdateResponse>(new ShopUpdateRequest(
            shelves.Select(s => new ShopUpdateRequest.Shelf(s.Shelf, s.Item, s.Stock)).ToArray(), updateQuests: false) { session_id = session });

    private Task<PresentListResponse> ListAsync(string session) => _client.PostAsync<PresentListResponse>(new PresentListRequest { session_id = session });

    private Task<PresentOpenResponse> OpenAsync(string session, params string[] ids) =>
        _client.PostAsync<PresentOpenResponse>(new PresentOpenRequest(ids) { session_id = session });

    private Task<HomeGachaResponse> DrawAsync(string session) => _client.PostAsync<HomeGachaResponse>(new HomeGachaRequest { session_id = session });

    private static int Error(int api, int @case) => ApiStatus.Error(api, @case);

    [Fact]
    public async Task Instant_sell_out_pays_everything_left_and_the_pool_once_paid_by_trial_video_or_gems()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        var start = (await _client.LoginAsync(session)).user_data!.user!;

        // 65 s: two gloves and all tonics sold into the pool; the trial sells the three gloves left and pays it all.
        await AdvanceAsync(TimeSpan.FromSeconds(65));
        var trial = await SellOutAsync(session, HomeSellOutInstantlyType.Trial);
        Assert.Equal(ApiStatus.Success(ApiNumbers.ShopSaleInstantly), GameClient.Status(trial));
        // Both shelves began with five. The pool holds 2 × 120 + 5 × 45 = 465 after 65 seconds,
        // and the three gloves left add 360, so 825 gold is paid in one sum.
        Assert.Equal(5 * GlovesPrice + 5 * TonicPrice, trial.free_gold);
        var data = trial.user_data!;
        Assert.Equal(start.free_gold + trial.free_gold, data.user!.free_gold);
        // A sold-out shelf keeps its item with a stock of 0; the two shelves with item 0 were
        // never filled.
        Assert.Equal([(Gloves, 0), (Tonic, 0), (0, 0), (0, 0)], data.shelves!.Select(s => (s.item_id, s.stock)));
        Assert.Equal((0, 0, 0), (data.shop!.pooling_gold, data.shop.pooling_shop_exp, data.shop.remaining_trial_advertisement_count));

        // Empty shelves are refused before anything is charged; so is a second trial.
        Assert.Equal(Error(ApiNumbers.ShopSaleInstantly, ShopEndpoints.CaseNothingToSell), GameClient.Status(await SellOutAsync(session, HomeSellOutInstantlyType.VideoAd)));
        // Stock is needed here for the refusal to be about the trial and not about empty shelves.
        // The same glove is then sold by the video.
        await PlaceAsync(session, (1, Gloves, 1));
        Assert.Equal(Error(ApiNumbers.ShopSaleInstantly, ShopEndpoints.CaseNoTrialLeft), GameClient.Status(await SellOutAsync(session, HomeSellOutInstantlyType.Trial)));

        // One video a day; the second is refused and the shelf stays stocked for the gem payment.
        var video = await SellOutAsync(session, HomeSellOutInstantlyType.VideoAd);
        Assert.Equal((GlovesPrice, 1), (video.free_gold, video.user_data!.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.HomeSellOutInstantly).count));
        // This one tonic outlasts two refusals, the video's and the gems', and is sold only once
        // the present has brought gems.
        await PlaceAsync(session, (2, Tonic, 1));
        Assert.Equal(Error(ApiNumbers.ShopSaleInstantly, MovieRewards.CaseDailyLimitReached), GameClient.Status(await SellOutAsync(session, HomeSellOutInstantlyType.VideoAd)));
        Assert.Equal(Error(ApiNumbers.ShopSaleInstantly, ShopEndpoints.CaseNotEnoughGems), GameClient.Status(await SellOutAsync(session, HomeSellOutInstantlyType.Gems)));

        var gemsId = (await ListAsync(session)).presents!.Single(p => p.present_name == "gems").present_id!;
        await OpenAsync(session, gemsId);
        var gems = await SellOutAsync(session, HomeSellOutInstantlyType.Gems);
        Assert.Equal(TonicPrice, gems.free_gold);
        // The player had no gems before the present, so 50 received less the price of 10 leaves
        // 40.
        Assert.Equal(50 - GemPrice, gems.user_data!.user!.free_gem);
        // The shelves are empty again by now, yet the answer names the payment: an unknown type is
        // refused before the stock is looked at.
        Assert.Equal(Error(ApiNumbers.ShopSaleInstantly, ShopEndpoints.CaseUnknownPayment), GameClient.Status(await SellOutAsync(session, (HomeSellOutInstantlyType)9)));
    }

    [Fact]
    public async Task Presents_list_the_started_unreceived_ones_open_only_unexpired_and_log_an_expiry_once()
    {
        var registered = await _client.RegisterAsync();
        var session = registered.session_id!;
        // Counts only what can be opened now, gems and gold: "late" has expired and "soon" has not
        // started. The list below is wider, as it still shows the expired one.
        Assert.Equal(2, registered.user_data!.available_present_num);

        var listed = (await ListAsync(session)).presents!;
        Assert.Equal(["gems", "gold", "late"], listed.Select(p => p.present_name).Order());
        Assert.All(listed, p => Assert.Single(p.present_details!));
        // Looks ids up in the first listing, so they can still be sent after a present has been
        // received and has left the list.
        string Id(string name) => listed.Single(p => p.present_name == name).present_id!;
        // Listing a second time gives the expiry a chance to be logged twice; Single on the
        // history then proves there is one entry, with the 500 gold of "late".
        await ListAsync(session);
        var history = await _client.PostAsync<ReceivedItemsHistoryResponse>(new ReceivedItemsHistoryRequest { session_id = session });
        Assert.Equal(500, history.received_items!.Single(r => r.category == ReceivedPresentCategory.Expired).received_item_num);

        // One expired id refuses the whole request. The gold beside it is not received, which is
        // why it can still be opened and paid later in the test.
        Assert.Equal(Error(ApiNumbers.PresentOpen, PresentEndpoints.CasePresentExpired), GameClient.Status(await OpenAsync(session, Id("gold"), Id("late"))));
        Assert.Equal(Error(ApiNumbers.PresentOpen, PresentEndpoints.CaseUnknownPresent), GameClient.Status(await OpenAsync(session, "999999")));

        // At its expiry moment a present can still be claimed.
        var before = (await _client.LoginAsync(session)).user_data!.user!;
        // Moves exactly to the expiry second, two hours after registering, which tests the bound
        // itself: a strict comparison would refuse the gold here. "soon" has started an hour
        // earlier.
        await AdvanceAsync(TimeSpan.FromSeconds(listed.Single(p => p.present_name == "gold").expired_at - Now));
        var opened = await OpenAsync(session, Id("gold"), Id("gems"));
        Assert.Equal(ApiStatus.Success(ApiNumbers.PresentOpen), GameClient.Status(opened));
        Assert.Equal((1000, 50), (opened.presents!.free_gold, opened.presents.free_gem));
        Assert.Equal((before.free_gold + 1000, before.free_gem + 50), (opened.user_data!.user!.free_gold, opened.user_data.user.free_gem));
        Assert.Equal(1, opened.user_data.available_present_num); // the one that started an hour after registering

        // A resent open gives nothing again; the received ones leave the list, the one that has started since joins it.
        var again = await OpenAsync(session, Id("gold"));
        // Opening a received present again counts as a success that pays 0, so a client that lost
        // the first answer can repeat the call without changing the balance.
        Assert.Equal((0, before.free_gold + 1000), (again.presents!.free_gold, again.user_data!.user!.free_gold));
        Assert.Equal(["late", "soon"], (await ListAsync(session)).presents!.Select(p => p.present_name).Order());
    }

    [Fact]
    public async Task The_gacha_counts_each_window_under_its_own_category_and_limit_and_resets_at_five()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        var noon = await DrawAsync(session);
        Assert.Equal([(BaseItemType.Gold, 0, 300)], noon.rewards!.Select(r => (r.type, r.target_id, r.value)));
        Assert.Equal(1, noon.user_data!.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.HomeGachaAm).count);
        // The morning limit is 1, so the second draw at noon is refused although the clock has not
        // moved.
        Assert.Equal(Error(ApiNumbers.ShopGacha, MovieRewards.CaseDailyLimitReached), GameClient.Status(await DrawAsync(session)));

        // 16:00 opens the evening window (two draws), which runs past midnight until 05:00.
        await AdvanceAsync(TimeSpan.FromHours(4));
        // The evening draw is allowed although the morning's is used up, because it counts under
        // its own category.
        var evening = await DrawAsync(session);
        Assert.Equal([(BaseItemType.Item, Tonic, 2)], evening.rewards!.Select(r => (r.type, r.target_id, r.value)));
        await AdvanceAsync(TimeSpan.FromHours(12) + TimeSpan.FromMinutes(59)); // 04:59
        // The second draw comes after midnight and the third is refused: the count made at 16:00
        // still applies, so the calendar date does not reset it.
        Assert.Equal(ApiStatus.Success(ApiNumbers.ShopGacha), GameClient.Status(await DrawAsync(session)));
        Assert.Equal(Error(ApiNumbers.ShopGacha, MovieRewards.CaseDailyLimitReached), GameClient.Status(await DrawAsync(session)));

        await AdvanceAsync(TimeSpan.FromMinutes(1)); // 05:00, a new game day in the morning window
        var morning = await DrawAsync(session);
        Assert.Equal(ApiStatus.Success(ApiNumbers.ShopGacha), GameClient.Status(morning));
        // A count of 1 and not 2 shows that yesterday's noon draw no longer counts.
        Assert.Equal(1, morning.user_data!.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.HomeGachaAm).count);
    }

    [Fact]
    public async Task Two_draws_of_one_player_sent_at_once_are_both_counted_and_both_paid()
    {
        // Each draw reads the player's state, changes it and writes it back whole: run side by side without
        // serialised writes, one would overwrite the other's video count and items.
        var session = (await _client.RegisterAsync()).session_id!;
        await AdvanceAsync(TimeSpan.FromHours(4)); // the evening window: two draws of two tonics each
        // A player without any tonics may have no such row, or no item section at all; both read
        // as 0.
        var tonicsBefore = (await _client.LoginAsync(session)).user_data!.items?.SingleOrDefault(i => i.item_id == Tonic)?.item_num ?? 0;

        // Both calls are under way before either is awaited. Their bodies are identical, so the
        // client signs them at different seconds and the second is not taken for a replay.
        var draws = await Task.WhenAll(DrawAsync(session), DrawAsync(session));

        Assert.All(draws, d => Assert.Equal(ApiStatus.Success(ApiNumbers.ShopGacha), GameClient.Status(d)));
        // Which draw is served first is not fixed, so the counts are sorted: one answer must have
        // seen 1 and the other 2. Two equal counts would mean that an update was lost.
        Assert.Equal([1, 2], draws.Select(d => d.user_data!.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.HomeGachaPm).count).Order());
        var after = (await _client.LoginAsync(session)).user_data!;
        // Two draws of two tonics each add 4. The state is read afresh by a login, so this checks
        // what was stored and not only what the answers said.
        Assert.Equal(tonicsBefore + 4, after.items!.Single(i => i.item_id == Tonic).item_num);
        Assert.Equal(2, after.movie_rewards!.Single(m => m.movie_reward_category == MovieRewardCategory.HomeGachaPm).count);
        Assert.Equal(Error(ApiNumbers.ShopGacha, MovieRewards.CaseDailyLimitReached), GameClient.Status(await DrawAsync(session)));
    }

    [Fact]
    public void A_roll_falls_on_the_lot_whose_weight_covers_it()
    {
        // The last argument is the weight. With weights 3 and 1 the rolls run from 0 to 3: 0, 1
        // and 2 fall on the gold, and 3, the first roll past its weight, falls on the gems.
        var lots = new[] { new GachaLot(MovieRewardCategory.HomeGachaAm, BaseItemType.Gold, 0, 1, 3), new GachaLot(MovieRewardCategory.HomeGachaAm, BaseItemType.GemsFree, 0, 1, 1) };
        Assert.Equal([BaseItemType.Gold, BaseItemType.Gold, BaseItemType.Gold, BaseItemType.GemsFree],
            Enumerable.Range(0, 4).Select(r => GachaEndpoints.Pick(lots, r).Type));
    }
}
