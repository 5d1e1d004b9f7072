namespace Kestrune;

/// <summary>One reward as the acquired-items views show it: its kind, id and number, and whether it is new.</summary>
public readonly record struct AcquiredItemInfo(
    BaseItemType ItemType, int Id, long NumberOfItems, bool IsNew, bool? DistinguishGemType = null)
{
    /// <summary>An item reward; without a given flag it is new when the player owns no entry of the item.</summary>
    public static AcquiredItemInfo Item(int itemId, long itemCount, bool? isNew = null) =>
        new(BaseItemType.Item, itemId, itemCount, isNew ?? !ItemsHelper.IsOwned(itemId));

    public static AcquiredItemInfo Deco(int itemId, bool isNew) => new(BaseItemType.DecorationItem, itemId, 1, isNew);

    public static AcquiredItemInfo Gold(long value) => new(BaseItemType.Gold, 0, value, false);

    public static AcquiredItemInfo Gem(long value, bool? distinguish = null) => new(BaseItemType.GemsFree, 0, value, false, distinguish);

    public static AcquiredItemInfo ShopExp(long value) => new(BaseItemType.Experience, 0, value, false);

    public static AcquiredItemInfo PaidGem(long value, bool? distinguish = null) => new(BaseItemType.GemsPaid, 0, value, false, distinguish);
}
