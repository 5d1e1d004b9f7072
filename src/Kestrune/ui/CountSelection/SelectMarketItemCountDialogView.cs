using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The market's count panel: the confirm button buys, and the price follows the count.</summary>
public sealed class SelectMarketItemCountDialogView : SelectItemCountDialogView
{
    public Text? PriceText { get; set; }

    public override string ConfirmButtonLabelKey => "market_confirm_button";

    /// <summary>The count at the top right is the offer's stock, said as the offer's tile says it (a bare number
    /// read as nothing in particular).</summary>
    public override void UpdateInformation(SelectItemCountDialogArgs args)
    {
        base.UpdateInformation(args);
        SetText(ItemCountTotalText, StockText(args));
    }

    public static string StockText(ItemCountChangeDialogArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return Texts.Format("ui_market_stock_format", GetFormattedCountString(args.AvailableItemCount, args.ItemData));
    }

    public void UpdatePrice(int price)
    {
        SetText(PriceText, Texts.Grouped(price));
    }
}
