/*
 * Builds a button that flips one flag between counts and times and reports each change through a
 * callback. Create makes the button and finds its label, and Init must then run before clicks have
 * an effect. Clicks and the loss of the last occupied shelf both go through Toggle, so flag,
 * callback and label change together.
 */
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>The switch between counts and times left on the tables; with no stocked shelf it is off and shows counts.</summary>
public sealed class ShelfRemainingDisplayToggle : ScriptBehaviour
{
    public const string ShowTimeKey = "ui_home_remaining_time";
    public const string ShowCountKey = "ui_home_remaining_count";

    private KSButton _button = null!;
    private TextLabel _label = null!;
    private bool _isTimeDisplay;
    /// <summary>
    /// Starts true, so a first report of an occupied shelf changes nothing, while a first report of
    /// none disables the button.
    /// </summary>
    private bool _isInteractable = true;

    public Action<bool>? OnSetTimeRemainingDisplayActive { get; set; }

    public bool IsTimeDisplay => _isTimeDisplay;
    public KSButton Button => _button;

    public static ShelfRemainingDisplayToggle Create(GameObject parent, System.Numerics.Vector2 centre)
    {
        // Starts with the time key because the flag starts false: counts are showing, so times are
        // on offer.
        var button = Ui.Button(parent, "RemainingDisplayToggle", centre, new System.Numerics.Vector2(300, 100), ButtonStyle.Secondary,
            ShowTimeKey, Theme.FontSize.Small);
        var toggle = button.GameObject.AddComponent<ShelfRemainingDisplayToggle>();
        toggle._button = button;
        toggle._label = button.GameObject.GetComponentInChildren<TextLabel>()!;
        return toggle;
    }

    public void Init() => _button.OnClick.AddListener(Toggle);

    public void SetIsAnyShelfOccupied(bool isAnyShelfOccupied)
    {
        if (isAnyShelfOccupied == _isInteractable)
        {
            return;
        }
        _isInteractable = isAnyShelfOccupied;
        _button.SetIsInteractable(isAnyShelfOccupied);
        _button.SetPlaySoundOnClick(isAnyShelfOccupied ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.InactiveSound);
        // Toggle only flips, so calling it while counts show would switch times on.
        if (!isAnyShelfOccupied && _isTimeDisplay)
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        _isTimeDisplay = !_isTimeDisplay;
        OnSetTimeRemainingDisplayActive?.Invoke(_isTimeDisplay);
        // The button offers the other mode.
        _label.Key = _isTimeDisplay ? ShowCountKey : ShowTimeKey;
    }
}
