/*
 * Checks how GemConversion covers missing gold and decoration tickets with gems. It takes the
 * planned use per currency and per ticket kind, the gold and gems owned, and two rates: gold per
 * gem, then gems per ticket. The result is a new plan in which gold and ticket use fit what is
 * owned and gem use has grown, and AmountOfGemsNeeded gives that growth.
 */
using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class GemConversionTests
{
    private static readonly IReadOnlyDictionary<DecorationTicketType, UseAmountData> NoTickets = new Dictionary<DecorationTicketType, UseAmountData>
    {
        [DecorationTicketType.ExceptWallsAndFloor] = new(0, 0),
        [DecorationTicketType.Walls] = new(0, 0),
        [DecorationTicketType.Floor] = new(0, 0),
    };

    [Fact]
    public void Worked_example_covers_gold_and_tickets_with_thirteen_gems()
    {
        // 250 gold is missing, which takes 3 gems at 100 gold each; the one missing Walls ticket
        // takes 10 more, 13 in all. The 3 gems are worth 300 gold, so gold use falls from 1250 to
        // 950 and 50 gold is left over.
        var currency = new Dictionary<Currency, UseAmountData> { [Currency.Gold] = new(1000, 1250), [Currency.Gems] = new(50, 0) };
        // Copies NoTickets before setting Walls, so the shared table stays at zero for the other
        // tests.
        var tickets = new Dictionary<DecorationTicketType, UseAmountData>(NoTickets) { [DecorationTicketType.Walls] = new(1, 2) };

        var result = GemConversion.CalculateCurrencyUseWithGems(currency, tickets, 1000, 50, 100, 10);

        Assert.Equal(new UseAmountData(1000, 950), result.CurrencyUseDictionary[Currency.Gold]);
        Assert.Equal(50, result.CurrencyUseDictionary[Currency.Gold].AfterUseAmount);
        Assert.Equal(new UseAmountData(50, 13), result.CurrencyUseDictionary[Currency.Gems]);
        Assert.Equal(new UseAmountData(1, 1), result.TicketUseDictionary[DecorationTicketType.Walls]);
        Assert.False(result.CurrencyUseDictionary.ContainsKey(Currency.DecoTickets));
        Assert.Equal(13, GemConversion.AmountOfGemsNeeded(currency, result));
    }

    /// <summary>
    /// The whole worth of the gems comes off the planned gold, not just the shortfall: 101 missing
    /// needs 2 gems, and 1101 - 200 = 901.
    /// </summary>
    [Theory]
    // shortfall, gems for gold, new gold use (planned 1000 + shortfall with 1000 owned)
    [InlineData(0, 0, 1000)]
    [InlineData(100, 1, 1000)]
    [InlineData(101, 2, 901)]
    public void Gold_shortfalls_round_up_to_whole_gems(long shortfall, int gems, long goldUse)
    {
        var currency = new Dictionary<Currency, UseAmountData> { [Currency.Gold] = new(1000, 1000 + shortfall), [Currency.Gems] = new(40, 5) };
        var result = GemConversion.CalculateCurrencyUseWithGems(currency, NoTickets, 1000, 40, 100, 10);
        Assert.Equal(goldUse, result.CurrencyUseDictionary[Currency.Gold].UseAmount);
        Assert.Equal(5 + gems, result.CurrencyUseDictionary[Currency.Gems].UseAmount);
        // The 5 gems already planned are not part of the answer; only those added by the
        // conversion are.
        Assert.Equal(gems, GemConversion.AmountOfGemsNeeded(currency, result));
    }

    [Fact]
    public void Absent_entries_count_as_zero_and_zero_rates_are_refused()
    {
        // With no planned entries the owned amounts come from the 7 and 3 passed in, and use is 0.
        var result = GemConversion.CalculateCurrencyUseWithGems(new Dictionary<Currency, UseAmountData>(), NoTickets, 7, 3, 100, 10);
        Assert.Equal(new UseAmountData(7, 0), result.CurrencyUseDictionary[Currency.Gold]);
        Assert.Equal(new UseAmountData(3, 0), result.CurrencyUseDictionary[Currency.Gems]);
        // A gold rate of 0 is refused even though nothing is missing and no division would be
        // needed.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            GemConversion.CalculateCurrencyUseWithGems(new Dictionary<Currency, UseAmountData>(), NoTickets, 0, 0, 0, 10));
    }
}
