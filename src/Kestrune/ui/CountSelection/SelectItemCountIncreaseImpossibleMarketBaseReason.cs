/*
 * Gives one fixed market text, whatever item or count was refused.
 */
namespace Kestrune;

public sealed class SelectItemCountIncreaseImpossibleMarketBaseReason : ISelectItemCountIncreaseImpossibleReason
{
    public string GetImpossibleReason() => Texts.Get("market_impossible_select_item_increase");
}
