using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>One shelf level for sale, of the shelf count or the shelf capacity. Both are paid in gold.</summary>
public abstract class ShelfUpgradeBaseData : DecorationAndShelfUpgradeBaseData
{
    private bool _isOwnedByUser;
    private bool _isCurrencyToPurchaseAvailable;

    public int UpgradeLevel { get; init; }
    public bool IsSelected { get; private set; }
    public bool IsEnabled { get; private set; }
    public override bool IsOwnedByUser => _isOwnedByUser;
    public override bool IsCurrencyToPurchaseAvailable => _isCurrencyToPurchaseAvailable;
    public override DecorationItemCategory TicketCategory => DecorationItemCategory.Shelf;

    public void SetIsOwned(bool isOwned, long ownedGold)
    {
        _isOwnedByUser = isOwned;
        SetIsCanBePurchased(ownedGold);
    }

    public void SetIsCanBePurchased(long ownedGold) => _isCurrencyToPurchaseAvailable = ownedGold >= PriceData.Value;

    public void SetIsSelected(bool isSelected) => IsSelected = isSelected;

    public void SetIsEnabled(bool isEnabled) => IsEnabled = isEnabled;
}

/// <summary>A shelf count level: how many shelves the shop has.</summary>
public sealed class ShelfLvUpgradeData : ShelfUpgradeBaseData
{
    public const Currency ShelfNumberUpgradeCurrency = Currency.Gold;

    private readonly int _id;

    public ShelfLvUpgradeData(ShelfLv row, int shopLevel, bool isNewMark)
    {
        ArgumentNullException.ThrowIfNull(row);
        _id = row.id;
        UpgradeLevel = row.shelf_lv;
        ShelfNumber = row.shelf_num;
        UnlockShopLevel = row.shelf_unlock_lv;
        PriceData = new PriceData(ShelfNumberUpgradeCurrency, row.shelf_gold);
        IsLocked = shopLevel < row.shelf_unlock_lv;
        DefaultFlag = row.default_flag;
        IsNew = !row.default_flag && !IsLocked && isNewMark;
    }

    public override int Id => _id;
    public int ShelfNumber { get; }
}

/// <summary>A shelf capacity level: how many items one shelf holds.</summary>
public sealed class CapacityLvUpgradeData : ShelfUpgradeBaseData
{
    public const Currency ShelfCapacityUpgradeCurrency = Currency.Gold;

    private readonly int _id;

    public CapacityLvUpgradeData(CapacityLv row, int shopLevel, bool isNewMark)
    {
        ArgumentNullException.ThrowIfNull(row);
        _id = row.id;
        UpgradeLevel = row.capacity_lv;
        ShelfCapacity = row.capacity_num;
        UnlockShopLevel = row.capacity_unlock_lv;
        PriceData = new PriceData(ShelfCapacityUpgradeCurrency, row.capacity_gold);
        IsLocked = shopLevel < row.capacity_unlock_lv;
        DefaultFlag = row.default_flag;
        IsNew = !row.default_flag && !IsLocked && isNewMark;
    }

    public override int Id => _id;
    public int ShelfCapacity { get; }
}
