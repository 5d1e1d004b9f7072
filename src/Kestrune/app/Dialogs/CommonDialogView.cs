/*
 * Stands between the presenter and the two components that do the visible work, the layout and the
 * animation. Both must be assigned before the presenter binds. Once the content is in place,
 * OnLoadAllFeatures plays the opening and then enables the buttons; derived views supply only the
 * body.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The generic view of the common dialogs; forwards to the layout and animation components.</summary>
public abstract class CommonDialogView<TBody> : View, IDialogView<TBody>, ICommonDialogViewParts
{
    public CommonDialogPrefabBaseView BaseView { get; set; } = null!;
    public CommonDialogAnimation Animation { get; set; } = null!;

    public Action<CommonDialogButtonData>? OnClickCustomButton { get; set; }
    public Action? OnClickReturnButton { get; set; }
    public Action? OnTapOutsideDialog { get; set; }

    public override void Init()
    {
    }

    public abstract void DisplayBody(TBody? body);

    /// <summary>
    /// The layout raises its own copies of these callbacks, so they are passed on after the
    /// presenter has set them; a later change on the view wouldn't reach it.
    /// </summary>
    public void AfterSubscription()
    {
        BaseView.OnClickCustomButton = OnClickCustomButton;
        BaseView.OnClickReturnButton = OnClickReturnButton;
        BaseView.OnTapOutsideDialog = OnTapOutsideDialog;
    }

    public void SetDialogPositionAndSizeData(DialogSizeDataBaseProvider sizeData) => Animation.SetDialogPositionAndSize(sizeData);

    /// <summary>
    /// Started without waiting, since the model's delegate returns nothing; exceptions go to the
    /// log instead.
    /// </summary>
    public void OnLoadAllFeatures() => OpenAsync().LogExceptionsFromTaskAsync();

    private async Task OpenAsync()
    {
        Animation.ApplyDialogPositionAndSizeData();
        try
        {
            await Animation.DialogFadeIn();
        }
        catch (OperationCanceledException)
        {
            // The dialog went away while opening: nothing left to enable.
            return;
        }
        // Comes after the awaited fade-in, so buttons are activated only when the dialog has fully
        // appeared.
        BaseView.ActivateAllButtons();
    }

    public void SetTitleText(string? text) => BaseView.SetTitleText(text);

    public void DisplayButton(CommonDialogButtonData buttonData) => BaseView.DisplayButton(buttonData);

    public void SetReturnButtonVisible() => BaseView.SetReturnButtonVisible();

    public void SetIsOutsideTapAreaActive(bool isActive) => BaseView.SetIsOutsideTapActive(isActive);

    public void DisappearDialog(CommonDialogDisappearTimer timer) => Animation.DisappearDialog(timer);

    public void KillAllTweens()
    {
        Animation.KillAllTweens();
        BaseView.KillAllTweens();
    }

    public void DeactivateConfirmButtonSoundEffect() => BaseView.DeactivateConfirmButtonSoundEffect();

    /// <summary>
    /// The index follows the order in which buttons were added; one out of range throws.
    /// </summary>
    public IButtonDescription RequestButton(int index) => BaseView.Buttons[index];
}
