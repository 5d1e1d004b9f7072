/*
 * Shortens large counts for display by cutting digits, never rounding. TrimDigits asks for the
 * device language, and TrimDigitsLocalized prints small values in full or hands Compact that
 * language's units. Compact divides by the largest unit that fits, cuts the text to a fixed length
 * and tidies what is left of the decimals.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrune;

/// <summary>The compact form of counts and prices: 1.2万, 123K, 1.2M, 1.2B.</summary>
public static partial class DigitLimiter
{
    /// <summary>
    /// Larger values show as this one: 9.9B in English, 99.9億 in Japanese.
    /// </summary>
    public const long MaxDisplayableValue = 9_990_000_000;

    /// <summary>
    /// Removes decimals that start with zero, a bare final point, and what follows the first
    /// decimal: "1.0" gives "1", "12." gives "12", "1.23" gives "1.2".
    /// </summary>
    public const string DecimalNumberLimitRegex = @"(\.0[0-9]*)|(\.$)|((?<=\.[0-9])([0-9]*))$";

    public static readonly CultureInfo CultureInfo = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The display language; the settings layer points it at the device language.</summary>
    public static Func<LanguageType> GetDeviceLanguage { get; set; } = () => LanguageType.English;

    [ResetOnRun]
    private static void ResetRunState() => GetDeviceLanguage = () => LanguageType.English;

    private const long JapaneseLimit = 9_999;
    private const long JapaneseFirstUnit = 10_000;
    private const long JapaneseSecondUnit = 100_000_000;
    private const int JapaneseLength = 4;

    private const long EnglishLimit = 99_999;
    private const long EnglishFirstUnit = 1_000;
    private const long EnglishSecondUnit = 1_000_000;
    // English has a third unit so that counts from a billion on read "1.2B" instead of a cut-off "123M".
    private const long EnglishThirdUnit = 1_000_000_000;
    private const int EnglishLength = 3;

    [GeneratedRegex(DecimalNumberLimitRegex)]
    private static partial Regex LimitRegex();

    public static string TrimDigits(long value) => TrimDigitsLocalized(value, GetDeviceLanguage());

    public static string TrimDigitsLocalized(long value, LanguageType language)
    {
        if (language == LanguageType.Japanese)
        {
            // Negative values also pass this test and print in full.
            if (value <= JapaneseLimit)
            {
                return value.ToString(CultureInfo);
            }
            return Compact(value, [(JapaneseSecondUnit, "億"), (JapaneseFirstUnit, "万")], JapaneseLength);
        }
        if (value <= EnglishLimit)
        {
            return value.ToString(CultureInfo);
        }
        return Compact(value, [(EnglishThirdUnit, "B"), (EnglishSecondUnit, "M"), (EnglishFirstUnit, "K")],
            EnglishLength);
    }

    private static string Compact(long value, (long Unit, string Marker)[] unitsLargestFirst, int length)
    {
        long capped = Math.Min(value, MaxDisplayableValue);
        foreach (var (unit, marker) in unitsLargestFirst)
        {
            if (capped >= unit || unit == unitsLargestFirst[^1].Unit)
            {
                // Decimal keeps the quotient exact, so 99,999,999 in Japanese is 9999.9999 and
                // cuts to 9999万 instead of rounding up.
                decimal quotient = (decimal)capped / unit;
                string text = quotient.ToString("0.############################", CultureInfo);
                return RemoveTrailingPeriod(TrimDigitNumber(text, length)) + marker;
            }
        }
        throw new InvalidOperationException("unreachable");
    }

    /// <summary>
    /// The point counts as a character: at length 3, 12.345 becomes "12.", which
    /// RemoveTrailingPeriod then cleans.
    /// </summary>
    public static string TrimDigitNumber(string text, int digitNum) =>
        text.Length <= digitNum ? text : text[..digitNum];

    public static string RemoveTrailingPeriod(string text) => LimitRegex().Replace(text, string.Empty);
}
