/*
 * Fills one dialog button from its CommonDialogButtonData and passes taps on to OnClick. Init sets
 * the style, the label and the optional bubble, ribbon and bottom line, then starts the timer that
 * holds the button disabled for the first seconds. Parts that are null are skipped, except Button,
 * which must be assigned before Init. UpdateText can change the label later through the same
 * shrinking step.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>One created dialog button.</summary>
public sealed class CommonDialogButtonView : ScriptBehaviour, IButtonDescription
{
    public const float LabelFontSize = 44f;
    public const float BottomTextFontSize = 28f;

    public Text? Label { get; set; }
    public KSButton Button { get; set; } = null!;
    public GameObject? BubbleObjectGroup { get; set; }
    public Text? BubbleText { get; set; }
    public GameObject? TopRibbonObjectGroup { get; set; }
    public Text? TopRibbonText { get; set; }
    public GameObject? BottomTextObjectGroup { get; set; }
    public Text? BottomText { get; set; }
    public Image? BrushEffect { get; set; }

    public CommonDialogButtonStyle Style { get; private set; }
    public Action? OnClick { get; set; }

    public RectTransform BaseTransform => RectTransform;

    /// <summary>Ends when the disabled seconds have passed (or at once without any).</summary>
    public Task DisableTimer { get; private set; } = Task.CompletedTask;

    public void Init(CommonDialogButtonData buttonData, CancellationToken cancellation)
    {
        Style = buttonData.Style;
        if (BrushEffect is not null) BrushEffect.FillAmount = 0f;
        Button.SetIsInteractable(buttonData.IsInteractable);
        if (!buttonData.IsInteractable)
        {
            Button.SetPlaySoundOnClick(KSButton.KSButtonSoundType.InactiveSound);
        }
        ShowLabel(buttonData.Text);
        // Written even when there is no bottom text, because ShowOptional leaves the old text
        // untouched for an empty value.
        if (BottomText is not null) BottomText.Value = buttonData.BottomText ?? "";
        ShowOptional(BubbleObjectGroup, BubbleText, buttonData.TopBubbleText);
        ShowOptional(BottomTextObjectGroup, BottomText, buttonData.BottomText);
        if (BottomText is not null && !string.IsNullOrEmpty(buttonData.BottomText))
        {
            // One line under the button, set smaller where it is wider than the button: wrapped, its second line
            // crowded the button and ran past the dialog's foot.
            BottomText.Wrap = false;
            TextLabel.ShrinkToBox(BottomText, BottomTextFontSize);
        }
        ShowOptional(TopRibbonObjectGroup, TopRibbonText, buttonData.TopRibbonText);
        // OnClick is read at tap time, so it can be assigned or replaced after Init. Run Init once
        // per button, as each run adds another listener.
        Button.OnClick.AddListener(() => OnClick?.Invoke());
        DisableTimer = DisableForAsync(buttonData.DisableSeconds);
        // Nothing in this class awaits the timer, so its exceptions are logged here.
        DisableTimer.LogExceptionsFromTaskAsync();
    }

    private static void ShowOptional(GameObject? group, Text? text, string? value)
    {
        // An empty value leaves the group as it is instead of hiding it, so an optional group has
        // to start inactive.
        if (string.IsNullOrEmpty(value) || group is null)
        {
            return;
        }
        group.SetActive(true);
        if (text is not null) text.Value = value;
    }

    private async Task DisableForAsync(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }
        // Runs before the first await, so the button is already disabled when Init returns.
        Button.SetIsInteractable(false);
        await GameDelay.Seconds(seconds, realtime: true);
        // The button may have been destroyed during the wait.
        if (IsAlive(Button))
        {
            Button.SetIsInteractable(true);
        }
    }

    public void UpdateText(string text) => ShowLabel(text);

    /// <summary>A long label is set smaller (it took two lines down onto the button's edge).</summary>
    private void ShowLabel(string text)
    {
        if (Label is null) return;
        Label.Value = text;
        TextLabel.ShrinkToBox(Label, LabelFontSize);
    }

    public void DeactivateSoundEffect() => Button.SetPlaySoundOnClick(KSButton.KSButtonSoundType.None);

    public void Activate()
    {
    }

    public void Deactivate()
    {
    }
}
