using System.Globalization;

namespace Kestrune.Decoration;

/// <summary>One figure of the till (gold, gems or a ticket kind): what the ticked rows take, red when it is more than owned.</summary>
public abstract class DecorationConfirmPurchaseCurrencyDisplay : ScriptBehaviour
{
    private Color? _normalTextColor;

    public Text? UseAmountText { get; set; }
    public string Shown => UseAmountText?.Value ?? "";
    public bool IsShort => UseAmountText is not null && UseAmountText.Color == Constant.UnavailableColor;

    protected abstract string GetText(UseAmountData use);

    public void Init(UseAmountData use)
    {
        if (UseAmountText is null) return;
        _normalTextColor ??= UseAmountText.Color;
        UseAmountText.Value = GetText(use);
        UseAmountText.Color = use.AfterUseAmount < 0 ? Constant.UnavailableColor : _normalTextColor.Value;
    }

    protected static string Grouped(long value) => Texts.Grouped(value);
}

/// <summary>Gold and gems always show a number, 0 included.</summary>
public sealed class DecorationConfirmPurchaseCurrencyDisplayForMoney : DecorationConfirmPurchaseCurrencyDisplay
{
    protected override string GetText(UseAmountData use) => Grouped(use.UseAmount);
}

/// <summary>A ticket kind the purchase does not use shows "-".</summary>
public sealed class DecorationConfirmPurchaseCurrencyDisplayForTickets : DecorationConfirmPurchaseCurrencyDisplay
{
    protected override string GetText(UseAmountData use) => use.UseAmount == 0 ? "-" : Grouped(use.UseAmount);
}
