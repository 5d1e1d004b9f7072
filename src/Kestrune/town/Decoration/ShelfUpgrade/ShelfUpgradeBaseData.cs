using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>One shelf level for sale, of the shelf count or the shelf capacity. Both are paid in gold.</summary>
public abstract class ShelfUpgradeBaseData : DecorationAndShelfUpgradeBaseData
{
    private bool _isOwnedByUser;
    private bool _isCurrencyToPurchaseAvailable;

    /// <summary>A level row's common columns: a locked level (above the shop level) is never new, nor is a default one.</summary>
    protected ShelfUpgradeBaseData(int id, int level, int unlockShopLevel, long gold, bool defaultFlag, int shopLevel, bool isNewMark)
    {
        Id = id;
        UpgradeLevel = level;
        UnlockShopLevel = unlockShopLevel;
        PriceData = new PriceData(Currency.Gold, gold);
        IsLocked = shopLevel < unlockShopLevel;
        DefaultFlag = defaultFlag;
        IsNew = !defaultFlag && !IsLocked && isNewMark;
    }

    public override int Id { get; }
    public int UpgradeLevel { get; }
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
public sealed class ShelfLvUpgradeData(ShelfLv row, int shopLevel, bool isNewMark)
    : ShelfUpgradeBaseData(row.id, row.shelf_lv, row.shelf_unlock_lv, row.shelf_gold, row.default_flag, shopLevel, isNewMark)
{
    public const Currency ShelfNumberUpgradeCurrency = Currency.Gold;

    public int ShelfNumber { get; } = row.shelf_num;
}

/// <summary>A shelf capacity level: how many items one shelf holds.</summary>
public sealed class CapacityLvUpgradeData(CapacityLv row, int shopLevel, bool isNewMark)
    : ShelfUpgradeBaseData(row.id, row.capacity_lv, row.capacity_unlock_lv, row.capacity_gold, row.default_flag, shopLevel, isNewMark)
{
    public const Currency ShelfCapacityUpgradeCurrency = Currency.Gold;

    public int ShelfCapacity { get; } = row.capacity_num;
}
