/*
 * Drives dialogs from opening to closing on a stepped game host and checks callbacks, tap blocks,
 * animation and button sounds. Tests typically open a scene, step time past the opening, send
 * input, then step past the closing before looking at results. Callbacks append to a list, which
 * shows both which one ran and how often. Some tests use their own scenes, registered in the
 * constructor, with a slower closing or a delayed button row. Time moves only when the host is
 * stepped, so the step lengths are part of what is tested.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.App;

public sealed class DialogChainTests : IDisposable
{
    private const string SlowDialog = "SlowDialog";
    /// <summary>
    /// A point near the edge of the screen, clear of the dialog body, used to tap outside it.
    /// </summary>
    private static readonly Vector2 Outside = new(540, 100);

    private readonly GameHost _shell = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the extra scenes
    /// are registered. Elsewhere is a bare scene to switch to while a dialog is still fading.
    /// </summary>
    public DialogChainTests()
    {
        SceneManager.RegisterScene(SlowDialog, _ =>
            CommonDialogSceneBuilder.Build<SlowDialogModel, CommonDialogMessageView, SlowDialogPresenter>(SlowDialog, (_, _) => { }));
        GameHost.Scene("Elsewhere", _ => new GameObject("elsewhere"));
    }

    public void Dispose() => _shell.Dispose();

    private CommonDialogButtonData Ok(float disableSeconds = 0) => CommonDialogButtonData.Ok("OK", () => _calls.Add("ok"), disableSeconds: disableSeconds);

    private CommonDialogButtonData Cancel() => CommonDialogButtonData.Cancel("Cancel", () => _calls.Add("cancel"));

    /// <summary>
    /// The model is filled in the transition callback, so buttons and flags are handed over as part
    /// of loading. The 0.6 s step then carries the dialog past its opening, and taps sent
    /// afterwards reach a dialog that is ready. A null button array is allowed and means no
    /// buttons.
    /// </summary>
    private CommonDialogMessageModel Open(CommonDialogButtonData[]? buttons, bool returnButton = false, bool outsideCloses = true)
    {
        SceneLoader.TransitionToScene(SceneName.CommonDialogMessageSceneName, LoadSceneMode.Additive, m =>
        {
            var dialog = (IDialogMessageModel)m;
            dialog.TitleText = "Title";
            dialog.Body = "Body";
            dialog.ButtonArray = buttons;
            dialog.IsReturnButtonActive = returnButton;
            dialog.OnReturn = () => _calls.Add("return");
            dialog.IsCloseDialogByTappingOutside = outsideCloses;
        });
        _shell.Host.Step(0.6f);
        return EngineObject.FindObjectOfType<CommonDialogMessageModel>() ?? throw new InvalidOperationException("dialog not open");
    }

    private static Vector2 Centre(RectTransform t) => t.WorldRect.Center;

    /// <summary>
    /// The index follows the order of ButtonArray: in the tests that pass cancel before ok, 0 is
    /// cancel and 1 is ok. It needs an open dialog, since the layout is looked up on each call.
    /// </summary>
    private Vector2 ButtonCentre(int index) =>
        Centre(EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>()!.Buttons[index].RectTransform);

    private void Tap(Vector2 p) => _shell.Host.Tap(p.X, p.Y);

    private bool IsOpen => EngineObject.FindObjectOfType<CommonDialogMessageModel>() is not null;

    /// <summary>
    /// Each input is paired with the callbacks expected. A tap outside picks the return action when
    /// the return button is shown and cancel otherwise. An empty list means the dialog closes
    /// without running anything.
    /// </summary>
    public static TheoryData<string, string[]> Inputs => new()
    {
        { "tap cancel", ["cancel"] },
        { "two fast taps on two buttons", ["cancel"] },
        { "two calls on the model", ["ok"] },
        { "outside tap without a return button", ["cancel"] },
        { "outside tap with a return button", ["return"] },
        { "return button", ["return"] },
        { "equal but different button data", [] },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void OneInputClosesTheDialogAndRunsAtMostOneCallback(string input, string[] expected)
    {
        var cancel = Cancel();
        var ok = Ok();
        var model = Open([cancel, ok], returnButton: input is "outside tap with a return button" or "return button");
        switch (input)
        {
            case "tap cancel":
                Tap(ButtonCentre(0));
                break;
            case "two fast taps on two buttons":
                // The second tap follows with no time step in between, so it arrives while the
                // first is already closing the dialog and must be ignored.
                Tap(ButtonCentre(0));
                Tap(ButtonCentre(1));
                break;
            case "two calls on the model":
                // Bypasses the buttons to show that the model itself accepts just the first
                // request; the cancel and outside calls after it change nothing.
                model.OnClickButton(ok);
                model.OnClickButton(cancel);
                model.OnTapOutsideDialog();
                break;
            case "outside tap without a return button":
            case "outside tap with a return button":
                Tap(Outside);
                break;
            case "return button":
                Tap(Centre(EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>()!.ReturnButton!.RectTransform));
                break;
            case "equal but different button data":
                // Same values as ok but a separate object, not the one in the model's array. The
                // dialog still closes, yet no callback is run for it.
                model.OnClickButton(new CommonDialogButtonData(ok.Style, ok.Text, ok.OnSelect, ok.IsInteractable, ok.DisableSeconds));
                break;
        }
        // Longer than the 0.3 s this dialog takes to close, so the callback has run and the scene
        // is gone by the time of the asserts.
        _shell.Host.Step(0.5f);
        Assert.Equal(expected, _calls);
        Assert.False(IsOpen);
        // Closing takes tap blocks while it fades; a count above zero here would leave the whole
        // screen dead to taps.
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void OutsideTapsDoNothingWhenSwitchedOff()
    {
        Open([Cancel(), Ok()], outsideCloses: false);
        Tap(Outside);
        _shell.Host.Step(0.5f);
        Assert.Empty(_calls);
        Assert.True(IsOpen);
    }

    [Fact]
    public void ADialogWithoutButtonsWarnsAndStaysOpen()
    {
        // With neither a return button nor a cancel button, the outside tap has no action to
        // choose, so the model logs a warning and leaves the dialog up.
        Open(null);
        Tap(Outside);
        _shell.Host.Step(0.5f);
        Assert.Contains(CommonDialogModel<string>.NoActionWarning, _shell.Lines(LogLevel.Warning));
        Assert.True(IsOpen);
    }

    /// <summary>
    /// Looks just before and just after the closing time. For 0.3 s the checks fall at 0.2 and 0.35
    /// s; for the slow dialog's 0.8 s they fall at 0.7 and 0.85 s.
    /// </summary>
    [Theory]
    [InlineData(SceneName.CommonDialogMessageSceneName, 0.3f)]
    [InlineData(SlowDialog, 0.8f)]
    public void TheCallbackRunsAfterTheClosingTime(string scene, float closingSecs)
    {
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive, m =>
            ((IDialogModel<string>)m).ButtonArray = [Ok()]);
        _shell.Host.Step(0.6f);
        Tap(ButtonCentre(0));
        _shell.Host.Step(closingSecs - 0.1f);
        Assert.Empty(_calls);
        // The block has to cover the whole wait, or another tap could land on a dialog that has
        // already made its choice.
        Assert.True(_shell.BlockCount > 0, "taps are blocked while the dialog disappears");
        _shell.Host.Step(0.15f);
        Assert.Equal(["ok"], _calls);
    }

    [Fact]
    public void AButtonWithDisableSecondsIgnoresTapsUntilTheyHavePassed()
    {
        // Outside closing is switched off, so an "ok" in the list can come only from the button.
        Open([Ok(disableSeconds: 2f)], outsideCloses: false);
        Tap(ButtonCentre(0));
        _shell.Host.Step(0.5f);
        Assert.Empty(_calls);
        // Together with the 0.5 s above this makes 2.1 s since the dialog opened, just beyond the
        // 2 s limit, so the same tap now counts.
        _shell.Host.Step(1.6f);
        Tap(ButtonCentre(0));
        _shell.Host.Step(0.5f);
        Assert.Equal(["ok"], _calls);
    }

    [Fact]
    public void NegativeDisableSecondsAreRefused()
    {
        var error = Assert.Throws<ArgumentException>(() => CommonDialogButtonData.Ok(disableSeconds: -0.5f));
        // Compares the beginning alone, because ArgumentException can add the parameter name to
        // the end of its message.
        Assert.StartsWith("disableSeconds must be greater than or equal to 0", error.Message);
        Assert.Equal(Localization.CommonDialogCancelText, CommonDialogButtonData.Cancel().Text);
        Assert.Equal(Localization.CommonDialogOkText, CommonDialogButtonData.Ok().Text);
    }

    [Fact]
    public void ADialogDestroyedWhileItFadesGivesItsTapBlockBack()
    {
        Open([Cancel(), Ok()]);
        Tap(ButtonCentre(1));
        // Two frames are enough to start the fade and take the block, but far too few to finish
        // it.
        _shell.Host.StepFrames(2);
        Assert.True(_shell.BlockCount > 0);
        // A fatal answer returns to the title while the dialog fades: every scene is replaced.
        SceneLoader.TransitionToScene("Elsewhere", LoadSceneMode.Single);
        _shell.Host.Step(0.6f);
        Assert.False(IsOpen);
        // The ok callback waits for the end of the closing, which never comes once the scene is
        // replaced, so it must be dropped and not run late.
        Assert.Empty(_calls);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void TheMessageDialogShowsItsTitleAndHidesAnEmptyOne()
    {
        // An empty title switches the title object off, which is checked through the layout
        // because its text alone would not show whether it is hidden.
        Model.DisplaySimpleDialog("", "Only a body", [Ok()], displayReturnButton: false);
        _shell.Host.Step(0.6f);
        var layout = EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>()!;
        Assert.False(layout.TitleObject!.ActiveSelf);
        Assert.Equal("Only a body", EngineObject.FindObjectOfType<CommonDialogMessageView>()!.Message!.Value);
        Assert.False(layout.ReturnButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Behaves like the message dialog but takes 0.5 + 0.3 = 0.8 s to disappear, proving that the
    /// callback follows the model's timer and not a fixed delay.
    /// </summary>
    public sealed class SlowDialogModel : CommonDialogModel<string>, IDialogMessageModel
    {
        /// <summary>
        /// Has to match the name the scene was registered under, since closing unloads the scene by
        /// this name.
        /// </summary>
        public override string UnloadSceneName => SlowDialog;

        public override CommonDialogDisappearTimer FadeOutTimer => new(0.5f, 0.3f);
    }

    public sealed class SlowDialogPresenter : CommonDialogPresenter<SlowDialogModel, CommonDialogMessageView, string>
    {
    }
}

/// <summary>
/// Checks that the network layer's hooks, which are static, lead to the shell's own dialogs,
/// connection view and login scene. The retry answer comes back as a task, so the test has to step
/// the host and tap before awaiting it.
/// </summary>
public sealed class ShellServicesTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    private static System.Numerics.Vector2 ButtonCentre(int index) =>
        EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>()!.Buttons[index].RectTransform.WorldRect.Center;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public async Task TheRetryDialogClosesOnlyThroughItsButtons(int button, bool retry)
    {
        // Not awaited here: the task completes only after a button tap and the closing steps
        // below, so awaiting now would hang.
        var answer = Kestrune.Api.HttpApiClient.ConnectionUi.ShowRetryDialog(
            new Kestrune.Api.RetryDialogTexts("Network", "Code 503", "Title", "Retry"));
        _shell.Host.Step(0.6f);
        // A tap outside must leave the question open, as no answer could be derived from it; the
        // task is still pending half a second later.
        _shell.Host.Tap(540, 100);
        _shell.Host.Step(0.5f);
        Assert.False(answer.IsCompleted);
        var p = ButtonCentre(button);
        _shell.Host.Tap(p.X, p.Y);
        _shell.Host.Step(0.5f);
        Assert.Equal(retry, await answer);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void TheStandardHandlingReachesTheConnectionScopeAndTheTitle()
    {
        using (Kestrune.Api.HttpApiClient.ConnectionUi.CreateConnectionScope())
        {
            // Checked inside the using block because the connection view belongs to the scope's
            // lifetime.
            Assert.True(PersistentView.Instance.IsConnectionViewVisible);
        }
        Kestrune.Api.ApiResponseHandler.Services.Navigator!.LoadLogin();
        _shell.Host.StepFrames(3);
        Assert.False(SceneLoader.IsLoading);
        Assert.True(_shell.IsLoaded(Kestrune.Login.LoginSceneNames.Login));
    }
}

/// <summary>
/// Tests the two dialog animations on hand-built objects, without any dialog scene. Fades are
/// started first and then moved along by stepping the host, and their end is seen through an
/// awaited task or a callback.
/// </summary>
public sealed class DialogAnimationTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Supplies constant numbers in place of computed ones, so the final places can be compared
    /// exactly.
    /// </summary>
    private sealed class FixedSize : DialogSizeDataBaseProvider
    {
        public FixedSize(float y, float height, float buttonY)
        {
            DialogY = y;
            DialogHeight = height;
            DialogButtonY = buttonY;
        }

        public override float DialogY { get; protected set; }
        public override float DialogHeight { get; protected set; }
        public override float DialogButtonY { get; protected set; }
    }

    [Fact]
    public async Task ASizeProviderFixesTheFinalPlacesOfTheOpening()
    {
        var root = Ui.Canvas("Dialog", 300);
        var animation = root.AddComponent<CommonDialogAnimation>();
        animation.CanvasGroup = root.AddComponent<CanvasGroup>();
        animation.HeaderAndBodyTransform = Ui.Rect(root, "Body", new System.Numerics.Vector2(540, 900), new System.Numerics.Vector2(900, 600)).Transform;
        animation.ButtonGroupTransform = Ui.Rect(root, "Buttons", new System.Numerics.Vector2(540, 1300), new System.Numerics.Vector2(900, 130)).Transform;
        // The provider must be set before its data is applied, and both must precede the fade,
        // which takes its end positions from them.
        animation.SetDialogPositionAndSize(new FixedSize(425, 913, -398));
        animation.ApplyDialogPositionAndSizeData();
        var opening = animation.DialogFadeIn();
        // Before any time passes the body already stands YDistance away from its goal and is fully
        // transparent; the fade then slides it to 425.
        Assert.Equal(425 + animation.YDistance, animation.HeaderAndBodyTransform.AnchoredPosition.Y);
        Assert.Equal(0f, animation.CanvasGroup.Alpha);
        _shell.Host.Step(0.6f);
        await opening;
        Assert.Equal(425f, animation.HeaderAndBodyTransform.AnchoredPosition.Y, 2);
        Assert.Equal(913f, animation.HeaderAndBodyTransform.SizeDelta.Y);
        Assert.Equal(-398f, animation.ButtonGroupTransform.AnchoredPosition.Y, 2);
    }

    [Fact]
    public async Task AnOpeningKilledByTheDialogsDestructionEndsAsCancelled()
    {
        var root = Ui.Canvas("Dialog", 300);
        var animation = root.AddComponent<CommonDialogAnimation>();
        animation.CanvasGroup = root.AddComponent<CanvasGroup>();
        animation.HeaderAndBodyTransform = Ui.Stretched(root, "Body").Transform;
        animation.ButtonGroupTransform = Ui.Stretched(root, "Buttons").Transform;
        animation.ApplyDialogPositionAndSizeData();
        var opening = animation.DialogFadeIn();
        // Destroyed before a single step, so the opening cannot finish on its own and its task
        // must still end, or a caller awaiting it would wait forever.
        EngineObject.Destroy(root);
        _shell.Host.StepFrames(2);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => opening);
    }

    [Fact]
    public void PlainDialogsFadeFastOnRequestAndFreeAButtonHeldWhileTheyFade()
    {
        var root = Ui.Canvas("Window", 300);
        var body = Ui.Rect(root, "Body", new System.Numerics.Vector2(540, 900), new System.Numerics.Vector2(800, 500));
        var button = Ui.Rect(body, "Close", new System.Numerics.Vector2(400, 400), new System.Numerics.Vector2(300, 120));
        Ui.Panel(button, Color.Gray);
        // The root stays off while components are added and their fields filled, so switching it
        // on meets a fully wired dialog.
        root.SetActive(false);
        var ks = button.AddComponent<KSButton>();
        var animation = root.AddComponent<DialogAnimation>();
        animation.CanvasGroup = root.AddComponent<CanvasGroup>();
        animation.DialogBody = body.Transform;
        root.SetActive(true);

        bool opened = false;
        animation.FadeIn(playFast: true, () => opened = true);
        _shell.Host.Step(0.2f);
        Assert.True(opened);
        // Moves the body 300 units off its place. The next opening must bring it back to 900, so
        // the resting position is remembered and not read from where the body happens to be.
        body.Transform.AnchoredPosition += new System.Numerics.Vector2(0, 300);
        animation.FadeIn();
        _shell.Host.Step(0.4f);
        Assert.Equal(900f, body.Transform.AnchoredPosition.Y, 2);

        // Set by hand to imitate a finger still on the button when the fade begins. Unless the
        // fade lets go of it, the touch manager would keep a button pressed inside a closed
        // dialog.
        TouchManager.Instance!.CurrentlyPressedButton = ks;
        bool closed = false;
        animation.FadeOut(() => closed = true);
        _shell.Host.Step(0.2f);
        Assert.True(closed);
        Assert.Null(TouchManager.Instance.CurrentlyPressedButton);
        // Alpha is back at 1 after closing, ready for another opening, and the button carries no
        // leftover listeners.
        Assert.Equal(1f, animation.CanvasGroup.Alpha);
        Assert.Equal(0, ks.OnClick.ListenerCount);
    }
}

/// <summary>
/// Checks button sounds and the delayed button row on real dialog scenes. The constructor registers
/// a variant whose row appears late, and Open fills the model with cancel first and ok second,
/// which fixes the indexes used in the asserts.
/// </summary>
public sealed class DialogLayoutTests : IDisposable
{
    private const string DelayedDialog = "DelayedDialog";
    private const float Delay = 1f;

    private readonly GameHost _shell = new();
    private readonly List<string> _calls = new();

    public DialogLayoutTests()
    {
        SceneManager.RegisterScene(DelayedDialog, _ =>
        {
            var root = CommonDialogSceneBuilder.Build<DelayedModel, CommonDialogMessageView, DelayedPresenter>(DelayedDialog, (_, _) => { });
            var layout = root.GetComponent<CommonDialogPrefabBaseView>()!;
            layout.DelayButtonDisplay = Delay;
            // The row fades through its own canvas group, placed on the button grid so the rest of
            // the dialog is not affected.
            layout.ButtonCanvasGroup = layout.ButtonGridTransform!.GameObject.AddComponent<CanvasGroup>();
        });
    }

    public void Dispose() => _shell.Dispose();

    private CommonDialogPrefabBaseView Layout => EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>()!;

    private void Open(string scene, bool silentOk = false)
    {
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive, m =>
        {
            var dialog = (IDialogModel<string>)m;
            dialog.ButtonArray = [CommonDialogButtonData.Cancel("Cancel", () => _calls.Add("cancel")), CommonDialogButtonData.Ok("OK", () => _calls.Add("ok"))];
            dialog.IsConfirmButtonDeactivateSoundEffect = silentOk;
        });
        _shell.Host.Step(0.6f);
    }

    [Fact]
    public void SilencedConfirmButtonsKeepTheCancelSound()
    {
        Open(SceneName.CommonDialogMessageSceneName, silentOk: true);
        Assert.Equal(KSButton.KSButtonSoundType.ClickSound, Layout.Buttons[0].Button.SoundType);
        // The silence flag reaches the confirm button at index 1, while cancel at index 0 keeps
        // its click.
        Assert.Equal(KSButton.KSButtonSoundType.None, Layout.Buttons[1].Button.SoundType);
    }

    [Fact]
    public void ADelayedButtonRowIgnoresOutsideTapsAndStaysSilentUntilItHasFadedIn()
    {
        Open(DelayedDialog);
        // Open has stepped 0.6 s, less than the 1 s delay, so the row has not appeared yet and its
        // buttons are mute.
        Assert.True(Layout.Buttons[0].Button.IsAudioDisabled);
        _shell.Host.Tap(540, 100);
        _shell.Host.Step(0.5f);
        Assert.Empty(_calls);
        // Steps the full delay plus the fade on top of the time already spent, so the row is
        // surely complete and the same outside tap now cancels.
        _shell.Host.Step(Delay + CommonDialogPrefabBaseView.DelayedRowFadeSecs);
        Assert.False(Layout.Buttons[0].Button.IsAudioDisabled);
        _shell.Host.Tap(540, 100);
        _shell.Host.Step(0.5f);
        Assert.Equal(["cancel"], _calls);
    }

    public sealed class DelayedModel : CommonDialogModel<string>, IDialogMessageModel
    {
        public override string UnloadSceneName => DelayedDialog;
    }

    public sealed class DelayedPresenter : CommonDialogPresenter<DelayedModel, CommonDialogMessageView, string>
    {
    }
}
