using System.Globalization;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// Any currency without a provider of its own: the ISO code as the sign and the price rounded up to the next
/// cent ("EUR1.10" for 1.091), so the shown price is never below what the store charges.
/// </summary>
public class GlobalCurrencyPriceStringProvider : IPriceStringProvider
{
    public virtual bool IsJapaneseYen => false;

    /// <summary>The format filled with the currency text as {0} and the price text as {1}.</summary>
    public virtual LocalizedPriceString GetStylizedPriceString(string format, string isoCurrencyCode, decimal localizedPrice) =>
        new(Localization.SafeFormat(format, GetCurrencyString(isoCurrencyCode), GetPriceString(localizedPrice)), IsJapaneseYen);

    public virtual string GetPriceString(decimal localizedPrice) =>
        (decimal.Ceiling(localizedPrice * 100m) / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    public virtual string GetCurrencyString(string isoCurrencyCode) => isoCurrencyCode;
}
