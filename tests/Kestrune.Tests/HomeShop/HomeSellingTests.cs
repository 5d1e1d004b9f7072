/*
 * Tests the shop's selling model on a clock that moves only when a test advances it. Each model
 * test stages shelves with Player, builds a live model over them, advances the clock, calls
 * RecalculateItemCount or steps frames, and then reads the snapshots and the recorded callbacks.
 * Collections go through ReceiveSalesAsync, answered from the fixture's queue or by OfflineSale.
 * User data and texts are static, so the model tests share one xUnit collection and do not run in
 * parallel with each other. HomeBoothRulesTests checks plain functions and needs no fixture.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.UserDatas;
using static Kestrune.Tests.HomeShop.HomeFixture;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.HomeShop;

using HomeModel = Kestrune.Home.HomeModel;
using Shelf = Kestrune.UserDatas.Shelf;

/// <summary>Shelf snapshots, the per-frame recount, the register and the register sale.</summary>
[Collection(GameDataCollection.Name)]
public sealed class HomeSellingTests : IDisposable
{
    private readonly HomeFixture _f = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so the three lists start empty. Comparing a whole
    /// list checks the order of the callbacks and also that no extra one came.
    /// </summary>
    private readonly List<(int Shelf, int Price)> _sold = [];
    private readonly List<bool> _register = [];
    private readonly List<ReceiveRegisterArgs> _flights = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Needs Player to have run first. The callbacks are attached while the model is built, before
    /// AfterSubscription, so whatever that call raises is recorded too.
    /// </summary>
    private HomeModel LiveModel()
    {
        var model = _f.NewModel(m =>
        {
            m.OnItemSold = s => _sold.Add(s);
            m.OnIsSaleInRegister = b => _register.Add(b);
            m.OnUpdateItemsOnShelf = _ => { };
            m.OnReceiveRegister = a => _flights.Add(a);
        });
        _f.TutorialRunning = true; // no opening queue: the shop goes live at once
        model.AfterSubscription();
        _f.TutorialRunning = false;
        // Guards the tests that expect no sale: with the recount off they would pass without
        // checking anything.
        Assert.True(model.IsShelfItemCalculationEnabled);
        return model;
    }

    [Fact]
    public void The_recount_follows_the_clock_one_sale_per_changed_shelf_at_one_units_price()
    {
        // Five at 60 s that run out 150 s from now show 3; the second shelf never sells (no interval).
        Player([_f.Placed(1, Tonic, 5, 60, secondsAgo: 150), new Shelf(Stew, 4, 2, 0, _f.Now + 100), Empty(3), Empty(4)]);
        var model = LiveModel();
        // Stock shown is the time left divided by the interval, rounded up: 150 / 60 gives 3. The
        // Stew shelf has an interval of 0 and shows 0 although its sold-out time is still ahead.
        Assert.Equal([3, 0, 0, 0], model.ShelfInfos.Select(s => s.Stock));

        var seen = new List<int>();
        // The steps stop on both sides of each boundary. 121 s left still shows 3 and 120 s shows
        // 2; 61 s shows 2 and 60 s shows 1; half a second left still shows 1. The last step goes
        // 200 s past the end and must neither go below 0 nor sell again.
        foreach (var step in new[] { 29.0, 1, 59, 1, 59.5, 0.5, 200 })
        {
            _f.Advance(step);
            model.RecalculateItemCount();
            seen.Add(model.ShelfInfos[0].Stock);
        }
        Assert.Equal([3, 2, 2, 1, 1, 0, 0], seen);
        Assert.Equal([(0, 45), (0, 45), (0, 45)], _sold);
        Assert.Equal([true], _register); // raised once, on the first sale
        Assert.Equal(0, model.ShelfInfos[1].Stock);
    }

    [Fact]
    public void Units_gone_during_a_pause_show_as_one_sale_and_the_register_reflects_pool_or_sold_units()
    {
        Player([_f.Placed(1, Stew, 5, 30), Empty(2), Empty(3), Empty(4)]);
        var model = LiveModel();
        Assert.False(model.IsSaleInRegister());

        _f.Advance(61);
        model.RecalculateItemCount();
        // 150 s of stock less 61 s leaves 89 s, and 89 / 30 rounds up to 3. Two units went, but
        // within one recount, so there is a single callback.
        Assert.Equal([(0, 90)], _sold);
        Assert.Equal(3, model.ShelfInfos[0].Stock);
        Assert.True(model.IsSaleInRegister());

        // The same model now reads new user data with no unit sold yet, so only the pooled gold
        // can make this true.
        Player([_f.Placed(1, Stew, 5, 30), Empty(2), Empty(3), Empty(4)], poolingGold: 10);
        Assert.True(model.IsSaleInRegister());
    }

    [Fact]
    public async Task A_tap_with_nothing_waiting_sends_nothing_and_a_collection_flies_then_counts_up()
    {
        Player([_f.Placed(1, Tonic, 5, 15), Empty(2), Empty(3), Empty(4)]);
        var model = LiveModel();
        // No unit has sold and nothing is pooled, so the call must return before it reaches the
        // transport.
        await model.ReceiveSalesAsync();
        Assert.Empty(_f.Transport.Sent);

        _f.Advance(31);
        model.RecalculateItemCount();
        // The answer has to be queued before the collection starts. By now 44 s of stock remain,
        // which shows 3 of 5 units, so two sales are waiting.
        _f.Transport.Answers.Enqueue(() => Answer<ShopSaleResponse>(ApiResponseState.StateOk, ShopSaleResponse.Success,
            """{"user": {"free_gold": 190, "shop_exp": 30, "shop_level": 2, "shelf_level": 4, "capacity_level": 1}, "shop": {"pooling_gold": 0}}""",
            ""","free_gold": 90, "shop_exp": 10"""));
        // Blocks are compared with this count, since others may already be held.
        var blocksBefore = _f.Shell.BlockCount;
        await model.ReceiveSalesAsync();

        var request = Assert.IsType<ShopSaleRequest>(Assert.Single(_f.Transport.Sent));
        Assert.False(request.pooling);
        var flight = Assert.Single(_flights);
        // The flight carries the 90 that stands beside the user block, not the 190 inside it.
        Assert.Equal((90, 10, 0, 253f, 420f, 1.0f), (flight.GoldAmount, flight.ExpAmount, flight.GemAmount, flight.InitialPosition.X, flight.InitialPosition.Y, flight.StaticDurationSecs));
        // The register hides once the answer is in, before the coins land: OnAnimationComplete has
        // not been called yet here.
        Assert.Equal([true, false], _register);
        Assert.False(model.IsSalesInRegister);
        // The level rose: taps stay blocked until the coins have landed.
        Assert.Equal(blocksBefore + 1, _f.Shell.BlockCount);
        flight.OnAnimationComplete!();
        Assert.Equal(blocksBefore, _f.Shell.BlockCount);
        Assert.Empty(_f.Dialogs.History);
    }

    [Fact]
    public async Task A_collection_worth_nothing_still_hides_the_register_and_flies_zeros_after_the_dialog()
    {
        Player([_f.Placed(1, Tonic, 5, 15), Empty(2), Empty(3), Empty(4)], poolingGold: 5);
        var model = LiveModel();
        // Raises the register from the pooled gold alone; no recount has run. Without it the list
        // below would lack its leading true.
        model.CheckIsSaleInRegister();
        _f.Transport.Answers.Enqueue(() => Answer<ShopSaleResponse>(ApiResponseState.StateOk, ShopSaleResponse.Success,
            """{"shop": {"pooling_gold": 0}}""", ""","free_gold": 0, "shop_exp": 0"""));
        var opened = 0;
        // Disposed at the end of the test, so that scene loads in later tests do not reach this
        // counter.
        using var dialogs = new SceneWatch("CommonDialogMessage", () => opened++);

        await model.ReceiveSalesAsync();
        _f.Shell.Host.StepFrames(3);

        Assert.Equal(1, opened);
        var flight = Assert.Single(_flights);
        Assert.Equal((0, 0), (flight.GoldAmount, flight.ExpAmount));
        Assert.Equal([true, false], _register);
    }

    [Fact]
    public async Task A_refused_sale_leaves_the_register_as_it_was()
    {
        // 20 s at 15 s a unit means one unit has already sold when the model starts, so there is
        // something to collect.
        Player([_f.Placed(1, Tonic, 5, 15, secondsAgo: 20), Empty(2), Empty(3), Empty(4)]);
        var model = LiveModel();
        model.CheckIsSaleInRegister();
        _f.Transport.Answers.Enqueue(() => Answer<ShopSaleResponse>(ApiResponseState.ApiError, 2019001));

        await model.ReceiveSalesAsync();

        Assert.True(model.IsSalesInRegister);
        Assert.Empty(_flights);
        // Only the first raise is recorded: the refused sale neither hides the register nor raises
        // it again.
        Assert.Equal([true], _register);
    }

    [Fact]
    public async Task The_register_lesson_sells_one_staged_unit_and_waits_for_the_flight()
    {
        Player([_f.Placed(1, Tonic, 3, 15), _f.Placed(2, Stew, 3, 30), Empty(3), Empty(4)], [new UserItem(Tonic, 2, 1, 0)]);
        var model = LiveModel();
        model.SetupRegisterForRetrieve();
        // Both waits in this test are taken before the event they wait for, and are checked first
        // as pending and then as complete.
        var ready = model.WaitUntilRegisterIsReady();
        // Staging rewrites the user's own shelves: the first keeps its item with no stock, and the
        // second becomes the only one that can sell, with 2 units at 5 s. It is already partly run
        // down, so it shows 1.
        Assert.Equal([(Tonic, 0, 0), (Stew, 2, 5), (0, 0, 0), (0, 0, 0)],
            UserData.Instance!.shelves!.Select(s => (s.item_id, s.stock, s.sell_interval)));
        Assert.Equal(1, model.ShelfInfos[1].Stock);

        _f.Advance(1);
        model.RecalculateItemCount();
        Assert.False(ready.IsCompleted);
        // 2.5 s after staging the last shown unit has gone, and the recount that notices it
        // completes the wait.
        _f.Advance(1.5);
        model.RecalculateItemCount();
        Assert.True(ready.IsCompleted);
        Assert.True(model.IsSalesInRegister);

        var landed = model.WaitForRegisterReceiveAnimationComplete();
        // Set before the collection, so the sale is answered by OfflineSale and needs no queued
        // answer.
        model.ShopSaleApiFactory = () => new OfflineSale();
        await model.ReceiveSalesAsync();
        Assert.False(landed.IsCompleted);
        // The test plays the part of the animation: the returned sale alone does not end the wait,
        // only this callback does.
        _flights.Single().OnAnimationComplete!();
        Assert.True(landed.IsCompleted);
    }

    [Fact]
    public void The_delivery_orders_pause_the_recount_while_they_pool()
    {
        Player([_f.Placed(1, Tonic, 5, 15), Empty(2), Empty(3), Empty(4)]);
        var model = LiveModel();
        model.SetShopPooling(true);
        // One second past the first 15 s interval, so a unit is due but must stay unreported while
        // pooling is on.
        _f.Advance(16);
        model.RecalculateItemCount();
        Assert.Empty(_sold);
        model.SetShopPooling(false);
        // The clock has not moved since; the sale held back by the pause is found by comparing
        // stock again.
        model.RecalculateItemCount();
        Assert.Single(_sold);
    }

    [Fact]
    public void A_still_shop_wakes_in_the_frame_a_unit_sells_or_a_tables_time_left_changes_and_shows_it_there()
    {
        // The texts are static, so they are put back in the finally block even when an assertion
        // fails.
        var texts = Localization.Instance;
        Localization.Instance = new Localization(new StringReader(GameDataEnvironment.LocalizationFile(1,
            (HomeTable.RemainingMinutesKey, "{0} min"), (HomeTable.RemainingSecondsKey, "{0} s"), (HomeTable.RemainingTimeNoneKey, "none"))));
        try
        {
            // Three units at 60 s running out 150 s from now: 3 and two minutes left at first.
            Player([_f.Placed(1, Tonic, 3, 60, secondsAgo: 30), Empty(2), Empty(3), Empty(4)]);
            var table = HomeTable.Create(Ui.Canvas("Tables", 0), new System.Numerics.Vector2(540, 700));
            table.Init(BoothCreator.BuildShelfAssetName(30001, 1), isNotSelectedOverlayEnabled: false);
            table.SetIsRemainingTimeDisplayEnabled(true);
            var model = LiveModel();
            model.OnUpdateItemsOnShelf = info =>
            {
                if (info.ShelfIndex == 0) table.UpdateShelf(info);
            };
            // Read once, so every change is measured against the same end.
            double soldOutAt = UserData.Instance!.shelves![0].SoldOutAt;
            var host = _f.Shell.Host;
            // Draws the first state without moving the clock: 150 s is two whole minutes, rounded
            // down, while the stock rounds up to 3.
            host.StepFrame(0f);
            Assert.Equal(("3", "2 min"), (table.CountText, table.RemainingTimeText));

            // What the table showed, from the frame it changed in (seconds before the shelf runs out), the window
            // sleeping between the frames asked for.
            var changes = new List<(double Before, string Count, string Left)>();
            // The frame limit ends the loop if the table stops changing; the comparison below then
            // fails on the missing entries.
            for (var frame = 0; changes.Count < 6 && frame < 2000; frame++)
            {
                var shown = (table.CountText, table.RemainingTimeText);
                host.StepAsStillWindow();
                if ((table.CountText, table.RemainingTimeText) == shown)
                    continue;
                changes.Add((soldOutAt - ServerTime.CurrentTimeUtcSecs!.Value, table.CountText, table.RemainingTimeText));
                // A frame at another moment (a tap) between: the still wait's own second is no longer the table's.
                host.StepFrame(0.3f);
            }

            // A unit sells 120 s and 60 s before the end; the time left turns a second after each (119 s: one minute,
            // 59 s: seconds) and then every second. Each shows in a frame at its moment, not a still wait later.
            (double Before, string Count, string Left)[] expected =
                [(120, "2", "2 min"), (119, "2", "1 min"), (60, "1", "1 min"), (59, "1", "59 s"), (58, "1", "58 s"), (57, "1", "57 s")];
            // Compares the lengths too, which the Zip on the next line would not: it stops at the
            // shorter list.
            Assert.Equal(expected.Select(e => (e.Count, e.Left)), changes.Select(c => (c.Count, c.Left)));
            // A change may never show early and at most 0.02 s late.
            Assert.All(changes.Zip(expected), p => Assert.InRange(p.First.Before, p.Second.Before - 0.02, p.Second.Before));
            Assert.Equal([(0, 45), (0, 45)], _sold);
        }
        finally
        {
            Localization.Instance = texts;
        }
    }

    /// <summary>
    /// Succeeds at once without the transport. The task is already complete, so the collection
    /// never waits for a server.
    /// </summary>
    private sealed class OfflineSale : IShopSaleApi
    {
        public Task<(bool success, ShopSaleResponse? response)> PostAsync(ShopSaleRequest request) =>
            Task.FromResult<(bool, ShopSaleResponse?)>((true, new ShopSaleResponse(null, 45, 5, null)));
    }
}

/// <summary>Counts the loads of one scene while it lives.</summary>
internal sealed class SceneWatch : IDisposable
{
    private readonly string _name;
    private readonly Action _onLoad;

    public SceneWatch(string name, Action onLoad)
    {
        _name = name;
        _onLoad = onLoad;
        // The event is static and would keep this object and its callback alive, so each watch
        // must be disposed.
        SceneManager.SceneLoaded += OnLoaded;
    }

    private void OnLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == _name) _onLoad();
    }

    public void Dispose() => SceneManager.SceneLoaded -= OnLoaded;
}

/// <summary>The booth's rows and the tables' time-left texts.</summary>
public sealed class HomeBoothRulesTests
{
    /// <summary>
    /// Each row holds four. Five tables give 4, 1, 0, and a thirteenth gets no place.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0, 0)]
    [InlineData(5, 4, 1, 0)]
    [InlineData(8, 4, 4, 0)]
    [InlineData(12, 4, 4, 4)]
    [InlineData(13, 4, 4, 4)]
    public void Tables_fill_the_centre_row_then_the_lower_then_the_upper(int count, int center, int lower, int upper) =>
        Assert.Equal((center, lower, upper), BoothCreator.RowsFor(count));

    /// <summary>
    /// Pairs on both sides of each unit's boundary show that the value rounds down: 3599 s is 59
    /// minutes, and 3600 s is 1 hour. Zero and negative times share the "none" text.
    /// </summary>
    [Theory]
    [InlineData(-5, HomeTable.RemainingTimeNoneKey, 0)]
    [InlineData(0, HomeTable.RemainingTimeNoneKey, 0)]
    [InlineData(59, HomeTable.RemainingSecondsKey, 59)]
    [InlineData(60, HomeTable.RemainingMinutesKey, 1)]
    [InlineData(3599, HomeTable.RemainingMinutesKey, 59)]
    [InlineData(3600, HomeTable.RemainingHoursKey, 1)]
    [InlineData(86399, HomeTable.RemainingHoursKey, 23)]
    [InlineData(86400, HomeTable.RemainingDaysKey, 1)]
    public void Time_left_shows_the_largest_whole_unit(long seconds, string key, long value) =>
        Assert.Equal((key, value), HomeTable.RemainingTimeFormat(seconds));

    [Theory]
    [InlineData(1)]
    [InlineData(59)]
    [InlineData(60)]
    [InlineData(61)]
    [InlineData(3599)]
    [InlineData(3600)]
    [InlineData(7261)]
    [InlineData(86400)]
    [InlineData(200000)]
    public void A_table_asks_for_the_second_its_time_left_changes_and_none_before(long seconds)
    {
        // The wait runs to one second past the boundary. 61 s shows 1 minute, as 60 s does, and 59
        // s shows seconds, so the wait is 2. For 7261 s it is 62, since 7200 s still shows 2
        // hours.
        var wait = HomeTable.NextRemainingTimeChange(seconds)!.Value;
        var shown = HomeTable.RemainingTimeFormat(seconds);
        for (long later = 1; later < wait; later++)
        {
            Assert.Equal(shown, HomeTable.RemainingTimeFormat(seconds - later));
        }
        Assert.NotEqual(shown, HomeTable.RemainingTimeFormat(seconds - wait));
    }

    [Fact]
    public void A_table_showing_no_time_left_asks_for_no_frame()
    {
        // The answer is null and not 0, so a caller can tell "no further change" from a wait.
        Assert.Null(HomeTable.NextRemainingTimeChange(0));
        Assert.Null(HomeTable.NextRemainingTimeChange(-3));
    }

    [Fact]
    public void The_shelf_design_is_named_by_decoration_and_capacity_level() =>
        Assert.Equal("deco_30001-2", BoothCreator.BuildShelfAssetName(30001, 2));
}
