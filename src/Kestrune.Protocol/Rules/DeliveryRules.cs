using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>Where the units of one delivery come from: the inventory first, then the first shelf holding the item.</summary>
/// <param name="FromInventory">Units taken out of the inventory.</param>
/// <param name="FromShelf">Units taken off <see cref="ShelfId"/> (0 when the inventory was enough).</param>
public readonly record struct DeliveryTake(int FromInventory, int ShelfId, int FromShelf);

/// <summary>
/// The delivery rules the game and its server both compute, so that what an order's button shows is what the server
/// pays and takes. Units that count toward an order: the player's inventory plus the current stock of the first shelf
/// holding the item (later shelves do not count). An order pays its quantity × the item's sell price with the
/// decoration effects, in 64 bits. A delivery takes the inventory's units first and the rest from that first shelf,
/// which keeps selling on its own timing (its sold-out moment moves earlier by the units taken).
/// </summary>
public static class DeliveryRules
{
    /// <summary>Most orders one delivery quest holds.</summary>
    public const int MaxOrders = 4;

    /// <summary>Gold an order pays: its quantity at the effect-adjusted unit price.</summary>
    public static long RewardGold(int quantity, int unitPrice) => (long)Math.Max(0, quantity) * Math.Max(0, unitPrice);

    /// <summary>The first shelf holding the item, in list order, or none.</summary>
    public static Shelf? FirstShelfOf(IEnumerable<Shelf>? shelves, int itemId) =>
        shelves?.FirstOrDefault(s => s.item_id == itemId);

    /// <summary>Units that count toward an order of <paramref name="itemId"/> at <paramref name="now"/>.</summary>
    public static int DeliverableCount(IEnumerable<Item>? items, IEnumerable<Shelf>? shelves, int itemId, double now)
    {
        var owned = Math.Max(0, items?.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0);
        var shelved = FirstShelfOf(shelves, itemId)?.CalculateStock(now) ?? 0;
        return (int)Math.Min(int.MaxValue, (long)owned + shelved);
    }

    /// <summary>Where <paramref name="quantity"/> units come from, or none when the player holds too few.</summary>
    public static DeliveryTake? PlanTake(IEnumerable<Item>? items, IEnumerable<Shelf>? shelves, int itemId, int quantity, double now)
    {
        if (quantity < 1 || DeliverableCount(items, shelves, itemId, now) < quantity)
        {
            return null;
        }
        var owned = Math.Max(0, items?.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0);
        var fromInventory = Math.Min(owned, quantity);
        var rest = quantity - fromInventory;
        return rest == 0
            ? new DeliveryTake(fromInventory, 0, 0)
            : new DeliveryTake(fromInventory, FirstShelfOf(shelves, itemId)!.shelf_id, rest);
    }

    /// <summary>A shelf with <paramref name="units"/> fewer of its current units; the next unit still sells when it would have.</summary>
    public static Shelf TakeFromShelf(Shelf shelf, int units, double now)
    {
        ArgumentNullException.ThrowIfNull(shelf);
        var current = shelf.CalculateStock(now);
        var take = Math.Clamp(units, 0, current);
        return new Shelf(shelf.item_id, current - take, shelf.shelf_id, shelf.sell_interval, shelf.SoldOutAt - (long)take * shelf.sell_interval);
    }
}
