/*
 * Puts the given cauldron capacity into the text that explains the refused increase.
 */
namespace Kestrune;

public sealed class SelectItemCountIncreaseImpossibleCauldronFull(int cauldronCapacity) : ISelectItemCountIncreaseImpossibleReason
{
    public string GetImpossibleReason() => Texts.Format("alchemy_impossible_add_ingredient_cauldron_full", cauldronCapacity);
}
