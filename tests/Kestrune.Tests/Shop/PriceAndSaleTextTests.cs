/*
 * Checks how the shop words prices, the time left of a sale and the reason a sale cannot be
 * bought. The tests hand values straight to the purchase service, the sale banner and the sale
 * model and compare the finished text or key, so they need no server, store or user data. One game
 * host per test supplies the English texts that the expected strings are written in, and is
 * disposed after it.
 */
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.PackageSaleWindow;

namespace Kestrune.Tests.Shop;

/// <summary>The texts of the shop: store prices on buy buttons and the time left of a sale.</summary>
public sealed class PriceAndSaleTextTests : IDisposable
{
    /// <summary>
    /// The expected strings below are English, so the host is built with English texts; it is not
    /// started, since no test here runs the game.
    /// </summary>
    private readonly GameHost _game = new(new GameHostOptions { EnglishTexts = true, Start = false });

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Yen is rounded to a whole number, 120.5 to 121 and 120.4 to 120. EUR is rounded up to the
    /// next cent: 1.091 gives 1.10 and 1.001 gives 1.01. The lower-case "jpy" row misses the yen
    /// format, so it gets its code as prefix, two decimals and no yen flag.
    /// </summary>
    [Theory]
    [InlineData("JPY", "120", "\uFFE5120", true)]
    [InlineData("JPY", "120.5", "\uFFE5121", true)]
    [InlineData("JPY", "120.4", "\uFFE5120", true)]
    [InlineData("USD", "0.99", "$0.99", false)]
    [InlineData("USD", "2", "$2.00", false)]
    [InlineData("EUR", "1.091", "EUR1.10", false)]
    [InlineData("EUR", "1.001", "EUR1.01", false)]
    [InlineData("EUR", "5.49", "EUR5.49", false)]
    [InlineData("jpy", "120", "jpy120.00", false)]
    public void APriceTakesTheProviderOfItsExactCurrencyCode(string currency, string price, string shown, bool yen)
    {
        var text = PurchaseService.GetPriceStylizedForGems(currency, decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(new LocalizedPriceString(shown, yen), text);
        // Gems and package sales must word the same price alike.
        Assert.Equal(text, PurchaseService.GetPriceStylizedForPackageSale(currency, decimal.Parse(price, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void AFormatWithoutTextShowsItsKeyAndNoPrice()
    {
        Assert.Equal(new LocalizedPriceString("no_such_price_format", false), PurchaseService.GetPriceStylized("no_such_price_format", "USD", 1m));
    }

    [Fact]
    public void ThePriceViewWritesYenAndOtherCurrenciesIntoTheirOwnLabels()
    {
        var view = LocalizedPriceTextView.Build(new GameObject("Price"), 40f, Color.White);
        view.SetPriceText(new LocalizedPriceString("\uFFE5120", true));
        Assert.True(view.PriceLabelJapaneseYen!.GameObject.ActiveSelf);
        Assert.False(view.PriceLabelOtherCurrencies!.GameObject.ActiveSelf);
        Assert.Equal("\uFFE5120", view.PriceLabelJapaneseYen.Value);
        view.SetPriceText(new LocalizedPriceString("$0.99", false));
        Assert.False(view.PriceLabelJapaneseYen.GameObject.ActiveSelf);
        Assert.Equal("$0.99", view.PriceLabelOtherCurrencies.Value);
    }

    /// <summary>
    /// Partial units are cut, not rounded: 59 min 59 s stays 59 min, and 47 hours are 1 day.
    /// </summary>
    [Theory]
    // minutes left (-1: no end), text; a count of one reads well ("1 hours left" did not)
    [InlineData(-1, "No time limit")]
    [InlineData(0.5, "0 min left")]
    [InlineData(59 + 59 / 60.0, "59 min left")]
    [InlineData(60, "Hours left: 1")]
    [InlineData(23 * 60 + 59, "Hours left: 23")]
    [InlineData(24 * 60, "Days left: 1")]
    [InlineData(47 * 60, "Days left: 1")]
    [InlineData(10 * 24 * 60 + 5, "Days left: 10")]
    public void TheTimeLeftIsWholeMinutesUnderAnHourWholeHoursUnderADayElseWholeDays(double minutes, string text) =>
        Assert.Equal(text, PackageSaleWindowBannerPagingViewItem.GetRemaining(minutes < 0 ? null : TimeSpan.FromMinutes(minutes)));

    /// <summary>
    /// In the second row paid gems and gold both fall short, and the gem key wins. Null means the
    /// sale can be bought.
    /// </summary>
    [Theory]
    // paid gems, free gems, gold, items allowed -> reason key
    [InlineData(true, true, true, true, null)]
    [InlineData(false, true, false, true, "package_sale_buy_error_gem")]
    [InlineData(true, false, true, false, "package_sale_buy_error_gem")]
    [InlineData(true, true, false, false, "package_sale_buy_error_gold")]
    [InlineData(true, true, true, false, "package_sale_buy_error_item")]
    public void TheReasonASaleCannotBeBoughtNamesGemsBeforeGoldBeforeItems(bool paid, bool free, bool gold, bool items, string? reason) =>
        Assert.Equal(reason, PackageSaleModel.CannotBuyReasonKey(
            new PackageAvailabilityDetails { paid_gem = paid, free_gem = free, free_gold = gold, items = items }));
}
