/*
 * Passes row taps out to the model and shows the answer as blinking shelves and a description that
 * fades.
 */
namespace Kestrune.Decoration;

/// <summary>The shelf upgrades: the room with its shelves, the paged level rows, the description panel, return and confirm.</summary>
public sealed class DecorationShelfUpgradeView : View
{
    public ShelfUpgradePagingView? PagingView { get; set; }
    public KSButton? ReturnButton { get; set; }
    public KSButton? ConfirmButton { get; set; }
    public HomeDecorationsView? HomeDecorationsView { get; set; }
    public DecoItemDescriptionView? UpgradeDescription { get; set; }

    public Action<ShelfLvUpgradeData>? OnSelectShelfLvUpgrade { get; set; }
    public Action<CapacityLvUpgradeData>? OnSelectCapacityLvUpgrade { get; set; }

    public override void Init()
    {
        HomeDecorationsView?.InitDecorationItemDictionary();
        HomeDecorationsView?.FocusOnShelves();
        UpgradeDescription?.GameObject.SetActive(false);
        // Without a paging view the subscriptions are skipped, so setup that does not depend on it
        // belongs above this line.
        if (PagingView is null) return;
        // The callback is looked up at each tap, so it may be set after Init has run.
        PagingView.OnSelectShelfLvUpgrade.Subscribe(GameObject, row => OnSelectShelfLvUpgrade?.Invoke(row));
        PagingView.OnSelectCapacityLvUpgrade.Subscribe(GameObject, row => OnSelectCapacityLvUpgrade?.Invoke(row));
    }

    public void SelectShelfUpgrade(ShelfLvUpgradeData row)
    {
        // The level's shelf count serves as the shelf id: a row that gives 4 shelves blinks shelf
        // 4. A capacity level concerns every shelf, so SelectCapacityUpgrade blinks them all.
        HomeDecorationsView?.ShelfDisplay?.BlinkShelfWithId(row.ShelfNumber);
        ShowDescription(row);
    }

    public void SelectCapacityUpgrade(CapacityLvUpgradeData row)
    {
        HomeDecorationsView?.ShelfDisplay?.BlinkAllShelves(GameObject);
        ShowDescription(row);
    }

    private void ShowDescription(ShelfUpgradeBaseData row)
    {
        if (UpgradeDescription is null) return;
        // The text is filled in before the panel appears, so the previous row's description is not
        // shown.
        UpgradeDescription.UpdateDescription(row);
        UpgradeDescription.DisplayThenFadeOut();
    }
}
