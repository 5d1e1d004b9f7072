namespace Kestrune.PackageSaleWindow;

/// <summary>One reward of the details panel: its name and "x count".</summary>
public sealed class PackageSaleScrollViewRow : ScriptBehaviour
{
    public Text? ItemName { get; set; }
    public Text? NumberOfItemsText { get; set; }

    public AcquiredItemInfo Item { get; private set; }

    public void Init(AcquiredItemInfo item)
    {
        Item = item;
        if (ItemName is not null) ItemName.Value = PackageSaleItemNames.NameOf(item);
        if (NumberOfItemsText is not null) NumberOfItemsText.Value = PackageSaleItemNames.CountText(item);
    }
}
