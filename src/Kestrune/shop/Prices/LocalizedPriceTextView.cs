namespace Kestrune.PackageSaleWindow;

/// <summary>A price on a buy button: yen prices in a label of their own (the yen sign is set larger), every other
/// currency in the second label.</summary>
public sealed class LocalizedPriceTextView : ScriptBehaviour
{
    public Text? PriceLabelJapaneseYen { get; set; }
    public Text? PriceLabelOtherCurrencies { get; set; }

    public LocalizedPriceString? Shown { get; private set; }

    public void SetPriceText(LocalizedPriceString price)
    {
        Shown = price;
        var (shown, hidden) = price.IsJapaneseYen ? (PriceLabelJapaneseYen, PriceLabelOtherCurrencies) : (PriceLabelOtherCurrencies, PriceLabelJapaneseYen);
        hidden?.GameObject.SetActive(false);
        if (shown is null) return;
        shown.GameObject.SetActive(true);
        shown.Value = price.DisplayText;
    }

    /// <summary>The two labels filling <paramref name="parent"/>.</summary>
    public static LocalizedPriceTextView Build(GameObject parent, float fontSize, Color color)
    {
        var view = parent.AddComponent<LocalizedPriceTextView>();
        view.PriceLabelJapaneseYen = Ui.Label(parent, "PriceYen", "", fontSize + 4f, color);
        view.PriceLabelJapaneseYen.Bold = true;
        view.PriceLabelOtherCurrencies = Ui.Label(parent, "PriceOther", "", fontSize, color);
        view.PriceLabelOtherCurrencies.Bold = true;
        view.PriceLabelJapaneseYen.GameObject.SetActive(false);
        view.PriceLabelOtherCurrencies.GameObject.SetActive(false);
        return view;
    }
}
