/*
 * Adds the currently selected count to what the base panel shows.
 */
namespace Kestrune;

public sealed record SelectItemCountDialogArgs(BaseItemData ItemData, long AvailableItemCount, long CurrentlySelectedCount)
    : ItemCountChangeDialogArgs(ItemData, AvailableItemCount);
