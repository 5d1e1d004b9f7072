namespace Kestrune;

/// <summary>The one lookup of player-visible texts. A missing text shows the given fallback, else the key itself,
/// so a gap in the files is visible but never fails a screen.</summary>
public static class Texts
{
    public static string Get(string key, string? fallback = null) =>
        Localization.Instance?.GetLocalizedValueFromCache(key) ?? fallback ?? key;

    /// <summary>A fallback per device language, for texts needed before any texts were loaded.</summary>
    public static string Get(string key, string fallbackJapanese, string fallbackEnglish) =>
        Get(key, GameDataHooks.DeviceLanguage() == LanguageType.Japanese ? fallbackJapanese : fallbackEnglish);

    /// <summary>The text filled in; a text whose placeholders the arguments do not fill shows as it stands.</summary>
    public static string Format(string key, params object?[] args) => Localization.SafeFormat(Get(key), args);

    /// <summary>True when the store holds the key.</summary>
    public static bool Has(string key) => Localization.Instance?.LocalizationText.ContainsKey(key) == true;

    /// <summary>A count or amount as every screen writes it: digits grouped by thousands ("12,345"), in every
    /// language.</summary>
    public static string Grouped(long value) => value.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A placeholder value that is itself a text: a label given it as an argument shows the current
    /// text of the key, also after the texts are replaced.</summary>
    public static Ref Of(string key) => new(key);

    public sealed record Ref(string Key)
    {
        public override string ToString() => Get(Key);
    }
}
