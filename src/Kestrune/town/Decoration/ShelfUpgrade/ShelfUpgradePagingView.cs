/*
 * Shows shelf count and capacity levels as a paged list of buttons, and raises the event that fits
 * the tapped row's type. UpdateData stores the rows before it reloads, because NumberOfItems and
 * Populate both read that stored list.
 */
namespace Kestrune.Decoration;

/// <summary>The paged list of shelf count and capacity levels.</summary>
public sealed class ShelfUpgradePagingView : KestrunePagingView<DecorationUpgradeButtonView>
{
    private IReadOnlyList<ShelfUpgradeBaseData> _data = [];

    public UniEvent<ShelfLvUpgradeData> OnSelectShelfLvUpgrade { get; } = new();
    public UniEvent<CapacityLvUpgradeData> OnSelectCapacityLvUpgrade { get; } = new();
    public IReadOnlyList<ShelfUpgradeBaseData> Data => _data;

    public override int NumberOfItems => _data.Count;

    public void UpdateData(IReadOnlyList<ShelfUpgradeBaseData> list)
    {
        _data = list ?? [];
        Load(0, true);
    }

    protected override void Populate(int index, DecorationUpgradeButtonView entry)
    {
        var row = _data[index];
        entry.Init(row);
        // The handler is picked from the row's runtime type while the entry is filled, so a row of
        // a third type throws here and not on the tap.
        entry.OnClick = row switch
        {
            ShelfLvUpgradeData shelf => () => OnSelectShelfLvUpgrade.Invoke(shelf),
            CapacityLvUpgradeData capacity => () => OnSelectCapacityLvUpgrade.Invoke(capacity),
            _ => throw new ArgumentOutOfRangeException(nameof(index), row.GetType().Name, "not a shelf level row"),
        };
        // Ownership outranks IsEnabled: an owned or default row is set inactive below even when it
        // is enabled.
        var owned = row.IsOwnedByUser || row.DefaultFlag;
        if (owned) entry.MarkAsOwned();
        entry.Select(row.IsSelected);
        // An inactive row still answers a tap (a locked one says why).
        entry.SetActive(row.IsEnabled && !owned);
    }
}
