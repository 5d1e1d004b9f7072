using UserItem = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Protocol.Tests.Rules;

/// <summary>What counts toward an order, where a delivery's units come from, and what it pays: one rule for the
/// order's button and the server.</summary>
public sealed class DeliveryRulesTests
{
    private const int Tonic = 7;
    private const long Now = 1_800_000_000;

    // Two shelves of tonics selling one per 10 s: the first has 2 left now, the second 5.
    private static readonly Shelf[] Shelves = [new(0, 0, 1, 0, null), new(Tonic, 3, 2, 10, Now + 15), new(Tonic, 5, 3, 10, Now + 50)];

    [Theory]
    // owned, quantity → counted, from inventory, from the first shelf (-1: too few)
    [InlineData(1, 3, 3, 1, 2)]   // 1 held and 2 on the first shelf: deliverable, the shelf gives the rest
    [InlineData(0, 3, 2, 0, -1)]  // the second shelf's 5 do not count
    [InlineData(4, 3, 6, 3, 0)]   // the inventory alone: no shelf touched
    [InlineData(0, 2, 2, 0, 2)]
    [InlineData(5, 0, 7, 0, -1)]  // nothing to deliver is no delivery
    public void Units_count_from_the_inventory_and_the_first_shelf_holding_the_item(int owned, int quantity, int counted, int fromInventory, int fromShelf)
    {
        UserItem[] items = [new(Tonic, owned, 1, 0)];
        Assert.Equal(counted, DeliveryRules.DeliverableCount(items, Shelves, Tonic, Now));
        var take = DeliveryRules.PlanTake(items, Shelves, Tonic, quantity, Now);
        if (fromShelf < 0)
        {
            Assert.Null(take);
            return;
        }
        Assert.Equal(new DeliveryTake(fromInventory, fromShelf > 0 ? 2 : 0, fromShelf), take);
    }

    [Fact]
    public void A_shelf_gives_its_current_units_and_sells_the_rest_on_its_own_timing()
    {
        var taken = DeliveryRules.TakeFromShelf(Shelves[2], 2, Now);
        Assert.Equal((3, Now + 30), (taken.stock, taken.SoldOutAt));
        // Its next unit still goes at Now + 10, as it would have.
        Assert.Equal(3, taken.CalculateStock(Now + 9.9));
        Assert.Equal(2, taken.CalculateStock(Now + 10.1));
    }

    [Theory]
    [InlineData(4, 250, 1000L)]
    [InlineData(3, 0, 0L)]
    [InlineData(9999, 999_999, 9_998_990_001L)] // beyond 32 bits
    public void An_order_pays_its_quantity_at_the_unit_price_in_64_bits(int quantity, int price, long expected) =>
        Assert.Equal(expected, DeliveryRules.RewardGold(quantity, price));
}
