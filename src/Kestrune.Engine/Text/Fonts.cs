using SkiaSharp;

namespace Kestrune.Engine;

/// <summary>
/// The game's typeface: a system font with Japanese glyphs (Noto Sans CJK on Debian), used for every text so
/// English and Japanese share one look. Without such a font the default typeface is used and one warning logged.
/// </summary>
public static class Fonts
{
    private static readonly string[] PreferredFamilies =
    [
        "Noto Sans CJK JP", "Noto Sans JP", "Source Han Sans JP", "Source Han Sans", "Noto Sans CJK SC",
        "Hiragino Sans", "Yu Gothic UI", "Yu Gothic", "Meiryo", "IPAexGothic", "IPAGothic", "TakaoGothic", "MS Gothic",
    ];

    private const char ProbeCharacter = '日';

    private static SKTypeface? s_regular;
    private static SKTypeface? s_bold;
    private static readonly Lock s_lock = new();

    public static SKTypeface Regular
    {
        get
        {
            EnsureLoaded();
            return s_regular!;
        }
    }

    public static SKTypeface Bold
    {
        get
        {
            EnsureLoaded();
            return s_bold!;
        }
    }

    /// <summary>False when no font with Japanese glyphs was found.</summary>
    public static bool HasJapaneseGlyphs { get; private set; }

    public static string FamilyName => Regular.FamilyName;

    private static void EnsureLoaded()
    {
        if (s_regular is not null)
            return;
        lock (s_lock)
        {
            if (s_regular is not null)
                return;
            var manager = SKFontManager.Default;
            SKTypeface? found = null;
            foreach (var family in PreferredFamilies)
            {
                var candidate = manager.MatchFamily(family, SKFontStyle.Normal);
                if (candidate is not null && candidate.ContainsGlyph(ProbeCharacter))
                {
                    found = candidate;
                    break;
                }
                candidate?.Dispose();
            }
            found ??= manager.MatchCharacter(ProbeCharacter);
            HasJapaneseGlyphs = found is not null && found.ContainsGlyph(ProbeCharacter);
            if (!HasJapaneseGlyphs)
            {
                Log.Warning("No font with Japanese glyphs was found; Japanese text will show as boxes. Install a CJK font (Debian: fonts-noto-cjk).");
                found = SKTypeface.Default;
            }
            var bold = manager.MatchFamily(found!.FamilyName, SKFontStyle.Bold);
            s_bold = bold is not null && bold.ContainsGlyph(HasJapaneseGlyphs ? ProbeCharacter : 'A') ? bold : found;
            s_regular = found;
        }
    }
}
