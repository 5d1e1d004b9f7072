namespace Kestrune;

public sealed class SelectItemCountIncreaseImpossibleElementValueTooHigh : ISelectItemCountIncreaseImpossibleReason
{
    private readonly string _elementIcon;

    public SelectItemCountIncreaseImpossibleElementValueTooHigh(Element element) => _elementIcon = ElementTextIconService.GetIcon(element);

    public string GetImpossibleReason() => Texts.Format("alchemy_impossible_add_ingredient_element_value_too_high", _elementIcon);
}
