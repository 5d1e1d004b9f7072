/*
 * Lets the player set volume and mute for music and sound effects, one row per channel. A drag or
 * a switch goes from SoundSettingsSlider through the callbacks set by SoundSettingsPresenter to
 * SoundSettingsModel, which gets a new value from SoundSettingsRules, stores it, applies it to
 * SoundManager and reports it through the view back to the row. Rows are updated without raising
 * their change events, which keeps that circle from running again. BuildScene puts the parts
 * together. OnSubscriptionComplete has to fill the model's dictionary before the first change,
 * since the setters read the current value from it.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Login;

namespace Kestrune.Settings;

/// <summary>The rules of one channel's setting, each answering a new record (the screen keeps one per channel).</summary>
public static class SoundSettingsRules
{
    public const int MinVolume = 0;
    public const int MaxVolume = 10;

    /// <summary>A new volume; volume 0 is the muted channel.</summary>
    public static SoundSettingsData WithVolume(this SoundSettingsData data, int volume)
    {
        // Input outside the range is pulled to the nearest limit: 12 becomes 10, and -3 becomes 0
        // and so muted. A result above 0 also unmutes, so dragging a muted channel's slider turns
        // the channel on.
        volume = Math.Clamp(volume, MinVolume, MaxVolume);
        return new SoundSettingsData(volume == 0, volume);
    }

    /// <summary>Mutes or unmutes. Unmuting a channel at volume 0 gives it the default volume: otherwise the switch
    /// would turn off and the channel still play nothing, and the screen would show it muted again.</summary>
    public static SoundSettingsData WithIsMuted(this SoundSettingsData data, bool isMuted)
    {
        if (!isMuted && data.Volume == 0)
        {
            return Defaults;
        }
        // The volume is carried over: muting a channel at 6 gives muted at 6, and unmuting it
        // later brings 6 back.
        return new SoundSettingsData(isMuted, data.Volume);
    }

    /// <summary>
    /// Builds a new instance on each read. SoundSettingsData can be changed in place, so a shared
    /// instance would tie the channels together after a reset.
    /// </summary>
    public static SoundSettingsData Defaults => new(SoundSettingsData.DefaultIsMuted, SoundSettingsData.DefaultVolume);

    /// <summary>Muted, or at volume 0: the channel plays nothing and the screen shows it muted.</summary>
    public static bool IsSilent(this SoundSettingsData data) => data.IsMuted || data.Volume == 0;
}

/// <summary>The sound settings screen "SoundSettings": volume and mute of music and sound effects.
/// Every change is stored, then applied to the sound player, then shown.</summary>
public sealed class SoundSettingsModel : StackedSceneModel
{
    public const string SceneName = "SoundSettings";

    public override string SceneNameString => SceneName;

    public static readonly IReadOnlyList<SoundType> SoundTypes = Enum.GetValues<SoundType>().OrderBy(t => (int)t).ToArray();

    public Dictionary<SoundType, SoundSettingsData> SoundSettingsDictionary { get; } = new();

    public Action<SoundType, SoundSettingsData>? OnUpdateSoundSettings { get; set; }

    protected override void Init()
    {
    }

    /// <summary>
    /// Reads the stored settings and shows them, without saving or applying them again.
    /// OnUpdateSoundSettings must be set by then, or the rows miss their first values.
    /// </summary>
    public void OnSubscriptionComplete()
    {
        foreach (var type in SoundTypes)
        {
            SoundSettingsDictionary[type] = GameSetting.GetSoundSettings(type);
            ReportUpdateSoundSettings(type);
        }
    }

    public void SetVolume(SoundType type, int volume) => Change(type, SoundSettingsDictionary[type].WithVolume(volume));

    public void SetIsMuted(SoundType type, bool isMuted) => Change(type, SoundSettingsDictionary[type].WithIsMuted(isMuted));

    /// <summary>
    /// Goes through Change for each channel, so a reset is stored, applied and shown just like a
    /// change made by hand.
    /// </summary>
    public void ResetDefaultSettings()
    {
        foreach (var type in SoundTypes)
        {
            Change(type, SoundSettingsRules.Defaults);
        }
    }

    private void Change(SoundType type, SoundSettingsData data)
    {
        // The dictionary must be updated first, because the three calls below take no data and
        // read the channel's entry from it.
        SoundSettingsDictionary[type] = data;
        SaveSoundSettingsToLocalStorage(type);
        ApplySoundSettings(type);
        ReportUpdateSoundSettings(type);
    }

    public void ApplySoundSettings(SoundType type)
    {
        var data = SoundSettingsDictionary[type];
        SoundManager.Instance.SetIsMuted(type, data.IsMuted);
        SoundManager.Instance.SetVolumeScale10(type, data.Volume);
    }

    /// <summary>Stores the channel and writes the preferences file, so the setting survives a crash as well as a restart.</summary>
    public void SaveSoundSettingsToLocalStorage(SoundType type)
    {
        // Volume and mute go under separate keys, so a channel muted at 6 is stored with its 6 and
        // can return to it after a restart.
        var data = SoundSettingsDictionary[type];
        LocalDataWrapper.SetInt(PrefsKey.VolumeKeyDictionary[type], data.Volume);
        LocalDataWrapper.SetBool(PrefsKey.IsMutedKeyDictionary[type], data.IsMuted);
        LocalDataWrapper.Save();
    }

    public void ReportUpdateSoundSettings(SoundType type) => OnUpdateSoundSettings?.Invoke(type, SoundSettingsDictionary[type]);

    public void ReturnToSettings() => UnloadStackedScene();
}

public sealed class SoundSettingsView : View
{
    public Dictionary<SoundType, SoundSettingsSlider> SliderDictionary { get; } = new();
    public SoundSettingsSlider? SoundEffectsVolumeSlider { get; set; }
    public SoundSettingsSlider? MusicVolumeSlider { get; set; }
    public KSButton? ResetToDefaultButton { get; set; }
    public KSButton? ReturnButton { get; set; }

    /// <summary>
    /// Only rows that are already assigned enter the dictionary. The presenter connects its
    /// callbacks by walking that dictionary, so this has to run before BindView.
    /// </summary>
    public override void Init()
    {
        if (MusicVolumeSlider is not null) SliderDictionary[SoundType.Music] = MusicVolumeSlider;
        if (SoundEffectsVolumeSlider is not null) SliderDictionary[SoundType.SoundEffects] = SoundEffectsVolumeSlider;
    }

    public void UpdateVolume(SoundType type, SoundSettingsData data)
    {
        // A channel without a row is skipped, so the model can report every SoundType even if the
        // screen shows fewer.
        if (SliderDictionary.TryGetValue(type, out var slider))
        {
            slider.UpdateInformation(data);
        }
    }
}

public sealed class SoundSettingsPresenter : StackedScenePresenter<SoundSettingsModel, SoundSettingsView>
{
    protected override void BindModelStacked() => Model.OnUpdateSoundSettings = View.UpdateVolume;

    protected override void BindView()
    {
        foreach (var (type, slider) in View.SliderDictionary)
        {
            var channel = type;
            // Each row reports only a value; these closures add the channel it belongs to.
            slider.OnToggleValueChanged = isMuted => Model.SetIsMuted(channel, isMuted);
            slider.OnSliderValueChanged = volume => Model.SetVolume(channel, volume);
        }
        View.ResetToDefaultButton?.onClick.AddListener(Model.ResetDefaultSettings);
        View.ReturnButton?.onClick.AddListener(Model.ReturnToSettings);
    }

    protected override Task PostBindStackedAsync()
    {
        // Loading waits until this step because it reports through the callback that
        // BindModelStacked sets.
        Model.OnSubscriptionComplete();
        return Task.CompletedTask;
    }
}

/// <summary>One channel's row: the volume slider (0 to 10), the volume as a number and the mute switch.
/// A muted channel shows 0 while its stored volume stays.</summary>
public sealed class SoundSettingsSlider : ScriptBehaviour
{
    public const int VolumeDisplayWhenMuted = 0;
    private static readonly Color MutedTint = new(0.82f, 0.82f, 0.82f, 1f);

    public Color ActiveColor { get; set; } = new(1f, 1f, 1f, 1f);
    public Color InactiveColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public Image? BackgroundImage { get; set; }
    public Text? VolumeLabel { get; set; }
    public Toggle? MuteToggle { get; set; }
    public Slider? SliderComponent { get; set; }
    public Image? SliderHandle { get; set; }
    /// <summary>Played after every change, so on the effects channel it sounds at the new setting.</summary>
    public AudioClip? SoundEffect { get; set; }

    public Action<int>? OnSliderValueChanged { get; set; }
    public Action<bool>? OnToggleValueChanged { get; set; }

    private bool _subscribed;

    protected override void Awake() => Subscribe();

    /// <summary>Listens to the slider and the switch (once).</summary>
    public void Subscribe()
    {
        // A second pass would add the listeners twice, and each drag would then be stored and
        // sounded twice.
        if (_subscribed)
        {
            return;
        }
        _subscribed = true;
        // The slider delivers a float. Rounding before the cast turns 6.9999 into 7, where the
        // cast alone would cut it to 6.
        SliderComponent?.OnValueChanged.AddListener(value => ReportSliderValueChanged((int)MathF.Round(value)));
        MuteToggle?.OnValueChanged.AddListener(ReportToggleValueChanged);
    }

    public void ReportSliderValueChanged(int value)
    {
        // The callback runs the whole change, including SoundManager and this row's display,
        // before the sound is requested.
        OnSliderValueChanged?.Invoke(value);
        SoundManager.Instance.PlaySoundEffect(SoundEffect);
    }

    /// <summary>
    /// The switch shows the mute state, so isOn true means the channel is muted.
    /// </summary>
    public void ReportToggleValueChanged(bool isOn)
    {
        OnToggleValueChanged?.Invoke(isOn);
        SoundManager.Instance.PlaySoundEffect(SoundEffect);
    }

    public void UpdateInformation(SoundSettingsData data)
    {
        // The volume is written first because Mute then replaces it with 0, while Unmute leaves it
        // alone. Muted at 6 is shown as 6 and then 0; once unmuted, the same data shows 6 again.
        UpdateVolumeDisplay(data.Volume);
        if (!data.IsSilent())
        {
            Unmute();
        }
        else
        {
            Mute();
        }
    }

    public void UpdateVolumeDisplay(int volume)
    {
        // Setting the value silently matters most when muting: a change event for the displayed 0
        // would reach SetVolume and overwrite the stored volume.
        SliderComponent?.SetValueWithoutNotify(volume);
        if (VolumeLabel is not null)
        {
            VolumeLabel.Value = volume.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Mute()
    {
        // Set silently too, since this also runs for a volume of 0, where the player never touched
        // the switch.
        MuteToggle?.SetIsOnWithoutNotify(true);
        Tint(InactiveColor);
        UpdateVolumeDisplay(VolumeDisplayWhenMuted);
    }

    public void Unmute()
    {
        MuteToggle?.SetIsOnWithoutNotify(false);
        Tint(ActiveColor);
    }

    private void Tint(Color color)
    {
        if (SliderHandle is not null) SliderHandle.TintColor = color;
        if (BackgroundImage is not null) BackgroundImage.TintColor = color;
    }

    /// <summary>Builds one channel's row as the next row of <paramref name="column"/>.</summary>
    public static SoundSettingsSlider Build(GameObject column, string name, string labelKey, float width)
    {
        var row = Ui.ListRow(column, name, RowHeight);
        var background = row.GetComponent<Image>()!;

        var caption = Ui.Rect(row, "Caption", new Vector2(220f, 60f), new Vector2(380f, 80f));
        Ui.TextLabel(caption, labelKey, Theme.FontSize.Button, Theme.Ink, TextAnchor.MiddleLeft).Bold = true;

        var muteCaption = Ui.Rect(row, "MuteCaption", new Vector2(width - 340f, 60f), new Vector2(220f, 80f));
        Ui.TextLabel(muteCaption, "ui_sound_mute", Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleRight);
        var mute = Ui.Switch(row, "Mute", new Vector2(width - 130f, 60f));

        // The bar the player drags along, the fill up to the value and the handle at the value.
        var bar = Ui.Rect(row, "Bar", new Vector2((width - 140f) / 2f + 30f, 190f), new Vector2(width - 200f, 36f));
        Ui.Panel(bar, Theme.Track);
        var fill = Ui.Child(bar, "Fill");
        // The fill lies over the bar and ignores taps, so a touch on the filled part still reaches
        // the bar that carries the slider.
        Ui.Panel(fill, Theme.Accent, raycastTarget: false);
        var handleArea = Ui.Child(bar, "HandleArea");
        handleArea.Transform.Stretch();
        var handle = Ui.Child(handleArea, "Handle");
        handle.Transform.Pivot = new Vector2(0.5f, 0.5f);
        var handleImage = Ui.Panel(handle, Color.White);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;
        // The limits are those WithVolume clamps to, so a position on the slider is stored
        // unchanged.
        slider.MinValue = SoundSettingsRules.MinVolume;
        slider.MaxValue = SoundSettingsRules.MaxVolume;
        slider.WholeNumbers = true;
        // The handle spans the bar's height plus this much: 72 x 72 on a 36 high bar.
        handle.Transform.SizeDelta = new Vector2(72f, 36f);

        // The bar ends at width - 140 and this box starts at width - 120, which leaves a gap of
        // 20. With a width of 900 the bar runs from 60 to 760 and the box from 780 to 880.
        var number = Ui.Rect(row, "Volume", new Vector2(width - 70f, 190f), new Vector2(100f, 80f));
        var label = Ui.Label(number, "Text", "", 48, Theme.Ink);
        label.Bold = true;

        var view = row.AddComponent<SoundSettingsSlider>();
        // Lighter than the default grey, so the row's caption stays readable on a muted channel.
        view.InactiveColor = MutedTint;
        view.BackgroundImage = background;
        view.VolumeLabel = label;
        view.MuteToggle = mute;
        view.SliderComponent = slider;
        view.SliderHandle = handleImage;
        return view;
    }

    private const float RowHeight = 300f;

    /// <summary>Builds the scene "SoundSettings".</summary>
    public static void BuildScene()
    {
        var frame = StackedScreenFrame.Build(SoundSettingsModel.SceneName, "ui_settings_sound");
        frame.Root.AddComponent<SoundSettingsModel>();
        var view = frame.Root.AddComponent<SoundSettingsView>();
        var body = frame.Body.Transform.SizeDelta;
        // The column fills the frame's body, and each row gets the body's width for its own
        // layout.
        var column = Ui.Column(frame.Body, "Rows", body / 2f, body, 40f);
        view.MusicVolumeSlider = Build(column.GameObject, "Music", "ui_sound_bgm", body.X);
        view.SoundEffectsVolumeSlider = Build(column.GameObject, "SoundEffects", "ui_sound_se", body.X);
        var reset = Ui.Child(column.GameObject, "ResetRow");
        reset.AddComponent<LayoutElement>().PreferredHeight = 120f;
        view.ResetToDefaultButton = Ui.Button(reset, "Reset", new Vector2(body.X / 2f, 60f), new Vector2(560f, 120f),
            ButtonStyle.Secondary, "ui_sound_reset");
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        // The presenter is added last, since binding needs the model, the view's rows and both
        // buttons in place.
        frame.Root.AddComponent<SoundSettingsPresenter>();
        // Not awaited: the screen opens at once, and the rows have no clip until loading ends.
        LoadClipAsync(view).LogExceptionsFromTaskAsync();
    }

    private static async Task LoadClipAsync(SoundSettingsView view)
    {
        var clip = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(KSButtonAssetDatabase.AudioEffectAssetName.Select);
        foreach (var slider in new[] { view.MusicVolumeSlider, view.SoundEffectsVolumeSlider })
        {
            // The screen may have been closed during the load, so a row that is gone is skipped.
            if (slider is not null && IsAlive(slider))
            {
                slider.SoundEffect = clip;
            }
        }
    }
}
