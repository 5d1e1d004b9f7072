using Kestrune.Engine.EventSystems;

namespace Kestrune.Engine;

/// <summary>An on/off switch; the check mark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateCheckmark();
        }
    }

    private Graphic? _checkmark;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/> (screens restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>At most one toggle of a group is on.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.NotifyOn(this, notify: true);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            UpdateCheckmark();
            return;
        }
        // A group that may not be empty keeps its last toggle on.
        if (!value && _group is { AllowSwitchOff: false } g && !g.AnyOtherOn(this) && notify)
            return;
        _isOn = value;
        if (value) _group?.NotifyOn(this, notify);
        UpdateCheckmark();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable() => UpdateCheckmark();

    protected override void OnDestroy() => _group?.Remove(this);

    private void UpdateCheckmark()
    {
        if (_checkmark is not null && !_checkmark.IsDestroyed) _checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : ScriptBehaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>When false, the toggle that is on cannot be switched off by clicking it.</summary>
    public bool AllowSwitchOff { get; set; }

    public IEnumerable<Toggle> ActiveToggles => _toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn => _toggles.Any(t => t.IsOn);

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except) => _toggles.Any(t => t != except && t.IsOn);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }
}
