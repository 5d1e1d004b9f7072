using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>Rules about items that read the master tables and the player's state as they stand.</summary>
public static class ItemsHelper
{
    private static MasterDataTables Master => MasterData.Instance ?? throw new InvalidOperationException("Item rules need the master data.");

    /// <summary>The shelves the player has: the shelf level row's count.</summary>
    public static int GetShelfCount()
    {
        var level = UserData.Instance?.user?.shelf_level ?? 0;
        return Master.shelfList.First(s => s.id == level).shelf_num;
    }

    /// <summary>Whether the stored player state holds an entry of the item, whatever its count.</summary>
    public static bool IsOwned(int itemId) =>
        UserData.Instance?.items?.Exists(i => i.item_id == itemId) ?? false;

    public static string BuildPopularityString(float sellIntervalSecs) =>
        (Localization.Instance ?? throw new InvalidOperationException("The localization store is not loaded."))
        .GetFormattedTime(TimeSpan.FromSeconds(sellIntervalSecs));

    /// <summary>A whole shop: the stocked shelves' ratings summed and truncated.</summary>
    public static int CalculateItemRating(IEnumerable<IShelfItem> shelfInfos)
    {
        ArgumentNullException.ThrowIfNull(shelfInfos);
        var sum = 0f;
        foreach (var shelf in shelfInfos)
        {
            if (shelf.Stock > 0)
            {
                sum += CalculateItemRating(shelf);
            }
        }
        return (int)sum;
    }

    /// <summary>One item: sell price (with effects) per second of interval, times 10, in single precision.</summary>
    public static float CalculateItemRating(IShelfItem itemInfo)
    {
        ArgumentNullException.ThrowIfNull(itemInfo);
        return RatingOf(DecorationEffectService.GetItemSellPrice(itemInfo.ItemId), itemInfo.SellInterval);
    }

    public static float CalculateItemRating(UserDatas.Item userItem)
    {
        ArgumentNullException.ThrowIfNull(userItem);
        var row = Master.GetItem(userItem.item_id);
        return CalculateItemRating(new ShelfItem(userItem.item_num, userItem.item_id, AlchemyItemService.GetSellIntervalSecs(row)));
    }

    internal static float RatingOf(int sellPrice, float sellIntervalSecs) => ShelfRules.UnitRating(sellPrice, sellIntervalSecs);

    /// <summary>Sales still needed for the next sell-interval level; none at the category's highest level.</summary>
    public static int? CalculateItemsSalesUntilNextSellIntervalLevel(int salesExp, int salesLv, AlchemizedItemCategory category)
    {
        var rows = Master.sellIntervalList.Where(r => r.item_category == category).ToList();
        if (salesLv == rows.Count)
        {
            return null;
        }
        return Math.Max(0, rows[salesLv].interval_exp - salesExp);
    }
}
