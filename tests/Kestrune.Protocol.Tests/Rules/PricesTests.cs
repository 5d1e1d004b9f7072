using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class PricesTests
{
    private sealed class Deco(DecorationItemCategory category, Currency currency, long price) : DecorationAndShelfUpgradeBaseData
    {
        public override int Id => 1;
        public override DecorationItemCategory TicketCategory => category;
        public override PriceData PriceData => new(currency, price);
    }

    /// <summary>
    /// Its large gold price is a trap: the calculator must recognise the marker interface and skip
    /// the entry, or the gold left would fall far below zero.
    /// </summary>
    private sealed class Unselect : DecorationAndShelfUpgradeBaseData, IDecorationUnselectCommand
    {
        public override int Id => 0;
        public override DecorationItemCategory TicketCategory => DecorationItemCategory.Floor;
        public override PriceData PriceData => new(Currency.Gold, 999_999);
    }

    [Theory]
    [InlineData(DecorationItemCategory.SmallDecoItem, DecorationTicketType.ExceptWallsAndFloor)]
    [InlineData(DecorationItemCategory.Counter, DecorationTicketType.ExceptWallsAndFloor)]
    [InlineData(DecorationItemCategory.Shelf, DecorationTicketType.ExceptWallsAndFloor)]
    [InlineData(DecorationItemCategory.Wallpaper, DecorationTicketType.Walls)]
    [InlineData(DecorationItemCategory.WallDeco, DecorationTicketType.Walls)]
    [InlineData(DecorationItemCategory.Floor, DecorationTicketType.Floor)]
    [InlineData(DecorationItemCategory.Carpet, DecorationTicketType.Floor)]
    public void Categories_pay_with_their_ticket_kind(DecorationItemCategory category, DecorationTicketType ticket) =>
        Assert.Equal(ticket, DecorationTicketHelper.GetTicketType(category));

    [Fact]
    public void An_unknown_category_has_no_ticket_kind()
    {
        var e = Assert.Throws<ArgumentException>(() => DecorationTicketHelper.GetTicketType((DecorationItemCategory)10));
        Assert.StartsWith("Decoration type 10 doesn't have any ticket type assigned to it.", e.Message);
    }

    /// <summary>
    /// What is left is owned minus used and may go negative, while the missing amount is that
    /// shortage as a positive number and stops at 0. Using exactly what is owned is not missing.
    /// </summary>
    [Theory]
    [InlineData(100, 150, -50, true, 50)]
    [InlineData(150, 100, 50, false, 0)]
    [InlineData(100, 100, 0, false, 0)]
    public void Use_amounts_tell_what_is_missing(long owned, long use, long after, bool missing, long missingAmount)
    {
        var data = new UseAmountData(owned, use);
        Assert.Equal((after, missing, missingAmount), (data.AfterUseAmount, data.IsMissing, data.MissingAmount));
    }

    [Fact]
    public void Calculator_takes_other_categories_choices_from_the_captured_amounts()
    {
        var master = new MasterDataTables
        {
            decoTicketList =
            [
                new() { deco_category_id = DecorationTicketType.ExceptWallsAndFloor, ticket_item_id = 901 },
                new() { deco_category_id = DecorationTicketType.Walls, ticket_item_id = 902 },
                new() { deco_category_id = DecorationTicketType.Floor, ticket_item_id = 903 },
            ],
        };
        // The user holds 1000 gold, gems in two amounts of 20 and 5 that count together as 25, and
        // three of item 902, the Walls ticket.
        var user = new UserData(new User("u", 1000, 20, 5, 1, 0, 1, 0, 1, 1, 0), null, null, null,
            [new Kestrune.UserDatas.Item(902, 3, 0, 0)], null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null);
        var calculator = new DecorationPriceCalculator(user, master);
        Assert.Equal(25, calculator.OwnedAmount.GemAmount);
        // A kind that has a ticket row but no item in the inventory is present with 0, unlike a
        // kind without a row.
        Assert.Equal(0, calculator.OwnedAmount.TicketAmount[DecorationTicketType.Floor]);

        // Leaves 1000 - 300 = 700 gold, 25 - 30 = -5 gems and 3 - 2 = 1 Walls ticket. The gem
        // result is not cut off at 0, so the shortage stays visible. The carpet is paid in gems,
        // so its category does not touch the Floor tickets.
        var left = calculator.CalculateAvailableCurrencyAmount([
            new Deco(DecorationItemCategory.Window, Currency.Gold, 300),
            new Deco(DecorationItemCategory.WallDeco, Currency.DecoTickets, 2),
            new Deco(DecorationItemCategory.Carpet, Currency.Gems, 30),
            new Unselect(),
        ]);
        Assert.Equal(700, left.GoldAmount);
        Assert.Equal(-5, left.GemAmount);
        Assert.Equal(1, left.TicketAmount[DecorationTicketType.Walls]);
        Assert.Equal(0, left.TicketAmount[DecorationTicketType.ExceptWallsAndFloor]);

        var e = Assert.Throws<ArgumentException>(() =>
            calculator.CalculateAvailableCurrencyAmount([new Deco(DecorationItemCategory.Window, (Currency)7, 1)]));
        Assert.Equal("Currency type 7 not supported", e.Message);
    }

    [Fact]
    public void A_ticket_kind_missing_from_the_table_has_no_entry()
    {
        var calculator = new DecorationPriceCalculator(new CurrencyAmount(10, 0, new Dictionary<DecorationTicketType, int> { [DecorationTicketType.Walls] = 2 }));
        // The choice costs a Floor ticket, but the captured amounts have no Floor entry. The
        // calculator must neither throw nor create one at -1, and must leave the Walls tickets
        // alone.
        var left = calculator.CalculateAvailableCurrencyAmount([new Deco(DecorationItemCategory.Floor, Currency.DecoTickets, 1)]);
        Assert.False(left.TicketAmount.ContainsKey(DecorationTicketType.Floor));
        Assert.Equal(2, left.TicketAmount[DecorationTicketType.Walls]);
    }
}
