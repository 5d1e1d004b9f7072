/*
 * Drives the footer through a headless host: switching tabs with its slide and sound, refused or
 * interrupted switches, and the notification badges. Switch tests open a first tab directly, tap
 * another and then step time by hand to look at the start, middle and end of the slide. Badge
 * tests set the server clock and the stored data, step a frame and read the text shown. The
 * tutorial, user data and clock are reached through static members, so they are reset after each
 * test.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune.Tests.App;

public sealed class FooterTests : IDisposable
{
    private readonly GameHost _shell = new();

    public FooterTests() => PersistentView.Instance.ShowFooter(true);

    /// <summary>Frames of no time until <paramref name="condition"/> holds, so start values are seen before any movement.</summary>
    private bool StepUntilStill(Func<bool> condition)
    {
        // The condition is tested before each frame and once more after the tenth. Because the
        // frames carry no time, loading can go on while a slide stays at its starting position.
        for (int i = 0; i < 10; i++)
        {
            if (condition()) return true;
            _shell.Host.StepFrame(0f);
        }
        return condition();
    }

    public void Dispose()
    {
        // These three are static and would otherwise leak into the next test: a tutorial left
        // running, for example, would stop its tab taps from switching.
        TutorialStandIn.Stop();
        UserData.ResetInstance();
        ServerTime.Reset();
        _shell.Dispose();
    }

    private static FooterView Footer => PersistentView.Instance.Footer!;

    /// <summary>Opens <paramref name="tab"/> directly, as the login does with Home, and lets it settle.</summary>
    private void OpenDirectly(MainScenes tab)
    {
        // The load must be accepted at once, so no other load may be under way when this is
        // called.
        Assert.True(SceneLoader.TryTransitionToScene(tab.ToSceneName(), LoadSceneMode.Additive));
        _shell.Host.StepFrames(3);
        // Opened directly, the scene's tab is the footer's lit one.
        Assert.Equal(tab, Footer.CurrentPage);
        Assert.True(Footer.ButtonOf(tab)!.IsHighlight);
    }

    /// <summary>
    /// Only taps; the caller steps the host to let the load and the slide run.
    /// </summary>
    private void TapTab(MainScenes tab)
    {
        var c = FooterView.ButtonCenter(tab);
        _shell.Host.Tap(c.X, c.Y);
    }

    /// <summary>
    /// Gives null until the tab's scene has created its view, which lets callers poll it while the
    /// scene loads.
    /// </summary>
    private static MainSceneView? ViewOf(MainScenes tab) =>
        EngineObject.FindObjectsOfType<MainSceneView>().FirstOrDefault(v => v.GameObject.Scene.Name == tab.ToSceneName());

    private static bool IsLoaded(MainScenes tab) => SceneManager.GetSceneByName(tab.ToSceneName()) is not null;

    /// <summary>
    /// The last value is where the new scene starts on the x axis. Swapping the pair flips its
    /// sign: Town to Home starts at 1080, Home to Town at -1080.
    /// </summary>
    [Theory]
    [InlineData(MainScenes.Town, MainScenes.Home, 1080f)]
    [InlineData(MainScenes.Home, MainScenes.Town, -1080f)]
    [InlineData(MainScenes.Exploration, MainScenes.Settings, 1080f)]
    [InlineData(MainScenes.Alchemy, MainScenes.Exploration, -1080f)]
    public void ATabSlidesTheNewSceneInFromItsSideAndUnloadsTheOldOneAfterTheSlide(MainScenes from, MainScenes to, float startX)
    {
        OpenDirectly(from);
        TapTab(to);
        // An alpha of 0 marks the new scene as loaded and placed but not yet sliding, the only
        // moment when its start position can be read.
        Assert.True(StepUntilStill(() => ViewOf(to)?.CanvasMover is { Alpha: 0f }));
        var mover = ViewOf(to)!.CanvasMover!;
        Assert.Equal(startX, mover.RectTransform.LocalPosition.X, 0.01f);
        Assert.True(_shell.BlockCount > 0);

        // The slide is still moving after 0.2 s and must have ended after 0.26 s in total, so a
        // change to its duration has to be matched by these two steps.
        _shell.Host.Step(0.2f);
        // Mid-slide both scenes are there, the old one drawn below.
        Assert.True(IsLoaded(from));
        Assert.True(ViewOf(from)!.GameObject.GetComponent<Canvas>()!.SortingOrder < ViewOf(to)!.GameObject.GetComponent<Canvas>()!.SortingOrder);
        Assert.NotEqual(0f, mover.RectTransform.LocalPosition.X);

        _shell.Host.Step(0.06f);
        Assert.Equal(0f, mover.RectTransform.LocalPosition.X, 0.01f);
        Assert.Equal(1f, mover.Alpha, 0.001f);
        // The old scene is unloaded after the slide rather than in its last frame, hence the extra
        // frames before checking that it is gone and the block released.
        _shell.Host.StepFrames(2);
        Assert.False(IsLoaded(from));
        Assert.Equal(0, _shell.BlockCount);
        Assert.Equal(to, Footer.CurrentPage);
        Assert.True(Footer.ButtonOf(to)!.IsHighlight);
        // Looks through every tab, so a second button left lit would fail here even though the
        // right one is lit.
        Assert.Single(Enum.GetValues<MainScenes>(), t => Footer.ButtonOf(t)!.IsHighlight);
    }

    [Fact]
    public void TheLoginEntersHomeWithItsAnswerAndNoSlide()
    {
        var answer = new Kestrune.Api.ResponseSchema.UserLoginResponse();
        PersistentView.Instance.ResetFooterBeforeLogin();
        // The callback receives the new scene's model, which is how the login hands its answer
        // over. No tab was tapped, so the model gets no transition info and the view stands at 0
        // from the start.
        SceneLoader.TransitionToScene(MainScenes.Home.ToSceneName(), LoadSceneMode.Single,
            model => ((Kestrune.Home.IHomeModel)model).UserLoginResponse = answer);
        _shell.Host.StepFrames(3);
        var home = EngineObject.FindObjectOfType<Kestrune.Home.HomeModel>()!;
        Assert.Same(answer, home.UserLoginResponse);
        Assert.Null(home.TransitionInfo);
        Assert.Equal(0f, ViewOf(MainScenes.Home)!.CanvasMover!.RectTransform.LocalPosition.X);
        Assert.Equal(MainScenes.Home, Footer.CurrentPage);
        Assert.True(PersistentView.Instance.IsFooterVisible);
        Assert.Empty(_shell.Lines(LogLevel.Error));
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void LeavingAScreenWithoutAWipeForAnotherTabStillSwitches()
    {
        OpenDirectly(MainScenes.Town);
        // A screen of its own (not a main scene) replaces the town: the footer still holds the town's wipe.
        GameHost.Scene("PlainScreen", _ =>
        {
            var go = new GameObject("Plain");
            go.AddComponent<PlainModel>();
            go.AddComponent<PlainView>();
            go.AddComponent<PlainPresenter>();
        });
        SceneLoader.TransitionToScene("PlainScreen", LoadSceneMode.Single);
        _shell.Host.StepFrames(3);
        // The footer's last page is no longer loaded at this point, so the switch has to finish
        // without an old main scene to slide away.
        TapTab(MainScenes.Home);
        _shell.Host.Step(0.6f);
        Assert.True(IsLoaded(MainScenes.Home));
        Assert.Equal(0, _shell.BlockCount);
        Assert.Empty(_shell.Lines(LogLevel.Exception));
    }

    /// <summary>
    /// This model, view and presenter do nothing of their own. What matters is that the view is not
    /// a MainSceneView, so the footer finds no main scene on this screen.
    /// </summary>
    private sealed class PlainModel : Model
    {
        protected override void Init()
        {
        }
    }

    private sealed class PlainView : View
    {
        public override void Init()
        {
        }
    }

    private sealed class PlainPresenter : Presenter<PlainModel, PlainView>
    {
        protected override void BindModel()
        {
        }

        protected override void BindView()
        {
        }
    }

    [Fact]
    public void TheTransitionSoundPlaysAnEighthOfASecondIntoTheSlide()
    {
        // One second of silence (44100 samples at 44100 Hz), long enough to be still playing when
        // it is checked.
        var sound = new Kestrune.Engine.Audio.AudioClip("transition", new short[44100], 44100);
        PersistentView.Instance.Canvas!.MainSceneTransitionSoundEffect = sound;
        OpenDirectly(MainScenes.Town);
        // Looks at all audio sources, so the check before the click makes sure that nothing else
        // is already sounding.
        static bool EffectPlaying() => Kestrune.Engine.Audio.AudioEngine.Current.Sources.Any(s => s.IsPlaying);
        Assert.False(EffectPlaying());
        Footer.SimulateClickAlchemyButton();
        Assert.True(StepUntilStill(() => ViewOf(MainScenes.Alchemy)?.CanvasMover is { Alpha: 0f }));
        // The sound is due at 0.125 s: 0.12 s is just before it, and the further 0.01 s makes 0.13
        // s, just past it.
        _shell.Host.StepFrame(0.12f);
        Assert.False(EffectPlaying());
        _shell.Host.StepFrame(0.01f);
        Assert.True(EffectPlaying());
    }

    [Fact]
    public void TappingTheOpenTabLoadsNothing()
    {
        OpenDirectly(MainScenes.Town);
        TapTab(MainScenes.Town);
        _shell.Host.StepFrames(3);
        // Exactly one main view proves that the town was neither loaded a second time nor
        // unloaded.
        Assert.Single(EngineObject.FindObjectsOfType<MainSceneView>());
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void WhileATutorialRunsATapSwitchesNothingUnlessTheTutorialTookTheSwitchOver()
    {
        OpenDirectly(MainScenes.Town);
        new TutorialStandIn();
        TapTab(MainScenes.Home);
        _shell.Host.StepFrames(3);
        Assert.False(IsLoaded(MainScenes.Home));
        Assert.Equal(MainScenes.Town, Footer.CurrentPage);

        var requests = new List<FooterSceneLoadRequest>();
        // With a handler set, the tap is handed over as a request naming the old and the new tab,
        // and it arrives at once, without a frame being stepped.
        Footer.OnRequestSceneLoad = requests.Add;
        TapTab(MainScenes.Home);
        Assert.Equal(new[] { new FooterSceneLoadRequest(MainScenes.Town, MainScenes.Home) }, requests);
    }

    [Fact]
    public void ASwitchTheLoaderRefusesGivesItsBlockBackAndTheFooterShowsTheOldTabAgain()
    {
        OpenDirectly(MainScenes.Town);
        var townCanvas = ViewOf(MainScenes.Town)!.GameObject.GetComponent<Canvas>()!;
        // A switch changes the drawing order so that the old scene lies below the new one; the
        // value is kept to check that a refused switch leaves it as it was.
        int order = townCanvas.SortingOrder;
        // Another load is under way in this frame.
        Assert.True(SceneLoader.TryTransitionToScene(MainScenes.Settings.ToSceneName(), LoadSceneMode.Additive));
        // No frame has run since the Settings load began, so the loader is still busy and must
        // refuse this one. The footer has to show Town again right away, before any frame.
        Footer.SimulateClickAlchemyButton();
        Assert.Equal(MainScenes.Town, Footer.CurrentPage);
        Assert.True(Footer.TownButton!.IsHighlight);
        Assert.False(Footer.AlchemyButton!.IsHighlight);
        Assert.Equal(order, townCanvas.SortingOrder);
        _shell.Host.StepFrames(3);
        Assert.False(IsLoaded(MainScenes.Alchemy));
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void ASceneDestroyedMidSlideStillEndsTheSwitch()
    {
        OpenDirectly(MainScenes.Town);
        TapTab(MainScenes.Home);
        Assert.True(StepUntilStill(() => ViewOf(MainScenes.Home)?.CanvasMover is { Alpha: 0f }));
        _shell.Host.Step(0.1f);
        // Removes the incoming view while it is still moving, 0.1 s into the slide. The end of the
        // switch must not depend on that object: the town still has to unload and the block has to
        // be released.
        EngineObject.Destroy(ViewOf(MainScenes.Home)!.GameObject);
        _shell.Host.StepFrames(3);
        Assert.False(IsLoaded(MainScenes.Town));
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void AllTabsInARowEachEndWithNoBlockAndOneMainScene()
    {
        OpenDirectly(MainScenes.Home);
        // Starts and ends at Home and enters each of the five tabs once. A block or scene left
        // over from one switch would show up in the check after it, and 0.6 s is well beyond the
        // length of a slide.
        foreach (var tab in new[] { MainScenes.Settings, MainScenes.Town, MainScenes.Alchemy, MainScenes.Exploration, MainScenes.Home })
        {
            TapTab(tab);
            _shell.Host.Step(0.6f);
            Assert.Equal(0, _shell.BlockCount);
            Assert.Equal(tab, Assert.Single(EngineObject.FindObjectsOfType<MainSceneModel>()).TransitionInfo!.Value.TransitionTo);
        }
    }

    [Fact]
    public void ToSceneNameOfAnUnknownTabIsOutOfRange()
    {
        // The cast makes a value outside the named tabs, which must be rejected with the
        // parameter's name rather than turned into some scene name.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ((MainScenes)5).ToSceneName());
        Assert.Equal("mainScene", error.ParamName);
    }

    /// <summary>
    /// Unseen locations win over the count: three finished with two unseen shows "!", not "3".
    /// Without unseen ones the number is shown, an empty text stands for zero, and 150 is cut to
    /// "99+".
    /// </summary>
    public static TheoryData<int, int, int, bool, string> ExplorationCases => new()
    {
        // finished but not collected, still running, unseen locations -> shown
        { 2, 1, 0, false, "2" },
        { 0, 1, 1, false, "!" },
        { 0, 1, 0, false, "" },
        { 3, 0, 2, true, "!" },
        { 150, 0, 0, false, "99+" },
    };

    [Theory]
    [MemberData(nameof(ExplorationCases))]
    public void TheExplorationBadgeCountsExplorationsPastTheirTimeAndMarksUnseenLocations(
        int finished, int running, int unseen, bool collectedToo, string shown)
    {
        // The clock stands at 10,000, between the 9,000 given to finished explorations and the
        // 99,000 given to running ones. Finished ones still have the status NotComplete, so it is
        // the time that makes them count.
        ServerTime.SetTime(0, 0, 10_000);
        var list = new List<Exploration>();
        for (int i = 0; i < finished; i++) list.Add(new Exploration(i, Exploration.Status.NotComplete, 0, 9_000, 0));
        // Numbering starts at 100 here and at 200 for the collected one to keep the entries
        // distinct; a row with running entries should therefore have at most 100 finished ones.
        for (int i = 0; i < running; i++) list.Add(new Exploration(100 + i, Exploration.Status.NotComplete, 0, 99_000, 0));
        if (collectedToo) list.Add(new Exploration(200, Exploration.Status.ExplorationComplete, 0, 9_000, 0));
        UserData.UpdateUserData(WithExplorations(list));
        SeenExplorationLocations.Instance.SetUnseenLocations(Enumerable.Range(1, unseen));
        _shell.Host.StepFrames(1);
        Assert.Equal(shown, Footer.ExplorationNotificationBadge!.Shown);
    }

    [Fact]
    public void TheExplorationBadgeFollowsEveryChangeOfTheStoredUnseenList()
    {
        ServerTime.SetTime(0, 0, 10_000);
        SeenExplorationLocations.Instance.SetUnseenLocations(new[] { 4 });
        _shell.Host.StepFrames(1);
        Assert.Equal("!", Footer.ExplorationNotificationBadge!.Shown);

        // Written past the list's own methods (an account transfer's import writes the preferences whole).
        foreach (var (stored, shown) in new[] { ("[]", ""), ("[7, 8]", "!"), ("[", ""), ("[9]", "!") })
        {
            LocalDataWrapper.SetString(SeenExplorationLocations.PrefsKey, stored);
            _shell.Host.StepFrames(1);
            Assert.True(shown == Footer.ExplorationNotificationBadge.Shown, $"after {stored}: '{Footer.ExplorationNotificationBadge.Shown}'");
        }
        LocalDataWrapper.DeleteKey(SeenExplorationLocations.PrefsKey);
        _shell.Host.StepFrames(1);
        Assert.Equal("", Footer.ExplorationNotificationBadge.Shown);

        SeenExplorationLocations.Instance.SetUnseen(2);
        _shell.Host.StepFrames(1);
        Assert.Equal("!", Footer.ExplorationNotificationBadge.Shown);
        // Deleting the key also emptied the list, so only the 2 just added is in it and the
        // earlier 4 is gone.
        Assert.Equal(new[] { 2 }, SeenExplorationLocations.Instance.UnseenLocations);
        SeenExplorationLocations.Instance.SetAllUnseenLocationsAsSeen();
        _shell.Host.StepFrames(1);
        Assert.Equal("", Footer.ExplorationNotificationBadge.Shown);
    }

    [Fact]
    public void TheHomeBadgeFollowsTheSoldOutTimeAndWaitsForTheClock()
    {
        // The clock is not set yet, so it cannot be told whether 500 has passed: the badge stays
        // empty and an error is logged. Once the clock reads 1,000, the stored time is past and
        // the badge appears on the next frame.
        Footer.SetShopSoldOutAt(500);
        Assert.Equal("", Footer.HomeSoldOutNotificationBadge!.Shown);
        Assert.Contains(FooterView.ServerTimeNotSetMessage, _shell.Lines(LogLevel.Error));

        ServerTime.SetTime(0, 0, 1_000);
        _shell.Host.StepFrames(1);
        Assert.Equal("!", Footer.HomeSoldOutNotificationBadge.Shown);
        // Null clears the badge at once, without a frame, and 5,000 keeps it empty because that
        // time is still ahead of the clock.
        Footer.SetShopSoldOutAt(null);
        Assert.Equal("", Footer.HomeSoldOutNotificationBadge.Shown);
        Footer.SetShopSoldOutAt(5_000);
        Assert.Equal("", Footer.HomeSoldOutNotificationBadge.Shown);
    }

    [Fact]
    public void WhileATutorialRunsOnlyTheHomeBadgeCallsApply()
    {
        ServerTime.SetTime(0, 0, 10_000);
        new TutorialStandIn();
        SeenExplorationLocations.Instance.SetUnseenLocations(new[] { 3 });
        // A static hook that gives the town something to show, so an empty town badge below is due
        // to the tutorial. It is cleared in the finally block to keep it out of other tests.
        TownNotificationHelper.QuestBoard = () => new NotificationBadgeData(1, 0, false);
        try
        {
            _shell.Host.StepFrames(1);
            // The frame above covers the footer's own refresh; these direct calls check that
            // asking explicitly is held back as well.
            Footer.UpdateExplorationNotificationBadge();
            Footer.UpdateTownNotificationBadge();
            Footer.UpdateAlchemyNotificationBadge(new NotificationBadgeData(0, 0, true));
            Assert.Equal("", Footer.ExplorationNotificationBadge!.Shown);
            Assert.Equal("", Footer.TownNotificationBadge!.Shown);
            Assert.Equal("", Footer.AlchemyNotificationBadge!.Shown);
            Footer.SetHomeSoldOutNotificationActive(true);
            Assert.Equal("!", Footer.HomeSoldOutNotificationBadge!.Shown);

            TutorialStandIn.Stop();
            // After the tutorial ends, the town badge is brought up to date by this call, while
            // the exploration badge catches up by itself on the next frame.
            Footer.UpdateTownNotificationBadge();
            Assert.Equal("!", Footer.TownNotificationBadge.Shown);
            _shell.Host.StepFrames(1);
            Assert.Equal("!", Footer.ExplorationNotificationBadge.Shown);
        }
        finally
        {
            TownNotificationHelper.QuestBoard = null;
        }
    }

    /// <summary>
    /// Fills only the ninth constructor argument, the explorations, and leaves the others null; a
    /// change to the constructor's parameters must keep this position in step.
    /// </summary>
    private static UserData WithExplorations(List<Exploration> explorations) => new(
        null, null, null, null, null, null, null, null, explorations, null, null, null, null, null, null, null, null, null,
        null, null, null, null);

    private sealed class TutorialStandIn : TutorialService
    {
        /// <summary>
        /// Replaces the shared tutorial instance as a side effect, which is why callers drop the
        /// new object. Stop undoes this by clearing the instance.
        /// </summary>
        public TutorialStandIn()
        {
            Instance = this;
            IsRunning = true;
        }

        public static void Stop() => Instance = null;
    }
}
