namespace Kestrune.PackageSaleWindow;

/// <summary>Turns a store price into its display text for one family of currencies.</summary>
public interface IPriceStringProvider
{
    LocalizedPriceString GetStylizedPriceString(string format, string isoCurrencyCode, decimal localizedPrice);
}
