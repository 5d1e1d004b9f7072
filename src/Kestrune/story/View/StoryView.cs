/*
 * Carries out the story's display requests by passing them to child views, and reports taps and
 * toggles through callbacks. StoryScene fills the references, Init prepares the children, and
 * StoryPresenter connects the methods to the model's events. The view keeps two flags of its own:
 * whether a first picture has been shown, which decides how the cover and a still appear, and
 * whether a tap makes a sound. EndConversation takes the pictures away and fades the whole group.
 */
using Kestrune.Engine.Audio;
using Kestrune.Engine.Tweening;

namespace Kestrune.StoryScene;

/// <summary>The view of the story scene: one operation per display request of the story and its steps.</summary>
public sealed class StoryView : View
{
    /// <summary>
    /// Set by whichever comes first, a background or a still, and not cleared again in this class,
    /// so the opening effect runs once for each view.
    /// </summary>
    private bool _isBackgroundInitialized;
    private bool _isPlayProceedSoundEffect;

    public GameObject MainPanelAndDialogRoot { get; set; } = null!;
    public CharacterPortraitAndConversationDialogView ConversationView { get; set; } = null!;
    public SystemDialogView SystemDialog { get; set; } = null!;
    public StoryBranchView StoryBranchView { get; set; } = null!;
    public CenteredTextDialogView CenteredTextDialog { get; set; } = null!;
    public FadeCurtainView FadeCurtain { get; set; } = null!;
    public ItemIconDialogView ItemIconDialogView { get; set; } = null!;
    public BackgroundView Background { get; set; } = null!;
    public StoryBackgroundCoverAnimation BackgroundCover { get; set; } = null!;
    public StillView StillView { get; set; } = null!;
    public KSButton ContinueButton { get; set; } = null!;
    public Image ContinueButtonImage { get; set; } = null!;
    public KSButton CloseEventButton { get; set; } = null!;
    public CanvasGroup ViewGroup { get; set; } = null!;
    public AudioClip? ProceedSoundEffect { get; set; }
    public GameObject DebugGroup { get; set; } = null!;
    public Toggle? AutoContinueToggle { get; set; }
    public Toggle? AutoCancelToggle { get; set; }
    public Text? StoryIdText { get; set; }

    /// <summary>
    /// The callbacks may be null until the presenter has bound them; input that arrives earlier is
    /// dropped by the null checks.
    /// </summary>
    public Action<ProceedStoryType>? OnProceed { get; set; }
    public Action<bool>? OnSetAutoContinue { get; set; }
    public Action<bool>? OnSetAutoCancel { get; set; }

    public bool IsBackgroundInitialized => _isBackgroundInitialized;
    public bool IsPlayProceedSoundEffect => _isPlayProceedSoundEffect;
    public bool IsContinueEnabled => ContinueButtonImage.RaycastTarget;

    /// <summary>Whether the developer group shows (the local developer flag).</summary>
    public static Func<bool> IsDebugDisplayOn { get; set; } = DebugFlag;

    private static bool DebugFlag() => LocalDataWrapper.GetBool(PrefsKey.DebugDisplayStoryDebug);

    /// <summary>
    /// The reader is static and can be replaced, so it would outlive one run; this puts the default
    /// back.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => IsDebugDisplayOn = DebugFlag;

    /// <summary>
    /// Needs the references to be set already, as the children are used without null checks; the
    /// two developer toggles are the exception.
    /// </summary>
    public override void Init()
    {
        BackgroundCover.Init();
        Background.Init();
        StillView.Init();
        // The cover lies under the background: while the background shows opaque it need not be drawn.
        Background.OnOpaqueChanged = opaque => BackgroundCover.Image.Enabled = !opaque;
        // When the still goes away the cover comes back at once, because a story that opened with
        // a still had hidden it.
        StillView.OnHide = BackgroundCover.ShowImmediately;
        StillView.OnHideOnStoryEnd = HideMainPanelAndDialogRootOnFadeOut;
        FadeCurtain.Init();
        ConversationView.Init();
        StoryBranchView.Init();
        // The position is recorded before the box is first hidden, so the resting place is known
        // before anything else is done with it.
        SystemDialog.CaptureDefaultPosition();
        SystemDialog.HideImmediate();
        CenteredTextDialog.HideImmediate();
        ItemIconDialogView.HideImmediate();
        ContinueButton.OnClick.AddListener(Proceed);
        // The login preloads the item icons; a story opened before it (the sandbox, a preview) loads them itself.
        if (!ItemIconService.IsPreloaded)
        {
            ItemIconService.PreloadIconsAsync().LogExceptionsFromTaskAsync();
        }
        DebugGroup.SetActive(SafeDebugDisplay());
        if (AutoContinueToggle is { } autoContinue)
        {
            autoContinue.OnValueChanged.AddListener(on => OnSetAutoContinue?.Invoke(on));
        }
        if (AutoCancelToggle is { } autoCancel)
        {
            autoCancel.OnValueChanged.AddListener(on => OnSetAutoCancel?.Invoke(on));
        }
    }

    /// <summary>
    /// A failing read counts as "off": the exception is logged and Init carries on, so a developer
    /// setting cannot stop a story from opening.
    /// </summary>
    private static bool SafeDebugDisplay()
    {
        try
        {
            return IsDebugDisplayOn();
        }
        catch (Exception exception)
        {
            Log.Warning("The story's developer flag could not be read: " + exception.Message);
            return false;
        }
    }

    /// <summary>
    /// The sound comes before the callback, because advancing the story can change the flag. The
    /// model sets it through OnSetIsDialogTextFinished, so the tap sounds according to the text as
    /// the player saw it.
    /// </summary>
    public void Proceed()
    {
        if (_isPlayProceedSoundEffect)
        {
            SoundManager.Instance.PlaySoundEffect(ProceedSoundEffect);
        }
        OnProceed?.Invoke(ProceedStoryType.OnClick);
    }

    public void SetIsPlayProceedSoundEffect(bool isOn) => _isPlayProceedSoundEffect = isOn;

    public void SetBackground(ChangeBackgroundArgs args)
    {
        // The first background brings in the cover along with it. Later ones, or one that follows
        // a still, just crossfade.
        if (!_isBackgroundInitialized)
        {
            BackgroundCover.Show();
            _isBackgroundInitialized = true;
        }
        Background.SetBackgroundCrossfade(args);
    }

    /// <summary>
    /// A still that follows another picture crossfades. When it opens the story, the cover is
    /// removed and the still enters with the diagonal effect. The text's alpha is reset first in
    /// both cases, so an earlier fade does not hide the new text.
    /// </summary>
    public void SetStillBackground(ChangeBackgroundArgs args)
    {
        StillView.ResetTextAlpha();
        if (_isBackgroundInitialized)
        {
            StillView.DisplayStillCrossfade(args);
            return;
        }
        BackgroundCover.HideImmediately();
        StillView.DisplayStillDiagonal(args);
        _isBackgroundInitialized = true;
    }

    public void SetStillCompleteText(string text) => StillView.SetCompleteText(text);

    public void DisplayStillText(string text) => StillView.DisplayText(text);

    public void SetStillTextColor(Color color) => StillView.SetTextColor(color);

    public void HideStill(HideBackgroundArgs args) => StillView.HideStill(args, false);

    public void ShowStillNextIcon() => StillView.ShowNextIcon();

    public void HideMainPanelAndDialogRootOnFadeOut() => MainPanelAndDialogRoot.SetActive(false);

    /// <summary>
    /// The next icons go first so that they do not invite a tap during the fade. The background,
    /// the still and the whole group then get the same duration and token, so they end together.
    /// The true passed to HideStill marks the story's end; the ordinary HideStill passes false.
    /// </summary>
    public void EndConversation(float fadeSeconds, CancellationToken token)
    {
        ConversationView.HideNextIcons();
        SystemDialog.HideNextIcon();
        BackgroundCover.Hide();
        Background.HideBackground(new HideBackgroundArgs(fadeSeconds, token));
        StillView.HideStill(new HideBackgroundArgs(fadeSeconds, token), true);
        CloseView(fadeSeconds, token);
    }

    public void CloseView(float duration, CancellationToken token) => ViewGroup.FadeTo(0f, duration).CompleteOn(token);

    /// <summary>
    /// Just the raycast flag changes, so the button and its listener stay in place and
    /// EnableContinue restores it. IsContinueEnabled reads the same flag.
    /// </summary>
    public void DisableContinue() => ContinueButtonImage.RaycastTarget = false;

    public void EnableContinue() => ContinueButtonImage.RaycastTarget = true;

    /// <summary>
    /// The opening is not awaited; the caller goes on at once, and an exception in the task is
    /// logged.
    /// </summary>
    public void OpenSystemDialog(OpenSystemDialogArgs args) =>
        SystemDialog.Open(args.DurationSecs, args.FullText, args.DialogType, args.CancellationToken).LogExceptionsFromTaskAsync();

    public void HideSystemDialog(HideDialogArgs args) => SystemDialog.Hide(args.DurationSecs, args.CancellationToken);

    public void DisplaySystemText(string text) => SystemDialog.SetDisplayText(text);

    public void SetCenteredSystemTextComplete(string text) => SystemDialog.SetCompleteTextCentered(text);

    public void DisplayCenteredSystemText(string text) => SystemDialog.DisplayTextCentered(text);

    public void DisplaySystemNextIcon() => SystemDialog.ShowNextIcon();

    public void Branch(BranchArgs args) => StoryBranchView.Open(args.Selections);

    public void CloseBranch() => StoryBranchView.Close();

    /// <summary>
    /// Turns off the whole object, and nothing in this class turns it on again.
    /// </summary>
    public void HideSkipStoryDialog() => CloseEventButton.GameObject.SetActive(false);

    /// <summary>
    /// Covers the three places that own next icons: the still, the system box and the balloons. A
    /// new view with such an icon has to be added here.
    /// </summary>
    public void DisableNextArrowsPermanently()
    {
        StillView.DisableNextArrowIconPermanently();
        SystemDialog.DisableNextArrowIconPermanently();
        ConversationView.DisableNextArrowsPermanently();
    }

    public void DisplayStoryId(int storyId)
    {
        if (StoryIdText is { } text)
        {
            text.Value = storyId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
