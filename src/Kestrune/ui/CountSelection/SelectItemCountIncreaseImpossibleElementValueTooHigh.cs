namespace Kestrune;

public sealed class SelectItemCountIncreaseImpossibleElementValueTooHigh : ISelectItemCountIncreaseImpossibleReason
{
    private readonly string _elementIcon;

    public SelectItemCountIncreaseImpossibleElementValueTooHigh(Element element) => _elementIcon = ElementTextIconService.GetIcon(element);

    /// <summary>Shown as a plain toast: the element's name stands where its icon would.</summary>
    public string GetImpossibleReason() => Alchemy.AlchemyWidgets.Plain(Texts.Format("alchemy_impossible_add_ingredient_element_value_too_high", _elementIcon));
}
