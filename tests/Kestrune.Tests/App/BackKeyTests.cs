/*
 * Checks what the Back key does to a running game shell: it taps back targets that nothing covers,
 * asks to quit when no target exists, and does nothing while input is held up. Tests lay out
 * canvases through ButtonOn, send the key with Back, then read click records and the number of
 * loaded quit dialogs. TouchManager, BackButton and the tutorial service are reached through
 * static instances, so Dispose has to clean up between tests.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tutorials;

namespace Kestrune.Tests.App;

public sealed class BackKeyTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose()
    {
        TutorialStandIn.Stop();
        _shell.Dispose();
    }

    /// <summary>A canvas drawn at <paramref name="order"/> with one button at <paramref name="center"/>.</summary>
    private static (T Button, GameObject Canvas) ButtonOn<T>(int order, Vector2 center, bool isBackTarget) where T : Button, new()
    {
        var canvas = Ui.Canvas("Canvas" + order, order);
        var go = Ui.Rect(canvas, "Button", center, new Vector2(200, 120));
        Ui.Image(go, Color.White);
        var button = go.AddComponent<T>();
        if (isBackTarget) go.AddComponent<BackButtonTarget>();
        return (button, canvas);
    }


    private void Back() => _shell.Host.PressKey(Key.Escape);

    /// <summary>
    /// Counts scenes by name instead of testing for one, so a second dialog stacked on the first
    /// would show up as 2.
    /// </summary>
    private static int QuitDialogs => SceneManager.LoadedScenes.Count(s => s.Name == SceneName.CommonDialogMessageSceneName);

    [Fact]
    public void TheBackKeyTapsTheUncoveredTargetAndNotTheCoveredOne()
    {
        var (covered, _) = ButtonOn<KSButton>(10, new Vector2(300, 600), isBackTarget: true);
        // Canvas order 50 is above the dialog's 40, and this button spans x 600 to 800 while the
        // panel spans x 100 to 500. The first button, at order 10, lies wholly under the panel.
        var (onTop, _) = ButtonOn<KSButton>(50, new Vector2(700, 600), isBackTarget: true);
        // A dialog panel over the first target only.
        var dialog = Ui.Canvas("Dialog", 40);
        Ui.Image(Ui.Rect(dialog, "Panel", new Vector2(300, 600), new Vector2(400, 400)), Color.Black);
        var clicks = new List<string>();
        covered.OnClick.AddListener(() => clicks.Add("covered"));
        onTop.OnClick.AddListener(() => clicks.Add("top"));

        Back();
        Assert.Equal(new[] { "top" }, clicks);
        Assert.Equal(0, QuitDialogs);
        Assert.Null(TouchManager.Instance!.CurrentlyPressedButton);
    }

    [Fact]
    public void TwoUncoveredTargetsAreBothTappedInRegistrationOrder()
    {
        // Both canvases share order 10, so sorting cannot decide between the targets and the
        // expected order follows their creation.
        var (first, _) = ButtonOn<Button>(10, new Vector2(300, 600), isBackTarget: true);
        var (second, _) = ButtonOn<Button>(10, new Vector2(700, 600), isBackTarget: true);
        var clicks = new List<string>();
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));
        Back();
        Assert.Equal(new[] { "first", "second" }, clicks);
    }

    [Fact]
    public void TheMouseBackButtonActsAsTheBackKey()
    {
        var (button, _) = ButtonOn<KSButton>(10, new Vector2(300, 600), isBackTarget: true);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The pointer at (900, 1200) is far from the button, which spans x 200 to 400 and y 540 to
        // 660, so the click can come only through the back target.
        _shell.Host.PressButton(MouseButton.Back, 900, 1200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WithNoTargetTheKeyAsksToQuitOnceAndCancelLetsItAskAgain()
    {
        Back();
        _shell.Host.Step(1f);
        Assert.Equal(1, QuitDialogs);
        Assert.True(BackButton.Instance!.IsCloseAppDialogOpen);
        var dialog = EngineObject.FindObjectOfType<IDialogMessageModel>()!;
        Assert.Equal("Closing the App", dialog.TitleText);
        Assert.Equal(2, dialog.ButtonArray!.Count);

        // Runs the cancel callback directly, without tapping, to show that the callback itself
        // clears the open flag.
        dialog.ButtonArray!.Single(b => b.Style == CommonDialogButtonStyle.Cancel).OnSelect!();
        Assert.False(BackButton.Instance.IsCloseAppDialogOpen);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void OnTheQuitDialogTheBackKeyPressesCancelAndTheNextOneAsksAgain()
    {
        Back();
        _shell.Host.Step(1f);
        Assert.Equal(1, QuitDialogs);
        Back();
        _shell.Host.Step(1f);
        Assert.False(BackButton.Instance!.IsCloseAppDialogOpen);
        Assert.Equal(0, QuitDialogs);
        Assert.False(Application.IsQuitRequested);
        Back();
        _shell.Host.Step(1f);
        Assert.Equal(1, QuitDialogs);
    }

    public static TheoryData<string> Holds => new() { "button held", "tap block", "tutorial" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void NothingHappensWhileAButtonIsHeldTapsAreBlockedOrATutorialRuns(string hold)
    {
        var (target, _) = ButtonOn<KSButton>(10, new Vector2(300, 600), isBackTarget: true);
        // A button without a back target, placed apart from the first, so holding it down adds
        // nothing to the click count.
        var (other, _) = ButtonOn<KSButton>(10, new Vector2(700, 1200), isBackTarget: false);
        int clicks = 0;
        target.OnClick.AddListener(() => clicks++);
        IDisposable? block = null;
        switch (hold)
        {
            case "button held": _shell.Host.Press(700, 1200); break;
            case "tap block": block = TapBlocker.CreateScope(); break;
            case "tutorial": new TutorialStandIn(); break;
        }
        Back();
        Assert.Equal(0, clicks);
        Assert.Equal(0, QuitDialogs);
        // Lifts whichever hold was set: the block is null in the other two cases, and stopping the
        // tutorial merely clears an instance that may already be null.
        block?.Dispose();
        TutorialStandIn.Stop();
        if (hold == "button held") _shell.Host.Release(700, 1200);

        // Afterwards the key works again, and with no target left it asks to quit.
        Back();
        Assert.Equal(1, clicks);
        // The frame after Destroy lets the target disappear before the next key press, which must
        // then find none.
        EngineObject.Destroy(target.GameObject);
        _shell.Host.StepFrames(1);
        Back();
        _shell.Host.Step(1f);
        Assert.Equal(1, QuitDialogs);
    }

    /// <summary>
    /// The centre is the position plus (0.5 - pivot) times the size: pivot (0, 0) gives 300 + 100 =
    /// 400 and 600 + 60 = 660. The last row expects (-1, 2) to act like (0, 1), giving 400 and 540,
    /// so pivots count as clamped to 0..1.
    /// </summary>
    public static TheoryData<float, float, float, float> Pivots => new()
    {
        { 0.5f, 0.5f, 300, 600 },
        { 0f, 0f, 400, 660 },
        { 1f, 1f, 200, 540 },
        { -1f, 2f, 400, 540 },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void TheTargetIsPressedAtTheCentreOfItsRectangleWhateverItsPivot(float px, float py, float cx, float cy)
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var go = Ui.Rect(canvas, "Target", new Vector2(300, 600), new Vector2(200, 120));
        go.Transform.Pivot = new Vector2(px, py);
        var center = BackButtonTarget.GetCenterPosition(go.Transform);
        Assert.Equal(cx, center.X, 0.01f);
        Assert.Equal(cy, center.Y, 0.01f);
    }

    [Fact]
    public void ASecondStartLogsAndKeepsTheFirstInstance()
    {
        var first = BackButton.Instance;
        BackButton.Initialize();
        Assert.Same(first, BackButton.Instance);
        Assert.Contains(BackButton.InitializingTwiceMessage, _shell.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Inherits from the service to reach its Instance and IsRunning setters; constructing one is
    /// enough to start the pretend tutorial, so callers need not keep the object.
    /// </summary>
    private sealed class TutorialStandIn : TutorialService
    {
        public TutorialStandIn()
        {
            Instance = this;
            IsRunning = true;
        }

        public static void Stop() => Instance = null;
    }
}
