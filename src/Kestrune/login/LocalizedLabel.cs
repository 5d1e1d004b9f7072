namespace Kestrune.Login;

/// <summary>A text that shows the localized value of a key, refreshed whenever the texts are reloaded (the title
/// builds its screen before the texts have been downloaded).</summary>
public sealed class LocalizedLabel : ScriptBehaviour, ILocalizedText
{
    private Action? _onReload;

    public Text? Target { get; set; }
    public string Key { get; set; } = "";

    /// <summary>Shown while the key has no text (for example before the first download).</summary>
    public string? Fallback { get; set; }

    protected override void Awake()
    {
        _onReload = ForceUpdate;
        GameDataHooks.LocalizationReloaded += _onReload;
    }

    protected override void OnEnable() => ForceUpdate();

    public void ForceUpdate()
    {
        var target = Target ?? GetComponent<Text>();
        if (target is null)
        {
            return;
        }
        target.Value = LoginTexts.Get(Key, Fallback);
    }

    protected override void OnDestroy()
    {
        if (_onReload is not null)
        {
            GameDataHooks.LocalizationReloaded -= _onReload;
        }
    }
}

/// <summary>Looks up the texts of these screens; a missing key shows the given fallback or the key itself.</summary>
public static class LoginTexts
{
    public static string Get(string key, string? fallback = null) =>
        Localization.Instance?.GetLocalizedValueFromCache(key) ?? fallback ?? key;

    public static string Format(string key, params object?[] args) => Localization.SafeFormat(Get(key), args);
}
