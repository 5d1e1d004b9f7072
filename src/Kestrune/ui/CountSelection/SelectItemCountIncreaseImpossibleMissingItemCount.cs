/*
 * Gives a fixed alchemy text for running out of the item.
 */
namespace Kestrune;

public sealed class SelectItemCountIncreaseImpossibleMissingItemCount : ISelectItemCountIncreaseImpossibleReason
{
    public string GetImpossibleReason() => Texts.Get("alchemy_impossible_add_ingredient_missing_item_count");
}
