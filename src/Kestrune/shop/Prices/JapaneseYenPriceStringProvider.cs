using System.Globalization;

namespace Kestrune.PackageSaleWindow;

/// <summary>Yen: the full-width yen sign and a whole number, half away from zero.</summary>
public sealed class JapaneseYenPriceStringProvider : GlobalCurrencyPriceStringProvider
{
    public const string YenSign = "\uFFE5";

    public override bool IsJapaneseYen => true;

    public override string GetPriceString(decimal localizedPrice) =>
        decimal.Round(localizedPrice, 0, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);

    public override string GetCurrencyString(string isoCurrencyCode) => YenSign;
}
