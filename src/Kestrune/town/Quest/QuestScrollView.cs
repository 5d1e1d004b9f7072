namespace Kestrune;

/// <summary>The recycling list of quest rows; rows coming into view for the first time fade in, the first four one
/// after another and later ones with the delay of the second.</summary>
public sealed class QuestScrollView : ScrollView<QuestOfferView>
{
    private IReadOnlyList<QuestOfferData> _rows = [];
    private Action<QuestOfferData>? _onClaim;

    public int HighestAnimatedIndex { get; private set; } = -1;
    public IReadOnlyList<QuestOfferData> Rows => _rows;

    public override int NumberOfItems => _rows.Count;

    public void Init(Action<QuestOfferData> onClaimSingleQuestReward) => _onClaim = onClaimSingleQuestReward;

    public void UpdateData(IReadOnlyList<QuestOfferData> rows)
    {
        HighestAnimatedIndex = -1;
        _rows = rows;
        Reload();
    }

    protected override void OnPopulate(int index, QuestOfferView item)
    {
        var row = _rows[index];
        item.Init(row, () => _onClaim?.Invoke(row));
    }

    protected override void OnViewDidEnter(int index, QuestOfferView? item)
    {
        if (item is null || index < HighestAnimatedIndex) return;
        HighestAnimatedIndex = index;
        item.AnimateAppear(index <= 3 ? index : 1);
    }
}
