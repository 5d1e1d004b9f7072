namespace Kestrune.PackageSaleWindow;

/// <summary>Dollars: the dollar sign before the price in cents.</summary>
public sealed class UnitedStatesDollarPriceStringProvider : GlobalCurrencyPriceStringProvider
{
    public override string GetCurrencyString(string isoCurrencyCode) => "$";
}
