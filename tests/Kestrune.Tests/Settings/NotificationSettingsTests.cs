/*
 * Checks the sold-out delay as a plain calculation, then the notification settings screen on a
 * game host with a local server. For the screen, InitializeAsync registers a player and swaps the
 * static NotificationSwitchEffects delegates for recorders that write to _effects, so a test can
 * read which effects ran, in what order and with what argument. The tests tap switches, leave the
 * screen and compare the recorded effects, the requests sent, the local UserData and the server's
 * own state. DisposeAsync must reset the delegates, since they are static and outlive the test
 * instance.
 */
using Kestrune.Engine;
using Kestrune.Protocol;
using Kestrune.Settings;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Settings;

public sealed class NotificationDelayTests
{
    /// <summary>
    /// A shelf counts as stock times interval, and the largest product wins: 3 x 60 = 180, 5 x 30 =
    /// 150 and 2 x 100 = 200 give 200. Item id 0 marks an empty shelf, whose stock is ignored: 9 x
    /// 600 drops out and 1 x 60 leaves 60.
    /// </summary>
    public static TheoryData<string, Shelf[], int> Shelves => new()
    {
        { "no shelves", [], 0 },
        { "every shelf empty", [new Shelf(0, 0, 1, 60, null), new Shelf(0, 3, 2, 60, null)], 0 },
        { "sold out", [new Shelf(12, 0, 1, 60, null)], 0 },
        { "the longest shelf decides", [new Shelf(12, 3, 1, 60, null), new Shelf(13, 5, 2, 30, null), new Shelf(14, 2, 3, 100, null)], 200 },
        { "an empty shelf with stock left over counts not", [new Shelf(0, 9, 1, 600, null), new Shelf(12, 1, 2, 60, null)], 60 },
    };

    [Theory]
    [MemberData(nameof(Shelves))]
    public void TheSoldOutDelayIsTheLongestStockTimesInterval(string name, Shelf[] shelves, int expected)
    {
        // The name only labels the row; it plays no part in the calculation.
        Assert.NotNull(name);
        // Without recalculation the given stock is used as it stands, so the rows need no sold-out
        // time.
        Assert.Equal(expected, NotificationDelays.CalculateDelayUntilSoldOutSecs(shelves, isRecalculateItemCount: false));
    }
}

/// <summary>The notification settings screen against the local server: local switches act at once, the push switch
/// travels only when the player leaves and only when it changed.</summary>
public sealed class NotificationSettingsScreenTests(LocalServer local) : IAsyncLifetime, IClassFixture<LocalServer>
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });
    private LocalServerSession _server = null!;
    /// <summary>
    /// Effects in the order they ran: a plus for scheduling, followed by the delay where there is
    /// one, and a minus for cancelling.
    /// </summary>
    private readonly List<string> _effects = [];

    public async Task InitializeAsync()
    {
        _server = await LocalServerSession.StartAsync(local);
        await _server.RegisterAsync();
        NotificationSwitchEffects.ScheduleHomeSoldOutNotification = s => _effects.Add("soldout+" + s);
        NotificationSwitchEffects.CancelHomeSoldOutNotification = () => _effects.Add("soldout-");
        NotificationSwitchEffects.ScheduleLongestExplorationNotification = () => _effects.Add("exploration+");
        NotificationSwitchEffects.CancelExplorationNotification = () => _effects.Add("exploration-");
        NotificationSwitchEffects.ScheduleDeliveryQuestNotification = s => _effects.Add("delivery+" + s);
        NotificationSwitchEffects.CancelDeliveryQuestNotifications = () => _effects.Add("delivery-");
        NotificationSwitchEffects.ScheduleComeBackNotifications = () => _effects.Add("comeback+");
        NotificationSwitchEffects.CancelComeBackNotifications = () => _effects.Add("comeback-");
    }

    public Task DisposeAsync()
    {
        NotificationSwitchEffects.Reset();
        _server.Dispose();
        _host.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Looked up afresh on each use, so that after a close and reopen it finds the screen now open.
    /// </summary>
    private NotificationSettingsView View => EngineObject.FindObjectOfType<NotificationSettingsView>() ?? throw new InvalidOperationException("not open");

    private void Tap(Toggle toggle)
    {
        _host.Tap(toggle);
        _host.Host.StepFrames(2);
    }

    private void Leave()
    {
        // Waiting for the scene to unload means that request counts and stored values are read
        // only once leaving is complete.
        _host.Tap(View.ReturnButton!);
        _host.WaitUntil(() => !_host.IsLoaded(SettingsSceneNames.NotificationSettings), "the screen to close");
    }

    /// <summary>
    /// The switch starts on, so an odd number of taps ends off. Three taps still give one request,
    /// because what counts is the value on leaving, not the number of changes.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, true)]  // off and on again before leaving sends nothing
    [InlineData(3, 1, false)]
    public async Task ThePushSwitchIsSentOnlyOnLeavingAndOnlyWhenChanged(int taps, int expectedRequests, bool expectedPush)
    {
        Assert.True(UserData.Instance!.user!.push_enabled, "a new player starts with push messages on");
        _host.Open(SettingsSceneNames.NotificationSettings);
        Assert.True(View.ReceiveServiceNotificationsToggle!.IsOn);
        if (taps == 1)
        {
            _host.Screenshot("settings-notifications.png");
        }

        for (int i = 0; i < taps; i++)
        {
            Tap(View.ReceiveServiceNotificationsToggle!);
        }
        // Still on the screen: however often the switch was tapped, nothing may have been sent
        // yet.
        Assert.Equal(0, _server.Sent("users/push_enabled"));

        Leave();
        Assert.Equal(expectedRequests, _server.Sent("users/push_enabled"));
        Assert.Equal(expectedPush, UserData.Instance.user!.push_enabled);
        // A fresh login reads the value from the server, as the local copy alone would not prove
        // that the update arrived.
        var serverState = await _server.LoginAsync();
        Assert.Equal(expectedPush, serverState.user_data!.user!.push_enabled);

        // Reopening shows what the server holds.
        _host.Open(SettingsSceneNames.NotificationSettings);
        Assert.Equal(expectedPush, View.ReceiveServiceNotificationsToggle!.IsOn);
    }

    [Fact]
    public void ASecondPressOfBackWhileThePushUpdateIsUnderwaySendsNothingMore()
    {
        _host.Open(SettingsSceneNames.NotificationSettings);
        Tap(View.ReceiveServiceNotificationsToggle!);
        var model = EngineObject.FindObjectOfType<NotificationSettingsModel>()!;

        // Counts how often the model calls back to close the screen; two presses must bring it to
        // one.
        int closed = 0;
        Task first = null!, second = null!;
        // The first update is held at the server's door so the second press surely comes while it is underway; both
        // run on the main-thread context, as button presses do, so the answer is taken in a later frame.
        var release = _server.HoldRequests();
        _host.Host.Invoke(() =>
        {
            first = model.ApplyServiceNotificationIntermediateValueAsync(() => closed++);
            second = model.ApplyServiceNotificationIntermediateValueAsync(() => closed++);
        });
        Assert.False(first.IsCompleted);
        // The held request already counts as sent, so a second one from the second press would
        // show here.
        Assert.Equal(1, _server.Sent("users/push_enabled"));
        Assert.Equal(0, closed);

        // Only after the release can the answer arrive; WaitUntil then keeps the host running
        // until both calls finish.
        release();
        _host.WaitUntil(() => first.IsCompleted && second.IsCompleted, "both updates");
        Assert.Equal(1, _server.Sent("users/push_enabled"));
        Assert.Equal(1, closed);
        Assert.False(UserData.Instance!.user!.push_enabled);
    }

    [Fact]
    public async Task AFailedPushUpdateShowsTheStandardNoticeKeepsTheScreenAndChangesNothing()
    {
        _host.Open(SettingsSceneNames.NotificationSettings);
        Tap(View.ReceiveServiceNotificationsToggle!);
        // Maintenance begins after the screen is open and the switch is tapped, so that it is the
        // update on leaving that fails.
        _server.Server.Switches.SetMaintenance(true, null);

        _host.Tap(View.ReturnButton!);
        _host.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogMessageModel>() is not null, "the notice");

        Assert.True(_host.IsLoaded(SettingsSceneNames.NotificationSettings));
        Assert.True(UserData.Instance!.user!.push_enabled);
        // Maintenance has to end before the login, which needs a normal answer to show the
        // server's value.
        _server.Server.Switches.SetMaintenance(false, null);
        Assert.True((await _server.LoginAsync()).user_data!.user!.push_enabled);
    }

    [Fact]
    public void MissingLocalFlagsShowOffAndEachSwitchStoresFirstThenActsAtOnce()
    {
        _host.Open(SettingsSceneNames.NotificationSettings);
        var view = View;
        // The order of these pairs sets the order of the expected effects below.
        var local = new[]
        {
            (view.ReceiveSoldOutNotificationsToggle!, PrefsKey.ReceiveSoldOutNotificationsKey),
            (view.ReceiveSearchCompleteNotificationsToggle!, PrefsKey.ReceiveSearchCompleteNotificationsKey),
            (view.ReceiveDeliveryQuestStartNotificationToggle!, PrefsKey.ReceiveDeliveryQuestNotificationsKey),
            (view.ReceiveComeBackNotificationToggle!, PrefsKey.ComeBackNotificationsKey),
        };
        foreach (var (toggle, _) in local)
        {
            Assert.False(toggle.IsOn);
        }

        // The flag is already stored when the effect runs: the scheduling checks it.
        var flagsSeen = new List<bool>();
        // Replaces the recorder from InitializeAsync but still adds the same entry, so the overall
        // sequence stays comparable.
        NotificationSwitchEffects.ScheduleComeBackNotifications = () =>
        {
            flagsSeen.Add(LocalDataWrapper.GetBool(PrefsKey.ComeBackNotificationsKey));
            _effects.Add("comeback+");
        };
        // The first pass turns the four switches on, the second turns them off again. Eight taps
        // give seven effects: the delivery switch schedules nothing here, yet its cancelling is
        // still recorded.
        foreach (var (toggle, _) in local)
        {
            Tap(toggle);
        }
        foreach (var (toggle, _) in local)
        {
            Tap(toggle);
        }

        // A new player's shop opens with its first shelves stocked (three units at 10 s: sold out in 30 s) and it has
        // no delivery quest, so nothing is scheduled for that one.
        Assert.Equal(["soldout+30", "exploration+", "comeback+", "soldout-", "exploration-", "delivery-", "comeback-"], _effects);
        Assert.Equal([true], flagsSeen);
        foreach (var (_, key) in local)
        {
            // A missing flag also reads as off, so HasKey is what proves that off was really
            // stored.
            Assert.True(_server.Env.Preferences.HasKey(key));
            Assert.False(LocalDataWrapper.GetBool(key));
        }
        // Written to the file at once, before leaving the screen.
        Assert.False(_server.Env.Preferences.IsDirty);
        Assert.Equal(0, _server.Sent("users/push_enabled"));
    }

    [Fact]
    public void TheSwitchesScheduleAndCancelOnTheDevicesNotificationCentre()
    {
        // Drops the recorders from InitializeAsync, so that the switches reach the host's
        // notification centre.
        NotificationSwitchEffects.Reset();
        var centre = _host.Platform.Notifications;
        double now = ServerTime.CurrentTimeUtcSecs!.Value;
        // The shelf data must be in place before the tap, because the sold-out switch schedules
        // from it. Two items at 60 s agree with a sold-out time 120 s ahead.
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>(
            "{\"shelves\":[{\"shelf_id\":1,\"item_id\":12,\"stock\":2,\"sell_interval\":60,\"sold_out_at\":" + ((long)now + 120) + "}]}"));
        _host.Open(SettingsSceneNames.NotificationSettings);

        Tap(View.ReceiveComeBackNotificationToggle!);
        Tap(View.ReceiveSoldOutNotificationsToggle!);
        // Ids are sorted before the comparison, so the order of scheduling does not matter.
        Assert.Equal([5001, 5003, 5007, 5014, 5028, 5056, 30000], centre.Pending.Select(n => n.Id).Order().ToArray());

        Tap(View.ReceiveComeBackNotificationToggle!);
        Tap(View.ReceiveSoldOutNotificationsToggle!);
        Assert.Empty(centre.Pending);
    }

    [Fact]
    public void TheSoldOutAndDeliverySwitchesScheduleFromTheLiveStockAndTheQuestTime()
    {
        double now = ServerTime.CurrentTimeUtcSecs!.Value;
        long soldOutAt = (long)now + 250;
        // The stock of 9 deliberately disagrees with the sold-out time: taken as it stands it
        // would give 9 x 100 = 900 s, so the expected 300 shows that the count is worked out from
        // the time left. Any time left above 200 s and up to 300 s gives the same 3 items, so a
        // slow run does no harm.
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>(
            "{\"shelves\":[{\"shelf_id\":1,\"item_id\":12,\"stock\":9,\"sell_interval\":100,\"sold_out_at\":" + soldOutAt + "}]," +
            "\"delivery_quest\":{\"expired_at\":0,\"next_quest_start_at\":" + ((long)now + 3600) + "}}"));
        _host.Open(SettingsSceneNames.NotificationSettings);

        Tap(View.ReceiveSoldOutNotificationsToggle!);
        Tap(View.ReceiveDeliveryQuestStartNotificationToggle!);

        // 250 s left at 100 s per item: 3 items on the shelf now, so 300 s until the last sells.
        Assert.Equal(2, _effects.Count);
        Assert.Equal("soldout+300", _effects[0]);
        Assert.StartsWith("delivery+", _effects[1]);
        int deliveryDelay = int.Parse(_effects[1]["delivery+".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // The clock runs on between reading now and the tap, and the cast to long drops a fraction
        // of a second, so the delay may fall slightly short of 3600 but not exceed it.
        Assert.InRange(deliveryDelay, 3598, 3600);
    }
}
