namespace Kestrune.Decoration;

/// <summary>The level rows of one kind (shelf count or capacity) and the run of them chosen: always the unowned
/// levels from the lowest up to the one tapped. Levels are compared with levels throughout, so a table whose ids
/// do not follow its levels still selects and enables the right rows.</summary>
public sealed class ShelfUpgradeCollectionModel
{
    private readonly List<ShelfUpgradeBaseData> _rows = new();

    public ShelfUpgradeCollectionModel(int userUpgradeLevel, int shopLevel)
    {
        UserUpgradeLevel = userUpgradeLevel;
        ShopLevel = shopLevel;
        SelectedUpgradeLevel = userUpgradeLevel;
    }

    public IReadOnlyList<ShelfUpgradeBaseData> CompleteUpgradeData => _rows;
    public int UserUpgradeLevel { get; }
    public int ShopLevel { get; }
    public int SelectedUpgradeLevel { get; private set; }
    public Action<ShelfUpgradeBaseData>? OnSelectUpgrade { get; set; }
    public Action? OnItemsUpdated { get; set; }
    public ShelfUpgradeActiveRange ActiveRange { get; private set; }

    public IEnumerable<ShelfUpgradeBaseData> Selected => _rows.Where(r => r.IsSelected);

    public void AddDecorationUpgradeDataAndCheckOwnedState(ShelfUpgradeBaseData row, long ownedGold)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.SetIsOwned(row.DefaultFlag || UserUpgradeLevel >= row.UpgradeLevel, ownedGold);
        _rows.Add(row);
    }

    public void OnClickUpgrade(ShelfUpgradeBaseData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var previous = SelectedUpgradeLevel;
        UnselectAllUpgrades();
        // Tapping the highest chosen level again steps the choice down by one.
        SelectUpgradesUpToLevel(row.UpgradeLevel == previous ? row.UpgradeLevel - 1 : row.UpgradeLevel);
        DetermineMaxPurchasableUpgrade();
    }

    private void UnselectAllUpgrades()
    {
        foreach (var row in _rows) row.SetIsSelected(false);
        SelectedUpgradeLevel = 0;
        OnItemsUpdated?.Invoke();
    }

    private void SelectUpgradesUpToLevel(int level)
    {
        SelectedUpgradeLevel = level;
        foreach (var row in _rows.Where(r => !r.IsOwnedByUser && r.UpgradeLevel <= level))
        {
            row.SetIsSelected(true);
            OnSelectUpgrade?.Invoke(row);
        }
        OnItemsUpdated?.Invoke();
    }

    /// <summary>Enables the unowned levels above the owned one up to the highest the shop level unlocks.</summary>
    public void DetermineMaxPurchasableUpgrade()
    {
        var min = UserUpgradeLevel;
        var open = _rows.LastOrDefault(r => !r.IsOwnedByUser && !r.IsSelected && r.UnlockShopLevel <= ShopLevel);
        var max = open?.UpgradeLevel ?? Math.Max(SelectedUpgradeLevel, _rows.Where(r => r.IsSelected).Select(r => r.UpgradeLevel).DefaultIfEmpty(0).Max());
        ActiveRange = new ShelfUpgradeActiveRange(min, max);
        foreach (var row in _rows)
        {
            row.SetIsEnabled(min < row.UpgradeLevel && row.UpgradeLevel <= max);
        }
        OnItemsUpdated?.Invoke();
    }
}

/// <summary>The enabled levels: above <see cref="MinExclude"/>, up to and with <see cref="MaxInclude"/>.</summary>
public readonly record struct ShelfUpgradeActiveRange(int MinExclude, int MaxInclude);
