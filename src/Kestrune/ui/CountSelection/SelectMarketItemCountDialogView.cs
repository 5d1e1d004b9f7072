using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The market's count panel: the confirm button buys, and the price follows the count.</summary>
public sealed class SelectMarketItemCountDialogView : SelectItemCountDialogView
{
    public Text? PriceText { get; set; }

    public override string ConfirmButtonLabelKey => "market_confirm_button";

    public void UpdatePrice(int price)
    {
        SetText(PriceText, Texts.Grouped(price));
    }
}
