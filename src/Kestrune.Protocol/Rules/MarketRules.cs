namespace Kestrune;

/// <summary>
/// What one market purchase may be, computed alike by the game (to bound the count panel) and by the server
/// (to refuse a request): never more than the offer's stock, than the player's gold pays for, or than fits
/// under the owned-item cap.
/// </summary>
public static class MarketRules
{
    /// <summary>Most items of one kind a player can own.</summary>
    public const int OwnedItemMaxCount = UserDatas.Item.MaxOwnedCount;

    /// <summary>The largest count of a gold offer the player can buy now (0 when none).</summary>
    public static int MaxPurchasableCount(int stock, long freeGold, int unitPrice, int ownedCount)
    {
        var affordable = unitPrice <= 0 ? long.MaxValue : freeGold / unitPrice;
        long max = Math.Min(Math.Min(stock, affordable), OwnedItemMaxCount - (long)ownedCount);
        return (int)Math.Max(0, max);
    }

    /// <summary>The gold a purchase of <paramref name="count"/> units costs at the effect-adjusted unit price.</summary>
    public static long GoldCost(int count, int unitPrice) => (long)count * unitPrice;
}
