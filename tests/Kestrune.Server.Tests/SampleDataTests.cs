/*
 * Runs the server over the default content directory instead of the small test content, so these
 * tests guard the sample data as much as the code. Most of them play a step as a new client and
 * compare the answer with the master data, which they fetch from the server, read in process or,
 * for the server tables, load from disk. Expected values are derived from that data where
 * possible, so edits to it pass as long as the tables still agree with each other.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kestrune.Api;

namespace Kestrune.Server.Tests;

/// <summary>The server over the repository's own sample data, as the game meets it.</summary>
public sealed class SampleDataTests : IAsyncLifetime
{
    private ServerHarness _h = null!;

    /// <summary>
    /// No server time is set here, unlike in the request checks, so expiry times can be compared
    /// with the real clock.
    /// </summary>
    public async Task InitializeAsync() => _h = await ServerHarness.StartOverAsync(GameServerOptions.DefaultContentDirectory());

    public async Task DisposeAsync() => await _h.DisposeAsync();

    [Fact]
    public async Task A_new_player_registers_logs_in_and_gets_the_days_report_on_the_sample_data()
    {
        var client = new GameClient(_h);
        await client.SyncClockAsync();

        var registered = await client.RegisterAsync();
        var login = await client.LoginAsync(registered.session_id!);
        var postLogin = await client.PostLoginAsync(registered.session_id!);

        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(login));
        Assert.Equal(1012001, GameClient.Status(postLogin));
        var user = login.user_data!.user!;
        Assert.True(user.shop_level >= 1 && user.alchemy_level >= 1);
        Assert.NotEmpty(login.user_data.shelves!);
        Assert.NotEmpty(login.user_data.decoitems!);
        Assert.NotEmpty(login.user_data.quests!);

        // The recipes known from the start come uncrafted; the ones learnt later are not there yet.
        var master = JsonNode.Parse(await _h.Http.GetStringAsync("masterdata.json"))!;
        // Start condition 1 marks the recipes a new player has; their ids are kept in master data
        // order.
        var known = master["recipeList"]!.AsArray()
            .Where(r => (int)r!["recipe_start_condition_id"]! == 1)
            .Select(r => (int)r!["recipe_id"]!)
            .ToList();
        Assert.NotEmpty(known);
        // Compares sequences, so the login must list the recipes in the same order as the master
        // data and add no others.
        Assert.Equal(known, login.user_data.recipes!.Select(r => r.recipe_id));
        Assert.All(login.user_data.recipes!, r => Assert.Equal(0, r.count));

        // The shop opens where the first tutorial leaves it: crafted goods on the first shelves, some in stock, and a
        // shelf whose first unit goes within a minute, so the first visit already sells.
        var stocked = login.user_data.shelves!.Where(s => s.item_id != 0 && s.stock > 0).ToList();
        Assert.NotEmpty(stocked);
        // The stocked shelves must be the first ones without a gap: with three stocked, the ids
        // are 1, 2 and 3.
        Assert.Equal(Enumerable.Range(1, stocked.Count), stocked.Select(s => s.shelf_id));
        // ServerNow minus the local time is the offset found by syncing; adding it to the current
        // time gives the server's Unix seconds even if the two clocks differ.
        var now = (DateTimeOffset.UtcNow + (client.ServerNow - DateTime.UtcNow)).ToUnixTimeSeconds();
        // One shelf is enough: its stock worked out for 60 seconds ahead has to be lower than the
        // stock reported.
        Assert.Contains(stocked, s => s.CalculateStock(now + 60) < s.stock);
        // At least one item on display is also held in the inventory.
        Assert.Contains(login.user_data.items!, i => i.item_num > 0 && stocked.Any(s => s.item_id == i.item_id));
    }

    /// <summary>
    /// Each stamp is compared with the updatedAt inside the file actually served, so a stamp that
    /// no longer follows its file fails here.
    /// </summary>
    [Fact]
    public async Task The_stamps_are_those_of_the_served_files_and_every_sale_has_its_banners()
    {
        var master = JsonNode.Parse(await _h.Http.GetStringAsync("masterdata.json"))!;
        var jp = JsonNode.Parse(await _h.Http.GetStringAsync("localization_jp.json"))!;
        var en = JsonNode.Parse(await _h.Http.GetStringAsync("localization_en.json"))!;
        var (_, body) = await _h.PostRawAsync("common/param", null);
        var param = JsonNode.Parse(body)!["common_param"]!;

        Assert.Equal((long)master["updatedAt"]!, (long)param["masterdata_updated_at"]!);
        Assert.Equal((long)jp["updatedAt"]!, (long)param["localization_jp_updated_at"]!);
        Assert.Equal((long)en["updatedAt"]!, (long)param["localization_en_updated_at"]!);

        var sales = master["packageSaleList"]!.AsArray().Select(s => (int)s!["id"]!).ToList();
        Assert.NotEmpty(sales);
        foreach (var id in sales)
        {
            // Footer and window banners exist in two languages, the detail banner in one, so a new
            // sale needs five pictures before this passes.
            foreach (var name in new[] { $"package_footer_banner_{id}.png", $"package_footer_banner_{id}_en.png", $"package_window_banner_{id}.png", $"package_window_banner_{id}_en.png", $"package_detail_banner_{id}.png" })
            {
                using var response = await _h.Http.GetAsync("assets/" + name);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            }
        }
    }

    /// <summary>
    /// Every directory needs both an index.html and an index_en.html; a page added to the site is
    /// covered only once it has a row here.
    /// </summary>
    [Theory]
    [InlineData("android")]
    [InlineData("help")]
    [InlineData("policy/termsofservice")]
    [InlineData("policy/privacy")]
    [InlineData("policy/copyright")]
    [InlineData("policy/settlement")]
    [InlineData("policy/trade")]
    [InlineData("migration")]
    public async Task Every_information_page_is_served_in_both_languages(string page)
    {
        foreach (var file in new[] { "index.html", "index_en.html" })
        {
            using var response = await _h.Http.GetAsync(page + "/" + file);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
    }
    [Fact]
    public async Task The_sample_present_box_and_gacha_give_what_the_master_data_knows()
    {
        var client = new GameClient(_h);
        await client.SyncClockAsync();
        var session = (await client.RegisterAsync()).session_id!;
        var master = JsonNode.Parse(await _h.Http.GetStringAsync("masterdata.json"))!;
        // The known item ids, against which presents and gacha prizes are checked below.
        var items = master["itemList"]!.AsArray().Select(i => (int)i!["item_id"]!).ToHashSet();

        // Claimable ones, one of them ending within the day, and one already expired; every one names its contents.
        var presents = (await client.PostAsync<Api.ResponseSchema.PresentListResponse>(new Api.RequestSchema.PresentListRequest { session_id = session })).presents!;
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The list keeps expired presents, so one must lie in the past and another must end within
        // the next 86,400 seconds, one day.
        Assert.Contains(presents, p => p.expired_at < now);
        Assert.Contains(presents, p => p.expired_at >= now && p.expired_at < now + 86400);
        // A name that still starts with present_name_ is a text key that was never turned into its
        // text.
        Assert.All(presents, p => Assert.False(string.IsNullOrEmpty(p.present_name) || p.present_name!.StartsWith("present_name_", StringComparison.Ordinal)));
        // Only details of the item type carry an id from itemList, so the other types are left
        // out.
        Assert.All(presents.SelectMany(p => p.present_details!).Where(d => d.present_detail_type == global::Kestrune.BaseItemType.Item),
            d => Assert.Contains(d.present_detail_item_id!.Value, items));

        // Read from the content directory, as the gacha table is in the server's own file and not
        // in the master data served to clients.
        var tables = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(GameServerOptions.DefaultContentDirectory(), Content.ServerTables.FileName)))!;
        var lots = tables["gacha"]!.AsArray();
        Assert.Equal([1, 8], lots.Select(l => (int)l!["movie_reward_category"]!).Distinct().Order());
        // For lots of type 3 the target is an item id and has to exist; the targets of other types
        // are not checked here.
        Assert.All(lots.Where(l => (int)l!["type"]! == 3), l => Assert.Contains((int)l!["target_id"]!, items));
        var draw = await client.PostAsync<Api.ResponseSchema.HomeGachaResponse>(new Api.RequestSchema.HomeGachaRequest { session_id = session });
        Assert.Equal(1015001, GameClient.Status(draw));
        // A new account can draw straight away, and one draw gives exactly one reward.
        Assert.Single(draw.rewards!);
    }

    [Fact]
    public async Task The_delivery_unlock_event_brings_a_sample_quest_of_crafted_items_the_player_can_make()
    {
        var client = new GameClient(_h);
        await client.SyncClockAsync();
        var session = (await client.RegisterAsync()).session_id!;
        var master = _h.Server.Services.Master.Current;
        // Single throws when the feature is missing or listed twice, so the test also needs the
        // sample data to hold exactly one entry.
        var unlockEvent = master.lockedFeatureList.Single(f => f.id == Masterdata.LockedFeature.Type.DeliveryQuest).unlock_event_id;
        // Where the story stands when the event comes: shop level 7 and the Wood Shop's event played.
        await _h.Server.Services.Database.TransactAsync(db =>
        {
            var state = Storage.PlayerState.Load(db, Storage.AccountStore.FindSession(db, session).Account!.Id);
            state.User = state.User!.CloneWith(shopLevel: 7);
            // Replaces the whole list, so event 5 is the only one on record when the unlock event
            // is reported.
            state.Events = [new UserDatas.Event(5)];
            state.Save();
            db.Commit();
            return 0;
        });
        // Has to succeed before the order request below, since this event is what unlocks
        // deliveries.
        Assert.Equal(1033001, GameClient.Status(await client.PostAsync<Api.ResponseSchema.EventAchieveResponse>(
            new Api.RequestSchema.EventAchieveRequest(unlockEvent) { session_id = session })));

        var accepted = await client.PostAsync<Api.ResponseSchema.DeliveryQuestOrderResponse>(new Api.RequestSchema.DeliveryQuestOrderRequest { session_id = session });

        Assert.Equal(1040001, GameClient.Status(accepted));
        var orders = accepted.user_data!.delivery_quest_orders!;
        Assert.InRange(orders.Count, 1, DeliveryRules.MaxOrders);
        // Items made by the recipes known from the start, so no order may ask for something a new
        // player cannot craft.
        var known = master.recipeList.Where(r => r.recipe_start_condition_id == 1).Select(r => r.recipe_item_id).ToHashSet();
        Assert.All(orders, o => Assert.Contains(o.item_id, known));
        Assert.All(orders, o => Assert.InRange(o.quantity, 1, 3));
        var quest = accepted.user_data.delivery_quest!;
        // Strictly later: the next quest may not start while the current one is still running.
        Assert.True(quest.next_quest_start_at > quest.expired_at);
    }
}
