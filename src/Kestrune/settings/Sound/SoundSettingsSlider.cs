using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Login;

namespace Kestrune.Settings;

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
        if (_subscribed)
        {
            return;
        }
        _subscribed = true;
        SliderComponent?.OnValueChanged.AddListener(value => ReportSliderValueChanged((int)MathF.Round(value)));
        MuteToggle?.OnValueChanged.AddListener(ReportToggleValueChanged);
    }

    public void ReportSliderValueChanged(int value)
    {
        OnSliderValueChanged?.Invoke(value);
        SoundManager.Instance.PlaySoundEffect(SoundEffect);
    }

    public void ReportToggleValueChanged(bool isOn)
    {
        OnToggleValueChanged?.Invoke(isOn);
        SoundManager.Instance.PlaySoundEffect(SoundEffect);
    }

    public void UpdateInformation(SoundSettingsData data)
    {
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
        SliderComponent?.SetValueWithoutNotify(volume);
        if (VolumeLabel is not null)
        {
            VolumeLabel.Value = volume.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Mute()
    {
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
        Ui.Panel(fill, Theme.Accent, raycastTarget: false);
        var handleArea = Ui.Child(bar, "HandleArea");
        handleArea.Transform.Stretch();
        var handle = Ui.Child(handleArea, "Handle");
        handle.Transform.Pivot = new Vector2(0.5f, 0.5f);
        var handleImage = Ui.Panel(handle, Color.White);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;
        slider.MinValue = SoundSettingsRules.MinVolume;
        slider.MaxValue = SoundSettingsRules.MaxVolume;
        slider.WholeNumbers = true;
        // The handle spans the bar's height plus this much: 72 x 72 on a 36 high bar.
        handle.Transform.SizeDelta = new Vector2(72f, 36f);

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
}
