using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// The currency-missing dialog's body: the purchase as planned and the same purchase with every shortfall paid in
/// gems. The rates are those of the master data now, so a data refresh takes effect at the next purchase.
/// </summary>
public sealed class CommonDialogCurrencyMissingData
{
    public CommonDialogCurrencyMissingData(IReadOnlyDictionary<Currency, UseAmountData> currencyUseDictionary,
        IReadOnlyDictionary<DecorationTicketType, UseAmountData> ticketUseDictionary)
    {
        CurrencyUseDictionary = currencyUseDictionary ?? throw new ArgumentNullException(nameof(currencyUseDictionary));
        TicketUseDictionary = ticketUseDictionary ?? throw new ArgumentNullException(nameof(ticketUseDictionary));
        var user = UserDatas.UserData.Instance?.user;
        CurrencyUseWithGems = GemConversion.CalculateCurrencyUseWithGems(currencyUseDictionary, ticketUseDictionary,
            user?.free_gold ?? 0, user?.TotalGems ?? 0, CrownToOrbRate, TicketToOrbRate);
        AmountOfGemsNeededToConvert = GemConversion.AmountOfGemsNeeded(currencyUseDictionary, CurrencyUseWithGems);
    }

    public IReadOnlyDictionary<Currency, UseAmountData> CurrencyUseDictionary { get; }
    public IReadOnlyDictionary<DecorationTicketType, UseAmountData> TicketUseDictionary { get; }
    public CurrencyUseData CurrencyUseWithGems { get; }
    public int AmountOfGemsNeededToConvert { get; }

    /// <summary>Gold per gem, from the current master data.</summary>
    public static double CrownToOrbRate => GemConversion.Rates(Master).CrownToOrb;

    /// <summary>Gems per missing ticket, from the current master data.</summary>
    public static int TicketToOrbRate => GemConversion.Rates(Master).TicketToOrb;

    private static MasterDataTables Master => MasterData.Instance ?? throw new InvalidOperationException("Exchange rates need the master data.");
}
