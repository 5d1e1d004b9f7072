namespace Kestrune.Alchemy;

/// <summary>
/// How many units of one ingredient go into the cauldron: from 0 (confirming 0 leaves it out) up to the most the
/// recipe, the cauldron and the stock allow. Every accepted count is first reported as the balance preview.
/// </summary>
public sealed class SelectItemCountToAddToCauldronModel : SelectItemCountModel
{
    public const string MinCountReachedKey = "alchemy_impossible_select_item_decrease";

    public Action<AlchemyItemData, int>? OnUpdateAlchemyBalancePreview { get; set; }

    public override int MinCount => 0;

    public override int OwnedItemCountAfter => (_selectedItem?.OwnedItemCount ?? 0) - _selectedCount;

    public override void SetCountToMin() => UpdateSelectedCount(MinCount);

    public override string MinCountReachedOperationErrorKEy => MinCountReachedKey;

    protected override void ReportUpdateSelectedCount()
    {
        if (_selectedItem is { } item) OnUpdateAlchemyBalancePreview?.Invoke(item, _selectedCount);
        base.ReportUpdateSelectedCount();
    }

    /// <summary>Sets the item and the start count as given (no limit check; the opener has lowered it to the most) and reports.</summary>
    public void SetSelectedItem(AlchemyItemData selectedAlchemyItem, int selectedCount)
    {
        _selectedItem = selectedAlchemyItem ?? throw new ArgumentNullException(nameof(selectedAlchemyItem));
        _selectedCount = selectedCount;
        ReportUpdateSelectedCount();
    }

    /// <summary>Forgets the item once the dialog has closed.</summary>
    public void Clear()
    {
        _selectedItem = null;
        _selectedCount = 0;
    }

    /// <summary>The reason the count can't grow, as the dialog tells it.</summary>
    public static ISelectItemCountIncreaseImpossibleReason Reason(AlchemyRules.MaxCountReason reason, Element element, int capacity) => reason switch
    {
        AlchemyRules.MaxCountReason.CauldronFull => new SelectItemCountIncreaseImpossibleCauldronFull(capacity),
        AlchemyRules.MaxCountReason.MissingItemCount => new SelectItemCountIncreaseImpossibleMissingItemCount(),
        _ => new SelectItemCountIncreaseImpossibleElementValueTooHigh(element),
    };
}
