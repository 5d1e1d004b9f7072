namespace Kestrune;

/// <summary>The dialog's arguments: the item and the count shown as owned.</summary>
public abstract record ItemCountChangeDialogArgs(BaseItemData ItemData, long AvailableItemCount);
