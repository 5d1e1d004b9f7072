using System.Numerics;

namespace Kestrune;

/// <summary>Shows a toggle as a switch; follows the toggle's state however it was set (also without events).</summary>
public sealed class SwitchView : ScriptBehaviour
{
    public const string OnKey = "ui_switch_on";
    public const string OffKey = "ui_switch_off";
    public static readonly Vector2 Size = new(180f, 84f);

    public Toggle? Toggle { get; set; }
    public Image? Track { get; set; }
    public RectTransform? Knob { get; set; }
    public TextLabel? StateLabel { get; set; }

    private bool? _shown;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (Toggle is null || _shown == Toggle.IsOn)
        {
            return;
        }
        bool on = Toggle.IsOn;
        _shown = on;
        if (Track is not null) Track.Color = on ? Theme.Primary : Theme.Neutral;
        float half = Size.Y / 2f;
        if (Knob is not null)
        {
            Knob.AnchoredPosition = new Vector2(on ? Size.X - half : half, half);
        }
        if (StateLabel is not null)
        {
            StateLabel.Key = on ? OnKey : OffKey;
            // The text sits on the side the knob has left.
            StateLabel.RectTransform.Parent!.AnchoredPosition = new Vector2(on ? Size.X / 2f - half / 2f : Size.X / 2f + half / 2f, half);
        }
    }
}
