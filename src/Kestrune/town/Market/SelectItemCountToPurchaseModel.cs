namespace Kestrune;

/// <summary>The count of a gold offer: at least 1 (0 only when nothing is affordable), and the total price follows it.</summary>
public sealed class SelectItemCountToPurchaseModel : SelectItemCountModel
{
    public const string MinCountReachedKey = "market_impossible_select_item_decrease";

    private MarketOfferBuyWithGold? _selectedOffer;

    public Action<int>? OnUpdatePrice { get; set; }

    public MarketOfferBuyWithGold? SelectedOffer => _selectedOffer;

    public override int MinCount => 1;

    public override int OwnedItemCountAfter => (_selectedItem?.OwnedItemCount ?? 0) + _selectedCount;

    public override void SetCountToMin() => UpdateSelectedCount(Math.Min(MaxCount, MinCount));

    public override string MinCountReachedOperationErrorKEy => MinCountReachedKey;

    protected override void ReportUpdateSelectedCount()
    {
        base.ReportUpdateSelectedCount();
        OnUpdatePrice?.Invoke((int)Math.Min(int.MaxValue, MarketRules.GoldCost(_selectedCount, _selectedOffer?.GoldPrice ?? 0)));
    }

    /// <summary>Keeps the offer and the proposed count, then reports them. Only alchemy items reach here: the market
    /// refuses any other gold offer before it opens the panel.</summary>
    public void SetSelectedOffer(MarketOfferBuyWithGold offer, int selectedCount)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _selectedOffer = offer;
        _selectedItem = offer.ItemData as AlchemyItemData
            ?? throw new ArgumentException($"Market offer {offer.OfferIdentifier} does not sell an alchemy item.", nameof(offer));
        _selectedCount = selectedCount;
        ReportUpdateSelectedCount();
    }
}
