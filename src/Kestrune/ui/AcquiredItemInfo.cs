namespace Kestrune;

/// <summary>One reward as the acquired-items views show it: its kind, id and number, and whether it is new.</summary>
public readonly record struct AcquiredItemInfo(
    BaseItemType ItemType, int Id, long NumberOfItems, bool IsNew, bool? DistinguishGemType = null)
{
    /// <summary>An item reward; without a given flag it is new when the player owns no entry of the item.</summary>
    public static AcquiredItemInfo Item(int itemId, long itemCount, bool? isNew = null) =>
        new(BaseItemType.Item, itemId, itemCount, isNew ?? !ItemsHelper.IsOwned(itemId));
}

public static class ItemsHelper
{
    /// <summary>Whether the stored player state holds an entry of the item, whatever its count.</summary>
    public static bool IsOwned(int itemId) =>
        UserDatas.UserData.Instance?.items?.Exists(i => i.item_id == itemId) ?? false;
}
