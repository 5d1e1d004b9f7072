/*
 * Feeds a category's decorations to the paged list and reports taps through OnSelectDecoration.
 * UpdateData swaps the data and reloads from the start, and Populate fills each entry by index.
 */
namespace Kestrune.Decoration;

/// <summary>The paged list of the shown category's decorations.</summary>
public sealed class DecorationSelectPagingView : KestrunePagingView<DecorationUpgradeButtonView>
{
    private IReadOnlyList<DecorationBaseData> _data = [];

    public UniEvent<DecorationBaseData> OnSelectDecoration { get; } = new();
    public DecorationUpgradeButtonView? FirstButton { get; private set; }
    public IReadOnlyList<DecorationBaseData> Data => _data;

    public override int NumberOfItems => _data.Count;

    public void UpdateData(IReadOnlyList<DecorationBaseData> list)
    {
        // Cleared before loading, because Populate keeps the first entry shown for index 0. A null
        // list counts as empty.
        FirstButton = null;
        _data = list ?? [];
        Load(0, true);
    }

    protected override void Populate(int index, DecorationUpgradeButtonView entry)
    {
        var item = _data[index];
        entry.Init(item);
        entry.OnClick = () => OnSelectDecoration.Invoke(item);
        if (item.IsOwnedByUser || item.DefaultFlag) entry.MarkAsOwned();
        entry.Select(item is DecorationBaseData { IsSelected: true });
        if (index == 0) FirstButton ??= entry;
    }
}
