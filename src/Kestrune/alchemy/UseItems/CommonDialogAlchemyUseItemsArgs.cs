namespace Kestrune.Alchemy;

/// <summary>The items-to-use dialog's body: one row per ingredient, with what the player owns before and after.</summary>
public sealed record CommonDialogAlchemyUseItemsArgs(IReadOnlyList<ItemCountChangeArgs> ItemCountChanges)
{
    /// <summary>The rows of a set in its order: before is the item object's owned count, after that less the set's count.</summary>
    public static CommonDialogAlchemyUseItemsArgs From(IEnumerable<KeyValuePair<AlchemyItemData, int>> itemUse) =>
        new(itemUse.Select(p => new ItemCountChangeArgs(p.Key, p.Key.OwnedItemCount, p.Key.OwnedItemCount - p.Value)).ToList());
}
