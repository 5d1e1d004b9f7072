using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>A planned use of gold, gems and tickets.</summary>
public sealed record CurrencyUseData(
    IReadOnlyDictionary<Currency, UseAmountData> CurrencyUseDictionary,
    IReadOnlyDictionary<DecorationTicketType, UseAmountData> TicketUseDictionary);

/// <summary>
/// Covers every shortfall of a purchase with gems: missing tickets at the ticket rate, missing gold in whole
/// gems at the gold rate (rounded up). The purchase screen and the server price a gem-covered purchase alike.
/// </summary>
public static class GemConversion
{
    /// <param name="crownToOrbRate">Gold per gem.</param>
    /// <param name="ticketToOrbRate">Gems per missing ticket.</param>
    public static CurrencyUseData CalculateCurrencyUseWithGems(
        IReadOnlyDictionary<Currency, UseAmountData> currencyUse,
        IReadOnlyDictionary<DecorationTicketType, UseAmountData> ticketUse,
        long ownedGold, long ownedGems, double crownToOrbRate, int ticketToOrbRate)
    {
        ArgumentNullException.ThrowIfNull(currencyUse);
        ArgumentNullException.ThrowIfNull(ticketUse);
        if (crownToOrbRate <= 0 || ticketToOrbRate <= 0)
        {
            // A zero rate would make every shortfall free or divide by zero; refuse it instead of selling for nothing.
            throw new ArgumentOutOfRangeException(nameof(crownToOrbRate), "exchange rates must be above 0");
        }
        long ticketGems = 0;
        foreach (var use in ticketUse.Values)
        {
            ticketGems += use.MissingAmount * ticketToOrbRate;
        }
        var gold = currencyUse.GetValueOrDefault(Currency.Gold);
        var gems = currencyUse.GetValueOrDefault(Currency.Gems);
        var gemsForGold = (long)Math.Ceiling(gold.MissingAmount / crownToOrbRate);
        var goldCovered = (long)(crownToOrbRate * gemsForGold);
        var currencies = new Dictionary<Currency, UseAmountData>
        {
            [Currency.Gold] = new(ownedGold, Math.Max(0, gold.UseAmount - goldCovered)),
            [Currency.Gems] = new(ownedGems, gems.UseAmount + ticketGems + gemsForGold),
        };
        var tickets = ticketUse.ToDictionary(t => t.Key, t => new UseAmountData(t.Value.CurrentOwnedAmount, t.Value.UseAmount - t.Value.MissingAmount));
        return new CurrencyUseData(currencies, tickets);
    }

    /// <summary>The extra gems the conversion costs.</summary>
    public static int AmountOfGemsNeeded(IReadOnlyDictionary<Currency, UseAmountData> planned, CurrencyUseData withGems) =>
        (int)(withGems.CurrencyUseDictionary[Currency.Gems].UseAmount - planned.GetValueOrDefault(Currency.Gems).UseAmount);

    /// <summary>The two rates as the master data gives them now.</summary>
    public static (double CrownToOrb, int TicketToOrb) Rates(MasterDataTables master)
    {
        ArgumentNullException.ThrowIfNull(master);
        return (master.SystemProperties.ExchangeRateOrbToCrown, master.SystemProperties.ExchangeRateTicketToOrb);
    }
}
