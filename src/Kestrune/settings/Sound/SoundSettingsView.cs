/*
 * Finds the slider row for a sound channel and passes new settings to it. Init fills the
 * dictionary from the two slider properties, so they must be set before it runs.
 */
using Kestrune.Login;

namespace Kestrune.Settings;

public sealed class SoundSettingsView : View
{
    public Dictionary<SoundType, SoundSettingsSlider> SliderDictionary { get; } = new();
    public SoundSettingsSlider? SoundEffectsVolumeSlider { get; set; }
    public SoundSettingsSlider? MusicVolumeSlider { get; set; }
    public KSButton? ResetToDefaultButton { get; set; }
    public KSButton? ReturnButton { get; set; }

    public override void Init()
    {
        if (MusicVolumeSlider is not null) SliderDictionary[SoundType.Music] = MusicVolumeSlider;
        if (SoundEffectsVolumeSlider is not null) SliderDictionary[SoundType.SoundEffects] = SoundEffectsVolumeSlider;
    }

    public void UpdateVolume(SoundType type, SoundSettingsData data)
    {
        // A channel without a row is skipped, since the model reports every SoundType value.
        if (SliderDictionary.TryGetValue(type, out var slider))
        {
            slider.UpdateInformation(data);
        }
    }
}
