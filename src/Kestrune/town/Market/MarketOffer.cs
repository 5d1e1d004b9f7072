namespace Kestrune;

/// <summary>
/// What the market shows, selects, buys and restocks: the item sold, the offer's identity, whether it is new to
/// this device, its master priority and the stock left (the only part a purchase or restock changes).
/// </summary>
public abstract class MarketOffer
{
    protected MarketOffer(BaseItemData itemData, MarketOfferIdentifier identifier, bool isNew, int priority, int currentStock)
    {
        ItemData = itemData ?? throw new ArgumentNullException(nameof(itemData));
        OfferIdentifier = identifier;
        IsNew = isNew;
        Priority = priority;
        CurrentStock = currentStock;
    }

    /// <summary>An alchemy item (with the owned count of when it was read) or Gold for crown lineups.</summary>
    public BaseItemData ItemData { get; private set; }
    public MarketOfferIdentifier OfferIdentifier { get; }
    public bool IsNew { get; }
    public int Priority { get; }
    public int CurrentStock { get; set; }
    public bool IsSoldOut => CurrentStock <= 0;

    public abstract bool IsRestockAvailable { get; }
    public abstract bool IsPurchasable { get; }

    /// <summary>The owned count after a purchase: the item record is replaced, its master row kept.</summary>
    public void UpdateOwnedItemCount(int ownedCount)
    {
        if (ItemData is AlchemyItemData item)
        {
            item.UpdateOwnedItemCount(ownedCount);
        }
    }

    public override string ToString() => $"{OfferIdentifier} stock {CurrentStock}";
}

/// <summary>Paid with gold, the count chosen by the player.</summary>
public sealed class MarketOfferBuyWithGold(BaseItemData itemData, MarketOfferIdentifier identifier, bool isNew, int priority,
    int currentStock, int goldPrice, int maxStock) : MarketOffer(itemData, identifier, isNew, priority, currentStock)
{
    /// <summary>Gold per unit after the decoration price effect (at least 1).</summary>
    public int GoldPrice { get; } = goldPrice;
    /// <summary>Full stock after the decoration stock effect.</summary>
    public int MaxStock { get; } = maxStock;

    public override bool IsRestockAvailable => CurrentStock < MaxStock;

    /// <summary>Only an alchemy item below the owned cap, with stock: gold is never sold for gold.</summary>
    public override bool IsPurchasable =>
        CurrentStock > 0 && ItemData is AlchemyItemData item && item.OwnedItemCount < Constant.OwnedItemMaxCount;
}

/// <summary>One watched video gives <see cref="ItemCountUnit"/> units; restocks never refill it.</summary>
public sealed class MarketOfferAdReward(BaseItemData itemData, MarketOfferIdentifier identifier, bool isNew, int priority,
    int currentStock, int itemCountUnit) : MarketOffer(itemData, identifier, isNew, priority, currentStock)
{
    public int ItemCountUnit { get; } = itemCountUnit;

    public override bool IsRestockAvailable => false;

    public override bool IsPurchasable => CurrentStock > 0;
}
