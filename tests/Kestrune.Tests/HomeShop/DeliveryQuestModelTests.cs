/*
 * Drives a DeliveryQuestModel with no server or engine: the delegates it calls for time, player
 * data, requests and dialogs are replaced by lambdas, and its character calls land in a recording
 * stage. Most tests build a World, take a model from it, let UpdateStateAsync decide the state,
 * then change the world's data or clock and check what the model did. The lambdas read the world
 * at each call, so a changed property takes effect without a new model. Tests that need a moving
 * clock or a dialog wire the model themselves.
 */
using System.Numerics;
using Kestrune.Api.ResponseSchema;
using Kestrune.Home;
using Kestrune.UserDatas;

namespace Kestrune.Tests.HomeShop;

/// <summary>
/// The delivery quest's state machine on a still clock and scripted player states: the transitions of each state
/// update, the per-frame expiry, one character per quest, the start notification's delay, and the stock recount coming
/// back on every way out of the order dialog.
/// </summary>
public sealed class DeliveryQuestModelTests
{
    /// <summary>
    /// Unix seconds as the model's clock returns them; a whole number, so the casts to long below
    /// lose nothing and deadlines can sit exactly on it.
    /// </summary>
    private const double Now = 1_800_000_000;

    /// <summary>
    /// Records appearances and send-homes for the asserts and ignores the deliverable marks, which
    /// no test here checks.
    /// </summary>
    private sealed class FakeStage : IDeliveryCharacterStage
    {
        /// <summary>
        /// Zero stands for no visitor, as ForgetStoredCharacter sets it; Appear writes the shown id
        /// back, so a later spawn sees who is already there.
        /// </summary>
        public int StoredCharacterId { get; set; }
        public List<(bool IsEntering, int Id)> Shown { get; } = [];
        public int SentHome { get; private set; }
        public Action<DisplayDeliveryQuestDialogArgs>? OnTapped { get; set; }
        public Action? OnReachedWaitingPoint { get; set; }
        public Vector2 RewardFlightStart => Vector2.Zero;

        /// <summary>
        /// A fixed id that differs from the stored ids the tests use (9 and 5), so a drawn
        /// character can be told from a remembered one.
        /// </summary>
        public int DrawNewCharacterId() => 42;
        public void ForgetStoredCharacter() => StoredCharacterId = 0;

        public void Appear(bool isEntering, int characterId)
        {
            Shown.Add((isEntering, characterId));
            StoredCharacterId = characterId;
        }

        public void SendHome() => SentHome++;
        public void SetDeliverable(bool canDeliver) { }
        public void SetAllDelivered() { }
    }

    /// <summary>The scripted world of one model: the player's quest, whether the server gives a new one, and what was asked.</summary>
    private sealed class World
    {
        public UserData Data { get; set; } = Player(0, 0, null);
        public bool Unlocked { get; set; } = true;
        public UserData? NextQuest { get; set; }
        public int Requests { get; private set; }
        public List<int> Notifications { get; } = [];
        public FakeStage Stage { get; } = new();

        /// <summary>
        /// The lambdas capture this world, not its current values, so a test may replace Data,
        /// Unlocked or NextQuest after the model is built.
        /// </summary>
        public DeliveryQuestModel Model()
        {
            var model = new DeliveryQuestModel(Stage)
            {
                Clock = () => Now,
                Data = () => Data,
                IsUnlocked = () => Unlocked,
                RequestNextQuest = () =>
                {
                    // Counted before the answer is chosen, so a refused request shows up in
                    // Requests too.
                    Requests++;
                    if (NextQuest is null) return Task.FromResult(false);
                    // The new quest must be in place before the task reports true, because the
                    // model reads the player again through Data.
                    Data = NextQuest;
                    return Task.FromResult(true);
                },
                ScheduleStartNotification = Notifications.Add,
            };
            model.OnAppearCharacter = c => Stage.Appear(c.IsEntering, c.CharacterId);
            model.OnSendCharacterHomeAfterExpired = Stage.SendHome;
            return model;
        }
    }

    /// <summary>
    /// Builds a player with only the quest and its orders filled in. Null for cleared gives no
    /// order list at all; [true, false] gives slot 1 cleared and slot 2 still open.
    /// </summary>
    private static UserData Player(long expiredAt, long nextStart, bool[]? cleared) =>
        new(null, null, null, null, [], null, null, [], null, null, null, null, null, null, null, null, null,
            new DeliveryQuest { expired_at = expiredAt, next_quest_start_at = nextStart },
            cleared?.Select((c, i) => new DeliveryQuestOrder { slot_id = i + 1, item_id = 7, quantity = 1, is_clear = c }).ToList(),
            null, null, null);

    private const long Passed = (long)Now - 5;
    private const long Ahead = (long)Now + 600;

    /// <summary>
    /// Puts a fresh model into the starting state of a table row. Undecided needs no step, since a
    /// new model starts there. Await the result before setting the world's data, or the restore in
    /// the Ongoing case could overwrite it.
    /// </summary>
    private static Task Bring(DeliveryQuestModel model, World world, DeliveryQuestState state)
    {
        switch (state)
        {
            case DeliveryQuestState.Ongoing:
                var before = world.Data;
                // Ongoing is reached only through a real update here: a deadline 600 seconds ahead
                // and one open order. The previous data is put back once that update ends.
                world.Data = Player(Ahead, Ahead, [false]);
                return model.UpdateStateAsync(null).ContinueWith(_ => world.Data = before, TaskScheduler.Default);
            case DeliveryQuestState.Expired:
                model.SetExpired();
                break;
            case DeliveryQuestState.Completed:
                model.SetCompleted();
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// With both times at Now - 5 and a server that gives a quest, one request is made and the
    /// replacement, due at Now + 600 with two open orders, leaves the state Ongoing. The same row
    /// without a quest still makes the request but ends Expired. An expired_at of 0 means no
    /// deadline, although it is smaller than the clock.
    /// </summary>
    public static TheoryData<string, DeliveryQuestState, long, long, bool[]?, bool, bool, DeliveryQuestState, int> Transitions => new()
    {
        // name, from, expired_at, next_quest_start_at, orders cleared (null: no section), server gives a quest, unlocked, to, requests
        { "a passed deadline expires an undecided quest", DeliveryQuestState.Undecided, Passed, Ahead, [false], false, true, DeliveryQuestState.Expired, 0 },
        { "no deadline never expires", DeliveryQuestState.Undecided, 0, 0, [false], false, true, DeliveryQuestState.Ongoing, 0 },
        { "expired and due: the next quest at once", DeliveryQuestState.Ongoing, Passed, Passed, [false], true, true, DeliveryQuestState.Ongoing, 1 },
        { "expired and due, but no quest given", DeliveryQuestState.Ongoing, Passed, Passed, [false], false, true, DeliveryQuestState.Expired, 1 },
        { "completed and due: a new quest", DeliveryQuestState.Completed, Ahead, Passed, [true], true, true, DeliveryQuestState.Ongoing, 1 },
        { "completed, not due yet", DeliveryQuestState.Completed, Ahead, Ahead, [true], false, true, DeliveryQuestState.Completed, 0 },
        { "all cleared before the deadline", DeliveryQuestState.Undecided, Ahead, Ahead, [true, true], false, true, DeliveryQuestState.Completed, 0 },
        { "no orders section", DeliveryQuestState.Undecided, Ahead, Ahead, null, false, true, DeliveryQuestState.Completed, 0 },
        { "one order still open", DeliveryQuestState.Undecided, Ahead, Ahead, [true, false], false, true, DeliveryQuestState.Ongoing, 0 },
        { "expired stays expired until due", DeliveryQuestState.Expired, Passed, Ahead, [false], false, true, DeliveryQuestState.Expired, 0 },
        { "an ongoing quest asks for none", DeliveryQuestState.Ongoing, Ahead, Passed, [false], true, true, DeliveryQuestState.Ongoing, 0 },
        { "locked: nothing at all", DeliveryQuestState.Undecided, Passed, Passed, [false], true, false, DeliveryQuestState.Undecided, 0 },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public async Task A_state_update_moves_the_quest_as_its_times_and_orders_say(string name, DeliveryQuestState from, long expiredAt,
        long nextStart, bool[]? cleared, bool serverGives, bool unlocked, DeliveryQuestState to, int requests)
    {
        var world = new World();
        var model = world.Model();
        await Bring(model, world, from);
        // Guards the row's precondition; without it a failed Bring could pass for a correct
        // transition.
        Assert.Equal(from, model.State);
        world.Data = Player(expiredAt, nextStart, cleared);
        world.Unlocked = unlocked;
        // Set only after Bring, so the preparing update cannot be handed this quest.
        world.NextQuest = serverGives ? Player(Ahead, Ahead + 3600, [false, false]) : null;
        var completed = 0;

        await model.UpdateStateAsync(() => completed++);

        Assert.True(to == model.State, name);
        Assert.Equal(requests, world.Requests);
        // The callback has to run exactly once in every row, including the locked one and those
        // where no quest is given.
        Assert.Equal(1, completed);
    }

    [Fact]
    public async Task A_new_quest_schedules_its_notification_for_the_following_quest_and_lets_a_new_character_in()
    {
        // Both times have passed, so the update fetches NextQuest. Its following start is Now +
        // 7200, and the notification is scheduled with the difference to the clock, 7200 seconds.
        var world = new World { Data = Player(Passed, Passed, [false]), NextQuest = Player(Ahead, (long)Now + 7200, [false]) };
        world.Stage.StoredCharacterId = 9; // the last quest's visitor
        var model = world.Model();

        // SpawnCharacter runs as the completion callback, after the state is decided; the direct
        // call that follows must add no second appearance.
        await model.UpdateStateAsync(model.SpawnCharacter);
        model.SpawnCharacter();

        Assert.Equal([7200], world.Notifications);
        // Id 9 must have been forgotten with the old quest, so the drawn 42 enters with IsEntering
        // true.
        Assert.Equal([(true, 42)], world.Stage.Shown); // one new visitor walks in, once
    }

    [Fact]
    public async Task A_standing_character_is_shown_in_place_and_the_first_frame_past_the_deadline_sends_it_home()
    {
        var world = new World { Data = Player((long)Now, Ahead, [false]) };
        world.Stage.StoredCharacterId = 5;
        // The model's clock lambda captures this local, so assigning to it moves the model's time;
        // World.Model would pin it to Now.
        var clock = Now - 1;
        var model = new DeliveryQuestModel(world.Stage) { Clock = () => clock, Data = () => world.Data, IsUnlocked = () => true };
        model.OnAppearCharacter = c => world.Stage.Appear(c.IsEntering, c.CharacterId);
        model.OnSendCharacterHomeAfterExpired = world.Stage.SendHome;

        await model.UpdateStateAsync(model.SpawnCharacter);
        // A stored id under a running quest gives IsEntering false and the same id, with no new
        // draw.
        Assert.Equal([(false, 5)], world.Stage.Shown);
        Assert.False(model.IsExpiredAtPassed()); // one second before
        clock = Now;
        Assert.False(model.IsExpiredAtPassed()); // at the deadline itself
        clock = Now + 0.1;
        Assert.True(model.IsExpiredAtPassed());
        // IsExpiredAtPassed only reports; SetExpired changes the state and sends the visitor home.
        // After that the check returns false although the deadline is still past, so a per-frame
        // caller acts once.
        model.SetExpired();
        Assert.Equal((DeliveryQuestState.Expired, 1), (model.State, world.Stage.SentHome));
        Assert.False(model.IsExpiredAtPassed());
    }

    /// <summary>
    /// These strings are compared literally in the test below, some in the delegates and the rest
    /// in the switch; a new exit needs a branch in one of them.
    /// </summary>
    public static TheoryData<string> DialogExits => new() { "pooling failed", "dialog cannot open", "time up", "leave for alchemy", "returned", "return's update failed", "all delivered" };

    [Theory]
    [MemberData(nameof(DialogExits))]
    public async Task Every_way_out_of_the_order_dialog_lets_the_recount_run_again(string exit)
    {
        var world = new World { Data = Player(Ahead, Ahead, [false]) };
        CommonDialogDeliveryQuestData? body = null;
        Action? onReturn = null;
        var shelfUpdates = 0;
        var model = new DeliveryQuestModel(world.Stage)
        {
            Clock = () => Now,
            Data = () => world.Data,
            IsUnlocked = () => true,
            ReadOrders = () => [],
            PoolingSale = () => Task.FromResult(exit != "pooling failed"),
            ShelfUpdate = () => Task.FromResult(++shelfUpdates > 0 && exit != "return's update failed"),
            OpenDialog = (build, ret) =>
            {
                // Refuses before build is called, so no dialog body exists on this path.
                if (exit == "dialog cannot open") return false;
                // Builds the body as an opening dialog would and keeps it with the return
                // callback, so the switch can trigger an exit later.
                body = build();
                onReturn = ret;
                return true;
            },
        };
        var pooling = new List<bool>();
        var refreshed = 0;
        model.OnSetShopPooling = pooling.Add;
        model.OnCloseDialogManual = () => refreshed++;
        DeliverAllItemsArgs? allDelivered = null;
        model.OnGiveAllItem = a => allDelivered = a;
        // Decides the quest as Ongoing first: the deadline is ahead and its one order is open.
        await model.UpdateStateAsync(null);

        await model.DisplayDeliveryQuestDialogAsync(new DisplayDeliveryQuestDialogArgs(5, () => { }));
        switch (exit)
        {
            case "time up": body!.OnTimeUp!(); break;
            case "leave for alchemy": body!.OnLeaveForAlchemy!(); break;
            case "returned" or "return's update failed":
                onReturn!();
                // The return callback is an Action and gives no task to await, so yielding lets
                // pending continuations have a turn before the asserts.
                await Task.Yield();
                break;
            case "all delivered": body!.OnDeliverAllItems(new DeliveryQuestDeliverItemArgs(new DeliveryQuestDeliverItemResponse(), new Scope())); break;
        }

        // Pooling is switched on once and off once, in that order, even when the sale or the
        // dialog fails.
        Assert.Equal([true, false], pooling);
        // Only a return whose shelf update succeeds reports the manual close.
        Assert.Equal(exit == "returned" ? 1 : 0, refreshed);
        Assert.Equal(exit == "all delivered", allDelivered is not null);
    }

    [Fact]
    public async Task The_dialog_does_not_open_once_the_deadline_has_come()
    {
        // The boundary differs from the per-frame expiry: at expired_at equal to the clock
        // IsExpiredAtPassed is still false, yet the dialog already refuses.
        var world = new World { Data = Player((long)Now + 1, Ahead, [false]) };
        var opened = 0;
        var model = new DeliveryQuestModel(world.Stage)
        {
            Clock = () => Now, Data = () => world.Data, IsUnlocked = () => true,
            OpenDialog = (_, _) => ++opened > 0,
        };
        await model.UpdateStateAsync(null);
        await model.DisplayDeliveryQuestDialogAsync(new DisplayDeliveryQuestDialogArgs(5, () => { }));
        Assert.Equal(1, opened); // a second left still opens it
        // No state update follows the swap, so the refusal comes from the deadline read at display
        // time and not from a changed state.
        world.Data = Player((long)Now, Ahead, [false]);
        await model.DisplayDeliveryQuestDialogAsync(new DisplayDeliveryQuestDialogArgs(5, () => { }));
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// Fills the disposable argument of the delivery args; nothing is held, so there is nothing to
    /// release.
    /// </summary>
    private sealed class Scope : IDisposable
    {
        public void Dispose() { }
    }
}
