/*
 * Fades a dialog in and out through its canvas group, while body and buttons travel to their
 * resting heights on the way in. The resting heights are recorded once, before the first movement,
 * and reused by later openings. The child buttons found in Awake are the ones whose listeners and
 * touch locks FadeOut clears.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The fade of dialogs that are not built on the common chain.</summary>
public sealed class DialogAnimation : ScriptBehaviour
{
    public const float BodyFadeInDurationSecs = 0.3f;
    public const float ButtonsFadeInDurationSecs = 0.5f;
    public const float VerticalTravelDistance = 80f;
    public const float FastAnimationDurationFactor = 0.5f;

    public RectTransform? DialogBody { get; set; }
    public RectTransform? DialogButtons { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>
    /// Empty until first saved, then never overwritten: a second FadeIn during the travel would
    /// otherwise record a displaced height as the resting one.
    /// </summary>
    private Optional<float> _bodyFinalPosition;
    private Optional<float> _buttonsFinalPosition;
    private KSButton[] _buttons = [];

    /// <summary>
    /// Inactive buttons are included, but ones added later are not in this list.
    /// </summary>
    protected override void Awake() => _buttons = GetComponentsInChildren<KSButton>(includeInactive: true);

    public void SaveInitialPositions()
    {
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
        SaveInitialPositions();
        // Scales durations, not distance: played fast, the body takes 0.15 s and the buttons 0.25
        // s.
        float f = playFast ? FastAnimationDurationFactor : 1f;
        var sequence = Tweens.Sequence().SetLink(GameObject).OnComplete(onComplete);
        if (CanvasGroup is { } group)
        {
            group.Alpha = 0f;
            sequence.Join(Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, BodyFadeInDurationSecs * f).SetEase(Ease.OutQuad));
        }
        if (DialogBody is { } body)
        {
            // Has a value here, because SaveInitialPositions has just run with the same non-null
            // body.
            float rest = _bodyFinalPosition.Value;
            SetY(body, rest + VerticalTravelDistance);
            sequence.Join(Tweens.To(() => body.AnchoredPosition.Y, y => SetY(body, y), rest, BodyFadeInDurationSecs * f).SetEase(Ease.OutQuad));
        }
        if (DialogButtons is { } buttons)
        {
            float rest = _buttonsFinalPosition.Value;
            SetY(buttons, rest + VerticalTravelDistance);
            sequence.Join(Tweens.To(() => buttons.AnchoredPosition.Y, y => SetY(buttons, y), rest, ButtonsFadeInDurationSecs * f).SetEase(Ease.OutBack));
        }
    }

    public void FadeOut(Action? onComplete = null, float durationSecs = 0.1f, bool resetAlpha = true,
        bool removeAllChildrenButtonListeners = true)
    {
        // Done before the fade starts, so a press during it finds no listener. FadeIn doesn't put
        // the listeners back; a dialog that is shown again must add them or pass false.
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
                // The callback runs while alpha is still 0; only afterwards is it set back to 1. A
                // caller that keeps the object should hide it in the callback, or pass resetAlpha
                // false, or the dialog reappears.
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
            button.OnClick.RemoveAllListeners();
        }
    }

    public void UnlockMultiTouch()
    {
        // Without a touch manager there are no locks to release.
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
