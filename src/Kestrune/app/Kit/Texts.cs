namespace Kestrune;

/// <summary>The one lookup of player-visible texts. A missing text shows the given fallback, else the key itself,
/// so a gap in the files is visible but never fails a screen.</summary>
public static class Texts
{
    public static string Get(string key, string? fallback = null) => Find(key) ?? fallback ?? key;

    /// <summary>The text, or null when the files lack the key (for a caller whose fallback is its own).</summary>
    public static string? Find(string key) => Localization.Instance?.GetLocalizedValueFromCache(key);

    /// <summary>One text of a family of numbered variants: the key's own text when there is one, else one of the
    /// texts whose keys continue it ("market_100_normal" picks "market_100_normal_1" or "_2"), evenly; the key when
    /// there is none.</summary>
    public static string Pick(string key) => Localization.Instance is null ? key : TextProvider.Default.GetTextRandomized(key);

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
