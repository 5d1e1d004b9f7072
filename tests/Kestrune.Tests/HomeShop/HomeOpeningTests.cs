/*
 * Tests what the home model does when a player enters the shop, run against a headless shell with
 * scripted server answers. Most of the tests that open the shop follow one path: set the player's
 * state and the stored first visit, queue the answers, open the model, then compare the logged
 * state names, the requests sent and the merged user data. Some waits end only when the test acts,
 * by returning control, clicking a dialog button or stepping frames. Others call the day clock,
 * the refill state or the sold-out calculation directly. Player data, master data, the transport
 * and the server clock are static, so the fixture must exist before any of them is used.
 */
using System.Globalization;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using static Kestrune.Tests.HomeShop.HomeFixture;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.HomeShop;

using HomeModel = Kestrune.Home.HomeModel;
using Shelf = Kestrune.UserDatas.Shelf;

/// <summary>The opening queue of each visit, the day clock, the automatic refill and the sold-out moment.</summary>
[Collection(GameDataCollection.Name)]
public sealed class HomeOpeningTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own fixture,
    /// with fresh master data and the server clock back at Start.
    /// </summary>
    private readonly HomeFixture _f = new();

    /// <summary>
    /// Puts the static services, clock and data back; without it the next test class would run on
    /// this test's transport and time.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the path of the queue from the info log: lines that start with the state prefix, with
    /// the prefix cut off, in the order logged. The log builds up over a test, so a test that opens
    /// a second model clears it first.
    /// </summary>
    private List<string> States() =>
        _f.Shell.Lines(LogLevel.Info).Where(l => l.StartsWith(HomeModel.SetStateLogPrefix, StringComparison.Ordinal))
            .Select(l => l[HomeModel.SetStateLogPrefix.Length..]).ToList();

    /// <summary>
    /// Queues one successful post-login answer. The shop part sits beside user_data, not in it, so
    /// it is passed as extra text with its own leading comma. By default it reports sales of 300 as
    /// a new record.
    /// </summary>
    private void PostLoginAnswer(string userData, string shop = """{"last_login_day_info": {"total_sales": {"sales": 300, "is_new_record": true}}}""") =>
        _f.Transport.Answers.Enqueue(() => Answer<PostLoginResponse>(ApiResponseState.StateOk, 1012001, userData, ",\"shop\": " + shop));

    /// <summary>
    /// Makes a model and starts its opening. The call returns when the queue has finished or has
    /// stopped at a wait, so a test may have to return control or step frames afterwards.
    /// </summary>
    private HomeModel Open(Action<HomeModel>? bind = null, UserLoginResponse? login = null)
    {
        var model = _f.NewModel(m =>
        {
            // The login answer and the test's callbacks must be in place before AfterSubscription,
            // because states run during that call and their callbacks would otherwise be missed.
            m.UserLoginResponse = login;
            bind?.Invoke(m);
        });
        // On the engine's main-thread context, as the presenter runs it: the states' waits resume in the frames.
        _f.Shell.Host.Invoke(model.AfterSubscription);
        return model;
    }

    /// <summary>
    /// Writes the stored first visit directly. The time must already have the five hours taken off,
    /// and it is written in the invariant culture so that it reads back the same under any system
    /// locale.
    /// </summary>
    private static void StoreFirstVisit(DateTime adjustedJapanTime) =>
        LocalDataWrapper.SetStringEncrypted(DailyResetTimeService.PreviousLoginKeyEncrypted, adjustedJapanTime.ToString(CultureInfo.InvariantCulture));

    /// <summary>Japan time now minus the five hours of the day start.</summary>
    private DateTime AdjustedNow => ServerTime.CurrentTimeJpn!.Value.AddHours(-5);

    [Fact]
    public void A_first_visit_ever_reports_to_the_server_and_goes_live_with_the_post_login_state_merged()
    {
        // Nothing is stored as an earlier visit here, which is what makes this a first day.
        Player([_f.Placed(1, Tonic, 5, 15), Empty(2), Empty(3), Empty(4)]);
        // The empty events list matters: merged over the story's event at the end, it would wipe
        // that event out, and the check on event 1 would fail.
        PostLoginAnswer("""{"user": {"free_gold": 555, "shop_level": 1, "shelf_level": 4, "capacity_level": 1, "login_days": 1}, "events": []}""");
        var blur = new List<bool>();
        // The story waiting at the shop reports its event; the post-login state, older, must not take it back.
        HomeNeighbours.TryStartEvent = (_, _, done) =>
        {
            UserData.UpdateUserData(Protocol.KestruneJson.Deserialize<UserData>("""{"events": [{"event_id": 1}]}"""));
            done();
        };
        var model = Open(m => m.OnSetIsBlurCanvasActive = blur.Add);
        Assert.Equal([1], UserData.Instance!.events!.Select(e => e.event_id));

        // A first visit has no shop-close report, sales-level check or refill, so the queue runs
        // to its end without the test returning control.
        Assert.Equal(["HomeModelStateDisplayLoginBonus", "HomeModelCheckNewsState", "HomeModelPostLoginState", "HomeModelStatePlayStory"], States());
        Assert.IsType<PostLoginRequest>(Assert.Single(_f.Transport.Sent));
        Assert.True(model.IsOpeningComplete);
        Assert.True(model.IsShelfItemCalculationEnabled);
        Assert.Equal(555, UserData.Instance!.user!.free_gold);
        Assert.Equal([true, false], blur);
        // The stored visit is written during the opening, so the same clock now counts as neither
        // a first nor a new day.
        Assert.False(DailyResetTimeService.IsFirstDay());
        Assert.False(DailyResetTimeService.IsNewDay());
    }

    [Fact]
    public void A_later_visit_the_same_day_only_rereads_the_register_and_a_tutorial_skips_the_queue()
    {
        // Placed 20 s ago at 15 s a unit, the shelf has had time to sell one of its five units, so
        // the register has a sale to show.
        Player([_f.Placed(1, Tonic, 5, 15, secondsAgo: 20), Empty(2), Empty(3), Empty(4)]);
        // Marks today as already visited; without this the queue would take the first-visit path
        // and send a post-login request.
        DailyResetTimeService.UpdateFirstLoginTimeToday();
        var register = new List<bool>();
        var blur = new List<bool>();
        var model = Open(m =>
        {
            m.OnIsSaleInRegister = register.Add;
            m.OnSetIsBlurCanvasActive = blur.Add;
        });
        Assert.Equal(["HomeModelCheckRegisterChangeState", "HomeModelStatePlayStory"], States());
        Assert.Equal([true], register);
        Assert.Equal([false], blur); // the story step only hides it
        Assert.True(model.IsOpeningComplete);
        Assert.Empty(_f.Transport.Sent);

        // Drops the first model's state lines, so that the empty list below speaks for the
        // tutorial's model alone.
        _f.Shell.ClearLog();
        _f.TutorialRunning = true;
        var tutorial = Open();
        Assert.Empty(States());
        Assert.True(tutorial.IsOpeningComplete);
    }

    /// <summary>
    /// The day is compared after taking five hours off. 05:10 on 1 March becomes 00:10; 04:59 the
    /// next morning becomes 23:59 on 1 March, still the same day, while 05:00 becomes 00:00 on 2
    /// March, a new one. In the third row 04:59 falls back to 28 February, so one minute later is a
    /// new day.
    /// </summary>
    [Theory]
    [InlineData("2027-03-01 05:10", "2027-03-02 04:59", false)] // the same game day
    [InlineData("2027-03-01 05:10", "2027-03-02 05:00", true)]
    [InlineData("2027-03-01 04:59", "2027-03-01 05:00", true)]
    [InlineData("2027-03-01 05:00", "2027-03-01 23:59", false)]
    public void The_game_day_turns_at_five_in_japan(string first, string later, bool newDay)
    {
        // The parsed time has no zone of its own, so the nine-hour offset makes it Japan time
        // whatever zone the test machine is in.
        static long JapanSeconds(string text) =>
            new DateTimeOffset(DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), TimeSpan.FromHours(9)).ToUnixTimeSeconds();
        ServerTime.SetTime(0, 0, JapanSeconds(first));
        DailyResetTimeService.UpdateFirstLoginTimeToday();
        ServerTime.SetTime(0, 0, JapanSeconds(later));
        Assert.Equal(newDay, DailyResetTimeService.IsNewDay());
        Assert.False(DailyResetTimeService.IsFirstDay());
        // The five-hour shift serves only to find the day; the first login time reads back as the
        // real Japan time.
        Assert.Equal(DateTime.ParseExact(first, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), DailyResetTimeService.ActualFirstLoginTimeTodayJpn);
    }

    [Fact]
    public void Nothing_stored_is_a_first_day_and_the_old_plain_key_is_carried_over()
    {
        Assert.True(DailyResetTimeService.IsFirstDay());
        Assert.True(DailyResetTimeService.IsNewDay());
        // Only the plain key is set here. The day checks that follow find it and also store it
        // under the encrypted key, which the two checks after them confirm.
        LocalDataWrapper.SetString(DailyResetTimeService.PreviousLoginKey, AdjustedNow.ToString(CultureInfo.InvariantCulture));
        Assert.False(DailyResetTimeService.IsFirstDay());
        Assert.False(DailyResetTimeService.IsNewDay());
        Assert.False(string.IsNullOrEmpty(LocalDataWrapper.GetString(DailyResetTimeService.PreviousLoginKeyEncrypted)));
        Assert.NotEqual(LocalDataWrapper.GetString(DailyResetTimeService.PreviousLoginKey), LocalDataWrapper.GetString(DailyResetTimeService.PreviousLoginKeyEncrypted));
        LocalDataWrapper.SetString(DailyResetTimeService.PreviousLoginKey, "");
        DailyResetTimeService.Reset();
        Assert.True(DailyResetTimeService.IsFirstDay());
        // A stored value that decrypts but does not parse as a date counts as no visit at all, and
        // does not throw.
        LocalDataWrapper.SetStringEncrypted(DailyResetTimeService.PreviousLoginKeyEncrypted, "not a date");
        Assert.True(DailyResetTimeService.IsFirstDay());
    }

    [Fact]
    public void A_new_day_reports_shows_levels_refills_then_goes_live_and_a_failed_post_login_keeps_the_day()
    {
        // Yesterday: shelf 1 sold out, shelf 2 empty; tonic went from sales level 1 to 2 over the night.
        var login = KestruneSalesLogin();
        // Tonic's 12 experience lies between the 10 needed for level 2 and the 30 for level 3,
        // though its level still reads 1. The record of 100 is the old best that the report must
        // show beside the new total.
        Player([new Shelf(Tonic, 0, 1, 15, _f.Now - 600), Empty(2), Empty(3), Empty(4)],
            [new UserItem(Tonic, 7, 1, 12), new UserItem(Stew, 2, 1, 0), new UserItem(Herb, 9, 1, 0)],
            record: new SaleRecord { total_sales_record = 100 });
        StoreFirstVisit(AdjustedNow.AddDays(-1));

        // The first try fails: the queue stops, the day stays new.
        _f.Transport.Answers.Enqueue(() => Answer<PostLoginResponse>(ApiResponseState.ApiError, 2012001));
        var failed = Open(login: login);
        Assert.False(failed.IsOpeningComplete);
        // The day is marked as visited only after a good post-login answer, so the next opening
        // tries the whole report again.
        Assert.True(DailyResetTimeService.IsNewDay());
        Assert.Single(_f.Dialogs.History);

        // The next try gets the report, the sales-level list, the refill and the level-ups.
        _f.Shell.ClearLog();
        _f.Transport.Sent.Clear();
        PostLoginAnswer("""
            {"user": {"free_gold": 100, "shop_level": 1, "shelf_level": 4, "capacity_level": 1, "login_days": 4},
             "items": [{"item_id": 7, "item_num": 7, "interval_level": 2, "interval_exp": 12}, {"item_id": 8, "item_num": 2, "interval_level": 1}],
             "shelves": [{"shelf_id": 1, "item_id": 7, "stock": 0, "sell_interval": 15}, {"shelf_id": 2}, {"shelf_id": 3}, {"shelf_id": 4}]}
            """);
        // Both shelves run out at the same moment: 5 units at 12 s and 2 units at 30 s each take
        // 60 s. Tonic's interval is already the faster one of level 2.
        _f.Transport.Answers.Enqueue(() => Answer<ShopUpdateResponse>(ApiResponseState.StateOk, ShopUpdateResponse.Success, $$"""
            {"items": [{"item_id": 7, "item_num": 2, "interval_level": 2}, {"item_id": 8, "item_num": 0, "interval_level": 1}],
             "shelves": [{"shelf_id": 1, "item_id": 7, "stock": 5, "sell_interval": 12, "sold_out_at": {{_f.Now + 60}}},
                         {"shelf_id": 2, "item_id": 8, "stock": 2, "sell_interval": 30, "sold_out_at": {{_f.Now + 60}}},
                         {"shelf_id": 3}, {"shelf_id": 4}]}
            """));
        SaleInfo? report = null;
        IReadOnlyList<SalesLevelUpData>? levels = null;
        // Answers the dialog at once, so the queue goes straight on to the refill in the same
        // call.
        HomeNeighbours.DisplaySalesLevelDialog = (list, done) => { levels = list; done(); };
        var notices = 0;
        var model = Open(m =>
        {
            m.OnUpdateSalesReport = r => report = r;
            m.OnDisplayShelfAutoRefillNotification = () => notices++;
        }, login);

        // The queue stops at the shop-close report and goes on only when control is returned, so
        // the later states are not logged yet.
        Assert.Equal(["HomeModelStateDisplayLoginBonus", "HomeModelCheckNewsState", "HomeModelPostLoginState", "HomeModelStateDisplayShopClose"], States());
        // The values come from three places: the login day from the answer's user, the total and
        // its record flag from the answer's shop part, and the 100 from the player's record before
        // the answer.
        Assert.Equal((4, 300L, true, 100L), (report!.LoginDayNum, report.TotalSales, report.IsTotalSalesNewRecord, report.TotalSalesBefore));
        _f.Shell.Host.Invoke(model.ReturnControl); // the report closes

        var row = Assert.Single(levels!);
        // Level 2 has a rate of 8000 in 10000, so 15 s becomes 12 s. Stew stays at level 1 and
        // gets no row.
        Assert.Equal((2, 15f, 12f), (row.IntervalLevel, row.PreviousIntervalSeconds, row.NewIntervalSeconds));
        var refill = Assert.IsType<ShopUpdateRequest>(_f.Transport.Sent.Last());
        // Tonic goes back up to the capacity of 5 although 7 are owned, and Stew fills shelf 2
        // with all 2 it has. Shelves left without an item are still sent, as item 0 with stock 0.
        Assert.Equal([(1, Tonic, 5), (2, Stew, 2), (3, 0, 0), (4, 0, 0)], refill.shelves!.Select(s => (s.shelf_id, s.item_id, s.stock)));
        Assert.True(refill.skip_shop_update_quest_count);
        Assert.Equal(1, notices);
        Assert.Equal(_f.Now + 60, HomeFooterAndLocalNotification.ShopSoldOutAt);
        Assert.False(model.IsOpeningComplete); // the notice holds the queue for 3.495 s

        // Just longer than the notice, so the remaining states run within this step.
        _f.Shell.Host.Step(3.6f);
        Assert.True(model.IsOpeningComplete);
        // Skips the four states already checked before the report closed.
        Assert.Equal(["HomeModelSalesLevelCheckState", "HomeModelStateRefillShelves", "HomeModelLevelUpState", "HomeModelStatePlayStory"], States().Skip(4));
        // The refilled shelves stay: the post-login state merged at the end leaves items and shelves alone.
        Assert.Equal([5, 2, 0, 0], UserData.Instance!.shelves!.Select(s => s.stock));
        Assert.Equal(4, UserData.Instance.user!.login_days);
        Assert.False(DailyResetTimeService.IsNewDay());
    }

    [Fact]
    public void A_raised_sales_level_opens_its_dialog_and_the_refill_waits_for_its_ok_and_keeps_its_rating()
    {
        // The real wiring: no fake replaces the dialog.
        var login = KestruneSalesLogin();
        Player([new Shelf(Tonic, 0, 1, 15, _f.Now - 600), Empty(2), Empty(3), Empty(4)],
            [new UserItem(Tonic, 7, 1, 12), new UserItem(Stew, 2, 1, 0)]);
        StoreFirstVisit(AdjustedNow.AddDays(-1));
        // The night emptied the shelves: the post-login answer rates them 0; the refill's answer rates the new lineup.
        PostLoginAnswer("""
            {"user": {"free_gold": 100, "shop_level": 1, "shelf_level": 4, "capacity_level": 1, "login_days": 4},
             "items": [{"item_id": 7, "item_num": 7, "interval_level": 2, "interval_exp": 12}, {"item_id": 8, "item_num": 2, "interval_level": 1}],
             "shelves": [{"shelf_id": 1, "item_id": 7, "stock": 0, "sell_interval": 15}, {"shelf_id": 2}, {"shelf_id": 3}, {"shelf_id": 4}],
             "display_item_rank": {"rating": 0}}
            """);
        // The rating of 67 differs from the 0 in the answer before it, so the last checks can tell
        // which of the two answers was kept.
        _f.Transport.Answers.Enqueue(() => Answer<ShopUpdateResponse>(ApiResponseState.StateOk, ShopUpdateResponse.Success, $$"""
            {"items": [{"item_id": 7, "item_num": 2, "interval_level": 2}, {"item_id": 8, "item_num": 0, "interval_level": 1}],
             "shelves": [{"shelf_id": 1, "item_id": 7, "stock": 5, "sell_interval": 12, "sold_out_at": {{_f.Now + 60}}},
                         {"shelf_id": 2, "item_id": 8, "stock": 2, "sell_interval": 30, "sold_out_at": {{_f.Now + 60}}},
                         {"shelf_id": 3}, {"shelf_id": 4}],
             "display_item_rank": {"rating": 67} }
            """));
        var model = Open(login: login);
        _f.Shell.Host.Invoke(model.ReturnControl); // the report closes
        // Gives the real dialog frames to be built and shown before it is looked up.
        _f.Shell.Host.StepFrames(30);

        var dialog = Assert.Single(EngineObject.FindObjectsOfType<CommonDialogSalesLevelUpdateModel>());
        var row = Assert.Single(dialog.Body!);
        Assert.Equal((2, 15f, 12f), (row.IntervalLevel, row.PreviousIntervalSeconds, row.NewIntervalSeconds));
        // No refill request may go out while the dialog is open; the queue must still stand in the
        // sales-level state.
        Assert.DoesNotContain(_f.Transport.Sent, r => r is ShopUpdateRequest);
        Assert.IsType<HomeModelSalesLevelCheckState>(model.CurrentState);

        // The click runs on the shell's main-thread context, as a player's would, and the frames
        // after it let the dialog close and the refill be sent.
        _f.Shell.Host.Invoke(() => dialog.OnClickButton(dialog.ButtonArray![0]));
        _f.Shell.Host.StepFrames(30);
        Assert.Contains(_f.Transport.Sent, r => r is ShopUpdateRequest);
        Assert.Empty(EngineObject.FindObjectsOfType<CommonDialogSalesLevelUpdateModel>());
        _f.Shell.Host.Step(3.6f);
        Assert.True(model.IsOpeningComplete);
        // The header's rating is the one of the shelves as they stand after the refill, not the night's.
        Assert.Equal(67, UserData.Instance!.display_item_rank!.rating);
        Assert.Equal([5, 2, 0, 0], UserData.Instance.shelves!.Select(s => s.stock));
        Assert.Equal(4, UserData.Instance.user!.login_days);
    }

    /// <summary>
    /// The sales levels as they were at login, the "before" side of the comparison. Both items are
    /// at level 1, so an answer with Tonic at level 2 gives one row and none for Stew.
    /// </summary>
    private static UserLoginResponse KestruneSalesLogin() => Protocol.KestruneJson.Deserialize<UserLoginResponse>(
        """{"user_data": {"items": [{"item_id": 7, "item_num": 7, "interval_level": 1}, {"item_id": 8, "item_num": 2, "interval_level": 1}]}}""");

    /// <summary>
    /// Each row gives the owned items as JSON pairs of item id and count, then the shelves and the
    /// expected request as (shelf id, item id, stock). An empty expectation means that no request
    /// is sent. In the last row Stew returns to shelf 1 with its 3 units, Tonic's shelf is sent
    /// unchanged, and shelf 3 stays empty because both items already stand on a shelf.
    /// </summary>
    public static TheoryData<string, (int, int, int)[], (int, int, int)[]> RefillCases => new()
    {
        // Stocked shelves: nothing to do.
        { "[[7, 3]]", [(1, Tonic, 3), (2, Stew, 1)], [] },
        // Sold out with 7 owned and capacity 5: five of the same item; the empty one gets the best other item.
        { "[[7, 7], [8, 4]]", [(1, Tonic, 0), (2, 0, 0)], [(1, Tonic, 5), (2, Stew, 4)] },
        // Sold out with none left: the shelf keeps its item at 0 unless something else fills it.
        { "[[7, 0]]", [(1, Tonic, 0), (2, 0, 0)], [] },
        { "[[7, 0], [8, 3], [5, 9]]", [(1, Tonic, 0), (2, 0, 0)], [(1, Stew, 3), (2, 0, 0)] },
        // An item standing on any shelf, even at 0, is never chosen again; ingredients never.
        { "[[7, 4], [8, 3]]", [(1, Stew, 0), (2, Tonic, 1), (3, 0, 0)], [(1, Stew, 3), (2, Tonic, 1), (3, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(RefillCases))]
    public async Task The_refill_puts_the_same_item_back_then_the_best_free_one(string owned, (int, int, int)[] shelves, (int, int, int)[] expected)
    {
        var items = System.Text.Json.JsonSerializer.Deserialize<int[][]>(owned)!.Select(p => new UserItem(p[0], p[1], 1, 0));
        // The Shelf constructor takes item, stock and then shelf id, so the row's tuple is
        // reordered here.
        Player(shelves.Select(s => new Shelf(s.Item2, s.Item3, s.Item1, 15, _f.Now)), items);
        var model = _f.NewModel();
        // The post-login answer must list the same shelves as the player's data, so that the
        // refill state starts from one consistent lineup.
        model.PostLoginResponse = Protocol.KestruneJson.Deserialize<PostLoginResponse>(
            "{\"user_data\": {\"shelves\": [" + string.Join(",", shelves.Select(s => $"{{\"shelf_id\": {s.Item1}, \"item_id\": {s.Item2}, \"stock\": {s.Item3}}}")) + "]}}");
        // In the rows that expect no request this answer is left in the queue unused.
        _f.Transport.Answers.Enqueue(() => Answer<ShopUpdateResponse>(ApiResponseState.StateOk, ShopUpdateResponse.Success));

        var refilled = await new HomeModelStateRefillShelves(model).RefillAllShelvesAsync();

        // The result tells whether a refill took place, which in these rows is the same as whether
        // a request was expected.
        Assert.Equal(expected.Length > 0, refilled);
        var sent = _f.Transport.Sent.OfType<ShopUpdateRequest>().SingleOrDefault();
        // With no request the whole chain gives null and is compared as an empty list. More than
        // one request would already have thrown in SingleOrDefault.
        Assert.Equal(expected, sent?.shelves!.Select(s => (s.shelf_id, s.item_id, s.stock)).ToArray() ?? []);
    }

    [Fact]
    public async Task Equal_ratings_keep_the_inventory_order_and_a_refused_update_is_no_refill()
    {
        // A and B rate alike (the same item data), C lower: B listed first goes to shelf 1, A to shelf 2.
        MasterData.Instance!.itemList.Add(new Masterdata.Item { item_id = 9, item_type = ItemType.AlchemizedItem, item_category = 2, price = 90, sell_interval_second = 30 });
        // Item 9 is listed before Stew and has the same price and interval, so only the inventory
        // order can put it on shelf 1; an order by item id would put Stew there. Tonic has none
        // left and cannot refill its own shelf.
        Player([new Shelf(Tonic, 0, 1, 15, _f.Now), Empty(2)], [new UserItem(Tonic, 0, 1, 0), new UserItem(9, 2, 1, 0), new UserItem(Stew, 2, 1, 0)]);
        var model = _f.NewModel();
        var notices = 0;
        model.OnDisplayShelfAutoRefillNotification = () => notices++;
        model.PostLoginResponse = Protocol.KestruneJson.Deserialize<PostLoginResponse>(
            """{"user_data": {"shelves": [{"shelf_id": 1, "item_id": 7, "stock": 0}, {"shelf_id": 2}]}}""");
        // The refusal comes after the lineup is chosen, so the request can still be checked in
        // full.
        _f.Transport.Answers.Enqueue(() => Answer<ShopUpdateResponse>(ApiResponseState.ApiError, 2018012));

        var state = new HomeModelStateRefillShelves(model);
        Assert.False(await state.RefillAllShelvesAsync());

        var sent = Assert.IsType<ShopUpdateRequest>(Assert.Single(_f.Transport.Sent));
        Assert.Equal([(1, 9, 2), (2, Stew, 2)], sent.shelves!.Select(s => (s.shelf_id, s.item_id, s.stock)));
        Assert.Equal(0, notices);
        // The skip flag must stay off after a refusal. It keeps the later merge away from items
        // and shelves, which is right only when a refill has replaced them.
        Assert.False(model.PostLoginResponse.user_data!.IsSkipItemAndShelfUpdate);
        Assert.Equal([Tonic, 0], UserData.Instance!.shelves!.Select(s => s.item_id));
    }

    [Fact]
    public void A_state_that_throws_is_logged_and_the_shop_still_goes_live()
    {
        Player([_f.Placed(1, Tonic, 5, 15), Empty(2), Empty(3), Empty(4)]);
        // The news step throws instead of calling its done callback, so the queue can go on only
        // if it handles the exception itself.
        HomeNeighbours.DisplayNews = _ => throw new InvalidOperationException("no news page");
        PostLoginAnswer("{}");
        var model = Open();
        Assert.True(model.IsOpeningComplete);
        // Accepts either log level; what counts is that the exception's message is not lost.
        Assert.Contains(_f.Shell.Lines(LogLevel.Exception).Concat(_f.Shell.Lines(LogLevel.Error)), l => l.Contains("no news page", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sold_out_moment_is_the_longest_shelf_and_no_stock_clears_it()
    {
        // With no sold-out time given, the delay has to come from stock times interval.
        Shelf S(int item, int stock, int interval) => new(item, stock, 1, interval, null);
        // The shelves give 3 × 60 = 180, nothing for item 0 despite its stock of 9, 0 for the
        // sold-out one and 2 × 200 = 400. The longest counts, not the sum.
        Assert.Equal(400, HomeFooterAndLocalNotification.CalculateDelayUntilSoldOutSecs([S(5, 3, 60), S(0, 9, 10), S(7, 0, 30), S(8, 2, 200)], false));

        var stocked = Protocol.KestruneJson.Deserialize<ShopUpdateResponse>("""{"user_data": {"shelves": [{"shelf_id": 1, "item_id": 7, "stock": 2, "sell_interval": 50}]}}""");
        HomeFooterAndLocalNotification.SetSoldOutNotifications(stocked);
        // Two units at 50 s each put the moment 100 s from now.
        Assert.Equal(_f.Now + 100, HomeFooterAndLocalNotification.ShopSoldOutAt);

        // A shelf without an item has nothing to sell, so the moment stored just before must be
        // removed, not left standing.
        var empty = Protocol.KestruneJson.Deserialize<ShopUpdateResponse>("""{"user_data": {"shelves": [{"shelf_id": 1}]}}""");
        HomeFooterAndLocalNotification.SetSoldOutNotifications(empty);
        Assert.Null(HomeFooterAndLocalNotification.ShopSoldOutAt);
        // Text that cannot be read as a time gives null, the same as no stored moment.
        LocalDataWrapper.SetString(HomeFooterAndLocalNotification.ShopSoldOutAtKey, "garbage");
        Assert.Null(HomeFooterAndLocalNotification.ShopSoldOutAt);
    }
}
