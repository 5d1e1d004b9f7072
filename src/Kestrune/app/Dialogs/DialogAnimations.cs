/*
 * Moves dialogs in and out by tweening a canvas group's alpha and the y of a body block and a
 * button row. CommonDialogAnimation takes its rest positions from a size provider or from the
 * current layout, so SetDialogPositionAndSize comes first, then ApplyDialogPositionAndSizeData,
 * then DialogFadeIn, which reads the stored values. DialogAnimation records its rest positions
 * itself at the first FadeIn and reports its end through callbacks instead of a task. Both tie
 * their tweens to their own GameObject.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The opening and closing motion of every common dialog.</summary>
public sealed class CommonDialogAnimation : ScriptBehaviour
{
    public CanvasGroup CanvasGroup { get; set; } = null!;
    public RectTransform HeaderAndBodyTransform { get; set; } = null!;
    public RectTransform ButtonGroupTransform { get; set; } = null!;
    public float YDistance { get; set; } = 80f;
    public float FadeInDurationSecs { get; set; } = 0.3f;
    public float ButtonExtraDurationSecs { get; set; } = 0.2f;

    /// <summary>
    /// Set by DisappearDialog alone, so IsDisappearing and KillAllTweens concern the closing
    /// sequence and not a fade-in that is still running.
    /// </summary>
    private Tween? _disappearTweener;
    private DialogSizeDataBaseProvider? _dialogSizeData;
    /// <summary>
    /// The two rest positions stay 0 until ApplyDialogPositionAndSizeData has run; a DialogFadeIn
    /// before that would slide the parts to y 0.
    /// </summary>
    private float _finalYPosition2;
    private float _finalButtonLayoutYPosition2;

    public bool IsDisappearing => _disappearTweener is { IsActive: true };

    public void SetDialogPositionAndSize(DialogSizeDataBaseProvider dialogSize) => _dialogSizeData = dialogSize;

    public void ApplyDialogPositionAndSizeData()
    {
        // Without a provider the current layout counts as the rest position, so this has to run
        // before DialogFadeIn shifts the parts: right after the shift it would store a y that is
        // 80 too high.
        if (_dialogSizeData is null)
        {
            _finalYPosition2 = HeaderAndBodyTransform.AnchoredPosition.Y;
            _finalButtonLayoutYPosition2 = ButtonGroupTransform.AnchoredPosition.Y;
            return;
        }
        _finalYPosition2 = _dialogSizeData.DialogY;
        _finalButtonLayoutYPosition2 = _dialogSizeData.DialogButtonY;
        HeaderAndBodyTransform.SizeDelta = new Vector2(HeaderAndBodyTransform.SizeDelta.X, _dialogSizeData.DialogHeight);
    }

    /// <summary>Fades in while the block and the button row slide into place; ends as cancelled when killed first.</summary>
    public Task DialogFadeIn()
    {
        // Continuations run asynchronously so that an awaiting caller does not resume inside the
        // tween's own callback.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var group = CanvasGroup;
        var body = HeaderAndBodyTransform;
        var buttons = ButtonGroupTransform;
        // The start values are set before the tweens are built, so the dialog does not show at
        // full alpha or in its final place first. A rest y of 200 starts at 280 and ends at 200.
        group.Alpha = 0f;
        SetY(body, _finalYPosition2 + YDistance);
        SetY(buttons, _finalButtonLayoutYPosition2 + YDistance);
        // The parts move side by side, and the button row takes longest: 0.3 + 0.2 = 0.5 seconds
        // by default, so the task completes with it. The Try forms let the first of the two
        // endings settle the task and ignore the other.
        Tweens.Sequence()
            .Join(Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeInDurationSecs).SetEase(Ease.OutQuad))
            .Join(Tweens.To(() => body.AnchoredPosition.Y, y => SetY(body, y), _finalYPosition2, FadeInDurationSecs).SetEase(Ease.OutQuad))
            .Join(Tweens.To(() => buttons.AnchoredPosition.Y, y => SetY(buttons, y), _finalButtonLayoutYPosition2,
                FadeInDurationSecs + ButtonExtraDurationSecs).SetEase(Ease.OutBack))
            .SetLink(GameObject)
            .OnComplete(() => done.TrySetResult())
            .OnKill(() => done.TrySetCanceled());
        return done.Task;
    }

    private static void SetY(RectTransform t, float y) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y);

    /// <summary>Blocks taps for the read time and the fade. The block is given back however the sequence
    /// ends: at its end, when killed, or when the dialog is destroyed first; a leaked block would freeze the game.</summary>
    public void DisappearDialog(CommonDialogDisappearTimer timer)
    {
        var release = TapBlocker.TakeBlock();
        var group = CanvasGroup;
        _disappearTweener = Tweens.Sequence()
            .AppendInterval(timer.ReadDurationSecs)
            .Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, timer.FadeDurationSecs))
            .AppendCallback(release)
            .SetLink(GameObject)
            .OnKill(release);
    }

    public void KillAllTweens() => _disappearTweener?.Kill();
}

/// <summary>The fade of dialogs that are not built on the common chain.</summary>
public sealed class DialogAnimation : ScriptBehaviour
{
    public const float BodyFadeInDurationSecs = 0.3f;
    public const float ButtonsFadeInDurationSecs = 0.5f;
    public const float VerticalTravelDistance = 80f;
    /// <summary>
    /// Scales the durations and not the distance: a fast fade-in takes 0.15 seconds for the body
    /// and 0.25 for the buttons.
    /// </summary>
    public const float FastAnimationDurationFactor = 0.5f;

    public RectTransform? DialogBody { get; set; }
    public RectTransform? DialogButtons { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>
    /// Empty until recorded, which tells a missing position from a real rest y of 0.
    /// </summary>
    private Optional<float> _bodyFinalPosition;
    private Optional<float> _buttonsFinalPosition;
    private KSButton[] _buttons = [];

    /// <summary>
    /// Inactive buttons are collected too, so those shown later are covered; buttons added after
    /// Awake are not in the array.
    /// </summary>
    protected override void Awake() => _buttons = GetComponentsInChildren<KSButton>(includeInactive: true);

    public void SaveInitialPositions()
    {
        // Each position is recorded once. A later call may come while a fade-in still holds the
        // part away from its place, and would otherwise store that shifted y as the rest.
        if (DialogBody is not null && !_bodyFinalPosition.HasValue)
        {
            _bodyFinalPosition = DialogBody.AnchoredPosition.Y;
        }
        if (DialogButtons is not null && !_buttonsFinalPosition.HasValue)
        {
            _buttonsFinalPosition = DialogButtons.AnchoredPosition.Y;
        }
    }

    public void FadeIn(bool playFast = false, Action? onComplete = null)
    {
        // Has to come before the shifts below, and ensures that each part set here has a recorded
        // value to read.
        SaveInitialPositions();
        float f = playFast ? FastAnimationDurationFactor : 1f;
        var sequence = Tweens.Sequence().SetLink(GameObject).OnComplete(onComplete);
        if (CanvasGroup is { } group)
        {
            group.Alpha = 0f;
            sequence.Join(Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, BodyFadeInDurationSecs * f).SetEase(Ease.OutQuad));
        }
        if (DialogBody is { } body)
        {
            float rest = _bodyFinalPosition.Value;
            SetY(body, rest + VerticalTravelDistance);
            sequence.Join(Tweens.To(() => body.AnchoredPosition.Y, y => SetY(body, y), rest, BodyFadeInDurationSecs * f).SetEase(Ease.OutQuad));
        }
        if (DialogButtons is { } buttons)
        {
            // A rest y of -300 starts at -220; OutBack carries the row a little past -300 before
            // it settles.
            float rest = _buttonsFinalPosition.Value;
            SetY(buttons, rest + VerticalTravelDistance);
            sequence.Join(Tweens.To(() => buttons.AnchoredPosition.Y, y => SetY(buttons, y), rest, ButtonsFadeInDurationSecs * f).SetEase(Ease.OutBack));
        }
    }

    public void FadeOut(Action? onComplete = null, float durationSecs = 0.1f, bool resetAlpha = true,
        bool removeAllChildrenButtonListeners = true)
    {
        // Done before the fade so that taps during it reach no listener. Nothing in this class
        // adds the listeners back, so a dialog that is shown again needs them registered anew, or
        // the flag passed as false.
        if (removeAllChildrenButtonListeners)
        {
            RemoveAllChildrenButtonListeners();
        }
        if (CanvasGroup is not { } group)
        {
            return;
        }
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, durationSecs)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                // The callback runs while alpha is still 0, so it can hide the dialog before the
                // reset to 1 would make it visible again.
                onComplete?.Invoke();
                UnlockMultiTouch();
                if (resetAlpha)
                {
                    group.Alpha = 1f;
                }
            });
    }

    public void RemoveAllChildrenButtonListeners()
    {
        foreach (var button in _buttons)
        {
            button.onClick.RemoveAllListeners();
        }
    }

    public void UnlockMultiTouch()
    {
        if (TouchManager.Instance is not { } touch)
        {
            return;
        }
        foreach (var button in _buttons)
        {
            touch.UnlockMultiTouch(button);
        }
    }

    private static void SetY(RectTransform t, float y) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y);
}
