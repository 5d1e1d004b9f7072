/*
 * Keeps the current setting of each sound channel and carries changes to storage, the sound player
 * and the screen. OnSubscriptionComplete must run first: it fills the dictionary from GameSetting
 * and reports each channel, without saving or applying. After that, the setters and the reset all
 * go through Change.
 */
using Kestrune.Login;

namespace Kestrune.Settings;

/// <summary>The sound settings screen "SoundSettings": volume and mute of music and sound effects.
/// Every change is stored, then applied to the sound player, then shown.</summary>
public sealed class SoundSettingsModel : StackedSceneModel
{

    public override string SceneNameString => SettingsSceneNames.SoundSettings;

    public static readonly IReadOnlyList<SoundType> SoundTypes = Enum.GetValues<SoundType>().OrderBy(t => (int)t).ToArray();

    public Dictionary<SoundType, SoundSettingsData> SoundSettingsDictionary { get; } = new();

    public Action<SoundType, SoundSettingsData>? OnUpdateSoundSettings { get; set; }

    protected override void Init()
    {
    }

    public void OnSubscriptionComplete()
    {
        foreach (var type in SoundTypes)
        {
            SoundSettingsDictionary[type] = GameSetting.GetSoundSettings(type);
            ReportUpdateSoundSettings(type);
        }
    }

    /// <summary>
    /// Reads the channel's current entry, so it throws if the dictionary has not been filled.
    /// WithVolume limits the value: 12 is stored as 10 and unmuted, 0 as muted.
    /// </summary>
    public void SetVolume(SoundType type, int volume) => Change(type, SoundSettingsDictionary[type].WithVolume(volume));

    public void SetIsMuted(SoundType type, bool isMuted) => Change(type, SoundSettingsDictionary[type].WithIsMuted(isMuted));

    public void ResetDefaultSettings()
    {
        foreach (var type in SoundTypes)
        {
            Change(type, SoundSettingsRules.Defaults);
        }
    }

    /// <summary>
    /// The dictionary is written first because the three calls after it take only the type and read
    /// the data from there.
    /// </summary>
    private void Change(SoundType type, SoundSettingsData data)
    {
        SoundSettingsDictionary[type] = data;
        SaveSoundSettingsToLocalStorage(type);
        ApplySoundSettings(type);
        ReportUpdateSoundSettings(type);
    }

    public void ApplySoundSettings(SoundType type)
    {
        var data = SoundSettingsDictionary[type];
        SoundManager.Instance.SetIsMuted(type, data.IsMuted);
        // The volume is passed on for a muted channel too, so muting does not lose it.
        SoundManager.Instance.SetVolumeScale10(type, data.Volume);
    }

    /// <summary>Stores the channel and writes the preferences file, so the setting survives a crash as well as a restart.</summary>
    public void SaveSoundSettingsToLocalStorage(SoundType type)
    {
        var data = SoundSettingsDictionary[type];
        LocalDataWrapper.SetInt(PrefsKey.VolumeKeyDictionary[type], data.Volume);
        LocalDataWrapper.SetBool(PrefsKey.IsMutedKeyDictionary[type], data.IsMuted);
        LocalDataWrapper.Save();
    }

    public void ReportUpdateSoundSettings(SoundType type) => OnUpdateSoundSettings?.Invoke(type, SoundSettingsDictionary[type]);

    public void ReturnToSettings() => UnloadStackedScene();
}
