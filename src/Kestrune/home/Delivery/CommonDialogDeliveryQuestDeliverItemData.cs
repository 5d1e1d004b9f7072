namespace Kestrune.Home;

/// <summary>One order as the delivery dialogs show it: the slot, the item, the units that count toward it (inventory
/// plus the first shelf holding it), the units asked for and the gold it pays.</summary>
public sealed record CommonDialogDeliveryQuestDeliverItemData(int SlotId, AlchemyItemData AlchemyItemData, int CurrentlyOwnedItemCount,
    int GiveItemCount, long GoldRewardCount)
{
    public bool IsSufficientItemCountOwned => CurrentlyOwnedItemCount >= GiveItemCount;
}
