/*
 * Holds what a common dialog shows and turns the player's first accepted press into its closing.
 * The opener fills the properties, the presenter binds the delegates to the view, and
 * DisplayElements pushes the content through them. Button, return and outside presses come back
 * through three handlers that share the _isButtonsActive latch. CloseDialog then hands the view
 * its closing time and starts a tween of the same length, at whose end Unload stops the
 * animations, unloads the scene and runs the chosen callback.
 */
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The model of every common dialog. The dialog returns nothing: its outcome reaches the opener
/// through the chosen button's callback (or the return callback), run once the scene unload is requested.</summary>
public abstract class CommonDialogModel<TBody> : Model, IDialogModel<TBody>
{
    public const string NoActionWarning =
        "No action to perform! Please set up the dialog so that it has at least one button (Return button or otherwise)";

    /// <summary>
    /// One-way latch: the first accepted press clears it and nothing here sets it again, so a
    /// second tap during the fade can't run a second callback.
    /// </summary>
    private bool _isButtonsActive = true;
    private Tween? _disappearTimerSequence;
    private Action? _onReturn;

    public string? TitleText { get; set; }
    public bool IsReturnButtonActive { get; set; }
    public bool IsConfirmButtonDeactivateSoundEffect { get; set; }
    public TBody? Body { get; set; }
    public IReadOnlyList<CommonDialogButtonData>? ButtonArray { get; set; }
    public Action? OnReturn { set => _onReturn = value; }
    public virtual bool IsCloseDialogByTappingOutside { get; set; } = true;

    public Action? OnDisplayReturnButton { get; set; }
    public Action<string?>? OnUpdateTitleText { get; set; }
    public Action<CommonDialogButtonData>? OnAddButton { get; set; }
    public Action<TBody?>? OnAddBody { get; set; }
    public Action<CommonDialogDisappearTimer>? OnSetDisappearTimer { get; set; }
    public Action? KillAllTweens { get; set; }
    public Action? OnLoadAllFeatures { get; set; }
    public Action? OnDeactivateConfirmButtonSoundEffect { get; set; }
    public Action<bool>? OnUpdateIsCloseByTappingOutside { get; set; }
    public Func<int, IButtonDescription>? OnRequestButton { get; set; }

    public bool IsButtonsActive => _isButtonsActive;

    protected override void Init()
    {
    }

    public abstract string UnloadSceneName { get; }

    /// <summary>The closing timing: no read time and a 0.3 s fade unless a dialog says otherwise.</summary>
    public virtual CommonDialogDisappearTimer FadeOutTimer => new(0f, 0.3f);

    /// <summary>
    /// The order matters: the return button is shown before the custom ones because the layout
    /// checks it when choosing the back key's target, and the confirm sound is switched off after
    /// them because that step walks the buttons already added.
    /// </summary>
    public void DisplayElements()
    {
        OnUpdateTitleText?.Invoke(TitleText);
        OnAddBody?.Invoke(Body);
        OnUpdateIsCloseByTappingOutside?.Invoke(IsCloseDialogByTappingOutside);
        if (IsReturnButtonActive)
        {
            OnDisplayReturnButton?.Invoke();
        }
        if (ButtonArray is not null)
        {
            foreach (var data in ButtonArray)
            {
                OnAddButton?.Invoke(data);
            }
        }
        if (IsConfirmButtonDeactivateSoundEffect)
        {
            OnDeactivateConfirmButtonSoundEffect?.Invoke();
        }
        OnLoadAllFeatures?.Invoke();
    }

    public IButtonDescription RequestButton(int index) =>
        OnRequestButton?.Invoke(index) ?? throw new InvalidOperationException("The dialog view is not bound.");

    public void OnClickButton(CommonDialogButtonData clickedButton)
    {
        if (!_isButtonsActive)
        {
            return;
        }
        _isButtonsActive = false;
        CloseDialog(FindCallback(clickedButton));
    }

    /// <summary>
    /// Gives null when there is no array or the button isn't in it; the dialog then still closes,
    /// with no callback to run.
    /// </summary>
    private Action? FindCallback(CommonDialogButtonData clickedButton)
    {
        if (ButtonArray is null)
        {
            return null;
        }
        // Identity, not equality: an equal record built elsewhere is not the button that was shown.
        foreach (var data in ButtonArray)
        {
            if (ReferenceEquals(data, clickedButton))
            {
                return data.OnSelect;
            }
        }
        return null;
    }

    public void OnClickReturn()
    {
        if (!_isButtonsActive)
        {
            return;
        }
        _isButtonsActive = false;
        CloseDialog(_onReturn);
    }

    public void OnTapOutsideDialog()
    {
        if (!IsCloseDialogByTappingOutside || !_isButtonsActive)
        {
            return;
        }
        _isButtonsActive = false;
        // The return button wins over the custom ones. Without it, and with an array of Cancel
        // then Ok, an outside tap runs Cancel's OnSelect, as index 0 is taken.
        if (IsReturnButtonActive)
        {
            CloseDialog(_onReturn);
            return;
        }
        if (ButtonArray is { Count: > 0 })
        {
            CloseDialog(FindCallback(ButtonArray[0]));
            return;
        }
        Log.Warning(NoActionWarning);
    }

    protected void DeactivateButtons() => _isButtonsActive = false;

    protected virtual void CloseDialog(Action? onClose)
    {
        // One timer serves both the view and the interval: with the default 0 + 0.3, the scene is
        // unloaded 0.3 s after the press, the same time the view is given to disappear.
        var timer = FadeOutTimer;
        OnSetDisappearTimer?.Invoke(timer);
        _disappearTimerSequence = Tweens.Sequence()
            .AppendInterval(timer.TotalDurationSecs)
            .AppendCallback(() => Unload(onClose))
            .SetLink(GameObject);
    }

    private void Unload(Action? onClose)
    {
        _disappearTimerSequence?.Kill();
        _disappearTimerSequence = null;
        KillAllTweens?.Invoke();
        SceneLoader.UnloadScene(UnloadSceneName);
        onClose?.Invoke();
    }
}
