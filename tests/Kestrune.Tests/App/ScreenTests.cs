/*
 * Opens small test screens in a headless game and checks what they do to the footer, header, music
 * and tap blocks, then covers scoped events, log helpers and fire-and-forget tasks. The
 * ScreenTests constructor registers scenes that assemble the nested models, views and presenters.
 * A test then transitions to a scene title, steps frames so that the load and the presenter's
 * start can run, and reads shared objects such as PersistentView and SoundManager. xUnit builds a
 * new instance for each test, so each one gets its own host and disposes it.
 */
using Kestrune.Engine;
using Kestrune.Engine.Audio;
using Kestrune.Tutorials;

namespace Kestrune.Tests.App;

public sealed class ScreenTests : IDisposable
{
    /// <summary>
    /// The music checks compare by reference with Assert.Same, so the two clips must be separate
    /// instances although their samples are alike.
    /// </summary>
    private static readonly AudioClip Before = new("before", new short[441], 44100);
    private static readonly AudioClip Own = new("own", new short[441], 44100);

    private readonly GameHost _shell = new();

    public ScreenTests()
    {
        GameHost.Scene(StackedModel.SceneTitle, _ =>
        {
            var go = new GameObject("Stacked");
            go.AddComponent<StackedModel>();
            go.AddComponent<StackedView>().Bgm = Own;
            go.AddComponent<StackedPresenter>();
        });
        GameHost.Scene(HeaderScreenModel.SceneTitle, _ =>
        {
            var go = new GameObject("HeaderScreen");
            go.AddComponent<HeaderScreenModel>();
            go.AddComponent<StackedView>();
            go.AddComponent<HeaderScreenPresenter>();
        });
    }

    public void Dispose()
    {
        // The tutorial instance is static and would outlive the test, so it is cleared here even
        // when no tutorial was set.
        RunningTutorial.Stop();
        _shell.Dispose();
    }

    [Fact]
    public void AStackedScreenHidesTheFooterAndRestoresFooterAndMusicWhenItClosesOnce()
    {
        // Footer and music are put into a known state before the screen opens, because this is the
        // state that closing has to bring back.
        PersistentView.Instance.ShowFooter(true);
        SoundManager.Instance.PlayMusic(Before);
        SceneLoader.TransitionToScene(StackedModel.SceneTitle, LoadSceneMode.Additive);
        _shell.Host.StepFrames(3);
        var model = EngineObject.FindObjectOfType<StackedModel>()!;
        // Live is set in the presenter's PostBindStackedAsync, so a true value shows that the
        // start got as far as that step.
        Assert.True(model.Live);
        Assert.False(PersistentView.Instance.IsFooterVisible);
        Assert.Same(Own, SoundManager.Instance.CurrentlyPlayingMusic);

        int preUnloads = 0;
        model.UnloadStackedScene(() => preUnloads++);
        // The second request arrives before any frame has run. It must be ignored together with
        // its callback, which is why the count below is 1 and not 2.
        model.UnloadStackedScene(() => preUnloads++);
        _shell.Host.StepFrames(3);
        Assert.Equal(1, preUnloads);
        Assert.True(PersistentView.Instance.IsFooterVisible);
        Assert.Same(Before, SoundManager.Instance.CurrentlyPlayingMusic);
        Assert.Null(SceneManager.GetSceneByName(StackedModel.SceneTitle));
        // Loading and unloading must give back the tap blocks they take; one left over would keep
        // the player's taps blocked.
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void AScreenThatShowsTheHeaderAsksForOneUpdate()
    {
        SceneLoader.TransitionToScene(HeaderScreenModel.SceneTitle, LoadSceneMode.Additive);
        _shell.Host.StepFrames(3);
        Assert.True(PersistentView.Instance.IsHeaderVisible);
        Assert.Equal(1, PersistentView.Instance.Header!.UpdateCount);
        // One update for the screen's start, not one per frame it stays open.
        _shell.Host.Step(1f);
        Assert.Equal(1, PersistentView.Instance.Header.UpdateCount);
        Assert.NotNull(PersistentView.Instance.Header.Shown);
    }

    [Fact]
    public void TheGemShopOpensNothingDuringATutorial()
    {
        var model = new GameObject("m").AddComponent<StackedModel>();
        // The constructor makes the object the current tutorial, so the reference need not be
        // kept.
        new RunningTutorial();
        model.ShowGemPurchase();
        // No load may have begun, and the log is checked too, in case a failure was logged and not
        // thrown.
        Assert.False(SceneLoader.IsLoading);
        Assert.Empty(_shell.Lines(LogLevel.Exception));
    }

    [Fact]
    public void AMessageDialogOpenedOnAnotherModelFailsItsStartAndNeverGoesLive()
    {
        GameHost.Scene("NotADialog", _ =>
        {
            var go = new GameObject("NotADialog");
            go.AddComponent<StackedModel>();
            go.AddComponent<StackedView>();
            go.AddComponent<StackedPresenter>();
        });
        // StackedModel does not implement IDialogMessageModel, so this cast fails while the screen
        // starts. The exception ends up in the log and does not escape from StepFrames, and the
        // presenter never reaches the step that sets Live.
        SceneLoader.TransitionToScene("NotADialog", LoadSceneMode.Additive, m => ((IDialogMessageModel)m).Body = "x");
        _shell.Host.StepFrames(3);
        Assert.Contains(_shell.Lines(LogLevel.Exception), l => l.Contains("Unable to cast"));
        Assert.False(EngineObject.FindObjectOfType<StackedModel>()!.Live);
    }

    public sealed class StackedModel : StackedSceneModel
    {
        public const string SceneTitle = "StackedScreen";

        public bool Live { get; set; }

        /// <summary>
        /// With the footer not preserved and its setting off, opening this screen hides the footer,
        /// which the stacked-screen test depends on.
        /// </summary>
        public StackedModel()
        {
            PreserveFooter = false;
            ShowFooterSetting = false;
        }

        public override string SceneNameString => SceneTitle;
    }

    public sealed class StackedView : View
    {
        public override void Init()
        {
        }
    }

    public sealed class StackedPresenter : StackedScenePresenter<StackedModel, StackedView>
    {
        protected override void BindModelStacked()
        {
        }

        protected override void BindView()
        {
        }

        /// <summary>
        /// Sets the flag that tells the tests the stacked start went through; a start that fails
        /// earlier leaves it false.
        /// </summary>
        protected override Task PostBindStackedAsync()
        {
            Model.Live = true;
            return Task.CompletedTask;
        }
    }

    public sealed class HeaderScreenModel : Model
    {
        public const string SceneTitle = "HeaderScreen";

        /// <summary>
        /// The opposite case to StackedModel: the header is not preserved and its setting is on, so
        /// opening the screen shows it and asks for its update.
        /// </summary>
        public HeaderScreenModel()
        {
            PreserveHeader = false;
            ShowHeaderSetting = true;
        }

        protected override void Init()
        {
        }
    }

    public sealed class HeaderScreenPresenter : Presenter<HeaderScreenModel, StackedView>
    {
        protected override void BindModel()
        {
        }

        protected override void BindView()
        {
        }
    }

    /// <summary>
    /// Sets the instance and the running flag from a subclass, which puts the service in its
    /// running state without any tutorial content. Stop must be called afterwards, as the instance
    /// is static.
    /// </summary>
    private sealed class RunningTutorial : TutorialService
    {
        public RunningTutorial()
        {
            Instance = this;
            IsRunning = true;
        }

        public static void Stop() => Instance = null;
    }
}

public sealed class ScopedEventTests : IDisposable
{
    private readonly GameHost _shell = new(start: false);

    public void Dispose() => _shell.Dispose();

    [Fact]
    public void SubscriptionsEndWithTheirLinkAndShareOneKiller()
    {
        var uniEvent = new UniEvent<int>();
        var screen = new GameObject("screen");
        var other = new GameObject("other");
        var seen = new List<string>();
        uniEvent.Subscribe(screen, v => seen.Add($"screen {v}"));
        uniEvent.Subscribe(screen, v => seen.Add($"screen2 {v}"));
        var kept = uniEvent.Subscribe(other, v => seen.Add($"other {v}"));
        // Two subscriptions linked to the same object share one killer component; a second
        // component would mean one is added per subscription.
        Assert.Single(screen.GetComponents<DisposableKiller>());
        uniEvent.Invoke(1);
        EngineObject.Destroy(screen);
        // The frame lets the destruction take effect before the next Invoke, so value 2 reaches
        // only the subscriber linked to the other object.
        _shell.Host.StepFrames(1);
        uniEvent.Invoke(2);
        kept.Dispose();
        // Disposing twice must do no harm, and value 3 then reaches nobody.
        kept.Dispose();
        uniEvent.Invoke(3);
        Assert.Equal(["screen 1", "screen2 1", "other 1", "other 2"], seen);
    }

    [Fact]
    public void LongMessagesAreCutIntoPiecesAndColoursStayPerClass()
    {
        DebugUtils.LogLongMessage(new string('x', 25), 10);
        DebugUtils.LogLongMessage("nothing", 0);
        // 25 characters in pieces of 10 give lengths 10, 10 and 5. The call with size 0 adds no
        // line, or a fourth length would appear.
        Assert.Equal([10, 10, 5], _shell.Lines(LogLevel.Info).Select(l => l.Length));
        // The colour has to depend on the name alone, so that a class keeps its colour from line
        // to line.
        Assert.Equal(Debugger.GetRandomColor("HomeModel"), Debugger.GetRandomColor("HomeModel"));
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        Assert.Equal("Root > Child", child.TreeDescription());
        Assert.Equal("Root", root.TreeDescription());
    }
}

public sealed class FireAndForgetTests : IDisposable
{
    private readonly GameHost _shell = new(start: false);

    public void Dispose() => _shell.Dispose();

    [Fact]
    public async Task AnAggregateFailureLogsEachInnerMessageAndReachesTheCrashReporter()
    {
        // The aggregate is the task's own exception, so awaiting the task rethrows it whole, with
        // both inner failures.
        var failing = Task.FromException(new AggregateException(new IOException("first"), new InvalidDataException("second")));
        failing.LogExceptionsFromTaskAsync();
        Task.CompletedTask.LogExceptionsFromTaskAsync();
        // Gives a pending continuation a chance to run before the log is read.
        await Task.Yield();
        Assert.Equal(["first", "second"], _shell.Lines(LogLevel.Error));
        // The log gets one line per inner failure, but the crash reporter gets the aggregate once;
        // the completed task adds nothing to either.
        Assert.IsType<AggregateException>(Assert.Single(_shell.Platform.Crash.Exceptions));
    }
}
