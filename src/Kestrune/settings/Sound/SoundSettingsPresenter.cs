/*
 * Connects each channel's slider row to the sound settings model, and the model's reports back to
 * the view. View.Init must have filled SliderDictionary before BindView, or the loop connects no
 * rows.
 */
using Kestrune.Login;

namespace Kestrune.Settings;

public sealed class SoundSettingsPresenter : StackedScenePresenter<SoundSettingsModel, SoundSettingsView>
{
    protected override void BindModelStacked() => Model.OnUpdateSoundSettings = View.UpdateVolume;

    protected override void BindView()
    {
        foreach (var (type, slider) in View.SliderDictionary)
        {
            var channel = type;
            slider.OnToggleValueChanged = isMuted => Model.SetIsMuted(channel, isMuted);
            slider.OnSliderValueChanged = volume => Model.SetVolume(channel, volume);
        }
        View.ResetToDefaultButton?.OnClick.AddListener(Model.ResetDefaultSettings);
        View.ReturnButton?.OnClick.AddListener(Model.ReturnToSettings);
    }

    protected override Task PostBindStackedAsync()
    {
        // Fills the rows with the stored settings, which needs OnUpdateSoundSettings to be
        // assigned already.
        Model.OnSubscriptionComplete();
        return Task.CompletedTask;
    }
}
