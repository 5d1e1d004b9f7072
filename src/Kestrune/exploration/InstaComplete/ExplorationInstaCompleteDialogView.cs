/*
 * Holds the dialog's widgets and applies changes to them: the tries left, the gem caption, and
 * whether the buttons react. Turning the video off is one-way and replaces the button's action
 * with an error message.
 */
namespace Kestrune;

public sealed class ExplorationInstaCompleteDialogView : View
{
    public KSButton? VideoButton { get; set; }
    public TextLabel? VideoTriesText { get; set; }
    public KSButton? GemButton { get; set; }
    public Text? GemButtonText { get; set; }
    public KSButton? ReturnButton { get; set; }
    public Action? OnWatchVideo { get; set; }

    private bool _isVideoAdButtonDisabled;

    public bool IsVideoAdButtonDisabled => _isVideoAdButtonDisabled;

    public override void Init()
    {
    }

    public void SetVideoTries(int? tries)
    {
        if (VideoButton is null) return;
        // Null hides the button, while 0 keeps it visible with a count of 0.
        VideoButton.GameObject.SetActive(tries is not null);
        VideoTriesText?.SetArgs(tries ?? 0);
    }

    public void UpdateGemUseText(string newText)
    {
        if (GemButtonText is not null) GemButtonText.Value = newText;
    }

    public void SetVideoNotAvailableAnymore()
    {
        // The flag latches, so the listeners are swapped at most once.
        if (_isVideoAdButtonDisabled) return;
        _isVideoAdButtonDisabled = true;
        if (VideoButton is null || !VideoButton.GameObject.ActiveSelf) return;
        VideoButton.SetIsGrayOut(true);
        // The old listeners go first, so a tap shows the error and no longer starts their action.
        VideoButton.OnClick.RemoveAllListeners();
        VideoButton.OnClick.AddListener(DisplayVideoAdNotEnoughTimeError);
        VideoButton.SetPlaySoundOnClick(KSButton.KSButtonSoundType.InactiveSound);
    }

    public static void DisplayVideoAdNotEnoughTimeError() =>
        PersistentView.Instance.DisplayOperationError(Texts.Get("exploration_video_ad_impossible_not_enough_time"));

    /// <summary>
    /// The return button is left alone, so this does not block closing.
    /// </summary>
    public void SetButtonsActive(bool active)
    {
        VideoButton?.SetIsInteractable(active);
        GemButton?.SetIsInteractable(active);
    }
}
