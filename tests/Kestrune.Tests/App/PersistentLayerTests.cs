/*
 * Drives the persistent layer of a started GameHost: the connection spinner, loading curtain, tap
 * blockers, bars, banner, consent panel and localized texts. xUnit builds a new instance of this
 * class, and so a new host, for each test. A test acts through PersistentView or another static
 * instance, steps the host by frames or seconds, then reads what is shown. Many tests also read
 * BlockCount, because whatever blocks taps has to give its block back; a count left above zero
 * would keep the screen dead to touch.
 */
using Kestrune.Engine;

namespace Kestrune.Tests.App;

public sealed class PersistentLayerTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Looked up again on each use, so it gives the instance of the host now running and not one
    /// cached from an earlier host.
    /// </summary>
    private static PersistentView View => PersistentView.Instance;

    [Fact]
    public void TwoScopesHoldTheSpinnerUntilBothAreDisposed()
    {
        var first = PersistentView.CreateConnectionScope();
        var second = PersistentView.CreateConnectionScope();
        // Each scope takes a block of its own, so the count is 2 although there is only one
        // spinner.
        Assert.Equal(2, _shell.BlockCount);
        first.Dispose();
        // Disposing the same scope twice must release once. A second release would take the count
        // from 1 to 0 and hide the spinner that the other scope still needs.
        first.Dispose();
        Assert.True(View.IsConnectionViewVisible);
        second.Dispose();
        Assert.False(View.IsConnectionViewVisible);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void AfterAnEmergencyResetTheCountNeverGoesBelowZeroAndTheSpinnerShowsAgain()
    {
        var stale = PersistentView.CreateConnectionScope();
        // The returned scope is dropped without a Dispose, so only the emergency reset clears its
        // count: 2 goes to 0 in one call.
        PersistentView.CreateConnectionScope();
        View.EmergencyForceDisableConnection();
        Assert.Equal(0, View.ActiveConnectionCount);
        Assert.Equal(0, _shell.BlockCount);
        // The reset has already cleared this scope's count; releasing it again would give -1.
        stale.Dispose();
        Assert.Equal(0, View.ActiveConnectionCount);

        // A later request shows the spinner again and releases everything it took.
        using (PersistentView.CreateConnectionScope())
        {
            Assert.True(View.IsConnectionViewVisible);
            Assert.Equal(1, _shell.BlockCount);
        }
        Assert.False(View.IsConnectionViewVisible);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void AScopeOpenedBeforeAnEmergencyResetLeavesTheSpinnerOfALaterRequestAlone()
    {
        var stale = PersistentView.CreateConnectionScope();
        var stalePaused = PersistentView.CreateConnectionScope();
        // A paused scope has given its block back but can still ask for it again, so it tests
        // another path than the plain stale scope: ResumeBlocking after the reset.
        stalePaused.PauseBlocking();
        View.EmergencyForceDisableConnection();

        using var later = PersistentView.CreateConnectionScope();
        // Only the later scope counts now. If the stale Dispose still worked the count would fall
        // to 0, and if the stale ResumeBlocking did there would be a block too many; both counts
        // must stay at 1.
        stale.Dispose();
        stalePaused.ResumeBlocking();
        stalePaused.Dispose();
        Assert.True(View.IsConnectionViewVisible);
        Assert.Equal(1, View.ActiveConnectionCount);
        Assert.Equal(1, _shell.BlockCount);
    }

    [Fact]
    public void APausedScopeGivesItsCountBackAndWarnsWhenDisposedPaused()
    {
        var scope = PersistentView.CreateConnectionScope();
        scope.PauseBlocking();
        Assert.Equal(0, _shell.BlockCount);
        scope.ResumeBlocking();
        Assert.Equal(1, _shell.BlockCount);
        // The block is already back when Dispose runs, so Dispose has only the connection count
        // left to drop, and it logs the warning.
        scope.PauseBlocking();
        scope.Dispose();
        Assert.Contains("ConnectionScope was disposed before it was resumed.", _shell.Lines(LogLevel.Warning));
        Assert.Equal(0, View.ActiveConnectionCount);
    }

    [Fact]
    public void TheSpinnerHidesUnderTheCurtainAndReturnsWhenItHasOpened()
    {
        using var scope = PersistentView.CreateConnectionScope();
        bool closed = false;
        // The closing curtain takes a block on top of the scope's, 1 + 1 = 2. Once it has closed,
        // the callback has run and only the scope's block is left.
        View.AnimateLoadingCurtainVisible(() => closed = true);
        Assert.False(View.IsConnectionViewVisible);
        Assert.Equal(2, _shell.BlockCount);
        _shell.Host.Step(0.5f);
        Assert.True(closed);
        Assert.Equal(1, _shell.BlockCount);
        View.AnimateLoadingCurtainHidden(0.5f);
        // At 0.4 s the 0.5 s delay is still running, so the aperture is 0. Another 0.6 s makes 1.0
        // s in all, enough for the delay and the opening.
        _shell.Host.Step(0.4f);
        Assert.Equal(0f, View.LoadingTransitionCurtain!.ApertureSize);
        _shell.Host.Step(0.6f);
        Assert.True(View.IsConnectionViewVisible);
    }

    [Fact]
    public void ACurtainShownAtOnceStaysClosedForTheDelayThenOpens()
    {
        View.ShowLoadingCurtainImmediately();
        View.AnimateLoadingCurtainHidden(0.5f);
        // The steps add up against the 0.5 s delay: 0.45 s is still closed, 0.65 s is partly open,
        // and by 1.15 s the loading screen is inactive.
        _shell.Host.Step(0.45f);
        Assert.Equal(0f, View.LoadingTransitionCurtain!.ApertureSize);
        // Closed, the curtain covers the whole screen in its colour, the centre as well as the corners.
        var curtainColour = View.LoadingTransitionCurtain.BackgroundImage!.Color;
        using (var frame = _shell.Host.Capture())
        {
            foreach (var (x, y) in new[] { (frame.Width / 2, frame.Height / 2), (2, 2), (frame.Width - 3, frame.Height - 3) })
            {
                var pixel = frame.GetPixel(x, y);
                // Colour channels run from 0 to 1 and pixel channels from 0 to 255, hence the
                // scaling. A channel of 0.5 becomes 127 and accepts 124 to 130, which leaves room
                // for rounding in the drawing.
                Assert.InRange(pixel.Red, (int)(curtainColour.R * 255) - 3, (int)(curtainColour.R * 255) + 3);
                Assert.InRange(pixel.Blue, (int)(curtainColour.B * 255) - 3, (int)(curtainColour.B * 255) + 3);
            }
        }
        _shell.Host.Step(0.2f);
        Assert.True(View.LoadingTransitionCurtain.ApertureSize > 0f);
        _shell.Host.Step(0.5f);
        Assert.False(View.LoadingTransitionCurtain.LoadingScreen!.ActiveSelf);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void ThreeQuickTapsShowThreeEffectsThatAreReused()
    {
        var effect = TapEffect.Instance!;
        // The taps land at x = 200, 500 and 800 with no Step between them, so no effect is free
        // for reuse yet and each tap needs its own.
        for (int i = 0; i < 3; i++)
        {
            _shell.Host.Tap(200 + i * 300, 1700);
        }
        // Past the lifetime all three effects are back in the cache. The next tap takes one out, 3
        // to 2, where making a new one would leave 3.
        _shell.Host.Step(TapEffect.EffectLifetimeSecs + 0.1f);
        Assert.Equal(3, effect.CachedCount);
        _shell.Host.Tap(540, 1700);
        Assert.Equal(2, effect.CachedCount);
    }

    [Fact]
    public void OpeningTheCurtainWhileItClosesFinishesTheCloseFirst()
    {
        bool closed = false;
        View.AnimateLoadingCurtainVisible(() => closed = true);
        // Too few frames for the close to end by itself. The opening call must therefore finish it
        // at once: the callback has run and the block is back before another frame is stepped.
        _shell.Host.StepFrames(3);
        View.AnimateLoadingCurtainHidden(0f);
        Assert.True(closed);
        Assert.Equal(0, _shell.BlockCount);
        // Asking again straight away must do no harm: the loading screen still ends up inactive.
        View.AnimateLoadingCurtainHidden(0f);
        _shell.Host.Step(0.6f);
        Assert.False(View.LoadingTransitionCurtain!.LoadingScreen!.ActiveSelf);
    }

    [Fact]
    public void TapBlockerImageStaysUpWhenReleasedAndRetakenInOneFrameAndCountsStaySeparate()
    {
        var blocker = TapBlocker.Instance;
        blocker.AddBlocker();
        _shell.Host.StepFrames(1);
        // The release and the new block fall between two frames, so the count is 1 again when the
        // next frame is stepped and the image stays up. A release with no new block hides it.
        blocker.ReduceBlocker();
        blocker.AddBlocker();
        _shell.Host.StepFrames(1);
        Assert.True(blocker.Canvas!.IsImageShown);
        blocker.ReduceBlocker();
        _shell.Host.StepFrames(1);
        Assert.False(blocker.Canvas.IsImageShown);

        // The count is already 0, so this release is logged and ignored and the count does not go
        // to -1.
        blocker.ReduceBlocker();
        Assert.Contains(TapBlocker.UnbalancedReleaseMessage, _shell.Lines(LogLevel.Info));
        Assert.Equal(0, blocker.BlockCount);

        // The isolator counts for itself: its scope raises its own count to 1 and leaves the tap
        // blocker's at 0.
        using (DialogIsolator.CreateScope())
        {
            Assert.Equal(1, DialogIsolator.Instance.BlockCount);
            Assert.Equal(0, blocker.BlockCount);
        }
        Assert.Equal(0, DialogIsolator.Instance.BlockCount);
    }

    [Fact]
    public void ATakenBlocksReleaseGivesBackOnlyItsOwnCountHoweverOftenItIsCalled()
    {
        var blocker = TapBlocker.Instance;
        // TakeBlock returns the action that gives this one block back; only its first call has an
        // effect.
        var first = TapBlocker.TakeBlock();
        var second = TapBlocker.TakeBlock();
        Assert.Equal(2, blocker.BlockCount);

        // End, kill and destruction may each call it: the second holder's block stays.
        first();
        first();
        first();
        Assert.Equal(1, blocker.BlockCount);
        // Three working releases would take the count from 2 to 1 to 0 and then log the unbalanced
        // message. Its absence shows that the repeats did not reach the counter.
        Assert.DoesNotContain(TapBlocker.UnbalancedReleaseMessage, _shell.Lines(LogLevel.Info));

        second();
        Assert.Equal(0, blocker.BlockCount);
    }

    [Fact]
    public void TheIsolatorBlocksCanvasesBelowItsOrderAndLeavesTheOnesAbove()
    {
        var clicks = new List<string>();
        // Gives each button a canvas of its own, so the sorting order alone decides whether the
        // isolator covers it. A click records the name, and the list shows which taps got through
        // and in what order.
        KSButton Button(string name, int order, float y)
        {
            var go = Ui.Rect(Ui.Canvas(name, order), name, new System.Numerics.Vector2(540, y), new System.Numerics.Vector2(400, 200));
            Ui.Panel(go, Color.Gray);
            var button = go.AddComponent<KSButton>();
            button.OnClick.AddListener(() => clicks.Add(name));
            return button;
        }
        Button("below", DialogIsolator.SortingOrder - 99, 600);
        Button("above", DialogIsolator.SortingOrder + 101, 1000);
        _shell.Host.StepFrames(1);
        using (DialogIsolator.CreateScope())
        {
            _shell.Host.StepFrames(1);
            // The lower button's tap is swallowed while the scope is open, so the first name
            // recorded is "above". The same tap works again after the scope has closed and a frame
            // has passed.
            _shell.Host.Tap(540, 600);
            _shell.Host.Tap(540, 1000);
        }
        _shell.Host.StepFrames(1);
        _shell.Host.Tap(540, 600);
        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void BarsToastAndDebugButton()
    {
        View.ShowFooter(true);
        Assert.True(View.IsFooterVisible);
        // Showing the footer shows its package banner, which hides again with no sales to offer (no master data here).
        Assert.False(View.Footer!.PackageSaleBanner!.IsBannerVisible);
        View.ShowFooter(false);
        Assert.False(View.Footer.PackageSaleBanner.ViewModel!.IsShowing);

        var debug = View.Canvas!.DebugButton!.GameObject;
        // Two toggles must bring back the starting state, whichever it is, so it is read here and
        // not assumed.
        bool shown = debug.ActiveSelf;
        View.ToggleDebugButton();
        View.ToggleDebugButton();
        Assert.Equal(shown, debug.ActiveSelf);

        // A key without a text is shown as it stands, so an operation error is never blank here.
        // By 2.2 s the message has faded out completely.
        View.DisplayOperationErrorLocalized("error_key_without_text");
        Assert.Equal("error_key_without_text", View.OperationErrorView!.Message!.Value);
        _shell.Host.Step(2.2f);
        Assert.Equal(0f, View.OperationErrorView.Group!.Alpha);
    }

    [Fact]
    public void UpdatingAHiddenHeaderWarnsAndStillRunsTheCallback()
    {
        // The header is not shown yet. The update still runs the callback before any frame is
        // stepped, so a caller waiting for it is not left hanging.
        var model = new GameObject("m").AddComponent<Probe>();
        int done = 0;
        model.UpdateHeader(onComplete: () => done++);
        Assert.Equal(1, done);
        Assert.Contains("Updating non-visible header.", _shell.Lines(LogLevel.Warning));

        View.ShowHeader(true);
        // A visible header is updated through this hook, which returns a task; the callback and
        // the new gold count are therefore read only after two frames.
        model.OnUpdateHeader = e => View.Header!.UpdateHeaderAsync(e);
        model.UpdateHeader(onComplete: () => done++, goldAmount: 500);
        _shell.Host.StepFrames(2);
        Assert.Equal(2, done);
        Assert.Equal(500, View.Header!.Shown!.GoldCount);
    }

    [Fact]
    public void ABannerWaitsWhileItsOwnSceneIsOpen()
    {
        var banner = Kestrune.Login.InAppNotification.Instance!;
        banner.SetCurrentScene("Quest", LoadSceneMode.Additive);
        // The last argument names the scene the notice belongs to. While that scene is open the
        // notice waits in the queue, and RemoveScene lets it out.
        banner.Enqueue(new Kestrune.Login.InAppNotice("Quest done", "Sell 3 potions", Kestrune.Login.InAppNotificationType.Quest, "Quest"));
        _shell.Host.StepFrames(3);
        Assert.Null(banner.Current);
        banner.RemoveScene("Quest");
        _shell.Host.StepFrames(2);
        Assert.Equal("Quest done", banner.Current?.Header);
        // A single load replaces the list of open scenes, where an additive one adds to it.
        banner.SetCurrentScene("Home", LoadSceneMode.Single);
        Assert.Equal(["Home"], banner.OpenScenes);
        Assert.Throws<InvalidOperationException>(() => banner.Initialize());
    }

    [Theory]
    [InlineData("Accept", true)]
    [InlineData("Decline", false)]
    public async Task TheConsentPanelKeepsThePlayersAnswer(string button, bool accepted)
    {
        using var folder = new TempFolder();
        var consent = new Kestrune.Platform.LocalConsentService(folder.Path, consentRequired: true)
        {
            AskPlayer = Kestrune.Platform.ConsentPanel.AskAsync,
        };
        // Awaiting here would hang: the task ends only after a button is tapped, and the tap and
        // its frames come from this method further down.
        var shown = consent.LoadAndShowFormIfRequiredAsync();
        _shell.Host.StepFrames(2);
        var target = GameObject.FindObjectsOfType<KSButton>().Single(b => b.GameObject.Name == button);
        var p = target.RectTransform.WorldRect.Center;
        _shell.Host.Tap(p.X, p.Y);
        _shell.Host.StepFrames(2);
        await shown;
        Assert.Equal(accepted, consent.CanRequestAds);
        // A second service on the same folder must find the answer, which shows that it was stored
        // and not just held in memory.
        Assert.Equal(accepted, new Kestrune.Platform.LocalConsentService(folder.Path, true).StoredAccepted);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<KSButton>(), b => b.GameObject.Name == button);
    }

    [Fact]
    public void NewTextsRefreshEveryLocalizedTextOfTheCanvasInactiveOnesToo()
    {
        var text = new GameObject("Label", View.Canvas!.RectTransform).AddComponent<CountingText>();
        // Switched off before the refresh, so a search over active objects alone would miss it and
        // the count would stay 0.
        text.GameObject.SetActive(false);
        View.ForceUpdateLocalizationTexts();
        Assert.Equal(1, text.Updates);
    }

    /// <summary>
    /// Counts its refreshes, so a text visited twice fails the test as well as one left out.
    /// </summary>
    private sealed class CountingText : ScriptBehaviour, ILocalizedText
    {
        public int Updates { get; private set; }

        public void ForceUpdate() => Updates++;
    }

    private sealed class Probe : Model
    {
        protected override void Init()
        {
        }
    }
}
