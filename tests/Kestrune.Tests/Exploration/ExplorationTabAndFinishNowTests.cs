/*
 * Drives the exploration tab and the finish-now dialog through a headless game, with real scene
 * loads, taps and frames. The constructor loads the sample data and sets the server clock to Now,
 * and each test then gives the player's runs through State before it opens a scene, since the
 * screens read that state. OpenTab and OpenFinishNow also set static hooks in
 * ExplorationNeighbours before loading, so that calls to neighbouring features are recorded or
 * silenced. After that, time moves only as the test lets frames run, and the tests check both the
 * models and what the views show.
 */
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Exploration = Kestrune.UserDatas.Exploration;

namespace Kestrune.Tests.Explorations;

/// <summary>The tab's free-explorer count and its guard against a second tap, and the finish-now dialog's own
/// closing and its video button, on the sample data (the Lake: 10 minutes, 10 gems; videos need 300 s left) and a
/// server clock the test moves.</summary>
public sealed class ExplorationTabAndFinishNowTests : IDisposable
{
    /// <summary>
    /// Where the server clock starts, in Unix seconds. Run times are given relative to it, so a
    /// test reads as "300 seconds left" whatever the real date.
    /// </summary>
    private const double Now = 1_800_000_000;
    private const int Lake = 1;
    private const int Forest = 2;

    /// <summary>
    /// Created before the constructor body, which already needs the engine's time to tie the server
    /// clock to it.
    /// </summary>
    private readonly GameHost _game = new();

    public ExplorationTabAndFinishNowTests()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "localization_en.json"))));
        // The third explorer's event: the highest open level lets three out at once.
        ServerTime.SetTime(Time.RealtimeSinceStartupAsDouble, Time.RealtimeSinceStartupAsDouble, Now);
    }

    public void Dispose()
    {
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        _game.Dispose();
    }

    /// <summary>
    /// Replaces the whole player; the events decide which locations and how many explorers are
    /// open. Call it before opening a scene.
    /// </summary>
    private static void State(List<Exploration> explorations, int[] events, int gems = 100) =>
        UserData.UpdateUserData(new UserData(new User("u", 1000, gems, 0, 5, 0, 1, 0, 1, 1, 1), null, null, null, [], [], [], [],
            explorations, [], [], [.. events.Select(e => new Event(e))], null, null, null, null, [], null, null, null, null, null));

    /// <summary>
    /// A run begun 60 seconds ago and not collected. The end is cut to whole seconds: Now + 1.5 is
    /// stored as Now + 1.
    /// </summary>
    private static Exploration Running(int location, double completeAt) =>
        new(location, Exploration.Status.NotComplete, (long)Now - 60, (long)completeAt, 0);

    private ExplorationModel OpenTab(List<int> counts)
    {
        // Hooked up before the scene opens, so that the first count the tab reports is caught too.
        ExplorationNeighbours.UpdateRemainingExplorers = counts.Add;
        _game.Open(SceneName.Exploration);
        // Waits for a live model and at least one reported count; the half second after it lets
        // later reports arrive, so callers read the last entry of the list.
        _game.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationModel>() is { } m && EngineObject.IsAlive(m) && counts.Count > 0, "the tab");
        _game.Settle(0.5f);
        return EngineObject.FindObjectOfType<ExplorationModel>()!;
    }

    /// <summary>
    /// Without events one explorer may be out, and event 3 raises that to two. Only the status
    /// frees an explorer: a run that ended 300 seconds ago still takes one away until it is
    /// collected, 2 - 1 = 1. Two runs at level one give 1 - 2 = -1, and the count isn't raised to
    /// 0.
    /// </summary>
    public static TheoryData<string, int[], Exploration.Status[], double[], int> Counts => new()
    {
        // case, events (3 and 8 open explorer levels 2 and 3), runs, their complete_at after now, free explorers
        { "no runs: all free", [], [], [], 1 },
        { "a run on its way", [3], [Exploration.Status.NotComplete], [300], 1 },
        { "finished, not collected: still out", [3], [Exploration.Status.NotComplete], [-300], 1 },
        { "collected: back home", [3], [Exploration.Status.ExplorationComplete], [-300], 2 },
        { "more out than the level allows", [], [Exploration.Status.NotComplete, Exploration.Status.NotComplete], [300, -5], -1 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_free_explorer_count_is_the_level_maximum_less_the_runs_not_collected(string @case, int[] events,
        Exploration.Status[] statuses, double[] completeIn, int free)
    {
        int[] locations = [Lake, Forest];
        // The run at index i gets the location at index i, so a row can hold at most two runs.
        State([.. statuses.Select((s, i) => new Exploration(locations[i], s, (long)Now - 600, (long)(Now + completeIn[i]), 0))], events);
        var counts = new List<int>();
        OpenTab(counts);
        Assert.True(free == counts[^1], @case);
        var counter = EngineObject.FindObjectOfType<ExplorationCounterView>()!;
        // A negative count lights no icon: every one shows dark.
        Assert.Equal(Math.Max(0, free), counter.ExplorerViews.Count(v => v.Color == Theme.Exploration.CounterActive));
    }

    [Fact]
    public void Two_quick_taps_open_only_the_first_location_until_its_details_have_closed()
    {
        State([], [2]); // the Forest is open too
        var model = OpenTab([]);
        var view = EngineObject.FindObjectOfType<ExplorationView>()!;
        var lake = view.Find(ExploreLocation.Lake)!;
        var forest = view.Find(ExploreLocation.Forest)!;
        Assert.True(GameHost.TakesTaps(lake.Tap!) && GameHost.TakesTaps(forest.Tap!), "both badges take taps");

        // Both taps land before the first frame of the details.
        _game.Tap(lake.Tap!);
        // No frame is run by the test between the two taps, so the second arrives while the first
        // one's details are still on their way.
        _game.Tap(forest.Tap!);
        _game.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationDetailsModel>() is not null && !SceneLoader.IsLoading, "the details");
        _game.Settle();
        // Exactly one details scene, and for the Lake: the later tap neither opened a second one
        // nor changed the location of the first.
        Assert.Single(EngineObject.FindObjectsOfType<ExplorationDetailsModel>());
        Assert.Equal(Lake, EngineObject.FindObjectOfType<ExplorationDetailsModel>()!.Location);
        Assert.True(model.IsDetailOpen);
        // Calls the model directly, past the badge, which shows that the guard is in the model and
        // doesn't depend on the details covering the tab.
        model.ShowDetails(ExploreLocation.Forest); // still open: ignored
        _game.Settle();
        Assert.Equal(Lake, Assert.Single(EngineObject.FindObjectsOfType<ExplorationDetailsModel>()).Location);

        // Once the details have gone, a tap opens again.
        _game.Host.PressKey(Key.Escape);
        // Waits for the flag as well as for the scene: while IsDetailOpen is still set, the next
        // tap would be ignored.
        _game.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationDetailsModel>() is null && !model.IsDetailOpen, "the details to close");
        _game.Settle();
        _game.Tap(view.Find(ExploreLocation.Forest)!.Tap!);
        _game.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationDetailsModel>() is { Location: Forest }, "the Forest's details");
    }

    private (ExplorationInstaCompleteDialogModel Model, ExplorationInstaCompleteDialogView View) OpenFinishNow(List<string> chosen)
    {
        // Keeps the tutorial card from coming up over the dialog and getting in the way of the
        // taps.
        ExplorationNeighbours.ShowTutorialCardIfNotSeen = _ => { };
        // The callback fills in the dialog's location and its two outcomes as the scene is handed
        // over. Both outcomes write into the same list, so an empty list means that neither video
        // nor gems was chosen.
        _game.Host.Invoke(() => SceneLoader.TryTransitionToScene(ExplorationSceneNames.ExplorationInstaCompleteDialog, LoadSceneMode.Additive, m =>
        {
            var dialog = (IExplorationInstaCompleteDialogModel)m;
            dialog.Location = Lake;
            dialog.OnRequestWatchAd = () => chosen.Add("video");
            dialog.OnRequestUseGem = () => chosen.Add("gems");
        }));
        _game.WaitUntil(() => EngineObject.FindObjectOfType<ExplorationInstaCompleteDialogView>() is not null && !SceneLoader.IsLoading, "the finish-now dialog");
        _game.Settle(0.5f);
        return (EngineObject.FindObjectOfType<ExplorationInstaCompleteDialogModel>()!, EngineObject.FindObjectOfType<ExplorationInstaCompleteDialogView>()!);
    }

    [Fact]
    public void The_video_button_greys_below_the_minimum_time_left_then_only_explains_and_the_dialog_stays()
    {
        // 301 s left of the Lake's 600 s: 6 gems (ceil 5.02), and the video is still offered.
        State([Running(Lake, Now + 301)], []);
        var chosen = new List<string>();
        var (model, view) = OpenFinishNow(chosen);
        // The price follows the share of time left, rounded up: 301 / 600 of 10 gems is 5.02, so
        // 6.
        Assert.Equal(6, model.CurrentGemsNeeded);
        Assert.Equal(Texts.Format("complete_use_gems", 6), view.GemButtonText!.Value);
        Assert.False(view.IsVideoAdButtonDisabled, "the video greyed with more than 300 s left");
        Assert.True(view.VideoButton!.IsInteractable() && !view.VideoButton.IsGrayOut);

        // Read from the server clock on every call, as settling moves time on by itself and a
        // fixed number would soon be wrong.
        double Left() => Now + 301 - ServerTime.CurrentTimeUtcSecs!.Value;
        _game.Settle((float)(Left() - 300.1)); // the minimum itself still allows a video
        Assert.False(view.IsVideoAdButtonDisabled, $"the video greyed with {Left():0.00} s left");
        // From about 300.1 to 299.8 seconds left, so the step crosses the minimum and the button
        // must change while the dialog is open.
        _game.Settle(0.3f);
        Assert.True(Left() < 300);
        Assert.True(view.IsVideoAdButtonDisabled);
        Assert.True(view.VideoButton.IsGrayOut && view.VideoButton.NonInteractableOverlay!.ActiveInHierarchy, "the video button looks as it did");
        _game.Screenshot("exploration-finish-now-video-greyed");

        // The greyed button still takes the tap, but answers with the reason in the error view and
        // neither starts a video nor closes the dialog.
        _game.TapAndSettle(view.VideoButton);
        Assert.Empty(chosen);
        Assert.Equal(Texts.Get("exploration_video_ad_impossible_not_enough_time"), PersistentView.Instance.OperationErrorView!.Message!.Value);
        Assert.True(_game.IsLoaded(ExplorationSceneNames.ExplorationInstaCompleteDialog), "the dialog closed on the greyed button");
    }

    [Fact]
    public void The_dialog_closes_by_itself_when_the_price_reaches_zero_and_chooses_nothing()
    {
        State([Running(Lake, Now + 1.5)], []);
        var chosen = new List<string>();
        var (model, view) = OpenFinishNow(chosen);
        // With the end cut to whole seconds about one second is left: 1 / 600 of 10 gems is 0.02,
        // rounded up to 1. The price reaches 0 only when no time is left.
        Assert.Equal(1, model.CurrentGemsNeeded);
        Assert.True(view.IsVideoAdButtonDisabled, "a second and a half left leaves no time for a video");
        _game.WaitUntil(() => !_game.IsLoaded(ExplorationSceneNames.ExplorationInstaCompleteDialog), "the dialog to close by itself", limitSecs: 5);
        _game.Settle();
        // Closing by itself must not run either outcome, or the player would pay for a run that
        // has already ended.
        Assert.Empty(chosen);
    }
}
