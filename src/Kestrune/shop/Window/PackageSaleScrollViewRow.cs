namespace Kestrune.PackageSaleWindow;

/// <summary>One reward of the details panel: its icon, its name and "x count". A long press on an item's icon opens
/// the item's details.</summary>
public sealed class PackageSaleScrollViewRow : ScriptBehaviour
{
    public ItemWithNameAndNewView? ItemView { get; set; }
    public Text? ItemName { get; set; }
    public Text? NumberOfItemsText { get; set; }

    public AcquiredItemInfo Item { get; private set; }

    public void Init(AcquiredItemInfo item)
    {
        Item = item;
        var display = BaseItemInstanceProvider.GetBaseItemInstance(item.ItemType, item.Id);
        if (ItemView is not null)
        {
            ItemView.Init(display, item.NumberOfItems, item.IsNew);
            if (display is AlchemyItemData alchemy && ItemView.ItemDetailButton is { } detail)
            {
                detail.AddLongPressListener(() => CommonDialogItemDetailModel.Display(alchemy));
            }
        }
        if (ItemName is not null) ItemName.Value = PackageSaleItemNames.NameOf(item);
        if (NumberOfItemsText is not null) NumberOfItemsText.Value = PackageSaleItemNames.CountText(item);
    }
}
