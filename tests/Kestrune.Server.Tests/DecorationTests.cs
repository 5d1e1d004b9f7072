/*
 * Runs the decoration shop, placement, shelf and capacity calls against a server whose master data
 * is extended by AddDecorationTables. Every test starts from a newly registered player held in
 * _session, sets its gold, gems and tickets straight in the database through Wallet or EditState,
 * and then plays over the client. Results are checked twice where it matters: in the answer of the
 * call and in the state a new login returns. Typed helpers send well-formed requests, while the
 * raw ones build the JSON by hand for bodies with missing or unknown values.
 */
using System.Text.Json.Nodes;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Server.Tests;

/// <summary>The decoration shop's purchases, placements and shelf levels against a running server.</summary>
public sealed class DecorationTests : IAsyncLifetime
{
    /// <summary>
    /// Added to the item table below, one ticket for each row of the ticket list. The numbers must
    /// not clash with the items the market tables bring.
    /// </summary>
    private const int ShopTicket = 901, WallTicket = 902, FloorTicket = 903;
    /// <summary>
    /// These ids all lie above 20, while the decorations a new player owns are 11 and 12. Tests use
    /// that gap to filter out the defaults.
    /// </summary>
    private const int GoldCounter = 21, GemWindow = 22, TicketCarpet = 23, TicketWallDeco = 24, GoldSmall = 25;
    private const int LockedShelf = 26, UnlockOnlyFloor = 27, HiddenEntrance = 28, FasterShelf = 29;
    private const int Potion = 201, Bead = 101;

    private ServerHarness _harness = null!;
    private GameClient _client = null!;
    private string _session = "";

    /// <summary>
    /// On top of the market tables (whose default decorations take 20 % off Water's prices and add 50 % to its
    /// stock): one decoration of each effect a server number follows, priced in gold, gems and each ticket kind,
    /// a locked, an unlock-only and a hidden one; shelf levels 2 and 3 open at shop level 1, 4 at 3; capacity 2 at 1.
    /// </summary>
    private static void AddDecorationTables(JsonObject master)
    {
        // Must come first: the lines below look up its system, item, decoration and quest lists
        // and append to them. Tables that are assigned outright replace whatever was there.
        MarketAndQuestTests.AddMarketTables(master);
        ((JsonArray)master["systemList"]!).Add(JsonNode.Parse("""{ "key": "exchange_rate_ticket_to_orb", "value": 10 }"""));
        var items = (JsonArray)master["itemList"]!;
        foreach (var id in new[] { ShopTicket, WallTicket, FloorTicket })
        {
            items.Add(JsonNode.Parse($$"""{ "item_id": {{id}}, "item_type": 1, "item_category": 0, "item_priority": 9, "item_grade": 1, "price": 0, "item_popularity": 0, "sell_interval_second": 0, "element_type": 0, "element_num": 0, "is_rare": false }"""));
        }
        // These categories are the ticket's, not the decoration's. In the tests a carpet,
        // decoration category 8, is paid with the floor ticket of row 3, and a wall decoration,
        // category 6, with the wall ticket of row 2.
        master["decoTicketList"] = JsonNode.Parse($$"""
            [{"deco_category_id":1,"ticket_item_id":{{ShopTicket}}},{"deco_category_id":2,"ticket_item_id":{{WallTicket}}},{"deco_category_id":3,"ticket_item_id":{{FloorTicket}}}]
            """);
        var decos = (JsonArray)master["decoitemList"]!;
        // The currency is 1 for gold, 2 for gems and 3 for tickets. The raw effect is in
        // ten-thousandths, so 5000 is 50 % and 2000 is 20 %, and a target of -1 covers everything
        // where 1 names one category.
        void Deco(int id, int category, int currency, int price, int effect, int target, int raw, int level = 1, bool display = true, bool? requiresUnlock = null) =>
            decos.Add(JsonNode.Parse($$"""
                { "decoitem_id": {{id}}, "decoitem_category": {{category}}, "decoitem_value_type": {{currency}}, "decoitem_value": {{price}},
                  "decoitem_effect_type": {{effect}}, "decoitem_effect_type_column1": {{target}}, "decoitem_effect_type_column2": {{raw}},
                  "default_flag": false, "priority": {{id}}, "display_flag": {{(display ? "true" : "false")}}, "anim_type": 0,
                  "decoitem_unlock_shop_lv": {{level}}, "requires_unlock": {{(requiresUnlock is null ? "null" : "true")}}, "is_wall_deco_bring_forward": false }
                """));
        Deco(GoldCounter, 4, 1, 400, 2, 1, 5000);        // sell price of category 1 +50 %
        Deco(GemWindow, 3, 2, 30, 6, -1, 2000);          // every market 20 % cheaper
        Deco(TicketCarpet, 8, 3, 2, 7, 1, 5000);         // Water's stock +50 %
        Deco(TicketWallDeco, 6, 3, 1, 8, -1, 5000);      // explorations half the gold
        Deco(GoldSmall, 1, 1, 100, 9, -1, 5000);         // explorations half the time
        Deco(FasterShelf, 9, 1, 100, 1, -1, 5000);       // every category sells in half the time
        // This and the next two have no effect and exist to be refused. Each breaks one rule: shop
        // level 5 needed, unlock only, not displayed.
        Deco(LockedShelf, 9, 2, 10, 0, 0, 0, level: 5);
        Deco(UnlockOnlyFloor, 7, 1, 50, 0, 0, 0, requiresUnlock: true);
        Deco(HiddenEntrance, 2, 1, 10, 0, 0, 0, display: false);
        // Prices belong to the step into a level, so going from 1 to 3 costs 500 + 700. The table
        // ends at level 4, which lets a test ask for a level beyond it.
        master["shelfList"] = JsonNode.Parse("""
            [{ "id": 1, "shelf_lv": 1, "shelf_num": 4, "shelf_gold": 0, "default_flag": true, "shelf_unlock_lv": 1 },
             { "id": 2, "shelf_lv": 2, "shelf_num": 5, "shelf_gold": 500, "default_flag": false, "shelf_unlock_lv": 1 },
             { "id": 3, "shelf_lv": 3, "shelf_num": 6, "shelf_gold": 700, "default_flag": false, "shelf_unlock_lv": 1 },
             { "id": 4, "shelf_lv": 4, "shelf_num": 7, "shelf_gold": 900, "default_flag": false, "shelf_unlock_lv": 3 }]
            """);
        // Two levels only, so one step up is the most a new player can take and two steps run past
        // the table.
        master["capacityList"] = JsonNode.Parse("""
            [{ "id": 1, "capacity_lv": 1, "capacity_gold": 0, "capacity_num": 5, "default_flag": true, "capacity_unlock_lv": 1 },
             { "id": 2, "capacity_lv": 2, "capacity_gold": 400, "capacity_num": 8, "default_flag": false, "capacity_unlock_lv": 1 }]
            """);
        // A single interval level, so sales cannot move the player to another one and disturb the
        // intervals the tests compute.
        master["sellIntervalList"] = JsonNode.Parse("""[{ "interval_level": 1, "interval_exp": 0, "interval_rate": 10000, "item_category": 1 }]""");
        ((JsonArray)master["questList"]!).Add(JsonNode.Parse(
            """{ "quest_id": 50, "quest_priority": 5, "quest_story_flag": false, "quest_category": 2, "quest_clear_type": 15, "quest_clear_target_id": 0, "quest_clear_value": 3, "default_flag": true, "quest_unlock_type": 0, "quest_unlock_target_id": 0 }"""));
        // The undecorated run costs 100 gold and takes 10 minutes; the last test expects half of
        // both.
        master["explorationList"] = JsonNode.Parse("""
            [{ "exploration_id": 1, "exploration_minute": 10, "exploration_value_type": 1, "exploration_value": 100, "exploration_count": 2, "act_id": 1, "exploration_base_gem": 10, "default_flag": true, "unlock_event_id": 0 }]
            """);
        // With one act to choose and one drop behind it, the outcome does not hang on a random
        // choice between rows.
        master["explorationActList"] = JsonNode.Parse("""
            [{ "act_serial": 1, "act_id": 1, "act_categry": 1, "act_is_rare": false, "drop_id": 11, "weight": 1, "default_flag": true, "unlock_event_id": 0 }]
            """);
        master["explorationDropList"] = JsonNode.Parse("""[{ "drop_serial": 1, "drop_id": 11, "item_id": 101, "item_num": 1, "probability": 10000 }]""");
        master["explorationLevelList"] = JsonNode.Parse("""[{ "exploration_level": 1, "exploration_max": 1, "default_flag": true, "unlock_event_id": 0 }]""");
    }

    /// <summary>
    /// xUnit awaits this before each test, on a new instance. The server's time is set before the
    /// client syncs to it, and registration comes last because it needs the synced client and
    /// yields the session the helpers send.
    /// </summary>
    public async Task InitializeAsync()
    {
        _harness = await ServerHarness.StartAsync(AddDecorationTables);
        await _harness.SetServerTimeAsync(ServerHarness.NoonInJapan);
        _client = new GameClient(_harness);
        await _client.SyncClockAsync();
        _session = (await _client.RegisterAsync()).session_id!;
    }

    public Task DisposeAsync() => _harness.DisposeAsync().AsTask();

    /// <summary>
    /// The category travels with the id, so a test can send a pair that does not match and see it
    /// refused.
    /// </summary>
    private Task<DecoItemPurchaseResponse> Buy(params (DecorationItemCategory Category, int Id)[] decos) =>
        _client.PostAsync<DecoItemPurchaseResponse>(new DecoItemPurchaseRequest([.. decos.Select(d => new DecoItemData(d.Category, d.Id))]) { session_id = _session });

    /// <summary>
    /// An id of 0 asks for the category to be emptied.
    /// </summary>
    private Task<DecoItemPlaceResponse> Place(params (DecorationItemCategory Category, int Id)[] decos) =>
        _client.PostAsync<DecoItemPlaceResponse>(new DecoItemPlaceRequest([.. decos.Select(d => new DecoItemData(d.Category, d.Id))]) { session_id = _session });

    /// <summary>
    /// The argument is the number of levels to add, not the level to reach: 2 at level 1 leads to
    /// level 3.
    /// </summary>
    private Task<ShelfLevelResponse> ShelfLevel(int n) => _client.PostAsync<ShelfLevelResponse>(new ShelfLevelRequest(n) { session_id = _session });

    private Task<CapacityLevelResponse> CapacityLevel(int n) => _client.PostAsync<CapacityLevelResponse>(new CapacityLevelRequest(n) { session_id = _session });

    /// <summary>
    /// Takes bare JSON members without braces and appends them to the session id; an empty string
    /// adds no comma, which is how a body without its list is sent. HTTP 200 is expected even for
    /// refused calls, because the refusal stands in the body's status.
    /// </summary>
    private async Task<string> RawPost(string path, string fields)
    {
        var (http, body) = await _client.PostSignedAsync(path, $$"""{"session_id":"{{_session}}"{{(fields.Length > 0 ? "," + fields : "")}}}""");
        Assert.Equal(200, http);
        return body;
    }

    private async Task<int> RawStatus(string path, string fields) => GameClient.Status(await RawPost(path, fields));

    private async Task<T> Post<T>(string path, string fields) where T : BaseResponse => KestruneJson.Deserialize<T>(await RawPost(path, fields));

    /// <summary>
    /// Logs in again with the same session, so the data comes from a fresh answer and not from the
    /// call under test.
    /// </summary>
    private async Task<UserData> StateAsync() => (await _client.LoginAsync(_session)).user_data!;

    /// <summary>
    /// In the statuses asserted here a leading 1 means accepted and a leading 2 refused. The next
    /// three digits follow the call: 026 purchase, 027 placement, 028 capacity, 029 shelves.
    /// </summary>
    private static int Status(BaseResponse r) => GameClient.Status(r);

    /// <summary>
    /// Gives 0 both for an item that is missing and for one listed with a count of 0, so tests need
    /// not care which of the two a spent ticket becomes.
    /// </summary>
    private static int Owned(UserData data, int itemId) => data.items!.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;

    /// <summary>
    /// Changes the player behind the game's rules, in one transaction. The explicit Commit is
    /// required: TransactAsync drops the work of a callback that returns without it. The session
    /// must already belong to an account.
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

    /// <summary>Sets gold, free and paid gems and the three ticket counts.</summary>
    private Task Wallet(long gold, int freeGems, int paidGems, int shopTickets, int wallTickets, int floorTickets) => EditState(s =>
    {
        s.User = s.User!.CloneWith(freeGold: gold, freeGem: freeGems, paidGem: paidGems);
        // The old ticket entries are removed before the new ones are added, otherwise an item
        // would be listed twice. The player's other items stay.
        var items = (s.Items ?? []).Where(i => i.item_id is not (ShopTicket or WallTicket or FloorTicket)).ToList();
        items.Add(new Item(ShopTicket, shopTickets, 1, 0));
        items.Add(new Item(WallTicket, wallTickets, 1, 0));
        items.Add(new Item(FloorTicket, floorTickets, 1, 0));
        s.Items = items;
    });

    /// <summary>
    /// Moves the server first and then syncs the client again, which would otherwise go on sending
    /// calls with a time that lags by the seconds moved.
    /// </summary>
    private async Task MoveClockAsync(int seconds)
    {
        _harness.Server.Clock.Offset += TimeSpan.FromSeconds(seconds);
        await _client.SyncClockAsync();
    }

    [Fact]
    public async Task A_purchase_charges_each_currency_and_the_ticket_kind_of_each_category_and_owns_them_unplaced()
    {
        await Wallet(1500, freeGems: 20, paidGems: 20, shopTickets: 5, wallTickets: 1, floorTickets: 2);
        var bought = await Buy((DecorationItemCategory.Counter, GoldCounter), (DecorationItemCategory.Window, GemWindow),
            (DecorationItemCategory.Carpet, TicketCarpet), (DecorationItemCategory.WallDeco, TicketWallDeco));
        Assert.Equal(1_026_001, Status(bought));
        var data = bought.user_data!;
        // Gold falls by 400 from 1500. The window costs 30 gems: the 20 free ones go first, then
        // 10 of the 20 paid ones.
        Assert.Equal((1100L, 0, 10), (data.user!.free_gold, data.user.free_gem, data.user.paid_gem));
        // The carpet takes both floor tickets and the wall decoration the one wall ticket. The 5
        // shop tickets stay, which shows that a ticket of another kind is not used.
        Assert.Equal((5, 0, 0), (Owned(data, ShopTicket), Owned(data, WallTicket), Owned(data, FloorTicket)));
        Assert.Equal([GoldCounter, GemWindow, TicketCarpet, TicketWallDeco],
            data.decoitems!.Where(d => d.decoitem_id > 20).Select(d => d.decoitem_id));
        Assert.All(data.decoitems!.Where(d => d.decoitem_id > 20), d => Assert.Equal(0, d.is_placed));
        // Counts decorations, not calls: one request with four entries makes 4.
        Assert.Equal(4, data.decoitem_purchase!.purchase_count);

        // Stored as answered: the next login reads the same.
        var state = await StateAsync();
        // Read back through a login, so an answer computed correctly but not saved would fail
        // here.
        Assert.Equal(1100L, state.user!.free_gold);
        Assert.Contains(state.decoitems!, d => d.decoitem_id == TicketWallDeco);
    }

    [Fact]
    public async Task Gems_cover_missing_gold_and_tickets_at_the_exchange_rates()
    {
        // 350 gold for 400: 50 short, one gem buys 100 gold, so 300 gold and 1 gem are taken.
        await Wallet(350, freeGems: 5, paidGems: 0, shopTickets: 0, wallTickets: 0, floorTickets: 1);
        var gold = await Buy((DecorationItemCategory.Counter, GoldCounter));
        Assert.Equal(1_026_001, Status(gold));
        Assert.Equal((50L, 4), (gold.user_data!.user!.free_gold, gold.user_data.user.free_gem));

        // One floor ticket for two: the other costs 10 gems, which 4 do not cover, so nothing is bought.
        Assert.Equal(2_026_013, Status(await Buy((DecorationItemCategory.Carpet, TicketCarpet))));
        // The same purchase as the one just refused, now with 4 free and 6 paid gems. Together
        // they are exactly the 10 that the missing ticket costs, and the ticket at hand is used up
        // as well.
        await Wallet(50, freeGems: 4, paidGems: 6, shopTickets: 0, wallTickets: 0, floorTickets: 1);
        var tickets = await Buy((DecorationItemCategory.Carpet, TicketCarpet));
        Assert.Equal(1_026_001, Status(tickets));
        Assert.Equal((0, 0, 0), (tickets.user_data!.user!.free_gem, tickets.user_data.user.paid_gem, Owned(tickets.user_data, FloorTicket)));
    }

    [Fact]
    public async Task Purchases_the_state_does_not_back_are_refused_and_change_nothing()
    {
        // Gold is ample while gems and tickets are zero, so a refusal of a gold-priced item cannot
        // be for lack of money. The locked shelf costs gems the player lacks, yet expects the shop
        // level status, so that rule has to be checked before the price.
        await Wallet(1500, freeGems: 0, paidGems: 0, shopTickets: 0, wallTickets: 0, floorTickets: 0);
        (string Why, Func<Task<int>> Send, int Status)[] cases =
        [
            ("unknown id", async () => Status(await Buy((DecorationItemCategory.Floor, 99))), 2_026_010),
            ("forged category", async () => Status(await Buy((DecorationItemCategory.Floor, GoldCounter))), 2_026_010),
            ("not displayed", async () => Status(await Buy((DecorationItemCategory.Entrance, HiddenEntrance))), 2_026_010),
            ("listed twice", async () => Status(await Buy((DecorationItemCategory.SmallDecoItem, GoldSmall), (DecorationItemCategory.SmallDecoItem, GoldSmall))), 2_026_010),
            ("shop level too low", async () => Status(await Buy((DecorationItemCategory.Shelf, LockedShelf))), 2_026_011),
            ("only ever received", async () => Status(await Buy((DecorationItemCategory.Floor, UnlockOnlyFloor))), 2_026_011),
            ("owned already", async () => Status(await Buy((DecorationItemCategory.Counter, 11))), 2_026_012),
            ("gems are never covered by gold", async () => Status(await Buy((DecorationItemCategory.Window, GemWindow))), 2_026_013),
            ("one short item refuses the whole list", async () => Status(await Buy((DecorationItemCategory.Counter, GoldCounter), (DecorationItemCategory.Window, GemWindow))), 2_026_013),
            ("no list", () => RawStatus("decoitem/purchase", ""), 2_026_001),
            ("unknown category", () => RawStatus("decoitem/purchase", "\"decoitems\":[{\"decoitem_category\":12,\"decoitem_id\":21}]"), 2_026_001),
        ];
        // The cases hold delegates, so each request is sent here, one after another on the same
        // player. One that wrongly succeeded would also show in the state checked after the loop.
        foreach (var (why, send, status) in cases)
        {
            var actual = await send();
            Assert.True(status == actual, $"{why}: {actual}");
        }
        var state = await StateAsync();
        Assert.Equal(1500L, state.user!.free_gold);
        // Only the two decorations every new player here starts with. The counter from the refused
        // list is missing although its gold was there, so a list is bought whole or not at all.
        Assert.Equal([11, 12], state.decoitems!.Select(d => d.decoitem_id));
        Assert.Equal(0, state.decoitem_purchase!.purchase_count);
    }

    [Fact]
    public async Task Placing_sets_owned_decorations_by_category_and_only_three_categories_may_be_empty()
    {
        await Wallet(1500, freeGems: 30, paidGems: 0, shopTickets: 0, wallTickets: 0, floorTickets: 2);
        // Pays 400 gold and two floor tickets. The answer is not checked, but the placement below
        // needs both decorations to be owned.
        await Buy((DecorationItemCategory.Counter, GoldCounter), (DecorationItemCategory.Carpet, TicketCarpet));
        var carpet = await Place((DecorationItemCategory.Counter, GoldCounter), (DecorationItemCategory.Carpet, TicketCarpet));
        Assert.Equal(1_027_001, Status(carpet));
        // Wallpaper 12 was not in the request and stays: a placement changes only the categories
        // it lists.
        Assert.Equal([(DecorationItemCategory.Counter, GoldCounter), (DecorationItemCategory.Wallpaper, 12), (DecorationItemCategory.Carpet, TicketCarpet)],
            carpet.user_data!.placed_decoitems!.Select(p => (p.decoitem_category, p.decoitem_id)));
        // Placing the new counter takes the old one, 11, off without being asked, since a category
        // shows one decoration at a time.
        Assert.Equal([(11, 0), (12, 1), (GoldCounter, 1), (TicketCarpet, 1)], carpet.user_data.decoitems!.Select(d => (d.decoitem_id, d.is_placed)));

        // Empties the carpet and puts the default counter back in one request.
        var emptied = await Place((DecorationItemCategory.Carpet, 0), (DecorationItemCategory.Counter, 11));
        Assert.Equal(1_027_001, Status(emptied));
        // An emptied category disappears from the list; it is not kept as an entry with id 0.
        Assert.Equal([(DecorationItemCategory.Counter, 11), (DecorationItemCategory.Wallpaper, 12)],
            emptied.user_data!.placed_decoitems!.Select(p => (p.decoitem_category, p.decoitem_id)));
        Assert.Equal([(11, 1), (12, 1), (GoldCounter, 0), (TicketCarpet, 0)], emptied.user_data.decoitems!.Select(d => (d.decoitem_id, d.is_placed)));

        (string Why, Func<Task<int>> Send, int Status)[] cases =
        [
            ("not owned", async () => Status(await Place((DecorationItemCategory.Window, GemWindow))), 2_027_010),
            ("unknown id", async () => Status(await Place((DecorationItemCategory.Window, 99))), 2_027_010),
            ("other category", async () => Status(await Place((DecorationItemCategory.Window, GoldCounter))), 2_027_011),
            ("empty counter", async () => Status(await Place((DecorationItemCategory.Counter, 0))), 2_027_012),
            ("empty wallpaper", async () => Status(await Place((DecorationItemCategory.Wallpaper, 0))), 2_027_012),
            ("category twice", async () => Status(await Place((DecorationItemCategory.Counter, 11), (DecorationItemCategory.Counter, GoldCounter))), 2_027_013),
            ("no list", () => RawStatus("decoitem/place", ""), 2_027_001),
        ];
        foreach (var (why, send, status) in cases)
        {
            var actual = await send();
            Assert.True(status == actual, $"{why}: {actual}");
        }
        // Each refused request left the placement as the last accepted one made it.
        Assert.Equal([(DecorationItemCategory.Counter, 11), (DecorationItemCategory.Wallpaper, 12)],
            (await StateAsync()).placed_decoitems!.Select(p => (p.decoitem_category, p.decoitem_id)));
    }

    [Fact]
    public async Task A_level_up_charges_the_levels_on_the_way_adds_shelves_and_counts_the_level_quest()
    {
        // The 1500 gold must survive the refusals, since the accepted level-up afterwards is
        // checked against it. Two cases are less plain: int.MaxValue added to level 1 would
        // overflow an int and must still count as past the table, and three levels cost 2100 gold
        // but expect the shop level status, not the one for money.
        await Wallet(1500, freeGems: 0, paidGems: 0, shopTickets: 0, wallTickets: 0, floorTickets: 0);
        (string Why, Func<Task<int>> Send, int Status)[] refused =
        [
            ("no levels", async () => Status(await ShelfLevel(0)), 2_029_010),
            ("negative levels", async () => Status(await ShelfLevel(-3)), 2_029_010),
            ("past the table", async () => Status(await ShelfLevel(4)), 2_029_011),
            ("huge count", async () => Status(await ShelfLevel(int.MaxValue)), 2_029_011),
            ("level 4 needs shop level 3", async () => Status(await ShelfLevel(3)), 2_029_012),
            ("capacity past the table", async () => Status(await CapacityLevel(2)), 2_028_011),
        ];
        foreach (var (why, send, status) in refused)
        {
            var actual = await send();
            Assert.True(status == actual, $"{why}: {actual}");
        }

        var shelves = await ShelfLevel(2);
        Assert.Equal(1_029_001, Status(shelves));
        var data = shelves.user_data!;
        Assert.Equal((3, 1500L - 500 - 700), (data.user!.shelf_level, data.user.free_gold));
        // Level 3 has six shelves in the table, and they are numbered from 1 without a gap.
        Assert.Equal([1, 2, 3, 4, 5, 6], data.shelves!.Select(s => s.shelf_id));
        // The quest's count is the level reached, 3, not the two levels that were bought.
        Assert.Equal(3, data.quests!.Single(q => q.quest_id == 50).count);

        // 300 gold for a 400 gold capacity level and no gems: refused; one gem covers the 100 missing.
        Assert.Equal(2_028_013, Status(await CapacityLevel(1)));
        // 300 gold and one gem worth 100 make exactly the 400 needed, so both end at zero.
        await EditState(s => s.User = s.User!.CloneWith(freeGem: 1));
        var capacity = await CapacityLevel(1);
        Assert.Equal(1_028_001, Status(capacity));
        Assert.Equal((2, 0L, 0), (capacity.user_data!.user!.capacity_level, capacity.user_data.user.free_gold, capacity.user_data.user.free_gem));
        var state = await StateAsync();
        Assert.Equal((3, 2), (state.user!.shelf_level, state.user.capacity_level));
    }

    [Fact]
    public async Task A_purchase_changes_sell_price_interval_market_price_and_stock_and_exploration_cost_and_time_at_once()
    {
        // The six decorations bought below cost 600 gold, 30 gems, two floor tickets and one wall
        // ticket, so gems and tickets come out even and no exchange rate enters the sums.
        await Wallet(5000, freeGems: 30, paidGems: 0, shopTickets: 0, wallTickets: 1, floorTickets: 2);
        // Taken before the shelf is stocked, because the shelf's end and the later sale times are
        // reckoned from it.
        var t0 = _harness.Server.Clock.UnixSeconds;
        // One shelf of potions (price 120, one every 30 s): the first sells at t0 + 30 at the old price.
        await EditState(s =>
        {
            var shelves = (s.Shelves ?? []).Where(x => x.shelf_id != 1).ToList();
            // Five potions at 30 seconds apiece sell out at t0 + 150. The entry replaces shelf 1
            // and leaves the other shelves alone.
            shelves.Insert(0, new Shelf(Potion, 5, 1, 30, t0 + 150));
            s.Shelves = shelves;
            s.Items = [.. (s.Items ?? []).Where(i => i.item_id != Potion), new Item(Potion, 0, 1, 0)];
        });
        // The base stock is 3, and the default decoration's 50 % makes 4.5, answered as 5.
        Assert.Equal(5, (await Post<MarketItemResponse>("market/market_items", "")).market_items!.Single(i => i.lineup_item_id == 101).stock);
        // At t0 + 45 one potion is sold and the second is halfway through its 30 seconds, so the
        // purchase falls in the middle of a sale.
        await MoveClockAsync(45);

        var bought = await Buy((DecorationItemCategory.Counter, GoldCounter), (DecorationItemCategory.Window, GemWindow),
            (DecorationItemCategory.Carpet, TicketCarpet), (DecorationItemCategory.WallDeco, TicketWallDeco),
            (DecorationItemCategory.SmallDecoItem, GoldSmall), (DecorationItemCategory.Shelf, FasterShelf));
        Assert.Equal(1_026_001, Status(bought));
        // Settled at the old price first; the next potion still sells at t0 + 60, the rest every 15 s.
        Assert.Equal(120, bought.user_data!.shop!.pooling_gold);
        var shelf = bought.user_data.shelves!.Single(s => s.shelf_id == 1);
        // Four potions are left. The one under way keeps its time of t0 + 60 and the other three
        // follow 15 seconds apart, which ends at t0 + 105.
        Assert.Equal((4, 15, t0 + 60 + 3 * 15), (shelf.stock, shelf.sell_interval, shelf.SoldOutAt));

        // Brings the clock to t0 + 60, the moment the second potion sells.
        await MoveClockAsync(15);
        var sale = await _client.PostAsync<ShopSaleResponse>(new ShopSaleRequest(true) { session_id = _session });
        // The second potion alone at the new price, 120 plus 50 %. The 120 settled earlier is not
        // part of this number.
        Assert.Equal(180, sale.free_gold);

        // Water: 20 % off by default and 20 % more from the window; stock 3 + 50 % + 50 %.
        var list = await Post<MarketItemResponse>("market/market_items", "");
        // The two bonuses add up to 100 % of the base 3, giving 6; multiplied one after the other
        // they would give 6.75.
        Assert.Equal(6, list.market_items!.Single(i => i.lineup_item_id == 101).stock);
        // Read after the sale, so the two charges below can be checked as differences, whatever
        // the sale paid in.
        var goldBefore = (await StateAsync()).user!.free_gold;
        var market = await Post<MarketItemPurchaseResponse>("market/market_items/purchase",
            "\"market_id\":1,\"lineup_item_id\":101,\"is_movie_reward\":false,\"item_num\":1");
        // One Water costs 6 gold once both reductions apply.
        Assert.Equal(goldBefore - 6, market.user_data!.user!.free_gold);

        var start = await _client.PostAsync<ExplorationStartResponse>(new ExplorationStartRequest(1) { session_id = _session });
        // The exploration's 100 gold is halved to 50 by the wall decoration, on top of the 6
        // already spent.
        Assert.Equal(goldBefore - 6 - 50, start.user_data!.user!.free_gold);
        var run = start.user_data.explorations!.Single();
        // Half of the 10 minutes in the table, from the small decoration, compared in seconds.
        Assert.Equal(5 * 60, run.complete_at - run.start_at);
    }
}
