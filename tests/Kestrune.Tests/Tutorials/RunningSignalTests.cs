/*
 * Checks that code asking whether a tutorial runs holds back while the signal is on and acts
 * normally while it is off. A table maps a reader's name to a delegate that sets up a situation
 * where the reader would act, calls it, and returns true when nothing came of it. The main theory
 * runs a delegate under both signal states and expects the answer to equal the signal. The signal
 * is the static instance of the tutorial service, which a nested subclass puts in place and
 * Dispose takes away. The game host, the footer and the small master data from the constructor
 * must stand before a reader is called.
 */
using System.Numerics;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.StoryScene;
using Kestrune.Tutorials;
using MasterEvent = Kestrune.MasterDatas.Event;

namespace Kestrune.Tests.Tutorial;

/// <summary>Every reader of "a tutorial runs", each asked once with the signal held and once without it.</summary>
public sealed class RunningSignalTests : IDisposable
{
    private const int EventId = 15;
    private const int CardSet = 113;

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the host is made and disposed
    /// once per reader and signal state.
    /// </summary>
    private readonly GameHost _game = new(new GameHostOptions { KeepTutorialCards = true });

    public RunningSignalTests()
    {
        // The badge readers go through Footer, which assumes with its null-forgiving mark that a
        // footer exists, so it has to be shown first.
        PersistentView.Instance.ShowFooter(true);
        // The rows are chosen so that readers have something to find when the signal is off: an
        // event at the place asked for, a set with one page, and a displayable decoration item.
        // Without them a reader would return "held back" in both states and its off case would
        // fail.
        MasterData.Instance = new MasterData
        {
            eventList = [new MasterEvent { event_id = EventId, story_id = 0, event_place = EventPlace.AlchemyCraftRecipe, start_rate = 10000 }],
            tutorialCardList = [new TutorialCard { id = CardSet, number_of_cards = 1 }],
            decoitemList = [new Kestrune.Masterdata.DecoItem { decoitem_id = 20002, decoitem_category = DecorationItemCategory.Entrance, display_flag = true }],
        };
    }

    public void Dispose()
    {
        // The signal and the server clock are static and outlive this instance, so they are put
        // back here; otherwise the next test would start with a tutorial running or a shifted
        // time.
        SignalHolder.Clear();
        ServerTime.Reset();
        _game.Dispose();
    }

    /// <summary>A tutorial service whose run the test switches.</summary>
    private sealed class SignalHolder : TutorialService
    {
        /// <summary>
        /// The constructor installs the object as the current service and the initializer then sets
        /// its flag, so the signal is in force when this returns. A second call replaces the first
        /// holder.
        /// </summary>
        public static SignalHolder Hold(bool running) => new() { IsRunning = running };

        private SignalHolder() => Instance = this;

        public static void Clear() => Instance = null;
    }

    private sealed class RecordingTransport : IApiTransport
    {
        public int Sent { get; private set; }

        public Task<T?> SendAsync<T>(BaseRequest request) where T : BaseResponse, new()
        {
            // Counts before answering, so a caller that sends shows up in Sent even though it gets
            // null. The task is already complete, which lets the test check the result without
            // waiting.
            Sent++;
            return Task.FromResult<T?>(null);
        }
    }

    private static FooterView Footer => PersistentView.Instance.Footer!;

    /// <summary>Each reader's "held back": true when it kept still as it must while a tutorial runs.</summary>
    private static readonly Dictionary<string, Func<GameHost, bool>> Readers = new()
    {
        // Refused on the client with a log line; nothing is sent.
        ["server call"] = game =>
        {
            // With the signal off the reader ends here with "not held back", so no request is made
            // in that case.
            if (!HttpApiService.IsTutorialRunning()) return false;
            // A refusal has to show in three ways together: the task is complete at once, its
            // result is null, and the error line is in the log. IsCompleted is tested first so
            // that reading Result cannot block.
            var call = HttpApiService.HandleHttpRequest<MasterDataUpdateCheckResponse>(new MasterDataUpdateCheckRequest());
            return call.IsCompleted && call.Result is null && game.Lines(LogLevel.Error).Contains("Calling API during tutorial.");
        },
        ["story event choice"] = _ => !EventStartEvaluator.TryFindAvailableEvent(EventPlace.AlchemyCraftRecipe, 0, out MasterEvent? _),
        ["event report"] = _ =>
        {
            var transport = new RecordingTransport();
            ApiCallWrapper.Transport = transport;
            // With the signal off the same call must reach the transport, making Sent 1 and the
            // answer false.
            var report = EventService.SendEventAchievedRequestAsync(EventId);
            return report.IsCompleted && transport.Sent == 0;
        },
        // Calls back at once without blocking taps, so an opening sequence chained on it goes on.
        ["first-meeting card"] = _ =>
        {
            bool called = false;
            // The callback has to have run by the time the call returns. With the signal off the
            // set waits for its delay first, so called is still false on the next line.
            TutorialCardService.ShowIfNotSeenDelayed(CardSet, () => called = true);
            return called && !TapBlocker.Instance.IsActive;
        },
        ["footer town badge"] = _ =>
        {
            // The data has to be something the badge displays when no tutorial runs; an empty
            // Shown then means the signal held it back, not that there was nothing to show.
            Footer.UpdateTownNotificationBadge(new NotificationBadgeData(1, 0, false));
            return Footer.TownNotificationBadge!.Shown == "";
        },
        ["footer alchemy badge"] = _ =>
        {
            Footer.UpdateAlchemyNotificationBadge(new NotificationBadgeData(0, 0, true));
            return Footer.AlchemyNotificationBadge!.Shown == "";
        },
        ["footer exploration badge"] = game =>
        {
            // An unseen location gives the badge a reason to appear, and one frame passes before
            // the footer is asked to update.
            SeenExplorationLocations.Instance.SetUnseenLocations([3]);
            game.Host.StepFrames(1);
            Footer.UpdateExplorationNotificationBadge();
            return Footer.ExplorationNotificationBadge!.Shown == "";
        },
        ["town places' badges"] = _ =>
        {
            bool updated = false;
            // The callback stands in for the quest badge: if it is called during
            // UpdateNotifications, the model went on with its work.
            new TownNotificationModel { OnUpdateQuestBadge = _ => updated = true }.UpdateNotifications();
            return !updated;
        },
        ["decoration badge counts"] = _ => DecorationNotificationHelper.GetNewDecorationCount() == 0,
        ["home sold-out check"] = _ =>
        {
            ServerTime.SetTime(0, 0, 10_000);
            // The sold-out moment, 5_000, lies below the 10_000 given to the clock, so with the
            // signal off the update must put something on the badge.
            HomeFooterAndLocalNotification.ShopSoldOutAt = 5_000;
            HomeFooterAndLocalNotification.Update();
            return Footer.HomeSoldOutNotificationBadge!.Shown == "";
        },
        ["hints' market stock question"] = game =>
        {
            int asked = 0;
            // The stub answers true, so the two outcomes differ twice: held back gives false with
            // no question asked, otherwise the answer is true and the counter has moved.
            HomeHintModel.AskMarketStock = () => { asked++; return Task.FromResult(true); };
            var answer = HomeHintModel.HasItemsInMarketAsync();
            // Waiting for completion first means that reading Result below does not block the
            // game's own thread.
            game.WaitUntil(() => answer.IsCompleted, "the market stock answer");
            return !answer.Result && asked == 0;
        },
        // The home's own readers (opening, customers, hints, shortcut badges, shelf editor) read it through this seam.
        ["home readers' seam"] = _ => HomeNeighbours.IsTutorialRunning(),
        ["back key"] = game =>
        {
            // A button that the back key would press is built from scratch; the click counter
            // tells whether Escape got through to it.
            var canvas = Ui.Canvas("BackTarget", 10);
            var go = Ui.Rect(canvas, "Button", new Vector2(300, 600), new Vector2(200, 120));
            Ui.Image(go, Color.White);
            int clicks = 0;
            go.AddComponent<KSButton>().OnClick.AddListener(() => clicks++);
            go.AddComponent<BackButtonTarget>();
            game.Host.PressKey(Key.Escape);
            return clicks == 0;
        },
        ["gem shop button"] = _ =>
        {
            // Opening the shop starts a scene load, so the loader being idle right after the call
            // means the button did nothing.
            new GameObject("Model").AddComponent<GemShopOpener>().ShowGemPurchase();
            return !SceneLoader.IsLoading;
        },
    };

    /// <summary>
    /// A concrete Model with an empty Init, so that ShowGemPurchase can be called on a bare object.
    /// </summary>
    private sealed class GemShopOpener : Model
    {
        protected override void Init()
        {
        }
    }

    public static TheoryData<string, bool> Cases()
    {
        // Rows carry the reader's name, not its delegate, and the theory looks the delegate up
        // again. A reader added to the table therefore gets its two cases without further work.
        var cases = new TheoryData<string, bool>();
        foreach (var reader in Readers.Keys)
        {
            cases.Add(reader, true);
            cases.Add(reader, false);
        }
        return cases;
    }

    /// <summary>
    /// Asking for equality in both states catches two kinds of mistake: a reader that ignores the
    /// signal fails with true, and one that does nothing whatever the signal fails with false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachReaderHoldsBackExactlyWhileATutorialRuns(string reader, bool running)
    {
        SignalHolder.Hold(running);
        Assert.Equal(running, TutorialService.IsTutorialRunning);
        // Starts as false, so if the delegate did not run, the case with a running tutorial would
        // fail.
        bool heldBack = false;
        _game.Host.Invoke(() => heldBack = Readers[reader](_game));
        Assert.Equal(running, heldBack);
    }

    /// <summary>
    /// With no service instance the signal must read as off, not throw, both directly and through
    /// the two wrappers that pass it on.
    /// </summary>
    [Fact]
    public void WithoutAnyTutorialServiceEveryReaderSeesTheSignalOff()
    {
        SignalHolder.Clear();
        Assert.False(TutorialService.IsTutorialRunning);
        Assert.False(HttpApiService.IsTutorialRunning());
        Assert.False(HomeNeighbours.IsTutorialRunning());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheDecorationShopTourMaySetTheSignalFromOutside(bool running)
    {
        var service = SignalHolder.Hold(running);
        // The opposite of the held value is passed, so an accepted call would flip the signal and
        // show in the assertion. Neither a foreign sender nor null may change it.
        service.UpdateTutorialIsRunning(new object(), !running);
        service.UpdateTutorialIsRunning(null, !running);
        Assert.Equal(running, TutorialService.IsTutorialRunning);
    }
}
