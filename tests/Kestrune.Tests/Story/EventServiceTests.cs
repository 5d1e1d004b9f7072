/*
 * Runs EventService from TryStartEvent to its callback on a GameHost, with a scripted transport
 * and, where needed, scripted dialogs or a review sheet. A test creates the host first, then fills
 * the static hooks (MasterData.Instance, ApiCallWrapper.Transport and others), then starts the
 * event inside Host.Invoke. WaitUntil lets the flow proceed until a condition holds. In the
 * answers lists, null means that no event was played, and a response means that the report was
 * sent and answered.
 */
using Kestrune.Api;
using Kestrune.Engine;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Platform;
using Kestrune.StoryScene;
using Kestrune.Tests.Api;
using Kestrune.Tutorials;
using Kestrune.UserDatas;
using MasterEvent = Kestrune.MasterDatas.Event;

namespace Kestrune.Tests.Story;

/// <summary>The event service's flow after the choice: report, merge, unlock dialogs, review, hint note, card and
/// the one callback, on every path.</summary>
public sealed class EventServiceTests
{
    /// <summary>
    /// Has story id 0, so it goes on to its report without a story scene, and LoadMaster gives it a
    /// review row.
    /// </summary>
    private const int ReportedEvent = 15;
    /// <summary>
    /// Also has story id 0, but is tied to tutorial card set 113 instead of a review.
    /// </summary>
    private const int CardEvent = 16;

    /// <summary>Answers every report with the answer of the test and records the event ids sent.</summary>
    private sealed class ScriptedReports(Func<int, EventAchieveResponse> answer) : IApiTransport
    {
        /// <summary>
        /// Filled before the delay, so a request counts as sent even while its answer is
        /// outstanding.
        /// </summary>
        public List<int> Sent { get; } = [];

        public async Task<T?> SendAsync<T>(BaseRequest request) where T : BaseResponse, new()
        {
            // Another request type fails the assertion, so a flow that sends something unexpected
            // gets no answer.
            var report = Assert.IsType<EventAchieveRequest>(request);
            Sent.Add(report.event_id);
            // As over the wire, the answer comes on a later frame.
            await GameDelay.NextFrame();
            // The detour through object is needed because the compiler knows no conversion from
            // EventAchieveResponse to T. A caller asking for a different response type would get
            // an InvalidCastException.
            return (T?)(object)answer(report.event_id);
        }
    }

    /// <summary>A review sheet that stays open until the test closes it.</summary>
    private sealed class PendingReview : IInAppReview
    {
        /// <summary>
        /// Without the asynchronous option, SetResult could run the waiting flow's continuation
        /// inline on the test's own thread.
        /// </summary>
        public TaskCompletionSource<ReviewErrorCode> Sheet { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Requests { get; private set; }

        public Task<ReviewFlowResult> RequestReviewFlowAsync()
        {
            Requests++;
            // The request step succeeds at once; it is the launch below that stays pending, on the
            // shared Sheet task.
            return Task.FromResult(new ReviewFlowResult(ReviewErrorCode.NoError, true, true, new object()));
        }

        public Task<ReviewErrorCode> LaunchReviewFlowAsync(object? reviewInfo) => Sheet.Task;
    }

    /// <summary>
    /// Constructing one is the whole effect: it replaces the shared TutorialService.Instance and
    /// sets its running state, so the tests discard the object.
    /// </summary>
    private sealed class RunningTutorial : TutorialService
    {
        public RunningTutorial(bool running)
        {
            Instance = this;
            IsRunning = running;
        }
    }

    /// <summary>
    /// A start_rate of 10000 passes even the highest roll, 9999, so chance plays no part in these
    /// tests.
    /// </summary>
    private static MasterEvent Row(int id, int story, EventPlace place) =>
        new() { event_id = id, story_id = story, event_place = place, start_rate = 10000 };

    /// <summary>
    /// The rows refer to one another by id: the review row to event 15, card set 113 with two pages
    /// to event 16, and recipe 5 to the unlock used in the answers. Event 3 is the one row with a
    /// story to show.
    /// </summary>
    private static void LoadMaster() => MasterData.Instance = new MasterData
    {
        eventList = [Row(ReportedEvent, 0, EventPlace.AlchemyCraftRecipe), Row(CardEvent, 0, EventPlace.QuestReceiveReward),
            Row(3, 203, EventPlace.TownOpen)],
        rateAppList = [new RateAppEvent { id = 1, event_id = ReportedEvent }],
        eventTriggeredTutorialCardList = [new EventTriggeredTutorialCard { tutorial_card_id = 113, event_id = CardEvent }],
        tutorialCardList = [new TutorialCard { id = 113, number_of_cards = 2 }],
        recipeList = [new RecipeMasterData { recipe_id = 5, recipe_item_id = 2101 }],
    };

    /// <summary>
    /// Builds a reply whose user data holds nothing but the played event, so a merge can be seen in
    /// UserData.events. Leaving out unlock gives an empty set, not null.
    /// </summary>
    private static EventAchieveResponse Answer(int eventId, ApiResponseState state, UnlockedContent? unlock = null)
    {
        var response = new EventAchieveResponse
        {
            common_param = new CommonParams { status = 1033001 },
            user_data = new UserData(null, null, null, null, null, null, null, null, null, null, null, [new Event(eventId)],
                null, null, null, null, null, null, null, null, null, null),
            unlock = unlock ?? new UnlockedContent(),
        };
        response.SetResponseState(state);
        return response;
    }

    [Fact]
    public void No_event_a_running_tutorial_or_a_running_event_calls_back_with_none_at_once_and_reports_nothing()
    {
        using var game = new GameHost();
        LoadMaster();
        var reports = new ScriptedReports(id => Answer(id, ApiResponseState.StateOk));
        ApiCallWrapper.Transport = reports;
        var answers = new List<EventAchieveResponse?>();

        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.HomeOpen, 0, answers.Add));   // nothing ready there
        _ = new RunningTutorial(true);
        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.AlchemyCraftRecipe, 0, answers.Add));
        _ = new RunningTutorial(false);
        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.AlchemyCraftRecipe, 0, answers.Add)); // starts, the report is on its way
        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.QuestReceiveReward, 0, answers.Add));   // one event at a time

        // The first, second and fourth calls have answered before Invoke returned. The third
        // started event 15 and is still waiting for its report, which is also why the fourth was
        // turned away.
        Assert.Equal([null, null, null], answers);
        game.WaitUntil(() => answers.Count == 4, "the started event's callback");
        Assert.Equal([ReportedEvent], reports.Sent);
    }

    [Fact]
    public void A_story_that_cannot_be_shown_calls_back_with_none_leaves_the_event_unreported_and_ready()
    {
        using var game = new GameHost(new GameHostOptions { Start = false }); // no story scene is registered
        LoadMaster();
        var reports = new ScriptedReports(id => Answer(id, ApiResponseState.StateOk));
        ApiCallWrapper.Transport = reports;
        var answers = new List<EventAchieveResponse?>();

        // Event 3 has story 203, which needs the scene that this unstarted host lacks.
        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.TownOpen, 0, answers.Add));

        Assert.Equal([null], answers);
        Assert.Empty(reports.Sent);
        // The ready mark survives, so the event can be tried again, and the cleared running id
        // keeps it from blocking other events.
        Assert.True(PrefsKey.IsEventReadyToPlay(3));
        Assert.Null(EventService.RunningEventId);
    }

    [Fact]
    public void A_reported_event_merges_shows_its_unlocks_then_asks_for_a_review_without_waiting_and_calls_back()
    {
        var review = new PendingReview();
        using var game = new GameHost(services: (platform, _) => platform.Services with { InAppReview = review });
        LoadMaster();
        var dialogs = new ScriptedDialogs();
        ApiResponseHandler.Services = new StandardHandlingServices { Dialogs = dialogs, Navigator = dialogs };
        // Recipe 5 exists in the master data, so the unlock can be turned into a dialog.
        ApiCallWrapper.Transport = new ScriptedReports(id => Answer(id, ApiResponseState.StateOk, new UnlockedContent { unlock_recipe_ids = [5] }));
        var watched = new List<int>();
        EventService.EventWatched = watched.Add;
        var answers = new List<EventAchieveResponse?>();

        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.AlchemyCraftRecipe, 0, answers.Add));
        game.WaitUntil(() => dialogs.Open.Count == 1, "the recipe's unlock dialog");

        // With the unlock dialog still open, the merge is done, but neither the review nor the
        // callback may have happened.
        Assert.Equal([ReportedEvent], UserData.Instance!.events!.Select(e => e.event_id));
        Assert.Empty(answers);
        Assert.Equal(0, review.Requests);
        game.Host.Invoke(dialogs.PressOk); // as the dialog's button runs it, in the frame loop
        game.WaitUntil(() => answers.Count == 1, "the callback");

        Assert.Equal(ApiResponseState.StateOk, answers[0]!.ResponseState);
        Assert.Equal([ReportedEvent], watched);
        // The callback has come although Sheet is still pending, so the flow doesn't wait for the
        // player to close it. The connection count stays up until SetResult.
        Assert.Equal(1, review.Requests);
        Assert.True(PersistentView.Instance.ActiveConnectionCount > 0, "the spinner shows while the sheet is open");
        review.Sheet.SetResult(ReviewErrorCode.NoError);
        game.WaitUntil(() => PersistentView.Instance.ActiveConnectionCount == 0, "the spinner to go");
        Assert.Null(EventService.RunningEventId);
    }

    /// <summary>The stand-in's rating sheet that closes an event's flow is an answer the player must give while the
    /// spinner and its tap block are up: it draws above them, so a star or the back key answers it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rating_sheet_at_the_end_of_an_event_lies_above_the_spinner_and_is_answered(bool byStar)
    {
        var review = new LocalInAppReview(ReviewErrorCode.NoError);
        using var game = new GameHost(services: (platform, _) => platform.Services with { InAppReview = review });
        LoadMaster();
        ApiCallWrapper.Transport = new ScriptedReports(id => Answer(id, ApiResponseState.StateOk));
        var answers = new List<EventAchieveResponse?>();

        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.AlchemyCraftRecipe, 0, answers.Add));
        // Searched anew at each call, because the star exists just while the sheet is open. Null
        // therefore also serves as the sign that the sheet has gone.
        KSButton? Star() => EngineObject.FindObjectsOfType<KSButton>().FirstOrDefault(b => b.GameObject.Name == "Star4");
        game.WaitUntil(() => answers.Count == 1 && Star() is not null, "the event's end and the rating sheet");
        game.Settle(0.5f);
        Assert.True(PersistentView.Instance.ActiveConnectionCount > 0, "the spinner shows while the sheet is open");
        // A visible star isn't enough: if the tap block lay above it, the player could not answer
        // and the spinner would stay.
        Assert.True(GameHost.TakesTaps(Star()!), "the rating sheet lies beneath the spinner's tap block");
        game.Screenshot(byStar ? "event-rating-sheet" : "event-rating-sheet-escape");

        if (byStar)
        {
            game.TapAndSettle(Star()!);
        }
        else
        {
            game.Host.PressKey(Key.Escape);
            game.Settle();
        }
        game.WaitUntil(() => PersistentView.Instance.ActiveConnectionCount == 0, "the spinner to go");
        Assert.Null(Star());
        // Star4 records a rating of 4; leaving with Escape leaves the rating at 0.
        Assert.Equal(byStar ? 4 : 0, review.LastRating);
        Assert.False(TapBlocker.Instance.IsActive);
    }

    [Fact]
    public void A_fatal_answer_is_not_merged_shows_no_unlocks_and_still_notes_the_hint_and_calls_back_with_it()
    {
        using var game = new GameHost();
        LoadMaster();
        var dialogs = new ScriptedDialogs();
        ApiResponseHandler.Services = new StandardHandlingServices { Dialogs = dialogs, Navigator = dialogs };
        // The failed answer still carries an unlock and user data, so their absence below is due
        // to the state and not to an empty reply.
        ApiCallWrapper.Transport = new ScriptedReports(id => Answer(id, ApiResponseState.ApiError, new UnlockedContent { unlock_recipe_ids = [5] }));
        var watched = new List<int>();
        EventService.EventWatched = watched.Add;
        var answers = new List<EventAchieveResponse?>();

        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.AlchemyCraftRecipe, 0, answers.Add));
        game.WaitUntil(() => answers.Count == 1, "the callback");

        Assert.Equal(ApiResponseState.ApiError, answers[0]!.ResponseState);
        Assert.Null(UserData.Instance?.events);
        // One message dialog and nothing else: an unlock dialog would add a second entry to the
        // history.
        Assert.Equal(["message"], dialogs.History.Select(d => d.Kind));
        Assert.Equal([ReportedEvent], watched);
    }

    [Fact]
    public void An_event_card_holds_the_callback_until_it_is_closed_once_and_a_seen_card_does_not()
    {
        using var game = new GameHost(new GameHostOptions { KeepTutorialCards = true });
        LoadMaster();
        ApiCallWrapper.Transport = new ScriptedReports(id => Answer(id, ApiResponseState.StateOk));
        var answers = new List<EventAchieveResponse?>();

        game.Host.Invoke(() => EventService.TryStartEvent(EventPlace.QuestReceiveReward, 0, answers.Add));
        // A dialog without images is passed over, so the wait ends when the card has its pages.
        TutorialCardDialog? Card() => EngineObject.FindObjectsOfType<TutorialCardDialog>().FirstOrDefault(c => c.Images.Count > 0);
        game.WaitUntil(() => Card() is not null, "the event's card");
        // The names are built from the set id and a page number starting at 1; number_of_cards = 2
        // gives two of them.
        Assert.Equal(["tutorial_card_113_1", "tutorial_card_113_2"], Card()!.Images);
        Assert.Empty(answers);
        // The card can show a frame before the tap blocker's image goes; a tap then is caught, as a player's would be.
        game.Settle(0.5f);
        game.Screenshot("event-card");
        TutorialCards.PageThrough(game, Card()!);

        // Exactly one callback, after the last page, although it was held back while the card was
        // open.
        Assert.Single(answers);
        Assert.True(KSPlayerPrefs.IsTutorialSeen[113]);
        var seen = new List<int>();
        // Set 113 has just been marked as seen, so the completion runs within this call, without a
        // frame being stepped.
        EventService.CheckTutorialAndComplete(CardEvent, () => seen.Add(1));
        // A card set the master data lacks is logged and does not hold the caller.
        MasterData.Instance!.eventTriggeredTutorialCardList.Add(new EventTriggeredTutorialCard { tutorial_card_id = 999, event_id = 77 });
        EventService.CheckTutorialAndComplete(77, () => seen.Add(2));
        Assert.Equal([1, 2], seen);
        Assert.Contains(game.Lines(Kestrune.Engine.LogLevel.Error), l => l.Contains("999", StringComparison.Ordinal));
    }
    [Fact]
    public void The_headers_level_up_marks_the_levels_passed_and_plays_a_ready_level_event_through_the_service()
    {
        using var game = new GameHost();
        MasterData.Instance = new MasterData
        {
            eventList = [new MasterEvent { event_id = 2, story_id = 0, event_place = EventPlace.HomeLevelUp, event_place_target = 3, start_rate = 10000 }],
        };
        var reports = new ScriptedReports(id => Answer(id, ApiResponseState.StateOk));
        ApiCallWrapper.Transport = reports;
        int done = 0;

        // A jump from level 2 to 5: the header marks 2..4, then asks at 5.
        Kestrune.Common.Header.HeaderNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(EventPlace.HomeLevelUp, 4);
        Assert.True(PrefsKey.IsEventReadyToPlay(2));
        // The level asked for is 5 while the row's target is 3. The event can start because the
        // jump has already marked it ready.
        game.Host.Invoke(() => Kestrune.Common.Header.HeaderNeighbours.TryStartEvent(EventPlace.HomeLevelUp, 5, () => done++));
        game.WaitUntil(() => done == 1, "the header's callback");

        Assert.Equal([2], reports.Sent);
    }
}
