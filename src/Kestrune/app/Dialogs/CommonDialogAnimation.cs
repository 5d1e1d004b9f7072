/*
 * Animates a dialog's canvas group, its header and body block and its button row with tweens.
 * ApplyDialogPositionAndSizeData settles the resting positions first, from the size data if
 * SetDialogPositionAndSize supplied any, and DialogFadeIn then moves both parts to them.
 * DisappearDialog waits, fades the group out and holds a tap block meanwhile. Both sequences are
 * linked to the game object.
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

    private Tween? _disappearTweener;
    private DialogSizeDataBaseProvider? _dialogSizeData;
    private float _finalYPosition2;
    private float _finalButtonLayoutYPosition2;

    /// <summary>
    /// Already true during the read time, as that interval belongs to the same sequence as the
    /// fade.
    /// </summary>
    public bool IsDisappearing => _disappearTweener is { IsActive: true };

    public void SetDialogPositionAndSize(DialogSizeDataBaseProvider dialogSize) => _dialogSizeData = dialogSize;

    public void ApplyDialogPositionAndSizeData()
    {
        // Without size data the present positions become the targets, so this must run before
        // DialogFadeIn shifts them.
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
        // Completion and kill both try to settle this task and the first wins, so a kill after the
        // end changes nothing. Continuations run asynchronously, outside the tween callback.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var group = CanvasGroup;
        var body = HeaderAndBodyTransform;
        var buttons = ButtonGroupTransform;
        group.Alpha = 0f;
        SetY(body, _finalYPosition2 + YDistance);
        SetY(buttons, _finalButtonLayoutYPosition2 + YDistance);
        // All three tweens start together, so the longest sets the end: with the defaults the
        // block arrives at 0.3 seconds and the buttons, and with them the task, at 0.5.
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

    /// <summary>
    /// Ends the closing sequence, whose kill callback gives back the tap block; does nothing before
    /// DisappearDialog has run.
    /// </summary>
    public void KillAllTweens() => _disappearTweener?.Kill();
}
