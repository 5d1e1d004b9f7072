namespace Kestrune;

/// <summary>Puts the localized text of <see cref="Key"/> into the text on its object as soon as the localization
/// store exists, and again when the persistent canvas refreshes its texts after a new file was loaded. Screens use
/// the kit's <see cref="TextLabel"/>, which also follows a store replaced without a refresh.</summary>
public class LocalizationText : ScriptBehaviour, ILocalizedText
{
    private bool _isLocalizationApplied;
    private bool _isWaiting;

    public string Key { get; set; } = "";

    /// <summary>Shown until the localized text is available; absent for the plain component.</summary>
    public virtual string? DefaultText => AuthoredDefaultText;

    /// <summary>The default authored with the component, if any.</summary>
    public string? AuthoredDefaultText { get; set; }

    public bool IsLocalizationApplied => _isLocalizationApplied;

    protected override void Start() => StartApply();

    protected override void OnEnable()
    {
        // The engine runs the enable hook before the first frame as well; applying twice is harmless.
        StartApply();
    }

    protected override void OnDisable() => _isWaiting = false;

    private void StartApply()
    {
        _isWaiting = false;
        if (_isLocalizationApplied || GetComponent<Text>() is not { } text)
        {
            return;
        }
        if (DefaultText is { } defaultText)
        {
            text.Value = defaultText;
        }
        _isWaiting = !TryApply(text);
    }

    protected override void Update()
    {
        if (_isWaiting && GetComponent<Text>() is { } text)
        {
            _isWaiting = !TryApply(text);
        }
    }

    private bool TryApply(Text text)
    {
        if (Localization.Instance is not { } store)
        {
            return false;
        }
        text.Value = store.GetLocalizedValue(Key, text.Value);
        _isLocalizationApplied = true;
        return true;
    }

    public void ForceUpdate()
    {
        if (GetComponent<Text>() is { } text && Localization.Instance is { } store)
        {
            text.Value = store.GetLocalizedValue(Key, text.Value);
        }
    }
}
