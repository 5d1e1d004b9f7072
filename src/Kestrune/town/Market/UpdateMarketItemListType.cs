namespace Kestrune;

/// <summary>Why the shown list is refreshed, and so how it is shown.</summary>
public enum UpdateMarketItemListType
{
    Restock = 0,
    EnterShopFirstToday = 1,
    EnterShop = 2,
    AfterPurchase = 3,
}
