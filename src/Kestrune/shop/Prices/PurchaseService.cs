using Kestrune.Login;

namespace Kestrune.PackageSaleWindow;

/// <summary>The price texts of the buy buttons and the two Japanese legal notices about paid content, shared by
/// the gem shop and the package sale window.</summary>
public static class PurchaseService
{
    public const string GemsPriceFormatKey = "purchase_gems_price_format";
    public const string PackageSalePriceFormatKey = "package_sale_price_format";

    public static LocalizedPriceString GetPriceStylizedForGems(string currencyCode, decimal price) =>
        GetPriceStylized(GemsPriceFormatKey, currencyCode, price);

    public static LocalizedPriceString GetPriceStylizedForPackageSale(string currencyCode, decimal price) =>
        GetPriceStylized(PackageSalePriceFormatKey, currencyCode, price);

    /// <summary>The text of <paramref name="key"/> (the key itself when it has none) filled with the currency and
    /// the price; the provider is chosen by the exact, case-sensitive currency code.</summary>
    public static LocalizedPriceString GetPriceStylized(string key, string currencyCode, decimal price)
    {
        var format = Texts.Get(key);
        return ProviderFor(currencyCode).GetStylizedPriceString(format, currencyCode, price);
    }

    public static IPriceStringProvider ProviderFor(string currencyCode) => currencyCode switch
    {
        "JPY" => new JapaneseYenPriceStringProvider(),
        "USD" => new UnitedStatesDollarPriceStringProvider(),
        _ => new GlobalCurrencyPriceStringProvider(),
    };

    public static void DisplayActOnSettlement() =>
        WebViewModel.OpenWebView(Texts.Get("purchase_gems_act_on_settlement", "資金決済法に基づく表記"),
            Constant.WebViewUrl.PaymentServicesAct);

    public static void DisplaySpecifiedCommercialTransaction() =>
        WebViewModel.OpenWebView(Texts.Get("purchase_gems_specified_commercial_transaction", "特定商取引に基づく表記"),
            Constant.WebViewUrl.SpecifiedCommercialTransactionsAct);
}
