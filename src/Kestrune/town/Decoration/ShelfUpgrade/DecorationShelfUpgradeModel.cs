/*
 * Loads the shelf count and capacity levels into two collections, reports them through callbacks
 * and keeps the room preview in step with the choice. OnSubscriptionComplete starts the first load
 * and has to run after the callbacks are set, or their listeners miss it. A tap passes through
 * Select to its collection, then refreshes the preview. Confirming hands the chosen rows to the
 * purchase scene, whose finish callback loads everything again. Each load replaces both
 * collections, so rows or collections kept from an earlier load are stale.
 */
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>
/// The shelf count and capacity levels for sale, beside the room. Tapping a level chooses every unowned level of
/// its kind up to it; the room shows the shelves that choice would give; confirming takes the choice to the till.
/// Levels that a shop level-up unlocked are marked new until this screen has been opened once.
/// </summary>
public sealed class DecorationShelfUpgradeModel : StackedSceneModel, IDecorationShelfUpgradeModel
{
    public override string SceneNameString => DecorationSceneNames.DecorationShelfUpgrade;

    public Action? OnReturnToDecorationTop { get; set; }
    public ShelfUpgradeCollectionModel ShelfLvData { get; private set; } = new(0, 0);
    public ShelfUpgradeCollectionModel CapacityLvData { get; private set; } = new(0, 0);
    public ShelfDisplayData ShownShelves { get; private set; }

    public Action<ShelfDisplayData>? OnUpdateShelfDisplayData { get; set; }
    public Action? OnUnloadScene { get; set; }
    public Action<IReadOnlyList<DecorationData>>? OnDisplayDecoItems { get; set; }
    public Action? OnReloadData { get; set; }
    public Action? OnLoadData { get; set; }
    public Action<IReadOnlyList<ShelfUpgradeBaseData>>? OnUpdateData { get; set; }
    public Action? OnItemsUpdated { get; set; }
    public Action<ShelfLvUpgradeData>? OnSelectShelfUpgrade { get; set; }
    public Action<CapacityLvUpgradeData>? OnSelectCapacityUpgrade { get; set; }

    public IReadOnlyList<ShelfUpgradeBaseData> SelectedShelfLvUpgrades => [.. ShelfLvData.Selected];
    public IReadOnlyList<ShelfUpgradeBaseData> SelectedCapacityLvUpgrades => [.. CapacityLvData.Selected];
    public IReadOnlyList<DecorationAndShelfUpgradeBaseData> SelectedUpgrades => [.. SelectedShelfLvUpgrades, .. SelectedCapacityLvUpgrades];

    protected override void Init() => TownSceneNames.ShowHeaderHideFooter(this);

    /// <summary>
    /// Missing master data throws, whereas missing user data is read as level 0 and no gold.
    /// </summary>
    private static MasterDataTables Master => MasterData.Instance ?? throw new InvalidOperationException("The shelf upgrades need the master data.");

    /// <summary>
    /// Rows fix IsNew when they are built, so loading comes before marking as seen; the other way
    /// round, the marks could be gone before they were shown.
    /// </summary>
    public void OnSubscriptionComplete()
    {
        TownNeighbours.ShowTutorialCardOnce(DecorationTutorialCards.ShelfUpgrade, () => { });
        LoadData();
        SetShelfUpgradesAsSeen();
    }

    private void LoadData()
    {
        var user = UserData.Instance;
        OnDisplayDecoItems?.Invoke([.. user?.GetPlacedDecorationData() ?? []]);
        var shopLevel = user?.user?.shop_level ?? 0;
        // The casts hold because the loops below add just one row type to each collection. The
        // lambdas look up the model's callbacks when they run, so a callback replaced later is
        // still reached.
        ShelfLvData = new ShelfUpgradeCollectionModel(user?.user?.shelf_level ?? 0, shopLevel)
        {
            OnSelectUpgrade = row => OnSelectShelfUpgrade?.Invoke((ShelfLvUpgradeData)row),
            OnItemsUpdated = () => OnItemsUpdated?.Invoke(),
        };
        CapacityLvData = new ShelfUpgradeCollectionModel(user?.user?.capacity_level ?? 0, shopLevel)
        {
            OnSelectUpgrade = row => OnSelectCapacityUpgrade?.Invoke((CapacityLvUpgradeData)row),
            OnItemsUpdated = () => OnItemsUpdated?.Invoke(),
        };
        var gold = user?.user?.free_gold ?? 0;
        // Default levels are not for sale and get no row here, though UpdateShelfDisplayData still
        // finds them in the master list.
        foreach (var row in Master.shelfList.Where(r => !r.default_flag))
        {
            ShelfLvData.AddDecorationUpgradeDataAndCheckOwnedState(new ShelfLvUpgradeData(row, shopLevel, row.IsNewlyUnlockedAndNotYetSeen), gold);
        }
        foreach (var row in Master.capacityList.Where(r => !r.default_flag))
        {
            CapacityLvData.AddDecorationUpgradeDataAndCheckOwnedState(new CapacityLvUpgradeData(row, shopLevel, row.IsNewlyUnlockedAndNotYetSeen), gold);
        }
        // The rows go out before the maximum is determined, so an item refresh raised by those
        // calls would find the list filled. The preview follows because it reads the selected
        // level of both collections.
        OnUpdateData?.Invoke(DisplayOrder(ShelfLvData.CompleteUpgradeData.Concat(CapacityLvData.CompleteUpgradeData)));
        ShelfLvData.DetermineMaxPurchasableUpgrade();
        CapacityLvData.DetermineMaxPurchasableUpgrade();
        UpdateShelfDisplayData();
        OnLoadData?.Invoke();
    }

    /// <summary>Shelf count rows before capacity rows, unowned before owned, then by id.</summary>
    public static IReadOnlyList<ShelfUpgradeBaseData> DisplayOrder(IEnumerable<ShelfUpgradeBaseData> rows) =>
        [.. rows.OrderBy(r => r is CapacityLvUpgradeData).ThenBy(r => r.IsOwnedByUser).ThenBy(r => r.Id)];

    /// <summary>
    /// A locked level is never IsNew, so it keeps its stored mark until a shop level-up unlocks it
    /// and this screen shows it.
    /// </summary>
    private void SetShelfUpgradesAsSeen()
    {
        foreach (var row in CapacityLvData.CompleteUpgradeData.Where(r => r.IsNew)) KSPlayerPrefs.NotSeenShelfUpgrades.SetIsCapacityUpgradeNotSeen(row.Id, false);
        foreach (var row in ShelfLvData.CompleteUpgradeData.Where(r => r.IsNew)) KSPlayerPrefs.NotSeenShelfUpgrades.SetIsLevelUpgradeNotSeen(row.Id, false);
    }

    public void SelectShelfLvUpgrade(ShelfLvUpgradeData data) => Select(ShelfLvData, data);

    public void SelectCapacityLvUpgrade(CapacityLvUpgradeData data) => Select(CapacityLvData, data);

    private void Select(ShelfUpgradeCollectionModel collection, ShelfUpgradeBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A level that unlocks at shop level 5 is locked at 4: the tap reports the needed level
        // and leaves both choice and preview as they were.
        if (data.IsLocked)
        {
            PersistentView.Instance.DisplayOperationError(Texts.Format("deco_shelf_upgrade_insufficient_level_format", data.UnlockShopLevel));
            return;
        }
        collection.OnClickUpgrade(data);
        UpdateShelfDisplayData();
    }

    /// <summary>The room shows the shelves the choice gives, never fewer or smaller than those owned.</summary>
    private void UpdateShelfDisplayData()
    {
        // With level 3 owned and level 5 chosen, the preview uses level 5 and takes the count from
        // that row's shelf_num, or 0 if no row has that level. Capacity is passed on as a level,
        // not as a number of items.
        var shelfLevel = Math.Max(ShelfLvData.UserUpgradeLevel, ShelfLvData.SelectedUpgradeLevel);
        var count = Master.shelfList.FirstOrDefault(s => s.shelf_lv == shelfLevel)?.shelf_num ?? 0;
        ShownShelves = new ShelfDisplayData(count, Math.Max(CapacityLvData.UserUpgradeLevel, CapacityLvData.SelectedUpgradeLevel));
        OnUpdateShelfDisplayData?.Invoke(ShownShelves);
    }

    public void ConfirmUpgradeSelection()
    {
        // The property builds a new list at each read, so this one copy is both tested and handed
        // over, and later taps do not alter it.
        var selected = SelectedUpgrades;
        if (selected.Count == 0)
        {
            ReturnToDecorationTop();
            return;
        }
        // The additive load keeps this scene in place beneath the purchase, so
        // ApplyDataAfterPurchase still has a model and view to refresh.
        SceneLoader.TransitionToScene(DecorationSceneNames.DecorationConfirmPurchase, LoadSceneMode.Additive, model =>
        {
            var purchase = (IDecorationConfirmPurchaseModel)model;
            purchase.SelectedUpgrades = selected;
            purchase.OnFinishPurchase = ApplyDataAfterPurchase;
        });
    }

    public void ReturnToDecorationTop()
    {
        // Once unloading has begun, a further tap is ignored, so the opener is not told twice.
        if (IsUnloading) return;
        OnReturnToDecorationTop?.Invoke();
        UnloadStackedScene(() => OnUnloadScene?.Invoke());
    }

    public void ApplyDataAfterPurchase()
    {
        // Sent before loading so the view can switch the highlight off; OnLoadData switches it on
        // again at the end.
        OnReloadData?.Invoke();
        LoadData();
    }
}
