using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.MasterDatas;
using Kestrune.Tutorials;
using Kestrune.UserDatas;
using Event = Kestrune.MasterDatas.Event;

namespace Kestrune.StoryScene;

/// <summary>
/// Where the game's screens start their story events. A screen calls <see cref="TryStartEvent"/> at its event
/// place (a screen opening, a purchase, a level-up, ...); the event rules choose at most one event, its story
/// plays over the screen, the event is reported to the server, the answer's player state is merged, the unlock
/// dialogs show what it opened (and the review sheet follows the events of the rating table), the hint rules
/// hear of it, its tutorial card shows once, and the screen's callback runs with the answer. The callback runs
/// exactly once on every path: with none at once when no event starts (or a tutorial runs), with none when the
/// story could not be shown, and with the answer (whatever its state) otherwise, so no screen waits forever.
/// </summary>
public static class EventService
{
    /// <summary>How long a story waits for a running scene load (a screen still sliding in) before giving up.</summary>
    public const float SceneLoadWaitLimitSecs = 10f;

    /// <summary>Told of every event that was played and reported: the hint rules' note by default.</summary>
    public static Action<int> EventWatched { get; set; } = Home.HintService.UpdateLastWatchedEvent;

    /// <summary>The event whose flow runs now (from its choice to its callback), if any.</summary>
    public static int? RunningEventId { get; private set; }

    // Flows of an earlier run (a test's engine that was shut down mid-story) must not touch this run's state.
    private static int s_run;

    [ResetOnRun]
    private static void ResetRunState()
    {
        EventWatched = Home.HintService.UpdateLastWatchedEvent;
        RunningEventId = null;
        s_run++;
    }

    /// <summary>Gives the header's level-up its events: the levels passed are marked, the new level's event plays.</summary>
    public static void InstallNeighbourHooks()
    {
        Common.Header.HeaderNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay = EventStartEvaluator.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay;
        Common.Header.HeaderNeighbours.TryStartEvent = (place, level, done) => TryStartEvent(place, level, _ => done());
    }

    /// <summary>Starts the event that may start at <paramref name="place"/> for <paramref name="targetId"/>
    /// (-1 for any target) and returns at once; <paramref name="onComplete"/> runs once when all is over.</summary>
    public static void TryStartEvent(EventPlace place, int targetId, Action<EventAchieveResponse?>? onComplete = null)
    {
        var callback = Once(onComplete);
        if (RunningEventId is { } running)
        {
            // One story at a time: the running event is not yet reported, so it would be chosen again.
            Log.Info($"Event {running} is still running; nothing starts at {place}.");
            callback(null);
            return;
        }
        Event? eventData;
        try
        {
            if (TutorialService.IsTutorialRunning || !EventStartEvaluator.TryFindAvailableEvent(place, targetId, out eventData))
            {
                callback(null);
                return;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The event rules failed at {place}.");
            callback(null);
            return;
        }
        int eventId = eventData.event_id;
        int run = s_run;
        RunningEventId = eventId;
        Action<EventAchieveResponse?> complete = response =>
        {
            if (run == s_run && RunningEventId == eventId)
            {
                RunningEventId = null;
            }
            callback(response);
        };
        Log.Info($"Event {eventData.event_id} starts at {place} (story {eventData.story_id}).");
        if (eventData.story_id == 0)
        {
            AfterStoryProcessAsync(eventData.event_id, complete).LogExceptionsFromTaskAsync();
            return;
        }
        PlayStoryAsync(eventData, complete).LogExceptionsFromTaskAsync();
    }

    /// <summary>The events the player has played; empty without an <c>events</c> list.</summary>
    public static HashSet<int> GetCompletedEvents() =>
        (UserData.Instance?.events ?? []).Select(e => e.event_id).ToHashSet();

    private static async Task PlayStoryAsync(Event eventData, Action<EventAchieveResponse?> complete)
    {
        try
        {
            // An event place is often a screen that is still loading; the story scene loads once it is done.
            float waited = 0f;
            while (SceneLoader.IsLoading && waited < SceneLoadWaitLimitSecs)
            {
                await GameDelay.Seconds(0.1f, realtime: true);
                waited += 0.1f;
            }
            bool starting = true;
            bool refused = false;
            bool ended = false;
            int run = s_run;
            void OnUnloaded(Scene scene)
            {
                if (run != s_run)
                {
                    SceneManager.SceneUnloaded -= OnUnloaded;
                    return;
                }
                if (scene.Name != StorySceneNames.Story)
                {
                    return;
                }
                SceneManager.SceneUnloaded -= OnUnloaded;
                if (!ended)
                {
                    // The story's scene went with a scene change before the story ended: not played, not reported.
                    ended = true;
                    Log.Warning($"Event {eventData.event_id} was cut off before its story ended; it stays ready.");
                    complete(null);
                }
            }
            SceneManager.SceneUnloaded += OnUnloaded;
            StoryPlayer.Start(eventData, isStoryReplay: false, processId: 0, () =>
            {
                // The player calls back within Start only when the scene did not load: nothing was shown.
                if (starting)
                {
                    refused = true;
                    return;
                }
                if (ended)
                {
                    return;
                }
                ended = true;
                AfterStoryProcessAsync(eventData.event_id, complete).LogExceptionsFromTaskAsync();
            });
            starting = false;
            if (refused)
            {
                SceneManager.SceneUnloaded -= OnUnloaded;
                // Not reported: the event stays ready and plays at a later visit.
                Log.Error($"Event {eventData.event_id} was not played: its story could not be shown.");
                complete(null);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Event {eventData.event_id} could not start its story.");
            complete(null);
        }
    }

    /// <summary>After the story: the report, then the hint note and the card, then the callback.</summary>
    public static async Task AfterStoryProcessAsync(int eventId, Action<EventAchieveResponse?>? onComplete)
    {
        var complete = Once(onComplete);
        EventAchieveResponse? response = null;
        try
        {
            response = await SendEventAchievedRequestAsync(eventId);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Reporting event {eventId} failed.");
        }
        CheckTutorialAndComplete(eventId, () => complete(response));
    }

    /// <summary>Reports the event, merges the answer and, for a good answer, shows what it unlocked.</summary>
    public static async Task<EventAchieveResponse?> SendEventAchievedRequestAsync(int eventId)
    {
        if (TutorialService.IsTutorialRunning)
        {
            return null;
        }
        var response = await ApiCallWrapper.Transport.SendAsync<EventAchieveResponse>(new EventAchieveRequest(eventId));
        if (response is null)
        {
            return null;
        }
        if (!response.IsFatalError)
        {
            UserData.UpdateUserData(response.user_data);
        }
        await ApiResponseHandler.HandleApiState(response);
        if (response.ResponseState == ApiResponseState.StateOk)
        {
            var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            ApiResponseHandler.HandleUnlockedContent(response, () =>
            {
                try
                {
                    if ((MasterData.Instance?.rateAppList ?? []).Any(r => r.event_id == eventId))
                    {
                        AskUserToRateApp();
                    }
                }
                finally
                {
                    shown.TrySetResult();
                }
            });
            await shown.Task;
        }
        return response;
    }

    /// <summary>The store's review sheet behind the connection spinner; nobody waits for it.</summary>
    public static void AskUserToRateApp()
    {
        PersistentView.Instance.ShowConnection();
        AppRatingHelper.RequestAppRating(() => PersistentView.Instance.HideConnection());
    }

    /// <summary>The hint note and the event's tutorial card, then <paramref name="onComplete"/>.</summary>
    public static void CheckTutorialAndComplete(int eventId, Action? onComplete)
    {
        var complete = Once(onComplete);
        try
        {
            EventWatched(eventId);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The hint note of event {eventId} failed.");
        }
        var card = (MasterData.Instance?.eventTriggeredTutorialCardList ?? []).FirstOrDefault(c => c.event_id == eventId);
        if (card is null)
        {
            complete();
            return;
        }
        try
        {
            TutorialCardService.ShowIfNotSeenDelayed(card.tutorial_card_id, complete);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The tutorial card {card.tutorial_card_id} of event {eventId} could not be shown.");
            complete();
        }
    }

    private static Action<T> Once<T>(Action<T>? action)
    {
        bool done = false;
        return value =>
        {
            if (done)
            {
                return;
            }
            done = true;
            action?.Invoke(value);
        };
    }

    private static Action Once(Action? action)
    {
        var once = Once<bool>(action is null ? null : _ => action());
        return () => once(true);
    }
}
