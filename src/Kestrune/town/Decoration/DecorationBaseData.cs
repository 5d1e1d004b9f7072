using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>One choice of a room category in the decoration shop: a decoration, or emptying the category.</summary>
public abstract class DecorationBaseData : DecorationAndShelfUpgradeBaseData
{
    private bool _isCurrencyToPurchaseAvailable = true;

    public abstract DecorationItemCategory Category { get; }
    public override DecorationItemCategory TicketCategory => Category;
    public bool IsSelected { get; private set; }
    public override bool IsCurrencyToPurchaseAvailable => _isCurrencyToPurchaseAvailable;

    public void SetIsSelected(bool isSelected) => IsSelected = isSelected;

    /// <summary>Whether what is still free of the row's currency (after the other categories' choices) pays for it.</summary>
    public void SetIsCanBePurchased(CurrencyAmount available)
    {
        ArgumentNullException.ThrowIfNull(available);
        _isCurrencyToPurchaseAvailable = PriceData.Currency switch
        {
            Currency.DecoTickets => available.TicketAmount.GetValueOrDefault(DecorationTicketHelper.GetTicketType(Category)) >= PriceData.Value,
            Currency.Gems => available.GemAmount >= PriceData.Value,
            Currency.Gold => available.GoldAmount >= PriceData.Value,
            _ => throw new ArgumentException($"Currency type {PriceData.Currency} not supported"),
        };
    }
}
