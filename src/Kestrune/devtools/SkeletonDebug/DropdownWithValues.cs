namespace Kestrune.DevTools;

/// <summary>A dropdown over a list of values: a choice reports the value at its index; nothing before a list is given.</summary>
public sealed class DropdownWithValues<T>
{
    private readonly Dropdown _dropdown;
    private IReadOnlyList<T>? _values;

    public DropdownWithValues(Dropdown dropdown, Action<T> onValue)
    {
        ArgumentNullException.ThrowIfNull(dropdown);
        _dropdown = dropdown;
        dropdown.OnValueChanged.AddListener(i =>
        {
            if (_values is { } values && i >= 0 && i < values.Count) onValue(values[i]);
        });
    }

    public void ResetValues(IReadOnlyList<T> values)
    {
        _values = values;
        _dropdown.ClearOptions();
        _dropdown.AddOptions(values.Select(v => v?.ToString() ?? string.Empty));
        _dropdown.SetValueWithoutNotify(0);
        _dropdown.RefreshCaption();
    }
}
