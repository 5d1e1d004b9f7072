using System.Text.Json;
using Kestrune.Engine;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// Read-outs over the player's delivery quest: the seconds until it expires and until the next may start, its orders as
/// the dialogs show them and the units its open orders still need. They count and price an order by the rules the
/// server pays by (<see cref="DeliveryRules"/>). Nothing here writes or calls the server.
/// </summary>
public static class DeliveryQuestService
{
    public const string NoOrdersWarning = "No delivery quest orders were provided! ";

    private static double Now() => ServerTime.CurrentTimeUtcSecs ?? throw new InvalidOperationException("The server clock is not known yet.");

    /// <summary>Seconds until the running quest's deadline; negative once passed.</summary>
    public static double GetSecondsUntilExpired() => (UserData.Instance?.delivery_quest?.expired_at ?? 0) - Now();

    /// <summary>Whole seconds until the next quest may be requested; negative once passed.</summary>
    public static int GetSecondsUntilNewDeliveryQuest() =>
        (int)Math.Clamp(Math.Truncate((UserData.Instance?.delivery_quest?.next_quest_start_at ?? 0) - Now()), int.MinValue, int.MaxValue);

    /// <summary>The orders in their order, each with its claimed flag; empty (with a warning) when there are none.</summary>
    public static IReadOnlyList<(CommonDialogDeliveryQuestDeliverItemData Order, bool IsClaimed)> GetDeliveryQuestOrders()
    {
        var data = UserData.Instance;
        var orders = data?.delivery_quest_orders;
        if (orders is not { Count: > 0 })
        {
            Log.Warning(NoOrdersWarning + JsonSerializer.Serialize(orders));
            return [];
        }
        var now = Now();
        var rows = new List<(CommonDialogDeliveryQuestDeliverItemData, bool)>(orders.Count);
        foreach (var order in orders)
        {
            var item = AlchemyItemService.GetAlchemyItemById(order.item_id) as AlchemizedItemData
                       ?? throw new InvalidOperationException($"Delivery order item {order.item_id} is not a crafted item.");
            var owned = DeliveryRules.DeliverableCount(data!.items, data.shelves, order.item_id, now);
            rows.Add((new CommonDialogDeliveryQuestDeliverItemData(order.slot_id, item, owned, order.quantity,
                DeliveryRules.RewardGold(order.quantity, item.SellPrice)), order.is_clear));
        }
        return rows;
    }

    /// <summary>Item id → units still asked for by the open orders (the alchemy screens mark these recipes).</summary>
    public static IReadOnlyDictionary<int, int> CreateDeliveryQuestRequiredItemCountDictionary()
    {
        var map = new Dictionary<int, int>();
        foreach (var (order, claimed) in GetDeliveryQuestOrders())
        {
            if (claimed) continue;
            // Two open orders of one item (the server never makes them) ask for their sum.
            map[order.AlchemyItemData.Id] = map.GetValueOrDefault(order.AlchemyItemData.Id) + order.GiveItemCount;
        }
        return map;
    }
}
