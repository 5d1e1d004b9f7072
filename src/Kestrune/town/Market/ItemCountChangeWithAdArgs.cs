namespace Kestrune;

/// <summary>The watch-a-video purchase dialog's arguments: the stock, what the player owns and what one video gives.</summary>
public sealed record ItemCountChangeWithAdArgs(BaseItemData ItemData, long AvailableItemCount, long CurrentlyOwnedItemCount,
    long ItemCountPerOneWatch, Action OnConfirm) : ItemCountChangeDialogArgs(ItemData, AvailableItemCount);
